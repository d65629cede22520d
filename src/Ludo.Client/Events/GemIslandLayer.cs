/*
 * Runs the gem island screen: a carousel of island cards built once from the configuration, with a
 * bottom area that swaps between purchase board and tub. Initialize builds or refreshes the view,
 * starts the repeating tub estimate and subscribes to the event bus. Clicks send a message through
 * the router link and change no balance themselves; the result shows when a bus event runs
 * BuyTransition, UpdateLayer or ClaimUpdate. The cursor, the price list and the user's island data
 * are the shared state behind each redraw, and StopWork undoes the timers, listeners and tweens.
 * Each card draws itself through Island, and a small two-page help modal completes the set.
 */
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using static Ludo.Client.Events.CompetitionUi;

namespace Ludo.Client.Events;

/// <summary>
/// The gem islands ("GemIslandLayer"): a carousel of island cards by coin price with a dot per
/// island, and under it the purchase board of the island shown (the three items and the gold it
/// costs) or, for an owned island, the gem tub that all owned islands fill, with its claim. The
/// user service owns every number; the screen estimates the tub between answers and animates
/// purchases and claims.
/// </summary>
public class GemIslandLayer : BaseModal, IGemIslandLayer
{
    public const string TemplateName = "GemIslandLayer";
    public const int GemCount = 20;
    /// <summary>
    /// CardStep is the distance between neighbouring card centres. Step is the seconds of one
    /// slide, used for the carousel and the bottom area alike, so that ShowBottomHUD can wait
    /// exactly one slide before it swaps contents.
    /// </summary>
    public const float CardStep = 600f, Step = 0.3f;

    public SceneObject? islandContainer, pageIndicatorContainer, tubBack, tubFront, costBoard, buyGlare, tubHalfFill, tubFullFill;
    public SceneObject? buyBtnSpinner, claimBtnSpinner, gemAnimStart, gemContainer, bottomArea;
    public Fillbar? shovelFillbar, pickaxeFillbar, minerFillbar, gemFillbar;
    public Image? buyBtnImage, buyCoinIcon;
    public Text? buyBtnText;
    public SwipeDetector? swipeDetector;
    public TitleBar? titleBar;
    public Func<SceneObject>? cardTemplate, pageDotTemplate, currencyIconTemplate;

    /// <summary>
    /// Index into costList, kept between two calls of Initialize so the screen reopens on the same
    /// island. Set islandCost again after each change, because the price check reads that field and
    /// not the cursor.
    /// </summary>
    public int currentCursor;
    public IslandCost? islandCost;
    public GemIslandConfig? gemIslandConfig;
    /// <summary>
    /// Island names by ascending price. A name's position here is also its card's place in the
    /// carousel and its dot's place in the row.
    /// </summary>
    public List<string> costList = [];
    /// <summary>
    /// The cards by island name. Null means the carousel has not been built yet, which is what
    /// Initialize tests.
    /// </summary>
    public Dictionary<string, Island>? islandDict;
    public List<PageIndicator> pageIndicators = [];

    readonly Listeners _listening = new();
    /// <summary>
    /// Tweens that StopWork has to kill, so that no delayed callback touches the screen after it is
    /// hidden.
    /// </summary>
    readonly List<Tween> _running = [];
    bool _estimating;

    UserManager? Users => this.Service<UserManager>();

    UserData? User => Users?.GetUser();

    /// <summary>
    /// Takes the registered TimeProvider if there is one, else the system clock, so the tub
    /// estimate can run on a substituted clock.
    /// </summary>
    DateTime UtcNow => (this.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    /// <summary>The island under the cursor.</summary>
    public string? CurrentName => currentCursor >= 0 && currentCursor < costList.Count ? costList[currentCursor] : null;

    /// <summary>
    /// Ownership is the presence of the name as a key in the user's island data. While that data is
    /// missing, every island counts as not owned.
    /// </summary>
    bool Owned(string? name) => name is not null && User?.gemIslandData?.AllIslandData?.ContainsKey(name) == true;

    /// <summary>
    /// Can run again on a built screen: the cards are kept and just their yield text is refreshed,
    /// while the timer and the listeners are replaced and not doubled.
    /// </summary>
    public void Initialize()
    {
        if (swipeDetector != null) swipeDetector.enabled = true;
        Toggle(buyBtnSpinner, false);
        Toggle(claimBtnSpinner, false);
        var user = User;
        if (islandDict is null) BuildCarousel();
        else
            foreach (var name in costList) islandDict.GetValueOrDefault(name)?.SetGemRateText();
        // The inner Max keeps the upper bound at 0 for an empty list, where Count - 1 would be -1
        // and Clamp would throw. The cursor is then 0 and CurrentName null.
        currentCursor = Math.Clamp(currentCursor, 0, Math.Max(0, costList.Count - 1));
        // Must come before ToggleBuyBtn below, which takes the label and the price check from
        // islandCost.
        islandCost = Cost(CurrentName);
        PlaceCarousel(false);
        ShowCurrencies();

        // Without island data the purchase board is shown for the time being and the data is
        // requested; UpdateLayer redraws the cards and the bottom area when the update event
        // arrives.
        if (user?.gemIslandData?.AllIslandData is not { } owned)
        {
            Toggle(tubBack, false);
            Toggle(tubFront, false);
            ToggleBuyBtn();
            Toggle(costBoard, true);
            this.Service<RouterLink>()?.SendMessageToRouter(new GetGemIslandData { RouterHeader = Routes.User, PayloadURI = GetGemIslandData.Code });
        }
        else
        {
            foreach (var name in owned.Keys) Card(name)?.UpdateState(true, false);
            if (Owned(CurrentName))
            {
                Toggle(costBoard, false);
                ShowTub();
            }
            else
            {
                ToggleBuyBtn();
                Toggle(tubBack, false);
                Toggle(tubFront, false);
                Toggle(costBoard, true);
            }
        }
        for (int i = 0; i < pageIndicators.Count; i++)
        {
            if (i == currentCursor) pageIndicators[i].ActiveTransition();
            else pageIndicators[i].InactiveTransition();
        }

        // Cancelled first so that a second Initialize does not leave two timers running. The first
        // estimate comes after a full interval, not at once.
        CancelInvoke(nameof(UpdateGemFillCount));
        InvokeRepeating(nameof(UpdateGemFillCount), GemIslandRules.EstimateEvery, GemIslandRules.EstimateEvery);
        _estimating = true;
        var events = this.Service<EventManager>();
        // Drops the listeners of an earlier Initialize; otherwise one event would run its handler
        // twice.
        _listening.Stop(events);
        _listening.Listen(events, EventNames.GemIslandBought, BuyTransition);
        _listening.Listen(events, EventNames.GemIslandDataUpdate, UpdateLayer);
        _listening.Listen(events, EventNames.ClaimUpdate, ClaimUpdate);
        _listening.Listen(events, EventNames.HudUpdate, _ => ShowCurrencies());
    }

    public override void Show() => base.Show();

    public override void Hide()
    {
        StopWork();
        base.Hide();
    }

    protected override void OnDisable() => StopWork();

    protected override void OnDestroy()
    {
        StopWork();
        base.OnDestroy();
    }

    /// <summary>
    /// Reached from Hide, OnDisable and OnDestroy, so it may run several times for one closing. A
    /// repeat finds the flag cleared and both lists empty and has nothing left to undo.
    /// </summary>
    void StopWork()
    {
        if (_estimating) CancelInvoke(nameof(UpdateGemFillCount));
        _estimating = false;
        _listening.Stop(this.Service<EventManager>());
        foreach (var tween in _running) tween.Kill();
        _running.Clear();
        CancelInvoke();
    }

    /// <summary>
    /// Starts a sequence that StopWork can kill. Finished tweens are dropped from the list first,
    /// so it does not grow while the screen stays open. The caller appends its steps to the
    /// returned sequence.
    /// </summary>
    Sequence Run()
    {
        _running.RemoveAll(t => !t.IsActive);
        var seq = Tweens.Sequence().SetTarget(gameObject);
        _running.Add(seq);
        return seq;
    }

    void ShowCurrencies()
    {
        if (User is not { } user || titleBar is null) return;
        titleBar.Chip(ChipKind.Gold)?.SetAmount(user.gold);
        titleBar.Chip(ChipKind.Gems)?.SetAmount(user.gems);
    }

    IslandCost? Cost(string? name) => name is null ? null : gemIslandConfig?.islands?.GetValueOrDefault(name);

    Island? Card(string name) => islandDict?.GetValueOrDefault(name);

    /// <summary>
    /// Fills costList, islandDict and pageIndicators together. The dictionary is assigned even if
    /// no card can be made, so the next Initialize does not build again.
    /// </summary>
    void BuildCarousel()
    {
        var assets = this.Service<AssetManager>();
        assets?.LoadGemIslands();
        gemIslandConfig = this.Service<ConfigManager>()?.GetGemIslandConfig();
        costList = GemIslandRules.Carousel(gemIslandConfig);
        islandDict = new Dictionary<string, Island>(StringComparer.Ordinal);
        pageIndicators.Clear();
        for (int i = 0; i < costList.Count; i++)
        {
            string name = costList[i];
            if (cardTemplate is not null && islandContainer is not null)
            {
                var card = cardTemplate();
                islandContainer.Add(card);
                card.transform.localPosition = new Vector3(i * CardStep, 0, 0);
                if (card.GetComponent<Island>() is { } island)
                {
                    // The configuration and the art index have to be set before Load, which reads
                    // both for the yield text and the first picture. The index starts at 1, so the
                    // cheapest island gets "island_1".
                    island.gemIslandConfig = gemIslandConfig;
                    island.artIndex = i + 1;
                    islandDict[name] = island;
                    island.Load(name, false);
                }
            }
            if (pageDotTemplate is not null && pageIndicatorContainer is not null)
            {
                var dot = pageDotTemplate();
                pageIndicatorContainer.Add(dot);
                // Centres the row of dots on its container, 36 apart. With five islands the
                // offsets are -72, -36, 0, 36 and 72.
                dot.transform.localPosition = new Vector3((i - (costList.Count - 1) / 2f) * 36, 0, 0);
                if (dot.GetComponent<PageIndicator>() is { } indicator) pageIndicators.Add(indicator);
            }
        }
        // The bundle's pictures replace the kit's when this callback runs. A name is used as a
        // file name only after it passes SafePath; a card whose name fails or whose picture is
        // missing keeps the kit's art.
        assets?.GetGemIslands(bundle =>
        {
            if (bundle is null || islandDict is null) return;
            foreach (var name in costList)
                if (SafePath.IsSafeName(name) && bundle.LoadImage(name + ".png") is { } image)
                    Card(name)?.SetIslandImage(Sprite.FromPixels(name, image.Width, image.Height, image.Pixels));
        });
    }

    void PlaceCarousel(bool animate)
    {
        if (islandContainer is null) return;
        // Moves the container and not the cards: at cursor 2 it stands at -1200, which brings the
        // card at +1200 to the middle. A slide still running is killed first, or it would pull
        // against the new position.
        float x = -currentCursor * CardStep;
        islandContainer.KillTweens();
        if (animate) islandContainer.MoveLocalX(x, Step).SetEase(Ease.OutCubic);
        else islandContainer.transform.localPosition = islandContainer.transform.localPosition with { X = x };
    }

    // ----- the carousel -----

    public void ShowNextIsland() => Move(+1);

    public void ShowPrevIsland() => Move(-1);

    /// <summary>
    /// Steps the cursor by one and stops at both ends; with no cards it returns in either
    /// direction. Swiping stays off until the bottom area has settled, so a second swipe cannot
    /// start in the middle of the change.
    /// </summary>
    void Move(int by)
    {
        int count = islandDict?.Count ?? 0;
        if (by > 0 ? currentCursor >= count - 1 : currentCursor <= 0) return;
        if (swipeDetector != null) swipeDetector.enabled = false;
        if (currentCursor < pageIndicators.Count) pageIndicators[currentCursor].InactiveTransition();
        // Read before the cursor moves, because Owned(CurrentName) answers for the new island
        // afterwards.
        bool tubShowing = Owned(CurrentName);
        currentCursor += by;
        islandCost = Cost(CurrentName);
        PlaceCarousel(true);
        if (tubShowing)
        {
            // From one owned island to another the bottom area stays up, since both show the same
            // shared tub. Nothing has to be awaited, so swiping is enabled again here.
            if (Owned(CurrentName))
            {
                Card(CurrentName!)?.UpdateState(true, false);
                if (currentCursor < pageIndicators.Count) pageIndicators[currentCursor].ActiveTransition();
                if (swipeDetector != null) swipeDetector.enabled = true;
                return;
            }
            Trigger("tubDown");
        }
        else Trigger("boardDown");
        if (currentCursor < pageIndicators.Count) pageIndicators[currentCursor].ActiveTransition();
        ShowBottomHUD(currentCursor);
    }

    /// <summary>The bottom area leaves downwards or comes back up (the four triggers of the area).</summary>
    public void Trigger(string trigger)
    {
        if (bottomArea is null) return;
        bottomArea.KillTweens();
        // Both "down" triggers lead to the same place, y = -300 - 560 = -860; any other trigger
        // brings the area back to its rest at -300.
        float y = trigger is "boardDown" or "tubDown" ? -BottomDrop : 0;
        _running.Add(bottomArea.MoveLocalY(BottomRest + y, Step).SetEase(Ease.InOutCubic));
    }

    public const float BottomRest = -300, BottomDrop = 560;

    /// <summary>
    /// Expects the area to be on its way down already. It waits one Step, swaps the contents out of
    /// view, raises the area, and after another Step allows swiping again.
    /// </summary>
    public void ShowBottomHUD(int index)
    {
        _ = index;
        var seq = Run();
        seq.AppendInterval(Step);
        seq.AppendCallback(() =>
        {
            Toggle(buyBtnSpinner, false);
            Toggle(claimBtnSpinner, false);
            // Looked up again when the callback runs, so the contents follow the cursor and the
            // ownership of that moment and not those at the time of the call.
            islandCost = Cost(CurrentName);
            if (Owned(CurrentName))
            {
                Card(CurrentName!)?.UpdateState(true, false);
                Toggle(costBoard, false);
                ShowTub();
                Trigger("tubUp");
            }
            else
            {
                ToggleBuyBtn();
                Toggle(tubBack, false);
                Toggle(tubFront, false);
                Toggle(costBoard, true);
                Trigger("boardUp");
            }
        });
        seq.AppendInterval(Step);
        seq.AppendCallback(() =>
        {
            if (swipeDetector != null) swipeDetector.enabled = true;
        });
    }

    void ShowTub()
    {
        Toggle(tubBack, true);
        Toggle(tubFront, true);
        UpdateTubBar();
        SetTubImages();
    }

    void UpdateTubBar()
    {
        if (User?.gemIslandData is { } islands)
            gemFillbar?.UpdateBar(GemIslandRules.WholeGems(islands.fillCount), islands.maxGemMiningCap);
    }

    /// <summary>
    /// Shows one picture or none. With a capacity of 100, a fill of 49 shows neither, 50 the half
    /// picture and 100 the full one.
    /// </summary>
    void SetTubImages()
    {
        if (User?.gemIslandData is not { } islands) return;
        var tub = GemIslandRules.Tub(islands.fillCount, islands.maxGemMiningCap);
        Toggle(tubFullFill, tub == TubFill.Full);
        Toggle(tubHalfFill, tub == TubFill.Half);
    }

    // ----- buying -----

    public bool PurchaseRequirementsSatisfied()
    {
        var user = User;
        var cost = islandCost;
        // Every bar is brought up to date, whatever the outcome.
        shovelFillbar?.UpdateBar(user?.shovels ?? 0, cost?.shovels ?? 0);
        pickaxeFillbar?.UpdateBar(user?.pickaxes ?? 0, cost?.pickaxes ?? 0);
        minerFillbar?.UpdateBar(user?.miners ?? 0, cost?.miners ?? 0);
        // Without a user or a price the answer is false. Gold alone is not enough: each of the
        // three items must have a requirement above 0 and be covered.
        return user is not null && GemIslandRules.CanBuy(cost, user.gold, user.shovels, user.pickaxes, user.miners);
    }

    /// <summary>
    /// Works from islandCost, so set that field first. Without a price the label reads "BUY" and
    /// the button is grey.
    /// </summary>
    public void ToggleBuyBtn()
    {
        Set(buyBtnText, GemIslandRules.BuyLabel(islandCost?.coins ?? 0));
        bool ready = PurchaseRequirementsSatisfied();
        if (buyBtnImage != null) buyBtnImage.grayscale = !ready;
        if (buyCoinIcon != null) buyCoinIcon.grayscale = !ready;
        if (buyBtnText != null) buyBtnText.color = ready ? Color.white : new Color(0.8f, 0.8f, 0.8f, 1);
        Toggle(buyGlare, ready);
    }

    public void OnBuyBtnClick()
    {
        Sound(this, "click");
        if (NoConnection()) return;
        // Checked again at the click, because the amounts may have changed since the button was
        // drawn; the call also refreshes the three bars.
        if (!PurchaseRequirementsSatisfied())
        {
            Float(this, Text(this, "INSUFFICIENT_ITEMS"));
            return;
        }
        if (CurrentName is not { } name) return;
        // The spinner runs until BuyTransition, or until the bottom area or the screen is set up
        // anew.
        Toggle(buyBtnSpinner, true);
        this.Service<RouterLink>()?.SendMessageToRouter(new BuyGemIslandMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = BuyGemIslandMessage.Code,
            Payload = new BuyGemIsland { islandName = name },
        });
    }

    /// <summary>"gem-island-bought": the island under the cursor opens its lock and the tub comes up.</summary>
    public void BuyTransition(EventData? _)
    {
        Toggle(buyBtnSpinner, false);
        UpdateTubBar();
        if (CurrentName is not { } name || Card(name) is not { } card) return;
        card.BuyAnim();
        var seq = Run();
        seq.Append(card.gameObject.ScaleTo(0.8f, 0.1f));
        // Passing true for a new purchase leaves the lock visible here, because the animation
        // started by BuyAnim hides it at its own end.
        seq.AppendCallback(() => card.UpdateState(true, true));
        seq.Append(card.gameObject.ScaleTo(1f, 0.1f));
        seq.AppendCallback(() => Trigger("boardDown"));
        seq.AppendInterval(Step);
        // Runs about 0.5 s after the event: two scalings of 0.1 s and one Step for the board to
        // leave. The board and the tub therefore change places out of view.
        seq.AppendCallback(() =>
        {
            Toggle(costBoard, false);
            Toggle(tubBack, true);
            Toggle(tubFront, true);
            SetTubImages();
            Trigger("tubUp");
        });
    }

    /// <summary>"gem-island-data-update": the owned cards redraw and the bottom area follows the island shown.</summary>
    public void UpdateLayer(EventData? _)
    {
        Toggle(claimBtnSpinner, false);
        foreach (var name in User?.gemIslandData?.AllIslandData?.Keys ?? Enumerable.Empty<string>()) Card(name)?.UpdateState(true, false);
        // With an island on show that is not owned, the purchase board stays where it is; the
        // owned cards above have been redrawn all the same.
        if (!Owned(CurrentName)) return;
        Trigger(costBoard?.activeSelf == true ? "boardDown" : "tubDown");
        ShowBottomHUD(currentCursor);
    }

    // ----- the tub -----

    /// <summary>The estimate of the tub between two answers of the user service.</summary>
    public void UpdateGemFillCount()
    {
        if (User is not { gemIslandData: { } islands } user) return;
        // Estimate takes the time by reference, so it goes through a local and is written back.
        // The time moves on only when a whole minute has passed: at a rate of 0.05 per minute, ten
        // minutes add 0.5 gems, up to the capacity.
        var counted = user.lastGemFillCountUpdate;
        GemIslandRules.Estimate(islands, ref counted, UtcNow);
        user.lastGemFillCountUpdate = counted;
        SetTubImages();
        UpdateTubBar();
    }

    /// <summary>No internet or no router link: the float message "NO_INTERNET", and nothing is sent.</summary>
    bool NoConnection()
    {
        var modals = this.Service<ModalManager>();
        // Without a ModalManager neither check can be made, and the answer is that there is no
        // connection.
        if ((modals?.services.internetReachable() ?? false) && modals.services.routerConnected()) return false;
        Float(this, Text(this, "NO_INTERNET"));
        return true;
    }

    public void OnClaim()
    {
        Sound(this, "click");
        if (NoConnection()) return;
        // Written as a negated >= so that missing island data also ends here: a comparison with
        // null is false, and "< 1" would let it through. A fill of 0.9 is refused, 1.0 is claimed.
        if (!(User?.gemIslandData?.fillCount >= 1.0f))
        {
            Float(this, Text(this, "GEM_BUCKET_EMPTY"));
            return;
        }
        Toggle(claimBtnSpinner, true);
        this.Service<RouterLink>()?.SendMessageToRouter(new ClaimIslandGems { RouterHeader = Routes.User, PayloadURI = ClaimIslandGems.Code });
    }

    /// <summary>"claim-update": the tub empties over 2.8 s, the miners rest for 4 s, and the gems fly to the counter.</summary>
    public void ClaimUpdate(EventData? _)
    {
        Toggle(claimBtnSpinner, false);
        var owned = User?.gemIslandData?.AllIslandData?.Keys.ToList() ?? [];
        foreach (var name in owned) Card(name)?.UpdateState(true, false);
        if (User?.gemIslandData is { } islands) gemFillbar?.ChangeFill(islands.maxGemMiningCap, 4, 0);
        // Has to follow the UpdateState loop, which sets the miners of owned islands working
        // again.
        foreach (var name in owned) Card(name)?.StopMiners();
        // Splits the 4 s rest in three. The full picture gives way to the half one at about 1.33
        // s, the half one goes at about 2.67 s, and at 4 s UpdateState puts the miners back to
        // work unless the tub is full.
        const float third = 4f / 3;
        var seq = Run();
        seq.AppendInterval(third);
        seq.AppendCallback(() =>
        {
            if (tubFullFill?.activeSelf == true)
            {
                Toggle(tubHalfFill, true);
                Toggle(tubFullFill, false);
            }
        });
        seq.AppendInterval(third);
        seq.AppendCallback(() => Toggle(tubHalfFill, false));
        seq.AppendInterval(third);
        seq.AppendCallback(() =>
        {
            foreach (var name in User?.gemIslandData?.AllIslandData?.Keys ?? Enumerable.Empty<string>()) Card(name)?.UpdateState(true, false);
        });
        ShowGemAnim();
    }

    public void ShowGemAnim()
    {
        if (gemAnimStart is null || gemContainer is null || currencyIconTemplate is null) return;
        var start = gemAnimStart.transform.position;
        Toggle(gemAnimStart, true);
        Run().AppendCallback(() => Toggle(gemAnimStart, false));
        var audio = this.Service<AudioManager>();
        var target = gemContainer.transform.position;
        for (int i = 0; i < GemCount; i++)
        {
            float a = 18f * i;
            var gem = currencyIconTemplate();
            gemContainer.Add(gem);
            gem.GetComponent<GameCurrency>()?.Initialise(GameCurrencyType.Gem);
            if (gem.FindChild("Image") is { } image) image.transform.localScale = new Vector3(0.7f, 0.7f, 1);
            gem.transform.localScale = Vector3.Zero;
            gem.transform.position = new Vector3(start.X + 0.2f * MathF.Cos(a), start.Y + 0.2f * MathF.Sin(a), 0);
            // The end point is worked out in world space around the counter, but MoveLocal needs
            // it in the container's own space, hence the conversion.
            var to = gemContainer.transform.InverseTransformPoint(new Vector3(target.X + 60 * MathF.Cos(a), target.Y + 60 * MathF.Sin(a), 0));
            var seq = Run();
            seq.AppendCallback(() => gem.transform.localScale = new Vector3(0.7f));
            // Staggers the gems, each in its own sequence. The first waits 0.3 s and lands at 0.9
            // s; the last, i = 19, waits 2.2 s and lands at 2.8 s, where it is destroyed with a
            // sound like the others.
            seq.AppendInterval(0.3f + 0.1f * i);
            seq.Append(gem.MoveLocal(to, 0.6f).SetEase(Ease.InOutQuint));
            seq.AppendCallback(() =>
            {
                Destroy(gem);
                audio?.PlayEffect("gem_add", 1);
            });
        }
    }

    public void OpenInfoPopup()
    {
        Sound(this, "click");
        this.Service<ModalManager>()?.OpenGemInfoModal();
    }
}

/// <summary>One island card: its picture (grey until owned), name, yield per day, the lock and two miners.</summary>
public class Island : Component
{
    public Image? islandImage;
    public Bobber? minerAnim1, minerAnim2;
    public SceneObject? spinner, lockIcon, glow;
    public Text? gemRateText, nameText;
    public GemIslandConfig? gemIslandConfig;

    /// <summary>The kit's island picture shown until the bundle's arrives.</summary>
    public int artIndex = 1;

    UserData? User => this.Service<UserManager>()?.GetUser();

    /// <summary>
    /// Sets the card up with the kit's picture, grey even for a purchased island; the colour comes
    /// with UpdateState.
    /// </summary>
    public void Load(string islandName, bool isPurchased)
    {
        Toggle(spinner, true);
        gemIslandConfig ??= this.Service<ConfigManager>()?.GetGemIslandConfig();
        if (islandImage != null)
        {
            islandImage.sprite = SpriteLibrary.Get("island_" + artIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
            islandImage.grayscale = true;
            Toggle(spinner, false);
        }
        Set(nameText, islandName);
        // Stored before SetGemRateText, which finds the island's price by this name.
        _islandName = islandName;
        SetGemRateText();
        Toggle(lockIcon, !isPurchased);
        Toggle(minerAnim1?.gameObject, isPurchased);
        Toggle(minerAnim2?.gameObject, isPurchased);
        minerAnim1?.Run(isPurchased);
        minerAnim2?.Run(isPurchased);
    }

    string _islandName = "";

    /// <summary>
    /// The size of a card. It is 60 narrower than CardStep, which leaves that gap between
    /// neighbours.
    /// </summary>
    public const float Width = 540, Height = 470;

    /// <summary>A card: the picture over a glow, two miners at its foot, the lock in the middle, the name and yield under it.</summary>
    public static SceneObject Build()
    {
        var picture = new Image(SpriteLibrary.Get("island_1")) { preserveAspect = true, raycastTarget = false };
        SceneObject Miner(string name, float x) => new SceneObject(name, Place.Centre(90, 90, x: x, y: -70)) { LookStyle.Art("reward_miner"), new Bobber() };
        var miner1 = Miner("miner_1", -130);
        var miner2 = Miner("miner_2", 130);
        var glow = new SceneObject("glow", Place.Centre(60, 60, y: 40)) { LookStyle.Art("glow", Palette.Gold with { a = 0.6f }) };
        // Hidden until BuyAnim switches it on and grows it from zero.
        glow.SetActive(false);
        var lockIcon = new SceneObject("lock", Place.Centre(110, 110, y: 40))
        {
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(new Color(0, 0, 0, 0.45f), 55) },
            new SceneObject("glyph", Place.Fill(margin: 22)) { LookStyle.Art("glyph_lock") },
        };
        var nameLabel = LookStyle.Value("name", Place.Bottom(500, 56, y: 64), ModalLook.HeadingSize);
        var rate = LookStyle.Value("rate", Place.Bottom(500, 40, y: 20), ModalLook.SmallSize + 2, color: Palette.Gem);
        var card = new SceneObject("island", Place.Centre(Width, Height))
        {
            LookStyle.Fill(new Color(1, 1, 1, 0.06f), ModalLook.PanelRadius + 10),
            new SceneObject("sea", Place.Fill(margin: 20, bottom: 120)) { LookStyle.Fill(Color.FromHex("#1E6FB8"), 40), LookStyle.Shade(Color.FromHex("#49A7F0"), Color.FromHex("#154E8C")) },
            new SceneObject("picture", Place.Centre(360, 300, y: 50)) { picture },
            glow,
            miner1,
            miner2,
            lockIcon,
            CompetitionLook.Spinner("spinner", Place.Centre(90, 90, y: 40)),
            nameLabel,
            rate,
        };
        // Hands the parts to the Island component, whose methods work through these references.
        // The spinner is found by its child name, so renaming it above would break the link.
        return card.With<Island>(i =>
        {
            i.islandImage = picture;
            i.minerAnim1 = miner1.GetComponent<Bobber>();
            i.minerAnim2 = miner2.GetComponent<Bobber>();
            i.spinner = card.FindChild("spinner");
            i.lockIcon = lockIcon;
            i.glow = glow;
            i.nameText = nameLabel.GetComponent<Text>();
            i.gemRateText = rate.GetComponent<Text>();
        });
    }

    public void SetGemRateText()
    {
        // GemsPerDay multiplies the rates by 1440 and rounds down: one miner at 0.01 with no other
        // items gives 14.4, shown as 14, unless the configured minimum is higher.
        var cost = gemIslandConfig?.islands?.GetValueOrDefault(_islandName);
        float perDay = GemIslandRules.GemsPerDay(cost, gemIslandConfig);
        Set(gemRateText, perDay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Text(this, "GEMS") + "/" + Text(this, "DAY"));
    }

    /// <summary>
    /// Leaves the grey setting alone, so a picture that arrives late keeps the look UpdateState
    /// gave the card.
    /// </summary>
    public void SetIslandImage(Sprite sprite)
    {
        Toggle(spinner, false);
        if (islandImage != null)
        {
            islandImage.sprite = sprite;
            islandImage.enabled = true;
        }
    }

    /// <summary>
    /// The one place that turns the picture to colour and sets the miners going for an owned
    /// island. It can be repeated at each update, as the result depends on the arguments and the
    /// tub's fill.
    /// </summary>
    public void UpdateState(bool isPurchased, bool isNewlyPurchased)
    {
        if (!isPurchased)
        {
            if (islandImage != null) islandImage.grayscale = true;
            Toggle(lockIcon, true);
            Toggle(minerAnim1?.gameObject, false);
            Toggle(minerAnim2?.gameObject, false);
            StopMiners();
            return;
        }
        if (islandImage != null) islandImage.grayscale = false;
        if (!isNewlyPurchased) Toggle(lockIcon, false);
        Toggle(minerAnim1?.gameObject, true);
        Toggle(minerAnim2?.gameObject, true);
        if (User?.gemIslandData is { } islands && islands.fillCount >= islands.maxGemMiningCap)
        {
            // Writes to the user's own data, not to a copy on the card: a fill of 100.5 with a
            // capacity of 100 becomes 100. With a full tub the miners stay visible but stand
            // still, and the pop is skipped.
            islands.fillCount = islands.maxGemMiningCap;
            StopMiners();
            return;
        }
        minerAnim1?.Run(true);
        minerAnim2?.Run(true);
        if (isNewlyPurchased) MinerPopAnim();
    }

    public void BuyAnim()
    {
        lockIcon?.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.3f);
        if (glow is null) return;
        Toggle(glow, true);
        glow.transform.localScale = Vector3.Zero;
        // Lasts 1.6 s (0.3 growing, 1 held, 0.3 shrinking) and then hides the lock. The sequence
        // is the card's own and is not in the layer's list of running tweens.
        var seq = Tweens.Sequence().SetTarget(gameObject);
        seq.Append(glow.ScaleTo(10f, 0.3f));
        seq.AppendInterval(1f);
        seq.Append(glow.ScaleTo(0f, 0.3f));
        seq.AppendCallback(() => Toggle(lockIcon, false));
    }

    public void MinerPopAnim()
    {
        minerAnim1?.Pop();
        minerAnim2?.Pop();
    }

    /// <summary>
    /// Besides stopping the motion, Run(false) puts a miner that has already bobbed back to its
    /// rest position.
    /// </summary>
    public void StopMiners()
    {
        minerAnim1?.Run(false);
        minerAnim2?.Run(false);
    }
}

/// <summary>A help modal of two pages with its arrows; it keeps the page it was left on.</summary>
public abstract class TwoPageHelpModal : BaseModal
{
    public SceneObject? prevBtn, nextBtn;
    public SceneObject?[] pages = new SceneObject?[2];
    public int currIndex;

    public void OnNextButton()
    {
        Sound(this, "click");
        currIndex = 1;
        ShowPage();
    }

    public void OnPrevButton()
    {
        Sound(this, "click");
        currIndex = 0;
        ShowPage();
    }

    /// <summary>
    /// Brings the arrows and pages in line with currIndex, so call it after each change and once on
    /// opening. Exactly one arrow is on: next on page 0, previous on page 1.
    /// </summary>
    protected void ShowPage()
    {
        Toggle(prevBtn, currIndex != 0);
        Toggle(nextBtn, currIndex == 0);
        for (int i = 0; i < pages.Length; i++) Toggle(pages[i], i == currIndex);
    }
}

/// <summary>The gem islands' help on two pages.</summary>
public class GemIslandInfoModal : TwoPageHelpModal, IGemIslandInfoModal
{
    public const string TemplateName = "GemIslandInfoModal";

    public Text? infoGoalCountText;

    public void Initialize()
    {
        // Missing user or chest data gives 0, so the text then reads "0 Goals".
        int cap = this.Service<UserManager>()?.GetUser()?.chestData?.ChestGoalMaxCap ?? 0;
        Set(infoGoalCountText, cap.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Goals");
        ShowPage();
    }
}
