using SkiaSharp;

namespace Tilefall.Art;

/// <summary>One named picture: its size, how to paint it and, for stretchable ones, its borders.</summary>
internal sealed record Picture(string Name, int Width, int Height, Action<SKCanvas> Paint, Slice? Slice = null);
