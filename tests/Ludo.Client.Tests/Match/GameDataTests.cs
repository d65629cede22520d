/*
 * Checks the state a match keeps on the client: seats, turn, dice, chat, statistics, ranks and the
 * game-over rule. GameData is built from a configuration and then filled either by AddPlayer or by
 * Init, which takes a join, a finals join or a room check reply. For tournaments the same Init
 * also picks which players get a seat, from the phase, the own status and the bracket index. Small
 * helpers build the configurations, brackets and seated games, and the last test covers the
 * conversion between wire seats and rule snapshots.
 */
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Tests.Match;

public class GameDataTests
{
    /// <summary>
    /// Handed to Init and AddPlayer so that the seat state can tell a token at its goal from one
    /// still on the way.
    /// </summary>
    const int GoalEnd = LudoEngine.GoalEnd;

    static GameConfiguration Remote(GameMode mode = GameMode.FourPlayer, bool teamup = false, int playerCount = 0) => new()
    {
        gameMode = mode,
        gameType = GameType.Ludo,
        isRemoteGame = true,
        teamup = teamup,
        playerCount = playerCount,
    };

    [Fact]
    public void A_new_match_has_only_the_notice_row_and_no_seats()
    {
        var data = new GameData(Remote());

        var row = Assert.Single(data.GetGameChatMessages());
        Assert.Equal(ChatScrollData.NoticeIndex, row.index);
        Assert.True(row.leftAlign);
        Assert.Equal("Orvanta Protect", row.name);
        // -1 stands for nobody, both for the turn and for the local seat. A spectator is the
        // exception and starts with local seat 0 although no player sits there.
        Assert.Equal(-1, data.GetActiveIndex());
        Assert.Equal(-1, data.GetSelfIndex());
        Assert.Empty(data.GetPlayers());
        Assert.Equal(0, new GameData(new GameConfiguration { isSpectator = true }).GetSelfIndex());
    }

    [Fact]
    public void The_seat_table_is_sized_by_the_four_seats_not_by_the_count_the_configuration_holds()
    {
        // Ten million references would need about 80 MB, so a limit of 100,000 bytes separates a
        // fixed table from one sized by the configuration, with room for the ordinary objects. The
        // per-thread counter keeps tests on other threads out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var data = new GameData(Remote(playerCount: 10_000_000));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 100_000, "the seat table took room for ten million seats");
        Assert.Empty(data.GetPlayers());
    }

    [Fact]
    public void Room_join_seats_every_player_by_index_and_finds_the_local_seat()
    {
        var data = new GameData(Remote());
        var ack = new RoomJoinAck
        {
            roomId = "r1",
            tournamentId = "t0",
            undoCost = [5, 10],
            players =
            [
                Seat.Info(2, "me", PlayerType.Self, gameCode: "G2", positions: [0, 14, 99, 58]),
                Seat.Info(0, "other", gameCode: "G0"),
                new PlayerInfo { index = 1, id = "" },
                Seat.Info(7, "stray"),
            ],
        };

        // Two of the four entries must be skipped: the one with an empty id and the one with index
        // 7, which lies outside the four seats.
        data.Init(ack, GoalEnd);

        Assert.Equal("r1", data.GetRoomId());
        Assert.Equal("t0", data.GetTournamentId());
        Assert.Equal(2, data.GetSelfIndex());
        // The list follows the order of the reply, not the seat numbers, so seat 2 comes before
        // seat 0.
        Assert.Equal(["me", "other"], data.GetPlayers().Select(p => p.GetId()));
        Assert.Null(data.GetPlayer(1));
        Assert.Null(data.GetPlayer(7));
        Assert.Equal(2, data.GetGameCodeIndexMap()["G2"]);
        var me = data.GetPlayer(2)!;
        Assert.Equal(2, me.GetIndex());
        // Position 0 is home, 14 and 58 are out on the board, and 99 is the goal.
        Assert.Equal([TokenState.Home, TokenState.Out, TokenState.Goal, TokenState.Out], me.AllTokens().Select(t => t.state));
        // The length of undoCost is the number of undos allowed, and its entries are read from 0:
        // the second costs 10, and one past the end reads 0 instead of throwing.
        Assert.Equal(2, data.GetMaxUndo());
        Assert.Equal(10, data.GetUndoCost(1));
        Assert.Equal(0, data.GetUndoCost(2));
        // Partners sit two seats apart, so seat 2 is paired with seat 0.
        Assert.Same(data.GetPlayer(0), data.GetPartner(2));
        Assert.True(data.HasPlayerWithFbid("fbother"));
        // Seat 1 arrived with no id, so a search for an empty one must not find a match.
        Assert.False(data.HasPlayerWithFbid(""));
    }

    [Fact]
    public void Seating_an_id_twice_keeps_one_seat_state_and_moves_the_id_without_emptying_the_old_seat()
    {
        var data = new GameData(Remote());
        var first = data.AddPlayer(Seat.Info(1, "p"), GameType.Ludo, GoalEnd);
        // State is kept by player id, so the second call returns the same object with its index
        // changed to 3. The id also stays in playerIndex[1], so that entry alone does not tell
        // where the player sits now.
        var again = data.AddPlayer(Seat.Info(3, "p"), GameType.Ludo, GoalEnd);

        Assert.Same(first, again);
        Assert.Single(data.GetPlayers());
        Assert.Equal(3, again!.GetIndex());
        Assert.Same(again, data.GetPlayer(3));
        Assert.Equal("p", data.playerIndex[1]);
    }

    [Fact]
    public void A_game_on_one_device_takes_the_chosen_colour_as_the_local_seat()
    {
        var data = new GameData(new GameConfiguration { gameType = GameType.Ludo, offlineColorIndex = 3 });
        data.AddPlayer(Seat.Info(1, "b", PlayerType.Bot), GameType.Ludo, GoalEnd);
        // The local seat comes from offlineColorIndex, although the one player added is a bot on
        // seat 1.
        Assert.Equal(3, data.GetSelfIndex());
    }

    [Theory]
    [InlineData(GameType.Ludo, typeof(LudoPlayerData))]
    [InlineData(GameType.Kavari, typeof(KavariPlayerData))]
    [InlineData(GameType.Parchisi, null)]
    [InlineData(GameType.None, null)]
    public void Seat_state_by_game_type(GameType gameType, Type? expected)
    {
        // A game type without its own seat class gives null, so callers of AddPlayer must expect
        // that.
        var seat = new GameData(Remote()).AddPlayer(Seat.Info(0, "x"), gameType, GoalEnd);
        Assert.Equal(expected, seat?.GetType());
    }

    [Fact]
    public void Room_check_rebuilds_seats_and_turn_and_keeps_the_chat()
    {
        var data = new GameData(Remote());
        data.Init(new RoomJoinAck { players = [Seat.Info(0, "a"), Seat.Info(1, "b")] }, GoalEnd);
        data.AddChatMessages(new ChatScrollData { message = "hi", index = 0 });

        data.Init(new RoomCheckAck
        {
            roomId = "r2",
            players = [Seat.Info(3, "c", PlayerType.Self)],
            activeIndex = 3,
            turnTime = 15,
            timeLeft = 0,
            undoDisabled = true,
        }, GoalEnd);

        // A room check replaces the seats rather than merging them, so players missing from the
        // reply are gone.
        Assert.Equal(["c"], data.GetPlayers().Select(p => p.GetId()));
        Assert.Null(data.GetPlayer(0));
        Assert.Equal(3, data.GetActiveIndex());
        // A timeLeft of 0 in the reply is read as a full turn of 15 s; a positive value such as
        // 7.5 is taken as it is.
        Assert.Equal(15, data.GetTimeLeft());
        Assert.True(data.IsUndoDisabled());
        Assert.Equal(2, data.GetGameChatMessages().Count);
        // The new message stands at position 0 and pushes the notice row behind it.
        Assert.Equal("hi", data.GetGameChatMessages()[0].message);

        data.Init(new RoomCheckAck { turnTime = 15, timeLeft = 7.5f }, GoalEnd);
        Assert.Equal(7.5f, data.GetTimeLeft());
    }

    // Tournament players: 0/1 room 0, 2/3 room 1, 8-11 final.
    static PlayerInfo[] Bracket(TournamentStatus selfStatus, int selfIndex = 2) =>
    [
        Seat.Info(0, "q0", status: TournamentStatus.Out),
        Seat.Info(1, "q1", status: TournamentStatus.Final),
        Seat.Info(selfIndex, "me", PlayerType.Self, selfStatus),
        Seat.Info(3, "q3", status: TournamentStatus.Qualifier),
        Seat.Info(8, "f8", status: TournamentStatus.Final),
        Seat.Info(9, "f9", status: TournamentStatus.Final),
        Seat.Info(5, "none", status: TournamentStatus.None),
    ];

    /// <summary>
    /// The phase is supplied through a callback, so the tests can set it without a running
    /// tournament.
    /// </summary>
    static GameData Tournament(TournamentState phase) =>
        new(new GameConfiguration { gameType = GameType.Ludo, isRemoteGame = true, matchType = MatchType.Tournament }, () => phase);

    [Fact]
    public void Tournament_join_while_matching_seats_the_own_room_on_room_seats()
    {
        var data = Tournament(TournamentState.Matching);
        // The own index 2 maps to room 1, seat 0, and index 3 to room 1, seat 2. The match is
        // therefore played on seats 0 and 2, while selfArrayIndex stays 2. Players from other
        // rooms get no seat.
        data.Init(new RoomJoinAck { matchType = (int)MatchType.Tournament, players = Bracket(TournamentStatus.Qualifier) }, GoalEnd);

        Assert.Equal(2, data.selfArrayIndex);
        Assert.Equal(["me", "q3"], data.GetPlayers().Select(p => p.GetId()));
        Assert.Equal(0, data.GetSelfIndex());
        Assert.Equal(2, data.GetPlayer(2)!.GetIndex());
        Assert.Equal(1, data.GetPlayer(2)!.GetRoomIndex());
        Assert.True(data.IsSameRoom(1));
        Assert.False(data.IsSameRoom(0));
    }

    [Fact]
    public void Tournament_final_join_during_the_qualifier_seats_the_finalists()
    {
        var data = Tournament(TournamentState.Qualifier);
        var players = Bracket(TournamentStatus.Final, selfIndex: 10);
        data.Init(new TournFinalsJoin { matchType = (int)MatchType.Tournament, players = players }, GoalEnd);

        // Finalists are chosen by status, not by index: q1 still carries qualifier index 1 but is
        // seated because its status is Final.
        Assert.Equal(["q1", "me", "f8", "f9"], data.GetPlayers().Select(p => p.GetId()));
    }

    [Fact]
    public void Tournament_reply_without_an_own_entry_seats_nobody()
    {
        var data = Tournament(TournamentState.Matching);
        // Without an own entry there is no own room to choose from, so nobody is seated and
        // selfArrayIndex stays -1.
        data.Init(new RoomJoinAck { matchType = (int)MatchType.Tournament, players = [Seat.Info(0, "a", status: TournamentStatus.Qualifier)] }, GoalEnd);
        Assert.Empty(data.GetPlayers());
        Assert.Equal(-1, data.selfArrayIndex);
    }

    /// <summary>
    /// A player still in the qualifier gets the own room; one who has reached the final gets all
    /// entries with status Final, even while the phase is Qualifier. In the finals someone who is
    /// out sees the finalists without being seated, and after the tournament nobody is.
    /// </summary>
    [Theory]
    [InlineData(TournamentState.Matching, TournamentStatus.Qualifier, "me,q3")]
    [InlineData(TournamentState.Qualifier, TournamentStatus.Qualifier, "me,q3")]
    [InlineData(TournamentState.Qualifier, TournamentStatus.Final, "q1,me,f8,f9")]
    [InlineData(TournamentState.Finals, TournamentStatus.Out, "q1,f8,f9")]
    [InlineData(TournamentState.Over, TournamentStatus.Final, "")]
    public void Tournament_room_check_seats_by_phase_and_own_status(TournamentState phase, TournamentStatus own, string seated)
    {
        var data = Tournament(phase);
        data.Init(new RoomCheckAck { matchType = (int)MatchType.Tournament, players = Bracket(own) }, GoalEnd);
        Assert.Equal(seated, string.Join(",", data.GetPlayers().Select(p => p.GetId())));
    }

    [Fact]
    public void Tournament_room_check_of_a_spectator_seats_the_watched_room()
    {
        var data = Tournament(TournamentState.Qualifier);
        data.Init(new RoomCheckAck { matchType = (int)MatchType.Tournament, isSpectator = true, spectatorRoomIndex = 4, players = Bracket(TournamentStatus.Qualifier) }, GoalEnd);
        // For a spectator the watched room decides: 4 takes indexes 8 and 9. q1 is left out
        // despite its Final status, because index 1 lies in room 0.
        Assert.Equal(["f8", "f9"], data.GetPlayers().Select(p => p.GetId()));
    }

    /// <summary>
    /// Seats one player per given state, from seat 0 upwards; the order of the arguments therefore
    /// decides who is whose partner in the team cases.
    /// </summary>
    static GameData Seated(GameConfiguration config, params PlayerState[] states)
    {
        var data = new GameData(config);
        for (int i = 0; i < states.Length; i++)
            data.AddPlayer(Seat.Info(i, "p" + i), GameType.Ludo, GoalEnd)!.SetState(states[i]);
        return data;
    }

    const PlayerState A = PlayerState.Active, L = PlayerState.Left, C = PlayerState.Completed;

    [Fact]
    public void Game_over_rule_without_and_with_teams()
    {
        // Without teams the match ends when one active player is left. With teams the pairs are
        // seats 0 and 2, and 1 and 3: one player leaving ends it at once, but finishing counts
        // only when both partners are done, so C, A, A, A goes on.
        Assert.True(Seated(Remote(), C, C, L, A).IsGameOver());
        Assert.False(Seated(Remote(), L, A, A, A).IsGameOver());
        Assert.True(Seated(Remote(), L, L, L, A).IsGameOver());
        Assert.True(Seated(Remote(GameMode.OneVsOne), C, A).IsGameOver());
        Assert.True(Seated(Remote(teamup: true), L, A, A, A).IsGameOver());
        Assert.True(Seated(Remote(teamup: true), C, A, C, A).IsGameOver());
        Assert.False(Seated(Remote(teamup: true), C, A, A, A).IsGameOver());
    }

    [Fact]
    public void Ranks_give_an_unranked_player_the_last_rank_and_store_it()
    {
        var data = new GameData(Remote());
        data.AddPlayer(Seat.Info(0, "a"), GameType.Ludo, GoalEnd)!.SetRank(1);
        data.AddPlayer(Seat.Info(1, "b"), GameType.Ludo, GoalEnd)!.SetRank(2);
        data.AddPlayer(Seat.Info(3, "d"), GameType.Ludo, GoalEnd);

        // The array is indexed by seat and the empty seat 2 reads 0. The unranked player gets 4
        // although three are seated. Reading the ranks also writes that value back, so GetRanks is
        // not a plain getter.
        Assert.Equal([1, 2, 0, 4], data.GetRanks());
        Assert.Equal(4, data.GetPlayer(3)!.GetRank());
    }

    [Fact]
    public void Start_switch_and_dice_stores()
    {
        var data = new GameData(Remote());
        data.AddPlayer(Seat.Info(0, "a"), GameType.Ludo, GoalEnd);
        data.AddPlayer(Seat.Info(1, "b"), GameType.Ludo, GoalEnd);
        // The dice in the message belong to the active seat, here seat 1.
        data.StartGame(new GameStart { activeIndex = 1, turnTime = 12, dices = [3, 4], channelCode = "c" });

        Assert.Equal(1, data.GetActiveIndex());
        Assert.Equal(12, data.GetTimeLeft());
        Assert.Equal("c", data.GetChannelCode());
        Assert.Equal([3, 4], data.GetPlayer(1)!.dices);

        // An extra roll drops the one used die from the front and appends the new one, turning [3,
        // 4] into [4, 6]. UpdateDice replaces the whole list instead.
        data.RollExtraDice(1, 1, [6]);
        Assert.Equal([4, 6], data.GetPlayer(1)!.dices);
        data.UpdateDice(1, 1, [2, 2]);
        Assert.Equal([2, 2], data.GetPlayer(1)!.dices);
        // Returns the first die of seat 1, and an empty list for a seat without a player.
        Assert.Equal([2], data.RollDice(1, 1));
        Assert.Empty(data.RollDice(3, 1));

        // The time is lowered first so that the next check shows SwitchTurn restoring the full
        // turn of 12 s that StartGame stored. The call returns the seat whose turn has ended.
        data.SetTimeLeft(3);
        Assert.Equal(1, data.SwitchTurn(new TurnSwitch { activeIndex = 0, dices = [5] }));
        Assert.Equal(0, data.GetActiveIndex());
        Assert.Equal(12, data.GetTimeLeft());
        Assert.Equal([5], data.GetPlayer(0)!.dices);
    }

    [Fact]
    public void Statistics_are_kept_only_for_occupied_seats_under_the_seated_name()
    {
        var data = new GameData(Remote());
        data.AddPlayer(Seat.Info(1, "b"), GameType.Ludo, GoalEnd);

        data.AddPlayerStat(new PlayerStat { index = 1, name = "x", avatarId = "y", xp = 9 });
        data.AddPlayerStat(new PlayerStat { index = 2 });
        data.AddPlayerStat(new PlayerStat { index = 9 });

        // Name and avatar come from the seated player and overwrite those in the message, while
        // figures such as xp are kept. Statistics for the empty seat 2 and for index 9 are dropped
        // without an exception.
        Assert.Equal(("Nb", "ab", 9), (data.GetPlayerStat(1)!.name, data.GetPlayerStat(1)!.avatarId, data.GetPlayerStat(1)!.xp));
        Assert.Null(data.GetPlayerStat(2));
        Assert.Null(data.GetPlayerStat(9));
    }

    [Fact]
    public void Removing_a_player_empties_the_seat_but_keeps_statistics()
    {
        var data = new GameData(Remote());
        data.AddPlayer(Seat.Info(1, "b", gameCode: "G"), GameType.Ludo, GoalEnd);
        data.AddPlayerStat(new PlayerStat { index = 1 });

        data.RemovePlayer(1);
        // Removing from an empty seat or with a negative index must do nothing.
        data.RemovePlayer(2);
        data.RemovePlayer(-5);

        Assert.Null(data.GetPlayer(1));
        Assert.Empty(data.GetPlayers());
        // Statistics and the game code entry outlive the seat, so finding either does not prove
        // that the player is still there.
        Assert.NotNull(data.GetPlayerStat(1));
        Assert.Equal(1, data.GetGameCodeIndexMap()["G"]);
    }

    [Fact]
    public void Seat_records_carry_every_seat_field_into_the_rules()
    {
        // The fields are set away from their defaults so that one lost in the conversion changes
        // the result.
        var info = Seat.Info(1, "p", PlayerType.SelfBot, TournamentStatus.Qualifier, "GC", 5);
        info.playerState = (int)PlayerState.Partner;
        info.teamState = (int)PlayerState.TokenMove;
        info.rewardState = (int)RewardState.DiceRollTurnEnd;
        info.killCount = 2;
        info.goalCount = 1;
        info.rank = 3;
        info.consecutive = 1;
        info.dices = [1, 2];
        info.rolls = [6];
        info.undoCount = 1;
        info.diceId = "d";
        info.tokens![1] = new TokenInfo { id = 1, position = 5, doubled = true, partnerId = 1 };

        var snap = SeatRecords.ToSnapshot(info);
        var back = SeatRecords.ToPlayerInfo(snap);

        // These compare the snapshot directly, because two fields swapped the same way in both
        // directions would cancel out in the round trip.
        Assert.Equal(PlayerState.Partner, snap.playerState);
        Assert.Equal(PlayerState.TokenMove, snap.teamState);
        Assert.Equal(RewardState.DiceRollTurnEnd, snap.rewardState);
        Assert.Equal(TournamentStatus.Qualifier, snap.tournamentStatus);
        // Comparing the encoded text covers the remaining fields at once, including the tokens.
        Assert.Equal(Ludo.Client.Wire.WireCodec.EncodeToString(info), Ludo.Client.Wire.WireCodec.EncodeToString(back));
    }
}
