/*
 * Checks how donations are shown: the lobby's fly-in with its five slots, and the modal that lists
 * donations received. The fly-in is driven through events on the event manager and by running the
 * host's clock, and is read back through its slot flags, texts and flyers. The modal's path is
 * checked in steps, from gifts to row data, from row data to a reused row view, and finally
 * through the modal's own Initialize.
 */
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Tests.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Clubs;

/// <summary>The lobby's fly-in: five slots, each busy until its amount has finished, and the flyers it leaves.</summary>
public sealed class DonationAnimTests : IDisposable
{
    readonly SocialStage _stage = new();
    readonly DonationAnimController _anim;

    public DonationAnimTests()
    {
        // The controller has to exist and have had a host step before the first donation event,
        // since the tests reach it through events and not by direct calls.
        _anim = SceneObject.Spawn(DonationAnimController.Build(null, null)).GetComponent<DonationAnimController>()!;
        _stage.Host.Step();
    }

    public void Dispose() => _stage.Dispose();

    static void Donate(string kind, string donor, int amount) =>
        EventManager.Instance!.TriggerEvent(kind, new EventDataDonation { value = donor, amount = amount });

    /// <summary>
    /// One digit per slot, so "01000" means that the second slot alone is busy.
    /// </summary>
    string Busy() => string.Concat(_anim.pendingIndex);

    /// <summary>
    /// The first text of a slot is its amount and the second names the donor. A hidden slot is
    /// written as "-".
    /// </summary>
    string[] Shown() => [.. _anim.donationInfos.Select(s => s.activeSelf ? s.GetComponentsInChildren<Text>(true).First().text : "-")];

    /// <summary>
    /// Hidden flyers are counted too, so a count of zero means they are gone and not merely
    /// switched off.
    /// </summary>
    int Flyers() => _anim.gameObject.GetComponentsInChildren<Ludo.Client.Core.Ui.Animations.BezierAnimation>(true).Length;

    [Theory]
    [InlineData(1, "10000")]
    [InlineData(4, "11110")]
    [InlineData(5, "11111")]
    [InlineData(6, "11111")]
    public void Quick_donations_take_the_slots_in_order_and_one_beyond_five_is_not_shown(int donations, string busy)
    {
        for (int i = 0; i < donations; i++)
            Donate(i % 2 == 0 ? EventNames.ShowAnimCoins : EventNames.ShowAnimGems, "D" + i, 10 + i);
        Assert.Equal(busy, Busy());
        // The amounts sent, 10, 11 and so on, do not appear: a coin slot reads "+100" and a gem
        // slot "+1". Four donations give +100, +1, +100, +1 and a dash, and a sixth changes
        // nothing.
        Assert.Equal([.. Enumerable.Range(0, 5).Select(i => i >= donations ? "-" : i % 2 == 0 ? "+100" : "+1")], Shown());
    }

    [Fact]
    public void A_slot_frees_when_its_amount_has_finished_and_every_flyer_is_gone_within_ten_seconds()
    {
        Donate(EventNames.ShowAnimCoins, "Omar", 300);
        Assert.Equal("by Omar", _anim.donationInfos[0].GetComponentsInChildren<Text>(true)[1].text);
        _stage.Host.RunFor(1.0f);
        Donate(EventNames.ShowAnimGems, "Lina", 2);
        Assert.Equal("11000", Busy());
        // A coin donation sends out Coins flyers whatever its amount, and a gem donation sends
        // one.
        Assert.Equal(DonationAnimController.Coins + 1, Flyers());

        // At 2.8 s the first slot has finished, while the second, started at 1.0 s, has run for
        // 1.8 s and is still busy. Each slot thus runs on its own time.
        _stage.Host.RunFor(1.8f);
        Assert.Equal("01000", Busy());
        Assert.False(_anim.donationInfos[0].activeSelf);
        // The new donation takes the freed first slot, not the one after the slot still busy.
        Donate(EventNames.ShowAnimCoins, "Zain", 50);
        Assert.Equal("11000", Busy());

        // Counted from the last donation, so its flyers too have had their full lifetime when the
        // count is taken.
        _stage.Host.RunFor(DonationAnimController.FlyerLifetime);
        Assert.Equal("00000", Busy());
        Assert.Equal(0, Flyers());
    }

    [Fact]
    public void An_announcement_without_an_amount_shows_the_same_texts()
    {
        // The event carries a bare donor name here. Gems come first, which shows that slots are
        // filled in order of arrival and not by kind.
        EventManager.Instance!.TriggerEvent(EventNames.ShowAnimGems, "Bo");
        EventManager.Instance!.TriggerEvent(EventNames.ShowAnimCoins, "Bo");
        Assert.Equal(["+1", "+100", "-", "-", "-"], Shown());
    }
}

/// <summary>The donations received: one row per gift, and what each kind of row shows, also when its view is reused.</summary>
public sealed class DonationReceiveTests : IDisposable
{
    readonly SocialStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Knows one id and returns null for others. RowsOf uses it to turn a dice id into the row's
    /// name.
    /// </summary>
    static string? DiceName(string? id) => id == "102" ? "Fire Dice" : null;

    [Fact]
    public void Each_gift_makes_a_row_in_order_and_a_dice_row_is_named_from_the_collection()
    {
        // The null entry is skipped, so three entries make two rows. A missing avatar becomes an
        // empty string, and the coin gift, which has no dice, gets an empty dice name.
        var rows = DonationReceiveModal.RowsOf(
        [
            new DonationsReceived { type = 6, donorName = "Omar", donorAvatarID = "a1", userID = "u1", coins = 300 },
            null!,
            new DonationsReceived { type = 8, donorName = "Lina", userID = "u2", DiceId = "102", FaceId = 4 },
        ], DiceName).Cast<DonationReceiveScrollData>().ToArray();
        Assert.Equal([("Omar", "a1", "u1", 300, ""), ("Lina", "", "u2", 0, "Fire Dice")], rows.Select(r => (r.name, r.avatarID, r.userID, r.coins, r.diceName)));
        Assert.Equal((4, "102"), (rows[1].faceId, rows[1].diceId));
    }

    /// <summary>
    /// The type picks the group: 6 shows coins, 7 gems, and both 8 and 5 dice. For 1, 4 and 2 the
    /// amounts are ignored, so even 500 coins leave the old dice group showing.
    /// </summary>
    [Theory]
    [InlineData(6, 300, 0, "coins 300")]
    [InlineData(7, 0, 5, "gems 5")]
    [InlineData(8, 0, 0, "dice FACE 3 Fire Dice")]
    [InlineData(5, 0, 0, "dice FACE 3 Fire Dice")]
    // Referee, referrer and league rows set only the donor: the groups keep what the row showed before.
    [InlineData(1, 0, 20, "dice FACE 6 Old")]
    [InlineData(4, 500, 0, "dice FACE 6 Old")]
    [InlineData(2, 0, 0, "dice FACE 6 Old")]
    public void A_row_shows_what_its_gift_gave_and_a_referral_or_league_row_only_its_donor(int type, int coins, int gems, string shown)
    {
        var item = SceneObject.Spawn(DonationReceiveScrollItem.Build()).GetComponent<DonationReceiveScrollItem>()!;
        _stage.Host.Step();
        item.Initialise();
        // Fills the same view with an older dice gift first. Its face 6 and name "Old" make
        // leftovers easy to tell from the new values.
        item.SetInfo(new DonationReceiveScrollData { type = 8, faceId = 6, diceId = "101", diceName = "Old", coins = 9, gems = 9 });
        item.SetInfo(new DonationReceiveScrollData { type = type, name = "Omar", coins = coins, gems = gems, diceId = "102", faceId = 3, diceName = "Fire Dice" });

        // Collects every visible group, so a coin row that failed to hide the old dice would read
        // "coins 300;dice ..." and not match.
        var parts = new List<string>();
        if (item.coinRequest!.activeSelf) parts.Add("coins " + item.coinAmt!.text);
        if (item.gemRequest!.activeSelf) parts.Add("gems " + item.gemAmt!.text);
        if (item.diceRequest!.activeSelf) parts.Add("dice " + item.diceFaceId!.text + " " + item.diceName!.text);
        Assert.Equal(shown, string.Join(";", parts));
        Assert.Equal("Omar", item.displayName!.text);
    }

    [Fact]
    public void An_empty_list_leaves_the_rows_shown()
    {
        var modal = SceneObject.Spawn(DonationReceiveModal.Build()).GetComponent<DonationReceiveModal>()!;
        _stage.Host.Step();
        modal.Initialize([new DonationsReceived { type = 7, donorName = "Omar", gems = 2 }]);
        // An empty list does not clear the modal: the row from the first call stays in the data
        // and on screen.
        modal.Initialize([]);
        Assert.Single(modal.scrollView!.scrollData);
        Assert.True(modal.scrollView.GetScrollItems()[0].gameObject.activeSelf);
    }
}
