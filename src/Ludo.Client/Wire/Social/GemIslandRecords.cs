namespace Ludo.Client.Wire.Social;

/// <summary>The player's gem islands and their shared gem bucket.</summary>
public class GemIslandData
{
    /// <summary>The islands owned, by island name; null until an island map arrives.</summary>
    [WireKey("AID")] public Dictionary<string, IslandData>? AllIslandData;

    /// <summary>Gems mined and waiting in the bucket.</summary>
    [WireKey("FC")] public float fillCount;

    /// <summary>Gems added per minute.</summary>
    [WireKey("FR")] public float fillRate;

    /// <summary>The bucket's capacity.</summary>
    [WireKey("MGMC")] public int maxGemMiningCap;
}

/// <summary>One owned island; the client reads only that it is there.</summary>
public class IslandData
{
    [WireKey("miners")] public Dictionary<int, int>? miners;
    [WireKey("shovels")] public Dictionary<int, int>? shovels;
    [WireKey("pickaxes")] public Dictionary<int, int>? pickaxes;
}

/// <summary>The answer to a fetch ("GIDA") or a purchase ("BGIA") of islands.</summary>
public class GemIslandDataAck
{
    /// <summary>On a purchase, 1: refused, and the whole answer is dropped.</summary>
    [WireKey("ER")] public int errorCode;

    /// <summary>The whole island state after the request.</summary>
    [WireKey("GID")] public GemIslandData? gemIslandData;

    /// <summary>The coin balance after a purchase.</summary>
    [WireKey("COINS")] public int coins;
    [WireKey("SHO")] public int shovels;
    [WireKey("MIN")] public int miners;
    [WireKey("PIX")] public int pickaxes;
}

[WireRoute(Routes.User, FetchCode)]
[WireRoute(Routes.User, BuyCode)]
public class GemIslandDataAckMessage : AppMessage
{
    /// <summary>The answer to a fetch.</summary>
    public const string FetchCode = "GIDA";

    /// <summary>The answer to a purchase.</summary>
    public const string BuyCode = "BGIA";

    [WireKey("PY")] public GemIslandDataAck? Payload;
}

/// <summary>"us"/"GID": the island state, asked for with the bare envelope.</summary>
public class GetGemIslandData : AppMessage
{
    public const string Code = "GID";
}

/// <summary>Buys the island of that name.</summary>
public class BuyGemIsland
{
    [WireKey("IN")] public string? islandName;
}

/// <summary>"us"/"BGI".</summary>
public class BuyGemIslandMessage : AppMessage
{
    public const string Code = "BGI";

    [WireKey("PY")] public BuyGemIsland? Payload;
}

/// <summary>"us"/"CIG": claims the bucket's gems, with the bare envelope.</summary>
public class ClaimIslandGems : AppMessage
{
    public const string Code = "CIG";
}

/// <summary>The answer to a claim.</summary>
public class ClaimIslandGemsAck
{
    /// <summary>1: refused, and the whole answer is dropped.</summary>
    [WireKey("ER")] public int errorCode;

    /// <summary>The gem balance after the claim.</summary>
    [WireKey("GEMS")] public int gems;

    /// <summary>The bucket's content after the claim.</summary>
    [WireKey("GIFC")] public float gemIslandFillCount;
}

[WireRoute(Routes.User, ClaimIslandGemsAckMessage.Code)]
public class ClaimIslandGemsAckMessage : AppMessage
{
    public const string Code = "CIGA";

    [WireKey("PY")] public ClaimIslandGemsAck? Payload;
}
