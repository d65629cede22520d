using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>A corner of a triangle in screen pixels (origin top left, y down), with texture coordinates (0..1, v down) and colour.</summary>
public readonly record struct UiVertex(Vector2 position, Vector2 uv, Color color);

/// <summary>
/// A glyph placed by text layout: its pen position in the text's box (x from the left, y the top of its line, y down),
/// the character it stands for (the first of its cluster) and, when the measurer shaped the text, the glyph of a face
/// (ids the measurer hands out) and how far below the pen it sits. Without a face, backends draw <see cref="codepoint"/>.
/// </summary>
public readonly record struct PlacedGlyph(int codepoint, float x, float y, int charIndex, int glyph = -1, int face = -1, float offsetY = 0);

/// <summary>
/// What a backend draws with: every graphic turns into triangles and glyph runs in screen pixels.
/// Clip rects nest; a backend intersects them (scissor).
/// </summary>
public interface IUiPainter
{
    /// <summary>Limits drawing to <paramref name="screenRect"/> (pixels, y down) intersected with the current clip.</summary>
    void PushClip(Rect screenRect);

    void PopClip();

    /// <summary>A triangle list (three vertices a triangle), textured with the sprite when there is one.</summary>
    void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Material? material);

    /// <summary>
    /// Glyphs of one text: positions are in text space (y down, design units), <paramref name="textToScreen"/>
    /// maps text space to screen pixels (it may scale and rotate).
    /// </summary>
    void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color color);

    /// <summary>
    /// Glyphs shaded from <paramref name="top"/> at text-space y <paramref name="fromY"/> to
    /// <paramref name="bottom"/> at <paramref name="toY"/>. A backend that cannot shade glyphs draws them in the middle colour.
    /// </summary>
    void GlyphsShaded(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color top, Color bottom, float fromY, float toY) =>
        Glyphs(glyphs, font, size, bold, textToScreen, Color.Lerp(top, bottom, 0.5f));
}

/// <summary>What a graphic knows when it draws.</summary>
public readonly struct UiDrawContext(Matrix3x2 localToScreen, Rect rect, float alpha, float pixelsPerUnit)
{
    /// <summary>Local space (pivot origin, y up) to screen pixels (y down).</summary>
    public Matrix3x2 localToScreen { get; } = localToScreen;

    /// <summary>The graphic's rect in local space.</summary>
    public Rect rect { get; } = rect;

    /// <summary>The product of the canvas groups' alphas above the graphic.</summary>
    public float alpha { get; } = alpha;

    /// <summary>Screen pixels per local unit (the canvas scale times the world scale).</summary>
    public float pixelsPerUnit { get; } = pixelsPerUnit;
}

/// <summary>Geometry helpers for graphics: shapes as convex outlines, cut by fill modes, as triangle fans.</summary>
public static class UiGeometry
{
    /// <summary>The outline of a rect with rounded corners (counter-clockwise in y-up space), radius clamped to half the shorter side.</summary>
    public static List<Vector2> RoundedRectOutline(Rect r, float radius, int segmentsPerCorner = 6)
    {
        var pts = new List<Vector2>();
        RoundedRectOutline(r, radius, segmentsPerCorner, pts);
        return pts;
    }

    /// <summary>The rounded outline written into <paramref name="pts"/> (cleared first).</summary>
    public static void RoundedRectOutline(Rect r, float radius, int segmentsPerCorner, List<Vector2> pts)
    {
        pts.Clear();
        radius = Math.Clamp(float.IsFinite(radius) ? radius : 0, 0, Math.Min(r.width, r.height) / 2);
        if (radius <= 0.01f)
        {
            pts.Add(new(r.xMin, r.yMin));
            pts.Add(new(r.xMax, r.yMin));
            pts.Add(new(r.xMax, r.yMax));
            pts.Add(new(r.xMin, r.yMax));
            return;
        }
        segmentsPerCorner = Math.Clamp(segmentsPerCorner, 1, 32);
        // Corners: bottom-right, top-right, top-left, bottom-left (counter-clockwise).
        Span<Vector2> centres = [new(r.xMax - radius, r.yMin + radius), new(r.xMax - radius, r.yMax - radius),
            new(r.xMin + radius, r.yMax - radius), new(r.xMin + radius, r.yMin + radius)];
        for (var c = 0; c < 4; c++)
        {
            var start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (var i = 0; i <= segmentsPerCorner; i++)
            {
                var a = start + i * (MathF.PI / 2) / segmentsPerCorner;
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    /// <summary>Corner segments for a radius drawn at <paramref name="pixelRadius"/> pixels.</summary>
    public static int SegmentsFor(float pixelRadius) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(Math.Max(0, pixelRadius)) * 1.6f), 2, 24);

    /// <summary>Keeps the part of a convex polygon on the side of the line where <c>dot(p, normal) &gt;= offset</c>.</summary>
    public static List<Vector2> ClipHalfPlane(List<Vector2> poly, Vector2 normal, float offset)
    {
        var result = new List<Vector2>(poly.Count + 2);
        ClipHalfPlane(poly, normal, offset, result);
        return result;
    }

    /// <summary>The clipped polygon written into <paramref name="result"/> (cleared first; not <paramref name="poly"/> itself).</summary>
    public static void ClipHalfPlane(List<Vector2> poly, Vector2 normal, float offset, List<Vector2> result)
    {
        result.Clear();
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var da = Vector2.Dot(a, normal) - offset;
            var db = Vector2.Dot(b, normal) - offset;
            if (da >= 0) result.Add(a);
            if ((da >= 0) != (db >= 0))
            {
                var t = da / (da - db);
                result.Add(Vector2.Lerp(a, b, t));
            }
        }
    }

    /// <summary>
    /// The part of a convex polygon (containing <paramref name="centre"/>) swept by a ray from the centre,
    /// starting at <paramref name="startAngle"/> (radians, y up, counter-clockwise positive) over
    /// <paramref name="sweep"/> radians (negative sweeps clockwise). Returned as a fan: centre first,
    /// then the outline points in sweep order.
    /// </summary>
    public static List<Vector2> RadialFan(List<Vector2> poly, Vector2 centre, float startAngle, float sweep)
    {
        var fan = new List<Vector2>();
        RadialFan(poly, centre, startAngle, sweep, fan);
        return fan;
    }

    /// <summary>The fan written into <paramref name="fan"/> (cleared first; not <paramref name="poly"/> itself).</summary>
    public static void RadialFan(List<Vector2> poly, Vector2 centre, float startAngle, float sweep, List<Vector2> fan)
    {
        fan.Clear();
        fan.Add(centre);
        if (poly.Count < 3 || sweep == 0) return;
        var dir = MathF.Sign(sweep);
        var total = MathF.Min(MathF.Abs(sweep), MathF.Tau);
        // Walk the outline in sweep direction, collecting points whose angle offset lies in [0, total].
        var n = poly.Count;
        var angles = n <= 256 ? stackalloc float[n] : new float[n];
        var order = n <= 256 ? stackalloc int[n] : new int[n];
        for (var i = 0; i < n; i++)
        {
            var d = poly[i] - centre;
            var a = (MathF.Atan2(d.Y, d.X) - startAngle) * dir;
            a %= MathF.Tau;
            if (a < 0) a += MathF.Tau;
            angles[i] = a;
            order[i] = i;
        }
        // Order points by offset angle, ties in outline order (the polygon is convex around the centre, so this is outline order).
        for (var i = 1; i < n; i++)
        {
            var k = order[i];
            var j = i - 1;
            while (j >= 0 && angles[order[j]] > angles[k])
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = k;
        }
        fan.Add(PointAt(poly, centre, startAngle));
        foreach (var i in order)
        {
            if (angles[i] <= 1e-5f || angles[i] >= total - 1e-5f) continue;
            fan.Add(poly[i]);
        }
        fan.Add(PointAt(poly, centre, startAngle + dir * total));
    }

    /// <summary>Where the ray from the centre at the angle leaves the convex polygon.</summary>
    static Vector2 PointAt(List<Vector2> poly, Vector2 centre, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var best = float.MaxValue;
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i] - centre;
            var b = poly[(i + 1) % poly.Count] - centre;
            var e = b - a;
            var den = Cross(dir, e);
            if (MathF.Abs(den) < 1e-9f) continue;
            var t = Cross(a, e) / den;
            var u = Cross(a, dir) / den;
            if (t >= 0 && u >= -1e-4f && u <= 1 + 1e-4f && t < best) best = t;
        }
        return best == float.MaxValue ? centre : centre + dir * best;

        static float Cross(Vector2 p, Vector2 q) => p.X * q.Y - p.Y * q.X;
    }

    /// <summary>
    /// Appends a fan whose first point is the hub (a convex outline is a fan from its first point) as
    /// triangles, mapping local points to the screen and to texture coordinates: <paramref name="uvRect"/>
    /// is the local rect the texture spans, <paramref name="uvRegion"/> the part of the texture it shows.
    /// </summary>
    public static void AddFan(List<UiVertex> into, List<Vector2> fan, in Matrix3x2 toScreen, Rect uvRect, Rect uvRegion, Color color)
    {
        if (fan.Count < 3) return;
        var hub = Vertex(fan[0], toScreen, uvRect, uvRegion, color);
        var prev = Vertex(fan[1], toScreen, uvRect, uvRegion, color);
        for (var i = 2; i < fan.Count; i++)
        {
            var next = Vertex(fan[i], toScreen, uvRect, uvRegion, color);
            into.Add(hub);
            into.Add(prev);
            into.Add(next);
            prev = next;
        }
    }

    /// <summary>The fan's triangles written into <paramref name="into"/> (grown when short); returns the number of vertices.</summary>
    public static int FillFan(ref UiVertex[] into, List<Vector2> fan, in Matrix3x2 toScreen, Rect uvRect, Rect uvRegion, Color color)
    {
        if (fan.Count < 3) return 0;
        var count = (fan.Count - 2) * 3;
        if (into.Length < count) into = new UiVertex[count];
        var hub = Vertex(fan[0], toScreen, uvRect, uvRegion, color);
        var prev = Vertex(fan[1], toScreen, uvRect, uvRegion, color);
        var at = 0;
        for (var i = 2; i < fan.Count; i++)
        {
            var next = Vertex(fan[i], toScreen, uvRect, uvRegion, color);
            into[at++] = hub;
            into[at++] = prev;
            into[at++] = next;
            prev = next;
        }
        return count;
    }

    /// <summary>
    /// A rect with rounded corners as triangles (radius clamped as in <see cref="RoundedRectOutline(Rect, float, int, List{Vector2})"/>):
    /// a three-by-three grid whose middle cells are two triangles each and whose corner cells are fans
    /// around the corner's centre, so that no triangle crosses the whole shape (a rasteriser fills the
    /// large cells in whole blocks) and no vertex stands on another triangle's edge. Texture
    /// coordinates as in <see cref="FillFan"/>. Returns the number of vertices.
    /// </summary>
    public static int FillRoundedRect(ref UiVertex[] into, Rect r, float radius, int segmentsPerCorner, in Matrix3x2 toScreen, Rect uvRect, Rect uvRegion, Color color)
    {
        radius = Math.Clamp(float.IsFinite(radius) ? radius : 0, 0, Math.Min(r.width, r.height) / 2);
        segmentsPerCorner = Math.Clamp(segmentsPerCorner, 1, 32);
        var count = (5 * 2 + 4 * segmentsPerCorner) * 3;
        if (into.Length < count) into = new UiVertex[count];
        float x0 = r.xMin, x1 = r.xMin + radius, x2 = r.xMax - radius, x3 = r.xMax;
        float y0 = r.yMin, y1 = r.yMin + radius, y2 = r.yMax - radius, y3 = r.yMax;
        var at = 0;
        Quad(into, ref at, x1, y0, x2, y1, toScreen, uvRect, uvRegion, color);
        Quad(into, ref at, x0, y1, x1, y2, toScreen, uvRect, uvRegion, color);
        Quad(into, ref at, x1, y1, x2, y2, toScreen, uvRect, uvRegion, color);
        Quad(into, ref at, x2, y1, x3, y2, toScreen, uvRect, uvRegion, color);
        Quad(into, ref at, x1, y2, x2, y3, toScreen, uvRect, uvRegion, color);
        if (radius > 0)
        {
            // Corners: bottom-right, top-right, top-left, bottom-left, each arc a quarter turn as in the outline.
            Span<Vector2> centres = [new(x2, y1), new(x2, y2), new(x1, y2), new(x1, y1)];
            for (var c = 0; c < 4; c++)
            {
                var hub = Vertex(centres[c], toScreen, uvRect, uvRegion, color);
                var start = -MathF.PI / 2 + c * MathF.PI / 2;
                var prev = Vertex(centres[c] + new Vector2(MathF.Cos(start), MathF.Sin(start)) * radius, toScreen, uvRect, uvRegion, color);
                for (var i = 1; i <= segmentsPerCorner; i++)
                {
                    var a = start + i * (MathF.PI / 2) / segmentsPerCorner;
                    var next = Vertex(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, toScreen, uvRect, uvRegion, color);
                    into[at++] = hub;
                    into[at++] = prev;
                    into[at++] = next;
                    prev = next;
                }
            }
        }
        return at;
    }

    static void Quad(UiVertex[] into, ref int at, float xMin, float yMin, float xMax, float yMax, in Matrix3x2 toScreen, Rect uvRect, Rect uvRegion, Color color)
    {
        if (!(xMax > xMin) || !(yMax > yMin)) return;
        var a = Vertex(new Vector2(xMin, yMin), toScreen, uvRect, uvRegion, color);
        var b = Vertex(new Vector2(xMax, yMin), toScreen, uvRect, uvRegion, color);
        var c = Vertex(new Vector2(xMax, yMax), toScreen, uvRect, uvRegion, color);
        var d = Vertex(new Vector2(xMin, yMax), toScreen, uvRect, uvRegion, color);
        into[at++] = a;
        into[at++] = b;
        into[at++] = c;
        into[at++] = a;
        into[at++] = c;
        into[at++] = d;
    }

    static UiVertex Vertex(Vector2 local, in Matrix3x2 toScreen, Rect uvRect, Rect uvRegion, Color color)
    {
        var u = uvRect.width != 0 ? (local.X - uvRect.xMin) / uvRect.width : 0;
        var v = uvRect.height != 0 ? (uvRect.yMax - local.Y) / uvRect.height : 0;
        var uv = new Vector2(uvRegion.x + u * uvRegion.width, uvRegion.y + v * uvRegion.height);
        return new UiVertex(Vector2.Transform(local, toScreen), uv, color);
    }

    /// <summary>A straight line of the given thickness between two local points, as two triangles.</summary>
    public static void AddLine(List<UiVertex> into, Vector2 from, Vector2 to, float thickness, in Matrix3x2 toScreen, Color color)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-12f || !(thickness > 0)) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        Span<Vector2> q = [from + n, to + n, to - n, from - n];
        var s = new UiVertex[4];
        for (var i = 0; i < 4; i++) s[i] = new UiVertex(Vector2.Transform(q[i], toScreen), Vector2.Zero, color);
        into.Add(s[0]); into.Add(s[1]); into.Add(s[2]);
        into.Add(s[0]); into.Add(s[2]); into.Add(s[3]);
    }

    internal static bool IsFinite(in Matrix3x2 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M21) && float.IsFinite(m.M22) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32);

    internal static bool IsFinite(Rect r) =>
        float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height);
}
