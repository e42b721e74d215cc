using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Songs as QOA through raylib's own encoder: about a fifth of the WAV's size (some 2 MB a
/// minute in stereo), decoded by the same library that plays it. Needs no window or sound device.
/// </summary>
public sealed unsafe class RaylibSongEncoder : ISongEncoder
{

    public string Extension => "qoa";

    public byte[]? Encode(short[] interleaved, int sampleRate, int channels, out string? error)
    {
        // raylib exports to a file name only; the file lives just long enough to be read back.
        var temp = Path.Combine(Path.GetTempPath(), $"tilefall-song-{Guid.NewGuid():N}.qoa");
        try
        {
            bool ok;
            lock (RaylibFiles.Gate)
            fixed (short* data = interleaved)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(interleaved.Length / channels),
                    SampleRate = (uint)sampleRate,
                    SampleSize = 16,
                    Channels = (uint)channels,
                    Data = data,
                };
                // Its trace lines would land in the middle of the import's one line of output.
                Raylib.SetTraceLogLevel(TraceLogLevel.None);
                ok = Raylib.ExportWave(wave, temp);
            }

            if (!ok || !File.Exists(temp))
            {
                error = "the QOA encoder wrote nothing";
                return null;
            }

            error = null;
            return File.ReadAllBytes(temp);
        }
        catch (IOException e)
        {
            error = e.Message;
            return null;
        }
        finally
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
        }
    }
}
