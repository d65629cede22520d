/*
 * Covers the widgets that act on the whole screen or page: the frame rate boost, the page dots and
 * the scene background. Each test spawns its own object and lets the host run frames before
 * reading the result. The gradient is checked separately on raw pixels, since GradientPixels needs
 * no scene object.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Widgets;

public sealed class ScreenWidgetTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));

    public void Dispose() => host.Dispose();

    [Fact]
    public void FPSBoost_holds_60_while_active_and_then_returns_to_the_devices_rate()
    {
        DeviceManager.Instance!.SetTargetFPS(30);
        Application.targetFrameRate = 30;
        var boost = SceneObject.Spawn(new SceneObject("boost").With<FPSBoost>());
        Assert.Equal(60, Application.targetFrameRate);

        // Another rate set from outside lasts only until the next frame. After deactivation the
        // rate is 30, not the 45 that was overridden.
        Application.targetFrameRate = 45;
        host.Step();
        Assert.Equal(60, Application.targetFrameRate);

        boost.SetActive(false);
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void PageIndicator_fades_the_bright_bubble_and_swells_the_dim_one_over_three_tenths()
    {
        var dot = SceneObject.Spawn(new SceneObject("dot")
        {
            new SceneObject("active") { new Image(Color.white.WithAlpha(0)) },
            new SceneObject("inactive") { new Image(Color.gray) },
        }.With<PageIndicator>()).GetComponent<PageIndicator>()!;
        dot.activeBubble = dot.gameObject.FindChild("active");
        dot.inactiveBubble = dot.gameObject.FindChild("inactive");
        var bright = dot.activeBubble!.GetComponent<Image>()!;

        dot.ActiveTransition();
        host.RunFor(0.15f);
        // Halfway through, the alpha only has to lie between its ends, so the test does not depend
        // on the easing curve.
        Assert.InRange(bright.color.a, 0.05f, 0.95f);
        // Both waits add up to 0.35 s, just past the 0.3 s transition, so the end values can be
        // checked.
        host.RunFor(0.2f);
        Assert.Equal(1, bright.color.a, 3);
        Assert.Equal(new Vector3(1.6f), dot.inactiveBubble!.transform.localScale);

        dot.InactiveTransition();
        host.RunFor(0.35f);
        Assert.Equal(0, bright.color.a, 3);
        Assert.Equal(Vector3.One, dot.inactiveBubble.transform.localScale);
    }
}

public sealed class SceneBackgroundTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_background_replaces_the_objects_children_with_the_built_in_template()
    {
        var holder = SceneObject.Spawn(new SceneObject("bg", Place.Stretch)
        {
            new SceneObject("placeholder_a"), new SceneObject("placeholder_b"),
        }.With<SceneBackground>());
        host.Step();

        // Destroyed placeholders may still be listed as children, so they are filtered out before
        // the names are compared.
        var live = holder.children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(["SceneBackground(Clone)"], live.Select(c => c.name));
        Assert.NotNull(live[0].GetComponent<Image>()!.sprite);
        // As a raycast target, the full-screen picture could take taps.
        Assert.False(live[0].GetComponent<Image>()!.raycastTarget);
    }

    [Fact]
    public void The_gradient_runs_from_the_top_colour_down_to_the_bottom_one_row_by_row()
    {
        var top = new Color(0, 1, 0.2f);
        var bottom = new Color(1, 0, 0.6f, 0.5f);
        var px = SceneBackground.GradientPixels(3, 64, top, bottom);

        // Rows are stored one after another with four bytes per pixel, so pixel (2, 63) starts at
        // (63 × 3 + 2) × 4 = 764.
        byte[] Pixel(int x, int y) => px.AsSpan((y * 3 + x) * 4, 4).ToArray();
        Assert.Equal(3 * 64 * 4, px.Length);
        // Colours are taken at the middle of each row, so the ends are not quite pure: row 0 lies
        // at 0.5 / 64 ≈ 0.008, which gives red 2 and not 0. Alpha runs from 255 towards 128 and
        // reaches 129 in the last row.
        Assert.Equal([2, 253, 52, 254], Pixel(0, 0));
        Assert.Equal([253, 2, 152, 129], Pixel(2, 63));
        for (var y = 0; y < 64; y++)
        {
            // Both edges of a row must match, and from row to row red may only rise and green only
            // fall.
            Assert.Equal(Pixel(0, y), Pixel(2, y));
            if (y > 0) Assert.True(Pixel(0, y)[0] >= Pixel(0, y - 1)[0] && Pixel(0, y)[1] <= Pixel(0, y - 1)[1]);
        }
    }
}
