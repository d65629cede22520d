using System.Globalization;

namespace Ludo.Client.Wire.Match;

/// <summary>
/// Records that the client builds itself: the requests it sends with fixed contents, and the seats,
/// join acknowledgement and game end that local games hand straight to the match flow.
/// </summary>
public static class MatchRecordBuilders
{
    public const string WellDone = "Well Done!";
    public const string GoodGame = "Good Game";
    public const string PlayerLeft = "Player Left";

    /// <summary>A request without data: the bare envelope with route header and payload code only ("SG", "CH").</summary>
    public static AppMessage Bare(string payloadCode, string routerHeader = Routes.Game) =>
        new() { RouterHeader = routerHeader, PayloadURI = payloadCode };

    /// <summary>The answer to a router heartbeat.</summary>
    public static AppMessage HeartbeatAnswer() => new() { RouterHeader = Routes.HeartbeatAnswer, PayloadURI = "" };

    /// <summary>The home scene's room check: only the room and tournament ids, every number 0, "SQ" 0.</summary>
    public static RoomCheckMessage HomeRoomCheck(string? roomId, string? tournamentId) => new()
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.RoomCheck,
        Payload = new RoomCheck { roomId = roomId, tournamentId = tournamentId },
    };

    /// <summary>The quit request: only "IN" and "FQ" carry values.</summary>
    public static GameQuitMessage QuitRequest(int index, bool forceQuit) => new()
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.GameQuit,
        Payload = new GameQuit { index = index, forceQuit = forceQuit },
    };

    /// <summary>A chat line as it is sent: every backquote becomes an apostrophe.</summary>
    public static ChatMessage ChatLine(int seat, string text) => new()
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.Chat,
        Payload = new Chat { activeIndex = seat, message = text.Replace('`', '\'') },
    };

    /// <summary>
    /// The seat indices of an offline game in seat order: the chosen colour, then colour + 2,
    /// colour + 1 and colour + 3, all modulo 4; a two-seat game uses colour and colour + 2.
    /// </summary>
    public static int[] OfflineSeatOrder(int colour, int playerCount)
    {
        int c = ((colour % 4) + 4) % 4;
        int[] all = [c, (c + 2) % 4, (c + 1) % 4, (c + 3) % 4];
        return all[..Math.Clamp(playerCount, 0, 4)];
    }

    /// <summary>
    /// The seats of a new offline game: the first (players − bots) are people named from
    /// <paramref name="names"/> and played by this client, the rest bots named "Bot " and their number;
    /// each seat is Active with four tokens at home.
    /// </summary>
    public static PlayerInfo[] OfflinePlayers(int colour, int playerCount, int botCount, IReadOnlyList<string?> names)
    {
        var order = OfflineSeatOrder(colour, playerCount);
        int people = Math.Max(0, order.Length - Math.Max(0, botCount));
        var players = new PlayerInfo[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            bool person = i < people;
            players[i] = new PlayerInfo
            {
                index = order[i],
                id = i.ToString(CultureInfo.InvariantCulture),
                name = person ? (i < names.Count ? names[i] : null) ?? "" : "Bot " + (i + 1).ToString(CultureInfo.InvariantCulture),
                playerType = (int)(person ? PlayerType.Self : PlayerType.Bot),
                playerState = (int)PlayerState.Active,
                tokens = HomeTokens(),
            };
        }
        return players;
    }

    /// <summary>Four tokens, numbered 0 to 3, all in the yard.</summary>
    public static TokenInfo[] HomeTokens() =>
        [new TokenInfo { id = 0 }, new TokenInfo { id = 1 }, new TokenInfo { id = 2 }, new TokenInfo { id = 3 }];

    /// <summary>The join acknowledgement of an offline start or restore: no error, no balances, an empty room id.</summary>
    public static RoomJoinAck OfflineJoinAck(int gameMode, int gameType, int roomType, bool teamUp, PlayerInfo[] players) => new()
    {
        errorCode = 0,
        coins = 0,
        gems = 0,
        roomCost = 0,
        roomId = "",
        gameMode = gameMode,
        gameType = gameType,
        roomType = roomType,
        teamUp = teamUp,
        players = players,
    };

    /// <summary>
    /// The ranks of a locally ended match, four entries by seat: a seated player's rank, the last rank
    /// (the number of players) for a player still without one, 0 for an empty seat
    /// (<paramref name="seatRanks"/> holds null for an empty seat and 0 for no rank yet).
    /// </summary>
    public static int[] LocalRanks(IReadOnlyList<int?> seatRanks)
    {
        int players = 0;
        for (int seat = 0; seat < 4 && seat < seatRanks.Count; seat++)
            if (seatRanks[seat] is not null) players++;
        var ranks = new int[4];
        for (int seat = 0; seat < 4 && seat < seatRanks.Count; seat++)
            ranks[seat] = seatRanks[seat] switch { null => 0, <= 0 => players, int rank => rank };
        return ranks;
    }

    /// <summary>The game end of a local match over: "Well Done!" when the local seat is first, else "Good Game".</summary>
    public static GameEnd LocalGameEnd(int localSeat, int[] ranks) => new()
    {
        gameEndMessage = (uint)localSeat < (uint)ranks.Length && ranks[localSeat] == 1 ? WellDone : GoodGame,
        ranks = ranks,
    };

    /// <summary>The game end of an offline match ended by a player leaving.</summary>
    public static GameEnd PlayerLeftGameEnd(int[] ranks) => new() { gameEndMessage = PlayerLeft, ranks = ranks };
}
