/*
 * Runs the gift modal against a simulated four-seat match in which seat 0 is the user. The
 * constructor prepares the user, a known balance, a three-gift set and painted art; Open then
 * starts the match, adds the modal layer and shows the modal for a target seat. Results are read
 * from three places: the user's balance, the board's log of flights and the gift messages decoded
 * from the recording sender. Since the user, the configuration and the modals are reached through
 * shared instances, a test must change the gift set before it calls Open, when the cards are
 * filled.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Economy;
using Ludo.Client.InMatch;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Input;

namespace Ludo.Client.Tests.InMatch;

/// <summary>
/// The gift modal over a four-seat match: the cards of the gift set in order, the price for one or
/// for everyone, paying locally, the store when the balance is short, and cards still loading.
/// </summary>
public sealed class GiftModalTests : IDisposable
{
    const string Layer = "Canvas/modal_layer/";

    readonly MatchHost _m = new();
    readonly TempFolder _data = new();

    public GiftModalTests()
    {
        _m.Host.Engine.Services.Register(new DataFolder(_data.Path));
        UserManager.Instance!.OnUserGet(LoginReplies.Payload(LoginReplies.Guest(_ => { })));
        (User.gold, User.gems) = (1000, 50);
        // The entries are listed as Cake, Rose, Crown while their order values are 3, 1, 2, so
        // cards left in listing order would fail the order test. Cost type 1 is paid in gold and 2
        // in gems.
        ConfigManager.Instance!.UpdateGiftConfig(new GiftConfig
        {
            version = 3,
            gifts = new()
            {
                ["g-cake"] = new Gift { file = "gift_cake", name = "Cake", cost = 10, costType = 1, sprite = "cake", order = 3 },
                ["g-rose"] = new Gift { file = "gift_rose", name = "Rose", cost = 10, costType = 1, sprite = "rose", order = 1 },
                ["g-crown"] = new Gift { file = "gift_crown", name = "Crown", cost = 4, costType = 2, sprite = "crown", order = 2 },
            },
        });
        PaintedArt.Start(_m.Host);
    }

    public void Dispose()
    {
        _m.Dispose();
        _data.Dispose();
    }

    static UserData User => UserManager.Instance!.GetUser()!;

    static ModalManager Modals => ModalManager.Instance!;

    /// <summary>
    /// A log line reads gift id, then sender&gt;receiver: "NewGift g-rose 0&gt;2" is the rose going
    /// from seat 0 to seat 2.
    /// </summary>
    List<string> Flights => _m.Board!.Log.Where(l => l.StartsWith("NewGift", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Decodes the frames again on each read, so a test sees messages sent since its previous look.
    /// </summary>
    List<GiftPayload> Sent => _m.Sender.Of(MatchCodes.Gift).Select(f => WireCodec.Decode<GiftMessage>(f.Json)!.Payload!).ToList();

    /// <summary>A four-seat match (the named seats gone), the gift modal opened from seat 2's panel, its cards filled.</summary>
    GiftModal Open(int target = 2, params int[] left)
    {
        _m.StartFourSeats(left);
        // The layer must hang under Canvas, because the lookup in Reopen goes by that full path.
        ModalManager.BuildModalLayer().SetParent(SceneObject.Find("Canvas"), false);
        // Both connection checks are forced to true so that the modal's behaviour does not depend
        // on a real network or router.
        Modals.services.internetReachable = () => true;
        Modals.services.routerConnected = () => true;
        // Starting the match may write to the board's log; clearing it leaves only what the test
        // itself causes.
        _m.Board!.Log.Clear();
        return Reopen(target);
    }

    GiftModal Reopen(int target)
    {
        Modals.OpenGiftModal(target);
        // Gives the modal time to open and fill its cards before the instance is looked up by its
        // clone name.
        _m.Host.RunFor(0.6f);
        return SceneObject.Find(Layer + GiftModal.TemplateName + "(Clone)")!.GetComponent<GiftModal>()!;
    }

    /// <summary>
    /// The cards are keyed by the gift's display name, not by its id such as g-rose.
    /// </summary>
    static GiftCard Card(GiftModal modal, string name) => modal.giftCards[name];

    /// <summary>
    /// Calls the card's handler directly, so no hit test is involved and a card can be pressed even
    /// when its modal is closed.
    /// </summary>
    void Tap(GiftCard card)
    {
        card.OpenGift();
        _m.Host.RunFor(0.5f);
    }

    [Fact]
    public void The_cards_follow_the_gift_order_with_their_price_currency_and_the_picture_of_their_bundle()
    {
        var modal = Open();
        // The children are compared in hierarchy order, which is the order in which the cards are
        // laid out.
        Assert.Equal(["Rose", "Crown", "Cake"], modal.giftHolder!.children.Select(c => c.GetComponent<GiftCard>()!.gift.name));
        var crown = Card(modal, "Crown");
        Assert.Equal(("4", false, true), (crown.giftCost!.text, crown.goldIcon!.activeSelf, crown.gemIcon!.activeSelf));
        Assert.All(modal.giftCards.Values, c => Assert.False(c.spinner!.activeSelf));
        Assert.Equal("Assets/Sprites/Gifts/gift_rose/rose.png", Card(modal, "Rose").giftImage!.sprite!.name);
        Assert.Equal(NumberFormatterText(User.gold), modal.goldText!.text);
    }

    static string NumberFormatterText(long n) => Ludo.Client.Core.Ui.Widgets.NumberFormatter.ToSimpleK(n);

    /// <summary>
    /// Sending to all multiplies the price by the active players other than the user: 10 x 3 = 30
    /// with four seats, and 10 x 2 = 20 once seat 3 has left.
    /// </summary>
    public static TheoryData<int[], bool, string, long, string[]> Prices => new()
    {
        // seats gone, send to all → price shown, gold paid, flights on the own board
        { [], false, "10", 10, ["NewGift g-rose 0>2"] },
        { [], true, "30", 30, ["NewGift g-rose 0>1", "NewGift g-rose 0>2", "NewGift g-rose 0>3"] },
        { [3], true, "20", 20, ["NewGift g-rose 0>1", "NewGift g-rose 0>2"] },
        { [1, 3], false, "10", 10, ["NewGift g-rose 0>2"] },
        // Only the user is left: the gift still goes to the panel's seat, at its own price.
        { [1, 2, 3], false, "10", 10, ["NewGift g-rose 0>2"] },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_gift_costs_its_price_for_each_other_active_player_when_sent_to_all(int[] left, bool toAll, string shown, long paid, string[] flights)
    {
        var modal = Open(2, left);
        int active = 4 - left.Length;
        // The switch is offered with three or four active players; with two or fewer there is
        // nobody beyond a single receiver to add.
        Assert.Equal(active is 3 or 4, modal.sendAllRow!.activeSelf);
        Assert.False(modal.sendAllToggle!.isOn);
        // Unlike the cards, the switch is pressed through the host's input, so this also proves
        // that nothing covers it.
        if (toAll) Assert.True(_m.Host.Tap(Layer + GiftModal.TemplateName + "(Clone)/panel/send_all"), "the switch did not take the tap");
        Assert.Equal(toAll, modal.sendAllToggle.isOn);
        var rose = Card(modal, "Rose");
        Assert.Equal(shown, rose.giftCost!.text);

        long before = User.gold;
        int goldEvents = 0;
        // Listening starts right before the tap, so the count holds just this payment: one event
        // even when 30 gold goes to three receivers.
        EventManager.Instance!.StartListening(EventNames.GoldUpdate, _ => goldEvents++);
        Tap(rose);

        Assert.Equal(before - paid, User.gold);
        Assert.Equal(1, goldEvents);
        Assert.Equal(flights, Flights);
        // One message covers the whole purchase, however many flights the own board shows; the
        // sendAll flag carries the difference.
        var sent = Assert.Single(Sent);
        // With send-to-all the message still names the panel's seat.
        Assert.Equal((0, 2, "g-rose", toAll), (sent.sender, sent.receiver, sent.giftId, sent.sendAll));
        Assert.True(AppPlayerPrefs.GetBool(Prefs.SentFirstGift, false));
        Assert.False(Modals.IsModalOpenByName(GiftModal.TemplateName));
    }

    /// <summary>
    /// The second value is how much the balance falls short of the price. At 0 the purchase goes
    /// through and leaves exactly nothing; at 1, for example 9 gold for the Rose, nothing is paid
    /// or sent.
    /// </summary>
    [Theory]
    [InlineData("Rose", 0, StoreType.None)]
    [InlineData("Rose", 1, StoreType.Gold)]
    [InlineData("Crown", 0, StoreType.None)]
    [InlineData("Crown", 1, StoreType.Gem)]
    public void A_balance_of_the_price_is_enough_and_one_less_opens_the_store_on_its_page(string gift, int short_, StoreType store)
    {
        var modal = Open();
        bool gems = gift == "Crown";
        long price = gems ? 4 : 10;
        if (gems) User.gems = price - short_;
        else User.gold = price - short_;
        Tap(Card(modal, gift));

        if (store == StoreType.None)
        {
            Assert.Equal(0, gems ? User.gems : User.gold);
            Assert.Single(Sent);
            return;
        }
        Assert.Equal(price - short_, gems ? User.gems : User.gold);
        Assert.Empty(Sent);
        Assert.Empty(Flights);
        Assert.False(AppPlayerPrefs.GetBool(Prefs.SentFirstGift, false));
        // The gift modal stays open with the store shown, in contrast to a successful purchase,
        // which closes it.
        Assert.True(Modals.IsModalOpenByName(GiftModal.TemplateName));
        Assert.Equal(store, SceneObject.FindObjectOfType<StoreModalBase>()!.shownType);
    }

    /// <summary>
    /// Only type 2 is paid in gems, so the values 0 and 3 on either side of the two used ones must
    /// fall back to gold.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_gift_of_another_cost_type_shows_gold_and_is_paid_in_gold(int costType)
    {
        // Replaces the set from the constructor before Open runs, so the modal is filled with the
        // single Star card.
        ConfigManager.Instance!.UpdateGiftConfig(new GiftConfig
        {
            version = 4,
            gifts = new() { ["g-star"] = new Gift { file = "gift_star", name = "Star", cost = 7, costType = costType, sprite = "star", order = 1 } },
        });
        var star = Card(Open(), "Star");
        Assert.Equal((true, false), (star.goldIcon!.activeSelf, star.gemIcon!.activeSelf));
        (long gold, long gems) = (User.gold, User.gems);
        Tap(star);
        Assert.Equal((gold - 7, gems), (User.gold, User.gems));
        Assert.Equal("g-star", Assert.Single(Sent).giftId);
    }

    [Fact]
    public void Reopening_reuses_the_cards_for_the_new_seat_with_send_to_all_off_again()
    {
        var modal = Open(2);
        // Turning the switch on raises the Rose to 30, which gives the reopening something to
        // reset.
        modal.sendAllToggle!.isOn = true;
        var cards = modal.giftCards.Values.ToList();
        Assert.Equal("30", Card(modal, "Rose").giftCost!.text);
        modal.CloseModal();
        // Lets the closing finish before the modal is opened again for another seat.
        _m.Host.RunFor(0.5f);

        var again = Reopen(3);
        Assert.Same(modal, again);
        // The same card objects must come back, and the child count of 3 shows that no second set
        // was added beside them.
        Assert.Equal(cards, again.giftCards.Values);
        Assert.Equal(3, again.giftHolder!.childCount);
        Assert.False(again.sendAllToggle!.isOn);
        Assert.All(again.giftCards.Values, c => Assert.Equal((3, false), (c.targetIndex, c.sendAll)));
        Assert.Equal("10", Card(again, "Rose").giftCost!.text);
    }

    [Fact]
    public void After_the_game_end_a_tap_closes_the_modal_and_neither_pays_nor_sends()
    {
        var modal = Open();
        // The end of the game arrives as a received message, as it would in play, while the modal
        // is still open.
        _m.Receive(new GameEndMessage { Payload = new GameEnd { ranks = [1, 2, 3, 4] } }, 3, MatchCodes.GameEnd);
        _m.Host.RunFor(0.2f);
        Assert.Equal(GameState.Over, _m.Manager.GetGameState());
        long gold = User.gold;
        // The tap is still handled, but its sole effect is to close the modal: gold, messages and
        // flights stay as they were.
        Tap(Card(modal, "Rose"));
        Assert.Equal(gold, User.gold);
        Assert.Empty(Sent);
        Assert.Empty(Flights);
        Assert.False(Modals.IsModalOpenByName(GiftModal.TemplateName));
    }

    [Fact]
    public void A_card_takes_no_tap_while_its_bundle_is_on_its_way_and_a_missing_picture_leaves_it_ready_to_send()
    {
        var bundles = new ScriptedBundleManager();
        // The scripted manager replaces the painted art from the constructor and has to be in
        // place before Open requests the card bundles, so that they stay pending.
        _m.Host.Engine.Services.Register(new BundleManagerFactory(() => bundles));
        AssetManager.Instance!.Initialize();
        bundles.ManifestLoads.Single()(true);
        var modal = Open();
        var (rose, crown, cake) = (Card(modal, "Rose"), Card(modal, "Crown"), Card(modal, "Cake"));
        Assert.All([rose, crown, cake], c => Assert.True(c.spinner!.activeSelf));
        // The Rose is affordable and its handler is called, so the empty list of messages is due
        // to the pending bundle alone.
        Tap(rose);
        Assert.Empty(Sent);

        var painted = new PaintedBundles(() => ConfigManager.Instance);
        // Each pending request gets its own outcome: null for the Rose, a bundle without pictures
        // for the Crown and a proper one for the Cake. The snapshot keeps the loop valid if a
        // callback adds requests.
        foreach (var (name, _, done) in bundles.Requests.ToList())
            done(name switch
            {
                "gift_rose" => null,
                "gift_crown" => Ludo.Platform.Media.AssetBundle.Painted(name, []),
                _ => painted.Open(name),
            });

        // No bundle, or a bundle without the card's picture: the wait ends and the card can be sent.
        Assert.False(rose.spinner!.activeSelf);
        Assert.False(crown.spinner!.activeSelf);
        Assert.False(cake.spinner!.activeSelf);
        Assert.Equal("Assets/Sprites/Gifts/gift_cake/cake.png", cake.giftImage!.sprite!.name);
        Tap(cake);
        Assert.Single(Sent);
        // The Cake purchase has already closed the modal, yet the direct call still reaches the
        // Crown card; its 4 gems are covered by the starting 50, so a second message goes out.
        Tap(crown);
        Assert.Equal(2, Sent.Count);
    }
}
