using System.Numerics;
using System.Runtime.InteropServices;

namespace Ludo.Platform.Ui;

/// <summary>
/// A sprite or a plain colour over the rect, optionally with rounded corners, kept to the sprite's
/// shape (<see cref="preserveAspect"/>), partly filled (<see cref="type"/> Filled: radial from the top,
/// horizontal or vertical, by <see cref="fillAmount"/>) and grey (<see cref="Material.Grayscale"/>).
/// A sprite that cannot be drawn shows as the plain colour.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Where a fill starts: for horizontal fills Left/Right, vertical Bottom/Top, radial Top/Right/Bottom/Left.</summary>
    public enum Origin { Bottom, Right, Top, Left }

    float _fillAmount = 1;

    public Image() { }

    public Image(Color color) => this.color = color;

    public Image(Sprite? sprite) => this.sprite = sprite;

    public Sprite? sprite { get; set; }

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite { get; set; }

    /// <summary>The sprite that draws (the override when set).</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public Type type { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    public Origin fillOrigin { get; set; } = Origin.Top;

    public bool fillClockwise { get; set; } = true;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    public bool preserveAspect { get; set; }

    /// <summary>The part of the sprite shown, in texture fractions (v down); moving it scrolls the picture (textures repeat).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Corner radius in design units; half the shorter side or more makes a pill or a circle.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Shorthand for <see cref="Graphic.material"/> being <see cref="Material.Grayscale"/>.</summary>
    public bool grayscale
    {
        get => material == Material.Grayscale;
        set => material = value ? Material.Grayscale : (material == Material.Grayscale ? null : material);
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        var t = transform;
        t.SetSizeWithCurrentAnchors(Axis.Horizontal, s.width);
        t.SetSizeWithCurrentAnchors(Axis.Vertical, s.height);
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.preferredWidth => activeSprite?.width ?? 0;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.preferredHeight => activeSprite?.height ?? 0;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;

    /// <summary>The local rect the picture fills (the rect, or the sprite-shaped part of it).</summary>
    public Rect DrawRect(Rect r)
    {
        var s = activeSprite;
        if (!preserveAspect || s is not { width: > 0, height: > 0 } || r.width <= 0 || r.height <= 0) return r;
        var aspect = (float)s.width / s.height;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    /// <summary>The filled shape as a fan in local space (hub first), or null when nothing shows.</summary>
    public List<Vector2>? Shape(Rect r, float segmentsScale = 1)
    {
        if (!(r.width > 0) || !(r.height > 0)) return null;
        var outline = UiGeometry.RoundedRectOutline(r, cornerRadius, UiGeometry.SegmentsFor(cornerRadius * segmentsScale));
        if (type != Type.Filled) return outline;
        var amount = fillAmount;
        if (amount <= 0) return null;
        if (amount >= 1) return outline;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = fillOrigin == Origin.Right;
                var edge = fromRight ? r.xMax - r.width * amount : r.xMin + r.width * amount;
                var cut = fromRight ? UiGeometry.ClipHalfPlane(outline, new Vector2(1, 0), edge) : UiGeometry.ClipHalfPlane(outline, new Vector2(-1, 0), -edge);
                return cut.Count >= 3 ? cut : null;
            }
            case FillMethod.Vertical:
            {
                var fromTop = fillOrigin == Origin.Top;
                var edge = fromTop ? r.yMax - r.height * amount : r.yMin + r.height * amount;
                var cut = fromTop ? UiGeometry.ClipHalfPlane(outline, new Vector2(0, 1), edge) : UiGeometry.ClipHalfPlane(outline, new Vector2(0, -1), -edge);
                return cut.Count >= 3 ? cut : null;
            }
            default:
            {
                var start = fillOrigin switch
                {
                    Origin.Right => 0f,
                    Origin.Bottom => -MathF.PI / 2,
                    Origin.Left => MathF.PI,
                    _ => MathF.PI / 2,
                };
                var sweep = MathF.Tau * amount * (fillClockwise ? -1 : 1);
                return UiGeometry.RadialFan(outline, r.center, start, sweep);
            }
        }
    }

    protected internal override void OnPopulate(IUiPainter painter, in UiDrawContext ctx)
    {
        var c = Faded(color, ctx.alpha);
        if (c.a <= 0) return;
        var r = DrawRect(ctx.rect);
        var shape = Shape(r, ctx.pixelsPerUnit);
        if (shape == null) return;
        var s = activeSprite;
        var drawable = s is { isDrawable: true } ? s : null;
        var verts = new List<UiVertex>(shape.Count * 3);
        var uv = UiGeometry.IsFinite(uvRect) ? uvRect : new Rect(0, 0, 1, 1);
        UiGeometry.AddFan(verts, shape, ctx.localToScreen, r, uv, c);
        painter.Triangles(CollectionsMarshal.AsSpan(verts), drawable, material);
    }

    /// <summary>Hits only where the image shows: inside the rounded shape and the filled part.</summary>
    public override bool Raycast(Vector2 localPoint, Rect rect)
    {
        if (!rect.Contains(localPoint)) return false;
        if (cornerRadius <= 0 && type == Type.Simple) return true;
        var r = DrawRect(rect);
        if (!(r.width > 0) || !(r.height > 0)) return false;
        if (!InsideConvex(UiGeometry.RoundedRectOutline(r, cornerRadius, 8), localPoint)) return false;
        if (type != Type.Filled || fillAmount >= 1) return true;
        if (fillAmount <= 0) return false;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return fillOrigin == Origin.Right ? localPoint.X >= r.xMax - r.width * fillAmount : localPoint.X <= r.xMin + r.width * fillAmount;
            case FillMethod.Vertical:
                return fillOrigin == Origin.Top ? localPoint.Y >= r.yMax - r.height * fillAmount : localPoint.Y <= r.yMin + r.height * fillAmount;
            default:
            {
                var start = fillOrigin switch { Origin.Right => 0f, Origin.Bottom => -MathF.PI / 2, Origin.Left => MathF.PI, _ => MathF.PI / 2 };
                var d = localPoint - r.center;
                var a = (MathF.Atan2(d.Y, d.X) - start) * (fillClockwise ? -1 : 1);
                a %= MathF.Tau;
                if (a < 0) a += MathF.Tau;
                return a <= MathF.Tau * fillAmount;
            }
        }
    }

    static bool InsideConvex(List<Vector2> poly, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-4f) continue;
            var s = Math.Sign(cross);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
