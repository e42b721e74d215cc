namespace Tilefall.Art;

/// <summary>Nine-slice borders in pixels: the edges that keep their size when a picture is stretched.</summary>
internal readonly record struct Slice(int L, int R, int T, int B);
