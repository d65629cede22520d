/*
 * Stands in for a match controller: GameQuit adds one to a public counter and leaves its callback
 * uninvoked, while the other members do nothing or give fixed answers, such as an inactive game
 * without a configuration.
 */
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Support;

/// <summary>A match controller that only counts the quits it is asked for.</summary>
public sealed class QuitCounter : IMatchController
{
    public int quits;

    public void GameQuit(Action? callback) => quits++;

    public void Init(GameConfiguration config) { }
    public GameState GetGameState() => GameState.InActive;
    public GameConfiguration? GetGameConfig() => null;
    public void MarkInvited() { }
    public void StartOfflineGame(bool lobby) { }
    public void RemoveOfflinePlayer(int index) { }
    public bool CanShowInvite(GameToastParams toast) => true;
    public bool HasUser => false;
}
