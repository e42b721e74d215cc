namespace Tilefall.Content;

/// <summary>What the build says about one level.</summary>
public sealed record LevelReport(
    int Id,
    string Title,
    string Composer,
    int Price,
    double LengthSeconds,
    int Notes,
    double NotesPerSecond,
    int MinGapMs,
    double WorstErrorMs,
    int DecoderOffsetSamples,
    double PeakDb,
    double LoudnessLufs);
