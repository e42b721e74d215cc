namespace Tilefall.RaylibBackend;

/// <summary>Where the window stood: its windowed position and size, fullscreen or not, and its monitor.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen, int Monitor);
