using System.Collections;
using System.Runtime.CompilerServices;

namespace Ludo.Platform;

/// <summary>Makes <see cref="ReadOnlyItems{T}"/> from collection expressions (<c>children ?? []</c>).</summary>
public static class ReadOnlyItems
{
    public static ReadOnlyItems<T> Create<T>(ReadOnlySpan<T> items) => new([.. items]);
}

/// <summary>
/// A read-only view of a list that <c>foreach</c> walks with the list's own struct enumerator, so
/// walking children and components every frame allocates nothing.
/// </summary>
[CollectionBuilder(typeof(ReadOnlyItems), nameof(ReadOnlyItems.Create))]
public sealed class ReadOnlyItems<T> : IReadOnlyList<T>
{
    readonly List<T> _list;

    internal ReadOnlyItems(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

/// <summary>
/// Counters of what the UI passes depend on, bumped by the setters that change it: layout (sizes,
/// anchors, pivots, layout settings, texts, hierarchy) and structure (hierarchy, activity, enabled
/// components, draw order). A pass remembers the counter it ran at and runs again only when it moved.
/// The counters are process-wide: a change in one engine makes the others look again, never less.
/// </summary>
internal static class UiChanges
{
    static long s_layout;
    static long s_structure;
    static long s_groups;
    static long s_destroyed;

    public static long Layout => Volatile.Read(ref s_layout);

    public static long Structure => Volatile.Read(ref s_structure);

    /// <summary>Moves on when a canvas group lets touches through or stops doing so (what hit tests keep depends on it).</summary>
    public static long Groups => Volatile.Read(ref s_groups);

    public static void GroupsChanged() => Interlocked.Increment(ref s_groups);

    /// <summary>Moves on when scene objects are destroyed, so what keeps objects between frames can let them go.</summary>
    public static long Destroyed => Volatile.Read(ref s_destroyed);

    public static void ObjectsDestroyed() => Interlocked.Increment(ref s_destroyed);

    public static void LayoutChanged() => Interlocked.Increment(ref s_layout);

    /// <summary>Sets a field layout depends on; says so when the value changed.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        LayoutChanged();
    }

    /// <summary>The tree's shape changed: layout, draw order and hit tests all look again.</summary>
    public static void StructureChanged()
    {
        Interlocked.Increment(ref s_structure);
        Interlocked.Increment(ref s_layout);
    }

    /// <summary>The tree's shape changed at <paramref name="at"/> (its activity, components, their enabling or parent).</summary>
    public static void StructureChanged(SceneObject? at)
    {
        at?.ShapeChanged();
        StructureChanged();
    }
}
