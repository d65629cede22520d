using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

/// <summary>
/// The check of the numbers a match record brings from the server, made once as it arrives and
/// before anything reads it: seats 0 to 3, player counts 2 to 4 (0 or less: the mode's), the numbers
/// of the match's enumerations, die values 1 to 6, ranks, token squares, entry costs and undo prices
/// of 0 or more, and the lengths of the seat, by-seat and by-room lists. A record with any other number is refused whole. Records the client
/// builds itself (bots, games on one device) are not checked: their builders make only these numbers.
/// </summary>
public static class MatchRecordCheck
{
    const int Seats = GameData.Seats;
    const int TokensPerSeat = 4;
    const int MaxDicePerThrow = 2;
    const int Rooms = TournamentIndex.FinalsRoom + 1;

    /// <summary>
    /// What is wrong with a record from the server, or null when every number it brings is one the
    /// match knows. <paramref name="config"/> is the match's configuration: the game its token squares
    /// belong to, and whether seats are named by tournament index.
    /// </summary>
    public static string? Fault(object record, GameConfiguration? config)
    {
        var game = config?.gameType ?? GameType.Ludo;
        bool tournament = config is { matchType: not MatchType.None };
        return record switch
        {
            RoomJoinAck join => Join(join, game),
            RoomCheckAck check => RoomCheck(check, game),
            PlayerInfo player => Player(player, tournament, game, config?.roomType ?? RoomType.None),
            GameStart start => Defined<GameState>(start.gameState, "GS")
                ?? Seat(start.activeIndex, "AI")
                ?? PlayerCount(start.playerCount)
                ?? Dice(start.dices, "DS"),
            DiceRoll roll => Seat(roll.activeIndex, "AI") ?? DiceCount(roll.numDices),
            ExtraDiceRoll extra => Seat(extra.activeIndex, "AI") ?? DiceCount(extra.numDices) ?? Dice(extra.dices, "DS"),
            FetchDiceAck fetched => Seat(fetched.activeIndex, "AI") ?? DiceCount(fetched.numDices) ?? Dice(fetched.dices, "DS"),
            UpdateDice update => Seat(update.activeIndex, "AI")
                ?? (update.rollDice ? DiceCount(update.numDices) : null)
                ?? Dice(update.dices, "DS"),
            UndoAck undo => Seat(undo.activeIndex, "AI")
                ?? DiceCount(undo.numDices)
                ?? AtLeastZero(undo.consecutive, "CS")
                ?? Dice(undo.dices, "DS")
                ?? Dice(undo.rolls, "RL"),
            TokenMove move => Seat(move.activeIndex, "AI")
                ?? Range(move.tokenIndex, 0, TokensPerSeat - 1, "TI")
                ?? Range(move.num, 1, 6, "NM"),
            TurnSwitch turn => Seat(turn.activeIndex, "AI") ?? Dice(turn.dices, "DS"),
            GameEnd end => End(end, tournament),
            GameQuit quit => (tournament ? null : Seat(quit.index, "IN"))
                ?? RoomIds(quit.roomIndToId)
                ?? (quit.gameEnd is { } end ? End(end, tournament) : null),
            ConvertBot bot => Seat(bot.activeIndex, "AI"),
            ConvertHuman human => Seat(human.activeIndex, "AI"),
            PlayerStat stat => Seat(stat.index, "IN"),
            AddSpectatorAck watch => watch.errorCode != 0 ? null : Watched(watch, game),
            _ => null,
        };
    }

    static string? Join(RoomJoinAck join, GameType game)
    {
        bool tournament = join.matchType != (int)MatchType.None;
        return Room(join.gameMode, join.gameType, join.roomType, join.matchType, join.winType)
            ?? AtLeastZero(join.roomCost, "RC")
            ?? Prices(join.undoCost)
            ?? Players(join.players, tournament, game, (RoomType)join.roomType);
    }

    static string? Watched(AddSpectatorAck watch, GameType game)
    {
        bool tournament = watch.matchType != (int)MatchType.None;
        return Room(watch.gameMode, watch.gameType, watch.roomType, watch.matchType, (int)WinType.Win)
            ?? AtLeastZero(watch.roomCost, "RC")
            ?? PlayerCount(watch.playerCount)
            ?? Range(watch.activeIndex, -1, Seats - 1, "AI")
            ?? Prices(watch.undoCost)
            ?? Dice(watch.dices, "DS")
            ?? Players(watch.players, tournament, (GameType)watch.gameType, (RoomType)watch.roomType);
    }

    static string? RoomCheck(RoomCheckAck check, GameType game)
    {
        bool tournament = check.matchType != (int)MatchType.None;
        return Room(check.gameMode, check.gameType, check.roomType, check.matchType, check.winType)
            ?? AtLeastZero(check.roomCost, "RC")
            ?? Defined<GameState>(check.gameState, "GS")
            ?? Defined<TournamentState>(check.tournamentState, "TS")
            ?? PlayerCount(check.playerCount)
            // A room still filling has nobody on turn.
            ?? Range(check.activeIndex, -1, Seats - 1, "AI")
            ?? (tournament && check.isSpectator ? Range(check.spectatorRoomIndex, 0, Rooms - 1, "SRI") : null)
            ?? Prices(check.undoCost)
            ?? RoomIds(check.RoomIndToId)
            ?? Players(check.players, tournament, game, (RoomType)check.roomType)
            ?? (check.gameEnd is { } end ? End(end, tournament) : null);
    }

    static string? Room(int gameMode, int gameType, int roomType, int matchType, int winType) =>
        Defined<GameMode>(gameMode, "GM")
        ?? Defined<GameType>(gameType, "GT")
        ?? Defined<RoomType>(roomType, "RT")
        ?? Defined<MatchType>(matchType, "MT")
        ?? Defined<WinType>(winType, "WT");

    static string? Players(PlayerInfo?[]? players, bool tournament, GameType game, RoomType room)
    {
        // A room seats four; a tournament's list names each of its twelve tournament indexes at most once.
        int most = tournament ? TournamentIndex.Count : Seats;
        if (players is { Length: var count } && count > most)
            return $"PL holds {count} seats";
        foreach (var player in players ?? [])
            if (player != null && Player(player, tournament, game, room) is { } fault)
                return "PL: " + fault;
        return null;
    }

    /// <summary>A seat record. In a tournament its index is a tournament index, which names a room and seat whatever its value.</summary>
    static string? Player(PlayerInfo player, bool tournament, GameType game, RoomType room)
    {
        var fault = (tournament ? null : Seat(player.index, "IN"))
            ?? Defined<PlayerType>(player.playerType, "PT")
            ?? Defined<PlayerState>(player.playerState, "PS")
            ?? Defined<PlayerState>(player.teamState, "TS")
            ?? Defined<RewardState>(player.rewardState, "RS")
            ?? Defined<TournamentStatus>(player.tournamentStatus, "TST")
            ?? Range(player.rank, 0, Seats, "RK")
            ?? AtLeastZero(player.killCount, "KC")
            ?? AtLeastZero(player.goalCount, "GC")
            ?? AtLeastZero(player.consecutive, "CS")
            ?? AtLeastZero(player.undoCount, "UC")
            ?? Dice(player.dices, "DS")
            ?? Dice(player.rolls, "RL")
            ?? Dice(player.lastRolls, "LR");
        if (fault != null)
            return fault;
        var tokens = player.tokens ?? [];
        if (tokens.Length > TokensPerSeat)
            return $"TK holds {tokens.Length} tokens";
        int goalEnd = GoalEnd(game, room);
        foreach (var token in tokens)
        {
            if (token == null)
                continue;
            if ((Range(token.id, 0, TokensPerSeat - 1, "TK ID")
                ?? Range(token.position, 0, goalEnd, "TK PS")
                ?? Range(token.partnerId, 0, TokensPerSeat, "TK PI")) is { } tokenFault)
                return tokenFault;
        }
        return null;
    }

    static string? End(GameEnd end, bool tournament)
    {
        var ranks = end.ranks ?? [];
        if (ranks.Length > Seats)
            return $"RK holds {ranks.Length} seats";
        foreach (var rank in ranks)
            if (Range(rank, 0, Seats, "RK") is { } fault)
                return fault;
        if (end.lbPoints is { Length: > Seats } points)
            return $"LBP holds {points.Length} seats";
        return (tournament ? Range(end.roomIndex, 0, Rooms - 1, "RI") : null) ?? RoomIds(end.roomIndToId);
    }

    /// <summary>The last square of a token's path: its goal.</summary>
    static int GoalEnd(GameType game, RoomType room) => game == GameType.Kavari
        ? KavariEngine.GoalEnd.TryGetValue(room, out var end) ? end : KavariEngine.GoalEnd.Values.Max()
        : LudoEngine.GoalEnd;

    /// <summary>Room ids by room index: the four qualifier rooms and the final.</summary>
    static string? RoomIds(string?[]? rooms) => rooms is { Length: > Rooms } ? $"RII holds {rooms.Length} rooms" : null;

    static string? Prices(int[]? prices)
    {
        foreach (var price in prices ?? [])
            if (price < 0)
                return $"UC holds the price {price}";
        return null;
    }

    static string? Dice(int[]? values, string key)
    {
        foreach (var value in values ?? [])
            if (Range(value, 1, 6, key) is { } fault)
                return fault;
        return null;
    }

    static string? Seat(int seat, string key) => Range(seat, 0, Seats - 1, key);

    static string? DiceCount(int count) => Range(count, 1, MaxDicePerThrow, "ND");

    static string? PlayerCount(int count) => count <= 0 || count is >= 2 and <= Seats ? null : $"PC is {count}";

    static string? AtLeastZero(int value, string key) => value >= 0 ? null : $"{key} is {value}";

    static string? Range(int value, int low, int high, string key) =>
        value >= low && value <= high ? null : $"{key} is {value}";

    static string? Defined<TEnum>(int value, string key) where TEnum : struct, Enum =>
        Enum.IsDefined(typeof(TEnum), value) ? null : $"{key} is {value}, no {typeof(TEnum).Name}";
}
