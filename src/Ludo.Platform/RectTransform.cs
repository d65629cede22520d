using System.Collections;
using System.Numerics;

namespace Ludo.Platform;

public enum Axis { Horizontal, Vertical }

/// <summary>The frame a rotation is given in; in the plane a turn about z is the same in both.</summary>
public enum Space { World, Self }

/// <summary>An edge of a parent rect.</summary>
public enum Edge { Left, Right, Top, Bottom }

/// <summary>
/// The 2-D placement every <see cref="SceneObject"/> has. The stored values are those of a UI rect
/// transform: anchors and pivot (fractions of the parent rect), the pivot's offset from the anchor
/// reference point (<see cref="anchoredPosition"/>), the size beyond the anchors' span
/// (<see cref="sizeDelta"/>), local scale and the z rotation in degrees. Local space has its origin at
/// the object's pivot, y up; a root object's parent rect is the engine's root rect
/// (<see cref="Engine.RootSize"/>, centred on the world origin).
/// The hierarchy members mirror those of <see cref="SceneObject"/>.
/// </summary>
public sealed class RectTransform : IEnumerable<RectTransform>
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta;
    float _z;
    Vector3 _localScale = Vector3.One;
    Vector3 _localEuler;

    // What the placement gives, kept until it changes: a change here, in a parent or in the parent chain
    // marks the object and every object below it (an object whose values are known has parents whose
    // values are known too). The root rect is compared on each read, so a resized window needs no mark.
    bool _known;
    Vector2 _knownRootSize;
    Rect _rect;
    Vector2 _anchorPoint;
    Matrix3x2 _world;
    float _worldZ, _worldRotation;
    Vector3 _worldScale;
    // Moves on each time what is known is given up: a placement read while known stays right while the stamp is the same.
    int _stamp;

    internal RectTransform(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }

    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => SetPosition(value); }
    public Vector3 anchoredPosition3D { get => new(_anchoredPosition, _z); set { SetPosition(new(value.X, value.Y)); SetZ(value.Z); } }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Sets a value layout depends on (a size, an anchor or the pivot) and says so when it changed.</summary>
    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Changed();
        UiChanges.LayoutChanged();
    }

    void SetZ(float z)
    {
        if (BitConverter.SingleToInt32Bits(_z) == BitConverter.SingleToInt32Bits(z)) return;
        _z = z;
        Changed();
    }

    /// <summary>This object's placement changed: what is kept for it and for every object below it is made again when read.</summary>
    internal void Changed()
    {
        if (!_known) return;
        _known = false;
        _stamp++;
        var children = gameObject.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].transform.Changed();
    }

    /// <summary>A position is layout's business only under a layout group, which places its children.</summary>
    void SetPosition(Vector2 value)
    {
        if (_anchoredPosition == value) return;
        _anchoredPosition = value;
        Changed();
        if (gameObject.parent is { } p && p.GetComponent<Ui.LayoutGroup>() != null) UiChanges.LayoutChanged();
    }
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (Same(_localScale, value)) return;
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Rotation in degrees; only z turns the rect in the plane, x and y are kept as given.</summary>
    public Vector3 localEulerAngles { get => _localEuler; set => SetEuler(value); }

    void SetEuler(Vector3 value)
    {
        if (Same(_localEuler, value)) return;
        _localEuler = value;
        Changed();
    }

    /// <summary>Bit for bit: a value set again as it stands keeps what is known, any other (a zero's sign too) does not.</summary>
    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The world z rotation in degrees (x and y are always reported as 0).</summary>
    public Vector3 eulerAngles
    {
        get => new(0, 0, WorldRotationZ());
        set => SetEuler(_localEuler with { Z = value.Z - (ParentTransform?.WorldRotationZ() ?? 0) });
    }

    public void Rotate(float x, float y, float z) => SetEuler(_localEuler + new Vector3(x, y, z));
    public void Rotate(Vector3 eulers) => SetEuler(_localEuler + eulers);
    public void Rotate(Vector3 eulers, Space relativeTo) => SetEuler(_localEuler + eulers);

    /// <summary>Sets all placement values at once.</summary>
    public void Apply(Place place)
    {
        _anchorMin = place.anchorMin;
        _anchorMax = place.anchorMax;
        _pivot = place.pivot;
        _anchoredPosition = place.anchoredPosition;
        _sizeDelta = place.sizeDelta;
        Changed();
        UiChanges.LayoutChanged();
    }

    public Place place => new(_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);

    // ----- geometry -----

    RectTransform? ParentTransform => gameObject.parent?.transform;

    Rect ParentRect => ParentTransform is { } p ? p.rect : RootParentRect;

    Vector2 RootSize => gameObject.engine?.RootSize ?? Engine.Current?.RootSize ?? Vector2.Zero;

    /// <summary>Makes what the placement gives again where it changed (this object and its parents, top down).</summary>
    void Refresh()
    {
        var rootSize = RootSize;
        if (_known && _knownRootSize == rootSize) return;
        var p = ParentTransform;
        Rect parentRect;
        if (p != null)
        {
            p.Refresh();
            parentRect = p._rect;
        }
        else parentRect = new Rect(-rootSize.X / 2, -rootSize.Y / 2, rootSize.X, rootSize.Y);
        var size = SizeIn(parentRect);
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _anchorPoint = AnchorReference(parentRect) + _anchoredPosition;
        var local = LocalMatrixAt(_anchorPoint);
        if (p != null)
        {
            _world = local * p._world;
            _worldZ = _z + p._worldZ;
            _worldRotation = _localEuler.Z + p._worldRotation;
            _worldScale = _localScale * p._worldScale;
        }
        else
        {
            _world = local;
            _worldZ = _z + 0;
            _worldRotation = _localEuler.Z + 0;
            _worldScale = _localScale;
        }
        _knownRootSize = rootSize;
        _known = true;
    }

    /// <summary>
    /// Makes the placement known and gives its stamp: until any placement value of this object or of a
    /// parent changes, or it moves to another parent, <see cref="PlacementStamp"/> stays the same (a change
    /// of the root rect aside, which callers compare themselves).
    /// </summary>
    internal int KnownPlacement()
    {
        Refresh();
        return _stamp;
    }

    /// <summary>The stamp <see cref="KnownPlacement"/> gave, until the placement changes.</summary>
    internal int PlacementStamp => _stamp;

    Vector2 SizeIn(Rect parent) => parent.size * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rect in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    Vector2 AnchorReference(Rect parent) =>
        parent.min + parent.size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector3 localPosition
    {
        get
        {
            Refresh();
            return new(_anchorPoint, _z);
        }
        set
        {
            SetPosition(new Vector2(value.X, value.Y) - AnchorReference(ParentRect));
            SetZ(value.Z);
        }
    }

    public Matrix3x2 localMatrix
    {
        get
        {
            Refresh();
            return LocalMatrixAt(_anchorPoint);
        }
    }

    Matrix3x2 LocalMatrixAt(Vector2 p) =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localEuler.Z * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(p.X, p.Y);

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    float WorldZ()
    {
        Refresh();
        return _worldZ;
    }

    float WorldRotationZ()
    {
        Refresh();
        return _worldRotation;
    }

    /// <summary>The pivot's position in world space.</summary>
    public Vector3 position
    {
        get => new(Vector2.Transform(Vector2.Zero, localToWorldMatrix), WorldZ());
        set
        {
            if (ParentTransform is { } p)
            {
                var local = p.InverseTransformPoint(value);
                localPosition = new Vector3(local.X, local.Y, value.Z - p.WorldZ());
            }
            else localPosition = value;
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return _worldScale;
        }
    }

    public Vector3 TransformPoint(Vector3 point) =>
        new(Vector2.Transform(new Vector2(point.X, point.Y), localToWorldMatrix), point.Z + WorldZ());

    public Vector3 InverseTransformPoint(Vector3 point) =>
        new(Vector2.Transform(new Vector2(point.X, point.Y), worldToLocalMatrix), point.Z - WorldZ());

    /// <summary>The four corners of the rect in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        Refresh();
        var r = _rect;
        var m = _world;
        var z = _worldZ;
        corners[0] = new(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), z);
        corners[1] = new(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), z);
        corners[2] = new(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), z);
        corners[3] = new(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), z);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            if (offset != Vector2.Zero) ChangedLayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            if (offset != Vector2.Zero) ChangedLayout();
        }
    }

    /// <summary>Makes the rect <paramref name="size"/> wide (or high) with the current anchors, around the pivot.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect;
        var was = _sizeDelta;
        if (axis == Axis.Horizontal)
            _sizeDelta.X = size - parent.width * (_anchorMax.X - _anchorMin.X);
        else
            _sizeDelta.Y = size - parent.height * (_anchorMax.Y - _anchorMin.Y);
        if (was != _sizeDelta) ChangedLayout();
    }

    /// <summary>
    /// Places the rect <paramref name="size"/> long along one axis, <paramref name="inset"/> away from an
    /// edge of the parent, anchoring it to that edge (what layout groups do to their children).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var was = (_anchorMin, _anchorMax, _sizeDelta, _anchoredPosition);
        if (axis == 0)
        {
            _anchorMin.X = anchor;
            _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = anchor;
            _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        if (was != (_anchorMin, _anchorMax, _sizeDelta, _anchoredPosition)) ChangedLayout();
    }

    void ChangedLayout()
    {
        Changed();
        UiChanges.LayoutChanged();
    }

    /// <summary>The world point as a point of this rect's local space (origin at the pivot).</summary>
    public Vector2 InverseTransformPoint(Vector2 worldPoint) => Vector2.Transform(worldPoint, worldToLocalMatrix);

    public Vector2 TransformPoint(Vector2 localPoint) => Vector2.Transform(localPoint, localToWorldMatrix);

    /// <summary>Whether a world point falls inside the rect (edges included).</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(localToWorldMatrix, out var inv)) return false;
        var p = Vector2.Transform(worldPoint, inv);
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && _rect.Contains(p);
    }

    /// <summary>The local rect when the parent's rect is <paramref name="parentRect"/> (for walkers that carry the parent's rect down).</summary>
    internal Rect RectIn(Rect parentRect)
    {
        var size = SizeIn(parentRect);
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The local matrix under a parent whose rect is <paramref name="parentRect"/>.</summary>
    internal Matrix3x2 LocalMatrixIn(Rect parentRect)
    {
        var p = AnchorReference(parentRect) + _anchoredPosition;
        var scale = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
        // Turning by nothing is the identity, exactly: most objects skip the sine and cosine.
        if (_localEuler.Z != 0) scale *= Matrix3x2.CreateRotation(_localEuler.Z * MathF.PI / 180f);
        return scale * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>The rect a root object is placed in.</summary>
    internal Rect RootParentRect
    {
        get
        {
            var root = RootSize;
            return new Rect(-root.X / 2, -root.Y / 2, root.X, root.Y);
        }
    }

    internal void CaptureWorld(out Vector3 worldPosition, out float worldRotation, out Vector3 worldScale)
    {
        worldPosition = position;
        worldRotation = WorldRotationZ();
        worldScale = lossyScale;
    }

    internal void RestoreWorld(Vector3 worldPosition, float worldRotation, Vector3 worldScale)
    {
        var p = ParentTransform;
        SetEuler(_localEuler with { Z = worldRotation - (p?.WorldRotationZ() ?? 0) });
        if (p != null)
        {
            var ps = p.lossyScale;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        else localScale = worldScale;
        position = worldPosition;

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    // ----- hierarchy, as on SceneObject -----

    public RectTransform? parent
    {
        get => ParentTransform;
        set => gameObject.SetParent(value?.gameObject, true);
    }

    public RectTransform root => gameObject.root.transform;
    public int childCount => gameObject.childCount;
    public RectTransform GetChild(int index) => gameObject.GetChild(index).transform;
    public RectTransform? Find(string path) => gameObject.FindChild(path)?.transform;
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true) => gameObject.SetParent(newParent?.gameObject, worldPositionStays);
    public int GetSiblingIndex() => gameObject.GetSiblingIndex();
    public void SetSiblingIndex(int index) => gameObject.SetSiblingIndex(index);
    public void SetAsFirstSibling() => gameObject.SetAsFirstSibling();
    public void SetAsLastSibling() => gameObject.SetAsLastSibling();
    public bool IsChildOf(RectTransform other) => gameObject.IsChildOf(other.gameObject);

    public IEnumerator<RectTransform> GetEnumerator()
    {
        foreach (var c in gameObject.children.ToArray()) yield return c.transform;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
