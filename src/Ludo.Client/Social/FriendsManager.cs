using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Social;

/// <summary>One friend row: a social-network friend or a game buddy, with online status and club.</summary>
public sealed class FriendScrollData
{
    public string name = "";
    public string avatarId = "";
    public string fbid = "";
    public string userId = "";
    public bool clicked;

    public bool isOnline;

    /// <summary>The game mode the friend plays in; 0: in no game.</summary>
    public int gameMode;

    /// <summary>1: a tournament.</summary>
    public int matchType;

    public string clubName = "";
    public string clubCode = "";
    public int badgeID;
    public int designation;

    /// <summary>Where an online friend is, as the friend rows name it.</summary>
    public string LocationTag() => matchType == MatchTypes.Tournament ? "PLAYING_TOURNAMENT" : gameMode switch
    {
        1 => "PLAYING_1VS1",
        2 => "PLAYING_4PLAYER",
        3 => "PLAYING_VTH_FRIENDS",
        4 => "PLAYING_TEAMUP",
        _ => "LOBBY",
    };

    static class MatchTypes
    {
        public const int Tournament = 1;
    }
}

/// <summary>One status value: online, the game mode and the match type.</summary>
public readonly record struct FriendStatus(bool Online, int GameMode, int MatchType)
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
        status = new FriendStatus(parts[0] != "0", mode, match);
        return true;
    }
}

/// <summary>
/// The friends service: the player's social-network friends and game buddies by social-network
/// id, their online status from the status service, and their clubs from the user service or the
/// local cache of friends' clubs. It serves <see cref="ISocialState"/> to the match screens. Main
/// thread only; the cache file is read and written on worker threads.
/// </summary>
public sealed class FriendsManager : ISocialState
{
    /// <summary>The most game buddies a player keeps.</summary>
    public const int MaxGameBuddies = 20;

    readonly SocialLinks _links;
    readonly Dictionary<string, FriendScrollData> _fbFriends = new(StringComparer.Ordinal);
    readonly Dictionary<string, FriendScrollData> _gameBuddies = new(StringComparer.Ordinal);
    Dictionary<string, ClubStatus> _friendsClubs = new(StringComparer.Ordinal);

    public FriendsManager(SocialLinks links)
    {
        _links = links;
        ClubStatusFile = new ClubStatusCache(_links);
    }

    public ClubStatusCache ClubStatusFile { get; }

    /// <summary>The social friend list has been loaded.</summary>
    public bool friendsLoaded;

    /// <summary>Friends and buddies online after the last status answer.</summary>
    public int OnlineCount { get; private set; }

    /// <summary>Whether the match flow is in no game (the challenge toast needs it); the running match's state when null.</summary>
    public Func<bool>? inNoGame;

    /// <summary>Opens the private-game start modal with this friend as the invitee.</summary>
    public Action<FriendScrollData>? openChallenge;

    public bool IsLoaded() => friendsLoaded;

    public IReadOnlyDictionary<string, FriendScrollData> GetFbFriends() => _fbFriends;

    public IReadOnlyDictionary<string, FriendScrollData> GetGameBuddies() => _gameBuddies;

    public IReadOnlyDictionary<string, ClubStatus> FriendsClubs => _friendsClubs;

    public bool IsGameBuddy(string? fbid) => !string.IsNullOrEmpty(fbid) && _gameBuddies.ContainsKey(fbid);

    /// <summary>Takes the social friend list (from the social network's friend list).</summary>
    public void SetFbFriends(IEnumerable<FriendScrollData> friends)
    {
        _fbFriends.Clear();
        foreach (var friend in friends)
            if (friend is { fbid.Length: > 0 })
                _fbFriends[friend.fbid] = friend;
        friendsLoaded = true;
    }

    /// <summary>The login's game buddies: social-network id to user id, name and avatar id joined by ":"; an empty map does nothing.</summary>
    public void SetGameBuddy(Dictionary<string, string>? buddies)
    {
        if (buddies is null || buddies.Count == 0) return;
        foreach (var (fbid, value) in buddies)
        {
            if (string.IsNullOrEmpty(fbid)) continue;
            var text = value ?? "";
            int first = text.IndexOf(':', StringComparison.Ordinal);
            int last = text.LastIndexOf(':');
            _gameBuddies[fbid] = first < 0
                ? new FriendScrollData { fbid = fbid, userId = Invitations.CleanId(text) }
                : new FriendScrollData
                {
                    fbid = fbid,
                    userId = Invitations.CleanId(text[..first]),
                    name = Invitations.Clean(last > first ? text[(first + 1)..last] : text[(first + 1)..]),
                    avatarId = last > first ? Invitations.CleanId(text[(last + 1)..]) : "",
                };
        }
    }

    /// <summary>Adds a game buddy (an accepted buddy request); false at the buddy limit or without a social id.</summary>
    public bool AddGameBuddy(string? fbid, string? userId, string? name, string? avatarId)
    {
        if (string.IsNullOrEmpty(fbid) || (!_gameBuddies.ContainsKey(fbid) && _gameBuddies.Count >= MaxGameBuddies)) return false;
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

    /// <summary>The sign-out: friends, buddies, statuses and clubs are forgotten.</summary>
    public void Reload()
    {
        _fbFriends.Clear();
        _gameBuddies.Clear();
        _friendsClubs = new Dictionary<string, ClubStatus>(StringComparer.Ordinal);
        friendsLoaded = false;
        OnlineCount = 0;
    }

    // ----- ISocialState -----

    public (bool Buddy, bool Friend) BuddyState(PlayerData player) =>
        (IsGameBuddy(player.fbid), !string.IsNullOrEmpty(player.fbid) && _fbFriends.ContainsKey(player.fbid));

    public int OnlineFriendCount => OnlineCount;

    public bool IsFbConnected => !string.IsNullOrEmpty(_links.User?.fbid);

    /// <summary>Tells the status service the player is online, with the club's code or "".</summary>
    public void SetStatus(string fbid, string clubId) => _links.Send(new StatusSetMessage
    {
        RouterHeader = Routes.Status,
        PayloadURI = SocialCodes.StatusSet,
        Payload = new StatusSet { fbid = fbid, clubid = clubId },
    });

    // ----- status -----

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
    /// not listed in a full list goes offline; a friend who comes online in the lobby while the
    /// player is in no game is offered for a challenge. A value that does not read is skipped.
    /// </summary>
    public void StatusUpdate(StatusUpdate update)
    {
        if (!string.IsNullOrEmpty(_links.User?.fbid))
            ClubStatusFile.Refresh(this);
        var list = update.list ?? [];
        OnlineCount = 0;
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
                        person.isOnline = false;
                    else
                    {
                        if (!person.isOnline && status.GameMode == 0 && noGame)
                            OfferChallenge(person);
                        person.isOnline = true;
                    }
                }
            }
            else if (update.refresh)
            {
                person.isOnline = false;
                person.gameMode = 0;
            }
            if (person.isOnline) OnlineCount++;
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
                else PlatformGlue.Missing("The private game start");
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
        ApplyClubStatus(map);
        if (_links.Settings is { } settings)
        {
            settings.SetLong(Prefs.ClubStatusCheck, _links.Now);
            settings.Flush();
        }
        ClubStatusFile.Write(_friendsClubs.Values);
    }

    /// <summary>Replaces the friends' clubs and copies each into its friend's row (a social friend first, else a buddy).</summary>
    public void ApplyClubStatus(Dictionary<string, ClubStatus>? map)
    {
        _friendsClubs = new Dictionary<string, ClubStatus>(StringComparer.Ordinal);
        foreach (var (id, status) in map ?? [])
        {
            if (string.IsNullOrEmpty(id) || status is null) continue;
            status.fbID = id;
            _friendsClubs[id] = status;
            if (_fbFriends.TryGetValue(id, out var row) || _gameBuddies.TryGetValue(id, out row))
            {
                row.designation = status.designation;
                row.clubCode = status.clubCode ?? "";
                row.clubName = Invitations.Clean(status.clubName);
                row.badgeID = status.badgeID;
            }
        }
        _links.Raise(EventNames.ClubStatusUpdate);
    }

    /// <summary>A friend's profile names other club values than the friend's row: the entry is updated and the file rewritten.</summary>
    public void ProfileClubSeen(Profile profile)
    {
        if (string.IsNullOrEmpty(profile.fbid)) return;
        if (!_fbFriends.TryGetValue(profile.fbid, out var row) && !_gameBuddies.TryGetValue(profile.fbid, out row)) return;
        string name = profile.clubName ?? "";
        if (row.clubName == name && row.badgeID == profile.BadgeID && row.designation == profile.Designation) return;
        row.clubName = Invitations.Clean(name);
        row.badgeID = profile.BadgeID;
        row.designation = profile.Designation;
        if (!_friendsClubs.TryGetValue(profile.fbid, out var entry))
            _friendsClubs[profile.fbid] = entry = new ClubStatus { fbID = profile.fbid };
        entry.clubName = name;
        entry.badgeID = profile.BadgeID;
        entry.designation = profile.Designation;
        ClubStatusFile.Write(_friendsClubs.Values);
        _links.Raise(EventNames.UpdateFriendScrollItem, new EventSendFriendClubStatusData
        {
            fbid = profile.fbid,
            clubName = row.clubName,
            badgeID = row.badgeID,
            designation = row.designation,
        });
    }
}
