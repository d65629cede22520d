using Ludo.Client.Wire.Social;

namespace Ludo.Client.Wire.User;

/// <summary>The player's lifetime statistics.</summary>
public class GameStat
{
    /// <summary>Opponents' tokens captured.</summary>
    [WireKey("KC")] public int killCount;

    /// <summary>Tokens brought home.</summary>
    [WireKey("GC")] public int goalCount;
    [WireKey("GP")] public int gamesPlayed;
    [WireKey("2GW")] public int twoGamesWon;
    [WireKey("4GW")] public int fourGamesWon;

    /// <summary>Four-player games with team play and team-up games won.</summary>
    [WireKey("TGW")] public int teamGamesWon;
    [WireKey("PGW")] public int privateGamesWon;

    /// <summary>Not read: the games won shown are the four counters above added.</summary>
    [WireKey("GW")] public int gamesWon;
    [WireKey("WS")] public int winStreak;

    /// <summary>Net gold won in games: each game's winnings less its room cost.</summary>
    [WireKey("WA")] public long winAmount;
    [WireKey("TW")] public int tournamentWon;
    [WireKey("EV")] public LbEventStat? lbEvent;
}

/// <summary>The player's current chest and the kill and goal chest meters.</summary>
public class ChestData
{
    /// <summary>The chest the chest-open request names.</summary>
    [WireKey("CI")] public int ChestID;
    [WireKey("CKM")] public int ChestKillMeter;
    [WireKey("CKMC")] public int ChestKillMaxCap;
    [WireKey("CGM")] public int ChestGoalMeter;
    [WireKey("CGMC")] public int ChestGoalMaxCap;
}

/// <summary>The package ids of the gold and gem offers the newer store modal shows; a null or empty list shows all.</summary>
public struct StoreItemList
{
    [WireKey("CO")] public List<string>? coins;
    [WireKey("GM")] public List<string>? gems;
}

/// <summary>One older level-based dice the player holds.</summary>
public class DiceData
{
    [WireKey("id")] public string? id;

    /// <summary>Copies collected towards the next level.</summary>
    [WireKey("c")] public int count;

    /// <summary>0: not owned; from 1 the level reached.</summary>
    [WireKey("l")] public int level;
}

/// <summary>One gift to the player: a club donation, a face from a friend, a referral or a league reward.</summary>
public class DonationsReceived
{
    /// <summary>The kind of gift: 1 referee, 2 referrer, 4 league, 5 a friend's face, 6 coins, 7 gems, 8 a face for a club request.</summary>
    [WireKey("TY")] public int type;
    [WireKey("DN")] public string? donorName;
    [WireKey("AV")] public string? donorAvatarID;
    [WireKey("ID")] public string? userID;
    [WireKey("DI")] public string? DiceId;

    /// <summary>The face of a face gift, 1 to 6.</summary>
    [WireKey("FI")] public int FaceId;
    [WireKey("CO")] public int coins;
    [WireKey("GM")] public int gems;
}

/// <summary>A set of three pick-a-card rewards.</summary>
public class CardBonus
{
    /// <summary>The amount of each card, in card order.</summary>
    [WireKey("QU")] public int[]? quantity;

    /// <summary>The <see cref="GameCurrencyType"/> of each card.</summary>
    [WireKey("TY")] public int[]? type;

    /// <summary>Seconds until the free pick is available again.</summary>
    [WireKey("CB")] public int dbTimeLeft;

    /// <summary>1: no card set.</summary>
    [WireKey("ER")] public int error;
}
