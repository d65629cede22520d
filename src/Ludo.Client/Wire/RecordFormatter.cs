using System.Linq.Expressions;
using System.Reflection;
using System.Text;

namespace Ludo.Client.Wire;

internal delegate TValue FieldGetter<TRecord, TValue>(ref TRecord record);

internal delegate void FieldSetter<TRecord, TValue>(ref TRecord record, TValue value);

/// <summary>One member of a record: its key bytes, its write prefix and its typed access.</summary>
internal abstract class RecordMember<TRecord>
{
    protected RecordMember(string key, bool first)
    {
        Key = Encoding.UTF8.GetBytes(key);
        Prefix = Encoding.UTF8.GetBytes((first ? "{\"" : ",\"") + key + "\":");
    }

    /// <summary>The key's bytes as they stand in the text, without quotes.</summary>
    public byte[] Key { get; }

    /// <summary>Opening brace (first member) or comma, the quoted key and a colon.</summary>
    public byte[] Prefix { get; }

    public abstract void Write(WireWriter writer, ref TRecord record, IWireResolver resolver);

    public abstract void Read(ref WireReader reader, ref TRecord record, IWireResolver resolver);
}

internal sealed class RecordMember<TRecord, TValue>(string key, bool first, FieldGetter<TRecord, TValue> getter, FieldSetter<TRecord, TValue> setter)
    : RecordMember<TRecord>(key, first)
{
    private FormatterSlot<TValue> _formatter;

    public override void Write(WireWriter writer, ref TRecord record, IWireResolver resolver) =>
        _formatter.Get(resolver).Serialize(writer, getter(ref record), resolver);

    public override void Read(ref WireReader reader, ref TRecord record, IWireResolver resolver) =>
        setter(ref record, _formatter.Get(resolver).Deserialize(ref reader, resolver));
}

/// <summary>
/// The codec of a record, made once from its declaration: one JSON key per public field (from
/// <see cref="WireKeyAttribute"/>), the class's own fields first and then the inherited ones, each
/// level in declaration order. Every member is always written. Reading skips unknown keys with their
/// values, keeps the last of repeated keys and leaves missing members at their defaults; a JSON null
/// gives null for a class record and the empty record for a value record.
/// </summary>
public sealed class RecordFormatter<T> : WireFormatter<T>
{
    private static readonly bool IsValueType = typeof(T).IsValueType;

    private readonly RecordMember<T>[] _members;
    private readonly Func<T> _create;

    public RecordFormatter()
    {
        var fields = RecordLayout.Fields(typeof(T));
        _members = new RecordMember<T>[fields.Count];
        for (int i = 0; i < fields.Count; i++)
            _members[i] = CreateMember(fields[i].Field, fields[i].Key, i == 0);
        _create = IsValueType ? static () => default! : Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
    }

    /// <summary>The keys in write order.</summary>
    public IReadOnlyList<string> Keys => _members.Select(m => Encoding.UTF8.GetString(m.Key)).ToArray();

    private static RecordMember<T> CreateMember(FieldInfo field, string key, bool first)
    {
        var method = typeof(RecordFormatter<T>).GetMethod(nameof(CreateTypedMember), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(field.FieldType);
        return (RecordMember<T>)method.Invoke(null, [field, key, first])!;
    }

    private static RecordMember<T> CreateTypedMember<TValue>(FieldInfo field, string key, bool first)
    {
        var record = Expression.Parameter(typeof(T).MakeByRefType(), "record");
        var value = Expression.Parameter(typeof(TValue), "value");
        var access = Expression.Field(record, field);
        var getter = Expression.Lambda<FieldGetter<T, TValue>>(access, record).Compile();
        var setter = Expression.Lambda<FieldSetter<T, TValue>>(Expression.Assign(access, value), record, value).Compile();
        return new RecordMember<T, TValue>(key, first, getter, setter);
    }

    public override void Serialize(WireWriter writer, T value, IWireResolver resolver)
    {
        if (!IsValueType && value is null) { writer.WriteNull(); return; }
        var members = _members;
        if (members.Length == 0) { writer.WriteRaw("{}"u8); return; }
        for (int i = 0; i < members.Length; i++)
        {
            writer.WriteRaw(members[i].Prefix);
            members[i].Write(writer, ref value, resolver);
        }
        writer.WriteRawByte((byte)'}');
    }

    public override T Deserialize(ref WireReader reader, IWireResolver resolver)
    {
        // A null in place of a value record reads as the empty record, so one null entry does not
        // cost the whole message.
        if (reader.TokenType == WireToken.Null) return IsValueType ? _create() : default!;
        if (reader.TokenType != WireToken.StartObject) throw WireRead.WrongForm(ref reader, "an object");

        // The constructor sets nothing, so filling a new record as keys arrive gives the same record
        // as collecting first; a failure throws before the record is handed to anyone.
        var record = _create();
        var members = _members;
        int expected = 0;
        while (true)
        {
            if (!reader.Read()) throw new WireFormatException("the text ends inside an object");
            if (reader.TokenType == WireToken.EndObject) return record;
            int index = Find(members, reader.ValueSpan, expected);
            if (!reader.Read()) throw new WireFormatException("the text ends inside an object");
            if (index < 0)
            {
                reader.Skip();
                continue;
            }
            members[index].Read(ref reader, ref record, resolver);
            expected = index + 1;
        }
    }

    private static int Find(RecordMember<T>[] members, ReadOnlySpan<byte> key, int expected)
    {
        // Keys usually arrive in write order: try the next one first.
        if ((uint)expected < (uint)members.Length && key.SequenceEqual(members[expected].Key)) return expected;
        for (int i = 0; i < members.Length; i++)
            if (key.SequenceEqual(members[i].Key)) return i;
        return -1;
    }
}

/// <summary>How a record type lays out its keys.</summary>
public static class RecordLayout
{
    public readonly record struct KeyedField(FieldInfo Field, string Key);

    /// <summary>
    /// The public instance fields with their keys: the type's own first, then each base type's,
    /// each level in declaration order.
    /// </summary>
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
