using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Ludo.Client.Wire;

/// <summary>
/// Appends compact UTF-8 JSON to a growing buffer. Strings escape exactly the quotation mark, the
/// reverse solidus, backspace, form feed, line feed, carriage return and tab; every other character
/// is written as its UTF-8 bytes. No whitespace is ever written.
/// </summary>
public sealed class WireWriter
{
    private static readonly SearchValues<byte> Escaped = SearchValues.Create("\"\\\b\f\n\r\t"u8);

    private readonly byte[] _own;
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256)
    {
        _own = new byte[Math.Max(capacity, 16)];
        _buffer = _own;
    }

    public int Length => _length;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    /// <summary>A copy of the text written. Every byte is copied over, so the array is not cleared first.</summary>
    public byte[] ToArray()
    {
        var copy = GC.AllocateUninitializedArray<byte>(_length);
        WrittenSpan.CopyTo(copy);
        return copy;
    }

    /// <summary>
    /// Hands a buffer grown past <paramref name="maxCapacity"/> back to the pool after a rare large
    /// message, so a cached writer stays small and the next large one grows into pooled memory again.
    /// </summary>
    internal void Trim(int maxCapacity)
    {
        _length = 0;
        if (_buffer.Length <= maxCapacity) return;
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = _own;
    }

    /// <summary>Room for at least this many bytes in all, taken at once.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > _buffer.Length) Grow(capacity - _length);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Reserve(int size)
    {
        if (_buffer.Length - _length < size) Grow(size);
        return _buffer.AsSpan(_length);
    }

    // Past its own buffer the writer grows into pooled arrays: a large message then costs no garbage
    // for its growth steps, only the copy that is handed out.
    private void Grow(int size)
    {
        var next = ArrayPool<byte>.Shared.Rent(checked(Math.Max(_buffer.Length * 2, _length + size)));
        _buffer.AsSpan(0, _length).CopyTo(next);
        if (!ReferenceEquals(_buffer, _own)) ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = next;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        _length += bytes.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteRawByte(byte value)
    {
        if (_length == _buffer.Length) Grow(1);
        _buffer[_length++] = value;
    }

    public void WriteNull() => WriteRaw("null"u8);

    public void WriteBoolean(bool value) => WriteRaw(value ? "true"u8 : "false"u8);

    public void WriteInt32(int value)
    {
        var span = Reserve(11);
        // Most numbers on the wire are counts, indexes and codes of one or two digits.
        if ((uint)value < 10)
        {
            span[0] = (byte)('0' + value);
            _length++;
            return;
        }
        if ((uint)value < 100)
        {
            span[1] = (byte)('0' + value % 10);
            span[0] = (byte)('0' + value / 10);
            _length += 2;
            return;
        }
        value.TryFormat(span, out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    public void WriteInt64(long value)
    {
        value.TryFormat(Reserve(20), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    /// <summary>The shortest decimal text that reads back as the same single-precision value.</summary>
    public void WriteSingle(float value)
    {
        if (!float.IsFinite(value)) throw new WireFormatException($"cannot write the float {value} as JSON");
        value.TryFormat(Reserve(32), out int written, "R", CultureInfo.InvariantCulture);
        _length += written;
    }

    public void WriteDouble(double value)
    {
        if (!double.IsFinite(value)) throw new WireFormatException($"cannot write the double {value} as JSON");
        value.TryFormat(Reserve(32), out int written, "R", CultureInfo.InvariantCulture);
        _length += written;
    }

    /// <summary>An integer as its decimal text in quotes (integer dictionary keys).</summary>
    public void WriteQuotedInt64(long value)
    {
        var span = Reserve(22);
        span[0] = (byte)'"';
        value.TryFormat(span[1..], out int written, default, CultureInfo.InvariantCulture);
        span[written + 1] = (byte)'"';
        _length += written + 2;
    }

    public void WriteString(string? value)
    {
        if (value is null) { WriteNull(); return; }
        WriteString(value.AsSpan());
    }

    public void WriteString(ReadOnlySpan<char> value)
    {
        if (value.Length <= ShortString && TryWriteShortPlain(value)) return;
        int max = checked(value.Length * 3 + 2);
        var span = Reserve(max);
        span[0] = (byte)'"';
        int written = Encoding.UTF8.GetBytes(value, span[1..]);
        int start = _length + 1;
        int end = start + written;
        var body = _buffer.AsSpan(start, written);
        int first = body.IndexOfAny(Escaped);
        if (first >= 0)
        {
            int extra = 0;
            for (int i = first; i < written; i++)
                if (Escaped.Contains(body[i])) extra++;
            if (_buffer.Length - end < extra + 1) Grow(end - _length + extra + 1);
            // Expand in place from the end, so every byte is moved before it is overwritten.
            var buffer = _buffer;
            int src = end - 1;
            int dst = end - 1 + extra;
            int remaining = extra;
            while (remaining > 0)
            {
                byte b = buffer[src--];
                byte letter = b switch
                {
                    (byte)'"' => (byte)'"',
                    (byte)'\\' => (byte)'\\',
                    (byte)'\b' => (byte)'b',
                    (byte)'\f' => (byte)'f',
                    (byte)'\n' => (byte)'n',
                    (byte)'\r' => (byte)'r',
                    (byte)'\t' => (byte)'t',
                    _ => 0,
                };
                if (letter == 0)
                {
                    buffer[dst--] = b;
                }
                else
                {
                    buffer[dst--] = letter;
                    buffer[dst--] = (byte)'\\';
                    remaining--;
                }
            }
            end += extra;
        }
        else if (_buffer.Length == end)
        {
            Grow(end - _length + 1);
        }
        _buffer[end] = (byte)'"';
        _length = end + 1;
    }

    private const int ShortString = 32;

    /// <summary>
    /// A short string of printable ASCII with nothing to escape, copied byte by byte in one pass (ids,
    /// codes and names mostly are); false, with nothing written, for any other.
    /// </summary>
    private bool TryWriteShortPlain(ReadOnlySpan<char> value)
    {
        var span = Reserve(value.Length + 2);
        var body = span.Slice(1, value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if ((uint)(c - 0x20) >= 0x5F || c == '"' || c == '\\') return false;
            body[i] = (byte)c;
        }
        span[0] = (byte)'"';
        span[value.Length + 1] = (byte)'"';
        _length += value.Length + 2;
        return true;
    }

    /// <summary>
    /// ISO 8601: yyyy-MM-ddTHH:mm:ss, then seven fraction digits only when there is a sub-second part,
    /// then Z for UTC, the local offset (+hh:mm) for local time, nothing for unspecified.
    /// </summary>
    public void WriteDateTime(DateTime value)
    {
        var span = Reserve(40);
        int n = 0;
        span[n++] = (byte)'"';
        value.TryFormat(span[n..], out int written, "yyyy'-'MM'-'dd'T'HH':'mm':'ss", CultureInfo.InvariantCulture);
        n += written;
        long fraction = value.Ticks % TimeSpan.TicksPerSecond;
        if (fraction != 0)
        {
            span[n++] = (byte)'.';
            for (int i = 6; i >= 0; i--)
            {
                span[n + i] = (byte)('0' + (int)(fraction % 10));
                fraction /= 10;
            }
            n += 7;
        }
        switch (value.Kind)
        {
            case DateTimeKind.Utc:
                span[n++] = (byte)'Z';
                break;
            case DateTimeKind.Local:
                var offset = TimeZoneInfo.Local.GetUtcOffset(value);
                span[n++] = offset < TimeSpan.Zero ? (byte)'-' : (byte)'+';
                if (offset < TimeSpan.Zero) offset = offset.Negate();
                int hours = offset.Hours, minutes = offset.Minutes;
                span[n++] = (byte)('0' + hours / 10);
                span[n++] = (byte)('0' + hours % 10);
                span[n++] = (byte)':';
                span[n++] = (byte)('0' + minutes / 10);
                span[n++] = (byte)('0' + minutes % 10);
                break;
        }
        span[n++] = (byte)'"';
        _length += n;
    }
}
