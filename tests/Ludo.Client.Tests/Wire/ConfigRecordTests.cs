/*
 * Pins the JSON text of configuration records, where key names, key order and default values all
 * count. One theory encodes a freshly constructed record of each listed type and compares it with
 * a literal. A separate fact decodes filled samples and encodes them again, which covers what
 * empty records cannot show: maps with number keys and values beyond 32 bits.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Wire;

/// <summary>The keys and their order of the configuration request and the configuration sets.</summary>
public class ConfigRecordTests
{
    /// <summary>
    /// Sets no member, so the text shows what the encoder does with defaults: null references and
    /// zeros are written out, not left out.
    /// </summary>
    static string Empty<T>() where T : new() => WireCodec.EncodeToString(new T());

    /// <summary>
    /// Each row holds the record's name, the text encoded while the rows are built, and the
    /// expected text. An encoder that throws for one type therefore stops the whole table, not just
    /// that row. A member added to a record needs its key here, at the place where it is written.
    /// </summary>
    public static TheoryData<string, string, string> EmptyRecords() => new()
    {
        { nameof(GetConfigMessage), Empty<GetConfigMessage>(), """{"PY":null,"RH":null,"PU":null,"SQ":0}""" },
        { nameof(SpinConfig), Empty<SpinConfig>(), """{"VS":0,"EL":null}""" },
        { nameof(SpinElement), Empty<SpinElement>(), """{"TY":0,"VL":0}""" },
        { nameof(AdRewardConfig), Empty<AdRewardConfig>(), """{"VS":0,"EL":null}""" },
        { nameof(AdReward), Empty<AdReward>(), """{"TY":0,"VL":0}""" },
        { nameof(VaultConfig), Empty<VaultConfig>(), """{"VS":0,"RP":0,"LV":null}""" },
        { nameof(Vault), Empty<Vault>(), """{"CUR":null,"CO":null,"CAP":0,"GA":0,"BI":null}""" },
        { nameof(BonusItem), Empty<BonusItem>(), """{"VL":0,"TY":0}""" },
        { nameof(GiftConfig), Empty<GiftConfig>(), """{"version":0,"gifts":null}""" },
        { nameof(Gift), Empty<Gift>(), """{"file":null,"name":null,"cost":0,"costType":0,"sprite":null,"order":0}""" },
        { nameof(MagicRollConfig), Empty<MagicRollConfig>(), """{"VS":0,"RW":null,"SL":0,"EL":0,"MIN":0,"MAX":0,"CAP":null}""" },
        { nameof(MagicRollReward), Empty<MagicRollReward>(), """{"TG":null,"VL":0}""" },
        { nameof(TokenBoostConfig), Empty<TokenBoostConfig>(), """{"VS":0,"KBM":0,"GBM":0,"EL":null}""" },
        { nameof(TokenBoostOption), Empty<TokenBoostOption>(), """{"ID":null,"KBC":0,"GBC":0,"GE":0}""" },
        { nameof(ClubBadgeConfig), Empty<ClubBadgeConfig>(), """{"version":0,"order":null,"flagBadges":null,"iconBadges":null}""" },
        { nameof(Badge), Empty<Badge>(), """{"id":0,"br":null,"fn":null,"co":null,"in":null}""" },
        { nameof(TournamentConfig), Empty<TournamentConfig>(), """{"version":0,"rules":null,"rewards":null}""" },
        { nameof(TournamentRules), Empty<TournamentRules>(), """{"GM":0,"RT":0}""" },
        { nameof(TournamentReward), Empty<TournamentReward>(), """{"WinText":null,"MaxGems":0,"MinGems":0,"MaxGold":0,"MinGold":0,"MaxDices":0,"MinDices":0}""" },
        { nameof(LbEventConfig), Empty<LbEventConfig>(), """{"EV":null,"RT":0}""" },
        { nameof(LeagueConfig), Empty<LeagueConfig>(), """{"VS":0,"1":null,"2":null,"3":null,"4":null,"5":null,"6":null}""" },
        { nameof(GemIslandConfig), Empty<GemIslandConfig>(), """{"version":0,"islands":null,"miners":null,"shovels":null,"pickaxes":null,"minGemsPerDay":0}""" },
        { nameof(IslandCost), Empty<IslandCost>(), """{"coins":0,"shovels":0,"miners":0,"pickaxes":0}""" },
        { nameof(MiningRate), Empty<MiningRate>(), """{"rate":0}""" },
        { nameof(DiceCollectionConfig), Empty<DiceCollectionConfig>(), """{"version":0,"basic":null,"craft":null,"crafting":null,"premium":null}""" },
        { nameof(NewDice), Empty<NewDice>(), """{"nm":null,"gm":0,"bd":null,"xp":0}""" },
        { nameof(CraftOptions), Empty<CraftOptions>(), """{"d":null,"c":0}""" },
    };

    /// <summary>
    /// The record's name stands before both texts, so it can't cause a difference itself but shows
    /// in the failure message which record is wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(EmptyRecords))]
    public void Records_write_every_key_in_order(string record, string written, string expected) => Assert.Equal($"{record} {expected}", $"{record} {written}");

    [Fact]
    public void Number_keyed_maps_travel_as_quoted_decimals_and_keep_all_64_bits()
    {
        // 9007199254740993 is 2^53 + 1, which a double can't hold: a detour through floating point
        // would give back a number ending in 992. It is used once as a map key and once as a
        // value, so both paths are checked.
        const string tournament = """{"version":2,"rules":[{"GM":1,"RT":2}],"rewards":{"9007199254740993":{"WinText":"Big","MaxGems":5,"MinGems":1,"MaxGold":9007199254740993,"MinGold":1,"MaxDices":2,"MinDices":1}}}""";
        Assert.Equal(tournament, WireCodec.EncodeToString(WireCodec.Decode<TournamentConfig>(tournament)));
        // Covers a map to records (RW) and a map to plain numbers (CAP); their keys must come back
        // as the quoted "1" and "6".
        const string rolls = """{"VS":1,"RW":{"1":{"TG":"Pair","VL":15}},"SL":5,"EL":10,"MIN":3,"MAX":20,"CAP":{"6":5}}""";
        Assert.Equal(rolls, WireCodec.EncodeToString(WireCodec.Decode<MagicRollConfig>(rolls)));
        // A key that is not a number makes the whole decode fail; the entry is not skipped.
        Assert.False(WireCodec.TryDecode<MagicRollConfig>("""{"CAP":{"six":5}}""", out _));
    }
}
