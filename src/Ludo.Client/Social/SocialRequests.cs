using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Social;

/// <summary>
/// The social requests the friend, profile and match screens send, with their checks: profile
/// look-ups through the cache, game-buddy requests and removals, the referral code, and the
/// status registration of the home scene. It also answers the buddy requests and answers the game
/// service relays in a match. Main thread only.
/// </summary>
public sealed class SocialRequests
{
    readonly SocialLinks _links;
    readonly FriendsManager _friends;
    readonly ProfileManager _profiles;

    public SocialRequests(SocialLinks links, FriendsManager friends, ProfileManager profiles)
    {
        _links = links;
        _friends = friends;
        _profiles = profiles;
    }

    const string GameSceneName = "GameScene";

    GameManager? Match => _links.Services.Get<GameManager>();

    // ----- profiles -----

    /// <summary>
    /// A player's profile: from the cache when it holds one (cached by the first identifier given),
    /// else asked for with the identifiers the caller knows, as it knows them (an empty user id goes
    /// as ""); the others stay null. Null while the answer is awaited.
    /// </summary>
    public Profile? GetProfile(string? userId, string? fbid = null, string? gameCode = null)
    {
        var cached = !string.IsNullOrEmpty(fbid) ? _profiles.GetProfileByFbid(fbid)
            : !string.IsNullOrEmpty(userId) ? _profiles.GetProfileByUserId(userId)
            : _profiles.GetProfileByGameCode(gameCode);
        if (cached is not null) return cached;
        if (string.IsNullOrEmpty(userId) && string.IsNullOrEmpty(fbid) && string.IsNullOrEmpty(gameCode)) return null;
        _links.Send(new GetProfileMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = SocialCodes.Profile,
            Payload = new GetProfile
            {
                userId = userId,
                fbid = fbid,
                gameCode = gameCode,
            },
        });
        return null;
    }

    // ----- game buddies -----

    /// <summary>Asks a seated player of the running match to become a game buddy; null when it went out, else the refusal's tag.</summary>
    public string? RequestBuddy(int seat)
    {
        var match = Match;
        var config = match?.GetGameConfig();
        var player = match?.GetGameData()?.GetPlayer(seat);
        if (match is null || config is null || player is null) return "STH_WRNG";
        if (config.matchType != Wire.Match.MatchType.Tournament && match.GetGameState() != GameState.Active) return "WAIT_GAME_START";
        if (string.IsNullOrEmpty(player.fbid) || string.IsNullOrEmpty(_links.User?.fbid)) return "ADD_BUDDY_NON_FB";
        if (_friends.GetGameBuddies().Count >= FriendsManager.MaxGameBuddies) return "GAME_BUDDY_LIMIT";
        match.SendMessageToRouter(new AddBuddyMessage { RouterHeader = Routes.Game, PayloadURI = SocialCodes.AddBuddy, Payload = new AddBuddy { index = seat } });
        return null;
    }

    /// <summary>
    /// Removes a game buddy: at once locally, then in a match by seat ("ga"), elsewhere by ids
    /// ("us", with "buddy-update"). Null when done, else the refusal's tag.
    /// </summary>
    public string? RemoveBuddy(string? buddyUserId, string? buddyFbid, int seat = -1)
    {
        var match = Match;
        bool inGameScene = Engine.Current?.Scenes.ActiveScene?.name == GameSceneName;
        if (inGameScene && match?.GetGameState() != GameState.Active) return "WAIT_GAME_START";
        _friends.RemoveGameBuddy(buddyFbid);
        if (inGameScene && match is not null && seat >= 0)
            match.SendMessageToRouter(new RemoveBuddyMessage { RouterHeader = Routes.Game, PayloadURI = SocialCodes.RemoveBuddy, Payload = new RemoveBuddy { index = seat } });
        else
        {
            _links.Send(new RemoveBuddyUserserverMessage
            {
                RouterHeader = Routes.User,
                PayloadURI = SocialCodes.RemoveBuddy,
                Payload = new RemoveBuddyUserserver { buddyId = buddyUserId, buddyFbid = buddyFbid, fbid = _links.Setting(Prefs.Fbid) },
            });
            _links.Raise(EventNames.BuddyUpdate);
        }
        return null;
    }

    /// <summary>
    /// A buddy request the game service relays: the asking seat's player is known from the match
    /// (the request names only the seat); an existing buddy is accepted at once, anyone else is asked.
    /// </summary>
    public void OnBuddyRequest(AddBuddy request)
    {
        var match = Match;
        var data = match?.GetGameData();
        if (match is null || data?.GetPlayer(request.index) is not { } player) return;
        if (_friends.IsGameBuddy(player.fbid))
        {
            Answer(match, request.index, true);
            return;
        }
        string seatUserId = Invitations.CleanId(request.userId);
        _links.Services.Get<InviteServices>()?.addToast(new GameToastParams
        {
            type = ToastType.BuddyRequest,
            message = "ADD_BUDDY",
            playerName = Invitations.Clean(player.name),
            avatarId = Invitations.CleanId(player.avatarId),
            redBtnName = "REJECT",
            greenBtnName = "ACCEPT",
            uniqueId = player.id + "_" + data.GetRoomId() + "_1",
            greenBtnAction = _ =>
            {
                _friends.AddGameBuddy(player.fbid, seatUserId, player.avatarId, player.name);
                Answer(match, request.index, true);
            },
            redBtnAction = _ => Answer(match, request.index, false),
        });
    }

    static void Answer(GameManager match, int seat, bool accepted) =>
        match.SendMessageToRouter(new BuddyResponseMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.BuddyResponse,
            Payload = new BuddyResponse { accepted = accepted, index = seat },
        });

    /// <summary>The answer to the user's own request, relayed with the answering player's id.</summary>
    public void OnBuddyAnswer(BuddyResponse answer)
    {
        var data = Match?.GetGameData();
        if (data?.GetPlayer(answer.index) is not { } player) return;
        if (answer.accepted)
        {
            _friends.AddGameBuddy(player.fbid, Invitations.CleanId(answer.userId), player.avatarId, player.name);
            player.buddyDeclined = false;
        }
        else
            player.buddyDeclined = true;
        _links.Services.Get<InviteServices>()?.addToast(new GameToastParams
        {
            type = ToastType.BuddyRequest,
            message = answer.accepted ? "REQUEST_ACCEPTED" : "DECLINE_BUDDY",
            playerName = Invitations.Clean(player.name),
            avatarId = Invitations.CleanId(player.avatarId),
            greenBtnName = "OK",
            uniqueId = player.id + "_" + data.GetRoomId() + "_2",
        });
    }

    /// <summary>
    /// The club-invitation button of a waiting table: invites the user's club to the table through
    /// the match's sender (which sends nothing outside a remote game); false without a club.
    /// </summary>
    public bool SendClubGameInvite()
    {
        if (_links.OwnClubCode is not { Length: > 0 } code) return false;
        Match?.SendMessageToRouter(new GameInviteMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = GameManager.GameInviteCode,
            Payload = new GameInvite { type = GameInvite.InviteClub, clubCode = code, fbid = "" },
        });
        _links.Float("CLUB_GAME_INVITE_SENT");
        return true;
    }

    // ----- referral and status -----

    /// <summary>Redeems a friend's invite code once it passes the input rules (the modal has checked the connection); true when it went out.</summary>
    public bool SendReferralCode(string? code)
    {
        var text = code ?? "";
        if (InputRules.CheckValidReferralCode(text, _links.User?.gameCode) is not { ok: true }) return false;
        _links.Send(new ReferralCodeMessage { RouterHeader = Routes.User, PayloadURI = SocialCodes.Referral, Payload = new ReferralCode { referralCode = text } });
        return true;
    }

    /// <summary>The home scene's status registration: only for a member of a club or a social-network player.</summary>
    public bool RegisterStatus()
    {
        string club = _links.OwnClubCode;
        if (club.Length == 0 && _links.Setting(Prefs.Fbid).Length == 0) return false;
        _links.SendStatusSet(club);
        return true;
    }
}
