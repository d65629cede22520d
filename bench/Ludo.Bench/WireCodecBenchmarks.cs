using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Bench;

/// <summary>
/// The wire codec beside System.Text.Json's source generator (relaxed escaping) on the four shapes of
/// the codec figures, with BenchmarkDotNet's statistics: <c>-- --filter *WireCodec*</c>. The quicker
/// side-by-side table is <c>-- codec</c>.
/// </summary>
[MemoryDiagnoser]
public class WireCodecBenchmarks
{
    private static readonly StjShapesContext Stj = StjShapesContext.Relaxed();

    private TokenMove _move = null!;
    private RoomCheckAck _room = null!;
    private StjTokenMove _stjMove = null!;
    private StjRoomCheckAck _stjRoom = null!;
    private byte[] _moveFrame = null!;
    private byte[] _roomFrame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _move = CodecShapes.TokenMove();
        _room = CodecShapes.RoomCheckAck();
        _moveFrame = WireCodec.Encode(_move);
        _roomFrame = WireCodec.Encode(_room);
        _stjMove = JsonSerializer.Deserialize(_moveFrame, Stj.StjTokenMove)!;
        _stjRoom = JsonSerializer.Deserialize(_roomFrame, Stj.StjRoomCheckAck)!;
        // Both codecs write the same text, so the comparison is like for like.
        if (!JsonSerializer.SerializeToUtf8Bytes(_stjRoom, Stj.StjRoomCheckAck).AsSpan().SequenceEqual(_roomFrame)) throw new InvalidOperationException("shapes differ");
    }

    [Benchmark] public byte[] Wire_TokenMove_Encode() => WireCodec.Encode(_move);

    [Benchmark] public byte[] Stj_TokenMove_Encode() => JsonSerializer.SerializeToUtf8Bytes(_stjMove, Stj.StjTokenMove);

    [Benchmark] public TokenMove? Wire_TokenMove_Decode() => WireCodec.Decode<TokenMove>(_moveFrame);

    [Benchmark] public StjTokenMove? Stj_TokenMove_Decode() => JsonSerializer.Deserialize(_moveFrame, Stj.StjTokenMove);

    [Benchmark] public byte[] Wire_RoomCheckAck_Encode() => WireCodec.Encode(_room);

    [Benchmark] public byte[] Stj_RoomCheckAck_Encode() => JsonSerializer.SerializeToUtf8Bytes(_stjRoom, Stj.StjRoomCheckAck);

    [Benchmark] public RoomCheckAck? Wire_RoomCheckAck_Decode() => WireCodec.Decode<RoomCheckAck>(_roomFrame);

    [Benchmark] public StjRoomCheckAck? Stj_RoomCheckAck_Decode() => JsonSerializer.Deserialize(_roomFrame, Stj.StjRoomCheckAck);

    [Benchmark]
    public EnvelopeHeader Wire_PeekEnvelope()
    {
        WireCodec.TryPeekEnvelope(_moveFrame, out var header);
        return header;
    }
}
