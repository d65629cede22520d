using System.Collections;
using System.Numerics;
using System.Text.Json;
using Ludo.Client.Account;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Input;
using Ludo.Platform.Motion;
using Ludo.Platform.Services;

namespace Ludo.Client.Core;

/// <summary>
/// The start of every session (and of every return after a sign-out): prepares the process, signs
/// the player in automatically where it can, otherwise offers social sign-in, guest play and
/// offline play, and loads "HomeScene" once the user service has delivered the player's state.
/// </summary>
public class LoadingScene : Component
{
    public const string SceneName = "LoadingScene";
    public const string HomeSceneName = "HomeScene";

    /// <summary>A week in seconds: how often the downloaded pictures are wiped.</summary>
    public const long PicClearInterval = AppTime.ONE_WEEK;

    public const string PicsFolder = "/download/pics";
    public const string ConfigFolder = "/download/config";

    /// <summary>How far the offline button moves up on tablet-shaped screens.</summary>
    public const float TabletOfflineShift = 200;

    public static readonly string[] ReadPermissions = ["public_profile", "email", "user_friends"];

    /// <summary>The hooks the loading scene uses: the running game's (a test registers its own), else inert ones.</summary>
    public static LoadingSceneServices Services => ClientRoot.Get<LoadingSceneServices>() ?? new LoadingSceneServices();

    public SceneObject? loginNode;
    public SceneObject? loadingNode;
    public SceneObject? ludoDiceDesign;
    public SceneObject? playAsGuestBtn;
    public SceneObject? playOfflineBoldBtn;
    public bool connecting;
    public bool connectingToSocial;
    public bool offlineModalOpen;

    static LoadingSceneServices S => Services;

    protected override void Awake()
    {
        Tweens.UseSmoothDeltaTime = true;
        if (ScaleAdjuster.IsTablet() && playOfflineBoldBtn is { } offline)
            offline.transform.anchoredPosition += new Vector2(0, TabletOfflineShift);
    }

    protected override void Start()
    {
        offlineModalOpen = false;
        connecting = false;
        connectingToSocial = false;

        // The codec chain freezes at its first use, so this registers once per process.
        if (WireResolverChain.Default.IsOpen)
            WireResolverChain.Default.RegisterDefault();

        Input.multiTouchEnabled = false;
        AppInfo.neverSleep = true;
        Application.targetFrameRate = 30;

        ModalManager.Instance?.Reload();

        playOfflineBoldBtn?.SetActive(false);
        if (!S.internetReachable())
        {
            playOfflineBoldBtn?.SetActive(true);
            loginNode?.SetActive(false);
            loadingNode?.SetActive(false);
            offlineModalOpen = true;
        }

        EventManager.Instance?.StartListening(EventNames.UserGet, OnUserGet);
        Network.ReconnectHandler -= OnReconnect;
        Network.ReconnectHandler += OnReconnect;

        var social = S.social();
        if (social.IsInitialized)
            OnSocialInitComplete();
        else
        {
            loadingNode?.SetActive(true);
            social.Init(OnSocialInitComplete);
        }

        ClearPicturesWeekly();
        CreateDownloadFolders();
        AudioManager.ApplySoundSetting();
        StartPlatformServices();
    }

    protected override void OnDestroy()
    {
        Network.ReconnectHandler -= OnReconnect;
        // The user-state answer may never come (offline play): the listener must not keep this scene alive.
        EventManager.Existing?.StopListening(EventNames.UserGet, OnUserGet);
    }

    /// <summary>Reconnection attempts (about eight seconds of them) after which signing in is given up with the no-internet message.</summary>
    public const int GiveUpAttempts = 5;

    // The transport's attempt number before this sign-in's first failure (-1: none failed yet).
    int _attemptsBefore = -1;

    /// <summary>
    /// The router could not be reached (or was lost) while signing in: the transport keeps retrying,
    /// and the large offline button comes back so that offline play stays open to the player. When it
    /// has failed for a while the player is told (the no-internet message) and the sign-in choices
    /// come back, with offline play among them; a tap on one starts afresh.
    /// </summary>
    void OnReconnect(bool hbMissed, int attempt)
    {
        if (IsDestroyed || !connecting)
            return;
        if (_attemptsBefore < 0)
            _attemptsBefore = attempt - 1;
        if (attempt - _attemptsBefore < GiveUpAttempts)
        {
            playOfflineBoldBtn?.SetActive(true);
            return;
        }
        connecting = false;
        _attemptsBefore = -1;
        playOfflineBoldBtn?.SetActive(false);
        ToggleLoadingNode(false);
        ModalManager.Instance?.ShowNoInternet();
    }

    // ----- start-up steps -----

    /// <summary>
    /// Wipes the downloaded pictures once a week, on the Unix time kept under "pic-clear"; the first
    /// start only stores the time.
    /// </summary>
    public void ClearPicturesWeekly()
    {
        long now = AppTime.UnixTimeNow;
        long last = AppPlayerPrefs.GetLong(Prefs.PicClear, 0);
        if (last == 0)
        {
            AppPlayerPrefs.SetLong(Prefs.PicClear, now);
            AppPlayerPrefs.Flush();
            return;
        }
        if (now < last + PicClearInterval)
            return;
        AppPlayerPrefs.SetLong(Prefs.PicClear, now);
        string pics = S.persistentDataPath() + PicsFolder;
        try
        {
            if (Directory.Exists(pics))
                Directory.Delete(pics, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogException(e);
        }
        AppPlayerPrefs.Flush();
    }

    /// <summary>Creates "/download/pics" and "/download/config" under the data folder (existing ones stay).</summary>
    public static void CreateDownloadFolders()
    {
        string root = S.persistentDataPath();
        foreach (var folder in new[] { PicsFolder, ConfigFolder })
        {
            try
            {
                Directory.CreateDirectory(root + folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogException(e);
            }
        }
    }

    static void StartPlatformServices()
    {
        Run(S.initializePurchasing, "purchases");
        Run(S.initializeAds, "rewarded advertisements");
        Run(S.initializeAssets, "assets");
        Run(S.initializePush, "push messages");
        Run(S.initializeDeepLinks, "deep links");
    }

    static void Run(Action? start, string what)
    {
        if (start is null)
        {
            Debug.Log($"No {what} service to start.");
            return;
        }
        try
        {
            start();
        }
        catch (Exception e)
        {
            // One service failing to start must not keep the others (or the sign-in) from starting.
            Engine.Current?.Report(e);
        }
    }

    // ----- automatic sign-in -----

    /// <summary>True when the social SDK reports a signed-in player with a non-empty access token.</summary>
    public static bool IsFbConnected()
    {
        var social = S.social();
        return social.IsInitialized && social.IsLoggedIn && !string.IsNullOrEmpty(social.CurrentAccessToken?.TokenString);
    }

    public void OnSocialInitComplete()
    {
        if (IsDestroyed)
            return;
        var social = S.social();
        if (!social.IsInitialized)
        {
            ToggleLoadingNode(false);
            return;
        }
        social.LogAppEvent("loading_scene_initialized");
        social.ActivateApp();
        if (!S.internetReachable())
            return;
        if (IsFbConnected())
        {
            ConnectSocialPlayer();
            return;
        }
        if (AppPlayerPrefs.GetString(Prefs.RoomId).Length > 0 && AppPlayerPrefs.GetString(Prefs.Fbid).Length == 0)
        {
            ToggleLoadingNode(true);
            connecting = true;
            S.connect();
            return;
        }
        ToggleLoadingNode(false);
    }

    /// <summary>A signed-in social player connects with a valid token, or signs in again when it has expired.</summary>
    void ConnectSocialPlayer()
    {
        var token = S.social().CurrentAccessToken;
        if (token != null && token.ExpirationTime >= S.now())
        {
            ToggleLoadingNode(true);
            connecting = true;
            S.connect();
        }
        else
            OnSocialBtnClicked(true);
    }

    protected override void Update()
    {
        if (connecting || connectingToSocial)
            return;
        // Without internet the sign-in would only show the no-internet dialog again every frame.
        if (!S.social().IsInitialized || !IsFbConnected() || !S.internetReachable())
            return;
        ConnectSocialPlayer();
    }

    // ----- the buttons -----

    public void OnSocialBtnClicked() => OnSocialBtnClicked(true);

    public void OnSocialBtnClicked(bool playSound)
    {
        if (ModalManager.Instance?.CanShowNetworkError(false) == true)
            return;
        if (playSound)
            AudioManager.Instance?.PlayEffect("click", 1);
        var social = S.social();
        if (!social.IsInitialized)
        {
            ShowLoginError("FB_CON_MSG");
            ToggleLoadingNode(false);
            return;
        }
        connectingToSocial = true;
        // Shown first, so that an answer given at once still leaves the right node showing.
        ToggleLoadingNode(true);
        social.LogInWithReadPermissions(ReadPermissions, OnSocialLogin);
    }

    void OnSocialLogin(LoginResult result)
    {
        if (IsDestroyed)
            return;
        connectingToSocial = false;
        if (!string.IsNullOrEmpty(result.Error))
        {
            LogOut();
            ToggleLoadingNode(false);
            ShowLoginError(result.Error);
            return;
        }
        if (!result.Cancelled && result.AccessToken != null)
        {
            connectingToSocial = true;
            S.social().GraphGet("/me?fields=first_name,email", OnSocialProfile);
            return;
        }
        LogOut();
        ToggleLoadingNode(false);
    }

    void OnSocialProfile(GraphResult result)
    {
        if (IsDestroyed)
            return;
        connectingToSocial = false;
        if (!string.IsNullOrEmpty(result.Error))
        {
            LogOut();
            ToggleLoadingNode(false);
            ShowLoginError(result.Error);
            return;
        }
        if (string.IsNullOrEmpty(result.RawResult))
        {
            LogOut();
            ToggleLoadingNode(false);
            return;
        }
        var token = S.social().CurrentAccessToken;
        if (token is null || string.IsNullOrEmpty(token.TokenString) || ReadProfile(result.RawResult) is not { } profile)
        {
            // The sign-in buttons come back too: the busy indicator alone would leave no way on.
            LogOut();
            ToggleLoadingNode(false);
            ShowLoginError("FB_CON_MSG");
            return;
        }
        AppPlayerPrefs.SetString(Prefs.Fbid, token.UserId);
        AppPlayerPrefs.SetString(Prefs.FbToken, token.TokenString);
        AppPlayerPrefs.SetString(Prefs.Name, profile.firstName);
        AppPlayerPrefs.SetString(Prefs.UserId, "");
        if (profile.email is { } email)
            AppPlayerPrefs.SetString(Prefs.Email, email);
        AppPlayerPrefs.Flush();
        connecting = true;
        S.connect();
    }

    /// <summary>The first name (empty when absent) and the e-mail (null when absent) of a profile answer; null when it is no JSON object.</summary>
    static (string firstName, string? email)? ReadProfile(string raw)
    {
        try
        {
            using var doc = JsonDocument.Parse(raw);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            static string? Member(JsonElement o, string name) =>
                o.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString() : null;
            return (Member(root, "first_name") ?? "", Member(root, "email"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static void ShowLoginError(string message) =>
        ModalManager.Instance?.OpenCommonModal(new CommonModalParams
        {
            heading = "LOGIN_ERR",
            message = message,
            greenBtnName = "OKAY",
            redBtnName = "",
            greenBtnAction = _ => ModalManager.Instance?.CloseCommonModal(),
        });

    public void OnGuestBtnClicked()
    {
        if (ModalManager.Instance?.CanShowNetworkError(false) == true)
            return;
        AudioManager.Instance?.PlayEffect("click", 1);
        ToggleLoadingNode(true);
        AppPlayerPrefs.SetString(Prefs.Fbid, "");
        AppPlayerPrefs.SetString(Prefs.FbToken, "");
        AppPlayerPrefs.SetString(Prefs.Name, "");
        AppPlayerPrefs.SetString(Prefs.Email, "");
        connecting = true;
        S.connect();
    }

    /// <summary>
    /// Offline play: the match flow's way into a game on one device, which offers a saved game
    /// ("Saved Game") before the set-up of a new one.
    /// </summary>
    public void OnStartOffline()
    {
        offlineModalOpen = true;
        if (S.startOfflineGame is { } start)
            start();
        else
            Debug.Log("Offline play is not available.");
    }

    // ----- after sign-in -----

    /// <summary>The user service has delivered the player's state: on to the home scene.</summary>
    public void OnUserGet(EventData? data)
    {
        if (IsDestroyed)
            return;
        SceneManager.LoadSceneAsync(HomeSceneName);
    }

    public void ToggleLoadingNode(bool show)
    {
        loadingNode?.SetActive(show);
        loginNode?.SetActive(!show);
    }

    /// <summary>Signs out of the social network and forgets the stored identity.</summary>
    public static void LogOut()
    {
        S.social().LogOut();
        AppPlayerPrefs.SetString(Prefs.Fbid, "");
        AppPlayerPrefs.SetString(Prefs.FbToken, "");
        AppPlayerPrefs.SetString(Prefs.Name, "");
        AppPlayerPrefs.SetString(Prefs.Email, "");
        AppPlayerPrefs.SetString(Prefs.UserId, "");
        AppPlayerPrefs.Flush();
    }

    /// <summary>
    /// After 3 seconds: without internet only the offline button; with internet, and unless the
    /// player is on the offline path, guest play. Nothing starts it.
    /// </summary>
    public IEnumerator AutoLoginNetworkCheck()
    {
        yield return new WaitForSeconds(3);
        if (!S.internetReachable())
        {
            playOfflineBoldBtn?.SetActive(true);
            loginNode?.SetActive(false);
            loadingNode?.SetActive(false);
        }
        else if (!offlineModalOpen)
            OnGuestBtnClicked();
    }
}
