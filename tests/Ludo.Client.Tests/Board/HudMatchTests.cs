/*
 * Plays a full one-against-one match through the user interface, with bots on the other side. The
 * test starts the match through the manager, waits for it to become active, then loops: it looks
 * at the board, makes at most one tap for the local seat and advances time by 0.05 s. Taps go
 * through the host by object path, so a covered control makes the test fail.
 */
using Ludo.Client.Board;
using Ludo.Client.Match;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;

namespace Ludo.Client.Tests.Board;

/// <summary>A whole match against bots on the real game scene, the local person playing through the panel's dice and the tokens.</summary>
public sealed class HudMatchTests
{
    [Fact]
    public void A_match_against_bots_plays_to_its_end_through_the_seat_panels()
    {
        using var m = new MatchHost(4);
        // The real game scene and the board templates are registered before Init starts the match.
        m.Host.Register(GameManager.GameSceneName, GameHudLayout.GameScene);
        m.Manager.Services.BoardTemplates = new BoardTemplates();
        var config = MatchHost.Online(GameMode.OneVsOne, RoomType.Quick, cost: 100);
        config.againstAI = true;
        var gm = m.Manager;
        gm.Init(config);
        Assert.True(m.Host.RunUntil(() => gm.GetGameState() == GameState.Active, timeout: 30, step: 0.05f));
        var board = Assert.IsAssignableFrom<GameBoard>(gm.GetGameBoard());
        var hud = SceneObject.Find("Canvas/ui_layer/hud")!.GetComponent<GameHud>()!;
        // Two seats staking 100 each make a prize of 200.
        Assert.Equal("200", hud.winnerAmount!.text);

        int self = gm.GetGameData()!.GetSelfIndex();
        var panel = (PlayerHandler)board.Panel(self)!;
        string dice = panel.gameObject.GetPath() + "/active/dice_set";
        int throws = 0;
        // The limit on engine time ends a stalled match, and the check for Over after the loop
        // then fails.
        while (gm.GetGameState() != GameState.Over && Time.timeAsDouble < 5_000)
        {
            var data = gm.GetGameData()!;
            var tappable = board.Tokens(self).FirstOrDefault(t => t.IsTappable);
            // The matching screen stays over the board for a moment after the table fills.
            if (SceneObject.Find(Ludo.Client.Lobby.MatchingLayout.Path + "/" + Ludo.Client.Lobby.MatchingLayout.Screen) is { activeInHierarchy: true })
            {
                m.Host.Step(0.05f);
                continue;
            }
            // An open number bubble is answered first, then a token that can move is tapped, and
            // the dice are thrown only when neither is waiting.
            if (board.tooltip is { IsOpen: true })
                Assert.True(m.Host.Tap("Canvas/ui_layer/bubble/base/numbers/0"));
            else if (tappable != null)
                Assert.True(m.Host.Tap(tappable.gameObject.GetPath()));
            else if (panel.CanRoll)
            {
                Assert.True(m.Host.Tap(dice), "the dice are covered");
                throws++;
            }
            m.Host.Step(0.05f);
        }
        Assert.Equal(GameState.Over, gm.GetGameState());
        // A throw by the local seat and more than four completed moves rule out a match that ended
        // without real play.
        Assert.True(throws > 0);
        Assert.True(board.CompletedMoves > 4);
        Assert.Empty(m.Host.Errors);
    }
}
