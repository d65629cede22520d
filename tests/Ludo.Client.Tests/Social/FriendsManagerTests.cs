/*
 * Drives a FriendsManager with a scripted social account and checks its friend list, buddies, club
 * rows, friend file and the messages and events that follow. A typical test signs in, loads the
 * friends, then feeds in a status, a buddy list or an answer and reads the manager back. Loading
 * finishes over later host steps, so the helpers pump the host before anything is asserted. The
 * stage records sent messages, events and toasts, and tests clear those lists where an earlier
 * step would blur the comparison.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Social;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform.Services;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Tests.Social;

/// <summary>Social friends and buddies: their status, the friend file, the built-in senders and the sign-out.</summary>
public sealed class FriendsManagerTests : IDisposable
{
    readonly SocialStage _stage = new();
    /// <summary>
    /// The account starts signed out and lists f1 before f2, which is why loaded lists below read
    /// "f1=Ann,f2=Bob".
    /// </summary>
    readonly DesktopSocial _social = new()
    {
        Account = new SocialAccount
        {
            UserId = "me",
            FirstName = "Me",
            Friends = [new("f1", "Ann"), new("f2", "Bob")],
        },
    };

    /// <summary>
    /// The manager reaches the social service through this delegate, so it has to be set before a
    /// test signs in or loads. xUnit builds a new instance for each test case, so the constructor
    /// covers them all.
    /// </summary>
    public FriendsManagerTests() => Friends.social = () => _social;

    public void Dispose() => _stage.Dispose();

    FriendsManager Friends => _stage.Feature.Friends;

    string FilePath => Friends.FriendFile.Path;

    /// <summary>
    /// The login completes while the host is pumped, so this returns only once the account counts
    /// as logged in. A load started earlier would have just the file to go by.
    /// </summary>
    void SignIn()
    {
        _social.LogInWithReadPermissions(["public_profile", "user_friends"], _ => { });
        Pump(() => _social.IsLoggedIn);
    }

    void Pump(Func<bool> until) => Assert.True(_stage.Host.PumpUntil(until));

    void LoadAndSettle()
    {
        // Drops events from earlier steps, so a test can compare the whole event list with what
        // this one load raised. Sent messages are left alone.
        _stage.Events.Clear();
        Friends.LoadFriends();
        // Both the friend file's last step and the callbacks queued for the main thread must be
        // done. After the file step alone, a queued callback could still change the list behind
        // the assertions.
        Pump(() => Friends.FriendFile.LastStep.IsCompleted && _stage.Host.Engine.MainThread.Count == 0);
        _stage.Host.Step();
    }

    static string Names(IReadOnlyDictionary<string, FriendScrollData> map) => string.Join(",", map.Values.Select(f => f.fbid + "=" + f.name));

    void Status(bool refresh, Dictionary<string, string> list) => Friends.StatusUpdate(new StatusUpdate { refresh = refresh, list = list });

    /// <summary>
    /// The text holds an online flag, a game mode and a match type: "1:3:0" gives online, Private,
    /// None, and a mode that is no number, as in "1:zz:0", gives None. In these cases the toast
    /// needs a friend who was offline, is now online with mode None, and a player who is in no
    /// game. A Tournament match type does not stop it.
    /// </summary>
    [Theory]
    [InlineData(true, "0:2:0", false, false, GameMode.FourPlayer, MatchType.None, false)]
    [InlineData(false, "1:0:0", false, true, GameMode.None, MatchType.None, true)]
    [InlineData(false, "1:3:0", false, true, GameMode.Private, MatchType.None, false)]
    [InlineData(true, "1:0:0", false, true, GameMode.None, MatchType.None, false)]
    [InlineData(false, "1:0:0", true, true, GameMode.None, MatchType.None, false)]
    [InlineData(false, "1:0:1", false, true, GameMode.None, MatchType.Tournament, true)]
    [InlineData(true, "1:zz:0", false, true, GameMode.None, MatchType.None, false)]
    public void A_status_text_sets_the_friend_and_a_friend_coming_online_in_the_lobby_is_offered(
        bool wasOnline, string text, bool playing, bool online, GameMode mode, MatchType match, bool toast)
    {
        SignIn();
        LoadAndSettle();
        Friends.inNoGame = () => !playing;
        // The earlier state is set straight on the stored record, because the toast depends on the
        // change from offline to online.
        Friends.GetFbFriends()["f1"].online = wasOnline;
        Status(false, new() { ["f1"] = text });
        var friend = Friends.GetFbFriends()["f1"];
        Assert.Equal((online, mode, match), (friend.online, friend.gameMode, friend.matchType));
        Assert.Equal(toast ? ["f1"] : [], _stage.Toasts.Select(t => t.uniqueId));
        Assert.Equal(online ? 1 : 0, Friends.GetActiveFriendCount());
    }

    /// <summary>
    /// The refresh flag decides what a missing friend means. First f1 and f2 count as friends and
    /// f1 again as a buddy, which makes 3. The full list then names only f1, so f2 goes offline
    /// with its mode and match type reset, and f1 counted twice makes 2.
    /// </summary>
    [Fact]
    public void A_full_list_takes_everyone_missing_offline_and_a_friend_who_is_also_a_buddy_counts_twice()
    {
        SignIn();
        LoadAndSettle();
        Friends.SetGameBuddy(new() { ["f1"] = "u1:Ann:f1" });
        Status(false, new() { ["f1"] = "1:2:0", ["f2"] = "1:1:1" });
        Assert.Equal(3, Friends.GetActiveFriendCount());
        Status(true, new() { ["f1"] = "1:2:0" });
        var f2 = Friends.GetFbFriends()["f2"];
        Assert.Equal((false, GameMode.None, MatchType.None), (f2.online, f2.gameMode, f2.matchType));
        Assert.Equal(2, Friends.GetActiveFriendCount());
        Assert.Contains("status-count-update", _stage.Events);
    }

    /// <summary>
    /// A missing part becomes an empty string. In the last row "../u1" and "a/b" come out empty
    /// while the name stays, so ids with such path characters are not taken over.
    /// </summary>
    [Theory]
    [InlineData("u1:Ann:av1", "u1", "Ann", "av1")]
    // A name holding ":" shifts the parts: its second part becomes the avatar id.
    [InlineData("u1:Ann:Lee:av1", "u1", "Ann", "Lee")]
    [InlineData("u1:Ann", "u1", "Ann", "")]
    [InlineData("u1", "u1", "", "")]
    [InlineData("../u1:Ann:a/b", "", "Ann", "")]
    public void A_buddy_text_gives_user_id_name_and_avatar(string text, string userId, string name, string avatar)
    {
        Friends.SetGameBuddy(new() { ["b1"] = text });
        var buddy = Friends.GetGameBuddies()["b1"];
        Assert.Equal(("b1", userId, name, avatar), (buddy.fbid, buddy.userId, buddy.name, buddy.avatarId));
        // An empty or null list leaves the buddies as they were, so b1 is still there and
        // SetGameBuddy cannot be used to empty the list.
        Friends.SetGameBuddy([]);
        Friends.SetGameBuddy(null);
        Assert.Single(Friends.GetGameBuddies());
        Assert.True(Friends.IsGameBuddy("b1"));
        Assert.False(Friends.IsGameBuddy(""));
    }

    /// <summary>
    /// AddGameBuddy does not apply MaxGameBuddies itself: with a maximum of 20 the loop adds b0 to
    /// b19, and b20 is still accepted as the 21st. A new buddy starts offline, and an empty id is
    /// refused with false.
    /// </summary>
    [Fact]
    public void An_accepted_buddy_takes_its_id_user_id_avatar_and_name_and_the_buddy_list_itself_does_not_count()
    {
        for (int i = 0; i < FriendsManager.MaxGameBuddies; i++) Friends.AddGameBuddy("b" + i, "u" + i, "av" + i, "N" + i);
        Assert.True(Friends.AddGameBuddy("b20", "u20", "av20", "Bo"));
        var buddy = Friends.GetGameBuddies()["b20"];
        Assert.Equal(("b20", "u20", "av20", "Bo", false), (buddy.fbid, buddy.userId, buddy.avatarId, buddy.name, buddy.online));
        Assert.Equal(21, Friends.GetGameBuddies().Count);
        Assert.False(Friends.AddGameBuddy("", "u", "a", "n"));
    }

    [Fact]
    public void A_friends_answer_is_kept_in_the_encrypted_file_and_read_back_when_the_network_fails()
    {
        SignIn();
        LoadAndSettle();
        Assert.Equal("f1=Ann,f2=Bob", Names(Friends.GetFbFriends()));
        Assert.Equal(["fb-friends-fetched"], _stage.Events);
        Assert.Equal(["st/SG"], _stage.Sent);
        var stored = File.ReadAllText(FilePath);
        Assert.DoesNotContain("Ann", stored);
        // The key comes from the settings, as it does for the manager. The plain text is a JSON
        // array of friend objects.
        var plain = DesCipher.Decrypt(stored, _stage.Feature.Links.Settings!.FileCipherKey());
        Assert.Equal(["f1", "f2"], JsonNode.Parse(plain)!.AsArray().Select(f => (string?)f!["id"]));

        // The next login without the network: the file alone fills the list.
        Friends.GetFbFriends();
        _social.LogOut();
        // A second manager on the same links shares the file and key but starts with nothing in
        // memory. As the account is logged out, its names can only come from the file.
        var fresh = new FriendsManager(_stage.Feature.Links) { social = () => _social };
        fresh.LoadFriends();
        Pump(() => fresh.IsLoaded());
        Assert.Equal("f1=Ann,f2=Bob", Names(fresh.GetFbFriends()));
    }

    [Fact]
    public void A_file_that_does_not_open_is_set_aside_and_a_new_answer_writes_beside_it()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var foreign = DesCipher.Encrypt("""[{"id":"x1","first_name":"Eve"}]""", [9, 8, 7, 6, 5, 4, 3, 2]);
        File.WriteAllText(FilePath, foreign);
        // There is no sign-in yet, so this shows what a file written under another key gives by
        // itself: no friends, no loaded state and no event.
        LoadAndSettle();
        Assert.False(Friends.IsLoaded());
        Assert.Empty(Friends.GetFbFriends());
        Assert.Empty(_stage.Events);
        var aside = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "friend_config.bad-*").Single();
        Assert.Equal(foreign, File.ReadAllText(aside));

        SignIn();
        LoadAndSettle();
        Assert.Equal("f1=Ann,f2=Bob", Names(Friends.GetFbFriends()));
        Assert.Equal(foreign, File.ReadAllText(aside));
        Assert.True(File.Exists(FilePath));
    }

    /// <summary>
    /// The old list is cleared once a data array is found and then filled entry by entry. So an
    /// answer without the array keeps f9, while a first entry without "first_name" leaves the list
    /// empty. An entry that is no object, like "z", is skipped, and a "first_name" that is a number
    /// gives an empty name; neither ends the reading.
    /// </summary>
    [Theory]
    [InlineData("""{"data":[]}""", "", true)]
    [InlineData("""{"data":[{"id":"f1","first_name":"Ann"},"z",{"id":"f3","first_name":5}]}""", "f1=Ann,f3=", true)]
    // A friend without a text "id" or without "first_name" ends the filling: the friends before it
    // stay, and nothing is stored or announced.
    [InlineData("""{"data":[{"id":"f1","first_name":"Ann"},{"id":7,"first_name":"X"},{"id":"f3","first_name":"C"}]}""", "f1=Ann", false)]
    [InlineData("""{"data":[{"id":"f1","first_name":"Ann"},{"first_name":"Y"},{"id":"f3","first_name":"C"}]}""", "f1=Ann", false)]
    [InlineData("""{"data":[{"id":"f1"},{"id":"f3","first_name":"C"}]}""", "", false)]
    [InlineData("""{"error":"no"}""", "f9=Old", false)]
    [InlineData("""{"data":{}}""", "f9=Old", false)]
    [InlineData("not json", "f9=Old", false)]
    public void A_friends_answer_replaces_the_list_only_when_it_holds_a_data_array_and_is_kept_when_read_to_its_end(string answer, string names, bool taken)
    {
        // Puts a known friend in the list and the file first, so that kept and replaced can be
        // told apart.
        Friends.HandleFacebookDelegate(new GraphResult(null, """{"data":[{"id":"f9","first_name":"Old"}]}"""));
        _stage.Events.Clear();
        _stage.Outbox.Clear();
        Friends.HandleFacebookDelegate(new GraphResult(null, answer));
        Assert.Equal(names, Names(Friends.GetFbFriends()));
        Assert.Equal(taken ? ["fb-friends-fetched"] : [], _stage.Events);
        // With no friend, buddy or club nothing is asked.
        Assert.Equal(taken && names.Length > 0 ? ["st/SG"] : [], _stage.Sent);
        Pump(() => Friends.FriendFile.LastStep.IsCompleted);
        var stored = JsonNode.Parse(DesCipher.Decrypt(File.ReadAllText(FilePath), _stage.Feature.Links.Settings!.FileCipherKey()))!.AsArray();
        // The file takes the data array as it came, not the filled list: the second row stores 3
        // entries though 2 friends show. When the answer is not taken, the file still holds f9
        // alone.
        Assert.Equal(taken ? JsonNode.Parse(answer)!["data"]!.AsArray().Count : 1, stored.Count);

        Friends.HandleFacebookDelegate(new GraphResult("Not signed in.", ""));
        Assert.Equal(names, Names(Friends.GetFbFriends()));
    }

    /// <summary>
    /// Reading stops at f2, which has no "first_name", so f3 is not reached. The second load, from
    /// a complete file, shows that the same manager recovers and then raises the event and asks for
    /// the statuses.
    /// </summary>
    [Fact]
    public void A_friend_file_whose_reading_ends_early_gives_its_first_friends_but_does_not_count_as_loaded()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var key = _stage.Feature.Links.Settings!.FileCipherKey();
        File.WriteAllText(FilePath, DesCipher.Encrypt("""[{"id":"f1","first_name":"Ann"},{"id":"f2"},{"id":"f3","first_name":"Cy"}]""", key));
        LoadAndSettle();
        Assert.Equal("f1=Ann", Names(Friends.GetFbFriends()));
        Assert.False(Friends.IsLoaded());
        Assert.Empty(_stage.Events);
        Assert.Empty(_stage.Sent);

        File.WriteAllText(FilePath, DesCipher.Encrypt("""[{"id":"f1","first_name":"Ann"},{"id":"f3","first_name":"Cy"}]""", key));
        LoadAndSettle();
        Assert.True(Friends.IsLoaded());
        Assert.Equal(["fb-friends-fetched"], _stage.Events);
        Assert.Equal(["st/SG"], _stage.Sent);
    }

    [Fact]
    public void The_sign_out_forgets_friends_and_buddies_and_their_file_but_keeps_their_clubs()
    {
        SignIn();
        LoadAndSettle();
        Friends.SetGameBuddy(new() { ["b1"] = "u1:Bo:b1" });
        _stage.User.fbid = "me";
        Friends.ClubStatusUpdate(new() { ["f1"] = new ClubStatus { clubName = "LIONS", clubCode = "C1", badgeID = 3 } });
        Pump(() => Friends.ClubStatusFile.LastWrite.IsCompleted);
        var clubFile = Friends.ClubStatusFile.Path;
        Assert.Equal(_stage.Data.Path + "/download/config/friend_club_status_config", clubFile);

        _stage.Feature.Hooks.ReloadFriends();
        Pump(() => Friends.FriendFile.LastStep.IsCompleted);
        Assert.False(Friends.IsLoaded());
        Assert.Empty(Friends.GetFbFriends());
        Assert.Empty(Friends.GetGameBuddies());
        Assert.False(File.Exists(FilePath));
        Assert.True(File.Exists(clubFile));
        Assert.Equal("LIONS", Friends.FriendsClubs["f1"].clubName);
        // The club entry kept for f1 is not enough to ask about: with friends and buddies gone,
        // FetchStatus returns false.
        Assert.False(Friends.FetchStatus());
    }

    [Fact]
    public void A_fresher_club_seen_on_a_row_keeps_the_club_code_and_the_answer_time()
    {
        SignIn();
        LoadAndSettle();
        Friends.ClubStatusUpdate(new() { ["f1"] = new ClubStatus { clubName = "LIONS", clubCode = "C1", badgeID = 3, designation = 2 } });
        long answered = _stage.Feature.Links.Settings!.GetLong(Prefs.ClubStatusCheck);
        // Without moving the clock, an answer time written again by the row update could equal the
        // old one and go unnoticed.
        _stage.Clock.Advance(500);
        // A designation of 0 is taken as a value, so 2 becomes 0. The call carries no club code,
        // so C1 stays.
        Friends.UpdateFriendsClubStatusAndWrite("f1", "TIGERS", 4, 0);
        var row = Friends.GetFbFriends()["f1"];
        Assert.Equal(("TIGERS", 4, 0, "C1"), (row.clubName, row.clubBadgeId, row.designation, row.clubCode));
        Assert.Equal(answered, _stage.Feature.Links.Settings!.GetLong(Prefs.ClubStatusCheck));
        Pump(() => Friends.ClubStatusFile.LastWrite.IsCompleted);
        Assert.Contains("TIGERS", File.ReadAllText(Friends.ClubStatusFile.Path));
    }

    [Fact]
    public void Friends_loaded_are_asked_for_again_at_each_router_join()
    {
        Friends.RouterJoinAckHandler();
        Assert.Empty(_stage.Sent);
        SignIn();
        LoadAndSettle();
        // The load has already sent one "st/SG"; clearing it leaves only the request made by the
        // join.
        _stage.Outbox.Clear();
        Friends.RouterJoinAckHandler();
        Assert.Equal(["st/SG"], _stage.Sent);
        Assert.Equal((Routes.Status, true), (_stage.SentLast<StatusGetMessage>().RouterHeader, _stage.SentLast<StatusGetMessage>().Payload!.fbid is not null));
    }

    /// <summary>
    /// An id found neither among the friends nor the built-in entries falls back to entry "0001",
    /// so the caller has a name to show even for an empty id.
    /// </summary>
    [Theory]
    [InlineData("0003", "0003", "Nova")]
    [InlineData("0001", "0001", "Ludo Team")]
    [InlineData("stranger", "0001", "Ludo Team")]
    [InlineData("", "0001", "Ludo Team")]
    public void An_unknown_sender_gets_a_built_in_entry_that_is_stored_nowhere(string id, string shownId, string name)
    {
        var data = Friends.GetFriendData(id);
        Assert.Equal((shownId, name), (data.fbid, data.name));
        Assert.Empty(Friends.GetFbFriends());
        Assert.False(Friends.IsFbFriend(id));
    }
}
