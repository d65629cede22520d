namespace Ludo.Client.Wire.User;

/// <summary>
/// The dice collection: the basic dice collected face by face, the craft dice made from them and the
/// faces each takes, and the premium dice.
/// </summary>
public class DiceCollectionConfig
{
    [WireKey("version")] public int version;

    /// <summary>The basic dice by dice id.</summary>
    [WireKey("basic")] public Dictionary<string, NewDice>? basicDices;

    /// <summary>The craft dice by dice id.</summary>
    [WireKey("craft")] public Dictionary<string, NewDice>? craftDices;

    /// <summary>Basic dice id to the craft dice made from it.</summary>
    [WireKey("crafting")] public Dictionary<string, List<CraftOptions>>? craft;

    /// <summary>Ids of the dice whose pictures are drawn larger.</summary>
    [WireKey("premium")] public List<string>? premiumDices;
}

/// <summary>One dice of the collection.</summary>
public class NewDice
{
    [WireKey("nm")] public string? diceName;

    /// <summary>Gems shown as the reward for collecting all six faces (basic) or for crafting (craft).</summary>
    [WireKey("gm")] public int gems;

    /// <summary>Craft dice: the basic dice it is made from.</summary>
    [WireKey("bd")] public string? baseDice;

    /// <summary>Basic dice: the XP at which it unlocks.</summary>
    [WireKey("xp")] public int xp;
}

/// <summary>A craft dice that a basic dice makes, and the faces of each kind that crafting takes.</summary>
public struct CraftOptions
{
    [WireKey("d")] public string? craftDiceId;
    [WireKey("c")] public int count;
}

[WireRoute(Routes.User, DiceCollectionConfigMessage.Code)]
public class DiceCollectionConfigMessage : AppMessage
{
    public const string Code = "DCC";

    [WireKey("PY")] public DiceCollectionConfig? Payload;
}
