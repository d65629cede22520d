/*
 * Follows a gift from the board's NewGift call through bundle loading to its resting place on a
 * player panel. The tests that need control over loading register a scripted bundle manager,
 * initialise the asset manager again and answer the callbacks themselves; the flight test uses
 * painted art instead. Simulated time then carries the gift along, and the board's giftsMap tells
 * which seats hold a landed one. An empty error list on the host shows that bad input did not
 * disturb the match.
 */
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Tests.Board;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.InMatch;

/// <summary>Gifts on the real board of a four-seat match: the gift from its bundle flies to its receiver's button; bad ids or seats, or a missing bundle or picture, show nothing.</summary>
public sealed class GiftFlightTests : IDisposable
{
    readonly HudStage _stage = new(new Ludo.Client.Match.GameConfiguration
    {
        gameType = GameType.Ludo,
        gameMode = GameMode.FourPlayer,
        roomType = RoomType.Classic,
        isRemoteGame = true,
        roomCost = 100,
    });

    public GiftFlightTests()
    {
        // The built-in gift set: ids "1" to "8".
        _ = ConfigManager.Instance;
        _stage.StartOwnTurn([4], 10);
    }

    public void Dispose() => _stage.Dispose();

    static GiftHandler[] OnBoard => SceneObject.FindObjectsOfType<GiftHandler>();

    [Fact]
    public void The_board_preloads_every_gift_of_the_gift_set_when_it_lays_itself_out()
    {
        var bundles = new ScriptedBundleManager();
        // The factory has to be registered before Initialize, which asks it for the manager;
        // answering the single manifest load then allows bundle requests.
        _stage.Host.Engine.Services.Register(new Ludo.Client.Core.BundleManagerFactory(() => bundles));
        Ludo.Client.Core.AssetManager.Instance!.Initialize();
        bundles.ManifestLoads.Single()(true);
        // Counting from here leaves out earlier requests, so the comparison covers just what
        // Board.Initialize asks for, in the gift set's own order.
        int before = bundles.Requests.Count;

        _stage.Board.Initialize();

        var files = ConfigManager.Instance!.GetGiftConfig()!.gifts!.Values.Select(g => g.file).ToArray();
        Assert.NotEmpty(files);
        Assert.Equal(files, bundles.Requests.Skip(before).Select(r => r.Name));
    }

    /// <summary>
    /// Seat 0 may send to itself and the gift still lands. An unknown or empty id, or sender 7 in a
    /// four-seat match, creates no gift object at all.
    /// </summary>
    [Theory]
    [InlineData("1", 2, 3, 1, new[] { 3 })]
    [InlineData("8", 0, 0, 1, new[] { 0 })]
    [InlineData("no-such-gift", 2, 3, 0, new int[0])]
    [InlineData("", 2, 3, 0, new int[0])]
    [InlineData("1", 7, 3, 0, new int[0])]
    // A receiver without a panel: the gift shows at the sender's home and stays there.
    [InlineData("1", 2, -1, 1, new int[0])]
    [InlineData("1", 2, int.MaxValue, 1, new int[0])]
    public void A_gift_flies_from_its_bundle_to_its_receivers_button_and_bad_ids_or_senders_show_nothing(string giftId, int sender, int receiver, int shown, int[] landed)
    {
        PaintedArt.Start(_stage.Host);
        var board = _stage.Board;
        board.NewGift(giftId, sender, receiver);
        // Half a second is enough to load and launch the gift but not to land it; the further 2.5
        // seconds below cover the landing.
        _stage.Host.RunFor(0.5f);
        Assert.Equal(shown, OnBoard.Length);
        Assert.All(OnBoard, g => Assert.StartsWith("Assets/Sprites/Gifts/", g.GetComponent<Image>()!.sprite!.name, StringComparison.Ordinal));
        if (landed.Length > 0)
        {
            // Mid-flight: between the sender's home and the receiver's panel.
            var gift = OnBoard[0].gameObject;
            Assert.True(Vector3.Distance(gift.transform.position, _stage.PanelOf(receiver).transform.position) > 5f);
        }

        _stage.Host.RunFor(2.5f);
        // The map is keyed by the receiver's seat, so a gift without a receiver panel stays on the
        // board but has no entry here.
        Assert.Equal(landed, board.giftsMap.Keys.Order());
        foreach (int seat in landed)
        {
            // The second child of the gift wrap marks the landing spot; changing the order of
            // those children would break this lookup.
            var spot = _stage.PanelOf(seat).giftWrap!.GetChild(1).transform.position;
            Assert.True(Vector3.Distance(spot, board.giftsMap[seat].transform.position) < 1f, $"seat {seat}'s gift is not on its button");
        }
        Assert.Empty(_stage.Host.Errors);
    }

    /// <summary>
    /// The values name the stage at which loading stops: the manifest is left unanswered, the
    /// bundle arrives as null, or the bundle opens but holds a different picture.
    /// </summary>
    public enum Art { NoManifest, NoBundle, NoPicture }

    [Theory]
    [InlineData(Art.NoManifest)]
    [InlineData(Art.NoBundle)]
    [InlineData(Art.NoPicture)]
    public void A_gift_without_its_bundle_or_its_picture_shows_nothing_and_the_match_goes_on(Art art)
    {
        var bundles = new ScriptedBundleManager();
        _stage.Host.Engine.Services.Register(new Ludo.Client.Core.BundleManagerFactory(() => bundles));
        Ludo.Client.Core.AssetManager.Instance!.Initialize();
        if (art != Art.NoManifest)
            bundles.ManifestLoads.Single()(true);
        var asked = bundles.Requests.Count;

        _stage.Board.NewGift("1", 2, 3);
        // ToList takes a snapshot, so a callback that makes a new request cannot change the list
        // while it is being walked.
        foreach (var (name, _, done) in bundles.Requests.Skip(asked).ToList())
            done(art == Art.NoPicture ? Ludo.Platform.Media.AssetBundle.Painted(name, ["Assets/Sprites/Gifts/" + name + "/other.png"]) : null);
        _stage.Host.RunFor(0.5f);

        // Without a manifest no bundle is requested; in the other two cases exactly one is, and
        // its failure brings no second attempt.
        Assert.Equal(art == Art.NoManifest ? 0 : 1, bundles.Requests.Count - asked);
        Assert.Empty(OnBoard);
        Assert.Empty(_stage.Host.Errors);
    }
}
