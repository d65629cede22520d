/*
 * Builds one PlayerInfo for a room reply, deriving the name, avatar and fbid texts from the id so
 * seats with different ids stay distinguishable.
 */
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Match.Support;

/// <summary>Seat records as the server sends them.</summary>
public static class Seat
{
    public static PlayerInfo Info(int index, string id, PlayerType type = PlayerType.Remote,
        TournamentStatus status = TournamentStatus.None, string? gameCode = null, params int[] positions)
    {
        // Tokens start as HomeTokens gives them; positions overwrite from the first token on, the
        // rest keep their start and a fifth position is ignored.
        var tokens = MatchRecordBuilders.HomeTokens();
        for (int i = 0; i < positions.Length && i < 4; i++)
            tokens[i].position = positions[i];
        return new PlayerInfo
        {
            index = index,
            id = id,
            name = "N" + id,
            avatarId = "a" + id,
            fbid = "fb" + id,
            playerType = (int)type,
            playerState = (int)PlayerState.Active,
            tournamentStatus = (int)status,
            gameCode = gameCode,
            tokens = tokens,
        };
    }
}
