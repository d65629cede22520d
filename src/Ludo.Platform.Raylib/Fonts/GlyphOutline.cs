/*
 * Turns a font glyph into an anti-aliased coverage bitmap. A caller starts with Begin, which sets
 * the scale, and HarfBuzzDraw then has HarfBuzz walk the glyph, its callbacks feeding moves, lines
 * and curves into the GlyphOutline. Curves are cut into lines, and each line is stored in one
 * shared array that also widens the bounds. Bounds gives the bitmap size to reserve, and Fill
 * turns the stored lines into bytes, so both must come after the drawing and before the next
 * Begin, which discards the lines. The buffers outlive a glyph and only grow.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// A glyph's outline flattened to line segments in pixels (y up, origin at the pen), and its anti-aliased
/// coverage: each segment adds the area it covers to an accumulation row, and a running sum along the row
/// gives how much of each pixel lies inside (non-zero winding for the usual font outlines).
/// Reused from glyph to glyph; not thread-safe.
/// </summary>
internal sealed class GlyphOutline
{
    /// <summary>The most a curve is allowed to stray from its flattened segments, in pixels.</summary>
    const float Tolerance = 0.2f;

    /// <summary>
    /// Four floats a line, x0, y0, x1, y1, in pixels.
    /// </summary>
    float[] _segments = new float[512];
    /// <summary>
    /// Counts the floats in use, not the lines, so it is a multiple of 4.
    /// </summary>
    int _count;
    float _scale;
    /// <summary>
    /// The contour's first point, which ClosePath returns to, and the current point, both already
    /// scaled to pixels.
    /// </summary>
    float _startX, _startY, _x, _y;
    bool _open;
    /// <summary>
    /// Rows of coverage changes, one after another. It keeps values from earlier glyphs, so Fill
    /// clears the part it needs.
    /// </summary>
    float[] _accumulation = new float[4096];

    public float minX { get; private set; }
    public float minY { get; private set; }
    public float maxX { get; private set; }
    public float maxY { get; private set; }

    /// <summary>Segments so far.</summary>
    public int segmentCount => _count / 4;

    /// <summary>Starts an outline drawn at <paramref name="pixelsPerUnit"/> pixels per font unit.</summary>
    public void Begin(float pixelsPerUnit)
    {
        _count = 0;
        // At 16 pixels for an em of 1000 units the scale is 0.016, so a coordinate of 500 lands at
        // 8 pixels.
        _scale = pixelsPerUnit;
        _open = false;
        // Inverted infinities let the first line set all four bounds, and make Bounds report an
        // empty bitmap until then.
        minX = minY = float.PositiveInfinity;
        maxX = maxY = float.NegativeInfinity;
    }

    public void MoveTo(float x, float y)
    {
        // Coverage only adds up for closed contours, so the one before is closed before its start
        // point is overwritten.
        ClosePath();
        _startX = _x = x * _scale;
        _startY = _y = y * _scale;
        _open = true;
    }

    public void LineTo(float x, float y) => Segment(x * _scale, y * _scale);

    public void QuadraticTo(float cx, float cy, float x, float y)
    {
        cx *= _scale; cy *= _scale; x *= _scale; y *= _scale;
        // The start is copied because each Segment call moves _x and _y, while every point of the
        // curve is computed from the original start.
        float sx = _x, sy = _y;
        var dx = sx - 2 * cx + x;
        var dy = sy - 2 * cy + y;
        // A quarter of this second difference is the farthest the curve gets from its chord.
        var n = Steps(MathF.Sqrt(dx * dx + dy * dy) / 4, 32);
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            Segment(u * u * sx + 2 * u * t * cx + t * t * x, u * u * sy + 2 * u * t * cy + t * t * y);
        }
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        c1x *= _scale; c1y *= _scale; c2x *= _scale; c2y *= _scale; x *= _scale; y *= _scale;
        float sx = _x, sy = _y;
        // The second differences at both ends bound the bend of the cubic; three quarters of the
        // larger one is the most it can stray from its chord.
        var d1 = MathF.Sqrt(Sq(sx - 2 * c1x + c2x) + Sq(sy - 2 * c1y + c2y));
        var d2 = MathF.Sqrt(Sq(c1x - 2 * c2x + x) + Sq(c1y - 2 * c2y + y));
        var n = Steps(MathF.Max(d1, d2) * 0.75f, 64);
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            Segment(u * u * u * sx + 3 * u * u * t * c1x + 3 * u * t * t * c2x + t * t * t * x,
                u * u * u * sy + 3 * u * u * t * c1y + 3 * u * t * t * c2y + t * t * t * y);
        }

        static float Sq(float v) => v * v;
    }

    /// <summary>A straight piece from the current point, in pixels.</summary>
    void Segment(float x, float y)
    {
        Line(_x, _y, x, y);
        _x = x;
        _y = y;
        _open = true;
    }

    public void ClosePath()
    {
        // Adds the missing last edge only when the contour does not already end at its start. With
        // _open cleared below, closing twice adds nothing.
        if (_open && (_x != _startX || _y != _startY)) Line(_x, _y, _startX, _startY);
        _x = _startX;
        _y = _startY;
        _open = false;
    }

    /// <summary>
    /// Cutting a curve into n pieces divides its deviation by n squared, hence the root: 3.2 pixels
    /// over 0.2 is 16, so 4 pieces. A flat curve still gets one piece, so its end point is reached,
    /// and so does one whose deviation is not finite.
    /// </summary>
    static int Steps(float deviation, int max) =>
        float.IsFinite(deviation) ? Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(deviation / Tolerance)), 1, max) : 1;

    void Line(float x0, float y0, float x1, float y1)
    {
        // One NaN or infinity would spoil the bounds and the array indexes computed from them, so
        // such a line is left out.
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) return;
        if (_count + 4 > _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        _segments[_count++] = x0;
        _segments[_count++] = y0;
        _segments[_count++] = x1;
        _segments[_count++] = y1;
        minX = MathF.Min(minX, MathF.Min(x0, x1));
        maxX = MathF.Max(maxX, MathF.Max(x0, x1));
        minY = MathF.Min(minY, MathF.Min(y0, y1));
        maxY = MathF.Max(maxY, MathF.Max(y0, y1));
    }

    /// <summary>
    /// The bitmap the outline needs, with a pixel of margin on each side: its size and where its top left corner
    /// sits from the pen (x right, y up). Empty for an outline with no segments.
    /// </summary>
    public (int width, int height, int left, int top) Bounds()
    {
        // Written as negated comparisons so that an outline without width or height also counts as
        // empty.
        if (_count == 0 || !(maxX > minX) || !(maxY > minY)) return (0, 0, 0, 0);
        // An outline from 0.3 to 5.2 gets left -1 and right 7, a width of 8.
        var left = (int)MathF.Floor(minX) - 1;
        var right = (int)MathF.Ceiling(maxX) + 1;
        var bottom = (int)MathF.Floor(minY) - 1;
        var top = (int)MathF.Ceiling(maxY) + 1;
        return (right - left, top - bottom, left, top);
    }

    /// <summary>Writes the coverage (0..255) of the outline into <paramref name="into"/>, <paramref name="stride"/> bytes a row, one byte every <paramref name="step"/>.</summary>
    public void Fill(Span<byte> into, int stride, int step, int offset = 0)
    {
        var (w, h, left, top) = Bounds();
        if (w == 0) return;
        // A line at the right edge writes up to two cells past the last pixel; the spare cells
        // keep that out of the next row.
        var rowLength = w + 2;
        var needed = rowLength * h;
        if (_accumulation.Length < needed) _accumulation = new float[Math.Max(needed, _accumulation.Length * 2)];
        var acc = _accumulation;
        Array.Clear(acc, 0, needed);
        for (var i = 0; i < _count; i += 4)
        {
            // Bitmap space: x from the left edge, y down from the top edge.
            Accumulate(acc, rowLength, h,
                _segments[i] - left, top - _segments[i + 1], _segments[i + 2] - left, top - _segments[i + 3]);
        }
        // Each row starts from zero, and the sum at a pixel is its coverage by all the lines at or
        // left of it.
        for (var y = 0; y < h; y++)
        {
            var sum = 0f;
            var row = y * rowLength;
            var dst = y * stride + offset;
            for (var x = 0; x < w; x++)
            {
                sum += acc[row + x];
                // The sign only tells the contour's direction, so it is dropped; overlapping
                // contours can sum past 1, so it is capped. Half coverage becomes 127.5, rounded
                // to 128.
                var a = MathF.Min(1, MathF.Abs(sum));
                into[dst + x * step] = (byte)(a * 255 + 0.5f);
            }
        }
    }

    /// <summary>Adds the signed area a line covers to each pixel of the rows it crosses (the area to its right goes into the running sum).</summary>
    static void Accumulate(float[] acc, int rowLength, int height, float x0, float y0, float x1, float y1)
    {
        // A level line spans no height, so it adds no area, and it would divide by zero in the
        // slope below.
        if (y0 == y1) return;
        float dir;
        if (y0 < y1) dir = 1;
        else
        {
            dir = -1;
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
        }
        // Equals the bitmap's width, the largest x for which the cell after it is still in the
        // row.
        var maxX = rowLength - 2;
        x0 = Math.Clamp(x0, 0, maxX);
        x1 = Math.Clamp(x1, 0, maxX);
        var dxdy = (x1 - x0) / (y1 - y0);
        var x = x0;
        // For a line starting above the bitmap, moves x along the slope to where it enters row 0.
        if (y0 < 0) x -= y0 * dxdy;
        var yStart = Math.Max(0, (int)y0);
        var yEnd = Math.Min(height, (int)MathF.Ceiling(y1));
        for (var y = yStart; y < yEnd; y++)
        {
            var row = y * rowLength;
            var dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            var xNext = x + dxdy * dy;
            // The height crossed in this row, signed by direction. The cells below receive d in
            // total, so pixels right of the line get all of it and opposite edges cancel.
            var d = dy * dir;
            float a0x, a1x;
            if (x < xNext) { a0x = x; a1x = xNext; }
            else { a0x = xNext; a1x = x; }
            var x0Floor = MathF.Floor(a0x);
            var x0i = (int)x0Floor;
            var x1Ceil = MathF.Ceiling(a1x);
            var x1i = (int)x1Ceil;
            if (x1i <= x0i + 1)
            {
                // The line stays in one pixel column, so its mean x splits d. From 2.25 to 2.75
                // over a full row, cells 2 and 3 get 0.5 each, and the running sum reads 0.5, then
                // 1.
                var xmf = 0.5f * (x + xNext) - x0Floor;
                acc[row + x0i] += d - d * xmf;
                acc[row + x0i + 1] += d * xmf;
            }
            else
            {
                // The line crosses several columns: a triangle in the first and last, equal steps
                // of s between. From 2.5 to 4.5 over a full row, cells 2 to 5 get 0.0625, 0.4375,
                // 0.4375 and 0.0625, which sum to 1.
                var s = 1 / (a1x - a0x);
                var x0f = a0x - x0Floor;
                var a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                var x1f = a1x - x1Ceil + 1;
                var am = 0.5f * s * x1f * x1f;
                acc[row + x0i] += d * a0;
                if (x1i == x0i + 2) acc[row + x0i + 1] += d * (1 - a0 - am);
                else
                {
                    var a1 = s * (1.5f - x0f);
                    acc[row + x0i + 1] += d * (a1 - a0);
                    for (var xi = x0i + 2; xi < x1i - 1; xi++) acc[row + xi] += d * s;
                    var a2 = a1 + (x1i - x0i - 3) * s;
                    acc[row + x1i - 1] += d * (1 - a2 - am);
                }
                acc[row + x1i] += d * am;
            }
            x = xNext;
        }
    }
}

/// <summary>HarfBuzz's glyph outlines (hb_font_draw_glyph) handed to a <see cref="GlyphOutline"/>.</summary>
internal static unsafe partial class HarfBuzzDraw
{
    /// <summary>
    /// The native library behind HarfBuzzSharp, so the font handles it hands out are valid here.
    /// </summary>
    const string Library = "libHarfBuzzSharp";

    /// <summary>
    /// One callback table serves every draw; the outline to fill travels separately as the draw
    /// data.
    /// </summary>
    static readonly IntPtr Funcs = CreateFuncs();

    /// <summary>
    /// Appends to the outline without clearing it, so Begin must have been called on it first.
    /// </summary>
    public static void Draw(HarfBuzzSharp.Font font, int glyph, GlyphOutline into)
    {
        // Native code can only carry a pointer, so the handle stands for the outline and keeps it
        // alive until the call returns.
        var handle = GCHandle.Alloc(into);
        try
        {
            hb_font_draw_glyph(font.Handle, (uint)glyph, Funcs, GCHandle.ToIntPtr(handle));
            // Closes a last contour left open; does nothing if HarfBuzz has already closed it.
            into.ClosePath();
        }
        finally
        {
            handle.Free();
        }
    }

    static IntPtr CreateFuncs()
    {
        var f = hb_draw_funcs_create();
        // These are addresses of static methods, not delegates, so there is nothing to keep alive
        // and no user data or destroy callback to pass.
        hb_draw_funcs_set_move_to_func(f, &MoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(f, &LineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(f, &QuadraticTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(f, &CubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(f, &ClosePath, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_make_immutable(f);
        return f;
    }

    /// <summary>
    /// Valid only while Draw runs, since it frees the handle afterwards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static GlyphOutline Of(IntPtr data) => (GlyphOutline)GCHandle.FromIntPtr(data).Target!;

    /// <summary>
    /// The convention and parameters must match the function pointer type in the matching setter
    /// import below.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Of(data).MoveTo(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Of(data).LineTo(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void QuadraticTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user) =>
        Of(data).QuadraticTo(cx, cy, x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user) =>
        Of(data).CubicTo(c1x, c1y, c2x, c2y, x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => Of(data).ClosePath();

    [LibraryImport(Library)]
    private static partial IntPtr hb_draw_funcs_create();

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_make_immutable(IntPtr funcs);

    /// <summary>
    /// Runs the callbacks before it returns, passing data to each as its second argument.
    /// </summary>
    [LibraryImport(Library)]
    private static partial void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);
}
