/*
 * Sends leaderboard, gem island and quest traffic between a signed-in guest and an in-process
 * router, and checks the balances that result. The constructor already signs the guest in and
 * waits for the event list, so the test starts from a loaded home scene. Messages go straight to
 * the router link, and the road is pumped until the reply has changed the user. The steps build on
 * each other, as gold and gems carry over from one to the next.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Events;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A guest signed in at the local router joins a leaderboard event, buys an island and claims its
/// gems, and gets a quest reward, with the whole client in a headless host: each request goes out
/// through the router link and each reply lands in the user state.
/// </summary>
public sealed class CompetitionRoadTests : IDisposable
{
    readonly LocalRouter _router = new(new RouterOptions { Seed = 5, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;

    public CompetitionRoadTests()
    {
        _road = new ClientRoad(_router);
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        // The event list is awaited as well as the scene, because the test joins an event from it
        // and later expects it to be gone.
        Assert.True(_road.Pump(() => _road.ActiveScene == LoadingScene.HomeSceneName && ConfigManager.Instance!.GetLbEventConfig() is not null),
            "the guest never reached home with the event list");
    }

    public void Dispose()
    {
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    UserData User => UserManager.Instance!.GetUser()!;

    /// <summary>
    /// Goes straight to the current link without passing the feature managers, so what is tested is
    /// the reply's handling.
    /// </summary>
    static void Send<T>(T message) where T : AppMessage => RouterLink.Current!.SendMessageToRouter(message);

    [Fact]
    public void Event_island_and_quest_replies_change_the_players_state_as_the_service_does()
    {
        Assert.NotNull(QuestManager.Instance!.questData?.quest1);
        long gold = User.gold;
        // The router's state is read on its own thread: the id is taken here.
        string id = User.id!;

        Send(new LbEventJoin { RouterHeader = Routes.User, PayloadURI = LbEventJoin.Code, Payload = "win2" });
        Assert.True(_road.Pump(() => User.lbEventId == "win2"), "the join never landed");
        // Joining costs 500 gold, measured against the balance read before the join.
        Assert.Equal(gold - 500, User.gold);
        Assert.Null(ConfigManager.Instance!.GetLbEventConfig());

        Send(new BuyGemIslandMessage { RouterHeader = Routes.User, PayloadURI = BuyGemIslandMessage.Code, Payload = new BuyGemIsland { islandName = "island_palm" } });
        Assert.True(_road.Pump(() => User.gemIslandData.AllIslandData?.Count == 1), "the island never came");
        // A known bucket makes the claim predictable: a balance of g must become g + 3.
        _router.Read(() => _router.Users.Find(id)!.Bucket = 3);
        Send(new ClaimIslandGems { RouterHeader = Routes.User, PayloadURI = ClaimIslandGems.Code });
        // Reading the balance after the send still gives the old value, since replies are only
        // taken in while the road is pumped.
        long gems = User.gems;
        Assert.True(_road.Pump(() => User.gems == gems + 3), "the claim never landed");

        int rewards = 0;
        EventManager.Instance!.StartListening(EventNames.QuestReward, _ => rewards++);
        string quest = QuestManager.Instance.questData!.quest1!.id!;
        // The router grants this by itself, with no request from the client, so it is posted to
        // the router's own loop.
        _router.Loop.Post(() => _router.Competitions.GrantQuest(_router.Users.Find(id)!, quest, new ChestRewardData { type = 2, count = 7 }));
        Assert.True(_road.Pump(() => rewards == 1), "the quest reward never landed");
        Assert.True(QuestManager.Instance.questData.quest1.collected);
        // Compares both balances whole, so a gain or charge booked on one side only would show
        // here.
        Assert.Equal(_router.Read(() => (_router.Users.Find(id)!.Gold, _router.Users.Find(id)!.Gems)), (User.gold, User.gems));

        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Unhandled);
        Assert.Empty(_road.host.Errors);
    }
}
