using System.Collections.Concurrent;

namespace Ludo.Client.Wire;

/// <summary>
/// The system's codec table: every record type of <see cref="WireTable"/> and every list, array and
/// dictionary type that occurs as a record member, each codec made at compile time. It holds the
/// codec made the first time a type is asked for and hands out that same codec afterwards.
/// </summary>
public sealed class GeneratedResolver : IWireResolver
{
    public static readonly GeneratedResolver Instance = new();

    private GeneratedResolver() { }

    public WireFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

    private static class Cache<T>
    {
        public static readonly WireFormatter<T>? Formatter = (WireFormatter<T>?)GeneratedResolverGetFormatterHelper.GetFormatter(typeof(T));
    }
}

/// <summary>The look-up behind <see cref="GeneratedResolver"/>: the compile-time codecs of the wire table.</summary>
public static class GeneratedResolverGetFormatterHelper
{
    /// <summary>Every type of the table, containers and records.</summary>
    public static IReadOnlyCollection<Type> Types => WireTable.CodecTypes();

    public static bool Contains(Type type) => GetFormatter(type) is not null;

    /// <summary>A new codec for the type, or none when the type is not in the table.</summary>
    public static IWireFormatter? GetFormatter(Type type) => WireTable.CreateCodec(type);
}

/// <summary>The key the compile-time look-ups bucket a type by: a hash of its <see cref="Type.Name"/>.</summary>
public static class WireTypeKey
{
    /// <summary>The number of buckets; the codec generator uses the same.</summary>
    public const int Buckets = 64;

    public static int Bucket(Type type)
    {
        // FNV-1a over the name's UTF-16 units, as the generator computes it.
        uint hash = 2166136261;
        foreach (char c in type.Name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return (int)(hash % Buckets);
    }
}

/// <summary>
/// The compile-time codecs of the assemblies other than this one that declare wire records: their
/// generated code registers its look-up when the assembly loads, and <see cref="WireTypeTable"/>
/// builds tables from them.
/// </summary>
public static class WireCatalog
{
    private static readonly Lock Gate = new();
    private static (Func<Type, IWireFormatter?> Create, Func<Type, Type[]?> ContainersOf)[] _sources = [];

    /// <summary>Adds an assembly's look-up of new codecs and of the containers among a record's members.</summary>
    public static void Register(Func<Type, IWireFormatter?> create, Func<Type, Type[]?> containersOf)
    {
        lock (Gate) _sources = [.. _sources, (create, containersOf)];
    }

    /// <summary>A new codec for the type from the wire table or a registered assembly; null when none has it.</summary>
    public static IWireFormatter? Create(Type type)
    {
        if (WireTable.CreateCodec(type) is { } own) return own;
        foreach (var (create, _) in Volatile.Read(ref _sources))
            if (create(type) is { } found) return found;
        return null;
    }

    /// <summary>The container types among a record's members; null when no compile-time codec knows the record.</summary>
    public static Type[]? ContainersOf(Type record)
    {
        if (WireTable.ContainersOf(record) is { } own) return own;
        foreach (var (_, containersOf) in Volatile.Read(ref _sources))
            if (containersOf(record) is { } found) return found;
        return null;
    }
}

/// <summary>
/// A table from type to codec made from a list of record types with compile-time codecs (of the
/// wire table or of an assembly that declares wire records): each record and each list, array and
/// dictionary type among its members, except the arrays the built-in codecs serve (numbers, flags,
/// strings). Other types are not in the table.
/// </summary>
public sealed class WireTypeTable : IWireResolver
{
    private readonly HashSet<Type> _rows;
    private readonly ConcurrentDictionary<Type, IWireFormatter?> _held = new();

    public WireTypeTable(IEnumerable<Type> records)
    {
        var recordList = records.ToList();
        _rows = [];
        foreach (var record in recordList)
            foreach (var container in WireCatalog.ContainersOf(record)
                ?? throw new InvalidOperationException($"{record.Name} has no compile-time wire codec: its assembly must reference the wire codec generator"))
                _rows.Add(container);
        foreach (var record in recordList)
            if (!_rows.Add(record)) throw new InvalidOperationException($"{record.Name} is listed twice in the wire table");
    }

    public IReadOnlyCollection<Type> Types => _rows;

    public bool Contains(Type type) => _rows.Contains(type);

    /// <summary>A new codec for the type, or none.</summary>
    public IWireFormatter? CreateFormatter(Type type) => _rows.Contains(type) ? WireCatalog.Create(type) : null;

    /// <summary>The held codec of the type, made on first request.</summary>
    public WireFormatter<T>? GetFormatter<T>() =>
        (WireFormatter<T>?)_held.GetOrAdd(typeof(T), static (type, table) => table.CreateFormatter(type), this);
}
