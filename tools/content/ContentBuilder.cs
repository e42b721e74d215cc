/*
 * Turns the parsed scores into the chart, onsets, song and catalogue files. Build loads the
 * scores, gets one Song per level id from RenderSongs or LoadCommittedSongs, and then treats both
 * kinds alike. For each level it shifts the score times by the song's decoder offset, builds the
 * chart from those onsets, checks timing and tail, and writes the level's files. Reading happens
 * under assetsDirectory and writing under outputDirectory, which may be the same place. A failed
 * check throws and stops the build, so files of earlier levels may already be written while the
 * catalogue is not.
 */
using System.Globalization;
using MeltySynth;

namespace Tilefall.Content;

/// <summary>
/// Builds every level from its score: chart, catalogue entry, onsets and song.
/// With rendering the songs are synthesised, levelled and encoded afresh; without
/// it the committed songs are reused and only what derives from them is rewritten,
/// so a clean checkout reproduces the committed files byte for byte.
/// </summary>
public sealed class ContentBuilder(string assetsDirectory, string outputDirectory, TextWriter log)
{
    public const string DefaultSoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    /// <summary>Every song is levelled to this integrated loudness unless a song's peaks force all of them lower.</summary>
    public const double TargetLufs = -16.0;

    /// <summary>Peak ceiling before encoding; the encoder can overshoot a little, and the decoded song must stay under -1 dBFS.</summary>
    public const double PcmCeilingDb = -1.6;
    public const double DecodedCeilingDb = -1.0;

    /// <summary>How long a song must run on after its last note ends.</summary>
    public const double MinTailSeconds = 0.5;

    /// <summary>
    /// The limit itself still passes: only an error strictly above it stops the build.
    /// </summary>
    public const double MaxTimingErrorMs = 5.0;

    /// <summary>
    /// Offset is in samples and is added to a score position to find it in the decoded song. Lufs
    /// is NaN for committed songs, whose loudness is not measured.
    /// </summary>
    private sealed record Song(byte[] Mp3, DecodedAudio Decoded, int Offset, double Lufs);

    public string SoundFontPath { get; init; } = DefaultSoundFont;

    public string ScoresDirectory => Path.Combine(assetsDirectory, "scores");

    /// <summary>
    /// The path helpers take a root so that the same layout serves reading from the assets and
    /// writing to the output.
    /// </summary>
    public static string ChartPath(string root, int id) => Path.Combine(root, "Level", $"Level_{id}.json");
    public static string CataloguePath(string root) => Path.Combine(root, "Data", "Levels.json");
    public static string BuiltInSongPath(string root) => Path.Combine(root, "songs", "Song_1.mp3");
    public static string BundlePath(string root, int id) => Path.Combine(root, "bundles", ContentBundle.FileName(id));
    public static string OnsetsPath(string root, int id) => Path.Combine(root, "scores", "onsets", $"{id}.txt");

    /// <summary>Why songs cannot be rendered here, or null when they can.</summary>
    public string? MissingRenderDependency() =>
        !File.Exists(SoundFontPath) ? $"no soundfont at {SoundFontPath}"
        : LameEncoder.FindLame() is null ? "no lame on PATH"
        : null;

    /// <summary>
    /// Sorts by the parsed id, since the directory listing promises no order; the checks below rely
    /// on that sorting.
    /// </summary>
    public IReadOnlyList<Score> LoadScores()
    {
        var scores = Directory.GetFiles(ScoresDirectory, "*.txt")
            .Select(ScoreParser.ParseFile)
            .OrderBy(s => s.Id)
            .ToList();
        // In a sorted list a gap and a duplicate both show up as a mismatch: ids 1, 2, 2 fail at
        // position 3, where 2 is found.
        for (var i = 0; i < scores.Count; i++)
        {
            if (scores[i].Id != i + 1)
            {
                throw new InvalidOperationException($"level ids must run 1..N without gaps; found {scores[i].Id} at position {i + 1}");
            }
        }

        if (scores.Take(3).Any(s => s.Price != 0))
        {
            throw new InvalidOperationException("the first three levels must be free");
        }

        return scores;
    }

    public IReadOnlyList<LevelReport> Build(bool render)
    {
        var scores = LoadScores();
        var songs = render ? RenderSongs(scores) : LoadCommittedSongs(scores);
        var levels = new List<(Score, Chart)>();
        var reports = new List<LevelReport>();
        foreach (var score in scores)
        {
            var song = songs[score.Id];
            var charted = score.ChartedNotes;
            // The offset counts samples, so each start becomes a sample position, is shifted, and
            // only then becomes milliseconds. The list keeps the order of the charted notes, which
            // the index lookup below depends on.
            var onsets = charted.Select(n => SongClock.ToMs(SongClock.ToSample(n.StartSeconds) + song.Offset)).ToList();
            // The held time is a difference of two positions in the same song, so the offset
            // cancels out and is not added.
            var sources = charted.Select((n, i) => new ChartSource(
                onsets[i],
                n.IsDual,
                n.IsLong,
                SongClock.ToMs(SongClock.ToSample(n.EndSeconds) - SongClock.ToSample(n.StartSeconds)))).ToList();
            Chart chart;
            try
            {
                chart = ChartBuilder.Build(sources);
            }
            catch (InvalidOperationException e)
            {
                // The chart builder sees only notes, so the level id is added here and the first
                // exception is kept as the inner one.
                throw new InvalidOperationException($"level {score.Id}: {e.Message}", e);
            }

            var worst = ChartBuilder.WorstTimingError(chart, 0, onsets);
            if (worst > MaxTimingErrorMs)
            {
                throw new InvalidOperationException($"level {score.Id}: a note reaches the tap line {worst:0.0} ms off its onset");
            }

            // This end covers uncharted notes too, so accompaniment that outlasts the melody
            // counts. If the last note ends at 60000 ms, the decoded song must last at least 60500
            // ms.
            var lastEndMs = SongClock.ToMs(SongClock.ToSample(score.EndSeconds) + song.Offset);
            if (song.Decoded.Seconds * 1000 < lastEndMs + MinTailSeconds * 1000)
            {
                throw new InvalidOperationException($"level {score.Id}: the song ends before its last note has rung out");
            }

            WriteText(ChartPath(outputDirectory, score.Id), chart.ToJson());
            WriteText(OnsetsPath(outputDirectory, score.Id), new OnsetsFile(song.Offset, onsets).ToText(score.Id, score.Title));
            if (score.Id == 1)
            {
                WriteBytes(BuiltInSongPath(outputDirectory), song.Mp3);
            }
            else
            {
                // Level 1 is stored as a bare MP3 and the others as bundles; LoadCommittedSongs
                // makes the same split and must change together with this.
                WriteBytes(BundlePath(outputDirectory, score.Id), ContentBundle.Write(ContentBundle.ClipName(score.Id), song.Mp3));
            }

            levels.Add((score, chart));
            // A run of n notes has n - 1 gaps, so 101 notes spread over 50 s are reported as 2.00
            // notes per second.
            var span = (onsets[^1] - onsets[0]) / 1000.0;
            reports.Add(new LevelReport(
                score.Id, score.Title, score.Composer, score.Price,
                song.Decoded.Seconds, charted.Count, (charted.Count - 1) / span,
                chart.MinGap, worst, song.Offset,
                20 * Math.Log10(song.Decoded.Peak()), song.Lufs));
        }

        // The catalogue needs every level's chart, so it is written only after all levels have
        // passed.
        WriteText(CataloguePath(outputDirectory), Catalogue.ToJson(levels));
        return reports;
    }

    private Dictionary<int, Song> LoadCommittedSongs(IReadOnlyList<Score> scores)
    {
        var songs = new Dictionary<int, Song>();
        foreach (var score in scores)
        {
            var mp3 = score.Id == 1
                ? File.ReadAllBytes(BuiltInSongPath(assetsDirectory))
                : ContentBundle.Read(File.ReadAllBytes(BundlePath(assetsDirectory, score.Id)), ContentBundle.ClipName(score.Id));
            // Only the offset is taken from the file, because measuring it again would need the
            // rendered PCM. Build works the onsets out anew from the score.
            var offset = OnsetsFile.Parse(File.ReadAllText(OnsetsPath(assetsDirectory, score.Id))).DecoderOffsetSamples;
            songs[score.Id] = new Song(mp3, Mp3Decoder.Decode(mp3), offset, double.NaN);
        }

        return songs;
    }

    /// <summary>
    /// Works in two parallel passes, because the shared target can be set only once the loudness
    /// and peak of every song are known.
    /// </summary>
    private Dictionary<int, Song> RenderSongs(IReadOnlyList<Score> scores)
    {
        var lame = LameEncoder.FindLame() ?? throw new InvalidOperationException("no lame on PATH");
        log.WriteLine($"loading soundfont {Path.GetFileName(SoundFontPath)}");
        var font = new SoundFont(SoundFontPath);
        var rendered = new RenderedSong[scores.Count];
        var lufs = new double[scores.Count];
        var peaks = new double[scores.Count];
        // Each iteration writes only to its own index, so the arrays need no lock; the font is
        // shared, the renderer is not.
        Parallel.For(0, scores.Count, i =>
        {
            rendered[i] = new SongRenderer(font).Render(scores[i]);
            lufs[i] = Loudness.Integrated(rendered[i]);
            peaks[i] = 20 * Math.Log10(rendered[i].Peak());
        });

        // One loudness for all songs: the target drops if the spikiest song would otherwise clip the ceiling.
        var target = Math.Min(TargetLufs, Enumerable.Range(0, scores.Count).Min(i => PcmCeilingDb - (peaks[i] - lufs[i])));
        // A song at -20 LUFS peaking at -3 dB stands 17 dB above its loudness, so it allows at
        // most -1.6 - 17 = -18.6 LUFS, and every song is then levelled to that.
        log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levelling every song to {target:0.0} LUFS"));

        var songs = new Song[scores.Count];
        Parallel.For(0, scores.Count, i =>
        {
            // The difference in decibels becomes a linear factor: from -22 to -16 LUFS is 6 dB, a
            // gain of about 2.
            rendered[i].Scale((float)Math.Pow(10, (target - lufs[i]) / 20));
            var pcm = Pcm16.FromSong(rendered[i]);
            // Lets the float samples be reclaimed while other songs are still encoding; nothing
            // after this may read them.
            rendered[i] = null!;
            var mp3 = LameEncoder.Encode(lame, pcm.ToWav());
            var decoded = Mp3Decoder.Decode(mp3);
            // Measuring starts at the first charted note, so that the comparison has music to work
            // on rather than a silent lead-in.
            var first = SongClock.ToSample(scores[i].ChartedNotes[0].StartSeconds);
            var (offset, correlation) = OffsetMeter.Measure(pcm.MonoFloat(), decoded.Mono(), first);
            // Each onset of the level is moved by this offset, so one found from a weak match must
            // not get through.
            if (correlation < 0.95)
            {
                throw new InvalidOperationException($"level {scores[i].Id}: the decoded song matches the render poorly (correlation {correlation:0.000})");
            }

            var peak = 20 * Math.Log10(decoded.Peak());
            if (peak > DecodedCeilingDb)
            {
                throw new InvalidOperationException($"level {scores[i].Id}: the decoded song peaks at {peak:0.00} dBFS");
            }

            // The recorded loudness is the target the song was scaled to, not a new measurement of
            // the decoded audio.
            songs[i] = new Song(mp3, decoded, offset, target);
        });

        return scores.Select((s, i) => (s.Id, songs[i])).ToDictionary(p => p.Id, p => p.Item2);
    }

    /// <summary>
    /// Passing false leaves out the byte order mark, so the file holds the text's bytes alone.
    /// </summary>
    private static void WriteText(string path, string text) => WriteBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    private static void WriteBytes(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
