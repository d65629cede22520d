using System.Globalization;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>Short number texts for counters and prices: 999, 1.5K, 2.35M, 1000B.</summary>
public static class NumberFormatter
{
    /// <summary>
    /// The number in thousands, millions or billions with at most two decimals: 1500 gives "1.5K",
    /// 2345678 gives "2.35M", -1200 gives "-1.2K". The unit is chosen before rounding, so 999999
    /// gives "1000K". The point is always the decimal separator.
    /// </summary>
    public static string ToSimpleK(double num)
    {
        string prefix = num < 0 ? "-" : "";
        double a = Math.Abs(num);
        double value;
        string suffix;
        if (a < 1000)
        {
            value = a;
            suffix = "";
        }
        else if (a < 1_000_000)
        {
            value = a / 1000;
            suffix = "K";
        }
        else if (a < 1_000_000_000)
        {
            value = a / 1_000_000;
            suffix = "M";
        }
        else
        {
            value = a / 1_000_000_000;
            suffix = "B";
        }
        return prefix + TrimEnd(value.ToString("0.00", CultureInfo.InvariantCulture)) + suffix;
    }

    /// <summary>
    /// Removes the trailing "0" characters and then a "." left in front of them: "1.50" gives "1.5",
    /// "2.00" gives "2", "000" gives the empty text.
    /// </summary>
    public static string TrimEnd(string value)
    {
        if (string.IsNullOrEmpty(value))
            return "";
        int end = value.Length;
        while (end > 0 && value[end - 1] == '0')
            end--;
        if (end == value.Length)
            return value;
        if (end > 0 && value[end - 1] == '.')
            end--;
        return value[..end];
    }

    public static class MathDecimals
    {
        /// <summary>
        /// How many decimal digits the fractional part of <paramref name="n"/> takes as the float
        /// holds it (0.5 gives 1; 0.1 gives more, as it is not exact in base two). Infinities and
        /// NaN give 0.
        /// </summary>
        public static int GetDecimalPlaces(float n)
        {
            if (!float.IsFinite(n))
                return 0;
            double rest = Math.Abs((double)n);
            rest -= Math.Truncate(rest);
            int count = 0;
            while (rest != 0)
            {
                rest *= 10;
                rest -= Math.Truncate(rest);
                count++;
            }
            return count;
        }
    }
}
