namespace Tilefall.Content;

/// <summary>A parsed score: the catalogue entry of its level and every note it plays.</summary>
public sealed class Score
{
    public required int Id { get; init; }
    public required string Slug { get; init; }
    public required string Title { get; init; }
    public required string Composer { get; init; }
    public required double Tempo { get; init; }
    public required int BeatsPerBar { get; init; }
    public required int BeatUnit { get; init; }
    public required int Program { get; init; }
    public required double LeadInBeats { get; init; }
    public required int Price { get; init; }
    public required int Status { get; init; }
    public required IReadOnlyList<ScoreNote> Notes { get; init; }

    /// <summary>Seconds until the last note ends.</summary>
    public double EndSeconds => Notes.Count == 0 ? 0 : Notes.Max(n => n.EndSeconds);

    /// <summary>The melody notes that become tiles, in time order.</summary>
    public IReadOnlyList<ScoreNote> ChartedNotes =>
        Notes.Where(n => n.Charted).OrderBy(n => n.StartSeconds).ToList();
}
