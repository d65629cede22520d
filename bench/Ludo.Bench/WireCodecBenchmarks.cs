using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BenchmarkDotNet.Attributes;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Bench;

/// <summary>
/// Encode plus decode of match messages with the wire codec, beside System.Text.Json's serializer on
/// the same types (fields included, renamed to their wire keys).
/// </summary>
[MemoryDiagnoser]
public class WireCodecBenchmarks
{
    private static readonly JsonSerializerOptions Stj = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { UseWireKeys } },
    };

    private TokenMoveMessage _move = null!;
    private RoomJoinAckMessage _join = null!;
    private byte[] _moveFrame = null!;
    private byte[] _joinFrame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _move = new TokenMoveMessage
        {
            RouterHeader = "ga", PayloadURI = "TM", Sequence = 41,
            Payload = new TokenMove { tokenIndex = 2, activeIndex = 1, num = 6, start = 14 },
        };
        _join = new RoomJoinAckMessage { RouterHeader = "ga", PayloadURI = "RJA", Sequence = 1, Payload = FourPlayerJoinAck() };
        _moveFrame = WireCodec.Encode(_move);
        _joinFrame = WireCodec.Encode(_join);
        // Both codecs agree on the content, so the comparison is like for like.
        var viaStj = JsonSerializer.Deserialize<RoomJoinAckMessage>(WireCodec.Encode(_join), Stj)!;
        if (!WireCodec.Encode(viaStj).AsSpan().SequenceEqual(WireCodec.Encode(_join))) throw new InvalidOperationException("shapes differ");
    }

    [Benchmark]
    public TokenMoveMessage? Wire_TokenMove() => WireCodec.Decode<TokenMoveMessage>(WireCodec.Encode(_move));

    [Benchmark]
    public TokenMoveMessage? Stj_TokenMove() =>
        JsonSerializer.Deserialize<TokenMoveMessage>(JsonSerializer.SerializeToUtf8Bytes(_move, Stj), Stj);

    [Benchmark]
    public RoomJoinAckMessage? Wire_RoomJoinAck4() => WireCodec.Decode<RoomJoinAckMessage>(WireCodec.Encode(_join));

    [Benchmark]
    public RoomJoinAckMessage? Stj_RoomJoinAck4() =>
        JsonSerializer.Deserialize<RoomJoinAckMessage>(JsonSerializer.SerializeToUtf8Bytes(_join, Stj), Stj);

    [Benchmark]
    public byte[] Wire_RoomJoinAck4_EncodeOnly() => WireCodec.Encode(_join);

    [Benchmark]
    public RoomJoinAckMessage? Wire_RoomJoinAck4_DecodeOnly() => WireCodec.Decode<RoomJoinAckMessage>(_joinFrame);

    [Benchmark]
    public int Wire_RoomJoinAck4_TokensOnly()
    {
        var reader = new WireReader(_joinFrame);
        int n = 0;
        while (reader.Read()) n++;
        return n;
    }

    [Benchmark]
    public int Stj_RoomJoinAck4_TokensOnly()
    {
        var reader = new Utf8JsonReader(_joinFrame);
        int n = 0;
        while (reader.Read()) n++;
        return n;
    }

    [Benchmark]
    public EnvelopeHeader Wire_PeekEnvelope()
    {
        WireCodec.TryPeekEnvelope(_moveFrame, out var header);
        return header;
    }

    private static void UseWireKeys(JsonTypeInfo info)
    {
        foreach (var property in info.Properties)
            if (property.AttributeProvider is FieldInfo field && field.GetCustomAttribute<WireKeyAttribute>() is { } key)
                property.Name = key.Key;
    }

    private static RoomJoinAck FourPlayerJoinAck() => new()
    {
        errorCode = 0, coins = 125_000, gems = 40, roomCost = 500, roomId = "R-77",
        players = Enumerable.Range(0, 4).Select(i => new PlayerInfo
        {
            index = i, id = "user" + i, name = "Player " + i, avatarId = "av" + i, fbid = "",
            playerType = i == 0 ? 0 : 3, tokens = Enumerable.Range(0, 4).Select(t => new TokenInfo { id = t, position = t * 7 }).ToArray(),
            dices = [6, 2, 4], rolls = [], lastRolls = [1], diceId = "d" + i, gameCode = "GC" + i,
        }).ToArray(),
        gameMode = (int)GameMode.FourPlayer, gameType = (int)GameType.Ludo, roomType = (int)RoomType.Classic,
        lbEventId = "", undoCost = [5, 10, 20], tournEndTimeLeft = 3600, tournInterval = 600, lbEventPlayDur = 12.5f, lbEventMaxDur = 86400f,
    };
}
