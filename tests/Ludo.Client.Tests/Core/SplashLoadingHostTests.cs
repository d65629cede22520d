/*
 * Supplies the fixture for the splash and loading scene tests: a headless host whose outside
 * services are fakes that a test can steer and read back. The constructor points the preferences
 * at a temporary folder, registers the fakes in the engine's services and then registers the
 * client's scenes. The fakes read the fixture's fields when they are called, so changing internet
 * or now takes effect at once, even after a scene has loaded. FakeSocial holds its sign-in
 * callbacks until the test invokes them, which lets a test look at the state in between.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Match;
using Ludo.Client.Tests.Core.Locale;
using Ludo.Client.Tests.Support;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Core;

/// <summary>A social SDK whose state and answers the test sets.</summary>
sealed class FakeSocial : ISocialService
{
    public bool IsInitialized { get; set; } = true;
    public bool IsLoggedIn { get; set; }
    public AccessToken? CurrentAccessToken { get; set; }

    /// <summary>Held until the test answers; null while nothing is asked.</summary>
    public Action<LoginResult>? pendingLogin;
    public Action<GraphResult>? pendingGraph;
    public Action? pendingInit;
    public readonly List<string[]> loginRequests = [];
    public readonly List<string> graphQueries = [];
    public readonly List<string> events = [];
    public int logOuts;

    /// <summary>
    /// Changes the state without calling anyone back, as if the sign-in had happened elsewhere. The
    /// expiry may lie in the past: the player then counts as logged in with an expired token.
    /// </summary>
    public void SignIn(string userId, string token, DateTime expires)
    {
        CurrentAccessToken = new AccessToken(userId, token, expires, ["public_profile", "email", "user_friends"]);
        IsLoggedIn = true;
    }

    /// <summary>
    /// Does not touch IsInitialized; the test sets that itself before it invokes the held callback.
    /// </summary>
    public void Init(Action? onInitComplete = null) => pendingInit = onInitComplete;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> callback)
    {
        loginRequests.Add(permissions.ToArray());
        // Holds only the latest callback, so a second request replaces the first. The answer comes
        // when the test invokes it, with a result of the test's choice.
        pendingLogin = callback;
    }

    public void LogOut()
    {
        logOuts++;
        CurrentAccessToken = null;
        IsLoggedIn = false;
    }

    public void GraphGet(string query, Action<GraphResult> callback)
    {
        graphQueries.Add(query);
        pendingGraph = callback;
    }

    public void GetFriends(Action<IReadOnlyList<SocialFriend>?, string?> callback) => callback(null, "none");

    public void AppRequest(string message, IEnumerable<string>? to, IEnumerable<string>? filters, string? data, string? title, Action<AppRequestResult> callback) =>
        callback(new AppRequestResult(true, null, null, []));

    public void LogAppEvent(string name, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null) => events.Add(name);

    public void ActivateApp() => events.Add("activate");

    public void GetAppLink(Action<string?> callback) => callback(null);
}

/// <summary>
/// The client's scenes in a headless host with fakes around the loading scene: the internet switch,
/// the social SDK, a counted connection, a fixed clock, a temporary data folder and a recording
/// speaker. Nothing is loaded until <see cref="Load"/>.
/// </summary>
sealed class SplashLoadingHost : IDisposable
{
    public const string Layer = "Canvas/modal_layer/";
    public const string Common = Layer + "CommonModal(Clone)/";

    readonly TempFolder dir = new();
    public readonly HeadlessHost host = new(new Vector2(450, 823));
    public readonly SilentAudioBackend speaker = new();
    public readonly FakeSocial social = new();
    /// <summary>
    /// Receives one name per started service in call order, so a test can compare the whole
    /// start-up sequence.
    /// </summary>
    public readonly List<string> started = [];
    public bool internet = true;
    public int connects;
    public DateTimeOffset now = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
    public readonly LoadingSceneServices services;

    public SplashLoadingHost()
    {
        // Preferences are static, so they are moved to this fixture's own folder before anything
        // reads them; otherwise values would leak from one test into the next.
        AppPlayerPrefs.Configure(Path.Combine(dir.Path, "prefs"));
        host.Engine.Services
            .Register<IAudioBackend>(speaker)
            .Register<TimeProvider>(new FixedClock(this))
            .Register(new NetworkProbe(() => internet))
            .Register(new LoadingTipStart(_ => 0));
        var locale = new FakeLocaleServices();
        locale.Ints[LocaleManager.CurrLangKey] = (int)Lang.English;
        // Uses the real locale file from the test output folder, so the dialog texts the tests
        // compare are the English ones players see.
        locale.Texts[LocaleManager.LocaleResource] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json"));
        SceneObject.Create("LocaleManager").AddComponent(new LocaleManager(locale));
        // Replaces each outside effect of the loading scene. The connection is only counted, and
        // the initialisers just note their names.
        services = new LoadingSceneServices(RunningMatch.Instance)
        {
            internetReachable = () => internet,
            social = () => social,
            connect = () => connects++,
            now = () => now.UtcDateTime,
            persistentDataPath = () => DataPath,
            initializePurchasing = () => started.Add("purchases"),
            initializeAds = () => started.Add("ads"),
            initializeAssets = () => started.Add("assets"),
            initializePush = () => started.Add("push"),
            initializeDeepLinks = () => started.Add("deeplinks"),
        };
        host.Engine.Services.Register(services);
        // Registers the scenes only; a test can still change services and preferences before it
        // loads one.
        ClientScenes.Register(host.Engine.Scenes);
    }

    public string DataPath => dir.Path;

    public string PicsPath => DataPath + LoadingScene.PicsFolder;

    /// <summary>Loads the loading scene and runs its first frame (the start-up).</summary>
    public LoadingScene Load()
    {
        host.LoadScene(LoadingScene.SceneName);
        // Start-up work runs in the first frame, not during the load, so without this step the
        // scene would not have chosen its buttons yet.
        host.Step();
        return Scene;
    }

    /// <summary>
    /// Looked up on each call, because a reload replaces the component; a reference kept from
    /// before would point at the old scene.
    /// </summary>
    public LoadingScene Scene => SceneObject.Find("Canvas")!.GetComponent<LoadingScene>()!;

    /// <summary>
    /// False for a missing object as well as for one that is hidden itself or through a parent, so
    /// a false answer does not prove that the object exists.
    /// </summary>
    public static bool Shows(string path) => SceneObject.Find(path) is { activeInHierarchy: true };

    public int Clicks => speaker.PlayedNames.Count(n => n == "Sound/click");

    /// <summary>The text the common dialog shows at a child path ("panel/heading").</summary>
    public static string CommonText(string child) =>
        SceneObject.Find(Common + child)?.GetComponent<Ludo.Platform.Ui.Text>()?.text ?? "";

    public static bool CommonOpen => Shows(Common + "panel");

    public void Dispose()
    {
        // The host goes first, as the folder holds the preferences and pictures it works with.
        host.Dispose();
        dir.Dispose();
    }

    sealed class FixedClock(SplashLoadingHost owner) : TimeProvider
    {
        /// <summary>
        /// Reads the owner's field on each call, so time stands still unless a test moves it.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => owner.now;
    }
}
