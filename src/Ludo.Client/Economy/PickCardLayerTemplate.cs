/*
 * Builds the card page and its animators in code and wires them into a PickCardLayer. Build makes
 * the page, calls Group for the free and the paid cards, and hands the parts to the layer before
 * adding it. Group makes three face and back pairs and gets their state machine from CardAnimator.
 * The layer later drives that machine through the "showCards" and "reveal" triggers and the "card"
 * integer, so these names and the state names must agree on both sides. AttachButton is separate
 * and turns a lobby tab into the button for this page.
 */
using System.Numerics;
using Ludo.Client.Core.Locale;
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
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Economy;

/// <summary>
/// The card page of the lobby ("pick_card" under the page switcher) and the card tab's counter: the
/// prompt and the countdown on top, the free and the paid group of three cards (each with its
/// animator: "hidden", "deal", the "moveUp" shuffle, "idle", "pick", "reveal", "collect"), and the
/// collect and buy buttons under them.
/// </summary>
public static class PickCardLayerTemplate
{
    public const string Name = "pick_card";
    /// <summary>
    /// These paths repeat the object names used in Build and Group, so renaming an object means
    /// changing its path too.
    /// </summary>
    public const string Path = TableManager.Path + "/" + Name;
    public const string CollectButton = Path + "/collect_btn";
    public const string BuyButton = Path + "/buy_btn";

    /// <summary>
    /// Gap runs from centre to centre, so cards 190 wide stand 25 apart.
    /// </summary>
    public const float CardWidth = 190, CardHeight = 260, Gap = 215;
    const float CardsY = 40;

    /// <summary>
    /// Points at the back of slot i, the object that carries the button.
    /// </summary>
    public static string FreeCard(int i) => Path + "/free_cards/cards/close_" + i;

    public static string PaidCard(int i) => Path + "/paid_cards/cards/close_" + i;

    /// <summary>The page, hidden, given to the lobby's switcher as its card page.</summary>
    public static SceneObject Build(TableManager table)
    {
        // The pictures stand in type order, because the layer uses the reward's type number as the
        // index.
        var layer = new PickCardLayer
        {
            RewardImages = [SpriteLibrary.Get("reward_0"), SpriteLibrary.Get("reward_gold"), SpriteLibrary.Get("reward_gem"), SpriteLibrary.Get("reward_boost")],
        };
        var background = SceneBackground.Build();
        var title = LookStyle.Label("title", Place.Top(600, 80, y: -36), ModalLook.HeadingSize + 8, "CARDS", bold: true, color: Palette.Gold);
        var prompt = LookStyle.Value("pick", Place.Top(640, 60, y: -150), ModalLook.HeadingSize);
        var countdown = LookStyle.Value("next_card_time", Place.Top(640, 90, y: -214), ModalLook.BodySize, color: LookStyle.SoftText);
        countdown.GetComponent<Text>()!.wrap = true;
        // Sits on the same object as the countdown's text, so hiding either one hides both.
        var countdownLabel = new AnyLangSupport();
        countdown.Add(countdownLabel);

        // Has no opening burst, just a slow stream with a very long duration. It plays on enable,
        // so it starts when ShowPaidCards activates its object.
        var particles = new ParticleBurst
        {
            Count = 0, EmitRate = 14, EmitDuration = 100000, PlayOnEnable = true, Gravity = 20, MinSpeed = 20, MaxSpeed = 60,
            MinLifetime = 2, MaxLifetime = 3, StartSize = 10, EndSize = 2, SpriteName = "glyph_star", Spread = 360,
            StartColor = Palette.Gold with { a = 0.8f }, EndColor = Palette.Gold.WithAlpha(0),
        };
        var paidParticles = new SceneObject("paid_bg_particles", Place.Centre(10, 10, y: CardsY)) { particles };

        var (free, freeSet, freeAnim, freeDark, freeGlow) = Group("free_cards", paid: false, layer);
        var (paid, paidSet, paidAnim, paidDark, paidGlow) = Group("paid_cards", paid: true, layer);

        // Shares its spot at the bottom with the buy button; the layer shows them at different
        // stages of a round.
        var collect = ModalLook.Button("collect_btn", Place.Bottom(300, 96, y: 240), ModalLook.Green, out var collectButton, out _, "COLLECT");
        collect.Add(new ButtonScale());
        collectButton.onClick.AddListener(layer.OnCollect);

        var buy = ModalLook.Button("buy_btn", Place.Bottom(340, 96, y: 240), ModalLook.Green, out var buyPress, out var buyLabel);
        buyLabel.enabled = false;
        // The cost goes into the button's own text, so the button must have a child named "label"
        // that carries a Text.
        var buyButton = new BuyButton { self = buyPress, selfImage = buy.GetComponent<Image>(), costLook = buy, cost = buy.FindChild("label")!.GetComponent<Text>() };
        buy.Add(buyButton);
        buy.Add(new SceneObject("card", Place.Left(56, 72, x: 18, y: 2)) { LookStyle.Art("card_back") });
        var spinner = new SceneObject("spinner", Place.Right(56, 56, x: -14, y: 2)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 240 } };
        // Hidden until OnClickBuy shows it while the purchase panel is open.
        spinner.SetActive(false);
        buy.Add(spinner);
        buy.Add(new ButtonScale());
        buyPress.onClick.AddListener(layer.OnClickBuy);

        var effects = new ParticleBurst?[3];
        var effectRoot = new SceneObject("effects", Place.Stretch);
        // Same order as the reward pictures but without the first, which is why the layer
        // subtracts one from the type.
        string[] sprites = ["reward_gold", "reward_gem", "reward_boost"];
        for (int i = 0; i < 3; i++)
        {
            var burst = new ParticleBurst { Count = 26, SpriteName = sprites[i], StartSize = 34, EndSize = 16, StartColor = Color.white, EndColor = Color.white.WithAlpha(0), Direction = 90, Spread = 140, MinSpeed = 300, MaxSpeed = 700 };
            effectRoot.Add(new SceneObject("effect_" + i, Place.Bottom(10, 10, y: 290)) { burst });
            effects[i] = burst;
        }

        // The order of the children is the drawing order: background first, paid particles behind
        // the cards, bursts on top of the buttons.
        var page = new SceneObject(Name, Place.Fill(bottom: 0))
        {
            background,
            title,
            paidParticles,
            free,
            paid,
            prompt,
            countdown,
            collect,
            buy,
            effectRoot,
        };
        layer.FreeCards = free;
        layer.PaidCards = paid;
        layer.FreeCardSet = freeSet;
        layer.PaidCardSet = paidSet;
        layer.FreeCardsAnim = freeAnim;
        layer.PaidCardsAnim = paidAnim;
        layer.darkBGFree = freeDark;
        layer.darkBGPaid = paidDark;
        layer.glowFree = freeGlow;
        layer.glowPaid = paidGlow;
        layer.paidBgParticles = paidParticles;
        layer.pick = prompt.GetComponent<Text>();
        layer.nextCardTime = countdownLabel;
        layer.nextCardTimeText = countdown.GetComponent<Text>();
        layer.collectButton = collect;
        layer.buyButton = buy;
        layer.buySpinner = spinner;
        layer.buyBtn = buyButton;
        layer.effect = effects;
        layer.container = page;
        // Added after its fields are filled, because the layer's Awake subscribes to the two
        // animators and skips any that are null.
        page.Add(layer);
        collect.SetActive(false);
        buy.SetActive(false);
        // The page starts hidden, with both buttons off; the layer's Show turns the page on.
        page.SetActive(false);
        table.pickCard = page;
        return page;
    }

    /// <summary>
    /// Slots 0, 1 and 2 stand at -215, 0 and 215.
    /// </summary>
    static float SlotX(int i) => (i - 1) * Gap;

    /// <summary>
    /// Builds one group, hidden, with its cards, backdrop, glow and animator. The paid flag changes
    /// the art and decides which handler of the layer a press calls.
    /// </summary>
    static (SceneObject Group, PickCard[] Set, Animator Anim, SceneObject Dark, SceneObject Glow) Group(string name, bool paid, PickCardLayer layer)
    {
        var cards = new SceneObject("cards", Place.Stretch);
        var set = new PickCard[3];
        for (int i = 0; i < 3; i++)
        {
            // The listener below needs its own copy: the loop variable is shared, so without it
            // each card would report 3 after the loop.
            int index = i;
            var (open, type, image, amount) = OpenCard("open_" + i, paid);
            open.transform.localPosition = new Vector3(SlotX(i), 0, 0);
            var back = new Button();
            var close = new SceneObject("close_" + i, Place.Centre(CardWidth, CardHeight, x: SlotX(i)))
            {
                new SceneObject("shadow", Place.Fill(top: 8, bottom: -10)) { LookStyle.Fill(LookStyle.Shadow, 18) },
                new SceneObject("back", Place.Stretch) { LookStyle.Art(paid ? "card_face_card" : "card_back") },
                // No press effect: the animator owns the card's scale.
                back,
            };
            back.targetGraphic = close.FindChild("back")!.GetComponent<Image>();
            // The back picture takes the presses for the whole card.
            close.FindChild("back")!.GetComponent<Image>()!.raycastTarget = true;
            back.onClick.AddListener(() =>
            {
                if (paid) layer.OnPaidCardSelect(index);
                else layer.OnFreeCardSelect(index);
            });
            // Face before back, so the back covers it. Backdrop and glow share this parent, which
            // lets the layer place the picked card above them by sibling order.
            cards.Add(open);
            cards.Add(close);
            set[i] = new PickCard { open = open, close = close, rewardType = type, image = image, amount = amount, button = back };
        }
        // The negative margin reaches 900 beyond the group on each side, so a group of 700 by 420
        // gets a backdrop of 2500 by 2220.
        var dark = new SceneObject("dark_bg", Place.Fill(margin: -900)) { LookStyle.Fill(new Color(0, 0, 0, 0.55f)) };
        dark.SetActive(false);
        var glow = new SceneObject("glow", Place.Centre(360, 360)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.8f }), new Spinner { speed = 30 } };
        glow.SetActive(false);
        cards.Add(dark);
        cards.Add(glow);
        var group = new SceneObject(name, Place.Centre(700, 420, y: CardsY)) { cards };
        var animator = CardAnimator(set);
        group.Add(animator);
        group.SetActive(false);
        return (group, set, animator, dark, glow);
    }

    /// <summary>A face-up card: the kind on top, its picture, the amount below.</summary>
    static (SceneObject Card, Text Type, Image Image, Text Amount) OpenCard(string name, bool paid)
    {
        var accent = paid ? Palette.Gold : Palette.Violet;
        var type = LookStyle.Value("reward type", Place.TopStrip(44, y: -14, margin: 10), 28);
        // The gold picture is just a start; the layer's Face replaces it when a set arrives.
        var image = new SceneObject("Image", Place.Centre(120, 120, y: 6)) { LookStyle.Art("reward_gold") };
        var amount = LookStyle.Value("amount", Place.BottomStrip(52, y: 14, margin: 10), 38, color: Palette.Gold);
        var card = new SceneObject(name, Place.Centre(CardWidth, CardHeight))
        {
            new SceneObject("shadow", Place.Fill(top: 8, bottom: -10)) { LookStyle.Fill(LookStyle.Shadow, 20) },
            new SceneObject("rim", Place.Fill(margin: -4)) { LookStyle.Fill(accent, 22) },
            new SceneObject("face", Place.Stretch) { LookStyle.Fill(ModalLook.PanelBack, 18), LookStyle.Shade(Palette.Lighter(accent, 0.1f), ModalLook.PanelBack) },
            new SceneObject("burst", Place.Centre(200, 200, y: 6)) { LookStyle.Art("sunburst", accent with { a = 0.35f }) },
            type,
            image,
            amount,
        };
        // A width of 0 keeps the face unseen until the reveal widens it, while its height is
        // already full.
        card.transform.localScale = new Vector3(0, 1, 1);
        return (card, type.GetComponent<Text>()!, image.GetComponent<Image>()!, amount.GetComponent<Text>()!);
    }

    /// <summary>
    /// The group's animator: "showCards" deals the three backs from below into a stack, "moveUp" lifts
    /// and spreads them to their places, "card" (the picked card + 1) raises the pick, "reveal" turns
    /// the pick and then the others over, and "card" back at 0 sends them away.
    /// </summary>
    static Animator CardAnimator(PickCard[] set)
    {
        // The states act on the transforms of the set directly, so each PickCard must have both
        // sides when a state is entered.
        var animator = new Animator { DefaultState = "hidden" };
        RectTransform Back(int i) => set[i].close!.transform;
        RectTransform Front(int i) => set[i].open!.transform;

        // Takes no time; it resets the scales that the last round left behind.
        animator.AddState("hidden", 0).Entered = _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                Back(i).localScale = Vector3.Zero;
                Front(i).localScale = new Vector3(0, 1, 1);
            }
        };
        animator.AddState("deal", 0.5f, _ =>
        {
            var seq = Tweens.Sequence();
            // The backs start 800 below, tilted by -8, 0 and 8 degrees, and land 6 units above one
            // another. They set off 0.06 seconds apart, so the last lands at 0.12 + 0.36 = 0.48,
            // just inside the state's 0.5.
            for (int i = 0; i < 3; i++)
            {
                var t = Back(i);
                Front(i).localScale = new Vector3(0, 1, 1);
                t.localScale = new Vector3(0.8f, 0.8f, 1);
                t.localPosition = new Vector3(0, -800, 0);
                t.localEulerAngles = new Vector3(0, 0, (i - 1) * 8);
                seq.Insert(i * 0.06f, t.MoveLocal(new Vector3(0, i * 6, 0), 0.36f).SetEase(Ease.OutQuad));
            }
            return seq;
        }).Next = PickCardLayer.ShuffleState;
        animator.AddState(PickCardLayer.ShuffleState, 1.1f, _ =>
        {
            var seq = Tweens.Sequence();
            // First the cards lift and swap sides, card 0 to x = 60 and card 2 to x = -60; from
            // 0.35 seconds they cross over to their slots. There they also regain full size and
            // lose the tilt from the deal. The motion ends at 0.85 of the state's 1.1 seconds.
            for (int i = 0; i < 3; i++)
            {
                var t = Back(i);
                seq.Insert(0, t.MoveLocal(new Vector3((1 - i) * 60, 80, 0), 0.35f).SetEase(Ease.OutQuad));
                seq.Insert(0.35f, t.MoveLocal(new Vector3(SlotX(i), 0, 0), 0.5f).SetEase(Ease.OutBack));
                seq.Insert(0.35f, t.ScaleTo(Vector3.One, 0.5f));
                seq.Insert(0.35f, t.RotateTo(0, 0.5f));
            }
            return seq;
        }).Next = "idle";
        animator.AddState("idle", 1);
        animator.AddState("pick", 0.3f, a =>
        {
            // Turns "card" back into a slot, so 2 means slot 1. The clamp keeps the index valid if
            // the value is already back at 0.
            int i = Math.Clamp(a.GetInteger("card") - 1, 0, 2);
            return Back(i).ScaleTo(new Vector3(1.1f, 1.1f, 1), 0.25f).SetEase(Ease.OutBack);
        });
        animator.AddState("reveal", 0.9f, a =>
        {
            int picked = Math.Clamp(a.GetInteger("card") - 1, 0, 2);
            var seq = Tweens.Sequence();
            float at = 0;
            // The picked card comes first, the other two follow in slot order.
            foreach (int i in new[] { picked }.Concat(Enumerable.Range(0, 3).Where(c => c != picked)))
            {
                float scale = i == picked ? 1.1f : 0.9f;
                // A turn in two halves: the back narrows to nothing in 0.15 seconds, then the face
                // widens from nothing in the same time. The picked face ends at 1.1 and the others
                // at 0.9.
                seq.Insert(at, Back(i).ScaleX(0, 0.15f));
                Front(i).localScale = new Vector3(0, scale, 1);
                seq.Insert(at + 0.15f, Front(i).ScaleX(scale, 0.15f));
                // The picked card turns at 0 and moves the start to 0.5; the others leave it
                // there, so they turn together and finish at 0.8, inside the state's 0.9.
                at = i == picked ? 0.5f : at;
            }
            return seq;
        });
        // Shrinks both sides, since after "reveal" the faces are showing but after "pick" still
        // the backs. It then goes on to "hidden", ready for the next deal.
        animator.AddState("collect", 0.4f, _ =>
        {
            var seq = Tweens.Sequence();
            for (int i = 0; i < 3; i++)
            {
                seq.Insert(0, Front(i).ScaleTo(Vector3.Zero, 0.35f).SetEase(Ease.InBack));
                seq.Insert(0, Back(i).ScaleTo(Vector3.Zero, 0.2f));
            }
            return seq;
        }).Next = "hidden";
        // No source state is named, so the deal isn't bound to one particular state.
        animator.AddTriggerTransition(null, "deal", "showCards");
        // A pick is accepted during the shuffle as well as in "idle", because the layer unlocks
        // the buttons halfway through it.
        animator.AddTransition(PickCardLayer.ShuffleState, "pick", a => a.GetInteger("card") > 0);
        animator.AddTransition("idle", "pick", a => a.GetInteger("card") > 0);
        // Leads on from "pick" alone, so the cards turn after a card has been raised.
        animator.AddTriggerTransition("pick", "reveal", "reveal");
        animator.AddTransition("reveal", "collect", a => a.GetInteger("card") == 0);
        // Covers a "card" value reset before any reveal, so the raised card is cleared away too.
        animator.AddTransition("pick", "collect", a => a.GetInteger("card") == 0);
        return animator;
    }

    /// <summary>Turns the lobby's card tab into the card button: its label counts down, a badge counts the magic picks.</summary>
    public static void AttachButton(SceneObject tab)
    {
        var label = tab.FindChild("label");
        // PickCardsBtn writes this label at each fixed step, so the localised text is switched off
        // to leave it alone.
        if (label?.GetComponent<LocaleLabel>() is { } localised) localised.enabled = false;
        var active = new SceneObject("card_active", Place.Top(76, 76, y: -8)) { LookStyle.Art("glow", Palette.Gold), new Spinner { speed = 40 } };
        tab.Add(active);
        // Moved to the back, so the glow shines behind the tab's own content.
        active.SetAsFirstSibling();
        var text = LookStyle.Value("text", Place.Stretch, 20, shadow: false);
        // The red dot sits 3 units inside the white disc, which leaves a white ring around the
        // number.
        var counter = new SceneObject("counter", Place.TopRight(34, 34, x: -22, y: -6))
        {
            LookStyle.Fill(Color.white, 17),
            new SceneObject("dot", Place.Fill(margin: 3)) { LookStyle.Fill(Palette.ButtonRed, 14) },
            text,
        };
        // Hidden until PickCardsBtn finds at least one magic pick.
        counter.SetActive(false);
        tab.Add(counter);
        var idle = new SceneObject("card_idle", Place.TopLeft(30, 30, x: 30, y: -8)) { LookStyle.Art("glyph_clock", LookStyle.SoftText) };
        tab.Add(idle);
        // A tab without a label still gets the badge and the two markers; PickCardsBtn skips a
        // missing time text.
        var button = new PickCardsBtn { time = label?.GetComponent<Text>(), counter = counter, counterText = text.GetComponent<Text>(), cardActive = active, cardIdle = idle };
        if (button.time is not null)
        {
            // The label switches between a phrase and a countdown of different lengths, so its
            // size adapts between the two limits.
            button.time.resizeTextForBestFit = true;
            button.time.resizeTextMinSize = 12;
            button.time.resizeTextMaxSize = ModalLook.SmallSize - 2;
        }
        tab.Add(button);
    }
}
