namespace Ludo.Client.Wire.User;

/// <summary>Claims the reward of a watched rewarded video ("us"/"GAR").</summary>
public class GetAdReward
{
    /// <summary>The videos watched in the cycle before this one: the 0-based index of the claimed video.</summary>
    [WireKey("AN")] public int adNumber;
}

public class GetAdRewardMessage : AppMessage
{
    public const string Code = "GAR";

    [WireKey("PY")] public GetAdReward? Payload;
}

/// <summary>The answer to a video claim: the cycle's state and what the video gave.</summary>
public class AdRewardAck
{
    /// <summary>Videos watched in the cycle after this claim.</summary>
    [WireKey("AN")] public int adNumber;
    [WireKey("AR")] public AdReward? adReward;

    /// <summary>The chest's rewards when the reward is a chest (type 4).</summary>
    [WireKey("CR")] public List<ChestRewardData>? chestRewardData;

    /// <summary>Seconds until the cycle starts again.</summary>
    [WireKey("TL")] public int timeLeft;

    /// <summary>0 the claim was granted.</summary>
    [WireKey("ER")] public int errorCode;
}

[WireRoute(Routes.User, Code)]
public class AdRewardAckMessage : AppMessage
{
    public const string Code = "ARA";

    [WireKey("PY")] public AdRewardAck? Payload;
}

/// <summary>Spends the first spin the player holds on the spin wheel ("us"/"US").</summary>
public class UseSpin
{
    /// <summary>The player's own social-network id.</summary>
    [WireKey("fbid")] public string? fbid;

    /// <summary>The first spin held, exactly as received ("giver's social id:...").</summary>
    [WireKey("IF")] public string? info;
}

public class UseSpinMessage : AppMessage
{
    public const string Code = "US";

    [WireKey("PY")] public UseSpin? Payload;
}

/// <summary>The answer to a spin: the winning segment and the player's balances after it.</summary>
public class UseSpinAck
{
    /// <summary>0 the spin was played.</summary>
    [WireKey("EC")] public int errorCode;

    /// <summary>Passed on to the screen, not shown.</summary>
    [WireKey("EM")] public string? errorMessage;

    /// <summary>The spins the player holds; taken only when the spin was not played.</summary>
    [WireKey("SP")] public string[]? spins;

    /// <summary>The winning segment of the wheel, from 0.</summary>
    [WireKey("IN")] public int index;

    /// <summary>The gold total after the spin, 0 when the reply has none.</summary>
    [WireKey("CO")] public long coins;

    /// <summary>The gem total after the spin, 0 when the reply has none.</summary>
    [WireKey("GM")] public long gems;
}

[WireRoute(Routes.User, Code)]
public class UseSpinAckMessage : AppMessage
{
    public const string Code = "USA";

    [WireKey("PY")] public UseSpinAck? Payload;
}

/// <summary>Gives a spin to friends ("us"/"SS"; on "st" the same code sets the status); no answer.</summary>
public class SendSpin
{
    /// <summary>The giver's own social-network id.</summary>
    [WireKey("fbid")] public string? fbid;

    /// <summary>The social ids of the friends who received it.</summary>
    [WireKey("FR")] public string[]? friends;
}

public class SendSpinMessage : AppMessage
{
    public const string Code = "SS";

    [WireKey("PY")] public SendSpin? Payload;
}
