namespace Tilefall.Game;

/// <summary>Where an analysis spent its time, in seconds: for the import benchmark.</summary>
public sealed class AnalysisTimings
{
    public double Spectrum;
    public double Onsets;
    public double Tempo;
    public double Chart;
}
