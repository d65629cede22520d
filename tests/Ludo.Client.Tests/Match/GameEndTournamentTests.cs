/*
 * Plays a small tournament against the match controller and checks how each game end is handled:
 * the local player's qualifier, another room's qualifier and the final. InQualifier starts the
 * match and brings it to its first turn; each test then feeds server messages through Receive,
 * which numbers them from the shared seq field, and reads the outcome from the controller, the
 * bracket log and the board log. Match results land in the results list, because the constructor
 * puts the nested Results account in front of the recording one. A test must keep the numbering
 * unbroken, or the controller asks for a room check instead of handling the message.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Tests.Match;

/// <summary>A tournament from the local player's qualifier to the final's end.</summary>
public sealed class GameEndTournamentTests : IDisposable
{
    readonly MatchHost m = new();
    readonly List<MatchResult> results = new();
    /// <summary>
    /// Holds the number last used, not the next one: Receive increments it before sending.
    /// InQualifier therefore leaves it at 2, after the join (1) and the start (2).
    /// </summary>
    int seq;

    public GameEndTournamentTests()
    {
        m.Boards.Auto = false;
        // The swap must come before a match starts, so that the entry fee and the results both
        // pass through the wrapper. Coin changes are still forwarded, which is why tests can go on
        // reading m.Account.CoinUpdates.
        m.Manager.Services.Account = new Results(m.Account, results);
    }

    public void Dispose() => m.Dispose();

    GameManager Gm => m.Manager;

    /// <summary>
    /// Forwards balances and coin changes to the recording account, but keeps match results in the
    /// list it is given. That list belongs to the test class, so a test may clear it between two
    /// matches. The timer, event and chat calls do nothing here.
    /// </summary>
    sealed class Results(RecordingAccount inner, List<MatchResult> results) : IMatchAccount
    {
        public bool HasUser => true;
        public ILocalUser? LocalUser => inner;
        public long Gems => inner.Gems;
        public void SetGold(long gold) => inner.SetGold(gold);
        public void SetGem(long gems) => inner.SetGem(gems);
        public void UpdateCoins(long delta) => inner.UpdateCoins(delta);
        public void UpdateTournTimer(int startTimeLeft, int endTimeLeft, int interval) { }
        public void StartLbEventPlay(float playDuration, float maxDuration) { }
        public void MatchStarting() { }
        public void FetchGameChat(string channelCode) { }
        public void UpdateGameStats(MatchResult result) => results.Add(result);
    }

    /// <summary>
    /// Sends with the next number and then steps the host twice, so that the queued record has been
    /// handled by the time the caller asserts.
    /// </summary>
    void Receive<T>(T message, string code) where T : Ludo.Client.Wire.AppMessage
    {
        m.Receive(message, ++seq, code);
        m.Step(2);
    }

    /// <summary>The local player (tournament index 2: room 1, seat 0) plays its qualifier against index 3.</summary>
    void InQualifier()
    {
        var config = MatchHost.Online(GameMode.OneVsOne, cost: 200);
        config.matchType = MatchType.Tournament;
        m.Start(config);
        // Mode and match type repeat those of the config. A reply for another mode would only
        // update the balances and seat nobody. The players carry tournament indexes: 2 and 3 both
        // belong to room 1 and take seats 0 and 2 there.
        m.Receive(new RoomJoinAckMessage
        {
            Payload = new RoomJoinAck
            {
                roomId = "q1", tournamentId = "t1", matchType = (int)MatchType.Tournament, roomCost = 200,
                gameMode = (int)GameMode.OneVsOne, gameType = (int)GameType.Ludo, roomType = (int)RoomType.Classic,
                players = [Seat.Info(2, "me", PlayerType.Self, TournamentStatus.Qualifier), Seat.Info(3, "rival", status: TournamentStatus.Qualifier)],
            },
        }, seq = 1, MatchCodes.RoomJoinAck);
        m.Step(2);
        Receive(new GameStartMessage { Payload = new GameStart { gameState = (int)GameState.Active, activeIndex = 0, dices = [3], playerCount = 2 } }, MatchCodes.GameStart);
        Assert.Equal(TournamentState.Qualifier, Gm.GetTournamentState());
        Assert.Equal(2, Gm.GetGameData()!.GetPlayers().Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_end_of_the_own_qualifier_ranks_the_room_and_empties_the_match_for_the_final(int rank)
    {
        // The ranks below are read by seat, and a two-player room uses seats 0 and 2. A rank of 1
        // gives [1, 0, 2, 0], a win for the local player, and a rank of 2 gives [2, 0, 1, 0].
        InQualifier();
        // Puts a known value in place, so that the empty string asserted below shows that the game
        // end cleared it.
        AppPlayerPrefs.SetString(Prefs.RoomId, "q1");
        Receive(new GameEndMessage { Payload = new GameEnd { roomIndex = 1, ranks = [rank, 0, 3 - rank, 0], xp = 12, roomIndToId = ["a", "q1"] } }, MatchCodes.GameEnd);

        bool won = rank == 1;
        var log = m.Tournament!.Log;
        Assert.Equal(won, Gm.GetSelfWon());
        // A qualifier's end leaves the match InActive and without players, not Over, because the
        // final is still to be seated in the same controller. This holds for the loser too.
        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Empty(Gm.GetGameData()!.GetPlayers());
        Assert.True(AppPlayerPrefs.GetBool(Prefs.TournamentPlayed));
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.RoomId));
        Assert.Contains($"ToggleCloseBtn {!won}", log);
        // The id is looked up by room index: entry 1 of ["a", "q1"] is "q1".
        Assert.Contains("UpdateRoom 1 q1", log);
        Assert.Contains(won ? "PlayerWon 0 1" : "PlayerLost 0 1", log);
        Assert.Contains(won ? "PlayerLost 2 1" : "PlayerWon 2 1", log);
        Assert.True(Gm.ReadQueue);
        var result = Assert.Single(results);
        Assert.Equal((rank, 0, true, false), (result.rank, result.winAmount, result.tournamentQualifier, result.AddsWinAmount));
        Assert.False(result.FillsVault);
        // The entry fee only: a tournament pays no prize here.
        Assert.Equal([-200L], m.Account.CoinUpdates);
    }

    /// <summary>
    /// The own qualifier ends (by its game end, or by the own quit acknowledged) while the bracket is
    /// hidden behind the board: the board's banner plays first with the gate closed; only when it
    /// ends does the bracket come back and the gate open. The queued results come in the bracket's order.
    /// </summary>
    [Theory]
    [InlineData("won", 0, new[] { "PlayerLost 2 1" }, new[] { "PlayerLost 2 1", "PlayerWon 0 1" })]
    [InlineData("lost", 1, new[] { "PlayerWon 2 1" }, new[] { "PlayerWon 2 1", "PlayerLost 0 1" })]
    [InlineData("quit", 1, new[] { "PlayerLost 0 1", "PlayerWon 2 1" }, new[] { "PlayerLost 0 1", "PlayerWon 2 1" })]
    public void The_banner_plays_on_the_board_before_the_bracket_comes_back(string end, int banner, string[] duringBanner, string[] afterBanner)
    {
        // The rows differ in what reaches the bracket at once. After a game end only the rival's
        // result is logged while the banner runs, and the own result follows when it ends. After a
        // quit both are logged at once and the banner's end adds nothing.
        InQualifier();
        // The qualifier's countdown hid the bracket; the own board plays.
        m.Tournament!.SetVisible(false);
        // Keeps the banner running until EndBanner is called, so that the state in between can be
        // examined.
        m.Board!.HoldBanner = true;
        m.Tournament.Log.Clear();
        // The quit names the tournament index 2, which is the local player, and not seat 2, where
        // the rival sits. The bracket entry "PlayerLost 0 1" shows the index turned into seat 0 of
        // room 1.
        if (end == "quit")
            Receive(new GameQuitMessage { Payload = new GameQuit { index = 2 } }, MatchCodes.GameQuitAck);
        else
            Receive(new GameEndMessage { Payload = new GameEnd { roomIndex = 1, ranks = end == "won" ? [1, 0, 2, 0] : [2, 0, 1, 0] } }, MatchCodes.GameEnd);

        // Reads the log anew at each call, so the two comparisons below see it before and after
        // the banner's end.
        string[] Results() => m.Tournament.Log.Where(l => l.StartsWith("PlayerWon", StringComparison.Ordinal) || l.StartsWith("PlayerLost", StringComparison.Ordinal)).ToArray();
        Assert.Equal(banner, m.Board.Banner);
        Assert.False(m.Tournament.IsVisible);
        Assert.False(Gm.ReadQueue);
        Assert.Equal(duringBanner, Results());

        m.Board.EndBanner();
        Assert.True(m.Tournament.IsVisible);
        Assert.True(Gm.ReadQueue);
        Assert.Equal(afterBanner, Results());
    }

    [Fact]
    public void After_winning_the_qualifier_the_quit_prompt_leaves_nothing()
    {
        // Pressing the prompt's red button after the win must send no quit message, open no loader
        // and leave the won flag set, since that flag marks the player as waiting for the final.
        InQualifier();
        Receive(new GameEndMessage { Payload = new GameEnd { roomIndex = 1, ranks = [1, 0, 2, 0] } }, MatchCodes.GameEnd);
        Gm.GameQuit(callback: null);
        m.Modals.PressRed();
        Assert.Empty(m.Sender.Of(MatchCodes.GameQuit));
        Assert.False(m.Modals.LoaderShowing);
        Assert.True(Gm.GetSelfWon());
    }

    [Fact]
    public void Another_qualifier_ending_only_updates_the_bracket()
    {
        InQualifier();
        // Room 3 is not the local player's room 1, so the ranks go to the bracket only: seat 2 has
        // rank 1 and wins, seat 0 loses. The running match, its players and the results list stay
        // as they were.
        Receive(new GameEndMessage { Payload = new GameEnd { roomIndex = 3, ranks = [2, 0, 1, 0] } }, MatchCodes.GameEnd);
        Assert.Contains("PlayerWon 2 3", m.Tournament!.Log);
        Assert.Contains("PlayerLost 0 3", m.Tournament.Log);
        Assert.Equal(GameState.Active, Gm.GetGameState());
        Assert.Equal(2, Gm.GetGameData()!.GetPlayers().Count);
        Assert.Empty(results);
    }

    [Theory]
    [InlineData(0, 1, 700, true)]
    [InlineData(1, 4, 700, false)]
    public void The_final_pays_the_first_gold_reward_and_ends_the_tournament(int winner, int ownRank, int prize, bool won)
    {
        InQualifier();
        Receive(new GameEndMessage { Payload = new GameEnd { roomIndex = 1, ranks = [1, 0, 2, 0] } }, MatchCodes.GameEnd);
        // Travels as number 4, after the join, the start and the qualifier's end. Tournament
        // indexes 8 to 11 become seats 0 to 3 of the final.
        Receive(new TournFinalsJoinMessage
        {
            Payload = new TournFinalsJoin
            {
                roomId = "final", matchType = (int)MatchType.Tournament, gameMode = (int)GameMode.FourPlayer,
                gameType = (int)GameType.Ludo, roomType = (int)RoomType.Classic,
                players = [Seat.Info(8, "me", PlayerType.Self, TournamentStatus.Final), Seat.Info(9, "b", status: TournamentStatus.Final),
                    Seat.Info(10, "c", status: TournamentStatus.Final), Seat.Info(11, "d", status: TournamentStatus.Final)],
            },
        }, MatchCodes.TournFinalsJoin);
        // The final's join starts the numbering again.
        seq = 1;
        Receive(new GameStartMessage { Payload = new GameStart { gameState = (int)GameState.Active, activeIndex = 0, dices = [3], playerCount = 4 } }, MatchCodes.GameStart);
        Assert.Equal(TournamentState.Finals, Gm.GetTournamentState());
        // Drops the qualifier's result, so that the single entry expected below is the final's.
        results.Clear();

        // Winner 0 with own rank 1 gives [1, 3, 3, 3]. Winner 1 with own rank 4 gives [4, 1, 3,
        // 3], because seat 0 is overwritten last.
        var ranks = new int[4];
        for (int s = 0; s < 4; s++)
            ranks[s] = s == winner ? 1 : s < winner ? 2 : 3;
        ranks[0] = ownRank;
        // Room 4 is the final, after the qualifiers 0 to 3. The expected amount is 700: the first
        // reward of type 1, neither the first entry of the list (5) nor the sum of both type 1
        // entries (750).
        Receive(new GameEndMessage
        {
            Payload = new GameEnd
            {
                roomIndex = 4,
                ranks = ranks,
                tournWinReward = [new ChestRewardData { type = 2, count = 5 }, new ChestRewardData { type = 1, count = prize }, new ChestRewardData { type = 1, count = 50 }],
            },
        }, MatchCodes.GameEnd);

        Assert.Equal(GameState.Over, Gm.GetGameState());
        Assert.Equal(TournamentState.Over, Gm.GetTournamentState());
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.TournamentId));
        Assert.Equal(ownRank, Gm.LastRank);
        var result = Assert.Single(results);
        // The losing row expects the same 700 in the result, with Won false. The amount alone
        // therefore does not tell whether the local player won it.
        Assert.Equal((won, prize, true, true), (result.Won, result.winAmount, result.tournamentOver, result.AddsWinAmount));
        Assert.Contains("EndTurn 0", m.Board!.Log);
        if (!won)
            Assert.Equal(TournamentStatus.Out, Gm.GetGameData()!.GetPlayer(0)!.GetTournamentStatus());
    }
}
