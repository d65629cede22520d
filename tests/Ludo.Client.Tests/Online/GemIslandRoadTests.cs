/*
 * Works the gem island window of a guest whom the base class has already signed in at a fresh
 * router. The first test buys an island, compares the balances with the router's, browses to one
 * the guest can't pay and back, then tries a claim too early. The second changes the island set at
 * the router before the window opens and shows that the purchase is turned down. Both call the
 * layer's handlers directly instead of tapping, and wait with Pump wherever the window depends on
 * a reply or an animation.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Events;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Platform;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>A guest at the local router opens the gem islands, buys the first island and claims the tub.</summary>
public sealed class GemIslandRoadTests() : GuestAtRouter(9)
{

    [Fact]
    public void The_cheapest_island_is_bought_with_the_starting_items_and_an_empty_tub_is_not_claimed()
    {
        ModalManager.Instance!.OpenGemIslandLayer();
        var layer = SceneObject.Find("Canvas/modal_layer/" + GemIslandLayerTemplate.Name + "(Clone)")!.GetComponent<GemIslandLayer>()!;
        // Null means the islands have not arrived yet. A guest without islands gets an empty
        // collection, so waiting for an entry would never end.
        Assert.True(Road.Pump(() => User.gemIslandData.AllIslandData is not null), "the islands never came");
        Assert.Equal("island_palm", layer.CurrentName);
        // The card reads the island's name as the set gives it.
        Assert.Equal("island_palm", layer.islandDict!["island_palm"].nameText!.text);
        Assert.True(layer.costBoard!.activeSelf);
        Assert.Equal("BUY", layer.buyBtnText!.text);
        Assert.True(layer.PurchaseRequirementsSatisfied());

        layer.OnBuyBtnClick();
        // Two things are awaited: the island in the user's data and the tub on screen, as the
        // picture may follow later than the data.
        Assert.True(Road.Pump(() => User.gemIslandData.AllIslandData?.ContainsKey("island_palm") == true && layer.tubFront!.activeSelf, 10), "the purchase never landed");
        Assert.False(layer.costBoard.activeSelf);
        string id = User.id!;
        // The client's four balances are compared with the router's record, not with fixed prices,
        // so the test holds if the island's cost changes within the guest's means.
        Assert.Equal(Router.Read(() => { var u = Router.Users.Find(id)!; return (u.Gold, u.Shovels, u.Miners, u.Pickaxes); }), (User.gold, User.shovels, User.miners, User.pickaxes));

        // Next: an island the guest can't pay; the board comes back with the button greyed.
        layer.ShowNextIsland();
        Assert.True(Road.Pump(() => layer.costBoard.activeSelf, 5), "the next island's board never came");
        Assert.False(layer.PurchaseRequirementsSatisfied());
        Assert.True(layer.buyBtnImage!.grayscale);
        layer.ShowPrevIsland();
        Assert.True(Road.Pump(() => layer.tubFront!.activeSelf && !layer.costBoard.activeSelf, 5), "the tub never came back");

        // Just under 1, the claim ends in a message and the button's spinner is off.
        User.gemIslandData.fillCount = 0.99f;
        layer.OnClaim();
        Assert.True(Road.Pump(() => FloatMessageShown(), 5), "no message");
        Assert.False(layer.claimBtnSpinner!.activeSelf);
        Assert.Empty(Router.Faults);
        Assert.Empty(Router.Unhandled);
    }

    [Fact]
    public void An_island_that_asks_for_none_of_an_item_is_short_of_it_and_is_not_bought()
    {
        Router.Read(() =>
        {
            // Only the router's set changes here; the client keeps its old islands until the
            // second login below brings the new ones.
            Router.Accounts.Sets.Edit<Ludo.Client.Wire.User.GemIslandConfig>(Ludo.Client.Wire.User.ConfigType.GemIsland, c => c.islands!["island_palm"].pickaxes = 0);
            return 0;
        });
        var users = UserManager.Instance!;
        var before = User;
        users.sendLogin(users.BuildLoginRequest());
        Assert.True(Road.Pump(() => !ReferenceEquals(users.GetUser(), before)), "no second login reply");
        // A wait of its own, because the new user object doesn't prove that the new islands are
        // there. While any link of the chain is missing the comparison is null == 0, which is
        // false, so the waiting goes on.
        Assert.True(Road.Pump(() => ClientRoot.Get<ConfigManager>()!.GetGemIslandConfig()?.islands?.GetValueOrDefault("island_palm")?.pickaxes == 0), "the changed islands never came");
        // Shows that the guest does own a pickaxe, so the shortage below comes from the zero in
        // the price and not from an empty stock.
        Assert.True(User.pickaxes >= 1);

        ModalManager.Instance!.OpenGemIslandLayer();
        var layer = SceneObject.Find("Canvas/modal_layer/" + GemIslandLayerTemplate.Name + "(Clone)")!.GetComponent<GemIslandLayer>()!;
        Assert.True(Road.Pump(() => User.gemIslandData.AllIslandData is not null), "the islands never came");
        Assert.Equal("island_palm", layer.CurrentName);
        Assert.False(layer.PurchaseRequirementsSatisfied());
        Assert.True(layer.buyBtnImage!.grayscale);
        // The bar stays empty at a price of 0, although the guest has more than that.
        Assert.Equal(0f, layer.pickaxeFillbar!.fillbarImage!.fillAmount);

        layer.OnBuyBtnClick();
        Assert.True(Road.Pump(() => FloatMessageShown(), 5), "no message");
        // Leaves time for a purchase to come back if one had been sent; without it the empty
        // collections below would prove little.
        Road.Pump(() => false, 0.5);
        Assert.False(layer.buyBtnSpinner!.activeSelf);
        Assert.Empty(User.gemIslandData.AllIslandData!);
        string id = User.id!;
        Assert.Empty(Router.Read(() => Router.Users.Find(id)!.Islands));
        Assert.Empty(Router.Faults);
    }
}
