/*
 * Pins the JSON form of the social records by decoding a sample, encoding the result and comparing
 * the two texts character by character. Fixtures supplies a type name with its text, RoundTrip
 * turns the name into a generic call, and Again does the work through WireCodec. A second test
 * checks how WireTable maps a route and a code to a message type. A new record needs both a row in
 * Fixtures and an arm in RoundTrip, otherwise it goes untested or throws.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Tests.Social;

/// <summary>The social, club and chat records read and write their keys in their order, nulls and empty markers kept.</summary>
public sealed class SocialRecordsTests
{
    /// <summary>
    /// Each text must be exactly what the encoder writes, including key order and the absence of
    /// spaces, since the comparison is on strings. The rows mix null, "", 0 and false on purpose: a
    /// codec that dropped defaults or turned null into "" would fail. Messages wrap their payload
    /// in PY, followed by RH, PU and SQ, while DeepLinkShare stands bare. Other rows cover a
    /// payload that is a plain number, a dictionary keyed by friend id, keys that begin with a
    /// digit, and a coin count of 12000000000, which is beyond 32 bits.
    /// </summary>
    public static TheoryData<string, string> Fixtures => new()
    {
        {
            nameof(ClubDataRequestAckMessage),
            """{"PY":{"NM":"LIONS","CLC":"CL0001","TY":1,"BID":7,"LC":"EN","CC":"US","SIZE":2,"DESC":"We roll","DO":4,"SAG":true,"SAC":false,"SAD":true,"MCR":500,"MDR":1,"MGR":5,"MEM":[{"ID":"u1","GC":"LD0001","name":"Ann","DS":0,"TR":3,"DN":1,"AV":"4"}]},"RH":"us","PU":"CDA","SQ":0}"""
        },
        { nameof(ClubEditMessage), """{"PY":{"NM":"","TY":0,"DESC":"","BID":3,"LC":null,"CC":null},"RH":"us","PU":"CE","SQ":0}""" },
        { nameof(ClubGetMessage), """{"PY":{"NM":"LIONS","TY":0,"DESC":null,"BID":1,"LC":"EN","CC":"US"},"RH":"us","PU":"CG","SQ":0}""" },
        { nameof(UserClubDataMessage), """{"PY":null,"RH":"us","PU":"UCD","SQ":0}""" },
        { nameof(ClubJoinRequestAckMessage), """{"PY":{"UCD":{"CLC":"C1","DS":2,"TR":0,"DN":0,"CN":"LIONS","BID":7},"ER":"4","CLC":"C1","EMSG":""},"RH":"us","PU":"CJRA","SQ":0}""" },
        { nameof(ClubPromoteDemoteAckMessage), """{"PY":1,"RH":"us","PU":"CPDRA","SQ":0}""" },
        { nameof(ClubStatusAckMessage), """{"PY":{"f1":{"ID":"f1","BID":2,"DSG":1,"CN":"LIONS","CLC":"C1"}},"RH":"us","PU":"CSA","SQ":0}""" },
        { nameof(ReceiveClubInviteMessage), """{"PY":{"ID":99,"EX":1714568400,"NM":"Ann","AV":"4","UI":"u2","CLC":"C1","BID":7},"RH":"civ","PU":"","SQ":0}""" },
        {
            nameof(PostChatMessageAck),
            """{"PY":{"TY":8,"NM":"Ann","UI":null,"GC":"LD0001","MSG":"","CO":0,"MA":0,"DI":null,"FI":0,"SQ":5,"DO":["LD0002"],"EXP":"600","CTY":0,"GM":3,"RT":1,"RI":"R1","RC":100,"RS":[{"TM":"","CN":"LIONS","BID":7,"CO":200,"NM":"Ann","RK":1}]},"RH":"ch","PU":"PMA","SQ":0}"""
        },
        { nameof(FetchChatsMessage), """{"PY":{"CLC":"C1","GC":"LD0001","OF":3,"TY":0},"RH":"ch","PU":"FL","SQ":0}""" },
        { nameof(ReportMessage), """{"PY":{"GC":"LD0002","MSG":"hi"},"RH":"us","PU":"RM","SQ":0}""" },
        {
            nameof(ProfileMessage),
            """{"PY":{"UI":"u2","fbid":"","NM":"Bob","AV":"2","CO":12000000000,"XP":40,"GC":"LD0002","CC":"DE","KC":1,"GP":10,"2GW":1,"4GW":2,"TGW":3,"PGW":4,"GW":9,"WS":2,"TB":0,"TW":1,"CN":"","BID":0,"DSG":0},"RH":"us","PU":"GP","SQ":0}"""
        },
        { nameof(StatusUpdateMessage), """{"PY":{"RF":true,"LS":{"f1":"1:0:0"},"CAC":3},"RH":"st","PU":"SU","SQ":0}""" },
        { nameof(StatusSetMessage), """{"PY":{"fbid":"","cid":null},"RH":"st","PU":"SS","SQ":0}""" },
        { nameof(InviteMessage), """{"PY":{"ID":5,"EX":0,"RC":100,"GM":4,"GT":2,"RT":1,"RI":"R1","NM":"Ann","AV":"4","UI":"u1"},"RH":"iv","PU":"","SQ":0}""" },
        { nameof(ReferralRewardMessage), """{"PY":{"RB":25,"EC":0,"EM":""},"RH":"us","PU":"RC","SQ":0}""" },
        { nameof(DeepLinkShare), """{"EX":1714568400,"RC":0,"GM":0,"GT":0,"RT":0,"RI":null,"FBID":"","AV":"4","UI":"u1","NM":"Ann","BID":7,"TY":3,"CLC":"C1"}""" },
    };

    /// <summary>
    /// The theory data carries type names as strings, and a generic argument must be known at
    /// compile time, so each name is mapped to its call by hand. A name without an arm throws
    /// instead of passing quietly.
    /// </summary>
    static string RoundTrip(string type, string json) => type switch
    {
        nameof(ClubDataRequestAckMessage) => Again<ClubDataRequestAckMessage>(json),
        nameof(ClubEditMessage) => Again<ClubEditMessage>(json),
        nameof(ClubGetMessage) => Again<ClubGetMessage>(json),
        nameof(UserClubDataMessage) => Again<UserClubDataMessage>(json),
        nameof(ClubJoinRequestAckMessage) => Again<ClubJoinRequestAckMessage>(json),
        nameof(ClubPromoteDemoteAckMessage) => Again<ClubPromoteDemoteAckMessage>(json),
        nameof(ClubStatusAckMessage) => Again<ClubStatusAckMessage>(json),
        nameof(ReceiveClubInviteMessage) => Again<ReceiveClubInviteMessage>(json),
        nameof(PostChatMessageAck) => Again<PostChatMessageAck>(json),
        nameof(FetchChatsMessage) => Again<FetchChatsMessage>(json),
        nameof(ReportMessage) => Again<ReportMessage>(json),
        nameof(ProfileMessage) => Again<ProfileMessage>(json),
        nameof(StatusUpdateMessage) => Again<StatusUpdateMessage>(json),
        nameof(StatusSetMessage) => Again<StatusSetMessage>(json),
        nameof(InviteMessage) => Again<InviteMessage>(json),
        nameof(ReferralRewardMessage) => Again<ReferralRewardMessage>(json),
        nameof(DeepLinkShare) => Again<DeepLinkShare>(json),
        _ => throw new ArgumentException(type),
    };

    /// <summary>
    /// Encodes the decoded object afresh, so a key that the record doesn't know is lost and shows
    /// up as a difference. A text that decodes to null is not expected here.
    /// </summary>
    static string Again<T>(string json) => WireCodec.EncodeToString(WireCodec.Decode<T>(json)!);

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_record_written_back_is_the_text_it_was_read_from(string type, string json) =>
        Assert.Equal(json, RoundTrip(type, json));

    [Fact]
    public void Each_reply_is_declared_on_its_route_and_the_status_route_reads_the_user_records()
    {
        Assert.Equal(typeof(ClubDataListMessageAck), WireTable.FindIncoming(Routes.User, "CLA")!.Message);
        Assert.Equal(typeof(PostChatMessageAck), WireTable.FindIncoming(Routes.ClubChat, "PMA")!.Message);
        // On the two invitation routes the code plays no part in the lookup: an arbitrary code or
        // even null finds the message, which fits the empty PU in their fixtures.
        Assert.Equal(typeof(InviteMessage), WireTable.FindIncoming(Routes.Invite, "anything")!.Message);
        Assert.Equal(typeof(ReceiveClubInviteMessage), WireTable.FindIncoming(Routes.ClubInvite, null)!.Message);
        // The status route has no entry of its own for SU; the same code is found under the user
        // route, where the type is declared.
        Assert.Null(WireTable.FindIncoming(Routes.Status, "SU"));
        Assert.Equal(typeof(StatusUpdateMessage), WireTable.FindIncoming(Routes.User, "SU")!.Message);
        // DeepLinkShare travels inside a link and not as a routed message, so it has to be listed
        // among the record types separately.
        Assert.Contains(typeof(DeepLinkShare), WireTable.RecordTypes);
        Assert.Contains(typeof(ClubStatusList), WireTable.RecordTypes);
    }
}
