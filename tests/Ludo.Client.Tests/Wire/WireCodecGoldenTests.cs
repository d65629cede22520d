/*
 * Holds the codec to exact output: most tests encode one record or message and compare it with
 * literal JSON, byte for byte in the case of escapes. Others decode the result again, or read
 * given JSON, to check limits and signs. Key order, nulls and number forms are all part of the
 * comparison, so a changed record needs its literal changed on purpose. The tests share only the
 * Json helper and no state.
 */
using System.Text;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Wire;

public class WireCodecGoldenTests
{
    /// <summary>
    /// T is the declared type of the argument, which matters for a message held in a variable of
    /// its base type.
    /// </summary>
    private static string Json<T>(T value) => WireCodec.EncodeToString(value);

    /// <summary>
    /// An unset payload and an unset PU are written as null, not left out, and PY comes before the
    /// envelope's own keys.
    /// </summary>
    [Fact]
    public void RouterJoinMessageWithOnlyTheRouteWritesFourMembersInOrder() =>
        Assert.Equal("""{"PY":null,"RH":"jo","PU":null,"SQ":0}""", Json(new RouterJoinMessage { RouterHeader = Routes.Join }));

    /// <summary>
    /// Within the payload the key order is the record's own, and an empty fbid stays "" where an
    /// unset one would be null.
    /// </summary>
    [Fact]
    public void FilledRouterJoin()
    {
        var message = new RouterJoinMessage
        {
            RouterHeader = "jo",
            Payload = new RouterJoin { userId = "u", deviceId = "d", os = 0, clientVersion = 12, fbid = "" },
        };
        Assert.Equal("""{"PY":{"UI":"u","DI":"d","os":0,"cv":12,"fbid":""},"RH":"jo","PU":null,"SQ":0}""", Json(message));
    }

    /// <summary>
    /// A plain envelope has no PY key, unlike a message whose payload is null. A null message is
    /// written as the bare text null.
    /// </summary>
    [Fact]
    public void BareEnvelopes()
    {
        Assert.Equal("""{"RH":"ha","PU":"","SQ":0}""", Json(new AppMessage { RouterHeader = "ha", PayloadURI = "" }));
        Assert.Equal("""{"RH":"ga","PU":"SG","SQ":7}""", Json(new AppMessage { RouterHeader = "ga", PayloadURI = "SG", Sequence = 7 }));
        Assert.Equal("""{"RH":null,"PU":null,"SQ":0}""", Json(new AppMessage()));
        Assert.Equal("null", Json<AppMessage?>(null));
    }

    /// <summary>
    /// RoomPurchaseAck derives from the envelope, so it writes RH, PU and SQ after its own keys.
    /// They stay at their defaults there: the values ga, RPA and 3 belong to the outer message
    /// alone.
    /// </summary>
    [Fact]
    public void RecordDerivedFromTheEnvelopeCarriesEnvelopeMembersInsideThePayloadToo()
    {
        var message = new RoomPurchaseAckMessage
        {
            RouterHeader = "ga",
            PayloadURI = "RPA",
            Sequence = 3,
            Payload = new RoomPurchaseAck { coins = 1, gems = 2 },
        };
        Assert.Equal("""{"PY":{"CO":1,"GM":2,"RH":null,"PU":null,"SQ":0},"RH":"ga","PU":"RPA","SQ":3}""", Json(message));
    }

    /// <summary>
    /// The message has a payload member, so PY is written even though nothing is in it.
    /// </summary>
    [Fact]
    public void RemoveSpectatorTravelsWithANullPayload() =>
        Assert.Equal("""{"PY":null,"RH":"ga","PU":"RS","SQ":0}""",
            Json(new RemoveSpectatorMessage { RouterHeader = "ga", PayloadURI = MatchCodes.RemoveSpectator }));

    /// <summary>
    /// The seven are the quote, the backslash, newline, tab, backspace, form feed and carriage
    /// return. U+0001 goes out as the raw byte 0x01, though the JSON standard calls for an escape,
    /// so a strict reader may refuse such text; this codec's reader must accept it.
    /// </summary>
    [Fact]
    public void StringsEscapeExactlySevenCharactersAndWriteEverythingElseAsUtf8()
    {
        string text = "a\"b\\c\n\t\u0001é\b\f\r/<>&'\u2028😀";
        byte[] bytes = WireCodec.Encode(new Chat { activeIndex = 1, message = text });
        byte[] expected = Encoding.UTF8.GetBytes("{\"AI\":1,\"MS\":\"a\\\"b\\\\c\\n\\t\u0001é\\b\\f\\r/<>&'\u2028😀\"}");
        Assert.Equal(expected, bytes);
        Assert.Contains((byte)0x01, bytes);
        Assert.Equal(text, WireCodec.Decode<Chat>(bytes)!.message);
    }

    /// <summary>
    /// Each repeat is 5 characters but 9 bytes: three escapes of 2, x as 1 and é as 2. The message
    /// therefore needs 18,000 bytes for 10,000 characters, and a buffer sized by the character
    /// count would be too small.
    /// </summary>
    [Fact]
    public void LongStringsWithManyEscapesGrowTheBufferCorrectly()
    {
        string text = string.Concat(Enumerable.Repeat("\"\\\nxé", 2000));
        var chat = WireCodec.Decode<Chat>(WireCodec.Encode(new Chat { message = text }))!;
        Assert.Equal(text, chat.message);
    }

    /// <summary>
    /// The text is the shortest that reads back as the same float: 0.1f passed through a double
    /// would come out as 0.10000000149011612. Large values switch to an exponent, as the last row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(30f, "30")]
    [InlineData(0.5f, "0.5")]
    [InlineData(7.25f, "7.25")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2f, "-2")]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(16777216f, "16777216")]
    [InlineData(3.4028235E+38f, "3.4028235E+38")]
    public void FloatsUseTheShortestRoundTripText(float value, string text)
    {
        string json = Json(new ConvertHuman { activeIndex = 0, timeLeft = value });
        Assert.Equal($"{{\"AI\":0,\"TL\":{text}}}", json);
        // Zero and minus zero compare as equal, so the sign of -0 is checked only by the text
        // above.
        Assert.Equal(value, WireCodec.Decode<ConvertHuman>(json)!.timeLeft);
    }

    /// <summary>
    /// JSON has no number for NaN, so encoding throws instead of writing text that no reader could
    /// take.
    /// </summary>
    [Fact]
    public void FloatsThatAreNotFiniteCannotBeWritten() =>
        Assert.Throws<WireFormatException>(() => WireCodec.Encode(new ConvertHuman { timeLeft = float.NaN }));

    /// <summary>
    /// The lowest values are the hard ones: their magnitude is one above the highest positive
    /// value, so code that handles the digits first and the sign later can overflow. The comma at
    /// the end of the expected text makes sure that no digit follows.
    /// </summary>
    [Fact]
    public void IntegersAndLongsAtTheirLimits()
    {
        var stat = new PlayerStat { index = int.MinValue, xp = int.MaxValue, coins = long.MinValue };
        string json = Json(stat);
        Assert.Contains("\"IN\":-2147483648,\"XP\":2147483647,\"CO\":-9223372036854775808,", json);
        var back = WireCodec.Decode<PlayerStat>(json)!;
        Assert.Equal(long.MinValue, back.coins);
        Assert.Equal(int.MinValue, back.index);
    }

    /// <summary>
    /// Leaving out defaults would shorten the message but change its text; zeros, false and null
    /// are all written.
    /// </summary>
    [Fact]
    public void EveryMemberIsWrittenEvenAtItsDefault() =>
        Assert.Equal(
            """{"PY":{"IN":0,"XP":0,"KC":0,"GC":0,"KBL":0,"GBL":0,"1":0,"2":0,"GE":null,"FQ":false,"RII":null},"RH":"ga","PU":"QG","SQ":0}""",
            Json(new GameQuitMessage { RouterHeader = "ga", PayloadURI = "QG", Payload = new GameQuit() }));

    /// <summary>
    /// Shows three cases side by side: a null inside a list stays in its place, an empty list is
    /// written as [], and a record in a list is written with its own keys.
    /// </summary>
    [Fact]
    public void NestedPayloadsListsAndArrays()
    {
        var end = new GameEnd
        {
            gameEndMessage = "Well Done!",
            ranks = [1, 2, 0, 0],
            roomIndToId = ["a", null!],
            tournWinReward = [new ChestRewardData { diceId = "d1", type = 1, count = 500, faceId = 2 }],
            lbPoints = [],
            draw = true,
        };
        Assert.Equal(
            """{"PY":{"GM":"Well Done!","RK":[1,2,0,0],"RI":0,"RII":["a",null],"XP":0,"KC":0,"GC":0,"KBL":0,"GBL":0,"1":0,"2":0,"TWR":[{"i":"d1","t":1,"c":500,"f":2}],"LBP":[],"DW":true},"RH":"ga","PU":"GE","SQ":12}""",
            Json(new GameEndMessage { RouterHeader = "ga", PayloadURI = "GE", Sequence = 12, Payload = end }));
    }

    /// <summary>
    /// Keys have meaning only within their record: NM is num here but the name in PlayerInfo.
    /// </summary>
    [Fact]
    public void TokenMoveInItsEnvelope() =>
        Assert.Equal("""{"PY":{"TI":2,"AI":1,"NM":6,"SP":14},"RH":"ga","PU":"TM","SQ":41}""",
            Json(new TokenMoveMessage { RouterHeader = "ga", PayloadURI = "TM", Sequence = 41, Payload = new TokenMove { tokenIndex = 2, activeIndex = 1, num = 6, start = 14 } }));

    /// <summary>
    /// PS occurs twice with different meanings, as the player's state outside and as the token's
    /// position inside TK. The null rolls and the filled lastRolls show that neighbouring lists are
    /// written independently.
    /// </summary>
    [Fact]
    public void PlayerInfoWritesItsTwentyOneKeysInOrder()
    {
        var player = new PlayerInfo
        {
            index = 9, id = "42", name = "Ann", avatarId = "3", fbid = "", playerType = 3, playerState = 4, teamState = 0,
            rewardState = 2, tournamentStatus = 3, tokens = [new TokenInfo { id = 0, position = 99, doubled = true, partnerId = 2 }],
            killCount = 1, goalCount = 1, rank = 0, consecutive = 2, dices = [6, 1], rolls = null, lastRolls = [6], undoCount = 1,
            diceId = "gold", gameCode = "GX1",
        };
        Assert.Equal(
            """{"IN":9,"ID":"42","NM":"Ann","AV":"3","fbid":"","PT":3,"PS":4,"TS":0,"RS":2,"TST":3,"TK":[{"ID":0,"PS":99,"DB":true,"PI":2}],"KC":1,"GC":1,"RK":0,"CS":2,"DS":[6,1],"RL":null,"LR":[6],"UC":1,"DI":"gold","GAC":"GX1"}""",
            Json(player));
    }

    /// <summary>
    /// Encoded without an envelope, so these are the record's own keys. Only RI and MT are set; the
    /// others show their defaults.
    /// </summary>
    [Fact]
    public void TournFinalsJoinWritesTheTwentyOneKeysOfTheJoinAcknowledgement() =>
        Assert.Equal(
            """{"ER":0,"EM":null,"CO":0,"GMS":0,"RC":0,"RI":"f","TI":null,"PL":null,"GM":0,"GT":0,"RT":0,"MT":1,"WT":0,"LID":null,"TU":false,"UC":null,"TSTL":0,"TETL":0,"TIN":0,"PDU":0,"MDU":0}""",
            Json(new TournFinalsJoin { roomId = "f", matchType = 1 }));

    [Fact]
    public void SpectatorAddWritesTheKeysOfASpectator() =>
        Assert.Equal("""{"PY":{"UI":"u7","AV":""},"RH":"ga","PU":"ASB","SQ":5}""",
            Json(new SpectatorAddMessage { RouterHeader = "ga", PayloadURI = "ASB", Sequence = 5, Payload = new SpectatorAdd { userId = "u7", avatarId = "" } }));

    /// <summary>
    /// The route code RC in PU and the key RC inside the payload are unrelated: the first names the
    /// request, the second is a number.
    /// </summary>
    [Fact]
    public void HomeSceneRoomCheckCarriesZeroInEveryNumber() =>
        Assert.Equal("""{"PY":{"RC":0,"GM":0,"GT":0,"RT":0,"MT":0,"WT":0,"RI":"r1","TI":null},"RH":"ga","PU":"RC","SQ":0}""",
            Json(new RoomCheckMessage { RouterHeader = "ga", PayloadURI = "RC", Payload = new RoomCheck { roomId = "r1" } }));

    /// <summary>
    /// Widening to long keeps -5 only if coins is signed; an unsigned 32-bit field would give
    /// 4294967291. 2147483648 is one above the highest 32-bit value and must fail the read, not
    /// wrap round to a negative balance.
    /// </summary>
    [Fact]
    public void RoomPurchaseAckBalancesAreThirtyTwoBitAndKeepTheirSign()
    {
        var ack = WireCodec.Decode<RoomPurchaseAckMessage>("""{"PY":{"CO":-5,"GM":2147483647,"RH":null,"PU":null,"SQ":0},"RH":"ga","PU":"RPA","SQ":3}""")!;
        long gold = ack.Payload!.coins;
        Assert.Equal(-5L, gold);
        Assert.False(WireCodec.TryDecode<RoomPurchaseAckMessage>("""{"PY":{"CO":2147483648}}"""u8, out _));
    }

    /// <summary>
    /// Here coins is a long, unlike in RoomPurchaseAck. Cut to 32 bits, 5,000,000,000 would come
    /// back as 705,032,704.
    /// </summary>
    [Fact]
    public void PlayerStatCoinsBeyondThirtyTwoBitsRoundTrip()
    {
        var stat = WireCodec.Decode<PlayerStat>(WireCodec.Encode(new PlayerStat { coins = 5_000_000_000L, twoGamesWon = 3 }))!;
        Assert.Equal(5_000_000_000L, stat.coins);
    }

    /// <summary>
    /// The user id is left unset on purpose of the case, and it must appear as null, not vanish or
    /// turn into "".
    /// </summary>
    [Fact]
    public void BuddyResponseWrittenByTheClientHasANullUserId() =>
        Assert.Equal("""{"AC":true,"IN":2,"UI":null}""", Json(new BuddyResponse { accepted = true, index = 2 }));

    /// <summary>
    /// A spectator's emoji has the index -1 and the spectator's id, while a seat's emoji has its
    /// index and a null id.
    /// </summary>
    [Fact]
    public void SpectatorEmojiAndSeatEmoji()
    {
        Assert.Equal("""{"AI":-1,"EM":4,"SI":"s9"}""", Json(new Emoji { activeIndex = -1, emoji = 4, spectatorId = "s9" }));
        Assert.Equal("""{"AI":2,"EM":4,"SI":null}""", Json(new Emoji { activeIndex = 2, emoji = 4 }));
    }

    /// <summary>
    /// The variable's type is AppMessage, which has no payload, yet PY is written, so the codec
    /// must go by the object's actual type. The payload here is a plain text, not a record.
    /// </summary>
    [Fact]
    public void A_message_held_as_the_envelope_is_written_with_its_payload()
    {
        AppMessage claim = new Ludo.Client.Wire.Social.LbEventRewardMessage { RouterHeader = Routes.User, PayloadURI = "LR", Payload = "e1" };
        Assert.Equal("""{"PY":"e1","RH":"us","PU":"LR","SQ":0}""", WireCodec.EncodeToString(claim));
        Assert.Equal("""{"RH":"us","PU":"LE","SQ":0}""", WireCodec.EncodeToString(new AppMessage { RouterHeader = Routes.User, PayloadURI = "LE" }));
    }
}
