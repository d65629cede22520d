/*
 * Builds a populated join reply with four seats for the wire tests to encode, with new objects on
 * each call so that a test can alter its own copy.
 */
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Wire;

public static class WireSamples
{
    public static RoomJoinAck FourPlayerJoinAck() => new()
    {
        errorCode = 0, coins = 125_000, gems = 40, roomCost = 500, roomId = "R-77", tournamentId = null,
        players = Enumerable.Range(0, 4).Select(Seat).ToArray(),
        gameMode = (int)GameMode.FourPlayer, gameType = (int)GameType.Ludo, roomType = (int)RoomType.Classic,
        matchType = 0, winType = 0, lbEventId = "", teamUp = false, undoCost = [5, 10, 20],
        tournStartTimeLeft = 0, tournEndTimeLeft = 3600, tournInterval = 600, lbEventPlayDur = 12.5f, lbEventMaxDur = 86400f,
    };

    /// <summary>
    /// Tokens stand at 0, 7, 14 and 21. Seat 0 gets playerType 0 and the others 3. The é in the
    /// name puts a non-ASCII character into the encoded frame.
    /// </summary>
    public static PlayerInfo Seat(int i) => new()
    {
        index = i, id = "user" + i, name = "Player é" + i, avatarId = "av" + i, fbid = "",
        playerType = i == 0 ? 0 : 3, playerState = 0, tokens = Enumerable.Range(0, 4).Select(t => new TokenInfo { id = t, position = t * 7 }).ToArray(),
        dices = [6, 2, 4], rolls = [], lastRolls = [1], diceId = "d" + i, gameCode = "GC" + i,
    };
}
