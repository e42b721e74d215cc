namespace Tilefall.Game;

/// <summary>How an import ended: the new level, or the one-line reason nothing was written.</summary>
public sealed class ImportResult
{
    private ImportResult(int id, string name, int notes, double bpm, string difficulty, string? error)
    {
        Id = id;
        Name = name;
        Notes = notes;
        Bpm = bpm;
        Difficulty = difficulty;
        Error = error;
    }

    public static ImportResult Done(int id, string name, int notes, double bpm, string difficulty) => new(id, name, notes, bpm, difficulty, null);

    public static ImportResult Refused(string error) => new(0, "", 0, 0, "", error);

    public int Id { get; }
    public string Name { get; }
    public int Notes { get; }
    public double Bpm { get; }
    public string Difficulty { get; }
    /// <summary>Null when the level was written; else names the file and the reason.</summary>
    public string? Error { get; }
    public bool Ok => Error == null;

    /// <summary>The line the import command prints.</summary>
    public string Line => Ok
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"imported level {Id}: \"{Name}\", {Notes} notes, {Math.Round(Bpm):0} BPM, {Difficulty}")
        : Error!;
}
