namespace Ludo.Client.Wire.User;

/// <summary>The kind of a chest, an int on the wire.</summary>
public enum ChestType
{
    None = 0,
    KillChest = 1,
    TournamentChest = 2,
    AdRewardChest = 3,
    GoalChest = 4,
    VaultChest = 5,
}

/// <summary>
/// Opens the player's current chest on the server ("us"/"OC"). The record carries an envelope of its
/// own, which the client never fills: its "RH" and "PU" stay null and its "SQ" 0.
/// </summary>
public class OpenChest : AppMessage
{
    /// <summary>The id of the player's current chest (its chest data's "CI").</summary>
    [WireKey("CI")] public int chestId;

    /// <summary>The <see cref="ChestType"/> of the chest being opened.</summary>
    [WireKey("CT")] public int type;

    /// <summary>The player's level from the XP.</summary>
    [WireKey("LVL")] public int level;
}

/// <summary>"OC" with an <see cref="OpenChest"/>, or, for the goal chest, "OGC" with no payload.</summary>
public class OpenChestMessage : AppMessage
{
    public const string Code = "OC";
    public const string GoalCode = "OGC";

    [WireKey("PY")] public OpenChest? Payload;
}

/// <summary>The rewards of an opened chest and the chest meters after it; it carries an envelope of its own, not read.</summary>
public class OpenChestReward : AppMessage
{
    /// <summary>The rewards, one card each.</summary>
    [WireKey("R")] public List<ChestRewardData>? chestRewardData;

    /// <summary>The kill and goal chest meters after the opening; when present it replaces the user's.</summary>
    [WireKey("CD")] public ChestData? chestData;

    /// <summary>0 the chest was opened; any other value it was not.</summary>
    [WireKey("ER")] public int errorCode;
}

/// <summary>The answer to both chest-opening requests.</summary>
[WireRoute(Routes.User, Code)]
public class OpenChestRewardMessage : AppMessage
{
    public const string Code = "OC";

    [WireKey("PY")] public OpenChestReward? Payload;
}

/// <summary>Claims the extra chest card of a watched advertisement ("us"/"CAR"): the payload is the chest type as a bare number.</summary>
public class ChestAdRewardMessage : AppMessage
{
    public const string Code = "CAR";

    [WireKey("PY")] public int Payload;
}

/// <summary>The extra chest rewards of a watched advertisement.</summary>
public class ChestAdRewardAck
{
    /// <summary>0 granted; any other value not.</summary>
    [WireKey("EC")] public int errorCode;

    /// <summary>Further cards for the chest being opened.</summary>
    [WireKey("R")] public List<ChestRewardData>? rewardData;
}

[WireRoute(Routes.User, Code)]
public class ChestAdRewardAckMessage : AppMessage
{
    public const string Code = "CARA";

    [WireKey("PY")] public ChestAdRewardAck? Payload;
}
