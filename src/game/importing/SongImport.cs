/*
 * Turns one chosen audio file into a playable level, in a single pass through Run. Cheap tests
 * come first (path, size, first bytes, header length), then decoding, analysis and charting, all
 * in memory; ImportedFolder.Add near the end is the only step that writes, so an earlier refusal
 * has nothing to undo. Sniff settles the format from the content alone and also serves SongLength,
 * which gives it only the start of a file.
 */
using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// One song file becomes an imported level: read, decode, analyse, chart, write. Every
/// refusal names the file and the reason and leaves the imported folder as it was. Runs on
/// any thread; the progress callback hears the step and the share done (0 to 1).
/// </summary>
public static class SongImport
{
    /// <summary>
    /// Both bounds are inclusive: exactly 10 s or 1200 s of decoded audio passes.
    /// </summary>
    public const double ShortestSeconds = 10;
    public const double LongestSeconds = 20 * 60;
    // A 20-minute WAV of CD quality is about 212 MB; anything much larger is longer than that.
    private const long LargestFile = 256L * 1024 * 1024;

    /// <summary>The formats a player may choose, for the browser and the messages.</summary>
    public static readonly string[] Formats = { "mp3", "ogg", "wav" };

    public static string FormatList => "MP3, OGG or WAV";

    public static ImportResult Run(string file, Difficulty difficulty, string? name, IAudioDecoder decoder, ImportedFolder folder,
        IReadOnlyList<InfoDataLevel> gameLevels, Action<string, float>? progress = null)
    {
        var shown = Path.GetFileName(file);
        ImportResult Refuse(string why) => ImportResult.Refused($"{shown}: {why}");

        progress?.Invoke(ImportStep.Reading, 0f);
        byte[] bytes;
        try
        {
            // A folder must be caught first: FileInfo.Exists is false for one, so it would be
            // reported as a missing file.
            if (Directory.Exists(file)) return Refuse("is a folder, not a song file");
            var info = new FileInfo(file);
            if (!info.Exists) return Refuse("cannot be read: there is no such file");
            // Tested before the read, so an oversized file is not loaded into memory.
            if (info.Length > LargestFile) return Refuse($"is too large ({info.Length / (1024 * 1024)} MB): songs up to 20 minutes can be imported");
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"cannot be read: {e.Message}");
        }
        if (bytes.Length == 0) return Refuse("is empty");
        // The file name's extension plays no part: an OGG named song.mp3 is decoded, and later
        // saved, as ogg.
        var format = Sniff(bytes);
        if (format == "flac") return Refuse($"FLAC cannot be imported: this build decodes {FormatList} only");
        if (format == null) return Refuse($"is not an audio file the game can read ({FormatList})");

        var headerSeconds = AudioFormats.DurationOf(bytes, format);
        // Spares decoding a file that is plainly too long. The header's figure gets 1 s of slack
        // because the decoded length below decides: a header of 1200.5 s passes here and is
        // refused there only if the audio really is over 1200 s.
        if (headerSeconds > LongestSeconds + 1) return Refuse(TooLong(headerSeconds));

        var audio = decoder.Decode(bytes, format, out var decodeError, halve: true);
        if (audio == null) return Refuse($"does not decode as {format.ToUpperInvariant()}: {decodeError}");
        progress?.Invoke(ImportStep.Reading, 0.15f);
        if (audio.Seconds < ShortestSeconds) return Refuse($"is too short ({Seconds(audio.Seconds)}): a level needs at least {ShortestSeconds:0} s of music");
        if (audio.Seconds > LongestSeconds) return Refuse(TooLong(audio.Seconds));

        progress?.Invoke(ImportStep.FindingBeat, 0.15f);
        // The analyser's own share f is squeezed into 0.15 to 0.9 of the bar, and the step name
        // changes at f = 0.9: f = 0.5 shows 0.525 as finding the beat, f = 0.9 shows 0.825 as
        // charting.
        var analysis = SongAnalyser.Analyse(audio, difficulty, f => progress?.Invoke(f < 0.9f ? ImportStep.FindingBeat : ImportStep.Charting, 0.15f + 0.75f * f));
        if (analysis.Onsets == 0) return Refuse("no onsets found: it sounds silent, or without any note starting");
        if (analysis.Notes.Count < ChartWriter.MinNotes)
            return Refuse($"only {analysis.Notes.Count} notes after thinning for {DifficultyRules.Name(difficulty)}; a level needs at least {ChartWriter.MinNotes}");

        progress?.Invoke(ImportStep.Charting, 0.92f);
        var chart = ChartWriter.Build(analysis.Notes, out var chartError);
        if (chart == null) return Refuse($"cannot be charted: {chartError}");

        var (tagTitle, tagArtist) = SongTags.Read(bytes, format);
        // The given name wins unless blank, then the tag's title, then the file name. A file
        // called just ".mp3" without a title tag leaves an empty string, which the next line
        // replaces.
        var title = !string.IsNullOrWhiteSpace(name) ? name.Trim() : tagTitle ?? Path.GetFileNameWithoutExtension(file);
        if (title.Length == 0) title = "Imported song";
        var level = new NewLevel(title, tagArtist ?? "Imported", chart, bytes, format, analysis.Bpm, DifficultyRules.Name(difficulty));
        var id = folder.Add(level, gameLevels, out var writeError);
        // Add signals failure by 0, as real ids start at 1; full progress is reported only once it
        // has succeeded.
        if (id == 0) return Refuse($"the level cannot be saved: {writeError}");
        progress?.Invoke(ImportStep.Charting, 1f);
        return ImportResult.Done(id, title, chart.Notes, analysis.Bpm, DifficultyRules.Name(difficulty));
    }

    /// <summary>The audio format of a file by its first bytes ("mp3", "ogg", "wav", "flac"), or null.</summary>
    public static string? Sniff(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 4 && d[..4].SequenceEqual("fLaC"u8)) return "flac";
        if (d.Length >= 4 && d[..4].SequenceEqual("OggS"u8)) return "ogg";
        if (d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8)) return "wav";
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
        {
            // The tag's size is four 7-bit groups after a 10-byte header: bytes 0 0 2 1 mean 2 *
            // 128 + 1 = 257, so the audio starts at 267. Anything but FLAC there, or a tag
            // reaching past the given bytes, counts as mp3.
            var skip = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
            if (skip + 4 <= d.Length && d[skip..(skip + 4)].SequenceEqual("fLaC"u8)) return "flac";
            return "mp3";
        }
        // A bare MPEG audio stream: two frame headers of layer III in a row.
        for (var i = 0; i + 4 <= Math.Min(d.Length, 8192); i++)
        {
            // The mask asks for the sync bits and layer III and ignores the version and checksum
            // bits, so 0xFB and 0xF3 both match.
            if (d[i] != 0xFF || (d[i + 1] & 0xE6) != 0xE2) continue;
            var next = Mp3FrameLength(d[i..]);
            // Such a byte pair can occur by chance, so the frame's length must lead to a second
            // one. That one may lie beyond the 8192 bytes searched, but not beyond d.
            if (next > 0 && i + next + 2 <= d.Length && d[i + next] == 0xFF && (d[i + next + 1] & 0xE6) == 0xE2) return "mp3";
        }
        return null;
    }

    /// <summary>
    /// Gives the frame's length in bytes, header included, or 0 for a reserved version or rate and
    /// for bitrate 0 or 15; this also keeps the zero rate out of the division. Header bytes FF FB
    /// 90 mean MPEG-1, 128 kbps, 44100 Hz: 144 * 128000 / 44100 = 417, plus 1 if the padding bit is
    /// set.
    /// </summary>
    private static int Mp3FrameLength(ReadOnlySpan<byte> h)
    {
        int[] kbps1 = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
        int[] kbps2 = { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 };
        int[] rates = { 44100, 48000, 32000, 0 };
        var version = (h[1] >> 3) & 3;
        var bitrate = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        if (version == 1 || bitrate is 0 or 15 || rateIndex == 3) return 0;
        var mpeg1 = version == 3;
        var rate = rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        var kbps = (mpeg1 ? kbps1 : kbps2)[bitrate];
        return (mpeg1 ? 144 : 72) * kbps * 1000 / rate + ((h[2] >> 1) & 1);
    }

    private static string TooLong(double seconds) => $"is too long ({Seconds(seconds)}): songs up to {LongestSeconds / 60:0} minutes can be imported";

    /// <summary>
    /// Whole seconds are cut off, not rounded, from a minute up: 9.5 gives "9.5 s", 1265.7 gives
    /// "21:05".
    /// </summary>
    private static string Seconds(double s) => s < 60
        ? s.ToString("0.#", CultureInfo.InvariantCulture) + " s"
        : string.Create(CultureInfo.InvariantCulture, $"{(int)(s / 60)}:{(int)(s % 60):00}");
}
