/*
 * Pins the JSON text the wire codec writes for dictionaries, nested lists, date-times and struct
 * records, and the input it rejects. The tests share one resolver chain and go through two
 * helpers: Json encodes a Bag to text, and Read decodes text to a Bag. Round trips are mostly
 * checked by encoding the decoded bag again and comparing text, since Bag defines no equality. Bad
 * input must surface as a WireFormatException.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Wire;

/// <summary>Dictionaries, date-times and value records, through a table that knows the test records.</summary>
public class WireContainerTests
{
    private static readonly WireResolverChain Chain = MakeChain();

    private static WireResolverChain MakeChain()
    {
        // The chain freezes at its first lookup, so all three resolvers go in here, before any
        // test encodes. The last table adds Bag and Pair.
        var chain = new WireResolverChain();
        chain.TrySet(BuiltinResolver.Instance, GeneratedResolver.Instance, new WireTypeTable([typeof(Bag), typeof(Pair)]));
        return chain;
    }

    private static string Json(Bag bag) => System.Text.Encoding.UTF8.GetString(WireCodec.Encode(bag, Chain));

    private static Bag? Read(string json) => WireCodec.Decode<Bag>(System.Text.Encoding.UTF8.GetBytes(json), Chain);

    [Fact]
    public void IntegerKeyedDictionariesWriteQuotedDecimalsInEnumerationOrder()
    {
        // Key 25 is added before 1 and -3, so output sorted by key would fail the comparison
        // below.
        var bag = new Bag
        {
            ints = new() { [25] = "b", [1] = "a", [-3] = null! },
            longs = new() { [5_000_000_000L] = new TokenInfo { id = 1 } },
            strings = new() { ["x\"y"] = 1, ["é"] = 2 },
            time = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        };
        // Members appear in the order Bag declares them. The unset struct V is written with its
        // defaults, while the unset references N and VA are written as null.
        Assert.Equal(
            """{"I":{"25":"b","1":"a","-3":null},"L":{"5000000000":{"ID":1,"PS":0,"DB":false,"PI":0}},"S":{"x\"y":1,"é":2},"T":"2024-01-02T03:04:05Z","N":null,"V":{"a":0,"b":null},"VA":null,"D":0}""",
            Json(bag));
        var back = Read(Json(bag))!;
        // Comparing Values and Keys as sequences also proves that decoding adds entries in text
        // order.
        Assert.Equal(["b", "a", null], back.ints!.Values);
        Assert.Equal([25, 1, -3], back.ints.Keys);
        Assert.Equal(1, back.longs![5_000_000_000L].id);
        Assert.Equal(2, back.strings!["é"]);
    }

    [Fact]
    public void IntegerKeysAtTheirLimitsAndEmptyContainers()
    {
        // An empty container must stay distinct from null: values gives [] here, not null. The
        // unset time has Kind Unspecified, so its text carries no Z.
        var bag = new Bag
        {
            ints = new() { [int.MinValue] = "", [int.MaxValue] = "z" },
            longs = new() { [long.MinValue] = null!, [long.MaxValue] = null! },
            strings = [],
            nested = [[]],
            values = [],
        };
        string json = Json(bag);
        Assert.Equal(
            """{"I":{"-2147483648":"","2147483647":"z"},"L":{"-9223372036854775808":null,"9223372036854775807":null},"S":{},"T":"0001-01-01T00:00:00","N":[[]],"V":{"a":0,"b":null},"VA":[],"D":0}""",
            json);
        Assert.Equal(json, Json(Read(json)!));
    }

    /// <summary>
    /// Each text is well-formed JSON whose content does not fit the member. For example, 2147483648
    /// is int.MaxValue + 1, so it cannot be an int key.
    /// </summary>
    [Theory]
    [InlineData("""{"I":{"x":"a"}}""")]
    [InlineData("""{"I":{"1.5":"a"}}""")]
    [InlineData("""{"I":{"":"a"}}""")]
    [InlineData("""{"I":{"2147483648":"a"}}""")]
    [InlineData("""{"I":[]}""")]
    [InlineData("""{"S":{"a":"1"}}""")]
    [InlineData("""{"T":"yesterday"}""")]
    [InlineData("""{"T":5}""")]
    public void BadDictionaryKeysAndDatesFail(string json) =>
        Assert.Throws<WireFormatException>(() => Read(json));

    /// <summary>
    /// These break the JSON grammar itself: stray or missing commas, wrong closers, a leading zero,
    /// text that stops early. The exception is 2147483648, which is valid JSON but overflows the
    /// int element.
    /// </summary>
    [Theory]
    [InlineData("""{"I":{"1":"a",}}""")]
    [InlineData("""{"I":{"1":"a" "2":"b"}}""")]
    [InlineData("""{"I":{"1":"a"]}""")]
    [InlineData("""{"I":{"1":}}""")]
    [InlineData("""{"I":{"1":"a""")]
    [InlineData("""{"I":{"1","a"}}""")]
    [InlineData("""{"S":{"k":1,"k2":}}""")]
    [InlineData("""{"S":{"k":01}}""")]
    [InlineData("""{"N":[[1,]]}""")]
    [InlineData("""{"N":[[,1]]}""")]
    [InlineData("""{"N":[[1 2]]}""")]
    [InlineData("""{"N":[[1}]}""")]
    [InlineData("""{"N":[[1],[2]""")]
    [InlineData("""{"N":[[2147483648]]}""")]
    [InlineData("""{"VA":[{"a":1,"b":"x"]}""")]
    [InlineData("""{"VA":[{"a":1,"b":"x}]}""")]
    [InlineData("""{"VA":[{"a":1,"b":"x"},]}""")]
    [InlineData("""{"VA":[{"a":1}""")]
    public void BrokenContainersFail(string json) =>
        Assert.Throws<WireFormatException>(() => Read(json));

    [Fact]
    public void ContainersSpreadOverWhitespaceReadAsTheCompactText()
    {
        const string Compact = """{"I":{"1":"a","2":null},"S":{"k":3},"N":[[1,-2],[]],"VA":[{"a":1,"b":"x"},{"a":-7,"b":null}],"D":2}""";
        const string Spread = """{ "I" : { "1" : "a" , "2" : null } , "S" : { "k" : 3 } , "N" : [ [ 1 , -2 ] , [ ] ] , "VA" : [ { "a" : 1 , "b" : "x" } , { "a" : -7 , "b" : null } ] , "D" : 2 }""";
        // L, T and V are absent from both texts and keep their defaults, so both sides re-encode
        // in full.
        Assert.Equal(Json(Read(Compact)!), Json(Read(Spread)!));
        var bag = Read(Compact)!;
        Assert.Equal("a", bag.ints![1]);
        Assert.Null(bag.ints[2]);
        Assert.Equal(3, bag.strings!["k"]);
        Assert.Equal([1, -2], bag.nested![0]);
        Assert.Equal(new Pair { a = -7 }, bag.values![1]);
    }

    [Fact]
    public void TextsOfEveryLengthAndMixReadBackAsValuesAndAsKeys()
    {
        // Every length up to 40 with a quotation mark, a reverse solidus, a line feed or a non-ASCII
        // letter at each place, or none: the scans that take eight bytes at a time meet each at every offset.
        for (int length = 0; length <= 40; length++)
        {
            // The letters wrap after z, so length 28 ends in "zab".
            string plain = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
            var texts = new List<string> { plain };
            // The odd character replaces a letter, keeping the character count. As é takes two
            // UTF-8 bytes, it also shifts everything after it by one byte. Length 40 gives 1 + 4 *
            // 40 = 161 texts.
            foreach (char odd in "\"\\\né")
                for (int at = 0; at < length; at++)
                    texts.Add(plain[..at] + odd + plain[(at + 1)..]);
            foreach (var text in texts)
            {
                // One bag carries the text as a dictionary key, as a struct member and twice in an
                // array, so each reading path sees it, at differing positions in the buffer.
                var bag = Read(Json(new Bag { strings = new() { [text] = 1 }, value = new Pair { b = text }, values = [new Pair { b = text }, new Pair { b = text }] }))!;
                Assert.Equal(text, bag.value.b);
                Assert.Equal(text, Assert.Single(bag.strings!.Keys));
                Assert.Equal([text, text], bag.values!.Select(v => v.b));
            }
        }
    }

    [Theory]
    [InlineData("null")]
    [InlineData("""{"V":null,"D":2}""")]
    [InlineData("""{"VA":[{"a":1,"b":"x"},null],"D":2}""")]
    public void ANullValueRecordFailsTheWholeDecoding(string json)
    {
        // Pair is a struct and has no null to return. The cases put null at the root, in a member
        // and in an array element; the D that follows must not rescue the decoding.
        var error = Assert.Throws<WireFormatException>(() => json == "null" ? WireCodec.Decode<Pair>("null"u8, Chain) : Read(json)!.value);
        Assert.Equal("typecode is null, struct not supported", error.Message);
    }

    /// <summary>
    /// The second entry overwrites the first, where Dictionary.Add would throw on the repeated key.
    /// </summary>
    [Fact]
    public void RepeatedDictionaryKeysKeepTheLastValue() =>
        Assert.Equal("z", Read("""{"I":{"1":"a","1":"z"}}""")!.ints![1]);

    [Fact]
    public void ValueRecordsAndNestedListsRoundTrip()
    {
        var bag = new Bag { value = new Pair { a = 3, b = "q" }, values = [new Pair { a = 1 }], nested = [[1, 2], [], [3]], number = 0.1 };
        string json = Json(bag);
        // The raw literal drops its outer line breaks and indentation, so the fragment is a single
        // line. It also pins 0.1 to its short form.
        Assert.Contains("""
            "N":[[1,2],[],[3]],"V":{"a":3,"b":"q"},"VA":[{"a":1,"b":null}],"D":0.1
            """, json);
        Assert.Equal(json, Json(Read(json)!));
    }

    public static TheoryData<DateTime, string> Times()
    {
        var local = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Local);
        // The offset comes from the machine's own zone on that date, so the expected text holds
        // wherever the test runs.
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // The custom format below prints no sign, so it is added by hand: -05:30 becomes "-" plus
        // "05:30". A zero offset gives +00:00, not Z.
        string sign = offset < TimeSpan.Zero ? "-" : "+";
        // A fraction is left out when zero and otherwise has seven digits, one per tick place: one
        // tick is .0000001 and 500 ms is .5000000.
        return new TheoryData<DateTime, string>
        {
            { new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), "2024-01-02T03:04:05Z" },
            { new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1), "2024-01-02T03:04:05.0000001Z" },
            { new DateTime(2024, 1, 2, 3, 4, 5, 500, DateTimeKind.Utc), "2024-01-02T03:04:05.5000000Z" },
            { new DateTime(9, 1, 2, 3, 4, 5, DateTimeKind.Unspecified), "0009-01-02T03:04:05" },
            { local, $"2024-06-01T12:00:00{sign}{offset.Duration():hh\\:mm}" },
        };
    }

    [Theory]
    [MemberData(nameof(Times))]
    public void DateTimesInTheirThreeKinds(DateTime time, string text)
    {
        string json = Json(new Bag { time = time });
        Assert.Contains($"\"T\":\"{text}\"", json);
        var back = Read(json)!.time;
        Assert.Equal(time, back);
        // DateTime equality compares ticks only, so a lost Kind would pass the line above.
        Assert.Equal(time.Kind, back.Kind);
    }
}
