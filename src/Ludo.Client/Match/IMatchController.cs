using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Match;

/// <summary>The match flow as the screens and seams outside it use it; the running <see cref="GameManager"/> serves it.</summary>
public interface IMatchController
{
    /// <summary>Starts a match with a new configuration.</summary>
    void Init(GameConfiguration config);

    GameState GetGameState();

    GameConfiguration? GetGameConfig();

    /// <summary>Marks the match flow as joining by invitation.</summary>
    void MarkInvited();

    /// <summary>Asks to quit the match under way; <paramref name="callback"/> runs once it is left.</summary>
    void GameQuit(Action? callback);

    /// <summary>Starts play on one device: the saved game's offer, or the set-up of a new game.</summary>
    void StartOfflineGame(bool lobby);

    /// <summary>Removes a player from a game on one device.</summary>
    void RemoveOfflinePlayer(int index);

    /// <summary>May this toast show now.</summary>
    bool CanShowInvite(GameToastParams toast);

    /// <summary>A user is signed in (the match flow's user state exists).</summary>
    bool HasUser { get; }
}

/// <summary>The running game's match controller, made on first use where it acts.</summary>
public sealed class RunningMatch : IMatchController
{
    public static readonly RunningMatch Instance = new();

    public void Init(GameConfiguration config) => GameManager.Instance?.Init(config);

    public GameState GetGameState() => GameManager.Existing?.GetGameState() ?? GameState.InActive;

    public GameConfiguration? GetGameConfig() => GameManager.Existing?.GetGameConfig();

    public void MarkInvited()
    {
        if (GameManager.Existing is { } manager)
            manager.isInvited = true;
    }

    public void GameQuit(Action? callback) => GameManager.Instance?.GameQuit(callback);

    public void StartOfflineGame(bool lobby) => GameManager.Instance?.StartOfflineGame(lobby);

    public void RemoveOfflinePlayer(int index) => GameManager.Existing?.RemoveOfflinePlayer(index);

    public bool CanShowInvite(GameToastParams toast) => GameManager.Existing?.CanShowInvite(toast) ?? true;

    public bool HasUser => GameManager.Instance?.Services.Account.HasUser ?? false;
}

/// <summary>No match flow: starts nothing, always inactive.</summary>
public sealed class NoMatch : IMatchController
{
    public static readonly NoMatch Instance = new();

    public void Init(GameConfiguration config) { }

    public GameState GetGameState() => GameState.InActive;

    public GameConfiguration? GetGameConfig() => null;

    public void MarkInvited() { }

    public void GameQuit(Action? callback) { }

    public void StartOfflineGame(bool lobby) { }

    public void RemoveOfflinePlayer(int index) { }

    public bool CanShowInvite(GameToastParams toast) => true;

    public bool HasUser => false;
}
