using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Net;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Social;

/// <summary>
/// Invitations the router delivers: to a table ("iv") and into a club ("civ"), each shown once as a
/// toast whose green button joins. Their text is shown as plain text and their ids are checked
/// before anything is joined. Main thread only.
/// </summary>
public sealed class InvitationReplies : IDisposable
{
    readonly Func<InviteServices?> _services;
    readonly List<IDisposable> _listening = [];

    public InvitationReplies(Func<InviteServices?> services) => _services = services;

    public InvitationReplies Listen(RouterLink link)
    {
        _listening.Add(link.On<Invite>(invite => OnInvite(invite)));
        _listening.Add(link.On<ClubInvite>(invite => OnClubInvite(invite)));
        return this;
    }

    public void Dispose()
    {
        foreach (var subscription in _listening) subscription.Dispose();
        _listening.Clear();
    }

    /// <summary>"iv": a table invitation, once per id, never the user's own; false when it was dropped.</summary>
    public bool OnInvite(Invite invite)
    {
        if (_services() is not { } s || s.hasShownInvite(invite.id)) return false;
        var user = s.user();
        var sender = Invitations.CleanId(invite.userId);
        var roomId = Invitations.CleanId(invite.roomId);
        if (user is null || sender.Length == 0 || sender == user.userId) return false;
        if (roomId.Length == 0 || invite.roomCost < 0) return false;
        var room = new InvitedRoom(invite.gameMode, invite.gameType, invite.roomType, roomId, invite.roomCost);
        return s.addToast(new GameToastParams
        {
            type = ToastType.GameInvite,
            message = Invitations.MessageTag(invite.gameMode),
            playerName = Invitations.Clean(invite.name),
            avatarId = Invitations.CleanId(invite.avatarId),
            betAmount = invite.roomCost,
            redBtnName = "CANCEL",
            greenBtnName = "JOIN",
            greenBtnAction = _ => Invitations.Join(room, tournamentCase: true),
            uniqueId = sender + "_" + roomId,
        });
    }

    /// <summary>
    /// "civ": a club invitation, once per id (an id dropped for any reason still counts as shown),
    /// only for the user it names ("UI", the invited user), for a club the user is not in, and only
    /// once the user has the experience clubs ask for; its expiry is not read here (the push
    /// path reads it). False when it was dropped.
    /// </summary>
    public bool OnClubInvite(ClubInvite invite)
    {
        if (_services() is not { } s || s.hasShownClubInvite(invite.id)) return false;
        var user = s.user();
        var club = Invitations.CleanId(invite.clubCode);
        if (user is null || club.Length == 0 || user.xp < user.clubMinXPReq || user.clubCode == club) return false;
        // The router hands on what another player sent: an invitation for someone else is not offered.
        if (invite.userId != user.userId) return false;
        return s.addToast(new GameToastParams
        {
            type = ToastType.ClubInvite,
            message = "INVITE_CLUB",
            playerName = Invitations.Clean(invite.name),
            avatarId = Invitations.CleanId(invite.avatarId),
            badgeId = invite.badgeId,
            redBtnName = "REJECT",
            greenBtnName = "ACCEPT",
            greenBtnAction = _ => Invitations.AcceptClub(club),
            uniqueId = invite.userId + "_" + club,
        });
    }
}
