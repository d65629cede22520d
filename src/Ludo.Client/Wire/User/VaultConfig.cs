namespace Ludo.Client.Wire.User;

/// <summary>The vault levels: what each holds, how fast it fills and what its purchase is worth.</summary>
public class VaultConfig
{
    [WireKey("VS")] public int version;

    /// <summary>Percent of a level's capacity that one qualifying win adds.</summary>
    [WireKey("RP")] public int rewardPercent;

    /// <summary>The levels by vault level written in decimal ("1", "2", ...).</summary>
    [WireKey("LV")] public Dictionary<string, Vault>? levels;
}

/// <summary>One vault level.</summary>
public class Vault
{
    /// <summary>Carried, not read: the price comes from the store table "vault_store".</summary>
    [WireKey("CUR")] public string? currency;

    /// <summary>Carried, not read.</summary>
    [WireKey("CO")] public string? cost;

    /// <summary>The most coins the vault of this level holds.</summary>
    [WireKey("CAP")] public int capacity;

    /// <summary>The coin worth of the purchase: coins above it show as a bonus percentage.</summary>
    [WireKey("GA")] public int gain;

    /// <summary>The extra prizes; the first item's value shows as the vault's gems.</summary>
    [WireKey("BI")] public BonusItem[]? bonusItems;
}

/// <summary>An extra prize of a vault level.</summary>
public class BonusItem
{
    [WireKey("VL")] public int value;

    /// <summary>Carried, not read.</summary>
    [WireKey("TY")] public int type;
}

[WireRoute(Routes.User, VaultConfigMessage.Code)]
public class VaultConfigMessage : AppMessage
{
    public const string Code = "VC";

    [WireKey("PY")] public VaultConfig? Payload;
}
