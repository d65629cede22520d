using System.Collections;

namespace Ludo.Platform;

/// <summary>
/// A node of the scene graph: a name, a parent, children in order, an active flag, components and a
/// <see cref="RectTransform"/>.
/// <para>
/// <c>new SceneObject(...)</c> declares an object: it is not in the running scene and none of its
/// components has been woken. It joins the scene when it is placed under a live parent, built by
/// <see cref="EngineObject.Instantiate(Func{SceneObject}, SceneObject?, bool)"/> or by a scene, or passed to
/// <see cref="Spawn"/>; then every component of the tree is woken (Awake) and, where active, enabled.
/// <see cref="Create"/> makes an empty object directly in the running scene.
/// </para>
/// Trees read as declarations:
/// <code>
/// new SceneObject("panel", Place.Centre(600, 420))
/// {
///     new Image(),
///     new SceneObject("heading", Place.Top(560, 70, y: -30)) { new Text() },
/// }.With&lt;Panel&gt;();
/// </code>
/// </summary>
public sealed class SceneObject : EngineObject, IEnumerable
{
    readonly List<SceneObject> _children = [];
    readonly List<Component> _components = [];
    Dictionary<Type, object>? _provided;
    string _name;
    bool _activeSelf = true;

    internal Engine? engine;
    internal bool dontDestroyOnLoad;

    public SceneObject(string name = "GameObject") : this(name, Place.Point) { }

    public SceneObject(string name, Place place)
    {
        children = new ReadOnlyItems<SceneObject>(_children);
        components = new ReadOnlyItems<Component>(_components);
        _name = name ?? "";
        transform = new RectTransform(this);
        transform.Apply(place);
    }

    /// <summary>Makes an empty object as a root of the running scene (what a game engine's "new object" does).</summary>
    public static SceneObject Create(string name, Place? place = null)
    {
        var engine = Engine.Require();
        var obj = new SceneObject(name, place ?? Place.Point);
        engine.AdoptRoots([obj]);
        return obj;
    }

    /// <summary>Places a declared object in the running scene as a root and wakes it.</summary>
    public static SceneObject Spawn(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.engine != null) return obj;
        if (obj.parent != null) throw new InvalidOperationException("Only a root object can be spawned; place a child under a live parent instead.");
        Engine.Require().AdoptRoots([obj]);
        return obj;
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    public RectTransform transform { get; }
    public RectTransform rectTransform => transform;

    /// <summary>True while the object belongs to a running scene.</summary>
    public bool isInScene => engine != null;

    public bool isSurvivingSceneLoads => dontDestroyOnLoad;

    /// <summary>The scene the object's root lives in; null while it is not in a running scene.</summary>
    public Scene? scene => engine is { } e ? (root.dontDestroyOnLoad ? e.Scenes.Surviving : e.Scenes.ActiveScene) : null;

    public SceneObject? parent { get; private set; }

    public SceneObject root
    {
        get
        {
            var r = this;
            while (r.parent != null) r = r.parent;
            return r;
        }
    }

    public ReadOnlyItems<SceneObject> children { get; }
    public int childCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public ReadOnlyItems<Component> components { get; }

    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    /// <summary>What a walk may look for in a subtree before it goes in.</summary>
    [Flags]
    internal enum Held : byte
    {
        Targets = 1,
        LayoutControllers = 2,
        /// <summary>On the object itself: a target, an enabled canvas group, an enabled rect mask.</summary>
        OwnTarget = 4,
        OwnGroup = 8,
        OwnMask = 16,
    }

    // What the subtree holds, as far as it is known: a bit is known until the shape at or below the object changes.
    Held _heldKnown;
    Held _held;

    /// <summary>The shape at this object changed: it and every parent up to the root look again for what their subtrees hold.</summary>
    internal void ShapeChanged()
    {
        for (var o = this; o != null; o = o.parent) o._heldKnown = 0;
    }

    /// <summary>As <see cref="ShapeChanged()"/>, but what <paramref name="keep"/> names stays known along the path.</summary>
    internal void ShapeChanged(Held keep)
    {
        for (var o = this; o != null; o = o.parent) o._heldKnown &= keep;
    }

    /// <summary>
    /// The object was turned on or off. Whether a subtree holds layout groups or fitters does not depend on
    /// its activity: where this one is known to hold none, its parents' answer stands.
    /// </summary>
    void ActivityChanged()
    {
        var keep = _heldKnown & ~_held & Held.LayoutControllers;
        _heldKnown = 0;
        for (var o = parent; o != null; o = o.parent) o._heldKnown &= keep;
    }

    /// <summary>
    /// Whether the object (<paramref name="own"/>) or an active one below it holds <paramref name="what"/>: a
    /// subtree without it need not be walked. Kept on each object until the shape at or below it changes
    /// (activity, components, their enabling and raycast flags, parents), which is what decides it.
    /// </summary>
    /// <summary>Whether the object itself has <paramref name="what"/> (<paramref name="own"/>), kept like <see cref="Holds"/>.</summary>
    internal bool Has(Held what, Func<SceneObject, bool> own)
    {
        if ((_heldKnown & what) != 0) return (_held & what) != 0;
        var has = own(this);
        _held = has ? _held | what : _held & ~what;
        _heldKnown |= what;
        return has;
    }

    internal bool Holds(Held what, Func<SceneObject, bool> own)
    {
        if ((_heldKnown & what) != 0) return (_held & what) != 0;
        var any = own(this);
        foreach (var child in _children)
            if (child is { _activeSelf: true, IsDestroyed: false } && child.Holds(what, own)) any = true;
        _held = any ? _held | what : _held & ~what;
        _heldKnown |= what;
        return any;
    }

    /// <summary>On a root: its layout groups and controllers, kept by the layout pass.</summary>
    internal Ui.LayoutPass.Collected? LayoutCollected;

    // ----- activity -----

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // The parents' activity is the same before and after: looked up once.
        var parentsActive = engine != null && (parent?.activeInHierarchy ?? true);
        var was = parentsActive && _activeSelf;
        _activeSelf = value;
        ActivityChanged();
        UiChanges.StructureChanged();
        if (engine == null) return;
        var now = parentsActive && value;
        if (was && !now) engine.Deactivate(this);
        else if (!was && now) engine.ActivateObject(this);
    }

    // ----- building -----

    /// <summary>Adds a child as the last one, keeping its declared local placement.</summary>
    public void Add(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(this, false);
    }

    public void Add(IEnumerable<SceneObject> newChildren)
    {
        ArgumentNullException.ThrowIfNull(newChildren);
        foreach (var c in newChildren) Add(c);
    }

    public void Add(Component component) => AddComponent(component);

    public SceneObject With<T>() where T : Component, new()
    {
        AddComponent<T>();
        return this;
    }

    public SceneObject With<T>(Action<T> configure) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        var c = new T();
        configure(c);
        AddComponent(c);
        return this;
    }

    public SceneObject With(Component component)
    {
        AddComponent(component);
        return this;
    }

    /// <summary>
    /// Serves <typeparamref name="T"/> with <paramref name="instance"/> to the components of this object
    /// and of its descendants (<see cref="Component.Resolve{T}"/>), before the engine's own services.
    /// A component keeps what it resolved, so provide before the subtree asks.
    /// </summary>
    public SceneObject Provide<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        (_provided ??= [])[typeof(T)] = instance;
        return this;
    }

    internal object? Provided(Type type) => _provided != null && _provided.TryGetValue(type, out var found) ? found : null;

    /// <summary>Enumerates the children (a snapshot).</summary>
    public IEnumerator GetEnumerator() => _children.ToArray().GetEnumerator();

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a new component. On a live, active object it is woken and enabled at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"\"{name}\" is destroyed.");
        if (component.Owner != null) throw new InvalidOperationException($"The {component.GetType().Name} already belongs to \"{component.Owner.name}\".");
        if (component.IsDestroyed) throw new InvalidOperationException("The component is destroyed.");
        component.Owner = this;
        _components.Add(component);
        if (component is Ui.Canvas added && _canvas == null) _canvas = added;
        UiChanges.StructureChanged(this);
        if (engine != null && activeInHierarchy) engine.ActivateComponents([component]);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first from this object; skips inactive objects unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        return FirstInTree<T>(this, includeInactive);
    }

    static T? FirstInTree<T>(SceneObject o, bool includeInactive) where T : class
    {
        var own = o.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in o._children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            var found = FirstInTree<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This object's and its descendants' components, depth-first; inactive ones only with <paramref name="includeInactive"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || activeInHierarchy) CollectComponents(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.CollectComponents(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        if (c == _canvas) _canvas = GetComponent<Ui.Canvas>();
        UiChanges.StructureChanged(this);
    }

    Ui.Canvas? _canvas;

    /// <summary>The object's first canvas (what GetComponent would find), kept as components come and go: roots are asked for it often.</summary>
    internal Ui.Canvas? Canvas => _canvas is { IsDestroyed: false } c ? c : null;

    // ----- finding -----

    /// <summary>
    /// Finds an active object in the running scene. A plain name matches any active object
    /// (depth-first over the roots); a path "a/b/c" starts at an active root named "a" (or, failing
    /// that, at any active object named "a") and walks down by child names.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var engine = Engine.Current;
        if (engine == null || string.IsNullOrEmpty(nameOrPath)) return null;
        var path = nameOrPath.TrimStart('/');
        var slash = path.IndexOf('/');
        if (slash < 0)
        {
            foreach (var r in engine.Roots)
            {
                var f = r.FindInChildren(path, includeInactive: false);
                if (f != null) return f;
            }
            return null;
        }
        var first = path[..slash];
        var rest = path[(slash + 1)..];
        var anchored = nameOrPath.StartsWith('/');
        foreach (var r in engine.Roots)
        {
            if (r.name != first || !r._activeSelf) continue;
            var f = r.FindChild(rest);
            if (f != null && f.activeInHierarchy) return f;
        }
        if (anchored) return null;
        foreach (var r in engine.Roots)
        {
            var f = r.FindPathBelow(first, rest);
            if (f != null) return f;
        }
        return null;
    }

    SceneObject? FindPathBelow(string first, string rest)
    {
        if (!_activeSelf) return null;
        if (name == first)
        {
            var f = FindChild(rest);
            if (f != null && f.activeInHierarchy) return f;
        }
        foreach (var c in _children)
        {
            var f = c.FindPathBelow(first, rest);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>A descendant by relative path ("info_container/header"); inactive objects are found too.</summary>
    public SceneObject? FindChild(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part.Length > 0)
            {
                SceneObject? next = null;
                if (part is "..") next = current.parent;
                else
                {
                    foreach (var c in current._children)
                        if (part.SequenceEqual(c.name) && !c.IsDestroyed) { next = c; break; }
                }
                if (next == null) return null;
                current = next;
            }
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant (or this object) with the name, depth-first.</summary>
    public SceneObject? FindInChildren(string childName, bool includeInactive = true)
    {
        if (!includeInactive && !_activeSelf) return null;
        if (name == childName) return this;
        foreach (var c in _children)
        {
            var f = c.FindInChildren(childName, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>"Canvas/ui_layer/tabular_layer" for this object.</summary>
    public string GetPath() => parent == null ? name : parent.GetPath() + "/" + name;

    public bool IsChildOf(SceneObject other)
    {
        for (var o = this; o != null; o = o.parent)
            if (o == other) return true;
        return false;
    }

    // ----- hierarchy -----

    List<SceneObject>? Siblings => parent?._children ?? engine?.RootList;

    public int GetSiblingIndex() => Siblings is { } list ? PlaceIn(list) : 0;

    /// <summary>The object's place in the list, or -1: found by reference, so the siblings themselves are not read.</summary>
    int PlaceIn(List<SceneObject> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], this)) return i;
        return -1;
    }

    /// <summary>Moves the object among its siblings; an index past the end makes it the last, a negative one the first.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        if (list == null) return;
        var at = PlaceIn(list);
        var to = Math.Clamp(index, 0, list.Count - (at >= 0 ? 1 : 0));
        if (at == to) return;
        if (at >= 0) list.RemoveAt(at);
        list.Insert(to, this);
        UiChanges.StructureChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> as its last child, or to the root with null.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local placement is. Joining a live parent wakes a declared object; becoming
    /// active or inactive in the hierarchy enables or disables its components.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed) return;
        if (newParent != null)
        {
            if (newParent.IsDestroyed) throw new InvalidOperationException($"Cannot move \"{name}\" under destroyed \"{newParent.name}\".");
            if (newParent.IsChildOf(this)) throw new InvalidOperationException($"Cannot move \"{name}\" under itself or its own child.");
        }
        if (newParent == parent && (newParent != null || engine == null))
        {
            SetAsLastSibling();
            return;
        }

        var oldEngine = engine;
        var wasActive = oldEngine != null && activeInHierarchy;
        Vector3AndRotation? world = null;
        if (worldPositionStays)
        {
            transform.CaptureWorld(out var wp, out var wr, out var ws);
            world = new(wp, wr, ws);
        }

        Siblings?.Remove(this);
        parent?.ShapeChanged();
        parent = newParent;
        transform.Changed();
        UiChanges.StructureChanged(this);
        var newEngine = newParent != null ? newParent.engine : oldEngine;
        if (newParent != null) newParent._children.Add(this);
        else newEngine?.RootList.Add(this);

        if (world is { } w) transform.RestoreWorld(w.Position, w.Rotation, w.Scale);

        if (oldEngine != newEngine)
        {
            if (oldEngine != null)
            {
                if (wasActive) oldEngine.Deactivate(this);
                SetEngine(null);
            }
            if (newEngine != null)
            {
                SetEngine(newEngine);
                if (activeInHierarchy) newEngine.ActivateObject(this);
            }
        }
        else if (oldEngine != null)
        {
            var now = activeInHierarchy;
            if (wasActive && !now) oldEngine.Deactivate(this);
            else if (!wasActive && now) oldEngine.ActivateObject(this);
        }
    }

    /// <summary>Moves every child to the root, keeping world placement.</summary>
    public void DetachChildren()
    {
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    readonly record struct Vector3AndRotation(System.Numerics.Vector3 Position, float Rotation, System.Numerics.Vector3 Scale);

    internal void SetEngine(Engine? e)
    {
        engine = e;
        foreach (var c in _children) c.SetEngine(e);
    }

    /// <summary>Pre-order walk over this object and its descendants.</summary>
    internal void Walk(Action<SceneObject> visit, bool activeOnly)
    {
        if (activeOnly && !_activeSelf) return;
        visit(this);
        foreach (var c in _children.ToArray()) c.Walk(visit, activeOnly);
    }

    internal static void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.destroying) return;
        var all = new List<SceneObject>();
        obj.Walk(all.Add, activeOnly: false);
        foreach (var o in all) o.destroying = true;
        var engine = obj.engine;
        if (engine != null)
        {
            if (obj.activeInHierarchy) engine.Deactivate(obj);
            foreach (var o in all)
                foreach (var c in o._components.ToArray())
                    engine.DestroyCallback(c);
        }
        foreach (var o in all)
        {
            foreach (var c in o._components)
            {
                c.IsDestroyed = true;
                engine?.ForgetComponent(c);
            }
            o.IsDestroyed = true;
        }
        obj.Siblings?.Remove(obj);
        obj.parent?.ShapeChanged();
        obj.parent = null;
        obj.transform.Changed();
        UiChanges.StructureChanged();
        UiChanges.ObjectsDestroyed();
        foreach (var o in all) o.engine = null;
    }
}
