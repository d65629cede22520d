/*
 * Tests the desktop versions of the platform services: sign-in, push, notifications, purchases,
 * ads, deep links, sharing and analytics. ServiceTestBase gives each test a headless host, a
 * temporary data folder and a reset PlatformServices, and undoes these afterwards. Most services
 * answer through callbacks, so a test makes a call, steps the host's frames and then looks at what
 * arrived; Await wraps that pattern. Failures are scripted through properties such as NextLogin or
 * FailNextLoad, and time is moved by replacing UtcNow or running frames.
 */
using System.Text.Json;
using Ludo.Platform.Device;
using Ludo.Platform.Services;
using Ludo.Platform.Tests.Media;

namespace Ludo.Platform.Tests.Services;

/// <summary>A host, a private data folder and fresh stand-ins for each test.</summary>
public abstract class ServiceTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly TempFolder Data = new();

    protected ServiceTestBase()
    {
        // The override comes before Reset, so services made from here on find the private folder
        // and not the user's own. Both settings are reached through static classes, which is why
        // Dispose must undo them.
        AppPaths.DataFolderOverride = Data.Path;
        PlatformServices.Reset();
    }

    public virtual void Dispose()
    {
        // Data goes last, so the folder outlives the host's shutdown.
        PlatformServices.Reset();
        AppPaths.DataFolderOverride = null;
        Host.Dispose();
        Data.Dispose();
    }

    /// <summary>Runs frames until the answer arrives; it must not arrive inside the call.</summary>
    protected T Await<T>(Action<Action<T>> call) where T : class
    {
        // Null means "no answer yet", which is why T must be a class. A callback that delivered
        // null would look like silence, so callers turn a missing error into text such as "none"
        // or "ok".
        T? got = null;
        var onMain = false;
        call(v =>
        {
            got = v;
            // The phase has to be captured inside the callback, because the frame has moved on by
            // the time RunUntil returns.
            onMain = Host.Engine.IsMainThread && Host.Engine.Phase == FramePhase.Dispatcher;
        });
        // An answer given inside the call would run the caller's callback before its own next
        // line, so every service tested through here must defer it to a later frame.
        Assert.Null(got);
        Host.RunUntil(() => got != null, timeout: 5);
        Assert.NotNull(got);
        Assert.True(onMain, "answers arrive on the main thread's dispatcher");
        return got!;
    }
}

public class SocialTests : ServiceTestBase
{
    /// <summary>
    /// C# runs this initialiser before the base constructor, so the object is built before Host
    /// exists and before the data folder is set. Its constructor must need neither.
    /// </summary>
    readonly DesktopSocial _social = new() { Account = null };

    static SocialAccount Account() => new()
    {
        UserId = "1001", FirstName = "Ayesha", Email = "a@example.org", Token = "secret-token",
        Friends = [new SocialFriend("2002", "Bilal"), new SocialFriend("3003", "Chen")],
    };

    /// <summary>
    /// Returns the result without checking it, so tests can use it for refused and cancelled
    /// sign-ins too.
    /// </summary>
    LoginResult Login(params string[] permissions) => Await<LoginResult>(done => _social.LogInWithReadPermissions(permissions, done));

    [Fact]
    public void It_initialises_signed_out_and_without_an_account_sign_in_reports_an_error()
    {
        Assert.True(_social.IsInitialized);
        // The service counts as initialised even before Init is called; the flag shows that the
        // Init callback still arrives, within one step.
        var ready = false;
        _social.Init(() => ready = true);
        Host.Step();
        Assert.True(ready && _social.IsInitialized);
        Assert.False(_social.IsLoggedIn);
        var result = Login("public_profile");
        Assert.Equal(DesktopSocial.NotAvailable, result.Error);
        Assert.Null(_social.CurrentAccessToken);
    }

    [Fact]
    public void A_test_account_signs_in_with_the_granted_permissions_and_an_expiry()
    {
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, not its value, so assigning to now later moves the
        // service's clock.
        _social.UtcNow = () => now;
        _social.Account = Account();
        _social.Init();
        var result = Login("public_profile", "email", "user_friends", "publish_actions");
        Assert.True(result.Succeeded);
        Assert.Equal("1001", result.AccessToken!.UserId);
        // Four permissions were asked for, and publish_actions is not among those granted.
        Assert.Equal(["public_profile", "email", "user_friends"], result.AccessToken.Permissions);
        Assert.Equal(now.AddDays(60), result.AccessToken.ExpirationTime);
        Assert.DoesNotContain("secret-token", result.AccessToken.ToString());
        // The token lasts 60 days, so on day 61 the account is signed out without any call to
        // LogOut.
        now = now.AddDays(61);
        Assert.False(_social.IsLoggedIn);
    }

    [Theory]
    [InlineData(ScriptedOutcome.Cancel)]
    [InlineData(ScriptedOutcome.Fail)]
    public void Sign_in_answers_as_scripted_once(ScriptedOutcome outcome)
    {
        _social.Account = Account();
        _social.Init();
        // The scripted outcome is used up by one sign-in, so the second attempt at the end
        // succeeds without resetting anything.
        _social.NextLogin = outcome;
        _social.NextLoginError = "network down";
        var first = Login("email");
        Assert.Equal(outcome == ScriptedOutcome.Cancel, first.Cancelled);
        // The error text is set in both cases but reported only for Fail; a cancelled sign-in
        // carries no error.
        Assert.Equal(outcome == ScriptedOutcome.Fail ? "network down" : null, first.Error);
        Assert.False(_social.IsLoggedIn);
        Assert.True(Login("email").Succeeded);
    }

    [Fact]
    public void The_graph_answers_me_and_friends_and_friends_need_their_permission()
    {
        _social.Account = Account();
        _social.Init();
        // Nobody is signed in yet, so even the basic query must fail, and through its result
        // rather than an exception.
        Assert.False(Await<GraphResult>(done => _social.GraphGet("/me?fields=first_name,email", done)).Succeeded);
        Login("public_profile", "email");
        var me = Await<GraphResult>(done => _social.GraphGet("/me?fields=first_name,email", done));
        using (var doc = JsonDocument.Parse(me.RawResult))
        {
            Assert.Equal("Ayesha", doc.RootElement.GetProperty("first_name").GetString());
            Assert.Equal("a@example.org", doc.RootElement.GetProperty("email").GetString());
        }
        // The current sign-in lacks user_friends, so the list is withheld and the error names the
        // missing permission. Signing in again with that permission unlocks the same call.
        var denied = Await<string>(done => _social.GetFriends((list, error) => done(error ?? "none")));
        Assert.Contains("permission", denied);
        Login("user_friends");
        var friends = Await<IReadOnlyList<SocialFriend>>(done => _social.GetFriends((list, _) => done(list!)));
        Assert.Equal(["2002", "3003"], friends.Select(f => f.Id));
        _social.LogOut();
        Assert.False(_social.IsLoggedIn);
    }

    [Fact]
    public void App_requests_reach_their_recipients_or_end_as_scripted()
    {
        _social.Account = Account();
        _social.Init();
        Login("user_friends");
        // With user_friends granted and no script set, the request goes to exactly the ids passed
        // in. The two later calls each set NextAppRequest first, as an outcome covers the next
        // request.
        var sent = Await<AppRequestResult>(done => _social.AppRequest("Play!", ["2002"], null, "gift", "Ludo", done));
        Assert.Equal(["2002"], sent.Recipients);
        Assert.NotNull(sent.RequestId);
        _social.NextAppRequest = ScriptedOutcome.Cancel;
        Assert.True(Await<AppRequestResult>(done => _social.AppRequest("Play!", null, ["app_non_users"], null, null, done)).Cancelled);
        _social.NextAppRequest = ScriptedOutcome.Fail;
        Assert.NotNull(Await<AppRequestResult>(done => _social.AppRequest("Play!", null, null, null, null, done)).Error);
        // The event name is passed through letter for letter, so its spelling here must match the
        // assertion and must not be tidied on one side only.
        _social.LogAppEvent("purcahse_completed_gold1", 4.99);
        Assert.Equal(("purcahse_completed_gold1", (double?)4.99), _social.Events.Single());
    }

    [Fact]
    public void An_account_file_is_read_and_a_broken_one_gives_none()
    {
        // This account has no email or token, showing that those fields may be left out. A file
        // that is cut short and a file that does not exist both give null instead of throwing.
        var path = Data.Write("account.json", "{\"id\":\"7\",\"first_name\":\"Dev\",\"friends\":[{\"id\":\"8\",\"name\":\"Eve\"}]}");
        var account = SocialAccount.FromFile(path)!;
        Assert.Equal(("7", "Dev", "8"), (account.UserId, account.FirstName, account.Friends.Single().Id));
        Assert.Null(SocialAccount.FromFile(Data.Write("bad.json", "{")));
        Assert.Null(SocialAccount.FromFile(Path.Combine(Data.Path, "absent.json")));
    }
}

public class PushAndNotificationTests : ServiceTestBase
{
    [Fact]
    public void Injected_push_messages_arrive_as_string_maps_on_the_main_thread()
    {
        var push = new DesktopPush();
        var got = new List<IReadOnlyDictionary<string, string>>();
        push.MessageReceived += got.Add;
        // True means the message was accepted, not delivered: the handler runs in the next step.
        // Values that are not strings are turned into text, so the number 500 arrives as "500".
        Assert.True(push.InjectJson("{\"type\":\"invite\",\"bet\":500,\"name\":\"Bilal\"}"));
        Assert.Empty(got);
        Host.Step();
        Assert.Equal("invite", got.Single()["type"]);
        Assert.Equal("500", got.Single()["bet"]);
        // The root must be an object, since a message is a map of names to values. An array is
        // refused, and so is a missing file.
        Assert.False(push.InjectJson("[1,2]"));
        Assert.False(push.InjectFile(Path.Combine(Data.Path, "none.json")));
        Assert.True(push.InjectFromArgument(Data.Write("push.json", "{\"a\":\"b\"}")));
        Host.Step();
        Assert.Equal(2, got.Count);
        Assert.Equal("", push.Token);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("big")]
    public void A_push_file_past_the_bound_is_refused_without_reading_it_whole(string which)
    {
        // The device never reaches an end of file, so reading it whole would not finish. Where it
        // does not exist the case returns early and counts as passed.
        if (which == "/dev/zero" && !File.Exists(which)) return;
        var path = which == "big"
            ? Data.Write("big.json", "{\"a\":\"" + new string('x', DesktopPush.MaxFileBytes) + "\"}")
            : which;
        var push = new DesktopPush();
        Assert.False(push.InjectFromArgument(path));
        Host.Step();
        Assert.Empty(push.Received);
        // The JSON around the value takes 8 characters, 6 before it and 2 after, so this text is
        // exactly MaxFileBytes long and must be accepted. The "big" case has the same wrapping
        // around a full-length value and is 8 over.
        var atBound = "{\"a\":\"" + new string('y', DesktopPush.MaxFileBytes - 8) + "\"}";
        Assert.True(push.InjectFromArgument(Data.Write("at-bound.json", atBound)));
        Assert.Equal(DesktopPush.MaxFileBytes - 8, push.Received.Single()["a"].Length);
    }

    [Fact]
    public void Notifications_are_recorded_replaced_by_id_cancelled_and_raised_when_due()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        using var notes = new DesktopNotifications { UtcNow = () => now };
        var raised = new List<int>();
        notes.Due += n => raised.Add(n.Id);
        notes.Schedule(new LocalNotification(11, "Gems", "Your gem bucket is full", TimeSpan.FromSeconds(60)));
        // Same id, so it replaces the entry above: three remain, not four, and id 11 is now due at
        // 30 seconds instead of 60.
        notes.Schedule(new LocalNotification(11, "Gems", "Your gem bucket is full", TimeSpan.FromSeconds(30)));
        notes.Schedule(new LocalNotification(12, "Event", "Starts soon", TimeSpan.FromSeconds(20)));
        notes.Schedule(new LocalNotification(13, "Event", "Ends soon", TimeSpan.FromSeconds(10)));
        Assert.Equal(3, notes.Scheduled.Count);
        notes.Cancel(13);
        Host.RunFrames(3);
        Assert.Empty(raised);
        // At 25 seconds id 12 is due (20) but id 11 is not (30). Id 13 would have been due at 10,
        // but it was cancelled.
        now = now.AddSeconds(25);
        Host.RunFrames(3);
        Assert.Equal([12], raised);
        // Now at 35 seconds id 11 is due, which it would not be under its first time of 60. The
        // full list also proves that id 12 was not raised twice.
        now = now.AddSeconds(10);
        Host.RunFrames(3);
        Assert.Equal([12, 11], raised);
        Assert.Empty(notes.Scheduled);
    }
}

public class PurchaseTests : ServiceTestBase
{
    /// <summary>
    /// The repeated gems_2 is deliberate: the store keeps the first entry, so its price stays 4.99
    /// and the 9 is ignored.
    /// </summary>
    static readonly ProductDefinition[] Table = [new("gold_1", 0.99m, "Pile of gold"), new("gems_2", 4.99m), new("gems_2", 9m)];

    /// <summary>
    /// Initialises the store and hands it back, so a test can create and prepare one in a single
    /// expression. Initialize must have answered before a purchase can succeed.
    /// </summary>
    DesktopPurchases Ready(DesktopPurchases store)
    {
        var ok = Await<string>(done => store.Initialize(Table, (success, error) => done(success ? "ok" : error!)));
        Assert.Equal("ok", ok);
        return store;
    }

    PurchaseResult Buy(DesktopPurchases store, string id) => Await<PurchaseResult>(done => store.Purchase(id, done));

    [Fact]
    public void Products_and_prices_come_from_the_table()
    {
        var store = Ready(new DesktopPurchases());
        Assert.Equal(["gold_1", "gems_2"], store.Products.Select(p => p.Id));
        Assert.Equal("$4.99", store.GetProduct("gems_2")!.LocalizedPriceString);
        Assert.Equal(0.99m, store.GetProduct("gold_1")!.LocalizedPrice);
    }

    [Fact]
    public void A_paid_purchase_stays_pending_across_a_restart_until_confirmed()
    {
        var store = Ready(new DesktopPurchases());
        var result = Buy(store, "gold_1");
        Assert.Equal(PurchaseState.Pending, result.State);
        // The receipt is JSON nested as text: the outer object holds a Payload string, which holds
        // a json string, which holds the product id and token. Each layer has to be parsed
        // separately.
        using (var receipt = JsonDocument.Parse(result.Purchase!.Receipt))
        using (var payload = JsonDocument.Parse(receipt.RootElement.GetProperty("Payload").GetString()!))
        using (var inner = JsonDocument.Parse(payload.RootElement.GetProperty("json").GetString()!))
        {
            Assert.Equal("gold_1", inner.RootElement.GetProperty("productId").GetString());
            Assert.Equal(result.Purchase.PurchaseToken, inner.RootElement.GetProperty("purchaseToken").GetString());
        }

        // A second store on the same data folder plays the restarted game. The handler is attached
        // before Ready, so a purchase restored during initialisation is not missed.
        var restarted = new DesktopPurchases();
        var restored = new List<Purchase>();
        restarted.PendingRestored += restored.Add;
        Ready(restarted);
        Host.Step();
        Assert.Equal(result.Purchase.TransactionId, restored.Single().TransactionId);
        // Until this call the purchase counts as unfinished and is offered again; a new store made
        // afterwards finds nothing pending.
        restarted.ConfirmPendingPurchase(result.Purchase.TransactionId);
        Assert.Empty(new DesktopPurchases().PendingPurchases);
    }

    [Theory]
    [InlineData(PurchaseState.Failed)]
    [InlineData(PurchaseState.Cancelled)]
    public void A_scripted_outcome_ends_the_purchase_without_anything_pending(PurchaseState outcome)
    {
        var store = Ready(new DesktopPurchases());
        // Applies to one purchase only: the next Buy below goes through as Pending.
        store.NextOutcome = outcome;
        var result = Buy(store, "gems_2");
        Assert.Equal(outcome, result.State);
        Assert.Null(result.Purchase);
        Assert.Empty(store.PendingPurchases);
        Assert.Equal(PurchaseState.Pending, Buy(store, "gems_2").State);
    }

    [Fact]
    public void Unknown_products_and_a_store_that_is_not_ready_fail()
    {
        var store = new DesktopPurchases();
        // Buying before Initialize answers with Failed through the callback, so a caller needs no
        // separate path for a store that is not ready.
        Assert.Equal(PurchaseState.Failed, Buy(store, "gold_1").State);
        Ready(store);
        Assert.Equal(PurchaseState.Failed, Buy(store, "nope").State);
        var broken = new DesktopPurchases { InitError = "store offline" };
        Assert.Equal("store offline", Await<string>(done => broken.Initialize(Table, (ok, error) => done(error ?? "ok"))));
    }

    [Fact]
    public void A_damaged_pending_file_does_not_stop_the_store()
    {
        // Written before the store is created, so it meets the damaged file when it starts. It
        // must begin with nothing pending and still be able to sell.
        Data.Write(DesktopPurchases.PendingFile, "{ broken");
        var store = Ready(new DesktopPurchases());
        Assert.Empty(store.PendingPurchases);
        Assert.Equal(PurchaseState.Pending, Buy(store, "gold_1").State);
    }
}

public class AdTests : ServiceTestBase
{
    /// <summary>
    /// Short times keep the tests quick, and the waits below depend on them: loading takes 0.5
    /// seconds and showing takes 2.
    /// </summary>
    readonly DesktopRewardedAds _ads = new() { LoadSeconds = 0.5f, ShowSeconds = 2f };
    readonly List<string> _events = [];

    public AdTests()
    {
        // Each event adds one entry to a shared list, so a single comparison checks which events
        // came, in what order and that none came twice.
        _ads.Loaded += () => _events.Add("loaded");
        _ads.FailedToLoad += e => _events.Add("failed-load:" + e);
        _ads.Opening += () => _events.Add("opening");
        _ads.Rewarded += r => _events.Add("reward:" + r.Type);
        _ads.Closed += () => _events.Add("closed");
        _ads.FailedToShow += e => _events.Add("failed-show");
    }

    [Fact]
    public void A_loaded_ad_shows_a_placeholder_then_rewards_and_closes()
    {
        _ads.Load("unit");
        // Ten frames are less than the half second of loading, so the ad must not be ready yet.
        Host.RunFrames(10);
        Assert.False(_ads.IsLoaded);
        Host.RunFor(0.5f);
        Assert.True(_ads.IsLoaded);
        _ads.Show();
        Host.Step();
        var screen = SceneObject.Find(DesktopRewardedAds.PlaceholderName);
        Assert.NotNull(screen);
        Assert.Contains(screen!.GetComponentsInChildren<Ludo.Platform.Ui.Text>(), t => t.text == "Reward in 2");
        // With game time stopped, a countdown on scaled time would never end. The test shows that
        // the reward still comes after 2 real seconds, and 2.1 leaves a little room for frame
        // steps.
        Time.timeScale = 0; // the placeholder runs on real time
        Host.RunFor(2.1f);
        Assert.Equal(["loaded", "opening", "reward:reward", "closed"], _events);
        Assert.Null(SceneObject.Find(DesktopRewardedAds.PlaceholderName));
        Assert.False(_ads.IsLoaded);
    }

    [Fact]
    public void Skipping_closes_without_a_reward_and_failures_come_on_demand()
    {
        _ads.FailNextLoad = "no fill";
        _ads.Load("unit");
        Host.Step();
        // The load has just failed, so there is nothing to show and the answer is "failed-show".
        _ads.Show();
        Host.Step();
        // The failure was used up by the first load, so this one succeeds; one second is longer
        // than the 0.5 it needs.
        _ads.Load("unit");
        Host.RunFor(1);
        _ads.Show();
        Host.Step();
        _ads.Skip();
        // Runs past the 2 second show time, so a reward still counting down after the skip would
        // appear in the list.
        Host.RunFor(3);
        Assert.Equal(["failed-load:no fill", "failed-show", "loaded", "opening", "closed"], _events);
    }
}

public class LinkShareAnalyticsTests : ServiceTestBase
{
    [Fact]
    public void A_short_link_carries_its_data_back_as_the_launch_link()
    {
        var links = new DesktopDeepLinks();
        var link = Await<string>(done => links.CreateShortLink(new Dictionary<string, string> { ["PY"] = "{\"r\":1}" }, (url, _) => done(url!)));
        Assert.StartsWith("ludo://link/", link);
        // A new object plays the newly launched game. It did not create the link, so the data has
        // to come back out of the link text given as an argument.
        PlatformServices.DeepLinks = new DesktopDeepLinks();
        PlatformServices.UseArguments(["--deeplink", link]);
        var data = Await<DeepLinkData>(done => PlatformServices.DeepLinks.Start((d, _) => done(d!)));
        Assert.Equal("{\"r\":1}", data.Get("PY"));
        // The test supplied only PY, so this id was added while the link was made.
        Assert.NotNull(data.Get("~id"));
    }

    [Theory]
    [InlineData("{\"~id\":\"42\",\"PY\":\"x\"}", "42")]
    [InlineData("PY=x&~id=42", "42")]
    [InlineData("https://example.org/open?~id=42&PY=x", "42")]
    [InlineData("ludo://link/!!!", null)]
    [InlineData("", null)]
    [InlineData("nothing here", null)]
    public void Launch_links_are_read_in_each_form_and_garbage_gives_nothing(string link, string? id) =>
        Assert.Equal(id, DesktopDeepLinks.Parse(link, out _)?.Get("~id"));

    /// <summary>
    /// Builds the game's own link form: Base64 of the UTF-8 JSON, made fit for a URL by dropping
    /// the "=" padding and swapping "+" for "-" and "/" for "_".
    /// </summary>
    static string LinkOf(string json) =>
        DesktopDeepLinks.Prefix + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// A surrogate is half of a UTF-16 pair and is not valid text alone or in the wrong order. The
    /// rows place one in a value, in a property name and inside an encoded link. They are written
    /// as JSON escapes, so the input itself is plain ASCII and the trouble appears only when it is
    /// decoded.
    /// </summary>
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { "{\"PY\":\"\\uDC00\\uD800\",\"~id\":\"abc\"}", "{\"TY\":\"game-invite\",\"NM\":\"\\uD800\"}" },
        { "{\"\\uDC00\":\"x\",\"~id\":\"abc\"}", "{\"\\uDC00\":\"1\"}" },
        { LinkOf("{\"PY\":\"\\uDC00\",\"~id\":\"abc\"}"), "{\"ID\":\"1\",\"NM\":\"ok\\uDFFF\"}" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void A_launch_link_or_push_holding_a_lone_surrogate_is_dropped_with_a_log_line(string link, string push)
    {
        var links = new DesktopDeepLinks();
        var pushes = new DesktopPush();
        PlatformServices.DeepLinks = links;
        PlatformServices.Push = pushes;
        // The last push is sound and follows a bad one, to show that dropping a message does not
        // stop the arguments after it.
        PlatformServices.UseArguments(["--deeplink", link, "--push", push, "--push", "{\"ID\":\"2\"}"]);
        Host.Step();
        Assert.Null(links.LaunchLink);
        Assert.Equal("2", Assert.Single(pushes.Received)["ID"]);
        // One warning for the link and one for the push, and none for the good message.
        Assert.Equal(2, Host.Logs.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("not valid text")));
    }

    [Fact]
    public void A_failing_short_link_reports_its_error()
    {
        var links = new DesktopDeepLinks { FailNextShortLink = "offline" };
        Assert.Equal("offline", Await<string>(done => links.CreateShortLink(new Dictionary<string, string>(), (url, error) => done(error!))));
    }

    [Fact]
    public void Sharing_copies_to_the_clipboard_and_says_so()
    {
        var copied = new List<string>();
        // Returning true tells the service that the copy worked, which is what leads to
        // CopiedNotice.
        var share = new DesktopShare { Clipboard = t => { copied.Add(t); return true; } };
        var notices = new List<string>();
        share.Notice += notices.Add;
        share.Share("Ludo", "Join my table", "ludo://link/abc");
        share.ShareToMessenger("Hi");
        Host.Step();
        // Text and link are joined by a space, and the title "Ludo" is left out.
        Assert.Equal(["Join my table ludo://link/abc", "Hi"], copied);
        Assert.Equal([DesktopShare.CopiedNotice, DesktopShare.CopiedNotice], notices);
        // No Clipboard is set here, so the player is told that nothing could be copied instead of
        // seeing a false success.
        var headless = new DesktopShare();
        headless.Notice += notices.Add;
        headless.Share("t", "x");
        Host.Step();
        Assert.Equal(DesktopShare.NoClipboardNotice, notices[^1]);
    }

    [Fact]
    public void Analytics_never_writes_tokens()
    {
        var analytics = new DebugAnalytics();
        // Secrets come in by three routes: a parameter named fb_token, one named purchaseToken,
        // and the first argument of LogRevenue. Ordinary values must still be written, so
        // players=4 and the amount are checked too.
        analytics.LogEvent("private_start", new Dictionary<string, object> { ["players"] = 4, ["fb_token"] = "EAAB-secret" });
        analytics.LogRevenue("adj-token-xyz", 4.99, "USD", "GPA.1", new Dictionary<string, string> { ["pack"] = "gold_1", ["purchaseToken"] = "pt-secret" });
        // Joins the service's own record with the host's log, since a token must show up in
        // neither.
        var all = string.Join("\n", analytics.Logged.Concat(Host.Logs.Select(l => l.Message)));
        Assert.Contains("players=4", all);
        Assert.Contains("4.99 USD", all);
        Assert.DoesNotContain("secret", all);
        Assert.DoesNotContain("adj-token-xyz", all);
    }

    [Fact]
    public async Task Games_side_by_side_get_stand_ins_of_their_own_and_share_what_the_host_set()
    {
        // Nothing has been assigned yet, so each host gets its own object, and the other host's
        // coming and going leaves this one in place.
        var mine = PlatformServices.Push;
        var theirs = await Task.Run(() =>
        {
            using var other = new HeadlessHost();
            return PlatformServices.Push;
        });
        Assert.NotSame(mine, theirs);
        Assert.Same(mine, PlatformServices.Push);

        // An assigned object, unlike one made on demand, is also seen by a host started elsewhere.
        // That is why the base class calls Reset around each test.
        var set = new DesktopPush();
        PlatformServices.Push = set;
        Assert.Same(set, await Task.Run(() =>
        {
            using var other = new HeadlessHost();
            return PlatformServices.Push;
        }));
    }

    [Fact]
    public void The_registry_hands_out_stand_ins_that_tests_can_replace()
    {
        Assert.IsType<DesktopSocial>(PlatformServices.Social);
        var mine = new DesktopPush { Token = "tok" };
        PlatformServices.Push = mine;
        Assert.Same(mine, PlatformServices.Push);
        // Reset forgets the assigned object, and the next read gives a different one.
        PlatformServices.Reset();
        Assert.NotSame(mine, PlatformServices.Push);
    }
}
