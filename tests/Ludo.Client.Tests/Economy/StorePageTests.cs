/*
 * Builds the whole store page for a signed-in guest and checks the cards it lays out, the pack ids
 * behind them and the scrolling to a section. The gold table is replaced by five fixed offers,
 * while other config texts come from the assets. Cards are reached through the section, then the
 * row's child name, then the BuyOption on the card, so renaming a row in the layout breaks these
 * tests. Events raised while the page is set up are recorded from the constructor on.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Economy;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Economy;

/// <summary>The store page's layout by child names, its token boost cards and its scrolling to a section, with a gold table of five offers.</summary>
public sealed class StorePageTests : EconomyScreenTests
{
    /// <summary>
    /// Five offers for six places, so that one card is left over and has to be hidden.
    /// </summary>
    const string FiveGold = """
        {"version": 1, "options": [
          {"curr": "USD", "cost": "0.99", "value": "5K", "seq": 1, "id": "g1"},
          {"curr": "USD", "cost": "1.99", "value": "9K", "seq": 2, "id": "g2"},
          {"curr": "USD", "cost": "2.99", "value": "15K", "seq": 3, "id": "g3"},
          {"curr": "USD", "cost": "3.99", "value": "21K", "seq": 4, "id": "g4"},
          {"curr": "USD", "cost": "4.99", "value": "30K", "seq": 5, "id": "g5"}]}
        """;

    readonly ConfigFixture _config;
    readonly List<string> _events = [];

    /// <summary>
    /// The fixture is made here because the base constructor already needs its manager to register
    /// it.
    /// </summary>
    public StorePageTests() : this(new ConfigFixture(name => name == "Config/gold_store" ? FiveGold : Assets.LoadText(name)))
    {
    }

    StorePageTests(ConfigFixture config) : base(services => services.Register(config.Manager))
    {
        _config = config;
        // Listening starts before a page exists, so a claim event raised during its Initialize is
        // recorded as well.
        EventManager.Instance!.StartListening(EventNames.FreeBoostClaim, _ => _events.Add(EventNames.FreeBoostClaim));
    }

    public override void Dispose()
    {
        // The host goes first, as the fixture's manager is registered with it.
        base.Dispose();
        _config.Dispose();
    }

    StoreItem Page(bool weekly)
    {
        // The weekly flag reaches the user before the page is initialized, since it decides which
        // pack the first token boost card gets.
        UserManager.Instance!.OnUserGet(LoginReplies.Payload(LoginReplies.Guest(p => p["SWB"] = weekly)));
        var root = StoreItemLayout.Build();
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), root });
        root.SetActive(true);
        var page = root.GetComponent<StoreItem>()!;
        page.Initialize();
        Host.Step(0.02f);
        return page;
    }

    /// <summary>
    /// Lists a row's pack ids in child order with "-" for a hidden card, so gaps keep their place:
    /// five offers give "g4", "g5", "-" below. A missing section or row throws and does not pass as
    /// an empty one.
    /// </summary>
    static string[] Shown(SceneObject? section, string row) =>
        [.. section!.FindChild(row)!.children.Select(o => o.activeSelf ? o.GetComponent<BuyOption>()!.buyBtn!.GetPackageId() : "-")];

    [Fact]
    public void Five_gold_offers_fill_three_top_rows_and_two_bottom_rows_and_three_boosters_show()
    {
        var page = Page(weekly: true);

        Assert.Equal(["g1", "g2", "g3"], Shown(page.CoinsShop, "top_row"));
        Assert.Equal(["g4", "g5", "-"], Shown(page.CoinsShop, "bottom_row"));
        Assert.Equal(["boost_pack_99usd", "boost_pack_199usd", "boost_pack_499usd"], Shown(page.XPBoosterShop, "top_row"));
        Assert.Equal(6, Shown(page.GemsShop, "top_row").Concat(Shown(page.GemsShop, "bottom_row")).Count(id => id != "-"));
        // RowOf counts from 1 and on across both rows, so 5 is the second card of the bottom row.
        Assert.Equal("30K Pack", StoreItem.RowOf(page.CoinsShop, 5)!.giveaway!.text);
        Assert.True(page.packIdToOption.ContainsKey("boost_pack_499usd"));
        // The map follows the cards laid out: the third booster shown is in it, a pack without a
        // card is not.
        Assert.False(page.packIdToOption.ContainsKey("boost_pack_1999usd"));
    }

    /// <summary>
    /// The flag changes the first card only; the second and third packs are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "weekly_boost_pack", "goal_boost_pack_3", "kill_goal_boost_pack_5" }, true)]
    [InlineData(false, new[] { "kill_boost_pack_2", "goal_boost_pack_3", "kill_goal_boost_pack_5" }, false)]
    public void The_token_boost_cards_show_the_weekly_pack_or_the_one_in_its_place(bool weekly, string[] packs, bool pulsing)
    {
        var page = Page(weekly);

        Assert.Equal(packs, Shown(page.ChestBoosterShop, "top_row"));
        var first = StoreItem.RowOf(page.ChestBoosterShop, 1)!;
        Assert.Equal(pulsing, first.GetComponent<Animator>()!.enabled);
        // The claim event is raised exactly once without the weekly pack and not at all with it.
        Assert.Equal(weekly ? [] : [EventNames.FreeBoostClaim], _events);
        // The free weekly pack shows its badge and glow; a priced pack its gem cost.
        Assert.Equal((weekly, weekly, !weekly), (first.free!.activeSelf, first.glow!.activeSelf, first.nonCurrencyCost!.activeSelf));
        Assert.Equal("30", StoreItem.RowOf(page.ChestBoosterShop, 2)!.nonCurrencyCostText!.text);
        Assert.Equal("3 Goal\nBoost", StoreItem.RowOf(page.ChestBoosterShop, 2)!.giveaway!.text);
        Assert.Equal("Earn 2x Kill Tokens", page.ChestBoosterShop!.FindChild("BoosterLabel/info_text")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The last row is a request that leads nowhere: its target equals the starting position and
    /// its duration of 0 skips the halfway check.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 0.75f)]
    [InlineData(1, 0.7f, 0.5f)]
    [InlineData(2, 0f, 0.5f)]
    [InlineData(7, 0.4f, 0f)]
    public void A_section_request_scrolls_there_in_its_time(int shopType, float target, float duration)
    {
        var page = Page(weekly: true);
        var view = page.scrollView!;
        // A start that differs from the targets of the first three rows, so arriving there proves
        // a movement.
        view.verticalNormalizedPosition = 0.4f;
        EventManager.Instance!.TriggerEvent(EventNames.OpenShopType, new EventDataInt { value = shopType });
        if (duration > 0)
        {
            Host.Step(duration / 2);
            Assert.NotEqual(target, view.verticalNormalizedPosition, 0.01f);
        }
        // Twenty frames of 0.05 make one second, longer than the slowest scroll of 0.75, and
        // enough to show that the last row stays put.
        for (int i = 0; i < 20; i++) Host.Step(0.05f);
        Assert.Equal(target, view.verticalNormalizedPosition, 0.001f);
    }
}
