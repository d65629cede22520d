using System.Globalization;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.TestRouter.Game;

/// <summary>
/// The game service's _tournaments: a room join with the tournament match type takes a seat in the
/// open tournament of that stake and room type, or opens a new one. The rooms of a tournament are
/// ordinary rooms of the game service; the tournament seats them, starts them and hears their ends.
/// Loop thread only.
/// </summary>
public sealed class TournamentService : IRouterService
{
    readonly List<Tournament> _tournaments = new();
    readonly Random _ids;

    internal TournamentService(LocalRouter router, GameService game)
    {
        Router = router;
        Game = game;
        _ids = new Random(router.Options.Seed + 51);
    }

    public LocalRouter Router { get; }
    public GameService Game { get; }

    /// <summary>Seconds (times the pace) from the fourth qualifier's end to the final's seating, and from there to its start.</summary>
    public double FinalDelay { get; init; } = 8;

    public IReadOnlyList<Tournament> Tournaments => _tournaments;

    /// <summary>Seconds the running tournament window still lasts, as the login tells it; the router's _tournaments are always open.</summary>
    public int WindowLeft { get; init; } = 3600;

    /// <summary>The tournament clock of a login: running now, for <see cref="WindowLeft"/> more seconds.</summary>
    internal void SetClock(Ludo.Client.Wire.User.UserPayload payload)
    {
        payload.tournStartTimeLeft = 0;
        payload.tournEndTimeLeft = WindowLeft;
        payload.tournInterval = 2 * WindowLeft;
    }

    /// <summary>The requests come through the game service's room join, room check and quit.</summary>
    public void Register(RequestHandlers handlers) { }

    /// <summary>A room join for a tournament: the person's seat again, or a new one.</summary>
    internal void Join(UserState user, RoomJoin join)
    {
        if (_tournaments.FirstOrDefault(t => t.Has(user) && t.State != TournamentState.Over) is { } current)
        {
            current.Rejoin(user);
            return;
        }
        if (join.roomCost < 0 || (GameType)join.gameType is not GameType.Ludo)
        {
            Refuse(user, GameService.CannotJoin);
            return;
        }
        if (user.Gold < join.roomCost)
        {
            Refuse(user, GameService.InsufficientGold);
            return;
        }
        if (user.Room is { State: not GameState.Over } before && before.SeatOf(user) is not null)
            before.Quit(user, forced: false);
        var open = _tournaments.FirstOrDefault(t => t.IsOpen && t.Cost == join.roomCost && (int)t.RoomType == join.roomType);
        if (open is null)
        {
            open = new Tournament(this, "T" + _ids.Next(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture), join);
            _tournaments.Add(open);
        }
        open.Join(user);
    }

    void Refuse(UserState user, int code) => Game.Send(user, new RoomJoinAckMessage
    {
        PayloadURI = MatchCodes.RoomJoinAck,
        Payload = new RoomJoinAck { errorCode = code, coins = user.Gold, gems = user.Gems, matchType = (int)MatchType.Tournament },
    }, restart: true);

    /// <summary>Everybody cancelled before the rooms filled.</summary>
    internal void Closed(Tournament tournament) => _tournaments.Remove(tournament);
}
