/*
 * Checks that an offline game survives being written to the preferences and loaded again, and that
 * the stored text keeps its exact form. Most tests of play follow one path: start a game on a
 * still host, set seats and tokens by hand, save, go back to the lobby, resume, then compare the
 * game or ask the engine for moves. The others work on the text alone, through OfflineSave and
 * SaveOfflineJson, with one fixed save and a series of damaged ones. The save sits under a single
 * preference key, so a resume reads whatever was stored there last.
 */
using System.Text.Json;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Match.Offline;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>The saved game on one device: what it stores, and that a resumed game plays by the same rules.</summary>
public sealed class OfflineSaveTests
{
    /// <summary>
    /// Builds a host with a fixed seed and Boards.Auto switched off, so the positions, counters and
    /// turn a test sets by hand are what gets saved. The caller owns the host and disposes it.
    /// </summary>
    static MatchHost StillHost()
    {
        var m = new MatchHost(seed: 11);
        m.Boards.Auto = false;
        return m;
    }

    /// <summary>Everything of the match the rules read: seats by index, the turn, the engine's square index and rank counters.</summary>
    static string Fingerprint(GameManager gm)
    {
        var data = gm.GetGameData()!;
        var engine = gm.GetGameEngine()!;
        // Seats are ordered by index, so a restored game that lists the same seats in another
        // order still gives the same text.
        var seats = data.GetPlayers().OrderBy(p => p.GetIndex()).Select(p =>
        {
            // The seat on turn receives new values when play resumes.
            string dice = p.GetIndex() == data.GetActiveIndex() ? "" : string.Join(",", p.dices);
            // A token reads as index, square, state, then "d" and the partner's index if it has
            // one: the lead of a pair on square 20 starts "0@20:" and ends "d1". A null partner
            // adds nothing, so a lost link changes the text.
            var tokens = p.AllTokens().Select(t => $"{t.index}@{t.position}:{t.state}{(t.doubled ? "d" : "")}{t.partner?.index}");
            return $"seat {p.index} id {p.id} {p.name} {p.playerType} {p.playerState}/{p.partnerState} {p.rewardState} {p.tournamentStatus}"
                + $" kills {p.killCount} goals {p.goalCount} rank {p.rank} run {p.consecutiveTurn} undo {p.undoCount} out {p.lastOutOfHomeDice}"
                + $" dice [{dice}] rolled [{string.Join(",", p.rolledDices)}] last [{string.Join(",", p.GetLastRolls())}] {string.Join(" ", tokens)}";
        });
        // Squares and the tokens on them are both sorted, because the order in which the engine
        // filled its map may differ after a restore without any change to the game.
        var squares = engine.tokensPositionMap.OrderBy(kv => kv.Key)
            .Select(kv => kv.Key + ":" + string.Join(",", kv.Value.Select(t => t.playerIndex + "/" + t.index).Order()));
        return string.Join("\n", seats) + "\n" + string.Join(" ", squares)
            + $"\nactive {data.GetActiveIndex()} self {data.GetSelfIndex()} ranks {engine.firstRank}/{engine.lastRank} room {engine.roomType}";
    }

    /// <summary>
    /// Leaves the match for the lobby and loads the stored game, so SaveGame must have run before.
    /// Loading only starts the resume; the host then runs until the state is Active, or the test
    /// fails at the timeout. Callers fetch seats and engine from the manager again afterwards, to
    /// look at the restored game and not at the one they set up.
    /// </summary>
    static void Resume(MatchHost m)
    {
        m.Manager.MoveToLobby();
        m.Step();
        Assert.True(m.Manager.LoadOfflineGame());
        Assert.True(m.Host.RunUntil(() => m.Manager.GetGameState() == GameState.Active, timeout: 10), "the saved game never resumed");
    }

    /// <summary>
    /// Puts two tokens of a seat on one square and links them from the lead's side only. Both then
    /// count as doubled, but just the lead holds a partner: with lead 0 and other 1 the save has
    /// partnerId 2 for token 0 and partnerId 0 for token 1. Swapping the arguments therefore gives
    /// a different save.
    /// </summary>
    static void Pair(PlayerData seat, int lead, int other, int position)
    {
        seat.GetToken(lead).SetPosition(position, LudoEngine.GoalEnd);
        seat.GetToken(other).SetPosition(position, LudoEngine.GoalEnd);
        seat.GetToken(lead).SetPartner(seat.GetToken(other));
    }

    /// <summary>
    /// Fills a four-seat team game with as many different states as one save can hold, so a member
    /// dropped on the way shows as a difference in the fingerprint. The seats are taken in the
    /// order 1, 3, 2, 0, which is why the second player is looked up as seat 3.
    /// </summary>
    [Fact]
    public void Save_then_restore_gives_the_same_seats_turn_and_engine_state()
    {
        using var m = StillHost();
        m.UseOfflineModals();
        m.StartOffline(OfflineHost.Offline(4, RoomType.Master, color: 1, teamup: true));
        var gm = m.Manager;
        var data = gm.GetGameData()!;

        // Seat 1 (first player): a pair on square 20, a token in the goal, two kills, an undo used.
        var first = data.GetPlayer(1)!;
        Pair(first, 0, 1, 20);
        first.GetToken(2).SetPosition(LudoEngine.GoalEnd, LudoEngine.GoalEnd);
        first.killCount = 2;
        first.goalCount = 1;
        first.undoCount = 1;
        first.lastOutOfHomeDice = 4;
        // Seat 3 (second player) has finished and plays its partner's turns.
        var second = data.GetPlayer(3)!;
        // A finished seat needs its tokens in the goal as well as its goal count and rank, since
        // the engine is initialised from this data below and is initialised from the restored data
        // later.
        foreach (var t in second.AllTokens())
            t.SetPosition(LudoEngine.GoalEnd, LudoEngine.GoalEnd);
        second.goalCount = 4;
        second.rank = 1;
        second.SetState(PlayerState.Partner);
        second.partnerState = PlayerState.TokenMove;
        // Seat 2 (third player) on the board with a kill; seat 0 (fourth) on turn.
        var third = data.GetPlayer(2)!;
        third.GetToken(3).SetPosition(40, LudoEngine.GoalEnd);
        third.killCount = 1;
        // The turn index and the seat's own turn state are separate values and are set together.
        // The values 5 and 5 are not compared afterwards, because the fingerprint leaves out the
        // dice of the seat on turn.
        data.activeIndex = 0;
        data.GetPlayer(0)!.StartTurn([5, 5]);
        // The tokens were moved directly and not through the engine, so it is initialised again
        // before the fingerprint reads its square map and rank counters. Without this, the text
        // taken before the save could describe the squares from the start of the game.
        gm.GetGameEngine()!.Initialize();
        string before = Fingerprint(gm);

        gm.SaveGame();
        Resume(m);

        Assert.Equal(before, Fingerprint(gm));
        var restored = gm.GetGameData()!.GetPlayer(1)!;
        // The fingerprint compares partner indexes only. This asks for the same object, so that
        // moving the partner found through the lead moves the seat's own token and not a copy.
        Assert.Same(restored.GetToken(1), restored.GetToken(0).GetPartner());
        Assert.True(restored.GetToken(1).IsDoubled());
        // Passing true asks for the state in which the seat plays its partner's turn: the seat
        // itself is in Partner, and the TokenMove set above must come back from behind it.
        Assert.Equal(PlayerState.TokenMove, gm.GetGameData()!.GetPlayer(3)!.GetState(true));
        Assert.Equal(["P1", "P2", "P3", "P4"], new[] { 1, 3, 2, 0 }.Select(s => gm.GetGameData()!.GetPlayer(s)!.GetName()));
        Assert.Empty(m.Host.Errors);
    }

    /// <summary>
    /// Saves a game of the other rule set, whose engine and seats have classes of their own, and
    /// expects the stored gameType to bring those classes back.
    /// </summary>
    [Fact]
    public void A_kavari_game_on_one_device_comes_back_as_it_was_saved()
    {
        using var m = StillHost();
        m.UseOfflineModals();
        var config = OfflineHost.Offline(2, RoomType.Classic, color: 3);
        config.gameType = GameType.Kavari;
        m.StartOffline(config);
        var gm = m.Manager;
        // The goal position comes from the running engine and not from the LudoEngine constant, so
        // the token counts as home by the rules of this game.
        int goalEnd = gm.GetGameEngine()!.GetGoalEnd();
        // With two players the second sits opposite the first: colour 3 leaves seat 1 for the
        // other player.
        var seat = gm.GetGameData()!.GetPlayer(1)!;
        seat.GetToken(0).SetPosition(17, goalEnd);
        seat.GetToken(3).SetPosition(goalEnd, goalEnd);
        seat.killCount = 1;
        seat.goalCount = 1;
        gm.GetGameEngine()!.Initialize();
        string before = Fingerprint(gm);
        gm.SaveGame();

        Resume(m);

        // The types are checked apart from the fingerprint, which holds only values and would not
        // tell a Ludo engine with the same numbers from this one.
        Assert.IsType<KavariEngine>(gm.GetGameEngine());
        Assert.IsType<KavariPlayerData>(gm.GetGameData()!.GetPlayer(1));
        Assert.Equal(before, Fingerprint(gm));
    }

    /// <summary>
    /// In this room a token may turn into its home column only if its seat has a kill. The token
    /// waits on the last square before the turn, where a single step shows whether the kill count
    /// was restored.
    /// </summary>
    [Fact]
    public void A_restored_quick_classic_seat_with_a_kill_still_enters_its_column()
    {
        using var m = StillHost();
        m.UseOfflineModals();
        m.StartOffline(OfflineHost.Offline(2, RoomType.QuickClassic, color: 0));
        var gm = m.Manager;
        var seat = gm.GetGameData()!.GetPlayer(0)!;
        seat.GetToken(0).SetPosition(LudoEngine.LastSquare[0], LudoEngine.GoalEnd);
        seat.killCount = 1;
        gm.SaveGame();

        Resume(m);

        var engine = gm.GetGameEngine()!;
        var restored = gm.GetGameData()!.GetPlayer(0)!;
        Assert.Equal(1, restored.GetKillCount());
        // The flag is worked out from the restored count, so a kill lost in the save would send
        // the token to LastSquare + 1 and fail here.
        Assert.Equal(LudoEngine.GoalSquare[0], engine.CanMove(restored.GetToken(0), 1, restored.GetKillCount() > 0));
        // Without the kill the token would go round again.
        Assert.Equal(LudoEngine.LastSquare[0] + 1, engine.CanMove(restored.GetToken(0), 1, false));
    }

    /// <summary>
    /// The lead is token 3 and its partner token 1, so a restore that took the lower index as the
    /// lead, or linked the tokens in the wrong direction, would fail.
    /// </summary>
    [Fact]
    public void A_restored_master_pair_is_still_a_pair_that_moves_and_blocks_as_one()
    {
        using var m = StillHost();
        m.UseOfflineModals();
        m.StartOffline(OfflineHost.Offline(2, RoomType.Master, color: 2));
        var gm = m.Manager;
        Pair(gm.GetGameData()!.GetPlayer(2)!, 3, 1, 30);
        gm.SaveGame();

        Resume(m);

        var engine = gm.GetGameEngine()!;
        var seat = gm.GetGameData()!.GetPlayer(2)!;
        var lead = seat.GetToken(3);
        Assert.Same(seat.GetToken(1), lead.GetPartner());
        Assert.True(seat.GetToken(1).IsDoubled());
        // Only the lead stands for the pair in play: the partner is doubled but not active, so it
        // is not offered as a second token to move.
        Assert.False(seat.GetToken(1).IsActive());
        // A pair walks half the value and only on even values.
        Assert.Equal(32, engine.CanMove(lead, 4, false));
        // From square 30 a 4 moves the pair two squares, to 32. A 3 cannot be halved, and -1 is
        // the engine's answer for no move.
        Assert.Equal(-1, engine.CanMove(lead, 3, false));
    }

    /// <summary>
    /// The first to leave a game of four takes the lowest rank, 4. Both that rank and the engine's
    /// next lowest one, 3, have to be right after the restore, or two seats could end with the same
    /// rank.
    /// </summary>
    [Fact]
    public void A_seat_that_left_is_stored_and_restored_as_left_and_the_turn_passes_it_by()
    {
        using var m = StillHost();
        m.UseOfflineModals();
        m.StartOffline(OfflineHost.Offline(4, RoomType.Classic, color: 0));
        var gm = m.Manager;
        gm.RemoveOfflinePlayer(2);
        // Gives the leaving time to play out before the turn is set by hand, so that it cannot
        // move the turn afterwards. Seat 1 is chosen because the seat that left comes right after
        // it.
        m.Host.RunFor(1f);
        var data = gm.GetGameData()!;
        data.activeIndex = 1;
        gm.SaveGame();

        Resume(m);

        var left = gm.GetGameData()!.GetPlayer(2)!;
        Assert.Equal(PlayerState.Left, left.GetState(false));
        Assert.Equal(4, left.GetRank());
        Assert.Equal(1, gm.GetGameData()!.GetActiveIndex());
        // The ranks still to give start below the leaver's.
        Assert.Equal(3, gm.GetGameEngine()!.lastRank);
        // Seat 1 passes the turn over the seat that left, to seat 3.
        gm.GetGameEngine()!.SwitchTurn();
        m.Host.RunFor(1f);
        Assert.Equal(3, gm.GetGameData()!.GetActiveIndex());
        Assert.Empty(m.Host.Errors);
    }

    /// <summary>
    /// Pins the names and the order of the stored members, which older saves on a device depend on.
    /// Seats are numbered in the text by order of joining and not by place on the board: colour 1
    /// puts the second player on seat 3, yet it is stored as m_player2.
    /// </summary>
    [Fact]
    public void The_saved_text_holds_the_stored_members_by_field_name_and_leaves_absent_seats_empty()
    {
        using var m = StillHost();
        m.UseOfflineModals();
        m.StartOffline(OfflineHost.Offline(2, RoomType.Classic, color: 1));
        m.Manager.GetGameData()!.GetPlayer(3)!.GetToken(2).SetPosition(LudoEngine.GoalEnd, LudoEngine.GoalEnd);
        m.Manager.GetGameData()!.GetPlayer(3)!.goalCount = 1;
        m.Manager.SaveGame();

        using var doc = JsonDocument.Parse(AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
        var root = doc.RootElement;
        // Three general members, then for each of four places the seat followed by its four
        // tokens: 3 + 4 × 5 = 23 names, compared in this order.
        string[] members = ["m_selfIndex", "m_gameConfig", "m_activeIndex",
            .. Enumerable.Range(1, 4).SelectMany(p => new[] { $"m_player{p}" }.Concat(Enumerable.Range(1, 4).Select(t => $"m_token{p}{t}")))];
        Assert.Equal(members, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, root.GetProperty("m_selfIndex").GetInt32());
        Assert.Equal(1, root.GetProperty("m_activeIndex").GetInt32());
        foreach (var absent in new[] { "m_player3", "m_player4", "m_token31", "m_token44" })
            Assert.Equal("", root.GetProperty(absent).GetString());

        // The configuration, seats and tokens are stored as JSON text inside string members, so
        // each is parsed a second time.
        using var config = JsonDocument.Parse(root.GetProperty("m_gameConfig").GetString()!);
        Assert.Equal(["gameMode", "gameType", "roomType", "matchType", "winType", "lbEventId", "againstAI", "numOfAI", "teamup",
            "roomCost", "roomId", "playerCount", "inviteFbid", "isRemoteGame", "playerNames", "offlineColorIndex", "isSpectator"],
            config.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, config.RootElement.GetProperty("gameMode").GetInt32());

        using var player = JsonDocument.Parse(root.GetProperty("m_player2").GetString()!);
        string[] seatKeys = ["index", "id", "name", "avatarId", "fbid", "playerType", "playerState", "teamState", "rewardState",
            "tournamentStatus", "killCount", "goalCount", "rank", "consecutive", "dices", "rolls", "lastRolls", "undoCount", "diceId", "gameCode"];
        var keys = player.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // Only the first twenty keys are compared, in order; further ones, such as
        // lastOutOfHomeDice, may follow them. The tokens must not be among these, as they have
        // members of their own.
        Assert.Equal(seatKeys, keys.Take(seatKeys.Length));
        Assert.DoesNotContain("tokens", keys);
        Assert.Equal(3, player.RootElement.GetProperty("index").GetInt32());
        Assert.Equal("1", player.RootElement.GetProperty("id").GetString());
        Assert.Equal("P2", player.RootElement.GetProperty("name").GetString());
        Assert.Equal(1, player.RootElement.GetProperty("goalCount").GetInt32());

        // In m_token23 the digits count from one, second player and third token, while the id
        // inside counts from zero and is therefore 2.
        using var token = JsonDocument.Parse(root.GetProperty("m_token23").GetString()!);
        Assert.Equal(["id", "position", "doubled", "partnerId"], token.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2, token.RootElement.GetProperty("id").GetInt32());
        Assert.Equal(LudoEngine.GoalEnd, token.RootElement.GetProperty("position").GetInt32());
    }

    /// <summary>
    /// A save as the game wrote it before (a pair on square 20, a token in the goal, the seat on turn holding
    /// two values, names that need escapes), byte for byte.
    /// </summary>
    const string EarlierSave = """
        {"m_selfIndex":1,"m_gameConfig":"{\u0022gameMode\u0022:1,\u0022gameType\u0022:2,\u0022roomType\u0022:3,\u0022matchType\u0022:0,\u0022winType\u0022:0,\u0022lbEventId\u0022:null,\u0022againstAI\u0022:false,\u0022numOfAI\u0022:0,\u0022teamup\u0022:false,\u0022roomCost\u0022:0,\u0022roomId\u0022:null,\u0022playerCount\u0022:2,\u0022inviteFbid\u0022:\u0022\u0022,\u0022isRemoteGame\u0022:false,\u0022playerNames\u0022:[\u0022Zo\\u00EB \\u003C\\u0026\\u003E\u0022,\u0022Jo \\u0022J\\u0022\u0022],\u0022offlineColorIndex\u0022:1,\u0022isSpectator\u0022:false}","m_activeIndex":3,"m_player1":"{\u0022index\u0022:1,\u0022id\u0022:\u00220\u0022,\u0022name\u0022:\u0022Zo\\u00EB \\u003C\\u0026\\u003E\u0022,\u0022avatarId\u0022:\u0022\u0022,\u0022fbid\u0022:\u0022\u0022,\u0022playerType\u0022:0,\u0022playerState\u0022:0,\u0022teamState\u0022:0,\u0022rewardState\u0022:0,\u0022tournamentStatus\u0022:0,\u0022killCount\u0022:2,\u0022goalCount\u0022:1,\u0022rank\u0022:0,\u0022consecutive\u0022:0,\u0022dices\u0022:[],\u0022rolls\u0022:[],\u0022lastRolls\u0022:[],\u0022undoCount\u0022:1,\u0022diceId\u0022:\u0022\u0022,\u0022gameCode\u0022:\u0022\u0022,\u0022lastOutOfHomeDice\u0022:4}","m_token11":"{\u0022id\u0022:0,\u0022position\u0022:20,\u0022doubled\u0022:true,\u0022partnerId\u0022:2}","m_token12":"{\u0022id\u0022:1,\u0022position\u0022:20,\u0022doubled\u0022:true,\u0022partnerId\u0022:0}","m_token13":"{\u0022id\u0022:2,\u0022position\u0022:99,\u0022doubled\u0022:false,\u0022partnerId\u0022:0}","m_token14":"{\u0022id\u0022:3,\u0022position\u0022:0,\u0022doubled\u0022:false,\u0022partnerId\u0022:0}","m_player2":"{\u0022index\u0022:3,\u0022id\u0022:\u00221\u0022,\u0022name\u0022:\u0022Jo \\u0022J\\u0022\u0022,\u0022avatarId\u0022:\u0022\u0022,\u0022fbid\u0022:\u0022\u0022,\u0022playerType\u0022:0,\u0022playerState\u0022:3,\u0022teamState\u0022:0,\u0022rewardState\u0022:0,\u0022tournamentStatus\u0022:0,\u0022killCount\u0022:0,\u0022goalCount\u0022:0,\u0022rank\u0022:0,\u0022consecutive\u0022:0,\u0022dices\u0022:[6,2],\u0022rolls\u0022:[],\u0022lastRolls\u0022:[],\u0022undoCount\u0022:0,\u0022diceId\u0022:\u0022\u0022,\u0022gameCode\u0022:\u0022\u0022,\u0022lastOutOfHomeDice\u0022:0}","m_token21":"{\u0022id\u0022:0,\u0022position\u0022:0,\u0022doubled\u0022:false,\u0022partnerId\u0022:0}","m_token22":"{\u0022id\u0022:1,\u0022position\u0022:0,\u0022doubled\u0022:false,\u0022partnerId\u0022:0}","m_token23":"{\u0022id\u0022:2,\u0022position\u0022:0,\u0022doubled\u0022:false,\u0022partnerId\u0022:0}","m_token24":"{\u0022id\u0022:3,\u0022position\u0022:0,\u0022doubled\u0022:false,\u0022partnerId\u0022:0}","m_player3":"","m_token31":"","m_token32":"","m_token33":"","m_token34":"","m_player4":"","m_token41":"","m_token42":"","m_token43":"","m_token44":""}
        """;

    /// <summary>
    /// Goes both ways with one fixed text: first it is read and its values checked, then the same
    /// game is built afresh and must be written as that very text.
    /// </summary>
    [Fact]
    public void A_save_written_earlier_reads_back_and_the_same_game_is_written_byte_for_byte()
    {
        Assert.True(OfflineSave.TryRead(EarlierSave, out var game));
        Assert.Equal(["Zoë <&>", "Jo \"J\""], game!.Config.playerNames!);
        Assert.Equal((GameMode.OneVsOne, RoomType.Master, 1), (game.Config.gameMode, game.Config.roomType, game.Config.offlineColorIndex));
        Assert.Equal(3, game.ActiveIndex);
        var first = game.Players[0];
        Assert.Equal((1, "Zoë <&>", 2, 1, 1, 4), (first.index, first.name, first.killCount, first.goalCount, first.undoCount, first.lastOutOfHomeDice));
        // The stored partnerId is the partner's index plus one, with 0 for none. Token 0 has 2 and
        // so points at token 1, which is marked doubled but names no partner itself.
        Assert.Equal([(20, true, 2), (20, true, 0), (LudoEngine.GoalEnd, false, 0), (0, false, 0)], first.tokens!.Select(t => (t.position, t.doubled, t.partnerId)));
        Assert.Equal((3, "Jo \"J\"", (int)PlayerState.DiceRoll), (game.Players[1].index, game.Players[1].name, game.Players[1].playerState));
        Assert.Equal([6, 2], game.Players[1].dices!);

        // The same game saved now.
        var config = new GameConfiguration
        {
            gameMode = GameMode.OneVsOne,
            gameType = GameType.Ludo,
            roomType = RoomType.Master,
            playerCount = 2,
            playerNames = ["Zoë <&>", "Jo \"J\""],
            offlineColorIndex = 1,
        };
        // The game is built without a host, straight from the configuration and the players, so
        // nothing but these lines shapes the text that is compared.
        var data = new GameData(config);
        foreach (var p in MatchRecordBuilders.OfflinePlayers(1, 2, 0, config.playerNames))
            data.AddPlayer(p, GameType.Ludo, LudoEngine.GoalEnd);
        var seat = data.GetPlayer(1)!;
        Pair(seat, 0, 1, 20);
        seat.GetToken(2).SetPosition(LudoEngine.GoalEnd, LudoEngine.GoalEnd);
        (seat.killCount, seat.goalCount, seat.undoCount, seat.lastOutOfHomeDice) = (2, 1, 1, 4);
        data.activeIndex = 3;
        // Starting the turn sets both the two dice and the DiceRoll state, which the stored seat
        // shows as playerState 3.
        data.GetPlayer(3)!.StartTurn([6, 2]);
        // Whole strings are compared, so a changed member order, default value or escape fails
        // here. Names are escaped twice, once in the seat's text and again when that text becomes
        // a string member.
        Assert.Equal(EarlierSave, OfflineSave.Write(config, data));
    }

    /// <summary>
    /// Each row must give 9: with white space after the object, with unknown members of any depth
    /// around the position, with the position given twice, and with its name partly written as an
    /// escape.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,\"position\":9} \n", 9)]
    [InlineData("{\"x\":{\"a\":[1,{\"b\":null}]},\"position\":9,\"tokens\":[]}", 9)]
    [InlineData("{\"position\":8,\"position\":9}", 9)]
    [InlineData("{\"posi\\u0074ion\":9}", 9)]
    [InlineData("{\"Position\":5,\"position\":9}", 9)]
    public void A_token_text_reads_by_its_field_names_skipping_others_and_taking_a_repeated_member_last(string text, int position)
    {
        Assert.Equal(position, SaveOfflineJson.ReadToken(text)!.position);
    }

    /// <summary>
    /// One bad value makes the whole token read as null, without an exception. The number rows mark
    /// the limits: 9.0 is not taken as an integer, and 2147483648 is one more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("{\"position\":9}x")]
    [InlineData("{\"position\":9}{}")]
    [InlineData("{\"position\":9,}")]
    [InlineData("{\"position\":9.0}")]
    [InlineData("{\"position\":2147483648}")]
    [InlineData("{\"position\":\"9\"}")]
    [InlineData("{\"position\":null}")]
    [InlineData("{\"doubled\":1}")]
    [InlineData("[{\"position\":9}]")]
    [InlineData("null")]
    public void A_token_text_with_a_wrong_kind_of_value_or_more_after_it_reads_as_none(string text)
    {
        Assert.Null(SaveOfflineJson.ReadToken(text));
    }

    /// <summary>
    /// Compares the written names with the type's public fields found by reflection, so a field
    /// added to a record but not to its writer fails here. Both lists are sorted, as this test is
    /// about completeness and not order.
    /// </summary>
    [Theory]
    [InlineData(typeof(SaveOfflineConfig))]
    [InlineData(typeof(GameConfiguration))]
    [InlineData(typeof(SavedPlayerInfo))]
    [InlineData(typeof(TokenInfo))]
    public void Every_field_of_a_saved_record_is_written_under_its_name_and_a_seat_without_its_tokens(Type type)
    {
        // The instance is only known as an object, so the switch picks the Write overload by its
        // runtime type. A new record type needs a row above and an arm here, or the test throws.
        string text = Activator.CreateInstance(type) switch
        {
            SaveOfflineConfig save => SaveOfflineJson.Write(save),
            GameConfiguration config => SaveOfflineJson.Write(config),
            SavedPlayerInfo player => SaveOfflineJson.Write(player),
            TokenInfo token => SaveOfflineJson.Write(token),
            _ => throw new ArgumentException(type.Name),
        };
        // The tokens field is left out because tokens are stored beside their seat, in the m_token
        // members.
        var fields = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Select(f => f.Name).Where(n => n != nameof(PlayerInfo.tokens));
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(fields.Order(StringComparer.Ordinal), doc.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each row spoils one thing in a save that otherwise reads back. Replace returns the text
    /// unchanged if it finds nothing, so these patterns must match what ValidSave writes; a row
    /// that no longer matched would load and fail its test. The missing seat and token rows move
    /// the old text to an unknown member "x", which keeps the JSON itself well formed.
    /// </summary>
    public static TheoryData<string, string> DamagedSaves()
    {
        var ok = ValidSave();
        return new TheoryData<string, string>
        {
            { "not json", "{\"m_selfIndex\":0,\"m_gameC" },
            { "wrong shape", "[1,2,3]" },
            { "configuration not json", ok.Replace("\"m_gameConfig\":\"{", "\"m_gameConfig\":\"{{") },
            { "remote configuration", ok.Replace("\\u0022isRemoteGame\\u0022:false", "\\u0022isRemoteGame\\u0022:true") },
            { "missing seat", ok.Replace("\"m_player2\":\"{", "\"m_player2\":\"\",\"x\":\"{") },
            { "missing token", ok.Replace("\"m_token12\":\"{", "\"m_token12\":\"\",\"x\":\"{") },
            { "turn outside the seats", ok.Replace("\"m_activeIndex\":0", "\"m_activeIndex\":7") },
            { "wrong type", ok.Replace("\"m_activeIndex\":0", "\"m_activeIndex\":\"zero\"") },
        };
    }

    /// <summary>
    /// Writes a two-player game on seats 0 and 2. The turn has to be on seat 0, since two of the
    /// damaged rows look for exactly that value.
    /// </summary>
    static string ValidSave()
    {
        var config = OfflineHost.Offline(2);
        var data = new GameData(config);
        foreach (var p in MatchRecordBuilders.OfflinePlayers(0, 2, 0, ["P1", "P2"]))
            data.AddPlayer(p, GameType.Ludo, LudoEngine.GoalEnd);
        data.activeIndex = 0;
        return OfflineSave.Write(config, data);
    }

    /// <summary>
    /// The control for the damaged rows: since the untouched text reads back, a refusal there comes
    /// from the damage and not from the save it started from.
    /// </summary>
    [Fact]
    public void The_valid_save_of_the_damaged_cases_reads_back()
    {
        Assert.True(OfflineSave.TryRead(ValidSave(), out var game));
        Assert.Equal([0, 2], game!.Players.Select(p => p.index));
    }

    /// <summary>
    /// Puts the text straight into the preferences and loads it as the game would. The refusal must
    /// also clean up: the stored text is emptied, no configuration is left in the manager, and the
    /// set-up opens once.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_is_cleared_and_the_set_up_modal_opens(string why, string text)
    {
        using var m = StillHost();
        var modals = m.UseOfflineModals();
        AppPlayerPrefs.SetString(Prefs.SaveOfflineGame, text);

        Assert.False(m.Manager.LoadOfflineGame(), why);

        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
        Assert.Equal(1, modals.SetUps);
        Assert.Null(m.Manager.GetGameConfig());
        // The next offer goes straight to the set-up.
        m.Manager.StartOfflineGame(lobby: true);
        Assert.Equal(2, modals.SetUps);
        // The set-up count went from 1 to 2 with no other modal opened, so the cleared save is no
        // longer offered for resuming.
        Assert.Empty(m.Modals.Opened);
        Assert.Empty(m.Host.Errors);
    }
}
