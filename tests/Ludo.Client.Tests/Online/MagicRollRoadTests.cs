/*
 * Plays the magic roll page of a signed-in guest against the router and checks both sides after
 * each step. Every test opens the page, has the router give rolls, and pumps the road until the
 * user state shows them; only then does it spend one. Results are read from the user state and the
 * page, and two of the tests compare them with the router's record of the same user. The last test
 * makes the two sides differ on purpose, to see the router's list win.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Events;
using Ludo.Client.Lobby;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Platform;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A guest at the local router receives magic rolls from a friend and spends them on the magic roll
/// page: each roll is one die of the hand the router rolls, the third names the hand and pays its gems.
/// </summary>
public sealed class MagicRollRoadTests : GuestAtRouter
{
    readonly string _id;

    /// <summary>
    /// The id is taken after the base constructor has run, because User comes from there.
    /// </summary>
    public MagicRollRoadTests() : base(7, () => MagicRollLayerTemplate.Build(new TableManager())) => _id = User.id!;

    MagicRollLayer Page => Built[0].GetComponent<MagicRollLayer>()!;

    /// <summary>
    /// Only posts the work to the router's loop, so it can return before a roll exists; callers
    /// pump until the count is reached.
    /// </summary>
    void Give(int rolls) => Router.Loop.Post(() =>
    {
        for (int i = 0; i < rolls; i++) Router.Competitions.GiveMagicRoll(Router.Users.Find(_id)!, "1001");
    });

    void Open()
    {
        Page.gameObject.SetActive(true);
        Page.Initialize();
    }

    /// <summary>
    /// Needs a held roll: with none, before - 1 is -1, a count the list cannot reach, and the wait
    /// fails. It also waits for the animation to end, so the next roll starts on a page at rest.
    /// </summary>
    void Roll()
    {
        int before = User.magicRolls.Count;
        Page.UseMagicRoll();
        Assert.True(Road.Pump(() => User.magicRolls.Count == before - 1 && !Page.isAnimating, 15), "the roll never landed");
    }

    [Fact]
    public void Received_rolls_fill_the_store_and_each_roll_fills_one_die_of_therouters_hand()
    {
        Open();
        Give(2);
        Assert.True(Road.Pump(() => User.magicRolls.Count == 2), "the rolls never arrived");
        Assert.True(Road.Pump(() => Page.fillBar!.counter!.text == "2/" + User.GetStorageCap()), "the store never showed the rolls");
        Assert.StartsWith("1001:", User.magicRolls[0], StringComparison.Ordinal);

        Roll();
        // ToArray copies the hand inside the read, so the checks below compare a fixed snapshot.
        int[] hand = Router.Read(() => Router.Users.Find(_id)!.MagicRolled.ToArray());
        Assert.Equal(hand, User.magicRolledVal);
        // After one of three rolls, slot 0 has a value and slot 1 is still 0, which is why die 0
        // shows its icon and die 1 its question mark.
        Assert.NotEqual(0, hand[0]);
        Assert.Equal(0, hand[1]);
        Assert.True(Page.magicRollDices[0].diceIcon!.activeSelf);
        Assert.True(Page.magicRollDices[1].questionMark!.activeSelf);
        Assert.Empty(Router.Faults);
        Assert.Empty(Router.Unhandled);
    }

    [Fact]
    public void The_third_die_names_the_hand_pays_its_gems_and_starts_a_new_hand()
    {
        Open();
        Give(3);
        Assert.True(Road.Pump(() => User.magicRolls.Count == 3), "the rolls never arrived");
        Roll();
        Roll();
        // Called directly and not through Roll, so the wait ends once the count is 0, even while
        // the page is still animating; the gems are compared at that point, before the reward view
        // is awaited.
        Page.UseMagicRoll();
        Assert.True(Road.Pump(() => User.magicRolls.Count == 0), "the third roll never landed");
        Assert.Equal(Router.Read(() => Router.Users.Find(_id)!.Gems), User.gems);
        Assert.True(Page.gemsWon > 0);
        Assert.True(Road.Pump(() => Page.rewardLayer!.activeSelf && User.magicRolledVal.All(v => v == 0), 10), "the reward view never came");
        Assert.EndsWith(" Gems", Page.gemWonText!.text, StringComparison.Ordinal);
        Assert.False(Page.closeBtn!.interactable);
    }

    [Fact]
    public void A_roll_therouter_does_not_hold_takes_its_list_and_says_so()
    {
        Open();
        Give(1);
        Assert.True(Road.Pump(() => User.magicRolls.Count == 1), "the roll never arrived");
        string held = User.magicRolls[0];
        // Changes the client's copy only, so the page spends an entry the router never gave. The
        // count stays 1 before and after the correction, so the wait must compare the entry
        // itself; the count alone would pass at once.
        User.magicRolls[0] = "2002:0";
        Page.UseMagicRoll();
        Assert.True(Road.Pump(() => User.magicRolls.Count == 1 && User.magicRolls[0] == held), "the router's list never came");
        Assert.True(Road.Pump(() => FloatMessageShown(), 5), "no message");
        Assert.All(User.magicRolledVal, v => Assert.Equal(0, v));
    }
}
