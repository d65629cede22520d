/*
 * Plays complete matches on the real board, with bots in the other seats and the test acting as
 * the local player. After the match becomes active, a loop looks at the current state on each
 * pass, makes at most one input and advances the host by 0.05 seconds until the game is over or
 * the time limit is reached. Throws go through the game engine and then to the board, while moves
 * are made by tapping the screen. At the end the token views are compared with the engine's
 * positions.
 */
using Ludo.Client.Board;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;

namespace Ludo.Client.Tests.Board;

/// <summary>Whole matches against bots on the real board: the test plays the local person by throwing and tapping tokens.</summary>
public sealed class BoardMatchTests
{
    [Theory]
    [InlineData(GameMode.OneVsOne, RoomType.Quick, 3)]
    [InlineData(GameMode.FourPlayer, RoomType.Arrow, 6)]
    [InlineData(GameMode.OneVsOne, RoomType.Classic, 8, GameType.Kavari)]
    [InlineData(GameMode.FourPlayer, RoomType.KavariLong, 9, GameType.Kavari)]
    public void A_match_against_bots_plays_to_its_end_on_the_board(GameMode mode, RoomType room, int seed, GameType type = GameType.Ludo)
    {
        using var m = new MatchHost(seed);
        m.Manager.Services.BoardTemplates = new BoardTemplates();
        var config = MatchHost.Online(mode, room, cost: 500);
        config.againstAI = true;
        config.gameType = type;
        var gm = m.Manager;
        gm.Init(config);
        Assert.True(m.Host.RunUntil(() => gm.GetGameState() == GameState.Active, timeout: 30, step: 0.05f));
        var board = Assert.IsAssignableFrom<GameBoard>(gm.GetGameBoard());

        // Earliest time of the next throw, kept a second after the last one so the loop does not
        // throw again on each step.
        double nextThrow = 0;
        int taps = 0;
        bool Over() => gm.GetGameState() == GameState.Over;
        // The limit is in game time; a match that hangs leaves the loop and fails below with its
        // move count.
        while (!Over() && Time.timeAsDouble < 20_000)
        {
            var data = gm.GetGameData()!;
            int self = data.GetSelfIndex();
            var me = data.GetPlayer(self)!;
            // In the Partner state the player moves the tokens of the seat opposite, so seat 3
            // looks at (3 + 2) % 4 = 1.
            var tappable = board.Tokens(me.GetState(false) == PlayerState.Partner ? (self + 2) % 4 : self).FirstOrDefault(t => t.IsTappable);
            // An open bubble is answered before anything else, by taking its first number.
            if (board.tooltip is { IsOpen: true })
            {
                Assert.True(m.Host.Tap("Canvas/ui_layer/bubble/base/numbers/0"));
                taps++;
            }
            else if (tappable != null)
            {
                // Found just for the failure message, to name whatever covers the token at that
                // point.
                var top = Ludo.Platform.Ui.UiSystem.For(m.Host.Engine).events.ObjectAt(m.Host.ScreenPointOf(tappable.gameObject.GetPath()));
                Assert.True(m.Host.Tap(tappable.gameObject.GetPath()), $"{tappable.name} under {top?.GetPath()}");
                taps++;
            }
            else if (data.activeIndex == self && me.EnableRoll() && Time.timeAsDouble >= nextThrow)
            {
                nextThrow = Time.timeAsDouble + 1;
                // A null result means there are no values to show, so the board is not rolled.
                var values = gm.GetGameEngine()!.DiceClicked(self, config.GetNumDices());
                if (values != null)
                    board.RollDice(self, config.GetNumDices(), values);
            }
            m.Host.Step(0.05f);
        }
        Assert.True(Over(), $"no game end after {board.CompletedMoves} moves");
        Assert.True(board.CompletedMoves > 10);
        // Without this the test could pass on the bots' moves alone.
        Assert.True(taps > 0);
        Assert.Empty(m.Host.Errors);

        // Every token still on the board stands on its square.
        foreach (var player in gm.GetGameData()!.GetPlayers())
            foreach (var token in player.GetTokens())
                if (token is { state: TokenState.Out } && token.IsActive() && gm.GetGameEngine()!.GetTokensAtPos(token.position)?.Count == 1)
                    Assert.True(System.Numerics.Vector3.Distance(board.Cell(token.position)!.transform.position, board.TokenView(player.GetIndex(), token.index)!.transform.position) < 0.01f);
    }
}
