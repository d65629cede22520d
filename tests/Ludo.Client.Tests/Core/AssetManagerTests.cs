/*
 * Checks how asset bundles are prefetched, requested and released, at three levels.
 * AssetManagerTests puts a scripted manager under AssetManager and answers its callbacks by hand;
 * PlatformAssetBundleManagerTests uses the platform's manager with bundles in a local folder;
 * BundleHostTests adds a scripted HTTP handler as the server. In each, Initialize asks for a
 * manifest, and bundle requests count only once that has loaded. The classes replace process-wide
 * settings, so they share one xUnit collection, which keeps them from running in parallel, and
 * restore the settings in Dispose.
 */
using Ludo.Client.Core;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;

namespace Ludo.Client.Tests.Core;

/// <summary>A bundle manager whose manifest and bundles arrive when the test says so.</summary>
sealed class ScriptedBundleManager : IAssetBundleManager
{
    public string? BaseAddress;
    /// <summary>
    /// Holds the callbacks without calling them, so a test decides when, and with which result, a
    /// manifest load ends.
    /// </summary>
    public readonly List<Action<bool>> ManifestLoads = [];
    /// <summary>
    /// Requests are recorded in call order and stay unanswered until a test invokes Done.
    /// </summary>
    public readonly List<(string Name, bool UseCache, Action<AssetBundle?> Done)> Requests = [];
    public readonly List<AssetBundle> Unloaded = [];
    public bool Disposed;

    public void SetBaseAddress(string address) => BaseAddress = address;
    public void LoadManifest(Action<bool> onLoaded) => ManifestLoads.Add(onLoaded);
    public void GetBundle(string name, bool useCachedCopy, Action<AssetBundle?> onComplete) => Requests.Add((name, useCachedCopy, onComplete));
    public void UnloadBundle(AssetBundle bundle) => Unloaded.Add(bundle);
    public void Dispose() => Disposed = true;

    public IEnumerable<string> RequestedNames => Requests.Select(r => r.Name);
}

[Collection(ProcessSettingsCollection.Name)]
public sealed class AssetManagerTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly HeadlessHost host = new();
    readonly List<ScriptedBundleManager> made = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the settings as they were
    /// before the constructor replaces them.
    /// </summary>
    readonly BundleSettings savedSettings = AssetBundles.Settings;
    readonly AssetManager assets;

    public AssetManagerTests()
    {
        host.Register("S", () => new SceneObject("root"));
        host.LoadScene("S");
        AssetBundles.Settings = new BundleSettings { LocalFolder = dir.File("local"), CacheFolder = dir.File("cache") };
        // Registered before any Initialize, which takes its manager from this factory. Each one
        // made is kept, so a test can still reach a manager that has been replaced.
        host.Engine.Services.Register(new BundleManagerFactory(() =>
        {
            var m = new ScriptedBundleManager();
            made.Add(m);
            return m;
        }));
        assets = AssetManager.Instance!;
    }

    /// <summary>
    /// Bundles are unloaded while the test's own settings still apply, and the folder that holds
    /// their files is removed last.
    /// </summary>
    public void Dispose()
    {
        AssetBundles.UnloadAll();
        AssetBundles.Settings = savedSettings;
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The newest manager. It throws until Initialize has been called, and after a second
    /// Initialize it no longer means the first one.
    /// </summary>
    ScriptedBundleManager Manager => made[^1];

    /// <summary>Steps frames until the condition holds; bundle loads finish on worker threads.</summary>
    internal static bool Await(HeadlessHost host, Func<bool> condition) =>
        SpinWait.SpinUntil(() =>
        {
            host.Step();
            if (condition())
                return true;
            Thread.Sleep(1);
            return false;
        }, TimeSpan.FromSeconds(10));

    /// <summary>A real bundle from a shipped folder, loaded through the platform.</summary>
    AssetBundle Bundle(string name)
    {
        var folder = Path.Combine(dir.File("local"), name, "Assets");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "face.txt"), name);
        AssetBundle? got = null;
        AssetBundles.Get(name, b => got = b);
        // The variable is set by the callback, which may come several frames after Get.
        Assert.True(Await(host, () => got != null));
        return got!;
    }

    /// <summary>
    /// Single also checks that exactly one manifest load was asked for before it answers that load.
    /// </summary>
    void InitializeWithManifest(bool success = true)
    {
        assets.Initialize();
        Manager.ManifestLoads.Single()(success);
    }

    [Fact]
    public void Initialize_points_the_manager_at_the_builds_bundle_server_and_prefetches_the_common_bundles_in_order()
    {
        assets.Initialize();
        Assert.Equal(AssetManager.LudoBundleServer + "bundles/", Manager.BaseAddress);
        Assert.False(assets.initialized);
        // Nothing may be requested before the manifest is in; the four prefetches below are
        // started by its answer.
        Assert.Empty(Manager.Requests);

        Manager.ManifestLoads.Single()(true);

        Assert.True(assets.initialized);
        Assert.Equal(["dice_faces", "chests", "club_badges", "vault_animation"], Manager.RequestedNames);
        Assert.All(Manager.Requests, r => Assert.True(r.UseCache));
    }

    /// <summary>
    /// A prefetch only warms the cache and has no user for the bundle, so the bundle goes straight
    /// back to the manager. The answer null must not lead to an unload.
    /// </summary>
    [Fact]
    public void A_prefetched_bundle_is_released_at_once_and_a_missing_one_is_ignored()
    {
        InitializeWithManifest();
        var faces = Bundle("dice_faces");

        Manager.Requests[0].Done(faces);
        Manager.Requests[1].Done(null);

        Assert.Equal([faces], Manager.Unloaded);
    }

    /// <summary>
    /// Early requests are dropped and not queued. The callers hear nothing, so whoever needs a
    /// bundle has to ask again once initialized is true.
    /// </summary>
    [Fact]
    public void Get_before_the_manifest_has_loaded_never_calls_back_not_even_later()
    {
        int calls = 0;
        assets.GetDiceFaces(_ => calls++);
        assets.Initialize();
        assets.GetChest(_ => calls++);
        assets.GetDice("3", _ => calls++);

        Manager.ManifestLoads.Single()(true);
        host.RunFor(0.5f);

        Assert.Equal(0, calls);
        Assert.DoesNotContain(Manager.Requests, r => r.Name == "dice3");
        Assert.Equal(4, Manager.Requests.Count); // the prefetches only
    }

    /// <summary>
    /// Even the prefetches are left out. With initialized still false, Load and Get return without
    /// reaching the manager.
    /// </summary>
    [Fact]
    public void A_manifest_that_fails_to_load_leaves_every_request_ignored()
    {
        InitializeWithManifest(success: false);
        int calls = 0;
        assets.GetDiceFaces(_ => calls++);
        assets.LoadGemIslands();

        Assert.False(assets.initialized);
        Assert.Empty(Manager.Requests);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Get_hands_the_bundle_or_nothing_to_the_caller_who_owns_it()
    {
        InitializeWithManifest();
        // Removes the prefetches, so that indexes 0 and 1 below are the two requests made by this
        // test.
        Manager.Requests.Clear();
        var received = new List<AssetBundle?>();

        assets.GetClubBadges(received.Add);
        assets.GetGemIslands(received.Add);
        var badges = Bundle("club_badges");
        Manager.Requests[0].Done(badges);
        Manager.Requests[1].Done(null);

        Assert.Equal(["club_badges", "gemislands"], Manager.RequestedNames);
        Assert.Equal([badges, null], received);
        Assert.Empty(Manager.Unloaded);
        // The manager does not unload a bundle it has handed out through Get; that is left to the
        // caller.
        Assert.False(badges.IsUnloaded);
    }

    /// <summary>
    /// The dice number is added to "dice", so "7" asks for "dice7", while a gift's name is used as
    /// it stands. Load and Get must name the same bundle, which is why each case expects it twice.
    /// </summary>
    [Theory]
    [InlineData("dice", "dice7")]
    [InlineData("gift", "gift_rose")]
    [InlineData("vault", "vault_animation")]
    [InlineData("islands", "gemislands")]
    public void Each_operation_asks_for_its_own_bundle(string which, string bundle)
    {
        InitializeWithManifest();
        Manager.Requests.Clear();
        Action<AssetBundle?> ignore = _ => { };

        switch (which)
        {
            case "dice": assets.LoadDice("7"); assets.GetDice("7", ignore); break;
            case "gift": assets.LoadGift("gift_rose"); assets.GetGift("gift_rose", ignore); break;
            case "vault": assets.LoadVaultAnim(); assets.GetVaultAnim(ignore); break;
            case "islands": assets.LoadGemIslands(); assets.GetGemIslands(ignore); break;
        }

        Assert.Equal([bundle, bundle], Manager.RequestedNames);
    }

    /// <summary>
    /// The empty name is tried with Load and Get and null with Load only. In each case no request
    /// is made, and the callback is not called either.
    /// </summary>
    [Fact]
    public void Gifts_without_a_name_ask_for_nothing()
    {
        InitializeWithManifest();
        Manager.Requests.Clear();
        int calls = 0;

        assets.LoadGift("");
        assets.GetGift("", _ => calls++);
        assets.LoadGift(null!);

        Assert.Empty(Manager.Requests);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void After_Reload_bundles_wait_for_the_next_Initialize_and_its_manifest()
    {
        InitializeWithManifest();
        var first = Manager;
        assets.Reload();

        Assert.True(first.Disposed);
        Assert.Null(assets.abm);
        Assert.False(assets.initialized);
        // Emptied so that a request wrongly sent to the disposed manager would show up in the
        // check below.
        first.Requests.Clear();
        int calls = 0;
        assets.GetDiceFaces(_ => calls++);
        Assert.Empty(first.Requests);

        assets.Initialize();
        assets.GetDiceFaces(_ => calls++);
        Assert.Empty(Manager.Requests);

        Manager.ManifestLoads.Single()(true);
        assets.GetDiceFaces(_ => calls++);
        // The last request is the test's own, because the four prefetches were sent when the
        // manifest was answered.
        Assert.Equal("dice_faces", Manager.Requests[^1].Name);
        // Stays zero because the scripted manager answers no request by itself.
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// While the manifest is still under way there is nothing loaded to throw away, so Reload
    /// leaves the manager and its pending load alone.
    /// </summary>
    [Fact]
    public void Reload_before_the_manifest_has_loaded_keeps_the_manager()
    {
        assets.Initialize();
        assets.Reload();
        Assert.False(Manager.Disposed);
        Assert.NotNull(assets.abm);
    }

    /// <summary>
    /// A second Initialize takes a new manager without disposing the first. When the first then
    /// answers, that must not mark the new one as ready or start prefetches on either.
    /// </summary>
    [Fact]
    public void A_late_manifest_answer_of_a_replaced_manager_is_ignored()
    {
        assets.Initialize();
        var replaced = Manager;
        assets.Initialize();

        replaced.ManifestLoads.Single()(true);

        Assert.False(assets.initialized);
        Assert.False(replaced.Disposed);
        Assert.Empty(replaced.Requests);
        Assert.Empty(Manager.Requests);
    }
}

/// <summary>
/// No factory is registered here, so AssetManager works with the platform's own manager. The
/// constructor ships two bundles, as plain folders below the local folder.
/// </summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class PlatformAssetBundleManagerTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly HeadlessHost host = new();
    readonly BundleSettings savedSettings = AssetBundles.Settings;

    public PlatformAssetBundleManagerTests()
    {
        host.Register("S", () => new SceneObject("root"));
        host.LoadScene("S");
        AssetBundles.Settings = new BundleSettings { LocalFolder = dir.File("local"), CacheFolder = dir.File("cache") };
        Ship("dice_faces", "Assets/Sprites/NewDices/dice3_face.png");
        Ship("dice3", "Assets/dice3_roll1.png");
    }

    public void Dispose()
    {
        AssetBundles.UnloadAll();
        AssetBundles.Settings = savedSettings;
        host.Dispose();
        dir.Dispose();
    }

    void Ship(string bundle, string file)
    {
        var path = Path.Combine(dir.File("local"), bundle, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, bundle);
    }

    /// <summary>
    /// The address must be cleared after Initialize, which passes the server's address on to the
    /// shared settings; clearing it earlier would have no effect. The manifest step must still
    /// finish without a server.
    /// </summary>
    AssetManager Started()
    {
        var assets = AssetManager.Instance!;
        assets.Initialize();
        // No downloads in tests: only the shipped folders.
        AssetBundles.Settings.BaseAddress = null;
        Assert.True(AssetManagerTests.Await(host, () => assets.initialized));
        return assets;
    }

    [Fact]
    public void The_platform_base_address_is_the_https_server_without_the_bundles_folder_it_adds_itself()
    {
        var manager = new PlatformAssetBundleManager();
        manager.SetBaseAddress(AssetManager.LudoBundleServer + AssetManager.assetBundle);
        // AssetManager passes an address that ends in the bundles folder, and the platform adds
        // that folder by itself. The manager takes it off again, or it would appear twice in a
        // request.
        Assert.Equal(new Uri(AssetManager.LudoBundleServer), AssetBundles.Settings.BaseAddress);

        // Only https is accepted. Another scheme sets the address to null and does not keep the
        // previous one, as the last check on the shared settings shows.
        manager.SetBaseAddress("file:///etc/");
        Assert.Null(manager.BaseAddress);
        manager.SetBaseAddress("http://assets.ludo-client.example/ludo/bundles/");
        Assert.Null(manager.BaseAddress);
        Assert.Null(AssetBundles.Settings.BaseAddress);
    }

    [Fact]
    public void A_bundle_asked_for_while_its_prefetch_is_under_way_reaches_the_screen_loaded()
    {
        var assets = Started();
        AssetBundle? faces = null;
        bool answered = false;

        // The prefetch of "dice_faces" (started by the manifest) and this request share one load.
        assets.GetDiceFaces(b => { faces = b; answered = true; });
        Assert.True(AssetManagerTests.Await(host, () => answered));
        // Gives the prefetch time to release its hold on the shared bundle. If that release
        // unloaded it for everyone, the check on IsUnloaded would fail.
        host.RunFor(0.2f);

        Assert.NotNull(faces);
        Assert.False(faces!.IsUnloaded);
        Assert.True(faces.Contains("Assets/Sprites/NewDices/dice3_face.png"));
    }

    [Fact]
    public void A_missing_or_badly_named_bundle_reaches_the_caller_as_nothing()
    {
        var assets = Started();
        var answers = new List<AssetBundle?>();

        assets.GetGift("no_such_gift", answers.Add);
        // The path leads to a bundle that does exist in the local folder, so the null answer shows
        // that the name was refused and not merely looked up in vain.
        assets.GetGift("../local/dice3", answers.Add);
        Assert.True(AssetManagerTests.Await(host, () => answers.Count == 2));

        Assert.Equal([null, null], answers);
    }

    [Fact]
    public void Reload_unloads_the_bundles_handed_out_and_answers_later_requests_of_the_old_manager_with_nothing()
    {
        var assets = Started();
        AssetBundle? dice = null;
        assets.GetDice("3", b => dice = b);
        Assert.True(AssetManagerTests.Await(host, () => dice != null));
        // Kept before Reload, which sets abm to null; the test needs the old manager to send it a
        // late request.
        var old = assets.abm!;

        assets.Reload();
        Assert.True(dice!.IsUnloaded);

        bool answered = false;
        AssetBundle? late = null;
        // "dice3" is still in the local folder, so null here comes from the manager having been
        // disposed. The callback must still be called, so that a waiting caller is not left
        // hanging.
        old.GetBundle("dice3", true, b => { late = b; answered = true; });
        Assert.True(AssetManagerTests.Await(host, () => answered));
        Assert.Null(late);
    }
}

/// <summary>The platform's bundle manager against a bundle host (answered by a scripted handler) with nothing shipped.</summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class BundleHostTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly HeadlessHost host = new();
    readonly BundleSettings savedSettings = AssetBundles.Settings;
    readonly Func<bool> savedProbe = AppInfo.ReachabilityProbe;
    readonly Server server = new();

    public BundleHostTests()
    {
        host.Register("S", () => new SceneObject("root"));
        host.LoadScene("S");
        AssetBundles.Settings = new BundleSettings { LocalFolder = dir.File("local"), CacheFolder = dir.File("cache"), Handler = server };
        host.Engine.Services.Register(new BundleManagerFactory(() => new PlatformAssetBundleManager()));
    }

    public void Dispose()
    {
        AssetBundles.UnloadAll();
        AssetBundles.Settings = savedSettings;
        // The saved probe goes back first, so that the refresh on the next line reads the real
        // state and not the test's answer.
        AppInfo.ReachabilityProbe = savedProbe;
        AppInfo.RefreshReachability();
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>Answers the catalog it is given and 404 for everything else, noting each request's path.</summary>
    sealed class Server : HttpMessageHandler
    {
        public readonly List<string> Requests = [];
        /// <summary>
        /// While this is null, the manifest request gets 404 as well, which is how a test plays a
        /// failed catalog load.
        /// </summary>
        public string? Catalog;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath;
            // Requests can arrive on worker threads while the test reads the list. Paths takes the
            // same lock and returns a copy, so a caller never walks a list that is being changed.
            lock (Requests) Requests.Add(path);
            return Task.FromResult(Catalog != null && path.EndsWith("/bundles/manifest.json", StringComparison.Ordinal)
                ? new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(Catalog) }
                : new HttpResponseMessage(System.Net.HttpStatusCode.NotFound));
        }

        public string[] Paths()
        {
            lock (Requests) return [.. Requests];
        }
    }

    /// <summary>
    /// Starts the manager and runs frames until <paramref name="settled"/> holds (worker threads
    /// answer, so frames get real time between them); without one, for a fixed while in which
    /// nothing is to happen.
    /// </summary>
    AssetManager Start(string address, bool online, Func<AssetManager, bool>? settled = null)
    {
        // The address, the probe and the refreshed state must all be in place before Initialize,
        // which decides from them whether to ask for the catalog at all.
        host.Engine.Services.Register(BundleServers.FromSettings with { Ludo = address });
        AppInfo.ReachabilityProbe = () => online;
        AppInfo.RefreshReachability();
        var assets = AssetManager.Instance!;
        assets.Initialize();
        if (settled is not null)
        {
            Assert.True(AssetManagerTests.Await(host, () => settled(assets)), "the manager never settled: " + string.Join(" ", server.Paths()));
            return assets;
        }
        // 40 frames with 5 milliseconds between them give any unwanted request at least 200
        // milliseconds to show itself.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        return assets;
    }

    /// <summary>
    /// The first case is online, but its address counts as having no bundle host; the second has a
    /// usable address but is offline. Both must stay silent, with no request and no log line.
    /// </summary>
    [Theory]
    [InlineData("https://assets.ludo-client.example/ludo/", true)]
    [InlineData("https://bundles.test/ludo/", false)]
    public void Without_a_bundle_host_or_offline_nothing_is_requested_nothing_is_said_and_bundles_wait(string address, bool online)
    {
        var assets = Start(address, online);
        var answered = false;
        assets.GetDiceFaces(_ => answered = true);
        host.RunFrames(5);

        Assert.False(assets.initialized);
        Assert.False(answered);
        Assert.Empty(server.Paths());
        // The first letters are left out because the comparison is case-sensitive: "undle" matches
        // both "Bundle" and "bundle".
        Assert.DoesNotContain(host.Logs, l => l.Message.Contains("undle", StringComparison.Ordinal) || l.Message.Contains("ownload", StringComparison.Ordinal));
    }

    [Fact]
    public void A_catalog_that_cannot_be_loaded_leaves_the_manager_uninitialised_and_asks_for_no_bundle()
    {
        // Settles as soon as the manifest request is noted, since initialized will not become
        // true. The frames after it let the 404 reach the manager.
        var assets = Start("https://bundles.test/ludo/", online: true, _ => server.Paths().Length > 0);
        host.RunFrames(3);

        Assert.False(assets.initialized);
        Assert.Equal(["/ludo/bundles/manifest.json"], server.Paths());
    }

    /// <summary>
    /// Of the four common bundles the catalog lists only "chests", so one prefetch follows the
    /// manifest and there are two requests in total. "club_badges" is not listed, so it is answered
    /// with null within a few frames and without asking the host.
    /// </summary>
    [Fact]
    public void Only_the_bundles_the_catalog_lists_are_asked_for_and_the_rest_answer_nothing_at_once()
    {
        server.Catalog = """{"bundles":["chests","../up","dice3"]}""";
        var assets = Start("https://bundles.test/ludo/", online: true, a => a.initialized && server.Paths().Length >= 2);
        Assert.True(assets.initialized);
        AssetBundle? badges = null;
        var answered = false;
        assets.GetClubBadges(b => { badges = b; answered = true; });
        host.RunFrames(3);

        Assert.True(answered);
        Assert.Null(badges);
        // The prefetch asked for "chests" alone of the four common bundles; the host has none of its files.
        Assert.Equal(["/ludo/bundles/manifest.json", "/ludo/bundles/chests/manifest.json"], server.Paths());
    }
}
