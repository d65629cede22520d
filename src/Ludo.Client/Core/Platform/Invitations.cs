using System.Text;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Core.Platform;

/// <summary>The room an invitation from outside the router names, captured when it is turned into a toast.</summary>
public sealed record InvitedRoom(int gameMode, int gameType, int roomType, string roomId, int roomCost);

/// <summary>
/// What push and link invitations do once accepted, and the checks on their outside data. The data
/// of a push message or a link is untrusted: it is shown and sent back to the server, never run and
/// never made into a path.
/// </summary>
public static class Invitations
{
    public const int MaxNameLength = 40;
    public const int MaxIdLength = 128;

    /// <summary>The message tag of a game invitation: private and team tables have their own.</summary>
    public static string MessageTag(int gameMode) => (GameMode)gameMode switch
    {
        GameMode.Private => "INVITED_FOR_PRIVATE",
        GameMode.Teamup => "INVITED_FOR_TEAMUP",
        _ => "INVITED_YOU",
    };

    /// <summary>Text from outside made fit to show: control characters removed, trimmed, at most <paramref name="max"/> characters.</summary>
    public static string Clean(string? text, int max = MaxNameLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, max));
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') continue;
            b.Append(c);
        }
        var clean = b.ToString().Trim();
        if (clean.Length > max)
        {
            var cut = max;
            if (char.IsHighSurrogate(clean[cut - 1])) cut--;
            clean = clean[..cut];
        }
        return clean;
    }

    /// <summary>Whether <paramref name="text"/> is whole UTF-16: every surrogate has its partner.</summary>
    public static bool IsWellFormed(string? text)
    {
        if (text is null) return true;
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }

    /// <summary>An id from outside: letters, digits and "-_.:" only, at most <see cref="MaxIdLength"/>; anything else gives "".</summary>
    public static string CleanId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return "";
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
                return "";
        return id;
    }

    /// <summary>
    /// The green button of a game invitation. With <paramref name="tournamentCase"/> a tournament
    /// match under way is quit with the invitation flag set.
    /// </summary>
    public static void Join(InvitedRoom room, bool tournamentCase)
    {
        var s = PlatformGlue.Services;
        var user = s.user();
        if (user is null) return;
        if (user.gold < room.roomCost)
        {
            if (s.openGoldStore is { } store) store();
            else PlatformGlue.Missing("The gold store");
            return;
        }
        if (!s.canJoin(room.gameType, room.gameMode, room.roomType))
        {
            s.showUpgrade();
            return;
        }
        void Start() => s.startGame(new GameConfiguration
        {
            gameMode = (GameMode)room.gameMode,
            gameType = (GameType)room.gameType,
            roomType = (RoomType)room.roomType,
            roomId = room.roomId,
            roomCost = room.roomCost,
            againstAI = false,
            isRemoteGame = true,
        });
        var quit = tournamentCase && s.hasGameConfig() && s.inTournament();
        if (quit) s.markInvited();
        quit |= s.gameState() != GameState.InActive;
        if (quit)
        {
            if (s.quitCurrentGame is { } ask) ask(Start);
            else PlatformGlue.Missing("Quitting the match under way");
            return;
        }
        Start();
    }

    /// <summary>The green button of a club invitation.</summary>
    public static void AcceptClub(string clubCode)
    {
        var s = PlatformGlue.Services;
        if (s.showsNetworkError()) return;
        var user = s.user();
        if (user is null) return;
        void Send()
        {
            if (s.sendClubJoinRequest is { } send) send(clubCode);
            else PlatformGlue.Missing("The club join request");
        }
        if (string.IsNullOrEmpty(user.clubCode))
        {
            Send();
            return;
        }
        if (user.designation == 0 && s.clubMemberCount() > 1)
        {
            s.openCommonModal(new CommonModalParams
            {
                heading = "LEAVE_LEADER_ERROR",
                message = "LEAVE_LEADER_ERROR_MSG",
                greenBtnName = "OK",
                greenBtnAction = _ => s.closeCommonModal(),
            });
            return;
        }
        s.openCommonModal(new CommonModalParams
        {
            heading = "LEAVE_CLUB",
            message = "LEAVE_CLUB_SURE",
            redBtnName = "YES",
            greenBtnName = "NO",
            greenBtnAction = _ => s.closeCommonModal(),
            redBtnAction = _ =>
            {
                s.closeCommonModal();
                if (s.openHomeTab is { } home) home();
                else PlatformGlue.Missing("The lobby's home tab");
                Send();
            },
        });
    }
}
