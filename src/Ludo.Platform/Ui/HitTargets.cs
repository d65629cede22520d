using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ludo.Platform.Ui;

/// <summary>
/// The raycast targets of the shown tree in the order a hit test meets them (the last drawn first), kept
/// between hit tests, so a tap looks down a short list instead of walking the tree. The list is made again
/// when the tree's shape changes (activity, components, their enabling and raycast flags, parents, sibling
/// order, sorting orders, destruction) or a canvas group starts or stops letting touches through. Each
/// target's place on the screen, its clips and whether the walk reaches it at all are worked out again when
/// its placement or a parent's changed, or the root rect or its canvas's mapping did. The answers are the
/// walk's: the same objects are placed with the same steps, in the same order.
/// </summary>
internal sealed class HitTargets
{
    struct Target
    {
        public SceneObject obj;
        public RectTransform transform;
        /// <summary>The placement stamp the target was worked out for, while <see cref="placed"/>.</summary>
        public int stamp;
        public bool placed;
        /// <summary>Whether the walk gets to it: every object from its root down is placed finitely and lets touches through.</summary>
        public bool reached;
        public bool invertible;
        public Rect rect;
        public Rect? clip;
        public Matrix3x2 toLocal;
        /// <summary>The clips of the masks on its way down (its own included), which the point must be inside.</summary>
        public int masks, maskCount, maskRoom;
    }

    Target[] _targets = new Target[64];
    int _count;
    // Each root holding targets: the first of its targets, the end of them and the mapping they were placed with.
    readonly List<(SceneObject root, int first, int end, ScreenMapping mapping)> _roots = [];
    readonly List<Rect> _masks = [];
    readonly List<Rect> _newMasks = [];
    readonly List<SceneObject> _chain = [];
    long _structure = -1, _groups = -1, _destroyed;
    Vector2 _rootSize;

    /// <summary>The top-most target under the screen point, as <see cref="UiSystem.TopmostAt"/> gives it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public UiSystem.Hit? TopmostAt(UiSystem ui, List<SceneObject> roots, Vector2 screenPoint)
    {
        if (UiChanges.Structure != _structure || UiChanges.Groups != _groups) Collect(roots);
        var rootSize = ui.engine.RootSize;
        if (rootSize != _rootSize)
        {
            _rootSize = rootSize;
            for (var i = 0; i < _count; i++) _targets[i].placed = false;
        }
        for (var r = 0; r < _roots.Count; r++)
        {
            var (root, first, end, mapping) = _roots[r];
            var now = ui.MappingFor(root);
            if (now != mapping)
            {
                _roots[r] = (root, first, end, now);
                for (var i = first; i < end; i++) _targets[i].placed = false;
            }
            var pixel = new Vector2(screenPoint.X, now.screenSize.Y - screenPoint.Y);
            for (var i = first; i < end; i++)
            {
                ref var t = ref _targets[i];
                if (!t.placed || t.transform.PlacementStamp != t.stamp) Place(ref t, now);
                if (!t.reached || !Inside(t, pixel)) continue;
                if (t.rect.width <= 0 || t.rect.height <= 0 || !t.invertible) continue;
                var local = Vector2.Transform(pixel, t.toLocal);
                var components = t.obj.ComponentList;
                for (var k = components.Count - 1; k >= 0; k--)
                {
                    if (components[k] is not Graphic g || !g.isActiveAndEnabled || !g.raycastTarget) continue;
                    bool hit;
                    try { hit = g.Raycast(local, t.rect); }
                    catch (Exception e) { UiErrors.Report(e); hit = false; }
                    if (hit) return new UiSystem.Hit(g, local, 0);
                }
            }
        }
        return null;
    }

    /// <summary>Once objects were destroyed the list lets go of what it holds (a closed screen is not kept alive until the next look).</summary>
    public void LetGoOfDestroyed()
    {
        if (_count == 0 || UiChanges.Destroyed == _destroyed) return;
        Array.Clear(_targets, 0, _count);
        _count = 0;
        _roots.Clear();
        _structure = -1;
    }

    bool Inside(in Target t, Vector2 pixel)
    {
        for (var m = t.masks; m < t.masks + t.maskCount; m++)
            if (!_masks[m].Contains(pixel)) return false;
        return t.clip is not { } c || c.Contains(pixel);
    }

    /// <summary>Lists the targets as the walk back from the last drawn meets them: roots from the front, children from the last, each before its parent.</summary>
    void Collect(List<SceneObject> roots)
    {
        _structure = UiChanges.Structure;
        _groups = UiChanges.Groups;
        _destroyed = UiChanges.Destroyed;
        Array.Clear(_targets, 0, _count);
        _count = 0;
        _roots.Clear();
        _masks.Clear();
        for (var r = roots.Count - 1; r >= 0; r--)
        {
            var first = _count;
            Collect(roots[r]);
            if (_count > first) _roots.Add((roots[r], first, _count, default));
        }
    }

    void Collect(SceneObject obj)
    {
        // What the walk leaves whatever the point: inactive, destroyed, or nothing to hit below.
        if (!obj.activeSelf || obj.IsDestroyed || !UiSystem.HasTargetBelow(obj)) return;
        var children = obj.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) Collect(children[i]);
        if (!UiSystem.HasOwnTarget(obj)) return;
        if (_count == _targets.Length) Array.Resize(ref _targets, _count * 2);
        _targets[_count++] = new Target { obj = obj, transform = obj.transform };
    }

    /// <summary>Works out the target's place as the walk would, from its root down, with the walk's own steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Place(ref Target t, ScreenMapping mapping)
    {
        t.stamp = t.transform.KnownPlacement();
        t.placed = true;
        t.reached = false;
        _chain.Clear();
        for (var o = t.obj; o != null; o = o.parent) _chain.Add(o);
        _newMasks.Clear();
        var top = _chain[^1];
        var parentRect = top.transform.RootParentRect;
        var parentToWorld = Matrix3x2.Identity;
        var worldToPixels = mapping.worldToPixels;
        var alpha = 1f;
        Rect? clip = null;
        bool blocks = true, interactable = true;
        for (var k = _chain.Count - 1; k >= 0; k--)
        {
            var o = _chain[k];
            if (!UiSystem.TryNode(o, parentRect, parentToWorld, worldToPixels, mapping, alpha, clip, blocks, interactable, out var node, out var childClip)
                || !node.blocks)
                break;
            // Outside an object's own mask neither it nor what lies below it is hit.
            if (childClip is { } own && UiSystem.HasOwnMask(o)) _newMasks.Add(own);
            if (k == 0)
            {
                t.rect = node.rect;
                t.clip = node.clip;
                t.invertible = Matrix3x2.Invert(node.localToScreen, out t.toLocal);
                t.reached = true;
            }
            parentRect = node.rect;
            parentToWorld = node.localToWorld;
            alpha = node.alpha;
            clip = childClip;
            blocks = node.blocks;
            interactable = node.interactable;
        }
        // The chain is scratch: kept, it would hold the placed object's tree after the tree is gone.
        _chain.Clear();
        if (_newMasks.Count > t.maskRoom)
        {
            t.masks = _masks.Count;
            t.maskRoom = _newMasks.Count;
            _masks.AddRange(_newMasks);
        }
        else
            for (var m = 0; m < _newMasks.Count; m++) _masks[t.masks + m] = _newMasks[m];
        t.maskCount = _newMasks.Count;
    }
}
