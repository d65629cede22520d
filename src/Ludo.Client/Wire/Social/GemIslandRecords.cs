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
