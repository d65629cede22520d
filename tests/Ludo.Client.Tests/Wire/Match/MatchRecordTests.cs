/*
 * Pins the fixed numbers, texts and contents that the match records carry: tournament seat
 * numbering, offline seating and ranks, win rates, enumeration values and ready-made requests.
 * Each test calls a static helper or builds a record, then compares plain values or the exact JSON
 * that WireCodec writes. The last two tests encode a whole message and decode it again. No state
 * is shared, so the tests can run in any order.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Wire.Match;

public class MatchRecordTests
{
    /// <summary>
    /// Rooms 0 to 3 have two seats each, numbered 0 and 2, and room 4 has four. So index 7 is room
    /// 3, seat 2 (3 * 2 + 1), and index 11 is room 4, seat 3 (8 + 3). An index outside 0 to 11
    /// falls back to room 0, seat 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 2)]
    [InlineData(7, 3, 2)]
    [InlineData(8, 4, 0)]
    [InlineData(9, 4, 1)]
    [InlineData(11, 4, 3)]
    [InlineData(12, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void TournamentIndexGivesRoomAndSeat(int index, int room, int seat)
    {
        Assert.Equal((room, seat), TournamentIndex.ToRoomAndSeat(index));
        // The way back is checked for real indexes only: 12 and -1 also give (0, 0), whose index
        // is 0.
        if (index is >= 0 and < 12) Assert.Equal(index, TournamentIndex.FromRoomAndSeat(room, seat));
    }

    /// <summary>
    /// Seat 1 does not exist in a two-seat room, there is no room 5, and room 4 ends at seat 3.
    /// Each gives -1 rather than the index of a neighbour.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 0)]
    [InlineData(4, 4)]
    public void RoomsWithoutTheSeatHaveNoTournamentIndex(int room, int seat) =>
        Assert.Equal(-1, TournamentIndex.FromRoomAndSeat(room, seat));

    /// <summary>
    /// With four players the seats are the chosen colour plus 0, 2, 1 and 3, modulo 4, so the
    /// second player sits opposite the first: colour 3 gives 3, 1, 0, 2. Fewer players take the
    /// front of that order.
    /// </summary>
    [Theory]
    [InlineData(0, 4, new[] { 0, 2, 1, 3 })]
    [InlineData(1, 4, new[] { 1, 3, 2, 0 })]
    [InlineData(3, 4, new[] { 3, 1, 0, 2 })]
    [InlineData(2, 2, new[] { 2, 0 })]
    [InlineData(1, 3, new[] { 1, 3, 2 })]
    public void OfflineSeatOrderFollowsTheChosenColour(int colour, int players, int[] order) =>
        Assert.Equal(order, MatchRecordBuilders.OfflineSeatOrder(colour, players));

    /// <summary>
    /// Two bots among four players leave two people, who take the given names. A bot is named by
    /// its place in the list counted from 1, so the first one here is "Bot 3".
    /// </summary>
    [Fact]
    public void OfflinePlayersArePeopleFirstThenBots()
    {
        var seats = MatchRecordBuilders.OfflinePlayers(colour: 1, playerCount: 4, botCount: 2, names: ["Ann", "Bo"]);
        Assert.Equal(["0", "1", "2", "3"], seats.Select(s => s.id));
        Assert.Equal([1, 3, 2, 0], seats.Select(s => s.index));
        Assert.Equal(["Ann", "Bo", "Bot 3", "Bot 4"], seats.Select(s => s.name));
        Assert.Equal([0, 0, 2, 2], seats.Select(s => s.playerType));
        Assert.All(seats, s => Assert.Equal([0, 0, 0, 0], s.tokens!.Select(t => t.position)));
        Assert.All(seats, s => Assert.Equal([0, 1, 2, 3], s.tokens!.Select(t => t.id)));
    }

    /// <summary>
    /// In this input null gives 0, the ranks 1 and 2 stay, and 0 becomes 3. The result keeps the
    /// order of the input, and the game-end records write it unchanged under RK.
    /// </summary>
    [Fact]
    public void LocalGameEndsCarryOnlyTheHeadingAndTheRanks()
    {
        int[] ranks = MatchRecordBuilders.LocalRanks([1, null, 0, 2]);
        Assert.Equal([1, 0, 3, 2], ranks);
        Assert.Equal("Well Done!", MatchRecordBuilders.LocalGameEnd(0, ranks).gameEndMessage);
        Assert.Equal("Good Game", MatchRecordBuilders.LocalGameEnd(3, ranks).gameEndMessage);
        Assert.Equal(
            """{"GM":"Player Left","RK":[1,0,3,2],"RI":0,"RII":null,"XP":0,"KC":0,"GC":0,"KBL":0,"GBL":0,"1":0,"2":0,"TWR":null,"LBP":null,"DW":false}""",
            WireCodec.EncodeToString(MatchRecordBuilders.PlayerLeftGameEnd(ranks)));
    }

    /// <summary>
    /// Compares whole texts, so an added key, a changed order or a null in place of "" fails. Bare
    /// requests have no PY key at all, and the heartbeat answer carries an empty PU, not null.
    /// </summary>
    [Fact]
    public void RequestsWithFixedContents()
    {
        Assert.Equal("""{"RH":"ga","PU":"SG","SQ":0}""", WireCodec.EncodeToString(MatchRecordBuilders.Bare(MatchCodes.StartGame)));
        Assert.Equal("""{"RH":"ha","PU":"","SQ":0}""", WireCodec.EncodeToString(MatchRecordBuilders.HeartbeatAnswer()));
        Assert.Equal(
            """{"PY":{"IN":9,"XP":0,"KC":0,"GC":0,"KBL":0,"GBL":0,"1":0,"2":0,"GE":null,"FQ":true,"RII":null},"RH":"ga","PU":"QG","SQ":0}""",
            WireCodec.EncodeToString(MatchRecordBuilders.QuitRequest(9, forceQuit: true)));
        Assert.Equal(
            """{"PY":{"RC":0,"GM":0,"GT":0,"RT":0,"MT":0,"WT":0,"RI":"R1","TI":"T1"},"RH":"ga","PU":"RC","SQ":0}""",
            WireCodec.EncodeToString(MatchRecordBuilders.HomeRoomCheck("R1", "T1")));
        // The builder turns backticks into apostrophes, so the message expected here is it's
        // 'fine'.
        Assert.Equal("it's `fine`".Replace('`', '\''), MatchRecordBuilders.ChatLine(2, "it's `fine`").Payload!.message);
    }

    /// <summary>
    /// An undo cost of null differs from an empty list here, while the room id is an empty text and
    /// not null.
    /// </summary>
    [Fact]
    public void OfflineJoinAckHasNoErrorNoBalancesAndAnEmptyRoom()
    {
        var ack = MatchRecordBuilders.OfflineJoinAck((int)GameMode.FourPlayer, (int)GameType.Ludo, (int)RoomType.Quick, false, []);
        Assert.Equal((0, 0L, 0L, 0, ""), (ack.errorCode, ack.coins, ack.gems, ack.roomCost, ack.roomId));
        Assert.Null(ack.undoCost);
    }

    /// <summary>
    /// Ten games with 1 + 2 + 1 + 1 = 5 wins give 50. With no games played the rate is 0 even when
    /// wins are recorded, which keeps the division by zero out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0f)]
    [InlineData(0, 5, 5, 5, 5, 0f)]
    [InlineData(10, 1, 2, 1, 1, 50f)]
    [InlineData(3, 1, 0, 0, 0, 33.333332f)]
    public void WinRateIsTotalWinsOverGamesPlayed(int played, int two, int four, int team, int priv, float rate)
    {
        var stat = new PlayerStat { gamesPlayed = played, twoGamesWon = two, fourGamesWon = four, teamGamesWon = team, privateGamesWon = priv };
        Assert.Equal(rate, stat.WinRate(), 4);
        Assert.Equal(two + four + team + priv, stat.TotalWins());
    }

    /// <summary>
    /// These numbers travel as integers in the records, so renumbering a member changes what a
    /// message says. The first line would still pass if two room types swapped values, hence the
    /// checks by name.
    /// </summary>
    [Fact]
    public void EnumerationNumbersAreFixed()
    {
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], Enum.GetValues<RoomType>().Select(v => (int)v));
        Assert.Equal(5, (int)RoomType.KavariLong);
        Assert.Equal(4, (int)RoomType.Arrow);
        Assert.Equal(6, (int)RoomType.QuickArrow);
        Assert.Equal(0, (int)WinType.Win);
        Assert.Equal(4, (int)GameMode.Teamup);
        Assert.Equal(3, (int)GameType.Parchisi);
        Assert.Equal(5, (int)GameState.Reconnecting);
        Assert.Equal(4, (int)TournamentState.Over);
        Assert.Equal(3, (int)PlayerType.Remote);
        Assert.Equal(5, (int)PlayerState.Partner);
        Assert.Equal(4, (int)RewardState.TokenMoveTwenty);
        Assert.Equal(2, (int)TokenState.Goal);
        Assert.Equal(3, (int)TournamentStatus.Final);
        Assert.Equal(1, (int)Ludo.Client.Wire.Match.MatchType.Tournament);
    }

    /// <summary>
    /// The values are picked to expose losses: a letter of two UTF-8 bytes, the last token of the
    /// last player, a fraction and a list.
    /// </summary>
    [Fact]
    public void AFourPlayerJoinAcknowledgementRoundTripsFieldForField()
    {
        var ack = WireSamples.FourPlayerJoinAck();
        var back = WireCodec.Decode<RoomJoinAckMessage>(WireCodec.Encode(new RoomJoinAckMessage { RouterHeader = "ga", PayloadURI = "RJA", Payload = ack }))!.Payload!;
        Assert.Equal(4, back.players!.Length);
        Assert.Equal("Player é2", back.players[2].name);
        Assert.Equal(21, back.players[3].tokens![3].position);
        Assert.Equal([5, 10, 20], back.undoCost!);
        Assert.Equal(12.5f, back.lbEventPlayDur);
        Assert.Equal(125_000L, back.coins);
    }

    /// <summary>
    /// IsType accepts the exact class only, so a payload decoded as a base class would fail.
    /// </summary>
    [Fact]
    public void ATournFinalsJoinFrameDecodesAsItsOwnClass()
    {
        var frame = WireCodec.Encode(new TournFinalsJoinMessage { RouterHeader = "ga", PayloadURI = "TFJ", Payload = new TournFinalsJoin { roomId = "F" } });
        Assert.IsType<TournFinalsJoin>(WireCodec.Decode<TournFinalsJoinMessage>(frame)!.Payload);
    }
}
