using System.Collections;
using System.Globalization;
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs;

/// <summary>A donation that arrived for the player: the donor's name (<see cref="EventDataStr.value"/>) and the amount given.</summary>
public sealed class EventDataDonation : EventDataStr
{
    public int amount;
}

/// <summary>
/// The lobby's fly-in of donations received: "+100" or "+1" over the donor's name in one of five slots,
/// and coins (five) or a gem flying to the head-up bar. A slot is busy until its amount text has
/// finished; while all five are busy a further donation is not shown (its credit is not affected).
/// </summary>
public sealed class DonationAnimController : Component
{
    public const int Slots = 5, Coins = 5;

    /// <summary>A flying coin or gem is gone after this many seconds of game time at the latest.</summary>
    public const float FlyerLifetime = 10f;

    public const float CoinEvery = 0.2f;

    /// <summary>The amounts the fly-in shows, whatever was given.</summary>
    public const int PlainCoins = 100, PlainGems = 1;

    static readonly Vector3[] CoinTargets = [new(50, 0, 0), new(0, 50, 0), new(-50, 0, 0), new(50, 50, 0), new(50, -50, 0)];

    /// <summary>Makes a flying coin or gem: an image with a <see cref="BezierAnimation"/>.</summary>
    public Func<SceneObject>? bezierObject;
    public Sprite? coinSprite, gemSprite;
    public SceneObject[] donationInfos = [];
    public RectTransform? animEnd, gemAnimEnd;
    public int[] pendingIndex = new int[Slots];

    readonly Random _random = new();
    (string, Action<EventData?>)[]? _listeners;

    protected override void OnEnable()
    {
        // A fly-in cut short by leaving the lobby frees its slot here.
        Tweens.Kill(gameObject);
        Array.Clear(pendingIndex);
        foreach (var slot in donationInfos) slot.SetActive(false);
        _listeners = [(EventNames.ShowAnimCoins, ShowCoins), (EventNames.ShowAnimGems, ShowGems)];
        foreach (var (name, handler) in _listeners) this.Service<EventManager>()?.StartListening(name, handler);
    }

    protected override void OnDisable()
    {
        if (_listeners is { } listeners && this.Service<EventManager>() is { } bus)
            foreach (var (name, handler) in listeners) bus.StopListening(name, handler);
        _listeners = null;
    }

    /// <summary>The first free slot, now busy; -1 while all are busy.</summary>
    public int TakeSlot()
    {
        int slot = Array.IndexOf(pendingIndex, 0);
        if (slot >= 0 && slot < donationInfos.Length) pendingIndex[slot] = 1;
        else slot = -1;
        return slot;
    }

    static string Donor(EventData? e) => (e as EventDataStr)?.value ?? "";

    public void ShowCoins(EventData? e)
    {
        int slot = TakeSlot();
        if (slot < 0) return;
        ShowAmount(slot, PlainCoins, Donor(e));
        StartCoroutine(FlyCoins(slot));
    }

    public void ShowGems(EventData? e)
    {
        int slot = TakeSlot();
        if (slot < 0) return;
        if (Flyer(slot, gemSprite, Vector3.Zero, gemAnimEnd ?? animEnd) is { } gem)
        {
            var fly = Tweens.Sequence();
            fly.Append(gem.transform.ScaleTo(Vector3.One, 0.5f));
            fly.AppendInterval(0.3f);
            fly.AppendCallback(() => Launch(gem));
            fly.SetTarget(gameObject);
        }
        ShowAmount(slot, PlainGems, Donor(e));
    }

    /// <summary>The slot's "+amount" grows, rises, waits and shrinks away; then the slot is free.</summary>
    void ShowAmount(int slot, int amount, string donor)
    {
        var info = donationInfos[slot];
        info.SetActive(true);
        if (info.transform.childCount == 0) return;
        var amountObj = info.transform.GetChild(0).gameObject;
        if (amountObj.FindChild("text")?.GetComponent<Text>() is { } amountText) amountText.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        if (amountObj.FindChild("donor")?.GetComponent<Text>() is { } by) by.text = "by " + donor;
        var rect = amountObj.transform;
        rect.localPosition = new Vector3(150, 0, 0);
        rect.localScale = new Vector3(0.2f);
        var show = Tweens.Sequence();
        show.Append(rect.ScaleTo(Vector3.One, 0.8f));
        show.Append(rect.MoveLocalY(100, 0.8f));
        show.AppendInterval(0.8f);
        show.Append(rect.ScaleTo(new Vector3(0, 0, 1), 0.2f));
        show.AppendCallback(() =>
        {
            info.SetActive(false);
            pendingIndex[slot] = 0;
        });
        show.SetTarget(gameObject);
    }

    IEnumerator FlyCoins(int slot)
    {
        for (int i = 0; i < Coins; i++)
        {
            if (Flyer(slot, coinSprite, new Vector3(_random.Next(-30, 30), _random.Next(-30, 30), 0), animEnd) is { } coin)
            {
                var fly = Tweens.Sequence();
                fly.Append(coin.transform.ScaleTo(Vector3.One, 0.3f));
                fly.Join(coin.transform.MoveLocal(CoinTargets[i], 0.3f));
                fly.AppendInterval(0.3f);
                fly.AppendCallback(() => Launch(coin));
                fly.SetTarget(gameObject);
            }
            yield return new WaitForSeconds(CoinEvery);
        }
    }

    /// <summary>A copy of the flying template in the slot, bound for <paramref name="end"/>, gone after <see cref="FlyerLifetime"/> at the latest.</summary>
    SceneObject? Flyer(int slot, Sprite? sprite, Vector3 at, RectTransform? end)
    {
        if (bezierObject == null) return null;
        var flyer = EngineObject.Instantiate(bezierObject, donationInfos[slot]);
        EngineObject.Destroy(flyer, FlyerLifetime);
        if (flyer.GetComponent<Image>() is { } image && sprite != null) image.sprite = sprite;
        flyer.transform.localPosition = at;
        flyer.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        if (flyer.GetComponent<BezierAnimation>() is { } flight)
        {
            flight.p0 = flight.p1 = flyer.transform;
            flight.p2 = flight.target = end;
        }
        return flyer;
    }

    void Launch(SceneObject flyer)
    {
        if (flyer.IsDestroyed) return;
        flyer.GetComponent<BezierAnimation>()?.DoAnim(true);
        this.Service<AudioManager>()?.PlayEffect("coin_added", 1);
    }

    /// <summary>The fly-in over the lobby: five slots down the middle, coins bound for <paramref name="coinsTo"/> and gems for <paramref name="gemsTo"/>.</summary>
    public static SceneObject Build(SceneObject? coinsTo, SceneObject? gemsTo)
    {
        var controller = new DonationAnimController
        {
            coinSprite = SpriteLibrary.Get("reward_gold"),
            gemSprite = SpriteLibrary.Get("reward_gem"),
            animEnd = coinsTo?.transform,
            gemAnimEnd = gemsTo?.transform,
        };
        var coin = controller.coinSprite;
        var root = new SceneObject("donation_anim", Place.Stretch);
        var slots = new SceneObject[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var amount = new SceneObject("amount", Place.Centre(340, 124))
            {
                LookStyle.Fill(new Color(0.08f, 0.04f, 0.2f, 0.72f), 28),
                LookStyle.Value("text", Place.Top(320, 70, y: -6), 52, color: Palette.Gold),
                LookStyle.Value("donor", Place.Bottom(320, 40, y: 10), ModalLook.BodySize - 2, color: Color.white),
            };
            slots[i] = new SceneObject("slot_" + i.ToString(CultureInfo.InvariantCulture), Place.Centre(10, 10, x: -150, y: 330 - i * 150)) { amount };
            root.Add(slots[i]);
        }
        controller.bezierObject = () => new SceneObject("flyer", Place.Centre(64, 64)) { new Image(coin) { preserveAspect = true, raycastTarget = false }, new BezierAnimation() };
        controller.donationInfos = slots;
        root.Add(controller);
        return root;
    }
}
