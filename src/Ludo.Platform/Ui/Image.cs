using System.Numerics;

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

    public Sprite? sprite { get => _sprite; set => UiChanges.Set(ref _sprite, value); }
    Sprite? _sprite;

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite { get => _overrideSprite; set => UiChanges.Set(ref _overrideSprite, value); }
    Sprite? _overrideSprite;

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
        var shape = new List<Vector2>();
        return ShapeInto(r, UiGeometry.SegmentsFor(cornerRadius * segmentsScale), shape, new List<Vector2>()) ? shape : null;
    }

    /// <summary>Writes the filled shape into <paramref name="shape"/>; false when nothing shows. <paramref name="scratch"/> holds the outline of a partial fill.</summary>
    bool ShapeInto(Rect r, int segments, List<Vector2> shape, List<Vector2> scratch)
    {
        shape.Clear();
        if (!(r.width > 0) || !(r.height > 0)) return false;
        var amount = fillAmount;
        var partial = type == Type.Filled && amount < 1;
        if (partial && amount <= 0) return false;
        var outline = partial ? scratch : shape;
        UiGeometry.RoundedRectOutline(r, cornerRadius, segments, outline);
        if (!partial) return true;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = fillOrigin == Origin.Right;
                var edge = fromRight ? r.xMax - r.width * amount : r.xMin + r.width * amount;
                if (fromRight) UiGeometry.ClipHalfPlane(outline, new Vector2(1, 0), edge, shape);
                else UiGeometry.ClipHalfPlane(outline, new Vector2(-1, 0), -edge, shape);
                return shape.Count >= 3;
            }
            case FillMethod.Vertical:
            {
                var fromTop = fillOrigin == Origin.Top;
                var edge = fromTop ? r.yMax - r.height * amount : r.yMin + r.height * amount;
                if (fromTop) UiGeometry.ClipHalfPlane(outline, new Vector2(0, 1), edge, shape);
                else UiGeometry.ClipHalfPlane(outline, new Vector2(0, -1), -edge, shape);
                return shape.Count >= 3;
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
                UiGeometry.RadialFan(outline, r.center, start, sweep, shape);
                return true;
            }
        }
    }

    // The drawn geometry, kept until what it is made of changes: the shape in local space, then its
    // vertices on the screen.
    readonly record struct ShapeKey(Rect rect, float cornerRadius, int segments, Type type, FillMethod method, Origin origin, bool clockwise, float amount);
    readonly record struct VertexKey(Matrix3x2 toScreen, Color color, Rect uv, int shape);

    List<Vector2>? _shape, _scratch;
    ShapeKey _shapeKey;
    bool _hasShape, _shapeShows;
    int _shapeVersion;
    UiVertex[] _vertices = [];
    int _vertexCount;
    VertexKey _vertexKey;
    bool _hasVertices;

    protected internal override void OnPopulate(IUiPainter painter, in UiDrawContext ctx)
    {
        var c = Faded(color, ctx.alpha);
        if (c.a <= 0) return;
        var r = DrawRect(ctx.rect);
        var key = new ShapeKey(r, cornerRadius, UiGeometry.SegmentsFor(cornerRadius * ctx.pixelsPerUnit), type, fillMethod, fillOrigin, fillClockwise, fillAmount);
        if (!_hasShape || !key.Equals(_shapeKey))
        {
            _shape ??= [];
            _scratch ??= [];
            _shapeShows = ShapeInto(r, key.segments, _shape, _scratch);
            _shapeKey = key;
            _hasShape = true;
            _shapeVersion++;
        }
        if (!_shapeShows) return;
        var s = activeSprite;
        var drawable = s is { isDrawable: true } ? s : null;
        var uv = UiGeometry.IsFinite(uvRect) ? uvRect : new Rect(0, 0, 1, 1);
        var vertexKey = new VertexKey(ctx.localToScreen, c, uv, _shapeVersion);
        if (!_hasVertices || !vertexKey.Equals(_vertexKey))
        {
            // A whole rounded rect goes as a grid of cells, which a rasteriser fills far faster than a fan
            // of slivers from one corner; partial fills keep their fan.
            _vertexCount = cornerRadius > 0.01f && !(type == Type.Filled && fillAmount < 1)
                ? UiGeometry.FillRoundedRect(ref _vertices, r, cornerRadius, key.segments, ctx.localToScreen, r, uv, c)
                : UiGeometry.FillFan(ref _vertices, _shape!, ctx.localToScreen, r, uv, c);
            _vertexKey = vertexKey;
            _hasVertices = true;
        }
        painter.Triangles(_vertices.AsSpan(0, _vertexCount), drawable, material);
    }

    /// <summary>Hits only where the image shows: inside the rounded shape and the fill.</summary>
    public override bool Raycast(Vector2 localPoint, Rect rect)
    {
        if (!rect.Contains(localPoint)) return false;
        if (cornerRadius <= 0 && type == Type.Simple) return true;
        var r = DrawRect(rect);
        if (!(r.width > 0) || !(r.height > 0)) return false;
        if (!InsideRounded(r, cornerRadius, localPoint)) return false;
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

    // Exact for every radius, a full circle included: the point's distance from the rect shrunk by
    // the radius must not exceed the radius.
    static bool InsideRounded(Rect r, float radius, Vector2 p)
    {
        radius = Math.Clamp(float.IsFinite(radius) ? radius : 0, 0, Math.Min(r.width, r.height) / 2);
        var dx = MathF.Max(MathF.Max(r.xMin + radius - p.X, p.X - (r.xMax - radius)), 0);
        var dy = MathF.Max(MathF.Max(r.yMin + radius - p.Y, p.Y - (r.yMax - radius)), 0);
        return dx * dx + dy * dy <= radius * radius + 1e-3f;
    }
}
