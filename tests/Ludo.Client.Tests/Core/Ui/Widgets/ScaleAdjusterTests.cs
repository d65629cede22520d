/*
 * Checks tablet detection and two ways of scaling for the screen's shape. ScaleAdjusterTests calls
 * the formulas with explicit sizes, where null means that the screen needs no scaling.
 * ScaleAdjusterHostTests then loads a scene on a 1536 by 2048 host and checks that the components
 * apply the same results to their objects.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core.Ui.Widgets;

public sealed class ScaleAdjusterTests
{
    [Fact]
    public void Design_size_is_700_by_1280()
    {
        Assert.Equal(700, ScaleAdjuster.GetDesignWidth());
        Assert.Equal(1280, ScaleAdjuster.GetDesignHeight());
        Assert.Equal(1.8285714f, ScaleAdjuster.GetDesignRatio(), 6);
    }

    /// <summary>
    /// The limit is strict: 1399 / 1000 is a tablet and 1400 / 1000 is not. A screen of size zero
    /// has no ratio and counts as no tablet.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true)]   // 4:3
    [InlineData(1000, 1399, true)]
    [InlineData(1000, 1400, false)]
    [InlineData(1600, 2560, false)]  // 16:10
    [InlineData(1080, 1920, false)]  // 16:9
    [InlineData(1280, 720, true)]    // a landscape window
    [InlineData(0, 0, false)]
    public void IsTablet_when_height_over_width_is_below_1_4(float width, float height, bool tablet) =>
        Assert.Equal(tablet, ScaleAdjuster.IsTablet(width, height));

    [Theory]
    [InlineData(1600, 2560)]  // 16:10, 1.6 is not below the threshold 1.5
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public void Fit_leaves_screens_at_or_above_the_threshold(float width, float height) =>
        Assert.Null(ScaleAdjuster.FitScale(width, height, 1.5f));

    [Fact]
    public void Fit_shrinks_a_4_to_3_screen_so_the_design_height_fits()
    {
        float? s = ScaleAdjuster.FitScale(1536, 2048, 1.5f);
        Assert.NotNull(s);
        // The width factor 700 / 1536 ≈ 0.456 times the height factor 2048 / 1280 = 1.6 gives
        // about 0.729.
        Assert.Equal(700f / 1536f * 2048f / 1280f, s!.Value, 5);
    }

    [Fact]
    public void A_higher_threshold_also_fits_16_to_10_but_never_screens_at_the_design_ratio()
    {
        // A ratio of 1.6 is below 1.7, so the scale is 0.4375 × 2 = 0.875. At the design's own
        // ratio the result stays null, even with a threshold of 5.
        Assert.Equal(700f / 1600f * 2560f / 1280f, ScaleAdjuster.FitScale(1600, 2560, 1.7f)!.Value, 5);
        Assert.Null(ScaleAdjuster.FitScale(700, 1280, 5f));
    }

    /// <summary>
    /// The values follow (height / width − 1.6) × 0.5 + 0.6. For 1080 by 1920 that is 0.178 × 0.5 +
    /// 0.6 ≈ 0.689; for 4:3 the bracket is negative and the scale falls to 0.467.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.688889f)]  // 16:9
    [InlineData(1536, 2048, 0.466667f)]  // 4:3
    [InlineData(1000, 1999, 0.79950f)]
    public void Scaler_formula_below_a_ratio_of_two(float width, float height, float expected) =>
        Assert.Equal(expected, Scaler.ScaleFor(width, height)!.Value, 4);

    [Theory]
    [InlineData(1000, 2000)]
    [InlineData(1080, 2400)]
    public void Scaler_leaves_screens_of_ratio_two_and_taller(float width, float height) =>
        Assert.Null(Scaler.ScaleFor(width, height));
}

public sealed class ScaleAdjusterHostTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(1536, 2048));

    public void Dispose() => host.Dispose();

    [Fact]
    public void Components_scale_their_objects_on_the_hosts_screen()
    {
        host.Register("S", () => new SceneObject("root")
        {
            new SceneObject("fit").With<ScaleAdjuster>(),
            new SceneObject("tall").With<Scaler>(),
        });
        host.LoadScene("S");
        // One frame lets the components set their scales before these are read.
        host.Step();

        var root = SceneObject.Find("root")!;
        float fit = 700f / 1536f * 2048f / 1280f;
        // ScaleAdjuster leaves Z at 1, while Scaler below changes Z along with X.
        Assert.Equal(new Vector3(fit, fit, 1), root.FindChild("fit")!.transform.localScale);
        float tall = (2048f / 1536f - 1.6f) * 0.5f + 0.6f;
        var scale = root.FindChild("tall")!.transform.localScale;
        Assert.Equal(tall, scale.X, 5);
        Assert.Equal(tall, scale.Z, 5);
        Assert.True(ScaleAdjuster.IsTablet());
    }
}
