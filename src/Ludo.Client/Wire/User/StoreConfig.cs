namespace Ludo.Client.Wire.User;

/// <summary>The kind of store an offer row belongs to.</summary>
public enum StoreType
{
    None = 0,
    Gem = 1,
    Gold = 2,
    Boost = 3,
    Chest = 4,
    Card = 5,

    /// <summary>The token boost offers; they come from the token boost configuration, not from a store table.</summary>
    ChestBooster = 6,
}

/// <summary>The offers of one store ("Config/gold_store", ...), in display order.</summary>
public struct StoreConfig
{
    /// <summary>Version of the table; not read.</summary>
    [WireKey("version")] public int version;
    [WireKey("options")] public List<StoreOption>? options;
}

/// <summary>One offer of a store.</summary>
public struct StoreOption
{
    /// <summary>Currency label of the fallback price text (<see cref="cost"/> + " " + currency).</summary>
    [WireKey("curr")] public string? currency;

    /// <summary>Amount of the fallback price text.</summary>
    [WireKey("cost")] public string? cost;

    /// <summary>Amount text of the offer; a row shows it followed by " Pack".</summary>
    [WireKey("value")] public string? giveaway;

    /// <summary>Position in the store from 1; picks the offer's icon.</summary>
    [WireKey("seq")] public int seq;

    /// <summary>
    /// Product id of the purchase service, in lower case; its last part is a whole number and three
    /// letters ("gold_pack_499usd"), the revenue of a purchase.
    /// </summary>
    [WireKey("id")] public string? pkgId;

    /// <summary>What a purchase grants where the client shows it: seconds of XP booster in "boost_store".</summary>
    [WireKey("grant")] public long grant;
}
