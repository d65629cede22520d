/*
 * Turns each club request into a change of in-memory state and an answer. Register ties the wire
 * codes to the handlers; a handler that reads a payload gives up without an answer when there is
 * none, then checks its conditions, changes the state and replies. Membership is held twice, in
 * RouterClub.Members and in UserState.Club with its rank, and the two must change together.
 * Joining, leaving, removal and offline members share LeaveClub for the way out, which also ends a
 * club left empty. A refusal is an error in the acknowledgement or just a note on the router,
 * depending on the handler.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.TestRouter.Social;

/// <summary>
/// The club part of the user service on "us": creation and edits, the recommended list and search,
/// a club's data and members, one member, the membership check, joining, leaving and removal, rank
/// changes, friends' clubs and club invitations. Every request that acts on another member is
/// checked against the asker's own rank. Loop thread only.
/// </summary>
public sealed class ClubService(LocalRouter router, ChatService chat) : IRouterService
{
    /// <summary>Gems a new club costs (the login's "CCC").</summary>
    public const int CreationCost = 100;

    /// <summary>The largest club (the login's "MAXM").</summary>
    public const int MaxMembers = 50;

    /// <summary>
    /// Clubs per answer: List uses it as the step between pages, Search as the cap on its hits.
    /// </summary>
    public const int PageSize = 20;

    /// <summary>Seconds a club invitation stays good.</summary>
    public const long InviteLifetime = 3600;

    /// <summary>
    /// The last invitation id given out. Invite adds one before use, so the first id is 1;
    /// SocialService counts its table invitations separately.
    /// </summary>
    long _inviteIds;

    public ClubDirectory Clubs { get; } = new();

    /// <summary>
    /// Every handler takes just the request: the asker is request.User, not an id from the payload.
    /// </summary>
    public void Register(RequestHandlers handlers)
    {
        handlers.Add(Routes.User, ClubCodes.Create, Create);
        handlers.Add(Routes.User, ClubCodes.Edit, Edit);
        handlers.Add(Routes.User, ClubCodes.List, List);
        handlers.Add(Routes.User, ClubCodes.Search, Search);
        handlers.Add(Routes.User, ClubCodes.Data, Data);
        handlers.Add(Routes.User, ClubCodes.Members, Members);
        handlers.Add(Routes.User, ClubCodes.Member, Member);
        handlers.Add(Routes.User, ClubCodes.Membership, Membership);
        handlers.Add(Routes.User, ClubCodes.Join, Join);
        handlers.Add(Routes.User, ClubCodes.Leave, Leave);
        handlers.Add(Routes.User, ClubCodes.PromoteDemote, PromoteDemote);
        handlers.Add(Routes.User, ClubCodes.FriendsClubs, FriendsClubs);
        handlers.Add(Routes.User, ClubCodes.Invite, Invite);
    }

    /// <summary>
    /// Stamps the route and code on the message, then answers the open request. Member and
    /// Membership reply under their own request code, the others under an acknowledgement code.
    /// </summary>
    static void Reply<T>(RouterRequest request, T message, string code) where T : AppMessage
    {
        message.RouterHeader = Routes.User;
        message.PayloadURI = code;
        request.Reply(message);
    }

    /// <summary>
    /// Stamps like Reply but goes out through the router to the given user, so it reaches members
    /// who asked for nothing, such as one just removed or promoted.
    /// </summary>
    void Send<T>(UserState user, T message, string code) where T : AppMessage
    {
        message.RouterHeader = Routes.User;
        message.PayloadURI = code;
        router.Send(user, message);
    }

    /// <summary>
    /// The first failed check decides the answer: name, then existing club, then gems; nothing is
    /// charged or created before all three pass. The name is trimmed and upper-cased first, so "
    /// ludo kings " is judged and stored as "LUDO KINGS", 10 characters, and a name of blanks has
    /// length 0 and is refused.
    /// </summary>
    void Create(RouterRequest request)
    {
        if (request.Decode<ClubGetMessage>()?.Payload is not { } form) return;
        var user = request.User;
        var name = (form.name ?? "").Trim().ToUpperInvariant();
        var ack = new ClubGetAck();
        if (name.Length is 0 or > 20) ack.errorCode = 1;
        else if (user.Club is not null) ack.ErrorMsg = "ALREADY_IN_CLUB";
        else if (user.Gems < CreationCost) ack.errorCode = 2;
        else
        {
            var club = Clubs.Create(name);
            club.Type = form.type;
            club.BadgeId = form.BadgeID;
            club.CountryCode = form.CountryCode ?? "";
            club.LanguageCode = form.LanguageCode ?? "";
            // Both sides of the membership must be set before Membership() is called below, since
            // it reads user.Club and returns null while there is none.
            club.Members.Add(user);
            user.Club = club;
            user.Designation = ClubMemDesignation.LEADER;
            user.Donations = 0;
            user.Gems -= CreationCost;
            ack.ucd = user.Membership();
        }
        Reply(request, new ClubGetAckMessage { Payload = ack }, ClubCodes.CreateAck);
    }

    void Edit(RouterRequest request)
    {
        if (request.Decode<ClubEditMessage>()?.Payload is not { } form) return;
        var user = request.User;
        if (user.Club is not { } club || user.Designation != ClubMemDesignation.LEADER)
        {
            router.NoteRefused($"{user.Id} edited a club it does not lead");
            return;
        }
        // A missing or empty name or description keeps the old one. The badge is taken as sent, so
        // a request has to repeat the current id to keep it.
        if (!string.IsNullOrEmpty(form.name)) club.Name = form.name.ToUpperInvariant();
        if (!string.IsNullOrEmpty(form.description)) club.Description = form.description;
        club.BadgeId = form.BadgeID;
        Reply(request, new ClubEditAckMessage { Payload = club.Data() }, ClubCodes.EditAck);
    }

    void List(RouterRequest request)
    {
        if (request.Decode<ClubDataListMessage>()?.Payload is not { } ask) return;
        // Full clubs and the asker's own are dropped before paging. With 45 clubs left, index 0
        // and 1 give 20 each, index 2 gives 5 and index 3 an empty list; a negative index counts
        // as 0.
        var page = Clubs.All.Where(c => c.Members.Count < MaxMembers && c != request.User.Club)
            .Skip(Math.Max(0, ask.index) * PageSize).Take(PageSize).Select(c => c.Data(withMembers: false)).ToList();
        Reply(request, new ClubDataListMessageAck { Payload = page }, ClubCodes.ListAck);
    }

    void Search(RouterRequest request)
    {
        if (request.Decode<ClubSearchMessage>() is not { } ask) return;
        // Create and Edit store names in upper case, so upper-casing the text makes the ordinal
        // comparison ignore case. The length test below matters because every string contains the
        // empty one: empty text finds nothing.
        var text = (ask.Payload ?? "").ToUpperInvariant();
        var found = Clubs.All.Where(c => text.Length > 0 && c.Name.Contains(text, StringComparison.Ordinal)).Take(PageSize)
            .Select(c => c.Data(withMembers: false)).ToList();
        Reply(request, new ClubSearchAckMessage { Payload = found }, ClubCodes.SearchAck);
    }

    /// <summary>
    /// An unknown code gets a note and no reply, whereas Members answers one with an empty list.
    /// </summary>
    void Data(RouterRequest request)
    {
        if (request.Decode<ClubDataRequestMessage>() is not { } ask) return;
        if (Clubs.Find(ask.Payload) is { } club)
            Reply(request, new ClubDataRequestAckMessage { Payload = club.Data() }, ClubCodes.DataAck);
        else
            router.NoteRefused($"{request.User.Id} asked for club {ask.Payload}, which is not there");
    }

    void Members(RouterRequest request)
    {
        if (request.Decode<MemberDataListMessage>() is not { } ask) return;
        var members = Clubs.Find(ask.Payload) is { } club ? [.. club.Members.Select(club.MemberOf)] : new List<MemberData>();
        Reply(request, new MemberDataListAckMessage { Payload = members }, ClubCodes.MembersAck);
    }

    /// <summary>
    /// Looks inside the asker's own club only, by game code and not by user id. Without a club, or
    /// with a code no member has, there is no answer.
    /// </summary>
    void Member(RouterRequest request)
    {
        if (request.Decode<MemberDataMessage>()?.Payload is not { } ask || request.User.Club is not { } club) return;
        if (club.Members.FirstOrDefault(m => m.GameCode == ask.gameCode) is { } member)
            Reply(request, new MemberDataMessage { Payload = club.MemberOf(member) }, ClubCodes.Member);
    }

    /// <summary>
    /// Replies even without a club, with an empty clubCode in place of a null payload.
    /// </summary>
    void Membership(RouterRequest request) =>
        Reply(request, new UserClubDataMessage { Payload = request.User.Membership() ?? new UserClubData { clubCode = "" } }, ClubCodes.Membership);

    void Join(RouterRequest request)
    {
        if (request.Decode<ClubJoinRequestMessage>() is not { } ask) return;
        var user = request.User;
        var club = Clubs.Find(ask.Payload);
        var ack = new ClubJoinRequestAck { ClubCode = ask.Payload, ErrorMsg = "" };
        // The first match wins, so a member who asks again for its own full club hears Full, not
        // Failed. A leader who is alone in the old club may move; LeaveClub then ends that club.
        if (club is null) ack.Error = ClubJoinRequestAck.Deleted;
        else if (club.Members.Count >= MaxMembers) ack.Error = ClubJoinRequestAck.Full;
        else if (user.Club is { } old && old != club && user.Designation == ClubMemDesignation.LEADER && old.Members.Count > 1)
            ack.Error = ClubJoinRequestAck.LeaderOfOthers;
        else if (user.Club == club) ack.Error = ClubJoinRequestAck.Failed;
        else
        {
            // The old club must be left first: LeaveClub clears user.Club and the rank, and would
            // wipe the new membership if it ran later.
            if (user.Club is { } previous) LeaveClub(user, previous, InfoMessageTypes.Left);
            club.Members.Add(user);
            user.Club = club;
            user.Designation = ClubMemDesignation.MEMBER;
            user.Donations = 0;
            ack.usercClubData = user.Membership();
            chat.News(club, user, InfoMessageTypes.Joined);
        }
        Reply(request, new ClubJoinRequestAckMessage { Payload = ack }, ClubCodes.JoinAck);
    }

    /// <summary>
    /// A member who is not connected, for clubs set up by a test or the tour: a new user with its own
    /// game code, taken into the club with this rank. Loop thread only.
    /// </summary>
    public UserState AddOfflineMember(RouterClub club, string id, string name, int designation = ClubMemDesignation.MEMBER)
    {
        var user = router.Users.ForJoin(new RouterJoin { userId = id, deviceId = "offline-" + id });
        user.Name = name;
        router.Users.GiveGameCode(user);
        // Copes with a user who already has a club: a different one is left first, and a user
        // already on the member list is not listed twice.
        if (user.Club is { } old && old != club) LeaveClub(user, old, InfoMessageTypes.Left);
        if (!club.Members.Contains(user)) club.Members.Add(user);
        user.Club = club;
        user.Designation = designation;
        return user;
    }

    /// <summary>Takes a member out of a club; the last member out ends the club.</summary>
    void LeaveClub(UserState user, RouterClub club, string marker)
    {
        // Clears the list entry, the club, the rank and the channel's broadcast sequence together.
        // Donations stay until the next Create or Join sets them to 0. The news line is written
        // only when members remain to read it.
        club.Members.Remove(user);
        user.Club = null;
        user.Designation = ClubMemDesignation.MEMBER;
        user.ChatSequence.Remove(club.Code);
        if (club.Members.Count == 0) Clubs.Remove(club);
        else chat.News(club, user, marker);
    }

    void Leave(RouterRequest request)
    {
        if (request.Decode<ClubLeaveRequestMessage>()?.Payload is not { } ask) return;
        var user = request.User;
        // The code must name the asker's present club, so a late request about an earlier club
        // changes nothing. Past this check, the asker's own id means leaving and any other id
        // means removal.
        if (user.Club is not { } club || club.Code != ask.clubCode)
        {
            router.NoteRefused($"{user.Id} left {ask.clubCode}, not its club");
            return;
        }
        if (ask.userID == user.Id)
        {
            // A leader may go only as the last member, which ends the club; otherwise the rest
            // would have no leader. The refusal carries an empty id, a success the id of the user
            // who left.
            if (user.Designation == ClubMemDesignation.LEADER && club.Members.Count > 1)
            {
                router.NoteRefused($"{user.Id} leads a club that others still belong to");
                Reply(request, new ClubLeaveRequestAckMessage { Payload = "" }, ClubCodes.LeaveAck);
                return;
            }
            LeaveClub(user, club, InfoMessageTypes.Left);
            Reply(request, new ClubLeaveRequestAckMessage { Payload = user.Id }, ClubCodes.LeaveAck);
            return;
        }
        var target = club.Members.FirstOrDefault(m => m.Id == ask.userID);
        if (target is null || !ClubMemDesignation.CanActOn(user.Designation, target.Designation))
        {
            router.NoteRefused($"{user.Id} may not remove {ask.userID}");
            Reply(request, new ClubLeaveRequestAckMessage { Payload = ask.userID }, ClubCodes.LeaveAck);
            return;
        }
        LeaveClub(target, club, InfoMessageTypes.Kicked);
        Reply(request, new ClubLeaveRequestAckMessage { Payload = target.Id }, ClubCodes.LeaveAck);
        // The removed member made no request, so the acknowledgement is pushed to it as well, with
        // its own id inside.
        Send(target, new ClubLeaveRequestAckMessage { Payload = target.Id }, ClubCodes.LeaveAck);
    }

    void PromoteDemote(RouterRequest request)
    {
        if (request.Decode<ClubPromoteDemoteMessage>()?.Payload is not { } ask) return;
        var user = request.User;
        var club = user.Club;
        // Without a club the target is null too, so the test below covers every refusal. The asker
        // gets no direct reply: the target is sent its new rank, and the club gets a chat line.
        var target = club?.Members.FirstOrDefault(m => m.Id == ask.userID);
        if (club is null || club.Code != ask.clubCode || target is null || !ClubMemDesignation.CanActOn(user.Designation, target.Designation))
        {
            router.NoteRefused($"{user.Id} may not change the rank of {ask.userID}");
            return;
        }
        // Counted before the change: the promotion is refused when two co-leaders are already
        // there, so this path never makes a third. Promotion goes from member to co-leader and no
        // higher.
        int coLeaders = club.Members.Count(m => m.Designation == ClubMemDesignation.COLEADER);
        if (ask.isPromoted)
        {
            if (target.Designation != ClubMemDesignation.MEMBER || coLeaders >= 2)
            {
                router.NoteRefused($"{ask.userID} cannot be promoted further");
                return;
            }
            target.Designation = ClubMemDesignation.COLEADER;
        }
        else
        {
            if (target.Designation == ClubMemDesignation.MEMBER)
            {
                router.NoteRefused($"{ask.userID} cannot be demoted further");
                return;
            }
            target.Designation = ClubMemDesignation.MEMBER;
        }
        Send(target, new ClubPromoteDemoteAckMessage { Payload = target.Designation }, ClubCodes.PromoteDemoteAck);
        chat.News(club, target, ask.isPromoted ? InfoMessageTypes.Promoted : InfoMessageTypes.Demoted);
    }

    /// <summary>
    /// Covers every other known user with a social id and a club; the asker's Buddies set plays no
    /// part. The map is keyed by social id, so of two users sharing one the later stays.
    /// </summary>
    void FriendsClubs(RouterRequest request)
    {
        var map = new Dictionary<string, ClubStatus>(StringComparer.Ordinal);
        foreach (var other in router.Users.All)
            if (other != request.User && other.Fbid.Length > 0 && other.Club is { } club)
                map[other.Fbid] = new ClubStatus { fbID = other.Fbid, badgeID = club.BadgeId, designation = other.Designation, clubName = club.Name, clubCode = club.Code };
        Reply(request, new ClubStatusAckMessage { Payload = map }, ClubCodes.FriendsClubsAck);
    }

    void Invite(RouterRequest request)
    {
        if (request.Decode<SendClubInviteMessage>() is not { } ask) return;
        var user = request.User;
        // The length test keeps an empty payload from matching a user who has no social id.
        var invited = router.Users.All.FirstOrDefault(u => u.Fbid.Length > 0 && u.Fbid == ask.Payload);
        if (user.Club is not { } club || invited is null || invited == user)
        {
            router.NoteRefused($"{user.Id} invited {ask.Payload} into a club, which cannot be");
            return;
        }
        // Bypasses Send, which would stamp the user route and a code; this message has its own
        // route and an empty code. The expiry is an end time, now plus 3600.
        router.Send(invited, new ReceiveClubInviteMessage
        {
            RouterHeader = Routes.ClubInvite,
            PayloadURI = "",
            Payload = new ClubInvite
            {
                id = ++_inviteIds,
                expiry = ChatService.Now + InviteLifetime,
                name = user.Name,
                avatarId = user.AvatarId,
                userId = invited.Id,
                clubCode = club.Code,
                badgeId = club.BadgeId,
            },
        });
    }
}
