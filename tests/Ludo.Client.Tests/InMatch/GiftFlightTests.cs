using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Tests.Board;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.InMatch;

/// <summary>Gifts on the real board of a four-seat match: the painted gift flies to its receiver's button; bad ids or seats show nothing.</summary>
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
        _stage.Host.Engine.Services.Register(new Ludo.Client.Core.BundleManagerFactory(() => bundles));
        Ludo.Client.Core.AssetManager.Instance!.Initialize();
        bundles.ManifestLoads.Single()(true);
        int before = bundles.Requests.Count;

        _stage.Board.Initialize();

        var files = ConfigManager.Instance!.GetGiftConfig()!.gifts!.Values.Select(g => g.file).ToArray();
        Assert.NotEmpty(files);
        Assert.Equal(files, bundles.Requests.Skip(before).Select(r => r.Name));
    }

    [Theory]
    [InlineData("1", 2, 3, new[] { 3 })]
    [InlineData("8", 0, 0, new[] { 0 })]
    [InlineData("no-such-gift", 2, 3, new int[0])]
    [InlineData("", 2, 3, new int[0])]
    [InlineData("1", 7, 3, new int[0])]
    [InlineData("1", 2, -1, new int[0])]
    [InlineData("1", 2, int.MaxValue, new int[0])]
    public void A_gift_flies_painted_to_its_receivers_button_and_bad_ids_or_seats_show_nothing(string giftId, int sender, int receiver, int[] landed)
    {
        var board = _stage.Board;
        board.NewGift(giftId, sender, receiver);
        _stage.Host.RunFor(0.5f);
        Assert.Equal(landed.Length, OnBoard.Length);
        Assert.All(OnBoard, g => Assert.NotNull(g.GetComponent<Image>()!.sprite));
        if (landed.Length > 0)
        {
            // Mid-flight: between the sender's home and the receiver's panel.
            var gift = OnBoard[0].gameObject;
            Assert.True(Vector3.Distance(gift.transform.position, _stage.PanelOf(receiver).transform.position) > 5f);
        }

        _stage.Host.RunFor(2.5f);
        Assert.Equal(landed, board.giftsMap.Keys.Order());
        foreach (int seat in landed)
        {
            var spot = _stage.PanelOf(seat).giftWrap!.GetChild(1).transform.position;
            Assert.True(Vector3.Distance(spot, board.giftsMap[seat].transform.position) < 1f, $"seat {seat}'s gift is not on its button");
        }
        Assert.Empty(_stage.Host.Errors);
    }
}
