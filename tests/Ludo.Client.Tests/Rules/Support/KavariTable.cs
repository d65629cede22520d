using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules.Support;

/// <summary>Records the events the rules raise.</summary>
public sealed class FakeEvents : IRulesEvents
{
    public List<string> Raised { get; } = new();
    public void TriggerEvent(string eventName, string somestring) => Raised.Add($"{eventName} {somestring}");
}

/// <summary>
/// A Kavari match on the fake match flow: the engine for a room type, Kavari seats, an event recorder.
/// Seats are placed in the text form of <see cref="BoardText"/>: "0:36,0,0,0k 2:13" puts seat 0's token 0
/// on 36 with a kill to its seat, and seat 2's token 0 on 13.
/// </summary>
public sealed class KavariTable
{
    public FakeMatch Match { get; }
    public KavariEngine Engine { get; }
    public FakeEvents Events { get; } = new();
    public RulesContext Context { get; }

    public KavariTable(RoomType room, GameMode mode = GameMode.FourPlayer, Random? random = null, int storedPlayerCount = 0)
    {
        random ??= new Random(3);
        Match = new FakeMatch(random) { GameType = GameType.Kavari, Mode = mode, StoredPlayerCount = storedPlayerCount };
        Context = new RulesContext(Match, Match.Scheduler, Match.Settings, random, Match.User, Events);
        Engine = new KavariEngine(room, Match.PlayerCount, Context);
        Match.Engine = Engine;
    }

    public int GoalEnd => Engine.GetGoalEnd();

    public KavariTable Place(string text, PlayerType type = PlayerType.Self)
    {
        foreach (string part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = part.IndexOf(':');
            int seatIndex = int.Parse(part[..colon]);
            string tokensText = part[(colon + 1)..];
            bool killed = tokensText.EndsWith('k');
            if (killed)
                tokensText = tokensText[..^1];
            var info = SeatSnapshot.Fresh(seatIndex, "p" + seatIndex, "P" + seatIndex, "", type);
            string[] tokens = tokensText.Split(',', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < tokens.Length && i < 4; i++)
                info.tokens![i].position = int.Parse(tokens[i]);
            info.killCount = killed ? 1 : 0;
            info.goalCount = info.tokens!.Count(t => t.position == GoalEnd);
            var seat = new KavariPlayerData();
            seat.Init(info, GoalEnd);
            Match.Seats[seatIndex] = seat;
        }
        Engine.Initialize();
        return this;
    }

    public KavariPlayerData Seat(int index) => (KavariPlayerData)Match.Seats[index]!;

    public TokenData Token(int seat, int token) => Seat(seat).GetToken(token);

    /// <summary>The seat takes the turn and throws the two values, as the match flow does in an online game.</summary>
    public List<int> Throw(int seat, int first, int second)
    {
        Match.ActiveIndex = seat;
        var s = Seat(seat);
        s.AddDices([first, second]);
        return s.RollDices(2, true);
    }

    public string Positions(int seat) => string.Join(",", Seat(seat).AllTokens().Select(t => t.position));
}
