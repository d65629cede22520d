using System.Globalization;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>What the tournament screens take from the tournament set.</summary>
public static class TournamentPrizes
{
    public const string UpTo = "UPTO";

    /// <summary>The entry bets: the keys of the prize map in ascending order.</summary>
    public static List<long> GetAvailableTournamentBets(this TournamentConfig? config) =>
        config?.rewards is { } rewards ? [.. rewards.Keys.Order()] : [];

    /// <summary>The rules of tournament matches: the first entry, or null when the set lists none.</summary>
    public static TournamentRules? GetRules(this TournamentConfig? config) =>
        config?.rules is { Count: > 0 } rules ? rules[0] : null;

    /// <summary>
    /// The text of one prize range: "min - max" when min is below max; else the localised "UPTO" and
    /// max when min is 1; else max alone. Gems and gold take the short number form.
    /// </summary>
    public static string PrizeText(long min, long max, bool shortForm, Func<string, string>? localize = null)
    {
        string Number(long value) => shortForm ? NumberFormatter.ToSimpleK(value) : value.ToString(CultureInfo.InvariantCulture);
        if (min < max) return Number(min) + " - " + Number(max);
        if (min == 1) return Localized(UpTo, localize) + " " + Number(max);
        return Number(max);
    }

    /// <summary>The gems, gold and dice-face texts of a bet's prize panel.</summary>
    public static (string Gems, string Gold, string Dices) PrizeTexts(this TournamentReward reward, Func<string, string>? localize = null) =>
        (PrizeText(reward.minGems, reward.maxGems, true, localize),
         PrizeText(reward.minGold, reward.maxGold, true, localize),
         PrizeText(reward.minDices, reward.maxDices, false, localize));

    internal static string Localized(string tag, Func<string, string>? localize) =>
        localize?.Invoke(tag) ?? LocaleManager.Instance?.GetLocaleString(tag) ?? tag;
}

/// <summary>What the league screen's prize page takes from the league table.</summary>
public static class LeaguePrizes
{
    /// <summary>The leagues of the table, Bronze 1 to Titan 6.</summary>
    public const int LeagueCount = 6;

    /// <summary>The prizes of ranks 1, 2, 3 of a league (1 Bronze to 6 Titan), or null.</summary>
    public static int[]? GetPrizes(this LeagueConfig? config, int league) => league switch
    {
        1 => config?.bronze,
        2 => config?.silver,
        3 => config?.gold,
        4 => config?.diamond,
        5 => config?.champion,
        6 => config?.titan,
        _ => null,
    };

    /// <summary>The texts "prize1" to "prize3" of a league's row, short number form; null where the table has no entry.</summary>
    public static string?[] GetPrizeTexts(this LeagueConfig? config, int league)
    {
        var prizes = config.GetPrizes(league) ?? [];
        var texts = new string?[3];
        for (int i = 0; i < texts.Length && i < prizes.Length; i++) texts[i] = NumberFormatter.ToSimpleK(prizes[i]);
        return texts;
    }
}

/// <summary>What the gem island screen and its island cards take from the gem island set.</summary>
public static class GemIslands
{
    public const string Buy = "BUY";
    public const string Gems = "GEMS";
    public const string Day = "DAY";

    /// <summary>The item level whose rate counts.</summary>
    public const int RateLevel = 1;

    /// <summary>The islands in ascending order of gold price (equal prices by name).</summary>
    public static IReadOnlyList<KeyValuePair<string, IslandCost>> GetIslandsByPrice(this GemIslandConfig? config) =>
        (config?.islands ?? []).Where(p => p.Value is not null)
            .OrderBy(p => p.Value.coins).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>
    /// The gems per day of an island: its miners, pickaxes and shovels times their level-1 rates,
    /// added in that order, times 1440, in single precision; floored and at least the set's minimum.
    /// </summary>
    public static float GetGemsPerDay(this GemIslandConfig? config, IslandCost cost)
    {
        if (config is null) return 0f;
        float rate = (float)(cost.miners * RateOf(config.miners));
        rate = (float)(rate + (float)(cost.pickaxes * RateOf(config.pickaxes)));
        rate = (float)(rate + (float)(cost.shovels * RateOf(config.shovels)));
        rate = (float)(rate * 1440f);
        return MathF.Max(MathF.Floor(rate), config.minGemsPerDay);
    }

    static float RateOf(Dictionary<int, MiningRate>? rates) =>
        rates?.GetValueOrDefault(RateLevel) is { } level ? level.rate : 0f;

    /// <summary>The card's figure: the gems per day, " ", the localised "GEMS", "/", the localised "DAY".</summary>
    public static string GemsPerDayText(float gemsPerDay, Func<string, string>? localize = null) =>
        gemsPerDay.ToString(CultureInfo.InvariantCulture) + " " + TournamentPrizes.Localized(Gems, localize) + "/" + TournamentPrizes.Localized(Day, localize);

    /// <summary>The player owns the items the island asks for and enough gold (the purchase board's rule).</summary>
    public static bool CanBuy(this IslandCost cost, int shovels, int pickaxes, int miners, long gold) =>
        Events.GemIslandRules.CanBuy(cost, gold, shovels, pickaxes, miners);

    /// <summary>The buy button: "BUY" for an island without a gold price, else the price in short form.</summary>
    public static string BuyButtonText(this IslandCost cost) => cost.coins < 1 ? Buy : NumberFormatter.ToSimpleK(cost.coins);
}
