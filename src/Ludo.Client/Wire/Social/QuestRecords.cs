namespace Ludo.Client.Wire.Social;

/// <summary>The player's two regular quests and the time to their refresh.</summary>
public class QuestData
{
    /// <summary>Seconds until the regular quests are refreshed.</summary>
    [WireKey("TL")] public float timeLeft;
    [WireKey("1")] public QuestItem? quest1;
    [WireKey("2")] public QuestItem? quest2;
}

/// <summary>The state of one regular quest.</summary>
public class QuestItem
{
    /// <summary>The id of the quest's definition.</summary>
    [WireKey("i")] public string? id;
    [WireKey("p")] public int progress;
    [WireKey("c")] public bool collected;
}
