using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A test router with scripted dice and bare clients ("probes") that join it: enough to put a room in
/// a known state and look at each reply. Nothing process-wide is touched, so stages run in parallel.
/// </summary>
sealed class RouterStage : IDisposable
{
    /// <summary>Real seconds a probe waits for a reply: a loaded machine answers late, and only a failing test waits them out.</summary>
    public const double Wait = 20;

    readonly List<RouterProbe> probes = new();

    /// <param name="dice">The values of the room's dice, in the order the router draws them.</param>
    /// <param name="clock">The router's time, moved by the test; real time without one.</param>
    public RouterStage(int[]? dice = null, float turnTime = 30, bool playAway = false, HandClock? clock = null)
    {
        Dice = new ScriptedRandom(dice ?? []) { NextDoubleValue = 0 };
        Router = new LocalRouter(new RouterOptions
        {
            Pace = 0.001,
            TurnTime = turnTime,
            PlayAwaySeats = playAway,
            HeartbeatInterval = 0.5,
            RoomRandom = _ => Dice,
            Clock = clock,
        });
    }

    public LocalRouter Router { get; }
    public ScriptedRandom Dice { get; }

    /// <summary>A probe connected and joined as the user.</summary>
    public RouterProbe Join(string userId)
    {
        var probe = new RouterProbe(Router.Url);
        probes.Add(probe);
        probe.Join(userId, "device-" + userId);
        return probe;
    }

    public static RoomJoinMessage JoinRequest(GameMode mode, int cost = 100, string? roomId = null) => new()
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.RoomJoin,
        Sequence = 1,
        Payload = new RoomJoin
        {
            roomCost = cost,
            gameMode = (int)mode,
            gameType = (int)GameType.Ludo,
            roomType = (int)RoomType.Classic,
            roomId = roomId,
        },
    };

    public static T Ga<T>(T message, string code) where T : AppMessage
    {
        message.RouterHeader = Routes.Game;
        message.PayloadURI = code;
        return message;
    }

    /// <summary>
    /// Ann opens a private table, Bob joins it by its code, Ann starts it: both hold the game start,
    /// Ann (seat 0) is on turn. Returns the table's code.
    /// </summary>
    public string StartTable(out RouterProbe ann, out RouterProbe bob)
    {
        ann = Join("ann");
        bob = Join("bob");
        ann.Send(JoinRequest(GameMode.Private));
        string code = ann.Next<RoomJoinAckMessage>(Routes.Game, MatchCodes.RoomJoinAck, Wait)!.Payload!.roomId!;
        bob.Send(JoinRequest(GameMode.Private, roomId: code));
        Assert.NotNull(bob.Next<RoomJoinAckMessage>(Routes.Game, MatchCodes.RoomJoinAck, Wait));
        Assert.NotNull(ann.Next<PlayerInfoMessage>(Routes.Game, MatchCodes.PlayerInfo, Wait));
        ann.Send(MatchRecordBuilders.Bare(MatchCodes.StartGame));
        Assert.NotNull(ann.Next<GameStartMessage>(Routes.Game, MatchCodes.GameStart, Wait));
        Assert.NotNull(bob.Next<GameStartMessage>(Routes.Game, MatchCodes.GameStart, Wait));
        return code;
    }

    /// <summary>Runs the steps; a failure also tells what the router noted, and the router must have noted no fault.</summary>
    public void Run(Action<RouterStage> steps)
    {
        try
        {
            steps(this);
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException || Router.Faults.Count > 0)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\nrouter faults: {string.Join(" | ", Router.Faults)}\nrefused: {string.Join(" | ", Router.Refused)}\n{e.StackTrace}");
        }
        Assert.Empty(Router.Faults);
    }

    public void Dispose()
    {
        foreach (var probe in probes)
            probe.Dispose();
        Router.Dispose();
    }
}
