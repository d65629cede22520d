using System.Collections;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Events;
using Ludo.Client.Social;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Motion;

namespace Ludo.Client.Lobby;

/// <summary>
/// The row of buttons along the bottom of the home screen: quests with the rewards ready, friends
/// with the friends online, the spin wheel (which keeps turning) with the spins held, the shop with
/// the weekly-booster notice, the rate and social-page buttons, and the club with its new-message
/// mark. It opens modals and the browser and sends nothing.
/// </summary>
public class BottomMenu : Component
{
    public SceneObject? spinBtn, rateBtn, shopNotif, clubNewMessage;

    /// <summary>The club chat page; the new-message mark stays hidden while it shows.</summary>
    public SceneObject? clubpage;

    /// <summary>The wheel picture on the spin button.</summary>
    public SceneObject? rotatoryPart;

    public CountHandler? spinCount, onlineCount, collectCount;

    public List<AnimationCurve> animationCurves = [AnimationCurve.EaseInOut(0, 0, 1, 1)];

    public bool isSpinning;
    public bool shouldPlayAudio;

    /// <summary>Draws the wheel's turns; seeded by a test for a fixed picture.</summary>
    public Random random = new();

    readonly LobbyListeners _listening = new();

    UserData? User => this.Service<UserManager>()?.GetUser();

    ModalManager? Modals => this.Service<ModalManager>();

    protected override void Awake()
    {
        if (User is null)
            return;
        onlineCount?.UpdateCount(this.Service<ISocialState>()?.OnlineFriendCount ?? 0);
        collectCount?.UpdateCount(Competitions.CollectableQuestCount);
    }

    ICompetitionState Competitions => this.Service<ICompetitionState>() ?? NoCompetitionState.Instance;

    protected override void Start()
    {
        shopNotif?.SetActive(User?.showWeeklyBooster ?? false);
        // The spin configuration usually arrives before the lobby shows: then the wheel is there from the start.
        if (this.Service<ConfigManager>()?.GetSpinConfig().elements is { Length: > 0 })
            SpinConfigLoaded(null);
    }

    protected override void OnEnable()
    {
        var events = this.Service<EventManager>();
        _listening.On(events, EventNames.FreeBoostClaim, DisableShopNotif)
            .On(events, EventNames.SpinConfigLoaded, SpinConfigLoaded)
            .On(events, EventNames.SpinCountUpdate, SpinCountUpdate)
            .On(events, EventNames.StatusCountUpdate, StatusCountUpdate)
            .On(events, EventNames.QuestReward, OnQuestReward)
            .On(events, EventNames.NewMessageNotif, UpdateNotifIcon);
        clubNewMessage?.SetActive(false);
        shouldPlayAudio = true;
    }

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    protected override void LateUpdate()
    {
        if (!isSpinning && rotatoryPart is not null)
            StartCoroutine(Spin());
    }

    /// <summary>One turn of the wheel: 4 to 7 rounds in 5 s each, coming to rest at a multiple of 45 degrees.</summary>
    IEnumerator Spin()
    {
        isSpinning = true;
        int n = random.Next(4, 8);
        float duration = 5 * n;
        float target = 720 * n + 45 * random.Next(0, 7);
        var t = rotatoryPart!.transform;
        float start = t.eulerAngles.Z;
        float span = target - start;
        var curve = animationCurves.Count > 0 ? animationCurves[random.Next(animationCurves.Count)] : AnimationCurve.Linear(0, 0, 1, 1);
        float elapsed = 0;
        while (elapsed < duration)
        {
            t.localEulerAngles = new Vector3(0, 0, start + span * curve.Evaluate(elapsed / duration));
            elapsed += Time.deltaTime;
            yield return null;
        }
        t.localEulerAngles = new Vector3(0, 0, (start + span) % 360);
        isSpinning = false;
    }

    public void StatusCountUpdate(EventData? _) => onlineCount?.UpdateCount(this.Service<ISocialState>()?.OnlineFriendCount ?? 0);

    public void DisableShopNotif(EventData? _) => shopNotif?.SetActive(false);

    public void OnQuestReward(EventData? _) => collectCount?.UpdateCount(Competitions.CollectableQuestCount);

    public void SpinConfigLoaded(EventData? _)
    {
        spinBtn?.SetActive(true);
        rateBtn?.SetActive(false);
        SetSpinCounts(User?.GetSpinCount() ?? 0);
    }

    public void SpinCountUpdate(EventData? _) => SetSpinCounts(User?.GetSpinCount() ?? 0);

    public void SetSpinCounts(int x) => spinCount?.UpdateCount(x);

    /// <summary>The club's new-message mark; one sound marks the first message after the mark was cleared.</summary>
    public void UpdateNotifIcon(EventData? data)
    {
        int v = (data as EventDataInt)?.value ?? 0;
        if (v == 1 && clubpage is not { activeInHierarchy: true })
        {
            if (shouldPlayAudio)
            {
                this.Service<AudioManager>()?.PlayEffect("matching_loop", 0.1f);
                shouldPlayAudio = false;
            }
            clubNewMessage?.SetActive(true);
            return;
        }
        clubNewMessage?.SetActive(false);
        if (v == 0)
            shouldPlayAudio = true;
    }

    // ----- buttons -----

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    public void OpenQuestList()
    {
        Click();
        Modals?.OpenQuestModal();
    }

    public void OpenLeague()
    {
        Click();
        Modals?.OpenLeague();
    }

    public void OpenMiniGame()
    {
        Click();
        Modals?.OpenMiniGame();
    }

    public void OpenFriendList()
    {
        Click();
        if (!ModalManager.MayListFriends(Modals, this.Service<UserManager>(), "LOGIN_WITH_FB", "ALLOW_ACCESS"))
            return;
        Modals?.OpenSimpleFriendList(FriendListType.Challenge, "FRIENDS", "SPREAD_LOVE", "Challenge", "0");
    }

    public void OpenFbLike()
    {
        Click();
        var today = (this.Service<TimeProvider>() ?? TimeProvider.System).GetLocalNow();
        OpenLink(SocialPageFor(today.Day));
    }

    /// <summary>The social-network page on odd days of the month, the photo-sharing page on even days.</summary>
    public static string SocialPageFor(int dayOfMonth) => dayOfMonth % 2 == 1 ? ConfigManager.SocialPageLink : ConfigManager.InstaPageLink;

    public void RateUs()
    {
        Click();
        OpenLink(Core.Ui.Toasts.ToastManager.StorePageUrl);
    }

    bool OpenLink(string url) => LinkOpener.OpenFrom(this, url);
}
