using System.Text.Json;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Platform;
using Ludo.Platform.Services;
using Ui = Ludo.Platform.Ui;

namespace Ludo.Client.Social;

/// <summary>
/// The social sign-in button: signed out, it signs in with the social network and stores the
/// account; signed in, it signs out (unless it asks for the friend-list permission again). Both
/// restart the client at the loading scene, which signs in with what is stored. The access token
/// stays in the settings store and is never shown or logged.
/// </summary>
public class FacebookLoginBtn : Component
{
    public const string LoadingSceneName = "LoadingScene";
    public const string ProfileQuery = "/me?fields=first_name,email";

    public static readonly string[] ReadPermissions = ["public_profile", "email", "user_friends"];

    /// <summary>Hidden once the player is signed in.</summary>
    public bool shouldHideOnLogin;

    /// <summary>Asks for the permissions again even when signed in, instead of signing out.</summary>
    public bool askForPermission;

    public Core.Locale.Locale? btnName;

    /// <summary>The label while signed out.</summary>
    public string loginText = "LOGIN_WITH_FB";

    public SceneObject? spinner;

    /// <summary>The social network's SDK; the platform's when null.</summary>
    public Func<ISocialService>? social;

    ISocialService Social => social?.Invoke() ?? PlatformServices.Social;

    /// <summary>Makes a button the sign-in button: its label shows <paramref name="loginText"/> or "LOGOUT", a busy ring at its right while signing in.</summary>
    public static FacebookLoginBtn Attach(SceneObject button, string loginText = "LOGIN_WITH_FB", bool shouldHideOnLogin = false, bool askForPermission = false)
    {
        ArgumentNullException.ThrowIfNull(button);
        float side = Math.Max(24, button.GetComponent<RectTransform>()?.sizeDelta.Y * 0.6f ?? 48);
        var spinner = new SceneObject("spinner", Place.Right(side, side, x: -side * 0.4f))
        {
            new Ui.Image(Ludo.Platform.Media.SpriteLibrary.Get("ring_spinner")) { raycastTarget = false, preserveAspect = true },
        };
        button.Add(spinner);
        return button.AddComponent(new FacebookLoginBtn
        {
            loginText = loginText,
            shouldHideOnLogin = shouldHideOnLogin,
            askForPermission = askForPermission,
            btnName = button.GetComponentInChildren<Core.Locale.Locale>(true),
            spinner = spinner,
        });
    }

    ModalManager? Modals => this.Service<ModalManager>();

    bool SignedIn => this.Service<UserManager>()?.IsFbConnected(true) ?? false;

    protected override void Awake()
    {
        if (spinner is not null)
        {
            var turn = spinner.GetComponent<Spinner>() ?? spinner.AddComponent<Spinner>();
            turn.speed = 180;
            spinner.SetActive(false);
        }
        if (!SignedIn || askForPermission)
            btnName?.SetLocaleText(loginText);
        else if (shouldHideOnLogin)
            gameObject.SetActive(false);
        else
            btnName?.SetLocaleText("LOGOUT");
        GetComponent<Ui.Button>()?.onClick.AddListener(OnButtonClicked);
    }

    public void OnButtonClicked()
    {
        if (this.Service<SocialFeature>()?.Links.ShowsNetworkError() ?? true) return;
        var sdk = Social;
        if (!sdk.IsInitialized)
        {
            ShowFacebookLoginError("FB_CON_MSG");
            return;
        }
        if (SignedIn && !askForPermission)
        {
            LogOut();
            return;
        }
        spinner?.SetActive(true);
        sdk.LogInWithReadPermissions(ReadPermissions, FacebookResult);
    }

    /// <summary>The sign-in answer: an error is shown, a cancellation ends quietly, a sign-in asks for the own profile.</summary>
    public void FacebookResult(LoginResult? result)
    {
        if (IsDestroyed) return;
        spinner?.SetActive(false);
        if (result is null) return;
        if (!string.IsNullOrEmpty(result.Error))
        {
            ShowFacebookLoginError(result.Error);
            return;
        }
        if (result.Cancelled || result.AccessToken is null) return;
        Social.GraphGet(ProfileQuery, FacebookMe);
    }

    /// <summary>The own profile: the account is stored and the client starts again at the loading scene.</summary>
    public void FacebookMe(GraphResult? result)
    {
        if (IsDestroyed || result is null) return;
        if (!string.IsNullOrEmpty(result.Error))
        {
            ShowFacebookLoginError(result.Error);
            return;
        }
        if (string.IsNullOrEmpty(result.RawResult)) return;
        var token = Social.CurrentAccessToken;
        if (token is null || string.IsNullOrEmpty(token.TokenString) || ReadProfile(result.RawResult) is not { } me)
        {
            ShowFacebookLoginError("FB_CON_MSG");
            return;
        }
        if (this.Service<AppPlayerPrefsStore>() is { } settings)
        {
            settings.SetString(Prefs.Fbid, token.UserId);
            settings.SetString(Prefs.FbToken, token.TokenString);
            settings.SetString(Prefs.Name, me.FirstName);
            settings.SetString(Prefs.UserId, "");
            if (me.Email is { } email) settings.SetString(Prefs.Email, email);
            settings.Flush();
        }
        Restart();
    }

    /// <summary>The first name and the e-mail (null when absent) of a profile answer; null when it is no JSON object.</summary>
    static (string FirstName, string? Email)? ReadProfile(string raw)
    {
        try
        {
            using var doc = JsonDocument.Parse(raw);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            static string? Member(JsonElement o, string name) =>
                o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            return (Core.Platform.Invitations.Clean(Member(root, "first_name")), Member(root, "email"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Signs out of the social network, forgets the account and starts again at the loading scene.</summary>
    public void LogOut()
    {
        Social.LogOut();
        if (this.Service<AppPlayerPrefsStore>() is { } settings)
        {
            foreach (var key in new[] { Prefs.Fbid, Prefs.FbToken, Prefs.Name, Prefs.Email, Prefs.UserId })
                settings.SetString(key, "");
            foreach (var key in new[] { Prefs.PnToken, Prefs.RateDone, Prefs.DeepLinkReferrer })
                settings.DeleteKey(key);
            settings.Flush();
        }
        Restart();
    }

    void Restart()
    {
        this.Service<UserManager>()?.Reload();
        if (Engine.Current is { } engine && engine.Scenes.IsRegistered(LoadingSceneName))
            engine.Scenes.Load(LoadingSceneName);
    }

    public void ShowFacebookLoginError(string? message) =>
        Modals?.OpenCommonModal(new CommonModalParams
        {
            heading = "LOGIN_ERR",
            message = Core.Platform.Invitations.Clean(message, SocialLinks.MaxShownText),
            greenBtnName = "OKAY",
            redBtnName = "",
            greenBtnAction = _ => Modals?.CloseCommonModal(),
        });
}
