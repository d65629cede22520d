using Ludo.Client.Wire.Social;

namespace Ludo.Client.Wire.User;

/// <summary>The kill and goal booster packs the store sells for gems, the first of them a weekly pack.</summary>
public class TokenBoostConfig
{
    [WireKey("VS")] public int version;

    /// <summary>Carried, not read: the multiplier in force is the login's.</summary>
    [WireKey("KBM")] public int killBoosterMul;

    /// <summary>Carried, not read: the multiplier in force is the login's.</summary>
    [WireKey("GBM")] public int goalBoosterMul;

    /// <summary>
    /// The packs in store order: 0 the weekly pack (shown while the weekly flag is set), 1 the pack in
    /// its place otherwise, then the other packs.
    /// </summary>
    [WireKey("EL")] public TokenBoostOption[]? elements;
}

/// <summary>One booster pack.</summary>
public class TokenBoostOption
{
    /// <summary>The package of the in-game purchase request and of its reply.</summary>
    [WireKey("ID")] public string? packageID;
    [WireKey("KBC")] public int killBoosterCount;
    [WireKey("GBC")] public int goalBoosterCount;

    /// <summary>Price in gems; below 1 the pack is free.</summary>
    [WireKey("GE")] public int gemCost;
}

/// <summary>The booster packs' message; its name is not the record's.</summary>
[WireRoute(Routes.User, ChestBoosterConfigMessage.Code)]
public class ChestBoosterConfigMessage : AppMessage
{
    public const string Code = "CBSC";

    [WireKey("PY")] public TokenBoostConfig? Payload;
}

/// <summary>The badges a club can wear.</summary>
public class ClubBadgeConfig
{
    [WireKey("version")] public int version;

    /// <summary>Carried, not read.</summary>
    [WireKey("order")] public List<string>? showOrder;
    [WireKey("flagBadges")] public List<Badge>? flagBadges;
    [WireKey("iconBadges")] public List<Badge>? iconBadges;
}

[WireRoute(Routes.User, ClubBadgeConfigMessage.Code)]
public class ClubBadgeConfigMessage : AppMessage
{
    public const string Code = "CBC";

    [WireKey("PY")] public ClubBadgeConfig? Payload;
}
