using System.Collections.Concurrent;

namespace Ludo.Client.Wire;

/// <summary>
/// The system's codec table: every record type of <see cref="WireTable"/> and every list, array and
/// dictionary type that occurs as a record member. It holds the codec made the first time a type is
/// asked for and hands out that same codec afterwards.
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

/// <summary>The look-up behind <see cref="GeneratedResolver"/>, built once on first use.</summary>
public static class GeneratedResolverGetFormatterHelper
{
    private static readonly Lazy<WireTypeTable> Table = new(() => new WireTypeTable(WireTable.RecordTypes), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every type of the table, containers and records.</summary>
    public static IReadOnlyCollection<Type> Types => Table.Value.Types;

    public static bool Contains(Type type) => Table.Value.Contains(type);

    /// <summary>A new codec for the type, or none when the type is not in the table.</summary>
    public static IWireFormatter? GetFormatter(Type type) => Table.Value.CreateFormatter(type);
}

/// <summary>
/// A table from type to codec made from a list of record types: each record gets a
/// <see cref="RecordFormatter{T}"/>, and each list, array and dictionary type among the records'
/// members gets the generic codec for its element types, except the arrays the built-in codecs
/// serve (numbers, flags, strings). Other types are not in the table.
/// </summary>
public sealed class WireTypeTable : IWireResolver
{
    private enum RowKind { Record, Array, List, Dictionary }

    private readonly Dictionary<Type, RowKind> _rows;
    private readonly ConcurrentDictionary<Type, IWireFormatter?> _held = new();

    public WireTypeTable(IEnumerable<Type> records)
    {
        var recordList = records.ToList();
        var containers = new Dictionary<Type, RowKind>();
        foreach (var record in recordList)
            foreach (var field in RecordLayout.Fields(record))
                AddContainer(field.Field.FieldType, containers);

        _rows = new Dictionary<Type, RowKind>(containers.Count + recordList.Count);
        foreach (var (type, kind) in containers) _rows[type] = kind;
        foreach (var record in recordList)
            if (!_rows.TryAdd(record, RowKind.Record)) throw new InvalidOperationException($"{record.Name} is listed twice in the wire table");
    }

    public IReadOnlyCollection<Type> Types => _rows.Keys;

    public bool Contains(Type type) => _rows.ContainsKey(type);

    /// <summary>A new codec for the type, or none.</summary>
    public IWireFormatter? CreateFormatter(Type type)
    {
        if (!_rows.TryGetValue(type, out var kind)) return null;
        Type formatter = kind switch
        {
            RowKind.Record => typeof(RecordFormatter<>).MakeGenericType(type),
            RowKind.Array => typeof(ArrayFormatter<>).MakeGenericType(type.GetElementType()!),
            RowKind.List => typeof(ListFormatter<>).MakeGenericType(type.GetGenericArguments()),
            _ => typeof(DictionaryFormatter<,>).MakeGenericType(type.GetGenericArguments()),
        };
        return (IWireFormatter)Activator.CreateInstance(formatter)!;
    }

    /// <summary>The held codec of the type, made on first request.</summary>
    public WireFormatter<T>? GetFormatter<T>() =>
        (WireFormatter<T>?)_held.GetOrAdd(typeof(T), static (type, table) => table.CreateFormatter(type), this);

    private static void AddContainer(Type type, Dictionary<Type, RowKind> containers)
    {
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw new InvalidOperationException($"multi-dimensional arrays are not wire types: {type}");
            if (BuiltinResolver.Serves(type)) return;
            if (containers.TryAdd(type, RowKind.Array)) AddContainer(type.GetElementType()!, containers);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (containers.TryAdd(type, RowKind.List)) AddContainer(type.GetGenericArguments()[0], containers);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var key = type.GetGenericArguments()[0];
            if (key != typeof(string) && key != typeof(int) && key != typeof(long))
                throw new InvalidOperationException($"dictionary keys must be strings or integers: {type}");
            if (containers.TryAdd(type, RowKind.Dictionary)) AddContainer(type.GetGenericArguments()[1], containers);
        }
    }
}
