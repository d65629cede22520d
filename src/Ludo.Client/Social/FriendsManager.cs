using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Services;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Social;

/// <summary>One friend row: a social-network friend or a game buddy, with online status and club.</summary>
public sealed class FriendScrollData : Core.Ui.Lists.BaseScrollData
{
    public string name = "";
    public string avatarId = "";
    public string fbid = "";
    public string userId = "";
    public bool clicked;

    /// <summary>Online at the last status update.</summary>
    public bool online;

    /// <summary>The game mode the friend plays in; <see cref="GameMode.None"/>: in the lobby.</summary>
    public GameMode gameMode;

    public MatchType matchType;

    public int level;
    public string clubName = "";

    /// <summary>Role in the club: 0 leader, 1 co-leader, 2 member.</summary>
    public int designation;

    public int clubBadgeId;
    public string clubCode = "";

    /// <summary>Where an online friend is, as the friend rows name it.</summary>
    public string LocationTag() => matchType == MatchType.Tournament ? "PLAYING_TOURNAMENT" : gameMode switch
    {
        GameMode.OneVsOne => "PLAYING_1VS1",
        GameMode.FourPlayer => "PLAYING_4PLAYER",
        GameMode.Private => "PLAYING_VTH_FRIENDS",
        GameMode.Teamup => "PLAYING_TEAMUP",
        _ => "LOBBY",
    };
}

/// <summary>One status value: online, the game mode and the match type.</summary>
public readonly record struct FriendStatus(bool Online, GameMode GameMode, MatchType MatchType)
{
    /// <summary>Reads "online:gameMode:matchType"; false for a value without three parts or with parts that are not integers.</summary>
    public static bool TryParse(string? value, out FriendStatus status)
    {
        status = default;
        var parts = (value ?? "").Split(':');
        if (parts.Length != 3
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int mode)
            || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int match))
            return false;
        status = new FriendStatus(parts[0] != "0", (GameMode)mode, (MatchType)match);
        return true;
    }
}

/// <summary>
/// The friends service: the player's social-network friends and game buddies by social-network
/// id, their online status from the status service, and their clubs from the user service or the
/// local cache of friends' clubs. The social friends come from the encrypted friend file and from
/// the social network's friends query. It serves <see cref="ISocialState"/> to the match screens.
/// Main thread only; the files are read and written on worker threads.
/// </summary>
public sealed class FriendsManager : ISocialState
{
    /// <summary>The most game buddies a player keeps.</summary>
    public const int MaxGameBuddies = 20;

    /// <summary>The social network's friends query.</summary>
    public const string FriendsQuery = "/me/friends?fields=id,first_name&limit=2000";

    /// <summary>The senders named when a friend is not known: ids "0001" to "0005".</summary>
    public static readonly IReadOnlyList<(string Id, string Name, string AvatarId)> BuiltInSenders =
    [
        ("0001", "Ludo Team", "avatar_ace"),
        ("0002", "Lucky", "avatar_lucky"),
        ("0003", "Nova", "avatar_nova"),
        ("0004", "Comet", "avatar_comet"),
        ("0005", "Orbit", "avatar_orbit"),
    ];

    readonly SocialLinks _links;
    readonly Dictionary<string, FriendScrollData> _fbFriends = new(StringComparer.Ordinal);
    readonly Dictionary<string, FriendScrollData> _gameBuddies = new(StringComparer.Ordinal);
    Dictionary<string, ClubStatus> _friendClubStatus = new(StringComparer.Ordinal);

    // Grows at each sign-out and each friends answer, so a friend file read that started before is not merged after.
    int _generation;

    public FriendsManager(SocialLinks links)
    {
        _links = links;
        ClubStatusFile = new ClubStatusCache(_links);
        FriendFile = new FriendFile(_links);
    }

    public ClubStatusCache ClubStatusFile { get; }

    public FriendFile FriendFile { get; }

    /// <summary>A friend list was taken from the friend file or from a good friends answer since the start or the last sign-out.</summary>
    public bool friendsLoaded;

    /// <summary>Online records (social friends plus buddies) at the last status update.</summary>
    public int friendsActive;

    /// <summary>Whether the match flow is in no game (the challenge toast needs it); the running match's state when null.</summary>
    public Func<bool>? inNoGame;

    /// <summary>Opens the private-game start modal with this friend as the invitee; the modal manager's when null.</summary>
    public Action<FriendScrollData>? openChallenge;

    /// <summary>The social network's SDK; the platform's when null.</summary>
    public Func<ISocialService>? social;

    ISocialService Social => social?.Invoke() ?? PlatformServices.Social;

    public bool IsLoaded() => friendsLoaded;

    public int GetActiveFriendCount() => friendsActive;

    public IReadOnlyDictionary<string, FriendScrollData> GetFbFriends() => _fbFriends;

    public IReadOnlyDictionary<string, FriendScrollData> GetGameBuddies() => _gameBuddies;

    public IReadOnlyDictionary<string, ClubStatus> FriendsClubs => _friendClubStatus;

    public bool IsGameBuddy(string? fbid) => !string.IsNullOrEmpty(fbid) && _gameBuddies.ContainsKey(fbid);

    public bool IsFbFriend(string? fbid) => !string.IsNullOrEmpty(fbid) && _fbFriends.ContainsKey(fbid);

    /// <summary>
    /// The social friend of an id, else a record stored nowhere: a built-in sender's for "0001" to
    /// "0005", and the first built-in sender's for any other id.
    /// </summary>
    public FriendScrollData GetFriendData(string? fbid)
    {
        if (!string.IsNullOrEmpty(fbid) && _fbFriends.TryGetValue(fbid, out var friend)) return friend;
        var (id, name, avatar) = BuiltInSenders.FirstOrDefault(s => s.Id == fbid);
        if (id is null) (id, name, avatar) = BuiltInSenders[0];
        return new FriendScrollData { fbid = id, name = name, avatarId = avatar };
    }

    // ----- social friends -----

    /// <summary>
    /// A social-network player signed in: the friend file is read (off the main thread) while the
    /// social network is asked for the friend list.
    /// </summary>
    public void LoadFriends()
    {
        int generation = _generation;
        var read = FriendFile.Read();
        var queue = Engine.Current?.MainThread;
        _ = read.ContinueWith(t =>
        {
            if (t.Result is not { } read || queue is null) return;
            queue.Enqueue(() => FileRead(read.Records, read.Complete, generation));
        }, TaskScheduler.Default);
        Social.GraphGet(FriendsQuery, HandleFacebookDelegate);
    }

    /// <summary>The friend file's records join the list; only a file read to the end of its list counts as loaded.</summary>
    void FileRead(List<FriendScrollData> records, bool complete, int generation)
    {
        // A friends answer or a sign-out came first: it holds.
        if (generation != _generation) return;
        foreach (var record in records) _fbFriends[record.fbid] = record;
        if (!complete) return;
        friendsLoaded = true;
        FetchStatus();
        _links.Raise(EventNames.FbFriendsFetched);
    }

    /// <summary>
    /// The friends answer: a good one ("data" an array) replaces the social friends, is stored in the
    /// friend file, and the statuses are asked for; anything else changes nothing. A friend without
    /// "id" or "first_name" ends the filling there: the friends before it stay, and nothing is
    /// stored, asked for or announced.
    /// </summary>
    public void HandleFacebookDelegate(GraphResult? result)
    {
        if (result is not { Succeeded: true } || string.IsNullOrEmpty(result.RawResult)) return;
        JsonArray? data;
        try
        {
            data = (JsonNode.Parse(result.RawResult) as JsonObject)?["data"] as JsonArray;
        }
        catch (JsonException)
        {
            return;
        }
        if (data is null) return;
        _generation++;
        _fbFriends.Clear();
        friendsLoaded = true;
        var records = FriendFile.ReadRecords(data, out bool complete);
        foreach (var record in records) _fbFriends[record.fbid] = record;
        if (!complete) return;
        FriendFile.Write(data.ToJsonString());
        FetchStatus();
        _links.Raise(EventNames.FbFriendsFetched);
    }

    // ----- game buddies -----

    /// <summary>
    /// The login's game buddies: social-network id to user id, name and avatar id joined by ":"; an
    /// empty map does nothing. The text is split at every ":", so a name holding ":" shifts the parts
    /// (its second part becomes the avatar id); missing parts are empty.
    /// </summary>
    public void SetGameBuddy(Dictionary<string, string>? buddies)
    {
        if (buddies is null || buddies.Count == 0) return;
        foreach (var (fbid, value) in buddies)
        {
            if (string.IsNullOrEmpty(fbid)) continue;
            var parts = (value ?? "").Split(':');
            _gameBuddies[fbid] = new FriendScrollData
            {
                fbid = fbid,
                userId = Invitations.CleanId(parts[0]),
                name = parts.Length > 1 ? Invitations.Clean(parts[1]) : "",
                avatarId = parts.Length > 2 ? Invitations.CleanId(parts[2]) : "",
            };
        }
    }

    /// <summary>Adds a game buddy (an accepted buddy request), replacing one of the same id; false without a social id.</summary>
    public bool AddGameBuddy(string? fbid, string? userId, string? avatarId, string? name)
    {
        if (string.IsNullOrEmpty(fbid)) return false;
        _gameBuddies[fbid] = new FriendScrollData
        {
            fbid = fbid,
            userId = userId ?? "",
            name = Invitations.Clean(name),
            avatarId = Invitations.CleanId(avatarId),
        };
        return true;
    }

    public bool RemoveGameBuddy(string? fbid) => !string.IsNullOrEmpty(fbid) && _gameBuddies.Remove(fbid);

    /// <summary>
    /// The sign-out: friends and buddies are forgotten and the friend file deleted; the friends'
    /// clubs, their file and its time stay.
    /// </summary>
    public void Reload()
    {
        _generation++;
        _fbFriends.Clear();
        _gameBuddies.Clear();
        FriendFile.Delete();
        friendsLoaded = false;
        friendsActive = 0;
    }

    // ----- ISocialState -----

    public (bool Buddy, bool Friend) BuddyState(PlayerData player) => (IsGameBuddy(player.fbid), IsFbFriend(player.fbid));

    public int OnlineFriendCount => friendsActive;

    public bool IsFbConnected => !string.IsNullOrEmpty(_links.User?.fbid);

    /// <summary>Tells the status service the player is online, with the club's code, "", or null to leave it out.</summary>
    public void SetStatus(string fbid, string? clubId) => _links.Send(new StatusSetMessage
    {
        RouterHeader = Routes.Status,
        PayloadURI = SocialCodes.StatusSet,
        Payload = new StatusSet { fbid = fbid, clubid = clubId },
    });

    // ----- status -----

    /// <summary>A router join acknowledgement: once friends are loaded, their status is asked for again.</summary>
    public void RouterJoinAckHandler()
    {
        if (friendsLoaded) FetchStatus();
    }

    /// <summary>
    /// Asks for the status of friends, buddies and club, unless the player has none of them.
    /// False when nothing was asked.
    /// </summary>
    public bool FetchStatus()
    {
        string club = _links.OwnClubCode;
        if (_fbFriends.Count == 0 && _gameBuddies.Count == 0 && club.Length == 0) return false;
        _links.SendStatusGet(club, _gameBuddies.Count > 0);
        return true;
    }

    /// <summary>
    /// A status answer with a list: each friend and then each buddy listed takes its status; one
    /// not listed in a full list goes offline in the lobby; a friend who comes online in the lobby
    /// while the player is in no game is offered for a challenge. A value that does not read leaves
    /// its record as it was.
    /// </summary>
    public void StatusUpdate(StatusUpdate update)
    {
        if (!string.IsNullOrEmpty(_links.User?.fbid))
            ClubStatusFile.Refresh(this);
        var list = update.list ?? [];
        friendsActive = 0;
        bool noGame = inNoGame?.Invoke() ?? (_links.Services.Get<IMatchController>()?.GetGameState() ?? GameState.InActive) == GameState.InActive;
        foreach (var person in _fbFriends.Values.Concat(_gameBuddies.Values))
        {
            if (list.TryGetValue(person.fbid, out var value))
            {
                if (FriendStatus.TryParse(value, out var status))
                {
                    person.gameMode = status.GameMode;
                    person.matchType = status.MatchType;
                    if (!status.Online)
                        person.online = false;
                    else
                    {
                        if (!person.online && status.GameMode == GameMode.None && noGame)
                            OfferChallenge(person);
                        person.online = true;
                    }
                }
            }
            else if (update.refresh)
            {
                person.online = false;
                person.gameMode = GameMode.None;
                person.matchType = MatchType.None;
            }
            if (person.online) friendsActive++;
        }
        _links.Raise(EventNames.StatusCountUpdate);
    }

    void OfferChallenge(FriendScrollData friend)
    {
        _links.Services.Get<InviteServices>()?.addToast(new GameToastParams
        {
            type = ToastType.Status,
            message = "IS_ONLINE_CHALLENGE",
            playerName = friend.name,
            avatarId = friend.avatarId,
            redBtnName = "LATER",
            greenBtnName = "CHALLENGE",
            uniqueId = friend.fbid,
            greenBtnAction = _ =>
            {
                if (_links.ShowsNetworkError()) return;
                if (openChallenge is { } open) open(friend);
                else if (_links.Services.Get<ModalManager>() is { } modals) modals.OpenGameStartModal(GameMode.Private, friend.fbid, false);
            },
        });
    }

    // ----- friends' clubs -----

    /// <summary>Asks the user service for the friends' clubs ("CS", a bare envelope).</summary>
    public void RequestClubStatus() =>
        _links.Send(new AppMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.FriendsClubs });

    /// <summary>"CSA": the map replaces the friends' clubs, the rows take them, the time is stored and the file rewritten.</summary>
    public void ClubStatusUpdate(Dictionary<string, ClubStatus>? map)
    {
        UpdateFriendsClubStatus(map);
        if (_links.Settings is { } settings)
        {
            settings.SetLong(Prefs.ClubStatusCheck, _links.Now);
            settings.Flush();
        }
        ClubStatusFile.Write(_friendClubStatus.Values);
    }

    /// <summary>Replaces the friends' clubs and copies each into its friend's row (a social friend first, else a buddy); a missing map does nothing.</summary>
    public void UpdateFriendsClubStatus(Dictionary<string, ClubStatus>? map)
    {
        if (map is null) return;
        var kept = new Dictionary<string, ClubStatus>(StringComparer.Ordinal);
        foreach (var (id, status) in map)
        {
            if (string.IsNullOrEmpty(id) || status is null) continue;
            status.fbID = id;
            kept[id] = status;
            if (_fbFriends.TryGetValue(id, out var row) || _gameBuddies.TryGetValue(id, out row))
            {
                row.designation = status.designation;
                row.clubCode = status.clubCode ?? "";
                row.clubName = Invitations.Clean(status.clubName);
                row.clubBadgeId = status.badgeID;
            }
        }
        _friendClubStatus = kept;
        _links.Raise(EventNames.ClubStatusUpdate);
    }

    /// <summary>
    /// A row saw fresher club values of a friend: the friend's entry takes them (its club code stays),
    /// the rows are updated and the file rewritten; the time of the last answer stays.
    /// </summary>
    public void UpdateFriendsClubStatusAndWrite(string? fbid, string? clubName, int badgeId, int designation)
    {
        if (string.IsNullOrEmpty(fbid)) return;
        if (!_friendClubStatus.TryGetValue(fbid, out var entry))
            _friendClubStatus[fbid] = entry = new ClubStatus { fbID = fbid };
        entry.badgeID = badgeId;
        entry.clubName = clubName ?? "";
        entry.designation = designation;
        UpdateFriendsClubStatus(new Dictionary<string, ClubStatus>(_friendClubStatus, StringComparer.Ordinal));
        ClubStatusFile.Write(_friendClubStatus.Values);
    }

    /// <summary>A friend's profile names other club values than the friend's row: the entry is updated and the file rewritten.</summary>
    public void ProfileClubSeen(Profile profile)
    {
        if (string.IsNullOrEmpty(profile.fbid)) return;
        if (!_fbFriends.TryGetValue(profile.fbid, out var row) && !_gameBuddies.TryGetValue(profile.fbid, out row)) return;
        string name = Invitations.Clean(profile.clubName);
        if (row.clubName == name && row.clubBadgeId == profile.BadgeID && row.designation == profile.Designation) return;
        UpdateFriendsClubStatusAndWrite(profile.fbid, name, profile.BadgeID, profile.Designation);
        _links.Raise(EventNames.UpdateFriendScrollItem, new EventSendFriendClubStatusData
        {
            fbid = profile.fbid,
            clubName = row.clubName,
            badgeID = row.clubBadgeId,
            designation = row.designation,
        });
    }
}
