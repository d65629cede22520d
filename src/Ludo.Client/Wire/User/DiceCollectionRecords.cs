namespace Ludo.Client.Wire.User;

// The dice of the collection on the user route: the active dice ("UD"), the completion reward
// ("CDR") and crafting ("CRD"); and the older level-based dice: the upgrade ("DU") and the dice
// chosen per game mode and room type ("DS"). Face-count words are exact 64-bit integers.

/// <summary>What the dice replies carry in place of a face-count word they leave out.</summary>
public static class FaceWord
{
    /// <summary>No word: a real one is never negative.</summary>
    public const long Absent = -1;
}

/// <summary>The dice a "UD" request makes active ("" for the basic dice), or whose reward a "CDR" request collects.</summary>
public class UseDice
{
    [WireKey("DI")] public string? diceId;
}

/// <summary>"UD" or "CDR", client to server: the code tells the two apart.</summary>
public class UseDiceMessage : AppMessage
{
    public const string UseCode = "UD";
    public const string CollectCode = "CDR";

    [WireKey("PY")] public UseDice? Payload;
}

/// <summary>The answer to "UD".</summary>
public class ActiveDice
{
    /// <summary>The whole face-count map; read only on a refusal, and only when present.</summary>
    [WireKey("DD")] public Dictionary<string, long>? diceData;

    /// <summary>0: the dice in <see cref="diceId"/> is active; any other value: refused.</summary>
    [WireKey("EC")] public int errorCode;

    /// <summary>The active dice after the request ("" = the basic dice).</summary>
    [WireKey("AD")] public string? diceId;
}

[WireRoute(Routes.User, Code)]
public class ActiveDiceMessage : AppMessage
{
    public const string Code = UseDiceMessage.UseCode;

    [WireKey("PY")] public ActiveDice? Payload;
}

/// <summary>The answer to "CDR".</summary>
public class CollectDiceReward
{
    /// <summary>The whole face-count map; read only when the collection is not granted, and only when present.</summary>
    [WireKey("DD")] public Dictionary<string, long>? diceData;
    [WireKey("EC")] public int errorCode;
    [WireKey("DI")] public string? diceId;
    [WireKey("GR")] public int gemsReward;

    /// <summary>The collected dice's new word, its reward-collected flag set; <see cref="FaceWord.Absent"/> when the reply has none.</summary>
    [WireKey("DV")] public long diceValue = FaceWord.Absent;
}

[WireRoute(Routes.User, Code)]
public class CollectDiceRewardMessage : AppMessage
{
    public const string Code = UseDiceMessage.CollectCode;

    [WireKey("PY")] public CollectDiceReward? Payload;
}

/// <summary>"CRD", client to server: craft a craft dice out of the spare faces of a basic dice.</summary>
public class CraftDice
{
    [WireKey("BD")] public string? baseDice;
    [WireKey("CD")] public string? craftedDice;
}

public class CraftDiceMessage : AppMessage
{
    public const string Code = "CRD";

    [WireKey("PY")] public CraftDice? Payload;
}

/// <summary>The answer to "CRD".</summary>
public class CraftDiceReward
{
    [WireKey("EC")] public int errorCode;

    /// <summary>The whole list of crafted dice; read only on a refusal, and only when present.</summary>
    [WireKey("UCD")] public List<string>? userCraftDices;

    /// <summary>Gems granted with the craft.</summary>
    [WireKey("GE")] public int gems;

    /// <summary>The whole face-count map; read only on a refusal, and only when present.</summary>
    [WireKey("DD")] public Dictionary<string, long>? diceData;
    [WireKey("BD")] public string? baseDice;

    /// <summary>The base dice's word after the faces spent; <see cref="FaceWord.Absent"/> when the reply has none.</summary>
    [WireKey("BDV")] public long baseDiceValue = FaceWord.Absent;
    [WireKey("CD")] public string? craftDiceId;

    /// <summary>Handed to the crafting animation as its base count.</summary>
    [WireKey("CO")] public int count;
}

[WireRoute(Routes.User, Code)]
public class CraftDiceRewardMessage : AppMessage
{
    public const string Code = CraftDiceMessage.Code;

    [WireKey("PY")] public CraftDiceReward? Payload;
}

/// <summary>"DU", client to server: raise an older dice by one level for gold.</summary>
public class DiceUpgrade
{
    [WireKey("DI")] public string? diceId;
}

public class DiceUpgradeMessage : AppMessage
{
    public const string Code = "DU";

    [WireKey("PY")] public DiceUpgrade? Payload;
}

/// <summary>The answer to "DU": the dice's copies and level after the upgrade.</summary>
public class DiceUpgradeAck
{
    [WireKey("DI")] public string? diceId;
    [WireKey("c")] public int count;
    [WireKey("l")] public int level;
}

[WireRoute(Routes.User, Code)]
public class DiceUpgradeAckMessage : AppMessage
{
    public const string Code = DiceUpgradeMessage.Code;

    [WireKey("PY")] public DiceUpgradeAck? Payload;
}

/// <summary>
/// "DS" both ways: the older dice per game mode and room type, keyed by both as decimal integers
/// joined by a colon ("1:2"), a dice id or "0" for an empty slot. The request holds the changed slots
/// only; the answer the whole assignment.
/// </summary>
public class DiceSetting
{
    [WireKey("DS")] public Dictionary<string, string>? diceSettings;
}

[WireRoute(Routes.User, Code)]
public class DiceSettingMessage : AppMessage
{
    public const string Code = "DS";

    [WireKey("PY")] public DiceSetting? Payload;
}
