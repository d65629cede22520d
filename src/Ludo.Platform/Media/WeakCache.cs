namespace Ludo.Platform.Media;

/// <summary>
/// Values by name, held only while something else holds them: a value nobody uses any more goes with
/// the next collection and is made again when asked for. Dead entries are dropped as the table grows.
/// </summary>
internal sealed class WeakCache<T> where T : class
{
    readonly Lock _gate = new();
    readonly Dictionary<string, WeakReference<T>> _entries = new(StringComparer.Ordinal);
    int _pruneAt = 64;

    public bool TryGet(string name, out T value)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(name, out var weak) && weak.TryGetTarget(out var hit))
            {
                value = hit;
                return true;
            }
        }
        value = null!;
        return false;
    }

    public void Set(string name, T value)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(name, out var weak)) weak.SetTarget(value);
            else _entries[name] = new WeakReference<T>(value);
            if (_entries.Count < _pruneAt) return;
            foreach (var (key, entry) in _entries)
                if (!entry.TryGetTarget(out _)) _entries.Remove(key);
            _pruneAt = Math.Max(64, _entries.Count * 2);
        }
    }

    public bool Contains(string name) => TryGet(name, out _);

    public void Forget(Func<string, bool> match)
    {
        lock (_gate)
            foreach (var name in _entries.Keys.Where(match).ToList()) _entries.Remove(name);
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
