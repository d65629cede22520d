/*
 * Exercises the dice collection from two sides: DiceRequests either turns a call down locally with
 * a result code or sends it, and the router decides from its own copy of the user. Seed prepares
 * that copy and makes the client take it over through a fresh login. Expect performs a request and
 * waits for its event, after which AssertInStep compares the two copies. The constructor
 * subscribes to the events before sign-in, and the shared _events log only grows.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Dice;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A guest plays with the dice collection at the local router: every dice request goes through the
/// client's own checks and the real connection, the router decides from its state of the user, and
/// after each reply the client's dice state is the router's.
/// </summary>
public sealed class DiceRoadTests : IDisposable
{
    readonly LocalRouter _router = new(new RouterOptions { Seed = 7, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;
    /// <summary>
    /// An entry is the event's name, followed by a space and the value when the event carries a
    /// string, such as ShowAnimCoins with the donor's id.
    /// </summary>
    readonly List<string> _events = [];

    public DiceRoadTests()
    {
        _road = new ClientRoad(_router);
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        foreach (var name in new[] { EventNames.UseDiceAck, EventNames.CollectDiceAck, EventNames.CraftDiceAck, EventNames.DiceUpgrade, EventNames.DiceSetting, EventNames.SendDiceAck, EventNames.ShowAnimCoins })
            EventManager.Instance!.StartListening(name, data => _events.Add(name + (data is EventDataStr s ? " " + s.value : "")));
    }

    public void Dispose()
    {
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    static UserManager Users => UserManager.Instance!;

    static UserData User => Users.GetUser()!;

    static DiceRequests Requests => ClientRoot.Get<DiceRequests>()!;

    /// <summary>
    /// Runs the function on the router's side against the guest's record, which exists only after
    /// sign-in. Tests use it for changes as well as reads.
    /// </summary>
    T OnRouter<T>(Func<UserState, T> read) => _router.Read(() => read(_router.Users.Find("guest1")!));

    void SignIn()
    {
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        Assert.True(_road.Pump(() => _road.ActiveScene == LoadingScene.HomeSceneName && Network.IsConnected()), "no home scene: " + _road.Screen());
    }

    /// <summary>Changes the router's state of the guest and has the client take it, as a new login reply.</summary>
    void Seed(Action<UserState> change)
    {
        OnRouter(user =>
        {
            change(user);
            return 0;
        });
        // A login reply installs a new user object, so a changed reference is the sign that it
        // landed. The old one is kept before sending, and any UserData held from earlier is stale
        // afterwards.
        var before = User;
        Users.sendLogin(Users.BuildLoginRequest());
        Assert.True(_road.Pump(() => !ReferenceEquals(Users.GetUser(), before)), "no second login reply");
    }

    /// <summary>Sends through the checks, then waits for the reply's event.</summary>
    void Expect(DiceRequestResult result, Func<DiceRequestResult> request, string? event_ = null)
    {
        // The log is never cleared, so only entries after this point count; otherwise an earlier
        // event of the same name would end the wait at once. The match is on the whole entry,
        // including any value.
        int before = _events.Count;
        Assert.Equal(result, request());
        if (event_ is not null)
            Assert.True(_road.Pump(() => _events.Skip(before).Contains(event_)), $"no {event_}: " + string.Join(", ", _events));
    }

    void AssertInStep()
    {
        // The collections are copied inside the router call, so that the comparison does not read
        // them while the router may be changing them.
        var (dice, crafts, active, gold, gems) = OnRouter(u => (new Dictionary<string, long>(u.Dices), u.CraftDices.ToList(), u.ActiveDice, u.Gold, u.Gems));
        Assert.Equal(dice, User.myDices);
        Assert.Equal(crafts, User.craftDices);
        Assert.Equal((active, gold, gems), (User.activeDice, User.gold, User.gems));
    }

    /// <summary>
    /// Refusals must match exactly: a missing one fails as much as an extra one.
    /// </summary>
    void AssertRouterQuiet(int refusals = 0)
    {
        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Unhandled);
        Assert.Equal(refusals, _router.Refused.Count);
        Assert.Empty(_road.host.Errors);
    }

    [Fact]
    public void Collecting_using_crafting_upgrading_and_choosing_dice_keep_client_and_router_in_step()
    {
        SignIn();
        Seed(user =>
        {
            user.Dices["101"] = FaceCountWord.Of(4, 4, 4, 4, 4, 4);
            user.LevelDice["1"] = new DiceData { id = "1", count = 8, level = 1 };
        });
        // Four of every face make dice 101 ready to collect and, from the same faces, 201 ready to
        // craft.
        Assert.Equal(["101"], User.readyBasicDices);
        Assert.Equal(["201"], User.readyCraftDices);

        Expect(DiceRequestResult.Sent, () => Requests.Collect("101"), EventNames.CollectDiceAck);
        Assert.Equal(60, User.gems);
        Assert.Empty(User.readyBasicDices);
        // The second attempt is stopped in the client, because the first reply has already changed
        // its state.
        Assert.Equal(DiceRequestResult.AlreadyCollected, Requests.Collect("101"));
        AssertInStep();

        Expect(DiceRequestResult.Sent, () => Requests.Use("101"), EventNames.UseDiceAck);
        Assert.Equal(DiceRequestResult.AlreadyActive, Requests.Use("101"));
        AssertInStep();

        Expect(DiceRequestResult.Sent, () => Requests.Craft("101", "201", 3), EventNames.CraftDiceAck);
        // Gems go from 60 to 85, so this craft pays 25. The smallest face count of 101 falls from
        // 4 to 1, which leaves too little for the craft of 202 tried below.
        Assert.Equal((85L, 1), (User.gems, FaceCountWord.MinCount(User.myDices["101"])));
        Assert.Equal(DiceRequestResult.AlreadyCrafted, Requests.Craft("101", "201", 3, refuseCrafted: true));
        Assert.Equal(DiceRequestResult.NotEnoughFaces, Requests.Craft("101", "202", 1));
        Assert.Equal(DiceRequestResult.NotEnoughFaces, Requests.Craft("102", "202", 0));
        Assert.Equal(NewDiceCardState.Crafted, Requests.Model()!.CraftState("201"));
        AssertInStep();

        // The upgrade's answer carries no gold: the router's balance comes with the next login reply.
        Expect(DiceRequestResult.Sent, () => Requests.Upgrade("1"), EventNames.DiceUpgrade + " 1");
        // Level 1 with 8 copies becomes level 2 with none. The two gold figures differ at this
        // point, 10000 here and 5000 at the router, so AssertInStep has to wait for the login
        // below.
        Assert.Equal((10000L, 2, 0), (User.gold, User.dices["1"].level, User.dices["1"].count));
        Assert.Equal(5000L, OnRouter(u => u.Gold));
        Assert.Equal(DiceRequestResult.NotEnoughCopies, Requests.Upgrade("1"));
        var before = User;
        Users.sendLogin(Users.BuildLoginRequest());
        Assert.True(_road.Pump(() => !ReferenceEquals(Users.GetUser(), before)));
        Assert.Equal(5000L, User.gold);
        AssertInStep();

        // One slot is filled and another cleared in the same save; the client must end with the
        // router's full settings.
        Expect(DiceRequestResult.Sent, () => Requests.SaveDiceSettings(new Dictionary<string, string> { ["1:2"] = "1", ["2:1"] = DiceRequests.EmptySlot }), EventNames.DiceSetting);
        Assert.Equal(OnRouter(u => new Dictionary<string, string>(u.DiceSettings)), User.diceSettings);
        Assert.Equal(DiceRequestResult.NoChanges, Requests.SaveDiceSettings(new Dictionary<string, string>()));
        // An empty change set and an unknown slot get different results, and neither goes out.
        Assert.Equal(DiceRequestResult.Invalid, Requests.SaveDiceSettings(new Dictionary<string, string> { ["9:9"] = "1" }));

        Expect(DiceRequestResult.Sent, () => Requests.UseBasicDice(), EventNames.UseDiceAck);
        Assert.Equal(DiceRequestResult.AlreadyActive, Requests.UseBasicDice());
        AssertInStep();
        // Leaves out codes that are sent besides the dice requests, then removes repeats and
        // sorts, so the check depends on which kinds were sent and not on their number or timing.
        Assert.Equal(["CDR", "CRD", "DS", "DU", "UD"], _router.ReceivedOn(Routes.User).Select(f => f.PayloadURI).Distinct().Where(c => c is not ("UG" or "GC" or "LE")).Order());
        AssertRouterQuiet();
    }

    [Fact]
    public void A_stale_client_is_put_right_by_a_refusal_and_faces_and_coins_move_between_players()
    {
        SignIn();
        Seed(user =>
        {
            // Face 1 of dice 101 is held three times and the others once. That lets one face be
            // sent and another donated while face 1 still has one left.
            user.Dices["101"] = FaceCountWord.Of(3, 1, 1, 1, 1, 1);
            user.Dices["102"] = FaceCountWord.Of(1, 1, 1, 1, 1, 1);
        });

        // The router takes a face away unseen: the client still offers the collect, and the refusal brings the router's map.
        OnRouter(user => user.Dices["102"] = FaceCountWord.Of(1, 1, 1, 1, 1, 0));
        // The client checks its outdated map and sends. A refusal raises the same event as a
        // success, so the state must be checked to tell them apart.
        Expect(DiceRequestResult.Sent, () => Requests.Collect("102"), EventNames.CollectDiceAck);
        Assert.Equal(NewDiceCardState.InProgress, Requests.Model()!.BasicState("102"));
        AssertInStep();

        // A face for a friend: the exact request, and the face moves.
        var friend = _router.Read(() => _router.Users.ForJoin(new RouterJoin { userId = "fr", deviceId = "d-fr", fbid = "fb-fr" }));
        // Face 2 is held once and may not be given away, while face 1 with three can be.
        Assert.Equal(DiceRequestResult.NotEnoughFaces, Requests.SendFace("101", 2, "fb-fr"));
        Assert.Equal(DiceRequestResult.Invalid, Requests.SendFace("101", 1, ""));
        Expect(DiceRequestResult.Sent, () => Requests.SendFace("101", 1, "fb-fr"), EventNames.SendDiceAck);
        // Pins the frame's exact JSON, including the nulls inside the payload. Single also shows
        // that the two attempts turned down above were never sent.
        Assert.Equal("""{"PY":{"DI":"101","FI":1,"snuid":"fb-fr","RH":null,"PU":null,"SQ":0},"RH":"us","PU":"SD","SQ":0}""",
            _router.ReceivedOn(Routes.User, SendDiceMessage.Code).Single().Json);
        // Face 1 goes from 3 to 2 for the guest and from none to 1 for the friend.
        Assert.Equal(2, FaceCountWord.Count(User.myDices["101"], 1));
        Assert.Equal(1, _router.Read(() => FaceCountWord.Count(friend.Dices["101"], 1)));
        AssertInStep();

        // Club donations both ways, each cleared at the router.
        Assert.True(_router.Read(() => _router.Dice.Donate(friend, _router.Users.Find("guest1")!, RewardType.ReqCoins, 50)));
        Assert.True(_road.Pump(() => _events.Contains(EventNames.ShowAnimCoins + " fr")));
        Assert.True(_router.Read(() => _router.Dice.Donate(_router.Users.Find("guest1")!, friend, RewardType.ReqDice, 1, "101")));
        // The guest's face count falls from 2 to 1, and a second CPR frame has gone out, one for
        // each donation.
        Assert.True(_road.Pump(() => FaceCountWord.Count(User.myDices["101"], 1) == 1 && _router.ReceivedOn(Routes.User, "CPR").Count == 2));
        // A frame counted as received may not have been processed yet, so the emptied list is
        // awaited separately.
        Assert.True(_router.WaitFor(() => _router.Users.Find("guest1")!.PendingDonations.Count == 0, 5));
        // The starting 10000 plus the 50 donated; giving faces away cost no gold.
        Assert.Equal(10_050L, User.gold);
        AssertInStep();
        // The single refusal is the collect of 102 made from the outdated map.
        AssertRouterQuiet(refusals: 1);
    }
}
