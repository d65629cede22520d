using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Dice;
using Ludo.Client.Lobby;

namespace Ludo.Tour;

/// <summary>
/// The dice collection: the collection screen from the head-up bar, a finished dice's info and its
/// craft list, a craft made at the router and its reveal, the crafted dice on the craft page, and
/// the help.
/// </summary>
public sealed partial class OnlineRoad
{
    const string DiceLayer = Modals + DiceCollectionLayer.TemplateName + "(Clone)/";
    const string DiceInfo = Modals + NewDiceInfoModal.TemplateName + "(Clone)/";
    const string DiceReveal = Modals + CraftAnimationModal.TemplateName + "(Clone)/";
    const string DiceHelp = Modals + DiceCollectionInfo.TemplateName + "(Clone)/";
    const string LevelDice = Modals + CollectionModal.TemplateName + "(Clone)/";
    const string LevelInfo = Modals + DiceInfoModal.TemplateName + "(Clone)/";
    const string DiceSelectScreen = Modals + DiceSelectModal.TemplateName + "(Clone)/";
    const string RequestPicker = Modals + ChooseDiceRequestModal.TemplateName + "(Clone)/";
    const string Received = Modals + DiceReceiveModal.TemplateName + "(Clone)/";
    const string FirstCraftRow = DiceInfo + NewDiceInfoModalTemplate.CraftList + "/craft_row(Clone)/";

    IEnumerable<Stop> DiceStops() =>
    [
        new("dice-collection", DiceCollection, CloseDiceScreens),
        new("dice-info", DiceInfoStop, CloseDiceScreens),
        new("dice-craft-list", DiceCraftList, CloseDiceScreens),
        new("dice-crafted", DiceCrafted, CloseDiceScreens),
        new("dice-craft-page", DiceCraftPage, CloseDiceScreens),
        new("dice-craft-view", DiceCraftView, CloseDiceScreens),
        new("dice-help", DiceHelpStop, CloseDiceScreens),
        new("dice-levels", DiceLevels, CloseDiceScreens),
        new("dice-level-info", DiceLevelInfo, CloseDiceScreens),
        new("dice-select", DiceSelect, CloseDiceScreens),
        new("dice-request", DiceRequest, LeaveDiceRequest),
        new("dice-request-face", DiceRequestFace, LeaveDiceRequest),
    ];

    /// <summary>
    /// The guest's collection as the router keeps it: a finished dice ready to collect (and so a craft
    /// ready), two started ones, one already collected; the client takes it as a new login reply.
    /// </summary>
    IEnumerator SeedDice()
    {
        if (UserManager.Instance is not { } users || users.GetUser() is not { } before || _router is not { } router) yield break;
        router.Read(() =>
        {
            var user = router.Users.Find(before.id)!;
            user.Dices["101"] = FaceCountWord.Of(4, 4, 5, 4, 4, 6);
            user.Dices["102"] = FaceCountWord.Of(2, 0, 1, 3, 0, 0);
            user.Dices["105"] = FaceCountWord.Of(1, 1, 1, 1, 1, 1, collected: true);
            user.Dices["106"] = FaceCountWord.Of(0, 1, 0, 0, 0, 0);
            user.LevelDice["1"] = new Ludo.Client.Wire.User.DiceData { id = "1", level = 2, count = 20 };
            user.LevelDice["3"] = new Ludo.Client.Wire.User.DiceData { id = "3", level = 5, count = 7 };
            user.DiceSettings["1:1"] = "3";
            return 0;
        });
        users.sendLogin(users.BuildLoginRequest());
        yield return Wait(() => !ReferenceEquals(users.GetUser(), before), 10, "the guest's dice");
    }

    IEnumerator OpenDiceCollection()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "features/dice", "the dice button");
        yield return Wait(() => Shown(DiceLayer + DiceCollectionLayer.CardPath(NewDiceInfoType.Basic, 0)), 5, "the dice collection");
    }

    IEnumerator OpenFirstDice()
    {
        yield return OpenDiceCollection();
        yield return Settle(0.4f);
        yield return Tap(DiceLayer + DiceCollectionLayer.CardPath(NewDiceInfoType.Basic, 0), "the first dice card");
        yield return Wait(() => Shown(DiceInfo + NewDiceInfoModalTemplate.CollectButton), 5, "the dice info");
        // The panel slides in; a tap lands where the button stops.
        yield return Settle(0.6f);
    }

    IEnumerator DiceCollection()
    {
        yield return SeedDice();
        yield return OpenDiceCollection();
        yield return Settle(1.2f);
    }

    /// <summary>The finished dice's info: six faces with their spare copies, and its gems to collect.</summary>
    IEnumerator DiceInfoStop()
    {
        yield return OpenFirstDice();
        yield return Settle(0.4f);
    }

    /// <summary>What the finished dice can craft, with the cost in sets of spare faces.</summary>
    IEnumerator DiceCraftList()
    {
        yield return OpenFirstDice();
        yield return Tap(DiceInfo + NewDiceInfoModalTemplate.CraftButton, "the craft list button");
        yield return Wait(() => Shown(FirstCraftRow + "button"), 5, "the craft list");
        yield return Settle(0.5f);
    }

    /// <summary>The craft asked for: the router spends the spare faces and the reveal plays.</summary>
    IEnumerator DiceCrafted()
    {
        yield return DiceCraftList();
        yield return Tap(FirstCraftRow + "button", "the craft button");
        yield return Wait(() => Shown(DiceReveal + CraftAnimationModal.CollectButton), 10, "the craft reveal");
        yield return Settle(1.2f);
    }

    /// <summary>A craft dice's info: the base dice's spare faces against what the craft costs.</summary>
    IEnumerator DiceCraftView()
    {
        yield return DiceCraftPage();
        yield return Tap(DiceLayer + DiceCollectionLayer.CardPath(NewDiceInfoType.Craft, 1), "the second craft card");
        yield return Wait(() => Shown(DiceInfo + NewDiceInfoModalTemplate.CraftDiceButton), 5, "the craft view");
        yield return Settle(0.8f);
    }

    /// <summary>The craft page: the crafted dice marked new.</summary>
    IEnumerator DiceCraftPage()
    {
        yield return OpenDiceCollection();
        yield return Tap(DiceLayer + DiceCollectionLayer.CraftTab, "the craft tab");
        yield return Wait(() => Shown(DiceLayer + DiceCollectionLayer.CardPath(NewDiceInfoType.Craft, 0)), 5, "the craft page");
        yield return Settle(1.0f);
    }

    IEnumerator DiceHelpStop()
    {
        yield return OpenDiceCollection();
        yield return Tap(DiceLayer + DiceCollectionLayer.InfoButton, "the help button");
        yield return Wait(() => Shown(DiceHelp + DiceCollectionInfo.RightArrow), 5, "the help");
        yield return Settle(0.6f);
        yield return Tap(DiceHelp + DiceCollectionInfo.RightArrow, "the help's next page");
        yield return Settle(0.8f);
    }

    /// <summary>The older level-based dice beside the collection: the owned ones first, then the rest and one still to come.</summary>
    IEnumerator DiceLevels()
    {
        yield return OpenDiceCollection();
        yield return Tap(DiceLayer + DiceCollectionLayer.LevelDiceButton, "the level dice button");
        yield return Wait(() => Shown(LevelDice + CollectionModal.Grid + "/dice_1"), 5, "the level dice");
        yield return Settle(0.8f);
    }

    /// <summary>An older dice that can go up a level: its undo skills, the next one lit, and the upgrade's gold.</summary>
    IEnumerator DiceLevelInfo()
    {
        yield return DiceLevels();
        yield return Tap(LevelDice + CollectionModal.Grid + "/dice_1", "the level dice card");
        yield return Wait(() => Shown(LevelInfo + DiceInfoModal.UpgradeButton), 5, "the level dice's details");
        yield return Settle(1.0f);
    }

    /// <summary>The dice per game mode: the chosen dice put into a second slot, waiting to be saved.</summary>
    IEnumerator DiceSelect()
    {
        yield return DiceLevelInfo();
        yield return Tap(LevelInfo + DiceInfoModal.UseButton, "the use button");
        yield return Wait(() => Shown(DiceSelectScreen + DiceSelectModal.SlotPath(2)), 5, "the dice per game mode");
        yield return Settle(0.6f);
        yield return Tap(DiceSelectScreen + DiceSelectModal.SlotPath(2), "the four-player classic slot");
        yield return Settle(0.6f);
    }

    /// <summary>
    /// The club's dice request picker: the club tab, the chat's ask button and the ask pop-up's dice
    /// choice; it shows the basic dice the guest's level has opened.
    /// </summary>
    IEnumerator DiceRequest()
    {
        yield return Tap(ClubTab, "the club tab");
        yield return Wait(() => Shown(Page + ClubActivityTemplate.AskButton), 10, "the club chat");
        yield return Settle(0.4f);
        yield return Tap(Page + ClubActivityTemplate.AskButton, "the ask button");
        yield return Wait(() => Shown(AskDices), 5, "the ask popup's dice choice");
        yield return Settle(0.4f);
        yield return Tap(AskDices, "the ask popup's dice choice");
        yield return Wait(() => Shown(RequestPicker + ChooseDiceRequestModal.Cards + "dice_card_2"), 5, "the request picker");
        yield return Settle(0.8f);
    }

    const string AskDices = Page + ClubActivityTemplate.Popup + "/container/frame/request_container/buttons/ask_dices";

    /// <summary>The dice screens closed by the back key, the ask pop-up by a tap beside it, and the home tab.</summary>
    IEnumerator LeaveDiceRequest()
    {
        yield return CloseDiceScreens();
        if (Shown(Page + ClubActivityTemplate.Popup + "/container"))
        {
            yield return Tap(Page + ClubActivityTemplate.Popup + "/close", "outside the ask popup");
            yield return Wait(() => !Shown(Page + ClubActivityTemplate.Popup + "/container"), 5, "the ask popup closed");
        }
        yield return Tap(HomeSceneLayout.Bottom + "home_tab", "the home tab");
        yield return Wait(() => Shown(HomeSceneLayout.OneVsOneButton), 5, "the home page");
    }

    /// <summary>A dice of the picker in the dice info's request view, its third face chosen.</summary>
    IEnumerator DiceRequestFace()
    {
        yield return DiceRequest();
        yield return Tap(RequestPicker + ChooseDiceRequestModal.Cards + "dice_card_0", "the first dice of the picker");
        yield return Wait(() => Shown(DiceInfo + NewDiceInfoModalTemplate.RequestButton), 5, "the request view");
        yield return Settle(0.6f);
        yield return Tap(DiceInfo + NewDiceInfoModalTemplate.RequestFaces + "face_3", "the third face");
        yield return Settle(0.3f);
    }

    /// <summary>
    /// Faces sent by two of the social player's friends. The game has no path that opens this list and
    /// no message brings such faces, so the road hands it three.
    /// </summary>
    IEnumerator DiceReceived()
    {
        yield return Wait(() => ClientRoot.Get<Ludo.Client.Social.FriendsManager>()?.GetFbFriends().Count > 0, 5, "the social friends");
        ModalManager.Instance?.OpenDiceReceiveModal(new[]
        {
            new Ludo.Client.Wire.User.DiceReceived { senderFbId = "20001", DiceId = "101", FaceId = 3 },
            new Ludo.Client.Wire.User.DiceReceived { senderFbId = "20004", DiceId = "102", FaceId = 6 },
            new Ludo.Client.Wire.User.DiceReceived { senderFbId = "20001", DiceId = "103", FaceId = 1 },
        });
        yield return Wait(() => Shown(Received + "panel/scroll_view/content/item"), 5, "the received faces");
        yield return Settle(0.8f);
    }

    /// <summary>The dice screens closed by the back key, top first, back to the home scene.</summary>
    IEnumerator CloseDiceScreens()
    {
        foreach (var open in new[] { Received + "panel", DiceSelectScreen + "panel", LevelInfo + "panel", LevelDice + "panel", DiceHelp + "panel", DiceReveal + "panel", DiceInfo + "panel", RequestPicker + "panel", DiceLayer + "panel" })
        {
            if (!Shown(open)) continue;
            Tour.PressKey(Ludo.Platform.Input.Key.Escape);
            yield return Wait(() => !Shown(open), 5, "a dice screen closed by the back key");
        }
        yield return Wait(() => ModalManager.Instance?.IsModalOpen() != true, 5, "no modal over the home scene");
    }
}
