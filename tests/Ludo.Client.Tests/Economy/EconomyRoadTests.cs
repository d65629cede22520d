/*
 * Runs economy requests from a composed client to a local router and checks the client's user data
 * against the router's own user state. The constructor builds the road over the router, registers
 * a bare home scene and starts two logs: client events go to _events, user-route frame codes to
 * _read. A test first calls SignIn, which can seed the router's user, then acts through Requests,
 * Buy or a modal. It pumps the road with Settle, Confirm or its own condition before it asserts,
 * since a reply takes some frames to arrive. Neither log is cleared during a test, so counts and
 * positions run from its start.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Economy;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Services;
using Ludo.TestRouter;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;
using Purchases = Ludo.Client.Core.Platform.PurchaseManager;

namespace Ludo.Client.Tests.Economy;

/// <summary>
/// A guest signed in at the local router spends and earns through the economy's requests, and the
/// replies leave the client's balances where the router's are: store purchases (granted, failed on
/// the server's side and sent again, reported twice), card picks and the daily chest, spins and
/// videos, chests, pending donations, profile edits and purchases with gems.
/// </summary>
public sealed class EconomyRoadTests : IDisposable
{
    /// <summary>
    /// The field initializer creates the router before the constructor body runs, so the road can
    /// be built over it there.
    /// </summary>
    readonly LocalRouter _router = new(new RouterOptions { Seed = 5, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;
    /// <summary>
    /// Each entry is an event's name with the text Describe gives its data, so one string checks
    /// both, as in "use-spin-ack 0 0".
    /// </summary>
    readonly List<string> _events = [];

    /// <summary>The codes of the user-service frames the client has read, in order.</summary>
    readonly List<string> _read = [];

    public EconomyRoadTests()
    {
        _road = new ClientRoad(_router);
        // The home scene is just a canvas with a modal layer: the tests need modals to open there,
        // and SignIn waits for this scene's name to become the active one.
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        foreach (var name in new[] { EventNames.OpenChest, EventNames.ChestAdReward, EventNames.AdReward, EventNames.UseSpinAck, EventNames.NonCurrBuySuccess, EventNames.NonCurrBuyFail })
            EventManager.Instance!.StartListening(name, data => _events.Add(name + Describe(data)));
        // A frame without a code is logged as an empty string, so it still takes a place in the
        // log but matches none of the codes Settle counts.
        _watching = RouterLink.Current!.OnRoute(Routes.User, (envelope, _) => _read.Add(envelope.PayloadURI ?? ""));
    }

    /// <summary>
    /// Turns event data into the tail of a log entry, with its own leading space. A spin with
    /// errorCode 0 and index 0 gives " 0 0"; missing data or a type not listed gives an empty tail,
    /// which leaves the event's name alone.
    /// </summary>
    static string Describe(EventData? data) => data switch
    {
        EventChestData chest => $" {chest.errorCode} {chest.chestRewards.Count}",
        EventDataAdRewardAck ad => $" {ad.adRewardAck?.errorCode} {ad.adRewardAck?.adNumber}",
        EventDataSpin spin => $" {spin.errorCode} {spin.index}",
        EventDataStr text => " " + text.value,
        _ => "",
    };

    readonly IDisposable _watching;

    public void Dispose()
    {
        // The route watcher goes first and the router last, so the client side is taken down while
        // the router it is connected to still exists.
        _watching.Dispose();
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    UserData User => UserManager.Instance!.GetUser()!;

    EconomyRequests Requests => ClientRoot.Get<EconomyRequests>()!;

    /// <summary>
    /// The router's state for the signed-in guest, whose id is "guest1". Find returns nothing
    /// before the login, so this is usable only after SignIn.
    /// </summary>
    UserState RouterUser => _router.Users.Find("guest1")!;

    /// <summary>
    /// Reads the router's user through the router's Read rather than directly. A collection should
    /// be copied inside the callback, as the SettledPurchases check does with ToList, so that the
    /// assertion works on a fixed list.
    /// </summary>
    T OnRouter<T>(Func<UserState, T> read) => _router.Read(() => read(RouterUser));

    /// <summary>Signs in as a guest whose router state <paramref name="seed"/> sets before the login reply is built.</summary>
    void SignIn(Action<UserState>? seed = null)
    {
        // Wraps the router's own login handler: the replacement runs the seed and then calls the
        // handler taken here, so the reply is still built by the router but from the seeded state.
        Assert.True(_router.Handlers.TryGet(Routes.User, UserGetMessage.Code, out var login));
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            // Seeds only at the user's first login. A test that drops the link logs in again, and
            // seeding then would overwrite what the test has done since.
            if (request.User.Logins == 0) seed?.Invoke(request.User);
            login(request);
        });
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        // Both conditions are needed: the scene can be active without a connection, and requests
        // sent by the test need the link.
        Assert.True(_road.Pump(() => _road.ActiveScene == LoadingScene.HomeSceneName && Network.IsConnected()), "no home scene: " + _road.Screen());
    }

    /// <summary>Waits until the router has answered every request of these codes and the client has read the answers.</summary>
    void Settle(int replies, params string[] codes)
    {
        // The count covers the whole test, not the time since the last call. A second reply of the
        // same code therefore needs Settle(2, ...), because Settle(1, ...) would return at once on
        // the first one.
        int Read() => _read.Count(codes.Contains);
        Assert.True(_road.Pump(() => Read() >= replies), $"the client read {Read()} of {replies} {string.Join("/", codes)}; router faults: {string.Join(" / ", _router.Faults)}; refused: {string.Join(" / ", _router.Refused)}");
    }

    (long Gold, long Gems) Balances() => (User.gold, User.gems);

    (long Gold, long Gems) RouterBalances() => OnRouter(u => (u.Gold, u.Gems));

    DesktopPurchases Store => (DesktopPurchases)PlatformServices.Purchases;

    void Buy(string product)
    {
        // The store starts up over some frames, so a purchase asked for right after sign-in has to
        // wait until it reports itself initialized.
        Assert.True(_road.Pump(() => Purchases.Instance!.IsInitialized()), "the store never started");
        Purchases.Instance!.BuyProductID(product);
    }

    /// <summary>Waits for the payment confirmation and presses its OK.</summary>
    void Confirm()
    {
        // The modal opens only after the purchase's reply has been handled, so it is awaited
        // first. Single then also fails the test if two confirmations are open at once.
        Assert.True(_road.Pump(() => ModalManager.Instance!.activeModals.Values.OfType<PaymentModal>().Any()), "no payment confirmation: " + _road.Screen());
        ModalManager.Instance!.activeModals.Values.OfType<PaymentModal>().Single().OnOkay();
    }

    [Fact]
    public void A_store_purchase_is_granted_once_and_settled_with_the_store()
    {
        var analytics = new DebugAnalytics();
        // Registered before sign-in so that the debug recorder is already in place for whatever
        // the client logs during the purchase.
        _road.host.Engine.Services.Register<IAnalytics>(analytics);
        SignIn();
        Buy("gold_pack_499usd");
        Settle(1, CompletePurchaseAckMessage.Code);

        // The reply having been read is not enough: the store drops the purchase from its pending
        // list as a separate step, which may take further frames.
        Assert.True(_road.Pump(() => Store.PendingPurchases.Count == 0), "the purchase stayed pending");
        // The confirmation's OK puts the grant into the balances.
        Confirm();
        // A guest starts with 10,000 gold and 50 gems, so the purchase added 30,000 gold and left
        // the gems alone.
        Assert.Equal((40_000L, 50L), Balances());
        Assert.Equal(RouterBalances(), Balances());
        // Decodes the one report the router received. Single makes a second report of the same
        // purchase fail the test here.
        var report = WireCodec.Decode<CompletePurchaseMessage>(_router.ReceivedOn(Routes.User, CompletePurchaseMessage.Code).Single().Json)!.Payload!;
        Assert.Equal(("gold_pack_499usd", null), (report.pkgId, report.receipt));
        Assert.False(string.IsNullOrEmpty(report.googleToken));
        // The whole log is compared, so an extra analytics entry fails too. The transaction id
        // comes from the report, which ties the revenue entry to the purchase the router was told
        // about.
        Assert.Equal(["analytics \"purcahse_completed_gold_pack_499usd\"", "revenue 499 USD txn_id=" + report.transactionID + ", user_id=guest1"],
            analytics.Logged);
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    [Fact]
    public void A_purchase_lost_on_the_link_goes_again_when_the_link_is_back_and_is_granted_once()
    {
        SignIn();
        // Set before the purchase, so that the first frame carrying the purchase report takes the
        // connection down with it.
        _router.DropAfter(f => f.PayloadURI == CompletePurchaseMessage.Code, before: true);
        Buy("gem_pack_499usd");

        // The request went down with the link; the store still holds the purchase.
        Assert.True(_road.Pump(() => _router.Wire.ConnectionCount == 2 && Network.IsConnected()), "the link never came back");
        Assert.True(_road.Pump(() => Store.PendingPurchases.Count == 0), "the purchase was not sent again");
        Confirm();
        // The amount is taken from the router instead of being written out; the test only needs it
        // to exceed the starting 50 and to be the same on both sides.
        long gems = OnRouter(u => u.Gems);
        Assert.True(gems > 50);
        Assert.Equal((10_000L, gems), Balances());
        Assert.Equal(RouterBalances(), Balances());
        // Another second of frames gives a repeated report time to arrive, so that the single
        // settled purchase and unchanged gems below mean something.
        _road.host.PumpFor(1);
        Assert.Single(OnRouter(u => u.SettledPurchases.ToList()));
        Assert.Equal(gems, OnRouter(u => u.Gems));
        Assert.Empty(_router.Faults);
    }

    [Fact]
    public void A_refused_purchase_is_settled_after_its_first_answer_and_grants_nothing()
    {
        // The seed makes the router fail the guest's first purchase report and accept later ones.
        SignIn(user => user.PurchaseFailures = 1);
        Buy("gem_pack_499usd");
        Settle(1, CompletePurchaseAckMessage.Code);

        Assert.True(_road.Pump(() => Store.PendingPurchases.Count == 0), "the refused purchase stayed pending");
        Assert.Equal((10_000L, 50L), Balances());
        Assert.True(ModalManager.Instance!.IsModalOpenByName("CommonModal"));
        // Asks for pending purchases again by hand. The refused one is already settled with the
        // store, so no second report may reach the router in the second that follows.
        Purchases.Instance!.CheckPendingPurchase();
        _road.host.PumpFor(1);
        Assert.Single(_router.ReceivedOn(Routes.User, CompletePurchaseMessage.Code));
        Assert.Empty(_router.Faults);
    }

    [Fact]
    public void A_refused_magic_pick_purchase_leaves_the_page_able_to_buy_again_and_the_next_one_picks_a_paid_card()
    {
        SignIn(user => user.PurchaseFailures = 1);
        Assert.True(_road.Pump(() => Purchases.Instance!.IsInitialized()), "the store never started");
        var modals = ModalManager.Instance!;
        var table = new SceneObject("table").AddComponent(new Ludo.Client.Lobby.TableManager());
        // The page is spawned straight from its template with a bare table, without a lobby scene,
        // so it has to be activated and initialized by hand before its buy button works.
        var page = SceneObject.Spawn(PickCardLayerTemplate.Build(table)).GetComponent<PickCardLayer>()!;
        page.gameObject.SetActive(true);
        page.Initialize();
        page.OnClickBuy();
        var panel = modals.GetModal(CardPurchase.TemplateName)!.GetComponent<CardPurchase>()!;

        // Refused: settled with the store, the offer there to buy again, nothing granted.
        panel.buyBtn!.BuyClicked();
        // Waits for the report to arrive and for the store to settle it. The pending list alone
        // would not do, since it could still be empty before the purchase has begun.
        Assert.True(_road.Pump(() => _router.ReceivedOn(Routes.User, CompletePurchaseMessage.Code).Count == 1 && Store.PendingPurchases.Count == 0), "the refusal never settled");
        Assert.True(_road.Pump(() => modals.IsModalOpenByName("CommonModal")), "the refusal was not shown");
        modals.CloseCommonModal();
        Assert.True(modals.IsModalOpenByName(CardPurchase.TemplateName));
        Assert.True(panel.buyBtn.self!.interactable);
        Assert.False(page.purchased);
        Assert.Equal(0, User.cardsCount);

        // Granted: the panel closes, the page may pick a paid card, and the pick uses one of the picks bought.
        panel.buyBtn.BuyClicked();
        // The seeded failure was used up by the first try, so the same button now leads to a
        // grant; the page's flag and the closed panel are both awaited.
        Assert.True(_road.Pump(() => page.purchased && !modals.IsModalOpenByName(CardPurchase.TemplateName)), "the purchase was not taken");
        Assert.Equal(5, User.cardsCount);
        page.OnPaidCardSelect(0);
        // The purchase gave 5 picks and this one uses a single pick, so the client's count falls
        // to 4 and the router's PaidPicks must agree.
        Assert.True(_road.Pump(() => User.cardsCount == 4), "no paid pick came back");
        Assert.Equal(4, OnRouter(u => u.PaidPicks));
        Assert.Equal(RouterBalances(), Balances());
        Assert.Empty(_router.Faults);
    }

    [Fact]
    public void Card_picks_without_their_page_grant_nothing_and_the_daily_chest_adds_its_coins()
    {
        SignIn(user =>
        {
            user.PaidPicks = 1;
            user.MagicChests = 1;
        });
        // The seed holds one magic chest but the client counts 2, because the daily chest that is
        // still open to the guest is counted with it.
        Assert.Equal((1, 2), (User.cardsCount, User.GetCountMagicChest()));

        Assert.True(Requests.RequestCardSet());
        Settle(1, CardBonusMessage.Code);
        Assert.Equal([200, 5, 1], User.cardBonus!.quantity!);

        // The page grants what a pick won; without it the replies only move the bonus timer.
        Assert.True(Requests.SelectCard(paid: false));
        // The replies are awaited one at a time, first to a total of 1 and then of 2, so the free
        // pick is finished before the paid one is sent.
        Settle(1, CardSelectResponseMessage.Code);
        Assert.True(Requests.SelectCard(paid: true));
        Settle(2, CardSelectResponseMessage.Code);
        Assert.Equal((1, 10_000L), (User.cardsCount, User.gold));
        // The router has credited both picks, 2,200 gold together, while the client still shows
        // 10,000. This gap is expected here, which is why the balances are not compared as in the
        // other tests.
        Assert.Equal(12_200L, OnRouter(u => u.Gold));
        // The free pick restarts the bonus timer at a full day; the margin of 5 allows for what
        // has run off while the replies were awaited.
        Assert.True(User.dailyBonusTime > EconomyService.Day - 5);

        // The daily chest was taken with the free pick: the chest held opens, and then none is left.
        Assert.True(Requests.OpenMagicChest());
        Settle(1, DailyBonusMessage.Code);
        // The chest's 1,000 coins are added to the client's own 10,000. Had the client taken over
        // the router's total, the 2,200 from the picks would show up here as well.
        Assert.Equal((0, 11_000L), (User.GetCountMagicChest(), User.gold));
        Assert.False(Requests.OpenMagicChest());
        Assert.Empty(_router.Refused);
    }

    [Fact]
    public void Spins_and_videos_follow_the_router_and_a_refused_claim_grants_nothing()
    {
        SignIn(user => user.Spins.AddRange(["fb9:1", "fb9:2"]));
        Assert.Equal(2, User.GetSpinCount());

        Assert.True(Requests.UseSpin());
        Settle(1, UseSpinAckMessage.Code);
        // The spin at the front of the list is the one used, which leaves "fb9:2".
        Assert.Equal(["fb9:2"], User.spins);
        Assert.Equal(RouterBalances(), Balances());
        Assert.Equal("use-spin-ack 0 0", _events[^1]);

        Assert.True(Requests.ClaimAdReward());
        Settle(1, AdRewardAckMessage.Code);
        Assert.Equal(1, User.adNum);
        var granted = Balances();
        Assert.Equal(RouterBalances(), granted);

        // A claim for a video the router has already paid: refused, and nothing is added.
        User.adNum = 0;
        Assert.True(Requests.ClaimAdReward());
        Settle(2, AdRewardAckMessage.Code);
        Assert.Equal((1, granted), (User.adNum, Balances()));
        Assert.Equal(["ad-reward 0 1", "ad-reward 1 1"], _events.Where(e => e.StartsWith("ad-reward", StringComparison.Ordinal)));
        Assert.Single(_router.Refused);
    }

    [Fact]
    public void A_full_kill_meter_opens_a_chest_and_donations_profile_edits_and_gem_purchases_reach_the_router()
    {
        // A meter of 10 is what lets the kill chest open; opening it takes the meter to 0 and
        // moves the guest on to chest 2.
        SignIn(user => user.Chest.ChestKillMeter = 10);

        Assert.True(Requests.OpenChest(ChestType.KillChest));
        Settle(1, OpenChestRewardMessage.Code);
        Assert.Equal((2, 0), (User.chestData.ChestID, User.chestData.ChestKillMeter));
        Assert.True(Requests.ClaimChestAdReward(ChestType.KillChest));
        Settle(1, ChestAdRewardAckMessage.Code);
        Assert.Equal(["open-chest 0 3", "chest-ad-reward 0 1"], _events);
        // From 10,000 gold and 50 gems, the chest and its extra video card together add 1,500 gold
        // and 5 gems.
        Assert.Equal((11_500L, 55L), Balances());

        // The donation changes router state, so it is posted to the router's loop instead of being
        // made from the test directly.
        _router.Loop.Post(() => _router.Economy.Donate(RouterUser, new DonationsReceived { type = 7, gems = 4, donorName = "Bo" }));
        // The flag is set by hand; the reply has to clear it as well as bring the 4 donated gems,
        // which take 55 to 59.
        UserManager.Instance!.checkPendingReward = true;
        Assert.True(Requests.RequestPendingRewards());
        Settle(1, PendingRewardAckMessage.Code);
        Assert.Equal(((11_500L, 59L), false), (Balances(), UserManager.Instance!.checkPendingReward));

        Assert.True(Requests.ChangeName("Ann Lee"));
        Assert.True(Requests.ChangeCountry("IN"));
        // What the tables do not hold, or what has nothing to ask for, does not go out.
        Assert.False(Requests.ChangeCountry("../IN"));
        Assert.False(Requests.OpenChest(ChestType.VaultChest));
        Assert.False(Requests.UseSpin());
        Assert.False(Requests.SendSpin([]));
        Assert.True(Requests.ChangeAvatar("3"));
        Assert.True(Requests.BuyWithGems("kill_boost_pack_2"));
        Assert.True(Requests.BuyWithGems("mega_boost_pack_10"));
        // The purchases were sent last, so the replies to both are awaited before the effects of
        // the name, country and avatar changes are read from the router.
        Settle(2, InGamePurchaseAckMessage.Code);
        Assert.Equal(("Ann Lee", "IN", "3"), OnRouter(u => (u.Name, u.CountryCode, u.AvatarId)));
        // Two country changes were asked for, but only "IN" may arrive: the malformed code has to
        // be stopped in the client, not refused by the router.
        Assert.Single(_router.ReceivedOn(Routes.User, CountryChangeMessage.Code));
        Assert.Empty(_router.ReceivedOn(Routes.User, UseSpinMessage.Code));
        Assert.Equal(("IN", "3"), (User.countryCode, User.avatarId));
        // The kill boost pack takes 20 of the 59 gems and gives 2 boosters. The mega boost pack
        // costs more than is left, so it fails and takes nothing.
        Assert.Equal((39L, 2), (User.gems, OnRouter(u => u.KillBoosters)));
        Assert.Equal(2, User.oldKillBoosterLeft);
        Assert.Equal(["non-curr-buy-success kill_boost_pack_2", "non-curr-buy-fail mega_boost_pack_10"], _events[^2..]);
        Assert.Equal(RouterBalances(), Balances());
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    [Fact]
    public void The_name_change_of_the_input_modal_reaches_the_router_once()
    {
        SignIn();
        var modal = ModalManager.Instance!.OpenInputModal("CHANGE_NAME", "SAVE", Ludo.Client.Core.Ui.Modals.InputModalType.ChangeName)!;
        modal.input!.text = "Ann Lee";
        modal.OnEnterBtnPressed();

        // The edit is awaited in the router's state instead of through Settle, so the test also
        // covers the step from the modal's button to the request.
        Assert.True(_road.Pump(() => OnRouter(u => u.NameUpdated)), "the name change never reached the router");
        Assert.Equal(("Ann Lee", "Ann Lee", false), (OnRouter(u => u.Name), User.name, User.CanChangeName()));
        // Compares the raw text of the frame, so a changed key, field order or sequence value
        // fails here even if the message would still decode. Single proves that one press sent one
        // request.
        Assert.Equal("""{"PY":{"NM":"Ann Lee"},"RH":"us","PU":"NC","SQ":0}""", _router.ReceivedOn(Routes.User, NameChangeMessage.Code).Single().Json);
        Assert.Empty(_router.Refused);
    }
}
