namespace Ludo.Client.Wire.User;

// Dice faces, coins and gems passing between players: a face given to a friend ("SD", answered by
// "SDA"), a club donation pushed one at a time ("CDMA"), and a face received from a friend.

/// <summary>
/// "SD": one spare face of a collection dice for a friend. It carries the envelope's members too,
/// written after its own and left at null, null and 0.
/// </summary>
public class SendDice : AppMessage
{
    [WireKey("DI")] public string? diceId;

    /// <summary>The face given, as the dice window's face buttons number it.</summary>
    [WireKey("FI")] public int faceId;

    /// <summary>The friend's social-network user id.</summary>
    [WireKey("snuid")] public string? snuId;
}

public class SendDiceMessage : AppMessage
{
    public const string Code = "SD";

    [WireKey("PY")] public SendDice? Payload;
}

/// <summary>The answer to "SD"; its envelope members are not read.</summary>
public class SendDiceAck : AppMessage
{
    /// <summary>0: given; 3: the client is too old; 4: the friend's dice is locked; anything else: refused.</summary>
    [WireKey("EC")] public int errorCode;
    [WireKey("DI")] public string? diceID;

    /// <summary>The giver's new face-count word of the dice; <see cref="FaceWord.Absent"/> when the reply has none.</summary>
    [WireKey("DV")] public long diceValue = FaceWord.Absent;
}

[WireRoute(Routes.User, Code)]
public class SendDiceAckMessage : AppMessage
{
    public const string Code = "SDA";

    /// <summary>Given.</summary>
    public const int Sent = 0;

    /// <summary>Refused: the client is too old.</summary>
    public const int OlderClient = 3;

    /// <summary>Refused: the friend cannot take the dice.</summary>
    public const int LockedFriend = 4;

    [WireKey("PY")] public SendDiceAck? Payload;
}

/// <summary>
/// "CDMA", pushed: one club donation. The name ends in Ack, yet it is a message: its payload is a
/// single gift, positive on the receiver's side and zero or negative on the giver's.
/// </summary>
[WireRoute(Routes.User, Code)]
public class DonationsReceivedAck : AppMessage
{
    public const string Code = "CDMA";

    [WireKey("PY")] public DonationsReceived? Payload;
}

/// <summary>The kinds of gift (<see cref="DonationsReceived.type"/>); 3 has no member.</summary>
public enum RewardType
{
    Referee = 1,
    Referrer = 2,
    League = 4,
    SendDice = 5,
    ReqCoins = 6,
    ReqGems = 7,
    ReqDice = 8,
}

/// <summary>A face received from a friend, as the received-dice window lists it; no message carries it.</summary>
public class DiceReceived
{
    [WireKey("SN")] public string? senderFbId;
    [WireKey("DI")] public string? DiceId;
    [WireKey("FI")] public int FaceId;
}
