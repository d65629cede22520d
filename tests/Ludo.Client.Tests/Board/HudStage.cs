using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Board.Support;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Core.Locale;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Media;

namespace Ludo.Client.Tests.Board;

/// <summary>
/// The real game scene (background, seat panels, undo control, code panel, head-up display) with the
/// Ludo board under "Canvas/ui_layer/board", a stand-in match, the locale table in English, a silent
/// speaker and a settings store in a temporary folder.
/// </summary>
public sealed class HudStage : IDisposable
{
    public const string UiLayer = "Canvas/ui_layer/";
    public const string Undo = UiLayer + "undo/";
    public const string Panels = UiLayer + "player_container/";

    readonly TempFolder settings = new();
    public HeadlessHost Host { get; }
    public StageMatch Match { get; }
    public GameBoard Board { get; }
    public SilentAudioBackend Speaker { get; } = new();
    public long Gems { get; set; } = 100;

    public HudStage(GameConfiguration? config = null, Vector2? screen = null)
    {
        Host = new HeadlessHost(screen ?? new Vector2(700, 1280));
        AppPlayerPrefs.Configure(settings.Path);
        Host.Engine.Services.Register<IAudioBackend>(Speaker);
        var services = new FakeLocaleServices();
        services.Ints[LocaleManager.CurrLangKey] = (int)Lang.English;
        services.Texts[LocaleManager.LocaleResource] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json"));
        SceneObject.Create("LocaleManager").AddComponent(new LocaleManager(services));

        config ??= new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Classic, isRemoteGame = true, roomCost = 100 };
        var matchObject = new SceneObject("match");
        Match = new StageMatch(config, new Random(5));
        matchObject.Add(Match);
        SceneObject.Spawn(matchObject);

        SceneObject.Spawn(GameHudLayout.GameScene());
        var board = GameBoardLayout.Build();
        board.SetParent(SceneObject.Find(UiLayer + "board"), false);
        Board = board.GetComponent<GameBoard>()!;
        Board.Services = new BoardServices { PlaySound = _ => { }, RestingFrameRate = () => 30, SetRestingFrameRate = _ => { } };
        UndoControl.gems = () => Gems;
        Host.Step();
    }

    public GameData Data => Match.Data;
    public GameConfiguration Config => Match.Config;
    public UndoHandler UndoControl => SceneObject.Find("Canvas/ui_layer")!.FindChild("undo")!.GetComponent<UndoHandler>()!;

    /// <summary>Taps the object at the path; fails naming what was hit instead when something covers it.</summary>
    public void Tap(string path)
    {
        var ui = Ludo.Platform.Ui.UiSystem.For(Host.Engine);
        var point = Host.ScreenPointOf(path);
        var top = ui.events.ObjectAt(point);
        Assert.True(Host.Tap(path), $"{path} at {point} is covered by {top?.GetPath() ?? "nothing"}");
    }
    public GameHud Hud => SceneObject.Find(UiLayer + "hud")!.GetComponent<GameHud>()!;

    /// <summary>The panel object named <paramref name="name"/> ("0"-"3").</summary>
    public PlayerHandler PanelNamed(string name) => SceneObject.Find("Canvas/ui_layer")!.FindChild("player_container/" + name)!.GetComponent<PlayerHandler>()!;

    /// <summary>The panel that shows seat <paramref name="seat"/>.</summary>
    public PlayerHandler PanelOf(int seat) => (PlayerHandler)Board.Panel(seat)!;

    /// <summary>Seats a Ludo player with its store of dice.</summary>
    public LudoPlayerData Seat(int seat, PlayerType type, params int[] dice)
    {
        var info = SeatSnapshot.Fresh(seat, "p" + seat, "Player " + seat, "", type);
        var player = new LudoPlayerData();
        player.Init(info, LudoEngine.GoalEnd);
        Data.playerData[info.id!] = player;
        Data.playerIndex[seat] = info.id;
        if (type == PlayerType.Self && Data.selfIndex < 0)
            Data.selfIndex = seat;
        if (dice.Length > 0)
            player.UpdateDice(dice);
        return player;
    }

    /// <summary>A two-seat online match with the own seat 0 to throw: the engine set up, the board laid out, the turn started.</summary>
    public LudoPlayerData StartOwnTurn(int[] dice, params int[] undoCosts)
    {
        Data.turnTime = 10;
        Data.timeLeft = 10;
        Data.undoCost = undoCosts.ToList();
        var me = Seat(0, PlayerType.Self, dice);
        Seat(2, PlayerType.Remote);
        var engine = new LudoEngine(Config.roomType, Config.PlayerCount, Match.Context);
        Match.Engine = engine;
        engine.Initialize();
        Board.Initialize();
        Data.activeIndex = 0;
        me.StartTurn(dice);
        Board.StartTurn(0, false);
        Host.Step();
        return me;
    }

    public int Played(string name) => Speaker.PlayedNames.Count(n => n == "Sound/" + name);

    public void Dispose()
    {
        Host.Dispose();
        settings.Dispose();
    }
}
