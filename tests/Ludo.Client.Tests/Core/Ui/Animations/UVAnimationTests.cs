/*
 * Runs a UVAnimation on a 200-wide bar for a second of game time and checks that its texture
 * offset is drawn as two side-by-side copies of the sprite, with a RectMask2D on the bar.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Animations;

public sealed class UVAnimationTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_offset_follows_game_time_and_the_picture_wraps_round_inside_the_rect()
    {
        var stripe = Sprite.FromPixels("stripe", 1, 1, [255, 0, 0, 255]);
        var obj = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("bar", Place.Centre(200, 20)) { new Image(stripe) }.With<UVAnimation>(),
        }.With<Canvas>()).FindChild("bar")!;
        var uv = obj.GetComponent<UVAnimation>()!;

        host.RunFor(1f, 0.05f);

        float u = Time.time * -0.3f;
        Assert.Equal(u, uv.textureOffset.X, 4);
        Assert.Equal(0, uv.textureOffset.Y);
        var tiles = obj.children.Where(c => c.name.StartsWith("uv_tile", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, tiles.Count);
        Assert.All(tiles, t => Assert.Same(stripe, t.GetComponent<Image>()!.sprite));
        var xs = tiles.Select(t => t.transform.anchoredPosition.X).Order().ToList();
        // Floor keeps the fraction in 0 to 1 for negative offsets too. With u = -0.3 it is 0.7, so
        // the tiles start at -140 and 60.
        float frac = u - MathF.Floor(u);
        Assert.Equal(-frac * 200, xs[0], 2);
        Assert.Equal(xs[0] + 200, xs[1], 2);
        Assert.NotNull(obj.GetComponent<RectMask2D>());
    }
}
