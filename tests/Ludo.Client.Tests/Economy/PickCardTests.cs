/*
 * Plays the card page on a signed-in guest, from the dealt set to the pick and the turned cards,
 * and then the lobby tab that leads to it. The set lives in the user's cardBonus as two parallel
 * arrays, so a test fills that before it asks the page to deal or pick. A pick has two halves: a
 * select call with the index of the tapped card, then GetSelectedCard with a reply built by the
 * test. The reply decides the win, and the results are read from the card texts and from the
 * user's balances.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire.User;
using Ludo.Platform;

namespace Ludo.Client.Tests.Economy;

/// <summary>The card page's texts and what it turns over, on a signed-in guest whose free pick is due.</summary>
public sealed class PickCardTests : UserStage
{
    public PickCardTests()
    {
        _ = ModalManager.Instance;
        Host.Engine.Services.Register(Config.Manager);
        // Checking that the reply was applied makes a failed sign-in stop here, not later as a
        // missing user inside some test.
        Assert.True(Reply(LoginReplies.Guest(p =>
        {
            p["DB"] = 0;
            p["CB"] = 0;
        })).Applied);
        Host.LoadScene(LoadingScene.HomeSceneName);
        Host.Step();
        var modals = ModalManager.Instance!;
        // Fixed answers keep the picks independent of the network of the machine that runs the
        // tests.
        modals.services.internetReachable = () => true;
        modals.services.routerConnected = () => true;
    }

    /// <summary>
    /// Looked up on each use, so a test changes and reads the same user that the page works on.
    /// </summary>
    UserData User => Manager.GetUser()!;

    /// <summary>
    /// Builds and activates the page but deals nothing itself; a test follows with GetCardSet or
    /// Initialize when it needs the cards laid out.
    /// </summary>
    PickCardLayer Page()
    {
        var table = new SceneObject("table").AddComponent(new TableManager());
        var page = SceneObject.Spawn(PickCardLayerTemplate.Build(table)).GetComponent<PickCardLayer>()!;
        page.gameObject.SetActive(true);
        return page;
    }

    /// <summary>
    /// Joins name and amount card by card in array order, for example "Gem x5", so one comparison
    /// checks both the texts and the positions.
    /// </summary>
    static string[] Faces(PickCard[] set) => [.. set.Select(c => c.rewardType!.text + " " + c.amount!.text)];

    /// <summary>
    /// Types 1 and 2 read as a count in short form, so 1000 becomes "x1K". Type 3 is a number of
    /// hours, with the singular kept for exactly 1.
    /// </summary>
    [Theory]
    [InlineData(1, 100L, "x100")]
    [InlineData(1, 1000L, "x1K")]
    [InlineData(2, 50L, "x50")]
    [InlineData(3, 1L, "1 HR")]
    [InlineData(3, 2L, "2 HRS")]
    [InlineData(3, 10L, "10 HRS")]
    public void A_cards_amount_reads_as_a_count_or_hours_of_booster(int type, long quantity, string text) =>
        Assert.Equal(text, PickCardLayer.AmountText(type, quantity));

    [Fact]
    public void A_dealt_set_reads_on_the_free_cards_and_ten_times_on_the_paid_cards()
    {
        // Entries pair up by index: 100 of type 1, 5 of type 2, 1 of type 3. The paid cards show
        // the same entries times ten, so 1 hour turns into "10 HRS".
        User.cardBonus = new CardBonus { quantity = [100, 5, 1], type = [1, 2, 3] };
        var page = Page();
        page.GetCardSet();
        Assert.Equal(["Gold x100", "Gem x5", "Boost 1 HR"], Faces(page.FreeCardSet));
        Assert.Equal(["Gold x1K", "Gem x50", "Boost 10 HRS"], Faces(page.PaidCardSet));
        Assert.True(page.newCardSetAssigned);
    }

    /// <summary>
    /// A win is matched on type and amount together, with the multiplier taken into account: a paid
    /// win of 50 at 10 matches the dealt 5. The entries returned keep their dealt amounts, so the
    /// paid row still gives 1:100 and not 1:1000.
    /// </summary>
    [Theory]
    // The won entry leaves the set; the others are laid in order on the other cards.
    [InlineData(new[] { 1, 2, 3 }, new[] { 100, 5, 1 }, 2, 5, 1, "1:100 3:1")]
    // Paid: the win is ten times the dealt amount.
    [InlineData(new[] { 1, 2, 3 }, new[] { 100, 5, 1 }, 2, 50, 10, "1:100 3:1")]
    // The same reward twice: only one copy goes.
    [InlineData(new[] { 1, 1, 2 }, new[] { 100, 100, 5 }, 1, 100, 1, "1:100 2:5")]
    // A win the set does not hold removes nothing: the first two entries are shown.
    [InlineData(new[] { 1, 2, 3 }, new[] { 100, 5, 1 }, 2, 7, 1, "1:100 2:5")]
    public void The_two_cards_not_picked_show_the_rest_of_the_set(int[] types, int[] quantities, int wonType, int wonQuantity, int multiplier, string others) =>
        Assert.Equal(others, string.Join(" ", PickCardLayer.OthersOf(types, quantities, wonType, wonQuantity, multiplier).Select(e => e.Type + ":" + e.Quantity)));

    [Fact]
    public void A_free_pick_grants_its_win_and_turns_the_won_card_and_the_others_in_their_order()
    {
        User.cardBonus = new CardBonus { quantity = [100, 5, 1], type = [1, 2, 3] };
        // Kept from before the pick, so the grant is checked as a difference, whatever balance the
        // guest starts with.
        long gems = User.gems;
        var page = Page();
        page.Initialize();
        page.OnFreeCardSelect(0);
        Assert.True(page.collectingBonus);
        // The tapped card is index 0, but the reply names the gems dealt at index 1. The win has
        // to appear on the tapped card, and the gold and the booster move to the remaining two in
        // their dealt order.
        page.GetSelectedCard(new CardSelectResponse { type = 2, quantity = 5 });
        Assert.Equal(gems + 5, User.gems);
        Assert.Equal(["Gem x5", "Gold x100", "Boost 1 HR"], Faces(page.FreeCardSet));
        Assert.True(page.darkBGFree!.activeSelf);
        Assert.False(page.collectButton!.activeSelf);
        // The collect button is held back while the cards turn, so it is checked once before and
        // once after this wait.
        Host.RunFor(1.4f);
        Assert.True(page.collectButton.activeSelf);
    }

    [Fact]
    public void A_paid_pick_grants_its_win_uses_a_magic_pick_and_shows_ten_times_on_the_other_cards()
    {
        User.cardBonus = new CardBonus { quantity = [100, 5, 1], type = [1, 2, 3] };
        User.cardsCount = 1;
        User.xpMul = 1;
        var page = Page();
        page.GetCardSet();
        // Tapping the last card puts the win there and the other two entries on cards 0 and 1, at
        // ten times their dealt amounts.
        page.OnPaidCardSelect(2);
        Assert.True(page.paidPick);
        page.GetSelectedCard(new CardSelectResponse { type = 2, quantity = 50 });
        Assert.Equal(["Gold x1K", "Boost 10 HRS", "Gem x50"], Faces(page.PaidCardSet));
        Assert.Equal(0, User.cardsCount);

        // A booster adds its hours with the reply's multiplier; the count stays at 0.
        page.purchased = true;
        page.OnPaidCardSelect(0);
        // Read just before the reply, so the difference is the booster alone: 10 hours × 3600 =
        // 36000 seconds.
        float boost = User.xpBoostTime;
        page.GetSelectedCard(new CardSelectResponse { type = 3, quantity = 10, xpMul = 2 });
        Assert.Equal((boost + 36000f, 2, 0), (User.xpBoostTime, User.xpMul, User.cardsCount));
    }

    [Fact]
    public void A_paid_pick_without_a_magic_pick_asks_to_buy_one_and_picks_nothing()
    {
        User.cardBonus = new CardBonus { quantity = [100, 5, 1], type = [1, 2, 3] };
        var page = Page();
        page.OnPaidCardSelect(1);
        Assert.False(page.collectingBonus);
        // A refused pick must not reach the animation either: the integer that drives the cards is
        // still 0.
        Assert.Equal(0, page.PaidCardsAnim!.GetInteger("card"));
        Assert.True(ModalManager.Instance!.IsModalOpenByName(FloatMessageModal.TemplateName));
    }

    [Fact]
    public void A_failed_pick_says_so_in_a_modal_that_opens_the_page_again()
    {
        User.cardBonus = new CardBonus { quantity = [100, 5, 1], type = [1, 2, 3] };
        var page = Page();
        page.Initialize();
        page.OnFreeCardSelect(1);
        // The reply carries an error and no reward, so the page has nothing to grant and must
        // offer a way back.
        page.GetSelectedCard(new CardSelectResponse { error = 1 });
        var modal = ModalManager.Instance!.GetModal(CommonModal.TemplateName)!.GetComponent<CommonModal>()!;
        Assert.True(modal.IsStubborn());
        // Pressing the button ends the pending pick and lays the dealt set out again, which is why
        // the faces are back in dealt order with free amounts.
        modal.OnGreenBtnClicked();
        Assert.False(page.collectingBonus);
        Assert.Equal(["Gold x100", "Gem x5", "Boost 1 HR"], Faces(page.FreeCardSet));
    }

    [Fact]
    public void The_card_tab_counts_down_to_the_free_pick_and_counts_the_magic_picks()
    {
        var tab = new SceneObject("cards_tab", Place.Centre(140, 130))
        {
            new SceneObject("icon", Place.Top(64, 64)),
            Ludo.Client.Core.Ui.Look.LookStyle.Label("label", Place.Bottom(140, 36), 22, "CARDS"),
        };
        // Turns the plain tab into the button before the spawn, so the first frame already fills
        // in its texts.
        PickCardLayerTemplate.AttachButton(tab);
        var spawned = SceneObject.Spawn(tab);
        var button = spawned.GetComponent<PickCardsBtn>()!;
        Host.Step();
        Assert.Equal("PICK A CARD", button.time!.text);
        Assert.True(button.cardActive!.activeSelf);
        Assert.False(button.counter!.activeSelf);

        // The user is changed directly and one frame is enough for the tab to follow. 5400 seconds
        // are an hour and a half; the expected text comes from the same formatter, so the check is
        // on its arguments and the upper case.
        User.dailyBonusTime = 5400;
        User.cardsCount = 3;
        Host.Step();
        Assert.Equal(AppTime.FormatTime(5400, 2, false).ToUpperInvariant(), button.time.text);
        Assert.False(button.cardActive.activeSelf);
        Assert.True(button.counter.activeSelf);
        Assert.Equal("3", button.counterText!.text);
    }
}
