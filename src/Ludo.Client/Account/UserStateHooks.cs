using Ludo.Client.Wire.Social;

namespace Ludo.Client.Account;

/// <summary>
/// What the user state, the login reply and the sign-out hand to the managers of other features
/// (quests, friends, leagues, profiles, chat, clubs). Each call does nothing until the feature that
/// receives it plugs in its own implementation, a service of the running game registered in the
/// composition root.
/// </summary>
public interface IUserStateHooks
{
    /// <summary>The quest manager takes the login's quests.</summary>
    void SetQuestData(QuestData? questData) { }

    /// <summary>The quest manager takes the progress of regular quest 1 or 2 after a match.</summary>
    void UpdateQuestData(int quest, int progress) { }

    /// <summary>The friends manager takes the login's game buddies.</summary>
    void SetGameBuddy(Dictionary<string, string>? gameBuddy) { }

    /// <summary>A guest signed in: the friends manager asks for the online status of friends and club.</summary>
    void FetchStatus() { }

    /// <summary>A social-network player signed in: the friends manager loads the friend list.</summary>
    void LoadFriends() { }

    /// <summary>The league manager refreshes the league for a player of this level.</summary>
    void SetLeagueRefresh(int level) { }

    /// <summary>The XP has crossed into a higher level: the level-up pop-up waits for the home scene.</summary>
    void LevelUp() { }

    /// <summary>A match starts: the pending rewards are asked for on the return home, the club chat leaves its channel.</summary>
    void MatchStarting() { }

    /// <summary>The chat service fetches the messages of the match's chat channel.</summary>
    void FetchGameChat(string channelCode) { }

    // ----- the sign-out, in the order the user manager calls them between its own steps -----

    /// <summary>The friends manager clears its friends and game buddies and deletes the local friend file.</summary>
    void ReloadFriends() { }

    /// <summary>The league manager drops its members and results.</summary>
    void ReloadLeague() { }

    /// <summary>The profile manager clears its caches by user id and by social id.</summary>
    void ReloadProfiles() { }

    /// <summary>The quest manager drops its quests and its reward callback.</summary>
    void ReloadQuests() { }

    /// <summary>The chat manager resets its message count, sequence and request flags.</summary>
    void ReloadChat() { }

    /// <summary>The club manager forgets the club.</summary>
    void ClearClub() { }
}

/// <summary>Hooks where no feature has plugged in yet.</summary>
public sealed class NoUserStateHooks : IUserStateHooks
{
    public static readonly NoUserStateHooks Instance = new();
}

/// <summary>Hands every call to each of its parts in order: the features that plug into the user state side by side.</summary>
public sealed class UserStateHookSet(params IUserStateHooks[] parts) : IUserStateHooks
{
    public void SetQuestData(QuestData? questData) { foreach (var p in parts) p.SetQuestData(questData); }

    public void UpdateQuestData(int quest, int progress) { foreach (var p in parts) p.UpdateQuestData(quest, progress); }

    public void SetGameBuddy(Dictionary<string, string>? gameBuddy) { foreach (var p in parts) p.SetGameBuddy(gameBuddy); }

    public void FetchStatus() { foreach (var p in parts) p.FetchStatus(); }

    public void LoadFriends() { foreach (var p in parts) p.LoadFriends(); }

    public void SetLeagueRefresh(int level) { foreach (var p in parts) p.SetLeagueRefresh(level); }

    public void LevelUp() { foreach (var p in parts) p.LevelUp(); }

    public void MatchStarting() { foreach (var p in parts) p.MatchStarting(); }

    public void FetchGameChat(string channelCode) { foreach (var p in parts) p.FetchGameChat(channelCode); }

    public void ReloadFriends() { foreach (var p in parts) p.ReloadFriends(); }

    public void ReloadLeague() { foreach (var p in parts) p.ReloadLeague(); }

    public void ReloadProfiles() { foreach (var p in parts) p.ReloadProfiles(); }

    public void ReloadQuests() { foreach (var p in parts) p.ReloadQuests(); }

    public void ReloadChat() { foreach (var p in parts) p.ReloadChat(); }

    public void ClearClub() { foreach (var p in parts) p.ClearClub(); }
}
