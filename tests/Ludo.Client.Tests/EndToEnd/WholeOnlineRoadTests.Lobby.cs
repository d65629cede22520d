using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Dice;
using Ludo.Client.Economy;
using Ludo.Client.Events;
using Ludo.Client.Lobby;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>The road's steps in the lobby: the first start, the daily chest, the store, a chest, the dice.</summary>
public sealed partial class WholeOnlineRoadTests
{
    const string MagicChest = Modals + MagicChestLayer.TemplateName + "(Clone)/";
    const string StoreWindow = Modals + StoreModal.TemplateName + "(Clone)/";
    const string PaymentWindow = Modals + PaymentModal.TemplateName + "(Clone)/panel/";
    const string ChestWindow = Modals + ChestBox.TemplateName + "(Clone)/";
    const string DiceLayer = Modals + DiceCollectionLayer.TemplateName + "(Clone)/";
    const string DiceDetails = Modals + DiceInfoModal.TemplateName + "(Clone)/";
    const string DiceSlots = Modals + DiceSelectModal.TemplateName + "(Clone)/";

    /// <summary>
    /// A fresh machine: the splash, the loading screen, the guest button, the lobby and whatever the
    /// login brings up first (an optional update), each closed in turn. The router's first login of
    /// this player also holds a full kill chest and an older dice for later steps.
    /// </summary>
    void FirstStart()
    {
        Assert.True(_router.Handlers.TryGet(Routes.User, UserGetMessage.Code, out var login));
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            // The first login tells of an optional update: the lobby opens with it.
            request.User.UpdateApp = request.User.Logins == 0 ? 1 : 0;
            if (request.User.Logins == 0)
            {
                request.User.Chest.ChestKillMeter = request.User.Chest.ChestKillMaxCap;
                request.User.LevelDice["1"] = new DiceData { id = "1", level = 1, count = 2 };
            }
            login(request);
        });
        _road = new ClientRoad(_router, _data);
        Assert.False(Directory.EnumerateFiles(_data.Path, "*", SearchOption.AllDirectories).Any(), "the data folder was not fresh");
        Host.LoadScene(ClientScenes.FirstScene);
        Assert.True(Road.RunUntil(() => Road.ActiveScene == LoadingScene.SceneName, 5), "the splash never handed over");
        Assert.True(Road.WaitFor(L.GuestButtonPath), "no guest button: " + Road.Screen());
        AssertLocalised("the loading screen");
        Road.Tap(L.GuestButtonPath);
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName && UserManager.Instance?.GetUser() is not null, 20), "the guest never reached the lobby: " + Road.Screen());
        Host.RunFor(1);
        var chain = CloseAll("the start-up pop-ups");
        Assert.Equal(["CommonModal"], chain);
        Passed("first start, pop-ups: " + string.Join(", ", chain));
        Assert.True(Road.WaitFor(HomeSceneLayout.OneVsOneButton), "no home page: " + Road.Screen());
        AssertLocalised("the home page");
        Assert.Equal(1, _router.Read(() => _router.Users.All.Count()));
        AssertBalancesShown("the sign-in");
    }

    /// <summary>The lobby's magic chest: opened for free, its coins collected into the balance.</summary>
    void DailyChest()
    {
        long gold = User.gold;
        int chests = User.GetCountMagicChest();
        Assert.True(chests > 0, "a new player has no daily chest");
        Road.Tap(HomeSceneLayout.Main + "on_screen_btns/magic_chest_btn");
        Assert.True(Road.WaitFor(MagicChest + MagicChestLayer.OpenButton), "no magic chest: " + Road.Screen());
        AssertLocalised("the magic chest");
        Road.Tap(MagicChest + MagicChestLayer.OpenButton);
        Assert.True(Road.Pump(() => Road.Shows(MagicChest + MagicChestLayer.CollectButtonPath)), "the chest never opened: " + Road.Screen());
        AssertLocalised("the opened magic chest");
        Road.Tap(MagicChest + MagicChestLayer.CollectButtonPath);
        Host.RunFor(1.5f);
        BackHome("the magic chest");
        Assert.Equal(chests - 1, User.GetCountMagicChest());
        Assert.Equal(gold + EconomyService.DailyChestCoins, User.gold);
        AssertBalancesShown("the daily chest");
        Passed("daily chest");
    }

    /// <summary>The gem counter's plus: the store on its gems, the first pack bought and confirmed.</summary>
    void GemsFromTheStore()
    {
        long gems = User.gems;
        Road.Tap(HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gems) + "/" + CurrencyChip.PlusButton);
        Assert.True(Road.WaitFor(StoreWindow + "panel/main_content/option1"), "no store: " + Road.Screen());
        AssertLocalised("the store");
        Road.Tap(StoreWindow + "panel/main_content/option1/" + PanelCard.Content + "/buy_btn");
        Assert.True(Road.Pump(() => Road.Shows(PaymentWindow + "ok_btn")), "no payment confirmation: " + Road.Screen());
        AssertLocalised("the payment confirmation");
        Road.Tap(PaymentWindow + "ok_btn");
        Host.RunFor(2.5f);
        BackHome("the store");
        Assert.True(User.gems > gems, $"the purchase brought no gems ({gems} before, {User.gems} after)");
        AssertBalancesShown("the gem purchase");
        Passed("gems bought: " + (User.gems - gems));
    }

    /// <summary>The full kill chest of the lobby: opened on the router, its cards tapped out, its rewards in the balances.</summary>
    void KillChest()
    {
        var meter = EngineObject.FindObjectsOfType<KillChestLobby>().Single(m => m.gameObject.activeInHierarchy);
        Road.Tap(meter.gameObject.GetPath());
        Assert.True(Road.Pump(() => Road.Shows(ChestWindow + "panel")), "no chest: " + Road.Screen());
        AssertLocalised("the chest");
        // The cards come out one tap at a time; the offer of an extra card for a video is declined.
        const string decline = ChestWindow + "panel/content/ad_reward/reject_btn";
        for (int i = 0; i < 16 && !Road.Shows(ChestWindow + ChestBox.LobbyButton); i++)
        {
            Assert.True(Road.Pump(() => Road.Shows(ChestWindow + ChestBox.ChestButton) || Road.Shows(decline) || Road.Shows(ChestWindow + ChestBox.LobbyButton)),
                "the chest stuck: " + Road.Screen());
            Host.RunFor(0.7f);
            if (Road.Shows(decline))
            {
                AssertLocalised("the chest's video offer");
                Road.Tap(decline);
            }
            else if (Road.Shows(ChestWindow + ChestBox.ChestButton))
                Road.Tap(ChestWindow + ChestBox.ChestButton);
        }
        Assert.True(Road.WaitFor(ChestWindow + ChestBox.LobbyButton), "the chest's cards never all came out: " + Road.Screen());
        AssertLocalised("the opened chest");
        Road.Tap(ChestWindow + ChestBox.LobbyButton);
        BackHome("the chest");
        var id = UserId;
        Assert.Equal(0, _router.Read(() => _router.Users.Find(id)!.Chest.ChestKillMeter));
        AssertBalancesShown("the chest");
        Passed("kill chest");
    }

    /// <summary>The dice collection looked at, then an older dice's details: used for the four-player classic game.</summary>
    void DiceForAMode()
    {
        Road.Tap(HomeSceneLayout.HeadUp + "features/dice");
        Assert.True(Road.WaitFor(DiceLayer + DiceCollectionLayer.CardPath(NewDiceInfoType.Basic, 0)), "no dice collection: " + Road.Screen());
        AssertLocalised("the dice collection");
        ModalManager.Instance!.OpenDiceInfoModal("1");
        Road.Tap(DiceDetails + DiceInfoModal.UseButton);
        Assert.True(Road.WaitFor(DiceSlots + DiceSelectModal.SlotPath(2)), "no dice per mode: " + Road.Screen());
        AssertLocalised("the dice per game mode");
        Road.Tap(DiceSlots + DiceSelectModal.SlotPath(2));
        Road.Tap(DiceSlots + DiceSelectModal.SaveButton);
        var id = UserId;
        Assert.True(Road.Pump(() => _router.Read(() => _router.Users.Find(id)!.DiceSettings.ContainsValue("1"))), "the choice never reached the router");
        var slot = _router.Read(() => _router.Users.Find(id)!.DiceSettings.Single(p => p.Value == "1").Key);
        Assert.True(Road.Pump(() => User.diceSettings.GetValueOrDefault(slot) == "1"), $"the client never took the dice for {slot}");
        BackHome("the dice");
        Passed("dice for " + slot);
    }
}
