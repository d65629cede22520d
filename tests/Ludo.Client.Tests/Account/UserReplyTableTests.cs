/*
 * Exercises how frames of the user and status routes reach the user manager through one table
 * keyed by code. The first test compares that table with the list of codes and with the wire
 * table's message types. The others feed raw JSON frames through the router link and then look at
 * the signed-in user, the shared log and the link's count of dropped frames. The manager, log and
 * feeding helpers come from the base stage, fresh for each test case.
 */
using Ludo.Client.Account;
using Ludo.Client.Net;
using Ludo.Client.Wire;

namespace Ludo.Client.Tests.Account;

/// <summary>The one receiver of the user and status services' frames and its table of codes.</summary>
public sealed class UserReplyTableTests : UserStage
{
    /// <summary>The codes of the user and status services, in the order of the code table.</summary>
    static readonly string[] Codes =
    [
        "UG", "DB", "CB", "CBS", "PU", "SC", "LC", "AC", "VC", "GFC", "MRC", "SU", "USA", "LM", "GP", "ARA", "QR", "DU", "DS", "RC",
        "OC", "UD", "CDR", "CRD", "DCC", "TC", "GIC", "CBC", "CBSC", "SDA", "GIDA", "BGIA", "CIGA", "CLA", "CGA", "CJRA", "CLRA",
        "CMLA", "MD", "CDA", "CDMA", "CPDRA", "CEA", "PRA", "CSA", "CSEA", "CARA", "IGPA", "LEA", "LJA", "LGIA", "LRA", "LSA",
        "LEHA", "UCD", "UMRA",
    ];

    [Fact]
    public void The_table_holds_the_56_codes_each_read_as_the_message_its_code_declares()
    {
        Assert.Equal(56, Codes.Length);
        // Compares sequences, so a code added to the table also needs its entry here at the same
        // place.
        Assert.Equal(Codes, UserManager.CodeTable.Keys);
        foreach (var (code, reply) in UserManager.CodeTable)
        {
            // These two codes have table entries but their frames are dropped, as the theory below
            // shows.
            if (code is "LC" or "LM")
                continue;
            Assert.True(WireTable.FindIncoming(Routes.User, code)?.Message == reply.Message, $"{code} is read as {reply.Message.Name}");
        }
    }

    /// <summary>Recognised codes that are dropped, a code in the wrong case, no code and an unknown one: nothing is read or changed.</summary>
    [Theory]
    [InlineData("us", "LC")]
    [InlineData("us", "LM")]
    [InlineData("st", "LM")]
    [InlineData("us", "ug")]
    [InlineData("us", null)]
    [InlineData("st", "ZZ")]
    public void A_frame_the_table_drops_reads_nothing_and_changes_nothing(string route, string? code)
    {
        // Signs in first, so that a wrongly accepted frame would replace this user or add to the
        // log.
        Reply(LoginReplies.GuestJson);
        var user = Manager.GetUser();
        int logged = Log.Count;
        long dropped = RouterLink.Current!.DroppedFrames;

        string pu = code is null ? "" : $"\"PU\":\"{code}\",";
        // With a null code this frame has no PU at all, while the next one carries PU as null.
        Feed($$"""{"PY":"not a record of any code",{{pu}}"RH":"{{route}}","SQ":0}""");
        // A complete login payload under the wrong code: it must be dropped for its code, not for
        // being unreadable.
        Feed(LoginReplies.GuestJson.Replace("\"PU\":\"UG\"", code is null ? "\"PU\":null" : $"\"PU\":\"{code}\"", StringComparison.Ordinal)
            .Replace("\"RH\":\"us\"", $"\"RH\":\"{route}\"", StringComparison.Ordinal));

        Assert.Same(user, Manager.GetUser());
        Assert.Equal(logged, Log.Count);
        Assert.Equal(dropped, RouterLink.Current.DroppedFrames);
    }

    [Theory]
    [InlineData("us")]
    [InlineData("st")]
    public void A_login_reply_on_either_route_signs_in_and_one_that_does_not_read_changes_nothing(string route)
    {
        Feed("""{"PY":{"UI":"u1","CO":"lots"},"RH":"us","PU":"UG","SQ":0}""".Replace("\"us\"", $"\"{route}\"", StringComparison.Ordinal));
        Assert.Null(Manager.GetUser());

        Feed(LoginReplies.GuestJson.Replace("\"RH\":\"us\"", $"\"RH\":\"{route}\"", StringComparison.Ordinal));
        Assert.NotNull(Manager.GetUser());
    }
}
