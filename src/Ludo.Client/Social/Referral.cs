/*
 * Builds two referral windows in code and runs them, together with a share button that sends a
 * short link. ReferralTemplates makes each window's object tree, then fills the window component's
 * fields and hooks up its buttons; the Initialize methods write into those fields, so they show
 * nothing until the template has run. The invite window subscribes to the referral result in Show
 * and gives the subscription up on whichever of Hide, HideDone or OnDestroy comes first. A result
 * then leads either to the reward notice or to an error dialog. Sharing bypasses the window: the
 * button calls ReferralInvite, which takes its busy time, message and link request from ShareBtn.
 */
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Social;

/// <summary>
/// The referral window of the head-up bar: the gems a referral earns, the player's own invite code
/// with its share button, and the entry of a friend's code. It hears the code's result while shown.
/// </summary>
public class ReferralInfoModal : BaseModal, IReferralInfoModal
{
    public const string TemplateName = "ReferralInfo";

    /// <summary>
    /// Set by ReferralTemplates.Info; Initialize skips a field that is null.
    /// </summary>
    public Text? gemCount, inviteCode, message;

    /// <summary>
    /// Kept as one delegate so that StopListening hands the event manager the same instance Show
    /// registered.
    /// </summary>
    readonly Action<EventData?> _onResult;
    /// <summary>
    /// The manager that holds the subscription, or null while there is none; it doubles as the
    /// "already listening" flag.
    /// </summary>
    EventManager? _listeningTo;

    public ReferralInfoModal() => _onResult = OnResult;

    LocaleManager? Locales => this.Service<LocaleManager>();

    ModalManager? Modals => this.Service<ModalManager>();

    public void Initialize(int countGems, string inviteCode)
    {
        // Invariant digits without group separators, so 1200 shows as "+1200" in every culture.
        // Without a locale manager the message falls back to its bare tag.
        string count = countGems.ToString(CultureInfo.InvariantCulture);
        if (gemCount is not null) gemCount.text = "+" + count;
        // The parameter hides the field of the same name, so the field needs "this."; a null code
        // shows as empty text.
        if (this.inviteCode is not null) this.inviteCode.text = inviteCode ?? "";
        if (message is not null) message.text = Locales?.GetLocaleString("WIN_GEM_COUNT", "GEM_COUNT", count) ?? "WIN_GEM_COUNT";
    }

    public override void Show()
    {
        base.Show();
        // A second Show while subscribed stops here, so one result is not handled twice. Without
        // an event manager the window still opens but hears no result, and a later Show tries
        // again.
        if (_listeningTo is not null || this.Service<EventManager>() is not { } events) return;
        events.StartListening(EventNames.ReferralReward, _onResult);
        // Remembered so that the unsubscribe reaches this very manager, whatever the service
        // lookup returns by then.
        _listeningTo = events;
    }

    public override void Hide()
    {
        StopListening();
        base.Hide();
    }

    public override void HideDone()
    {
        StopListening();
        base.HideDone();
    }

    // A cached window is destroyed without being hidden when the scene changes or the player signs out.
    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    /// <summary>
    /// May be called repeatedly: the first call clears the field, so the calls from HideDone and
    /// OnDestroy after a Hide do nothing.
    /// </summary>
    void StopListening()
    {
        _listeningTo?.StopListening(EventNames.ReferralReward, _onResult);
        _listeningTo = null;
    }

    /// <summary>The enter-code button: the code entry, unless an install reward was claimed already.</summary>
    public void OnEnterCodeClicked()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        // Turns away only a user whose installClaimed is true. With no user manager or no user the
        // pattern does not match, and the code entry opens.
        if (this.Service<UserManager>()?.GetUser() is { installClaimed: true })
        {
            Modals?.OpenFloatMessage("ALREADY_USED_INVITE");
            return;
        }
        Modals?.OpenInputModal("INVITE_CODE", "ENTER", InputModalType.ReferralCode);
    }

    /// <summary>"referral-reward": the referee's reward notice, or the error.</summary>
    public void OnResult(EventData? data)
    {
        // A null payload or one of another type is ignored without a notice.
        if (data is not EventDataReferral result) return;
        if (result.errorCode == 0)
        {
            Modals?.OpenRefereeModal(result.rewardBonus);
            return;
        }
        // Held in a local so that the OK button closes the dialog through the manager that opened
        // it. If it is null, the parameters are not even built.
        var modals = Modals;
        modals?.OpenCommonModal(new CommonModalParams
        {
            heading = "ERROR",
            greenBtnName = "OK",
            greenBtnAction = _ => modals.CloseCommonModal(),
            message = string.IsNullOrEmpty(result.errorMessage) ? "STH_WRNG" : result.errorMessage,
        });
    }
}

/// <summary>The referral reward notice: gems for friends who joined, or the gems of the player's own install.</summary>
public class ReferralModal : BaseModal, IReferralModal
{
    public const string TemplateName = "ReferralModal";

    public Text? gemsCount, message;

    LocaleManager? Locales => this.Service<LocaleManager>();

    /// <summary>The referrer's notice: <paramref name="countFriends"/> friends joined with the player's code.</summary>
    public void Initialize(int countGems, int countFriends)
    {
        string gems = countGems.ToString(CultureInfo.InvariantCulture);
        if (gemsCount is not null) gemsCount.text = "+" + gems;
        if (message is null) return;
        // The text has two placeholders, filled in turn: for 50 gems and 2 friends, GEM_COUNT
        // becomes "50" here and the next line puts "2" for FRIENDS_COUNT into that result. Without
        // a locale manager both steps fall through to the tag.
        var text = Locales?.GetLocaleString("WHY_INVITE_REWARD", "GEM_COUNT", gems) ?? "WHY_INVITE_REWARD";
        message.text = Locales?.GetLocaleReplace(text, "FRIENDS_COUNT", countFriends.ToString(CultureInfo.InvariantCulture)) ?? text;
    }

    /// <summary>The referee's notice: the gems of the player's own install through a friend's code.</summary>
    public void Initialize(int countGems)
    {
        string gems = countGems.ToString(CultureInfo.InvariantCulture);
        if (gemsCount is not null) gemsCount.text = "+" + gems;
        if (message is not null) message.text = Locales?.GetLocaleString("INSTALL_REWARD", "GEM_COUNT", gems) ?? "INSTALL_REWARD";
    }
}

/// <summary>The referral share button: a referral link of the signed-in player to the share sheet.</summary>
public class ReferralInvite : Component
{
    /// <summary>Kept from the layout; the referral link always goes to the share sheet.</summary>
    public bool messagingApp;

    public SceneObject? spinner;
    public ButtonToggler? btn;

    protected override void Awake()
    {
        // Hidden from the start, so the spinner is seen only after a tap.
        spinner?.SetActive(false);
        if (spinner?.GetComponent<Spinner>() is { } turning) turning.speed = ShareBtn.SpinnerSpeed;
    }

    public void OnClicked()
    {
        // The busy state runs on a timer of ShareBtn.BusySeconds (4) and does not wait for the
        // link. Without a spinner there is no lock at all, and the button keeps taking taps.
        if (spinner is not null)
        {
            spinner.SetActive(true);
            btn?.Toggle(false);
            Tweens.Sequence().SetTarget(gameObject).AppendInterval(ShareBtn.BusySeconds).AppendCallback(() =>
            {
                spinner?.SetActive(false);
                btn?.Toggle(true);
            });
        }
        // Checked after the lock has begun, so with nobody signed in the button still goes busy
        // and comes back, but nothing is shared.
        if (this.Service<UserManager>()?.GetUser() is not { } user) return;
        long now = (this.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds();
        string message = ShareBtn.ComeAndPlay(this.Service<LocaleManager>());
        // The share sheet opens from the callback, which ShortLink runs only for a non-empty link
        // without an error; otherwise the tap ends here silently.
        ShareBtn.ShortLink(DeepLinkShares.Referral(user, now), link => Sharing.Share(AppInfo.productName, message, link));
    }
}

/// <summary>The two referral windows.</summary>
public static class ReferralTemplates
{
    /// <summary>
    /// The vertical offsets in Info and Reward are fixed numbers, so a change of height needs them
    /// checked. In Info the code well ends 540 + 80 = 620 below the top, and the buttons begin at
    /// 820 - 50 - 90 = 680.
    /// </summary>
    public const float InfoWidth = 640, InfoHeight = 820;
    public const float RewardWidth = 600, RewardHeight = 640;

    /// <summary>
    /// Returns the whole picture group and hands out the text inside it, which the window later
    /// fills with the count.
    /// </summary>
    static SceneObject Gems(string name, Place place, out Text count)
    {
        var value = LookStyle.Value("count", Place.Bottom(260, 70, y: 0), 56, color: Palette.Gold);
        count = value.GetComponent<Text>()!;
        return new SceneObject(name, place)
        {
            new SceneObject("glow", Place.Top(240, 240, y: 20)) { LookStyle.Art("glow") },
            new SceneObject("gems", Place.Top(170, 170, y: -20)) { LookStyle.Art("heap_gem_4") },
            value,
        };
    }

    static SceneObject Body(string name, Place place, int size, out Text text)
    {
        var label = LookStyle.Value(name, place, size, bold: false, shadow: false);
        text = label.GetComponent<Text>()!;
        // Lets a long translation run over several lines within the given place.
        text.wrap = true;
        return label;
    }

    public static SceneObject Info()
    {
        // The 190 keeps the centred heading off the close button: at 450 wide it ends 225 right of
        // centre, and the button begins at 320 - 18 - 76 = 226.
        var heading = ModalLook.Label("heading", Place.Top(InfoWidth - 190, 80, y: -26), ModalLook.HeadingSize, bold: true, tag: "INVITE_FRIENDS");
        var gems = Gems("reward", Place.Top(300, 260, y: -110), out var gemCount);
        var message = Body("message", Place.Top(InfoWidth - 80, 90, y: -380), ModalLook.BodySize, out var messageText);
        var codeTitle = ModalLook.Label("code_title", Place.Top(InfoWidth - 80, 40, y: -494), ModalLook.SmallSize, tag: "YOUR_CODE", color: LookStyle.SoftText);
        var code = LookStyle.Value("code", Place.Stretch, 44, color: Palette.Gold);
        var codeWell = LookStyle.Well("code_well", Place.Top(360, 80, y: -540), ModalLook.PanelRadius, code);
        var spinner = new SceneObject("spinner", Place.Right(44, 44, x: -10, y: 4)) { LookStyle.Art("ring_spinner"), new Spinner { speed = ShareBtn.SpinnerSpeed } };
        var share = ModalLook.Button("share_btn", Place.Bottom(260, 90, x: -145, y: 50), ModalLook.Green, out var shareButton, out _, "SHARE");
        share.Add(spinner);
        var enter = ModalLook.Button("enter_code_btn", Place.Bottom(260, 90, x: 145, y: 50), Palette.Blue, out var enterButton, out _, "ENTER_CODE");
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        var toggler = new ButtonToggler();
        share.Add(toggler);
        // Must be added before the window is wired below, where the click handler is fetched from
        // this object with GetComponent. It shares the spinner and toggler placed on the same
        // button.
        share.Add(new ReferralInvite { spinner = spinner, btn = toggler });
        return new SceneObject(ReferralInfoModal.TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(InfoWidth, InfoHeight, [heading, gems, message, codeTitle, codeWell, share, enter, close]).Keep(out var panel),
        }.With<ReferralInfoModal>(m =>
        {
            // The panel and both overlay parts are assigned while the object tree above is being
            // built, before this callback runs.
            m.Frame(panel, dim, around);
            m.gemCount = gemCount;
            m.inviteCode = code.GetComponent<Text>();
            m.message = messageText;
            shareButton.onClick.AddListener(share.GetComponent<ReferralInvite>()!.OnClicked);
            enterButton.onClick.AddListener(m.OnEnterCodeClicked);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }

    public static SceneObject Reward()
    {
        var heading = ModalLook.Label("heading", Place.Top(RewardWidth - 190, 80, y: -26), ModalLook.HeadingSize, bold: true, tag: "CONGRATS");
        var gems = Gems("reward", Place.Top(300, 260, y: -110), out var gemCount);
        // Ends 380 + 110 = 490 below the top, 20 above the OK button, which begins at 640 - 40 -
        // 90 = 510.
        var message = Body("message", Place.Top(RewardWidth - 80, 110, y: -380), ModalLook.BodySize, out var messageText);
        var ok = ModalLook.Button("ok_btn", Place.Bottom(260, 90, y: 40), ModalLook.Green, out var okButton, out _, "OK");
        return new SceneObject(ReferralModal.TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(RewardWidth, RewardHeight, [heading, gems, message, ok]).Keep(out var panel),
        }.With<ReferralModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.gemsCount = gemCount;
            m.message = messageText;
            okButton.onClick.AddListener(() => m.CloseModal());
        });
    }
}
