namespace Ludo.Platform.Raylib;

/// <summary>
/// Makes a picture smaller by averaging the pixels each new pixel covers (a box filter over fractional areas). Colours
/// are weighted by their coverage, so the clear parts of a picture don't darken its edges.
/// </summary>
internal static class PixelReduction
{
    /// <summary>The <paramref name="width"/> × <paramref name="height"/> RGBA picture at the smaller size <paramref name="toWidth"/> × <paramref name="toHeight"/>.</summary>
    public static byte[] Reduce(byte[] rgba, int width, int height, int toWidth, int toHeight)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || (long)width * height * 4 != rgba.Length)
            throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        if (toWidth <= 0 || toHeight <= 0 || toWidth > width || toHeight > height)
            throw new ArgumentOutOfRangeException(nameof(toWidth), "The new size must be positive and no larger.");
        var across = Spans(width, toWidth);
        var down = Spans(height, toHeight);
        var result = new byte[toWidth * toHeight * 4];
        // One new row at a time: the old rows it covers, each averaged across, colours times coverage.
        var sums = new float[toWidth * 4];
        var area = (float)width / toWidth * height / toHeight;
        for (var y = 0; y < toHeight; y++)
        {
            Array.Clear(sums);
            foreach (var (row, rowWeight) in down[y])
            {
                var source = row * width * 4;
                for (var x = 0; x < toWidth; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    foreach (var (from, weight) in across[x])
                    {
                        var p = source + from * 4;
                        var alpha = rgba[p + 3] * weight;
                        r += rgba[p] * alpha;
                        g += rgba[p + 1] * alpha;
                        b += rgba[p + 2] * alpha;
                        a += alpha;
                    }
                    var o = x * 4;
                    sums[o] += r * rowWeight;
                    sums[o + 1] += g * rowWeight;
                    sums[o + 2] += b * rowWeight;
                    sums[o + 3] += a * rowWeight;
                }
            }
            for (var x = 0; x < toWidth; x++)
            {
                var (i, o) = (x * 4, (y * toWidth + x) * 4);
                var a = sums[i + 3];
                if (a > 0)
                {
                    result[o] = ToByte(sums[i] / a);
                    result[o + 1] = ToByte(sums[i + 1] / a);
                    result[o + 2] = ToByte(sums[i + 2] / a);
                }
                result[o + 3] = ToByte(a / area);
            }
        }
        return result;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    /// <summary>For each new pixel along a side, the old pixels it covers and how much of each (in old pixels).</summary>
    static (int from, float weight)[][] Spans(int size, int toSize)
    {
        var step = (double)size / toSize;
        var spans = new (int, float)[toSize][];
        for (var i = 0; i < toSize; i++)
        {
            double start = i * step, end = Math.Min(size, (i + 1) * step);
            int first = (int)Math.Floor(start), last = Math.Min(size - 1, (int)Math.Ceiling(end) - 1);
            var span = new (int, float)[last - first + 1];
            for (var j = first; j <= last; j++) span[j - first] = (j, (float)(Math.Min(end, j + 1) - Math.Max(start, j)));
            spans[i] = span;
        }
        return spans;
    }
}
