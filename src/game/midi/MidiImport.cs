using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// A MIDI file becomes an imported level: its melody charted from the notes themselves, the
/// whole file rendered as the level's song, and for keysound mode the song without the melody
/// and the keys of every tile. Every refusal names the file and the reason and leaves the
/// imported folder as it was. Runs on any thread.
/// </summary>
public static class MidiImport
{
    /// <summary>The file types taken as MIDI, lower case without the dot.</summary>
    public static readonly string[] Extensions = { "mid", "midi", "kar" };

    public const string Rendering = "Rendering the song";

    /// <summary>A MIDI file by its name or, whatever its name, by its first bytes.</summary>
    public static bool IsMidi(string path)
    {
        var ext = Path.GetExtension(path).TrimStart('.').ToLowerInvariant();
        if (Extensions.Contains(ext)) return true;
        try
        {
            using var stream = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            return stream.Read(head) == 4 && head.SequenceEqual("MThd"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <param name="track">The melody's track (from 1; in a one-track file its channel), or null to choose.</param>
    /// <param name="soundFont">The player's own General MIDI soundfont, or null for the game's.</param>
    public static ImportResult Run(string file, Difficulty difficulty, string? name, int? track, string? soundFont, string assetsDir,
        ISongEncoder encoder, ImportedFolder folder, IReadOnlyList<InfoDataLevel> gameLevels, Action<string, float>? progress = null,
        CancellationToken cancel = default)
    {
        var shown = Path.GetFileName(file);
        ImportResult Refuse(string why) => ImportResult.Refused($"{shown}: {why}");
        try
        {
            progress?.Invoke(ImportStep.Reading, 0f);
            if (Directory.Exists(file)) return Refuse("is a folder, not a MIDI file");
            if (!File.Exists(file)) return Refuse("cannot be read: there is no such file");
            var song = MidiSong.Read(file);
            var font = GmSoundFont.Load(soundFont ?? GmSoundFont.DefaultPath(assetsDir));

            progress?.Invoke(ImportStep.Charting, 0.05f);
            var melody = MelodyExtractor.Extract(song, DifficultyRules.MinGap(difficulty), track);
            var notes = melody.Notes.Select(n => new TimedNote(n.Start, n.IsDual, n.IsLong ? n.End - n.Start : 0)).ToList();
            var chart = ChartWriter.Build(notes, out var chartError);
            if (chart == null) return Refuse($"cannot be charted: {chartError}");

            // The whole song, and the song without its melody for keysound mode, in one pass.
            var (whole, accompaniment) = new MidiSongRenderer(font).RenderWithAndWithout(song, (melody.Track, melody.Channel),
                f => progress?.Invoke(Rendering, 0.1f + 0.8f * (float)f), cancel);
            progress?.Invoke(Rendering, 0.92f);
            var songBytes = encoder.Encode(whole, MidiSongRenderer.SampleRate, 2, out var encodeError);
            var keysBytes = songBytes == null ? null : encoder.Encode(accompaniment, MidiSongRenderer.SampleRate, 2, out encodeError);
            if (songBytes == null || keysBytes == null) return Refuse($"the song cannot be written: {encodeError}");

            var title = !string.IsNullOrWhiteSpace(name) ? name.Trim() : song.Title ?? Path.GetFileNameWithoutExtension(file);
            if (title.Length == 0) title = "MIDI song";
            var bpm = 60.0 / song.Tempo.BeatSeconds(TuneStartTick(song, melody));
            var level = new NewLevel(title, "MIDI", chart, songBytes, encoder.Extension, bpm, DifficultyRules.Name(difficulty))
            {
                Keysound = new KeysoundFiles(KeysoundData.Of(song, melody).ToJson(), keysBytes, encoder.Extension),
            };
            var id = folder.Add(level, gameLevels, out var writeError);
            if (id == 0) return Refuse($"the level cannot be saved: {writeError}");
            progress?.Invoke(Rendering, 1f);
            return ImportResult.Done(id, title, chart.Notes, bpm, DifficultyRules.Name(difficulty));
        }
        catch (MidiImportException e)
        {
            return Refuse(e.Message);
        }
    }

    // The tempo the tune starts at names the level's BPM.
    private static long TuneStartTick(MidiSong song, MelodyChart melody) =>
        song.Notes.FirstOrDefault(n => n.Track == melody.Track && n.Channel == melody.Channel && Math.Abs(n.Start - melody.Notes[0].Start) < 1e-6)?.StartTick ?? 0;
}
