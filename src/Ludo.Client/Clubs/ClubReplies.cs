using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Clubs;

/// <summary>
/// The user service's club replies: creation, edits, lists and search, the own club's data and
/// members, a new member, the membership check, joining, leaving or removal, and rank changes. They
/// keep the user's membership (<c>UserData.clubData</c>) in step with the club state
/// (<see cref="ClubManager"/>), tell the status service the user's club, and hand lists to the
/// club screens through events. Main thread only.
/// </summary>
public sealed class ClubReplies
{
    readonly SocialLinks _links;
    readonly ClubManager _clubs;
    readonly ChatManager _chat;

    public ClubReplies(SocialLinks links, ClubManager clubs, ChatManager chat)
    {
        _links = links;
        _clubs = clubs;
        _chat = chat;
    }

    /// <summary>"send-clubupdate": the club pages show the user's club again (the join page forgets its list).</summary>
    void ClubUpdated() => _links.Raise(EventNames.SendClubupdate);

    /// <summary>"CGA": an error shows and changes nothing (the create page stays grey until shown again); a new club becomes the user's, and its price is paid.</summary>
    public void OnClubCreated(ClubGetAck ack)
    {
        if (ack.errorCode != 0)
        {
            _links.Float("CREATE_ERROR");
            return;
        }
        if (!string.IsNullOrEmpty(ack.ErrorMsg))
        {
            _links.FloatServerText(ack.ErrorMsg);
            return;
        }
        var user = _links.User;
        // A success that names no club cannot be taken as one.
        if (user is null || ack.ucd is not { clubCode: { Length: > 0 } code })
        {
            _links.Float("CREATE_ERROR");
            return;
        }
        _links.SendStatusGet(code);
        _links.SendStatusSet(code);
        user.clubData = ack.ucd;
        user.UpdateGem(-user.clubCreationCost);
        _links.Raise(EventNames.HudUpdate);
        ClubUpdated();
        _links.Services.Get<ModalManager>()?.OpenClubCreateSuccesModal();
    }

    /// <summary>"CEA": the club's full values after the edit: name, badge and description.</summary>
    public void OnClubEdited(ClubData? club)
    {
        if (club is null) return;
        _clubs.SetName(club.name);
        _clubs.SetBadgeID(club.badgeID);
        _clubs.SetDescription(club.description);
        if (_links.User?.clubData is { } own)
        {
            own.BadgeID = club.badgeID;
            own.ClubName = club.name;
        }
        ClubUpdated();
    }

    /// <summary>"CLA" and "CSEA": the list goes to the join page.</summary>
    public void OnClubList(List<ClubData>? list, string eventName)
    {
        var clubsOf = list?.Where(c => c is not null).ToList() ?? [];
        _links.Raise(eventName, new EventSendClubListData { list = clubsOf });
    }

    /// <summary>"CDA": the user's own club; one that is not the user's club is not taken.</summary>
    public void OnClubData(ClubData? club)
    {
        if (club is null) return;
        var own = _links.User?.clubData;
        if (own is null || string.IsNullOrEmpty(own.clubCode) || own.clubCode != club.clubCode) return;
        _clubs.SetClubData(club);
        own.ClubName = club.name;
        own.BadgeID = club.badgeID;
        _chat.MakeMap(club.memberData);
        ClubUpdated();
    }

    /// <summary>"CMLA": the held club's members are replaced (and the user's rank read from them); the list always goes on.</summary>
    public void OnMemberList(List<MemberData>? list)
    {
        var members = list?.Where(m => m is not null).ToList() ?? [];
        if (_clubs.GetClubData() is not null)
        {
            _clubs.SetMemberData(members);
            _chat.MakeMap(members);
        }
        _links.Raise(EventNames.SendClubmemberList, new EventSendMemberListData { list = members });
    }

    /// <summary>"MD": one whole member, added unless already there.</summary>
    public void OnMember(MemberData? member)
    {
        if (member is not null && _clubs.AddMember(member))
            _chat.MakeMap([member]);
        _links.Raise(EventNames.SendSelfClubmemberList);
        _links.Raise(EventNames.SendClubStatusUpdate);
    }

    /// <summary>"UCD": with no club code the user is in no club any more; any code changes nothing.</summary>
    public void OnMembershipCheck(UserClubData? membership)
    {
        if (!string.IsNullOrEmpty(membership?.clubCode) || _links.User is not { } user) return;
        user.clubData = null;
        _clubs.ClearAllData();
        _links.openHomePage?.Invoke();
    }

    /// <summary>"CJRA": the refusals by code, a server text, or the joined club.</summary>
    public void OnJoined(ClubJoinRequestAck ack)
    {
        _links.Raise(EventNames.JoiningState, "0");
        switch (ack.Error)
        {
            case ClubJoinRequestAck.Deleted:
                _links.Float("CLUB_DELETED");
                _links.Raise(EventNames.RemoveClub, ack.ClubCode ?? "");
                return;
            case ClubJoinRequestAck.Failed:
                _links.Float("JOIN_ERROR");
                return;
            case ClubJoinRequestAck.LeaderOfOthers:
                _links.Float("LEAVE_LEADER_ERROR_MSG");
                return;
            case ClubJoinRequestAck.Full:
                _links.Float("CLUB_FULL");
                _links.Raise(EventNames.RemoveClub, ack.ClubCode ?? "");
                return;
        }
        if (!string.IsNullOrEmpty(ack.ErrorMsg))
        {
            _links.FloatServerText(ack.ErrorMsg);
            return;
        }
        var user = _links.User;
        if (user is null || ack.usercClubData is not { clubCode: { Length: > 0 } code })
        {
            _links.Float("JOIN_ERROR");
            return;
        }
        user.clubData = ack.usercClubData;
        _clubs.SetClubData(null);
        _chat.Reload();
        _links.openClubPage?.Invoke();
        ClubUpdated();
        _links.SendStatusGet(code);
        _links.SendStatusSet(code);
    }

    /// <summary>"CLRA": the user's own leave or removal empties the membership; any answer closes the loading overlay.</summary>
    public void OnLeft(string? userId)
    {
        var user = _links.User;
        if (user is not null && !string.IsNullOrEmpty(userId) && userId == user.id)
        {
            if (user.clubData is { } own)
                _chat.UnSubscribeUser(ChatType.CLUB, own.clubCode);
            user.clubData = null;
            _clubs.ClearAllData();
            _chat.Reload();
            _links.SendStatusSet("");
            ClubUpdated();
        }
        _links.Services.Get<ModalManager>()?.CloseLoaderModal();
    }

    /// <summary>"CPDRA": the user's own rank, when it is one.</summary>
    public void OnDesignation(int designation)
    {
        if (designation is < ClubMemDesignation.LEADER or > ClubMemDesignation.MEMBER) return;
        if (_links.User?.clubData is { } own) own.designation = designation;
    }
}
