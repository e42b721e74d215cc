namespace Tilefall.AvMeasure;

/// <summary>What one run measured. Song figures are "heard minus on the line": positive, the note is heard after its tile reaches the line.</summary>
internal sealed class RunResult
{
    public List<double> SongMs { get; } = new();
    public List<double> SongAtSeconds { get; } = new();
    public List<double> LatencyMs { get; } = new();
    public List<(string Clip, double Ms)> Effects { get; } = new();
    /// <summary>Game time of each effect's line, beside <see cref="Effects"/>.</summary>
    public List<double> EffectAt { get; } = new();
    public List<int> Dropouts { get; } = new();
    /// <summary>Where each dropout began, in seconds of the recording (as <see cref="SongAtSeconds"/>).</summary>
    public List<double> DropoutAtSeconds { get; } = new();
    public double RecordJitterMs { get; set; }
    public double RecordLostMs { get; set; }
    public double RecordRatePpm { get; set; }
    public int Unmatched { get; set; }
    public List<double> UnmatchedScores { get; } = new();

    public double DriftMsPerMinute => Percentiles.Slope(SongAtSeconds, SongMs) * 60;
}
