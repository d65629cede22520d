/*
 * Routes each match request from a user to the room it concerns and numbers what goes back.
 * Register ties message codes to handlers: joins, room checks and watch requests find their room
 * here, while play, chat and gifts pass through InRoom or Play, which take the room from the
 * user's own state and hand the decoded record to it. Rooms answer through Send, so all of a
 * user's match messages share one sequence. The room list, the room counter and each user's Room
 * and Watching links are changed without locks, which is why everything must run on the router's
 * loop.
 */
using System.Globalization;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.TestRouter.Game;

/// <summary>
/// The game service on the match route "ga": rooms to join by the lobby's choice or by code, room
/// checks after a lost link, the match itself (relayed to the room, played through the rules),
/// quits and cancels, watchers, chat, emojis and gifts. Loop thread only.
/// </summary>
public sealed class GameService : IRouterService
{
    // Refusals of a join and of a room check, as the client reads them.
    public const int InsufficientGold = 2;
    public const int CodeInvalid = 3;
    public const int NoSpace = 4;
    /// <summary>
    /// The numbers repeat between the groups (4 is both NoSpace and WatchNotStarted), so a code has
    /// meaning only together with the answer that carries it. In every group 0 stands for success.
    /// </summary>
    public const int CannotJoin = 1;
    public const int CheckOver = 1;
    public const int CheckLeft = 2;
    public const int CheckUnknown = 3;
    public const int WatchNotStarted = 4;
    public const int WatchOver = 5;
    public const int WatchUnknown = 1;

    /// <summary>
    /// Rooms are appended in opening order and stay after they end, so a late room check still
    /// finds its room and an id is not given out twice.
    /// </summary>
    readonly List<Room> rooms = new();
    /// <summary>
    /// Seeded from the options: the same seed and the same order of openings give the same room
    /// ids.
    /// </summary>
    readonly Random codes;
    int roomCount;

    internal GameService(LocalRouter router)
    {
        Router = router;
        codes = new Random(router.Options.Seed);
    }

    public LocalRouter Router { get; }

    /// <summary>Every room still open or played, and those that ended.</summary>
    public IReadOnlyList<Room> Rooms => rooms;

    /// <summary>
    /// Ended rooms are found too, so callers that need a live one must look at its State.
    /// </summary>
    public Room? FindRoom(string? id) => string.IsNullOrEmpty(id) ? null : rooms.FirstOrDefault(r => r.Id == id);

    public void Register(RequestHandlers handlers)
    {
        // Three kinds of handler follow: own methods for joining, checking and watching, InRoom
        // for requests whose payload is not needed, and Play for those that carry a record.
        handlers.Add(Routes.Game, MatchCodes.RoomJoin, RoomJoin);
        handlers.Add(Routes.Game, MatchCodes.RoomCheck, RoomCheck);
        handlers.Add(Routes.Game, MatchCodes.StartGame, r => InRoom(r, (room, user) => room.StartByHost(user)));
        handlers.Add(Routes.Game, MatchCodes.DiceRoll, r => Play<DiceRollMessage, DiceRoll>(r, m => m.Payload, (room, user, p) => room.Throw(user, p)));
        handlers.Add(Routes.Game, MatchCodes.FetchDice, r => Play<FetchDiceMessage, FetchDice>(r, m => m.Payload, (room, user, p) => room.Fetch(user, p)));
        handlers.Add(Routes.Game, MatchCodes.Undo, r => Play<UndoMessage, DiceUndo>(r, m => m.Payload, (room, user, p) => room.Undo(user, p)));
        handlers.Add(Routes.Game, MatchCodes.TokenMove, r => Play<TokenMoveMessage, TokenMove>(r, m => m.Payload, (room, user, p) => room.Move(user, p)));
        handlers.Add(Routes.Game, MatchCodes.ConvertHuman, r => InRoom(r, (room, user) => room.TakeBack(user)));
        handlers.Add(Routes.Game, MatchCodes.GameQuit, r => Play<GameQuitMessage, GameQuit>(r, m => m.Payload, (room, user, p) => room.Quit(user, p.forceQuit)));
        // A cancel takes the same path as an unforced quit. Its payload is not read, but Play
        // still refuses the request when it is missing.
        handlers.Add(Routes.Game, MatchCodes.GameCancel, r => Play<GameCancelMessage, GameCancel>(r, m => m.Payload, (room, user, _) => room.Quit(user, false)));
        handlers.Add(Routes.Game, MatchCodes.Chat, r => Play<ChatMessage, Chat>(r, m => m.Payload, (room, user, p) => room.Chat(user, p)));
        handlers.Add(Routes.Game, MatchCodes.Emoji, r => Play<EmojiMessage, Emoji>(r, m => m.Payload, (room, user, p) => room.Emoji(user, p), watchersToo: true));
        handlers.Add(Routes.Game, MatchCodes.Gift, r => Play<GiftMessage, GiftPayload>(r, m => m.Payload, (room, user, p) => room.Gift(user, p)));
        handlers.Add(Routes.Game, MatchCodes.PlayerStat, r => Play<GetPlayerStatMessage, GetPlayerStat>(r, m => m.Payload, PlayerStat, watchersToo: true));
        handlers.Add(Routes.Game, MatchCodes.AddSpectator, Watch);
        handlers.Add(Routes.Game, MatchCodes.RemoveSpectator, StopWatching);
    }

    /// <summary>
    /// Sends a match message to a user, numbered with the user's next match sequence; with
    /// <paramref name="restart"/> the numbering starts again at 1 (room and watch answers).
    /// </summary>
    public void Send(UserState user, AppMessage message, bool restart = false)
    {
        message.RouterHeader = Routes.Game;
        // A restart gives this message 1 and the next one 2; otherwise a user at 7 gets 8. The
        // number belongs to the user, not the room, so match messages must go through here to keep
        // the count unbroken.
        user.MatchSequence = restart ? 1 : user.MatchSequence + 1;
        message.Sequence = user.MatchSequence;
        Router.Send(user, message);
    }

    /// <summary>A room closed without a result: its people are in no room any more.</summary>
    internal void Closed(Room room)
    {
        // Only a close without a result comes here. After a normal finish the users' Room still
        // points to the ended room, so code reading it has to check State as well.
        foreach (var user in Router.Users.All)
            if (user.Room == room)
                user.Room = null;
    }

    // ---- joining -------------------------------------------------------------------------------------

    void RoomJoin(RouterRequest request)
    {
        if (request.Decode<RoomJoinMessage>()?.Payload is not { } join)
            return;
        var user = request.User;
        if (join.matchType == (int)MatchType.Tournament)
        {
            Router.Tournaments.Join(user, join);
            return;
        }
        // A join sent again because its answer was lost: the same seat, or the room itself once it plays.
        if (user.Room is { State: not GameState.Over } current && current.SeatOf(user) is not null)
        {
            if (Fits(current, join))
            {
                // A room still filling repeats the join acknowledgement. One already playing
                // answers with the room check, which brings the client into the running match.
                Send(user, current.State == GameState.Matching
                    ? new RoomJoinAckMessage { PayloadURI = MatchCodes.RoomJoinAck, Payload = current.JoinAck(user) }
                    : new RoomCheckAckMessage { PayloadURI = MatchCodes.RoomCheckAck, Payload = current.CheckAck(user) }, restart: true);
                return;
            }
            // The join is for another table, so the present seat is given up first: a filling room
            // just frees it, while a running match counts as a lost game. This comes before the
            // new join is checked, so the seat is gone even if that join is refused.
            current.Quit(user, forced: false);
        }
        if (user.Watching is { } watched)
            watched.StopWatching(user);

        int refusal = Refusal(user, join, out var room);
        if (refusal == 0)
        {
            // No refusal and no room means that no open table matched, so a new one is opened.
            room ??= Open(join);
            // Seating tells the others; the newcomer's first message is the acknowledgement with every seat.
            if (room.Seat(user) is null)
                refusal = NoSpace;
        }
        var ack = refusal == 0 ? room!.JoinAck(user) : new RoomJoinAck { errorCode = refusal, coins = user.Gold, gems = user.Gems };
        // An event game's join tells how long the joined event still plays.
        if (refusal == 0 && join.lbEventId is { Length: > 0 } eventId && eventId == user.LbEventId
            && Router.Accounts.Events().TryGetValue(eventId, out var lbEvent) && lbEvent.time is { } time)
        {
            ack.lbEventId = eventId;
            ack.lbEventPlayDur = time.playDuration;
            ack.lbEventMaxDur = time.maxDuration;
        }
        Send(user, new RoomJoinAckMessage { PayloadURI = MatchCodes.RoomJoinAck, Payload = ack }, restart: true);
    }

    /// <summary>
    /// Compares mode, game type and, when given, the room id. Cost and room type are not compared,
    /// so a join differing only in those gets the present room back.
    /// </summary>
    static bool Fits(Room room, RoomJoin join) =>
        (int)room.Mode == join.gameMode && (int)room.GameType == join.gameType
        && (string.IsNullOrEmpty(join.roomId) || join.roomId == room.Id);

    /// <summary>
    /// Returns 0 when the join may go on; room is then the table to sit at, or null when one must
    /// be opened. A room can also be set beside a refusal, so the result has to be read first.
    /// </summary>
    int Refusal(UserState user, RoomJoin join, out Room? room)
    {
        room = null;
        var mode = (GameMode)join.gameMode;
        // A cast from int accepts any number, so undefined game types and modes are turned away
        // here before a room is built from them.
        if ((GameType)join.gameType is not (GameType.Ludo or GameType.Kavari)
            || mode is not (GameMode.OneVsOne or GameMode.FourPlayer or GameMode.Private or GameMode.Teamup)
            || join.roomCost < 0)
            return CannotJoin;
        if (user.Gold < join.roomCost)
            return InsufficientGold;
        if (!string.IsNullOrEmpty(join.roomId))
        {
            room = FindRoom(join.roomId);
            if (room is null || (int)room.Mode != join.gameMode || (int)room.GameType != join.gameType)
                return CodeInvalid;
            if (room.State != GameState.Matching || room.IsFull)
                return NoSpace;
            // The cost in the request need not be the table's. With 500 gold, a join naming cost
            // 100 passes the first check but is refused here if the table costs 1000.
            if (user.Gold < room.Cost)
                return InsufficientGold;
            return 0;
        }
        // Only these two modes share tables between strangers. Private and team joins without an
        // id leave room null and so open their own table.
        if (mode is GameMode.OneVsOne or GameMode.FourPlayer)
            room = rooms.FirstOrDefault(r => !r.ByCode && r.State == GameState.Matching && !r.IsFull
                && (int)r.Mode == join.gameMode && (int)r.GameType == join.gameType && (int)r.RoomType == join.roomType
                && r.Cost == join.roomCost && r.Config.teamup == join.teamUp);
        return 0;
    }

    /// <summary>A new room as a join would open it, not yet seated.</summary>
    internal Room OpenRoom(RoomJoin join) => Open(join);

    /// <summary>A new room of a tournament, at its place in the bracket.</summary>
    internal Room OpenRoom(RoomJoin join, Tournament tournament, int bracketRoom)
    {
        var room = Open(join);
        room.JoinTournament(tournament, bracketRoom);
        return room;
    }

    Room Open(RoomJoin join)
    {
        int number = ++roomCount;
        string id;
        // The upper bound is exclusive, so ids run from 100000 to 999999, always six digits. A
        // number already taken, even by an ended room, is drawn again.
        do
            id = codes.Next(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture);
        while (FindRoom(id) is not null);
        var room = new Room(this, number, id, join, Router.Options.NewRoomRandom(number));
        rooms.Add(room);
        return room;
    }

    // ---- checking a room again -----------------------------------------------------------------------

    void RoomCheck(RouterRequest request)
    {
        if (request.Decode<RoomCheckMessage>()?.Payload is not { } check)
            return;
        var user = request.User;
        var room = FindRoom(check.roomId);
        // Must come before the check of left rooms: quitting a tournament match puts the room in
        // LeftRooms, yet the person still follows the tournament until leaving it.
        if (room?.Tournament is { } tournament && tournament.Has(user))
        {
            Send(user, new RoomCheckAckMessage { PayloadURI = MatchCodes.RoomCheckAck, Payload = tournament.CheckAck(user) }, restart: true);
            return;
        }
        // LeftRooms is asked before the seat because quitting a running match only marks the seat
        // as left, and SeatOf would still find the person there.
        int refusal = room is null ? CheckUnknown
            : user.LeftRooms.Contains(room.Id) ? CheckLeft
            : room.SeatOf(user) is null && !room.Spectators.Contains(user) ? CheckUnknown
            : 0;
        if (refusal != 0)
        {
            Send(user, new RoomCheckAckMessage
            {
                PayloadURI = MatchCodes.RoomCheckAck,
                Payload = new RoomCheckAck { errorCode = refusal, coins = user.Gold, gems = user.Gems, roomId = check.roomId },
            }, restart: true);
            return;
        }
        // Ties a seated person to the room again so that later requests reach it through InRoom
        // and Play. A watcher gets the answer without becoming a player.
        if (room!.SeatOf(user) is not null)
            user.Room = room;
        Send(user, new RoomCheckAckMessage { PayloadURI = MatchCodes.RoomCheckAck, Payload = room.CheckAck(user) }, restart: true);
    }

    // ---- in a room -----------------------------------------------------------------------------------

    void InRoom(RouterRequest request, Action<Room, UserState> act)
    {
        if (request.User.Room is { } room)
            act(room, request.User);
        else
            Router.NoteRefused($"{request.Code} from {request.User.Id}, who is in no room");
    }

    void Play<TMessage, TPayload>(RouterRequest request, Func<TMessage, TPayload?> payload, Action<Room, UserState, TPayload> act, bool watchersToo = false)
        where TMessage : AppMessage
        where TPayload : class
    {
        if (request.Decode<TMessage>() is not { } message)
            return;
        if (payload(message) is not { } record)
        {
            Router.NoteRefused($"{request.Code} from {request.User.Id} without its record");
            return;
        }
        // A seat goes before a watched room. Without watchersToo, a request from someone who only
        // watches is refused.
        var room = request.User.Room ?? (watchersToo ? request.User.Watching : null);
        if (room is null)
        {
            Router.NoteRefused($"{request.Code} from {request.User.Id}, who is in no room");
            return;
        }
        act(room, request.User, record);
    }

    void PlayerStat(Room room, UserState user, GetPlayerStat ask)
    {
        // In a tournament the index counts across the tournament, not the seats of this room, so
        // the tournament has to resolve it.
        if ((room.Tournament is { } tournament ? tournament.StatOf(ask.index) : room.StatOf(ask.index)) is not { } stat)
        {
            Router.NoteRefused($"statistics of the empty seat {ask.index} of room {room.Id}");
            return;
        }
        stat.index = ask.index;
        Send(user, new PlayerStatMessage { PayloadURI = MatchCodes.PlayerStat, Payload = stat });
    }

    // ---- watching ------------------------------------------------------------------------------------

    void Watch(RouterRequest request)
    {
        if (request.Decode<AddSpectatorMessage>()?.Payload is not { } ask)
            return;
        var user = request.User;
        var room = FindRoom(ask.roomId);
        // A person seated in the room gets the same code as for an unknown room, so nobody both
        // plays and watches one match.
        int refusal = room is null || room.SeatOf(user) is not null ? WatchUnknown
            : room.State == GameState.Matching ? WatchNotStarted
            : room.State == GameState.Over ? WatchOver
            : 0;
        if (refusal != 0)
        {
            Send(user, new AddSpectatorAckMessage
            {
                PayloadURI = MatchCodes.AddSpectatorAck,
                Payload = new AddSpectatorAck { errorCode = refusal, roomId = ask.roomId },
            }, restart: true);
            return;
        }
        // The earlier room is left only once the new one is accepted, so a refused request keeps
        // the present watch. Asking for the room already watched does not add the user twice.
        if (user.Watching is { } before && before != room)
            before.StopWatching(user);
        if (user.Watching != room)
            room!.Watch(user);
    }

    void StopWatching(RouterRequest request)
    {
        var user = request.User;
        if (user.Watching is { } room)
        {
            room.StopWatching(user);
            return;
        }
        Send(user, new RemoveSpectatorAckMessage
        {
            PayloadURI = MatchCodes.RemoveSpectatorAck,
            Payload = new RemoveSpectatorAck { errorCode = 1, errorMessage = "You are not watching a game." },
        }, restart: true);
    }
}
