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
public sealed class MagicRollRoadTests : IDisposable
{
    readonly LocalRouter _router = new(new RouterOptions { Seed = 7, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;
    readonly string _id;
    SceneObject? _page;

    public MagicRollRoadTests()
    {
        _road = new ClientRoad(_router);
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch)
        {
            ModalManager.BuildModalLayer(),
            (_page = MagicRollLayerTemplate.Build(new TableManager())),
        });
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        Assert.True(_road.Pump(() => _road.ActiveScene == LoadingScene.HomeSceneName && UserManager.Instance?.GetUser() is not null), "the guest never reached home");
        _id = User.id!;
    }

    public void Dispose()
    {
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    static UserData User => UserManager.Instance!.GetUser()!;

    MagicRollLayer Page => _page!.GetComponent<MagicRollLayer>()!;

    void Give(int rolls) => _router.Loop.Post(() =>
    {
        for (int i = 0; i < rolls; i++) _router.Competitions.GiveMagicRoll(_router.Users.Find(_id)!, "1001");
    });

    void Open()
    {
        Page.gameObject.SetActive(true);
        Page.Initialize();
    }

    void Roll()
    {
        int before = User.magicRolls.Count;
        Page.UseMagicRoll();
        Assert.True(_road.Pump(() => User.magicRolls.Count == before - 1 && !Page.isAnimating, 15), "the roll never landed");
    }

    [Fact]
    public void Received_rolls_fill_the_store_and_each_roll_fills_one_die_of_the_routers_hand()
    {
        Open();
        Give(2);
        Assert.True(_road.Pump(() => User.magicRolls.Count == 2), "the rolls never arrived");
        Assert.True(_road.Pump(() => Page.fillBar!.counter!.text == "2/" + User.GetStorageCap()), "the store never showed the rolls");
        Assert.StartsWith("1001:", User.magicRolls[0], StringComparison.Ordinal);

        Roll();
        int[] hand = _router.Read(() => _router.Users.Find(_id)!.MagicRolled.ToArray());
        Assert.Equal(hand, User.magicRolledVal);
        Assert.NotEqual(0, hand[0]);
        Assert.Equal(0, hand[1]);
        Assert.True(Page.magicRollDices[0].diceIcon!.activeSelf);
        Assert.True(Page.magicRollDices[1].questionMark!.activeSelf);
        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Unhandled);
    }

    [Fact]
    public void The_third_die_names_the_hand_pays_its_gems_and_starts_a_new_hand()
    {
        Open();
        Give(3);
        Assert.True(_road.Pump(() => User.magicRolls.Count == 3), "the rolls never arrived");
        Roll();
        Roll();
        Page.UseMagicRoll();
        Assert.True(_road.Pump(() => User.magicRolls.Count == 0), "the third roll never landed");
        Assert.Equal(_router.Read(() => _router.Users.Find(_id)!.Gems), User.gems);
        Assert.True(Page.gemsWon > 0);
        Assert.True(_road.Pump(() => Page.rewardLayer!.activeSelf && User.magicRolledVal.All(v => v == 0), 10), "the reward view never came");
        Assert.EndsWith(" Gems", Page.gemWonText!.text, StringComparison.Ordinal);
        Assert.False(Page.closeBtn!.interactable);
    }

    [Fact]
    public void A_roll_the_router_does_not_hold_takes_its_list_and_says_so()
    {
        Open();
        Give(1);
        Assert.True(_road.Pump(() => User.magicRolls.Count == 1), "the roll never arrived");
        string held = User.magicRolls[0];
        User.magicRolls[0] = "2002:0";
        Page.UseMagicRoll();
        Assert.True(_road.Pump(() => User.magicRolls.Count == 1 && User.magicRolls[0] == held), "the router's list never came");
        Assert.True(_road.Pump(() => SceneObject.Find("Canvas/modal_layer/FloatMessage(Clone)") is { activeInHierarchy: true }, 5), "no message");
        Assert.All(User.magicRolledVal, v => Assert.Equal(0, v));
    }
}
