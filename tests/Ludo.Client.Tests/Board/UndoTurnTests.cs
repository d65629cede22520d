using Ludo.Client.Board;
using Ludo.Client.Tests.Core;

namespace Ludo.Client.Tests.Board;

/// <summary>A whole own turn on the game scene: the dice tapped, the undo offered, then bought or let run out.</summary>
public sealed class UndoTurnTests : IDisposable
{
    readonly HudStage stage = new();

    public void Dispose() => stage.Dispose();

    PlayerHandler Panel => stage.PanelOf(0);

    /// <summary>The own seat taps its dice and the roll of 4 lands with most of the turn left: the undo is offered.</summary>
    void RollIntoOffer()
    {
        stage.StartOwnTurn([4], 10, 20);
        stage.Match.Log.Clear();
        Assert.True(Panel.CanRoll);
        stage.Tap(HudStage.Panels + "0/active/dice_set");
        Assert.False(Panel.CanRoll);
        Assert.True(stage.Host.RunUntil(() => stage.UndoControl.IsActive(), timeout: 2));
        Assert.Equal(4, Panel.dice1!.ShownFace);
        Assert.Equal("10", stage.UndoControl.undoCost!.text);
        Assert.Empty(stage.Match.Log);
    }

    [Fact]
    public void An_accepted_undo_flips_the_die_asks_the_server_and_shows_the_new_value_it_sends()
    {
        RollIntoOffer();
        stage.Tap(HudStage.Undo + "btn");
        Assert.Equal(["UN 0 1"], stage.Match.Log);
        Assert.Equal("1 left", stage.UndoControl.undoLeft!.text);
        Assert.Equal(1, stage.Played("undo"));

        // The server's undo reply arrives while the die is still turning over.
        stage.Host.RunFor(0.2f);
        var me = stage.Data.GetPlayer(0)!;
        me.Undo(0, [5], null);
        stage.Board.RollDice(0, 1, me.RollDices(1, false));
        Assert.True(stage.Host.RunUntil(() => Panel.dice1!.ShownFace == 5, timeout: 3));
        stage.Host.RunFor(1f);
        Assert.Equal(5, Panel.dice1!.ShownFace);
        Assert.Equal(2, stage.Played("dice_roll"));
        Assert.False(stage.UndoControl.IsActive());
        Assert.DoesNotContain("DR 0 1", stage.Match.Log);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_declined_undo_commits_the_roll_once_when_the_ring_runs_out()
    {
        RollIntoOffer();
        Assert.True(stage.Host.RunUntil(() => !stage.UndoControl.IsActive(), timeout: 3));
        stage.Host.RunFor(1f);
        Assert.Equal(1, stage.Match.Log.Count(l => l == "DR 0 1"));
        Assert.DoesNotContain("UN 0 1", stage.Match.Log);
        Assert.Equal(4, Panel.dice1!.ShownFace);
        Assert.Equal(0, stage.Played("undo"));
        Assert.Empty(stage.Host.Errors);
    }
}
