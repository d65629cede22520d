namespace Ludo.Client.Net;

/// <summary>
/// Splits the socket transport's byte stream into frames: the Base64 text of one message followed
/// by the delimiter byte 0x60. Receives go into <see cref="FreeSpace"/> and are committed with
/// <see cref="Commit"/>: the first receive may fill the whole buffer, each later one the buffer less
/// one byte, less what is held. A frame that fills that grows the buffer, up to <see cref="MaxFrameBytes"/>;
/// a longer frame is skipped up to its delimiter and counted. A body that is not Base64 is dropped
/// and counted. Used by one receiving thread at a time.
/// </summary>
public sealed class FrameSplitter
{
    public const byte Delimiter = 0x60;
    public const int InitialBufferBytes = 65_535;
    public const int MaxFrameBytes = 8 * 1024 * 1024;

    readonly int maxFrameBytes;
    byte[] buffer;
    int write;
    int scanned;
    bool skipping;
    bool received;
    long dropped;

    public FrameSplitter(int initialBufferBytes = InitialBufferBytes, int maxFrameBytes = MaxFrameBytes)
    {
        if (initialBufferBytes < 2 || maxFrameBytes < initialBufferBytes)
            throw new ArgumentOutOfRangeException(nameof(initialBufferBytes));
        buffer = new byte[initialBufferBytes];
        this.maxFrameBytes = maxFrameBytes;
    }

    /// <summary>Bytes held of a frame whose delimiter has not arrived.</summary>
    public int Held => write;

    public int Capacity => buffer.Length;

    /// <summary>Frames dropped by this splitter: bad Base64, or too long.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Where the next receive writes; never empty.</summary>
    public Memory<byte> FreeSpace => received ? buffer.AsMemory(write, buffer.Length - 1 - write) : buffer.AsMemory();

    /// <summary>
    /// Takes <paramref name="count"/> bytes just received into <see cref="FreeSpace"/> and hands each
    /// complete frame's JSON bytes to <paramref name="onFrame"/>, in order.
    /// </summary>
    public void Commit(int count, Action<byte[]> onFrame)
    {
        if (count < 0 || count > FreeSpace.Length)
            throw new ArgumentOutOfRangeException(nameof(count));
        received = true;
        write += count;
        int start = 0;
        while (true)
        {
            int found = buffer.AsSpan(scanned, write - scanned).IndexOf(Delimiter);
            if (found < 0)
                break;
            int end = scanned + found;
            var body = buffer.AsSpan(start, end - start);
            if (skipping)
            {
                skipping = false;
                Drop();
            }
            else if (RouterFrames.TryDecode(body, out var json))
            {
                onFrame(json);
            }
            else
            {
                Drop();
            }
            start = end + 1;
            scanned = start;
        }
        if (start > 0)
        {
            buffer.AsSpan(start, write - start).CopyTo(buffer);
            write -= start;
        }
        scanned = write;
        if (write >= buffer.Length - 1)
        {
            if (buffer.Length < maxFrameBytes)
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxFrameBytes));
            if (write >= buffer.Length - 1)
            {
                // No room left for this frame: forget what is held and skip to its delimiter.
                skipping = true;
                write = 0;
                scanned = 0;
            }
        }
    }

    /// <summary>Copies <paramref name="data"/> in as if received, in as many receives as the buffer needs.</summary>
    public void Push(ReadOnlySpan<byte> data, Action<byte[]> onFrame)
    {
        while (!data.IsEmpty)
        {
            var free = FreeSpace.Span;
            int n = Math.Min(free.Length, data.Length);
            data[..n].CopyTo(free);
            data = data[n..];
            Commit(n, onFrame);
        }
    }

    /// <summary>The bytes of one outgoing frame: Base64(UTF-8(text)) and the delimiter.</summary>
    public static byte[] Frame(string text)
    {
        string body = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));
        var bytes = new byte[body.Length + 1];
        System.Text.Encoding.ASCII.GetBytes(body, bytes);
        bytes[^1] = Delimiter;
        return bytes;
    }

    void Drop()
    {
        Interlocked.Increment(ref dropped);
        Network.CountDroppedFrame();
    }
}
