namespace Tilefall.Game;

/// <summary>What the analysis of a song found: its tiles, its tempo and how many onsets it heard.</summary>
public sealed class SongAnalysis
{
    public SongAnalysis(List<TimedNote> notes, double bpm, int onsets)
    {
        Notes = notes;
        Bpm = bpm;
        Onsets = onsets;
    }

    public List<TimedNote> Notes { get; }
    public double Bpm { get; }
    public int Onsets { get; }
}
