/*
 * Fixes the wire format of the economy messages in both directions. Outgoing requests are encoded
 * and compared with literal JSON, so key order, nulls and left-out keys all count. Incoming codes
 * are looked up in WireTable to see which message and payload types they decode to, and two
 * replies are decoded in full to check the mapping of their keys. No scene, login or shared state
 * is needed, so the tests can run in any order.
 */
using Ludo.Client.Economy;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Economy;

/// <summary>Each economy request exactly as it travels, and the incoming records read back by their declared route.</summary>
public sealed class EconomyRequestTests
{
    /// <summary>
    /// Each row holds the code, the encoded request and the JSON expected. Absence takes two forms:
    /// DB and CB have no PY key at all, while PR, CPR and OGC write it as null. OpenChestRequest
    /// picks its message by chest type: a kill chest sends the 7, its type and the 4 in a payload
    /// with routing keys of its own, left null or 0, and a goal chest goes out as OGC with none of
    /// them. CAR carries the chest type as a bare number.
    /// </summary>
    public static TheoryData<string, string, string> Requests => new()
    {
        { "NC", WireCodec.EncodeToString(EconomyRequests.NameChangeRequest(" Ann  Lee ")), """{"PY":{"NM":" Ann  Lee "},"RH":"us","PU":"NC","SQ":0}""" },
        { "CC", WireCodec.EncodeToString(EconomyRequests.CountryChangeRequest("IN")), """{"PY":{"CC":"IN"},"RH":"us","PU":"CC","SQ":0}""" },
        { "AC", WireCodec.EncodeToString(EconomyRequests.AvatarChangeRequest("fb-42")), """{"PY":{"AV":"fb-42"},"RH":"us","PU":"AC","SQ":0}""" },
        { "PR", WireCodec.EncodeToString(EconomyRequests.PendingRewardRequest()), """{"PY":null,"RH":"us","PU":"PR","SQ":0}""" },
        { "CPR", WireCodec.EncodeToString(EconomyRequests.ClearPendingRewardRequest()), """{"PY":null,"RH":"us","PU":"CPR","SQ":0}""" },
        { "DB", WireCodec.EncodeToString(EconomyRequests.DailyBonusRequest()), """{"RH":"us","PU":"DB","SQ":0}""" },
        { "OC", WireCodec.EncodeToString(EconomyRequests.OpenChestRequest(ChestType.KillChest, 7, 4)),
            """{"PY":{"CI":7,"CT":1,"LVL":4,"RH":null,"PU":null,"SQ":0},"RH":"us","PU":"OC","SQ":0}""" },
        { "OGC", WireCodec.EncodeToString(EconomyRequests.OpenChestRequest(ChestType.GoalChest, 7, 4)), """{"PY":null,"RH":"us","PU":"OGC","SQ":0}""" },
        { "CAR", WireCodec.EncodeToString(EconomyRequests.ChestAdRewardRequest(ChestType.KillChest)), """{"PY":1,"RH":"us","PU":"CAR","SQ":0}""" },
        { "CB", WireCodec.EncodeToString(EconomyRequests.CardSetRequest()), """{"RH":"us","PU":"CB","SQ":0}""" },
        { "CBS", WireCodec.EncodeToString(EconomyRequests.CardSelectRequest(CardSelectMessage.Paid)), """{"PY":{"MU":10},"RH":"us","PU":"CBS","SQ":0}""" },
        { "GAR", WireCodec.EncodeToString(EconomyRequests.AdRewardRequest(3)), """{"PY":{"AN":3},"RH":"us","PU":"GAR","SQ":0}""" },
        { "US", WireCodec.EncodeToString(EconomyRequests.UseSpinRequest("fb-1", "fb-9:1700000000")), """{"PY":{"fbid":"fb-1","IF":"fb-9:1700000000"},"RH":"us","PU":"US","SQ":0}""" },
        { "SS", WireCodec.EncodeToString(EconomyRequests.SendSpinRequest("fb-1", ["fb-2", "fb-3"])), """{"PY":{"fbid":"fb-1","FR":["fb-2","fb-3"]},"RH":"us","PU":"SS","SQ":0}""" },
        { "IGP", WireCodec.EncodeToString(EconomyRequests.InGamePurchaseRequest("kill_boost_pack_2")), """{"PY":{"PK":"kill_boost_pack_2"},"RH":"us","PU":"IGP","SQ":0}""" },
        { "PU", WireCodec.EncodeToString(new CompletePurchaseMessage { RouterHeader = "us", PayloadURI = "PU", Payload = new CompletePurchase { pkgId = "p", transactionID = "t" } }),
            """{"PY":{"PK":"p","TX":"t","TK":null,"RC":null},"RH":"us","PU":"PU","SQ":0}""" },
    };

    /// <summary>
    /// Names are sent untouched, with outer and double spaces kept, as the NC row shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_travels_exactly_so(string code, string json, string expected)
    {
        Assert.Equal(expected, json);
        // Ties the row's label to the message it encodes, so a row copied under the wrong code
        // fails even when its two JSON texts agree.
        Assert.Contains("\"PU\":\"" + code + "\"", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// A code alone does not name a message type: PU, OC, CB, CBS and DB are also codes of
    /// requests, and here they must resolve to the records used for replies. FindIncoming must know
    /// the code, or reading its result throws.
    /// </summary>
    [Theory]
    [InlineData("PU", typeof(CompletePurchaseAckMessage), typeof(CompletePurchaseAck))]
    [InlineData("IGPA", typeof(InGamePurchaseAckMessage), typeof(InGamePurchaseAck))]
    [InlineData("OC", typeof(OpenChestRewardMessage), typeof(OpenChestReward))]
    [InlineData("CARA", typeof(ChestAdRewardAckMessage), typeof(ChestAdRewardAck))]
    [InlineData("CB", typeof(CardBonusMessage), typeof(CardBonus))]
    [InlineData("CBS", typeof(CardSelectResponseMessage), typeof(CardSelectResponse))]
    [InlineData("ARA", typeof(AdRewardAckMessage), typeof(AdRewardAck))]
    [InlineData("USA", typeof(UseSpinAckMessage), typeof(UseSpinAck))]
    [InlineData("PRA", typeof(PendingRewardAckMessage), typeof(PendingRewardAck))]
    [InlineData("DB", typeof(DailyBonusMessage), typeof(DailyBonus))]
    public void A_reply_is_read_as_its_declared_record(string code, Type message, Type payload)
    {
        var incoming = WireTable.FindIncoming(Routes.User, code)!;
        Assert.Equal((message, payload), (incoming.Message, incoming.Payload));
        // The status route shares the user service's codes, but the avatar change's "AC" stays the ad set's.
        Assert.Equal(typeof(AdRewardConfigMessage), WireTable.FindIncoming(Routes.User, AvatarChangeMessage.Code)!.Message);
    }

    /// <summary>
    /// Nearly every key gets a value of its own, so two swapped keys would show up as a wrong
    /// number.
    /// </summary>
    [Fact]
    public void The_full_purchase_answer_and_a_spin_answer_read_every_key_and_large_balances()
    {
        var ack = WireCodec.Decode<CompletePurchaseAckMessage>(
            """{"PY":{"CO":5,"MC":1,"CB":2,"GM":3,"SU":true,"PK":"p","XPM":2,"XPMEX":60.5,"VRA":{"VC":9,"VG":8,"CR":[{"i":"d","t":5,"c":1,"f":2}]},"EC":0,"EM":"","TX":"t","TY":4},"RH":"us","PU":"PU","SQ":0}""")!.Payload!;
        // The literals with L pin the balances, the vault amounts and the purchase type as long,
        // and 60.5 shows that the boost time keeps its fraction.
        Assert.Equal((5L, 1, 2, 3L, true, "p", 2, 60.5f, 9L, 8L, "t", 4L),
            (ack.coins, ack.magicChest, ack.cardBonus, ack.gems, ack.success, ack.pkgId, ack.xpMul, ack.xpMulExp, ack.vaultRewardAck!.vaultCoins, ack.vaultRewardAck.vaultGems, ack.transactionID, ack.purchaseType));
        // The face number sits two levels down, in the first card of the vault's reward list.
        Assert.Equal(2, ack.vaultRewardAck.chestRewardData![0].faceId);

        // 3000000000 lies above the int limit of 2147483647, so a balance read as int could not
        // hold it. GM is left out on purpose for the check below.
        var spin = WireCodec.Decode<UseSpinAckMessage>("""{"PY":{"EC":0,"IN":2,"CO":3000000000},"RH":"us","PU":"USA","SQ":0}""")!.Payload!;
        // A balance the reply leaves out reads as 0.
        Assert.Equal((3_000_000_000L, 0L), (spin.coins, spin.gems));
    }
}
