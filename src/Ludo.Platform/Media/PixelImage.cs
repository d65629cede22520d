/*
 * Holds an RGBA byte buffer and rasterises shapes into it on the CPU. Most shapes are written as a
 * signed distance function plus a bounding box: FillShape samples the distance at pixel centres,
 * turns it into coverage and passes it to Blend, which composites one pixel. The gradient first
 * draws its outline into a second picture and uses that picture's alpha as a mask. Pixels is the
 * shared state, and Version is the counter a texture owner compares to notice changes; code that
 * writes to Pixels directly has to call Touch itself.
 */
namespace Ludo.Platform.Media;

/// <summary>
/// A picture in memory: <see cref="Width"/> × <see cref="Height"/> pixels of 4 bytes (R, G, B, A), rows
/// from the top. The painters draw into it with anti-aliased shapes; a renderer uploads it as a texture.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        // The product is taken as long so that huge sizes cannot wrap around and pass the test.
        // The limit equals 4096 × 4096 pixels, so the byte count below is at most 67,108,864 and
        // fits an int.
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size of at most 16 M pixels.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// The chained constructor checks the size and allocates first, so the length test here works
    /// on a valid size. The bytes are copied, which leaves the caller free to reuse its array.
    /// </summary>
    public PixelImage(int width, int height, byte[] rgba) : this(width, height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, Pixels, 0, rgba.Length);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Where the picture came from: the file path, or "painted:NAME".</summary>
    public string Source { get; init; } = "";

    /// <summary>Changes each time the pixels are drawn on, so an uploaded texture knows it is stale.</summary>
    public int Version { get; private set; }

    public void Touch() => Version++;

    public Color GetPixel(int x, int y)
    {
        // Casting to uint turns a negative coordinate into a huge number, so one comparison per
        // axis covers both ends: -1 becomes 4,294,967,295. Outside the picture a read gives the
        // clear colour.
        if ((uint)x >= Width || (uint)y >= Height) return Color.clear;
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = B(c.r);
        Pixels[i + 1] = B(c.g);
        Pixels[i + 2] = B(c.b);
        Pixels[i + 3] = B(c.a);
        Version++;
    }

    /// <summary>Lays <paramref name="c"/> over the pixel with <paramref name="coverage"/> (0..1), source-over.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1)
    {
        // Pixels outside the picture are dropped, so shapes may hang over the border. Blend leaves
        // Version alone; FillShape and DrawImage raise it once after their loops.
        if ((uint)x >= Width || (uint)y >= Height) return;
        var a = Math.Clamp(c.a * coverage, 0, 1);
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var da = Pixels[i + 3] / 255f;
        // The result is divided by the combined alpha because the stored colours are not
        // premultiplied. Half-transparent white over opaque black gives oa = 0.5 + 1 × 0.5 = 1 and
        // a channel of 0.5, stored as 128. Over a fully transparent pixel the old colour has
        // weight zero and c keeps its own hue.
        var oa = a + da * (1 - a);
        if (oa <= 0) return;
        Pixels[i] = B((c.r * a + Pixels[i] / 255f * da * (1 - a)) / oa);
        Pixels[i + 1] = B((c.g * a + Pixels[i + 1] / 255f * da * (1 - a)) / oa);
        Pixels[i + 2] = B((c.b * a + Pixels[i + 2] / 255f * da * (1 - a)) / oa);
        Pixels[i + 3] = B(oa);
    }

    /// <summary>
    /// Clamping before the cast keeps overbright values from wrapping: 1.2 gives 306, stored as
    /// 255.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    public void Fill(Color c)
    {
        // SetPixel replaces alpha as well as colour, so this can also erase to transparent.
        // Version rises once per pixel here, so compare it for inequality and do not read it as a
        // count of drawing calls.
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Paints where <paramref name="distance"/> (signed, negative inside) is below zero, with a one-pixel soft edge.</summary>
    public void FillShape(Func<float, float, float> distance, Color c, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        // The box saves work and does not shape the result, but it must enclose the soft edge too,
        // or that edge is cut off. x1 and y1 are exclusive.
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var d = distance(x + 0.5f, y + 0.5f);
                // Coverage falls from 1 at half a pixel inside to 0 at half a pixel outside. A
                // centre exactly on the outline (d = 0) gets 0.5, and d = 0.25 gets 0.25.
                if (d >= 0.5f) continue;
                Blend(x, y, c, Math.Clamp(0.5f - d, 0, 1));
            }
        Version++;
    }

    public void FillRect(float x, float y, float w, float h, Color c) =>
        FillRoundedRect(x, y, w, h, 0, c);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        // The radius is held to half the shorter side so that the inner half-sizes hx and hy stay
        // at zero or above. Neither w nor h may be negative, since Math.Clamp throws when its
        // maximum is below its minimum.
        var r = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - r, hy = h / 2 - r;
        FillShape((px, py) =>
        {
            // Distance is measured to an inner rectangle shrunk by r, then r is subtracted to
            // round the corners. For a 10 × 10 box at the origin with radius 2, the point (9.5, 5)
            // has qx = 4.5 - 3 = 1.5 and qy = -3, giving 1.5 - 2 = -0.5: just fully covered.
            var qx = MathF.Abs(px - cx) - hx;
            var qy = MathF.Abs(py - cy) - hy;
            var ox = Math.Max(qx, 0);
            var oy = Math.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0) - r;
        }, c, (int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2);
    }

    /// <summary>A vertical gradient inside a rounded rectangle.</summary>
    public void FillRoundedRectGradient(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        // Drawing the outline on a blank picture separates its coverage from the colour, which
        // changes per row. It costs a temporary buffer as large as this whole picture.
        var mask = new PixelImage(Width, Height);
        mask.FillRoundedRect(x, y, w, h, radius, Color.white);
        for (var py = Math.Max(0, (int)y - 1); py < Math.Min(Height, (int)(y + h) + 2); py++)
        {
            // The gradient is sampled at the row's centre: with y = 10 and h = 20, row 10 gets t =
            // 0.025 and row 29 gets 0.975. A zero height would otherwise divide by zero.
            var t = h <= 0 ? 0 : Math.Clamp((py + 0.5f - y) / h, 0, 1);
            var c = new Color(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t, top.a + (bottom.a - top.a) * t);
            for (var px = 0; px < Width; px++)
            {
                var cover = mask.Pixels[(py * Width + px) * 4 + 3] / 255f;
                if (cover > 0) Blend(px, py, c, cover);
            }
        }
    }

    public void FillCircle(float cx, float cy, float r, Color c) =>
        FillShape((px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, c,
            (int)(cx - r) - 1, (int)(cy - r) - 1, (int)(cx + r) + 2, (int)(cy + r) + 2);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c) =>
        FillShape((px, py) =>
        {
            // The point is scaled into unit-circle space and the result multiplied by the smaller
            // radius, which approximates the distance. With rx = 10 and ry = 5, a point one pixel
            // beyond the long end measures 0.5, so the soft edge is wider there.
            var nx = (px - cx) / rx;
            var ny = (py - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1) * Math.Min(rx, ry);
        }, c, (int)(cx - rx) - 1, (int)(cy - ry) - 1, (int)(cx + rx) + 2, (int)(cy + ry) + 2);

    /// <summary>
    /// The band is centred on r: radius 10 with thickness 4 covers 8 to 12.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        FillShape((px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - thickness / 2, c,
            (int)(cx - r - thickness) - 1, (int)(cy - r - thickness) - 1, (int)(cx + r + thickness) + 2, (int)(cy + r + thickness) + 2);

    /// <summary>A filled convex polygon (points in order, either direction).</summary>
    public void FillPolygon(ReadOnlySpan<(float X, float Y)> points, Color c)
    {
        if (points.Length < 3) return;
        // A lambda cannot capture a span, so the points are copied to an array.
        var pts = points.ToArray();
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        FillShape(PolygonDistance(pts), c, (int)minX - 1, (int)minY - 1, (int)maxX + 2, (int)maxY + 2);
    }

    /// <summary>The signed distance to a convex polygon (points in order, either direction): the largest outward distance from its edges.</summary>
    internal static Func<float, float, float> PolygonDistance((float X, float Y)[] pts)
    {
        // This sums to twice the signed area, whose sign reveals the direction of the points.
        // Multiplying by that sign later makes inside negative for both directions.
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var (ax, ay) = pts[i];
            var (bx, by) = pts[(i + 1) % pts.Length];
            area += ax * by - bx * ay;
        }
        var sign = area >= 0 ? 1 : -1;
        return (px, py) =>
        {
            var d = float.MinValue;
            for (var i = 0; i < pts.Length; i++)
            {
                var (ax, ay) = pts[i];
                var (bx, by) = pts[(i + 1) % pts.Length];
                var ex = bx - ax;
                var ey = by - ay;
                var len = MathF.Sqrt(ex * ex + ey * ey);
                // Repeated points make an edge without length or direction, which would divide by
                // zero.
                if (len <= 0) continue;
                // Outward distance from this edge.
                var dist = -sign * (ex * (py - ay) - ey * (px - ax)) / len;
                d = Math.Max(d, dist);
            }
            return d;
        };
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        float dx = x1 - x0, dy = y1 - y0;
        var len2 = dx * dx + dy * dy;
        FillShape((px, py) =>
        {
            // Clamping t to the segment picks its nearest point and gives round ends. From (0,0)
            // to (10,0) with thickness 4, the point (12,0) gets t = 1 and distance 2 - 2 = 0, the
            // edge of the cap. A line of zero length becomes a dot.
            var t = len2 <= 0 ? 0 : Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0, 1);
            var qx = x0 + t * dx - px;
            var qy = y0 + t * dy - py;
            return MathF.Sqrt(qx * qx + qy * qy) - thickness / 2;
        }, c, (int)(Math.Min(x0, x1) - thickness) - 1, (int)(Math.Min(y0, y1) - thickness) - 1,
            (int)(Math.Max(x0, x1) + thickness) + 2, (int)(Math.Max(y0, y1) + thickness) + 2);
    }

    /// <summary>A five-pointed star.</summary>
    public void FillStar(float cx, float cy, float outer, float inner, Color c)
    {
        // A star is not convex, so it is drawn as five kites, which FillPolygon can handle:
        // centre, inner corner, tip, inner corner. The first tip is at -90 degrees, which points
        // up because y grows downwards; inner corners lie 36 degrees to either side of a tip.
        for (var k = 0; k < 5; k++)
        {
            var a0 = -MathF.PI / 2 + k * 2 * MathF.PI / 5;
            var aL = a0 - MathF.PI / 5;
            var aR = a0 + MathF.PI / 5;
            FillPolygon([(cx, cy), (cx + inner * MathF.Cos(aL), cy + inner * MathF.Sin(aL)), (cx + outer * MathF.Cos(a0), cy + outer * MathF.Sin(a0)), (cx + inner * MathF.Cos(aR), cy + inner * MathF.Sin(aR))], c);
        }
    }

    /// <summary>Text in the built-in block font, centred on (cx, cy), <paramref name="height"/> pixels tall.</summary>
    public void DrawText(string text, float cx, float cy, float height, Color c, bool bold = true) =>
        BlockFont.Draw(this, text, cx, cy, height, c, bold);

    /// <summary>Copies <paramref name="source"/> scaled into the rectangle (nearest pixel, blended).</summary>
    public void DrawImage(PixelImage source, int x, int y, int w, int h)
    {
        for (var py = 0; py < h; py++)
            for (var px = 0; px < w; px++)
            {
                // Integer division rounds down to the source pixel: a source 4 wide drawn 8 wide
                // maps px = 5 to 20 / 8 = 2.
                var sx = px * source.Width / Math.Max(1, w);
                var sy = py * source.Height / Math.Max(1, h);
                var c = source.GetPixel(sx, sy);
                Blend(x + px, y + py, c);
            }
        Version++;
    }
}
