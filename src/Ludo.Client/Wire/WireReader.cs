using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Ludo.Client.Wire;

public enum WireToken : byte
{
    None,
    StartObject,
    EndObject,
    StartArray,
    EndArray,
    PropertyName,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>
/// A forward-only reader of one UTF-8 JSON value. It accepts what <see cref="WireWriter"/> writes
/// (control characters other than the seven escaped ones stand raw inside strings) and any JSON
/// whitespace between tokens; everything else that is not JSON, a text cut short, trailing text and
/// nesting deeper than <see cref="MaxDepth"/> throw <see cref="WireFormatException"/>.
/// </summary>
public ref struct WireReader
{
    public const int MaxDepth = 64;

    private readonly ReadOnlySpan<byte> _text;
    private int _pos;
    private int _depth;
    private ulong _objects; // bit d set: the container at depth d + 1 is an object
    private bool _done;
    private WireToken _token;
    private int _valueStart;
    private int _valueLength;
    private bool _escaped;
    private bool _ascii; // the current string or property name is known to be plain ASCII
    private string? _key; // the last dictionary key read, which its entry often repeats as its id
    private bool _integer; // the current number is a plain integer that fits in 64 bits, held in _integerValue
    private long _integerValue;

    public WireReader(ReadOnlySpan<byte> utf8)
    {
        _text = utf8;
        // A leading byte-order mark is tolerated.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) _pos = 3;
    }

    public readonly WireToken TokenType => _token;

    /// <summary>The raw bytes of the current string, property name (both without quotes, escapes left as they are) or number.</summary>
    public readonly ReadOnlySpan<byte> ValueSpan => _text.Slice(_valueStart, _valueLength);

    /// <summary>The current string or property name holds a reverse solidus escape.</summary>
    public readonly bool ValueIsEscaped => _escaped;

    public readonly int TokenStartIndex => _token is WireToken.String or WireToken.PropertyName ? _valueStart - 1 : _valueStart;

    public readonly int CurrentDepth => _depth;

    private readonly bool InObject
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _depth > 0 && (_objects & (1UL << (_depth - 1))) != 0;
    }

    /// <summary>Moves to the next token; false once the top-level value has been read and only whitespace follows.</summary>
    public bool Read()
    {
        SkipWhitespace();
        if (_done)
        {
            if (_pos < _text.Length) throw Error("unexpected text after the JSON value");
            return false;
        }
        if (_pos >= _text.Length)
        {
            if (_token == WireToken.None) return false;
            throw Error("the text ends before the JSON value is complete");
        }

        switch (_token)
        {
            case WireToken.None:
            case WireToken.PropertyName:
                ReadValue();
                break;
            case WireToken.StartObject:
                if (_text[_pos] == (byte)'}') { Close(); break; }
                ReadPropertyName();
                break;
            case WireToken.StartArray:
                if (_text[_pos] == (byte)']') { Close(); break; }
                ReadValue();
                break;
            default:
                byte c = _text[_pos];
                if (c == (byte)'}' || c == (byte)']') { Close(); break; }
                if (c != (byte)',') throw Error("expected a comma or the end of the container");
                _pos++;
                SkipWhitespace();
                if (_pos >= _text.Length) throw Error("the text ends before the JSON value is complete");
                if (InObject) ReadPropertyName();
                else ReadValue();
                break;
        }
        return true;
    }

    /// <summary>Skips the current value whole: on a start token up to its end, on a property name its value too.</summary>
    public void Skip()
    {
        if (_token == WireToken.PropertyName) Read();
        if (_token is WireToken.StartObject or WireToken.StartArray)
        {
            int depth = _depth;
            while (true)
            {
                Read();
                if (_depth < depth) return;
            }
        }
    }

    /// <summary>
    /// Inside an object, standing on its start or on the end of a member's value: when the text goes on
    /// with exactly this quoted key and its colon (after the comma between members), moves onto that
    /// property name and answers true; otherwise moves nothing and answers false. The codecs use it to
    /// take their keys in write order without a token scan; the key must hold no quotation mark or
    /// reverse solidus.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryReadPropertyName(ReadOnlySpan<byte> quotedKeyAndColon)
    {
        int at = _pos;
        if (_token != WireToken.StartObject)
        {
            if (!AtMemberComma()) return false;
            at++;
        }
        // Inlined with a key written in the code, the comparison is a load or two.
        if ((uint)at > (uint)_text.Length || !_text[at..].StartsWith(quotedKeyAndColon)) return false;
        _valueStart = at + 1;
        _valueLength = quotedKeyAndColon.Length - 3;
        _escaped = false;
        _ascii = false;
        _token = WireToken.PropertyName;
        _pos = at + quotedKeyAndColon.Length;
        return true;
    }

    // ----- a member's value read straight after its property name -----
    //
    // The codecs read most values as the writer writes them: right after the colon, no whitespace,
    // ended by a comma or the end of the container. Such a value is taken in one step; anything else
    // (whitespace, another form, an error) goes through Read and the checked reads of WireRead, which
    // give the same value or the same error.

    /// <summary>Standing on a property name: moves onto its value and reads it as a 32-bit integer.</summary>
    public int ReadInt32Value()
    {
        if (_token == WireToken.PropertyName && TryTakeInteger(_pos, 9, out long value)) return (int)value;
        ReadMemberValue();
        return WireRead.Int32(ref this);
    }

    /// <summary>Standing on a property name: moves onto its value and reads it as a 64-bit integer.</summary>
    public long ReadInt64Value()
    {
        if (_token == WireToken.PropertyName && TryTakeInteger(_pos, 18, out long value)) return value;
        ReadMemberValue();
        return WireRead.Int64(ref this);
    }

    /// <summary>Standing on a property name: moves onto its value and reads it as true or false.</summary>
    public bool ReadBooleanValue()
    {
        if (_token == WireToken.PropertyName)
        {
            var rest = _text[_pos..];
            if (rest.Length > 4 && rest.StartsWith("true"u8) && IsEnd(rest[4])) { TakeLiteral(_pos, 4, WireToken.True); return true; }
            if (rest.Length > 5 && rest.StartsWith("false"u8) && IsEnd(rest[5])) { TakeLiteral(_pos, 5, WireToken.False); return false; }
        }
        ReadMemberValue();
        return WireRead.Boolean(ref this);
    }

    /// <summary>Standing on a property name: moves onto its value and reads it as a string or null.</summary>
    public string? ReadStringValue()
    {
        if (_token == WireToken.PropertyName && TryTakeString(_pos, out string? value)) return value;
        ReadMemberValue();
        return WireRead.String(ref this);
    }

    /// <summary>
    /// Standing on an array's start or on one of its elements: moves onto the next element and reads it
    /// as a 32-bit integer; false on the array's end.
    /// </summary>
    public bool TryReadInt32Item(out int value)
    {
        int at = ItemStart();
        if (at >= 0 && TryTakeInteger(at, 9, out long taken))
        {
            value = (int)taken;
            return true;
        }
        value = 0;
        if (!ReadItem()) return false;
        value = WireRead.Int32(ref this);
        return true;
    }

    /// <summary>As <see cref="TryReadInt32Item"/>, for a 64-bit integer.</summary>
    public bool TryReadInt64Item(out long value)
    {
        int at = ItemStart();
        if (at >= 0 && TryTakeInteger(at, 18, out value)) return true;
        value = 0;
        if (!ReadItem()) return false;
        value = WireRead.Int64(ref this);
        return true;
    }

    /// <summary>As <see cref="TryReadInt32Item"/>, for a string or null.</summary>
    public bool TryReadStringItem(out string? value)
    {
        int at = ItemStart();
        if (at >= 0 && TryTakeString(at, out value)) return true;
        value = null;
        if (!ReadItem()) return false;
        value = WireRead.String(ref this);
        return true;
    }

    /// <summary>
    /// Standing on an object's start or on the end of a member's value: moves onto the next property
    /// name and answers true, or onto the object's end and answers false.
    /// </summary>
    public bool ReadPropertyNameOrEnd()
    {
        int at = _token == WireToken.StartObject ? _pos : AtMemberComma() ? _pos + 1 : -1;
        if (at >= 0 && TryTakePlainText(at, WireToken.PropertyName)) return true;
        if (!Read()) throw Error("the text ends inside an object");
        return _token == WireToken.PropertyName;
    }

    /// <summary>
    /// Standing on the end of a member's value: when the object closes right there, moves onto its end
    /// and answers true; otherwise moves nothing and answers false.
    /// </summary>
    public bool TryReadEndObject()
    {
        if (_token is WireToken.PropertyName or WireToken.StartArray or WireToken.None || (uint)_pos >= (uint)_text.Length || _text[_pos] != (byte)'}') return false;
        Close();
        return true;
    }

    /// <summary>The end of a member's value inside an object, with the comma before the next member at the position.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool AtMemberComma() =>
        _token is not (WireToken.PropertyName or WireToken.StartArray or WireToken.StartObject or WireToken.None)
        && InObject && (uint)_pos < (uint)_text.Length && _text[_pos] == (byte)',';

    private void ReadMemberValue()
    {
        if (!Read()) throw Error("the text ends inside an object");
    }

    private bool ReadItem()
    {
        if (!Read()) throw Error("the text ends inside an array");
        return _token != WireToken.EndArray;
    }

    /// <summary>Where the next element of the array stands when the text holds it plainly; -1 otherwise.</summary>
    private readonly int ItemStart()
    {
        if (_token == WireToken.StartArray) return _pos;
        if (_token is WireToken.PropertyName or WireToken.StartObject or WireToken.None || InObject) return -1;
        return (uint)_pos < (uint)_text.Length && _text[_pos] == (byte)',' ? _pos + 1 : -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsEnd(byte b) => b is (byte)',' or (byte)'}' or (byte)']';

    private void TakeLiteral(int at, int length, WireToken token)
    {
        _valueStart = at;
        _valueLength = length;
        _pos = at + length;
        _token = token;
    }

    /// <summary>
    /// The bytes before the first quotation mark or reverse solidus (the length when there is none),
    /// and whether they are all ASCII. Eight bytes at a time: strings on the wire are mostly short.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PlainStringLength(ReadOnlySpan<byte> body, out bool ascii)
    {
        const ulong Ones = 0x0101010101010101, Highs = 0x8080808080808080;
        const ulong Quotes = Ones * '"', Solidi = Ones * '\\';
        ulong seen = 0;
        int i = 0;
        for (; i + 8 <= body.Length; i += 8)
        {
            ulong word = BinaryPrimitives.ReadUInt64LittleEndian(body[i..]);
            ulong q = word ^ Quotes, b = word ^ Solidi;
            // A byte of q or b is zero where the word holds a stop; the lowest flag is exact.
            ulong stops = ((q - Ones) & ~q | (b - Ones) & ~b) & Highs;
            if (stops != 0)
            {
                int inWord = BitOperations.TrailingZeroCount(stops) >> 3;
                seen |= word & ((1UL << (inWord * 8)) - 1);
                ascii = (seen & Highs) == 0;
                return i + inWord;
            }
            seen |= word;
        }
        int high = 0;
        for (; i < body.Length; i++)
        {
            byte c = body[i];
            if (c == (byte)'"' || c == (byte)'\\') break;
            high |= c;
        }
        ascii = (seen & Highs) == 0 && high < 0x80;
        return i;
    }

    /// <summary>
    /// A quoted text without escapes at <paramref name="at"/>, followed by the colon of a property name
    /// or, for a string, by a comma or a closing bracket: taken as the current token.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryTakePlainText(int at, WireToken token)
    {
        if ((uint)at >= (uint)_text.Length || _text[at] != (byte)'"') return false;
        var body = _text[(at + 1)..];
        int stop = PlainStringLength(body, out bool ascii);
        if (stop + 1 >= body.Length || body[stop] != (byte)'"') return false;
        byte next = body[stop + 1];
        if (token == WireToken.PropertyName ? next != (byte)':' : !IsEnd(next)) return false;
        _valueStart = at + 1;
        _valueLength = stop;
        _escaped = false;
        _ascii = ascii;
        _token = token;
        _pos = at + stop + (token == WireToken.PropertyName ? 3 : 2);
        return true;
    }

    /// <summary>
    /// A string without escapes, or null, at <paramref name="at"/> and ended by a comma or a closing
    /// bracket: taken as the current token.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryTakeString(int at, out string? value)
    {
        value = null;
        if (TryTakePlainText(at, WireToken.String))
        {
            var text = _text.Slice(_valueStart, _valueLength);
            value = WireNames.Find(text) ?? (_key is { } key && key.Length == text.Length && _ascii && System.Text.Ascii.Equals(text, key) ? key
                : _ascii ? Encoding.Latin1.GetString(text) : Encoding.UTF8.GetString(text));
            return true;
        }
        var rest = _text[at..];
        if (rest.Length > 4 && rest.StartsWith("null"u8) && IsEnd(rest[4]))
        {
            TakeLiteral(at, 4, WireToken.Null);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A plain integer of at most <paramref name="maxDigits"/> digits (so that it cannot overflow) at
    /// <paramref name="at"/> and ended by a comma or a closing bracket: taken as the current number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryTakeInteger(int at, int maxDigits, out long value)
    {
        var t = _text;
        int i = at;
        bool negative = (uint)i < (uint)t.Length && t[i] == (byte)'-';
        if (negative) i++;
        int first = i;
        ulong magnitude = 0;
        while ((uint)i < (uint)t.Length)
        {
            uint digit = (uint)(t[i] - '0');
            if (digit > 9) break;
            magnitude = magnitude * 10 + digit;
            i++;
        }
        int digits = i - first;
        value = 0;
        if (digits == 0 || digits > maxDigits || (digits > 1 && t[first] == (byte)'0') || (uint)i >= (uint)t.Length || !IsEnd(t[i])) return false;
        value = negative ? -(long)magnitude : (long)magnitude;
        _integer = true;
        _integerValue = value;
        _valueStart = at;
        _valueLength = i - at;
        _token = WireToken.Number;
        _pos = i;
        return true;
    }

    private void Close()
    {
        byte c = _text[_pos];
        bool isObject = InObject;
        if (_depth == 0 || (c == (byte)'}') != isObject) throw Error("mismatched closing bracket");
        if (_token == WireToken.PropertyName) throw Error("a property name without a value");
        _valueStart = _pos;
        _valueLength = 1;
        _pos++;
        _depth--;
        _token = isObject ? WireToken.EndObject : WireToken.EndArray;
        if (_depth == 0) _done = true;
    }

    private void ReadPropertyName()
    {
        if (_text[_pos] != (byte)'"') throw Error("expected a property name");
        ScanString();
        _token = WireToken.PropertyName;
        SkipWhitespace();
        if (_pos >= _text.Length) throw Error("the text ends before the JSON value is complete");
        if (_text[_pos] != (byte)':') throw Error("expected a colon after the property name");
        _pos++;
    }

    private void ReadValue()
    {
        byte c = _text[_pos];
        switch (c)
        {
            case (byte)'{':
            case (byte)'[':
                if (_depth >= MaxDepth) throw Error($"nesting deeper than {MaxDepth}");
                if (c == (byte)'{') _objects |= 1UL << _depth;
                else _objects &= ~(1UL << _depth);
                _depth++;
                _valueStart = _pos;
                _valueLength = 1;
                _pos++;
                _token = c == (byte)'{' ? WireToken.StartObject : WireToken.StartArray;
                return;
            case (byte)'"':
                ScanString();
                _token = WireToken.String;
                break;
            case (byte)'t':
                Literal("true"u8, WireToken.True);
                break;
            case (byte)'f':
                Literal("false"u8, WireToken.False);
                break;
            case (byte)'n':
                Literal("null"u8, WireToken.Null);
                break;
            default:
                ScanNumber();
                break;
        }
        if (_depth == 0) _done = true;
    }

    private void Literal(ReadOnlySpan<byte> literal, WireToken token)
    {
        if (!_text[_pos..].StartsWith(literal)) throw Error("invalid literal");
        _valueStart = _pos;
        _valueLength = literal.Length;
        _pos += literal.Length;
        _token = token;
    }

    private void ScanString()
    {
        int start = _pos + 1;
        var rest = _text[start..];
        // Keys and most values are short: a plain loop beats a vector search on them.
        int stop = 0;
        while (stop < rest.Length && stop < 16)
        {
            byte b = rest[stop];
            if (b == (byte)'"' || b == (byte)'\\') break;
            stop++;
        }
        if (stop == 16)
        {
            int found = rest[16..].IndexOfAny((byte)'"', (byte)'\\');
            stop = found < 0 ? -1 : 16 + found;
        }
        else if (stop == rest.Length)
        {
            stop = -1;
        }
        if (stop < 0) throw Error("the text ends inside a string");
        _escaped = false;
        _ascii = false;
        if (rest[stop] == (byte)'\\')
        {
            _escaped = true;
            int i = stop;
            while (true)
            {
                if (i >= rest.Length) throw Error("the text ends inside a string");
                byte c = rest[i];
                if (c == (byte)'"') break;
                if (c == (byte)'\\')
                {
                    if (i + 1 >= rest.Length) throw Error("the text ends inside a string");
                    switch (rest[i + 1])
                    {
                        case (byte)'"':
                        case (byte)'\\':
                        case (byte)'/':
                        case (byte)'b':
                        case (byte)'f':
                        case (byte)'n':
                        case (byte)'r':
                        case (byte)'t':
                            i += 2;
                            break;
                        case (byte)'u':
                            if (i + 6 > rest.Length) throw Error("the text ends inside a string");
                            for (int h = 2; h < 6; h++)
                                if (!char.IsAsciiHexDigit((char)rest[i + h])) throw Error("invalid unicode escape");
                            i += 6;
                            break;
                        default:
                            throw Error("invalid escape");
                    }
                    continue;
                }
                i++;
            }
            stop = i;
        }
        _valueStart = start;
        _valueLength = stop;
        _pos = start + stop + 1;
    }

    private void ScanNumber()
    {
        int start = _pos;
        int i = _pos;
        var t = _text;
        bool negative = i < t.Length && t[i] == (byte)'-';
        if (negative) i++;
        if (i >= t.Length || !IsDigit(t[i])) throw Error("invalid JSON token");
        int digitsStart = i;
        ulong magnitude = 0;
        if (t[i] == (byte)'0') i++;
        else
        {
            while (i < t.Length && IsDigit(t[i]))
            {
                magnitude = magnitude * 10 + (uint)(t[i] - '0');
                i++;
            }
        }
        // Up to 18 digits cannot overflow; longer integers take the general parse.
        bool integer = i - digitsStart <= 18;
        if (i < t.Length && t[i] == (byte)'.')
        {
            integer = false;
            i++;
            if (i >= t.Length || !IsDigit(t[i])) throw Error("invalid number");
            while (i < t.Length && IsDigit(t[i])) i++;
        }
        if (i < t.Length && (t[i] == (byte)'e' || t[i] == (byte)'E'))
        {
            integer = false;
            i++;
            if (i < t.Length && (t[i] == (byte)'+' || t[i] == (byte)'-')) i++;
            if (i >= t.Length || !IsDigit(t[i])) throw Error("invalid number");
            while (i < t.Length && IsDigit(t[i])) i++;
        }
        if (i < t.Length && !IsDelimiter(t[i])) throw Error("invalid number");
        _integer = integer;
        _integerValue = negative ? -(long)magnitude : (long)magnitude;
        _valueStart = start;
        _valueLength = i - start;
        _pos = i;
        _token = WireToken.Number;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsDigit(byte b) => (uint)(b - '0') <= 9;

    private static bool IsDelimiter(byte b) => b is (byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SkipWhitespace()
    {
        var t = _text;
        int i = _pos;
        while (i < t.Length && t[i] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') i++;
        _pos = i;
    }

    private readonly WireFormatException Error(string what) => new($"{what} at byte {_pos}");

    // The number's grammar was checked when it was scanned; a fraction or exponent stops the parse early.
    public readonly bool TryGetInt32(out int value)
    {
        if (_token == WireToken.Number && _integer && _integerValue is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)_integerValue;
            return true;
        }
        value = 0;
        var span = ValueSpan;
        return _token == WireToken.Number && Utf8Parser.TryParse(span, out value, out int used) && used == span.Length;
    }

    public readonly bool TryGetInt64(out long value)
    {
        if (_token == WireToken.Number && _integer)
        {
            value = _integerValue;
            return true;
        }
        value = 0;
        var span = ValueSpan;
        return _token == WireToken.Number && Utf8Parser.TryParse(span, out value, out int used) && used == span.Length;
    }

    public readonly bool TryGetSingle(out float value)
    {
        value = 0;
        return _token == WireToken.Number
            && float.TryParse(ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    public readonly bool TryGetDouble(out double value)
    {
        value = 0;
        return _token == WireToken.Number
            && double.TryParse(ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && double.IsFinite(value);
    }

    /// <summary>
    /// The current property name as a dictionary's key. A string value read further on in the same
    /// dictionary that holds the same text (an entry naming its own key as its id) is this string again.
    /// </summary>
    public string ReadKeyString() => _key = GetString()!;

    /// <summary>The unescaped text of the current string or property name; null for a JSON null.</summary>
    public readonly string? GetString()
    {
        if (_token == WireToken.Null) return null;
        if (_token is not (WireToken.String or WireToken.PropertyName)) throw Error("expected a string");
        var raw = ValueSpan;
        // ASCII is its own UTF-8 and widens straight to UTF-16.
        if (!_escaped) return _ascii ? Encoding.Latin1.GetString(raw) : Encoding.UTF8.GetString(raw);
        byte[]? rented = null;
        Span<byte> buffer = raw.Length <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(raw.Length));
        try
        {
            int n = Unescape(raw, buffer);
            return Encoding.UTF8.GetString(buffer[..n]);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    // The escapes were checked when the string was scanned; every escape is at least as long as its bytes.
    private static int Unescape(ReadOnlySpan<byte> raw, Span<byte> output)
    {
        int n = 0;
        for (int i = 0; i < raw.Length;)
        {
            byte c = raw[i];
            if (c != (byte)'\\') { output[n++] = c; i++; continue; }
            byte e = raw[i + 1];
            i += 2;
            switch (e)
            {
                case (byte)'b': output[n++] = (byte)'\b'; break;
                case (byte)'f': output[n++] = (byte)'\f'; break;
                case (byte)'n': output[n++] = (byte)'\n'; break;
                case (byte)'r': output[n++] = (byte)'\r'; break;
                case (byte)'t': output[n++] = (byte)'\t'; break;
                case (byte)'u':
                    int code = Hex(raw.Slice(i, 4));
                    i += 4;
                    if (char.IsHighSurrogate((char)code) && i + 6 <= raw.Length && raw[i] == (byte)'\\' && raw[i + 1] == (byte)'u')
                    {
                        int low = Hex(raw.Slice(i + 2, 4));
                        if (char.IsLowSurrogate((char)low))
                        {
                            code = char.ConvertToUtf32((char)code, (char)low);
                            i += 6;
                        }
                    }
                    if (char.IsSurrogate((char)code) && code <= 0xFFFF) code = 0xFFFD; // a lone surrogate
                    n += new Rune(code).EncodeToUtf8(output[n..]);
                    break;
                default: output[n++] = e; break; // the quotation mark, reverse solidus or solidus
            }
        }
        return n;
    }

    private static int Hex(ReadOnlySpan<byte> digits)
    {
        int value = 0;
        foreach (byte d in digits) value = (value << 4) | HexDigit(d);
        return value;
    }

    private static int HexDigit(byte d) => d switch
    {
        >= (byte)'0' and <= (byte)'9' => d - '0',
        >= (byte)'a' and <= (byte)'f' => d - 'a' + 10,
        _ => d - 'A' + 10,
    };

    public readonly bool TryGetDateTime(out DateTime value)
    {
        value = default;
        if (_token != WireToken.String) return false;
        string? text = GetString();
        return DateTime.TryParseExact(text, DateTimeFormats, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value);
    }

    private static readonly string[] DateTimeFormats =
    [
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss",
        "yyyy'-'MM'-'dd'T'HH':'mm':'ssK",
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFF",
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK",
    ];
}
