using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Services;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Account;

/// <summary>
/// The long-lived manager of the signed-in player: asks the user service for the player once per
/// login, builds the user state from the reply and runs the rest of the login in its fixed order.
/// Main thread only.
/// </summary>
public sealed class UserManager : Singleton<UserManager>
{
    /// <summary>The own picture is fetched afresh once this many seconds have passed since it was last.</summary>
    public const long SelfPicRefresh = AppTime.ONE_DAY;

    /// <summary>The request for the list of leaderboard events, a bare envelope.</summary>
    public const string LbEventListCode = "LE";

    UserData? userData;
    bool userGetDone;

    /// <summary>The features the login hands its parts to; none until they plug in.</summary>
    public IUserStateHooks Hooks { get; set; } = NoUserStateHooks.Instance;

    /// <summary>The clock of the user state; the application's when null.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>The configuration the user state reads; the application's when null.</summary>
    public ConfigManager? Config { get; set; }

    /// <summary>Hands the login request to the router.</summary>
    public Action<UserGetMessage> sendLogin = static m => Network.SendMessageToRouter(m);

    /// <summary>Hands a bare envelope to the router.</summary>
    public Action<AppMessage> sendBare = static m => Network.SendMessageToRouter(m);

    /// <summary>The router has acknowledged the connection.</summary>
    public Func<bool> isConnected = Network.IsConnected;

    TimeProvider Now => Clock ?? AppTime.Clock;

    ConfigManager? Configuration => Config ?? ConfigManager.Instance;

    IDisposable? listening;

    /// <summary>The registered manager takes the login replies of its engine's router link.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance && this.Service<RouterLink>() is { } link)
            listening = link.On<UserPayload>(payload => OnUserGet(payload));
    }

    protected override void OnDestroy()
    {
        listening?.Dispose();
        listening = null;
        base.OnDestroy();
    }

    /// <summary>The signed-in player's state; null before the first login reply.</summary>
    public UserData? GetUser() => userData;

    /// <summary>A login reply has been applied since the last sign-out: no further login request goes out.</summary>
    public bool IsUserFetched => userGetDone;

    /// <summary>
    /// Each frame, after the other components: the user's countdowns. A tournament day's end plans the
    /// notifications again; the end of the advertisement cycle and of the vault offer redraw the
    /// head-up bar.
    /// </summary>
    protected override void LateUpdate()
    {
        if (userData is not { } user) return;
        var ran = user.UpdateCountdowns(Time.deltaTime);
        if ((ran & CountdownEvents.TournamentRolledOver) != 0) Hooks.CheckLocalNotifications();
        if ((ran & CountdownEvents.AdCycleEnded) != 0) EventManager.Instance?.TriggerEvent(EventNames.HudUpdate);
        if ((ran & CountdownEvents.VaultOfferEnded) != 0) EventManager.Instance?.TriggerEvent(EventNames.HudUpdate);
    }

    /// <summary>Sends the login request unless the user has been fetched in this login.</summary>
    public void FetchUser()
    {
        if (userGetDone) return;
        sendLogin(BuildLoginRequest());
    }

    /// <summary>
    /// The login request: the settings' name, e-mail, push token and referrer, the device facts, the
    /// mobile network's country, the store's currency, and the social-network id and token while the
    /// player is signed in with the social network and both are stored (otherwise the social sign-in
    /// is dropped and the request goes as a guest's).
    /// </summary>
    public UserGetMessage BuildLoginRequest()
    {
        string? country = PlatformServices.Telephony.NetworkCountryIso;
        var request = new UserGet
        {
            name = AppPlayerPrefs.GetString(Prefs.Name),
            email = AppPlayerPrefs.GetString(Prefs.Email),
            pnToken = AppPlayerPrefs.GetString(Prefs.PnToken),
            os = DeviceManager.Os,
            clientVersion = DeviceManager.ClientVersion,
            appVersion = DeviceManager.GetAppVersion(),
            referrer = AppPlayerPrefs.GetString(Prefs.DeepLinkReferrer),
            networkCountryCode = string.IsNullOrEmpty(country) ? "" : country.ToUpperInvariant(),
            locCurrency = PurchaseManager.Existing?.locCurrency ?? "USD",
        };
        if (IsFbConnected(false))
        {
            string fbid = AppPlayerPrefs.GetString(Prefs.Fbid);
            string token = AppPlayerPrefs.GetString(Prefs.FbToken);
            if (fbid.Length == 0 || token.Length == 0)
                PlatformServices.Social.LogOut();
            else
            {
                request.fbid = fbid;
                request.fbToken = token;
            }
        }
        return new UserGetMessage { RouterHeader = Routes.User, PayloadURI = UserGetMessage.Code, Payload = request };
    }

    /// <summary>
    /// With <paramref name="checkUser"/> and a user: the user has a social-network id. Otherwise: the
    /// social-network SDK is initialised and signed in with a non-empty access token.
    /// </summary>
    public bool IsFbConnected(bool checkUser)
    {
        if (checkUser && userData is { } user) return !string.IsNullOrEmpty(user.fbid);
        var social = PlatformServices.Social;
        return social.IsInitialized && social.IsLoggedIn && !string.IsNullOrEmpty(social.CurrentAccessToken?.TokenString);
    }

    /// <summary>
    /// Asks for every configuration set whose stored version is not the login's; a tournament set that
    /// is current is taken by the user state at once.
    /// </summary>
    public void UpdateConfig(Dictionary<int, int>? versions)
    {
        if (Configuration?.RequestConfigSets(versions) is { TournamentCurrent: true })
            userData?.SetTournConfig();
    }

    /// <summary>
    /// The login reply ("UG"). A reply that decodes replaces the user state and runs the rest of the
    /// login in order: quests, configuration requests, the stored user id, "user-get", pending
    /// purchases, game buddies, the donation pop-up, friends and the own picture, the event reward,
    /// notifications and the settings file, and the event list. A reply that does not decode changes
    /// nothing, so the next router acknowledgement asks again.
    /// </summary>
    public UserGetResult OnUserGet(byte[] frame)
    {
        if (!WireCodec.TryDecode<UserPayloadMessage>(frame, out var message, out var error) || message.Payload is not { } payload)
        {
            string reason = error?.Message ?? "the login reply carries no user";
            Debug.LogWarning("Login reply dropped: " + reason);
            return new UserGetResult(null, reason);
        }
        return OnUserGet(payload);
    }

    /// <summary>The login reply's user, as the router link hands it over (a reply without user never comes here).</summary>
    public UserGetResult OnUserGet(UserPayload payload)
    {
        userGetDone = true;
        var config = Configuration;
        var user = userData = new UserData(payload, Now, config, Hooks);
        if (config is not null) config.setTournConfig = () => userData?.SetTournConfig();

        Hooks.SetQuestData(payload.questData);
        UpdateConfig(payload.versions);
        AppPlayerPrefs.SetString(Prefs.UserId, user.id);
        EventManager.Instance?.TriggerEvent(EventNames.UserGet);
        PurchaseManager.Instance?.CheckPendingPurchase();
        Hooks.SetGameBuddy(payload.gameBuddy);
        if (payload.donationReceived is { } donations)
            WaitlistManager.Instance?.AddNewWaitlist(() => ModalManager.Instance?.OpenDonationRecieveModal(donations),
                WaitlistType.DiceReceive, LoadingScene.HomeSceneName, 0, 0, true);
        if (string.IsNullOrEmpty(user.fbid))
            Hooks.FetchStatus();
        else
        {
            Hooks.LoadFriends();
            RefreshOwnPicture(user.fbid);
        }
        if (payload.lbRankReward is { errorCode: 0 } rankReward)
        {
            user.GrantRankRewards(rankReward.rewards);
            WaitlistManager.Instance?.AddNewWaitlist(() => ModalManager.Instance?.OpenLbEventRewardModal(rankReward),
                WaitlistType.LbEventShowReward, LoadingScene.HomeSceneName, 0, 0, true);
        }
        Hooks.CheckLocalNotifications();
        AppPlayerPrefs.Flush();
        if (isConnected() && user.lbEventInfo is null)
            sendBare(new AppMessage { RouterHeader = Routes.User, PayloadURI = LbEventListCode });
        return new UserGetResult(user, null);
    }

    /// <summary>
    /// Once a day the cached picture of the own social-network id is deleted, so the next display
    /// downloads it afresh; the first login only starts the day.
    /// </summary>
    void RefreshOwnPicture(string fbid)
    {
        long now = Now.GetUtcNow().ToUnixTimeSeconds();
        long stored = AppPlayerPrefs.GetLong(Prefs.SelfPic, Prefs.SelfPicDefault);
        if (stored != 0 && now - stored < SelfPicRefresh) return;
        AppPlayerPrefs.SetLong(Prefs.SelfPic, now);
        if (stored == 0) return;
        string path = OwnPicturePath(fbid);
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The cached own picture couldn't be deleted: " + e.Message);
        }
    }

    /// <summary>The cached picture of a social-network id: the lower-case hexadecimal MD5 of its UTF-8 text under the pictures folder.</summary>
    public static string OwnPicturePath(string fbid) =>
        AppPaths.PersistentDataPath + LoadingScene.PicsFolder + "/" + Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(fbid)));
}

/// <summary>What became of a login reply: the new user state, or why there is none.</summary>
public sealed record UserGetResult(UserData? User, string? Error)
{
    /// <summary>The reply was applied; otherwise the login may be asked for again.</summary>
    public bool Applied => User is not null;
}
