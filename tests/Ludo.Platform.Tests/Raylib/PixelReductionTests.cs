using Ludo.Platform.Raylib;

namespace Ludo.Platform.Tests.Raylib;

public class PixelReductionTests
{
    [Theory]
    // Four opaque pixels to one: their average.
    [InlineData(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }, 2, 2, 1, 1, new byte[] { 128, 128, 128, 255 })]
    // A clear pixel beside an opaque one: the colour stays the opaque one's, at half the coverage (no dark edge).
    [InlineData(new byte[] { 200, 100, 50, 255, 0, 0, 0, 0 }, 2, 1, 1, 1, new byte[] { 200, 100, 50, 128 })]
    // Three pixels to two: the middle one shared half and half.
    [InlineData(new byte[] { 0, 0, 0, 255, 90, 90, 90, 255, 180, 180, 180, 255 }, 3, 1, 2, 1, new byte[] { 30, 30, 30, 255, 150, 150, 150, 255 })]
    // All clear: clear.
    [InlineData(new byte[] { 9, 9, 9, 0, 9, 9, 9, 0 }, 1, 2, 1, 1, new byte[] { 0, 0, 0, 0 })]
    public void A_reduced_picture_averages_the_pixels_each_new_one_covers_by_coverage(byte[] rgba, int width, int height, int toWidth, int toHeight, byte[] expected) =>
        Assert.Equal(expected, PixelReduction.Reduce(rgba, width, height, toWidth, toHeight));
}
