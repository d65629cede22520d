/*
 * Checks how asset bundles are found in a shipped folder, a cache or on a server, and how their
 * pictures are shared and let go. Each test gets its own temp folder and headless host, with the
 * static AssetBundles settings pointed into that folder until Dispose puts the earlier ones back.
 * Loading tests write files or serve them from a dictionary, then call Fetch, which steps the host
 * until the callback has come. Lifetime tests load through helpers that are not inlined, force a
 * collection, and look at weak references to see what is still held.
 */
using System.Net;
using Ludo.Platform.Media;

namespace Ludo.Platform.Tests.Media;

public class BundleTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run in order and before the constructor body, so this holds the settings
    /// as they stand once _host exists and before the test's own replace them.
    /// </summary>
    readonly BundleSettings _before = AssetBundles.Settings;

    public BundleTests()
    {
        // Names such as club_badges recur across the tests, so no bundle loaded earlier may answer
        // for the new folders.
        AssetBundles.UnloadAll();
        // BaseAddress is left unset, so a test works from the disk alone unless it names a server
        // itself.
        AssetBundles.Settings = new BundleSettings
        {
            LocalFolder = Path.Combine(_dir.Path, "shipped"),
            CacheFolder = Path.Combine(_dir.Path, "cache"),
        };
    }

    public void Dispose()
    {
        // Bundles go first, while the host and the folder behind them still exist; the folder goes
        // last.
        AssetBundles.UnloadAll();
        AssetBundles.Settings = _before;
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>Serves files from a dictionary, counting requests.</summary>
    sealed class FakeServer(Dictionary<string, byte[]> files) : HttpMessageHandler
    {
        /// <summary>
        /// Added to under a lock, because requests may come from a worker thread. Tests read the
        /// count only after Fetch has returned.
        /// </summary>
        public readonly List<string> Requests = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Only the path takes part in the lookup, not the host name. It is recorded before the
            // lookup, so a request answered with 404 counts too.
            var path = request.RequestUri!.AbsolutePath;
            lock (Requests) Requests.Add(path);
            return Task.FromResult(files.TryGetValue(path, out var body)
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) }
                : new HttpResponseMessage(HttpStatusCode.NotFound));
        }
    }

    (bool Called, AssetBundle? Bundle) Fetch(string name)
    {
        // Turns the callback into a plain return value. The locals are captured by the lambda,
        // which is expected to run inside Step on this thread, so they need no lock.
        var called = false;
        AssetBundle? got = null;
        var onMain = true;
        AssetBundles.Get(name, b =>
        {
            called = true;
            got = b;
            onMain = _host.Engine.IsMainThread;
        });
        // Holds for refused names as well: even an empty name must not be answered inside Get
        // itself.
        Assert.False(called, "the answer comes in a later frame");
        // The work runs on a worker thread: give it real time between frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // After twenty seconds without an answer the loop ends and the result is (false, null), so
        // Called is what tells silence from an answer of null.
        while (!called && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            _host.Step();
        }
        Assert.True(onMain);
        return (called, got);
    }

    [Fact]
    public void A_bundle_picture_nobody_holds_goes_and_comes_back_the_same_when_asked_for_again()
    {
        _dir.Write("shipped/club_badges/Assets/Sprites/ClubBadges/b1.png", Picture());
        var bundle = Fetch("club_badges").Bundle!;
        // The same rule is checked for both kinds of bundle: one read from a folder and one whose
        // pictures are painted from their names.
        foreach (var (found, path) in new[] { (bundle, "Assets/Sprites/ClubBadges/b1.png"), (AssetBundle.Painted("dice_items", ["Assets/x/dice7_face.png"]), "Assets/x/dice7_face.png") })
        {
            // The image is loaded in a separate method so that no local or temporary in this frame
            // keeps it alive through the collection.
            var (gone, pixels) = LoadedAndLetGo(found, path);
            // The second collection takes what finalizers kept reachable during the first.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            Assert.False(gone.TryGetTarget(out _));
            // The pixels are a copy taken before the image was let go, so the comparison does not
            // hold the old image itself.
            Assert.Equal(pixels, found.LoadImage(path)!.Pixels);
        }
        Assert.Null(bundle.LoadImage("Assets/Sprites/ClubBadges/none.png"));
    }

    [Fact]
    public void A_bundle_picture_asked_for_again_while_in_use_is_the_same_sprite_and_none_once_the_bundle_is_unloaded()
    {
        const string path = "Assets/x/dice7_face.png";
        var bundle = AssetBundle.Painted("dice_faces", [path]);
        var first = SpriteLibrary.FromBundle(bundle, path);

        Assert.NotNull(first);
        // A sprite is shared per bundle object and path: the next line uses an equal name and path
        // in another bundle and must get another sprite.
        Assert.Same(first, SpriteLibrary.FromBundle(bundle, path));
        Assert.NotSame(first, SpriteLibrary.FromBundle(AssetBundle.Painted("dice_faces", [path]), path));
        Assert.Null(SpriteLibrary.FromBundle(bundle, "Assets/x/none.png"));

        // Unloading wins over sharing: a path that gave a sprite a moment ago now gives null.
        bundle.Unload();
        Assert.Null(SpriteLibrary.FromBundle(bundle, path));
    }

    [Fact]
    public void A_bundle_sprite_not_shown_yet_holds_no_picture_and_makes_the_same_one_when_asked()
    {
        const string path = "Assets/x/dice7_face.png";
        var bundle = AssetBundle.Painted("dice_faces", [path]);
        var (sprite, read) = SpriteAndItsPicture(bundle, path);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The sprite is still referenced here, so a collected picture shows that the sprite has no
        // strong reference to it.
        Assert.False(read.TryGetTarget(out _));
        Assert.Same(sprite, SpriteLibrary.FromBundle(bundle, path));
        // Asking for the pixels makes the picture again, and for a painted bundle that equals what
        // Painters gives for the path.
        Assert.Equal(Painters.Paint(path).Pixels, sprite.pixels);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (Ludo.Platform.Ui.Sprite sprite, WeakReference<PixelImage> read) SpriteAndItsPicture(AssetBundle bundle, string path)
    {
        // Only the sprite leaves as a strong reference. Inlining could stretch the image's
        // lifetime into the caller, hence the attribute.
        var sprite = SpriteLibrary.FromBundle(bundle, path)!;
        return (sprite, new WeakReference<PixelImage>(bundle.LoadImage(path)!));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (WeakReference<PixelImage> image, byte[] pixels) LoadedAndLetGo(AssetBundle bundle, string path)
    {
        var image = bundle.LoadImage(path)!;
        // While one caller holds the image, a second load must return the same object, not an
        // equal copy.
        Assert.Same(image, bundle.LoadImage(path));
        return (new WeakReference<PixelImage>(image), image.Pixels.ToArray());
    }

    static byte[] Picture()
    {
        var img = new PixelImage(2, 2);
        img.Fill(Color.blue);
        return Png.Encode(img);
    }

    [Fact]
    public void A_shipped_bundle_folder_loads_and_finds_assets_by_path_or_file_name()
    {
        _dir.Write("shipped/club_badges/Assets/Sprites/ClubBadges/b1.png", Picture());
        var (called, bundle) = Fetch("club_badges");
        Assert.True(called);
        Assert.NotNull(bundle);
        Assert.NotNull(bundle!.LoadImage("Assets/Sprites/ClubBadges/b1.png"));
        // Contains is given the bare file name here, while LoadImage above used the full path.
        Assert.True(bundle.Contains("b1.png"));
        Assert.Null(bundle.LoadImage("Assets/Sprites/ClubBadges/none.png"));
        Assert.True(AssetBundles.IsLoaded("club_badges"));
        bundle.Unload();
        Assert.False(AssetBundles.IsLoaded("club_badges"));
    }

    [Fact]
    public async Task A_game_running_beside_this_one_keeps_its_own_settings_and_loaded_bundles()
    {
        _dir.Write("shipped/club_badges/Assets/Sprites/ClubBadges/b1.png", Picture());
        Assert.NotNull(Fetch("club_badges").Bundle);
        var mine = AssetBundles.Settings;

        var (theirs, loadedThere) = await Task.Run(() =>
        {
            // The host made inside the task brings its own settings and loaded bundles, so the
            // address set next must not reach the outer game.
            using var other = new HeadlessHost();
            AssetBundles.Settings.BaseAddress = new Uri("https://bundles.test/other/");
            return (AssetBundles.Settings, AssetBundles.IsLoaded("club_badges"));
        });

        Assert.NotSame(mine, theirs);
        Assert.False(loadedThere);
        Assert.Null(AssetBundles.Settings.BaseAddress);
        Assert.True(AssetBundles.IsLoaded("club_badges"));
    }

    /// <summary>
    /// A parent step, a separator and an empty name each give null, still through the callback in a
    /// later frame as Fetch demands.
    /// </summary>
    [Theory]
    [InlineData("../shipped")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Unsafe_bundle_names_give_nothing(string name) => Assert.Null(Fetch(name).Bundle);

    [Fact]
    public void A_missing_bundle_without_a_server_gives_nothing() => Assert.Null(Fetch("dice9").Bundle);

    [Fact]
    public void A_cached_bundle_whose_file_differs_from_its_digest_gives_nothing()
    {
        var picture = Picture();
        _dir.Write("cache/dice3/Assets/Sprites/NewDices/dice3_face.png", picture);
        // The size is right and the digest has the proper 64 hex digits, so only comparing it with
        // the file's content can refuse the bundle.
        var manifest = new BundleManifest([new BundleFile("Assets/Sprites/NewDices/dice3_face.png", picture.Length, new string('0', 64))]);
        _dir.Write("cache/dice3/manifest.json", manifest.ToJson());
        Assert.Null(Fetch("dice3").Bundle);
    }

    /// <summary>
    /// Keys start with /game/ to match the base addresses the tests set. Passing a digest replaces
    /// the true one, which makes a manifest that disagrees with its file.
    /// </summary>
    Dictionary<string, byte[]> ServedBundle(string name, byte[] file, string? digest = null)
    {
        var manifest = new BundleManifest([new BundleFile("Assets/x/face.png", file.Length, digest ?? BundleManifest.Digest(file))]);
        return new Dictionary<string, byte[]>
        {
            [$"/game/bundles/{name}/manifest.json"] = System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()),
            [$"/game/bundles/{name}/Assets/x/face.png"] = file,
        };
    }

    [Fact]
    public void A_download_checked_against_its_manifest_is_cached_and_reused()
    {
        var server = new FakeServer(ServedBundle("dice_faces", Picture()));
        // No trailing slash here, while the next test has one. Plain Uri resolution would drop
        // "game" without it, yet both must request /game/bundles/.
        AssetBundles.Settings.BaseAddress = new Uri("https://bundles.test/game");
        AssetBundles.Settings.Handler = server;
        var bundle = Fetch("dice_faces").Bundle;
        Assert.NotNull(bundle);
        Assert.NotNull(bundle!.LoadImage("Assets/x/face.png"));
        Assert.True(File.Exists(Path.Combine(_dir.Path, "cache", "dice_faces", "manifest.json")));
        bundle.Unload();
        // The bundle is unloaded by now, so an unchanged count after the second Fetch means that
        // neither manifest nor file was requested again.
        var requests = server.Requests.Count;
        Assert.NotNull(Fetch("dice_faces").Bundle);
        Assert.Equal(requests, server.Requests.Count);
    }

    [Fact]
    public void A_download_whose_digest_differs_gives_nothing_and_leaves_no_cache()
    {
        AssetBundles.Settings.BaseAddress = new Uri("https://bundles.test/game/");
        AssetBundles.Settings.Handler = new FakeServer(ServedBundle("chests", Picture(), digest: new string('a', 64)));
        Assert.Null(Fetch("chests").Bundle);
        var cache = Path.Combine(_dir.Path, "cache");
        Assert.False(Directory.Exists(Path.Combine(cache, "chests")));
        // No folder under another name may stay behind either. The cache folder itself may be
        // missing, which counts as empty.
        Assert.Empty(Directory.Exists(cache) ? Directory.GetDirectories(cache) : []);
    }

    [Fact]
    public void A_manifest_naming_a_path_outside_the_bundle_is_refused()
    {
        var json = "{\"files\":[{\"path\":\"../../evil.sh\",\"size\":1,\"sha256\":\"" + new string('0', 64) + "\"}]}";
        // Bad input is reported by a null result and a problem text, not by an exception, and text
        // that is not JSON is treated likewise.
        Assert.Null(BundleManifest.TryParse(json, out var problem));
        Assert.Contains("unsafe", problem);
        Assert.Null(BundleManifest.TryParse("not json", out _));
    }
}
