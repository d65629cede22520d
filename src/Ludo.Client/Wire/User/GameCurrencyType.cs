namespace Ludo.Client.Wire.User;

/// <summary>The kind of a reward, price or payment, an int on the wire.</summary>
public enum GameCurrencyType
{
    None = 0,
    Gold = 1,
    Gem = 2,

    /// <summary>XP booster time.</summary>
    Boost = 3,

    /// <summary>A magic chest.</summary>
    Chest = 4,
    ItemDice = 5,
    ItemToken = 6,
    ItemFrame = 7,
    ItemEmoji = 8,

    /// <summary>A paid card pick.</summary>
    Card = 9,
    Miner = 10,
    Shovel = 11,
    Pickaxe = 12,

    /// <summary>The extra chest card for watching an advertisement.</summary>
    ChestAd = 13,
    KillChestBooster = 14,
    GoalChestBooster = 15,
    KillAndGoalChestBooster = 16,
}
