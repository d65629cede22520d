/*
 * Runs FbAvatar views and the AvatarPictures service behind them in a headless host, with a local
 * PictureServer in place of the real picture host. A test sets what the server answers, or holds
 * its answers back, and calls SetAvatarId, which shows a stock or cached picture at once or starts
 * a download. Settle then pumps the host until no download is left, and after that the shown
 * sprite and the cache file can be checked. The server's list of requested paths tells whether a
 * picture came from the network or from the cache.
 */
using System.Security.Cryptography;
using Ludo.Client.Core;
using Ludo.Client.Social;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Social;

/// <summary>Player pictures: the cache names, the downloads from a local picture host, their checks and the in-flight cap.</summary>
public sealed class FbAvatarTests : IDisposable
{
    readonly TempFolder _data = new();
    readonly HeadlessHost _host = new();
    readonly PictureServer _server = new();
    readonly AvatarPictures _pictures;

    public FbAvatarTests()
    {
        // Registered before Compose, so the composed picture service keeps its cache in the
        // temporary folder.
        _host.Engine.Services.Register(new DataFolder(_data.Path));
        ClientRoot.Compose(_host.Engine);
        _pictures = _host.Engine.Services.Require<AvatarPictures>();
        _pictures.Host = AvatarPictures.HostFrom(_server.Url);
    }

    /// <summary>
    /// The folder goes last, since the host's services may still use files in it until the host is
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        _data.Dispose();
    }

    FbAvatar View(string name = "pic")
    {
        var view = SceneObject.Spawn(FbAvatar.Build(name, Place.Centre(80, 80), "Ann Lee"));
        return view.GetComponent<FbAvatar>()!;
    }

    /// <summary>
    /// Null means that the view is on its default picture, because stock and downloaded pictures
    /// are both set as the override sprite.
    /// </summary>
    static Sprite? Shown(FbAvatar avatar) => avatar.GetComponent<Image>()!.overrideSprite;

    /// <summary>
    /// Waits for the in-flight ids and for the pending work, and fails the test here if either does
    /// not finish in time.
    /// </summary>
    void Settle() => Assert.True(_host.PumpUntil(() => _pictures.InFlight.Count == 0 && _pictures.Pending.IsCompleted));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("10001", "d89f3a35931c386956c1a402a8e09941")]
    public void The_cache_name_is_the_lower_case_md5_of_the_id(string id, string name)
    {
        using var md5 = MD5.Create();
        Assert.Equal(name, FbAvatar.GetMd5Hash(md5, id));
        // The file name is the hash alone, without an extension, so nothing in it tells a PNG from
        // a JPEG.
        Assert.Equal(_data.Path + "/download/pics/" + name, _pictures.FileOf(id));
    }

    /// <summary>
    /// The size limit is exclusive: 512 bytes are refused and 513 are taken. The "no picture" and
    /// cut JPEG bodies are well above it (4000 and 620 bytes), so they are refused for their
    /// content and not for their length. The first value is just the failure message.
    /// </summary>
    public static TheoryData<string, int, byte[], bool> Answers => new()
    {
        { "just over the limit", 200, Pictures.Png(4, 4, 513), true },
        { "a larger picture", 200, Pictures.Png(64, 64), true },
        { "at the limit", 200, Pictures.Png(4, 4, 512), false },
        { "an error status", 404, Pictures.Png(64, 64), false },
        { "no picture", 200, [.. Enumerable.Repeat((byte)'x', 4000)], false },
        { "too many pixels", 200, Pictures.Png(1100, 8), false },
        { "more bytes than kept", 200, Pictures.Png(4, 4, AvatarPictures.MaxBytes + 1), false },
        { "a JPEG picture", 200, Pictures.Jpeg(), true },
        { "a JPEG too wide", 200, Pictures.Jpeg(AvatarPictures.MaxSide + 1, 48), false },
        { "a JPEG too tall", 200, Pictures.Jpeg(48, 5000), false },
        { "a JPEG cut before its frame", 200, [.. Pictures.Jpeg().Take(20), .. new byte[600]], false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_download_is_shown_and_cached_only_when_it_is_a_picture(string why, int status, byte[] body, bool kept)
    {
        _server.Answer = _ => (status, body);
        var view = View();
        view.SetAvatarId("10001");
        // Checked before the host is pumped: the call itself must not wait for the download.
        Assert.Null(Shown(view));
        Settle();

        Assert.True(kept == (Shown(view) is not null), why);
        Assert.Equal(kept, File.Exists(_pictures.FileOf("10001")));
        Assert.Equal(["/10001/picture?type=large"], _server.Paths);

        // A picture that was not kept is asked for again; a kept one comes from the cache.
        View("second").SetAvatarId("10001");
        Settle();
        Assert.Equal(kept ? 1 : 2, _server.Paths.Length);
    }

    [Fact]
    public void A_JPEG_is_kept_as_received_and_handed_to_the_window_at_the_size_of_its_frame()
    {
        var jpeg = Pictures.Jpeg();
        _server.Answer = _ => (200, jpeg);
        var view = View();
        view.SetAvatarId("30001");
        Settle();

        var shown = Shown(view)!;
        Assert.Equal((48, 48), (shown.width, shown.height));
        // The sprite carries the received bytes still encoded; its width and height are those of
        // the JPEG's frame.
        Assert.Equal(jpeg, shown.encoded);
        Assert.True(shown.isDrawable);
        Assert.Equal(jpeg, File.ReadAllBytes(_pictures.FileOf("30001")));

        var cached = View("cached");
        cached.SetAvatarId("30001");
        // Read without Settle, since a cached picture is shown within the call.
        Assert.Equal((48, 48), (Shown(cached)!.width, Shown(cached)!.height));
        Assert.Single(_server.Paths);
    }

    [Fact]
    public void At_most_twenty_downloads_run_and_one_id_is_fetched_once()
    {
        // Held answers keep the downloads open, so the in-flight set stays full while it is
        // counted.
        _server.Hold = true;
        var views = Enumerable.Range(0, 21).Select(i => View("v" + i)).ToList();
        for (int i = 0; i < 21; i++) views[i].SetAvatarId("id" + i);
        // id0 is already in flight, so this view must not cause a second request.
        View("again").SetAvatarId("id0");
        Assert.Equal(AvatarPictures.MaxInFlight, _pictures.InFlight.Count);
        Assert.DoesNotContain("id20", _pictures.InFlight);
        Assert.True(_host.PumpUntil(() => _server.Paths.Length == 20));

        // Frees one of the twenty. The count falling to 19 also shows that id20 was dropped and
        // not queued, which is why it is asked for again below.
        _server.Release();
        Assert.True(_host.PumpUntil(() => _pictures.InFlight.Count == 19));
        views[20].SetAvatarId("id20");
        Assert.Contains("id20", _pictures.InFlight);

        _server.Release(20);
        Settle();
        Assert.Equal(21, _server.Paths.Distinct().Count());
        // Equal to the distinct count above, so no id was fetched twice.
        Assert.Equal(21, _server.Paths.Length);
        Assert.All(views, v => Assert.NotNull(Shown(v)));
    }

    [Fact]
    public void A_view_hidden_or_moved_on_before_its_download_ends_keeps_what_it_shows()
    {
        _server.Hold = true;
        var hidden = View("hidden");
        var moved = View("moved");
        hidden.SetAvatarId("20001");
        moved.SetAvatarId("20002");
        // Both views change while their answers are held: one is hidden, the other moves to a
        // stock picture. The late results must not touch either view, though both files are still
        // cached.
        hidden.gameObject.SetActive(false);
        moved.SetAvatarId("avatar_ace");
        var stock = Shown(moved);
        _server.Release(2);
        Settle();

        Assert.Null(Shown(hidden));
        Assert.Same(stock, Shown(moved));
        Assert.True(File.Exists(_pictures.FileOf("20001")) && File.Exists(_pictures.FileOf("20002")));

        hidden.gameObject.SetActive(true);
        hidden.SetAvatarId("20001");
        // Shown at once from the cache, and the request count stays at two.
        Assert.NotNull(Shown(hidden));
        Assert.Equal(2, _server.Paths.Length);
    }

    /// <summary>
    /// The id becomes part of the request path, so separators, dots or query characters could
    /// change what is asked for. The view still reports such an id.
    /// </summary>
    [Theory]
    [InlineData("../../etc")]
    [InlineData("a/b")]
    [InlineData("x?type=small#")]
    [InlineData("..")]
    public void An_id_that_is_no_plain_name_is_never_fetched(string id)
    {
        var view = View();
        view.SetAvatarId(id);
        Settle();
        Assert.Empty(_server.Paths);
        Assert.Null(Shown(view));
        Assert.Equal(id, view.GetAvatarId());
    }

    [Fact]
    public void An_empty_id_shows_the_default_and_keeps_the_id_before()
    {
        var view = View();
        view.SetAvatarId("avatar_blaze");
        Assert.NotNull(Shown(view));
        // The picture falls back to the default, but GetAvatarId goes on returning the earlier id.
        view.SetAvatarId("");
        Assert.Null(Shown(view));
        Assert.Equal("avatar_blaze", view.GetAvatarId());
        Assert.Empty(_server.Paths);
    }

    [Fact]
    public void A_damaged_cache_file_counts_as_missing()
    {
        // No download has run yet, so the test makes the cache folder itself before planting the
        // bad file.
        Directory.CreateDirectory(_pictures.Folder);
        File.WriteAllText(_pictures.FileOf("30001"), "not a picture at all");
        var view = View();
        view.SetAvatarId("30001");
        Assert.Null(Shown(view));
        Settle();
        Assert.NotNull(Shown(view));
        // Decoding the file shows that the download replaced the damaged bytes on disk as well as
        // on screen.
        Assert.NotNull(AvatarPictures.Decode(File.ReadAllBytes(_pictures.FileOf("30001")), "30001", out _));
    }
}
