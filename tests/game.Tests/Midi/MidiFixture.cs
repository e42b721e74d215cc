using NAudio.Midi;

namespace Tilefall.Game.Tests;

/// <summary>Writes small MIDI files for the tests: tracks of notes in beats, tempo changes, drums.</summary>
public sealed class MidiFixture
{
    public const int Tpq = 480;
    private readonly MidiEventCollection _events;

    public MidiFixture(int format = 1, int tracks = 1)
    {
        _events = new MidiEventCollection(format, Tpq);
        for (var i = 0; i < tracks; i++)
        {
            _events.AddTrack();
            // Named, as editors write them: NAudio drops a track with no events from the file.
            _events.AddEvent(new TextEvent($"track {i + 1}", MetaEventType.SequenceTrackName, 0), i);
        }
    }

    public static long Ticks(double beats) => (long)Math.Round(beats * Tpq);

    public MidiFixture Tempo(double beat, double bpm, int track = 0)
    {
        _events.AddEvent(new TempoEvent((int)Math.Round(60_000_000 / bpm), Ticks(beat)), track);
        return this;
    }

    public MidiFixture Program(int track, int channel, int program)
    {
        _events.AddEvent(new PatchChangeEvent(0, channel, program), track);
        return this;
    }

    /// <param name="channel">1 to 16, as NAudio counts; 10 is the drums.</param>
    public MidiFixture Note(int track, int channel, int key, double beat, double beats, int velocity = 100)
    {
        var on = new NoteOnEvent(Ticks(beat), channel, key, velocity, (int)Ticks(beats));
        _events.AddEvent(on, track);
        _events.AddEvent(on.OffEvent!, track);
        return this;
    }

    /// <summary>A run of notes, one every <paramref name="step"/> beats, keys cycling through <paramref name="keys"/>.</summary>
    public MidiFixture Run(int track, int channel, double from, int count, double step, params int[] keys)
    {
        for (var i = 0; i < count; i++)
        {
            Note(track, channel, keys[i % keys.Length], from + i * step, step * 0.9);
        }

        return this;
    }

    public byte[] Bytes()
    {
        for (var t = 0; t < _events.Tracks; t++)
        {
            var end = _events[t].Count == 0 ? 0 : _events[t].Max(e => e.AbsoluteTime);
            _events.AddEvent(new MetaEvent(MetaEventType.EndTrack, 0, end), t);
        }

        _events.PrepareForExport();
        var ms = new MemoryStream();
        MidiFile.Export(ms, _events);
        return ms.ToArray();
    }

    public MidiSong Song() => MidiSong.Read(new MemoryStream(Bytes()));

    public string Write(string dir, string name = "song.mid")
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, Bytes());
        return path;
    }
}
