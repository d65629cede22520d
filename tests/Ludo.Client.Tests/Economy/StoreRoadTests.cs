/*
 * Plays the store through a live client and a local router, so a purchase is checked where it
 * starts, where it is granted and where it is shown. The tests begin with OpenStore, which can
 * alter the router's user during login and returns once the store page has stopped moving. They
 * then tap buy buttons by object path and compare the row's busy state, the client's user, the
 * router's own user and the messages the router received. The road and the router are made anew
 * for each test, and the helpers read both, so they mean little before OpenStore has run.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;
using Ludo.TestRouter;
using L = Ludo.Client.Core.LoadingSceneLayout;
using Purchases = Ludo.Client.Core.Platform.PurchaseManager;

namespace Ludo.Client.Tests.Economy;

/// <summary>
/// The store page of the lobby, signed in as a guest at the local router and driven by taps: a real
/// money purchase through the desktop store, granted by the router and confirmed, and token boosts
/// bought with gems (or refused for too few).
/// </summary>
public sealed class StoreRoadTests : IDisposable
{
    const string Page = HomeSceneLayout.Root + StoreItemLayout.Name + "/" + StoreItemLayout.Scroll + "/content/";
    const string Payment = "Canvas/modal_layer/" + PaymentModal.TemplateName + "(Clone)/panel/ok_btn";

    /// <summary>
    /// Field initialisers run before the constructor body, so the router already exists when the
    /// road is built on its settings.
    /// </summary>
    readonly LocalRouter _router = new(new RouterOptions { Seed = 6, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;

    public StoreRoadTests() => _road = new ClientRoad(_router);

    public void Dispose()
    {
        // The client stops first, because its host still drives the router's heartbeat and may
        // still be talking to it.
        _road.Dispose();
        _router.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so an assertion reads the manager's present user and not one kept
    /// from sign-in. It needs a finished login, since a missing manager or user would throw.
    /// </summary>
    UserData User => UserManager.Instance!.GetUser()!;

    (long Gold, long Gems) RouterBalances() => _router.Read(() => (_router.Users.Find("guest1")!.Gold, _router.Users.Find("guest1")!.Gems));

    Text HeadUpAmount(ChipKind kind) => SceneObject.Find(HomeSceneLayout.HeadUp + CurrencyChipName(kind) + "/amount")!.GetComponent<Text>()!;

    static string CurrencyChipName(ChipKind kind) => CurrencyChip.NameOf(kind);

    BuyOption Row(string path) => SceneObject.Find(Page + path)!.GetComponent<BuyOption>()!;

    /// <summary>Signs in as a guest, with <paramref name="seed"/> changing the router's user first, and opens the store tab.</summary>
    void OpenStore(Action<UserState>? seed = null)
    {
        // The real login handler is kept and called from the replacement, so the sign-in itself
        // still runs the router's own code.
        Assert.True(_router.Handlers.TryGet(Ludo.Client.Wire.Routes.User, UserGetMessage.Code, out var login));
        _router.Handlers.Replace(Ludo.Client.Wire.Routes.User, UserGetMessage.Code, request =>
        {
            // The seed runs before the real handler, so the login reply already carries the
            // changed balance, for example 50 gems. The check on Logins leaves the balance alone
            // in any user request that comes after a counted login.
            if (request.User.Logins == 0) seed?.Invoke(request.User);
            login(request);
        });
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        Assert.True(_road.Pump(() => _road.ActiveScene == HomeScene.SceneName), "no lobby: " + _road.Screen());
        // The lobby can be on screen before the purchase service is ready, so reaching the scene
        // is not enough to start buying.
        Assert.True(_road.Pump(() => Purchases.Instance!.IsInitialized()), "the store never started");
        _road.Tap(HomeSceneLayout.Bottom + "store_tab");
        // Waiting for a buy button to stand still, and not just to exist, keeps later taps from
        // aiming at a page that is still sliding in.
        Assert.True(_road.WaitStill(Page + StoreItemLayout.ChestBoosterShop + "/top_row/option1/" + PanelCard.Content + "/buy_btn"), "no store page: " + _road.Screen());
    }

    [Fact]
    public void The_store_tab_opens_the_page_at_its_top()
    {
        OpenStore();
        // A further second of frames gives any late layout or scrolling the chance to move the
        // page before its position is read.
        _road.host.PumpFor(1);
        var view = SceneObject.Find(HomeSceneLayout.Root + StoreItemLayout.Name)!.GetComponent<StoreItem>()!.scrollView!;
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_real_money_buy_the_router_grants_lands_in_the_head_up_bar_once()
    {
        OpenStore();
        // The gold offers lie below the fold.
        EventManager.Instance!.TriggerEvent(EventNames.OpenShopType, new EventDataInt { value = (int)ShopType.GOLD });
        // Both balances are taken before the tap, so the later checks measure the change and do
        // not depend on what a guest starts with.
        var (gold, gems) = (User.gold, User.gems);
        var row = Row(StoreItemLayout.CoinsShop + "/top_row/option2");
        Assert.Equal("gold_pack_499usd", row.buyBtn!.GetPackageId());

        _road.Tap(Page + StoreItemLayout.CoinsShop + "/top_row/option2/" + PanelCard.Content + "/buy_btn");
        // Checked straight after the tap, before the wait below gives the purchase time to finish
        // and release the row.
        Assert.True(row.IsBusy);
        Assert.True(_road.WaitFor(Payment), "no payment confirmation: " + _road.Screen());
        // Settled with the store, the row idle again; the gold waits for the player's OK.
        Assert.Empty(((DesktopPurchases)PlatformServices.Purchases).PendingPurchases);
        Assert.False(row.IsBusy);
        Assert.Equal(gold, User.gold);

        _road.Tap(Payment);
        // The coins fly into the counter, which ends on the new balance and stays there.
        string shown = Ludo.Client.Core.Ui.Widgets.NumberFormatter.ToSimpleK(gold + 30_000);
        Assert.True(_road.Pump(() => HeadUpAmount(ChipKind.Gold).text == shown), "the counter shows " + HeadUpAmount(ChipKind.Gold).text);
        // Reaching the right number once could be a moment in a longer count, so another second
        // must pass with the text unchanged.
        _road.host.PumpFor(1);
        Assert.Equal(shown, HeadUpAmount(ChipKind.Gold).text);
        // The pack adds exactly 30,000 gold and leaves the gems as they were. The next check holds
        // the router's user to the same pair, so client and router cannot drift apart unnoticed.
        Assert.Equal((gold + 30_000, gems), (User.gold, User.gems));
        Assert.Equal(RouterBalances(), (User.gold, User.gems));
        Assert.Single(_router.ReceivedOn(Ludo.Client.Wire.Routes.User, CompletePurchaseMessage.Code));
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    [Fact]
    public void A_token_boost_with_too_few_gems_offers_the_gem_store_and_sends_nothing()
    {
        // 50 gems would cover the 30 gem pack but not the 80 gem one, so tapping the third card
        // must end in a refusal.
        OpenStore(user => user.Gems = 50);
        var view = SceneObject.Find(HomeSceneLayout.Root + StoreItemLayout.Name)!.GetComponent<StoreItem>()!.scrollView!;
        // The weekly pack, then the goal pack for 30 gems and the pack of both for 80.
        string third = Page + StoreItemLayout.ChestBoosterShop + "/top_row/option3/" + PanelCard.Content + "/buy_btn";
        Assert.Equal("kill_goal_boost_pack_5", Row(StoreItemLayout.ChestBoosterShop + "/top_row/option3").buyBtn!.GetPackageId());

        _road.Tap(third);
        var prompt = Assert.IsType<CommonModal>(ModalManager.Instance!.activeModals.Values.Last());
        Assert.Equal(("", "NOT_ENOUGH_GEMS", "BUY", "CANCEL"), (prompt.currOptions.heading, prompt.currOptions.message, prompt.currOptions.greenBtnName, prompt.currOptions.redBtnName));
        Assert.False(Row(StoreItemLayout.ChestBoosterShop + "/top_row/option3").IsBusy);

        // "BUY" closes the prompt and scrolls the page to its gem offers.
        prompt.currOptions.greenBtnAction!(null!);
        // The scroll runs over several frames, so its position is polled until it comes within
        // 0.001 of 0.7.
        Assert.True(_road.Pump(() => Math.Abs(view.verticalNormalizedPosition - 0.7f) < 0.001f), "the page stopped at " + view.verticalNormalizedPosition);
        Assert.DoesNotContain(ModalManager.Instance!.activeModals.Values, m => m is CommonModal);
        Assert.Empty(_router.ReceivedOn(Ludo.Client.Wire.Routes.User, InGamePurchaseMessage.Code));
        Assert.Equal(50, User.gems);
    }

    [Fact]
    public void A_token_boost_confirmed_goes_out_once_and_its_boosters_are_confirmed()
    {
        // Exactly the price of the pack: 30 gems must be enough and must leave 0, which pins the
        // comparison at its edge.
        OpenStore(user => user.Gems = 30);
        var view = SceneObject.Find(HomeSceneLayout.Root + StoreItemLayout.Name)!.GetComponent<StoreItem>()!.scrollView!;
        // Puts the page at its top end, where the boost cards are, so that the tap can reach the
        // second one.
        view.verticalNormalizedPosition = 1;
        var row = Row(StoreItemLayout.ChestBoosterShop + "/top_row/option2");
        Assert.Equal("goal_boost_pack_3", row.buyBtn!.GetPackageId());

        // As many gems as the price: bought after the confirmation.
        _road.Tap(Page + StoreItemLayout.ChestBoosterShop + "/top_row/option2/" + PanelCard.Content + "/buy_btn");
        var prompt = Assert.IsType<CommonModal>(ModalManager.Instance!.activeModals.Values.Last());
        Assert.Equal("BUY_TOKEN_BOOST", prompt.currOptions.heading);
        prompt.currOptions.greenBtnAction!(null!);
        Assert.True(row.IsBusy);
        Assert.True(_road.WaitFor(Payment), "no payment confirmation: " + _road.Screen());
        Assert.False(row.IsBusy);
        Assert.Equal(0, User.gems);
        Assert.Single(_router.ReceivedOn(Ludo.Client.Wire.Routes.User, InGamePurchaseMessage.Code));
        // Read from the router's user, so the three boosters are known to be granted there and not
        // merely announced by the client.
        Assert.Equal(3, _router.Read(() => _router.Users.Find("guest1")!.GoalBoosters));
        _road.Tap(Payment);
        Assert.True(_road.Pump(() => !_road.Shows(Payment)), "the confirmation stayed");
    }
}
