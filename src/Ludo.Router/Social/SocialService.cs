/*
 * Answers presence, profile and referral requests and passes on invitations to game tables,
 * working from the router's user list. Register binds each wire code to a handler, which stops
 * without an answer when the payload is missing. Users are found by walking router.Users.All;
 * social ids and game codes can be empty, so lookups test for that before they compare. Table
 * invitations also need the game service's rooms and, for a club, the chat service that publishes
 * the line.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.TestRouter.Social;

/// <summary>
/// The status service on "st" (status questions "SG", answered "SU", and registrations "SS") and the
/// social part of the user service on "us": profiles ("GP"), referral codes ("RC") and buddy
/// removals ("RB"). Loop thread only.
/// </summary>
public sealed class SocialService(LocalRouter router) : IRouterService
{
    /// <summary>Gems a redeemed referral code gives.</summary>
    public const int ReferralBonus = 25;

    /// <summary>"RC": the code names no other player, or the user has redeemed one already.</summary>
    public const int ReferralRefused = 1;

    public void Register(RequestHandlers handlers)
    {
        handlers.Add(Routes.Status, SocialCodes.StatusGet, StatusGet);
        handlers.Add(Routes.Status, SocialCodes.StatusSet, StatusSet);
        handlers.Add(Routes.User, SocialCodes.Profile, Profile);
        handlers.Add(Routes.User, SocialCodes.Referral, Referral);
        handlers.Add(Routes.User, SocialCodes.RemoveBuddy, RemoveBuddy);
        // Arrives on the game route, although what comes of it is a social message.
        handlers.Add(Routes.Game, "GI", TableInvite);
    }

    /// <summary>Seconds a table invitation stays open.</summary>
    public const int InviteLifetime = 600;

    /// <summary>
    /// The last table invitation id given out; it is raised before use, so the first is 1. Club
    /// chat invitations do not draw on it.
    /// </summary>
    long _inviteIds;

    /// <summary>
    /// A table invitation from a player waiting at a private or team table: one friend by social id
    /// gets an "iv", or the player's club gets an invitation line in its chat.
    /// </summary>
    void TableInvite(RouterRequest request)
    {
        if (request.Decode<GameInviteMessage>()?.Payload is not { } ask) return;
        var user = request.User;
        // The asker must hold a seat in a room entered by code that is still matching, so an
        // invitation after play has begun is refused. Mode, cost and id are then taken from the
        // room, not from the request.
        var room = router.Game.Rooms.FirstOrDefault(r => r.ByCode && r.State == Ludo.Client.Wire.Match.GameState.Matching && r.SeatOf(user) is not null);
        if (room is null)
        {
            router.NoteRefused($"{user.Id} invited to a table it is not waiting at");
            return;
        }
        if (ask.type == GameInvite.InviteClub)
        {
            if (user.Club is not { } club || club.Code != ask.clubCode)
            {
                router.NoteRefused($"{user.Id} invited club {ask.clubCode}, not its own");
                return;
            }
            // The chat line carries the lifetime itself as text, "600", while the direct
            // invitation further down carries an end time, now plus 600.
            router.Chat.Publish(club, new ClubChatMessage
            {
                type = ChatMessageType.GameInvite,
                name = user.Name,
                gameCode = user.GameCode,
                gameMode = (int)room.Mode,
                roomType = (int)room.RoomType,
                roomID = room.Id,
                roomCost = room.Cost,
                expiry = InviteLifetime.ToString(System.Globalization.CultureInfo.InvariantCulture),
                chatType = ChatType.CLUB,
            });
            return;
        }
        // Skipping empty social ids keeps a request without one from matching a user who has none.
        var friend = router.Users.All.FirstOrDefault(u => u != user && u.Fbid.Length > 0 && u.Fbid == ask.fbid);
        if (friend is null)
        {
            router.NoteRefused($"{user.Id} invited {ask.fbid}, whom the router does not know");
            return;
        }
        router.Send(friend, new InviteMessage
        {
            RouterHeader = Routes.Invite,
            PayloadURI = "",
            Payload = new Invite
            {
                id = ++_inviteIds,
                expiry = ChatService.Now + InviteLifetime,
                roomCost = room.Cost,
                gameMode = (int)room.Mode,
                gameType = (int)room.GameType,
                roomType = (int)room.RoomType,
                roomId = room.Id,
                name = user.Name,
                avatarId = user.AvatarId,
                userId = user.Id,
            },
        });
    }

    /// <summary>A user's status value: online, the game mode, the match type.</summary>
    static string StatusOf(UserState user) => user.IsOnline ? "1:0:0" : "0:0:0";

    /// <summary>
    /// Lists only users whose social id is in the asker's Buddies, so a buddy the router does not
    /// know is simply absent from the answer.
    /// </summary>
    void StatusGet(RouterRequest request)
    {
        if (request.Decode<StatusGetMessage>()?.Payload is not { } ask) return;
        var user = request.User;
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var other in router.Users.All)
            if (other != user && other.Fbid.Length > 0 && user.Buddies.Contains(other.Fbid))
                list[other.Fbid] = StatusOf(other);
        var club = router.Clubs.Clubs.Find(ask.clubid);
        // The count is given for the asker's own club only; an unknown code or another club gives
        // 0. The asker is counted too while online.
        int online = club is not null && club == user.Club ? club.Members.Count(m => m.IsOnline) : 0;
        request.Reply(new StatusUpdateMessage
        {
            RouterHeader = Routes.Status,
            PayloadURI = SocialCodes.StatusUpdate,
            Payload = new StatusUpdate { refresh = true, list = list, clubActiveCount = online },
        });
    }

    /// <summary>
    /// Only records the club code on the user; no reply goes out.
    /// </summary>
    void StatusSet(RouterRequest request)
    {
        if (request.Decode<StatusSetMessage>()?.Payload is { } set)
            request.User.StatusClub = set.clubid;
    }

    void Profile(RouterRequest request)
    {
        if (request.Decode<GetProfileMessage>()?.Payload is not { } ask) return;
        // Each user is tested against all the ids given, so the first user in the list to fit any
        // of them wins, whichever id that was. Blank ids are skipped, otherwise they would match
        // users whose own field is empty.
        var found = router.Users.All.FirstOrDefault(u =>
            (!string.IsNullOrEmpty(ask.userId) && u.Id == ask.userId)
            || (!string.IsNullOrEmpty(ask.gameCode) && u.GameCode == ask.gameCode)
            || (!string.IsNullOrEmpty(ask.fbid) && u.Fbid == ask.fbid));
        if (found is null)
        {
            router.NoteRefused($"{request.User.Id} asked for the profile of nobody the router knows");
            return;
        }
        var stats = found.Stats;
        // Outside a club the rank is sent as 0, because UserState.Designation stays at MEMBER even
        // when there is no club.
        request.Reply(new ProfileMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = SocialCodes.Profile,
            Payload = new Profile
            {
                userId = found.Id,
                fbid = found.Fbid,
                name = found.Name,
                avatarId = found.AvatarId,
                coins = found.Gold,
                xp = found.Xp,
                gameCode = found.GameCode,
                countryCode = found.CountryCode,
                killCount = stats.KillCount,
                gamesPlayed = stats.GamesPlayed,
                twoGamesWon = stats.TwoGamesWon,
                fourGamesWon = stats.FourGamesWon,
                teamGamesWon = stats.TeamGamesWon,
                privateGamesWon = stats.PrivateGamesWon,
                gamesWon = stats.GamesWon,
                winStreak = stats.WinStreak,
                clubName = found.Club?.Name ?? "",
                BadgeID = found.Club?.BadgeId ?? 0,
                Designation = found.Club is null ? 0 : found.Designation,
            },
        });
    }

    void Referral(RouterRequest request)
    {
        if (request.Decode<ReferralCodeMessage>()?.Payload is not { } ask) return;
        var user = request.User;
        // The asker is left out, so a player's own code finds nobody and is refused.
        var referrer = router.Users.All.FirstOrDefault(u => u != user && u.GameCode.Length > 0 && u.GameCode == ask.referralCode);
        // The answer starts as a refusal and is replaced only when the code is good and none was
        // redeemed before. The gems go to the user who redeems; the referrer's balance does not
        // change.
        var reward = new ReferralReward { errorCode = ReferralRefused, errorMessage = "" };
        if (referrer is not null && !user.ReferralClaimed)
        {
            user.ReferralClaimed = true;
            user.Gems += ReferralBonus;
            reward = new ReferralReward { referralBonus = ReferralBonus, errorCode = 0, errorMessage = "" };
        }
        request.Reply(new ReferralRewardMessage { RouterHeader = Routes.User, PayloadURI = SocialCodes.Referral, Payload = reward });
    }

    /// <summary>
    /// Takes the id out of the asker's set only, leaving the other user's set as it is. An id that
    /// is not there changes nothing, and no reply is sent.
    /// </summary>
    void RemoveBuddy(RouterRequest request)
    {
        if (request.Decode<RemoveBuddyUserserverMessage>()?.Payload is { buddyFbid: { } fbid })
            request.User.Buddies.Remove(fbid);
    }
}
