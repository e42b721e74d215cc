using Tilefall.Game;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop;

/// <summary>
/// <c>tilefall import FILE</c>: a song file becomes a level in the data folder's imported/
/// folder. One line out: the new level, or the file and why it was refused (exit 1).
/// </summary>
public static class ImportCommand
{
    public const int Refused = 1;

    public static int Run(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        var assets = new AssetStore(AssetStore.FindAssetsDir(), options.ContentDir);
        var catalogue = assets.ReadBaseText(DataSetup.CataloguePath);
        var levels = new List<InfoDataLevel>();
        var error = catalogue.Error ?? CatalogueReader.Read(catalogue.Text, catalogue.Name, levels);
        if (error != null)
        {
            stderr.WriteLine($"{DesktopOptions.ProgramName}: {error}");
            return Refused;
        }
        var folder = ImportedFolder.In(options.DataDir);
        var file = options.ImportFile!;
        var result = MidiImport.IsMidi(file)
            ? MidiImport.Run(file, options.ImportDifficulty, options.ImportName, options.ImportTrack, options.ImportSoundFont, AssetStore.FindAssetsDir(),
                new RaylibSongEncoder(), folder, levels)
            : SongImport.Run(file, options.ImportDifficulty, options.ImportName, new RaylibAudioDecoder(), folder, levels);
        if (!result.Ok)
        {
            stderr.WriteLine($"{DesktopOptions.ProgramName}: import: {result.Line}");
            return Refused;
        }
        stdout.WriteLine(result.Line);
        return 0;
    }
}
