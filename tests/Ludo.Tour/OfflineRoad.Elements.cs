using Ludo.Client.Board;
using Ludo.Client.Match;
using Ludo.Platform;

namespace Ludo.Tour;

/// <summary>The main elements of the board picture, named for the screen checker: the board and the panel of each seat.</summary>
public sealed partial class OfflineRoad
{
    public override IEnumerable<(string Name, string Path)> Elements(string stop) => stop switch
    {
        "board" or "board-wide" or "board-goals" => BoardElements(),
        _ => [],
    };

    static IEnumerable<(string Name, string Path)> BoardElements()
    {
        yield return ("board", OfflineMoves.TokensPath[..OfflineMoves.TokensPath.LastIndexOf('/')]);
        if (GameManager.Existing?.GetGameBoard() is not GameBoard board) yield break;
        foreach (var seat in GameManager.Existing.GetGameData()?.GetPlayers() ?? [])
            if (board.Panel(seat.GetIndex()) is Component { gameObject.activeInHierarchy: true } panel)
                yield return ("seat_" + seat.GetIndex(), panel.gameObject.GetPath());
    }
}
