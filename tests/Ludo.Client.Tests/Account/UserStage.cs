using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Client.Core.Ui;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Account;

/// <summary>
/// A user manager in a headless host of its own, with a manual clock, a configuration on a temporary
/// folder, recorded requests and feature hooks, and the desktop notifications: the login reply, the
/// countdowns and the notifications are driven from here.
/// </summary>
public abstract class UserStage : IDisposable
{
    protected readonly TempFolder dir = new();
    protected readonly HeadlessHost host = new();
    protected readonly DesktopNotifications notifications = new();
    protected readonly ManualClock clock = new();
    protected readonly ConfigFixture config;
    protected readonly List<string> log = [];
    protected readonly List<UserGetMessage> logins = [];
    protected readonly List<AppMessage> sent = [];
    protected readonly UserManager manager;
    protected bool connected = true;

    sealed class Hooks(List<string> log) : IUserStateHooks
    {
        public void SetQuestData(QuestData? questData) => log.Add($"quests {questData?.quest1?.id} {questData?.quest2?.id}");
        public void SetGameBuddy(Dictionary<string, string>? gameBuddy) => log.Add($"buddies {gameBuddy?.Count}");
        public void FetchStatus() => log.Add("status");
        public void LoadFriends() => log.Add("friends");
    }

    protected UserStage()
    {
        config = new ConfigFixture(utcNow: () => clock.Now.UtcDateTime);
        notifications.UtcNow = () => clock.Now.UtcDateTime;
        AppPlayerPrefs.Configure(dir.Path);
        host.Engine.Services.Register(new DataFolder(dir.File("data")))
            .Register<ISocialService>(new DesktopSocial())
            .Register<ITelephony>(new DesktopTelephony())
            .Register<IPushService>(new DesktopPush())
            .Register<IPurchaseService>(new DesktopPurchases())
            .Register<ILocalNotifications>(notifications);
        host.Register("LoadingScene", () => new SceneObject("loading"));
        host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        host.LoadScene("LoadingScene");
        config.Manager.sendRequest = m => log.Add("GC " + m.Payload!.type);
        manager = UserManager.Instance!;
        manager.Clock = clock;
        manager.Config = config.Manager;
        manager.Hooks = new Hooks(log);
        manager.sendLogin = logins.Add;
        manager.send = m =>
        {
            sent.Add(m);
            log.Add(m.RouterHeader + " " + m.PayloadURI);
        };
        manager.isConnected = () => connected;
        EventManager.Instance!.StartListening(EventNames.UserGet, _ => log.Add("user-get as " + AppPlayerPrefs.GetString(Prefs.UserId)));
    }

    public void Dispose()
    {
        host.Dispose();
        notifications.Dispose();
        config.Dispose();
        dir.Dispose();
    }

    protected UserGetResult Reply(string json) => manager.OnUserGet(LoginReplies.Frame(json));

    /// <summary>A frame as the engine's router link receives it.</summary>
    protected static void Feed(string json)
    {
        var bytes = LoginReplies.Frame(json);
        Assert.True(RouterFrames.TryReadEnvelope(bytes, out var envelope));
        RouterLink.Current!.Data(envelope, bytes);
    }

    protected IEnumerable<WaitlistType> Waiting => WaitlistManager.Instance!.WaitingList.Select(w => w.type);
}
