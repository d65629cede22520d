using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Events;

/// <summary>Which tub picture shows: none under half the capacity, half from there, full at the capacity.</summary>
public enum TubFill { Empty, Half, Full }

/// <summary>The arithmetic of the gem islands: the order of the carousel, the price check, the tub estimate and the yield of a card.</summary>
public static class GemIslandRules
{
    /// <summary>Seconds between two estimates of the tub while the screen is open.</summary>
    public const float EstimateEvery = 600f;

    /// <summary>
    /// The islands by ascending coin price; islands of the same price keep apart, in name order (so a
    /// configuration that repeats a price loses no island). Entries without a price are left out.
    /// </summary>
    public static List<string> Carousel(GemIslandConfig? config)
    {
        if (config?.islands is not { } islands) return [];
        return [.. islands.Where(p => p.Value is not null && !string.IsNullOrEmpty(p.Key))
            .OrderBy(p => p.Value.coins).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key)];
    }

    /// <summary>One item is covered, as its bar on the purchase board reads it: a requirement of 0 shows an empty bar and counts as short.</summary>
    public static bool Covers(int owned, int required) => required > 0 && owned >= required;

    /// <summary>The user holds the price of the island: gold and each of the three items.</summary>
    public static bool CanBuy(IslandCost? cost, long gold, int shovels, int pickaxes, int miners) =>
        cost is not null && Covers(shovels, cost.shovels) && Covers(pickaxes, cost.pickaxes) && Covers(miners, cost.miners) && gold >= cost.coins;

    /// <summary>The buy button's label: "BUY" for a free island, else the price in short form.</summary>
    public static string BuyLabel(int coins) => coins < 1 ? "BUY" : NumberFormatter.ToSimpleK(coins);

    /// <summary>
    /// The tub estimate at <paramref name="now"/>: the whole minutes since the last count times the
    /// rate, within the capacity. The time of the count moves to now when a minute or more passed.
    /// Before any island answer has dated the count there is nothing to count from: the count is
    /// dated now and left as it is.
    /// </summary>
    public static void Estimate(GemIslandData islands, ref DateTime counted, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(islands);
        if (counted == default)
        {
            counted = now;
            return;
        }
        double minutes = Math.Floor((now - counted).TotalMinutes);
        long whole = minutes > 0 ? (long)Math.Min(minutes, int.MaxValue) : 0;
        float rate = float.IsFinite(islands.fillRate) ? islands.fillRate : 0;
        double filled = islands.fillCount + (double)rate * whole;
        islands.fillCount = (float)Math.Clamp(double.IsFinite(filled) ? filled : 0, 0, Math.Max(0, islands.maxGemMiningCap));
        if (whole > 0) counted = now;
    }

    public static TubFill Tub(float fill, int capacity)
    {
        if (fill >= capacity) return TubFill.Full;
        return capacity * 0.5 <= fill ? TubFill.Half : TubFill.Empty;
    }

    /// <summary>What the tub bar shows: the whole gems in the tub.</summary>
    public static int WholeGems(float fill) => float.IsFinite(fill) ? (int)Math.Clamp(Math.Floor(fill), int.MinValue, int.MaxValue) : 0;

    /// <summary>
    /// A card's gems per day: each item of the price at the first level's rate, over a day, in whole
    /// gems, and never below the configuration's lowest figure.
    /// </summary>
    public static float GemsPerDay(IslandCost? cost, GemIslandConfig? config)
    {
        if (cost is null || config is null) return config?.minGemsPerDay ?? 0;
        static float Rate(Dictionary<int, MiningRate>? rates) => rates?.GetValueOrDefault(1)?.rate ?? 0;
        float perDay = (0 + cost.miners * Rate(config.miners) + cost.pickaxes * Rate(config.pickaxes) + cost.shovels * Rate(config.shovels)) * 1440f;
        float whole = float.IsFinite(perDay) ? MathF.Floor(perDay) : 0;
        return Math.Max(whole, config.minGemsPerDay);
    }
}
