/*
 * Fills the settings and rate-the-game modals and handles their buttons. In the settings,
 * Initialize copies the stored preferences into the round buttons; after that each switch reads
 * its stored value again, writes the opposite, flushes the store and redraws its button, so the
 * store and not the button decides the next state. The country row also follows an event while the
 * modal is enabled. Services are looked up at each use, and a step whose service is missing is
 * skipped or uses a fallback. The rate modal stores one "done" flag whichever way the player
 * leaves it.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The settings: sound, vibration, notifications and in-game chat switched on and off, the player's
/// code and country, and the ways to the language and country pickers, the name change, a support
/// e-mail, the social page and the privacy and terms pages.
/// </summary>
public class SettingsModal : BaseModal, ISettingsModal
{
    public const string TemplateName = "SettingsModal";

    public const string PrivacyPage = "https://ludo-client.example/privacy";
    public const string TermsPage = "https://ludo-client.example/terms";

    public Button? fbButton;
    public CircleBtn? notifBtn, soundBtn, vibrateBtn, chatBtn, fbLikeBtn;
    public SceneObject? changeName, supportBtn;
    public Image? countryFlag;
    public Text? countryName, playerId;

    /// <summary>
    /// Keeps the one delegate that is given to both StartListening and StopListening; it is made at
    /// the first enable and reused at later ones.
    /// </summary>
    Action<EventData?>? _countryUpdated;

    /// <summary>
    /// This property has the same name as the class of preference keys, so inside this modal the
    /// keys have to be written as Account.Prefs.
    /// </summary>
    AppPlayerPrefsStore? Prefs => this.Service<AppPlayerPrefsStore>();

    ModalManager? Modals => this.Service<ModalManager>();

    UserData? User => this.Service<UserManager>()?.GetUser();

    protected override void OnEnable()
    {
        _countryUpdated ??= SetCountry;
        this.Service<EventManager>()?.StartListening(EventNames.CountryUpdated, _countryUpdated);
    }

    protected override void OnDisable()
    {
        if (_countryUpdated is not null)
            this.Service<EventManager>()?.StopListening(EventNames.CountryUpdated, _countryUpdated);
    }

    /// <summary>
    /// Reads the current state into widgets that must already be assigned; a missing widget is
    /// passed over.
    /// </summary>
    public void Initialize()
    {
        soundBtn?.ToggleState(Get(Account.Prefs.Sound, Account.Prefs.SoundDefault));
        vibrateBtn?.ToggleState(Get(Account.Prefs.Vibration, Account.Prefs.VibrationDefault));
        notifBtn?.ToggleState(Get(Account.Prefs.Notification, Account.Prefs.NotificationDefault));
        chatBtn?.ToggleState(Get(Account.Prefs.ChatOption, Account.Prefs.ChatOptionDefault));
        // Sign-in is offered only outside the game scene, and the same flag tells the rows below
        // whether to close the gap the button leaves.
        bool signIn = SceneManager.GetActiveScene().name != GameManager.GameSceneName;
        fbButton?.gameObject.SetActive(signIn);
        CloseSignInGap(signIn);
        // The event only reports later changes, so the first fill is a direct call.
        SetCountry(null);
        if (playerId is not null)
            playerId.text = "Player ID: " + (User?.gameCode ?? "");
    }

    /// <summary>
    /// The fallback serves twice: it is handed to the store, and it is the answer when there is no
    /// store at all.
    /// </summary>
    bool Get(string key, bool fallback) => Prefs?.GetBool(key, fallback) ?? fallback;

    /// <summary>The rows of buttons under the sign-in button, and how far they move up into its place while it is hidden.</summary>
    public static readonly string[] RowsUnderSignIn = ["support_btn", "like_btn", "privacy_btn", "terms_btn"];
    public const float SignInRowStep = 104;

    /// <summary>
    /// The Y each row had when first seen. Moves are computed from this value and not from the
    /// current position, so repeated calls do not add up.
    /// </summary>
    readonly Dictionary<string, float> _rowTops = new(StringComparer.Ordinal);

    public void CloseSignInGap(bool signInShown)
    {
        // The rows are looked up beside the sign-in button, under the same parent; without a
        // button or parent nothing moves.
        if (fbButton?.gameObject.parent is not { } rows) return;
        foreach (var name in RowsUnderSignIn)
        {
            if (rows.FindChild(name)?.transform is not { } row) continue;
            // The first call must find the row at its laid-out place, because that Y is kept for
            // good. A row first seen at -300 goes to -196 while the button is hidden and back to
            // -300 when it is shown.
            if (!_rowTops.TryGetValue(name, out var top)) _rowTops[name] = top = row.anchoredPosition.Y;
            row.anchoredPosition = row.anchoredPosition with { Y = top + (signInShown ? 0 : SignInRowStep) };
        }
    }

    /// <summary>
    /// The event's data is ignored: the code is read from the current user, which is why Initialize
    /// can pass null. A country without a known name shows its code instead.
    /// </summary>
    public void SetCountry(EventData? _)
    {
        var code = User?.countryCode ?? "";
        if (countryName is not null)
            countryName.text = this.Service<ConfigManager>()?.GetCountryNameByCode(code) ?? code;
        // The picture library refuses a name that would leave its folder.
        if (countryFlag is not null)
            countryFlag.sprite = SpriteLibrary.Get("Sprites/Flags/flag_" + code);
    }

    /// <summary>
    /// Accepts two or three ASCII letters: "FR" passes, "F1" and "FRAN" do not. Null fails the
    /// length pattern, so All is not reached.
    /// </summary>
    public static bool IsCountryCode(string? code) => code is { Length: >= 2 and <= 3 } && code.All(char.IsAsciiLetter);

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    void Float(string message) => Modals?.OpenFloatMessage(message);

    string Text(string tag) => this.Service<Core.Locale.LocaleManager>()?.GetLocaleString(tag) ?? tag;

    /// <summary>
    /// Does not go through Toggle, because sound also has to pause or resume the audio itself and
    /// plays its click in one direction only.
    /// </summary>
    public void OnSoundToggle()
    {
        bool was = Get(Account.Prefs.Sound, Account.Prefs.SoundDefault);
        // The old value doubles as the new pause state: sound that was on is now paused. The click
        // follows only when sound comes back, after the pause is lifted.
        Audio.Paused = was;
        if (!was)
            Click();
        Prefs?.SetBool(Account.Prefs.Sound, !was);
        Prefs?.Flush();
        soundBtn?.ToggleState(!was);
        Float("SOUND : " + (was ? "OFF" : "ON"));
    }

    public void OnNotifToggle() => Toggle(Account.Prefs.Notification, Account.Prefs.NotificationDefault, notifBtn, "NOTIF_STATE");

    public void OnVibrationToggle() => Toggle(Account.Prefs.Vibration, Account.Prefs.VibrationDefault, vibrateBtn, "VIBRATION_STATE");

    public void OnChatToggle()
    {
        Toggle(Account.Prefs.ChatOption, Account.Prefs.ChatOptionDefault, chatBtn, "GAME_CHAT");
        // Raised after Toggle has written the preference, so a listener that reads it gets the new
        // value.
        this.Service<EventManager>()?.TriggerEvent(EventNames.GamechatToggle);
    }

    /// <summary>
    /// Shared by the notification, vibration and chat switches. If Get returns true, false is
    /// stored and flushed, the button is drawn off and the message says "OFF".
    /// </summary>
    void Toggle(string key, bool fallback, CircleBtn? button, string tag)
    {
        Click();
        bool was = Get(key, fallback);
        Prefs?.SetBool(key, !was);
        Prefs?.Flush();
        button?.ToggleState(!was);
        // STATE is replaced in the translated text, so a translation has to keep that word in
        // capitals; text without it is shown unchanged.
        Float(Text(tag).Replace("STATE", was ? "OFF" : "ON", StringComparison.Ordinal));
    }

    public void OpenContact()
    {
        Click();
        Email.CallEmail(AppInfo.productName + " | " + (User?.gameCode ?? "") + " | Help", "", DeviceManager.SupportEmail);
    }

    public void OpenLangChange()
    {
        Click();
        Modals?.OpenChooseLangModal();
    }

    public void OpenCountryChange()
    {
        Click();
        Modals?.OpenCountryChangeModal(false);
    }

    public void OnFbLikeUs()
    {
        Click();
        OpenLink(ConfigManager.SocialPageLink);
    }

    public void OnChangeName()
    {
        // Comparing with true also turns away the case of no user, where the call yields null.
        if (User?.CanChangeName() != true)
        {
            Float("ALREADY_NAME_EDIT");
            return;
        }
        Modals?.OpenInputModal("CHANGE_NAME", "SAVE", InputModalType.ChangeName);
    }

    public void OnPrivacyOpen()
    {
        Click();
        OpenLink(PrivacyPage);
    }

    public void OnTermsOpen()
    {
        Click();
        OpenLink(TermsPage);
    }

    void OpenLink(string url) => LinkOpener.OpenFrom(this, url);
}

/// <summary>Asks the player to rate the game; either answer marks the prompt as done.</summary>
public class RateusModal : BaseModal, IRateusModal
{
    public const string TemplateName = "RateusModal";

    public Core.Locale.Locale? heading, message;

    public void Initialize(string heading, string message)
    {
        // The parameters have the same names as the label fields, so "this." is needed to reach
        // the labels.
        this.message?.SetLocaleText(message);
        this.heading?.SetLocaleText(heading);
    }

    public void OnRate5StarClicked()
    {
        LinkOpener.OpenFrom(this, Core.Ui.Toasts.ToastManager.StorePageUrl);
        MarkDone();
        this.Service<AudioManager>()?.PlayEffect("click", 1);
    }

    public void Close()
    {
        MarkDone();
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        CloseModal(false);
    }

    /// <summary>
    /// Flushed at once so the flag is not left only in memory; a second call just writes the same
    /// value again.
    /// </summary>
    void MarkDone()
    {
        var prefs = this.Service<AppPlayerPrefsStore>();
        prefs?.SetBool(Prefs.RateDone, true);
        prefs?.Flush();
    }
}
