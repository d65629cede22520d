/*
 * Provides the shared fixture of the platform tests: a headless engine host with desktop services,
 * a settable clock and an InviteServices set whose hooks record calls instead of acting. The hooks
 * read GlueHost's public fields on each call, so a test can change the user, scene or game state
 * at any time after construction. Managers under test call the hooks, and the tests read the
 * resulting lists and counters. Dispose must run after each test to release the host and its
 * folder.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Core.Platform;

/// <summary>
/// The defaults let an ordinary invitation through: experience 500 against a minimum of 100, plenty
/// of gold and no club. A test then changes the one property it is about.
/// </summary>
sealed class FakeInviteUser : IInviteUser
{
    public string userId { get; set; } = "u-self";
    public string fbid { get; set; } = "fb-self";
    public long gold { get; set; } = 10_000;
    public int xp { get; set; } = 500;
    public int clubMinXPReq { get; set; } = 100;
    public string? clubCode { get; set; }
    public int designation { get; set; } = 2;
}

/// <summary>
/// The parameter just seeds the field, and GetUtcNow reads the field, so time stands still until a
/// test assigns it.
/// </summary>
sealed class SettableClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset now = now;

    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>
/// A headless host with fresh settings, data folder and platform stand-ins (its own, in its services), and invitation hooks that
/// record what they are asked: toasts, seen ids, store, quit, starts, club requests and common modals.
/// </summary>
sealed class GlueHost : IDisposable
{
    /// <summary>
    /// Payload expiries are computed from this constant, which is also the clock's starting time,
    /// so expiry checks do not depend on the real date.
    /// </summary>
    public const long Now = 1_800_000_000;

    readonly TempFolder dir = new();
    public readonly HeadlessHost host = new();
    public readonly FakeInviteUser user = new();
    public readonly SettableClock clock = new(DateTimeOffset.FromUnixTimeSeconds(Now));
    public readonly List<GameToastParams> toasts = [];
    /// <summary>
    /// Backs the hasShownInvite hook. HashSet.Add returns false for a known id, so the negated
    /// result is false on the first question and true on repeats; asking is what records the id.
    /// </summary>
    public readonly HashSet<long> seenGame = [];
    public readonly HashSet<long> seenClub = [];
    public readonly List<GameConfiguration> started = [];
    /// <summary>
    /// Holds the continuations passed to quitCurrentGame without running them. A test calls one to
    /// play a finished quit.
    /// </summary>
    public readonly List<Action> quitAsked = [];
    public readonly List<string> clubRequests = [];
    public readonly List<CommonModalParams> modals = [];
    public int goldStoreOpened, upgradeShown, homeTabOpened, modalsClosed, invitedMarks;
    public bool networkError;
    public bool canJoin = true;
    public GameState gameState = GameState.InActive;
    public bool tournament;
    public int clubMembers;
    /// <summary>
    /// Just the name reported by the activeScene hook. Changing it does not load another scene in
    /// the host.
    /// </summary>
    public string scene = "HomeScene";
    public bool signedIn = true;

    public GlueHost()
    {
        // AppPlayerPrefs is static, so each host points it at its own new folder to keep one
        // test's settings out of the next.
        AppPlayerPrefs.Configure(dir.Path);
        host.Engine.Services
            .Register(new DataFolder(dir.File("data")))
            .Register<TimeProvider>(clock)
            .Register<ISocialService>(new DesktopSocial())
            .Register<IPushService>(new DesktopPush())
            .Register<ILocalNotifications>(_ => new DesktopNotifications())
            .Register<IPurchaseService>(new DesktopPurchases())
            .Register<IRewardedAds>(new DesktopRewardedAds())
            .Register<IDeepLinks>(new DesktopDeepLinks())
            .Register<IShareService>(new DesktopShare())
            .Register<IAnalytics>(new DebugAnalytics());
        // The scene has to be registered under its name before LoadScene can find it.
        host.Register("HomeScene", () => new SceneObject("root"));
        host.LoadScene("HomeScene");
        host.Engine.Services.Register(new InviteServices
        {
            user = () => signedIn ? user : null,
            clubMemberCount = () => clubMembers,
            openGoldStore = () => goldStoreOpened++,
            quitCurrentGame = quitAsked.Add,
            sendClubJoinRequest = clubRequests.Add,
            openHomeTab = () => homeTabOpened++,
            startGame = started.Add,
            gameState = () => gameState,
            inTournament = () => tournament,
            hasGameConfig = () => gameState != GameState.InActive || tournament,
            markInvited = () => invitedMarks++,
            canJoin = (_, _, _) => canJoin,
            showsNetworkError = () => networkError,
            addToast = p =>
            {
                toasts.Add(p);
                return true;
            },
            hasShownInvite = id => !seenGame.Add(id),
            hasShownClubInvite = id => !seenClub.Add(id),
            showUpgrade = () => upgradeShown++,
            openCommonModal = modals.Add,
            closeCommonModal = () => modalsClosed++,
            activeScene = () => scene,
            now = () => clock.GetUtcNow().ToUnixTimeSeconds(),
        });
    }

    /// <summary>
    /// Three frames give callbacks deferred by the desktop services time to arrive before
    /// assertions.
    /// </summary>
    public void Settle() => host.RunFrames(3);

    public void Dispose()
    {
        // The host goes first, while the folder its data lives in still exists.
        host.Dispose();
        dir.Dispose();
    }
}
