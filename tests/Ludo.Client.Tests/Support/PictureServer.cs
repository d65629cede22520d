using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// A small HTTP server on 127.0.0.1 for picture downloads: every GET is answered by
/// <see cref="Answer"/> (status and body by path). With <see cref="Hold"/> set, answers wait until
/// <see cref="Release"/> lets them go, one each call.
/// </summary>
sealed class PictureServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly SemaphoreSlim _gate = new(0);
    readonly ConcurrentQueue<string> _paths = new();

    public PictureServer()
    {
        _listener.Start();
        Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";
        _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }

    /// <summary>Answers wait for <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    /// <summary>The status and body of a path; a 200 with a small picture by default.</summary>
    public Func<string, (int Status, byte[] Body)> Answer { get; set; } = _ => (200, Pictures.Png(24, 24, 513));

    /// <summary>The paths asked for so far, in order of arrival.</summary>
    public string[] Paths => [.. _paths];

    public void Release(int answers = 1) => _gate.Release(answers);

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, _stop.Token) == 1)
                    head.Append((char)one[0]);
                var path = head.ToString().Split(' ') is { Length: > 1 } parts ? parts[1] : "";
                _paths.Enqueue(path);
                if (Hold) await _gate.WaitAsync(_stop.Token);
                var (status, body) = Answer(path);
                var header = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: image/png\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(header, _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _gate.Dispose();
        _stop.Dispose();
    }
}

/// <summary>Picture files for download tests.</summary>
static class Pictures
{
    /// <summary>A 48 by 48 JPEG of a blue face (652 bytes), as a social network's picture host sends them.</summary>
    public static byte[] Jpeg() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "player-picture.jpg"));

    /// <summary>That JPEG with its frame header telling another size.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        var bytes = Jpeg();
        int frame = Enumerable.Range(2, bytes.Length - 3).First(i => bytes[i] == 0xFF && bytes[i + 1] == 0xC0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(frame + 5), (ushort)height);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(frame + 7), (ushort)width);
        return bytes;
    }

    /// <summary>A PNG of the given size, padded after its end with zero bytes to <paramref name="length"/> bytes when that is longer.</summary>
    public static byte[] Png(int width, int height, int length = 0)
    {
        var image = new Ludo.Platform.Media.PixelImage(width, height);
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 7);
        var bytes = Ludo.Platform.Media.Png.Encode(image);
        return bytes.Length >= length ? bytes : [.. bytes, .. new byte[length - bytes.Length]];
    }
}
