using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>
/// Draws the graphics of its object once more behind them, moved by <see cref="effectDistance"/>
/// (design units, y up) in <see cref="effectColor"/>. Several effects on one object all draw, in order.
/// </summary>
public class Shadow : Component
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);

    public Vector2 effectDistance { get; set; } = new(1, -1);

    /// <summary>Whether the graphic's own alpha fades the effect too.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    /// <summary>Writes where the copies go (at most four) and returns how many.</summary>
    internal virtual int Offsets(Span<Vector2> into)
    {
        into[0] = effectDistance;
        return 1;
    }
}

/// <summary>An outline: the shadow drawn four times, at the distance's four diagonal corners.</summary>
public sealed class Outline : Shadow
{
    internal override int Offsets(Span<Vector2> into)
    {
        var d = effectDistance;
        into[0] = new Vector2(d.X, d.Y);
        into[1] = new Vector2(d.X, -d.Y);
        into[2] = new Vector2(-d.X, d.Y);
        into[3] = new Vector2(-d.X, -d.Y);
        return 4;
    }
}

/// <summary>
/// Shades the graphics of its object from <see cref="topColor"/> at the top of its rect to
/// <see cref="bottomColor"/> at the bottom (multiplying their own colours); switch it off with <c>enabled</c>.
/// </summary>
public sealed class Gradient : Component
{
    public Color topColor { get; set; } = Color.white;
    public Color bottomColor { get; set; } = Color.white;
}

/// <summary>Passes drawing on with a vertical shade over a graphic's rect.</summary>
internal sealed class GradientPainter(IUiPainter inner) : IUiPainter
{
    readonly List<UiVertex> _buffer = [];
    Matrix3x2 _screenToLocal;

    public Color top { get; private set; }
    public Color bottom { get; private set; }
    public Rect rect { get; private set; }

    public void Set(Color topColor, Color bottomColor, Rect localRect, in Matrix3x2 localToScreen)
    {
        top = topColor;
        bottom = bottomColor;
        rect = localRect;
        _screenToLocal = Matrix3x2.Invert(localToScreen, out var inv) ? inv : Matrix3x2.Identity;
    }

    Color At(float localY)
    {
        var t = rect.height > 0 ? Math.Clamp((rect.yMax - localY) / rect.height, 0, 1) : 0;
        return Color.Lerp(top, bottom, t);
    }

    public void PushClip(Rect screenRect) => inner.PushClip(screenRect);

    public void PopClip() => inner.PopClip();

    public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Material? material)
    {
        _buffer.Clear();
        foreach (var v in vertices)
        {
            var local = Vector2.Transform(v.position, _screenToLocal);
            _buffer.Add(v with { color = v.color * At(local.Y) });
        }
        inner.Triangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_buffer), sprite, material);
    }

    public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color color)
    {
        // Text space runs down from the rect's top: the shade spans the rect's height.
        inner.GlyphsShaded(glyphs, font, size, bold, textToScreen, color * top, color * bottom, 0, rect.height);
    }

    public void GlyphsShaded(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color topColor, Color bottomColor, float fromY, float toY) =>
        inner.GlyphsShaded(glyphs, font, size, bold, textToScreen, topColor * top, bottomColor * bottom, fromY, toY);
}

/// <summary>Passes drawing on, moved by a pixel offset and recoloured (for shadows and outlines).</summary>
internal sealed class EffectPainter(IUiPainter inner) : IUiPainter
{
    readonly List<UiVertex> _buffer = [];

    public Vector2 offset { get; set; }
    public Color color { get; set; }
    public bool useGraphicAlpha { get; set; }

    public void PushClip(Rect screenRect) => inner.PushClip(screenRect);

    public void PopClip() => inner.PopClip();

    public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Material? material)
    {
        _buffer.Clear();
        foreach (var v in vertices)
        {
            var a = useGraphicAlpha ? color.a * v.color.a : color.a;
            _buffer.Add(new UiVertex(v.position + offset, v.uv, color with { a = a }));
        }
        // A sprite's shape casts the shadow: its texture still masks it, coloured by the effect.
        inner.Triangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_buffer), sprite, material);
    }

    public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color textColor)
    {
        var a = useGraphicAlpha ? color.a * textColor.a : color.a;
        inner.Glyphs(glyphs, font, size, bold, textToScreen * Matrix3x2.CreateTranslation(offset), color with { a = a });
    }
}
