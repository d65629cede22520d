using System.Globalization;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>What the spin wheel shows of the spin set.</summary>
public static class SpinWheelPrizes
{
    /// <summary>The wheel's segments lie 45 degrees apart.</summary>
    public const int SegmentCount = 8;

    /// <summary>A prize of type 2 is gems; every other type is gold.</summary>
    public static bool IsGemPrize(SpinElement prize) => prize.type == (int)GameCurrencyType.Gem;

    /// <summary>The prize of a segment; false for an index the set does not hold (a winning index the set lacks).</summary>
    public static bool TryGetPrize(this SpinConfig? config, int index, out SpinElement prize)
    {
        prize = default;
        var elements = config?.elements;
        if (elements is null || index < 0 || index >= elements.Length) return false;
        prize = elements[index];
        return true;
    }

    /// <summary>The announced prize, put in for "XYZ" of "YOU_WON": the amount followed by " Gems" or " Gold".</summary>
    public static string PrizeText(SpinElement prize) =>
        prize.value.ToString(CultureInfo.InvariantCulture) + (IsGemPrize(prize) ? " Gems" : " Gold");
}

/// <summary>What the reward box and the advertisement list show of the ad reward set.</summary>
public static class AdRewardPrizes
{
    /// <summary>The reward box has six points, numbered 1 to 6, whatever the length of the set.</summary>
    public const int RewardBoxPoints = 6;

    /// <summary>The advertisement list has one button for each of the elements 0 to 5.</summary>
    public const int ListButtons = 6;

    /// <summary>The prize of reward-box point <paramref name="point"/> (1 to 6): element point − 1, else 0 gold.</summary>
    public static AdReward GetRewardBoxPrize(this AdRewardConfig? config, int point)
    {
        var elements = config?.elements;
        int index = point - 1;
        if (elements is not null && index >= 0 && index < elements.Length && elements[index] is { } prize) return prize;
        return new AdReward { type = (int)GameCurrencyType.Gold, value = 0 };
    }

    /// <summary>The label of an advertisement button: gold, gems or a chest; other kinds show nothing.</summary>
    public static string ListLabel(AdReward prize) => (GameCurrencyType)prize.type switch
    {
        GameCurrencyType.Gold => prize.value.ToString(CultureInfo.InvariantCulture) + " Gold",
        GameCurrencyType.Gem => prize.value.ToString(CultureInfo.InvariantCulture) + " Gem",
        GameCurrencyType.Chest => "Chest",
        _ => "",
    };

    /// <summary>Every advertisement of the cycle has been watched: <paramref name="adNum"/> reaches the set's length.</summary>
    public static bool IsCycleExhausted(this AdRewardConfig? config, int adNum) => adNum >= (config?.elements?.Length ?? 0);
}
