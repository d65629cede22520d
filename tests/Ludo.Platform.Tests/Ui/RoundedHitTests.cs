using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

public class RoundedHitTests
{
    // A 96-unit image centred on the origin; a radius of half its size makes it a circle.
    [Theory]
    [InlineData(48f, 0f, 0f, true)]      // circle: centre
    [InlineData(48f, 40f, 0f, true)]     // circle: near the right edge
    [InlineData(48f, 0f, -47f, true)]    // circle: near the bottom
    [InlineData(48f, 40f, 40f, false)]   // circle: the square's corner lies outside
    [InlineData(96f, 0f, 0f, true)]      // a radius past half the size is a circle too
    [InlineData(16f, 45f, 45f, false)]   // rounded corner cut away
    [InlineData(16f, 30f, 45f, true)]    // straight part of the top edge
    [InlineData(0f, 47f, 47f, true)]     // square corners
    public void Taps_hit_only_inside_the_rounded_shape(float radius, float x, float y, bool hit)
    {
        var img = new Image(Color.white) { cornerRadius = radius };
        Assert.Equal(hit, img.Raycast(new Vector2(x, y), new Rect(-48, -48, 96, 96)));
    }
}
