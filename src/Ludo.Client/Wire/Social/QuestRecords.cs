using Ludo.Client.Wire.User;

namespace Ludo.Client.Wire.Social;

/// <summary>The built-in list of quest definitions ("Config/quests").</summary>
public class QuestConfig
{
    [WireKey("version")] public int version;
    [WireKey("quests")] public List<Quest>? quests;
}

/// <summary>One quest definition; a plain value, never null.</summary>
public struct Quest
{
    /// <summary>Matched with a regular quest's id.</summary>
    [WireKey("id")] public string? id;

    /// <summary>Title shown on the quest row.</summary>
    [WireKey("n")] public string? name;

    /// <summary>Progress needed to finish the quest.</summary>
    [WireKey("req")] public int reqCpunt;

    /// <summary>The chest shown as the quest's reward.</summary>
    [WireKey("cr")] public int chestRewardId;

    /// <summary>Description in every language but Arabic.</summary>
    [WireKey("ed")] public string? enDescription;

    /// <summary>Description in Arabic.</summary>
    [WireKey("ard")] public string? arDescription;
}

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

/// <summary>The reward the service grants for a finished quest.</summary>
public class QuestReward
{
    /// <summary>"lvl" for the level quest, else a regular quest's id.</summary>
    [WireKey("QI")] public string? questId;

    /// <summary>Level quest only: the player's new level-quest base.</summary>
    [WireKey("XPR")] public int xpReward;

    /// <summary>Level quest only: the player's XP.</summary>
    [WireKey("XP")] public int xp;

    /// <summary>The items granted.</summary>
    [WireKey("CR")] public List<ChestRewardData>? chestRewards;
}

/// <summary>"us"/"QR": sent by the service on its own when a quest is finished.</summary>
[WireRoute(Routes.User, QuestRewardMessage.Code)]
public class QuestRewardMessage : AppMessage
{
    public const string Code = "QR";

    [WireKey("PY")] public QuestReward? Payload;
}

/// <summary>A reward request by quest id; the client never sends it.</summary>
public class GetQuestReward
{
    [WireKey("QI")] public string? questId;
}

public class GetQuestRewardMessage : AppMessage
{
    [WireKey("PY")] public GetQuestReward? Payload;
}
