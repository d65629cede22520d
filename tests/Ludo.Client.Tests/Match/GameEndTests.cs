/*
 * Follows a match from its last moves to the lobby: the end message and its grants, the quit
 * prompt, the quit acknowledgement or its timeout, cancelling, and the spectator and bot exits.
 * Joined brings the manager into a filling room by feeding it a join reply, and Playing builds on
 * it with a start message. Receive then delivers further messages under the shared counter seq and
 * steps the host so that they are handled. The tests read the outcome from the game state, the
 * active scene, the sent messages, the modals and the recorded account calls.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.Match;

/// <summary>Game end with its grants, the quit prompt and its acknowledgement, the cancel, and the exits.</summary>
public sealed class GameEndTests : IDisposable
{
    readonly MatchHost m = new();
    readonly ResultAccount account = new();
    /// <summary>
    /// Sequence number of the last message delivered. Joined sets it to 1 and later messages raise
    /// it first, so the start message goes out as 2.
    /// </summary>
    int seq;

    public GameEndTests()
    {
        // The account has to be swapped before a match starts, or the entry cost would be recorded
        // elsewhere.
        m.Manager.Services.Account = account;
        m.Boards.Auto = false;
    }

    public void Dispose() => m.Dispose();

    GameManager Gm => m.Manager;

    /// <summary>The recording account, also keeping the results handed to the user state.</summary>
    sealed class ResultAccount : IMatchAccount
    {
        public readonly RecordingAccount inner = new();
        public readonly List<MatchResult> Results = new();
        public bool HasUser => true;
        public ILocalUser? LocalUser => inner;
        public long Gems => inner.Gems;
        /// <summary>
        /// Coins and gems go on to the recording account, so tests read them from inner, while
        /// results are collected here.
        /// </summary>
        public void SetGold(long gold) => inner.SetGold(gold);
        public void SetGem(long gems) => inner.SetGem(gems);
        public void UpdateCoins(long delta) => inner.UpdateCoins(delta);
        /// <summary>
        /// The empty methods satisfy the interface and leave no trace, so a test cannot check for
        /// these calls.
        /// </summary>
        public void UpdateTournTimer(int startTimeLeft, int endTimeLeft, int interval) { }
        public void StartLbEventPlay(float playDuration, float maxDuration) { }
        public void MatchStarting() { }
        public void FetchGameChat(string channelCode) { }
        public void UpdateGameStats(MatchResult result) => Results.Add(result);
    }

    /// <summary>
    /// With no players given, the local player sits on seat 0 and an opponent on seat 2. The
    /// closing check of the state stops a test early if the join was not accepted.
    /// </summary>
    void Joined(GameMode mode = GameMode.OneVsOne, int cost = 500, params PlayerInfo[] players)
    {
        m.Start(MatchHost.Online(mode, cost: cost));
        if (players.Length == 0)
            players = [Seat.Info(0, "me", PlayerType.Self), Seat.Info(2, "them")];
        m.Receive(new RoomJoinAckMessage
        {
            Payload = new RoomJoinAck
            {
                roomId = "room-1",
                roomCost = cost,
                roomType = (int)RoomType.Classic,
                gameMode = (int)mode,
                gameType = (int)GameType.Ludo,
                players = players,
            },
        }, seq = 1, MatchCodes.RoomJoinAck);
        m.Step(2);
        Assert.Equal(GameState.Matching, Gm.GetGameState());
    }

    /// <summary>
    /// The default active seat is 2, the opponent's; a test that needs the own turn passes 0.
    /// </summary>
    void Playing(GameMode mode = GameMode.OneVsOne, int cost = 500, int active = 2, params PlayerInfo[] players)
    {
        Joined(mode, cost, players);
        m.Receive(new GameStartMessage
        {
            Payload = new GameStart { gameState = (int)GameState.Active, activeIndex = active, dices = [3], turnTime = 20, playerCount = 2 },
        }, ++seq, MatchCodes.GameStart);
        m.Step(2);
        Assert.Equal(GameState.Active, Gm.GetGameState());
    }

    /// <summary>
    /// The steps after delivery let the manager act on the message before the caller checks
    /// anything.
    /// </summary>
    void Receive<T>(T message, string code) where T : Ludo.Client.Wire.AppMessage
    {
        m.Receive(message, ++seq, code);
        m.Step(2);
    }

    [Theory]
    [InlineData(1, 1000, "twoGamesWon")]
    [InlineData(2, 0, "twoGamesWon")]
    public void A_one_against_one_end_pays_the_prize_and_hands_the_results_to_the_user_state(int rank, int prize, string wonCounter)
    {
        Playing(cost: 500);
        // Stored by hand so that the check for an empty string below shows the game end clearing
        // it.
        AppPlayerPrefs.SetString(Prefs.RoomId, "room-1");
        Receive(new GameEndMessage
        {
            Payload = new GameEnd { gameEndMessage = "Good Game", ranks = [rank, 0, 3 - rank, 0], xp = 40, killCount = 2, goalCount = 4, quest1Progress = 3 },
        }, MatchCodes.GameEnd);

        Assert.Equal(GameState.Over, Gm.GetGameState());
        Assert.Equal(rank, Gm.LastRank);
        // The entry cost was taken earlier; the prize is 2 * 500 for rank 1 and is recorded as 0
        // for rank 2.
        Assert.Equal([-500L, prize], account.inner.CoinUpdates);
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.RoomId));
        var (shown, ranks) = m.Matching!.GameEnd!.Value;
        Assert.Equal("Good Game", shown);
        Assert.Equal([rank, 0, 3 - rank, 0], ranks);
        var result = Assert.Single(account.Results);
        Assert.Equal((rank, prize, 500, 40, 2, 4, 3), (result.rank, result.winAmount, result.roomCost, result.xp, result.killCount, result.goalCount, result.quest1Progress));
        // The counter's name follows the kind of match, not its outcome, so a loss names it too;
        // Won tells the two apart.
        Assert.Equal(wonCounter, result.WonCounter);
        Assert.Equal(rank == 1, result.Won);
        Assert.True(result.AddsWinAmount);
        Assert.True(result.MovesChestMeters);
        Assert.False(result.quit);
    }

    [Theory]
    // mode, players, rank, cost -> league refresh, vault fill
    [InlineData(GameMode.FourPlayer, 4, 2, null, true, false)]
    [InlineData(GameMode.OneVsOne, 2, 2, null, false, false)]
    [InlineData(GameMode.OneVsOne, 2, 1, null, true, true)]
    [InlineData(GameMode.Private, 4, 1, null, false, false)]
    [InlineData(GameMode.OneVsOne, 2, 1, "event-1", true, false)]
    public void Results_say_when_the_league_refreshes_and_the_vault_fills(GameMode mode, int players, int rank, string? lbEvent, bool league, bool vault)
    {
        // Second of four refreshes the league but second of two does not, and a private match
        // neither refreshes it nor fills the vault. An lbEventId keeps the vault from filling
        // while the league still refreshes.
        var result = new MatchResult { gameMode = mode, playerCount = players, rank = rank, lbEventId = lbEvent, gameType = GameType.Ludo };
        Assert.Equal(league, result.RefreshesLeague);
        Assert.Equal(vault, result.FillsVault);
        Assert.Equal(mode != GameMode.Private, result.MovesChestMeters);
        Assert.False(new MatchResult { gameType = GameType.Kavari }.MovesChestMeters);
    }

    /// <summary>
    /// In a filling room leaving is possible in a private match, or in a team match while alone; a
    /// second player closes it. The heading is null where no prompt is expected.
    /// </summary>
    public static TheoryData<string, bool, string?> QuitGates() => new()
    {
        // situation, prompt opens, heading
        { "one against one, filling", false, null },
        { "private, filling", true, "QUIT_QUES" },
        { "team, alone in the room", true, "QUIT_TEAM_QUES" },
        { "team, two in the room", false, null },
        { "playing", true, "QUIT_QUES" },
        { "over", false, null },
        { "joining", false, null },
    };

    [Theory]
    [MemberData(nameof(QuitGates))]
    public void The_quit_prompt_opens_only_where_leaving_is_possible(string situation, bool opens, string? heading)
    {
        switch (situation)
        {
            case "one against one, filling": Joined(); break;
            case "private, filling": Joined(GameMode.Private); break;
            case "team, alone in the room": Joined(GameMode.Teamup, players: [Seat.Info(0, "me", PlayerType.Self)]); break;
            case "team, two in the room": Joined(GameMode.Teamup, players: [Seat.Info(0, "me", PlayerType.Self), Seat.Info(2, "mate")]); break;
            case "playing": Playing(); break;
            case "over":
                Playing();
                Receive(new GameEndMessage { Payload = new GameEnd { ranks = [1, 0, 2, 0] } }, MatchCodes.GameEnd);
                break;
            case "joining": m.Start(MatchHost.Online()); break;
        }
        // Counting from here leaves out a modal that the set-up itself may have opened.
        int before = m.Modals.Opened.Count;
        Gm.GameQuit(callback: null);
        Assert.Equal(opens, m.Modals.Opened.Count > before);
        if (opens)
        {
            Assert.Equal(heading, m.Modals.Open!.heading);
            Assert.True(m.Modals.Open.stubborn);
            // Red is YES and green is NO, which is why the tests below press red to leave and
            // green to stay.
            Assert.Equal(("YES", "NO"), (m.Modals.Open.redBtnName, m.Modals.Open.greenBtnName));
        }
    }

    [Fact]
    public void No_keeps_playing_and_drops_the_callback()
    {
        Playing();
        int calls = 0;
        Gm.isInvited = true;
        Gm.GameQuit(() => calls++);
        m.Modals.PressGreen();
        Assert.Null(m.Modals.Open);
        Assert.False(Gm.isInvited);
        Assert.Null(Gm.gameQuitCallback);
        Assert.Empty(m.Sender.Of(MatchCodes.GameQuit));
        // Going to the lobby afterwards would run a callback that was still stored, so zero calls
        // shows it was dropped.
        Gm.MoveToLobby();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Yes_sends_the_quit_and_its_acknowledgement_grants_the_results_and_leaves_once()
    {
        // Seat 0 is active, so quitting also has to end the own turn on the board, which the
        // EndTurn entry below confirms.
        Playing(active: 0);
        int calls = 0;
        Gm.isInvited = true;
        Gm.GameQuit(() => calls++);
        m.Modals.PressRed();

        var quit = Assert.Single(m.Sender.Of(MatchCodes.GameQuit)).Decode<GameQuitMessage>().Payload!;
        Assert.Equal((0, true), (quit.index, quit.forceQuit));
        // The request alone does not leave the match: the loader stays up until the
        // acknowledgement arrives.
        Assert.True(m.Modals.LoaderShowing);
        Assert.Equal("LEAVING", m.Modals.Loaders[^1]);
        Assert.Contains("EndTurn 0", m.Board!.Log);

        Receive(new GameQuitMessage { Payload = new GameQuit { index = 0, xp = 5 } }, MatchCodes.GameQuitAck);

        Assert.False(m.Modals.LoaderShowing);
        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Equal(GameManager.HomeSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(1, calls);
        var result = Assert.Single(account.Results);
        Assert.True(result.quit);
        Assert.Equal(5, result.xp);
        // The callback is used up by the first exit, so a second move to the lobby must not run it
        // again.
        Gm.MoveToLobby();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_quit_the_router_never_acknowledges_still_leaves_for_the_lobby_in_bounded_time()
    {
        Playing(active: 0);
        Gm.GameQuit(callback: null);
        m.Modals.PressRed();
        Assert.Single(m.Sender.Of(MatchCodes.GameQuit));

        // Checks one second before the limit and one second after it, so the test does not depend
        // on the exact frame in which the timeout fires.
        m.Host.RunFor(MatchExits.LeaveTimeout - 1);
        Assert.True(m.Modals.LoaderShowing);
        m.Host.RunFor(2);

        Assert.False(m.Modals.LoaderShowing);
        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Equal(GameManager.HomeSceneName, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_quit_acknowledgement_with_a_game_end_ends_the_match_instead()
    {
        Playing();
        // The acknowledgement carries a full game end, so the match goes to Over with rank 2 for
        // seat 0 instead of leaving for the lobby.
        Receive(new GameQuitMessage { Payload = new GameQuit { index = 0, gameEnd = new GameEnd { gameEndMessage = "Good Game", ranks = [2, 0, 1, 0] } } },
            MatchCodes.GameQuitAck);
        Assert.Equal(GameState.Over, Gm.GetGameState());
        Assert.Equal(2, Gm.LastRank);
        Assert.NotNull(m.Matching!.GameEnd);
    }

    [Fact]
    public void Another_player_leaving_the_filling_room_frees_its_seat()
    {
        Joined(GameMode.Private, players: [Seat.Info(0, "me", PlayerType.Self), Seat.Info(1, "a"), Seat.Info(2, "b")]);
        Receive(new GameQuitMessage { Payload = new GameQuit { index = 1 } }, MatchCodes.GameQuitAck);
        // While the room fills, the seat is emptied so that GetPlayer gives null; once play has
        // begun the player object stays and is marked instead.
        Assert.Null(Gm.GetGameData()!.GetPlayer(1));
        Assert.Equal(2, Gm.GetGameData()!.GetPlayers().Count);
        Assert.Equal(GameState.Matching, Gm.GetGameState());
    }

    [Fact]
    public void Another_player_leaving_during_play_is_marked_left_and_its_tokens_go_home()
    {
        Playing(players: [Seat.Info(0, "me", PlayerType.Self), Seat.Info(2, "them", positions: [14, 0, 99, 0])]);
        Receive(new GameQuitMessage { Payload = new GameQuit { index = 2 } }, MatchCodes.GameQuitAck);
        var them = Gm.GetGameData()!.GetPlayer(2)!;
        Assert.Equal(PlayerState.Left, them.GetState(false));
        // The token on 14 returns to 0, but the one that had reached its goal stays there.
        Assert.Equal(0, them.GetToken(0).position);
        Assert.Equal(LudoEngine.GoalEnd, them.GetToken(2).position);
        Assert.Equal(GameState.Active, Gm.GetGameState());
    }

    [Fact]
    public void Cancel_is_sent_only_while_the_room_fills_or_plays()
    {
        m.Start(MatchHost.Online());
        // The match is still joining here, so the call must send nothing.
        Gm.CancelMatch();
        Assert.Empty(m.Sender.Of(MatchCodes.GameCancel));

        m.Receive(new RoomJoinAckMessage
        {
            Payload = new RoomJoinAck { roomId = "r", gameMode = (int)GameMode.OneVsOne, gameType = (int)GameType.Ludo, players = [Seat.Info(2, "me", PlayerType.Self)] },
        }, 1, MatchCodes.RoomJoinAck);
        m.Step(2);
        Gm.CancelMatch();
        var cancel = Assert.Single(m.Sender.Of(MatchCodes.GameCancel));
        Assert.Equal(2, cancel.Decode<GameCancelMessage>().Payload!.index);
        // The join was delivered as 1, and the cancel goes out with the next number.
        Assert.Equal(2, cancel.Sequence);
    }

    [Fact]
    public void A_spectator_of_an_ordinary_match_returns_to_the_lobby_at_its_end()
    {
        Playing();
        // Set after the join, so the entry cost has already been taken as for a player; that is
        // why -500 is recorded below but neither a prize nor a result follows.
        Gm.GetGameConfig()!.isSpectator = true;
        AppPlayerPrefs.SetString(Prefs.RoomId, "room-1");
        Receive(new GameEndMessage { Payload = new GameEnd { ranks = [1, 0, 2, 0] } }, MatchCodes.GameEnd);
        Assert.Equal(GameManager.HomeSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.RoomId));
        Assert.Empty(account.Results);
        Assert.Equal([-500L], account.inner.CoinUpdates);
    }

    [Fact]
    public void Leaving_a_match_against_bots_needs_no_server()
    {
        // Turned on again because this match has to start and run with the bot host instead of
        // scripted messages.
        m.Boards.Auto = true;
        var config = MatchHost.Online(cost: 100);
        config.againstAI = true;
        Gm.Init(config);
        Assert.True(m.Host.RunUntil(() => Gm.GetGameState() == GameState.Active, timeout: 30, step: 0.05f));

        Gm.GameQuit(callback: null);
        m.Modals.PressRed();
        // One step is enough, since no acknowledgement is awaited in a match against bots.
        m.Step();

        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Equal(GameManager.HomeSceneName, SceneManager.GetActiveScene().name);
        Assert.False(m.Modals.LoaderShowing);
        Assert.Empty(m.Sender.Sent);
        Assert.True(Assert.Single(account.Results).quit);
        // Runs on after leaving, so that work left over from the abandoned match would show up as
        // an error.
        m.Host.RunFor(5f, 0.1f);
        Assert.Empty(m.Host.Errors);
    }
}
