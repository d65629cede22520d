using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.TestRouter.Game;

/// <summary>
/// One knock-out tournament of eight: four two-seat qualifier rooms (bracket rooms 0 to 3, board
/// seats 0 and 2) whose winners meet in a four-seat final (bracket room 4, final seat k for the
/// winner of room k). People join through a room join with the tournament match type; router
/// players fill the seats left. Every person of the tournament hears who is seated and how every
/// room ends; the rooms play their matches as any room does. Loop thread only.
/// </summary>
public sealed class Tournament
{
    public const int Qualifiers = 4;
    public const int Entrants = 2 * Qualifiers;

    readonly TournamentService _service;
    readonly Room[] _qualifiers = new Room[Qualifiers];
    readonly List<UserState> _people = new();
    readonly HashSet<UserState> _gone = new();
    double _fillDue = double.MaxValue;

    internal Tournament(TournamentService service, string id, RoomJoin join)
    {
        _service = service;
        Id = id;
        Cost = join.roomCost;
        RoomType = (RoomType)join.roomType;
        for (int i = 0; i < Qualifiers; i++)
            _qualifiers[i] = _service.Game.OpenRoom(RoomJoinFor(GameMode.OneVsOne), this, i);
    }

    public string Id { get; }
    public int Cost { get; }
    public RoomType RoomType { get; }
    public TournamentState State { get; private set; } = TournamentState.Matching;

    /// <summary>The qualifier rooms by bracket room.</summary>
    public IReadOnlyList<Room> QualifierRooms => _qualifiers;

    /// <summary>The final, once the four _qualifiers have ended.</summary>
    public Room? FinalRoom { get; private set; }

    /// <summary>The person who won the final, or null.</summary>
    public string? WinnerId { get; private set; }

    LocalRouter Router => _service.Router;

    int Seated => _qualifiers.Sum(r => r.Seated.Count());

    /// <summary>The prize of the final's winner.</summary>
    public List<ChestRewardData> Prize => new()
    {
        new ChestRewardData { type = (int)GameCurrencyType.Gold, count = Cost * Entrants },
        new ChestRewardData { type = (int)GameCurrencyType.Gem, count = 5 },
    };

    RoomJoin RoomJoinFor(GameMode mode) => new()
    {
        gameMode = (int)mode,
        gameType = (int)GameType.Ludo,
        roomType = (int)RoomType,
        matchType = (int)MatchType.Tournament,
        roomCost = Cost,
    };

    public bool IsOpen => State == TournamentState.Matching && Seated < Entrants;

    public bool Has(UserState user) => _people.Contains(user);

    // ---- seats and indexes ---------------------------------------------------------------------------

    /// <summary>The tournament index of a seat of one of the tournament's rooms.</summary>
    public static int IndexOf(Room room, int seat) => TournamentIndex.FromRoomAndSeat(room.BracketRoom, seat);

    /// <summary>How far the seat's player has come: Qualifier while it plays (or waits), Final in the final, Out after a loss.</summary>
    internal TournamentStatus StatusOf(Room room, RoomSeat seat)
    {
        if (room.BracketRoom == TournamentIndex.FinalsRoom)
            return room.Ranks is { } ranks && ranks[seat.Index] != 1 ? TournamentStatus.Out : TournamentStatus.Final;
        if (seat.Left)
            return TournamentStatus.Out;
        if (room.Ranks is not { } qualifierRanks)
            return TournamentStatus.Qualifier;
        if (qualifierRanks[seat.Index] != 1)
            return TournamentStatus.Out;
        return FinalRoom?.Seated.FirstOrDefault(s => s.Id == seat.Id) is { } final ? StatusOf(FinalRoom, final) : TournamentStatus.Final;
    }

    /// <summary>Every player of the tournament as <paramref name="forUser"/> sees them: the qualifier seats, then the final's.</summary>
    PlayerInfo[] Players(UserState forUser)
    {
        var all = new List<PlayerInfo>();
        foreach (var room in _qualifiers)
            foreach (var seat in room.Seated)
            {
                var info = room.SeatInfo(seat, forUser);
                // A winner is listed once, by the final's index, once the final is seated.
                if (FinalRoom != null && StatusOf(room, seat) is TournamentStatus.Final)
                    continue;
                all.Add(info);
            }
        if (FinalRoom is { } final)
            all.AddRange(final.Seated.Select(s => final.SeatInfo(s, forUser)));
        return all.ToArray();
    }

    internal string[] RoomIds() => _qualifiers.Select(r => r.Id).Concat(FinalRoom is { } f ? [f.Id] : []).ToArray();

    /// <summary>The room the person plays in, or last played in.</summary>
    Room? RoomOf(UserState user) =>
        FinalRoom?.SeatOf(user) is not null ? FinalRoom : _qualifiers.FirstOrDefault(r => r.SeatOf(user) is not null);

    // ---- joining and leaving while the rooms fill ------------------------------------------------------

    internal void Join(UserState user)
    {
        var room = _qualifiers.First(r => !r.IsFull);
        var seat = room.SeatForTournament(user, user.Id, user.Name, user.AvatarId);
        _people.Add(user);
        user.Room = room;
        Tell(seat, room, except: user);
        _service.Game.Send(user, new RoomJoinAckMessage { PayloadURI = MatchCodes.RoomJoinAck, Payload = JoinAck(user, room) }, restart: true);
        if (Seated == Entrants)
            ScheduleStart();
        else
            ScheduleFill(Router.Options.FillDelay);
    }

    /// <summary>A join sent again: the rooms as they fill, or the whole tournament once it plays.</summary>
    internal void Rejoin(UserState user)
    {
        if (State == TournamentState.Matching && RoomOf(user) is { } room)
            _service.Game.Send(user, new RoomJoinAckMessage { PayloadURI = MatchCodes.RoomJoinAck, Payload = JoinAck(user, room) }, restart: true);
        else
            _service.Game.Send(user, new RoomCheckAckMessage { PayloadURI = MatchCodes.RoomCheckAck, Payload = CheckAck(user) }, restart: true);
    }

    RoomJoinAck JoinAck(UserState user, Room room) => new()
    {
        coins = user.Gold,
        gems = user.Gems,
        roomCost = Cost,
        roomId = room.Id,
        tournamentId = Id,
        players = Players(user),
        gameMode = (int)GameMode.OneVsOne,
        gameType = (int)GameType.Ludo,
        roomType = (int)RoomType,
        matchType = (int)MatchType.Tournament,
        undoCost = Router.Options.UndoCosts.ToArray(),
    };

    /// <summary>The newly seated player goes to every person of the tournament.</summary>
    void Tell(RoomSeat seat, Room room, UserState? except = null)
    {
        foreach (var person in Audience())
            if (person != except)
                _service.Game.Send(person, new PlayerInfoMessage { PayloadURI = MatchCodes.PlayerInfo, Payload = room.SeatInfo(seat, person) });
    }

    /// <summary>The _people still following the tournament: seated, and not _gone from its bracket (a quitter follows it until then).</summary>
    List<UserState> Audience() => _people.Where(p => !_gone.Contains(p) && RoomOf(p) is not null).ToList();

    /// <summary>
    /// "QG" from a person whose own game is over: the quit is acknowledged and the person hears no more
    /// of the tournament. The acknowledgement's quest progress replaces the person's, so it carries it as it stands.
    /// </summary>
    internal void Leave(UserState user, Room room, RoomSeat seat)
    {
        _gone.Add(user);
        if (user.Room == room)
            user.Room = null;
        var (first, second) = User.CompetitionService.QuestProgress(user);
        _service.Game.Send(user, new GameQuitMessage
        {
            PayloadURI = MatchCodes.GameQuitAck,
            Payload = new GameQuit { index = IndexOf(room, seat.Index), roomIndToId = RoomIds(), quest1Progress = first, quest2Progress = second },
        });
    }

    void ScheduleFill(double delay)
    {
        double due = Router.Loop.Now + delay * Router.Options.Pace;
        if (due >= _fillDue)
            return;
        _fillDue = due;
        Router.Loop.After(delay * Router.Options.Pace, FillNext);
    }

    void FillNext()
    {
        _fillDue = double.MaxValue;
        if (State != TournamentState.Matching || Seated == Entrants)
            return;
        var room = _qualifiers.First(r => !r.IsFull);
        var seat = room.AddRouterPlayerForTournament();
        Tell(seat, room);
        if (Seated == Entrants)
            ScheduleStart();
        else
            ScheduleFill(GameAI.SeatingInterval);
    }

    void ScheduleStart() => Router.Loop.After(GameAI.SeatingInterval * Router.Options.Pace, () =>
    {
        if (State != TournamentState.Matching || Seated != Entrants)
            return;
        State = TournamentState.Qualifier;
        foreach (var room in _qualifiers)
            room.StartForTournament();
    });

    /// <summary>"GC" or a "QG" while the rooms fill: the person's seat is free again and everyone hears it.</summary>
    internal void Cancel(UserState user, Room room, RoomSeat seat)
    {
        int index = IndexOf(room, seat.Index);
        foreach (var person in Audience())
            _service.Game.Send(person, new GameQuitMessage { PayloadURI = MatchCodes.GameQuitAck, Payload = new GameQuit { index = index } });
        room.UnseatForTournament(seat);
        _people.Remove(user);
        user.Room = null;
        if (_people.Count == 0)
            _service.Closed(this);
    }

    // ---- the ends of rooms -------------------------------------------------------------------------------

    /// <summary>A room of the tournament ended: everyone hears it; after the fourth qualifier the final is seated.</summary>
    internal void RoomEnded(Room room)
    {
        var ranks = room.Ranks!;
        bool final = room.BracketRoom == TournamentIndex.FinalsRoom;
        if (final)
        {
            State = TournamentState.Over;
            int winner = Array.IndexOf(ranks, 1);
            WinnerId = winner >= 0 ? room.SeatList[winner]?.Id : null;
            if (winner >= 0 && room.SeatList[winner]?.User is { } champion)
                foreach (var reward in Prize)
                    switch ((GameCurrencyType)reward.type)
                    {
                        case GameCurrencyType.Gold: champion.Gold += reward.count; break;
                        case GameCurrencyType.Gem: champion.Gems += reward.count; break;
                    }
        }
        var ids = RoomIds();
        // Who quit this room has had its end with the quit's answer.
        foreach (var person in Audience().Where(p => room.SeatOf(p) is not { Left: true }))
        {
            var own = room.SeatOf(person);
            var end = new GameEnd
            {
                gameEndMessage = own is not null && ranks[own.Index] == 1 ? MatchRecordBuilders.WellDone : MatchRecordBuilders.GoodGame,
                ranks = ranks,
                roomIndex = room.BracketRoom,
                roomIndToId = ids,
                xp = own is null ? 0 : ranks[own.Index] == 1 ? Room.XpForWin : Room.XpForGame,
                tournWinReward = final && own is not null && ranks[own.Index] == 1 ? Prize : null,
            };
            _service.Game.Send(person, new GameEndMessage { PayloadURI = MatchCodes.GameEnd, Payload = end });
        }
        if (!final && _qualifiers.All(r => r.State == GameState.Over))
            Router.Loop.After(_service.FinalDelay * Router.Options.Pace, SeatFinal);
    }

    void SeatFinal()
    {
        if (FinalRoom != null)
            return;
        var final = FinalRoom = _service.Game.OpenRoom(RoomJoinFor(GameMode.FourPlayer), this, TournamentIndex.FinalsRoom);
        for (int i = 0; i < Qualifiers; i++)
        {
            var room = _qualifiers[i];
            int winner = room.Ranks is { } ranks ? Array.IndexOf(ranks, 1) : -1;
            var seat = winner >= 0 ? room.SeatList[winner] : room.Seated.FirstOrDefault(s => !s.Left);
            if (seat is null)
                continue;
            final.SeatForTournament(seat.Left ? null : seat.User, seat.Id, seat.Name, seat.AvatarId, seat.Profile);
        }
        foreach (var seat in final.Seated)
            if (seat.User is { } user)
            {
                user.Room = final;
                _service.Game.Send(user, new TournFinalsJoinMessage { PayloadURI = MatchCodes.TournFinalsJoin, Payload = FinalsJoin(user, final) }, restart: true);
            }
        Router.Loop.After(_service.FinalDelay * Router.Options.Pace, () =>
        {
            State = TournamentState.Finals;
            final.StartForTournament();
            // Everyone outside the final hears that it started, and the room to watch.
            foreach (var person in Audience().Where(p => final.SeatOf(p) is null))
                _service.Game.Send(person, new GameStartMessage
                {
                    PayloadURI = MatchCodes.GameStart,
                    Payload = new GameStart { gameState = (int)GameState.Active, roomId = final.Id, playerCount = final.Seated.Count() },
                });
        });
    }

    TournFinalsJoin FinalsJoin(UserState user, Room final) => new()
    {
        coins = user.Gold,
        gems = user.Gems,
        roomCost = Cost,
        roomId = final.Id,
        tournamentId = Id,
        players = final.Seated.Select(s => final.SeatInfo(s, user)).ToArray(),
        gameMode = (int)GameMode.FourPlayer,
        gameType = (int)GameType.Ludo,
        roomType = (int)RoomType,
        matchType = (int)MatchType.Tournament,
        undoCost = Router.Options.UndoCosts.ToArray(),
    };

    // ---- a room check ------------------------------------------------------------------------------------

    /// <summary>The whole tournament for a person checking a room of it again.</summary>
    internal RoomCheckAck CheckAck(UserState user)
    {
        var room = RoomOf(user)!;
        var ack = room.CheckAck(user);
        ack.players = Players(user);
        ack.RoomIndToId = RoomIds();
        ack.tournamentState = (int)State;
        ack.matchType = (int)MatchType.Tournament;
        // Out of the running, the person's own room has nothing more to show.
        if (State != TournamentState.Over)
        {
            ack.gameEnd = null;
            if (room.State == GameState.Over || (room.SeatOf(user) is { } seat && StatusOf(room, seat) == TournamentStatus.Out))
                ack.gameState = (int)GameState.InActive;
        }
        return ack;
    }

    /// <summary>The statistics of any seat of the tournament, by tournament index.</summary>
    internal PlayerStat? StatOf(int index)
    {
        var (bracketRoom, seat) = TournamentIndex.ToRoomAndSeat(index);
        var room = bracketRoom == TournamentIndex.FinalsRoom ? FinalRoom : _qualifiers[bracketRoom];
        if (index is < 0 or >= TournamentIndex.Count || room?.StatOf(seat) is not { } stat)
            return null;
        stat.index = index;
        return stat;
    }
}
