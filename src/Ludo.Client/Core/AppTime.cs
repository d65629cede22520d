using System.Globalization;
using System.Text;

namespace Ludo.Client.Core;

/// <summary>Current Unix time and the duration texts of countdowns.</summary>
public static class AppTime
{
    public const long ONE_DAY = 86400;
    public const long ONE_WEEK = 604800;

    /// <summary>
    /// Source of the current time: the running game's <see cref="TimeProvider"/> service (a test
    /// registers a fixed one there), else the system's.
    /// </summary>
    public static TimeProvider Clock => ClientRoot.Get<TimeProvider>() ?? TimeProvider.System;

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, fractions cut off.</summary>
    public static long UnixTimeNow => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Writes <paramref name="seconds"/> with at most <paramref name="unit"/> parts (days, hours,
    /// minutes, seconds). Zero days, hours and minutes are skipped without using up a part; the
    /// seconds are always written, as two digits, when a part is left. A negative duration (a
    /// countdown past its end) gives the empty text.
    /// </summary>
    public static string FormatTime(int seconds, int unit, bool shortForm)
    {
        // Whole negative minutes would otherwise leave a zero remainder and write "00 s".
        if (seconds < 0)
            return "";
        int days = seconds / 86400;
        int hours = seconds % 86400 / 3600;
        int minutes = seconds % 86400 % 3600 / 60;
        int secs = seconds % 86400 % 3600 % 60;
        var text = new StringBuilder();

        if (unit >= 1 && seconds >= 86400)
        {
            text.Append(days.ToString(CultureInfo.InvariantCulture));
            text.Append(shortForm ? " d " : days < 2 ? " Day " : " Days ");
            unit--;
        }
        if (unit >= 1 && hours >= 1)
        {
            text.Append(hours.ToString(CultureInfo.InvariantCulture));
            text.Append(shortForm ? " h " : " Hr ");
            unit--;
        }
        if (unit >= 1 && minutes >= 1)
        {
            text.Append(minutes.ToString(CultureInfo.InvariantCulture));
            text.Append(shortForm ? " m " : " Min ");
            unit--;
        }
        if (unit >= 1 && secs >= 0)
        {
            if (secs <= 9)
                text.Append('0');
            text.Append(secs.ToString(CultureInfo.InvariantCulture));
            text.Append(shortForm ? " s" : " Sec");
        }
        return text.ToString();
    }
}
