using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Platform.Input;

namespace Ludo.Platform.Ui;

/// <summary>
/// The UI of one engine: the text measurer, the pointer events (<see cref="events"/>), the layout pass
/// (in the frame's layout phase) and the walk over the tree that drawing and hit testing share. It is
/// made the first time a UI component is enabled on the engine, or by a host.
/// </summary>
public sealed class UiSystem
{
    static readonly ConditionalWeakTable<Engine, UiSystem> All = new();
    static readonly Lock Gate = new();

    UiSystem(Engine engine)
    {
        this.engine = engine;
        input = InputState.For(engine);
        events = new EventSystem(this);
        engine.AddSystem(FramePhase.Input, events.Process, "ui-events");
        engine.AddSystem(FramePhase.Layout, UpdateLayout, "ui-layout");
    }

    /// <summary>The last one asked for: widgets and facades ask often, mostly for the same engine.</summary>
    static volatile UiSystem? _last;

    public static UiSystem For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_last is { } last && last.engine == engine) return last;
        lock (Gate)
        {
            if (!All.TryGetValue(engine, out var ui))
            {
                ui = new UiSystem(engine);
                All.Add(engine, ui);
            }
            _last = ui;
            return ui;
        }
    }

    /// <summary>The current engine's UI, or null when no engine runs.</summary>
    public static UiSystem? Current => Engine.Current is { } e ? For(e) : null;

    internal static void Attach(Component c)
    {
        var e = c.Owner?.engine;
        if (e != null) For(e);
    }

    public Engine engine { get; }
    public InputState input { get; }
    public EventSystem events { get; }

    /// <summary>Measures text for layout; the headless default is a fixed metric, a window backend installs the real fonts' one.</summary>
    public ITextMeasurer textMeasurer { get => _textMeasurer; set => UiChanges.Set(ref _textMeasurer, value); }

    ITextMeasurer _textMeasurer = FixedTextMeasurer.Instance;

    /// <summary>The mapping to the screen for objects under a root that has no canvas.</summary>
    public ScreenMapping defaultMapping => ScreenMapping.For(engine.ScreenSize, Canvas.DesignSize, 0);

    public ScreenMapping MappingFor(SceneObject obj)
    {
        var canvas = obj.root.Canvas;
        return canvas != null ? canvas.mapping : defaultMapping;
    }

    /// <summary>Screen point (origin bottom left, y up) of an object's rect centre.</summary>
    public Vector2 ScreenPointOf(SceneObject obj)
    {
        var t = obj.transform;
        var world = t.TransformPoint(t.rect.center);
        return MappingFor(obj).WorldToScreen(world);
    }

    // ----- layout -----

    long _laidOutAt = -1;
    readonly List<SceneObject> _layoutRoots = [];

    /// <summary>
    /// Sizes root canvases to the window, then runs content size fitters and layout groups (widths
    /// first, then heights). Nothing is done while nothing layout depends on changed since the last
    /// pass that changed nothing itself (a pass that moved something runs once more, as layout that
    /// needs two passes to settle would).
    /// </summary>
    public void UpdateLayout()
    {
        _targets.LetGoOfDestroyed();
        var before = UiChanges.Layout;
        if (before == _laidOutAt) return;
        ForceLayout();
        _laidOutAt = UiChanges.Layout == before ? before : -1;
    }

    /// <summary>The layout pass, whether or not anything changed.</summary>
    internal void ForceLayout()
    {
        _layoutRoots.Clear();
        _layoutRoots.AddRange(engine.RootList);
        foreach (var root in _layoutRoots)
        {
            if (!root.activeSelf) continue;
            try { root.Canvas?.Fit(); }
            catch (Exception e) { engine.Report(e); }
        }
        foreach (var root in _layoutRoots)
        {
            if (!root.activeSelf) continue;
            try { LayoutPass.Run(root); }
            catch (Exception e) { engine.Report(e); }
        }
        _layoutRoots.Clear();
    }

    // ----- walking -----

    internal readonly struct Node(SceneObject obj, Matrix3x2 localToWorld, Matrix3x2 localToScreen, Rect rect, float alpha,
        Rect? clip, bool blocks, bool interactable, float pixelsPerUnit, ScreenMapping mapping)
    {
        public SceneObject obj { get; } = obj;
        public Matrix3x2 localToWorld { get; } = localToWorld;
        public Matrix3x2 localToScreen { get; } = localToScreen;
        public Rect rect { get; } = rect;
        public float alpha { get; } = alpha;
        /// <summary>Pixel clip (y down) the node's graphics are limited to, null for none.</summary>
        public Rect? clip { get; } = clip;
        public bool blocks { get; } = blocks;
        public bool interactable { get; } = interactable;
        public float pixelsPerUnit { get; } = pixelsPerUnit;
        public ScreenMapping mapping { get; } = mapping;
    }

    internal interface IVisitor
    {
        /// <summary>Before the node's graphics; return false to skip the node and its subtree.</summary>
        bool Enter(in Node node, Rect? childClip);
        void Exit(in Node node, Rect? childClip);
    }

    readonly List<SceneObject> _ordered = [];
    readonly List<(int order, int index)> _orderKeys = [];
    long _orderedAt = -1;
    int _walking;

    /// <summary>Roots in drawing order: by canvas sorting order, then as they stand. Sorted again only when the roots, their activity or a sorting order changed.</summary>
    internal List<SceneObject> RootsInOrder()
    {
        // Asked from inside a walk (a handler drawing or hit-testing), the walk's own list stays as it is.
        if (_walking > 0) return Sort([], []);
        var version = UiChanges.Structure;
        if (version != _orderedAt)
        {
            Sort(_ordered, _orderKeys);
            _orderedAt = version;
        }
        return _ordered;
    }

    List<SceneObject> Sort(List<SceneObject> into, List<(int order, int index)> keys)
    {
        into.Clear();
        keys.Clear();
        var roots = engine.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.activeSelf || r.IsDestroyed) continue;
            keys.Add((r.Canvas?.sortingOrder ?? 0, i));
        }
        // By sorting order, then by place among the roots (compared as given: no comparer is made for the sort).
        keys.Sort(ByOrderThenPlace);
        foreach (var (_, index) in keys) into.Add(roots[index]);
        return into;
    }

    static readonly Comparison<(int order, int index)> ByOrderThenPlace = static (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index);

    internal void Walk(IVisitor visitor)
    {
        var roots = RootsInOrder();
        _walking++;
        try
        {
            WalkRoots(roots, visitor);
        }
        finally
        {
            _walking--;
        }
    }

    void WalkRoots(List<SceneObject> roots, IVisitor visitor)
    {
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            var mapping = MappingFor(root);
            var worldToPixels = mapping.worldToPixels;
            var parentRect = root.transform.RootParentRect;
            WalkNode(root, parentRect, Matrix3x2.Identity, worldToPixels, mapping, 1f, null, true, true, visitor);
        }
    }

    static void WalkNode(SceneObject obj, Rect parentRect, Matrix3x2 parentToWorld, Matrix3x2 worldToPixels, ScreenMapping mapping,
        float alpha, Rect? clip, bool blocks, bool interactable, IVisitor visitor)
    {
        if (!TryNode(obj, parentRect, parentToWorld, worldToPixels, mapping, alpha, clip, blocks, interactable, out var node, out var childClip)) return;
        if (!visitor.Enter(node, childClip)) return;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            WalkNode(child, node.rect, node.localToWorld, worldToPixels, mapping, node.alpha, childClip, node.blocks, node.interactable, visitor);
            if (children.Count <= i || children[i] != child)
            {
                // The tree changed under the walk (a handler moved objects); stop this level safely.
                break;
            }
        }
        visitor.Exit(node, childClip);
    }

    // Hit tests run at taps only, too seldom for the JIT to optimise them later: optimised at their first call (as the others so marked here).
    /// <summary>An active object's place on the screen, its groups' alpha and flags, and the clip its children get; false for one not walked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool TryNode(SceneObject obj, Rect parentRect, Matrix3x2 parentToWorld, Matrix3x2 worldToPixels, ScreenMapping mapping,
        float alpha, Rect? clip, bool blocks, bool interactable, out Node node, out Rect? childClip)
    {
        node = default;
        childClip = null;
        if (!obj.activeSelf || obj.IsDestroyed) return false;
        var t = obj.transform;
        var rect = t.RectIn(parentRect);
        var local = t.LocalMatrixIn(parentRect);
        var toWorld = local * parentToWorld;
        if (!UiGeometry.IsFinite(toWorld) || !UiGeometry.IsFinite(rect)) return false;
        var toScreen = toWorld * worldToPixels;

        // Most objects have neither a group nor a mask: known without going through their components.
        foreach (var c in obj.Has(SceneObject.Held.OwnGroup, HasGroup) ? obj.ComponentList : NoComponents)
        {
            if (c is not CanvasGroup g || !g.enabled || c.IsDestroyed) continue;
            if (g.ignoreParentGroups)
            {
                alpha = 1;
                blocks = true;
                interactable = true;
            }
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
            interactable &= g.interactable;
        }

        childClip = clip;
        if (obj.Has(SceneObject.Held.OwnMask, HasMask))
        {
            var bounds = PixelBounds(toScreen, rect);
            childClip = clip is { } c0 ? Intersect(c0, bounds) : bounds;
        }

        var det = toScreen.M11 * toScreen.M22 - toScreen.M12 * toScreen.M21;
        var ppu = MathF.Sqrt(MathF.Abs(det));
        node = new Node(obj, toWorld, toScreen, rect, alpha, childClip, blocks, interactable, ppu, mapping);
        return true;
    }

    static readonly List<Component> NoComponents = [];

    static readonly Func<SceneObject, bool> HasGroup = static o =>
    {
        foreach (var c in o.ComponentList)
            if (c is CanvasGroup { enabled: true, IsDestroyed: false }) return true;
        return false;
    };

    static readonly Func<SceneObject, bool> HasMask = static o => o.GetComponent<RectMask2D>() is { enabled: true };

    /// <summary>Whether the object has an enabled mask of its own (kept with the tree's shape).</summary>
    internal static bool HasOwnMask(SceneObject obj) => obj.Has(SceneObject.Held.OwnMask, HasMask);

    /// <summary>Whether the object or an active one below it has a raycast target (kept with the tree's shape).</summary>
    internal static bool HasTargetBelow(SceneObject obj) => RaycastVisitor.HasTargetBelow(obj);

    /// <summary>Whether the object itself has an active raycast target (kept with the tree's shape).</summary>
    internal static bool HasOwnTarget(SceneObject obj) => RaycastVisitor.HasOwnTarget(obj);

    /// <summary>
    /// The tree from the last drawn back to the first (children before their parent, the last child first),
    /// ending at the first hit: the top-most target without visiting what lies under it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool WalkBack(SceneObject obj, Rect parentRect, Matrix3x2 parentToWorld, Matrix3x2 worldToPixels, ScreenMapping mapping,
        float alpha, Rect? clip, bool blocks, bool interactable, RaycastVisitor visitor)
    {
        // A subtree without targets is left before its place is worked out.
        if (!obj.activeSelf || obj.IsDestroyed || !RaycastVisitor.HasTargetBelow(obj)) return false;
        if (!TryNode(obj, parentRect, parentToWorld, worldToPixels, mapping, alpha, clip, blocks, interactable, out var node, out var childClip)) return false;
        if (!visitor.Descend(node, childClip)) return false;
        var children = obj.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
            if (i < children.Count && WalkBack(children[i], node.rect, node.localToWorld, worldToPixels, mapping, node.alpha, childClip, node.blocks, node.interactable, visitor))
                return true;
        return visitor.HitOwn(node, topmostOnly: true);
    }

    internal static Rect PixelBounds(in Matrix3x2 toScreen, Rect r)
    {
        Span<Vector2> p = [new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMax, r.yMax), new(r.xMin, r.yMax)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in p)
        {
            var s = Vector2.Transform(q, toScreen);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // ----- drawing -----

    /// <summary>Draws every active graphic in tree order with clips and alpha.</summary>
    public void Draw(IUiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (_drawVisitor == null || _drawPainter != painter || _walking > 0)
        {
            _drawVisitor = new DrawVisitor(painter, engine);
            _drawPainter = painter;
        }
        Walk(_drawVisitor);
    }

    DrawVisitor? _drawVisitor;
    IUiPainter? _drawPainter;

    sealed class DrawVisitor(IUiPainter painter, Engine engine) : IVisitor
    {
        public bool Enter(in Node node, Rect? childClip)
        {
            if (node.alpha <= 0) return false;
            var pushed = childClip is { } c && node.obj.GetComponent<RectMask2D>() is { enabled: true };
            if (pushed) painter.PushClip(childClip!.Value);
            var hideOwn = node.obj.GetComponent<Mask>() is { enabled: true, showMaskGraphic: false };
            if (!hideOwn && node.rect.width >= 0 && node.rect.height >= 0 && !OutsideClip(node, childClip))
            {
                foreach (var comp in node.obj.components)
                {
                    if (comp is not Graphic g || !g.isActiveAndEnabled) continue;
                    var ctx = new UiDrawContext(node.localToScreen, node.rect, node.alpha, node.pixelsPerUnit);
                    try
                    {
                        DrawEffects(node, g, ctx);
                        if (node.obj.GetComponent<Gradient>() is { enabled: true } gradient)
                        {
                            _gradient ??= new GradientPainter(painter);
                            _gradient.Set(gradient.topColor, gradient.bottomColor, node.rect, node.localToScreen);
                            g.OnPopulate(_gradient, ctx);
                        }
                        else g.OnPopulate(painter, ctx);
                    }
                    catch (Exception e) { engine.Report(e); }
                }
            }
            return true;
        }

        public void Exit(in Node node, Rect? childClip)
        {
            if (childClip != null && node.obj.GetComponent<RectMask2D>() is { enabled: true }) painter.PopClip();
        }

        /// <summary>
        /// A graphic far outside the clip in force (a list's row scrolled out of its view) would draw nothing
        /// that shows: it is not drawn. The bounds are widened by their own size, for what a graphic draws
        /// past its rect (shadows, outlines, overflowing text).
        /// </summary>
        static bool OutsideClip(in Node node, Rect? clip)
        {
            if (clip is not { } c) return false;
            var b = PixelBounds(node.localToScreen, node.rect);
            var mx = MathF.Max(b.width, 8);
            var my = MathF.Max(b.height, 8);
            return b.xMax + mx < c.xMin || b.xMin - mx > c.xMax || b.yMax + my < c.yMin || b.yMin - my > c.yMax;
        }

        EffectPainter? _effects;
        GradientPainter? _gradient;

        /// <summary>Shadows and outlines on the graphic's object draw first, behind it.</summary>
        void DrawEffects(in Node node, Graphic g, in UiDrawContext ctx)
        {
            Span<Vector2> offsets = stackalloc Vector2[4];
            foreach (var comp in node.obj.components)
            {
                if (comp is not Shadow { enabled: true } effect || comp.IsDestroyed) continue;
                _effects ??= new EffectPainter(painter);
                _effects.color = effect.effectColor with { a = effect.effectColor.a * node.alpha };
                _effects.useGraphicAlpha = effect.useGraphicAlpha;
                var count = effect.Offsets(offsets);
                foreach (var d in offsets[..count])
                {
                    if (!float.IsFinite(d.X) || !float.IsFinite(d.Y)) continue;
                    _effects.offset = Vector2.TransformNormal(d, node.localToScreen);
                    g.OnPopulate(_effects, ctx);
                }
            }
        }
    }

    // ----- what shows -----

    /// <summary>A graphic that draws this frame: its object, and its rect in screen pixels (y down) after clipping.</summary>
    public readonly record struct Shown(SceneObject obj, Graphic graphic, Rect pixels);

    /// <summary>
    /// The graphics that would draw now, in drawing order: active and enabled, not faded out by a
    /// canvas group, not hidden by a mask, with some area on the screen. Tests read screens with it.
    /// </summary>
    public List<Shown> ShownGraphics()
    {
        var v = new ShownVisitor();
        Walk(v);
        return v.shown;
    }

    /// <summary>The texts that show now, in drawing order, with their objects' paths.</summary>
    public List<(string path, string text)> ShownTexts() =>
        ShownGraphics().Where(s => s.graphic is Text { text.Length: > 0 } t && t.color.a > 0)
            .Select(s => (s.obj.GetPath(), ((Text)s.graphic).text)).ToList();

    sealed class ShownVisitor : IVisitor
    {
        public readonly List<Shown> shown = [];

        public bool Enter(in Node node, Rect? childClip)
        {
            if (node.alpha <= 0) return false;
            if (node.obj.GetComponent<Mask>() is { enabled: true, showMaskGraphic: false }) return true;
            foreach (var comp in node.obj.components)
            {
                if (comp is not Graphic g || !g.isActiveAndEnabled || g is TouchBlocker) continue;
                var bounds = PixelBounds(node.localToScreen, node.rect);
                var screen = new Rect(0, 0, node.mapping.screenSize.X, node.mapping.screenSize.Y);
                var visible = Intersect(childClip is { } c ? Intersect(c, bounds) : bounds, screen);
                var hasArea = visible.width > 0 && visible.height > 0;
                // A label with no rect of its own still shows its text around its point.
                if (hasArea || (g is Text && node.rect.width == 0 && screen.Contains(visible.center)))
                    shown.Add(new Shown(node.obj, g, visible));
            }
            return true;
        }

        public void Exit(in Node node, Rect? childClip) { }
    }

    // ----- hit testing -----

    /// <summary>A graphic under a screen point, with the point in its local space.</summary>
    public readonly record struct Hit(Graphic graphic, Vector2 localPoint, int depth);

    /// <summary>
    /// Raycast targets under a screen point (origin bottom left, y up), top-most first. Graphics clipped
    /// away by a mask, under a group that does not block touches, or inactive, are not hit.
    /// </summary>
    public List<Hit> RaycastAll(Vector2 screenPoint)
    {
        var v = new RaycastVisitor().From(screenPoint);
        Walk(v);
        v.hits.Reverse();
        return v.hits;
    }

    /// <summary>The top-most raycast target under a screen point (the first of <see cref="RaycastAll"/>), or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Hit? TopmostAt(Vector2 screenPoint)
    {
        var roots = RootsInOrder();
        if (_walking == 0)
        {
            // Outside a walk the kept list of targets answers (the hover's look, each frame the screen moves, too).
            _walking++;
            try { return _targets.TopmostAt(this, roots, screenPoint); }
            finally { _walking--; }
        }
        // Asked from inside a walk (a handler drawing or hit-testing), the tree is walked back.
        var v = new RaycastVisitor().From(screenPoint);
        _walking++;
        try
        {
            for (var r = roots.Count - 1; r >= 0; r--)
            {
                var root = roots[r];
                // Most roots hold no targets (the services' objects): known without their canvas.
                if (!RaycastVisitor.HasTargetBelow(root)) continue;
                var mapping = MappingFor(root);
                if (WalkBack(root, root.transform.RootParentRect, Matrix3x2.Identity, mapping.worldToPixels, mapping, 1f, null, true, true, v))
                    return v.hits[0];
            }
            return null;
        }
        finally
        {
            _walking--;
        }
    }

    readonly HitTargets _targets = new();

    sealed class RaycastVisitor : IVisitor
    {
        public readonly List<Hit> hits = [];
        int _order;
        Vector2 screenPoint;

        /// <summary>Starts a look at the screen point, with no hits yet.</summary>
        public RaycastVisitor From(Vector2 point)
        {
            screenPoint = point;
            hits.Clear();
            _order = 0;
            return this;
        }

        public bool Enter(in Node node, Rect? childClip)
        {
            if (!Descend(node, childClip)) return false;
            HitOwn(node, topmostOnly: false);
            return true;
        }

        /// <summary>Whether the node's subtree can be hit at all.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Descend(in Node node, Rect? childClip)
        {
            if (!node.blocks || !HasTargetBelow(node.obj)) return false;
            var pixel = new Vector2(screenPoint.X, node.mapping.screenSize.Y - screenPoint.Y);
            // Outside the mask: neither the masked object's children nor itself can be hit.
            return childClip is not { } clip || clip.Contains(pixel) || !node.obj.Has(SceneObject.Held.OwnMask, HasMask);
        }

        /// <summary>Adds the node's own targets under the point, in drawing order, or only the last drawn; says whether any was hit.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool HitOwn(in Node node, bool topmostOnly)
        {
            var pixel = new Vector2(screenPoint.X, node.mapping.screenSize.Y - screenPoint.Y);
            if (node.clip is { } c && !c.Contains(pixel)) return false;
            if (node.rect.width <= 0 || node.rect.height <= 0 || !node.obj.Has(SceneObject.Held.OwnTarget, HasTargetOf)) return false;
            if (!Matrix3x2.Invert(node.localToScreen, out var inv)) return false;
            var local = Vector2.Transform(pixel, inv);
            var components = node.obj.ComponentList;
            var any = false;
            for (var k = 0; k < components.Count; k++)
            {
                var comp = components[topmostOnly ? components.Count - 1 - k : k];
                if (comp is not Graphic g || !g.isActiveAndEnabled || !g.raycastTarget) continue;
                bool hit;
                try { hit = g.Raycast(local, node.rect); }
                catch (Exception e) { UiErrors.Report(e); hit = false; }
                if (!hit) continue;
                hits.Add(new Hit(g, local, _order++));
                any = true;
                if (topmostOnly) return true;
            }
            return any;
        }

        public void Exit(in Node node, Rect? childClip) { }

        static bool HasTarget(SceneObject obj)
        {
            foreach (var comp in obj.ComponentList)
                if (comp is Graphic { raycastTarget: true } g && g.isActiveAndEnabled) return true;
            return false;
        }

        /// <summary>Whether the object or an active one below it has a target: a subtree without any is not walked.</summary>
        public static bool HasTargetBelow(SceneObject obj) => obj.Holds(SceneObject.Held.Targets, HasTargetOf);

        public static bool HasOwnTarget(SceneObject obj) => obj.Has(SceneObject.Held.OwnTarget, HasTargetOf);

        static readonly Func<SceneObject, bool> HasTargetOf = HasTarget;
    }

    /// <summary>Whether the object (and its groups) lets widgets react: false under a non-interactable canvas group.</summary>
    internal static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.parent)
        {
            // Most objects have no group: known without going through their components.
            if (!o.Has(SceneObject.Held.OwnGroup, HasGroup)) continue;
            foreach (var c in o.ComponentList)
            {
                if (c is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
