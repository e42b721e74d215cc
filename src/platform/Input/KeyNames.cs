using System.Globalization;

namespace Tilefall.Platform;

/// <summary>Keys by name (for scripts) and by the short label a player sees on screen.</summary>
public static class KeyNames
{
    /// <summary>Is <paramref name="code"/> one of the keys the game knows?</summary>
    public static bool IsKnown(int code) => code != 0 && Enum.IsDefined(typeof(Key), code);

    /// <summary>
    /// A key from its name, case ignored: the enum names ("Space", "Left", "Semicolon"),
    /// a single letter or digit ("d", "7"), or the label's own character (";", "[").
    /// Numbers are not key codes here: "7" is the digit key.
    /// </summary>
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Length == 1)
        {
            var c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z') { key = (Key)c; return true; }
            if (c is >= '0' and <= '9') { key = Key.Digit0 + (c - '0'); return true; }
            foreach (var k in Enum.GetValues<Key>())
                if (k != Key.None && Label(k) == name) { key = k; return true; }
            return false;
        }
        if (char.IsDigit(name[0]) || name[0] is '-' or '+') return false;
        if (!Enum.TryParse(name, ignoreCase: true, out Key parsed) || parsed == Key.None || !Enum.IsDefined(parsed)) return false;
        key = parsed;
        return true;
    }

    /// <summary>The short text for a key cap: "D", "7", ";", "Space", "←".</summary>
    public static string Label(Key key) => key switch
    {
        Key.None => "",
        >= Key.A and <= Key.Z => ((char)key).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)key).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (key - Key.Keypad0).ToString(CultureInfo.InvariantCulture),
        >= Key.F1 and <= Key.F12 => "F" + (key - Key.F1 + 1).ToString(CultureInfo.InvariantCulture),
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.Escape => "Esc",
        Key.Backspace => "Back",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Right => "\u2192",
        Key.Left => "\u2190",
        Key.Down => "\u2193",
        Key.Up => "\u2191",
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadSubtract => "Num -",
        Key.KeypadAdd => "Num +",
        Key.KeypadEnter => "Num Enter",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        _ => key.ToString(),
    };
}
