using System.Text;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Net;

/// <summary>The room slots of the match route, fed straight to the dispatcher.</summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class DispatchTests : IDisposable
{
    readonly List<string?> game = [];

    public DispatchTests()
    {
        NetworkState.Reset();
        Network.GameMessageHandler = (m, _) => game.Add(m.PayloadURI);
    }

    public void Dispose() => NetworkState.Reset();

    static void Feed(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        Assert.True(RouterFrames.TryReadEnvelope(bytes, out var envelope));
        Network.Data(envelope, bytes);
    }

    [Fact]
    public void Room_replies_go_to_their_slot_when_one_is_set_and_to_the_match_controller_otherwise()
    {
        var joins = new List<string?>();
        var checks = new List<string?>();
        Feed("{\"RH\":\"ga\",\"PU\":\"RJA\",\"PY\":{\"RI\":\"r1\"}}");
        Feed("{\"RH\":\"ga\",\"PU\":\"RCA\",\"PY\":{\"RI\":\"r2\"}}");
        Network.RoomJoinAckHandler = ack => joins.Add(ack.roomId);
        Network.RoomCheckAckHandler = ack => checks.Add(ack.roomId);
        Feed("{\"RH\":\"ga\",\"PU\":\"RJA\",\"PY\":{\"RI\":\"r3\"}}");
        Feed("{\"RH\":\"ga\",\"PU\":\"RCA\",\"PY\":{\"RI\":\"r4\"}}");
        Feed("{\"RH\":\"ga\",\"PU\":\"GS\"}");

        Assert.Equal(["RJA", "RCA", "GS"], game);
        Assert.Equal(["r3"], joins);
        Assert.Equal(["r4"], checks);
    }

    [Fact]
    public void A_room_reply_whose_payload_does_not_decode_is_dropped_and_counted()
    {
        int calls = 0;
        Network.RoomCheckAckHandler = _ => calls++;
        long before = Network.DroppedFrames;
        Feed("{\"RH\":\"ga\",\"PU\":\"RCA\",\"PY\":{\"PL\":\"not a list\"}}");
        Feed("{\"RH\":\"ga\",\"PU\":\"RCA\"}");
        Assert.Equal(0, calls);
        Assert.Empty(game);
        Assert.Equal(2, Network.DroppedFrames - before);
    }

    [Fact]
    public void Without_receivers_every_route_is_dropped_quietly()
    {
        NetworkState.Reset();
        foreach (var route in new[] { "us", "st", "ch", "ga", "iv", "civ", "smr", "cr", "ja", "zz" })
            Feed("{\"RH\":\"" + route + "\",\"PU\":\"X\"}");
    }
}
