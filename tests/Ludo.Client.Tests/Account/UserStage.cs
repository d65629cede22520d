/*
 * Builds the surroundings the account tests run in and tears them down again. The constructor
 * prepares configuration, preferences and platform services, loads the loading scene, and then
 * replaces the user manager's clock, hooks and outgoing calls with recorders. Tests push replies
 * in through Reply, which calls the manager directly, or Feed, which goes through the router link.
 * They then read the results from Log, Logins and Sent. Log is shared by the hooks, requests and
 * events, so it also keeps their order relative to each other.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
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
    protected readonly TempFolder Dir = new();
    protected readonly HeadlessHost Host = new();
    protected readonly DesktopNotifications Notifications = new();
    protected readonly ManualClock Clock = new();
    protected readonly ConfigFixture Config;
    protected readonly List<string> Log = [];
    protected readonly List<UserGetMessage> Logins = [];
    protected readonly List<AppMessage> Sent = [];
    protected readonly UserManager Manager;
    /// <summary>
    /// Read afresh at each isConnected call, so a test can drop and restore the connection midway.
    /// </summary>
    protected bool Connected = true;

    sealed class Hooks(List<string> log) : IUserStateHooks
    {
        public void SetQuestData(QuestData? questData) => log.Add($"quests {questData?.quest1?.id} {questData?.quest2?.id}");
        public void SetGameBuddy(Dictionary<string, string>? gameBuddy) => log.Add($"buddies {gameBuddy?.Count}");
        public void FetchStatus() => log.Add("status");
        public void LoadFriends() => log.Add("friends");
    }

    protected UserStage()
    {
        // The configuration, the notifications and the manager all take their time from the one
        // manual clock, so a single advance moves them together.
        Config = new ConfigFixture(utcNow: () => Clock.Now.UtcDateTime);
        Notifications.UtcNow = () => Clock.Now.UtcDateTime;
        AppPlayerPrefs.Configure(Dir.Path);
        // The services are registered before the first scene loads, so code started by that scene
        // can find them.
        Host.Engine.Services.Register(new DataFolder(Dir.File("data")))
            .Register<ISocialService>(new DesktopSocial())
            .Register<ITelephony>(new DesktopTelephony())
            .Register<IPushService>(new DesktopPush())
            .Register<IPurchaseService>(new DesktopPurchases())
            .Register<ILocalNotifications>(Notifications);
        Host.Register("LoadingScene", () => new SceneObject("loading"));
        Host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        Host.LoadScene("LoadingScene");
        Config.Manager.sendRequest = m => Log.Add("GC " + m.Payload!.type);
        // Taken after the scene load; the constructor relies on the instance existing by then.
        Manager = UserManager.Instance!;
        Manager.Clock = Clock;
        Manager.Config = Config.Manager;
        Manager.Hooks = new Hooks(Log);
        Manager.sendLogin = Logins.Add;
        Manager.send = m =>
        {
            Sent.Add(m);
            Log.Add(m.RouterHeader + " " + m.PayloadURI);
        };
        Manager.isConnected = () => Connected;
        // Writes down the stored user id at the moment the event fires, which shows whether the id
        // was saved before listeners ran.
        EventManager.Instance!.StartListening(EventNames.UserGet, _ => Log.Add("user-get as " + AppPlayerPrefs.GetString(Prefs.UserId)));
    }

    public void Dispose()
    {
        Host.Dispose();
        Notifications.Dispose();
        Config.Dispose();
        Dir.Dispose();
    }

    protected UserGetResult Reply(string json) => Manager.OnUserGet(LoginReplies.Frame(json));

    /// <summary>A frame as the engine's router link receives it.</summary>
    protected static void Feed(string json)
    {
        // The envelope is read first and handed over with the same bytes; a frame whose envelope
        // does not read fails the test here.
        var bytes = LoginReplies.Frame(json);
        Assert.True(RouterFrames.TryReadEnvelope(bytes, out var envelope));
        RouterLink.Current!.Data(envelope, bytes);
    }

    protected IEnumerable<WaitlistType> Waiting => WaitlistManager.Instance!.WaitingList.Select(w => w.type);
}
