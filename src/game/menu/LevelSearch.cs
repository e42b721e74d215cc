using System.Text;

namespace Tilefall.Game;

/// <summary>
/// Finding a song by part of its name or composer: both sides folded to lower case without
/// accents, so "gymnopedie" finds "Gymnopédie" and "DVORAK" finds "Dvořák". Folded by a table
/// of its own: the players' build carries no culture data, so the platform's own folding does
/// nothing there.
/// </summary>
public static class LevelSearch
{
    private const string Accented = "ÀÁÂÃÄÅÇÈÉÊËÌÍÎÏÑÒÓÔÕÖÙÚÛÜÝàáâãäåçèéêëìíîïñòóôõöùúûüýÿĀāĂăĄąĆćĈĉĊċČčĎďĒēĔĕĖėĘęĚěĜĝĞğĠġĢģĤĥĨĩĪīĬĭĮįİĴĵĶķĹĺĻļĽľŃńŅņŇňŌōŎŏŐőŔŕŖŗŘřŚśŜŝŞşŠšŢţŤťŨũŪūŬŭŮůŰűŲųŴŵŶŷŸŹźŻżŽžƠơƯưǍǎǏǐǑǒǓǔǕǖǗǘǙǚǛǜǞǟǠǡǦǧǨǩǪǫǬǭǰǴǵǸǹǺǻȀȁȂȃȄȅȆȇȈȉȊȋȌȍȎȏȐȑȒȓȔȕȖȗȘșȚțȞȟȦȧȨȩȪȫȬȭȮȯȰȱȲȳ";
    private const string Plain = "aaaaaaceeeeiiiinooooouuuuyaaaaaaceeeeiiiinooooouuuuyyaaaaaaccccccccddeeeeeeeeeegggggggghhiiiiiiiiijjkkllllllnnnnnnoooooorrrrrrssssssssttttuuuuuuuuuuuuwwyyyzzzzzzoouuaaiioouuuuuuuuuuaaaaggkkoooojggnnaaaaaaeeeeiiiioooorrrruuuusstthhaaeeooooooooyy";
    private const int First = 0xC0, Last = 0x24F;
    private static readonly char[] Table = BuildTable();

    private static char[] BuildTable()
    {
        var table = new char[Last - First + 1];
        for (var i = 0; i < Accented.Length; i++) table[Accented[i] - First] = Plain[i];
        return table;
    }

    /// <summary>Lower case, accents and ligatures taken apart, anything else as it stands.</summary>
    public static string Fold(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c < 0x80)
            {
                sb.Append(c is >= 'A' and <= 'Z' ? (char)(c + 32) : c);
                continue;
            }
            if (c >= First && c <= Last && Table[c - First] != '\0')
            {
                sb.Append(Table[c - First]);
                continue;
            }
            switch (c)
            {
                case 'ß': sb.Append("ss"); break;
                case 'æ' or 'Æ': sb.Append("ae"); break;
                case 'œ' or 'Œ': sb.Append("oe"); break;
                case 'ø' or 'Ø': sb.Append('o'); break;
                case 'đ' or 'Đ' or 'ð' or 'Ð': sb.Append('d'); break;
                case 'ł' or 'Ł': sb.Append('l'); break;
                case 'þ' or 'Þ': sb.Append("th"); break;
                case 'ı': sb.Append('i'); break;
                default: sb.Append(char.ToLowerInvariant(c)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Does the card's name or composer hold <paramref name="folded"/> (already folded)? An empty search holds everything.</summary>
    public static bool Matches(InfoLevel card, string folded)
    {
        if (folded.Length == 0) return true;
        card.strSearchKey ??= card.FoldedName + "\n" + card.FoldedSinger;
        return card.strSearchKey.Contains(folded, StringComparison.Ordinal);
    }
}
