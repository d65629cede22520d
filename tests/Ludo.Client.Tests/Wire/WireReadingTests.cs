/*
 * Feeds hand-written JSON to WireCodec and checks what comes out, both through the full decode
 * into a record and through the envelope peek, which answers with the header values alone. Valid
 * input is mostly checked by encoding the result again or comparing members, and bad input by a
 * false answer from the Try methods. Many cases run the same bytes through both readers, because a
 * frame that one accepts and the other refuses would break code that peeks first and decodes
 * later. The tests share no mutable state and can run in any order.
 */
using System.Text;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Wire;

public class WireReadingTests
{
    /// <summary>
    /// The text the encoder writes for the record that each theory row describes: payload first,
    /// then RH, PU and SQ. Comparing with it checks the member values and the encoder's fixed key
    /// order at once.
    /// </summary>
    private const string Ordered = """{"PY":{"TI":2,"AI":1,"NM":6,"SP":14},"RH":"ga","PU":"TM","SQ":41}""";

    /// <summary>
    /// The rows cover reversed keys, unknown keys at both levels, repeated keys, a byte-order mark
    /// and loose whitespace. The unknown value holds a string with a closing brace, so a skip that
    /// only counted brackets would stop too early. For repeated keys the last one wins: SQ is 1 and
    /// then 41, and 41 must remain.
    /// </summary>
    [Theory]
    [InlineData("""{"SQ":41,"PU":"TM","RH":"ga","PY":{"SP":14,"NM":6,"AI":1,"TI":2}}""")]
    [InlineData("""{"XX":{"a":[1,{"b":[[],{}]}],"c":"}"},"PY":{"TI":2,"zz":[1,2,{"q":null}],"AI":1,"NM":6,"SP":14},"RH":"ga","PU":"TM","SQ":41,"tail":true}""")]
    [InlineData("""{"PY":{"TI":0,"AI":3,"NM":1,"SP":0,"TI":2,"AI":1,"NM":6,"SP":14},"RH":"xx","PU":"TM","SQ":1,"RH":"ga","SQ":41}""")]
    [InlineData("\uFEFF{\"PY\":{\"TI\":2,\"AI\":1,\"NM\":6,\"SP\":14},\"RH\":\"ga\",\"PU\":\"TM\",\"SQ\":41}")] // leading byte-order mark
    [InlineData(" \r\n\t{ \"PY\" : { \"TI\" : 2 , \"AI\" : 1 , \"NM\" : 6 , \"SP\" : 14 } , \"RH\" : \"ga\" , \"PU\" : \"TM\" , \"SQ\" : 41 } \n")]
    public void ReorderedUnknownRepeatedKeysAndWhitespaceGiveTheSameRecord(string json)
    {
        var message = WireCodec.Decode<TokenMoveMessage>(json)!;
        Assert.Equal(Ordered, WireCodec.EncodeToString(message));
        // The peek must settle on the same header as the full decode, also where RH and SQ are
        // repeated.
        Assert.True(WireCodec.TryPeekEnvelope(Encoding.UTF8.GetBytes(json), out var header));
        Assert.Equal(new EnvelopeHeader("ga", "TM", 41), header);
    }

    [Fact]
    public void EmptyObjectGivesAllDefaultsAndMissingKeysKeepTheirs()
    {
        // Comparing the encoded text covers each encoded member without listing them here.
        var empty = WireCodec.Decode<RoomCheckAck>("{}")!;
        Assert.Equal(WireCodec.EncodeToString(new RoomCheckAck()), WireCodec.EncodeToString(empty));

        // Only RH is present, so the other two members stay as the constructor left them: null and
        // 0.
        var envelope = WireCodec.Decode<AppMessage>("""{"RH":"ga"}""")!;
        Assert.Equal(("ga", (string?)null, 0), (envelope.RouterHeader, envelope.PayloadURI, envelope.Sequence));
    }

    [Fact]
    public void NullGivesNoRecordForClassesAndTryDecodeAnswersFalse()
    {
        // JSON null is valid input for Decode, which returns null, while TryDecode reports the
        // same text as false because there is no record to hand out.
        Assert.Null(WireCodec.Decode<TokenMove>("null"));
        Assert.False(WireCodec.TryDecode<TokenMove>("null", out _));
        // A null inside a record is no failure: the payload is still built and only its gameEnd
        // member is null.
        var message = WireCodec.Decode<GameQuitMessage>("""{"PY":{"IN":1,"GE":null},"RH":"ga","PU":"QGA","SQ":2}""")!;
        Assert.Null(message.Payload!.gameEnd);
    }

    [Fact]
    public void StringMembersKeepNullApartFromEmpty()
    {
        // The null goes through a full encode and decode, so neither side may turn it into an
        // empty string.
        var chat = WireCodec.Decode<Chat>(WireCodec.Encode(new Chat { message = null }))!;
        Assert.Null(chat.message);
        Assert.Equal("", WireCodec.Decode<Chat>("""{"MS":""}""")!.message);
    }

    [Fact]
    public void KeysAreComparedByteForByte()
    {
        // FBID comes first and differs only in case. With case-insensitive matching, Id would also
        // have set the id member to "x", which the null check below would catch.
        var player = WireCodec.Decode<PlayerInfo>("""{"FBID":"upper","fbid":"lower","Id":"x"}""")!;
        Assert.Equal("lower", player.fbid);
        Assert.Null(player.id);
        // An escaped key is not unescaped before the look-up.
        Assert.Null(WireCodec.Decode<PlayerInfo>("""{"\u0066bid":"escaped"}""")!.fbid);
    }

    [Fact]
    public void EscapesAreReadBack()
    {
        var chat = WireCodec.Decode<Chat>("""{"MS":"a\"b\\c\/d\b\f\n\r\t\u00e9\u0001\ud83d\ude00\ud800x"}""")!;
        Assert.Equal("a\"b\\c/d\b\f\n\r\t\u00e9\u0001😀\uFFFDx", chat.message);
    }

    /// <summary>
    /// In this record AI is an int and DS an array of ints. The two out-of-range rows lie one step
    /// beyond int.MaxValue and int.MinValue, so a reader that wrapped around would be caught. The
    /// last two rows are valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"AI":"1"}""")]       // number member holding a string
    [InlineData("""{"AI":null}""")]      // number member holding null
    [InlineData("""{"AI":true}""")]
    [InlineData("""{"AI":1.5}""")]
    [InlineData("""{"AI":1e2}""")]
    [InlineData("""{"AI":2147483648}""")] // out of range
    [InlineData("""{"AI":-2147483649}""")]
    [InlineData("""{"DS":[1,"2"]}""")]
    [InlineData("""{"DS":{}}""")]
    [InlineData("""{"DS":7}""")]
    [InlineData("""[]""")]
    [InlineData("""7""")]
    public void WrongMemberFormsFailTheDecode(string json)
    {
        Assert.False(WireCodec.TryDecode<TurnSwitch>(json, out var value, out var error));
        Assert.Null(value);
        Assert.NotNull(error);
        // The throwing form must agree with the Try form on the same text.
        Assert.Throws<WireFormatException>(() => WireCodec.Decode<TurnSwitch>(json));
    }

    /// <summary>
    /// A wrong value deep in a list or nested record must fail the outer record too, instead of
    /// leaving a half-filled one. The 1e39 row is a well-formed number that lies beyond the largest
    /// float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{"TL":"7.5"}""")]
    [InlineData("""{"TL":1e39}""")]
    [InlineData("""{"UND":1}""")]
    [InlineData("""{"UND":"true"}""")]
    [InlineData("""{"RI":5}""")]
    [InlineData("""{"RI":{}}""")]
    [InlineData("""{"PL":[{"IN":"x"}]}""")]
    [InlineData("""{"PL":[7]}""")]
    [InlineData("""{"S":[{"UI":1}]}""")]
    [InlineData("""{"GE":[]}""")]
    [InlineData("""{"GE":{"TWR":[{"c":"many"}]}}""")]
    public void WrongFormsInNestedRecordsFailTheWholeDecode(string json) =>
        Assert.False(WireCodec.TryDecode<AddSpectatorAck>(json, out _));

    /// <summary>
    /// Several rows have a complete, correct RH before the damage, such as text after the closing
    /// brace. Because the peek must refuse them as well, it cannot stop once it has its header
    /// values; it has to read to the end of the input.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("""{"PY":{"TI":2,"AI":1""")]
    [InlineData("""{"PY":{"TI":2,"AI":1,"NM":6,"SP":14},"RH":"ga","PU":"TM","SQ":4""")]
    [InlineData("""{"RH":"ga""")]
    [InlineData("""{"RH":"ga}""")]
    [InlineData("""{"RH":"g\x"}""")]
    [InlineData("""{"RH":"\u12"}""")]
    [InlineData("""{"RH":"ga",}""")]
    [InlineData("""{"RH" "ga"}""")]
    [InlineData("""{"RH":"ga"]""")]
    [InlineData("""{"RH":"ga"}}""")]
    [InlineData("""{"RH":"ga"} x""")]
    [InlineData("""{"RH":"ga"}{}""")]
    [InlineData("""{"SQ":01}""")]
    [InlineData("""{"SQ":-}""")]
    [InlineData("""{"SQ":1.}""")]
    [InlineData("""{"SQ":tru}""")]
    [InlineData("""{"SQ":nul}""")]
    [InlineData("""{"XX":[1,2,}""")]
    [InlineData("""{"XX":[1 2]}""")]
    [InlineData("""{RH:"ga"}""")]
    [InlineData("""{'RH':'ga'}""")]
    [InlineData("""{"RH":"ga"/*c*/}""")]
    public void TextThatIsNotJsonOrIsCutShortFails(string json)
    {
        Assert.False(WireCodec.TryDecode<AppMessage>(json, out _));
        Assert.False(WireCodec.TryPeekEnvelope(Encoding.UTF8.GetBytes(json), out _));
    }

    /// <summary>
    /// The surrounding object counts as a level: 63 arrays make 64 levels and pass, 64 arrays make
    /// 65 and fail.
    /// </summary>
    [Theory]
    [InlineData(63, true)]
    [InlineData(64, false)]
    [InlineData(100000, false)]
    public void DeepNestingFailsInsteadOfOverflowingTheStack(int depth, bool decodes)
    {
        // The arrays sit under a key the envelope does not know, so the limit has to hold while a
        // value is being skipped, not only while one is read.
        string json = "{\"XX\":" + new string('[', depth) + new string(']', depth) + ",\"RH\":\"ga\"}";
        Assert.Equal(decodes, WireCodec.TryDecode<AppMessage>(json, out _));
        Assert.Equal(decodes, WireCodec.TryPeekEnvelope(Encoding.UTF8.GetBytes(json), out _));
    }

    [Fact]
    public void RandomCutsOfAValidFrameNeverThrowAnythingButAFailedDecode()
    {
        byte[] frame = WireCodec.Encode(new RoomJoinAckMessage { RouterHeader = "ga", PayloadURI = "RJA", Payload = WireSamples.FourPlayerJoinAck() });
        // The loop stops before the full length because the whole frame is valid. Each shorter
        // prefix lacks at least the closing brace.
        for (int cut = 0; cut < frame.Length; cut++)
        {
            Assert.False(WireCodec.TryDecode<RoomJoinAckMessage>(frame.AsSpan(0, cut), out _));
            Assert.False(WireCodec.TryPeekEnvelope(frame.AsSpan(0, cut), out _));
        }
        // The fixed seed makes a failing round repeat on the next run.
        var random = new Random(7);
        for (int round = 0; round < 2000; round++)
        {
            byte[] copy = (byte[])frame.Clone();
            // One byte of a fresh copy is overwritten, so damage does not pile up between rounds.
            // The new byte can be any value from 0 to 255, including ones that are not valid
            // UTF-8.
            copy[random.Next(copy.Length)] = (byte)random.Next(256);
            // Either result is fine; nothing may escape but a clean answer.
            WireCodec.TryDecode<RoomJoinAckMessage>(copy, out _);
            WireCodec.TryPeekEnvelope(copy, out _);
        }
    }

    [Fact]
    public void EnvelopePeekReadsOnlyTheHeaderAndSkipsThePayload()
    {
        // The payload carries its own RH key, which must not be taken for the envelope's.
        byte[] frame = Encoding.UTF8.GetBytes("""{"PY":{"PL":[{"IN":1,"TK":[{"ID":0}]}],"RH":"nested"},"RH":"ga","PU":"RJA","SQ":9}""");
        Assert.True(WireCodec.TryPeekEnvelope(frame, out var header));
        Assert.Equal(new EnvelopeHeader("ga", "RJA", 9), header);

        // PY is a number here, yet the peek succeeds, since it skips the payload without checking
        // its form. A header member of the wrong form, as in the RH case below, does fail.
        Assert.True(WireCodec.TryPeekEnvelope("""{"PY":1}"""u8, out header));
        Assert.Equal(new EnvelopeHeader(null, null, 0), header);
        Assert.True(WireCodec.TryPeekEnvelope("""{"RH":"zz","PU":"NEWCO"}"""u8, out header));
        Assert.Equal(new EnvelopeHeader("zz", "NEWCO", 0), header);
        Assert.False(WireCodec.TryPeekEnvelope("""{"RH":1}"""u8, out _));
        Assert.False(WireCodec.TryPeekEnvelope("""[{"RH":"ga"}]"""u8, out _));
    }

    [Fact]
    public void AFrameIsReadAsABareEnvelopeFirstAndThenAsItsMessage()
    {
        byte[] frame = WireCodec.Encode(new UndoAckMessage
        {
            RouterHeader = "ga", PayloadURI = "UNA", Sequence = 8,
            Payload = new UndoAck { activeIndex = 2, numDices = 1, consecutive = 1, dices = [3, 6, 6], rolls = [6] },
        });
        // The envelope type ignores PY, so the same bytes can be read once to learn route and code
        // and again as the message type those two select.
        var envelope = WireCodec.Decode<AppMessage>(frame)!;
        Assert.Equal(("ga", "UNA", 8), (envelope.RouterHeader, envelope.PayloadURI, envelope.Sequence));
        var message = WireCodec.Decode<UndoAckMessage>(frame)!;
        Assert.Equal([3, 6, 6], message.Payload!.dices!);
        Assert.Equal([6], message.Payload.rolls!);
    }
}
