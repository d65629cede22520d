using System.Globalization;

namespace Ludo.Client.Account;

/// <summary>
/// The arithmetic of gold and gem balances: never below 0 and never past <see cref="long.MaxValue"/>,
/// so a huge reward saturates instead of wrapping negative.
/// </summary>
public static class Balances
{
    /// <summary>The balance after adding <paramref name="delta"/> (taking, when negative).</summary>
    public static long Add(long balance, long delta)
    {
        balance = Math.Max(0, balance);
        if (delta > 0)
            return delta > long.MaxValue - balance ? long.MaxValue : balance + delta;
        return delta < -balance ? 0 : balance + delta;
    }

    /// <summary>A balance as set: a negative one is held as 0, with a log line naming <paramref name="what"/>.</summary>
    public static long Held(long value, string what)
    {
        if (value >= 0)
            return value;
        Ludo.Client.Core.Debug.LogWarning($"A negative {what} balance ({value.ToString(CultureInfo.InvariantCulture)}) is held as 0.");
        return 0;
    }
}
