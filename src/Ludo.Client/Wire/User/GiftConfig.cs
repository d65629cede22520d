namespace Ludo.Client.Wire.User;

/// <summary>The catalogue of gifts players send each other during a match.</summary>
public class GiftConfig
{
    [WireKey("version")] public int version;

    /// <summary>The gifts by gift id, the id an in-match gift message carries.</summary>
    [WireKey("gifts")] public Dictionary<string, Gift>? gifts;
}

/// <summary>One gift of the catalogue.</summary>
public class Gift
{
    /// <summary>The asset bundle that holds the gift's picture and animation.</summary>
    [WireKey("file")] public string? file;

    /// <summary>The gift's animation object in that bundle; the gift modal keeps one card per name.</summary>
    [WireKey("name")] public string? name;

    /// <summary>Price for one recipient.</summary>
    [WireKey("cost")] public int cost;

    /// <summary>Currency of the price: 1 gold, 2 gems.</summary>
    [WireKey("costType")] public int costType;

    /// <summary>The gift's picture in the bundle.</summary>
    [WireKey("sprite")] public string? sprite;

    /// <summary>Place in the gift modal, smallest first.</summary>
    [WireKey("order")] public int order;
}

[WireRoute(Routes.User, GiftConfigMessage.Code)]
public class GiftConfigMessage : AppMessage
{
    public const string Code = "GFC";

    [WireKey("PY")] public GiftConfig? Payload;
}

/// <summary>The prizes of a magic roll and how many magic rolls a player may hold.</summary>
public class MagicRollConfig
{
    [WireKey("VS")] public int version;

    /// <summary>The prize of each outcome by its reward type.</summary>
    [WireKey("RW")] public Dictionary<int, MagicRollReward>? rewards;

    /// <summary>At this player level or below the cap is <see cref="minCap"/>.</summary>
    [WireKey("SL")] public int startLevel;

    /// <summary>At this player level or above the cap is <see cref="maxCap"/>.</summary>
    [WireKey("EL")] public int endLevel;
    [WireKey("MIN")] public int minCap;
    [WireKey("MAX")] public int maxCap;

    /// <summary>The cap by player level, for the levels strictly between the two bounds.</summary>
    [WireKey("CAP")] public Dictionary<int, int>? capacity;
}

/// <summary>The prize of one magic roll outcome.</summary>
public class MagicRollReward
{
    /// <summary>Label of the outcome, shown as it stands.</summary>
    [WireKey("TG")] public string? tag;

    /// <summary>Gems won.</summary>
    [WireKey("VL")] public int reward;
}

[WireRoute(Routes.User, MagicRollConfigMessage.Code)]
public class MagicRollConfigMessage : AppMessage
{
    public const string Code = "MRC";

    [WireKey("PY")] public MagicRollConfig? Payload;
}
