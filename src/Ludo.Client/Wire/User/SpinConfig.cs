namespace Ludo.Client.Wire.User;

/// <summary>The prizes of the spin wheel's segments.</summary>
public class SpinConfig
{
    [WireKey("VS")] public int version;

    /// <summary>One prize per segment, segment 0 first.</summary>
    [WireKey("EL")] public SpinElement[]? elements;
}

/// <summary>The prize of one wheel segment.</summary>
public struct SpinElement
{
    /// <summary>2 gems; any other value gold.</summary>
    [WireKey("TY")] public int type;

    /// <summary>Prize amount for a bet of one.</summary>
    [WireKey("VL")] public int value;
}

[WireRoute(Routes.User, SpinConfigMessage.Code)]
public class SpinConfigMessage : AppMessage
{
    public const string Code = "SC";

    [WireKey("PY")] public SpinConfig? Payload;
}

/// <summary>The prizes of the rewarded advertisements of one daily cycle.</summary>
public class AdRewardConfig
{
    [WireKey("VS")] public int version;

    /// <summary>Element i is the prize of ad number i + 1 of the cycle.</summary>
    [WireKey("EL")] public AdReward[]? elements;
}

/// <summary>The prize of one rewarded advertisement.</summary>
public class AdReward
{
    /// <summary>A <see cref="GameCurrencyType"/>: 1 gold, 2 gems, 4 a chest.</summary>
    [WireKey("TY")] public int type;
    [WireKey("VL")] public int value;
}

[WireRoute(Routes.User, AdRewardConfigMessage.Code)]
public class AdRewardConfigMessage : AppMessage
{
    /// <summary>From the server; the same code the other way is an avatar change.</summary>
    public const string Code = "AC";

    [WireKey("PY")] public AdRewardConfig? Payload;
}
