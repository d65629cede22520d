using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

/// <summary>
/// What a finished or quit match gives the local player, as the user state takes it in. The gold
/// prize <see cref="winAmount"/> has already been added through <see cref="IMatchAccount.UpdateCoins"/>;
/// the account applies the rest: vault fill (only a first rank with <see cref="FillsVault"/>; the fill
/// never passes the vault's capacity), experience, chest meters and boosters (<see cref="MovesChestMeters"/>),
/// games played, league refresh (<see cref="RefreshesLeague"/>), the won counter of the mode, the win
/// streak, tournament wins (<see cref="tournamentOver"/>), event counters, kills and goals, the amount
/// won (<see cref="AddsWinAmount"/>: prize less the room cost), quests, and the event points and streak.
/// </summary>
public sealed class MatchResult
{
    public int rank;
    public int winAmount;
    public int roomCost;
    public int playerCount;
    public GameMode gameMode;
    public GameType gameType;
    public MatchType matchType;
    public WinType winType;
    public bool teamup;
    public string? lbEventId;
    public bool tournamentQualifier;
    public bool tournamentOver;
    public int xp;
    public int killCount;
    public int goalCount;
    public int killBoosterLeft;
    public int goalBoosterLeft;
    public int quest1Progress;
    public int quest2Progress;

    /// <summary>Leaderboard-event points of the local seat, when the game end carried them.</summary>
    public int? lbPoints;
    public bool draw;

    /// <summary>The local player quit: an event streak above 0 is lost.</summary>
    public bool quit;

    public bool Won => rank == 1;
    public bool IsTournament => matchType != MatchType.None;
    public bool IsLbEvent => !string.IsNullOrEmpty(lbEventId);

    /// <summary>A won match that may fill the vault: not private, not a qualifier, not an event match.</summary>
    public bool FillsVault => Won && gameMode != GameMode.Private && !tournamentQualifier && !IsLbEvent;

    /// <summary>Ludo outside private tables moves the kill and goal chest meters.</summary>
    public bool MovesChestMeters => gameType == GameType.Ludo && gameMode != GameMode.Private;

    /// <summary>Outside private tables a first rank, or a second of four, refreshes the league.</summary>
    public bool RefreshesLeague => gameMode != GameMode.Private && (rank == 1 || (rank == 2 && playerCount == 4));

    /// <summary>The amount won counts outside tournaments and at a tournament's end.</summary>
    public bool AddsWinAmount => !IsTournament || tournamentOver;

    /// <summary>The won counter of the mode: "twoGamesWon", "fourGamesWon", "teamGamesWon" or "privateGamesWon".</summary>
    public string WonCounter => gameMode switch
    {
        GameMode.OneVsOne => "twoGamesWon",
        GameMode.FourPlayer => teamup ? "teamGamesWon" : "fourGamesWon",
        GameMode.Teamup => "teamGamesWon",
        _ => "privateGamesWon",
    };
}
