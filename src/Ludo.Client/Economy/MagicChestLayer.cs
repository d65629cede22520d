/*
 * Runs the magic chest dialog from opening to collecting, and the lobby button that leads to it.
 * OpenMagicChest sends the request and starts the shake together; the reply comes through
 * UserManager.DailyBonus into OnDbResponse, and whichever of the shake's end and the reply is
 * later leads to ShowReward. chestState and replyReceived carry that meeting, and _playing holds
 * the sequence whose callback makes the next step. EconomyReplies.OnDailyBonus has changed the
 * player's gold and chest count before the dialog hears of them, so the dialog only displays them.
 * After the reveal it raises ChestUpdate, on which MagicChestBtn redraws its view and badge.
 */
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The daily magic chest: the chest (or the countdown to the next free one), opened with "DB", its
/// coins revealed on a reward card and collected. A reply is revealed once the opening has played,
/// whenever it came and whatever it holds, 0 coins too.
/// </summary>
public class MagicChestLayer : BaseModal, IMagicChestLayer
{
    public const string TemplateName = "MagicChestLayer";

    /// <summary>Seconds of the opening (the chest shakes) and of the reveal (the lid opens, the card comes up).</summary>
    public const float OpeningTime = 0.9f, RevealTime = 0.6f;

    /// <summary>
    /// An opening goes OpenAnim, Waiting, Reveal. A reply is revealed on arrival only in Waiting;
    /// during OpenAnim it is stored until the shake ends. Collecting leaves the state at Reveal,
    /// and Show puts it back to None.
    /// </summary>
    public enum ChestState { None = 0, OpenAnim = 1, Waiting = 2, Reveal = 3 }

    public SceneObject? nextChestBox;
    public Text? nextChestTime;
    public SceneObject? countWrapper;
    public Text? chestCountText;
    public ChestCard? chestCard;
    public ButtonToggler? openButton, collectButton;
    public ParticleBurst? coinsCollect;
    public SceneObject? chestStore;
    public SceneObject? spinner;
    public Image? chestArt;
    /// <summary>
    /// The last count of at least 1 that UpdateView showed; it is not lowered to 0 when the chests
    /// run out, so ask the player's data whether one is left.
    /// </summary>
    public int chestCount;
    /// <summary>
    /// None with -1 until a reply comes, which HasSomething answers with false; then Gold with the
    /// reply's coins.
    /// </summary>
    public GameReward pendingReward = new();
    public ChestState chestState;
    /// <summary>
    /// Store rows by package id, filled by InitChestStore, through which purchase events find the
    /// row to mark busy or idle.
    /// </summary>
    public Dictionary<string, BuyOption> packIdToOption = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The layer's animation flags: "prepare", "opening", "reveal", "exitReady".</summary>
    public readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    /// <summary>The reply of the opening in progress has come (its amount may be 0).</summary>
    public bool replyReceived;

    readonly LobbyListeners _listening = new();
    readonly PurchaseListener _purchases = new();
    /// <summary>
    /// The shake, the reveal or the pause after collecting. Each step kills the previous sequence
    /// before storing its own, so a callback left from an earlier step can't change the state
    /// later.
    /// </summary>
    Sequence? _playing;

    /// <summary>
    /// Looked up at each use, so it follows the current player; it is null without a user manager
    /// or a player, and the callers then stop or count no chests.
    /// </summary>
    UserData? User => this.Service<UserManager>()?.GetUser();

    protected override void Awake()
    {
        base.Awake();
        pendingReward.SetCurrency(GameCurrencyType.None, -1);
    }

    /// <summary>
    /// Assigning DailyBonus replaces any handler set before, so one receiver at a time hears the
    /// reply. Initialize assigns it again, which takes the reply back if another receiver was set
    /// in between.
    /// </summary>
    protected override void Start()
    {
        if (this.Service<UserManager>() is { } users) users.DailyBonus = OnDbResponse;
        InitChestStore();
    }

    void SetFlag(string name, bool value) => flags[name] = value;

    /// <summary>
    /// A flag that was not set yet reads as false.
    /// </summary>
    public bool Flag(string name) => flags.TryGetValue(name, out var v) && v;

    public override void Show()
    {
        base.Show();
        // The flags are cleared before UpdateView runs, because UpdateView sets "prepare" again
        // when a chest is held.
        foreach (var name in new[] { "exitReady", "opening", "reveal", "prepare" }) SetFlag(name, false);
        chestState = ChestState.None;
        UpdateView(true);
    }

    public void Initialize()
    {
        if (this.Service<UserManager>() is { } users) users.DailyBonus = OnDbResponse;
        spinner?.SetActive(false);
        coinsCollect?.gameObject.SetActive(false);
        openButton?.gameObject.SetActive(true);
        chestCard?.gameObject.SetActive(true);
        collectButton?.gameObject.SetActive(false);
        chestStore?.SetActive(false);
        ShowChest(open: false);
        // The card is hidden by a scale of zero and stays active: ShowReward only scales it up to
        // 1 and would reveal nothing on an inactive card.
        if (chestCard is not null) chestCard.gameObject.transform.localScale = System.Numerics.Vector3.Zero;
    }

    /// <summary>The countdown time of the layer: to the nearest whole second (halves to even), two units, long labels.</summary>
    public static string NextTimeText(float secondsLeft) => AppTime.FormatTime((int)Math.Round(Math.Max(0, secondsLeft), MidpointRounding.ToEven), 2, false);

    /// <summary>
    /// Shows the countdown when no chest is held, else the chest ready to open. Pass true for
    /// invoke to start the one-second refresh; the refresh itself passes false, or each tick would
    /// cancel and restart its own timer.
    /// </summary>
    public void UpdateView(bool invoke)
    {
        if (User is not { } user) return;
        int count = user.GetCountMagicChest();
        if (count < 1)
        {
            countWrapper?.SetActive(false);
            nextChestBox?.SetActive(true);
            openButton?.Toggle(false);
            if (nextChestTime is not null) nextChestTime.text = NextTimeText(user.dailyBonusTime);
            if (invoke)
            {
                // Cancelled first, so that showing the layer again doesn't leave two countdowns
                // running.
                CancelInvoke(UpdateNextTime);
                InvokeRepeating(UpdateNextTime, 0f, 1f);
            }
        }
        else
        {
            // The number appears from two chests on: with 1 it stays hidden, with 3 it reads "3".
            countWrapper?.SetActive(count > 1);
            nextChestBox?.SetActive(false);
            // Collect switches the card off, so it has to be active again before the next reveal
            // scales it.
            chestCard?.gameObject.SetActive(true);
            openButton?.Toggle(true);
            SetFlag("prepare", true);
            chestCount = count;
            if (chestCountText is not null) chestCountText.text = count.ToString(CultureInfo.InvariantCulture);
            // Ends the countdown: the tick that finds a chest is the last one, so the sound below
            // doesn't repeat every second.
            CancelInvoke();
            this.Service<AudioManager>()?.PlayEffect("mystery", 1);
        }
        chestStore?.SetActive(false);
    }

    /// <summary>
    /// Runs each second under the countdown. The time is read from the player's data, not counted
    /// here, and UpdateView switches to the ready chest once the count reaches 1.
    /// </summary>
    public void UpdateNextTime()
    {
        if (User is not { } user) return;
        if (nextChestTime is not null) nextChestTime.text = NextTimeText(user.dailyBonusTime);
        UpdateView(false);
    }

    public void OpenMagicChest()
    {
        if (this.Service<ModalManager>()?.CanShowNetworkError(true) == true) return;
        if (User is not { } user || user.GetCountMagicChest() < 1) return;
        // Only an opening in progress is refused. Reveal must pass, because the state is still
        // Reveal after Collect and a second chest could not be opened otherwise.
        if (chestState is ChestState.OpenAnim or ChestState.Waiting) return;
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        openButton?.Toggle(false);
        SetFlag("opening", true);
        SetFlag("reveal", false);
        chestState = ChestState.OpenAnim;
        pendingReward.SetCurrency(GameCurrencyType.None, -1);
        // Cleared before the request goes out, so a reply from an earlier opening isn't taken for
        // this one when the shake ends.
        replyReceived = false;
        ShowChest(open: false);
        if (chestCard is not null) chestCard.gameObject.transform.localScale = System.Numerics.Vector3.Zero;
        this.Service<EconomyRequests>()?.OpenMagicChest();
        // The opening: the chest shakes, then the reply is looked for.
        _playing?.Kill();
        _playing = Tweens.Sequence().SetTarget(gameObject);
        // Without chest art an empty interval of the same 0.9 s stands in, so CheckRewardAvailable
        // still runs at the same moment.
        if (chestArt is not null) _playing.Append(chestArt.transform.PunchScale(new System.Numerics.Vector3(0.12f, 0.12f, 0), OpeningTime, 6));
        else _playing.AppendInterval(OpeningTime);
        _playing.AppendCallback(CheckRewardAvailable);
    }

    /// <summary>End of the opening: waiting, and revealed at once when the reply has already come.</summary>
    public void CheckRewardAvailable()
    {
        // Set before the reply is looked for: if none has come, OnDbResponse finds Waiting and
        // reveals the reward itself.
        chestState = ChestState.Waiting;
        spinner?.SetActive(true);
        if (replyReceived) ShowReward();
    }

    /// <summary>The reply's coins, applied by the reply handler already.</summary>
    public void OnDbResponse(int coins)
    {
        // Stored before the state is checked, since ShowReward fills the card from pendingReward.
        pendingReward.SetCurrency(GameCurrencyType.Gold, coins);
        replyReceived = true;
        // During OpenAnim the reply is only kept, which lets the shake play to its end;
        // CheckRewardAvailable then picks it up.
        if (chestState == ChestState.Waiting) ShowReward();
    }

    /// <summary>
    /// Reached from CheckRewardAvailable or OnDbResponse, whichever completes the pair of shake and
    /// reply. Moving to Reveal keeps a further reply from starting the reveal again.
    /// </summary>
    void ShowReward()
    {
        chestCard?.Initialize(pendingReward.currencyType, pendingReward.currencyCount);
        SetFlag("reveal", true);
        chestState = ChestState.Reveal;
        spinner?.SetActive(false);
        this.Service<AudioManager>()?.PlayEffect("open_box", 1);
        ShowChest(open: true);
        _playing?.Kill();
        _playing = Tweens.Sequence().SetTarget(gameObject);
        if (chestCard is not null) _playing.Append(chestCard.gameObject.transform.ScaleTo(1f, RevealTime).SetEase(Ease.OutBack));
        else _playing.AppendInterval(RevealTime);
        _playing.AppendCallback(RewardRevealed);
    }

    /// <summary>End of the reveal: the collect button; the head-up bar and the lobby button are told.</summary>
    public void RewardRevealed()
    {
        if (User is null) return;
        openButton?.Toggle(false);
        openButton?.gameObject.SetActive(false);
        collectButton?.gameObject.SetActive(true);
        var events = this.Service<EventManager>();
        // OnDailyBonus raises no event itself, so the bar and the lobby button are told here,
        // after the player has seen the card.
        events?.TriggerEvent(EventNames.HudUpdate);
        events?.TriggerEvent(EventNames.ChestUpdate);
    }

    /// <summary>
    /// Grants nothing, as the gold was added when the reply came. It plays the coin burst and, one
    /// second later, resets the chest for the next opening.
    /// </summary>
    public void Collect()
    {
        this.Service<AudioManager>()?.PlayEffect("coin_added", 1);
        collectButton?.gameObject.SetActive(false);
        // Visible again but still toggled off since the reveal; the UpdateView call below turns it
        // on if another chest is held.
        openButton?.gameObject.SetActive(true);
        coinsCollect?.gameObject.SetActive(true);
        coinsCollect?.Play();
        chestCard?.gameObject.SetActive(false);
        _playing?.Kill();
        _playing = Tweens.Sequence().SetTarget(gameObject).AppendInterval(1f).AppendCallback(() =>
        {
            SetFlag("reveal", false);
            SetFlag("opening", false);
            if ((User?.GetCountMagicChest() ?? 0) < 1) SetFlag("prepare", false);
            ShowChest(open: false);
            if (chestCard is not null) chestCard.gameObject.transform.localScale = System.Numerics.Vector3.Zero;
            UpdateView(false);
        });
    }

    void ShowChest(bool open)
    {
        if (chestArt is not null) chestArt.sprite = SpriteLibrary.Get(open ? "chest_magic_3_open" : "chest_magic_3_closed");
    }

    /// <summary>
    /// Stops the countdown refresh; the next Show starts it again through UpdateView(true) when no
    /// chest is held.
    /// </summary>
    public override void Hide()
    {
        CancelInvoke();
        SetFlag("exitReady", true);
        base.Hide();
    }

    // ----- the chest store -----

    public void InitChestStore()
    {
        // Emptied first, so a second call doesn't keep rows under package ids that the
        // configuration no longer has.
        packIdToOption.Clear();
        var options = this.Service<ConfigManager>()?.GetStoreConfig(BuiltinTables.ChestStore).options ?? [];
        for (int n = 1; n <= options.Count; n++)
        {
            // Rows are named from 1 and options are indexed from 0: "option1" shows options[0].
            // Build makes three rows, so a fourth option finds no row and is skipped.
            if (chestStore?.FindChild("option" + n.ToString(CultureInfo.InvariantCulture))?.GetComponent<BuyOption>() is not { } row) continue;
            row.Initialize(StoreType.Chest, options[n - 1]);
            // An option without a package id is still displayed, but purchase events can't reach
            // its row. If two options share an id, the later row takes it.
            if (options[n - 1].pkgId is { Length: > 0 } id) packIdToOption[id] = row;
        }
    }

    /// <summary>
    /// Subscriptions last only while the layer is enabled; OnDisable drops both, so keep the two
    /// methods in step when adding one.
    /// </summary>
    protected override void OnEnable()
    {
        ReplyBound.On(spinner);
        _listening.On(this.Service<EventManager>(), EventNames.BuyClicked, BuyBtnClicked);
        _purchases.Start(this.Service<PurchaseManager>(), OnPurchaseCompleted, OnPurchaseFailed);
    }

    protected override void OnDisable()
    {
        _listening.StopAll(this.Service<EventManager>());
        _purchases.Stop();
    }

    public void BuyBtnClicked(EventData? data) => packIdToOption.SetBusy(data);

    public void OnPurchaseFailed(string pkgId) => packIdToOption.SetIdle(pkgId, true);

    public void OnPurchaseCompleted(string pkgId, bool granted)
    {
        // SetIdle is evaluated first, so the row is released even when nothing was granted; the
        // view is refreshed only if it answers true and the purchase was granted.
        if (packIdToOption.SetIdle(pkgId, true) && granted)
            UpdateView(false);
    }

    protected override void OnDestroy()
    {
        _playing?.Kill();
        // Cleared only while it is still this layer's handler; a handler that another receiver has
        // set since then is left in place.
        if (this.Service<UserManager>() is { } users && users.DailyBonus == OnDbResponse) users.DailyBonus = null;
        base.OnDestroy();
    }

    // ----- the layout -----

    public const float Width = 600, Height = 860;
    /// <summary>
    /// The last parts must match the names given to the two buttons in Build.
    /// </summary>
    public const string OpenButton = "panel/open_btn", CollectButtonPath = "panel/collect_btn";

    /// <summary>
    /// Creates the parts, places them in the tree and then hands them to the layer, whose methods
    /// expect them in its fields.
    /// </summary>
    public static SceneObject Build()
    {
        var layer = new MagicChestLayer();
        var card = ChestCard.Build("card", Place.Centre(ChestCard.Width, ChestCard.Height, y: 10));
        var open = ModalLook.Button("open_btn", Place.Bottom(280, 92, y: 40), ModalLook.Green, out var openPress, out _, "OPEN");
        // Takes the same place as the open button, so only one of the two may be visible: it
        // starts hidden, RewardRevealed swaps them and Collect swaps them back.
        var collect = ModalLook.Button("collect_btn", Place.Bottom(280, 92, y: 40), ModalLook.Green, out var collectPress, out _, "COLLECT");
        // Grey while no chest waits, so the button shows it is off under the countdown.
        var openToggle = new LookToggler { self = openPress, selfImage = open.GetComponent<Image>() };
        var collectToggle = new ButtonToggler { self = collectPress, selfImage = collect.GetComponent<Image>() };
        open.Add(openToggle);
        collect.Add(collectToggle);
        collect.SetActive(false);
        openPress.onClick.AddListener(layer.OpenMagicChest);
        collectPress.onClick.AddListener(layer.Collect);

        var next = new SceneObject("next_chest", Place.Bottom(440, 110, y: 150))
        {
            LookStyle.Fill(LookStyle.Inset, 24),
            LookStyle.Label("label", Place.TopStrip(44, y: -8), 26, "NEXT_CHEST_IN"),
            LookStyle.Value("time", Place.BottomStrip(52, y: 8), 36, color: Palette.Gold).Keep(out var time),
        };
        var count = new SceneObject("count", Place.TopRight(64, 64, x: -150, y: -140))
        {
            LookStyle.Fill(Palette.ButtonRed, 32),
            LookStyle.Value("text", Place.Stretch, 30).Keep(out var countText),
        };
        var spinner = new SceneObject("spinner", Place.Centre(90, 90, y: 10)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 240 } };
        spinner.SetActive(false);
        var burst = new ParticleBurst { Count = 40, SpriteName = "gold", StartSize = 44, EndSize = 22, MinSpeed = 300, MaxSpeed = 700, Gravity = -900 };
        var burstObj = new SceneObject("coins_collect", Place.Centre(10, 10, y: 10)) { burst };
        burstObj.SetActive(false);
        var store = new SceneObject("chest_store", Place.Bottom(Width - 40, 270, y: 150));
        // Offsets are -180, 0 and 180, which leaves 10 between rows 170 wide. The query builds its
        // rows while it is enumerated, so go through it only once: a second pass would create new
        // rows.
        var options = Enumerable.Range(1, 3).Select(n => BuyOption.Build("option" + n.ToString(CultureInfo.InvariantCulture), Place.Centre(170, 262, x: (n - 2) * 180)));
        foreach (var o in options) store.Add(o);
        store.SetActive(false);
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -22), "close", Palette.ButtonRed);
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => layer.CloseModal());

        var root = new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                new SceneObject("glow", Place.Centre(560, 560, y: 60)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.35f }), new Spinner { speed = 12 } },
                LookStyle.Label("heading", Place.Top(Width - 200, 80, y: -24), ModalLook.HeadingSize, "MAGIC_CHEST", bold: true),
                close,
                new SceneObject("chest", Place.Centre(320, 320, y: 90)) { LookStyle.Art("chest_magic_3_closed").Keep(out var chest) },
                count,
                card,
                spinner,
                burstObj,
                next,
                store,
                open,
                collect,
            ]).Keep(out var panel),
            layer,
        };
        // The fields are filled only now because the panel, the overlay parts and the chest image
        // come out of the tree expression above.
        layer.Frame(panel, dim, around);
        layer.chestArt = chest;
        layer.chestCard = card.GetComponent<ChestCard>();
        layer.openButton = openToggle;
        layer.collectButton = collectToggle;
        layer.nextChestBox = next;
        layer.nextChestTime = time.GetComponent<Text>();
        layer.countWrapper = count;
        layer.chestCountText = countText.GetComponent<Text>();
        layer.spinner = spinner;
        layer.coinsCollect = burst;
        layer.chestStore = store;
        around.onClick.AddListener(() => layer.CloseModal());
        return root;
    }
}

/// <summary>The lobby's magic chest button: "COLLECT" while the free chest waits, else the time left, and a badge of bought chests.</summary>
public class MagicChestBtn : Component
{
    /// <summary>
    /// ChestViewReset shows one and hides the other, depending on whether the free chest can be
    /// collected.
    /// </summary>
    public SceneObject? collectView, waitView;
    public CountHandler? chestCount;
    public Text? time;

    readonly LobbyListeners _listening = new();

    UserData? User => this.Service<UserManager>()?.GetUser();

    protected override void Start()
    {
        // Comes before UpdateView, which does nothing while the wait view is hidden and so needs
        // the right view chosen first.
        ChestViewReset();
        UpdateView();
        InvokeRepeating(UpdateView, 1f, 1f);
        SetCount();
    }

    protected override void OnEnable() => _listening.On(this.Service<EventManager>(), EventNames.ChestUpdate, MagicChestOpened);

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    /// <summary>
    /// Raised by the layer once a reward is revealed; opening the free chest brings the wait view
    /// back here, since UpdateView doesn't leave the collect view.
    /// </summary>
    public void MagicChestOpened(EventData? _)
    {
        ChestViewReset();
        SetCount();
    }

    public void ChestViewReset()
    {
        if (User is not { } user) return;
        bool free = user.CanCollectBonus();
        collectView?.SetActive(free);
        waitView?.SetActive(!free);
        // Only the free case writes the text; otherwise UpdateView fills in the time left.
        if (free && time is not null) time.text = "COLLECT";
    }

    /// <summary>The button's time: whole seconds (the fraction dropped), two units, long labels, upper case.</summary>
    public static string TimeText(float secondsLeft) => AppTime.FormatTime((int)Math.Max(0, secondsLeft), 2, false).ToUpperInvariant();

    public void UpdateView()
    {
        // Nothing to count while the wait view is hidden. A missing wait view doesn't match the
        // pattern, so the time is still updated then.
        if (waitView is { activeSelf: false } || User is not { } user) return;
        // The countdown has run out since the last tick: switch to the collect view, after which
        // later ticks stop at the check above.
        if (user.CanCollectBonus())
        {
            ChestViewReset();
            return;
        }
        // With 59.9 s left this formats 59, while the layer's NextTimeText rounds to 60, so the
        // two displays can differ by a second.
        if (time is not null) time.text = TimeText(user.dailyBonusTime);
    }

    /// <summary>The badge counts every chest, and shows exactly while the player owns bought ones.</summary>
    public void SetCount()
    {
        if (User is not { } user || chestCount is null) return;
        int count = user.GetCountMagicChest();
        chestCount.UpdateCount(count);
        // The free chest is part of the count, so it is discounted: while it waits, 1 hides the
        // badge and 2 shows it; without it, 1 is already a bought chest and shows.
        chestCount.gameObject.SetActive(user.CanCollectBonus() ? count > 1 : count > 0);
    }

    /// <summary>
    /// Opens the layer in both views; with no chest to open, the layer shows its countdown.
    /// </summary>
    public void OnClicked()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        this.Service<ModalManager>()?.OpenMagicChestLayer();
    }
}
