
namespace Ludo.Client.Wire;

/// <summary>Untyped view of a codec, as the codec tables hand it out.</summary>
public interface IWireFormatter
{
    Type Type { get; }

    /// <summary>The value's JSON text as this codec's type, through the default chain.</summary>
    internal byte[] EncodeAsOwnType(object value);
}

/// <summary>
/// The codec of one type. <see cref="Serialize"/> appends the value's JSON to the writer;
/// <see cref="Deserialize"/> consumes one JSON value, the reader standing on its first token
/// when called and on its last token when it returns.
/// </summary>
public abstract class WireFormatter<T> : IWireFormatter
{
    public Type Type => typeof(T);

    byte[] IWireFormatter.EncodeAsOwnType(object value) => WireCodec.EncodeAs<T>(value);

    public abstract void Serialize(WireWriter writer, T value, IWireResolver resolver);

    public abstract T Deserialize(ref WireReader reader, IWireResolver resolver);
}

/// <summary>A codec table: given a type, its codec or none.</summary>
public interface IWireResolver
{
    WireFormatter<T>? GetFormatter<T>();
}

public static class WireResolverExtensions
{
    public static WireFormatter<T> GetFormatterOrThrow<T>(this IWireResolver resolver) =>
        resolver.GetFormatter<T>() ?? throw new WireFormatException($"no codec for type {typeof(T)}");
}

/// <summary>
/// Holds the codec of a nested type, looked up through the table of the current call the first time
/// and kept while the same table is used.
/// </summary>
internal struct FormatterSlot<T>
{
    private Bound? _bound;

    public WireFormatter<T> Get(IWireResolver resolver)
    {
        var bound = Volatile.Read(ref _bound);
        if (bound is not null && ReferenceEquals(bound.Resolver, resolver)) return bound.Formatter;
        bound = new Bound(resolver, resolver.GetFormatterOrThrow<T>());
        Volatile.Write(ref _bound, bound);
        return bound.Formatter;
    }

    private sealed class Bound(IWireResolver resolver, WireFormatter<T> formatter)
    {
        public readonly IWireResolver Resolver = resolver;
        public readonly WireFormatter<T> Formatter = formatter;
    }
}
