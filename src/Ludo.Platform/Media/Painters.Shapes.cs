namespace Ludo.Platform.Media;

// Drawing vocabulary of the parameterised painters: signed-distance shapes (negative inside, in
// pixels), fills with a colour or a per-pixel paint, soft shadows, glows, rays, sparkles and a
// rotated copy. Picture coordinates are y down.
public static partial class Painters
{
    delegate float Sdf(float x, float y);

    delegate Color Paint2(float x, float y);

    // ----- shapes -----

    static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var nx = (x - cx) / rx;
        var ny = (y - cy) / ry;
        return (MathF.Sqrt(nx * nx + ny * ny) - 1) * MathF.Min(rx, ry);
    };

    /// <summary>A box from (x, y) of size w × h with its top and bottom corners rounded apart.</summary>
    static Sdf Box(float x0, float y0, float w, float h, float rTop, float? rBottom = null)
    {
        float cx = x0 + w / 2, cy = y0 + h / 2, hx = w / 2, hy = h / 2;
        var rb = rBottom ?? rTop;
        return (x, y) =>
        {
            var r = y < cy ? rTop : rb;
            r = Math.Clamp(r, 0, MathF.Min(hx, hy));
            var qx = MathF.Abs(x - cx) - hx + r;
            var qy = MathF.Abs(y - cy) - hy + r;
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>A stroke from a to b, <paramref name="thickness"/> wide with round ends.</summary>
    static Sdf Segment(float ax, float ay, float bx, float by, float thickness) => (x, y) =>
    {
        float dx = bx - ax, dy = by - ay;
        var len2 = dx * dx + dy * dy;
        var t = len2 <= 0 ? 0 : Math.Clamp(((x - ax) * dx + (y - ay) * dy) / len2, 0, 1);
        var qx = ax + t * dx - x;
        var qy = ay + t * dy - y;
        return MathF.Sqrt(qx * qx + qy * qy) - thickness / 2;
    };

    /// <summary>A convex polygon, points in either order.</summary>
    static Sdf Poly(params (float X, float Y)[] pts) => new(PixelImage.PolygonDistance(pts));

    /// <summary>A regular polygon of <paramref name="sides"/> corners, the first at <paramref name="turn"/> (radians from straight up).</summary>
    static (float X, float Y)[] Regular(float cx, float cy, float r, int sides, float turn = 0) =>
        Enumerable.Range(0, sides).Select(i =>
        {
            var a = turn + i * MathF.Tau / sides;
            return (cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }).ToArray();

    /// <summary>A five-pointed star standing upright; <paramref name="inner"/> is the inner radius as a share of the outer.</summary>
    static Sdf Star(float cx, float cy, float r, float inner = 0.45f)
    {
        const float k1x = 0.809016994f, k1y = -0.587785252f;
        const float k2x = -k1x, k2y = k1y;
        return (x, y) =>
        {
            float px = MathF.Abs(x - cx), py = cy - y;
            var d1 = MathF.Max(k1x * px + k1y * py, 0);
            px -= 2 * d1 * k1x; py -= 2 * d1 * k1y;
            var d2 = MathF.Max(k2x * px + k2y * py, 0);
            px -= 2 * d2 * k2x; py -= 2 * d2 * k2y;
            px = MathF.Abs(px);
            py -= r;
            float bax = inner * r * -k1y, bay = inner * r * k1x - r;
            var h = Math.Clamp((px * bax + py * bay) / (bax * bax + bay * bay), 0, 1);
            float qx = px - bax * h, qy = py - bay * h;
            return MathF.Sqrt(qx * qx + qy * qy) * MathF.Sign(py * bax - px * bay);
        };
    }

    /// <summary>A heart of height about 2 <paramref name="r"/>, its tip down.</summary>
    static Sdf Heart(float cx, float cy, float r) => (x, y) =>
    {
        var s = r * 1.9f;
        var px = MathF.Abs(x - cx) / s;
        var py = (cy - y) / s + 0.55f;
        float d;
        if (py + px > 1)
        {
            float ax = px - 0.25f, ay = py - 0.75f;
            d = MathF.Sqrt(ax * ax + ay * ay) - MathF.Sqrt(2) / 4;
        }
        else
        {
            float bx = px, by = py - 1;
            var m = 0.5f * MathF.Max(px + py, 0);
            float cx2 = px - m, cy2 = py - m;
            d = MathF.Sqrt(MathF.Min(bx * bx + by * by, cx2 * cx2 + cy2 * cy2)) * MathF.Sign(px - py);
        }
        return d * s;
    };

    static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var p in parts) d = MathF.Min(d, p(x, y));
        return d;
    };

    static Sdf Cut(Sdf shape, Sdf hole) => (x, y) => MathF.Max(shape(x, y), -hole(x, y));

    static Sdf Both(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="by"/> pixels.</summary>
    static Sdf Grow(Sdf shape, float by) => (x, y) => shape(x, y) - by;

    static Sdf Shift(Sdf shape, float dx, float dy) => (x, y) => shape(x - dx, y - dy);

    /// <summary>The outline of a shape, <paramref name="thickness"/> wide, centred on its edge.</summary>
    static Sdf Rim(Sdf shape, float thickness) => (x, y) => MathF.Abs(shape(x, y)) - thickness / 2;

    /// <summary>The shape turned by <paramref name="angle"/> radians (clockwise on screen) about (cx, cy).</summary>
    static Sdf Turn(Sdf shape, float cx, float cy, float angle)
    {
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return shape(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }

    // ----- fills -----

    static void Fill(PixelImage img, Sdf shape, Color c) => Fill(img, shape, (_, _) => c);

    /// <summary>
    /// Fills a shape pixel by pixel with soft edges. The shapes never change faster than the distance
    /// they report, so blocks whose centre lies far outside are skipped and blocks far inside are
    /// filled without asking the shape for each pixel.
    /// </summary>
    static void Fill(PixelImage img, Sdf shape, Paint2 paint)
    {
        const int B = 8;
        const float Reach = B * 0.7072f + 0.5f;
        for (var by = 0; by < img.Height; by += B)
            for (var bx = 0; bx < img.Width; bx += B)
            {
                var centre = shape(bx + B / 2f, by + B / 2f);
                if (centre > Reach) continue;
                var inside = centre < -Reach;
                for (var y = by; y < Math.Min(img.Height, by + B); y++)
                    for (var x = bx; x < Math.Min(img.Width, bx + B); x++)
                    {
                        float px = x + 0.5f, py = y + 0.5f;
                        var d = inside ? -1 : shape(px, py);
                        if (d >= 0.5f) continue;
                        img.Blend(x, y, paint(px, py), Math.Clamp(0.5f - d, 0, 1));
                    }
            }
        img.Touch();
    }

    /// <summary>Top-to-bottom shade between two rows.</summary>
    static Paint2 Down(Color top, Color bottom, float y0, float y1) => (_, y) => Color.Lerp(top, bottom, (y - y0) / MathF.Max(1, y1 - y0));

    /// <summary>Centre-to-edge shade of a circle.</summary>
    static Paint2 Radial(Color inner, Color outer, float cx, float cy, float r) => (x, y) =>
        Color.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / MathF.Max(1, r));

    /// <summary>A filled shape with a darker rim below, a shade from light to base and a gloss on top.</summary>
    static void Glossy(PixelImage img, Sdf shape, Color baseColor, float top, float bottom, float rim, bool gloss = true)
    {
        Fill(img, Shift(Grow(shape, rim), 0, rim * 0.8f), Palette.Darker(baseColor, 0.45f));
        Fill(img, Grow(shape, rim), Palette.Darker(baseColor, 0.3f));
        Fill(img, shape, Down(Palette.Lighter(baseColor, 0.3f), Palette.Darker(baseColor, 0.08f), top, bottom));
        if (!gloss) return;
        var h = bottom - top;
        Fill(img, Both(shape, Ellipse((img.Width / 2f), top + h * 0.05f, img.Width * 0.5f, h * 0.42f)), new Color(1, 1, 1, 0.16f));
    }

    /// <summary>A soft round shadow: a few ever wider, ever fainter ellipses.</summary>
    static void SoftShadow(PixelImage img, float cx, float cy, float rx, float ry, float strength = 0.35f)
    {
        for (var i = 3; i >= 0; i--)
        {
            var k = 1 + i * 0.14f;
            img.FillEllipse(cx, cy, rx * k, ry * k, new Color(0, 0, 0, strength / 3.2f));
        }
    }

    /// <summary>A light fading out from the centre.</summary>
    static void Glow(PixelImage img, float cx, float cy, float r, Color c, float strength = 0.8f)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(img.Width, (int)(cx + r) + 1);
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(img.Height, (int)(cy + r) + 1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d >= 1) continue;
                var t = 1 - d;
                img.Blend(x, y, c, strength * t * t);
            }
        img.Touch();
    }

    /// <summary>A sunburst of <paramref name="count"/> rays, fading towards <paramref name="r"/>.</summary>
    static void Rays(PixelImage img, float cx, float cy, float r, int count, Color c, float strength = 0.55f, float turn = 0)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(img.Width, (int)(cx + r) + 1);
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(img.Height, (int)(cy + r) + 1);
        var step = MathF.Tau / count;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d >= r || d < 1) continue;
                var a = MathF.Atan2(dy, dx) - turn;
                var local = ((a % step) + step) % step / step; // 0..1 across one ray and its gap
                var edge = MathF.Min(local, 0.5f - local) * step * d; // pixels to the ray's side
                if (local > 0.5f) continue;
                var cover = Math.Clamp(edge + 0.5f, 0, 1);
                var t = 1 - d / r;
                img.Blend(x, y, c, strength * cover * t);
            }
        img.Touch();
    }

    /// <summary>A four-pointed twinkle.</summary>
    static void Sparkle(PixelImage img, float cx, float cy, float r, Color? c = null)
    {
        var colour = c ?? Color.white;
        Glow(img, cx, cy, r * 1.2f, colour, 0.35f);
        Fill(img, Poly((cx, cy - r), (cx + r * 0.2f, cy), (cx, cy + r), (cx - r * 0.2f, cy)), colour);
        Fill(img, Poly((cx - r, cy), (cx, cy - r * 0.2f), (cx + r, cy), (cx, cy + r * 0.2f)), colour);
    }

    /// <summary>Copies <paramref name="source"/> centred on (cx, cy), turned by <paramref name="angle"/> radians and scaled, with bilinear sampling.</summary>
    static void DrawTurned(PixelImage img, PixelImage source, float cx, float cy, float angle, float scale = 1, float alpha = 1)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float hw = source.Width / 2f, hh = source.Height / 2f;
        var reach = MathF.Sqrt(hw * hw + hh * hh) * scale;
        int x0 = Math.Max(0, (int)(cx - reach)), x1 = Math.Min(img.Width, (int)(cx + reach) + 1);
        int y0 = Math.Max(0, (int)(cy - reach)), y1 = Math.Min(img.Height, (int)(cy + reach) + 1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                float dx = (x + 0.5f - cx) / scale, dy = (y + 0.5f - cy) / scale;
                var sx = dx * c + dy * s + hw - 0.5f;
                var sy = -dx * s + dy * c + hh - 0.5f;
                if (sx < -1 || sy < -1 || sx > source.Width || sy > source.Height) continue;
                var px = Sample(source, sx, sy);
                if (px.a > 0) img.Blend(x, y, px with { a = 1 }, px.a * alpha);
            }
        img.Touch();
    }

    /// <summary>
    /// Maps <paramref name="source"/> onto the parallelogram at (ox, oy) spanned by u (the source's
    /// width) and v (its height), multiplying its colours by <paramref name="shade"/>.
    /// </summary>
    static void DrawAffine(PixelImage img, PixelImage source, float ox, float oy, float ux, float uy, float vx, float vy, float shade = 1)
    {
        var det = ux * vy - uy * vx;
        if (MathF.Abs(det) < 1e-3f) return;
        float minX = MathF.Min(MathF.Min(ox, ox + ux), MathF.Min(ox + vx, ox + ux + vx)), maxX = MathF.Max(MathF.Max(ox, ox + ux), MathF.Max(ox + vx, ox + ux + vx));
        float minY = MathF.Min(MathF.Min(oy, oy + uy), MathF.Min(oy + vy, oy + uy + vy)), maxY = MathF.Max(MathF.Max(oy, oy + uy), MathF.Max(oy + vy, oy + uy + vy));
        for (var y = Math.Max(0, (int)minY - 1); y < Math.Min(img.Height, (int)maxY + 2); y++)
            for (var x = Math.Max(0, (int)minX - 1); x < Math.Min(img.Width, (int)maxX + 2); x++)
            {
                float dx = x + 0.5f - ox, dy = y + 0.5f - oy;
                var a = (dx * vy - dy * vx) / det;
                var b = (ux * dy - uy * dx) / det;
                if (a < -0.01f || b < -0.01f || a > 1.01f || b > 1.01f) continue;
                var px = Sample(source, a * source.Width - 0.5f, b * source.Height - 0.5f);
                if (px.a <= 0) continue;
                img.Blend(x, y, new Color(Math.Min(1, px.r * shade), Math.Min(1, px.g * shade), Math.Min(1, px.b * shade)), px.a);
            }
        img.Touch();
    }

    static Color Sample(PixelImage src, float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        var a = src.GetPixel(ix, iy);
        var b = src.GetPixel(ix + 1, iy);
        var c = src.GetPixel(ix, iy + 1);
        var d = src.GetPixel(ix + 1, iy + 1);
        // Premultiplied mixing keeps transparent neighbours from darkening the edge.
        float wa = (1 - fx) * (1 - fy) * a.a, wb = fx * (1 - fy) * b.a, wc = (1 - fx) * fy * c.a, wd = fx * fy * d.a;
        var alpha = wa + wb + wc + wd;
        if (alpha <= 0) return Color.clear;
        return new Color((a.r * wa + b.r * wb + c.r * wc + d.r * wd) / alpha, (a.g * wa + b.g * wb + c.g * wc + d.g * wd) / alpha,
            (a.b * wa + b.b * wb + c.b * wc + d.b * wd) / alpha, alpha);
    }

    /// <summary>Perceived brightness, 0 to 1.</summary>
    static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>A stable, well spread number for a text and a salt.</summary>
    static uint Seed(string? text, uint salt = 0)
    {
        var h = 2166136261u ^ salt;
        foreach (var ch in text ?? "") h = (h ^ ch) * 16777619u;
        // Final mix so that neighbouring ids ("1", "2") differ in every bit range.
        h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
        return h;
    }
}
