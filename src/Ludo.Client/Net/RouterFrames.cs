using System.Text;
using Ludo.Client.Wire;

namespace Ludo.Client.Net;

/// <summary>
/// The router's frame body: standard Base64 of the UTF-8 JSON text of one message.
/// Decoding never throws; a bad body is reported as false.
/// </summary>
public static class RouterFrames
{
    /// <summary>The Base64 text of the message's JSON, or null when the message has no codec.</summary>
    public static string? Encode<T>(T message)
    {
        try
        {
            return Convert.ToBase64String(WireCodec.Encode(message));
        }
        catch (Exception e) when (e is WireFormatException or InvalidOperationException or NotSupportedException)
        {
            Ludo.Client.Core.Debug.LogException(e);
            return null;
        }
    }

    /// <summary>The JSON bytes of a frame body given as text.</summary>
    public static bool TryDecode(string text, out byte[] json)
    {
        json = [];
        if (string.IsNullOrEmpty(text))
            return false;
        var bytes = new byte[(text.Length * 3 + 3) / 4];
        if (!Convert.TryFromBase64String(text, bytes, out int written))
            return false;
        json = written == bytes.Length ? bytes : bytes.AsSpan(0, written).ToArray();
        return true;
    }

    /// <summary>The JSON bytes of a frame body given as its ASCII bytes.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> ascii, out byte[] json)
    {
        json = [];
        if (ascii.IsEmpty)
            return false;
        var bytes = new byte[(ascii.Length * 3 + 3) / 4];
        var status = System.Buffers.Text.Base64.DecodeFromUtf8(ascii, bytes, out _, out int written);
        if (status != System.Buffers.OperationStatus.Done)
            return false;
        json = written == bytes.Length ? bytes : bytes.AsSpan(0, written).ToArray();
        return true;
    }

    /// <summary>The bare envelope of a frame's JSON, as the dispatcher reads it.</summary>
    public static bool TryReadEnvelope(byte[] json, out AppMessage envelope)
    {
        envelope = new AppMessage();
        if (!WireCodec.TryPeekEnvelope(json, out var header))
            return false;
        envelope.RouterHeader = header.RouterHeader;
        envelope.PayloadURI = header.PayloadURI;
        envelope.Sequence = header.Sequence;
        return true;
    }

    /// <summary>The heartbeat answer {"RH":"ha","PU":""}.</summary>
    public static AppMessage HeartbeatAnswer() => new() { RouterHeader = Routes.HeartbeatAnswer, PayloadURI = "" };

    internal static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
