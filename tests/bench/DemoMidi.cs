using NAudio.Midi;

namespace Tilefall.Bench;

/// <summary>
/// A made-up band piece of a given length for the MIDI benchmark: a piano tune with chords and
/// held notes, a string pad, a bass line and drums, and a tempo change halfway.
/// </summary>
public static class DemoMidi
{
    private const int Tpq = 480;

    public static byte[] Write(double seconds)
    {
        var events = new MidiEventCollection(1, Tpq);
        for (var t = 0; t < 5; t++)
        {
            events.AddTrack();
            events.AddEvent(new TextEvent($"part {t}", MetaEventType.SequenceTrackName, 0), t);
        }

        // 100 BPM for the first half, 132 after.
        var half = seconds / 2;
        var beatsFirst = (int)(half * 100 / 60);
        var beats = beatsFirst + (int)(half * 132 / 60);
        events.AddEvent(new TempoEvent(600_000, 0), 0);
        events.AddEvent(new TempoEvent(454_545, (long)beatsFirst * Tpq), 0);
        events.AddEvent(new PatchChangeEvent(0, 1, 0), 1);
        events.AddEvent(new PatchChangeEvent(0, 2, 48), 2);
        events.AddEvent(new PatchChangeEvent(0, 3, 33), 3);

        void Note(int track, int channel, int key, double beat, double length, int velocity)
        {
            var on = new NoteOnEvent((long)(beat * Tpq), channel, key, velocity, (int)(length * Tpq));
            events.AddEvent(on, track);
            events.AddEvent(on.OffEvent!, track);
        }

        int[] scale = [72, 74, 76, 77, 79, 81, 83, 84];
        int[] roots = [48, 53, 55, 45];
        var random = new Random(7);
        for (var bar = 0; bar * 4 < beats; bar++)
        {
            var b0 = bar * 4.0;
            var root = roots[bar % roots.Length];
            foreach (var k in new[] { 0, 4, 7 })
            {
                Note(2, 2, root + 12 + k, b0, 4, 70);
            }

            for (var q = 0; q < 4; q++)
            {
                Note(3, 3, root - 12 + (q % 2 == 0 ? 0 : 7), b0 + q, 0.9, 90);
                Note(4, 10, q % 2 == 0 ? 36 : 38, b0 + q, 0.2, 100);
                Note(4, 10, 42, b0 + q, 0.1, 70);
                Note(4, 10, 42, b0 + q + 0.5, 0.1, 60);
            }

            // The tune: eighths and quarters, a chord on each downbeat, a held note every fourth bar.
            var beat = b0;
            while (beat < b0 + 4)
            {
                var key = scale[random.Next(scale.Length)];
                var length = bar % 4 == 3 && beat == b0 ? 2.0 : random.Next(2) == 0 ? 0.5 : 1.0;
                Note(1, 1, key, beat, length * 0.95, 100);
                if (beat == b0)
                {
                    Note(1, 1, key - 4, beat, length * 0.95, 90);
                }

                beat += length;
            }
        }

        for (var t = 0; t < events.Tracks; t++)
        {
            events.AddEvent(new MetaEvent(MetaEventType.EndTrack, 0, events[t].Max(e => e.AbsoluteTime)), t);
        }

        events.PrepareForExport();
        var ms = new MemoryStream();
        MidiFile.Export(ms, events);
        return ms.ToArray();
    }
}
