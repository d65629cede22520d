using System.Numerics;

namespace Ludo.Platform;

/// <summary>
/// What scene objects and components share: a name, the destroyed state and the engine-wide
/// operations (destroy, instantiate, survive scene loads, find by type).
/// </summary>
public abstract class EngineObject
{
    internal bool destroying;

    public abstract string name { get; set; }

    /// <summary>True once the object was destroyed; it stays true.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>
    /// Destroys a scene object (with its children) or a component. With no delay this happens at once:
    /// disable and destroy callbacks run, the object leaves its parent and <see cref="IsDestroyed"/> turns
    /// true. With a delay it happens in the first frame whose scaled time reaches it.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            var engine = (obj as SceneObject)?.engine ?? (obj as Component)?.Owner?.engine ?? Engine.Current;
            if (engine != null)
            {
                engine.DestroyLater(obj, delay);
                return;
            }
        }
        switch (obj)
        {
            case SceneObject so: SceneObject.DestroyObject(so); break;
            case Component c: Component.DestroyComponent(c); break;
        }
    }

    public static void DestroyImmediate(EngineObject? obj) => Destroy(obj);

    /// <summary>Keeps a root object (and its children) alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.Owner,
            _ => null,
        };
        if (so is null || so.IsDestroyed) return;
        so.dontDestroyOnLoad = true;
    }

    /// <summary>
    /// Builds a template and places the result as the last child of <paramref name="parent"/> (or as a
    /// root). The new object is named after the template with "(Clone)" appended. With
    /// <paramref name="worldPositionStays"/> the template's own placement is taken as a world placement
    /// and kept; otherwise it is kept as the local placement under the parent. Under a declared (not yet
    /// live) parent the result is declared too, so templates can be built from templates.
    /// </summary>
    public static SceneObject Instantiate(Func<SceneObject> template, SceneObject? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var engine = parent == null ? Engine.Require() : null;
        var made = template() ?? throw new InvalidOperationException("The template built nothing.");
        if (made.engine != null || made.parent != null)
            throw new InvalidOperationException("A template must build a new, unplaced object.");
        made.name += "(Clone)";
        if (engine != null)
        {
            engine.AdoptRoots([made]);
        }
        else made.SetParent(parent, worldPositionStays);
        return made;
    }

    /// <summary>Builds a template under <paramref name="parent"/> and puts its pivot at a world position.</summary>
    public static SceneObject Instantiate(Func<SceneObject> template, Vector3 position, SceneObject? parent = null)
    {
        var made = Instantiate(template, parent, false);
        made.transform.position = position;
        return made;
    }

    /// <summary>Builds a template and returns its root's component of type <typeparamref name="T"/>.</summary>
    public static T Instantiate<T>(Func<SceneObject> template, SceneObject? parent = null, bool worldPositionStays = false) where T : class
    {
        var made = Instantiate(template, parent, worldPositionStays);
        return made.GetComponent<T>() ?? throw new InvalidOperationException($"The template \"{made.name}\" has no {typeof(T).Name}.");
    }

    /// <summary>The first live component of the type on an active object (or any object with <paramref name="includeInactive"/>).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var engine = Engine.Current;
        if (engine == null) return null;
        foreach (var root in engine.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var engine = Engine.Current;
        if (engine == null) return [];
        var list = new List<T>();
        foreach (var root in engine.Roots) root.CollectComponents(list, includeInactive);
        return list.ToArray();
    }
}
