using System.Collections.Concurrent;

namespace Ludo.Client.Wire;

/// <summary>
/// The chain of codec tables that every encode and decode asks, first table first; the first codec
/// found for a type stays in use for it. The chain can be set only until its first use; after that it
/// is frozen and setting it does nothing.
/// </summary>
public sealed class WireResolverChain : IWireResolver
{
    /// <summary>The chain that <see cref="WireCodec"/> uses: [built-in codecs, generated table] unless set otherwise before first use.</summary>
    public static WireResolverChain Default { get; } = new();

    private readonly Lock _gate = new();
    private readonly ConcurrentDictionary<Type, IWireFormatter?> _held = new();
    private IWireResolver[] _resolvers = [BuiltinResolver.Instance, GeneratedResolver.Instance];
    private volatile bool _frozen;

    public bool IsOpen => !_frozen;

    public IReadOnlyList<IWireResolver> Resolvers => _resolvers;

    /// <summary>Sets the chain while it is open; answers whether it was set.</summary>
    public bool TrySet(params IWireResolver[] resolvers)
    {
        lock (_gate)
        {
            if (_frozen) return false;
            _resolvers = resolvers.ToArray();
            return true;
        }
    }

    /// <summary>Sets the chain to [built-in codecs, generated table] if it is still open.</summary>
    public bool RegisterDefault() => TrySet(BuiltinResolver.Instance, GeneratedResolver.Instance);

    public WireFormatter<T>? GetFormatter<T>()
    {
        if (_held.TryGetValue(typeof(T), out var held)) return (WireFormatter<T>?)held;
        IWireResolver[] resolvers;
        lock (_gate)
        {
            _frozen = true;
            resolvers = _resolvers;
        }
        WireFormatter<T>? found = null;
        foreach (var resolver in resolvers)
        {
            found = resolver.GetFormatter<T>();
            if (found is not null) break;
        }
        return (WireFormatter<T>?)_held.GetOrAdd(typeof(T), found);
    }
}
