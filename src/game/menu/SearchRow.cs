/*
 * Lays out the search box and the sort button as one row and connects both to a SearchField on the
 * row's object. The labels start empty because SearchField writes their text itself.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The row between the logo and the tabs: the search field and the sort button.</summary>
public static class SearchRow
{
    public const float Y = 404f;

    public static SearchField Build(ViewObject menu)
    {
        var row = SceneKit.Obj(menu, "Search", 0, Y);
        // Added before the buttons, since both take its methods as click handlers.
        var search = row.AddComponent<SearchField>();

        // The box spans -340 to 130 and the sort button 143 to 339, so widening either one eats
        // into a gap of 13.
        var box = SceneKit.Button(row, "ButtonSearch", "tab_off", 470, 58, -105, 0, search.Button_Search_Click);
        var boxImage = box.Owner.GetComponent<Image>()!;
        boxImage.Sliced = true;
        SceneKit.Image(box.Owner, "Icon", "icon_search", 30, 30, -206, 0);
        var text = SceneKit.Label(box.Owner, "txtSearch", "", 24, 22, 0, 390, 44, MenuScreen.Muted);
        text.Align = TextAlign.Left;
        text.Bold = false;
        text.FitWidth = true;
        search.txtSearch = text;
        search.imgBox = boxImage;

        var sort = SceneKit.Button(row, "ButtonSort", "tab_off", 196, 58, 241, 0, search.Button_Sort_Click);
        sort.Owner.GetComponent<Image>()!.Sliced = true;
        var sortText = SceneKit.Label(sort.Owner, "txtSort", "", 22, 0, 0, 176, 44, Color.White);
        sortText.Outline = Color.Black.WithAlpha(0.45f);
        sortText.FitWidth = true;
        search.txtSort = sortText;
        return search;
    }
}
