using Ludo.Client.Account;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Events;

/// <summary>What the user state hands to the quest and league managers of the running game.</summary>
public sealed class CompetitionHooks(ServiceMap services) : IUserStateHooks
{
    public void SetQuestData(QuestData? questData) => services.Get<QuestManager>()?.SetQuestData(questData);

    public void UpdateQuestData(int quest, int progress) => services.Get<QuestManager>()?.UpdateQuestData(quest, progress);

    public void SetLeagueRefresh(int level) => services.Get<LeagueManager>()?.SetRefresh(level);

    public void ReloadLeague() => services.Get<LeagueManager>()?.Reload();

    public void ReloadQuests() => services.Get<QuestManager>()?.Reload();
}

/// <summary>What the lobby reads of the quest and league managers of the running game.</summary>
public sealed class CompetitionState(ServiceMap services) : ICompetitionState
{
    public int CollectableQuestCount => services.Get<QuestManager>()?.GetCollectableCount() ?? 0;

    public bool HasLastLeagueResult => services.Get<LeagueManager>()?.GetLeagueResult() is not null;
}
