using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The keyboard's lanes: two key slots per lane, lanes left to right. A key sits in at
/// most one slot; binding it elsewhere moves it there and hands the slot's old key back.
/// </summary>
public sealed class LaneKeys
{
    public const int Lanes = 4;
    public const int Slots = 2;

    /// <summary>The presets, slot by slot: first keys under the fingers at rest, then the arrows.</summary>
    public static readonly Key[][] Presets =
    {
        new[] { Key.D, Key.F, Key.J, Key.K, Key.Left, Key.Down, Key.Up, Key.Right },
        new[] { Key.A, Key.S, Key.K, Key.L, Key.Left, Key.Down, Key.Up, Key.Right },
    };

    public static readonly string[] PresetNames = { "D F J K", "A S K L" };

    // Slot s of lane l at l + s * Lanes, the same order as a preset.
    private readonly Key[] _keys = new Key[Lanes * Slots];

    public LaneKeys() => ApplyPreset(0);

    /// <summary>Counts changes, so what shows the keys can tell when to redraw them.</summary>
    public int Version { get; private set; }

    public Key Get(int lane, int slot) => _keys[lane + slot * Lanes];

    /// <summary>Keys that never go to a lane: they close the game, switch fullscreen or stop a rebinding.</summary>
    public static bool CanBind(Key key) => key is not (Key.None or Key.Escape or Key.F11 or Key.Backspace);

    public void ApplyPreset(int preset)
    {
        Presets[preset].CopyTo(_keys, 0);
        Version++;
    }

    /// <summary>The lane a key plays, or -1.</summary>
    public int LaneOf(Key key)
    {
        if (key == Key.None) return -1;
        for (var i = 0; i < _keys.Length; i++)
            if (_keys[i] == key) return i % Lanes;
        return -1;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot. If another slot held it, that slot takes
    /// this slot's old key (or stays empty), so no key ever plays two lanes.
    /// </summary>
    public bool Bind(int lane, int slot, Key key)
    {
        if (!CanBind(key)) return false;
        var at = lane + slot * Lanes;
        var from = Array.IndexOf(_keys, key);
        if (from >= 0 && from != at) _keys[from] = _keys[at];
        _keys[at] = key;
        Version++;
        return true;
    }

    public void Clear(int lane, int slot)
    {
        _keys[lane + slot * Lanes] = Key.None;
        Version++;
    }

    /// <summary>Every slot as a key code, in preset order, for saving.</summary>
    public int[] Codes()
    {
        var codes = new int[_keys.Length];
        for (var i = 0; i < codes.Length; i++) codes[i] = (int)_keys[i];
        return codes;
    }

    /// <summary>
    /// Takes saved codes back. A code the game does not know, a key that may not be bound
    /// or one already taken by an earlier slot leaves its slot empty.
    /// </summary>
    public void SetCodes(IReadOnlyList<int> codes)
    {
        Array.Clear(_keys);
        for (var i = 0; i < _keys.Length && i < codes.Count; i++)
        {
            if (!KeyNames.IsKnown(codes[i])) continue;
            var key = (Key)codes[i];
            if (CanBind(key) && Array.IndexOf(_keys, key) < 0) _keys[i] = key;
        }
        Version++;
    }

    public bool IsPreset(int preset) => _keys.AsSpan().SequenceEqual(Presets[preset]);
}
