/*
 * Receives link data from the platform's deep-link service and handles it in two stages.
 * OnLinkData checks and decodes the metadata into pendingShare and linkID, and
 * ProcessPendingMessage consumes pendingShare and acts by its type. The first calls the second
 * directly, except in the loading scene, where the share stays in the field until
 * ProcessPendingMessage is called from elsewhere. Invitations leave as toasts through
 * PlatformGlue.Services, and their green buttons run the Invitations methods.
 */
using Ludo.Client.Account;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Social;
using Ludo.Client.Wire.Social;
using Ludo.Platform.Services;

namespace Ludo.Client.Core.Platform;

/// <summary>
/// Takes the data of the link that opened the client: remembers a referrer for the next user fetch
/// and turns a table or club invitation into an invitation toast, once. A link that arrives during
/// the loading scene waits for the home scene.
/// </summary>
public class DeepLinkManager : Singleton<DeepLinkManager>
{
    /// <summary>The decoded payload of the last link, until it has been acted on.</summary>
    public DeepLinkShare? pendingShare;

    /// <summary>
    /// Id of the last link that passed the checks in OnLinkData; it outlives pendingShare because
    /// MarkHandled stores it after that field is cleared.
    /// </summary>
    public string linkID = "";

    public void Initialize()
    {
        // A service that throws on start costs only the links: the exception ends here as a
        // warning.
        try
        {
            PlatformServices.DeepLinks.Start((data, error) => OnLinkData(data, error));
        }
        catch (Exception e)
        {
            Debug.LogWarning("Deep links unavailable: " + e.Message);
        }
    }

    public void OnLinkData(DeepLinkData? content, string? error)
    {
        // Cleared before any check, so a callback with an error or without data also drops a share
        // still waiting.
        pendingShare = null;
        if (!string.IsNullOrEmpty(error) || content?.Metadata is not { } meta) return;
        if (!meta.TryGetValue("PY", out var payload) || !meta.TryGetValue("~id", out var id) || string.IsNullOrEmpty(id)) return;
        // Rejects unpaired surrogates before the id is compared or stored and before the payload
        // is decoded.
        if (!Invitations.IsWellFormed(id) || !Invitations.IsWellFormed(payload))
        {
            Ignored("it holds text that is not valid");
            return;
        }
        // One id is stored, that of the latest invitation that reached MarkHandled; a referral
        // stores none, so its link is processed again.
        if (id == AppPlayerPrefs.GetString(Prefs.DeepLinkId)) return;
        if (DeepLinkShares.Read(payload) is not { } share)
        {
            Ignored("its payload is not a readable invitation");
            return;
        }
        linkID = id;
        pendingShare = share;
        if (PlatformGlue.Services.activeScene() == PlatformGlue.LoadingSceneName) return;
        ProcessPendingMessage();
    }

    // The link's content is outside data: the reason is logged, never the content.
    static void Ignored(string why) => Ludo.Client.Core.Debug.LogWarning("Link ignored: " + why + ".");

    /// <summary>Acts on the pending payload and forgets it, so a later start of the home scene does not show it again.</summary>
    public void ProcessPendingMessage()
    {
        // Taken and cleared before the checks, so every early return below discards the share too.
        var share = pendingShare;
        pendingShare = null;
        if (share is null || string.IsNullOrEmpty(share.userID)) return;
        var s = PlatformGlue.Services;
        // The expiry second itself is too late: with expiry 1000, a share passes at 999 and is
        // dropped at 1000.
        if (s.now() >= share.expiry) return;
        GameToastParams toast;
        switch (share.type)
        {
            case DeepLinkType.Referral:
                var referrer = Invitations.CleanId(share.userID);
                if (referrer.Length == 0) return;
                AppPlayerPrefs.SetString(Prefs.DeepLinkReferrer, referrer);
                AppPlayerPrefs.Flush();
                return;
            case DeepLinkType.GameInvite:
            {
                var roomId = Invitations.CleanId(share.roomId);
                var sender = Invitations.CleanId(share.userID);
                var name = Invitations.Clean(share.name);
                // A cost of 0 passes; a negative one would slip under the gold check in
                // Invitations.Join.
                if (roomId.Length == 0 || name.Length == 0 || sender.Length == 0 || share.roomCost < 0) return;
                // Drops the player's own invitation; with no user yet the toast still shows, and
                // Join does nothing while the user is null.
                if (s.user() is { } self && self.userId == sender) return;
                // Marked only after the checks, so a refused link can be read again.
                MarkHandled();
                var room = new InvitedRoom(share.gameMode, share.gameType, share.roomType, roomId, share.roomCost);
                toast = new GameToastParams
                {
                    message = Invitations.MessageTag(share.gameMode),
                    playerName = name,
                    redBtnName = "CANCEL",
                    greenBtnName = "JOIN",
                    greenBtnAction = _ => Invitations.Join(room, tournamentCase: false),
                    betAmount = share.roomCost,
                    uniqueId = sender + "_" + roomId,
                    type = ToastType.GameInvite,
                    avatarId = Invitations.CleanId(share.avatarId),
                };
                break;
            }
            case DeepLinkType.ClubInvite:
            {
                var user = s.user();
                var club = Invitations.CleanId(share.clubCode);
                var sender = Invitations.CleanId(share.userID);
                // Unlike a game invitation, this needs the user's state; xp equal to clubMinXPReq
                // is enough.
                if (user is null || sender.Length == 0 || sender == user.userId || club.Length == 0 || user.clubCode == club
                    || user.xp < user.clubMinXPReq)
                    return;
                MarkHandled();
                toast = new GameToastParams
                {
                    message = "INVITE_CLUB",
                    playerName = Invitations.Clean(share.name),
                    type = ToastType.ClubInvite,
                    redBtnName = "REJECT",
                    greenBtnName = "ACCEPT",
                    greenBtnAction = _ => Invitations.AcceptClub(club),
                    uniqueId = sender + "_" + club,
                    avatarId = Invitations.CleanId(share.avatarId),
                    badgeId = share.badgeID,
                };
                break;
            }
            default:
                return;
        }
        s.addToast(toast);
    }

    void MarkHandled()
    {
        AppPlayerPrefs.SetString(Prefs.DeepLinkId, linkID);
        AppPlayerPrefs.Flush();
    }

    /// <summary>
    /// Keeps pendingShare and linkID, so a waiting share survives a reload.
    /// </summary>
    public void Reload() { }
}
