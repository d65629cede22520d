/*
 * Plays whole matches against bots through the game manager, from Init to game over, for several
 * modes and room types. MatchHost takes a seed and supplies the manager, board, account and sender
 * that the test inspects. Simulated time runs until the match is active, then until it is over,
 * and the test compares seats, ranks and coins before checking that the finished match stays
 * quiet.
 */
using Ludo.Client.Match;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Match;

/// <summary>Matches against bots: the bot host stands in for the server, the board plays the local person's taps.</summary>
public sealed class BotMatchTests
{
    [Theory]
    [InlineData(GameMode.OneVsOne, RoomType.Quick, 3)]
    [InlineData(GameMode.OneVsOne, RoomType.Classic, 4)]
    [InlineData(GameMode.FourPlayer, RoomType.Quick, 5)]
    [InlineData(GameMode.FourPlayer, RoomType.Arrow, 6)]
    public void A_match_against_bots_runs_through_the_controller_to_its_end(GameMode mode, RoomType room, int seed)
    {
        using var m = new MatchHost(seed);
        var config = MatchHost.Online(mode, room, cost: 500);
        config.againstAI = true;
        var gm = m.Manager;

        gm.Init(config);
        Assert.True(m.Host.RunUntil(() => gm.GetGameState() == GameState.Active, timeout: 30, step: 0.05f), "the bot host never started the game");
        int seats = mode == GameMode.OneVsOne ? 2 : 4;
        Assert.Equal(seats, gm.GetGameData()!.GetPlayers().Count);
        // The own seat (seated before the scene loaded) and each bot as it arrives.
        Assert.Equal(seats, m.Matching!.Log.Count(l => l.StartsWith("AddPlayer ")));

        // At 0.05 s a step this allows up to a million steps of simulated time.
        Assert.True(m.Host.RunUntil(() => gm.GetGameState() == GameState.Over, timeout: 50_000, step: 0.05f),
            $"no game end after {m.Board!.Moves} moves");

        var (_, ranks) = m.Matching.GameEnd!.Value;
        var seated = gm.GetGameData()!.GetPlayers().Select(p => p.GetIndex()).ToArray();
        // The ranks of the seated players must be 1 to the seat count without gaps or ties, while
        // empty seats read 0.
        Assert.Equal(Enumerable.Range(1, seats), seated.Select(s => ranks[s]).OrderBy(r => r));
        Assert.All(Enumerable.Range(0, 4).Except(seated), s => Assert.Equal(0, ranks[s]));
        Assert.Equal(ranks[gm.GetGameData()!.GetSelfIndex()], gm.LastRank);
        // The entry cost is taken first and the prize for the rank follows, recorded even when it
        // is 0.
        Assert.Equal([-500L, config.WinAmount(gm.LastRank)], m.Account.CoinUpdates);
        Assert.True(m.Board!.Moves > 0);
        Assert.Empty(m.Sender.Sent);
        Assert.Empty(m.Host.Errors);

        // Nothing of the finished match acts later.
        int moves = m.Board.Moves;
        m.Host.RunFor(20f, 0.1f);
        Assert.Equal(moves, m.Board.Moves);
        Assert.Empty(m.Host.Errors);
    }
}
