namespace Ludo.Client.Wire.User;

/// <summary>Asks for the donations that waited on the server ("us"/"PR"); its payload is always null.</summary>
public class PendingRewardMessage : AppMessage
{
    public const string Code = "PR";

    [WireKey("PY")] public string? Payload;
}

/// <summary>Clears the donations on the server once a donation notice has been applied ("us"/"CPR"); its payload is always null.</summary>
public class ClearPendingRewardMessage : AppMessage
{
    public const string Code = "CPR";

    [WireKey("PY")] public string? Payload;
}

/// <summary>The donations that waited on the server, and the player's balances with them included.</summary>
public class PendingRewardAck
{
    [WireKey("DR")] public DonationsReceived[]? donationReceived;

    /// <summary>The gold balance with the donations; replaces the balance.</summary>
    [WireKey("CO")] public long coins;

    /// <summary>The gem balance with the donations; replaces the balance.</summary>
    [WireKey("GM")] public long gems;

    /// <summary>The packed dice cards with the donations; replaces the whole map (null keeps it).</summary>
    [WireKey("DD")] public Dictionary<string, long>? myDices;
}

[WireRoute(Routes.User, Code)]
public class PendingRewardAckMessage : AppMessage
{
    public const string Code = "PRA";

    [WireKey("PY")] public PendingRewardAck? Payload;
}

/// <summary>
/// A magic chest opened on the daily magic chest screen: the coins it gave, the chests still held
/// besides the daily one, and the time to the next daily bonus. The request is the bare envelope of
/// the same code.
/// </summary>
public class DailyBonus
{
    [WireKey("CO")] public int coins;
    [WireKey("MC")] public int magicChest;

    /// <summary>Seconds until the daily bonus is available again.</summary>
    [WireKey("DB")] public int dbTimeLeft;
}

[WireRoute(Routes.User, Code)]
public class DailyBonusMessage : AppMessage
{
    public const string Code = "DB";

    [WireKey("PY")] public DailyBonus? Payload;
}
