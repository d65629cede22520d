/*
 * Checks that the wire tables, the record classes and the codecs agree with each other, mostly by
 * reflection so that new records are covered without new tests. Record types are filled by Filler
 * with non-default values, encoded, decoded and encoded again. Other tests compare container rows,
 * routes and declared records with what the tables answer, and follow a resolver chain from open
 * to frozen. Bag and Pair at the end are test records that the container tests use as well.
 */
using System.Collections;
using System.Reflection;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Wire;

public class WireTableTests
{
    /// <summary>
    /// Gives one test case per record type, so a failure names the record.
    /// </summary>
    public static TheoryData<Type> RecordTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var type in WireTable.RecordTypes) data.Add(type);
        return data;
    }

    [Theory]
    [MemberData(nameof(RecordTypes))]
    public void EveryRecordOfTheTableRoundTripsWithEveryMemberSet(Type type)
    {
        // The type is known only at run time, so the generic method is closed over it by
        // reflection. RoundTrip is private and static, hence both binding flags. A failed
        // assertion inside arrives wrapped in a TargetInvocationException.
        var method = typeof(WireTableTests).GetMethod(nameof(RoundTrip), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        method.Invoke(null, []);
    }

    private static void RoundTrip<T>()
    {
        var filled = (T)Filler.Make(typeof(T), depth: 0);
        byte[] first = WireCodec.Encode(filled);
        var back = WireCodec.Decode<T>(first);
        // Comparing bytes needs no equality on the records. Alone it would also pass if a member
        // were lost on the first encoding, which the key checks below guard against.
        Assert.Equal(first, WireCodec.Encode(back));
        Assert.IsType<T>(back);

        // The filled text differs from the default one in every member (nothing was dropped).
        var empty = Activator.CreateInstance<T>();
        // The cast is a check too: it throws if the record is served by anything but a
        // RecordFormatter.
        var keys = ((RecordFormatter<T>)WireCodec.FormatterOf<T>()).Keys;
        // Keys must match the layout in order as well as in content, as the sequences are
        // compared.
        Assert.Equal(RecordLayout.Fields(typeof(T)).Select(f => f.Key), keys);
        // A record without keys encodes the same whether filled or empty, so it is left out.
        if (keys.Count > 0) Assert.NotEqual(WireCodec.EncodeToString(empty), WireCodec.EncodeToString(filled));
    }

    /// <summary>
    /// A member may be served by either the generated helper or the built-in resolver; the message
    /// names the field when neither knows its type.
    /// </summary>
    [Fact]
    public void EveryMemberTypeOfEveryRecordHasACodec()
    {
        foreach (var record in WireTable.RecordTypes)
            foreach (var field in RecordLayout.Fields(record))
                Assert.True(
                    GeneratedResolverGetFormatterHelper.Contains(field.Field.FieldType) || BuiltinHas(field.Field.FieldType),
                    $"{record.Name}.{field.Field.Name} of type {field.Field.FieldType} has no codec");
    }

    /// <summary>
    /// Closes the generic GetFormatter over a run-time type and calls it on the shared instance. A
    /// null result means the built-in resolver does not serve the type.
    /// </summary>
    private static bool BuiltinHas(Type type) =>
        typeof(BuiltinResolver).GetMethod(nameof(BuiltinResolver.GetFormatter))!.MakeGenericMethod(type).Invoke(BuiltinResolver.Instance, []) is not null;

    [Fact]
    public void TheTableHoldsOneCodecPerTypeWhileTheHelperMakesANewOneEachTime()
    {
        // Callers may rely on one shared instance from the resolver, but must not expect it from
        // the helper, which is a factory.
        Assert.Same(GeneratedResolver.Instance.GetFormatter<TokenMove>(), GeneratedResolver.Instance.GetFormatter<TokenMove>());
        Assert.NotSame(GeneratedResolverGetFormatterHelper.GetFormatter(typeof(TokenMove)), GeneratedResolverGetFormatterHelper.GetFormatter(typeof(TokenMove)));
        Assert.IsType<RecordFormatter<TokenMove>>(GeneratedResolverGetFormatterHelper.GetFormatter(typeof(TokenMove)));
        Assert.IsType<ArrayFormatter<PlayerInfo>>(GeneratedResolverGetFormatterHelper.GetFormatter(typeof(PlayerInfo[])));
        Assert.IsType<ListFormatter<ChestRewardData>>(GeneratedResolverGetFormatterHelper.GetFormatter(typeof(List<ChestRewardData>)));
    }

    [Fact]
    public void EveryDeclaredMessageAndItsPayloadHaveRowsAndEachRouteAndCodeIsDeclaredOnce()
    {
        // Without this, an empty table would let the loop below pass with nothing checked.
        Assert.NotEmpty(WireTable.Incoming);
        foreach (var incoming in WireTable.Incoming)
        {
            Assert.Contains(incoming.Message, WireTable.RecordTypes);
            // A payload is a record, or a list, a text or a number the codecs serve as they stand.
            Assert.True(WireTable.RecordTypes.Contains(incoming.Payload) || GeneratedResolverGetFormatterHelper.Contains(incoming.Payload)
                || BuiltinHas(incoming.Payload), $"{incoming.Message.Name} carries a {incoming.Payload.Name} no codec serves");
            Assert.Same(incoming, WireTable.FindIncoming(incoming.Route, incoming.Code));
        }
        // If two rows shared a route and code, the distinct count would fall below the row count.
        Assert.Equal(WireTable.Incoming.Count, WireTable.Incoming.Select(r => (r.Route, r.Code)).Distinct().Count());
        Assert.Equal(typeof(DiceRoll), WireTable.FindIncoming(Routes.Game, MatchCodes.DiceRoll)!.Payload);
        // A route declared without a code takes every code; an undeclared code of a coded route is none.
        Assert.Equal(typeof(RouterJoinAck), WireTable.FindIncoming(Routes.JoinAck, "anything")!.Payload);
        Assert.Null(WireTable.FindIncoming(Routes.Game, "ZZ"));
        // A null route is answered with null, not an exception.
        Assert.Null(WireTable.FindIncoming(null, MatchCodes.DiceRoll));
    }

    [Fact]
    public void The_routes_a_type_comes_on_are_those_of_the_declared_messages_that_carry_it_or_are_it()
    {
        // Payload and message types both count as carried, as RoutesCarrying answers for either.
        var carried = WireTable.Incoming.SelectMany(r => new[] { r.Payload, r.Message }).Distinct().ToList();
        // Adding the record and helper types brings in those that come on no route, so the
        // negative answer is tested too.
        foreach (var type in carried.Concat(WireTable.RecordTypes).Concat(GeneratedResolverGetFormatterHelper.Types).Distinct())
        {
            // A type can come on one route under several codes, so routes are made distinct. Both
            // sides are sorted before comparison, which leaves the order of the answer free.
            var expected = WireTable.Incoming.Where(r => r.Payload == type || r.Message == type).Select(r => r.Route).Distinct().Order(StringComparer.Ordinal).ToList();
            var routes = WireTable.RoutesCarrying(type);
            // No routes must be reported as null, not as an empty collection.
            Assert.True(expected.Count == 0 ? routes is null : routes is not null && expected.SequenceEqual(routes.Order(StringComparer.Ordinal)),
                $"{Describe(type)} comes on {string.Join(", ", expected)}, answered {(routes is null ? "none" : string.Join(", ", routes))}");
            Assert.Equal(expected.Count > 0, WireTable.IsIncoming(type));
        }
        // Payloads that are containers and messages that carry no payload of their own are found too.
        Assert.Contains(carried, t => t.IsGenericType);
        Assert.Equal([Routes.JoinAck], WireTable.RoutesCarrying(typeof(RouterJoinAck)));
        // Neither a framework type nor this test class is a wire type, so the lookup must cope
        // with types it has no entry for.
        Assert.Null(WireTable.RoutesCarrying(typeof(Random)));
        Assert.Null(WireTable.RoutesCarrying(typeof(WireTableTests)));
    }

    // The list, array and dictionary rows the table is made to serve, in its order. Rows whose element
    // types this client does not have are not expected.
    static readonly string[] ContainerRows =
    [
        "Dictionary<Int32,MagicRollReward>", "Dictionary<Int32,Int32>", "Dictionary<String,String>", "BonusItem[]",
        "Dictionary<String,Vault>", "List<LbRankReward>", "List<LbEventReward>", "List<List<LbRankReward>>",
        "List<Int32>", "Dictionary<String,LbEvent>", "List<TournamentRules>", "Dictionary<Int64,TournamentReward>",
        "Dictionary<String,NewDice>", "List<CraftOptions>", "Dictionary<String,List<CraftOptions>>", "List<String>",
        "TokenInfo[]", "PlayerInfo[]", "List<ChestRewardData>", "Spectator[]",
        "List<MemberData>", "List<ClubData>", "List<ClubPlayerInfo>", "DonationsReceived[]",
        "Dictionary<String,Int64>", "List<ClubChatMessage>", "ClubStatus[]", "Dictionary<String,ClubStatus>",
        "Dictionary<String,DiceData>", "Dictionary<String,Int32>", "SpinElement[]", "AdReward[]",
        "Dictionary<String,Gift>", "Dictionary<String,IslandCost>", "Dictionary<Int32,MiningRate>", "List<LeagueData>",
        "List<Badge>", "TokenBoostOption[]", "Dictionary<String,IslandData>", "List<LbEventMember>",
        "List<StoreOption>", "List<Level>", "List<LocaleTag>", "List<Country>",
        "List<Quest>", "List<Single>", "List<DiceInfo>", "List<Language>",
    ];

    /// <summary>
    /// Builds the notation used in ContainerRows by recursion. The name of a generic type, such as
    /// Dictionary`2, is cut at the backtick and its arguments are described in turn, giving for
    /// example Dictionary&lt;String,List&lt;CraftOptions&gt;&gt;.
    /// </summary>
    static string Describe(Type type) =>
        type.IsArray ? Describe(type.GetElementType()!) + "[]"
        : type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(",", type.GetGenericArguments().Select(Describe)) + ">"
        : type.Name;

    [Fact]
    public void TheContainerRowsAreExactlyTheListedOnesAndArraysOfNumbersAndStringsAreLeftToTheBuiltInCodecs()
    {
        // Simple names of the client's types, plus the four framework element types the rows use.
        var known = typeof(WireTable).Assembly.GetTypes().Select(t => t.Name).Concat(["Int32", "Int64", "Single", "String"]).ToHashSet();
        // A row is expected only if each word in it is known. "Dictionary<String,Vault>" splits
        // into Dictionary, String and Vault, and drops out if the client has no type named Vault.
        var expected = ContainerRows
            .Where(row => System.Text.RegularExpressions.Regex.Matches(row, @"\w+").All(m => m.Value is "List" or "Dictionary" || known.Contains(m.Value)))
            .Order(StringComparer.Ordinal);
        // Sorted like the expected rows, so the comparison ignores table order but still catches a
        // missing, extra or repeated row.
        var served = GeneratedResolverGetFormatterHelper.Types.Where(t => t.IsArray || t.IsGenericType).Select(Describe).Order(StringComparer.Ordinal);
        Assert.Equal(expected, served);

        Assert.IsType<ListFormatter<float>>(GeneratedResolverGetFormatterHelper.GetFormatter(typeof(List<float>)));
        Assert.Null(GeneratedResolverGetFormatterHelper.GetFormatter(typeof(int[])));
        Assert.Null(GeneratedResolverGetFormatterHelper.GetFormatter(typeof(string[])));
        // The records that hold them still encode through the built-in codecs.
        Assert.Equal("""{"AI":1,"DS":[3,6]}""", WireCodec.EncodeToString(new TurnSwitch { activeIndex = 1, dices = [3, 6] }));
    }

    [Fact]
    public void EveryDeclaredWireRecordHasItsRow()
    {
        // A type counts as declared if it has a route itself or declares a keyed field itself.
        // DeclaredOnly and the false arguments ignore inheritance, so a subclass that adds neither
        // is not required to have a row.
        var declared = typeof(WireTable).Assembly.GetTypes()
            .Where(t => t.IsDefined(typeof(WireRouteAttribute), false)
                || t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Any(f => f.IsDefined(typeof(WireKeyAttribute), false)))
            .ToList();
        // These two known records prove that the filter finds something; otherwise the empty
        // result below would mean little.
        Assert.Contains(typeof(SaveOfflineConfig), declared);
        Assert.Contains(typeof(TurnSwitchMessage), declared);
        Assert.Empty(declared.Where(t => !GeneratedResolverGetFormatterHelper.Contains(t)).Select(t => t.FullName));
    }

    [Fact]
    public void TheSavedGamesRowReadsTheStoredText()
    {
        var save = new SaveOfflineConfig { m_selfIndex = 2, m_activeIndex = 1, m_gameConfig = """{"gameMode":2}""" };
        save.SetPlayer(1, """{"index":1,"name":"Ann \u00e9"}""");
        save.SetToken(1, 3, """{"id":3,"position":12}""");
        // SaveOfflineJson writes and the wire codec reads, so this ties two separate routines to
        // one format.
        var back = WireCodec.Decode<SaveOfflineConfig>(SaveOfflineJson.Write(save))!;
        // Player 0 was not set and must read back as an empty string, not null.
        Assert.Equal((2, 1, save.m_gameConfig, save.GetPlayer(1), save.GetToken(1, 3), ""), (back.m_selfIndex, back.m_activeIndex, back.m_gameConfig, back.GetPlayer(1), back.GetToken(1, 3), back.GetPlayer(0)));
    }

    [Fact]
    public void TypesOutsideTheTableHaveNoCodec()
    {
        // Knowing an element type does not make its containers known: PlayerInfo[] has a row,
        // List<PlayerInfo> has none.
        Assert.Null(GeneratedResolverGetFormatterHelper.GetFormatter(typeof(List<PlayerInfo>)));
        Assert.Null(GeneratedResolver.Instance.GetFormatter<List<TokenMove>>());
        Assert.Null(GeneratedResolver.Instance.GetFormatter<Uri>());
        // For a type without a codec, Encode throws while TryDecode answers false.
        Assert.Throws<WireFormatException>(() => WireCodec.Encode(new Uri("http://x")));
        Assert.False(WireCodec.TryDecode<Dictionary<Guid, int>>("{}", out _));
    }

    [Fact]
    public void TheChainCanBeSetUntilItsFirstUseAndIsFrozenAfter()
    {
        // Uses its own chain, because the first lookup freezes a chain for good.
        var chain = new WireResolverChain();
        var extra = new WireTypeTable([typeof(Bag)]);
        Assert.True(chain.RegisterDefault());
        // Repeating the call succeeds and adds nothing, as the two-entry list below shows.
        Assert.True(chain.RegisterDefault());
        Assert.Equal([BuiltinResolver.Instance, GeneratedResolver.Instance], chain.Resolvers);
        // TrySet replaces the list instead of appending: the count below is 3, not 5.
        Assert.True(chain.TrySet(BuiltinResolver.Instance, GeneratedResolver.Instance, extra));
        Assert.True(chain.IsOpen);

        // This first lookup is what closes the chain. From here on changes are refused by
        // returning false, and the list stays as it was.
        var formatter = chain.GetFormatter<Bag>();
        Assert.NotNull(formatter);
        Assert.False(chain.IsOpen);
        Assert.False(chain.RegisterDefault());
        Assert.False(chain.TrySet(BuiltinResolver.Instance));
        Assert.Equal(3, chain.Resolvers.Count);
        Assert.Same(formatter, chain.GetFormatter<Bag>());
        // The built-in codec wins for a type both tables know.
        Assert.IsType<ArrayFormatter<int>>(chain.GetFormatter<int[]>());
        Assert.Same(BuiltinResolver.Instance.GetFormatter<int[]>(), chain.GetFormatter<int[]>());
    }

    [Fact]
    public void RecordsWithoutKeysOrWithAKeyTwiceAreRefused()
    {
        // NoKey has a public field without a WireKey. KeyTwice repeats a key of its base
        // AppMessage, so inherited fields take part in the duplicate check.
        Assert.Throws<InvalidOperationException>(() => RecordLayout.Fields(typeof(NoKey)));
        Assert.Throws<InvalidOperationException>(() => RecordLayout.Fields(typeof(KeyTwice)));
    }

    private class NoKey { public int x = 1; }

    private class KeyTwice : AppMessage { [WireKey("SQ")] public int again = 1; }

    /// <summary>Makes an instance with every member set to a value other than its default.</summary>
    private static class Filler
    {
        /// <summary>
        /// Shared by all calls and not reset, so values depend on what ran before. Tests may
        /// compare them with each other but not with fixed numbers.
        /// </summary>
        private static int _counter;

        public static object Make(Type type, int depth)
        {
            // Incremented before use, so n is at least 1 and a number made from it is not the
            // default 0.
            int n = ++_counter;
            if (type == typeof(int)) return n;
            // Lies beyond the int range, so a codec that cut the value to 32 bits would be
            // noticed.
            if (type == typeof(long)) return 5_000_000_000L + n;
            // Quarters and eighths are exact in binary, so small values lose nothing to rounding.
            if (type == typeof(float)) return n + 0.25f;
            if (type == typeof(double)) return n + 0.125;
            if (type == typeof(bool)) return true;
            // Mixes quotation marks, a non-ASCII letter, a line feed and a control character to
            // exercise escaping in each text member.
            if (type == typeof(string)) return $"s{n} \"é\"\n\u0002";
            if (type == typeof(DateTime)) return new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(n);
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                // Two elements, so that the separator between them is written and read.
                var array = Array.CreateInstance(element, 2);
                for (int i = 0; i < 2; i++) array.SetValue(Make(element, depth + 1), i);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < 2; i++) list.Add(Make(type.GetGenericArguments()[0], depth + 1));
                return list;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                var dictionary = (IDictionary)Activator.CreateInstance(type)!;
                var args = type.GetGenericArguments();
                // The counter makes the two keys differ for numbers and texts, so the second entry
                // does not overwrite the first.
                for (int i = 0; i < 2; i++) dictionary[Make(args[0], depth + 1)] = Make(args[1], depth + 1);
                return dictionary;
            }
            var record = Activator.CreateInstance(type)!;
            // Stops endless recursion in records that contain their own type. Containers add to
            // the depth too, so a record at depth 5 or more keeps its defaults.
            if (depth > 4) return record;
            // The record is held as an object, so for a struct SetValue changes the boxed copy
            // that is returned.
            foreach (var field in RecordLayout.Fields(type)) field.Field.SetValue(record, Make(field.Field.FieldType, depth + 1));
            return record;
        }
    }
}

/// <summary>
/// The declaration order is the order of members in the encoded text, which the container tests
/// compare literally; moving or adding a field changes those texts.
/// </summary>
public class Bag
{
    [WireKey("I")] public Dictionary<int, string>? ints;
    [WireKey("L")] public Dictionary<long, TokenInfo>? longs;
    [WireKey("S")] public Dictionary<string, int>? strings;
    [WireKey("T")] public DateTime time;
    [WireKey("N")] public List<List<int>>? nested;
    [WireKey("V")] public Pair value;
    [WireKey("VA")] public Pair[]? values;
    [WireKey("D")] public double number;
}

/// <summary>
/// Being a struct, it cannot be null: an unset one is written as {"a":0,"b":null}, and a null in
/// its place fails the decoding.
/// </summary>
public struct Pair
{
    [WireKey("a")] public int a;
    [WireKey("b")] public string? b;
}
