/*
 * Queues incoming push data and puts each message through a chain of checks before it becomes a
 * toast. Initialize hooks the handlers up inside the service's availability callback, and
 * OnDestroy unhooks them. OnMessageReceived appends to the shared list and, outside the loading
 * scene, drains it from the front; what was queued during loading waits for a later call of
 * ProcessPendingMessageReceived. Process checks the fields common to the handled types and picks
 * GameInvitation or ClubInvitation, whose result decides whether the walk goes on. Joining a room
 * or club happens only in the toast's green button action.
 */
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Platform.Services;

namespace Ludo.Client.Core.Platform;

/// <summary>
/// Connects the client to the push-messaging service: keeps the device's push token for the next
/// user fetch and turns game and club invitations that arrive by push into invitation toasts.
/// Messages that arrive while the loading scene is active wait for the home scene.
/// </summary>
public class PushManager : Singleton<PushManager>
{
    public const string GameInviteType = "game-invite";
    public const string ClubGameInviteType = "club-game-invite";
    public const string ClubInviteType = "club-invite";
    public const string TournFinalStartType = "tourn-fs";

    public bool initialized;

    /// <summary>Messages waiting to be processed, oldest first.</summary>
    public List<Dictionary<string, string>> messages = [];

    /// <summary>
    /// Stays null until the service has reported itself available; OnDestroy unsubscribes through
    /// it.
    /// </summary>
    IPushService? service;

    /// <summary>Starts the push service once; without its dependencies the client runs without push messages.</summary>
    public void Initialize()
    {
        if (initialized) return;
        // Set before the attempt, so a start that fails is not tried again by a second call.
        initialized = true;
        messages = [];
        try
        {
            var push = PlatformServices.Push;
            push.Initialize(available =>
            {
                // The callback can come after this object was destroyed; subscribing then would
                // leave handlers that OnDestroy no longer removes.
                if (!available || IsDestroyed) return;
                // The callback may run after Initialize has returned, where the outer catch can't
                // reach it, so it needs its own.
                try
                {
                    push.TokenReceived += OnTokenReceived;
                    push.MessageReceived += OnMessageReceived;
                    service = push;
                }
                catch (Exception e)
                {
                    Debug.LogWarning("Push messages unavailable: " + e.Message);
                }
            });
        }
        catch (Exception e)
        {
            Debug.LogWarning("Push messages unavailable: " + e.Message);
        }
    }

    /// <summary>
    /// A null or empty token leaves the stored one in place.
    /// </summary>
    public void OnTokenReceived(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        AppPlayerPrefs.SetString(Prefs.PnToken, token);
        AppPlayerPrefs.Flush();
    }

    public void OnMessageReceived(IReadOnlyDictionary<string, string>? data)
    {
        if (data is null || data.Count == 0) return;
        // The message may wait in the queue, so it is held as a copy that doesn't depend on the
        // caller's dictionary. Keys are matched by exact case ("fbid" but "ID").
        messages.Add(new Dictionary<string, string>(data, StringComparer.Ordinal));
        if (PlatformGlue.Services.activeScene() != PlatformGlue.LoadingSceneName)
            ProcessPendingMessageReceived();
    }

    /// <summary>
    /// Takes the pending messages in order. A message that is incomplete, unreadable, stale, already
    /// seen or meant for someone else is dropped and stops the walk: the ones behind it wait for the
    /// next call.
    /// </summary>
    public void ProcessPendingMessageReceived()
    {
        while (messages.Count > 0)
        {
            var message = messages[0];
            // Removed before it is processed, so a message that throws can't come round again and
            // block the queue. With a stale A ahead of B, A is taken and ends the walk, and B is
            // then first for the next call.
            messages.RemoveAt(0);
            bool goOn;
            try
            {
                goOn = Process(message);
            }
            catch (Exception e)
            {
                Ludo.Client.Core.Debug.LogWarning("Push message dropped: " + e.Message);
                goOn = false;
            }
            if (!goOn) return;
        }
    }

    /// <summary>Handles one message; false when it was dropped, which ends the walk.</summary>
    static bool Process(Dictionary<string, string> m)
    {
        // Covers all pairs, even those no handler reads: one malformed key or value drops the
        // whole message.
        foreach (var (key, value) in m)
        {
            if (Invitations.IsWellFormed(key) && Invitations.IsWellFormed(value)) continue;
            Ludo.Client.Core.Debug.LogWarning("Push message dropped: it holds text that is not valid.");
            return false;
        }
        if (!TryLong(m, "ID", out var id) || !TryLong(m, "EX", out var expiry) || !m.TryGetValue("TY", out var type))
            return false;
        // An unknown type counts as handled: it shows nothing, but the walk goes on to the next
        // message, unlike one that lacks ID, EX or TY.
        return type switch
        {
            GameInviteType or ClubGameInviteType => GameInvitation(m, id, expiry, type == ClubGameInviteType),
            ClubInviteType => ClubInvitation(m, id, expiry),
            _ => true,
        };
    }

    static bool GameInvitation(Dictionary<string, string> m, long id, long expiry, bool clubGame)
    {
        var s = PlatformGlue.Services;
        if (s.hasShownInvite(id)) return false;
        // The expiry moment itself is too late: with EX 1000, a message is still shown at 999 and
        // dropped at 1000.
        if (s.now() >= expiry) return false;
        if (!TryInt(m, "GT", out var gameType) || !TryInt(m, "GM", out var gameMode) || !TryInt(m, "RT", out var roomType)
            || !TryInt(m, "RC", out var roomCost)
            || !m.TryGetValue("RI", out var roomId) || !m.TryGetValue("NM", out var name) || !m.TryGetValue("UI", out var sender)
            || !m.TryGetValue("AV", out var avatar) || !m.TryGetValue("fbid", out var fbid) || !m.TryGetValue("CLC", out var club))
            return false;
        // Cleaned before the checks below, so text that cleaning leaves empty is refused, and the
        // sender is compared in the form the toast uses.
        roomId = Invitations.CleanId(roomId);
        name = Invitations.Clean(name);
        sender = Invitations.CleanId(sender);
        if (roomId.Length == 0 || name.Length == 0 || sender.Length == 0 || roomCost < 0) return false;
        var user = s.user();
        if (user is null || sender == user.userId) return false;
        // The fbid key must be present, but an empty value addresses no one in particular;
        // otherwise it must equal the user's.
        if (!string.IsNullOrEmpty(fbid) && fbid != user.fbid) return false;
        // Applies to club games only: an empty CLC lets anyone through, while a filled one needs a
        // user in that same club.
        if (clubGame && !string.IsNullOrEmpty(club) && (string.IsNullOrEmpty(user.clubCode) || user.clubCode != club)) return false;
        var room = new InvitedRoom(gameMode, gameType, roomType, roomId, roomCost);
        s.addToast(new GameToastParams
        {
            type = ToastType.GameInvite,
            playerName = name,
            message = Invitations.MessageTag(gameMode),
            redBtnName = "CANCEL",
            greenBtnName = "JOIN",
            greenBtnAction = _ => Invitations.Join(room, tournamentCase: true),
            betAmount = roomCost,
            uniqueId = sender + "_" + roomId,
            avatarId = Invitations.CleanId(avatar),
        });
        return true;
    }

    static bool ClubInvitation(Dictionary<string, string> m, long id, long expiry)
    {
        var s = PlatformGlue.Services;
        if (s.hasShownClubInvite(id)) return false;
        if (s.now() >= expiry) return false;
        var user = s.user();
        if (user is null) return false;
        if (user.xp < user.clubMinXPReq) return false;
        if (!m.TryGetValue("UI", out var invited) || !m.TryGetValue("CLC", out var club) || !m.TryGetValue("NM", out var name)
            || !m.TryGetValue("AV", out var avatar) || !TryInt(m, "BID", out var badge))
            return false;
        club = Invitations.CleanId(club);
        // UI names the invited player here, not the sender as in a game invitation, so it must
        // equal the current user. An invitation to the club the user is already in is dropped as
        // well.
        if (invited != user.userId || club.Length == 0 || user.clubCode == club) return false;
        s.addToast(new GameToastParams
        {
            type = ToastType.ClubInvite,
            playerName = Invitations.Clean(name),
            message = "INVITE_CLUB",
            redBtnName = "REJECT",
            greenBtnName = "ACCEPT",
            greenBtnAction = _ => Invitations.AcceptClub(club),
            uniqueId = invited + "_" + club,
            avatarId = Invitations.CleanId(avatar),
            badgeId = badge,
        });
        return true;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, whatever the device's culture; spaces,
    /// separators, overflow or a missing key give false.
    /// </summary>
    static bool TryLong(Dictionary<string, string> m, string key, out long value)
    {
        value = 0;
        return m.TryGetValue(key, out var text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Same rules in the int range: "-5" parses, so a caller that needs a non-negative number
    /// checks that itself, and "2147483648" gives false.
    /// </summary>
    static bool TryInt(Dictionary<string, string> m, string key, out int value)
    {
        value = 0;
        return m.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Sign-out: nothing to forget; pending messages stay.</summary>
    public void Reload() { }

    protected override void OnDestroy()
    {
        if (service is { } push)
        {
            try
            {
                push.TokenReceived -= OnTokenReceived;
                push.MessageReceived -= OnMessageReceived;
            }
            catch (Exception)
            {
                // The service may already be gone.
            }
            service = null;
        }
        base.OnDestroy();
    }
}
