using System.Globalization;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.TestRouter.Game;

/// <summary>
/// One room of the game service and the match played in it. The router keeps its own copy of the
/// match in the client's model (<see cref="GameData"/>) and runs it through the client's rule engine,
/// with the client's bot host standing in as the server: it deals the dice, passes the turn, ends
/// the game, and throws and moves for the seats the router plays. What the rules decide goes out
/// to the people in the room as the server's match messages; what the people do comes in as their
/// requests and is played through the same rules. Loop thread only.
/// </summary>
public sealed partial class Room
{
    public const int Seats = 4;
    public const int XpForWin = 30;
    public const int XpForGame = 10;

    readonly GameService service;
    readonly RoomSeat?[] seats = new RoomSeat?[Seats];
    readonly List<UserState> spectators = new();

    // Each person's quest progress after this game, as the game end and the quit acknowledgement carry it.
    readonly Dictionary<UserState, (int First, int Second)> questProgress = new();

    /// <summary>
    /// One game counted for the person: captures and tokens home into the statistics and the chest
    /// meters (the chest the user opens keeps its progress), and the quests.
    /// </summary>
    void Count(UserState user, PlayerData? player, bool won)
    {
        int kills = player?.killCount ?? 0, goals = player?.goalCount ?? 0;
        user.Stats.GamesPlayed++;
        user.Stats.KillCount += kills;
        user.Stats.GoalCount += goals;
        user.Chest.ChestKillMeter += kills;
        user.Chest.ChestGoalMeter += goals;
        questProgress[user] = User.CompetitionService.CountGame(user, Mode, Config.teamup, won, kills, goals);
    }
    readonly Random random;
    readonly Rules rules;
    int turn;
    double turnStartedAt;
    // The play's steps: a turn begun, a throw or a move applied. A throw or move the router's bot chose
    // at one step is dropped when it comes due at another; so is the rules' finish of a throw or move.
    int step;
    int? runningScheduledAt;
    // Throws and moves applied whose finish by the rules is posted and has not run yet.
    int finishing;
    int resyncTurn = -1;
    double fillDue = double.MaxValue;
    int fillRound;
    int routerPlayers;

    internal Room(GameService service, int number, string id, RoomJoin request, Random random)
    {
        this.service = service;
        this.random = random;
        Number = number;
        Id = id;
        Mode = (GameMode)request.gameMode;
        GameType = (GameType)request.gameType;
        Config = new GameConfiguration
        {
            gameMode = Mode,
            gameType = GameType,
            roomType = (RoomType)request.roomType,
            matchType = MatchType.None,
            winType = (WinType)request.winType,
            roomCost = request.roomCost,
            lbEventId = request.lbEventId,
            teamup = Mode == GameMode.Teamup || (request.teamUp && Mode is GameMode.FourPlayer or GameMode.Private),
            isRemoteGame = true,
            // The rules then leave the turn switches and the dice to the bot host: the router's part.
            againstAI = true,
        };
        Data = new GameData(Config);
        rules = new Rules(this);
        var context = new RulesContext(rules, rules, rules, random);
        (Engine, Bot) = GameType == GameType.Kavari
            ? (new KavariEngine(Config.roomType, Capacity, context), new KavariAI(context))
            : ((GameEngine)new LudoEngine(Config.roomType, Capacity, context), (GameAI)new LudoAI(context));
    }

    LocalRouter Router => service.Router;

    /// <summary>1 for the router's first room, then 2, 3, ...</summary>
    public int Number { get; }

    /// <summary>The room's id, also the code a private or team table is joined by.</summary>
    public string Id { get; }

    public GameMode Mode { get; }
    public GameType GameType { get; }
    public RoomType RoomType => Config.roomType;
    public int Cost => Config.roomCost;

    /// <summary>Matching while seats fill, Active while played, Over once ended.</summary>
    public GameState State { get; private set; } = GameState.Matching;

    /// <summary>The match's settings as the rules read them.</summary>
    public GameConfiguration Config { get; }

    /// <summary>The router's copy of the match: seats, tokens, dice, the turn.</summary>
    public GameData Data { get; }

    public GameEngine Engine { get; }

    /// <summary>The bot host: deals dice, passes turns, ends the game and plays the router's seats.</summary>
    public GameAI Bot { get; }

    public IReadOnlyList<RoomSeat?> SeatList => seats;

    public IReadOnlyList<UserState> Spectators => spectators;

    /// <summary>The final ranks by seat, once the match is over.</summary>
    public int[]? Ranks { get; private set; }

    /// <summary>Turns begun so far.</summary>
    public int Turns => turn;

    /// <summary>A table joined by its code, not filled by router players from the lobby's queue.</summary>
    public bool ByCode => Mode is GameMode.Private or GameMode.Teamup;

    public int Capacity => Mode == GameMode.OneVsOne ? 2 : 4;

    /// <summary>The seats in the order people and router players take them (partners face each other).</summary>
    int[] SeatOrder => Mode switch
    {
        GameMode.OneVsOne => [0, 2],
        GameMode.FourPlayer => [0, 1, 2, 3],
        _ => [0, 2, 1, 3],
    };

    public IEnumerable<RoomSeat> Seated => seats.OfType<RoomSeat>();

    public bool IsFull => Seated.Count() >= Capacity;

    public RoomSeat? SeatOf(UserState user) => Seated.FirstOrDefault(s => s.User == user);

    /// <summary>The people who get the room's messages: seated people still in the match, and the watchers.</summary>
    IEnumerable<UserState> Audience =>
        Seated.Where(s => s.User is not null && !s.Left).Select(s => s.User!).Concat(spectators).ToList();

    /// <summary>Seconds left in the running turn; never quite 0 while one runs, so that a client restarts it.</summary>
    float TimeLeft
    {
        get
        {
            float turnTime = Router.Options.TurnTime;
            float left = turnTime - (float)(Router.Loop.Now - turnStartedAt);
            return State == GameState.Active ? Math.Clamp(left, Math.Min(1f, turnTime), turnTime) : 0f;
        }
    }

    int NumDices => Config.GetNumDices();

    double Paced(double seconds) => seconds * Router.Options.Pace;

    /// <summary>Runs the action later on the loop, unless the match has ended by then.</summary>
    void Later(double seconds, Action action) => Router.Loop.After(seconds, () =>
    {
        if (State != GameState.Over)
            action();
    });

    /// <summary>A delayed action of the rules: a throw or move it makes for a router seat must still be of the step it was chosen at.</summary>
    void LaterInStep(double seconds, Action action)
    {
        int at = step;
        Later(seconds, () =>
        {
            runningScheduledAt = at;
            try
            {
                action();
            }
            finally
            {
                runningScheduledAt = null;
            }
        });
    }

    /// <summary>
    /// A throw or move was applied: the play is a step on, and the rules finish it after what was posted
    /// before, unless a second throw or move came first (then this one is stale).
    /// </summary>
    void FinishStep(int index, Action finish)
    {
        int at = ++step;
        finishing++;
        Router.Loop.Post(() =>
        {
            finishing--;
            if (State == GameState.Active && seats[index] is { Left: false } && step == at)
                finish();
        });
    }

    void Send(UserState user, AppMessage message, bool restart = false) => service.Send(user, message, restart);

    void Broadcast(Func<UserState, AppMessage> build, UserState? except = null)
    {
        foreach (var user in Audience)
            if (user != except)
                Send(user, build(user));
    }

    void Refuse(UserState user, string what)
    {
        Router.NoteRefused($"room {Id}: {what} from {user.Id}");
        // A client whose state drifted from the room's gets the room again, once per turn.
        if (resyncTurn == turn || SeatOf(user) is null)
            return;
        resyncTurn = turn;
        Send(user, new RoomCheckAckMessage { PayloadURI = MatchCodes.RoomCheckAck, Payload = CheckAck(user) }, restart: true);
    }

    // ---- seating -------------------------------------------------------------------------------------

    /// <summary>Seats a person in the next free seat and tells the others; null when the room is full.</summary>
    internal RoomSeat? Seat(UserState user)
    {
        if (SeatOf(user) is { } already)
            return already;
        if (State != GameState.Matching || IsFull)
            return null;
        var seat = AddSeat(user, user.Id, user.Name, user.AvatarId);
        user.Room = this;
        Broadcast(u => PlayerMessage(seat, u), except: user);
        if (IsFull)
            ScheduleStart();
        else if (!ByCode || (Mode == GameMode.Teamup && Seated.Count() >= 2))
            ScheduleFill(Router.Options.FillDelay);
        else if (Mode == GameMode.Teamup)
            ScheduleFill(Router.Options.FillDelay * 10);
        return seat;
    }

    RoomSeat AddSeat(UserState? user, string id, string name, string avatarId)
    {
        int index = SeatOrder.First(i => seats[i] is null);
        var seat = new RoomSeat(index, user, id, name, avatarId);
        seats[index] = seat;
        Data.AddPlayer(SeatInfo(seat, forUser: null), GameType, Engine.GetGoalEnd());
        return seat;
    }

    /// <summary>Takes a person's seat away while the room still fills.</summary>
    internal void Unseat(UserState user)
    {
        if (State != GameState.Matching || SeatOf(user) is not { } seat)
            return;
        if (Tournament is { } tournament)
        {
            tournament.Cancel(user, this, seat);
            return;
        }
        Broadcast(u => QuitAck(seat.Index, u), except: null);
        seats[seat.Index] = null;
        Data.RemovePlayer(seat.Index);
        if (user.Room == this)
            user.Room = null;
        if (!Seated.Any(s => s.User is not null))
            Close();
    }

    /// <summary>Router players start filling the room after the delay, unless an earlier fill is due.</summary>
    void ScheduleFill(double delay)
    {
        double due = Router.Loop.Now + Paced(delay);
        if (due >= fillDue)
            return;
        fillDue = due;
        int round = ++fillRound;
        Later(Paced(delay), () =>
        {
            if (round == fillRound)
                FillNext();
        });
    }

    void FillNext()
    {
        if (State != GameState.Matching || IsFull)
            return;
        AddRouterPlayer();
        if (IsFull)
            ScheduleStart();
        else
            Later(Paced(GameAI.SeatingInterval), FillNext);
    }

    void ScheduleStart() => Later(Paced(GameAI.SeatingInterval), () =>
    {
        if (State == GameState.Matching && IsFull)
            Start();
    });

    /// <summary>The host of a table joined by code starts it ("SG"); a lone host gets a router player opposite.</summary>
    internal void StartByHost(UserState user)
    {
        if (State != GameState.Matching || SeatOf(user) is null)
        {
            Refuse(user, "a start outside a room that fills");
            return;
        }
        if (Seated.Count() < 2)
            AddRouterPlayer();
        Start();
    }

    /// <summary>Seats a player of the router's own, named as the bot host names its players, and tells the people.</summary>
    void AddRouterPlayer()
    {
        string number = random.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);
        var seat = AddSeat(null, $"router-{Id}-{++routerPlayers}", GameAI.BotNamePrefix + number, "");
        seat.Profile = RouterProfile(seat);
        Broadcast(u => PlayerMessage(seat, u));
    }

    void Start()
    {
        int players = Seated.Count();
        Config.playerCount = players;
        Bot.population = players;
        Engine.Initialize();
        foreach (var seat in Seated)
            if (seat.User is { } user && BracketRoom != Ludo.Client.Wire.Match.TournamentIndex.FinalsRoom)
                user.Gold -= Cost;
        Bot.StartGame();
    }

    /// <summary>The room ends without a result: nobody is left to play or watch it.</summary>
    void Close()
    {
        State = GameState.Over;
        service.Closed(this);
    }

    /// <summary>A match nobody plays or watches any more is not played on by the router alone.</summary>
    void CloseWhenEmpty()
    {
        if (State == GameState.Active && !Audience.Any())
            Close();
    }

    // ---- the turn, as the rules play it -------------------------------------------------------------

    void OnGameStart(GameState gameState, int activeIndex, int[] dices)
    {
        var start = new GameStart
        {
            gameState = (int)gameState,
            turnTime = Router.Options.TurnTime,
            activeIndex = activeIndex,
            playerCount = Config.playerCount,
            dices = dices,
        };
        Data.StartGame(start);
        State = gameState;
        Broadcast(_ => new GameStartMessage { PayloadURI = MatchCodes.GameStart, Payload = start });
        BeginTurn(activeIndex);
    }

    void OnTurnSwitch(int activeIndex, int[] dices)
    {
        if (State != GameState.Active)
            return;
        // The seat left while the turn was passing to it: the turn passes on from there.
        if (seats[activeIndex] is { Left: true })
        {
            Engine.SwitchTurn();
            return;
        }
        foreach (var seat in Seated.Where(s => s.WantsBack))
            GiveBack(seat);
        Data.SwitchTurn(new TurnSwitch { activeIndex = activeIndex, dices = dices });
        Broadcast(_ => new TurnSwitchMessage { PayloadURI = MatchCodes.TurnSwitch, Payload = new TurnSwitch { activeIndex = activeIndex, dices = dices } });
        BeginTurn(activeIndex);
    }

    void BeginTurn(int index)
    {
        int thisTurn = ++turn;
        step++;
        turnStartedAt = Router.Loop.Now;
        var seat = seats[index];
        if (seat is null)
            return;
        if (seat.RouterPlays)
        {
            Bot.RollDice(index);
            return;
        }
        if (Router.Options.PlayAwaySeats)
            Router.Loop.After(Router.Options.TurnTime + Router.Options.AwayAfter, () =>
            {
                if (State == GameState.Active && turn == thisTurn && !seat.RouterPlays && !seat.Left)
                    SendAway(seat);
            });
    }

    /// <summary>A router seat throws (the bot host's choice of moment).</summary>
    void OnRouterThrow(int index, int numDices, int[]? extra)
    {
        if (!IsRouterTurn(index))
            return;
        if (extra is null)
            Data.RollDice(index, numDices);
        else
            Data.RollExtraDice(index, numDices, extra);
        Broadcast(_ => extra is null
            ? new DiceRollMessage { PayloadURI = MatchCodes.DiceRoll, Payload = new DiceRoll { activeIndex = index, numDices = numDices } }
            : new ExtraDiceRollMessage { PayloadURI = MatchCodes.ExtraDiceRoll, Payload = new ExtraDiceRoll { activeIndex = index, numDices = numDices, dices = extra } });
        AfterThrow(index, numDices);
    }

    /// <summary>A router seat moves a token it chose.</summary>
    void OnRouterMove(int tokenIndex, int index, int num, int start)
    {
        if (!IsRouterTurn(index))
            return;
        if (!Engine.MoveToken(index, tokenIndex, num, start))
        {
            Router.NoteFault($"room {Id}: the rules refused the router's own move of seat {index}");
            return;
        }
        Broadcast(_ => MoveMessage(tokenIndex, index, num, start));
    }

    /// <summary>The seat is on turn and played by the router, and the bot's choice is of this step of the play.</summary>
    bool IsRouterTurn(int index) =>
        State == GameState.Active && Data.GetActiveIndex() == index && seats[index] is { RouterPlays: true, Left: false }
        && (runningScheduledAt ?? step) == step;

    /// <summary>The turn is over and its switch to the next seat is on its way.</summary>
    bool TurnPassing => Bot is LudoAI host && host.activeIndex != Data.GetActiveIndex();

    /// <summary>The throw is done: the rules look for moves, another throw, or the end of the turn.</summary>
    void AfterThrow(int index, int numDices) => FinishStep(index, () => Engine.RollComplete(index, numDices, TimeLeft));

    void OnTokenMoved(int index, int tokenIndex) => FinishStep(index, () => Engine.TokenMoved(index, tokenIndex));

    /// <summary>The rules ask a seat to throw again.</summary>
    void OnEnableDiceRoll(int index)
    {
        if (seats[index] is { RouterPlays: true })
            Bot.RollDice(index);
    }

    // ---- what people do ------------------------------------------------------------------------------

    /// <summary>Checks that the person is on turn and may throw; refuses the request otherwise.</summary>
    PlayerData? OnTurn(UserState user, string what, bool toThrow)
    {
        var seat = SeatOf(user);
        var player = seat is null ? null : Data.GetPlayer(seat.Index);
        if (State != GameState.Active || seat is null || player is null || seat.RouterPlays || seat.Left
            || Data.GetActiveIndex() != seat.Index || (toThrow && !MayThrow(player)))
        {
            Refuse(user, what + " out of turn");
            return null;
        }
        return player;
    }

    /// <summary>The seat is to throw: its turn's phase says so, or it earned another throw and has spent the last one.</summary>
    static bool MayThrow(PlayerData player) =>
        player.GetState(true) == PlayerState.DiceRoll
        || (player.rewardState is RewardState.DiceRollImmediate or RewardState.DiceRollTurnEnd && player.rolledDices.Count == 0);

    /// <summary>"DR": the person threw; the others see the throw from their copy of the seat's dice.</summary>
    internal void Throw(UserState user, DiceRoll roll)
    {
        if (OnTurn(user, "a throw", toThrow: true) is not { } player)
            return;
        int numDices = NumDices;
        if (!player.HasDices(numDices))
        {
            Refuse(user, "a throw without dice");
            return;
        }
        Data.RollDice(player.index, numDices);
        Broadcast(_ => new DiceRollMessage { PayloadURI = MatchCodes.DiceRoll, Payload = new DiceRoll { activeIndex = player.index, numDices = numDices } }, except: user);
        AfterThrow(player.index, numDices);
    }

    /// <summary>"FD": the person's dice ran out; new values go to the end of the seat's dice everywhere.</summary>
    internal void Fetch(UserState user, FetchDice fetch)
    {
        if (OnTurn(user, "a fetch of dice", toThrow: true) is not { } player)
            return;
        int numDices = NumDices;
        var values = NewDice(player, Math.Max(2, numDices));
        player.AddDices(values);
        Send(user, new FetchDiceAckMessage { PayloadURI = MatchCodes.FetchDiceAck, Payload = new FetchDiceAck { activeIndex = player.index, numDices = numDices, dices = values } });
        var queue = player.dices.ToArray();
        Broadcast(_ => new UpdateDiceMessage { PayloadURI = MatchCodes.UpdateDice, Payload = new UpdateDice { activeIndex = player.index, numDices = numDices, dices = queue } }, except: user);
    }

    /// <summary>"UN": the person takes back a throw not yet committed, for gems; the replacement throw cannot be undone.</summary>
    internal void Undo(UserState user, DiceUndo undo)
    {
        if (OnTurn(user, "an undo", toThrow: true) is not { } player)
            return;
        int numDices = NumDices;
        var costs = Router.Options.UndoCosts;
        if (player.undoCount >= costs.Length || !player.HasDices(numDices))
        {
            Refuse(user, "an undo not allowed");
            return;
        }
        int cost = costs[player.undoCount];
        if (user.Gems < cost)
        {
            Refuse(user, "an undo without the gems");
            return;
        }
        user.Gems -= cost;
        var queue = Enumerable.Range(0, numDices).Select(_ => random.Next(1, 7)).Concat(player.dices.Skip(numDices)).ToArray();
        var rolls = player.rolledDices.ToArray();
        int consecutive = player.consecutiveTurn;
        player.Undo(consecutive, queue, rolls);
        player.RollDices(numDices, false);
        Send(user, new UndoAckMessage
        {
            PayloadURI = MatchCodes.UndoAck,
            Payload = new UndoAck { activeIndex = player.index, numDices = numDices, consecutive = consecutive, dices = queue, rolls = rolls },
        });
        Broadcast(_ => new UpdateDiceMessage
        {
            PayloadURI = MatchCodes.UpdateDice,
            Payload = new UpdateDice { activeIndex = player.index, numDices = numDices, dices = queue, rollDice = true },
        }, except: user);
        AfterThrow(player.index, numDices);
    }

    /// <summary>"TM": the person moved a token; the rules check it and the others see it.</summary>
    internal void Move(UserState user, TokenMove move)
    {
        if (OnTurn(user, "a move", toThrow: false) is not { } player)
            return;
        if (!Engine.MoveToken(player.index, move.tokenIndex, move.num, move.start))
        {
            Refuse(user, $"a move the rules do not allow (token {move.tokenIndex} by {move.num} from {move.start})");
            return;
        }
        Broadcast(_ => MoveMessage(move.tokenIndex, player.index, move.num, move.start), except: user);
    }

    static TokenMoveMessage MoveMessage(int tokenIndex, int index, int num, int start) => new()
    {
        PayloadURI = MatchCodes.TokenMove,
        Payload = new TokenMove { tokenIndex = tokenIndex, activeIndex = index, num = num, start = start },
    };

    /// <summary>The person let the turn time run out: the router plays the seat from here.</summary>
    void SendAway(RoomSeat seat)
    {
        seat.Away = true;
        if (Data.GetPlayer(seat.Index) is { } player)
            player.playerType = PlayerType.Bot;
        Send(seat.User!, new ConvertBotMessage { PayloadURI = MatchCodes.ConvertBot, Payload = new ConvertBot { activeIndex = seat.Index } });
        // The person's last throw or move is still to be finished by the rules: that finish plays on for the bot.
        if (finishing > 0)
            return;
        if (Data.GetPlayer(seat.Index) is { } waiting && MayThrow(waiting))
            Bot.RollDice(seat.Index);
        else
            Engine.ReStartTurn(seat.Index);
    }

    /// <summary>"CH": the person takes the seat back; during the seat's own turn, from the next turn switch.</summary>
    internal void TakeBack(UserState user)
    {
        if (SeatOf(user) is not { Away: true } seat)
        {
            Refuse(user, "a seat taken back that the router does not play");
            return;
        }
        if (State == GameState.Active && Data.GetActiveIndex() == seat.Index)
            seat.WantsBack = true;
        else
            GiveBack(seat);
    }

    void GiveBack(RoomSeat seat)
    {
        seat.Away = false;
        seat.WantsBack = false;
        if (Data.GetPlayer(seat.Index) is { } player)
            player.playerType = PlayerType.Remote;
        Send(seat.User!, new ConvertHumanMessage { PayloadURI = MatchCodes.ConvertHuman, Payload = new ConvertHuman { activeIndex = seat.Index } });
    }

    /// <summary>"QG": the person leaves the match; its tokens go home and the match goes on without it, or ends.</summary>
    internal void Quit(UserState user, bool forced)
    {
        // Out of a tournament, or waiting for its next game: the person leaves the tournament.
        if (Tournament is { } tournament && SeatOf(user) is { } done && (done.Left || State == GameState.Over))
        {
            tournament.Leave(user, this, done);
            return;
        }
        if (SeatOf(user) is not { Left: false } seat || Data.GetPlayer(seat.Index) is not { } player)
        {
            Refuse(user, "a quit from a room the user is not in");
            return;
        }
        if (State == GameState.Matching)
        {
            Unseat(user);
            return;
        }
        if (State != GameState.Active)
        {
            Refuse(user, "a quit after the end");
            return;
        }
        user.Xp += XpForGame;
        user.Stats.WinStreak = 0;
        // Counted before the acknowledgement goes: it carries the quests' new progress.
        Count(user, player, won: false);
        var quitAck = QuitAck(seat.Index, user);
        quitAck.Payload!.forceQuit = forced;
        quitAck.Payload.xp = XpForGame;
        quitAck.Payload.roomIndToId = Tournament?.RoomIds();
        (quitAck.Payload.quest1Progress, quitAck.Payload.quest2Progress) = questProgress[user];
        Broadcast(u => QuitAck(seat.Index, u), except: user);
        Send(user, quitAck);
        seat.Left = true;
        user.LeftRooms.Add(Id);
        // Out of a tournament's room, the person still hears the tournament until leaving it.
        if (Tournament is null)
            user.Room = null;
        // On turn, and its turn not already passing on (the bot host then has the next seat in hand).
        bool wasOnTurn = Data.GetActiveIndex() == seat.Index && !TurnPassing;
        player.SetState(PlayerState.Left);
        Engine.SetOfflineranks(seat.Index);
        int partner = (seat.Index + 2) % Seats;
        Engine.MoveAllTokenToHome(player, Data.GetPlayer(partner) is null ? -1 : partner);
        if (Data.IsGameOver())
            Finish(Data.GetRanks());
        else if (!Audience.Any())
            Close();
        else if (wasOnTurn)
            Engine.SwitchTurn();
    }

    GameQuitMessage QuitAck(int index, UserState to)
    {
        var seat = SeatOf(to);
        var player = seat is null ? null : Data.GetPlayer(seat.Index);
        return new GameQuitMessage
        {
            PayloadURI = MatchCodes.GameQuitAck,
            Payload = new GameQuit
            {
                index = WireIndex(index),
                killCount = seat?.Index == index ? player?.killCount ?? 0 : 0,
                goalCount = seat?.Index == index ? player?.goalCount ?? 0 : 0,
            },
        };
    }

    // ---- the end -------------------------------------------------------------------------------------

    void Finish(int[] ranks)
    {
        if (State == GameState.Over)
            return;
        State = GameState.Over;
        Ranks = ranks;
        if (Tournament is { } tournament)
        {
            FinishForTournament(tournament);
            return;
        }
        foreach (var seat in Seated)
        {
            if (seat.User is not { } user || seat.Left)
                continue;
            int rank = seat.Index < ranks.Length ? ranks[seat.Index] : 0;
            var player = Data.GetPlayer(seat.Index);
            user.Gold += Config.WinAmount(rank);
            user.Xp += rank == 1 ? XpForWin : XpForGame;
            var stats = user.Stats;
            if (rank == 1)
            {
                stats.WinStreak++;
                switch (Mode)
                {
                    case GameMode.OneVsOne: stats.TwoGamesWon++; break;
                    case GameMode.FourPlayer when !Config.teamup: stats.FourGamesWon++; break;
                    case GameMode.FourPlayer or GameMode.Teamup: stats.TeamGamesWon++; break;
                    default: stats.PrivateGamesWon++; break;
                }
            }
            else
            {
                stats.WinStreak = 0;
            }
            Count(user, player, rank == 1);
        }
        eventPoints = EventPoints(ranks);
        foreach (var user in Audience)
            Send(user, new GameEndMessage { PayloadURI = MatchCodes.GameEnd, Payload = GameEndFor(user) });
        foreach (var watcher in spectators)
            watcher.Watching = null;
        spectators.Clear();
    }

    // The leaderboard-event points of each seat, in an event match once it has ended.
    int[]? eventPoints;

    /// <summary>
    /// An event match's points by seat: in a win event a first place earns the win points and the bonus
    /// of the winner's streak, in a kill or goal event every capture or token home is a point. Each
    /// person in the event gets its points and its streak moves: one more for a win, else a running one is lost.
    /// </summary>
    int[]? EventPoints(int[] ranks)
    {
        if (Config.lbEventId is not { Length: > 0 } id || !Router.Accounts.Events().TryGetValue(id, out var lbEvent))
            return null;
        var points = new int[Seats];
        for (int index = 0; index < Seats; index++)
        {
            var player = Data.GetPlayer(index);
            var seat = Seated.FirstOrDefault(s => s.Index == index);
            var user = seat?.User is { } u && u.LbEventId == id && !seat.Left ? u : null;
            bool won = index < ranks.Length && ranks[index] == 1;
            points[index] = lbEvent.winType switch
            {
                1 => player?.killCount ?? 0,
                2 => player?.goalCount ?? 0,
                _ => won ? User.CompetitionService.WinPoints + StreakBonus(lbEvent, (user?.LbEventStreak ?? 0) + 1) : 0,
            };
            if (user is null)
                continue;
            user.LbEventPoints += points[index];
            user.LbEventRank = User.CompetitionService.PlaceFor(user.LbEventPoints);
            if (won)
                user.LbEventStreak++;
            else if (user.LbEventStreak > 0)
                user.LbEventStreakLost = true;
        }
        return points;
    }

    static int StreakBonus(Ludo.Client.Wire.Social.LbEvent lbEvent, int streak) =>
        lbEvent.streakPoint is { Count: > 0 } bonus ? bonus[Math.Min(streak, bonus.Count) - 1] : 0;

    /// <summary>The game end as one person gets it: every seat's rank, and that person's own results.</summary>
    internal GameEnd? GameEndFor(UserState user)
    {
        if (Ranks is not { } ranks)
            return null;
        var seat = SeatOf(user);
        var player = seat is null ? null : Data.GetPlayer(seat.Index);
        bool won = seat is not null && ranks[seat.Index] == 1;
        return new GameEnd
        {
            gameEndMessage = won ? MatchRecordBuilders.WellDone : MatchRecordBuilders.GoodGame,
            ranks = ranks,
            xp = seat is null ? 0 : won ? XpForWin : XpForGame,
            killCount = player?.killCount ?? 0,
            goalCount = player?.goalCount ?? 0,
            quest1Progress = questProgress.TryGetValue(user, out var quests) ? quests.First : 0,
            quest2Progress = questProgress.TryGetValue(user, out quests) ? quests.Second : 0,
            lbPoints = eventPoints,
        };
    }

    // ---- the rules' view of the room -------------------------------------------------------------------

    int[] NewDice(PlayerData player, int count)
    {
        var values = Enumerable.Range(0, count).Select(_ => random.Next(1, 7)).ToArray();
        // The bot host's pity: a seat that waited long to leave the yard gets a six.
        if (!values.Contains(6) && ((player.AllInHome() && player.lastOutOfHomeDice > 2) || player.lastOutOfHomeDice > 5))
            values[0] = 6;
        return values;
    }

    /// <summary>The flow, scheduler, board and settings the rules talk to: all of them the room.</summary>
    sealed class Rules(Room room) : IMatchFlow, IScheduler, IGameBoard, ISettingsFlags
    {
        public IMatchConfig GetGameConfig() => room.Config;
        public IMatchData GetGameData() => room.Data;
        public IGameBoard? GetGameBoard() => this;
        public GameEngine? GetGameEngine() => room.Engine;
        public GameAI? GetGameAI() => room.Bot;
        public GameState GetGameState() => room.State;
        public bool ReadQueue { get; set; }

        // The bot host takes the server's part, so the rules send nothing themselves.
        public void SendDiceRoll(int activeIndex, int numDices) { }
        public void SendFetchDice(int activeIndex, int numDices) { }
        public void SendUndo(int activeIndex, int numDices) { }
        public void SendTokenMove(int tokenIndex, int activeIndex, int num, int start) { }

        public void TurnSwitch(int activeIndex, int[] dices) => room.OnTurnSwitch(activeIndex, dices);
        public void GameEnd(string gameEndMessage, int[] ranks) => room.Finish(ranks);
        public void RoomJoinAck(LocalRoomJoinAck ack) { }
        public void AddPlayer(SeatSnapshot player) { }
        public void GameStart(GameState gameState, int activeIndex, int[] dices) => room.OnGameStart(gameState, activeIndex, dices);
        public void ExtraDiceRoll(int activeIndex, int numDices, int[] dices) => room.OnRouterThrow(activeIndex, numDices, dices);
        public void DiceRoll(int activeIndex, int numDices) => room.OnRouterThrow(activeIndex, numDices, null);
        public void TokenMove(int tokenIndex, int activeIndex, int num, int start) => room.OnRouterMove(tokenIndex, activeIndex, num, start);

        public void RunAfterTime(float seconds, Action action) => room.LaterInStep(room.Paced(seconds), action);

        public bool GetBool(string key, bool defaultValue) => defaultValue;

        public bool IsUndoActive() => false;
        public void StopUndo() { }
        public void EnableUndo(int cost, float timeLeft, float totalTime) { }
        public void UpdateUndoLeft(int left) { }
        public void UndoDice(int index, int numDices) { }
        public void EnableDiceRoll(int index) => room.OnEnableDiceRoll(index);
        public void ActivateTokens(int index, ActiveTokens activeTokens) { }
        public void EnableToken(int index, int tokenIndex, MoveTable moves) { }
        public void DeActivateTokens(int index) { }
        public void DeActivateDice(int index) { }
        public void EndTurn(int index) { }

        public void MoveToken(int index, TokenData token, TokenData? partner, IReadOnlyList<TokenData>? killed,
            int num, int start, IReadOnlyList<int> positions, int arrowEnd) => room.OnTokenMoved(index, token.index);
    }
}
