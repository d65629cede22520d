/*
 * Reads and writes arrays, lists and dictionaries as JSON, leaving each element or value to a
 * codec obtained from the caller's resolver. A Deserialize method starts with the reader already
 * on the value's first token and returns with it on the last, which is what lets containers nest.
 * Arrays and lists share ArrayReading, which fills an ElementBuffer until the closing bracket; the
 * result is then copied out and the buffer disposed, even when an element fails. Dictionaries fill
 * their result directly and treat the key according to its type.
 */
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Ludo.Client.Wire;

/// <summary>
/// Collects the elements of one JSON array before the exact-size copy: the first eight in place, more
/// in a pooled buffer.
/// </summary>
public ref struct ElementBuffer<T>
{
    private const int InPlace = 8;

    /// <summary>
    /// Holds the items only until the ninth arrives; from then on _rented holds them all, including
    /// copies of these eight.
    /// </summary>
    private Eight _first;
    private T[]? _rented;
    private int _count;

    [InlineArray(InPlace)]
    private struct Eight
    {
        private T _element;
    }

    public readonly int Count => _count;

    public void Add(T item)
    {
        // With nine items, the first eight go to slots 0 to 7 in place; the ninth rents at least
        // 16 slots, copies the eight over and lands in slot 8.
        if (_count < InPlace)
        {
            _first[_count++] = item;
            return;
        }
        if (_rented is null)
        {
            _rented = ArrayPool<T>.Shared.Rent(InPlace * 2);
            ((ReadOnlySpan<T>)_first).CopyTo(_rented);
        }
        else if (_count == _rented.Length)
        {
            // The pool may hand out more than was asked for, so fullness is judged by the real
            // length. A full array of 16 is replaced by one of at least 32, and the old one goes
            // back only after its items are copied.
            var next = ArrayPool<T>.Shared.Rent(_rented.Length * 2);
            _rented.AsSpan(0, _count).CopyTo(next);
            Return(_rented, _count);
            _rented = next;
        }
        _rented[_count++] = item;
    }

    /// <summary>
    /// The span points into this struct or into the rented array, so it must not be used after the
    /// next Add or Dispose. UnscopedRef is what allows returning a view of the struct's own field.
    /// </summary>
    [UnscopedRef]
    public readonly ReadOnlySpan<T> Items => _rented is null ? ((ReadOnlySpan<T>)_first)[.._count] : _rented.AsSpan(0, _count);

    public void Dispose()
    {
        if (_rented is not null) Return(_rented, _count);
        // Forgetting the array makes a second Dispose harmless; returning it twice could give two
        // renters the same storage.
        _rented = null;
        _count = 0;
        _first = default;
    }

    private static void Return(T[] array, int count)
    {
        // Pooled arrays outlive this buffer, so references left in them would keep objects alive.
        // Only the first count slots were written here, and types such as int need no clearing.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) array.AsSpan(0, count).Clear();
        ArrayPool<T>.Shared.Return(array);
    }
}

internal static class ArrayReading
{
    /// <summary>Reads the elements of the array the reader stands on, up to its closing bracket.</summary>
    public static void ReadElements<T>(ref WireReader reader, WireFormatter<T> formatter, IWireResolver resolver, ref ElementBuffer<T> items)
    {
        while (true)
        {
            if (!reader.Read()) throw new WireFormatException("the text ends inside an array");
            // A nested array's closing bracket is consumed by its own codec, so one seen here ends
            // this array.
            if (reader.TokenType == WireToken.EndArray) return;
            items.Add(formatter.Deserialize(ref reader, resolver));
        }
    }
}

/// <summary>An array as a JSON array of its elements, or null.</summary>
public sealed class ArrayFormatter<T> : WireFormatter<T[]?>
{
    /// <summary>
    /// Looked up on use rather than at construction, because the constructor receives no resolver.
    /// </summary>
    private FormatterSlot<T> _element;

    public override void Serialize(WireWriter writer, T[]? value, IWireResolver resolver)
    {
        if (value is null) { writer.WriteNull(); return; }
        var element = _element.Get(resolver);
        writer.WriteRawByte((byte)'[');
        for (int i = 0; i < value.Length; i++)
        {
            if (i > 0) writer.WriteRawByte((byte)',');
            element.Serialize(writer, value[i], resolver);
        }
        writer.WriteRawByte((byte)']');
    }

    public override T[]? Deserialize(ref WireReader reader, IWireResolver resolver)
    {
        if (reader.TokenType == WireToken.Null) return null;
        if (reader.TokenType != WireToken.StartArray) throw WireRead.WrongForm(ref reader, "an array");
        var element = _element.Get(resolver);
        var items = new ElementBuffer<T>();
        try
        {
            ArrayReading.ReadElements(ref reader, element, resolver, ref items);
            // The copy is needed because the buffer's storage is released in the finally block. An
            // empty JSON array gives an empty array, not null.
            return items.Count == 0 ? [] : items.Items.ToArray();
        }
        finally
        {
            items.Dispose();
        }
    }
}

/// <summary>A list as a JSON array of its elements, or null.</summary>
public sealed class ListFormatter<T> : WireFormatter<List<T>?>
{
    private FormatterSlot<T> _element;

    public override void Serialize(WireWriter writer, List<T>? value, IWireResolver resolver)
    {
        if (value is null) { writer.WriteNull(); return; }
        var element = _element.Get(resolver);
        writer.WriteRawByte((byte)'[');
        // The span views the list's own storage, so the list must not gain or lose items while its
        // elements are being written.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(value);
        for (int i = 0; i < span.Length; i++)
        {
            if (i > 0) writer.WriteRawByte((byte)',');
            element.Serialize(writer, span[i], resolver);
        }
        writer.WriteRawByte((byte)']');
    }

    public override List<T>? Deserialize(ref WireReader reader, IWireResolver resolver)
    {
        if (reader.TokenType == WireToken.Null) return null;
        if (reader.TokenType != WireToken.StartArray) throw WireRead.WrongForm(ref reader, "an array");
        var element = _element.Get(resolver);
        var items = new ElementBuffer<T>();
        try
        {
            ArrayReading.ReadElements(ref reader, element, resolver, ref items);
            // Sized to the exact count, so AddRange never has to grow the list.
            var list = new List<T>(items.Count);
            list.AddRange(items.Items);
            return list;
        }
        finally
        {
            items.Dispose();
        }
    }
}

/// <summary>
/// A dictionary as a JSON object, one member per entry in enumeration order; string keys as they
/// are, 32-bit and 64-bit integer keys as their decimal text in quotes; or null.
/// </summary>
public sealed class DictionaryFormatter<TKey, TValue> : WireFormatter<Dictionary<TKey, TValue>?> where TKey : notnull
{
    private FormatterSlot<TValue> _value;

    /// <summary>
    /// Runs once per pair of key and value types, before the first codec is made. The key branches
    /// below rely on it: whatever is neither string nor int must be long.
    /// </summary>
    static DictionaryFormatter()
    {
        if (typeof(TKey) != typeof(string) && typeof(TKey) != typeof(int) && typeof(TKey) != typeof(long))
            throw new NotSupportedException($"dictionary keys of type {typeof(TKey)} are not supported");
    }

    public override void Serialize(WireWriter writer, Dictionary<TKey, TValue>? value, IWireResolver resolver)
    {
        if (value is null) { writer.WriteNull(); return; }
        var formatter = _value.Get(resolver);
        writer.WriteRawByte((byte)'{');
        bool first = true;
        foreach (var (key, item) in value)
        {
            if (!first) writer.WriteRawByte((byte)',');
            first = false;
            // Unsafe.As reinterprets the key without boxing, which is valid only because the test
            // before it proves the exact type. An int key 7 is widened to long and written as "7"
            // in quotes.
            if (typeof(TKey) == typeof(string)) writer.WriteString(Unsafe.As<TKey, string>(ref Unsafe.AsRef(in key)));
            else if (typeof(TKey) == typeof(int)) writer.WriteQuotedInt64(Unsafe.As<TKey, int>(ref Unsafe.AsRef(in key)));
            else writer.WriteQuotedInt64(Unsafe.As<TKey, long>(ref Unsafe.AsRef(in key)));
            writer.WriteRawByte((byte)':');
            formatter.Serialize(writer, item, resolver);
        }
        writer.WriteRawByte((byte)'}');
    }

    public override Dictionary<TKey, TValue>? Deserialize(ref WireReader reader, IWireResolver resolver)
    {
        if (reader.TokenType == WireToken.Null) return null;
        if (reader.TokenType != WireToken.StartObject) throw WireRead.WrongForm(ref reader, "an object");
        var formatter = _value.Get(resolver);
        var result = new Dictionary<TKey, TValue>();
        while (true)
        {
            if (!reader.Read()) throw new WireFormatException("the text ends inside an object");
            if (reader.TokenType == WireToken.EndObject) return result;
            // The reader stands on a member name here; the next Read moves it to the value's first
            // token, where the value's codec expects it.
            TKey key = ReadKey(ref reader);
            if (!reader.Read()) throw new WireFormatException("the text ends inside an object");
            // The indexer lets a repeated key overwrite the earlier entry: {"1":5,"1":6} read with
            // int keys gives 1 mapped to 6, where Add would throw.
            result[key] = formatter.Deserialize(ref reader, resolver);
        }
    }

    private static TKey ReadKey(ref WireReader reader)
    {
        if (typeof(TKey) == typeof(string))
        {
            string text = reader.GetString()!;
            return Unsafe.As<string, TKey>(ref text);
        }
        if (typeof(TKey) == typeof(int))
        {
            int small = WireRead.Int32Key(ref reader);
            return Unsafe.As<int, TKey>(ref small);
        }
        // Only long remains at this point, since the static constructor rejects other key types.
        long number = WireRead.Int64Key(ref reader);
        return Unsafe.As<long, TKey>(ref number);
    }
}
