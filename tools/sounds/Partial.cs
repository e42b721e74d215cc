namespace Tilefall.Sounds;

/// <summary>One overtone of a tone: frequency ratio to the fundamental, level, and how much faster it dies away.</summary>
internal readonly record struct Partial(double Ratio, double Gain, double DecayScale = 1.0);
