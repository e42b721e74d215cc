using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// One import running on a thread of its own, its result handed to the game through the
/// hand-over phase. In a window the bar follows the work as it goes; in a headless run the
/// work is due after a time set by the file's size alone, and the bar follows that time, so
/// the frame on which the level appears, and the event log, are the same on any machine.
/// </summary>
public sealed class ImportJob
{
    private readonly Lock _gate = new();
    private readonly bool _headless;
    private readonly double _startedAt;
    private readonly float _dueAfter;
    private string _step = ImportStep.Reading;
    private float _fraction;

    private readonly bool _midi;

    private ImportJob(string file, bool headless, double startedAt, float dueAfter, bool midi)
    {
        _midi = midi;
        File = file;
        _headless = headless;
        _startedAt = startedAt;
        _dueAfter = dueAfter;
    }

    public string File { get; }
    /// <summary>Set on the main thread, in the hand-over phase, once the import has ended.</summary>
    public ImportResult? Result { get; private set; }

    /// <summary>The time a headless run gives an import of <paramref name="bytes"/>: half a second and a second per 4 MB.</summary>
    public static float SimulatedSeconds(long bytes) => 0.5f + bytes / (4f * 1024 * 1024);

    private const long MidiHeadlessBytes = 4L * 1024 * 1024;

    /// <summary>Starts importing <paramref name="file"/>; call on the main thread.</summary>
    public static ImportJob Start(GameHost host, string file, Difficulty difficulty, ImportedFolder folder, IReadOnlyList<InfoDataLevel> levels)
    {
        long size = 0;
        try
        {
            var info = new FileInfo(file);
            if (info.Exists) size = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
        // A MIDI file is small but its song is rendered: a headless run gives it the time of a 3-minute song's file.
        var midi = MidiImport.IsMidi(file);
        var due = midi ? SimulatedSeconds(MidiHeadlessBytes) : SimulatedSeconds(size);
        var job = new ImportJob(file, host.Headless, host.Time, due, midi);
        var work = host.HandOver.Begin("import " + Path.GetFileName(file), due);
        var decoder = host.Decoder;
        var encoder = host.SongEncoder ?? new WavSongEncoder();
        var snapshot = levels.ToList();
        var thread = new Thread(() =>
        {
            ImportResult result;
            try
            {
                result = midi
                    ? MidiImport.Run(file, difficulty, null, null, null, AssetStore.FindAssetsDir(), encoder, folder, snapshot, job.Report)
                    : decoder == null
                        ? ImportResult.Refused($"{Path.GetFileName(file)}: this build of the game cannot decode songs")
                        : SongImport.Run(file, difficulty, null, decoder, folder, snapshot, job.Report);
            }
            catch (Exception e)
            {
                result = ImportResult.Refused($"{Path.GetFileName(file)}: the import failed: {e.Message}");
            }
            work.Reveal(() => host.HandOver.Post(() => job.Result = result));
        })
        {
            IsBackground = true,
            Name = "import",
        };
        thread.Start();
        return job;
    }

    /// <summary>The step to show and the share of the bar to fill at game time <paramref name="now"/>.</summary>
    public (string step, float fraction) Progress(double now)
    {
        if (_headless)
        {
            var f = (float)Math.Clamp((now - _startedAt) / _dueAfter, 0, 1);
            if (_midi) return (f < 0.1f ? ImportStep.Reading : MidiImport.Rendering, f);
            return (f < 0.15f ? ImportStep.Reading : f < 0.9f ? ImportStep.FindingBeat : ImportStep.Charting, f);
        }
        lock (_gate) return (_step, _fraction);
    }

    private void Report(string step, float fraction)
    {
        lock (_gate)
        {
            _step = step;
            _fraction = Math.Max(_fraction, fraction);
        }
    }
}
