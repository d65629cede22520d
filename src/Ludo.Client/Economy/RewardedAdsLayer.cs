using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// One row of the advertisement list: the video's number, its prize and picture, and whether it is
/// watched, next (the only row that takes a tap) or still locked.
/// </summary>
public class RewardedAdsBtn : Component
{
    public const int MAX_ADS = 6;
    public const string ASSETS_PATH = "Sprites/AdRewardThumbnails/";
    public const string VIDEOS_WATCHED_COMMON_STRING = "/6 videos watched";
    public const string ChestThumbnail = "Chests/blue_chest";

    public Color spriteConnectingLineDone = Palette.ButtonGreen;
    public Color spriteConnectingLineNotDone = new(1, 1, 1, 0.25f);
    public SceneObject? watchAdIcon, lockIcon, spinner, statusDone, statusNotDone;
    public Image? thumbnailIcon, connectingLine;
    public Text? videosWatchedText, rewardText, numberText;

    /// <summary>The tappable area; its press effect (and its button) is on only for the next video.</summary>
    public Button? btn;
    public ButtonScale? btnScale;

    /// <summary>The thumbnail's resource name, as the set names it.</summary>
    public string thumbnail = "";

    public int index;

    /// <summary>The thumbnail of a prize: the chest's, or the <paramref name="count"/>-th gold or gem picture (1 past the last).</summary>
    public static string? ThumbnailFor(AdReward reward, int count) => (GameCurrencyType)reward.type switch
    {
        GameCurrencyType.Chest => ChestThumbnail,
        GameCurrencyType.Gem => ASSETS_PATH + "thumbnail_gem_" + (count < 3 ? count : 1).ToString(CultureInfo.InvariantCulture),
        GameCurrencyType.Gold => ASSETS_PATH + "thumbnail_gold_" + (count < 4 ? count : 1).ToString(CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>The drawn picture of a thumbnail: a heap growing with the picture's number, or a chest.</summary>
    public static string ArtFor(string thumbnail)
    {
        if (thumbnail == ChestThumbnail) return "chest_magic_2_closed";
        int n = thumbnail.Length > 0 && char.IsAsciiDigit(thumbnail[^1]) ? thumbnail[^1] - '0' : 1;
        return (thumbnail.Contains("_gem_", StringComparison.Ordinal) ? "heap_gem_" : "heap_coin_") + Math.Clamp(n * 2, 1, 6).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The ordinal of each prize among the set's prizes of its kind (1 for the first gold, ...; 0 for other kinds).</summary>
    public static int[] SameTypeOrdinals(IReadOnlyList<AdReward?> prizes)
    {
        var seen = new Dictionary<int, int>();
        var ordinals = new int[prizes.Count];
        for (int i = 0; i < prizes.Count; i++)
        {
            if (prizes[i] is not { type: (int)GameCurrencyType.Gold or (int)GameCurrencyType.Gem } prize) continue;
            ordinals[i] = seen[prize.type] = seen.GetValueOrDefault(prize.type) + 1;
        }
        return ordinals;
    }

    public void LoadAssets(int index, AdReward reward, int count)
    {
        this.index = index;
        if (ThumbnailFor(reward, count) is { } name)
        {
            thumbnail = name;
            if (thumbnailIcon is not null) thumbnailIcon.sprite = SpriteLibrary.Get(ArtFor(name));
            if (rewardText is not null) rewardText.text = AdRewardPrizes.ListLabel(reward);
        }
        if (numberText is not null) numberText.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (videosWatchedText is not null) videosWatchedText.text = index == 0 ? "" : index.ToString(CultureInfo.InvariantCulture) + VIDEOS_WATCHED_COMMON_STRING;
        UpdateAssets(index);
    }

    /// <summary>Done, next or locked by the player's videos watched; only the next row takes a tap.</summary>
    public void UpdateAssets(int index)
    {
        int adNum = this.Service<UserManager>()?.GetUser()?.adNum ?? 0;
        spinner?.SetActive(false);
        lockIcon?.SetActive(adNum < index);
        bool done = index < adNum;
        statusDone?.SetActive(done);
        statusNotDone?.SetActive(!done);
        if (connectingLine is not null)
            connectingLine.color = index > MAX_ADS - 2 ? new Color(0, 0, 0, 0) : done ? spriteConnectingLineDone : spriteConnectingLineNotDone;
        SetTappable(index == adNum);
    }

    void SetTappable(bool on)
    {
        watchAdIcon?.SetActive(on);
        if (btnScale is not null) btnScale.enabled = on;
        if (btn is not null) btn.interactable = on;
    }

    /// <summary>A claim still being retried: the row waits with its ring and ignores taps.</summary>
    public void ShowPending()
    {
        spinner?.SetActive(true);
        SetTappable(false);
        watchAdIcon?.SetActive(false);
    }

    /// <summary>The tap of the next row: its video is shown (or loaded first); without a connection, the no-internet message.</summary>
    public void ShowAd()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        var modals = this.Service<ModalManager>();
        bool online = (modals?.services.internetReachable() ?? true) && (this.Service<EconomyRequests>()?.IsConnected() ?? false);
        if (!online)
        {
            modals?.OpenFloatMessage(this.Service<LocaleManager>()?.GetLocaleString("NO_INTERNET") ?? "NO_INTERNET");
            return;
        }
        this.Service<EventManager>()?.TriggerEvent(EventNames.AdBtnClick);
        ShowPending();
        this.Service<AdsManager>()?.ShowRewardedAd(GetComponentInParent<RewardedAdsLayer>() ?? (object)this);
    }
}

/// <summary>
/// The rewarded-video list ("RewardedAdsLayer"): six rows, one per video of the cycle, of which only
/// the next can be tapped. A video watched to its end is claimed ("GAR") once the router connection
/// is up, retried every five seconds until then; the answer's gold or gems fly to the balances, a
/// chest opens in the chest screen. When every video is watched the page counts down to the next
/// cycle. Main thread only.
/// </summary>
public class RewardedAdsLayer : BaseModal, IRewardedAdsLayer
{
    public const string TemplateName = "RewardedAdsLayer";
    public const int MAX_ADS = 6;
    public const int OBJ_COUNT = 10;
    public const float ClaimInterval = 5;

    public SceneObject? viewportContent, adsExhaustedLayer, noAdsLayer, closeBtn;
    public Text? timerText;
    public ScrollRect? btnHolderView;
    public SceneObject? goldContainer, gemContainer;
    public Image? rewardStart;

    /// <summary>The flying currency icon: a picture with a <see cref="GameCurrency"/>.</summary>
    public Func<SceneObject>? currencyIconTemplate;

    /// <summary>Makes one row.</summary>
    public Func<RewardedAdsBtn>? rowTemplate;

    public bool waitingForAd;
    public RewardedAdsBtn[] btnList = [];
    public bool giveRewards;
    public bool isInvoking;
    public AdRewardConfig? adRewardConfig;

    /// <summary>Sends the claim of the video just watched; true when it went out.</summary>
    public Func<bool>? claim;

    readonly Action<EventData?> _loaded, _failed, _opening, _closed, _earned, _received, _resumed, _tapped;
    readonly LobbyListeners _listening = new();
    float _nextClaim;
    int _shownAdNum = -1;

    public RewardedAdsLayer()
    {
        _loaded = OnAdLoaded;
        _failed = OnAdLoadFailed;
        _opening = _ => waitingForAd = false;
        _closed = OnRewardedAdClosed;
        _earned = _ => giveRewards = true;
        _received = OnRewardsReceived;
        _resumed = OnResume;
        _tapped = _ => waitingForAd = true;
    }

    UserData? User => this.Service<UserManager>()?.GetUser();

    ModalManager? Modals => this.Service<ModalManager>();

    string Local(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    (string Name, Action<EventData?> Listener)[] Listeners =>
    [
        (EventNames.RewardedAdLoaded, _loaded), (EventNames.RewardedAdLoadFailed, _failed), (EventNames.RewardedAdOpening, _opening),
        (EventNames.RewardedAdClosed, _closed), (EventNames.RewardedAdRewardEarned, _earned), (EventNames.AdReward, _received),
        (EventNames.HomesceneResumed, _resumed), (EventNames.AdBtnClick, _tapped),
    ];

    /// <summary>The video on its way or showing is the list's own; another screen's video is none of its business.</summary>
    bool OwnsVideo => this.Service<AdsManager>() is { } ads && ads.Owns(this);

    /// <summary>The length of a cycle the list restarts itself.</summary>
    public const float CycleSeconds = 43200;

    bool Online() => (Modals?.services.internetReachable() ?? true) && (this.Service<EconomyRequests>()?.IsConnected() ?? false);

    /// <summary>Shown at once, without the slide-in; offline, it says so first.</summary>
    public override void Show()
    {
        if (!Online()) Modals?.OpenFloatMessage(Local("NO_INTERNET"));
        gameObject.SetActive(true);
    }

    public override void Hide()
    {
        _listening.StopAll(this.Service<EventManager>());
        HideDone();
    }

    protected override void OnDestroy()
    {
        _listening.StopAll(null);
        base.OnDestroy();
    }

    public void Initialize()
    {
        waitingForAd = false;
        adRewardConfig = this.Service<ConfigManager>()?.GetAdRewardConfig();
        if (btnList.Length == 0)
        {
            giveRewards = false;
            LoadButtons();
        }
        else
        {
            LabelButtons();
            UpdateButtons();
        }
        if (isInvoking && User is { } user && user.adNum >= 0 && user.adNum < btnList.Length)
            btnList[user.adNum].ShowPending();
        _listening.Listen(this.Service<EventManager>(), Listeners);
    }

    /// <summary>The six rows, made once and kept with the modal.</summary>
    public void LoadButtons()
    {
        var rows = new List<RewardedAdsBtn>();
        for (int i = 0; i < MAX_ADS && rowTemplate is not null; i++)
        {
            var row = rowTemplate();
            row.gameObject.SetParent(viewportContent, false);
            rows.Add(row);
        }
        btnList = [.. rows];
        LabelButtons();
        UpdateButtons();
    }

    /// <summary>Row i shows element i of the set; rows the set does not reach are hidden.</summary>
    void LabelButtons()
    {
        var prizes = adRewardConfig?.elements ?? [];
        var ordinals = RewardedAdsBtn.SameTypeOrdinals(prizes);
        for (int i = 0; i < btnList.Length; i++)
        {
            bool known = i < prizes.Length && prizes[i] is not null;
            btnList[i].gameObject.SetActive(known);
            if (known) btnList[i].LoadAssets(i, prizes[i], ordinals[i]);
        }
    }

    /// <summary>The list's scroll position for the videos watched: the top at 0, the bottom from 3.</summary>
    public static float ScrollTarget(int adNum) => Math.Clamp(1 - 2f * adNum / MAX_ADS, 0, 1);

    public void UpdateButtons()
    {
        waitingForAd = false;
        int adNum = User?.adNum ?? 0;
        _shownAdNum = adNum;
        if (btnHolderView is { } view)
        {
            float target = ScrollTarget(adNum);
            Tweens.To(() => view.verticalNormalizedPosition, v => view.verticalNormalizedPosition = v, target, 0.5f).SetTarget(gameObject);
        }
        for (int i = 0; i < btnList.Length; i++) btnList[i].UpdateAssets(i);
        noAdsLayer?.SetActive(false);
        adsExhaustedLayer?.SetActive(false);
        closeBtn?.SetActive(true);
        int elements = adRewardConfig?.elements?.Length ?? 0;
        if (elements == 0)
            noAdsLayer?.SetActive(true);
        else if (adRewardConfig.IsCycleExhausted(adNum))
        {
            adsExhaustedLayer?.SetActive(true);
            closeBtn?.SetActive(false);
        }
    }

    // ----- the video -----

    void OnAdLoaded(EventData? _)
    {
        if (!waitingForAd || !OwnsVideo) return;
        waitingForAd = false;
        this.Service<AdsManager>()?.ShowRewardedAd(this);
    }

    void OnAdLoadFailed(EventData? _)
    {
        if (!waitingForAd || !OwnsVideo) return;
        waitingForAd = false;
        noAdsLayer?.SetActive(true);
        adsExhaustedLayer?.SetActive(false);
        closeBtn?.SetActive(false);
    }

    /// <summary>The video closed: watched with its reward, the claim goes out now or at the next try; else the rows come back.</summary>
    public void OnRewardedAdClosed(EventData? _)
    {
        if (!OwnsVideo)
        {
            giveRewards = false;
            return;
        }
        waitingForAd = false;
        if (!giveRewards || isInvoking)
            UpdateButtons();
        else
        {
            isInvoking = true;
            _nextClaim = 0;
            RequestRewardsFromServer();
        }
        giveRewards = false;
    }

    /// <summary>One claim per watched video: sent once the router connection is up, then no more.</summary>
    public void RequestRewardsFromServer()
    {
        _nextClaim = ClaimInterval;
        if (!(claim ?? (() => this.Service<EconomyRequests>()?.ClaimAdReward() ?? false))()) return;
        isInvoking = false;
        // The claim is out: without its answer the rows come back with the refused claim's message.
        if (User is { } user && user.adNum >= 0 && user.adNum < btnList.Length)
            ReplyBound.Now(btnList[user.adNum].spinner, ClaimUnanswered, ownError: true);
    }

    void ClaimUnanswered()
    {
        Modals?.OpenFloatMessage(Local("STH_WRONG_WATCH_LATER"));
        UpdateButtons();
    }

    /// <summary>"ad-reward": a granted reward flies to its balance or opens its chest; the rows follow the cycle.</summary>
    public void OnRewardsReceived(EventData? data)
    {
        var ack = (data as EventDataAdRewardAck)?.adRewardAck;
        if (ack is { errorCode: 0, adReward: { } reward })
        {
            switch ((GameCurrencyType)reward.type)
            {
                case GameCurrencyType.Chest:
                    Modals?.OpenChestBox(ChestType.AdRewardChest, ack.chestRewardData);
                    break;
                case GameCurrencyType.Gem:
                    ShowRewardAnim(GameCurrencyType.Gem);
                    break;
                case GameCurrencyType.Gold:
                    ShowRewardAnim(GameCurrencyType.Gold);
                    break;
            }
        }
        else if (ack is { errorCode: not 0 })
            Modals?.OpenFloatMessage(Local("STH_WRONG_WATCH_LATER"));
        UpdateButtons();
    }

    void OnResume(EventData? _)
    {
        if (Modals?.services.internetReachable() != false) return;
        Modals?.OpenCommonModal(new CommonModalParams
        {
            heading = "NO_INTERNET",
            message = "NO_INTERNET_CHECK",
            greenBtnName = "OKAY",
            redBtnName = "",
            greenBtnAction = _ => Modals?.CloseCommonModal(),
        });
    }

    /// <summary>Ten icons burst from the reward's start and fly, one after another, into the balance.</summary>
    public void ShowRewardAnim(GameCurrencyType currType)
    {
        var container = currType == GameCurrencyType.Gem ? gemContainer : goldContainer;
        if (container is null || rewardStart is null || currencyIconTemplate is null) return;
        var start = rewardStart;
        start.gameObject.SetActive(true);
        start.color = start.color with { a = 1 };
        start.FadeTo(0, OBJ_COUNT * 0.2f + 0.3f).OnComplete(() =>
        {
            start.gameObject.SetActive(false);
            start.color = start.color with { a = 1 };
        });
        var t = container.transform;
        var from = t.InverseTransformPoint(start.transform.position);
        for (int i = 0; i < OBJ_COUNT; i++)
        {
            float a = 36f * i * MathF.PI / 180f;
            var icon = Instantiate(currencyIconTemplate, container);
            icon.GetComponent<GameCurrency>()?.Initialise(currType);
            var it = icon.transform;
            it.localScale = Vector3.Zero;
            it.localPosition = from + new Vector3(20 * MathF.Cos(a), 20 * MathF.Sin(a), 0);
            var clip = this.Service<AudioManager>();
            Tweens.Sequence()
                .Append(it.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.InOutQuint))
                .AppendInterval(0.3f + 0.1f * i)
                .Append(it.MoveLocal(new Vector3(6 * MathF.Cos(a), 6 * MathF.Sin(a), 0), 0.6f).SetEase(Ease.InOutQuint))
                .AppendCallback(() =>
                {
                    Destroy(icon);
                    clip?.PlayEffect("coin_added", 1);
                })
                .SetTarget(icon);
        }
    }

    protected override void FixedUpdate()
    {
        var user = User;
        if (user is null) return;
        if (isInvoking && !giveRewards)
        {
            _nextClaim -= Time.fixedDeltaTime;
            if (_nextClaim <= 0) RequestRewardsFromServer();
        }
        if (adsExhaustedLayer is { activeSelf: true } && user.adRewardTimeLeft > 0 && timerText is not null)
            timerText.text = AppTime.FormatTime((int)user.adRewardTimeLeft, 2, false);
        // A cycle with no time left starts again here as a fresh one of 12 hours, from its first video.
        if (user.adRewardTimeLeft <= 0)
        {
            user.adNum = 0;
            user.adRewardTimeLeft = CycleSeconds;
            UpdateButtons();
        }
        else if (user.adNum != _shownAdNum && !isInvoking) UpdateButtons();
    }
}
