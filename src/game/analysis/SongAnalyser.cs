using System.Diagnostics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// From a decoded song to the tiles of a chart: spectrum, onsets, tempo and beats, then the
/// choice of tiles for a difficulty. Pure and single-threaded: the same samples and
/// difficulty give the same notes, to the bit.
/// </summary>
public static class SongAnalyser
{
    /// <param name="progress">Hears the share done, 0 to 1, from whatever thread runs the analysis.</param>
    public static SongAnalysis Analyse(DecodedAudio audio, Difficulty difficulty, Action<float>? progress = null, AnalysisTimings? timings = null)
    {
        var clock = Stopwatch.StartNew();
        var spectrum = OctaveBands.Of(audio.Mono, audio.SampleRate, f => progress?.Invoke(0.7f * f));
        if (timings != null) timings.Spectrum = Lap(clock);

        var function = OnsetDetector.Strength(spectrum);
        var onsets = OnsetDetector.Find(spectrum, function);
        if (timings != null) timings.Onsets = Lap(clock);
        progress?.Invoke(0.8f);

        var grid = TempoTracker.Track(function.All, spectrum.FrameRate).AlignedTo(onsets);
        if (timings != null) timings.Tempo = Lap(clock);
        progress?.Invoke(0.9f);

        var notes = ChartPlanner.Plan(onsets, grid, spectrum, difficulty);
        if (timings != null) timings.Chart = Lap(clock);
        progress?.Invoke(1f);
        return new SongAnalysis(notes, grid.Bpm, onsets.Count);
    }

    private static double Lap(Stopwatch clock)
    {
        var s = clock.Elapsed.TotalSeconds;
        clock.Restart();
        return s;
    }
}
