using MeltySynth;

namespace Tilefall.Game.Tests;

public class KeySynthTests
{
    private static readonly Lazy<SoundFont> Font = new(() => GmSoundFont.Load(GmSoundFont.DefaultPath(TestPaths.Assets)));

    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s)
        {
            p = Math.Max(p, Math.Abs(v));
        }

        return p;
    }

    [Fact]
    public void A_note_queued_between_blocks_sounds_at_the_start_of_the_next()
    {
        var synth = new KeySynth(Font.Value);
        var block = new float[2 * 441];
        synth.Render(block);
        Assert.Equal(0f, Peak(block));
        synth.NoteOn(0, 72, 110);
        synth.Render(block);
        // The first 32 frames are the block the note started in; sound must be there already.
        Assert.True(Peak(block.AsSpan(0, 2 * 2 * KeySynth.BlockSize)) > 1e-4, "no sound in the first blocks after the press");
    }

    // The first sounding frame of a note queued before five 10 ms blocks from frame 0.
    private static int Onset(long? at)
    {
        var synth = new KeySynth(Font.Value);
        var block = new float[2 * 441];
        var heard = new List<float>();
        synth.NoteOn(0, 72, 110, null, at);
        for (var b = 0; b < 5; b++)
        {
            synth.Render(block, b * 441L);
            for (var i = 0; i < 441; i++) heard.Add(Math.Abs(block[2 * i]));
        }

        return heard.FindIndex(s => s > 1e-4f);
    }

    [Theory]
    [InlineData(300L)]  // inside the first block
    [InlineData(1000L)] // two blocks on
    [InlineData(441L)]  // a block's first frame
    public void A_note_given_a_frame_starts_there(long at)
    {
        var attack = Onset(null); // the instrument's own start, from the top of the first block
        // Within the synthesiser's 32-frame grain of its frame, never before.
        Assert.InRange(Onset(at) - attack, at, at + KeySynth.BlockSize);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_timed_note_stops_by_itself_and_a_held_one_when_let_go(bool timed)
    {
        var synth = new KeySynth(Font.Value);
        var block = new float[2 * 441]; // 10 ms
        float Level(int blocks)
        {
            var peak = 0f;
            for (var i = 0; i < blocks; i++)
            {
                synth.Render(block);
                peak = Math.Max(peak, Peak(block));
            }

            return peak;
        }

        synth.SetProgram(0, 73); // a flute sustains while held and is quiet soon after release
        synth.NoteOn(0, 76, 110, timed ? 0.1 : null);
        var start = Level(10);
        Level(100);
        var later = Level(10);
        if (timed)
        {
            Assert.True(later < 0.01 * start, "the timed note still sounds a second after its end");
            return;
        }

        Assert.True(later > 0.2 * start, "the held note stopped by itself");
        synth.NoteOff(0, 76);
        Level(150);
        Assert.True(Level(10) < 0.01 * start, "the released note still sounds");
    }

    [Fact]
    public void All_off_silences_what_sounds()
    {
        var synth = new KeySynth(Font.Value);
        var block = new float[2 * 441];
        synth.NoteOn(0, 60, 100);
        synth.NoteOn(0, 64, 100);
        synth.Render(block);
        synth.AllOff();
        for (var i = 0; i < 150; i++)
        {
            synth.Render(block);
        }

        Assert.True(Peak(block) < 1e-3);
    }
}
