using System.Globalization;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>What the store's booster row and its buy buttons take from the booster-pack set.</summary>
public static class TokenBoostPacks
{
    /// <summary>The booster row has three slots, "option1" to "option3".</summary>
    public const int SlotCount = 3;

    public const string NotEnoughGems = "NOT_ENOUGH_GEMS";
    public const string ConfirmHeading = "BUY_TOKEN_BOOST";
    public const string ConfirmMessage = "CONFIRM_BOOST_BUY";

    /// <summary>What a tap on a pack's buy button does.</summary>
    public enum BuyStep
    {
        /// <summary>No pack carries the button's id: nothing happens.</summary>
        None,

        /// <summary>Fewer gems than the price: the gem store is offered.</summary>
        OfferGemStore,

        /// <summary>A priced pack: the player confirms first.</summary>
        Confirm,

        /// <summary>A free pack: requested at once.</summary>
        BuyNow,
    }

    /// <summary>
    /// The packs of the three slots, with their index in the set: element 1 is left out while the
    /// weekly flag is set, element 0 while it is not, and packs beyond the third shown are not shown.
    /// </summary>
    public static IReadOnlyList<(int Index, TokenBoostOption Pack)> GetSlots(this TokenBoostConfig? config, bool showWeeklyBooster)
    {
        var slots = new List<(int, TokenBoostOption)>(SlotCount);
        var elements = config?.elements ?? [];
        int skipped = showWeeklyBooster ? 1 : 0;
        for (int i = 0; i < elements.Length && slots.Count < SlotCount; i++)
            if (i != skipped && elements[i] is { } pack)
                slots.Add((i, pack));
        return slots;
    }

    /// <summary>"2 Kill\nBoost", "3 Goal\nBoost" or "2 Kill + 3 Goal Boost"; empty for a pack of neither.</summary>
    public static string SlotLabel(this TokenBoostOption pack)
    {
        string kill = pack.killBoosterCount.ToString(CultureInfo.InvariantCulture);
        string goal = pack.goalBoosterCount.ToString(CultureInfo.InvariantCulture);
        return (pack.killBoosterCount > 0, pack.goalBoosterCount > 0) switch
        {
            (true, false) => kill + " Kill\nBoost",
            (false, true) => goal + " Goal\nBoost",
            (true, true) => kill + " Kill + " + goal + " Goal Boost",
            _ => "",
        };
    }

    /// <summary>A pack priced below one gem is free.</summary>
    public static bool IsFree(this TokenBoostOption pack) => pack.gemCost < 1;

    /// <summary>The first pack whose id equals the package id (exact), or null.</summary>
    public static TokenBoostOption? FindPack(this TokenBoostConfig? config, string? packageId) =>
        packageId is null ? null : config?.elements?.FirstOrDefault(p => p is not null && p.packageID == packageId);

    /// <summary>What the buy button of <paramref name="packageId"/> does for a player holding <paramref name="gems"/>.</summary>
    public static BuyStep GetBuyStep(this TokenBoostConfig? config, string? packageId, long gems)
    {
        if (config.FindPack(packageId) is not { } pack) return BuyStep.None;
        if (gems < pack.gemCost) return BuyStep.OfferGemStore;
        return pack.gemCost > 0 ? BuyStep.Confirm : BuyStep.BuyNow;
    }

    /// <summary>
    /// The payment confirmation of a bought pack: the text, the reward kind and its amount. Kill
    /// boosters only, goal boosters only, or both (the amount is then the goal count); an unknown
    /// pack, or one of neither, gives an empty text, kill boosters and 0.
    /// </summary>
    public static (string Text, GameCurrencyType Type, int Amount) GetPurchaseSummary(this TokenBoostConfig? config, string? packageId)
    {
        var pack = config.FindPack(packageId);
        int kill = pack?.killBoosterCount ?? 0, goal = pack?.goalBoosterCount ?? 0;
        string k = kill.ToString(CultureInfo.InvariantCulture), g = goal.ToString(CultureInfo.InvariantCulture);
        return (kill >= 1, goal >= 1) switch
        {
            (true, false) => (k + " Kill Boosters", GameCurrencyType.KillChestBooster, kill),
            (false, true) => (g + " Goal Boosters", GameCurrencyType.GoalChestBooster, goal),
            (true, true) => (k + " Kill + " + g + " Goal Boosters", GameCurrencyType.KillAndGoalChestBooster, goal),
            _ => ("", GameCurrencyType.KillChestBooster, 0),
        };
    }
}
