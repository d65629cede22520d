using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ludo.Client.Wire;

/// <summary>Writes a record's JSON; made at compile time for each record.</summary>
public delegate void RecordWriter<in T>(WireWriter writer, T value, IWireResolver resolver);

/// <summary>Reads a record's JSON, the reader standing on its first token; made at compile time for each record.</summary>
public delegate T RecordReader<out T>(ref WireReader reader, IWireResolver resolver);

/// <summary>
/// The codec of a record, made at compile time from its declaration: one JSON key per public field
/// (from <see cref="WireKeyAttribute"/>), the class's own fields first and then the inherited ones,
/// each level in declaration order. Every member is always written. Reading skips unknown keys with
/// their values, keeps the last of repeated keys and leaves missing members at their defaults; a
/// JSON null gives null for a class record and fails the decoding for a value record.
/// </summary>
public sealed class RecordFormatter<T> : WireFormatter<T>
{
    private readonly string[] _keys;
    private readonly RecordWriter<T> _write;
    private readonly RecordReader<T> _read;

    public RecordFormatter(string[] keys, RecordWriter<T> write, RecordReader<T> read)
    {
        _keys = keys;
        _write = write;
        _read = read;
    }

    /// <summary>The keys in write order.</summary>
    public IReadOnlyList<string> Keys => _keys;

    public override void Serialize(WireWriter writer, T value, IWireResolver resolver) => _write(writer, value, resolver);

    public override T Deserialize(ref WireReader reader, IWireResolver resolver) => _read(ref reader, resolver);
}

/// <summary>
/// How a record type lays out its keys, read from the type at run time: the rule the compile-time
/// codecs follow, for tools and checks that look at a record from outside.
/// </summary>
public static class RecordLayout
{
    public readonly record struct KeyedField(FieldInfo Field, string Key);

    /// <summary>
    /// The public instance fields with their keys: the type's own first, then each base type's,
    /// each level in declaration order.
    /// </summary>
    [RequiresUnreferencedCode("Reads the fields of the type and its base types by reflection: for tools and checks, not for the game's own run.")]
    public static IReadOnlyList<KeyedField> Fields(Type type)
    {
        var result = new List<KeyedField>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            var own = level.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var field in own)
            {
                var key = field.GetCustomAttribute<WireKeyAttribute>()?.Key
                    ?? throw new InvalidOperationException($"{level.Name}.{field.Name} has no wire key");
                if (field.IsInitOnly) throw new InvalidOperationException($"{level.Name}.{field.Name} is read-only");
                if (!keys.Add(key)) throw new InvalidOperationException($"{type.Name} uses the key \"{key}\" twice");
                result.Add(new KeyedField(field, key));
            }
        }
        return result;
    }
}
