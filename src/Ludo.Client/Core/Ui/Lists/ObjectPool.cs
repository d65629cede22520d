using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Lists;

/// <summary>
/// Copies of templates kept for reuse. <see cref="Spawn"/> hands out an active copy, reusing one that was
/// given back when there is one; <see cref="Despawn"/> deactivates a copy and keeps it under a holder that
/// survives scene loads. Copies destroyed meanwhile (for example with their scene) are skipped.
/// Each running engine has its own pool. Main thread only.
/// </summary>
public static class ObjectPool
{
    sealed class State
    {
        public readonly Dictionary<Func<SceneObject>, Stack<SceneObject>> free = [];
        // Every copy made, to its template. Held weakly: a copy in use that goes with its scene or parent is not
        // kept, nor through its parent chain the tree it was destroyed in, though the pool hears nothing of it.
        public readonly ConditionalWeakTable<SceneObject, Func<SceneObject>> origin = [];
        public SceneObject? holder;
    }

    static State Current => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Services.GetOrAdd(static () => new State());

    /// <summary>An active copy of <paramref name="template"/> as a root object, its pivot at the world position.</summary>
    public static SceneObject Spawn(Func<SceneObject> template, Vector3 position, float rotation = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        var state = Current;
        SceneObject? made = null;
        if (state.free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var candidate = stack.Pop();
                if (!candidate.IsDestroyed)
                {
                    made = candidate;
                    break;
                }
                state.origin.Remove(candidate);
            }
        }
        if (made == null)
        {
            made = EngineObject.Instantiate(template);
            state.origin.AddOrUpdate(made, template);
        }
        else made.SetParent(null, false);
        made.transform.localEulerAngles = new Vector3(0, 0, rotation);
        made.transform.position = position;
        made.SetActive(true);
        return made;
    }

    /// <summary>Deactivates a copy made by <see cref="Spawn"/> and keeps it for reuse; any other object is destroyed.</summary>
    public static void Despawn(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var state = Current;
        if (!state.origin.TryGetValue(obj, out var template))
        {
            EngineObject.Destroy(obj);
            return;
        }
        if (!state.free.TryGetValue(template, out var stack))
            state.free[template] = stack = new Stack<SceneObject>();
        if (stack.Contains(obj)) return;
        obj.SetActive(false);
        obj.SetParent(Holder(state), false);
        stack.Push(obj);
    }

    /// <summary>Destroys the copies of the template waiting for reuse (a list that is hidden gives its rows up).</summary>
    public static void DestroyWaiting(Func<SceneObject> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Engine.Current is not { } engine || engine.Services.Get<State>() is not { } state) return;
        if (state.free.Remove(template, out var stack))
            foreach (var obj in stack)
            {
                state.origin.Remove(obj);
                EngineObject.Destroy(obj);
            }
    }

    /// <summary>Copies of the template waiting for reuse.</summary>
    public static int FreeCount(Func<SceneObject> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Current.free.TryGetValue(template, out var stack) ? stack.Count(o => !o.IsDestroyed) : 0;
    }

    /// <summary>Live copies of the template, in use or waiting.</summary>
    public static int CopyCount(Func<SceneObject> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Current.origin.Count(p => p.Value == template && !p.Key.IsDestroyed);
    }

    /// <summary>
    /// The sign-out: forgets every pool. The waiting copies go with their holder; copies in use stay
    /// where they are and are destroyed, not kept, when given back.
    /// </summary>
    public static void Reload()
    {
        if (Engine.Current is not { } engine || engine.Services.Get<State>() is not { } state) return;
        if (state.holder is { IsDestroyed: false } holder) EngineObject.Destroy(holder);
        state.holder = null;
        state.free.Clear();
        state.origin.Clear();
    }

    static SceneObject Holder(State state)
    {
        if (state.holder is { IsDestroyed: false } live) return live;
        var holder = SceneObject.Create("ObjectPool");
        holder.SetActive(false);
        EngineObject.DontDestroyOnLoad(holder);
        state.holder = holder;
        return holder;
    }
}
