using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;

namespace Ludo.Client.Events;

/// <summary>What one quest row shows.</summary>
public class QuestScrollData : BaseScrollData
{
    public string? id;

    /// <summary>The row has shown this very record.</summary>
    public bool used;
    public string? name;
    public string? description;
    public int req;
    public int progress;
    public int chestReward;
    public bool collected;
}

/// <summary>
/// The player's three quests: the level quest, built here from the XP since the last level reward,
/// and the two regular quests the user service assigns, whose definitions come from the built-in
/// list "Config/quests". The login reply hands the regular quests over, the match flow their
/// progress, the quest reward reply their collected state. Main thread only.
/// </summary>
public sealed class QuestManager : Singleton<QuestManager>
{
    /// <summary>The built-in quest definitions.</summary>
    public const string ResourceName = "Config/quests";

    /// <summary>The level quest's id, on its rows and in its rewards.</summary>
    public const string LevelQuestId = "lvl";

    /// <summary>The level quest's index; 1 is the first regular quest, any other index the second.</summary>
    public const int LevelQuestIndex = -1;

    public QuestData? questData;
    public Dictionary<string, Quest> allQuests = new(StringComparer.Ordinal);
    public Dictionary<int, QuestScrollData> lastQuestScrollData = new();

    /// <summary>Takes a quest reward's items; nothing registers one.</summary>
    public Action<List<ChestRewardData>>? QuestReward;

    /// <summary>The user the level quest is built from; the signed-in one when unset.</summary>
    public Func<UserData?>? user;

    protected override void Awake()
    {
        base.Awake();
        LoadQuests(Assets.LoadText(ResourceName));
    }

    /// <summary>Indexes the definitions of a quest list by id (a later one with the same id wins); a list that does not read leaves none.</summary>
    public void LoadQuests(string? text)
    {
        allQuests = new Dictionary<string, Quest>(StringComparer.Ordinal);
        if (!BuiltinResource.TryDecode<QuestConfig>(ResourceName, text, out var config)) return;
        foreach (var quest in config.quests ?? [])
            if (quest.id is { } id) allQuests[id] = quest;
    }

    UserData? User => user is { } given ? given() : this.Service<UserManager>()?.GetUser();

    ConfigManager? Config => this.Configuration();

    public void SetQuestData(QuestData? data) => questData = data;

    /// <summary>The progress of regular quest 1 (index 1) or 2 (any other index).</summary>
    public void UpdateQuestData(int index, int newProgress)
    {
        if (Item(index) is { } item) item.progress = newProgress;
    }

    public void UpdateQuestCollected(int index, bool collected)
    {
        if (Item(index) is { } item) item.collected = collected;
    }

    QuestItem? Item(int index) => index == 1 ? questData?.quest1 : questData?.quest2;

    public Quest? GetQuestConfig(string? id) => id is not null && allQuests.TryGetValue(id, out var quest) ? quest : null;

    /// <summary>Index −1: the level quest; any other: a regular quest. A new record on every call.</summary>
    public QuestScrollData? GetQuestData(int index) => index == LevelQuestIndex ? GetLevelQuestData() : GetRegularQuestData(index);

    /// <summary>
    /// The level quest: the XP from the last level reward's mark to the end of the level that mark
    /// lies in, titled after the next level. None without a user.
    /// </summary>
    public QuestScrollData? GetLevelQuestData()
    {
        if (User is not { } player || Config is not { } config) return null;
        int level = config.GetLevelForXp(player.xpReward);
        int target = config.GetMaxXpForLevel(level);
        string title = config.GetSignForLevel(level + 1) ?? "";
        int req = target - player.xpReward;
        var locale = this.Service<LocaleManager>();
        string description = locale?.GetLocaleString("XP_QUEST") ?? "XP_QUEST";
        description = Replace(Replace(Replace(description, "XP_COUNT", req.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            "LVL", (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), "RANK", title);
        int chest = (level - 1) % 3;
        return new QuestScrollData
        {
            id = LevelQuestId,
            name = "BECOME " + title,
            description = description,
            req = req,
            progress = player.xp < target ? player.xp - player.xpReward : req,
            chestReward = chest < 1 ? 3 : chest,
        };
    }

    static string Replace(string text, string search, string value) => text.Replace(search, value, StringComparison.Ordinal);

    /// <summary>A regular quest with its definition; a collected one shows only that. None before the login's quests.</summary>
    public QuestScrollData? GetRegularQuestData(int index)
    {
        if (Item(index) is not { } item) return null;
        if (item.collected) return new QuestScrollData { collected = true };
        // A quest the built-in list does not define has nothing to show.
        if (GetQuestConfig(item.id) is not { } quest) return null;
        bool arabic = this.Service<LocaleManager>()?.GetCurrLang() == Lang.Arabic;
        return new QuestScrollData
        {
            id = item.id,
            name = quest.name,
            description = arabic ? quest.arDescription : quest.enDescription,
            req = quest.reqCpunt,
            progress = item.progress,
            chestReward = quest.chestRewardId,
        };
    }

    public QuestScrollData? GetLastQuestData(int index) => lastQuestScrollData.GetValueOrDefault(index);

    public void SetLastQuestData(int index, QuestScrollData data) => lastQuestScrollData[index] = data;

    /// <summary>How many of the three quests are finished and not collected, 0 to 3 (the lobby's badge).</summary>
    public int GetCollectableCount()
    {
        int count = 0;
        foreach (int index in (ReadOnlySpan<int>)[LevelQuestIndex, 0, 1])
            if (GetQuestData(index) is { collected: false } quest && quest.progress >= quest.req) count++;
        return count;
    }

    /// <summary>
    /// A quest reward the user state has applied: the regular quest it names is marked collected
    /// (the first tested first), its items go to the reward callback, and "quest-reward" is raised.
    /// </summary>
    public void OnQuestReward(QuestReward? reward)
    {
        if (reward is null) return;
        var events = this.Service<EventManager>();
        if (questData?.quest1 is { } first && first.id == reward.questId) first.collected = true;
        else if (questData?.quest2 is { } second && second.id == reward.questId) second.collected = true;
        else if (reward.questId != LevelQuestId)
        {
            events?.TriggerEvent(EventNames.QuestReward);
            return;
        }
        if (reward.chestRewards is { } items) QuestReward?.Invoke(items);
        events?.TriggerEvent(EventNames.QuestReward);
    }

    public float GetTimeLeft() => questData?.timeLeft ?? 0;

    /// <summary>At a sign-out: the quests and the reward callback go; the definitions and the rows last shown stay.</summary>
    public void Reload()
    {
        questData = null;
        QuestReward = null;
    }

    /// <summary>The regular quests' refresh countdown; nothing is asked for when it ends.</summary>
    protected override void LateUpdate()
    {
        if (questData is not { timeLeft: > 0 } data) return;
        data.timeLeft = Math.Max(0, data.timeLeft - Time.deltaTime);
    }
}
