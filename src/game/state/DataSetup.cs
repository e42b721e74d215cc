namespace Tilefall.Game;

/// <summary>The data manager on DATA, given the catalogue's text; the menu hands it its gold label.</summary>
public static class DataSetup
{
    public const string CataloguePath = "Data/Levels.json";

    public static void Build(MainScene main)
    {
        var data = main.DATA.AddComponent<DataManager>();
        main.DATA.AddComponent<DisplayOptions>();
        var catalogue = main.Scene.Host.Assets.ReadBaseText(CataloguePath);
        data.AssetData = new TextAsset(catalogue.Name, catalogue.Text, catalogue.Error);
    }
}
