/*
 * Copies seat and token records field by field between the wire form, which holds enums as ints,
 * and the snapshot form of the rules. The two directions mirror each other, so a member added to
 * one has to be added to the other to survive a round trip. The methods keep no state and build
 * new records on each call. A separate search finds the local player in a list of wire records.
 */
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Match;

/// <summary>Turns the seat records of the wire into the snapshots the rules seat from.</summary>
public static class SeatRecords
{
    /// <summary>
    /// The enum casts are unchecked, so a number with no matching member passes through as it is. A
    /// null token array stays null, but null entries are dropped: four slots with one null give
    /// three tokens, so a token's place in the array can differ from its id.
    /// </summary>
    public static SeatSnapshot ToSnapshot(PlayerInfo player) => new()
    {
        index = player.index,
        id = player.id,
        name = player.name,
        avatarId = player.avatarId,
        fbid = player.fbid,
        playerType = (PlayerType)player.playerType,
        playerState = (PlayerState)player.playerState,
        teamState = (PlayerState)player.teamState,
        rewardState = (RewardState)player.rewardState,
        tournamentStatus = (TournamentStatus)player.tournamentStatus,
        tokens = player.tokens?.Where(t => t != null).Select(ToSnapshot).ToArray(),
        killCount = player.killCount,
        goalCount = player.goalCount,
        rank = player.rank,
        consecutive = player.consecutive,
        dices = player.dices,
        rolls = player.rolls,
        lastRolls = player.lastRolls,
        undoCount = player.undoCount,
        diceId = player.diceId,
        gameCode = player.gameCode,
    };

    /// <summary>
    /// In a saved game partnerId is 0 for no link and otherwise the partner's index plus one, so 3
    /// links to token 2.
    /// </summary>
    public static TokenSnapshot ToSnapshot(TokenInfo token) => new()
    {
        id = token.id,
        position = token.position,
        doubled = token.doubled,
        partnerId = token.partnerId,
    };

    /// <summary>The seat record of a snapshot: what the local hosts build goes through the same handlers as the server's.</summary>
    public static PlayerInfo ToPlayerInfo(SeatSnapshot seat) => new()
    {
        index = seat.index,
        id = seat.id,
        name = seat.name,
        avatarId = seat.avatarId,
        fbid = seat.fbid,
        playerType = (int)seat.playerType,
        playerState = (int)seat.playerState,
        teamState = (int)seat.teamState,
        rewardState = (int)seat.rewardState,
        tournamentStatus = (int)seat.tournamentStatus,
        tokens = seat.tokens?.Where(t => t != null).Select(t => new TokenInfo
        {
            id = t.id,
            position = t.position,
            doubled = t.doubled,
            partnerId = t.partnerId,
        }).ToArray(),
        killCount = seat.killCount,
        goalCount = seat.goalCount,
        rank = seat.rank,
        consecutive = seat.consecutive,
        dices = seat.dices,
        rolls = seat.rolls,
        lastRolls = seat.lastRolls,
        undoCount = seat.undoCount,
        diceId = seat.diceId,
        gameCode = seat.gameCode,
    };

    /// <summary>The local player's entry: the first whose type is Self or SelfBot; -1 when none.</summary>
    public static int SelfArrayIndex(IReadOnlyList<PlayerInfo?>? players)
    {
        if (players == null)
            return -1;
        // The result is a position in this list, not the seat's index: for a null entry, another
        // player and then Self it is 2, whatever index that seat has.
        for (int i = 0; i < players.Count; i++)
            if (players[i] is { } p && (PlayerType)p.playerType is PlayerType.Self or PlayerType.SelfBot)
                return i;
        return -1;
    }
}
