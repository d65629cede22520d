using Ludo.Client.Core.Ui.Modals;
using Ludo.Platform;
using Ludo.Platform.Device;

namespace Ludo.Client.Core.Ui.Toasts;

/// <summary>The signed-in player's standing as far as toasts care.</summary>
public readonly record struct ToastUser(bool banned, int updateApp);

/// <summary>
/// The queue of toasts: refuses duplicates and floods (at most <see cref="MAX_EACH_TYPE"/> waiting per
/// kind, the one on screen included) and shows one at a time, every 0.25 s, when the match flow and
/// the screen allow it. Also remembers the game and club invitation ids already seen, across sign-outs.
/// </summary>
/// <remarks>
/// The signed-in player and the match flow's consent come through the hooks <see cref="GetUser"/> and
/// <see cref="CanShowInvite"/>: unless set, the running game's signed-in user (nobody before the first
/// login reply, when every toast is refused) and the match controller, which decides by match state.
/// The card is the modal "GameToast".
/// </remarks>
public class ToastManager : Singleton<ToastManager>
{
    public const int MAX_EACH_TYPE = 3;

    /// <summary>Seconds between two pops.</summary>
    public const float PopInterval = 0.25f;

    public const string LoadingSceneName = "LoadingScene";

    /// <summary>Where the phone's store page starts; the application identifier follows.</summary>
    public const string StorePagePrefix = "market://details?id=";

    public List<GameToastParams> toastQueue = [];
    public HashSet<long> inviteMap = [];
    public HashSet<long> clubInviteMap = [];
    public bool pendingClear;

    Func<ToastUser?>? getUser;

    /// <summary>The signed-in player, or null when nobody is signed in.</summary>
    public Func<ToastUser?> GetUser
    {
        get => getUser ??= SignedInUser;
        set => getUser = value;
    }

    ToastUser? SignedInUser() =>
        this.Service<Account.ISignedInUser>()?.User is { } user ? new ToastUser(user.banned, user.updateApp) : null;

    Func<GameToastParams, bool>? canShowInvite;

    /// <summary>The match flow's word on whether a toast may show now: the running game's match controller unless set.</summary>
    public Func<GameToastParams, bool> CanShowInvite
    {
        get => canShowInvite ??= this.Service<Match.IMatchController>() is { } match ? match.CanShowInvite : _ => true;
        set => canShowInvite = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        toastQueue = [];
        InvokeRepeating(TryPop, 0.001f, PopInterval);
    }

    /// <summary>Queues a toast; false when it is refused.</summary>
    public bool AddNew(GameToastParams? param)
    {
        if (param == null) return false;
        var user = GetUser();
        if (user == null || string.IsNullOrEmpty(param.uniqueId) || user.Value.banned || user.Value.updateApp == 2)
            return false;
        var sameType = 0;
        foreach (var queued in toastQueue)
        {
            if (string.Equals(queued.uniqueId, param.uniqueId, StringComparison.Ordinal)) return false;
            if (queued.type == param.type) sameType++;
        }
        if (sameType >= MAX_EACH_TYPE) return false;
        toastQueue.Add(param);
        return true;
    }

    /// <summary>True when the game invitation was seen before; otherwise remembers it and answers false.</summary>
    public bool HasShownInvite(long id) => !inviteMap.Add(id);

    /// <summary>True when the club invitation was seen before; otherwise remembers it and answers false.</summary>
    public bool HasShownClubInvite(long id) => !clubInviteMap.Add(id);

    /// <summary>Sign-out: forgets the queue; the invitation ids seen stay remembered.</summary>
    public void Reload()
    {
        pendingClear = false;
        toastQueue.Clear();
    }

    /// <summary>The update prompt, for an invitation to a game this client cannot join.</summary>
    public void ShowUpgrade() =>
        ModalManager.Instance?.OpenCommonModal(new CommonModalParams
        {
            greenBtnName = "YES",
            redBtnName = "NO",
            heading = "UPGRADE_QUES",
            message = "UPGRADE_MSG",
            stubborn = true,
            greenBtnAction = _ =>
            {
                ModalManager.Instance?.CloseCommonModal();
                if (!AppInfo.OpenURL(StorePageUrl))
                    ModalManager.Instance?.OpenFloatMessage((Locale.LocaleManager.Instance?.GetLocaleString(Lobby.LinkOpener.NotOpenedTag) ?? Lobby.LinkOpener.NotOpenedTag) + " " + StorePageUrl);
            },
            redBtnAction = _ => ModalManager.Instance?.CloseCommonModal(),
        });

    /// <summary>The store page of this application.</summary>
    public static string StorePageUrl => StorePagePrefix + AppInfo.identifier;

    /// <summary>One pop: takes the toast shown last off the queue and shows the next one, when allowed.</summary>
    public void TryPop()
    {
        if (toastQueue.Count == 0) return;
        var modals = ModalManager.Instance;
        if (modals == null || modals.IsGameToastOpen()) return;
        if (!CanShowInvite(toastQueue[0])) return;
        var scene = Engine.Current?.Scenes.ActiveScene?.name ?? "";
        if (scene == LoadingSceneName) return;
        if ((WaitlistManager.Existing?.GetCountByType(WaitlistType.Levelup) ?? 0) != 0) return;
        if (pendingClear)
        {
            pendingClear = false;
            toastQueue.RemoveAt(0);
            // The head was asked about above while it was the toast already shown; the next one
            // needs the match flow's word of its own.
            if (toastQueue.Count > 0 && !CanShowInvite(toastQueue[0])) return;
        }
        if (toastQueue.Count == 0) return;
        modals.OpenGameInvite(toastQueue[0]);
        pendingClear = true;
    }
}
