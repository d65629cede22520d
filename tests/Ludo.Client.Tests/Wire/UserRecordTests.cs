/*
 * Checks the login records in two ways: empty instances against literal JSON, and sample replies
 * from LoginReplies decoded and partly written back. The guest reply ties both together, since its
 * keys must match the formatter's list and its text must survive a round trip. The remaining tests
 * aim at values that are easily damaged in decoding: 64-bit numbers, null store data and short
 * texts of equal length.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Wire;

/// <summary>The keys and their order of the login request, the login reply and the records it carries.</summary>
public class UserRecordTests
{
    /// <summary>
    /// Works for classes and structs alike, as both meet the new() constraint.
    /// </summary>
    static string Empty<T>() where T : new() => WireCodec.EncodeToString(new T());

    /// <summary>
    /// Each row holds the record's name, the JSON written for it and the JSON expected.
    /// StoreItemList is encoded from default, which runs no constructor, so both of its lists are
    /// certain to be null.
    /// </summary>
    public static TheoryData<string, string, string> EmptyRecords() => new()
    {
        { nameof(UserGetMessage), Empty<UserGetMessage>(), """{"PY":null,"RH":null,"PU":null,"SQ":0}""" },
        { nameof(UserGet), Empty<UserGet>(), """{"nm":null,"fbid":null,"email":null,"pnt":null,"fbt":null,"os":0,"cv":0,"av":null,"rf":null,"ncc":null,"lcur":null}""" },
        { nameof(GameStat), Empty<GameStat>(), """{"KC":0,"GC":0,"GP":0,"2GW":0,"4GW":0,"TGW":0,"PGW":0,"GW":0,"WS":0,"WA":0,"TW":0,"EV":null}""" },
        { nameof(ChestData), Empty<ChestData>(), """{"CI":0,"CKM":0,"CKMC":0,"CGM":0,"CGMC":0}""" },
        { nameof(StoreItemList), WireCodec.EncodeToString(default(StoreItemList)), """{"CO":null,"GM":null}""" },
        { nameof(ChestRewardData), Empty<ChestRewardData>(), """{"i":null,"t":0,"c":0,"f":0}""" },
        { nameof(DiceData), Empty<DiceData>(), """{"id":null,"c":0,"l":0}""" },
        { nameof(DonationsReceived), Empty<DonationsReceived>(), """{"TY":0,"DN":null,"AV":null,"ID":null,"DI":null,"FI":0,"CO":0,"GM":0}""" },
        { nameof(CardBonus), Empty<CardBonus>(), """{"QU":null,"TY":null,"CB":0,"ER":0}""" },
        { nameof(QuestData), Empty<QuestData>(), """{"TL":0,"1":null,"2":null}""" },
        { nameof(QuestItem), Empty<QuestItem>(), """{"i":null,"p":0,"c":false}""" },
        { nameof(LeagueResult), Empty<LeagueResult>(), """{"OL":0,"CL":0,"GM":0,"RK":0,"ER":0,"TB":0}""" },
        { nameof(UserClubData), Empty<UserClubData>(), """{"CLC":null,"DS":0,"TR":0,"DN":0,"CN":null,"BID":0}""" },
        { nameof(LbEventRewardAck), Empty<LbEventRewardAck>(), """{"EC":0,"RW":null,"RK":0,"PDU":0,"MDU":0}""" },
        { nameof(LbEventHistoryAck), Empty<LbEventHistoryAck>(), """{"EC":0,"MEM":null,"WT":0}""" },
        { nameof(LbEventMember), Empty<LbEventMember>(), """{"UI":null,"NM":null,"AV":null,"SC":0,"RK":0}""" },
        { nameof(GemIslandData), Empty<GemIslandData>(), """{"AID":null,"FC":0,"FR":0,"MGMC":0}""" },
        { nameof(IslandData), Empty<IslandData>(), """{"miners":null,"shovels":null,"pickaxes":null}""" },
    };

    /// <summary>
    /// The name stands on both sides only so that a failure message tells which record differs.
    /// </summary>
    [Theory]
    [MemberData(nameof(EmptyRecords))]
    public void Records_write_every_key_in_order(string record, string written, string expected) => Assert.Equal($"{record} {expected}", $"{record} {written}");

    /// <summary>
    /// Equal text after decoding and encoding proves more than equal keys: the numbers, nulls and
    /// nested records of the reply must come back in the same form too.
    /// </summary>
    [Fact]
    public void The_guest_reply_holds_the_81_keys_in_order_and_reads_back_unchanged()
    {
        string json = LoginReplies.GuestJson;
        // The cast gives access to Keys, the formatter's own key order. The JSON object on the
        // other side keeps the order of the text, so the comparison covers order as well as names.
        var keys = ((RecordFormatter<UserPayload>)WireCodec.FormatterOf<UserPayload>()).Keys;
        Assert.Equal(81, keys.Count);
        Assert.Equal(JsonNode.Parse(json)!["PY"]!.AsObject().Select(p => p.Key), keys);
        Assert.Equal(json, WireCodec.EncodeToString(WireCodec.Decode<UserPayloadMessage>(json)));
    }

    /// <summary>
    /// CO and CRT are beyond the 32-bit limit of 2147483647. GM and the dice word are odd numbers
    /// above 2^53, so a detour through a double would change their last digits.
    /// </summary>
    [Fact]
    public void A_face_count_word_with_the_flag_set_and_large_balances_keep_all_64_bits()
    {
        string json = LoginReplies.Minimal("""{"CO":3000000000,"GM":9007199254740993,"DD":{"d1":1154048505100108801},"CRT":5000000000}""");
        var payload = LoginReplies.Payload(json);
        Assert.Equal((3_000_000_000L, 9_007_199_254_740_993L, 1154048505100108801L, 5_000_000_000L),
            (payload.coins, payload.gems, payload.diceData!["d1"], payload.ClubReqTimer));
        Assert.Contains("\"DD\":{\"d1\":1154048505100108801}", WireCodec.EncodeToString(WireCodec.Decode<UserPayloadMessage>(json)));
    }

    /// <summary>
    /// PRC holds a StoreItemList, a value type: its lists may be null, but the record itself may
    /// not. In the last row the nulls of GS and CD are acceptable, yet the null PRC after them
    /// still fails the whole reply.
    /// </summary>
    [Theory]
    [InlineData("""{"PRC":{"CO":["gold_1"],"GM":null},"SP":null}""", true)]
    [InlineData("""{"GS":null,"CD":null}""", true)]
    [InlineData("""{"PRC":null}""", false)]
    [InlineData("""{"GS":null,"CD":null,"PRC":null}""", false)]
    public void Null_store_lists_read_but_a_null_store_record_fails_the_reply(string payload, bool reads) =>
        Assert.Equal(reads, WireCodec.TryDecode<UserPayloadMessage>(LoginReplies.Minimal(payload), out var message) && message.Payload is not null);

    /// <summary>
    /// The entry under d-2 has the id d-3, so an id filled in from its dictionary key would show.
    /// The buddy texts and the active dice are all two characters long, which exposes a decoder
    /// that confuses texts by length.
    /// </summary>
    [Fact]
    public void Dice_and_buddy_entries_keep_their_own_texts_beside_keys_of_the_same_length()
    {
        var payload = LoginReplies.Payload(LoginReplies.Minimal(
            """{"DC":{"d-1":{"id":"d-1","c":1,"l":1},"d-2":{"id":"d-3","c":0,"l":2}},"GB":{"k1":"k2","k3":"k3"},"AD":"k4"}"""));
        Assert.Equal(("d-1", "d-3"), (payload.dices!["d-1"].id, payload.dices["d-2"].id));
        Assert.Equal(("k2", "k3"), (payload.gameBuddy!["k1"], payload.gameBuddy["k3"]));
        Assert.Equal("k4", payload.activeDice);
    }
}
