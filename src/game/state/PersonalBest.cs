using System.Globalization;

namespace Tilefall.Game;

/// <summary>
/// A level's bests as saved: score, accuracy in hundredths of a percent, the date of the latest
/// best as yyyymmdd (0: none yet) and the finished runs counted.
/// </summary>
public readonly record struct PersonalBest(int score, int accuracy, int date, int plays)
{
    public float AccuracyPercent => accuracy / 100f;

    /// <summary>"25 Dec 2026"; empty without a date.</summary>
    public string DateText
    {
        get
        {
            if (date <= 0) return "";
            var (y, m, d) = (date / 10000, date / 100 % 100, date % 100);
            if (m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(Math.Clamp(y, 1, 9999), m)) return "";
            return new DateTime(Math.Clamp(y, 1, 9999), m, d).ToString("d MMM yyyy", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A date as it is saved.</summary>
    public static int Ymd(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;
}
