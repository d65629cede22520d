namespace Ludo.Client.Wire.Social;

/// <summary>Magic rolls sent to friends of the social network, one each.</summary>
public class SendMagicRoll
{
    /// <summary>The sender's social-network id.</summary>
    [WireKey("fbid")] public string? fbid;

    /// <summary>The social-network ids of the friends who each receive one.</summary>
    [WireKey("FR")] public List<string>? friends;
}

/// <summary>"us"/"SMR": magic rolls sent to friends; nothing answers it.</summary>
public class SendMagicRollMessage : AppMessage
{
    public const string Code = "SMR";

    [WireKey("PY")] public SendMagicRoll? Payload;
}

/// <summary>A magic roll arriving from a friend.</summary>
public class ReceiveMagicRoll
{
    /// <summary>The new stored entry: the sender's social-network id, a ":" and the service's own text.</summary>
    [WireKey("S")] public string? sender;
}

/// <summary>Pushed by the router on its own route "smr", whatever the payload code.</summary>
[WireRoute(Routes.MagicRoll)]
public class ReceiveMagicRollMessage : AppMessage
{
    [WireKey("PY")] public ReceiveMagicRoll? Payload;
}

/// <summary>One stored magic roll spent.</summary>
public class UseMagicRoll
{
    [WireKey("fbid")] public string? fbid;

    /// <summary>The entry spent, always the first stored one, sent back whole.</summary>
    [WireKey("IF")] public string? info;
}

/// <summary>"us"/"UMR": spends the first stored magic roll.</summary>
public class UseMagicRollMessage : AppMessage
{
    public const string Code = "UMR";

    [WireKey("PY")] public UseMagicRoll? Payload;
}

/// <summary>The service's result of a spent magic roll.</summary>
public class UseMagicRollAck
{
    /// <summary>0: the roll was made; any other value: it failed.</summary>
    [WireKey("EC")] public int errorCode;

    /// <summary>Text of a failure; not shown.</summary>
    [WireKey("EM")] public string? errorMessage;

    /// <summary>The stored entries as the service holds them (a failure's answer).</summary>
    [WireKey("MR")] public List<string>? magicRolls;

    /// <summary>The values of the current set's three dice, 0 for a die not yet rolled.</summary>
    [WireKey("RV")] public List<int>? rolledVal;

    /// <summary>The reward the set won: 0 none, else a key of the magic roll configuration's rewards.</summary>
    [WireKey("RT")] public int rewType;

    /// <summary>The player's gem total after the roll.</summary>
    [WireKey("GM")] public int gems;
}

[WireRoute(Routes.User, UseMagicRollAckMessage.Code)]
public class UseMagicRollAckMessage : AppMessage
{
    public const string Code = "UMRA";

    [WireKey("PY")] public UseMagicRollAck? Payload;
}
