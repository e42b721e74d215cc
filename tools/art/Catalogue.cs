/*
 * Gathers the pictures of all the art classes listed here into a new list on each call, in the
 * order written.
 */
namespace Tilefall.Art;

/// <summary>Every picture the game ships, in one list.</summary>
internal static class Catalogue
{
    public static List<Picture> All() =>
    [
        .. BackgroundArt.Pictures(),
        .. FieldArt.Pictures(),
        .. JudgementArt.Pictures(),
        .. StarArt.Pictures(),
        .. UiArt.Pictures(),
        .. IconArt.Pictures(),
        .. HeadArt.Pictures(),
        .. BoxArt.Pictures(),
        .. MiscArt.Pictures(),
    ];
}
