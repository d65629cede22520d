using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The spin wheel ("MiniGame"): eight segments with the prizes of the spin set, the spins the player
/// holds (each given by a friend), the spin that asks the server for the winning segment ("US") while
/// the wheel speeds up, the slow-down onto that segment and the result, and the giving of spins to
/// friends ("SS") through the social network's request. Main thread only.
/// </summary>
public class MiniGame : BaseModal, IMiniGame
{
    public const string TemplateName = "MiniGame";

    /// <summary>The gauge of spins held is full at this many.</summary>
    public const int GaugeSpins = 50;

    public const int MaxBet = 5;

    /// <summary>Amounts above this show in the short form.</summary>
    public const int PlainDigitsUpTo = 10000;

    /// <summary>The name shown for a giver the friend list does not name.</summary>
    public const string UnnamedFriend = "A friend";

    public const string SettingsKeyPrefix = "SW:";

    public Sprite? goldSprite, gemSprite;
    public SceneObject? spinInfo, congratsWrapper, noSpinWrapper, readySpinWrapper, topMenu;
    public RectTransform? rotatingPart;

    /// <summary>The segments' amount texts and icons, segment i at index i.</summary>
    public Text?[] segmentCounts = new Text?[SpinWheelPrizes.SegmentCount];
    public Image?[] segmentIcons = new Image?[SpinWheelPrizes.SegmentCount];

    public ButtonToggler? spinBtn;
    public Button? betBtn;

    /// <summary>The giver's picture.</summary>
    public FbAvatar? spinSenderAvatar;

    public ParticleBurst? starEffect, snowEffect;
    public Image? countFiller;
    public Text? spinCountValue, rewardInfo, betInfoText;
    public AnyLangSupport? spinSenderName;

    public readonly SpinWheelMotion motion = new();
    public int betValue;

    /// <summary>Sends the first spin held ("US"); true when it went out.</summary>
    public Func<bool>? useSpin;

    /// <summary>Draws 1 or 2 for the result's effects.</summary>
    public Random random = new();

    readonly Action<EventData?> _onResult;
    readonly Action<EventData?> _onFriendPicked;
    readonly Action _onRejoin;
    readonly LobbyListeners _listening = new();

    public MiniGame()
    {
        _onResult = OnResult;
        _onFriendPicked = FriendScrollItemClicked;
        _onRejoin = RouterJoinAckHandler;
    }

    public SpinWheelState spinState => motion.spinState;

    UserManager? Users => this.Service<UserManager>();

    UserData? User => Users?.GetUser();

    ModalManager? Modals => this.Service<ModalManager>();

    SpinConfig? Config => this.Service<ConfigManager>()?.GetSpinConfig();

    string Local(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    void Play(string sound) => this.Service<AudioManager>()?.PlayEffect(sound, 1);

    // ----- showing and hiding -----

    /// <summary>Listens to the spin's answer and to the friend picked for a spin; no slide-in.</summary>
    public override void Show()
    {
        _listening.Listen(this.Service<EventManager>(), [(EventNames.UseSpinAck, _onResult), (EventNames.FriendScrollItem, _onFriendPicked)]);
        gameObject.SetActive(true);
    }

    public override void Hide()
    {
        _listening.StopAll(this.Service<EventManager>());
        HideDone();
    }

    protected override void OnEnable()
    {
        if (this.Service<RouterLink>() is { } link) link.RouterJoinAckHandler += _onRejoin;
    }

    protected override void OnDisable()
    {
        if (this.Service<RouterLink>() is { } link) link.RouterJoinAckHandler -= _onRejoin;
    }

    protected override void OnDestroy()
    {
        _listening.StopAll(null);
        base.OnDestroy();
    }

    // ----- opening -----

    public void Initialize()
    {
        snowEffect?.gameObject.SetActive(false);
        starEffect?.gameObject.SetActive(false);
        congratsWrapper?.SetActive(false);
        motion.Stop();
        if (betBtn is not null)
        {
            betBtn.gameObject.SetActive(false);
            betBtn.enabled = true;
        }
        betValue = 0;
        OnBetClicked(false);
        UpdateSpinInfoPanel();
    }

    /// <summary>The next bet (x1 to x5, never more than the spins held), shown on the segments' amounts.</summary>
    public void OnBetClicked(bool showError)
    {
        int held = User?.GetSpinCount() ?? 0;
        betValue++;
        if (betValue > held || betValue > MaxBet)
        {
            betValue = 1;
            if (showError && held <= 1)
                Modals?.OpenFloatMessage("You should have more than 1 spin to increase the bet");
        }
        if (betInfoText is not null) betInfoText.text = "BET x" + betValue.ToString(CultureInfo.InvariantCulture);
        LabelSegments();
    }

    /// <summary>Each segment's amount (times the bet) and icon; segments the set lacks stay blank.</summary>
    void LabelSegments()
    {
        var config = Config;
        for (int i = 0; i < SpinWheelPrizes.SegmentCount; i++)
        {
            bool known = config.TryGetPrize(i, out var prize);
            if (segmentCounts[i] is { } count) count.text = known ? SegmentAmount((long)prize.value * betValue) : "";
            if (segmentIcons[i] is { } icon)
            {
                icon.enabled = known;
                if (known) icon.sprite = SpinWheelPrizes.IsGemPrize(prize) ? gemSprite : goldSprite;
            }
        }
    }

    /// <summary>An amount in plain digits up to 10000, the short form above.</summary>
    public static string SegmentAmount(long amount) =>
        amount > PlainDigitsUpTo ? NumberFormatter.ToSimpleK(amount) : amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The spins panel: the no-spin view, or the giver of the next spin with the spin button; the gauge.</summary>
    public void UpdateSpinInfoPanel()
    {
        spinInfo?.SetActive(true);
        var user = User;
        int held = user?.GetSpinCount() ?? 0;
        if (held == 0)
        {
            noSpinWrapper?.SetActive(true);
            readySpinWrapper?.SetActive(false);
        }
        else
        {
            noSpinWrapper?.SetActive(false);
            readySpinWrapper?.SetActive(true);
            SetSpinSenderInfo(user!.GetNextSpinSnuid());
            spinBtn?.Toggle(true);
        }
        if (countFiller is not null) countFiller.fillAmount = Math.Min(1f, held / (float)GaugeSpins);
        if (spinCountValue is not null) spinCountValue.text = held.ToString(CultureInfo.InvariantCulture) + "/" + GaugeSpins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The giver's name and picture from the friend list; a giver it does not name is "a friend" with the giver's own picture.</summary>
    public void SetSpinSenderInfo(string snuid)
    {
        var friend = this.Service<FriendsManager>()?.GetFriendData(snuid);
        if (string.IsNullOrEmpty(friend?.name))
        {
            spinSenderName?.SetLangText(UnnamedFriend);
            spinSenderAvatar?.SetDefaultName(UnnamedFriend);
            spinSenderAvatar?.SetAvatarId(snuid);
        }
        else
        {
            spinSenderName?.SetLangText(friend.name);
            spinSenderAvatar?.SetDefaultName(friend.name);
            spinSenderAvatar?.SetAvatarId(friend.avatarId);
        }
    }

    // ----- spinning -----

    public void OnSpinClicked()
    {
        Play("click");
        if (Users?.IsFbConnected(true) == true)
            StartSpin();
        else
            Modals?.OpenSocialBenefits("SEND_GET_SPIN_N");
    }

    public void StartSpin()
    {
        if (Modals?.CanShowNetworkError(true) == true) return;
        if ((User?.GetSpinCount() ?? 0) == 0)
        {
            Modals?.OpenFloatMessage(Local("STH_WRNG"));
            Initialize();
            return;
        }
        if (motion.IsMoving) return;
        if (betBtn is not null) betBtn.interactable = false;
        spinBtn?.Toggle(false);
        topMenu?.SetActive(false);
        motion.Start(rotatingPart?.localEulerAngles.Z ?? 0);
        Play("full_length_spin");
        SendUseSpin();
    }

    bool SendUseSpin() => (useSpin ?? (() => this.Service<EconomyRequests>()?.UseSpin() ?? false))();

    protected override void Update()
    {
        if (!motion.IsMoving) return;
        bool rested = motion.Step(Time.deltaTime, out var rotation);
        if (rotatingPart is not null) rotatingPart.localEulerAngles = new Vector3(0, 0, rotation);
        if (rested) ResultShown();
    }

    /// <summary>"use-spin-ack": a refused spin stops the wheel; a played one names the segment to slow down to.</summary>
    public void OnResult(EventData? data)
    {
        if (data is not EventDataSpin spin) return;
        if (spin.errorCode != 0 || !Config.TryGetPrize(spin.index, out _) || spin.index >= SpinWheelPrizes.SegmentCount)
        {
            // A segment the wheel cannot show is as unknown as a refused spin.
            motion.Stop();
            UpdateSpinInfoPanel();
            topMenu?.SetActive(true);
            if (betBtn is not null) betBtn.interactable = true;
            Modals?.OpenCommonModal(new CommonModalParams
            {
                heading = "ERROR",
                message = "STH_WRNG",
                greenBtnName = "OK",
                redBtnName = "",
                greenBtnAction = _ => Modals?.CloseCommonModal(),
            });
            return;
        }
        if (motion.SetResult(spin.index))
            PlatformServices.Analytics.LogEvent("spin_result", new Dictionary<string, object> { ["index"] = spin.index });
    }

    /// <summary>The wheel at rest: the effects, the sounds and the result panel with the prize won.</summary>
    public void ResultShown()
    {
        int draw = random.Next(1, 3);
        if (starEffect is not null)
        {
            starEffect.gameObject.SetActive(true);
            starEffect.Play();
        }
        if (betBtn is not null) betBtn.interactable = true;
        Play("firework");
        Play("new_level");
        if (draw == 2 && snowEffect is not null)
        {
            snowEffect.gameObject.SetActive(true);
            snowEffect.Play();
        }
        congratsWrapper?.SetActive(true);
        spinInfo?.SetActive(false);
        if (rewardInfo is not null && Config.TryGetPrize(motion.resultItemIndex, out var prize))
            rewardInfo.text = this.Service<LocaleManager>()?.GetLocaleString("YOU_WON", "XYZ", SpinWheelPrizes.PrizeText(prize))
                ?? "YOU_WON".Replace("XYZ", SpinWheelPrizes.PrizeText(prize), StringComparison.Ordinal);
        if (congratsWrapper?.transform is { } panel)
        {
            panel.localScale = new Vector3(0, 1, 1);
            panel.ScaleTo(Vector3.One, 0.5f).Ease(Ease.OutBack);
        }
        topMenu?.SetActive(true);
    }

    public void OnBackClicked()
    {
        Play("click");
        congratsWrapper?.SetActive(false);
        spinInfo?.SetActive(true);
        motion.Stop();
        UpdateSpinInfoPanel();
    }

    /// <summary>After a re-join, a spin whose answer is still awaited is asked again with the same spin.</summary>
    public void RouterJoinAckHandler()
    {
        if (motion.resultItemIndex != -1) return;
        if (motion.spinState is not (SpinWheelState.Accelerate or SpinWheelState.ConstSpin)) return;
        if (User is not { } user || user.GetSpinCount() < 1 || string.IsNullOrEmpty(user.fbid)) return;
        SendUseSpin();
    }

    // ----- giving spins -----

    public void OnGetSpinClicked()
    {
        Play("click");
        if (ModalManager.MayListFriends(Modals, Users, "SEND_GET_SPIN_N", "ALLOW_ACCESS"))
            Modals?.OpenSimpleFriendList(FriendListType.SendSpin, "SEND_GET_SPIN_N", "", "SEND", "0");
    }

    /// <summary>"friend-scroll-item": a spin for the friend picked, through the social network's request.</summary>
    public void FriendScrollItemClicked(EventData? data)
    {
        if (data is not EventDataStr { value: { Length: > 0 } friend }) return;
        PlatformServices.Social.AppRequest("sent you a spin!", [friend], null, "", "Send spin!", SpinRequestDone);
    }

    /// <summary>A request that reached friends: each gets the time of the gift in the settings, and the server is told ("SS").</summary>
    public void SpinRequestDone(AppRequestResult result)
    {
        if (result is null || result.Cancelled || !string.IsNullOrEmpty(result.Error) || result.Recipients is not { Count: > 0 } recipients) return;
        var now = (this.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds();
        if (this.Service<AppPlayerPrefsStore>() is { } prefs)
        {
            foreach (var id in recipients) prefs.SetLong(SettingsKeyPrefix + id, now);
            prefs.Flush();
        }
        this.Service<EconomyRequests>()?.SendSpin(recipients);
    }
}
