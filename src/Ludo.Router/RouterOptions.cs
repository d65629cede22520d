namespace Ludo.TestRouter;

/// <summary>How a <see cref="LocalRouter"/> behaves. Times are real seconds on the router's side.</summary>
public sealed class RouterOptions
{
    /// <summary>The port to listen on (127.0.0.1); 0 lets the system choose a free one.</summary>
    public int Port { get; init; }

    /// <summary>Seeds every random choice: dice, router players' names and choices, room codes.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Multiplies the router's own waits: its players' thinking, seating and turn switches, and the
    /// wait before router players fill a room. 1 plays at a person's pace; tests use a small value.
    /// It may change while the router runs: a wait takes the pace in force when it starts.
    /// </summary>
    public double Pace { get; set; } = 1;

    /// <summary>Seconds between two heartbeats ("hb") on an acknowledged connection (and on the client's clock too, see <see cref="LocalRouter.BeatOn"/>).</summary>
    public double HeartbeatInterval { get; init; } = 5;

    /// <summary>Heartbeats in a row a connection may leave unanswered ("ha"); at the next one the router closes it.</summary>
    public int MaxMissedHeartbeats { get; init; } = 3;

    /// <summary>Seconds of a turn, sent with the game start.</summary>
    public float TurnTime { get; init; } = 30;

    /// <summary>
    /// A person who lets the turn time run out has the seat played by the router ("CB") until the
    /// person takes it back ("CH").
    /// </summary>
    public bool PlayAwaySeats { get; init; } = true;

    /// <summary>Seconds past the turn time before the router takes a person's seat over.</summary>
    public float AwayAfter { get; init; } = 1;

    /// <summary>Seconds (times <see cref="Pace"/>) a public room waits for people before router players fill it.</summary>
    public double FillDelay { get; init; } = 3;

    /// <summary>Balances of a user the router sees for the first time.</summary>
    public long StartingGold { get; init; } = 10_000;

    public long StartingGems { get; init; } = 50;

    /// <summary>
    /// When set, the first guest join of the run (one without a social id) makes a new guest with this
    /// XP, whichever user the join names: a player starts over at a chosen level.
    /// </summary>
    public int? NewGuestXp { get; init; }

    /// <summary>The file the router keeps its users and clubs in between runs; null keeps them in memory only.</summary>
    public string? StorePath { get; init; }

    /// <summary>Gem price of each undo a seat may buy, in order; empty allows none.</summary>
    public int[] UndoCosts { get; init; } = [10, 20, 30];

    /// <summary>
    /// The random source of a room, by the room's number (1, 2, ...); by default one seeded with
    /// <see cref="Seed"/> and the number. Tests hand in a scripted source to fix the dice.
    /// </summary>
    public Func<int, Random>? RoomRandom { get; init; }

    /// <summary>Keep every frame clients send (for tests to read); a long-running router turns it off.</summary>
    public bool KeepLog { get; init; } = true;

    /// <summary>The router's time, moved by the test; null runs on real time.</summary>
    public HandClock? Clock { get; init; }

    internal Random NewRoomRandom(int number) =>
        RoomRandom?.Invoke(number) ?? new Random(unchecked(Seed * 1_000_003 + number * 7_919));
}
