namespace Tilefall.Game;

/// <summary>Everything an import writes for one level: its catalogue line, its chart and its song file.</summary>
public sealed class NewLevel
{
    public NewLevel(string name, string singer, ChartText chart, byte[] song, string songExtension, double bpm, string difficulty)
    {
        Name = name;
        Singer = singer;
        Chart = chart;
        Song = song;
        SongExtension = songExtension.TrimStart('.').ToLowerInvariant();
        Bpm = bpm;
        Difficulty = difficulty;
    }

    public string Name { get; }
    public string Singer { get; }
    public ChartText Chart { get; }
    /// <summary>The song file's bytes, kept as they came: the game plays them, so the chart's timing is theirs.</summary>
    public byte[] Song { get; }
    /// <summary>"mp3", "ogg", "wav", "qoa"...: the song's file type, without the dot.</summary>
    public string SongExtension { get; }
    public double Bpm { get; }
    /// <summary>"easy", "normal" or "hard", for the catalogue line.</summary>
    public string Difficulty { get; }
    /// <summary>A MIDI level's keys and its song without the melody, for keysound mode; null for others.</summary>
    public KeysoundFiles? Keysound { get; init; }
}
