/*
 * Runs the vault dialog from its first display to the end of its payout, and a two-page help
 * dialog beside it. Initialize fills the vault from the user's data and the level's configuration,
 * and a purchase marks the button busy through the package map. The VaultReward event then brings
 * the amounts and leads to OpenReward, after which CollectReward, ShowRewardAnim and ChestOpenDone
 * move rewardState from 0 to 3: gold flies, the chest opens, gems fly. Each static Build creates
 * its dialog's objects and assigns the fields that the other methods read through null checks.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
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
/// The vault: the coins it holds, the bonus gems of its level, the gain above the package's base, a
/// timer and the buy button of the level's package. After the purchase it opens and pays out: the
/// coins fly, the vault chest opens with its extra rewards, then the gems fly. The vault is painted in
/// code where its bundle is absent.
/// </summary>
public class VaultModal : BaseModal, IVaultModal
{
    public const string TemplateName = "VaultModal";
    /// <summary>
    /// ShowRewardAnim divides 360 by this as integers: 30 icons stand 12 degrees apart and close
    /// the circle, while a count such as 50 would give 7 degrees and leave part of it empty.
    /// </summary>
    public const int OBJ_COUNT = 30;

    /// <summary>Seconds of a burst until its mark shows, and from the mark to the next step.</summary>
    public const float BurstTime = 2.7f, StepDelay = 0.5f;

    public Text? vaultCoinsText, vaultGemsText, timerText, vaultInfo, coinsCount, discountPercent, collectText;
    public SceneObject? gemContainer, goldContainer, discountObject, gainObject, vaultObject, timerObject, rewardObject, glowObject, collectButton,
        buyButtonObject, buySpinner, openTextObject, rewardsDoneObject, rewardsBackground, coinsAnim, infoButton, floatBtn, vaultContainer, vault;
    /// <summary>
    /// Makes one flying icon; ShowRewardAnim calls it OBJ_COUNT times per burst and destroys each
    /// icon on arrival.
    /// </summary>
    public Func<SceneObject>? currencyTemplate;
    public BuyOption? buyOption;
    public Image? vaultArt;
    public VaultConfig? vaultConfig;
    /// <summary>
    /// Progress of the payout: 0 waits for the collect tap, 1 has gold flying, 2 has the gold
    /// counted and the chest open or about to open, 3 has gems flying or already counted. It only
    /// moves forward until Initialize sets it back to 0.
    /// </summary>
    public int rewardState;
    /// <summary>
    /// Holds at most the one package of the current level, so buy and purchase events can be
    /// matched to this dialog's button by package id.
    /// </summary>
    public Dictionary<string, BuyOption> packIdToOption = new(StringComparer.OrdinalIgnoreCase);
    public List<ChestRewardData> chestRewardData = [];

    readonly LobbyListeners _listening = new();
    readonly PurchaseListener _purchases = new();
    readonly Random _random = new();
    /// <summary>
    /// The one running timeline of the dialog. Whoever starts a new one kills the old one first, so
    /// that callbacks of an earlier step cannot fire into a later one.
    /// </summary>
    Sequence? _steps;

    UserData? User => this.Service<UserManager>()?.GetUser();

    EventManager? Events => this.Service<EventManager>();

    protected override void Awake()
    {
        base.Awake();
        packIdToOption = new Dictionary<string, BuyOption>(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Puts the dialog back into its buying state from the current user data. It undoes what an
    /// earlier payout changed, so it has to run before the dialog is used again.
    /// </summary>
    public void Initialize()
    {
        Events?.TriggerEvent(EventNames.VaultAnimUpdate);
        var user = User;
        // The flag is set on the user object itself, so it outlives this dialog.
        if (user is not null) user.vaultAnimShown = true;
        var config = this.Service<ConfigManager>();
        vaultConfig = config?.GetVaultConfig();
        // Levels are keyed by their number as text, so level 3 is looked up as "3"; without a user
        // the key is "0". An absent key leaves the level null.
        var level = vaultConfig?.levels?.GetValueOrDefault((user?.vaultLevel ?? 0).ToString(CultureInfo.InvariantCulture));
        rewardState = 0;
        // A timeline left from an earlier payout would otherwise go on changing marks and
        // rewardState after this reset.
        _steps?.Kill();
        if (collectText is not null) collectText.text = "Collect";
        int coins = user?.vaultCoins ?? 0;
        if (vaultCoinsText is not null) vaultCoinsText.text = NumberFormatter.ToSimpleK(coins);
        if (vaultGemsText is not null) vaultGemsText.text = NumberFormatter.ToSimpleK(level.Gems());
        discountObject?.SetActive(true);
        gainObject?.SetActive(false);
        // The badge appears only if the level yields a percentage for this number of coins;
        // otherwise it keeps the hidden state set just above.
        string? gain = level.TryGetBonusPercent(coins, out int percent) ? VaultLevels.BonusText(percent) : null;
        if (gain is not null)
        {
            gainObject?.SetActive(true);
            if (discountPercent is not null) discountPercent.text = gain;
        }
        // The count sits at 15 while the gain badge is shown and at 5 without it; its X is kept.
        if (coinsCount is not null) coinsCount.transform.localPosition = coinsCount.transform.localPosition with { Y = gain is null ? 5 : 15, Z = 0 };
        // An empty vault hides the whole coin badge, so the count's old text need not be replaced.
        if (coins < 1) discountObject?.SetActive(false);
        else if (coinsCount is not null) coinsCount.text = NumberFormatter.ToSimpleK(coins);
        SetInfoText(user, level);
        ToggleBuyButton(user);
        // Ids of a previous level must go, or their purchase events would still reach this button.
        packIdToOption.Clear();
        if (user is not null && config?.GetVaultOffer(user.vaultLevel) is { } offer && buyOption is not null)
        {
            buyOption.Initialize(StoreType.None, offer);
            // The vault shows its contents elsewhere, so the giveaway text the offer may have
            // brought is blanked.
            if (buyOption.giveaway is not null) buyOption.giveaway.text = "";
            if (offer.pkgId is { Length: > 0 } id) packIdToOption[id] = buyOption;
            // Applied again after the offer's setup, so that the coin rule has the last word on
            // the button.
            ToggleBuyButton(user);
        }
        // The lists may contain nulls, such as coinsAnim in the layout built here, which the null
        // check passes over. Together they reverse the switches made by OpenReward.
        foreach (var on in new[] { vaultObject, timerObject, rewardObject, openTextObject, buyButtonObject, coinsAnim, vaultInfo?.gameObject, infoButton }) on?.SetActive(true);
        foreach (var off in new[] { rewardsBackground, glowObject, collectButton, rewardsDoneObject, buySpinner }) off?.SetActive(false);
        // The marks are hidden one by one because OpenReward shows their parent, and each must
        // then appear only when its own reward has been paid.
        foreach (var mark in new[] { "coins_done", "gems_done", "chest_done" }) rewardsDoneObject?.FindChild(mark)?.SetActive(false);
        // The picture number is held between 1 and 9: level 12 shows "vault_closed_9", and no user
        // shows "vault_closed_1".
        ShowVault("vault_closed_" + Math.Clamp(user?.vaultLevel ?? 1, 1, 9).ToString(CultureInfo.InvariantCulture));
    }

    void ShowVault(string art)
    {
        if (vaultArt is not null) vaultArt.sprite = SpriteLibrary.Get(art);
    }

    /// <summary>
    /// Picks the message for the coins held and shows the small info button only when that message
    /// is the empty vault's. The tag goes through the locale component if the text has one;
    /// otherwise the tag itself is displayed.
    /// </summary>
    public void SetInfoText(UserData? user, Vault? level)
    {
        floatBtn?.SetActive(false);
        string tag = level.Message(user?.vaultCoins ?? 0);
        if (tag == VaultLevels.EmptyMessage) floatBtn?.SetActive(true);
        if (vaultInfo?.GetComponent<Core.Locale.Locale>() is { } label) label.SetLocaleText(tag);
        else if (vaultInfo is not null) vaultInfo.text = tag;
    }

    /// <summary>
    /// The vault can be bought only while it holds coins; a missing user counts as zero coins. Both
    /// the button's look and its ability to be pressed are set, as they are separate.
    /// </summary>
    public void ToggleBuyButton(UserData? user)
    {
        bool on = (user?.vaultCoins ?? 0) != 0;
        buyOption?.buyBtn?.Toggle(on);
        if (buyOption?.buyBtn?.self is { } button) button.interactable = on;
    }

    /// <summary>
    /// Without a locale service, or without a string for the tag, the tag itself is shown.
    /// </summary>
    public void ShowFloatMessage() =>
        this.Service<ModalManager>()?.OpenFloatMessage(this.Service<Core.Locale.LocaleManager>()?.GetLocaleString("PIGGY_EMPTY_MSG") ?? "PIGGY_EMPTY_MSG");

    public void OpenInfoPopup() => this.Service<ModalManager>()?.OpenVaultInfoModal();

    protected override void FixedUpdate()
    {
        // The text is rewritten only while time is left; with no user or no time left it stays as
        // it is.
        if (User is { vaultTimeLeft: > 0 } user && timerText is not null)
            timerText.text = AppTime.FormatTime((int)user.vaultTimeLeft, 2, false);
    }

    /// <summary>"vault-reward": the payout's amounts, then the vault opens.</summary>
    public void OnRewardsReceived(EventData? data)
    {
        // An event of another kind, or one without its acknowledgement, changes nothing.
        if (data is not EventDataVaultRewardAck { vaultRewardAck: { } ack }) return;
        // Null entries are dropped here because the list is later handed whole to the chest
        // dialog. A missing list becomes an empty one.
        chestRewardData = [.. (ack.chestRewardData ?? []).Where(r => r is not null)];
        // The amounts paid by the server replace those Initialize worked out from the user data.
        if (vaultCoinsText is not null) vaultCoinsText.text = NumberFormatter.ToSimpleK(ack.vaultCoins);
        if (vaultGemsText is not null) vaultGemsText.text = NumberFormatter.ToSimpleK(ack.vaultGems);
        Events?.TriggerEvent(EventNames.VaultFullUpdate);
        // Shared by the two callers of Opened below, the bundle's callback and the timer, so that
        // only the first of them opens the reward.
        bool opened = false;
        void Opened()
        {
            // Either caller may come after the dialog has been destroyed, when its objects must no
            // longer be touched.
            if (IsDestroyed || opened) return;
            opened = true;
            buySpinner?.SetActive(false);
            OpenReward();
        }
        // Without the vault's bundle the painted vault opens; a bundle that never comes (the asset
        // service not started, a download that failed) would leave the paid payout on the spinner.
        if (this.Service<AssetManager>() is { } assets)
        {
            assets.GetVaultAnim(_ => Opened());
            // With a wait of 3 seconds, a bundle ready after 1 second opens the vault and the
            // timer then does nothing; one ready after 5 seconds finds it already opened by the
            // timer.
            Invoke(Opened, BundleWait);
        }
        else Opened();
    }

    /// <summary>
    /// Swaps the buying parts for the reward parts and brings in the amounts and the collect
    /// button. It leaves rewardState at 0, which is what lets the first tap in CollectReward start
    /// the payout.
    /// </summary>
    public void OpenReward()
    {
        foreach (var on in new[] { rewardsBackground, rewardObject, collectButton, glowObject, rewardsDoneObject }) on?.SetActive(true);
        foreach (var off in new[] { vaultObject, timerObject, buyButtonObject, coinsAnim, infoButton, vaultInfo?.gameObject, openTextObject, discountObject }) off?.SetActive(false);
        // The list above hides the vault picture with the other parts, but it is needed again to
        // show the open vault.
        vaultObject?.SetActive(true);
        ShowVault("vault_open");
        _steps?.Kill();
        _steps = Tweens.Sequence().SetTarget(gameObject);
        foreach (var part in new[] { collectButton, rewardObject })
        {
            if (part is null) continue;
            var rest = part.transform.localPosition;
            // Each part drops 800 below its place at once, then returns to it between 1.4 and 2.1
            // seconds; both move together as they are inserted at the same time.
            part.transform.localPosition = rest with { Y = rest.Y - 800, Z = 0 };
            _steps.Insert(1.4f, part.transform.MoveLocal(rest, 0.7f).SetEase(Ease.InOutQuint));
        }
        _steps.InsertCallback(0.3f, () => this.Service<AudioManager>()?.PlayEffect("vault_open", 1));
    }

    /// <summary>
    /// One button serves two taps: in state 0 it starts the payout and in state 3 it closes the
    /// dialog. In states 1 and 2 a tap is ignored, so the payout cannot be started twice.
    /// </summary>
    public void CollectReward()
    {
        if (rewardState == 3)
        {
            CloseModal();
            return;
        }
        if (rewardState != 0) return;
        rewardState = 1;
        // Hidden until the gems have landed, so the closing tap of state 3 cannot come while they
        // still fly.
        collectButton?.SetActive(false);
        ShowVault("vault_full");
        ShowRewardAnim(GameCurrencyType.Gold, rewardObject?.FindChild("coins"));
    }

    /// <summary>A burst of icons from <paramref name="from"/> to its counter; then the mark and the next step.</summary>
    public void ShowRewardAnim(GameCurrencyType currType, SceneObject? from)
    {
        _steps?.Kill();
        // The callbacks read rewardState when they fire, not when the burst starts. For gold,
        // state 1 becomes 2 at 2.7 seconds and the chest opens at 3.2; for gems, state 3 shows the
        // mark and then the button as "Lobby".
        _steps = Tweens.Sequence().SetTarget(gameObject).AppendInterval(BurstTime).AppendCallback(() =>
        {
            if (rewardState == 3) rewardsDoneObject?.FindChild("gems_done")?.SetActive(true);
            if (rewardState == 1)
            {
                rewardsDoneObject?.FindChild("coins_done")?.SetActive(true);
                rewardState = 2;
            }
        }).AppendInterval(StepDelay).AppendCallback(() =>
        {
            if (rewardState == 3)
            {
                collectButton?.SetActive(true);
                if (collectText is not null) collectText.text = "Lobby";
            }
            else if (rewardState == 2)
                this.Service<ModalManager>()?.OpenChestBox(ChestType.VaultChest, chestRewardData);
        });
        var container = currType == GameCurrencyType.Gem ? gemContainer : goldContainer;
        // Checked only after the timeline is set up, so without a container, template or starting
        // point the icons are missing but the payout still goes on.
        if (container is null || currencyTemplate is null || from is null) return;
        // Start and end are converted to the container's local space because the icons become its
        // children and move by local position.
        var start = container.transform.InverseTransformPoint(from.transform.position);
        var end = container.transform.InverseTransformPoint(container.transform.position) + new Vector3(0, 200, 0);
        // 360 / 30 = 12 degrees between neighbouring icons.
        int step = 360 / OBJ_COUNT;
        for (int i = 0; i < OBJ_COUNT; i++)
        {
            var icon = currencyTemplate();
            container.Add(icon);
            icon.GetComponent<GameCurrency>()?.Initialise(currType);
            if (icon.FindChild("Image") is { } image) image.transform.localScale = Vector3.One;
            // Icons start at scale zero, so those still waiting for their turn are not seen at the
            // starting point.
            icon.transform.localScale = Vector3.Zero;
            icon.transform.localPosition = start;
            // The upper bound of Next is exclusive, so the factor is 1 to 9 and the radius 10 to
            // 90 in steps of 10.
            float r = _random.Next(1, 10) * 0.1f * 100;
            // In radians for the cosine and sine: icon 5 stands at 60 degrees, and with a radius
            // of 50 it bursts to about (25, 43) from the start.
            float angle = i * step * MathF.PI / 180f;
            var burst = start + new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), 0);
            // Integer division releases the icons in groups of four, 0.03 seconds apart: icons 0
            // to 3 at once, icon 29 after 7 × 0.03 = 0.21 seconds.
            var seq = Tweens.Sequence().SetTarget(icon).AppendInterval(i / 4 * 0.03f);
            // Taken before the scaling is appended, so that the outward move can be inserted at
            // the same moment and run alongside it.
            float at = seq.Duration;
            seq.Append(icon.transform.ScaleTo(new Vector3(0.6f, 0.6f, 1), 0.7f).SetEase(Ease.InOutQuint));
            seq.Insert(at, icon.transform.MoveLocal(burst, 0.7f).SetEase(Ease.InOutQuint));
            // The last icon lands at 0.21 + 0.7 + 1.2 = 2.11 seconds, before BurstTime shows the
            // mark at 2.7. Longer flights need a longer BurstTime.
            seq.Append(icon.transform.MoveLocal(end, 1.2f).SetEase(Ease.InOutQuint));
            seq.AppendCallback(() =>
            {
                this.Service<AudioManager>()?.PlayEffect("coin_added", 1);
                Destroy(icon);
            });
        }
    }

    /// <summary>"chest-open-done": the chest left, its mark; the gems fly.</summary>
    public void ChestOpenDone(EventData? _)
    {
        // Only a chest closed during this payout counts; in other states the event is ignored, so
        // a repeated one cannot launch the gems again.
        if (rewardState != 2) return;
        rewardsDoneObject?.FindChild("chest_done")?.SetActive(true);
        // Set before the burst because its callbacks choose the gem branch by this value.
        rewardState = 3;
        ShowRewardAnim(GameCurrencyType.Gem, rewardObject?.FindChild("gems"));
    }

    /// <summary>
    /// The store dialogs listen to the same event, so the spinner starts only if SetBusy reports a
    /// match in this dialog's map.
    /// </summary>
    public void BuyClicked(EventData? data)
    {
        if (packIdToOption.SetBusy(data))
            buySpinner?.SetActive(true);
    }

    public void OnPurchaseEnded(string pkgId)
    {
        if (packIdToOption.SetIdle(pkgId, true))
            buySpinner?.SetActive(false);
    }

    /// <summary>
    /// The grant flag is not used: unlike the store dialogs, the vault stays open after a purchase,
    /// because the payout follows with the VaultReward event.
    /// </summary>
    public void OnPurchaseEnded(string pkgId, bool granted) => OnPurchaseEnded(pkgId);

    protected override void OnEnable()
    {
        var events = Events;
        _listening.On(events, EventNames.VaultReward, OnRewardsReceived)
            .On(events, EventNames.ChestOpenDone, ChestOpenDone)
            .On(events, EventNames.BuyClicked, BuyClicked);
        // The two arguments are different overloads, chosen by the parameters of each callback:
        // completion passes the grant flag, failure only the id.
        _purchases.Start(this.Service<PurchaseManager>(), OnPurchaseEnded, OnPurchaseEnded);
    }

    protected override void OnDisable()
    {
        _listening.StopAll(Events);
        _purchases.Stop();
    }

    protected override void OnDestroy()
    {
        // The timeline's callbacks reach into the dialog's objects, so it must end before they go.
        _steps?.Kill();
        base.OnDestroy();
    }

    // ----- the layout -----

    public const float Width = 620, Height = 980;

    /// <summary>Seconds the payout waits for the vault's bundle before the painted vault opens.</summary>
    public const float BundleWait = 3f;
    /// <summary>
    /// The parts after "panel" repeat the object names given in Build; renaming an object there
    /// breaks these paths.
    /// </summary>
    public const string BuyButtonPath = "panel/buy/buy_btn", CollectButtonPath = "panel/collect_btn";

    /// <summary>
    /// Creates the dialog component first so that buttons can be bound to its methods, then the
    /// parts, then the root that holds them, and assigns the fields last. Since those fields are
    /// read through null checks, a forgotten assignment throws no error; that part just stays
    /// unchanged.
    /// </summary>
    public static SceneObject Build()
    {
        var modal = new VaultModal { currencyTemplate = Ludo.Client.Events.LbEventRewardModal.Coin };
        var vaultPicture = new SceneObject("vault", Place.Centre(360, 360, y: 150)) { LookStyle.Art("vault_closed_1").Keep(out var art) };
        var count = new SceneObject("coins_badge", Place.Centre(220, 64, y: -40))
        {
            LookStyle.Fill(new Color(0, 0, 0, 0.55f), 32),
            new SceneObject("icon", Place.Left(48, 48, x: 10)) { LookStyle.Art("gold") },
            LookStyle.Value("count", Place.Fill(left: 60, right: 10), 32, color: Palette.Gold).Keep(out var countText),
        };
        var gainBadge = new SceneObject("gain", Place.Centre(120, 48, x: 150, y: 290))
        {
            LookStyle.Fill(Palette.ButtonRed, 24),
            LookStyle.Value("percent", Place.Stretch, 26).Keep(out var percent),
        };
        var timer = new SceneObject("timer", Place.Centre(300, 44, y: 355))
        {
            new SceneObject("clock", Place.Left(36, 36)) { LookStyle.Art("glyph_clock") },
            LookStyle.Value("text", Place.Fill(left: 44), 28, alignment: TextAnchor.MiddleLeft).Keep(out var timerText),
        };
        var info = LookStyle.Label("info", Place.Centre(Width - 80, 80, y: -225), 26, "PIGGY_EMPTY_MSG");
        var infoText = info.GetComponent<Text>()!;
        var openText = LookStyle.Label("open_text", Place.Centre(Width - 80, 64, y: -297), 24, "PIGGY_OPEN_MSG", color: LookStyle.SoftText);

        var buy = new SceneObject("buy", Place.Bottom(320, 96, y: 60));
        var button = ModalLook.Button("buy_btn", Place.Stretch, ModalLook.Green, out var press, out var label);
        label.enabled = false;
        var buyButton = new BuyButton { self = press, selfImage = button.GetComponent<Image>(), costLook = button, cost = button.FindChild("label")!.GetComponent<Text>() };
        button.Add(buyButton);
        var spinner = new SceneObject("spinner", Place.Right(44, 44, x: -14, y: 3)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 240 } };
        spinner.SetActive(false);
        button.Add(spinner);
        press.onClick.AddListener(buyButton.BuyClicked);
        var amount = LookStyle.Value("giveaway", Place.Centre(1, 1), 2);
        // Gives the option a giveaway text to write to without anything being seen: the object is
        // inactive and one unit in size.
        amount.SetActive(false);
        buy.Add(button);
        buy.Add(amount);
        // The single vault button is wrapped as a store offer, so it takes the same busy and idle
        // handling as the offers of the store dialogs.
        var option = new BuyOption { buyBtn = buyButton, spinner = spinner, giveaway = amount.GetComponent<Text>() };
        buy.Add(option);

        var floatBtn = IconButton.Build("float_btn", Place.Centre(56, 56, x: 180, y: -40), "info", Palette.Violet);
        floatBtn.GetComponent<IconButton>()!.button!.onClick.AddListener(modal.ShowFloatMessage);
        var infoBtn = IconButton.Build("info_btn", Place.TopLeft(76, 76, x: 18, y: -22), "info", Palette.Violet);
        infoBtn.GetComponent<IconButton>()!.button!.onClick.AddListener(modal.OpenInfoPopup);
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -22), "close", Palette.ButtonRed);
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => modal.CloseModal());

        // Both boxes are 200 wide and centred at -110 and 110, which leaves 20 between them.
        static SceneObject Reward(string name, string art, float x, Color color, out SceneObject text) => new(name, Place.Centre(200, 110, x: x))
        {
            LookStyle.Fill(LookStyle.Inset, 24),
            new SceneObject("icon", Place.Left(70, 70, x: 10)) { LookStyle.Art(art) },
            LookStyle.Value("amount", Place.Fill(left: 84, right: 8), 34, color: color).Keep(out text),
        };
        var rewards = new SceneObject("rewards", Place.Centre(Width - 60, 110, y: -125))
        {
            Reward("coins", "heap_coin_4", -110, Palette.Gold, out var coinsText),
            Reward("gems", "heap_gem_3", 110, Palette.Gem, out var gemsText),
        };
        static SceneObject Mark(string name, float x, float y) => new(name, Place.Centre(48, 48, x: x, y: y)) { LookStyle.Fill(Palette.ButtonGreen, 24), new SceneObject("tick", Place.Fill(margin: 8)) { LookStyle.Art("glyph_check") } };
        // Has the same size and place as the rewards strip, so the marks share its coordinates:
        // the coin box ends at -110 + 100 = -10, and its mark at -20 sits on its upper right
        // corner.
        var done = new SceneObject("rewards_done", Place.Centre(Width - 60, 110, y: -125)) { Mark("coins_done", -20, 40), Mark("gems_done", 200, 40), Mark("chest_done", 90, -80) };
        // Occupies the same spot as the buy button; Initialize and OpenReward make sure only one
        // of the two is shown.
        var collect = ModalLook.Button("collect_btn", Place.Bottom(300, 92, y: 60), ModalLook.Green, out var collectPress, out var collectLabel);
        // The label component is off because the text is written directly through collectText,
        // first "Collect" and later "Lobby".
        collectLabel.enabled = false;
        collectPress.onClick.AddListener(modal.CollectReward);
        var background = new SceneObject("rewards_background", Place.Centre(560, 560, y: 150)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.35f }), new Spinner { speed = 14 } };
        var glow = new SceneObject("glow", Place.Centre(420, 420, y: 150)) { LookStyle.Art("glow", Palette.Gold with { a = 0.5f }) };
        // Small holders for the flying icons; a flight ends 200 above its holder, so moving one
        // moves the target of its burst.
        var goldFlights = new SceneObject("gold_flights", Place.Top(10, 10, x: -120, y: 10));
        var gemFlights = new SceneObject("gem_flights", Place.Top(10, 10, x: 120, y: 10));

        var root = new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                background, glow,
                LookStyle.Label("heading", Place.Top(Width - 200, 80, y: -24), ModalLook.HeadingSize, "VAULT", bold: true),
                infoBtn, close,
                vaultPicture, gainBadge, count, floatBtn, timer, info, openText, rewards, done, buy, collect,
                goldFlights, gemFlights,
            ]).Keep(out var panel),
            modal,
        };
        modal.Frame(panel, dim, around);
        modal.vaultObject = vaultPicture;
        modal.vaultArt = art;
        modal.discountObject = count;
        modal.coinsCount = countText.GetComponent<Text>();
        modal.gainObject = gainBadge;
        modal.discountPercent = percent.GetComponent<Text>();
        modal.timerObject = timer;
        modal.timerText = timerText.GetComponent<Text>();
        modal.vaultInfo = infoText;
        modal.openTextObject = openText;
        modal.buyButtonObject = buy;
        modal.buyOption = option;
        modal.buySpinner = spinner;
        modal.floatBtn = floatBtn;
        modal.infoButton = infoBtn;
        modal.rewardObject = rewards;
        modal.vaultCoinsText = coinsText.GetComponent<Text>();
        modal.vaultGemsText = gemsText.GetComponent<Text>();
        modal.rewardsDoneObject = done;
        modal.collectButton = collect;
        modal.collectText = collect.FindChild("label")!.GetComponent<Text>();
        modal.rewardsBackground = background;
        modal.glowObject = glow;
        modal.coinsAnim = null;
        modal.goldContainer = goldFlights;
        modal.gemContainer = gemFlights;
        return root;
    }
}

/// <summary>The vault's two pages of explanation, turned with the arrows.</summary>
public class VaultInfoModal : BaseModal, IVaultInfoModal
{
    public const string TemplateName = "VaultInfoModal";

    public SceneObject? prevBtn, nextBtn;
    public SceneObject[] pages = [];
    /// <summary>
    /// Index into pages, 0 or 1. The arrow handlers assume exactly two pages, so a third needs
    /// changes in them and in Initialize.
    /// </summary>
    public int currIndex;

    /// <summary>
    /// Sets arrows and pages from currIndex without resetting it, so a dialog that is initialized
    /// again keeps the page it was on.
    /// </summary>
    public void Initialize()
    {
        prevBtn?.SetActive(true);
        nextBtn?.SetActive(true);
        if (currIndex == 0) prevBtn?.SetActive(false);
        if (currIndex == 1) nextBtn?.SetActive(false);
        ShowPage();
    }

    void ShowPage()
    {
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == currIndex);
    }

    public void OnNextButton()
    {
        // Acts only from the first page, so a second quick tap cannot run past the last one.
        if (currIndex != 0) return;
        currIndex = 1;
        prevBtn?.SetActive(true);
        nextBtn?.SetActive(false);
        ShowPage();
    }

    public void OnPrevButton()
    {
        if (currIndex != 1) return;
        currIndex = 0;
        prevBtn?.SetActive(false);
        nextBtn?.SetActive(true);
        ShowPage();
    }

    public const float Width = 580, Height = 700;

    public static SceneObject Build()
    {
        var modal = new VaultInfoModal();
        SceneObject Page(string name, string art, string tag) => new(name, Place.Fill(top: 110, bottom: 150, left: 30, right: 30))
        {
            new SceneObject("art", Place.Top(260, 260)) { LookStyle.Art(art) },
            LookStyle.Label("text", Place.Fill(top: 280), 28, tag),
        };
        var first = Page("page_1", "vault_closed_1", "PIGGY_INFO_1");
        var second = Page("page_2", "vault_open", "PIGGY_INFO_2");
        var prev = IconButton.Build("prev_btn", Place.BottomLeft(76, 76, x: 30, y: 40), "back", Palette.Violet);
        var next = IconButton.Build("next_btn", Place.BottomRight(76, 76, x: -30, y: 40), "next", Palette.Violet);
        prev.GetComponent<IconButton>()!.button!.onClick.AddListener(modal.OnPrevButton);
        next.GetComponent<IconButton>()!.button!.onClick.AddListener(modal.OnNextButton);
        var ok = ModalLook.Button("ok_btn", Place.Bottom(220, 80, y: 38), ModalLook.Green, out var okPress, out _, "OKAY");
        okPress.onClick.AddListener(() => modal.CloseModal());
        var root = new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                LookStyle.Label("heading", Place.Top(Width - 80, 80, y: -24), ModalLook.HeadingSize, "VAULT", bold: true),
                first, second, prev, next, ok,
            ]).Keep(out var panel),
            modal,
        };
        modal.Frame(panel, dim, around);
        modal.prevBtn = prev;
        modal.nextBtn = next;
        // The order matters: currIndex 0 must be the page from which only the next arrow leads on.
        modal.pages = [first, second];
        around.onClick.AddListener(() => modal.CloseModal());
        return root;
    }
}
