/*
 * Runs the whole client against an in-process router and checks after the main steps that both
 * sides hold the same dice. The constructor registers a bare home scene and collects reply names
 * in _events. Each test starts with SignInWith, which plants dice 101 in the router's record of
 * guest1 and logs in again so that the client takes it over. From there TapAndHear ties a tap to
 * the reply it causes, and AssertInStep compares the router's record with the client's user. The
 * client's managers are reached through static instances, so a test works on whichever client was
 * started last.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Dice;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Wire;
using Ludo.Platform;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A guest taps through the dice screens at the local router: collecting a finished dice, using it,
/// crafting from its spare faces and going back to the basic dice; each screen follows the reply
/// and the client's dice stay the router's.
/// </summary>
public sealed class DiceScreenRoadTests : IDisposable
{
    /// <summary>
    /// The three prefixes end in a slash so that a child path can be appended directly; Screen
    /// strips it again to find the window itself.
    /// </summary>
    const string Layer = ModalManager.ModalLayerPath + "/" + DiceCollectionLayer.TemplateName + "(Clone)/";
    const string Info = ModalManager.ModalLayerPath + "/" + NewDiceInfoModal.TemplateName + "(Clone)/";
    const string Reveal = ModalManager.ModalLayerPath + "/" + CraftAnimationModal.TemplateName + "(Clone)/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 9, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;
    /// <summary>
    /// Reply names in order of arrival, repeats included, so that a test can count them. The
    /// constructor listens for three names, and the upgrade test adds DiceUpgrade.
    /// </summary>
    readonly List<string> _events = [];

    public DiceScreenRoadTests()
    {
        _road = new ClientRoad(_router);
        // This home scene has only a canvas and the modal layer, so there are no lobby buttons to
        // tap: the tests open their first window through ModalManager.
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        foreach (var name in new[] { EventNames.UseDiceAck, EventNames.CollectDiceAck, EventNames.CraftDiceAck })
            EventManager.Instance!.StartListening(name, _ => _events.Add(name));
    }

    public void Dispose()
    {
        // The network is reset and the client shut down while the router still runs; the router
        // goes last because the client is connected to it.
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    static UserManager Users => UserManager.Instance!;

    /// <summary>
    /// Looked up anew on each use, because a login reply puts a new UserData object in place and a
    /// kept reference would go stale.
    /// </summary>
    static UserData User => Users.GetUser()!;

    /// <summary>
    /// The window must already be open: a path that finds nothing ends in a null reference here,
    /// not in a readable assertion, so callers wait for the window first.
    /// </summary>
    static T Screen<T>(string path) where T : Component => SceneObject.Find(path.TrimEnd('/'))!.GetComponent<T>()!;

    void SignInWith(long word)
    {
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        Assert.True(_road.Pump(() => _road.ActiveScene == LoadingScene.HomeSceneName && Network.IsConnected()), "no home scene: " + _road.Screen());
        // The account exists at the router only after the first login, so the dice word can't be
        // planted earlier. The Read callback is used to write here, and the client knows nothing
        // of the change until it logs in again.
        _router.Read(() => _router.Users.Find("guest1")!.Dices["101"] = word);
        var before = User;
        Users.sendLogin(Users.BuildLoginRequest());
        // The reply replaces the user object, so a different reference is the sign that it has
        // landed. The old one has to be taken before the request goes out.
        Assert.True(_road.Pump(() => !ReferenceEquals(Users.GetUser(), before)), "no second login reply");
    }

    void TapAndHear(string path, string reply)
    {
        // Counted before the tap because the same reply may already be in the list: the first test
        // hears UseDiceAck twice, and a plain Contains would pass at once the second time.
        int before = _events.Count(e => e == reply);
        _road.Tap(path);
        Assert.True(_road.Pump(() => _events.Count(e => e == reply) > before), $"no {reply} after a tap on {path}: " + string.Join(", ", _events));
        // The condition never holds, so this just keeps the client running for 0.3 more, which
        // lets the screens act on the reply before the test looks at them.
        _road.Pump(() => false, 0.3);
    }

    void AssertInStep()
    {
        // The collections are copied inside the callback, so the comparison below works on one
        // snapshot and not on lists the router may still change.
        var (dice, crafts, active, gems) = _router.Read(() =>
        {
            var u = _router.Users.Find("guest1")!;
            return (new Dictionary<string, long>(u.Dices), u.CraftDices.ToList(), u.ActiveDice, u.Gems);
        });
        Assert.Equal(dice, User.myDices);
        Assert.Equal(crafts, User.craftDices);
        Assert.Equal((active, gems), (User.activeDice, User.gems));
    }

    [Fact]
    public void Collect_use_craft_and_back_to_basic_through_the_screens()
    {
        // One copy of each face finishes a dice and the rest are spare. Four copies leave exactly
        // the three spares a craft spends, and the sixth face has one over (5 - 1 = 4), so this
        // one word allows both the collecting and the crafting.
        SignInWith(FaceCountWord.Of(4, 4, 4, 4, 4, 5));
        long gems = User.gems;
        ModalManager.Instance!.OpenDiceCollectionLayer();
        string firstCard = Layer + DiceCollectionLayer.CardPath(NewDiceInfoType.Basic, 0);
        Assert.True(_road.WaitFor(firstCard), "no collection: " + _road.Screen());
        var layer = Screen<DiceCollectionLayer>(Layer);
        // Both badges count one dice before anything is collected; the first one must be hidden
        // after the collect below.
        Assert.Equal(("1", "1"), (layer.readyNotif[0]!.count!.text, layer.readyNotif[1]!.count!.text));
        var card = Screen<NewDiceCard>(firstCard);
        Assert.Equal("101", card.diceId);

        _road.Tap(firstCard);
        Assert.True(_road.WaitFor(Info + NewDiceInfoModalTemplate.CollectButton));
        var info = Screen<NewDiceInfoModal>(Info);
        TapAndHear(Info + NewDiceInfoModalTemplate.CollectButton, EventNames.CollectDiceAck);
        // Collecting pays 10 gems once. The info window stays open and swaps its collect button
        // for the use button, while the card behind it gets its check mark.
        Assert.Equal(gems + 10, User.gems);
        Assert.False(info.collectButton!.activeSelf);
        Assert.True(info.useButton!.activeSelf);
        Assert.True(card.checkMark!.gameObject.activeSelf);
        Assert.False(layer.readyNotif[0]!.gameObject.activeSelf);
        AssertInStep();

        TapAndHear(Info + NewDiceInfoModalTemplate.UseButton, EventNames.UseDiceAck);
        Assert.Equal(("101", "101"), (User.activeDice, info.activeDiceId));
        Assert.Equal("Red Dice", layer.activeDiceName!.text);
        // The button for the basic dice can be pressed only while another dice is in use; at the
        // end of the test it is off again.
        Assert.True(layer.useBasic!.self!.interactable);
        AssertInStep();

        // The craft list's one row spends three spare copies of each face; the reveal takes the info's place.
        _road.Tap(Info + NewDiceInfoModalTemplate.CraftButton);
        string row = Info + NewDiceInfoModalTemplate.CraftList + "/craft_row(Clone)/button";
        Assert.True(_road.WaitFor(row));
        TapAndHear(row, EventNames.CraftDiceAck);
        Assert.True(_road.WaitFor(Reveal + CraftAnimationModal.CollectButton), "no reveal: " + _road.Screen());
        Assert.False(_road.Shows(Info + "panel"));
        Assert.Equal(["201"], User.craftDices);
        // The mark for a new dice is kept in the preferences under both dice and user id, apart
        // from the user data the router sends.
        Assert.True(new NewDiceMarkers(ClientRoot.Get<AppPlayerPrefsStore>()!).Has("201", User.id));
        Assert.Equal(-layer.positionX, layer.pageContainer!.localPosition.X, 0.01f);
        // Waited for rather than asserted, since the banner on the craft page may appear some
        // frames after the reply.
        Assert.True(_road.Pump(() => layer.cachedPages[NewDiceInfoType.Craft].cards[0].newBanner!.activeSelf));
        AssertInStep();

        _road.Tap(Reveal + CraftAnimationModal.CollectButton);
        Assert.True(_road.Pump(() => !_road.Shows(Reveal + "panel")));
        TapAndHear(Layer + DiceCollectionLayer.UseBasicButton, EventNames.UseDiceAck);
        // An empty activeDice stands for the basic dice, so going back to it is the same request
        // and the same reply as using any other.
        Assert.Equal((DiceCollectionLayer.BasicName, ""), (layer.activeDiceName.text, User.activeDice));
        Assert.False(layer.useBasic.self.interactable);
        AssertInStep();
        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Refused);
        Assert.Empty(_road.host.Errors);
    }

    [Fact]
    public void A_second_collect_press_before_the_reply_sends_a_second_request_which_the_router_refuses()
    {
        SignInWith(FaceCountWord.Of(1, 1, 1, 1, 1, 1));
        long gems = User.gems;
        ModalManager.Instance!.OpenNewDiceInfoModal("101", "Red Dice", NewDiceInfoType.Basic);
        Assert.True(_road.WaitFor(Info + NewDiceInfoModalTemplate.CollectButton));
        var info = Screen<NewDiceInfoModal>(Info);
        // The handler is called directly, twice, with no Pump between the calls, so the second
        // request leaves before the client has handled a reply to the first.
        info.OnClickCollect();
        info.OnClickCollect();
        // The refused request is answered with the same event as the accepted one, so two are
        // expected, yet the gems rise by 10 and not by 20.
        Assert.True(_road.Pump(() => _events.Count(e => e == EventNames.CollectDiceAck) == 2), "not two collect replies: " + string.Join(", ", _events));
        Assert.Equal(gems + 10, User.gems);
        Assert.Single(_router.Refused, r => r.Contains("may not collect dice 101", StringComparison.Ordinal));
        // The collected mark is part of the same number that holds the face counts, so
        // AssertInStep compares it too.
        Assert.True(FaceCountWord.IsRewardCollected(User.myDices["101"]));
        AssertInStep();
    }

    [Fact]
    public void An_older_dice_goes_up_a_level_and_is_chosen_for_a_game_mode_through_the_screens()
    {
        SignInWith(0);
        // SignInWith plants only dice 101, so the older kind of dice is added separately and needs
        // one more login to reach the client.
        _router.Read(() => _router.Users.Find("guest1")!.LevelDice["1"] = new Ludo.Client.Wire.User.DiceData { id = "1", level = 1, count = 8 });
        var before = User;
        Users.sendLogin(Users.BuildLoginRequest());
        Assert.True(_road.Pump(() => !ReferenceEquals(Users.GetUser(), before)));
        EventManager.Instance!.StartListening(EventNames.DiceUpgrade, _ => _events.Add(EventNames.DiceUpgrade));
        long gold = User.gold;

        const string details = ModalManager.ModalLayerPath + "/" + DiceInfoModal.TemplateName + "(Clone)/";
        ModalManager.Instance!.OpenDiceInfoModal("1");
        Assert.True(_road.WaitFor(details + DiceInfoModal.UpgradeButton));
        TapAndHear(details + DiceInfoModal.UpgradeButton, EventNames.DiceUpgrade);
        var info = Screen<DiceInfoModal>(details);
        // Level 1 with 8 copies becomes level 2 with none left: the upgrade spends all eight and
        // leaves the gold as it was.
        Assert.Equal((2, 0, gold), (User.dices["1"].level, User.dices["1"].count, User.gold));
        Assert.False(info.spinner!.activeSelf);
        Assert.StartsWith("Level 2 ", info.diceName!.text, StringComparison.Ordinal);
        // Of the six skill rows, level 2 has the first two and the last one unlocked.
        Assert.Equal([true, true, false, false, false, true], info.undoSkills.Select(r => r.unlocked!.activeSelf));

        const string select = ModalManager.ModalLayerPath + "/" + DiceSelectModal.TemplateName + "(Clone)/";
        _road.Tap(details + DiceInfoModal.UseButton);
        Assert.True(_road.WaitFor(select + DiceSelectModal.SlotPath(3)));
        _road.Tap(select + DiceSelectModal.SlotPath(3));
        var slots = Screen<DiceSelectModal>(select);
        // The tap on slot 3 fills only the window's own settings, under the key 2:2. The user and
        // the router are checked after Save.
        Assert.Equal(["2:2"], slots.diceSettings.Keys);
        _road.Tap(select + DiceSelectModal.SaveButton);
        Assert.True(_road.Pump(() => !slots.IsOpen), "the dice per game mode stayed open");
        Assert.Equal("1", User.diceSettings["2:2"]);
        Assert.Equal("1", _router.Read(() => _router.Users.Find("guest1")!.DiceSettings["2:2"]));
        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Refused);
    }
}
