using System.Collections;
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

public enum RewardBoxState { None = 0, Filling = 1 }

/// <summary>One point of the reward box's meter: its reached mark and its reward (icon and amount).</summary>
public sealed class RewardBoxPoint
{
    public SceneObject? done, reward;
    public Image? icon;
    public Text? value;
}

/// <summary>
/// The six-step reward box ("RewardBox"): a meter with one point per video of the cycle, filled one
/// step per reward claimed, with the reward of the step reached shown on a card to collect. Its
/// watch button plays a rewarded video; a watched one is claimed ("GAR") until the answer comes,
/// at most five times five seconds apart. Main thread only.
/// </summary>
public class RewardBox : BaseModal, IRewardBox
{
    public const string TemplateName = "RewardBox";
    public const int MAX_REWARD_COUNT = 6;
    public const float EACH_REWARD_DIST = 95;

    /// <summary>The meter's width with every point reached.</summary>
    public const float FullWidth = 570;

    public const float Margin = 10;

    /// <summary>Units the meter grows each frame while it fills.</summary>
    public const float FillStep = 10;

    /// <summary>Seconds a watch may take before the box gives up on it.</summary>
    public const float GuardSeconds = 10;

    public const int ClaimAttempts = 5;
    public const float ClaimInterval = 5;

    /// <summary>The video's outcome: watched to the end and rewarded.</summary>
    public const int Rewarded = 1;

    /// <summary>The video's outcome: closed before its end.</summary>
    public const int NotWatched = 2;

    public ButtonToggler? watchBtn;
    public SceneObject? chestCardContainer;
    public RewardBoxPoint[] points = [];
    public ParticleBurst? coinsBurst, gemsBurst, starBurst;
    public SceneObject? closeBtn;
    public RectTransform? mainFiller;

    /// <summary>The reward card of the point reached.</summary>
    public ChestCard? chestCard;

    public SceneObject? spinner;
    public Text? progressCount;
    public Sprite? gemsBigIcon, gemsSmallIcon, coinBigIcon, coinSmallIcon, chestIcon;
    public SceneObject? allComplete;
    public bool rewardedVideoAvailability;
    public int nextRewardPoint;
    public RewardBoxState boxState;

    /// <summary>Seconds left on the watch's guard; null while it is paused.</summary>
    public float? closeEnableSeq;

    /// <summary>Sends the claim of a video (its 0-based number in the cycle); true when it went out.</summary>
    public Func<int, bool>? claim;

    /// <summary>Starts the rewarded video of a watch.</summary>
    public Action? showVideo;

    readonly Action<EventData?> _onAdReward, _onOpening, _onEarned, _onClosed, _onLoaded, _onFailed;
    readonly LobbyListeners _listening = new();
    bool _watching, _earned;
    Coroutine? _claiming;

    public RewardBox()
    {
        _onAdReward = OnAdReward;
        _onOpening = _ => { if (_watching) closeEnableSeq = null; };
        _onEarned = _ => { if (_watching) _earned = true; };
        _onClosed = _ => VideoClosed();
        _onLoaded = _ => { if (_watching) ShowVideo(); };
        _onFailed = _ => { if (_watching) AdCallbackhandler(0); };
    }

    UserData? User => this.Service<UserManager>()?.GetUser();

    string Local(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    void Play(string sound) => this.Service<AudioManager>()?.PlayEffect(sound, 1);

    (string Name, Action<EventData?> Listener)[] Listeners =>
    [
        (EventNames.AdReward, _onAdReward), (EventNames.RewardedAdOpening, _onOpening), (EventNames.RewardedAdRewardEarned, _onEarned),
        (EventNames.RewardedAdClosed, _onClosed), (EventNames.RewardedAdLoaded, _onLoaded), (EventNames.RewardedAdLoadFailed, _onFailed),
    ];

    /// <summary>Shown at once, without the slide-in; hears the claim's answer and the video's events.</summary>
    public override void Show()
    {
        gameObject.SetActive(true);
        _listening.Listen(this.Service<EventManager>(), Listeners);
    }

    public override void Hide()
    {
        _listening.StopAll(this.Service<EventManager>());
        ReleaseBalances();
        HideDone();
    }

    protected override void OnDestroy()
    {
        _listening.StopAll(null);
        if (Headup.HeldBalances.Current is { held: true } hold) hold.held = false;
        base.OnDestroy();
    }

    // ----- the meter -----

    /// <summary>The reward of point <paramref name="rewardNumber"/> (1 to 6); 0 gold where the set has none.</summary>
    public GameReward GetAdReward(int rewardNumber)
    {
        var prize = this.Service<ConfigManager>()?.GetAdRewardConfig().GetRewardBoxPrize(rewardNumber);
        var reward = new GameReward();
        if (prize is null) reward.SetCurrency(GameCurrencyType.Gold, 0);
        else reward.SetCurrency((GameCurrencyType)prize.type, prize.value);
        return reward;
    }

    /// <summary>
    /// The icon and text of a point's reward: gems by their count (the big heap from 26), anything
    /// else as coins (the big heap from 401) with its count and " GOLD".
    /// </summary>
    public static (bool Big, string Text) PointView(GameReward reward) => reward.currencyType switch
    {
        GameCurrencyType.Gem => (reward.currencyCount >= 26, reward.currencyCount.ToString(CultureInfo.InvariantCulture) + " GEMS"),
        _ => (reward.currencyCount >= 401, reward.currencyCount.ToString(CultureInfo.InvariantCulture) + " GOLD"),
    };

    void SetReward(RewardBoxPoint point, GameReward reward)
    {
        var (big, text) = PointView(reward);
        bool gems = reward.currencyType == GameCurrencyType.Gem;
        if (point.icon is not null)
            point.icon.sprite = gems ? (big ? gemsBigIcon : gemsSmallIcon) : (big ? coinBigIcon : coinSmallIcon);
        if (point.value is not null) point.value.text = text;
    }

    /// <summary>The reward about to show is granted already; the head-up bar's balances wait for its collect.</summary>
    static void HoldBalances()
    {
        if (Headup.HeldBalances.Current is { } hold) hold.held = true;
    }

    /// <summary>The reward is collected (or the box goes): the balances shown rise to the player's.</summary>
    void ReleaseBalances()
    {
        if (Headup.HeldBalances.Current is not { held: true } hold) return;
        hold.held = false;
        var events = this.Service<EventManager>();
        events?.TriggerEvent(EventNames.GoldUpdate);
        events?.TriggerEvent(EventNames.GemsUpdate);
    }

    /// <summary>The meter's width with <paramref name="point"/> points reached.</summary>
    public static float WidthFor(int point) => point >= MAX_REWARD_COUNT ? FullWidth : point * EACH_REWARD_DIST + Margin;

    public void InitMeter(int point)
    {
        if (point > 0) mainFiller?.gameObject.SetActive(true);
        for (int i = 0; i < MAX_REWARD_COUNT && i < points.Length; i++)
        {
            points[i].done?.SetActive(i < point);
            points[i].reward?.SetActive(i >= point);
            SetReward(points[i], GetAdReward(i + 1));
        }
        SetWidth(WidthFor(point));
        if (progressCount is not null) progressCount.text = point.ToString(CultureInfo.InvariantCulture) + "/" + MAX_REWARD_COUNT;
    }

    void SetWidth(float width)
    {
        if (mainFiller is not null) mainFiller.sizeDelta = mainFiller.sizeDelta with { X = width };
    }

    // ----- opening -----

    public void Initialize()
    {
        allComplete?.SetActive(false);
        foreach (var burst in new[] { coinsBurst, gemsBurst, starBurst }) burst?.gameObject.SetActive(false);
        chestCardContainer?.SetActive(false);
        mainFiller?.gameObject.SetActive(false);
        watchBtn?.Toggle(true);
        boxState = RewardBoxState.None;
        int adNum = User?.adNum ?? 0;
        nextRewardPoint = adNum + 1;
        InitMeter(adNum);
        spinner?.SetActive(false);
        closeBtn?.SetActive(true);
        if (nextRewardPoint > MAX_REWARD_COUNT)
        {
            watchBtn?.Toggle(false);
            allComplete?.SetActive(true);
        }
    }

    // ----- watching -----

    public void Watch()
    {
        watchBtn?.Toggle(false);
        spinner?.SetActive(true);
        closeBtn?.SetActive(false);
        Play("click");
        closeEnableSeq = GuardSeconds;
        _watching = true;
        _earned = false;
        ShowVideo();
    }

    void ShowVideo() => (showVideo ?? (() => this.Service<AdsManager>()?.ShowRewardedAd(this)))();

    /// <summary>The guard: a watch without an outcome after 10 seconds brings the close button back.</summary>
    void GuardRanOut()
    {
        closeEnableSeq = null;
        _watching = false;
        spinner?.SetActive(false);
        this.Service<ModalManager>()?.OpenFloatMessage(Local("STH_WRONG_WATCH_LATER"));
        closeBtn?.SetActive(true);
    }

    void VideoClosed()
    {
        if (!_watching) return;
        AdCallbackhandler(_earned ? Rewarded : NotWatched);
    }

    /// <summary>The watched video's outcome: 1 rewarded (claimed), 2 closed early, anything else a failure.</summary>
    public void AdCallbackhandler(int result)
    {
        closeEnableSeq = null;
        _watching = false;
        if (result == Rewarded)
        {
            if (_claiming is not null) StopCoroutine(_claiming);
            _claiming = StartCoroutine(FetchAdReward());
            return;
        }
        spinner?.SetActive(false);
        this.Service<ModalManager>()?.OpenFloatMessage(Local(result == NotWatched ? "WATCH_FULL" : "STH_WRONG_WATCH_LATER"));
        watchBtn?.Toggle(true);
        closeBtn?.SetActive(true);
    }

    /// <summary>Claims the video watched: at most five times, five seconds apart, until its reward arrives.</summary>
    IEnumerator FetchAdReward()
    {
        int adNum = nextRewardPoint - 1;
        int attempts = 0;
        while (attempts < ClaimAttempts && nextRewardPoint == adNum + 1)
        {
            (claim ?? (n => this.Service<EconomyRequests>()?.ClaimAdReward(n) ?? false))(adNum);
            attempts++;
            yield return new WaitForSeconds(ClaimInterval);
        }
        _claiming = null;
        // The last claim went unanswered too: the box ends as for a refused claim.
        if (nextRewardPoint == adNum + 1) ClaimFailed();
    }

    void ClaimFailed()
    {
        Initialize();
        this.Service<ModalManager>()?.OpenFloatMessage(Local("STH_WRONG_WATCH_LATER"));
    }

    /// <summary>
    /// "ad-reward": the claim is answered, so no claim is sent again; a granted reward fills the meter
    /// to the point, a refused one shows no reward and the box starts over from the server's count.
    /// </summary>
    public void OnAdReward(EventData? data)
    {
        if (_claiming is null) return;
        StopCoroutine(_claiming);
        _claiming = null;
        if ((data as EventDataAdRewardAck)?.adRewardAck is { errorCode: not 0 })
        {
            ClaimFailed();
            return;
        }
        HoldBalances();
        boxState = RewardBoxState.Filling;
        if (nextRewardPoint == 1) mainFiller?.gameObject.SetActive(true);
        Play("swoosh");
    }

    protected override void Update()
    {
        if (closeEnableSeq is { } left)
        {
            left -= Time.deltaTime;
            if (left <= 0) GuardRanOut();
            else closeEnableSeq = left;
        }
        if (boxState != RewardBoxState.Filling || mainFiller is null) return;
        float width = mainFiller.sizeDelta.X + FillStep;
        if (width > nextRewardPoint * EACH_REWARD_DIST)
        {
            boxState = RewardBoxState.None;
            ShowAdReward();
            width = WidthFor(nextRewardPoint);
        }
        SetWidth(width);
    }

    /// <summary>The x of a point on the meter, from the meter's centre.</summary>
    public static float PointX(int point) => point * EACH_REWARD_DIST - FullWidth / 2;

    public void ShowAdReward()
    {
        spinner?.SetActive(false);
        float x = PointX(nextRewardPoint);
        foreach (var burst in new[] { starBurst, gemsBurst, coinsBurst })
            if (burst?.transform is { } t) t.localPosition = t.localPosition with { X = x };
        if (starBurst is not null)
        {
            starBurst.gameObject.SetActive(true);
            starBurst.Play();
        }
        Play("firework");
        if (nextRewardPoint - 1 < points.Length && nextRewardPoint >= 1)
        {
            points[nextRewardPoint - 1].done?.SetActive(false);
            points[nextRewardPoint - 1].reward?.SetActive(false);
        }
        // The counter names the point whose reward is on show.
        if (progressCount is not null) progressCount.text = nextRewardPoint.ToString(CultureInfo.InvariantCulture) + "/" + MAX_REWARD_COUNT;
        var reward = GetAdReward(nextRewardPoint);
        chestCard?.Initialize(reward.currencyType, reward.currencyCount);
        if (chestCardContainer is not null)
        {
            chestCardContainer.SetActive(true);
            var t = chestCardContainer.transform;
            t.localPosition = t.localPosition with { X = Math.Clamp(x, -FullWidth / 2 + 60, FullWidth / 2 - 60) };
        }
    }

    public void CollectReward()
    {
        Play("coin_added");
        int reached = nextRewardPoint;
        if (reached >= 1 && reached - 1 < points.Length) points[reached - 1].done?.SetActive(true);
        if (progressCount is not null) progressCount.text = reached.ToString(CultureInfo.InvariantCulture) + "/" + MAX_REWARD_COUNT;
        ReleaseBalances();
        var burst = GetAdReward(reached).currencyType == GameCurrencyType.Gem ? gemsBurst : coinsBurst;
        if (burst is not null)
        {
            burst.gameObject.SetActive(true);
            burst.Play();
        }
        int adNum = User?.adNum ?? 0;
        nextRewardPoint = adNum + 1;
        if (adNum >= MAX_REWARD_COUNT)
        {
            watchBtn?.Toggle(false);
            allComplete?.SetActive(true);
        }
        else
            watchBtn?.Toggle(true);
        chestCardContainer?.SetActive(false);
        closeBtn?.SetActive(true);
    }

    /// <summary>The video service's availability; nothing reads it.</summary>
    public void RewardedVideoAvailabilityChangedEvent(bool available) => rewardedVideoAvailability = available;
}
