using NAudio.Midi;

namespace Tilefall.Game;

/// <summary>
/// A MIDI file as the import uses it: every note with its length, the other channel messages
/// the renderer replays, and the tempo map, all on one clock in seconds.
/// </summary>
public sealed class MidiSong
{
    public const int DrumChannel = 9;
    public const double LongestSeconds = 20 * 60;
    /// <summary>Far beyond any real song: a bigger file is refused before it is parsed.</summary>
    public const long LargestFileBytes = 32L * 1024 * 1024;

    public int Format { get; private init; }
    public int TrackCount { get; private init; }
    public MidiTempoMap Tempo { get; private init; } = new(480, []);
    public IReadOnlyList<MidiNote> Notes { get; private init; } = [];
    public IReadOnlyList<MidiMessage> Messages { get; private init; } = [];
    /// <summary>The name in the first track, when the file gives one.</summary>
    public string? Title { get; private init; }
    /// <summary>When the last note ends.</summary>
    public double Length { get; private init; }

    public static MidiSong Read(string path)
    {
        FileStream stream;
        try
        {
            stream = File.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MidiImportException($"cannot be read ({e.Message})");
        }

        using (stream)
        {
            return Read(stream);
        }
    }

    public static MidiSong Read(Stream stream)
    {
        if (stream.CanSeek && stream.Length > LargestFileBytes)
        {
            throw new MidiImportException($"too large for a MIDI file (over {LargestFileBytes / (1024 * 1024)} MB)");
        }

        var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        if (bytes.Length < 14 || !bytes.GetBuffer().AsSpan(0, 4).SequenceEqual("MThd"u8))
        {
            throw new MidiImportException("not a MIDI file");
        }

        // The division word: a set top bit means SMPTE frames, which NAudio reads as ticks per quarter.
        var division = bytes.GetBuffer()[12] << 8 | bytes.GetBuffer()[13];
        if ((division & 0x8000) != 0 || division == 0)
        {
            throw new MidiImportException("its timing is in SMPTE frames, not beats; only beat-timed MIDI files can be imported");
        }

        MidiFile file;
        try
        {
            bytes.Position = 0;
            file = new MidiFile(bytes, false);
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or InvalidDataException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            throw new MidiImportException($"not a readable MIDI file ({e.Message})");
        }

        if (file.FileFormat == 2)
        {
            throw new MidiImportException("it is a format 2 MIDI file (independent sequences, no one song to play); save it as format 0 or 1");
        }

        var tpq = file.DeltaTicksPerQuarterNote;
        var changes = new List<(long, int)>();
        for (var t = 0; t < file.Tracks; t++)
        {
            foreach (var e in file.Events[t])
            {
                if (e is TempoEvent tempo)
                {
                    changes.Add((e.AbsoluteTime, tempo.MicrosecondsPerQuarterNote));
                }
            }
        }

        var map = new MidiTempoMap(tpq, changes);
        var notes = new List<MidiNote>();
        var messages = new List<MidiMessage>();
        string? title = null;
        for (var t = 0; t < file.Tracks; t++)
        {
            var events = file.Events[t];
            var trackEnd = events.Count > 0 ? events[^1].AbsoluteTime : 0;
            foreach (var e in events)
            {
                if (e is NoteOnEvent on && MidiEvent.IsNoteOn(e))
                {
                    // A note never switched off rings to the end of its track.
                    var end = on.OffEvent?.AbsoluteTime ?? Math.Max(trackEnd, on.AbsoluteTime);
                    notes.Add(new MidiNote(t, on.Channel - 1, on.NoteNumber, on.Velocity, on.AbsoluteTime, end, map.Seconds(on.AbsoluteTime), map.Seconds(end)));
                }
                else if (e is TextEvent text && t == 0 && title == null && text.MetaEventType == MetaEventType.SequenceTrackName && !string.IsNullOrWhiteSpace(text.Text))
                {
                    title = text.Text.Trim();
                }
                else if (e.CommandCode is MidiCommandCode.ControlChange or MidiCommandCode.PatchChange or MidiCommandCode.PitchWheelChange or MidiCommandCode.ChannelAfterTouch)
                {
                    var raw = e.GetAsShortMessage();
                    messages.Add(new MidiMessage(t, e.Channel - 1, raw & 0xF0, (raw >> 8) & 0x7F, (raw >> 16) & 0x7F, e.AbsoluteTime, map.Seconds(e.AbsoluteTime)));
                }
            }
        }

        // Stable orders keep rendering and charting the same for the same file.
        notes = [.. notes.OrderBy(n => n.StartTick).ThenBy(n => n.Track).ThenBy(n => n.Channel).ThenBy(n => n.Key)];
        messages = [.. messages.OrderBy(m => m.Tick)];
        var length = notes.Count == 0 ? 0 : notes.Max(n => n.End);
        if (length > LongestSeconds)
        {
            throw new MidiImportException($"longer than 20 minutes ({length / 60:0} min)");
        }

        return new MidiSong
        {
            Format = file.FileFormat,
            TrackCount = file.Tracks,
            Tempo = map,
            Notes = notes,
            Messages = messages,
            Title = title,
            Length = length,
        };
    }
}
