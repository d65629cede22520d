using System.Globalization;
using Ludo.Client.Core;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Clubs;

/// <summary>
/// The club requests the club screens send, each with the checks made before it goes: creation and
/// edits, the recommended list and its pages, search, the own club and member lists, joining,
/// leaving, removing, promoting and demoting members, inviting a friend and the membership check.
/// A request that acts on another member goes only when the user's own rank allows it. Main thread only.
/// </summary>
public sealed class ClubRequests(SocialLinks links, ClubManager clubs)
{
    public const int MaxNameLength = 20;
    public const int MaxDescriptionLength = 60;

    /// <summary>Two co-leaders at most.</summary>
    public const int MaxCoLeaders = 2;

    void Send<T>(T message) where T : AppMessage
    {
        message.RouterHeader = Routes.User;
        links.Send(message);
    }

    /// <summary>
    /// Creates a club. The name as typed is checked (not empty, at most 20 UTF-16 units); the user
    /// needs the creation price in gems and a live connection; then the name loses its characters
    /// outside the basic plane, and one left empty by that is refused too. Null when it went out,
    /// else the tag of the refusal.
    /// </summary>
    public string? CreateClub(string? name, int type, int badgeId, string? countryCode, string? languageCode)
    {
        var user = links.User;
        if (user is null) return "STH_WRNG";
        var typed = name ?? "";
        if (typed.Length == 0) return "NAME_EMPTY";
        if (typed.Length > MaxNameLength) return "CHAR_LIMIT_EXECEDDED_CLUB_NAME";
        if (user.gems < user.clubCreationCost) return "NOT_ENOUGH_GEMS";
        if (links.ShowsNetworkError()) return "NO_INTERNET";
        var clean = SocialLinks.WithoutSurrogates(typed).ToUpperInvariant();
        // A name of emoji only would found a club without a name.
        if (clean.Length == 0) return "NAME_EMPTY";
        Send(new ClubGetMessage
        {
            PayloadURI = ClubCodes.Create,
            Payload = new ClubGet
            {
                name = clean,
                type = type == ClubType.CLOSE ? ClubType.CLOSE : ClubType.OPEN,
                description = null,
                BadgeID = badgeId,
                CountryCode = countryCode?.ToUpperInvariant(),
                LanguageCode = languageCode?.ToUpperInvariant(),
            },
        });
        return null;
    }

    /// <summary>
    /// Edits the held club (its edit button shows for the leader only): a name of letters, white
    /// space and decimal digits up to 20 characters, a description of 1 to 60. A name or
    /// description equal to the held club's goes as "". Null when it went out, else the tag of the
    /// refusal.
    /// </summary>
    public string? EditClub(string? name, string? description, int badgeId)
    {
        var club = clubs.GetClubData();
        var upper = (name ?? "").ToUpperInvariant();
        if (upper.Length == 0) return "NAME_EMPTY";
        if (upper.Length > MaxNameLength) return "CHAR_LIMIT_EXECEDDED_CLUB_NAME";
        if (!upper.All(c => char.IsLetter(c) || char.IsWhiteSpace(c) || char.IsDigit(c))) return "CODE_ONLY_ALPHA_NUM";
        var text = description ?? "";
        if (text.Length > MaxDescriptionLength) return "CHAR_LIMIT_EXCEDDED_DESCRIPTION";
        if (text.Length == 0) return "EMPTY_DESCRIPTION";
        Send(new ClubEditMessage
        {
            PayloadURI = ClubCodes.Edit,
            Payload = new ClubGet
            {
                name = upper == club?.name ? "" : upper,
                type = 0,
                description = text == club?.description ? "" : text,
                BadgeID = badgeId,
            },
        });
        return null;
    }

    /// <summary>One page of the recommended list; nothing goes without a user.</summary>
    public bool RequestClubList(string? deviceLanguage, int index)
    {
        var user = links.User;
        if (user is null) return false;
        Send(new ClubDataListMessage
        {
            PayloadURI = ClubCodes.List,
            Payload = new ClubDataList
            {
                languageCode = (deviceLanguage ?? "").ToUpperInvariant(),
                countryCode = user.countryCode,
                xp = user.xp,
                index = index,
            },
        });
        return true;
    }

    /// <summary>Searches by name; nothing goes for an empty text.</summary>
    public bool Search(string? text)
    {
        var upper = (text ?? "").Trim().ToUpperInvariant();
        if (upper.Length == 0) return false;
        Send(new ClubSearchMessage { PayloadURI = ClubCodes.Search, Payload = upper });
        return true;
    }

    /// <summary>The user's club's data, while the user has a club and none is held.</summary>
    public bool RequestClubData()
    {
        if (links.OwnClubCode is not { Length: > 0 } code || clubs.GetClubData() is not null) return false;
        Send(new ClubDataRequestMessage { PayloadURI = ClubCodes.Data, Payload = code });
        return true;
    }

    /// <summary>A club's members.</summary>
    public bool RequestMembers(string? clubCode)
    {
        if (string.IsNullOrEmpty(clubCode)) return false;
        Send(new MemberDataListMessage { PayloadURI = ClubCodes.Members, Payload = clubCode });
        return true;
    }

    /// <summary>Asks whether the user still belongs to a club, after a re-join while a club is held.</summary>
    public bool CheckMembership()
    {
        if (clubs.GetClubData() is null) return false;
        Send(new UserClubDataMessage { PayloadURI = ClubCodes.Membership, Payload = null });
        return true;
    }

    /// <summary>Joins a club of a list or the club details; a full club or the user's own is refused. Null when it went out.</summary>
    public string? Join(ClubData club)
    {
        var user = links.User;
        if (user is null || string.IsNullOrEmpty(club.clubCode)) return "JOIN_ERROR";
        if (club.clubCode == links.OwnClubCode) return "ALREADY_MEMBER";
        if (user.clubMaxMembers > 0 && club.size >= user.clubMaxMembers)
        {
            links.Float("CLUB_FULL");
            return "CLUB_FULL";
        }
        if (links.ShowsNetworkError()) return "NO_INTERNET";
        SendJoin(club.clubCode);
        links.Raise(EventNames.JoiningState, "1");
        return null;
    }

    /// <summary>The join request itself, as an accepted invitation sends it.</summary>
    public void SendJoin(string clubCode) => Send(new ClubJoinRequestMessage { PayloadURI = ClubCodes.Join, Payload = clubCode });

    /// <summary>Whether the user may leave: a leader of a club with other members may not.</summary>
    public bool CanLeave() =>
        links.User?.clubData is { } own && !(own.designation == ClubMemDesignation.LEADER && clubs.MemberCount != 1);

    /// <summary>Leaves the user's club (after the player confirmed).</summary>
    public bool Leave()
    {
        var user = links.User;
        if (user?.clubData is not { clubCode: { Length: > 0 } code } || !CanLeave()) return false;
        Send(new ClubLeaveRequestMessage { PayloadURI = ClubCodes.Leave, Payload = new ClubLeaveRequest { clubCode = code, userID = user.id } });
        links.Raise(EventNames.FullSpinnerLayer);
        return true;
    }

    /// <summary>
    /// The member the user acts on, when the user's rank allows it: a member of the held club, not
    /// the user, not the leader, and of a lower rank than the user's.
    /// </summary>
    MemberData? Target(string? memberId, out string clubCode)
    {
        clubCode = links.OwnClubCode;
        var user = links.User;
        if (user?.clubData is not { } own || clubCode.Length == 0 || string.IsNullOrEmpty(memberId) || memberId == user.id) return null;
        var member = clubs.FindByUserId(memberId);
        if (member is null || !ClubMemDesignation.CanActOn(own.designation, member.Designation)) return null;
        return member;
    }

    /// <summary>Removes a member. False when the user's rank does not allow it.</summary>
    public bool Kick(string? memberId)
    {
        if (Target(memberId, out var code) is null) return false;
        Send(new ClubLeaveRequestMessage { PayloadURI = ClubCodes.Leave, Payload = new ClubLeaveRequest { clubCode = code, userID = memberId } });
        links.Raise(EventNames.ActionOnMember, memberId!);
        return true;
    }

    /// <summary>Promotes a member; a member cannot become a third co-leader ("DEMOTE_FIRST").</summary>
    public bool Promote(string? memberId)
    {
        if (Target(memberId, out var code) is not { } member) return false;
        if (member.Designation == ClubMemDesignation.MEMBER && clubs.CountOf(ClubMemDesignation.COLEADER) >= MaxCoLeaders)
        {
            links.Float("DEMOTE_FIRST");
            return false;
        }
        return SendRank(code, memberId!, true);
    }

    /// <summary>Demotes a co-leader; a member cannot go lower ("CANNOT_DEMOTE_MEMBER").</summary>
    public bool Demote(string? memberId)
    {
        if (Target(memberId, out var code) is not { } member) return false;
        if (member.Designation == ClubMemDesignation.MEMBER)
        {
            links.Float("CANNOT_DEMOTE_MEMBER");
            return false;
        }
        return SendRank(code, memberId!, false);
    }

    bool SendRank(string clubCode, string memberId, bool promote)
    {
        Send(new ClubPromoteDemoteMessage
        {
            PayloadURI = ClubCodes.PromoteDemote,
            Payload = new ClubPromoteDemote { clubCode = clubCode, userID = memberId, isPromoted = promote },
        });
        links.Raise(EventNames.ActionOnMember, memberId);
        return true;
    }

    /// <summary>Invites a social-network friend into the user's club ("send-clubinvite").</summary>
    public bool SendClubInvite(string? fbid)
    {
        if (string.IsNullOrEmpty(fbid) || links.OwnClubCode.Length == 0) return false;
        Send(new SendClubInviteMessage { PayloadURI = ClubCodes.Invite, Payload = fbid });
        links.Float("INVITE_SENT");
        return true;
    }

    /// <summary>The waiting panels' count of other members online; hidden (0) at one or fewer.</summary>
    public int OthersOnline() => clubs.OnlineCount <= 1 ? 0 : clubs.OnlineCount - 1;

    /// <summary>The club page's "Online:" text: the count within 1 and the member count, "/", the member count.</summary>
    public string OnlineText() =>
        "Online:" + clubs.ShownOnlineCount.ToString(CultureInfo.InvariantCulture) + "/" + clubs.MemberCount.ToString(CultureInfo.InvariantCulture);
}
