using System.Globalization;

namespace Tilefall.Game;

/// <summary>
/// The calibration's rules: the click track's beats, which beat a press belongs to,
/// and what the presses propose. Errors are in ms, positive when the press came early.
/// </summary>
public static class CalibrationMath
{
    /// <summary>125 beats a minute.</summary>
    public const float BeatSeconds = 0.48f;
    /// <summary>Where the first click sits in the track, after a little silence.</summary>
    public const float FirstBeatSeconds = 0.5f;
    /// <summary>Four count-in clicks without tiles, then the beats that are played.</summary>
    public const int CountIn = 4;
    public const int Beats = 36;
    public const int MinPresses = 24;
    public const float MaxSpreadMs = 25f;
    /// <summary>A press further than this from every tile belongs to no beat and is not counted.</summary>
    public const float MatchWindowMs = 200f;

    public const string TooUneven = "too uneven, try again";

    /// <summary>Time of click <paramref name="beat"/> in the track.</summary>
    public static float BeatTime(int beat) => FirstBeatSeconds + beat * BeatSeconds;

    /// <summary>
    /// What the presses propose: the current offset minus their median error, or a
    /// refusal with its reason. The proposal is kept inside the offset's range.
    /// </summary>
    public static CalibrationResult Propose(int currentMs, IReadOnlyList<float> errorsMs)
    {
        var median = TimingStats.Median(errorsMs);
        var spread = TimingStats.Spread(errorsMs);
        if (errorsMs.Count < MinPresses)
            return new CalibrationResult(false, currentMs, median, spread,
                TooFew(errorsMs.Count));
        if (spread > MaxSpreadMs) return new CalibrationResult(false, currentMs, median, spread, TooUneven);
        var proposed = (int)MathF.Round(currentMs - median, MidpointRounding.AwayFromZero);
        proposed = Math.Clamp(proposed, DataManager.OffsetMinMs, DataManager.OffsetMaxMs);
        return new CalibrationResult(true, proposed, median, spread, null);
    }

    /// <summary>"only 1 press counted: 23 more are needed (24 in all)".</summary>
    public static string TooFew(int presses) =>
        string.Format(CultureInfo.InvariantCulture, "only {0} press{1} counted: {2} more {3} needed ({4} in all)",
            presses, presses == 1 ? "" : "es", MinPresses - presses, MinPresses - presses == 1 ? "is" : "are", MinPresses);

    /// <summary>"23 more presses needed", "1 more press needed".</summary>
    public static string MoreNeeded(int presses)
    {
        var more = MinPresses - presses;
        return string.Format(CultureInfo.InvariantCulture, "{0} more press{1} needed", more, more == 1 ? "" : "es");
    }

    /// <summary>An offset in words: "tiles 12 ms later", "tiles 5 ms earlier", "tiles right on the beat".</summary>
    public static string Describe(int offsetMs)
    {
        if (offsetMs == 0) return "tiles right on the beat";
        var ms = Math.Abs(offsetMs).ToString(CultureInfo.InvariantCulture);
        return offsetMs > 0 ? $"tiles {ms} ms later" : $"tiles {ms} ms earlier";
    }

    /// <summary>An offset as it is saved and shown: "+12 ms", "-5 ms", "0 ms".</summary>
    public static string Format(int offsetMs) =>
        (offsetMs > 0 ? "+" : "") + offsetMs.ToString(CultureInfo.InvariantCulture) + " ms";
}
