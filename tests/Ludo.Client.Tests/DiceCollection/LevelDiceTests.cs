using System.Text.Json.Nodes;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Dice;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.DiceCollection;

/// <summary>
/// The older level-based dice over a signed-in guest in the home scene, with the built-in dice
/// table (ids 1 to 8; level 2 needs 8 copies and 5000 gold, level 3 16 copies and 10000 gold).
/// </summary>
public sealed class LevelDiceTests : UserStage
{
    public LevelDiceTests()
    {
        Host.Engine.Services.Register(Config.Manager);
        Host.LoadScene(LoadingScene.HomeSceneName);
        Host.Step();
        Assert.NotNull(ModalManager.Instance);
    }

    void SignIn((string Id, int Level, int Count)[] dice, params (string Key, string Id)[] settings)
    {
        Reply(LoginReplies.Guest(py =>
        {
            var map = new JsonObject();
            foreach (var (id, level, count) in dice) map[id] = new JsonObject { ["id"] = id, ["c"] = count, ["l"] = level };
            py["DC"] = map;
            var slots = new JsonObject();
            foreach (var (key, id) in settings) slots[key] = id;
            py["DS"] = slots;
        }));
        Assert.NotNull(Manager.GetUser());
    }

    void Frames(int n = 30)
    {
        for (int i = 0; i < n; i++) Host.Step(0.05f);
    }

    static T Opened<T>(string name) where T : Component =>
        SceneObject.Find(ModalManager.ModalLayerPath + "/" + name + "(Clone)")!.GetComponent<T>()!;

    [Theory]
    // A sliver is not drawn, a short bar is drawn at 26, exactly 10 stays, a full bar reaches 4 past the base.
    [InlineData(0.04f, 0f)]
    [InlineData(0.05f, 10f)]
    [InlineData(0.1f, 26f)]
    [InlineData(0.5f, 100f)]
    [InlineData(1f, 204f)]
    public void A_cards_bar_width_follows_its_steps(float fill, float width) =>
        Assert.Equal(width, DiceCard.BarWidth(fill, 200));

    [Theory]
    // The price factors 0.9, 0.8, 0.7 at level 3: single precision truncates 0.2 to 19 %.
    [InlineData(1, true, 0.9f, false, "10%", true)]
    [InlineData(2, true, 0.8f, false, "19%", true)]
    [InlineData(3, true, 0.7f, false, "30%", true)]
    [InlineData(4, false, 0.6f, false, "Lvl 4", false)]
    // Row 6 tells the extra undo whatever the level.
    [InlineData(6, false, 1f, true, "YES", true)]
    [InlineData(6, true, 1f, false, "NO", true)]
    public void An_undo_rows_reads_its_cut_its_level_or_the_extra_undo(int index, bool active, float cost, bool extra, string shown, bool unlocked)
    {
        var row = SceneObject.Spawn(UndoSkill.Build()).GetComponent<UndoSkill>()!;
        row.Initialize(index, active, cost, extra);
        Assert.Equal(unlocked, row.unlocked!.activeSelf);
        Assert.Equal(!unlocked, row.locked!.activeSelf);
        Assert.Equal(shown, unlocked ? row.mainStats!.text : row.unlocksAt!.text);
        Assert.Equal(index switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" }, row.superText!.text);
    }

    [Theory]
    // Level, copies: the count, the green bar of an upgrade that can be made, and the answer.
    [InlineData(2, 20, "20/16", true)]
    [InlineData(1, 3, "3/8", false)]
    [InlineData(5, 7, "Extra: 7", false)]
    public void A_card_counts_towards_the_next_level(int level, int count, string text, bool upgradable)
    {
        SignIn([("1", level, count)]);
        var card = SceneObject.Spawn(DiceCard.Build()).GetComponent<DiceCard>()!;
        Assert.Equal(upgradable, card.SetDiceInfo(Config.Manager.GetDiceInfoById("1"), true));
        Assert.Equal(("Lvl " + level, text), (card.cardLevel!.text, card.count!.text));
        Assert.Equal(upgradable ? card.greenBar : card.blueBar, card.fillerBar!.color);
        Assert.Equal(upgradable, card.animation!.activeSelf);
        Assert.True(card.found!.activeSelf);
    }

    [Fact]
    public void The_details_offer_the_next_level_hide_the_upgrade_at_the_top_and_move_up_for_a_dice_not_owned()
    {
        SignIn([("1", 2, 20), ("2", 5, 7)]);
        ModalManager.Instance!.OpenDiceInfoModal("1");
        Frames();
        var info = Opened<DiceInfoModal>(DiceInfoModal.TemplateName);
        Assert.True(info.upgradeBtn!.self!.interactable);
        Assert.Equal("10K", info.upgradeCost!.text);
        Assert.Equal([true, true, false, false, false, true], info.undoSkills.Select(r => r.unlocked!.activeSelf));
        Assert.Equal([false, false, true, false, false, false], info.undoSkills.Select(r => r.animElement!.activeSelf));
        Assert.StartsWith("Level 2 ", info.diceName!.text);

        info.Initialize("2");
        Assert.False(info.upgradeBtn.gameObject.activeSelf);
        Assert.True(info.dummyBtn!.gameObject.activeSelf);
        Assert.False(info.dummyBtn.self!.interactable);

        info.Initialize("3");
        Assert.False(info.btnsContainer!.activeSelf);
        Assert.Equal(-55, info.mainContent!.localPosition.Y);
        Assert.False(info.upgradeBtn.self.interactable);
        Assert.Equal("0", info.upgradeCost.text);
        Assert.All(info.undoSkills.Take(5), r => Assert.True(r.locked!.activeSelf));
    }

    [Fact]
    public void The_collection_lists_owned_dice_first_and_one_card_still_to_come()
    {
        SignIn([("3", 1, 0), ("6", 2, 1)]);
        ModalManager.Instance!.OpenCollectionModal();
        Frames();
        var collection = Opened<CollectionModal>(CollectionModal.TemplateName);
        var order = collection.diceCardHolder!.children.Select(c => c.GetComponent<DiceCard>()!.diceId).ToList();
        Assert.Equal(["6", "3", "1", "2", "4", "5", "7", "8", "99"], order);
        Assert.Contains("2/8", collection.collectionCount!.text, StringComparison.Ordinal);

        // Opened again: the same cards, and still one to come.
        collection.Initialize();
        Assert.Equal(9, collection.diceCardHolder.childCount);
    }

    public enum SlotStep { Tap, Remove }

    public static TheoryData<string, int, SlotStep[], string, bool> SlotCases => new()
    {
        // Nothing stored; the selected dice put into slot 2 (four players, classic).
        { "", 2, [SlotStep.Tap], "2:1=1", true },
        // Slot 7 stores the selected dice; emptied.
        { "4:2", 7, [SlotStep.Remove], "4:2=0", true },
        // Emptied, then the dice put back: nothing to save.
        { "4:2", 7, [SlotStep.Remove, SlotStep.Tap], "", false },
        // Tapped on the slot that stores the selected dice: the tap is a change of its own.
        { "4:2", 7, [SlotStep.Tap], "4:2=1", true },
        // Tapped again on its own dice, then emptied: back to nothing to save.
        { "4:2", 7, [SlotStep.Tap, SlotStep.Remove], "", false },
        // A slot filled and emptied again with nothing stored: the emptying is saved.
        { "", 0, [SlotStep.Tap, SlotStep.Remove], "1:1=0", true },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void A_slots_pending_change_is_what_it_shows_against_what_is_stored(string storedKey, int slot, SlotStep[] steps, string pending, bool canSave)
    {
        SignIn([("1", 2, 3)], storedKey.Length > 0 ? [(storedKey, "1")] : []);
        ModalManager.Instance!.OpenDiceSelectModal("1");
        Frames();
        var select = Opened<DiceSelectModal>(DiceSelectModal.TemplateName);
        var useSlot = select.diceUseSlots[slot];
        Assert.Equal(storedKey.Length > 0, useSlot.removeBtn!.gameObject.activeSelf);
        foreach (var step in steps)
        {
            if (step == SlotStep.Tap) useSlot.OnSlotSelected();
            else useSlot.OnCardRemoved();
        }
        Assert.Equal(pending, string.Join(",", select.diceSettings.Select(p => p.Key + "=" + p.Value)));
        Assert.Equal(canSave, select.saveBtn!.self!.interactable);
    }

    [Fact]
    public void Saving_without_a_change_closes_and_any_settings_reply_closes_too()
    {
        SignIn([("1", 2, 3)]);
        ModalManager.Instance!.OpenDiceSelectModal("1");
        Frames();
        var select = Opened<DiceSelectModal>(DiceSelectModal.TemplateName);
        select.OnSave();
        Frames();
        Assert.False(select.IsOpen);

        ModalManager.Instance.OpenDiceSelectModal("1");
        Frames();
        EventManager.Instance!.TriggerEvent(EventNames.DiceSetting);
        Frames();
        Assert.False(select.IsOpen);
    }

    [Theory]
    [InlineData(RoomType.Classic, GameMode.Teamup, "TEAMUP CLASSIC (Public)")]
    [InlineData(RoomType.Quick, GameMode.OneVsOne, "1vs1 QUICK (Public)")]
    [InlineData(RoomType.Master, GameMode.OneVsOne, "")]
    public void A_slots_label_comes_from_its_room_and_mode(RoomType room, GameMode mode, string label) =>
        Assert.Equal(label, DiceUseSlot.LabelOf(room, mode));
}
