using System.Globalization;

namespace Tilefall.Game;

/// <summary>Practice's rules: the rates offered, the section loop and its lead-in.</summary>
public static class PracticeMath
{
    public const float RateMin = 0.5f, RateMax = 1.5f, RateStep = 0.05f;
    /// <summary>The shortest loop; a shorter one would jump back before a tile could be read.</summary>
    public const float ShortestLoopSeconds = 1f;
    /// <summary>The loop starts this many of the chart's cells before A, and never less than <see cref="LeadMinSeconds"/>.</summary>
    public const int LeadCells = 4;
    public const float LeadMinSeconds = 2f;

    /// <summary>Whole steps of 0.05 from 0.5 to 1.5: <paramref name="rate"/> as the nearest one, or null when it is not within the range.</summary>
    public static float? Rate(float rate)
    {
        if (!float.IsFinite(rate) || rate < RateMin - 1e-4f || rate > RateMax + 1e-4f) return null;
        var steps = MathF.Round(rate / RateStep);
        if (MathF.Abs(steps * RateStep - rate) > 1e-3f) return null;
        return MathF.Round(steps * RateStep, 2);
    }

    /// <summary>One step up (+1) or down (-1) from <paramref name="rate"/>, held within the range.</summary>
    public static float StepRate(float rate, int direction)
    {
        var steps = MathF.Round(rate / RateStep) + direction;
        return MathF.Round(Math.Clamp(steps * RateStep, RateMin, RateMax), 2);
    }

    /// <summary>Seconds of lead-in before A, for a chart whose smallest gap lasts <paramref name="cellSeconds"/>.</summary>
    public static float LeadSeconds(float cellSeconds) => MathF.Max(LeadMinSeconds, LeadCells * cellSeconds);

    /// <summary>
    /// A loop from two marks: in order, inside the song, at least <see cref="ShortestLoopSeconds"/>
    /// long; null when the two cannot make one.
    /// </summary>
    public static (float a, float b)? Loop(float a, float b, float songSeconds)
    {
        if (!float.IsFinite(a) || !float.IsFinite(b)) return null;
        if (a > b) (a, b) = (b, a);
        a = Math.Clamp(a, 0f, songSeconds);
        b = Math.Clamp(b, 0f, songSeconds);
        return b - a >= ShortestLoopSeconds ? (a, b) : null;
    }

    /// <summary>"1:05.3".</summary>
    public static string Clock(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        var minutes = (int)(seconds / 60f);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds - 60f * minutes).ToString("00.0", CultureInfo.InvariantCulture);
    }

    /// <summary>"0.75×".</summary>
    public static string RateText(float rate) => rate.ToString("0.00", CultureInfo.InvariantCulture) + "\u00D7";
}
