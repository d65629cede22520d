/*
 * Breadth-first search for whatever keeps destroyed engine objects reachable. Lines seeds one
 * queue with the given roots and the static fields of the types StaticTypes picks, then follows
 * instance fields and array elements outwards. Since the queue runs in order, an object is
 * reported by a shortest path to it, and only by that one. Each Step links back to its parent, so
 * Path can rebuild the chain when a destroyed object turns up, while Beyond sizes what hangs below
 * it. The state lives in the call's locals, and Lines does not consult On: the caller decides.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Ludo.Platform;

namespace Ludo.Tour;

/// <summary>
/// Names what still holds destroyed scene objects and components: a walk over fields from the engine, the
/// tour and every static of the game's assemblies (and the runtime's timer and work queues), which stops at
/// the first destroyed object on each path. Each path is printed as a "tour: holder" line with the number
/// of destroyed objects beyond it. For measuring runs only (LUDO_TOUR_HOLDERS set): it is slow.
/// </summary>
public static class HolderWalk
{
    /// <summary>
    /// Any non-empty value switches it on, even "0".
    /// </summary>
    public static bool On => Environment.GetEnvironmentVariable("LUDO_TOUR_HOLDERS") is { Length: > 0 };

    /// <summary>
    /// From is null for a starting point; Edge is a field name, "Type.field" for a static, or "[]"
    /// for an array element.
    /// </summary>
    sealed record Step(object Value, Step? From, string Edge);

    // Reads fields by reflection: what trimming removed is not there to hold anything.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A measuring walk over what is there")]
    public static List<string> Lines(string stop, params object[] roots)
    {
        var lines = new List<string>();
        // By reference, so equal but distinct objects are both walked, no overridden Equals runs,
        // and cycles end.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<Step>();
        void Add(object? value, Step? from, string edge)
        {
            // Following reflection objects would lead off into the runtime's own metadata.
            if (value is null || value is string || value is Type || value is MemberInfo || value is Pointer) return;
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum) return;
            // Marked when queued, not when taken off, so an object reached twice waits only once.
            // A struct is boxed afresh at each read and so counts each time.
            if (!seen.Add(value)) return;
            queue.Enqueue(new Step(value, from, edge));
        }
        foreach (var root in roots) Add(root, null, root.GetType().Name);
        foreach (var type in StaticTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.FieldType.IsPrimitive) continue;
                object? value;
                // Reading a static can run its type's initialiser, which may throw; that field is
                // then skipped.
                try { value = field.GetValue(null); }
                catch (Exception e) when (e is not OutOfMemoryException) { continue; }
                Add(value, null, type.Name + "." + field.Name);
            }
        }
        var paths = new Dictionary<string, int>();
        var destroyed = 0;
        while (queue.Count > 0)
        {
            var step = queue.Dequeue();
            var value = step.Value;
            if (value is EngineObject { IsDestroyed: true })
            {
                destroyed++;
                var path = Path(step);
                // Elements carry no index, so like-named objects in one list share a path and
                // their counts add up.
                paths[path] = paths.GetValueOrDefault(path) + Beyond(value);
                continue;
            }
            if (value is Array array)
            {
                var elementType = array.GetType().GetElementType()!;
                if (elementType.IsPrimitive || elementType.IsEnum || elementType.IsPointer) continue;
                // GetValue with a single index needs a one-dimensional array.
                if (array.Rank != 1) continue;
                for (int i = 0; i < array.Length; i++) Add(array.GetValue(i), step, "[]");
                continue;
            }
            // Private fields of a base class are not returned for the derived type, so each level
            // is asked in turn.
            for (var type = value.GetType(); type != null && type != typeof(object); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsPrimitive || field.FieldType.IsEnum || field.FieldType.IsPointer || field.FieldType == typeof(IntPtr)) continue;
                    object? child;
                    try { child = field.GetValue(value); }
                    catch (Exception e) when (e is not OutOfMemoryException) { continue; }
                    Add(child, step, field.Name);
                }
            }
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"holder stop={stop} walked={seen.Count} destroyed_first={destroyed} paths={paths.Count}"));
        foreach (var (path, count) in paths.OrderByDescending(p => p.Value).Take(12))
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"holder stop={stop} objects={count} path={path}"));
        return lines;
    }

    // What a destroyed object's subtree counts: itself, its children and their components.
    static int Beyond(object value)
    {
        // Two childless children give 1 + 1 + 1 = 3. Nothing here looks at seen, so a child also
        // held by another path is counted in both.
        if (value is not SceneObject so) return 1;
        int count = 1;
        foreach (var child in so.children) count += Beyond(child);
        return count;
    }

    static string Path(Step step)
    {
        var parts = new List<string>();
        for (var at = step; at != null; at = at.From)
            parts.Add(at.Value is EngineObject eo ? $"{at.Edge}({at.Value.GetType().Name}:{eo.name})" : $"{at.Edge}({Short(at.Value.GetType())})");
        parts.Reverse();
        // Without spaces the path stays one token of the line, as in
        // "Board.items(List<Token>)/_items(Token[])/[](Token:red_1)".
        return string.Join("/", parts).Replace(' ', '_');
    }

    static string Short(Type type) => type.IsGenericType ? type.Name.Split('`')[0] + "<" + string.Join(",", type.GetGenericArguments().Select(Short)) + ">" : type.Name;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A measuring walk over what is there")]
    static List<Type> StaticTypes()
    {
        var all = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.GetName().Name ?? "";
            Type[] types;
            // Types that failed to load are null in the exception's array; the rest are still
            // used.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            if (name.StartsWith("Ludo", StringComparison.Ordinal))
            {
                // An open generic type has no static storage to read, so statics of generic
                // classes stay out of the walk.
                all.AddRange(types.Where(t => !t.ContainsGenericParameters));
            }
            else if (name == "System.Private.CoreLib")
            {
                // Pending timers and work items hold callbacks, whose targets may be scene
                // objects.
                foreach (var t in types)
                    if (t.FullName is "System.Threading.TimerQueue" or "System.Threading.ThreadPool" or "System.Threading.ThreadPoolWorkQueue" or "System.Threading.SynchronizationContext") all.Add(t);
            }
        }
        return all;
    }
}
