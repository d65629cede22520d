/*
 * Checks the store's widgets one at a time, without a router: a test signs a guest in with altered
 * login data, builds a widget from its template, feeds it values or events and reads back its
 * texts, icons and active flags. Most of the cases are theory tables whose rows pair the input
 * with what should be seen. Sign-in comes before a widget that reads the user is built, and Shown
 * puts the widget on a canvas and runs a frame before handing it over. Host, SignIn and Run come
 * from the base class, and time passes only when a test steps the host.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Economy;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Economy;

/// <summary>The store's rows and modals, the reward card, the chest meter and the XP booster indicator on a headless host with a signed-in guest.</summary>
public sealed class StoreWidgetTests : EconomyScreenTests
{
    /// <summary>
    /// Spawns the template under a canvas of its own and runs one frame, so the component has been
    /// through its start and layout before the test touches it. The component must sit on the
    /// template's root object.
    /// </summary>
    T Shown<T>(SceneObject template) where T : Component
    {
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), template });
        Host.Step(0.02f);
        return template.GetComponent<T>()!;
    }

    /// <summary>
    /// Gives one entry per row in display order, with "-" for a hidden row, so a single comparison
    /// covers both which offers are shown and how many rows are left over.
    /// </summary>
    static string[] Offers(StoreModalBase modal) =>
        [.. modal.rows.Select(r => r.gameObject.activeSelf ? r.buyBtn!.GetPackageId() : "-")];

    // ----- the store modals -----

    public static TheoryData<StoreType[], string[]> TabSwitches => new()
    {
        { [StoreType.Gem], ["gem_pack_99usd", "gem_pack_499usd", "gem_pack_999usd", "gem_pack_1999usd", "gem_pack_4999usd", "gem_pack_9999usd"] },
        // Four XP booster offers after six gem offers: the last two rows no longer sell gems.
        { [StoreType.Gem, StoreType.Boost], ["boost_pack_99usd", "boost_pack_199usd", "boost_pack_499usd", "boost_pack_1999usd", "-", "-"] },
        { [StoreType.Boost, StoreType.Gold], ["gold_pack_99usd", "gold_pack_499usd", "gold_pack_999usd", "gold_pack_1999usd", "gold_pack_4999usd", "gold_pack_9999usd"] },
        { [StoreType.None], ["gold_pack_99usd", "gold_pack_499usd", "gold_pack_999usd", "gold_pack_1999usd", "gold_pack_4999usd", "gold_pack_9999usd"] },
    };

    [Theory]
    [MemberData(nameof(TabSwitches))]
    public void A_tab_shows_its_offers_and_hides_the_rows_beyond_them(StoreType[] taps, string[] rows)
    {
        SignIn();
        var modal = Shown<StoreModal>(StoreModal.Build());
        // The tabs are applied in turn to the same modal, so whatever an earlier tab left behind
        // would show up. After Gem and then Boost, rows five and six must be hidden instead of
        // still offering gems.
        foreach (var tab in taps) modal.Initialize(tab);

        Assert.Equal(rows, Offers(modal));
        // Only the rows shown answer to a buy event.
        Assert.Equal(rows.Where(r => r != "-").Order(StringComparer.Ordinal), modal.packIdToOption.Keys.Order(StringComparer.Ordinal));
        // The tab shown cannot be pressed again; the others can.
        var last = taps[^1] is StoreType.Gem or StoreType.Boost ? taps[^1] : StoreType.Gold;
        // Any tab other than Gem or Boost counts as Gold here, so opening with None must leave the
        // Gold button as the one that cannot be pressed.
        Assert.All(modal.tabParts, t => Assert.Equal(t.type != last, t.button.interactable));
    }

    /// <summary>
    /// The player's list picks which offers appear but not their order: 4999 before 999 in the list
    /// is still shown as 999, then 4999. A list with one offer hides the second row, while an empty
    /// or absent list falls back to the first two offers of the table.
    /// </summary>
    public static TheoryData<StoreType, string?, string[]> LowStores => new()
    {
        { StoreType.Gold, """{"CO": ["gold_pack_4999usd", "gold_pack_999usd"]}""", ["gold_pack_999usd", "gold_pack_4999usd"] },
        { StoreType.Gold, """{"CO": ["gold_pack_499usd"]}""", ["gold_pack_499usd", "-"] },
        { StoreType.Gem, """{"GM": []}""", ["gem_pack_99usd", "gem_pack_499usd"] },
        { StoreType.Gem, null, ["gem_pack_99usd", "gem_pack_499usd"] },
    };

    [Theory]
    [MemberData(nameof(LowStores))]
    public void The_low_currency_store_shows_the_players_offers_in_table_order(StoreType type, string? lists, string[] rows)
    {
        // The lists are put into the login data, so they reach the store the way a player's own
        // would. With null the guest's data is left untouched.
        SignIn(p =>
        {
            if (lists is not null) p["PRC"] = JsonNode.Parse(lists);
        });
        var modal = Shown<StoreModalNew>(StoreModalNew.Build());
        modal.Initialize(type);

        Assert.Equal(rows, Offers(modal));
        Assert.Equal(type == StoreType.Gold ? "COINS_LOW" : "GEMS_LOW", modal.heading!.GetLocaleTag());
    }

    [Fact]
    public void The_store_modal_opens_by_experiment_and_a_buy_tap_holds_its_row_until_the_purchase_fails()
    {
        Assert.Equal("StoreModal", ModalManager.StoreTemplateFor(null));
        Assert.Equal("StoreModalNew", ModalManager.StoreTemplateFor(new Dictionary<string, int> { ["ISXP"] = 1 }));
        SignIn();
        var modal = Shown<StoreModal>(StoreModal.Build());
        modal.Initialize(StoreType.Gem);
        // The second gem offer is gem_pack_499usd, the pack named in the event below. The first
        // row serves as the control that must stay idle.
        var row = modal.rows[1];

        EventManager.Instance!.TriggerEvent(EventNames.BuyClicked, new EventDataStr { value = "gem_pack_499usd" });
        Assert.True(row.IsBusy);
        Assert.False(row.buyBtn!.self!.interactable);
        Assert.False(modal.rows[0].IsBusy);
        // A failure for a pack of another tab must not release this row; only the row's own
        // package id does.
        modal.OnPurchaseFailed("gold_pack_499usd");
        Assert.True(row.IsBusy);
        modal.OnPurchaseFailed("gem_pack_499usd");
        Assert.False(row.IsBusy);
        Assert.True(row.buyBtn.self.interactable);
    }

    // ----- offer rows -----

    public static TheoryData<StoreType, int, string?, string?, string, string, string, string> Rows => new()
    {
        // kind, seq, cost, cached price -> amount, price text, icon
        { StoreType.Gem, 2, "4.99", "", "275 Pack", "4.99 USD", "heap_gem_2", "" },
        { StoreType.Gold, 1, "0.99", "$0.99", "5K Pack", "$0.99", "heap_coin_1", "" },
        // No price at all: the scene's price stays.
        { StoreType.Gold, 1, "", "", "5K Pack", "scene", "heap_coin_1", "" },
        // A position outside the icon list keeps the scene's icon.
        { StoreType.Gem, 0, "4.99", "", "275 Pack", "4.99 USD", "scene", "" },
        { StoreType.Gold, 9, "4.99", "", "5K Pack", "4.99 USD", "scene", "" },
        // A token boost card ignores the cached price and hides its price text.
        { StoreType.ChestBooster, 1, "", "$1.00", "2 Kill\nBoost", "hidden", "scene", "2x" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void An_offer_row_shows_its_amount_price_and_icon(StoreType type, int seq, string? cost, string? cached, string amount, string price, string icon, string killMul)
    {
        // The kill multiplier of 2 set here is what the boost card prints as "2x"; the gem and
        // gold rows leave that text empty.
        SignIn(p => p["KBM"] = 2);
        var option = Shown<BuyOption>(BuyOption.Build("option1", Place.Centre(200, 262), tokenBoost: type == StoreType.ChestBooster));
        var scene = SpriteLibrary.Get("glyph_star");
        // A known sprite and the text "scene" act as markers: finding them after Initialize proves
        // that the row left the icon or the price alone.
        option.itemIcon!.sprite = scene;
        option.buyBtn!.cost!.text = "scene";
        string id = type == StoreType.ChestBooster ? "kill_boost_pack_2" : "pkg_" + seq;
        // Written before Initialize, which looks the cached price up by package id. An empty
        // string stands for no cached price.
        ClientRoot.Get<AppPlayerPrefsStore>()!.SetString(Prefs.StorePrice + id, cached ?? "");
        string giveaway = type switch { StoreType.Gem => "275", StoreType.ChestBooster => "2 Kill\nBoost", _ => "5K" };

        // A cached "$0.99" is shown in preference to the cost. Without one, cost and currency are
        // joined as "4.99 USD", and with neither the marker text stays. The giveaway gains "
        // Pack", except on a boost card, which shows it unchanged.
        option.Initialize(type, new StoreOption { currency = cost is { Length: > 0 } ? "USD" : "", cost = cost, giveaway = giveaway, seq = seq, pkgId = id });

        Assert.Equal(amount, option.giveaway!.text);
        Assert.Equal(price, option.buyBtn.cost.gameObject.activeSelf ? option.buyBtn.cost.text : "hidden");
        Assert.Equal(icon, ReferenceEquals(option.itemIcon.sprite, scene) ? "scene" : option.itemIcon.sprite!.name);
        Assert.Equal(killMul, option.killMulText?.text ?? "");
        Assert.False(option.IsBusy);
    }

    // ----- the reward card -----

    public static TheoryData<GameCurrencyType, long, string, string, string> Cards => new()
    {
        { GameCurrencyType.Gold, 1500, "Coins", "+1.5K", "reward_1" },
        { GameCurrencyType.Gem, 2_000_000, "Gems", "+2M", "reward_2" },
        { GameCurrencyType.Boost, 7200, "XP Booster", "2 Hr ", "reward_3" },
        { GameCurrencyType.Chest, 3, "Magic Chest", "+3", "reward_4" },
        { GameCurrencyType.Card, 2, "Magic Pick", "+2", "magic" },
        { GameCurrencyType.KillChestBooster, 4, "", "", "reward_14" },
        { GameCurrencyType.KillAndGoalChestBooster, 5, "", "+5", "combined" },
        { GameCurrencyType.ChestAd, 1, "Extra Dice Card", "", "reward_13" },
        { GameCurrencyType.ItemFrame, 60, "XP Booster", "1 Min ", "reward_3" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_reward_card_shows_its_kind_amount_and_icon(GameCurrencyType type, long amount, string kind, string count, string icon)
    {
        SignIn(p => p["KBM"] = 3);
        var card = Shown<ChestCard>(ChestCard.Build("card", Place.Centre(220, 280)));
        // How the amount reads depends on the kind. Gold 1500 is shortened to "+1.5K", whereas
        // Boost and ItemFrame take seconds: 7200 gives "2 Hr " and 60 gives "1 Min ", both ending
        // in a space.
        card.Initialize(type, amount);

        var wrap = card.storeWrap!;
        Assert.Equal((kind, count), (wrap.type.text, wrap.count.text));
        // Two kinds show an object of their own in place of the wrap's icon, so those objects are
        // looked at first and the sprite's name is read only when both are inactive.
        string shown = card.magicCardIcon!.activeSelf ? "magic" : card.killAndGoalChestBooster!.activeSelf ? "combined" : wrap.icon.sprite!.name;
        Assert.Equal(icon, shown);
        Assert.Equal((kind, count), (card.GetRewardPopType(), card.GetRewardPopCount()));
        // The multiplier is expected for the kill booster alone, and its "3x" comes from the
        // user's value set above, not from the amount of 4.
        Assert.Equal(type == GameCurrencyType.KillChestBooster ? "3x" : null, card.killMulText!.activeSelf ? card.killMulText.GetComponent<Text>()!.text : null);
        Assert.False(card.diceWrap!.root.activeSelf);
    }

    /// <summary>
    /// Only the first letter of the whole name stays a capital, so the second word is lowered too.
    /// A null name gives an empty title and does not throw.
    /// </summary>
    [Theory]
    [InlineData("FIRE DRAGON", "Fire dragon")]
    [InlineData("x", "X")]
    [InlineData(null, "")]
    public void A_dice_card_names_its_dice_with_one_capital(string? name, string title) => Assert.Equal(title, ChestCard.DiceTitle(name));

    [Fact]
    public void A_dice_card_of_an_unknown_dice_shows_its_face_and_count()
    {
        SignIn();
        var card = Shown<ChestCard>(ChestCard.Build("card", Place.Centre(220, 280)));
        card.InitDiceItem("../x", 3, 4);

        Assert.Equal(("", "x 3", "(Face 4)"), (card.diceWrap!.type.text, card.diceWrap.count.text, card.diceWrap.faceNo!.text));
        // The card shows name, count and face in separate texts, but the pop text joins name and
        // face. With no name known, its leading space remains.
        Assert.Equal(" (Face 4)", card.GetRewardPopType());
        // A name that is no plain id loads no picture: the dice icon stays.
        Assert.Same(card.diceIcon, card.GetRewardPopIcon());
        Assert.False(card.storeWrap!.root.activeSelf);
    }

    // ----- the chest meter and the reward value -----

    [Theory]
    [InlineData(3, 4, 150)]
    [InlineData(5, 0, 0)]
    [InlineData(9, 4, 200)]
    [InlineData(-2, 4, 0)]
    [InlineData(0, 4, 0)]
    public void The_meter_fills_its_share_within_its_width(long end, long max, float width)
    {
        var meter = Shown<ChestMeter>(ChestMeter.Build("meter", Place.Centre(208, 28), Palette.Gold, 208));
        float height = meter.topmeter!.transform.rect.height;
        meter.SetFilled(end, max);
        // A full meter is 200 wide, so 3 of 4 gives 150. A value above the maximum, such as 9 of
        // 4, stops at 200, while a negative value or a maximum of 0 gives 0.
        Assert.Equal(width, meter.topmeter.transform.rect.width, 0.01f);

        bool called = false;
        // Empties the meter again, so that the animation has to produce the width itself and
        // cannot pass on what the direct call left.
        meter.SetFilled(0, 4);
        meter.DoFilling(0, end, max, () => called = true);
        // The callback must wait for the end of the filling: not yet at 0.1 s, but done by 0.25 s.
        Host.Step(0.1f);
        Assert.False(called);
        Host.Step(0.15f);
        Assert.True(called);
        Assert.Equal((width, height), (meter.topmeter.transform.rect.width, meter.topmeter.transform.rect.height));
    }

    [Theory]
    [InlineData(GameCurrencyType.None, 5, false)]
    [InlineData(GameCurrencyType.Gold, 0, false)]
    [InlineData(GameCurrencyType.Gold, -1, false)]
    [InlineData(GameCurrencyType.Gold, 1, true)]
    public void A_reward_has_something_only_with_a_kind_and_a_count(GameCurrencyType type, long count, bool something)
    {
        var reward = new GameReward();
        // Both halves are needed: a kind other than None and a count above zero, so a negative
        // count is treated like none.
        reward.SetCurrency(type, count);
        Assert.Equal(something, reward.HasSomething());
    }

    // ----- the XP booster indicator -----

    [Fact]
    public void The_booster_indicator_shows_the_running_booster_and_its_tooltip_hides_four_seconds_after_each_opening()
    {
        var user = SignIn(p =>
        {
            p["XPM"] = 2;
            p["XPMEX"] = 0;
        });
        var hud = Shown<XpBoosterHud>(XpBoosterHud.Build("xp", Place.TopLeft(52, 52), Place.TopLeft(440, 200, y: -60)));
        Host.Step(0.02f);
        Assert.False(hud.activeIcon!.activeSelf);
        hud.OpenTooltip();
        Assert.True(hud.inactiveStateTooltip!.activeSelf);
        Assert.False(hud.activeStateTooltip!.activeSelf);
        Assert.True(hud.boosterImage!.grayscale);

        // The time runs down during the three seconds that follow, from 5400.7 to about 5397.7.
        // That is why the text reads 1 Hr 29 Min; without the countdown it would still be 1 Hr 30
        // Min.
        user.xpBoostTime = 5400.7f;
        Run(3f);
        Assert.True(hud.activeIcon.activeSelf);
        Assert.Equal("ACTIVE (2x)", hud.activeText!.text);
        Assert.Equal(AppTime.FormatTime((int)user.xpBoostTime, 2, false), hud.boosterTime!.text);
        Assert.StartsWith("1 Hr 29 Min", hud.boosterTime.text, StringComparison.Ordinal);

        // Opened again at 3 s: the first opening still hides it at 4 s, and the second at 7 s.
        hud.OpenTooltip();
        Run(1.1f);
        Assert.False(hud.tooltip!.activeSelf);
        // Shown directly and not through OpenTooltip, so no third timer starts, and being hidden
        // at about 7.1 s can only come from the second opening.
        hud.tooltip.SetActive(true);
        Run(3f);
        Assert.False(hud.tooltip.activeSelf);
    }

    [Theory]
    [InlineData(3, 0, 30, "Buy 3 Kill Boosters for 30 gems?")]
    [InlineData(0, 3, 30, "Buy 3 Goal Boosters for 30 gems?")]
    [InlineData(2, 4, 55, "Buy 2 Kill + 4 Goal Boosters for 55 gems?")]
    public void A_priced_boost_pack_asks_with_the_boosters_it_holds(int kills, int goals, int gems, string question)
    {
        // The question is built from the English text in the game's own locale file, so a change
        // to that wording or its placeholders shows up here. A booster kind with a count of 0 is
        // left out of the sentence.
        string template = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json")))
            .RootElement.GetProperty("tags").EnumerateArray().First(e => e.GetProperty("k").GetString() == TokenBoostPacks.ConfirmMessage).GetProperty("en").GetString()!;
        Assert.Equal(question, BuyButton.ConfirmText(template, new TokenBoostOption { killBoosterCount = kills, goalBoosterCount = goals, gemCost = gems }));
    }
}
