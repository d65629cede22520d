/*
 * Converts between PNG bytes and PixelImage. Reading goes from TryDecode to Decode, which walks
 * the chunks, joins and inflates the image data, then undoes each row's filter and expands its
 * samples to RGBA. Writing goes from Encode to Write, which pulls rows from a callback through a
 * zlib compressor into DataChunks, and that stream cuts the output into chunks. Rows must be
 * decoded from top to bottom because a filter may refer to the finished row above. The only state
 * kept between calls is two constant tables, the signature and the checksum table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ludo.Platform.Media;

/// <summary>Reads and writes PNG files (non-interlaced; grey, RGB, palette, with or without alpha; 8 or 16 bits, palettes and grey also 1, 2, 4).</summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The picture, or null (with the reason) when the bytes are not a PNG this reader knows.</summary>
    public static PixelImage? TryDecode(byte[] data, out string? problem, string source = "")
    {
        problem = null;
        try
        {
            // Decode reports the problems it tests for by itself; the catch below covers what
            // damaged data triggers deeper down, such as a header chunk that is too short or a
            // broken zlib stream. Exceptions of other kinds still reach the caller.
            return Decode(data, source, out problem);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException or EndOfStreamException)
        {
            problem = "damaged PNG data: " + e.Message;
            return null;
        }
    }

    static PixelImage? Decode(byte[] data, string source, out string? problem)
    {
        problem = null;
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) { problem = "not a PNG file"; return null; }
        int width = 0, height = 0, depth = 0, type = 0, interlace = 0;
        byte[]? palette = null, alphaTable = null;
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk takes at least 12 bytes: 4 for the length, 4 for the kind and 4 for the checksum
        // after the body.
        while (pos + 12 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // A length above the int range reads as negative and is refused. Adding as long keeps
            // a large length from wrapping past the test.
            if (len < 0 || pos + 12 + (long)len > data.Length) { problem = "a chunk runs past the end"; return null; }
            var kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            // Kinds not listed here are skipped by their length.
            switch (kind)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    type = body[9];
                    interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": alphaTable = body.ToArray(); break;
                // The data chunks are pieces of one zlib stream that may be split at any byte, so
                // they are joined before inflating.
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + len;
            if (kind == "IEND") break;
        }
        // Refuses the size before anything is allocated from it, with the same limit as
        // PixelImage. A file without a header chunk also ends here, as its size is still zero.
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216) { problem = "bad size"; return null; }
        if (interlace != 0) { problem = "interlaced PNG files are not supported"; return null; }
        var channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // Depths below 8 go with grey and palette pictures, and a palette index cannot have 16
        // bits. Zero channels marks an unknown colour type.
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || depth < 8 && type is not (0 or 3) || type == 3 && depth == 16)
        { problem = $"colour type {type} with depth {depth} is not supported"; return null; }
        if (type == 3 && palette == null) { problem = "palette missing"; return null; }

        var bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit need (10 + 7) / 8 = 2 bytes. The size
        // limit keeps the product within int, at most 16,777,216 × 64 bits. Filters work on bytes,
        // so bpp, their step to the left neighbour, is at least 1.
        var stride = (width * bitsPerPixel + 7) / 8;
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full; zero means the stream ended early.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) { problem = "image data is short"; return null; }
                read += n;
            }
        }
        // The row above the first counts as all zeros, which a new array provides. The two buffers
        // swap after each row, so prev holds the unfiltered bytes of the row before.
        var prev = new byte[stride];
        var line = new byte[stride];
        var image = new PixelImage(width, height) { Source = source };
        var px = image.Pixels;
        for (var y = 0; y < height; y++)
        {
            var off = y * (stride + 1);
            var filter = raw[off];
            Array.Copy(raw, off + 1, line, 0, stride);
            Unfilter(filter, line, prev, bpp);
            for (var x = 0; x < width; x++)
            {
                byte r, g, b, a = 255;
                switch (type)
                {
                    case 0:
                    {
                        var v = Sample(line, x, depth);
                        r = g = b = v;
                        // The transparent grey is stored at the picture's own depth, so it is
                        // compared with the raw sample: at depth 4, white is 15 there, while v is
                        // already 255.
                        if (alphaTable is { Length: >= 2 } && depth <= 8 && RawSample(line, x, depth) == BinaryPrimitives.ReadUInt16BigEndian(alphaTable)) a = 0;
                        break;
                    }
                    case 2:
                        r = Sample(line, x * 3, depth); g = Sample(line, x * 3 + 1, depth); b = Sample(line, x * 3 + 2, depth);
                        break;
                    case 3:
                    {
                        var idx = RawSample(line, x, depth);
                        // A palette entry takes three bytes, so the last one of the entry must
                        // exist.
                        if (idx * 3 + 2 >= palette!.Length) { problem = "palette index out of range"; return null; }
                        r = palette[idx * 3]; g = palette[idx * 3 + 1]; b = palette[idx * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond it stay
                        // opaque.
                        if (alphaTable != null && idx < alphaTable.Length) a = alphaTable[idx];
                        break;
                    }
                    case 4:
                        r = g = b = Sample(line, x * 2, depth); a = Sample(line, x * 2 + 1, depth);
                        break;
                    default:
                        r = Sample(line, x * 4, depth); g = Sample(line, x * 4 + 1, depth); b = Sample(line, x * 4 + 2, depth); a = Sample(line, x * 4 + 3, depth);
                        break;
                }
                var i = (y * width + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
            (prev, line) = (line, prev);
        }
        return image;
    }

    /// <summary>
    /// Gives the stored number without scaling, as palette indices and the transparent grey need.
    /// Small samples are packed from the high bits down: at depth 2, index 1 is shifted by 8 - 2 ×
    /// 2 = 4 and masked with 3.
    /// </summary>
    static int RawSample(byte[] line, int index, int depth)
    {
        switch (depth)
        {
            case 8: return line[index];
            case 16: return (line[index * 2] << 8) | line[index * 2 + 1];
            default:
                var perByte = 8 / depth;
                var bits = line[index / perByte];
                var shift = 8 - depth * (index % perByte + 1);
                return (bits >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Scales a sample to 0..255. At 16 bits the high byte is kept; small depths are stretched so
    /// that their maximum becomes 255, as in depth 2, where 1 gives 255 / 3 = 85.
    /// </summary>
    static byte Sample(byte[] line, int index, int depth) => depth switch
    {
        8 => line[index],
        16 => line[index * 2],
        _ => (byte)(RawSample(line, index, depth) * 255 / ((1 << depth) - 1)),
    };

    /// <summary>
    /// Restores a row in place from left to right, so line[i - bpp] is already restored when it is
    /// used. The byte additions are meant to wrap: 250 + 10 gives 4.
    /// </summary>
    static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return;
            case 1: for (var i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; return;
            case 2: for (var i = 0; i < line.Length; i++) line[i] += prev[i]; return;
            case 3:
                // The sum is made as int before halving, so 200 and 100 average to 150 without
                // losing the carry.
                for (var i = 0; i < line.Length; i++) line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                return;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Predicts from left (a), above (b) and upper left (c), taking whichever is
                    // nearest to a + b - c. With 10, 20 and 15 the estimate is 15, so c wins. Ties
                    // go to a, then b; changing that order would decode wrong pixels.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            // TryDecode catches this and reports it as damaged data.
            default: throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    /// <summary>The picture as an RGBA PNG file.</summary>
    public static byte[] Encode(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var ms = new MemoryStream();
        var stride = image.Width * 4;
        Write(ms, image.Width, image.Height, (y, row) => image.Pixels.AsSpan(y * stride, stride).CopyTo(row));
        return ms.ToArray();
    }

    /// <summary>Fills row <paramref name="y"/> (0 at the top) of a picture being written: width × 4 bytes of RGBA.</summary>
    public delegate void RowSource(int y, Span<byte> rgba);

    /// <summary>
    /// Writes an RGBA PNG file row by row: only one row and the compressed data in flight are held,
    /// whatever the picture's size.
    /// </summary>
    public static void Write(Stream output, int width, int height, RowSource rows)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, RGBA. The last three header bytes stay zero,
        // which includes the "not interlaced" flag that Decode checks.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        var line = new byte[1 + width * 4];
        // Disposal runs in reverse order: the compressor first pushes its remaining bytes into
        // chunks, then chunks writes its last partial piece. Both must finish before the end chunk
        // is written. The caller's output stays open.
        using (var chunks = new DataChunks(output))
        using (var z = new ZLibStream(chunks, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Filter 0 stores the row as it is. The callback gets the span after this byte and
                // must fill all of it, because the buffer still holds the previous row.
                line[0] = 0;
                rows(y, line.AsSpan(1));
                z.Write(line);
            }
        }
        WriteChunk(output, "IEND", []);
    }

    /// <summary>The compressed rows as "IDAT" chunks of up to 64 KiB each.</summary>
    sealed class DataChunks(Stream output) : Stream
    {
        readonly byte[] _buffer = new byte[1 << 16];
        int _used;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                // Takes what still fits. With 65,000 bytes used and 1,000 arriving, 536 complete a
                // chunk and 464 start the next.
                var n = Math.Min(buffer.Length, _buffer.Length - _used);
                buffer[..n].CopyTo(_buffer.AsSpan(_used));
                _used += n;
                buffer = buffer[n..];
                if (_used == _buffer.Length) Flush();
            }
        }

        public override void Flush()
        {
            // Avoids writing an empty chunk, for example when disposal follows right after a full
            // one.
            if (_used == 0) return;
            WriteChunk(output, "IDAT", _buffer.AsSpan(0, _used));
            _used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers kind and body but not the
    /// length. The four-byte buffer is reused for the checksum once the length has been written.
    /// </summary>
    static void WriteChunk(Stream s, string kind, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        Span<byte> kindBytes = stackalloc byte[4];
        System.Text.Encoding.ASCII.GetBytes(kind, kindBytes);
        s.Write(kindBytes);
        s.Write(body);
        var crc = Crc32(kindBytes, body);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight steps of the standard reflected CRC-32 polynomial, lowest bit first, worked
            // out in advance for every byte value.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Runs over both spans as if they were joined, which saves copying kind and body into one
    /// buffer. The inversions at start and end belong to the standard CRC-32.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in a) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
