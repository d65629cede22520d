using System.Numerics;
using System.Runtime.InteropServices;

namespace Ludo.Platform.Ui;

/// <summary>
/// A frame's UI drawing kept as a list of draws (triangle lists and glyph runs, each with the clip in force), so a
/// backend can find how much of the frame's start is drawn exactly as in an earlier frame and draw the rest again
/// through another painter. Recording allocates only while its buffers grow.
/// </summary>
public sealed class PaintRecording : IUiPainter
{
    enum Kind : byte { Triangles, Glyphs, GlyphsShaded }

    struct Draw
    {
        public Kind kind;
        public int start, count;
        public Sprite? sprite;
        public int spriteVersion;
        public Material? material;
        public Font? font;
        public float size;
        public bool bold;
        public Matrix3x2 transform;
        public Color color, bottom;
        public float fromY, toY;
        public bool clipped;
        public Rect clip;

        public readonly bool SameAs(in Draw o) =>
            kind == o.kind && count == o.count && ReferenceEquals(sprite, o.sprite) && spriteVersion == o.spriteVersion
            && ReferenceEquals(material, o.material) && ReferenceEquals(font, o.font) && size.Equals(o.size) && bold == o.bold
            && transform.Equals(o.transform) && color.Equals(o.color) && bottom.Equals(o.bottom) && fromY.Equals(o.fromY)
            && toY.Equals(o.toY) && clipped == o.clipped && (!clipped || clip.Equals(o.clip));
    }

    Draw[] _draws = new Draw[256];
    UiVertex[] _vertices = new UiVertex[8192];
    PlacedGlyph[] _glyphs = new PlacedGlyph[2048];
    int _count, _vertexCount, _glyphCount;
    readonly Stack<Rect> _clips = new();

    /// <summary>The draws recorded since <see cref="Clear"/>.</summary>
    public int Count => _count;

    /// <summary>The sprite draw <paramref name="index"/> is textured with (null for solid triangles and text).</summary>
    public Sprite? SpriteAt(int index) => (uint)index < (uint)_count ? _draws[index].sprite : null;

    /// <summary>Forgets every draw and clip.</summary>
    public void Clear()
    {
        // Drop the references so a recording does not keep sprites or fonts alive.
        Array.Clear(_draws, 0, _count);
        _count = _vertexCount = _glyphCount = 0;
        _clips.Clear();
    }

    public void PushClip(Rect screenRect) =>
        _clips.Push(_clips.Count > 0 ? UiSystem.Intersect(_clips.Peek(), screenRect) : screenRect);

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Material? material)
    {
        ref var d = ref Next(Kind.Triangles);
        d.start = Append(ref _vertices, ref _vertexCount, vertices);
        d.count = vertices.Length;
        d.sprite = sprite;
        d.spriteVersion = sprite?.version ?? 0;
        d.material = material;
    }

    public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color color)
    {
        ref var d = ref Text(Kind.Glyphs, glyphs, font, size, bold, textToScreen);
        d.color = color;
    }

    public void GlyphsShaded(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen,
        Color top, Color bottom, float fromY, float toY)
    {
        ref var d = ref Text(Kind.GlyphsShaded, glyphs, font, size, bold, textToScreen);
        d.color = top;
        d.bottom = bottom;
        d.fromY = fromY;
        d.toY = toY;
    }

    ref Draw Text(Kind kind, ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen)
    {
        ref var d = ref Next(kind);
        d.start = Append(ref _glyphs, ref _glyphCount, glyphs);
        d.count = glyphs.Length;
        d.font = font;
        d.size = size;
        d.bold = bold;
        d.transform = textToScreen;
        return ref d;
    }

    ref Draw Next(Kind kind)
    {
        if (_count == _draws.Length) Array.Resize(ref _draws, _draws.Length * 2);
        ref var d = ref _draws[_count++];
        d = default;
        d.kind = kind;
        if (_clips.Count > 0)
        {
            d.clipped = true;
            d.clip = _clips.Peek();
        }
        return ref d;
    }

    static int Append<T>(ref T[] buffer, ref int used, ReadOnlySpan<T> items)
    {
        if (used + items.Length > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, used + items.Length));
        var start = used;
        items.CopyTo(buffer.AsSpan(start));
        used += items.Length;
        return start;
    }

    /// <summary>
    /// Leaves out the draws before the last one that fills the whole <paramref name="width"/> × <paramref name="height"/>
    /// screen opaquely: two triangles making an upright rectangle over all of it (and a clip holding it all, if any), of one
    /// solid colour or of a sprite whose every pixel is opaque (<see cref="Sprite.opaque"/>), at full alpha and without a
    /// material. Nothing of what it covers can show. Returns how many draws were left out.
    /// </summary>
    public int DropCovered(float width, float height)
    {
        for (var i = _count - 1; i > 0; i--)
        {
            if (!CoversScreen(_draws[i], width, height)) continue;
            Array.Copy(_draws, i, _draws, 0, _count - i);
            Array.Clear(_draws, _count - i, i);
            _count -= i;
            return i;
        }
        return 0;
    }

    bool CoversScreen(in Draw d, float width, float height)
    {
        if (d.kind != Kind.Triangles || d.count != 6 || d.material != null || (d.sprite != null && !d.sprite.opaque)) return false;
        if (d.clipped && !(d.clip.xMin <= 0 && d.clip.yMin <= 0 && d.clip.xMax >= width && d.clip.yMax >= height)) return false;
        var corners = _vertices.AsSpan(d.start, 6);
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (ref readonly var v in corners)
        {
            if (!(v.color.a >= 1)) return false;
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
        }
        if (!(x0 <= 0 && y0 <= 0 && x1 >= width && y1 >= height)) return false;
        // Each triangle has three of the rectangle's corners (bits 1, 2, 4, 8: top left, top right, bottom left, bottom
        // right); the corners they leave out are opposite, so they share a diagonal and fill the rectangle between them.
        Span<int> left = stackalloc int[2];
        for (var t = 0; t < 2; t++)
        {
            var held = 0;
            for (var k = 0; k < 3; k++)
            {
                var p = corners[t * 3 + k].position;
                if ((p.X != x0 && p.X != x1) || (p.Y != y0 && p.Y != y1)) return false;
                held |= 1 << ((p.X == x0 ? 0 : 1) + (p.Y == y0 ? 0 : 2));
            }
            left[t] = 0b1111 & ~held;
            if (int.PopCount(left[t]) != 1) return false;
        }
        return (left[0] | left[1]) is 0b1001 or 0b0110;
    }

    /// <summary>Exchanges the draws of the two recordings (their buffers), so neither is copied.</summary>
    public void SwapWith(PaintRecording other)
    {
        ArgumentNullException.ThrowIfNull(other);
        (_draws, other._draws) = (other._draws, _draws);
        (_vertices, other._vertices) = (other._vertices, _vertices);
        (_glyphs, other._glyphs) = (other._glyphs, _glyphs);
        (_count, other._count) = (other._count, _count);
        (_vertexCount, other._vertexCount) = (other._vertexCount, _vertexCount);
        (_glyphCount, other._glyphCount) = (other._glyphCount, _glyphCount);
        _clips.Clear();
        other._clips.Clear();
    }

    /// <summary>Whether draw <paramref name="index"/> of both recordings puts the same pixels on the same clip.</summary>
    public bool SameDraw(int index, PaintRecording other) => SameDraw(index, other, index);

    /// <summary>Whether draw <paramref name="index"/> puts the same pixels on the same clip as draw <paramref name="otherIndex"/> of <paramref name="other"/>.</summary>
    public bool SameDraw(int index, PaintRecording other, int otherIndex)
    {
        ArgumentNullException.ThrowIfNull(other);
        if ((uint)index >= (uint)_count || (uint)otherIndex >= (uint)other._count) return false;
        ref var a = ref _draws[index];
        ref var b = ref other._draws[otherIndex];
        if (!a.SameAs(b)) return false;
        return a.kind == Kind.Triangles
            ? MemoryMarshal.AsBytes(_vertices.AsSpan(a.start, a.count)).SequenceEqual(MemoryMarshal.AsBytes(other._vertices.AsSpan(b.start, b.count)))
            : MemoryMarshal.AsBytes(_glyphs.AsSpan(a.start, a.count)).SequenceEqual(MemoryMarshal.AsBytes(other._glyphs.AsSpan(b.start, b.count)));
    }

    // How far apart, in draws of both recordings together, two runs of the same draws are still found again.
    const int MatchReach = 8;

    /// <summary>
    /// Pairs each draw with the same draw of <paramref name="earlier"/>, in order: <paramref name="match"/>[i] is the
    /// index there of the same draw as draw i, or -1 for a draw new or changed. Where the two lists part, the pairing
    /// goes on at the nearest draws that are the same again (fewest skipped in both together, up to
    /// <see cref="MatchReach"/>), so draws added or removed in between leave the rest paired; where none is near, the
    /// draws are taken as changed in place. Returns how many draws were paired.
    /// </summary>
    public int Match(PaintRecording earlier, Span<int> match)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        if (match.Length < _count) throw new ArgumentException("One entry per draw is needed.", nameof(match));
        int n = _count, m = earlier._count, i = 0, j = 0, paired = 0;
        while (i < n)
        {
            if (j < m && SameDraw(i, earlier, j))
            {
                match[i++] = j++;
                paired++;
                continue;
            }
            int skipHere = -1, skipThere = 0;
            for (var s = 1; s <= MatchReach && skipHere < 0; s++)
                for (var a = 0; a <= s; a++)
                {
                    var b = s - a;
                    if (i + a >= n || j + b >= m || !SameDraw(i + a, earlier, j + b)) continue;
                    (skipHere, skipThere) = (a, b);
                    break;
                }
            if (skipHere < 0) (skipHere, skipThere) = (1, 1);
            for (var k = 0; k < skipHere && i < n; k++) match[i++] = -1;
            j += skipThere;
        }
        return paired;
    }

    /// <summary>
    /// A rect (screen pixels) holding every pixel draws <paramref name="from"/> up to <paramref name="to"/> can touch:
    /// triangles' corners, and around each glyph's pen position a square of twice its size each way.
    /// </summary>
    public Rect Bounds(int from, int to)
    {
        var (x0, y0, x1, y1) = Extent(from, to);
        return x1 < x0 || y1 < y0 ? default : Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// The corners of <see cref="Bounds"/> (min x, min y, max x, max y), infinite where broken geometry may touch
    /// anything; max below min where the draws touch nothing.
    /// </summary>
    public (float xMin, float yMin, float xMax, float yMax) Extent(int from, int to)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        to = Math.Min(to, _count);
        for (var i = Math.Max(0, from); i < to; i++)
        {
            ref readonly var d = ref _draws[i];
            float dx0 = float.PositiveInfinity, dy0 = float.PositiveInfinity, dx1 = float.NegativeInfinity, dy1 = float.NegativeInfinity;
            void Take(Vector2 p)
            {
                dx0 = MathF.Min(dx0, p.X); dy0 = MathF.Min(dy0, p.Y);
                dx1 = MathF.Max(dx1, p.X); dy1 = MathF.Max(dy1, p.Y);
            }
            if (d.kind == Kind.Triangles)
            {
                foreach (ref readonly var v in _vertices.AsSpan(d.start, d.count)) Take(v.position);
            }
            else
            {
                var m = MathF.Max(1, MathF.Abs(d.size)) * 2;
                foreach (ref readonly var g in _glyphs.AsSpan(d.start, d.count))
                {
                    Take(Vector2.Transform(new Vector2(g.x - m, g.y + g.offsetY - m), d.transform));
                    Take(Vector2.Transform(new Vector2(g.x + m, g.y + g.offsetY - m), d.transform));
                    Take(Vector2.Transform(new Vector2(g.x - m, g.y + g.offsetY + m), d.transform));
                    Take(Vector2.Transform(new Vector2(g.x + m, g.y + g.offsetY + m), d.transform));
                }
            }
            if (d.clipped)
            {
                dx0 = MathF.Max(dx0, d.clip.xMin); dy0 = MathF.Max(dy0, d.clip.yMin);
                dx1 = MathF.Min(dx1, d.clip.xMax); dy1 = MathF.Min(dy1, d.clip.yMax);
            }
            // Broken geometry may touch anything: the whole plane.
            if (float.IsNaN(dx0) || float.IsNaN(dy0) || float.IsNaN(dx1) || float.IsNaN(dy1))
                (dx0, dy0, dx1, dy1) = (float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
            if (dx1 < dx0 || dy1 < dy0) continue;
            x0 = MathF.Min(x0, dx0); y0 = MathF.Min(y0, dy0);
            x1 = MathF.Max(x1, dx1); y1 = MathF.Max(y1, dy1);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Like <see cref="Extent"/> for the one draw <paramref name="index"/>, but holding its triangles turned any way
    /// about the centre of their bounds too (a square around the circle through the farthest corner), within its clip.
    /// </summary>
    public (float xMin, float yMin, float xMax, float yMax) TurnedExtent(int index)
    {
        var e = Extent(index, index + 1);
        if ((uint)index >= (uint)_count || _draws[index].kind != Kind.Triangles || !(e.xMax >= e.xMin && e.yMax >= e.yMin)) return e;
        ref readonly var d = ref _draws[index];
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        var vertices = _vertices.AsSpan(d.start, d.count);
        foreach (ref readonly var v in vertices)
        {
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
        }
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var r = 0f;
        foreach (ref readonly var v in vertices) r = MathF.Max(r, Vector2.Distance(v.position, centre));
        if (!float.IsFinite(r)) return e;
        (x0, y0, x1, y1) = (centre.X - r, centre.Y - r, centre.X + r, centre.Y + r);
        if (d.clipped)
        {
            x0 = MathF.Max(x0, d.clip.xMin); y0 = MathF.Max(y0, d.clip.yMin);
            x1 = MathF.Min(x1, d.clip.xMax); y1 = MathF.Min(y1, d.clip.yMax);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Draws draws <paramref name="from"/> up to <paramref name="to"/> (exclusive) through <paramref name="target"/>,
    /// each under its own clip (pushed alone, so the target's clip stack must be empty).
    /// </summary>
    public void Replay(IUiPainter target, int from, int to) => Replay(target, from, to, default, false);

    /// <summary>
    /// The same for the draws among them whose entry in <paramref name="chosen"/> is <paramref name="when"/> (false past
    /// its end); an empty <paramref name="chosen"/> with <paramref name="when"/> false takes every draw.
    /// </summary>
    public void Replay(IUiPainter target, int from, int to, ReadOnlySpan<bool> chosen, bool when)
    {
        ArgumentNullException.ThrowIfNull(target);
        from = Math.Max(0, from);
        to = Math.Min(to, _count);
        var clipped = false;
        var clip = default(Rect);
        for (var i = from; i < to; i++)
        {
            if ((i < chosen.Length && chosen[i]) != when) continue;
            ref readonly var d = ref _draws[i];
            if (d.clipped != clipped || (clipped && !d.clip.Equals(clip)))
            {
                if (clipped) target.PopClip();
                if (d.clipped) target.PushClip(d.clip);
                clipped = d.clipped;
                clip = d.clip;
            }
            switch (d.kind)
            {
                case Kind.Triangles:
                    target.Triangles(_vertices.AsSpan(d.start, d.count), d.sprite, d.material);
                    break;
                case Kind.Glyphs:
                    target.Glyphs(_glyphs.AsSpan(d.start, d.count), d.font!, d.size, d.bold, d.transform, d.color);
                    break;
                default:
                    target.GlyphsShaded(_glyphs.AsSpan(d.start, d.count), d.font!, d.size, d.bold, d.transform, d.color, d.bottom, d.fromY, d.toY);
                    break;
            }
        }
        if (clipped) target.PopClip();
    }
}
