/*
 * Checks the router's economy through bare probes, without a client above them, so each test sees
 * the exact reply to a request. Join connects a probe as a named user, the test sends a message
 * built by EconomyRequests or by hand, and Next waits for the reply of a given code. Of gives the
 * user's state on the router, which the tests read or change inside the router's Read or WaitFor.
 * New users start with 10,000 gold and 50 gems, and the expected amounts build on that.
 */
using Ludo.Client.Economy;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.TestRouter.User;

namespace Ludo.Client.Tests.Economy;

/// <summary>The test router's economy from bare clients: what each request answers from the user's state, and what it refuses.</summary>
public sealed class EconomyServiceTests : IDisposable
{
    // Real seconds a reply is waited for: a loaded machine answers late, and only a failing test waits them out.
    const double Wait = 20;
    const string Us = Routes.User;

    readonly LocalRouter _router = new(new RouterOptions { Pace = 0.001, HeartbeatInterval = 0.5 });
    readonly List<RouterProbe> _probes = [];

    public void Dispose()
    {
        // The probes are connected to the router, so they are closed before it.
        foreach (var probe in _probes) probe.Dispose();
        _router.Dispose();
    }

    /// <summary>
    /// Keeps the probe for Dispose before joining, so it is closed even if the join fails. The
    /// device id is derived from the user id, which gives each user of a test a separate device.
    /// </summary>
    RouterProbe Join(string id, string fbid = "")
    {
        var probe = new RouterProbe(_router.Url);
        _probes.Add(probe);
        probe.Join(id, "device-" + id, fbid: fbid);
        return probe;
    }

    UserState Of(string id) => _router.Users.Find(id)!;

    [Fact]
    public void A_spin_given_to_a_friend_is_held_by_the_friend_and_plays_once()
    {
        var ann = Join("ann", "fb-ann");
        var bob = Join("bob", "fb-bob");
        // One of the two friends is unknown to the router. That entry must not stop the spin meant
        // for bob, nor cause a fault.
        ann.Send(EconomyRequests.SendSpinRequest("fb-ann", ["fb-bob", "fb-nobody"]));
        Assert.True(_router.WaitFor(() => Of("bob").Spins.Count == 1));
        string spin = _router.Read(() => Of("bob").Spins[0]);
        // The spin's id begins with the sender's fbid, so the receiver's list shows who gave it.
        Assert.StartsWith("fb-ann:", spin, StringComparison.Ordinal);

        bob.Send(EconomyRequests.UseSpinRequest("fb-bob", spin));
        var played = bob.Next<UseSpinAckMessage>(Us, UseSpinAckMessage.Code, Wait)!.Payload!;
        Assert.Equal((0, 0, 0), (played.errorCode, played.index, played.spins!.Length));
        Assert.Equal(_router.Read(() => (Of("bob").Gold, Of("bob").Gems)), (played.coins, played.gems));

        // Sends the same spin id again. It left bob's list when it was played, so the reply is an
        // error with the coins unchanged.
        bob.Send(EconomyRequests.UseSpinRequest("fb-bob", spin));
        var again = bob.Next<UseSpinAckMessage>(Us, UseSpinAckMessage.Code, Wait)!.Payload!;
        Assert.Equal((1, "NO_SPIN"), (again.errorCode, again.errorMessage));
        Assert.Equal(played.coins, again.coins);
        Assert.Empty(_router.Faults);
    }

    [Fact]
    public void A_goal_chest_opens_only_when_its_meter_is_full_and_the_meters_come_back_either_way()
    {
        var ann = Join("ann");
        ann.Send(EconomyRequests.OpenChestRequest(ChestType.GoalChest, 1, 1));
        var early = ann.Next<OpenChestRewardMessage>(Us, OpenChestRewardMessage.Code, Wait)!.Payload!;
        // A refusal has no rewards but still carries the chest data, so a client can correct its
        // meters from it.
        Assert.Equal((1, null, 1), (early.errorCode, early.chestRewardData, early.chestData!.ChestID));

        // The assignment's value, 12, is what the callback returns, which lets a plain state
        // change go through Read.
        _router.Read(() => Of("ann").Chest.ChestGoalMeter = 12);
        ann.Send(EconomyRequests.OpenChestRequest(ChestType.GoalChest, 1, 1));
        var opened = ann.Next<OpenChestRewardMessage>(Us, OpenChestRewardMessage.Code, Wait)!.Payload!;
        // Opening takes 10 off the meter instead of clearing it, so 12 leaves 2 towards the next
        // chest, number 2.
        Assert.Equal((0, 3, 2, 2), (opened.errorCode, opened.chestRewardData!.Count, opened.chestData!.ChestID, opened.chestData.ChestGoalMeter));
        Assert.Equal((10_800L, 53L), _router.Read(() => (Of("ann").Gold, Of("ann").Gems)));
    }

    [Theory]
    [InlineData("gold_pack_99usd", "t-1", true, 0)]
    [InlineData("no_such_pack_99usd", "t-2", false, EconomyService.NotValid)]
    [InlineData("gold_pack_99usd", "", false, EconomyService.NotValid)]
    public void A_purchase_report_is_granted_for_a_known_product_with_a_transaction(string product, string transaction, bool granted, int error)
    {
        var ann = Join("ann");
        ann.Send(new CompletePurchaseMessage { RouterHeader = Us, PayloadURI = CompletePurchaseMessage.Code, Payload = new CompletePurchase { pkgId = product, transactionID = transaction } });
        var ack = ann.Next<CompletePurchaseAckMessage>(Us, CompletePurchaseAckMessage.Code, Wait)!.Payload!;
        // Only the granted case adds 5,000 coins, from 10,000 to 15,000. An unknown product and an
        // empty transaction id are both answered with NotValid, and the reply still names the
        // product.
        Assert.Equal((granted, error, product, granted ? 5000L : 0), (ack.success, ack.errorCode, ack.pkgId, ack.coins));
        Assert.Equal(granted ? 15_000L : 10_000L, _router.Read(() => Of("ann").Gold));
    }

    [Fact]
    public void Cleared_donations_are_not_answered_again_and_a_purchase_with_too_few_gems_is_refused()
    {
        var ann = Join("ann");
        _router.Read(() =>
        {
            _router.Economy.Donate(Of("ann"), new DonationsReceived { type = 6, coins = 100 });
            // Donate is called for its effect; the 0 is there only because Read needs a value to
            // return.
            return 0;
        });
        ann.Send(EconomyRequests.ClearPendingRewardRequest());
        ann.Send(EconomyRequests.PendingRewardRequest());
        var pending = ann.Next<PendingRewardAckMessage>(Us, PendingRewardAckMessage.Code, Wait)!.Payload!;
        // The list is empty because it was cleared first, yet the coins are 10,100: the donation
        // was credited when it was made, and clearing removes only the notice of it.
        Assert.Equal((0, 10_100L), (pending.donationReceived!.Length, pending.coins));

        ann.Send(EconomyRequests.InGamePurchaseRequest("mega_boost_pack_10"));
        var refused = ann.Next<InGamePurchaseAckMessage>(Us, InGamePurchaseAckMessage.Code, Wait)!.Payload!;
        // The refusal reports the untouched 50 gems and no boosters, so the failed purchase took
        // nothing.
        Assert.Equal((1, 50, 0), (refused.errorCode, refused.gems, refused.killBoosterLeft));
    }
}
