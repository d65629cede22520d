using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Ludo.Client.Wire;

/// <summary>
/// Encoding and decoding of wire messages and records through <see cref="WireResolverChain.Default"/>.
/// Every failure is a <see cref="WireFormatException"/> (the Decode/Encode forms) or a false answer
/// (the Try forms); a record that failed is never handed out.
/// </summary>
public static class WireCodec
{
    /// <summary>Deeper nesting than this fails the decode.</summary>
    public const int MaxDepth = WireReader.MaxDepth;

    [ThreadStatic] private static WireWriter? t_writer;

    private static class Held<T>
    {
        public static WireFormatter<T>? Formatter;

        /// <summary>The length of the last text written for this type: a large message is written into a buffer of that size from the start.</summary>
        public static int LastLength;
    }

    /// <summary>The codec of <typeparamref name="T"/> in the default chain.</summary>
    public static WireFormatter<T> FormatterOf<T>()
    {
        var formatter = Held<T>.Formatter;
        if (formatter is null)
        {
            formatter = WireResolverChain.Default.GetFormatterOrThrow<T>();
            Held<T>.Formatter = formatter;
        }
        return formatter;
    }

    /// <summary>
    /// The UTF-8 JSON text of the value. A record held by a base type (a message sent as
    /// <see cref="AppMessage"/>) is written as the record it is, payload and all.
    /// </summary>
    public static byte[] Encode<T>(T value)
    {
        if (!typeof(T).IsValueType && !typeof(T).IsSealed && value is not null && value.GetType() != typeof(T))
            return AsRuntimeType.Encode(value);
        return Encode(value, FormatterOf<T>(), WireResolverChain.Default);
    }

    /// <summary>
    /// The encoder of each record type met behind a base type, found once: a codec of the compile-time
    /// tables stands for its type and encodes the value through the default chain as that type.
    /// </summary>
    private static class AsRuntimeType
    {
        static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, IWireFormatter> Typed = new();

        public static byte[] Encode(object value)
        {
            var type = value.GetType();
            var typed = Typed.GetOrAdd(type, static t => BuiltinResolver.Create(t) ?? WireCatalog.Create(t)
                ?? throw new WireFormatException($"no codec for type {t}"));
            return typed.EncodeAsOwnType(value);
        }
    }

    internal static byte[] EncodeAs<T>(object value) => Encode((T)value, FormatterOf<T>(), WireResolverChain.Default);

    /// <summary>The UTF-8 JSON text of the value, with the codecs of the given table.</summary>
    public static byte[] Encode<T>(T value, IWireResolver resolver) => Encode(value, resolver.GetFormatterOrThrow<T>(), resolver);

    private static byte[] Encode<T>(T value, WireFormatter<T> formatter, IWireResolver resolver)
    {
        var writer = t_writer ?? new WireWriter(1024);
        t_writer = null;
        try
        {
            writer.Reset();
            writer.EnsureCapacity(Held<T>.LastLength);
            formatter.Serialize(writer, value, resolver);
            Held<T>.LastLength = writer.Length;
            return writer.ToArray();
        }
        finally
        {
            writer.Trim(64 * 1024);
            t_writer = writer;
        }
    }

    /// <summary>Appends the value's UTF-8 JSON text to the writer.</summary>
    public static void Encode<T>(T value, WireWriter writer) =>
        FormatterOf<T>().Serialize(writer, value, WireResolverChain.Default);

    /// <summary>The JSON text of the value as a string.</summary>
    public static string EncodeToString<T>(T value) => Encoding.UTF8.GetString(Encode(value));

    /// <summary>
    /// Decodes one JSON value of type <typeparamref name="T"/>; JSON null gives null for class records.
    /// Throws <see cref="WireFormatException"/> on any bad input.
    /// </summary>
    public static T? Decode<T>(ReadOnlySpan<byte> utf8) => Decode(utf8, FormatterOf<T>(), WireResolverChain.Default);

    /// <summary>Decodes with the codecs of the given table.</summary>
    public static T? Decode<T>(ReadOnlySpan<byte> utf8, IWireResolver resolver) => Decode(utf8, resolver.GetFormatterOrThrow<T>(), resolver);

    private static T? Decode<T>(ReadOnlySpan<byte> utf8, WireFormatter<T> formatter, IWireResolver resolver)
    {
        try
        {
            var reader = new WireReader(utf8);
            if (!reader.Read()) throw new WireFormatException("the text holds no JSON value");
            var value = formatter.Deserialize(ref reader, resolver);
            if (reader.Read()) throw new WireFormatException($"unexpected text after the JSON value at byte {reader.TokenStartIndex}");
            return value;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException)
        {
            // The reader and the codecs report bad input as WireFormatException; anything else that
            // escapes them on hostile input still reaches the caller as a failed decode.
            throw new WireFormatException($"cannot decode {typeof(T).Name}: {e.Message}", e);
        }
    }

    public static T? Decode<T>(string json) => Decode<T>(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Decodes one JSON value of type <typeparamref name="T"/>. False for bad input and for JSON null:
    /// a true answer always comes with a record.
    /// </summary>
    public static bool TryDecode<T>(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out T? value) =>
        TryDecode(utf8, out value, out _);

    public static bool TryDecode<T>(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out T? value, out WireFormatException? error)
    {
        try
        {
            value = Decode<T>(utf8);
            error = value is null ? new WireFormatException($"the text holds null, not a {typeof(T).Name}") : null;
            return value is not null;
        }
        catch (WireFormatException e)
        {
            value = default;
            error = e;
            return false;
        }
    }

    public static bool TryDecode<T>(string json, [NotNullWhen(true)] out T? value) =>
        TryDecode(Encoding.UTF8.GetBytes(json), out value, out _);

    public static bool TryDecode<T>(string json, [NotNullWhen(true)] out T? value, out WireFormatException? error) =>
        TryDecode(Encoding.UTF8.GetBytes(json), out value, out error);

    /// <summary>
    /// Reads only the envelope of a frame (route header, payload code, sequence), skipping the payload
    /// and any other member. Checks that the whole frame is well-formed JSON. Known route headers and
    /// payload codes come back as shared strings, so a peek allocates nothing.
    /// </summary>
    public static bool TryPeekEnvelope(ReadOnlySpan<byte> utf8, out EnvelopeHeader header)
    {
        header = default;
        try
        {
            var reader = new WireReader(utf8);
            if (!reader.Read() || reader.TokenType != WireToken.StartObject) return false;
            string? route = null, code = null;
            int sequence = 0;
            while (true)
            {
                if (!reader.Read()) return false;
                if (reader.TokenType == WireToken.EndObject) break;
                var key = reader.ValueSpan;
                int which = key.Length == 2 && !reader.ValueIsEscaped
                    ? (key[0], key[1]) switch { ((byte)'R', (byte)'H') => 1, ((byte)'P', (byte)'U') => 2, ((byte)'S', (byte)'Q') => 3, _ => 0 }
                    : 0;
                if (!reader.Read()) return false;
                switch (which)
                {
                    case 1: route = WireRead.String(ref reader); break;
                    case 2: code = WireRead.String(ref reader); break;
                    case 3: sequence = WireRead.Int32(ref reader); break;
                    default: reader.Skip(); break;
                }
            }
            if (reader.Read()) return false;
            header = new EnvelopeHeader(route, code, sequence);
            return true;
        }
        catch (Exception e) when (e is WireFormatException or InvalidOperationException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
    }
}

/// <summary>The envelope of a frame as <see cref="WireCodec.TryPeekEnvelope"/> reads it.</summary>
public readonly record struct EnvelopeHeader(string? RouterHeader, string? PayloadURI, int Sequence);
