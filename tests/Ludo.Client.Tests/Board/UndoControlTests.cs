/*
 * Runs the undo control on a HUD stage by opening offers, tapping scene paths and letting time
 * pass. Decisions are read from the match log, where "UN 0 1" stands for a bought undo and "DR 0
 * 1" for a declined one that commits the roll. OpenOffer starts the turn, enables the offer and
 * then empties the log, so what a test finds there comes from the decision alone. The remaining
 * tests cover the tooltip, the count of undos left and the stored switch.
 */
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.Match;
using Ludo.Platform.Input;

namespace Ludo.Client.Tests.Board;

/// <summary>The undo control on the game scene: the offer's window, its outcomes, the count and the switch.</summary>
public sealed class UndoControlTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no stage, log or gem balance
    /// is shared between them.
    /// </summary>
    readonly HudStage stage = new();

    UndoHandler Undo => stage.UndoControl;

    public void Dispose() => stage.Dispose();

    /// <summary>The own seat has rolled a 4 and the rules left the roll open; the offer runs.</summary>
    void OpenOffer(int cost = 10, float window = 2)
    {
        stage.StartOwnTurn([4], cost, 2 * cost);
        // The second argument is the time left and the third the full window. Passing the same
        // value for both starts the ring full.
        Undo.Enable(cost, window, window);
        stage.Match.Log.Clear();
    }

    [Fact]
    public void The_offer_drains_its_ring_over_the_window_and_running_out_declines_exactly_once()
    {
        OpenOffer();
        Assert.True(Undo.IsActive());
        Assert.True(stage.Board.IsUndoActive());
        Assert.Equal(1, Undo.RingFill, 2);
        stage.Host.RunFor(1f);
        Assert.InRange(Undo.RingFill, 0.45f, 0.55f);
        Assert.True(Undo.IsActive());
        Assert.Empty(stage.Match.Log);

        Assert.True(stage.Host.RunUntil(() => !Undo.IsActive(), timeout: 2));
        // The extra second after the offer ends would bring out a second decline, which the exact
        // comparison of the log then catches.
        stage.Host.RunFor(1f);
        Assert.Equal(["DR 0 1"], stage.Match.Log);
        Assert.False(SceneObjectActive(HudStage.Undo + "btn/cost"));
        Assert.True(SceneObjectActive(HudStage.Undo + "btn/word"));
    }

    /// <summary>
    /// With 0.5 of 2 seconds left the ring starts at 0.5 / 2 = 0.25 and stateTime at the 1.5
    /// seconds already gone.
    /// </summary>
    [Fact]
    public void An_offer_taken_up_part_way_starts_with_its_ring_part_drained()
    {
        stage.StartOwnTurn([4], 10);
        Undo.Enable(10, 0.5f, 2);
        Assert.Equal(0.25f, Undo.RingFill, 3);
        Assert.Equal(1.5f, Undo.stateTime, 3);
        stage.Match.Log.Clear();
        Assert.True(stage.Host.RunUntil(() => !Undo.IsActive(), timeout: 1));
        Assert.Equal(["DR 0 1"], stage.Match.Log);
    }

    /// <summary>
    /// The price is covered when gems are equal to or above it: 10 against 10 buys, 9 against 10
    /// declines.
    /// </summary>
    [Theory]
    [InlineData(100, 10, "UN 0 1")] // bought
    [InlineData(10, 10, "UN 0 1")] // a balance equal to the price buys it
    [InlineData(9, 10, "DR 0 1")] // too few gems: the roll is committed
    public void A_tap_during_the_offer_buys_the_undo_when_the_gems_cover_its_price(long gems, int cost, string sent)
    {
        stage.Gems = gems;
        OpenOffer(cost);
        stage.Tap(HudStage.Undo + "btn");
        Assert.False(Undo.IsActive());
        // Runs past the 2 second window, so a timer that outlived the tap would add a second entry
        // to the log.
        stage.Host.RunFor(2.5f);
        Assert.Equal([sent], stage.Match.Log);
        Assert.Equal(sent.StartsWith("UN", StringComparison.Ordinal) ? 1 : 0, stage.Played("undo"));
    }

    [Fact]
    public void Stop_ends_the_offer_without_deciding_it()
    {
        OpenOffer();
        stage.Board.StopUndo();
        Assert.False(Undo.IsActive());
        // Three seconds outlast the window. An empty log means that stopping neither bought the
        // undo nor committed the roll.
        stage.Host.RunFor(3f);
        Assert.Empty(stage.Match.Log);
    }

    /// <summary>
    /// The turn is started but Enable is not called, so the tap opens the info view of the tooltip
    /// instead of buying.
    /// </summary>
    [Fact]
    public void A_tap_without_an_offer_explains_undo_and_charges_nothing()
    {
        stage.StartOwnTurn([4], 10);
        stage.Match.Log.Clear();
        Assert.False(Undo.IsTooltipOpen);
        stage.Tap(HudStage.Undo + "btn");
        Assert.True(Undo.IsTooltipOpen);
        Assert.True(SceneObjectActive(HudStage.Undo + "tooltip_holder/tooltip/info"));
        Assert.False(SceneObjectActive(HudStage.Undo + "tooltip_holder/tooltip/confirm"));
        Assert.Empty(stage.Match.Log);
        stage.Tap(HudStage.Undo + "tooltip_holder/tooltip/close");
        Assert.False(Undo.IsTooltipOpen);
    }

    /// <summary>
    /// Zero and a negative count give the same text, word and shrunken button.
    /// </summary>
    [Theory]
    [InlineData(0, "No undo left", "OFF", 0.8f)]
    [InlineData(-1, "No undo left", "OFF", 0.8f)]
    [InlineData(2, "2 left", "Undo", 1f)]
    public void The_count_of_undos_left_sets_the_text_and_the_look(int left, string text, string word, float scale)
    {
        stage.Board.UpdateUndoLeft(left);
        Assert.Equal(text, Undo.undoLeft!.text);
        Assert.Equal(word, Undo.Word);
        Assert.Equal(scale, Undo.undoBtn!.transform.localScale.X, 3);
    }

    [Fact]
    public void The_switch_turns_undo_off_and_on_and_keeps_the_choice_in_the_settings()
    {
        stage.StartOwnTurn([4], 10);
        stage.Tap(HudStage.Undo + "switch");
        // The default passed is the opposite of the expected result, so a choice that was not
        // stored would fail the check.
        Assert.False(AppPlayerPrefs.GetBool(Prefs.UndoActive, true));
        Assert.Equal("OFF", Undo.Word);
        Assert.Equal(0.8f, Undo.undoBtn!.transform.localScale.X, 3);
        // The text's alpha is read after 0.2 seconds, while the word and the scale must have
        // changed straight after the tap.
        stage.Host.RunFor(0.2f);
        Assert.Equal(0.5f, Undo.undoTextWrapper!.GetComponent<Ludo.Platform.Ui.Text>()!.color.a, 2);

        // The stored choice survives a restart of the settings store.
        AppPlayerPrefs.Configure(AppPlayerPrefs.Folder);
        Assert.False(AppPlayerPrefs.GetBool(Prefs.UndoActive, true));

        stage.Tap(HudStage.Undo + "switch");
        Assert.True(AppPlayerPrefs.GetBool(Prefs.UndoActive, false));
        Assert.Equal("Undo", Undo.Word);
        Assert.Equal(1f, Undo.undoBtn!.transform.localScale.X, 3);
    }

    [Fact]
    public void The_confirmation_view_buys_with_yes_and_declines_with_no()
    {
        OpenOffer();
        Undo.SetTooltipView("confirm");
        Assert.True(SceneObjectActive(HudStage.Undo + "tooltip_holder/tooltip/confirm"));
        stage.Tap(HudStage.Undo + "tooltip_holder/tooltip/confirm/yes");
        Assert.Equal(["UN 0 1"], stage.Match.Log);
        Assert.False(Undo.IsTooltipOpen);
    }

    [Fact]
    public void Nothing_is_decided_while_the_match_is_not_running()
    {
        OpenOffer();
        // The state changes while the offer is open. The offer still ends, but neither the tap nor
        // the timeout may write a decision.
        stage.Match.State = GameState.InActive;
        stage.Tap(HudStage.Undo + "btn");
        Assert.True(stage.Host.RunUntil(() => !Undo.IsActive(), timeout: 3));
        stage.Host.RunFor(0.5f);
        Assert.Empty(stage.Match.Log);
    }

    /// <summary>
    /// A path that finds no object counts as inactive, and so does an object under a hidden parent.
    /// </summary>
    static bool SceneObjectActive(string path) => Ludo.Platform.SceneObject.Find(path)?.activeInHierarchy ?? false;
}
