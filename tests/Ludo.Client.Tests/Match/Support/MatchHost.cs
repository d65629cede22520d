using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.Match.Support;

/// <summary>
/// A headless engine with the game scene (board layer, matching screen, head-up display), the match
/// controller wired to recorders, and a settings store in a temporary folder.
/// </summary>
public sealed class MatchHost : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly TempFolder Settings = new();
    public readonly RecordingSender Sender = new();
    public readonly RecordingAccount Account = new();
    public readonly RecordingModals Modals = new();
    public readonly RecordingBoardTemplates Boards = new();
    public readonly GameManager Manager;

    /// <summary>The services the controller came with, before the recorders replaced them.</summary>
    public readonly MatchServices Defaults;

    /// <param name="seed">The dice and choice source of the match's rules.</param>
    /// <param name="throughRouter">Send through the router link instead of the recorder.</param>
    public MatchHost(int seed = 7, bool throughRouter = false)
    {
        AppPlayerPrefs.Configure(Settings.Path);
        Host.Register(GameManager.GameSceneName, () => new SceneObject("Canvas")
        {
            new SceneObject("ui_layer")
            {
                new SceneObject("board"),
                new SceneObject("matching").With<RecordingMatching>(),
                new SceneObject("hud").With<RecordingHud>(),
                new SceneObject("tournament").With<RecordingTournament>(),
                new SceneObject("spectators").With<RecordingSpectators>(),
            },
        });
        Host.Register(GameManager.HomeSceneName, () => new SceneObject("home"));
        Host.Register("LobbyScene", () => new SceneObject("lobby"));
        Host.LoadScene("LobbyScene");
        Manager = GameManager.Instance!;
        Defaults = Manager.Services;
        Manager.Services = new MatchServices
        {
            Sender = throughRouter ? new RouterMatchSender() : Sender,
            Account = Account,
            Modals = Modals,
            BoardTemplates = Boards,
            NewRandom = () => new Random(seed),
        };
        Host.Step();
    }

    public RecordingBoard? Board => Boards.Last;
    public RecordingMatching? Matching => Find<RecordingMatching>("Canvas/ui_layer/matching");
    public RecordingHud? Hud => Find<RecordingHud>("Canvas/ui_layer/hud");
    public RecordingTournament? Tournament => Find<RecordingTournament>("Canvas/ui_layer/tournament");
    public RecordingSpectators? Spectators => Find<RecordingSpectators>("Canvas/ui_layer/spectators");

    /// <summary>A view of the game scene, shown or hidden.</summary>
    static T? Find<T>(string path) where T : class =>
        SceneObject.Find("Canvas")?.FindChild(path["Canvas/".Length..])?.GetComponent<T>();

    public static GameConfiguration Online(GameMode mode = GameMode.OneVsOne, RoomType room = RoomType.Classic, int cost = 100) => new()
    {
        gameMode = mode,
        gameType = GameType.Ludo,
        roomType = room,
        roomCost = cost,
        isRemoteGame = true,
    };

    /// <summary>Starts the match and runs until the board has loaded and the pump runs.</summary>
    public void Start(GameConfiguration config)
    {
        Manager.Init(config);
        Assert.True(Host.RunUntil(() => Manager.GetGameBoard() != null, timeout: 2), "the board never loaded");
    }

    /// <summary>
    /// A four-seat online match under way: the user on seat 0, others on 1 to 3 (game codes GC1 to
    /// GC3), seat 1 to play; the seats named have left. The next server sequence number.
    /// </summary>
    public int StartFourSeats(params int[] leftSeats)
    {
        Start(Online(GameMode.FourPlayer));
        var players = new[]
        {
            Seat.Info(0, "me", PlayerType.Self, gameCode: "GC-ME"),
            Seat.Info(1, "p1", gameCode: "GC1"),
            Seat.Info(2, "p2", gameCode: "GC2"),
            Seat.Info(3, "p3", gameCode: "GC3"),
        };
        Receive(new RoomJoinAckMessage
        {
            Payload = new RoomJoinAck
            {
                roomId = "room-9",
                roomCost = 100,
                roomType = (int)RoomType.Classic,
                gameMode = (int)GameMode.FourPlayer,
                gameType = (int)GameType.Ludo,
                players = players,
            },
        }, 1, MatchCodes.RoomJoinAck);
        Receive(new GameStartMessage { Payload = new GameStart { gameState = (int)GameState.Active, activeIndex = 1, dices = [3], turnTime = 20, playerCount = 4 } }, 2, MatchCodes.GameStart);
        Step(2);
        Assert.Equal(GameState.Active, Manager.GetGameState());
        foreach (int seat in leftSeats)
            Manager.GetGameData()!.GetPlayer(seat)!.SetState(PlayerState.Left);
        return 3;
    }

    /// <summary>Delivers a server frame through the router's dispatch, as the transport does.</summary>
    public void Receive<TMessage>(TMessage message, int seq, string code) where TMessage : AppMessage
    {
        message.RouterHeader = Routes.Game;
        message.PayloadURI = code;
        message.Sequence = seq;
        ReceiveFrame(seq, code, WireCodec.Encode(message));
    }

    /// <summary>Delivers a match frame's JSON as it came, under an envelope of the sequence and code.</summary>
    public void ReceiveFrame(int seq, string code, byte[] json) =>
        Network.Data(new AppMessage { RouterHeader = Routes.Game, PayloadURI = code, Sequence = seq }, json);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Dispose()
    {
        Host.Dispose();
        Settings.Dispose();
    }
}
