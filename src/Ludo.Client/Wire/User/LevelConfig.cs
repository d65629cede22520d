namespace Ludo.Client.Wire.User;

/// <summary>The level table ("Config/levelling"): levels 1, 2, 3, ... in order.</summary>
public class LevelConfig
{
    /// <summary>Version of the table; not read.</summary>
    [WireKey("version")] public int version;
    [WireKey("levels")] public List<Level>? levels;
}

/// <summary>One level of the table.</summary>
public struct Level
{
    /// <summary>XP from the start of this level to the start of the next.</summary>
    [WireKey("max")] public int max;

    /// <summary>Title of the level, shown as it stands beside the level number.</summary>
    [WireKey("sign")] public string? sign;
}
