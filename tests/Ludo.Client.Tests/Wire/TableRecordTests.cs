/*
 * Encodes a fresh instance of each record and compares the JSON with a literal text, so a renamed,
 * missing or moved key fails by name. EmptyRecords builds the pairs through Empty, and the theory
 * only compares them. A separate test decodes a reward to check large numbers and unknown keys.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Wire;

/// <summary>The keys and their order of the built-in table records and the leaderboard-event records.</summary>
public class TableRecordTests
{
    /// <summary>
    /// Nothing is set on the instance, so the text also shows that nulls, zeros and default dates
    /// are written and not left out.
    /// </summary>
    static string Empty<T>() where T : new() => WireCodec.EncodeToString(new T());

    /// <summary>
    /// The encoding runs while this data is built, so a record that cannot be encoded fails here,
    /// before any comparison.
    /// </summary>
    public static TheoryData<string, string> EmptyRecords() => new()
    {
        { Empty<LevelConfig>(), """{"version":0,"levels":null}""" },
        { Empty<Level>(), """{"max":0,"sign":null}""" },
        { Empty<DiceInfo>(), """{"id":null,"n":null,"d":null,"ard":null,"l":null,"arl":null,"rt":0,"gm":0,"tu":0,"uc":null}""" },
        { Empty<AvatarsList>(), """{"version":0,"options":null}""" },
        { Empty<CountryConfig>(), """{"version":0,"all":null}""" },
        { Empty<Language>(), """{"name":null,"code":null,"nativeName":null}""" },
        { Empty<CurrencySymbol>(), """{"version":0,"curr_symbol":null}""" },
        { Empty<StoreOption>(), """{"curr":null,"cost":null,"value":null,"seq":0,"id":null,"grant":0}""" },
        { Empty<LocaleTag>(), """{"k":null,"en":null,"ur":null,"ar":null,"nl":null,"es":null,"pt":null,"in":null}""" },
        { Empty<LbEvent>(), """{"GM":0,"RT":0,"WT":0,"RC":0,"SZ":0,"TI":null,"ER":null,"RR":null,"SP":null,"FE":null}""" },
        { Empty<LbTime>(), """{"startTime":"0001-01-01T00:00:00","playTime":"0001-01-01T00:00:00","entryTime":"0001-01-01T00:00:00","maxTime":"0001-01-01T00:00:00","ST":0,"PDU":0,"EDU":0,"MDU":0,"BT":0}""" },
        { Empty<LbEventStat>(), """{"WP":0,"WW":0,"GP":0,"GW":0,"KP":0,"KW":0}""" },
    };

    [Theory]
    [MemberData(nameof(EmptyRecords))]
    public void Records_write_every_key_in_order(string written, string expected) => Assert.Equal(expected, written);

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double would round to 9007199254740992. The value of
    /// XX nests an array and an object, so skipping it must pass over both to find CO; it is not
    /// kept for writing.
    /// </summary>
    [Fact]
    public void Reward_amounts_keep_all_64_bits_and_unknown_keys_are_skipped()
    {
        var reward = WireCodec.Decode<LbRankReward>("""{"XX":[1,{"a":2}],"CO":9007199254740993,"TY":2}""")!;
        Assert.Equal(9007199254740993L, reward.count);
        Assert.Equal("""{"CO":9007199254740993,"TY":2}""", WireCodec.EncodeToString(reward));
    }
}
