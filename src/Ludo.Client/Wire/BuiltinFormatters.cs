
/*
 * Encodes and decodes single values and picks the codec for a type. The scalar codecs hold no
 * state: each forwards writing to WireWriter and reading to WireRead, and ignores the resolver it
 * is given. BuiltinResolver.Create maps an exact type to a new codec, while GetFormatter goes
 * through Cache, which calls Create once per type and keeps the result. Array and list codecs made
 * here look up their element codec through the resolver passed to each call, so that resolver has
 * to serve the element type too.
 */
namespace Ludo.Client.Wire;

internal sealed class Int32Formatter : WireFormatter<int>
{
    public override void Serialize(WireWriter writer, int value, IWireResolver resolver) => writer.WriteInt32(value);
    public override int Deserialize(ref WireReader reader, IWireResolver resolver) => WireRead.Int32(ref reader);
}

internal sealed class Int64Formatter : WireFormatter<long>
{
    public override void Serialize(WireWriter writer, long value, IWireResolver resolver) => writer.WriteInt64(value);
    public override long Deserialize(ref WireReader reader, IWireResolver resolver) => WireRead.Int64(ref reader);
}

internal sealed class SingleFormatter : WireFormatter<float>
{
    public override void Serialize(WireWriter writer, float value, IWireResolver resolver) => writer.WriteSingle(value);
    public override float Deserialize(ref WireReader reader, IWireResolver resolver) => WireRead.Single(ref reader);
}

internal sealed class DoubleFormatter : WireFormatter<double>
{
    public override void Serialize(WireWriter writer, double value, IWireResolver resolver) => writer.WriteDouble(value);
    public override double Deserialize(ref WireReader reader, IWireResolver resolver) => WireRead.Double(ref reader);
}

internal sealed class BooleanFormatter : WireFormatter<bool>
{
    public override void Serialize(WireWriter writer, bool value, IWireResolver resolver) => writer.WriteBoolean(value);
    public override bool Deserialize(ref WireReader reader, IWireResolver resolver) => WireRead.Boolean(ref reader);
}

internal sealed class StringFormatter : WireFormatter<string?>
{
    public override void Serialize(WireWriter writer, string? value, IWireResolver resolver) => writer.WriteString(value);
    public override string? Deserialize(ref WireReader reader, IWireResolver resolver) => WireRead.String(ref reader);
}

internal sealed class DateTimeFormatter : WireFormatter<DateTime>
{
    public override void Serialize(WireWriter writer, DateTime value, IWireResolver resolver) => writer.WriteDateTime(value);
    public override DateTime Deserialize(ref WireReader reader, IWireResolver resolver) => WireRead.DateTime(ref reader);
}

/// <summary>
/// The built-in codecs: numbers, strings, flags, date-times and the arrays and lists of them.
/// Asked before the record table.
/// </summary>
public sealed class BuiltinResolver : IWireResolver
{
    /// <summary>
    /// Codecs are cached per type in static storage, so a second instance would hand out the same
    /// ones; the private constructor keeps it to this one.
    /// </summary>
    public static readonly BuiltinResolver Instance = new();

    private BuiltinResolver() { }

    public WireFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

    private static class Cache<T>
    {
        /// <summary>
        /// Runs once for each T, on first use, and also remembers a null for a type without a
        /// codec. The cast holds only while each row of Create returns a formatter for the very
        /// type it tests; a mismatched row would surface as a TypeInitializationException on the
        /// first request for that type.
        /// </summary>
        public static readonly WireFormatter<T>? Formatter = (WireFormatter<T>?)Create(typeof(T));
    }

    /// <summary>Whether the built-in codecs serve this type.</summary>
    public static bool Serves(Type type) => Create(type) is not null;

    /// <summary>
    /// Compares exact types, with no conversion or fallback: int[] gets a codec, while int?,
    /// double[] and List&lt;bool&gt; get null. Each call makes a new object, so repeated look-ups
    /// belong in GetFormatter.
    /// </summary>
    internal static IWireFormatter? Create(Type type)
    {
        if (type == typeof(int)) return new Int32Formatter();
        if (type == typeof(long)) return new Int64Formatter();
        if (type == typeof(float)) return new SingleFormatter();
        if (type == typeof(double)) return new DoubleFormatter();
        if (type == typeof(bool)) return new BooleanFormatter();
        if (type == typeof(string)) return new StringFormatter();
        if (type == typeof(DateTime)) return new DateTimeFormatter();
        if (type == typeof(int[])) return new ArrayFormatter<int>();
        if (type == typeof(long[])) return new ArrayFormatter<long>();
        if (type == typeof(float[])) return new ArrayFormatter<float>();
        if (type == typeof(bool[])) return new ArrayFormatter<bool>();
        // Nullability of string exists only at compile time, so this codec still casts to the one
        // for string[] in Cache.
        if (type == typeof(string[])) return new ArrayFormatter<string?>();
        if (type == typeof(List<int>)) return new ListFormatter<int>();
        if (type == typeof(List<long>)) return new ListFormatter<long>();
        if (type == typeof(List<float>)) return new ListFormatter<float>();
        if (type == typeof(List<string>)) return new ListFormatter<string?>();
        return null;
    }
}
