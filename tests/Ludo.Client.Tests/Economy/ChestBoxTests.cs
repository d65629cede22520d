/*
 * Checks ChestBox at two levels. The static rules (CardsOf, CardPlaces, LeaveIn) are called
 * directly with plain values, while the openings run on a live box that Box() spawns under a
 * canvas after the constructor has signed the player in. An opening test calls Initialize, drives
 * the chest by taps or direct callbacks, moves the clock on with Run and then reads the box's
 * fields. Rewards reach a box either preset through Initialize or later through the OpenChest
 * event.
 */
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Economy;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Economy;

/// <summary>The chest modal: the card order and layout, the leave rules, and openings whose rewards are late, refused or none.</summary>
public sealed class ChestBoxTests : EconomyScreenTests
{
    public ChestBoxTests()
    {
        SignIn();
    }

    static ChestRewardData R(GameCurrencyType type, int count) => new() { type = (int)type, count = count };

    /// <summary>
    /// Each row holds the types sent, whether a video is loaded, and the types expected back. In
    /// the first row 13 moves from the front to the end and 1 and 2 to the front, while 5 and 3
    /// keep the order they were sent in.
    /// </summary>
    public static TheoryData<int[], bool, int[]> Orders => new()
    {
        // Gold first, then gems, then the rest as they came, the offer card last.
        { [13, 5, 2, 1, 3], true, [1, 2, 5, 3, 13] },
        { [2, 2, 1, 14], true, [1, 2, 2, 14] },
        // No video loaded: the offer card is dropped.
        { [13, 1], false, [1] },
        { [13], false, [] },
    };

    /// <summary>
    /// Types alone are compared, since each card is sent with a count of 1. A repeated type is not
    /// merged: [2, 2, 1, 14] comes back with both gem cards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Cards_come_out_gold_first_then_gems_and_the_offer_last(int[] sent, bool adLoaded, int[] order) =>
        Assert.Equal(order, ChestBox.CardsOf(sent.Select(t => R((GameCurrencyType)t, 1)), adLoaded).Select(c => (int)c.currencyType));

    /// <summary>
    /// Coordinates are flattened as x, y pairs in card order. Neighbours stand 195 apart and each
    /// row is centred on its own: five cards give three at x -195, 0, 195 on y 132.5 and two at
    /// -97.5, 97.5 on y -132.5, so the odd card goes to the upper row.
    /// </summary>
    public static TheoryData<int, float[]> Layouts => new()
    {
        { 1, [0, 0] },
        { 3, [-195, 0, 0, 0, 195, 0] },
        { 5, [-195, 132.5f, 0, 132.5f, 195, 132.5f, -97.5f, -132.5f, 97.5f, -132.5f] },
        { 8, [-292.5f, 132.5f, -97.5f, 132.5f, 97.5f, 132.5f, 292.5f, 132.5f, -292.5f, -132.5f, -97.5f, -132.5f, 97.5f, -132.5f, 292.5f, -132.5f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Up_to_four_cards_lie_in_one_row_and_more_in_two(int n, float[] xy)
    {
        var places = ChestBox.CardPlaces(n);
        Assert.Equal(xy, places.SelectMany(p => new[] { p.X, p.Y }));
    }

    [Theory]
    [InlineData("HomeScene", ChestBox.LeaveAction.Close)]
    [InlineData("GameScene", ChestBox.LeaveAction.ToLobby)]
    [InlineData("LoadingScene", ChestBox.LeaveAction.Stay)]
    [InlineData(null, ChestBox.LeaveAction.Stay)]
    public void Leaving_closes_at_home_and_returns_to_the_lobby_from_a_game(string? scene, ChestBox.LeaveAction action) =>
        Assert.Equal(action, ChestBox.LeaveIn(scene));

    ChestBox Box()
    {
        var root = ChestBox.Build();
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), root });
        Host.Step(0.02f);
        return root.GetComponent<ChestBox>()!;
    }

    /// <summary>Taps the chest whenever it can be tapped, until the cards are laid out or nothing more happens.</summary>
    void TapThrough(ChestBox box)
    {
        // At most 20 rounds of 0.8 seconds, 16 seconds in all, so an opening that stalls fails the
        // caller's assertions instead of looping for ever.
        for (int i = 0; i < 20 && !box.lobbyBtn!.gameObject.activeSelf; i++)
        {
            Run(0.8f);
            if (box.currChest is { } chest && chest.IsTapable()) box.OnChestOpen();
        }
        Run(1f);
    }

    /// <summary>
    /// The cards are sent gem, gold, boost and must be collected gold, gem, boost. A boost of 60
    /// reads "1 Min ", and its trailing space is part of the exact match.
    /// </summary>
    [Fact]
    public void A_preset_chest_reveals_every_card_and_ends_with_the_leave_and_dice_buttons()
    {
        var box = Box();
        var done = new List<string>();
        EventManager.Instance!.StartListening(EventNames.ChestOpenDone, _ => done.Add("done"));
        box.Initialize(ChestType.TournamentChest, [R(GameCurrencyType.Gem, 5), R(GameCurrencyType.Gold, 100), R(GameCurrencyType.Boost, 60)]);
        TapThrough(box);

        Assert.Equal(3, box.rewardDispensed);
        Assert.Equal(["+100", "+5", "1 Min "], box.allCardCollected!.children.Select(c => c.GetComponent<ChestCard>()!.storeWrap!.count.text));
        Assert.True(box.youGot!.activeSelf);
        Assert.True(box.diceCollectionBtn!.activeSelf);
        Assert.Equal("LOBBY", box.lobbyText!.text);
        box.OnClickLobbyBtn();
        Assert.Equal(["done"], done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_preset_opening_with_no_card_to_show_offers_the_leave_button(bool empty)
    {
        var box = Box();
        // A vault chest: "BACK", and no dice collection button.
        box.Initialize(ChestType.VaultChest, empty ? [] : [R(GameCurrencyType.ChestAd, 1)]);
        // Nobody taps in this test, so the run has to outlast the box's own automatic tap.
        Run(AutoTapPlus());

        Assert.True(box.lobbyBtn!.gameObject.activeSelf);
        Assert.Equal("BACK", box.lobbyText!.text);
        Assert.Equal(0, box.rewardDispensed);
        Assert.Empty(box.allCardCollected!.children);
    }

    /// <summary>
    /// Adds the delay before the automatic tap to the chest's opening time, with one second to
    /// spare.
    /// </summary>
    static float AutoTapPlus() => ChestBox.AutoTapDelay + Chest.OpeningTime + 1f;

    [Fact]
    public void A_reply_after_the_leave_button_showed_is_still_revealed_and_a_refusal_offers_the_leave_button()
    {
        var late = Box();
        late.Initialize(ChestType.KillChest, null);
        late.currChest!.OnReadyDone();
        late.rewards = null;
        // As if asked: the opening plays, no reply within four seconds.
        late.currChest.StartPreReveal();
        // Runs one second past the reply wait, so the reply below arrives when the chest is
        // already waiting.
        Run(ChestBox.ReplyWait + 1f);
        Assert.Equal(Chest.ChestAnimState.Waiting, late.currChest.currState);
        EventManager.Instance!.TriggerEvent(EventNames.OpenChest, new EventChestData { chestRewards = [R(GameCurrencyType.Gold, 40)] });
        Run(Chest.RevealTime + ChestBox.CardShowTime + 0.3f);
        Assert.Equal(1, late.rewardDispensed);
        Assert.Equal("+40", late.rewardPopCount!.text);

        var refused = Box();
        refused.Initialize(ChestType.KillChest, null);
        refused.currChest!.OnReadyDone();
        refused.currChest.StartPreReveal();
        // No Run follows, so the leave button has to appear within the event call itself.
        EventManager.Instance!.TriggerEvent(EventNames.OpenChest, new EventChestData { errorCode = 3 });
        Assert.True(refused.lobbyBtn!.gameObject.activeSelf);
        Assert.Null(refused.pendingReward);
    }

    [Fact]
    public void The_extra_cards_of_a_watched_video_come_after_the_offer_in_the_servers_order()
    {
        var box = Box();
        box.Initialize(ChestType.AdRewardChest, null);
        box.pendingReward = [new ChestReward(GameCurrencyType.Gold, 10, null, 0), new ChestReward(GameCurrencyType.ChestAd, 1, null, 0)];
        box.rewardDispensed = 2;
        // The reward may be noted on the service's own thread; the closing acts on it.
        var service = new Thread(() => box.OnRewardEarned(null));
        service.Start();
        // Joining before the flag is read keeps the assertion from racing the other thread.
        service.Join();
        Assert.True(box.adRewardEarned);
        // The new cards are appended as they came: the gold of 5 stays behind the dice, unlike the
        // sorting CardsOf does.
        box.OnChestAdRewardAck(new EventChestData { chestRewards = [R(GameCurrencyType.ItemDice, 2), R(GameCurrencyType.Gold, 5)] });

        Assert.Equal([GameCurrencyType.Gold, GameCurrencyType.ChestAd, GameCurrencyType.ItemDice, GameCurrencyType.Gold], box.pendingReward.Select(c => c.currencyType));
        Assert.False(box.spinner!.activeSelf);
    }
}
