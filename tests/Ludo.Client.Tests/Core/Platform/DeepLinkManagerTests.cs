/*
 * Exercises DeepLinkManager from the raw link data to the stored preferences, the toast and the
 * join or club request behind its green button. A test builds a JSON payload, hands it to
 * OnLinkData or lets the desktop deep link service deliver it, then reads what the GlueHost hooks
 * recorded. The reported scene decides whether an invitation shows at once or waits in
 * pendingShare for ProcessPendingMessage. Deliveries through the service need Settle before their
 * results are checked, while direct OnLinkData calls are checked straight away. The test framework
 * builds a new instance for each test, so preferences and recorded lists start empty.
 */
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Wire.Match;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Core.Platform;

public sealed class DeepLinkManagerTests : IDisposable
{
    readonly GlueHost glue = new();
    readonly DeepLinkManager links;

    /// <summary>
    /// Field initialisers run before this body, so the host and its services already exist when the
    /// instance is fetched.
    /// </summary>
    public DeepLinkManagerTests() => links = DeepLinkManager.Instance!;

    public void Dispose() => glue.Dispose();

    /// <summary>
    /// The defaults describe an acceptable private table invitation: 50 gold, mode 3, expiring 60
    /// seconds after the fixed time. Values are pasted in without JSON escaping, so a caller's text
    /// must already be valid JSON string content unless a broken payload is wanted.
    /// </summary>
    static string Payload(int type, string sender = "u-ali", long? expiry = null, string club = "", string room = "R1", int mode = 3) =>
        "{\"EX\":" + (expiry ?? GlueHost.Now + 60).ToString(CultureInfo.InvariantCulture) +
        ",\"RC\":50,\"GM\":" + mode.ToString(CultureInfo.InvariantCulture) + ",\"GT\":2,\"RT\":1,\"RI\":\"" + room +
        "\",\"FBID\":\"\",\"AV\":\"4\",\"UI\":\"" + sender + "\",\"NM\":\"Ali\",\"BID\":6,\"TY\":" +
        type.ToString(CultureInfo.InvariantCulture) + ",\"CLC\":\"" + club + "\"}";

    static DeepLinkData Link(string id, string payload) => new(new Dictionary<string, string> { ["~id"] = id, ["PY"] = payload });

    [Fact]
    public void A_referral_link_stores_the_referrer_shows_nothing_and_is_stored_again_when_opened_again()
    {
        // Type 2 is the referral case. It leaves the handled id empty, so the same link L1 is
        // accepted again below.
        links.OnLinkData(Link("L1", Payload(2, sender: "u-ref")), null);
        Assert.Equal("u-ref", AppPlayerPrefs.GetString(Prefs.DeepLinkReferrer));
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.DeepLinkId));
        Assert.Empty(glue.toasts);

        // Clearing the preference proves that the second delivery writes it; otherwise the first
        // value would satisfy the last assertion.
        AppPlayerPrefs.SetString(Prefs.DeepLinkReferrer, "");
        links.OnLinkData(Link("L1", Payload(2, sender: "u-ref")), null);
        Assert.Equal("u-ref", AppPlayerPrefs.GetString(Prefs.DeepLinkReferrer));
    }

    [Fact]
    public void A_table_invitation_opened_at_start_waits_for_the_home_scene_and_shows_once_only()
    {
        // The scene has to be the loading one before Initialize, or the launch invitation would
        // show at once instead of waiting. The JSON is escaped because the launch link is query
        // text made of key=value pairs.
        glue.scene = PlatformGlue.LoadingSceneName;
        ((DesktopDeepLinks)PlatformServices.DeepLinks).SetLaunchLink("PY=" + Uri.EscapeDataString(Payload(1)) + "&~id=L7");
        links.Initialize();
        glue.Settle();
        Assert.Empty(glue.toasts);
        Assert.NotNull(links.pendingShare);

        glue.scene = "HomeScene";
        // Showing the toast is also the step that records L7 as the handled id, as the assertions
        // below check.
        links.ProcessPendingMessage();
        var t = Assert.Single(glue.toasts);
        Assert.Equal(("INVITED_FOR_PRIVATE", "Ali", "CANCEL", "JOIN", 50L, "u-ali_R1", ToastType.GameInvite, "4"),
            (t.message, t.playerName, t.redBtnName, t.greenBtnName, t.betAmount, t.uniqueId, t.type, t.avatarId));
        Assert.Equal("L7", AppPlayerPrefs.GetString(Prefs.DeepLinkId));

        // Every later visit of the home scene, and the same link delivered again.
        links.ProcessPendingMessage();
        // Two more processing calls cover an already emptied pending slot, and the direct delivery
        // covers the handled id: L7 is refused although its payload is still valid.
        links.ProcessPendingMessage();
        links.OnLinkData(Link("L7", Payload(1)), null);
        Assert.Single(glue.toasts);
    }

    [Fact]
    public void A_short_link_made_for_sharing_opens_as_the_same_invitation()
    {
        var service = (DesktopDeepLinks)PlatformServices.DeepLinks;
        string? made = null;
        // The link comes back through the callback, so it is read after the frames have run.
        service.CreateShortLink(new Dictionary<string, string> { ["PY"] = Payload(1) }, (link, _) => made = link);
        glue.Settle();
        Assert.StartsWith(DesktopDeepLinks.Prefix, made);

        links.Initialize();
        glue.Settle();
        // Set after Initialize, so this covers a link arriving while the game runs, unlike the
        // launch link of the earlier test.
        service.SetLaunchLink(made!);
        glue.Settle();
        Assert.Equal("u-ali_R1", Assert.Single(glue.toasts).uniqueId);
    }

    [Fact]
    public void Joining_by_link_quits_a_running_match_first_without_the_tournament_case()
    {
        // Mode 4 selects the team-up message and later GameMode.Teamup, where the default 3 gives
        // the private one.
        links.OnLinkData(Link("L1", Payload(1, mode: 4)), null);
        var t = Assert.Single(glue.toasts);
        Assert.Equal("INVITED_FOR_TEAMUP", t.message);

        // Both flags are set on purpose: the hooks then report a tournament as well as an active
        // match, yet a join by link must not call markInvited.
        glue.tournament = true;
        glue.gameState = GameState.Active;
        t.greenBtnAction!(null!);
        Assert.Equal(0, glue.invitedMarks);
        Assert.Empty(glue.started);
        // The start is handed over as the callback of the quit request. The hook stores it, so
        // calling it here plays the moment when quitting has finished.
        Assert.Single(glue.quitAsked)();
        var c = Assert.Single(glue.started);
        Assert.Equal((GameMode.Teamup, "R1", 50, true), (c.gameMode, c.roomId, c.roomCost, c.isRemoteGame));
    }

    /// <summary>
    /// Each row is a label, the payload and the delivery error. All but the first have no error, so
    /// the payload itself must cause the drop. An expiry equal to the current second already counts
    /// as expired.
    /// </summary>
    public static TheoryData<string, string?, string?> Ignored => new()
    {
        { "an error", Payload(1), "network down" },
        { "no payload", null, null },
        { "expiry equal to now", Payload(1, expiry: GlueHost.Now), null },
        { "from the player himself", Payload(1, sender: "u-self"), null },
        { "no sender", Payload(1, sender: ""), null },
        { "no room", Payload(1, room: ""), null },
        { "a bad escape", "{\\q}", null },
        { "not an object", "[1,2]", null },
        { "a text where a number goes", Payload(1).Replace("\"RC\":50", "\"RC\":{}"), null },
        { "an unknown type", Payload(9), null },
        { "a club invitation from the player himself", Payload(3, sender: "u-self", club: "C1"), null },
        { "a club invitation without a club", Payload(3), null },
        { "a club invitation to his own club", Payload(3, club: "MINE"), null },
    };

    /// <summary>
    /// Checks both halves of a drop: no toast, and no handled id written, so a rejected link is not
    /// marked as already seen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ignored))]
    public void Links_that_show_nothing_and_leave_the_handled_id_alone(string why, string? payload, string? error)
    {
        // Gives the player the club named in the last row; without it that invitation would be
        // acceptable.
        glue.user.clubCode = "MINE";
        var meta = new Dictionary<string, string> { ["~id"] = "L3" };
        // A null payload leaves the PY key out altogether rather than storing an empty value.
        if (payload is not null) meta["PY"] = payload;
        links.OnLinkData(new DeepLinkData(meta), error);

        Assert.True(glue.toasts.Count == 0, why);
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.DeepLinkId));
    }

    /// <summary>
    /// In the first row the low surrogate comes before the high one, so the two escapes do not form
    /// a valid pair. The rows cover a value, a key, raw text and the link id.
    /// </summary>
    public static TheoryData<string, string, string> NotText => new()
    {
        { "an escape that unescapes to a lone surrogate", "L8", Payload(1).Replace("\"Ali\"", "\"\\uDC00\\uD800\"") },
        { "a key that unescapes to a lone surrogate", "L8", Payload(1).Replace("\"NM\"", "\"\\uDC00\"") },
        { "a raw lone surrogate", "L8", Payload(1).Replace("Ali", "Ali<lone>") },
        { "a lone surrogate in the id", "L8<lone>", Payload(1) },
    };

    // Test data travels through the runner as UTF-8, which cannot carry a lone surrogate.
    static string Lone(string text) => text.Replace("<lone>", "\uDC00");

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_link_holding_text_that_is_not_valid_is_dropped_alone(string why, string id, string payload)
    {
        links.OnLinkData(Link(Lone(id), Lone(payload)), null);
        Assert.True(glue.toasts.Count == 0, why);
        Assert.Null(links.pendingShare);

        // A sound link straight afterwards must still show, which proves that the bad one left the
        // manager working and nothing pending.
        links.OnLinkData(Link("L9", Payload(1)), null);
        Assert.Single(glue.toasts);
    }

    // The JSON is read as it is: a name holding quotes and backslashes arrives whole, and an escape
    // written as text stays text.
    [Theory]
    [InlineData("\\\"A\\\\li\\\"", "\"A\\li\"")]
    [InlineData("\\\\uDC00", "\\uDC00")]
    public void A_name_with_quotes_and_backslashes_is_read_as_written(string written, string shown)
    {
        links.OnLinkData(Link("L4", Payload(1).Replace("\"Ali\"", "\"" + written + "\"")), null);
        Assert.Equal(shown, Assert.Single(glue.toasts).playerName);
    }

    [Fact]
    public void An_escaped_payload_is_unescaped_before_decoding()
    {
        // Each quote gets a backslash in front, so the payload begins with {\" and is not JSON
        // until one level of escaping is taken off.
        var escaped = Payload(1).Replace("\"", "\\\"");
        links.OnLinkData(Link("L4", escaped), null);
        Assert.Single(glue.toasts);
    }

    [Fact]
    public void A_club_invitation_by_link_needs_the_club_minimum_and_joins_through_the_accept_action()
    {
        // The fake user's club minimum is 100, so 50 is refused and 500 passes.
        glue.user.xp = 50;
        links.OnLinkData(Link("L5", Payload(3, club: "C1")), null);
        Assert.Empty(glue.toasts);

        glue.user.xp = 500;
        // A new id keeps this delivery independent of L5, leaving the changed experience as the
        // reason it shows. The unique id joins sender and club, not sender and room as for a
        // table.
        links.OnLinkData(Link("L6", Payload(3, club: "C1")), null);
        var t = Assert.Single(glue.toasts);
        Assert.Equal(("INVITE_CLUB", "REJECT", "ACCEPT", "u-ali_C1", 6, ToastType.ClubInvite),
            (t.message, t.redBtnName, t.greenBtnName, t.uniqueId, t.badgeId, t.type));
        Assert.Equal("L6", AppPlayerPrefs.GetString(Prefs.DeepLinkId));
        t.greenBtnAction!(null!);
        Assert.Equal(["C1"], glue.clubRequests);
    }
}
