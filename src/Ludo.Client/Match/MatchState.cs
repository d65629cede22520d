using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Match;

/// <summary>
/// What one match controller knows of the match under way: its configuration, rules, seats and
/// state, the board and the screens of the game scene, and the flags the flow keeps between
/// records. Plain state, shared by the modules of the flow; the names are the controller's own.
/// </summary>
public sealed class MatchState
{
    public GameConfiguration? gameConfiguration;
    public GameEngine? gameEngine;
    public GameAI? gameAI;
    public GameState gameState;
    public IMatchBoard? gameBoard;
    public GameData? gameData;
    public IMatchingScreen? match;
    public ITournamentScreen? tournamentMatch;
    public IWatchingScreen? spectatorScreen;
    public IGameHud? gamehud;
    public IChatPanel? chatWrapper;

    /// <summary>The local player's final rank in the last match; 0 when a match starts.</summary>
    public int LastRank;

    public bool isInvited;
    public bool hasFocus = true;
    public bool gameLoaded;
    public bool showMatching;
    public int reconnectAttempt;
    public int joinAttempt;
    public bool loadingModalActive;
    public Action? gameQuitCallback;
    public bool isTournament;
    public bool selfWon;
    public string? lastEvent;
    public TournamentState tournamentState;

    public bool IsRemote => gameConfiguration?.isRemoteGame == true;
    public bool AgainstAI => gameConfiguration?.againstAI == true;

    /// <summary>The seats and state of a new match, reading the tournament phase as it goes.</summary>
    public GameData NewGameData(GameConfiguration config) => new(config, () => tournamentState);

    /// <summary>Forgets the match: no configuration, rules, board or screens of the game scene.</summary>
    public void DropMatch()
    {
        gameBoard = null;
        gameData = null;
        gameConfiguration = null;
        gameEngine = null;
        gameAI = null;
        gamehud = null;
        spectatorScreen = null;
        chatWrapper = null;
        selfWon = false;
        isTournament = false;
        tournamentState = TournamentState.None;
    }
}
