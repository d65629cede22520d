using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Board;

/// <summary>Makes the board of a match for the match controller: the Ludo board (online and on one device) and the Kavari board.</summary>
public sealed class BoardTemplates : IBoardTemplates
{
    public SceneObject? Create(GameType gameType, bool offline) => gameType switch
    {
        GameType.Ludo => GameBoardLayout.Build(),
        GameType.Kavari => KavariBoardLayout.Build(),
        _ => null,
    };
}
