/*
 * Finds which draws of a frame cost the most by forcing each one to complete before the next
 * begins. TimedRenderer hands in the real painter and calls BeginFrame once per frame; every
 * triangle or glyph call is then forwarded, flushed, finished and booked under its position in
 * that frame. Clip changes are forwarded too, but only timed around the call, without a flush or
 * finish of their own. Totals build up over the frames until Report turns them into per-frame text
 * lines.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Raylib;
using Ludo.Platform.Ui;
using Raylib_cs;
using Color = Ludo.Platform.Color;
using Font = Ludo.Platform.Ui.Font;
using Material = Ludo.Platform.Ui.Material;

namespace Ludo.Tour;

/// <summary>
/// Draws through the window's painter and, after every triangle list and text, waits until the
/// rasteriser has drawn it (<c>glFinish</c>): each draw's own cost, with its sprite, its vertices and
/// the pixels its triangles cover, summed by draw in frame order over the frames it watched.
/// </summary>
public sealed class SectionPainter : IUiPainter
{
    /// <summary>
    /// Must be set before the first draw or clip call, since each of them forwards to it.
    /// </summary>
    IUiPainter _inner = null!;

    /// <summary>The window's painter, drawn through.</summary>
    public IUiPainter Inner { set => _inner = value; }

    sealed class Section
    {
        public required string Name;
        public double Ms;
        public long Vertices;
        public double Pixels;
        public int Frames;
    }

    /// <summary>
    /// Keyed by a draw's position within its frame, so the fifth draw of each frame adds to one
    /// entry.
    /// </summary>
    readonly Dictionary<int, Section> _sections = [];
    int _index;
    int _frames;
    int _switches, _clips;
    object? _lastTexture;

    static readonly object Solid = new(), Text = new();

    void Use(object texture)
    {
        if (!ReferenceEquals(texture, _lastTexture)) _switches++;
        _lastTexture = texture;
    }
    double _clipMs;

    /// <summary>
    /// Flushes and finishes what was already queued, so that the frame's first draw isn't charged
    /// for it.
    /// </summary>
    public void BeginFrame()
    {
        _index = 0;
        _frames++;
        Rlgl.DrawRenderBatchActive();
        RaylibRenderer.FinishDrawing();
    }

    /// <summary>
    /// Forgetting the last texture makes the next draw count as a switch even when its texture is
    /// the same.
    /// </summary>
    public void PushClip(Rect screenRect)
    {
        _clips++;
        _lastTexture = null;
        Timed(ref _clipMs, () => _inner.PushClip(screenRect));
    }

    public void PopClip()
    {
        _clips++;
        _lastTexture = null;
        Timed(ref _clipMs, _inner.PopClip);
    }

    public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Material? material)
    {
        Use(sprite is { isDrawable: true } ? sprite : Solid);
        var start = Stopwatch.GetTimestamp();
        _inner.Triangles(vertices, sprite, material);
        Rlgl.DrawRenderBatchActive();
        RaylibRenderer.FinishDrawing();
        double area = 0;
        // Half the cross product of two edges is the area: (0,0), (10,0), (0,4) gives 20. Overlaps
        // count repeatedly and clipping is not subtracted, so the sum can exceed the screen.
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            var a = vertices[i].position;
            var b = vertices[i + 1].position;
            var c = vertices[i + 2].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Add((sprite?.name ?? "solid") + (material == Material.Grayscale ? " grey" : ""), start, vertices.Length, area);
    }

    public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color color)
    {
        Use(Text);
        var start = Stopwatch.GetTimestamp();
        _inner.Glyphs(glyphs, font, size, bold, textToScreen, color);
        Rlgl.DrawRenderBatchActive();
        RaylibRenderer.FinishDrawing();
        // Counts four vertices per glyph and no area, so text reports zero screens.
        Add("text", start, glyphs.Length * 4, 0);
    }

    public void GlyphsShaded(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color top, Color bottom, float fromY, float toY)
    {
        Use(Text);
        var start = Stopwatch.GetTimestamp();
        _inner.GlyphsShaded(glyphs, font, size, bold, textToScreen, top, bottom, fromY, toY);
        Rlgl.DrawRenderBatchActive();
        RaylibRenderer.FinishDrawing();
        Add("shaded text", start, glyphs.Length * 4, 0);
    }

    /// <summary>
    /// The first draw seen at a position names its entry; a different draw landing there in a later
    /// frame adds to it under the old name.
    /// </summary>
    void Add(string name, long start, int vertices, double pixels)
    {
        if (!_sections.TryGetValue(_index, out var s)) _sections[_index] = s = new Section { Name = name };
        _index++;
        s.Ms += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        s.Vertices += vertices;
        s.Pixels += pixels;
        s.Frames++;
    }

    static void Timed(ref double ms, Action act)
    {
        var start = Stopwatch.GetTimestamp();
        act();
        ms += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The draws by cost, the costliest first, per frame.</summary>
    public IEnumerable<string> Report(int top, float screenPixels)
    {
        var ic = CultureInfo.InvariantCulture;
        var all = _sections.OrderBy(kv => kv.Key).Select(kv => kv.Value).ToList();
        // Keeps the divisions below valid when no frame was watched.
        int f = Math.Max(1, _frames);
        yield return string.Create(ic,
            $"sections frames={_frames} draws={all.Count} total_ms={all.Sum(s => s.Ms) / f:0.000} clip_ms={_clipMs / f:0.000} covered_screens={all.Sum(s => s.Pixels) / f / screenPixels:0.00} vertices={all.Sum(s => s.Vertices) / f:0} texture_switches={_switches / f} clip_changes={_clips / f}");
        // Totals are divided by all watched frames, so a draw present in half of them shows half
        // its cost. With 20 ms and 5 screens over 10 frames, it prints 2.000 ms, 0.500 screens and
        // 4.00 ms per screen.
        foreach (var (s, i) in _sections.OrderByDescending(kv => kv.Value.Ms).Take(top).Select(kv => (kv.Value, kv.Key)))
            yield return string.Create(ic,
                $"section #{i} {s.Name.Replace(' ', '_')} ms={s.Ms / f:0.000} vertices={s.Vertices / f} screens={s.Pixels / f / screenPixels:0.000} ms_per_screen={(s.Pixels > 0 ? s.Ms / (s.Pixels / screenPixels) : 0):0.00}");
    }
}
