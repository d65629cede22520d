using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.TestRouter.Game;

/// <summary>A room as one of a tournament's: seated, started and ended by the tournament.</summary>
public sealed partial class Room
{
    /// <summary>The tournament the room belongs to, or null.</summary>
    public Tournament? Tournament { get; private set; }

    /// <summary>The room in the bracket: 0 to 3 the qualifiers, 4 the final; -1 outside a tournament.</summary>
    public int BracketRoom { get; private set; } = -1;

    internal void JoinTournament(Tournament tournament, int bracketRoom)
    {
        Tournament = tournament;
        BracketRoom = bracketRoom;
        // Seats are then named by tournament index, in the router's copy of the match too.
        Config.matchType = MatchType.Tournament;
    }

    /// <summary>The index a seat travels under: its tournament index in a tournament, else the seat itself.</summary>
    int WireIndex(int seat) => Tournament is null ? seat : Tournament.IndexOf(this, seat);

    internal RoomSeat SeatForTournament(UserState? user, string id, string name, string avatarId, PlayerStat? profile = null)
    {
        var seat = AddSeat(user, id, name, avatarId);
        seat.Profile = profile ?? (user is null ? RouterProfile(seat) : null);
        return seat;
    }

    internal RoomSeat AddRouterPlayerForTournament()
    {
        string number = random.Next(1000, 9999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var seat = AddSeat(null, $"router-{Id}-{++routerPlayers}", GameAI.BotNamePrefix + number, "");
        seat.Profile = RouterProfile(seat);
        return seat;
    }

    internal void UnseatForTournament(RoomSeat seat)
    {
        seats[seat.Index] = null;
        Data.RemovePlayer(seat.Index);
    }

    internal void StartForTournament()
    {
        if (State == GameState.Matching && IsFull)
            Start();
    }

    /// <summary>The tournament room's end: statistics counted, then the tournament tells everyone.</summary>
    void FinishForTournament(Tournament tournament)
    {
        foreach (var seat in Seated)
        {
            if (seat.User is not { } user || seat.Left)
                continue;
            bool won = Ranks![seat.Index] == 1;
            user.Xp += won ? XpForWin : XpForGame;
            user.Stats.GamesPlayed++;
            user.Stats.WinStreak = won ? user.Stats.WinStreak + 1 : 0;
        }
        foreach (var watcher in spectators)
            watcher.Watching = null;
        spectators.Clear();
        tournament.RoomEnded(this);
    }
}
