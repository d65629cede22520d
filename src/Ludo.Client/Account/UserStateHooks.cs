using Ludo.Client.Wire.Social;

namespace Ludo.Client.Account;

/// <summary>
/// What the user state and the login reply hand to the managers of other features (quests, friends,
/// leagues, notifications, chat). Each call does nothing until the feature that receives it plugs in
/// its own implementation.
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

    /// <summary>The user manager schedules the local notifications from the current state.</summary>
    void CheckLocalNotifications() { }

    /// <summary>The XP has crossed into a higher level: the level-up pop-up waits for the home scene.</summary>
    void LevelUp() { }

    /// <summary>A match starts: the pending rewards are asked for on the return home, the club chat leaves its channel.</summary>
    void MatchStarting() { }

    /// <summary>The chat service fetches the messages of the match's chat channel.</summary>
    void FetchGameChat(string channelCode) { }
}

/// <summary>Hooks where no feature has plugged in yet.</summary>
public sealed class NoUserStateHooks : IUserStateHooks
{
    public static readonly NoUserStateHooks Instance = new();
}
