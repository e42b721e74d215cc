using System.Buffers.Binary;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

/// <summary>
/// The sound device on whatever this machine has. Without a sound card (the usual CI
/// case) it must fall back to silence and keep the virtual clock; with one, it must
/// play and release voices. Either way nothing may throw.
/// </summary>
// raylib is not thread-safe: its in-process uses take turns.
[Collection("raylib")]
public class RaylibAudioDeviceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A mono 16-bit WAV of silence of the given length.</summary>
    private static byte[] Wav(float seconds, int rate = 22050)
    {
        var samples = (int)(seconds * rate);
        var data = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        return data;
    }

    [Fact]
    public void A_QOA_song_is_streamed_as_the_samples_it_decodes_to()
    {
        // Two seconds of a stereo sweep, written by the game's own QOA encoder.
        const int rate = 44100;
        var pcm = new short[2 * rate * 2];
        for (var i = 0; i < pcm.Length / 2; i++)
        {
            var t = i / (double)rate;
            pcm[2 * i] = (short)(12000 * Math.Sin(2 * Math.PI * (220 + 200 * t) * t));
            pcm[2 * i + 1] = (short)(8000 * Math.Sin(2 * Math.PI * 330 * t));
        }
        var qoa = new RaylibSongEncoder().Encode(pcm, rate, 2, out var error);
        Assert.True(qoa != null, error);

        var wav = RaylibAudioDevice.QoaAsWav(qoa)!;
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal((2, rate, 16), (BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)), BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34))));
        Assert.Equal(pcm.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // QOA is lossy: close to the input everywhere, never another stretch of it.
        var worst = 0;
        for (var i = 0; i < pcm.Length; i++)
            worst = Math.Max(worst, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)) - pcm[i]));
        Assert.True(worst < 2000, $"decoded samples up to {worst} off the song");
        Assert.Null(RaylibAudioDevice.QoaAsWav(new byte[100]));
    }

    [Fact]
    public void Plays_on_a_real_device_or_runs_silent_on_the_virtual_clock()
    {
        var log = new List<string>();
        using var device = new RaylibAudioDevice(log.Add);
        var clip = device.LoadClip("blip", Wav(0.2f), "wav");
        Assert.Equal(0.2f, clip.Length, 2);

        var voice = device.Play(clip, 0.5f, 0.1);
        Assert.True(voice.IsAlive);
        Assert.Equal(0f, voice.Position);

        if (!device.IsReady)
        {
            Assert.Single(log, l => l.Contains("running silent"));
            // 12 frames = 0.2 s of audio clock: 0.1 s waiting, 0.1 s into the clip.
            for (var i = 0; i < 12; i++) device.Update(Frame);
            Assert.Equal(0.2, device.Clock, 3);
            Assert.Equal(0.1f, voice.Position, 2);
            voice.Pause();
            for (var i = 0; i < 30; i++) device.Update(Frame);
            Assert.Equal(0.1f, voice.Position, 2);
            voice.Resume();
            for (var i = 0; i < 12; i++) device.Update(Frame);
            Assert.False(voice.IsAlive);
        }
        else
        {
            Assert.Empty(log);
            var before = device.Clock;
            device.Update(Frame);
            Assert.True(device.Clock >= before);
            Assert.Equal(1, device.LiveVoiceCount);
            voice.Stop();
            Assert.False(voice.IsAlive);
            device.Update(Frame);
            Assert.Equal(0, device.LiveVoiceCount);
        }
    }

    [Fact]
    public void Overlapping_one_shots_are_separate_voices()
    {
        using var device = new RaylibAudioDevice();
        var clip = device.LoadClip("tap", Wav(0.5f), "wav");
        var a = device.Play(clip, 1f, 0);
        var b = device.Play(clip, 1f, 0);
        device.Update(Frame);
        Assert.NotSame(a, b);
        Assert.True(a.IsAlive);
        Assert.True(b.IsAlive);
        a.Stop();
        Assert.False(a.IsAlive);
        Assert.True(b.IsAlive);
    }
}
