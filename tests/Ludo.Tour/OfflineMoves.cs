using Ludo.Client.Board;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Tour;

/// <summary>
/// What a person at the device would tap next in a running game: a number in the move bubble when
/// one is offered, else one of the active seat's movable tokens, else the active seat's dice when it
/// may roll; nothing while the game animates. Shared by the window tour and the end-to-end test.
/// </summary>
public static class OfflineMoves
{
    public const string BubbleNumbersPath = "Canvas/ui_layer/bubble/base/numbers";
    public const string TokensPath = "Canvas/ui_layer/board/LudoBoard/tokens";

    public enum Kind { None, Dice, Token, Number }

    public static GameManager? Manager => GameManager.Existing;

    public static bool Running => Manager is { } gm && gm.GetGameState() == GameState.Active;

    public static bool Over => Manager is { } gm && gm.GetGameState() == GameState.Over;

    /// <summary>The next tap and the path of its object; <paramref name="pick"/> chooses among tokens and numbers.</summary>
    public static (Kind kind, string? path) Next(Random pick)
    {
        if (Manager is not { } gm || gm.GetGameState() != GameState.Active || gm.GetGameData() is not { } data)
            return (Kind.None, null);
        int active = data.GetActiveIndex();

        if (SceneObject.Find(BubbleNumbersPath) is { activeInHierarchy: true } numbers)
        {
            var offered = numbers.children
                .Where(n => n.activeInHierarchy && n.GetComponent<Button>() is { interactable: true })
                .ToList();
            if (offered.Count > 0)
                return (Kind.Number, offered[pick.Next(offered.Count)].GetPath());
        }

        if (gm.GetGameBoard() is GameBoard board && board.m_playerTokenHandlers.TryGetValue(active, out var views))
        {
            // Where tokens stand on one another a finger reaches the top one: it is the one tapped.
            var ui = UiSystem.Current;
            var movable = views.Values.Where(t => t.IsTappable && t.gameObject.activeInHierarchy).OrderBy(t => t.m_tokenIndex)
                .Select(t => ui?.events.ObjectAt(ui.ScreenPointOf(t.gameObject))?.GetComponentInParent<TokenHandler>() is { } top
                    && top.IsTappable && top.m_playerIndex == active ? top : null)
                .OfType<TokenHandler>().Distinct().ToList();
            if (movable.Count > 0)
                return (Kind.Token, movable[pick.Next(movable.Count)].gameObject.GetPath());
            if (views.Values.Any(t => t.IsWalking || t.IsFlyingHome))
                return (Kind.None, null);
        }

        foreach (var root in Engine.Current?.Roots ?? [])
            foreach (var panel in root.GetComponentsInChildren<PlayerHandler>(false))
                if (panel.m_index == active && panel.CanRoll && panel.diceButton is { } dice && dice.gameObject.activeInHierarchy)
                    return (Kind.Dice, dice.gameObject.GetPath());
        return (Kind.None, null);
    }
}
