namespace Tilefall.Platform;

/// <summary>
/// A line of text. The characters live in a reusable buffer so that animated
/// counters can rewrite it every frame without allocating.
/// </summary>
public sealed class TextLabel : Graphic
{
    private char[] _buffer = new char[32];
    private int _length;
    private string? _cached = string.Empty;

    public float FontSize = 40f;
    public bool Bold = true;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Accepted for labels that animate rich text; markup is not interpreted.</summary>
    public bool RichText;
    /// <summary>Optional outline for legibility over busy backgrounds; alpha 0 draws none.</summary>
    public Color Outline = Color.Black.WithAlpha(0f);
    /// <summary>A line wider than <see cref="Graphic.Size"/> is drawn smaller until it fits.</summary>
    public bool FitWidth;

    public string Text
    {
        get => _cached ??= new string(_buffer, 0, _length);
        set => SetText(value.AsSpan());
    }

    public int Length => _length;
    public ReadOnlySpan<char> Chars => _buffer.AsSpan(0, _length);

    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        EnsureCapacity(text.Length);
        text.CopyTo(_buffer);
        _length = text.Length;
        _cached = null;
    }

    /// <summary>Writes a whole number in decimal without allocating.</summary>
    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    /// <summary>Lets a writer fill the buffer in place (counters, scrambled digits).</summary>
    public Span<char> BeginEdit(int length)
    {
        EnsureCapacity(length);
        _length = length;
        _cached = null;
        return _buffer.AsSpan(0, length);
    }

    private void EnsureCapacity(int length)
    {
        if (_buffer.Length < length) Array.Resize(ref _buffer, Math.Max(length, _buffer.Length * 2));
    }

    protected override void OnCloned()
    {
        // The template's buffer must not be shared with its copies.
        _buffer = (char[])_buffer.Clone();
        _cached = null;
    }

    public override string ToString() => Text;
}
