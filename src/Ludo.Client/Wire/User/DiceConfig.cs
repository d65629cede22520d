namespace Ludo.Client.Wire.User;

/// <summary>The table of the older, level-based dice, in display order.</summary>
public class DiceConfig
{
    /// <summary>Version of the table; not read.</summary>
    [WireKey("version")] public int version;
    [WireKey("dices")] public List<DiceInfo>? dices;
}

/// <summary>One older dice: its texts and the price factors of an undo by dice level.</summary>
public struct DiceInfo
{
    [WireKey("id")] public string? id;
    [WireKey("n")] public string? name;
    [WireKey("d")] public string? description;
    [WireKey("ard")] public string? arDescription;
    [WireKey("l")] public string? location;
    [WireKey("arl")] public string? arLocation;
    [WireKey("rt")] public int roomType;
    [WireKey("gm")] public int gameMode;
    [WireKey("tu")] public int teamUp;

    /// <summary>
    /// Entries 1 to 5: the price factor of an undo at dice levels 1 to 5 (1 is the full price). A sixth
    /// entry equal to 0 marks the dice as granting an extra undo at its top level.
    /// </summary>
    [WireKey("uc")] public List<float>? undoCosts;
}
