/*
 * Checks the match records by reflection, without encoding anything. RecordLayout.Fields gives a
 * type's keys and fields in order, each is turned into "key name type" with Short naming the type,
 * and the joined line must equal the expected text exactly. Layouts spells out the line for
 * payload records and a few messages; the second theory covers messages that share one envelope
 * shape and differ only in the payload type.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Wire.Match;

/// <summary>
/// Every match record's members as the protocol lists them: key, field name and type, in write order.
/// A key typo, a swapped pair, a 32-bit balance where 64 bits travel or an int where a float travels
/// shows up here.
/// </summary>
public class MatchRecordLayoutTests
{
    /// <summary>
    /// One row per type, with members separated by a comma and a space. Keys have meaning only
    /// within their record: RI is the roomId string in RoomJoin but the roomIndex int in GameEnd,
    /// and GM is gameMode in RoomJoin but gems in RoomPurchaseAck. Types differ too, as coins are
    /// long in RoomJoinAck and int in RoomPurchaseAck, so a row can't be filled in by copying from
    /// another. Field names are compared with their case: RoomCheckAck has RoomIndToId where
    /// GameEnd has roomIndToId.
    /// </summary>
    public static TheoryData<Type, string> Layouts() => new()
    {
        { typeof(AppMessage), "RH RouterHeader string, PU PayloadURI string, SQ Sequence int" },
        { typeof(RouterJoin), "UI userId string, DI deviceId string, os os int, cv clientVersion int, fbid fbid string" },
        { typeof(RouterJoinMessage), "PY Payload RouterJoin, RH RouterHeader string, PU PayloadURI string, SQ Sequence int" },

        { typeof(AddSpectator), "RI roomId string" },
        { typeof(AddSpectatorAck), "ER errorCode int, RC roomCost int, RI roomId string, PL players PlayerInfo[], GM gameMode int, GT gameType int, RT roomType int, MT matchType int, AI activeIndex int, TL timeLeft float, GS gameState int, TT turnTime float, PC playerCount int, GE gameEnd GameEnd, UC undoCost int[], UND undoDisabled bool, DS dices int[], TU teamUp bool, S spectators Spectator[]" },
        { typeof(RemoveSpectatorAck), "ER errorCode int, EM errorMessage string, MT matchType int, TS tournamentState int, SR selfRemove bool" },
        { typeof(Spectator), "UI userId string, AV avatarId string" },
        { typeof(SpectatorAdd), "UI userId string, AV avatarId string" },
        { typeof(SpectatorRemove), "UI userId string, AV avatarId string" },
        { typeof(RemoveSpectatorMessage), "PY Payload AddSpectator, RH RouterHeader string, PU PayloadURI string, SQ Sequence int" },

        { typeof(RoomJoin), "RC roomCost int, GM gameMode int, GT gameType int, RT roomType int, MT matchType int, WT winType int, RI roomId string, TU teamUp bool, LID lbEventId string" },
        { typeof(RoomCheck), "RC roomCost int, GM gameMode int, GT gameType int, RT roomType int, MT matchType int, WT winType int, RI roomId string, TI tournamentId string" },
        { typeof(RoomJoinAck), "ER errorCode int, EM errorMessage string, CO coins long, GMS gems long, RC roomCost int, RI roomId string, TI tournamentId string, PL players PlayerInfo[], GM gameMode int, GT gameType int, RT roomType int, MT matchType int, WT winType int, LID lbEventId string, TU teamUp bool, UC undoCost int[], TSTL tournStartTimeLeft int, TETL tournEndTimeLeft int, TIN tournInterval int, PDU lbEventPlayDur float, MDU lbEventMaxDur float" },
        { typeof(RoomCheckAck), "ER errorCode int, EM errorMessage string, CO coins long, GMS gems long, RC roomCost int, RI roomId string, RII RoomIndToId string[], PL players PlayerInfo[], GM gameMode int, GT gameType int, RT roomType int, MT matchType int, WT winType int, AI activeIndex int, TL timeLeft float, GS gameState int, TS tournamentState int, TT turnTime float, PC playerCount int, GE gameEnd GameEnd, UC undoCost int[], UND undoDisabled bool, TU teamUp bool, S spectators Spectator[], IS isSpectator bool, SRI spectatorRoomIndex int, LID lbEventId string" },
        { typeof(RoomPurchaseAck), "CO coins int, GM gems int, RH RouterHeader string, PU PayloadURI string, SQ Sequence int" },

        { typeof(PlayerInfo), "IN index int, ID id string, NM name string, AV avatarId string, fbid fbid string, PT playerType int, PS playerState int, TS teamState int, RS rewardState int, TST tournamentStatus int, TK tokens TokenInfo[], KC killCount int, GC goalCount int, RK rank int, CS consecutive int, DS dices int[], RL rolls int[], LR lastRolls int[], UC undoCount int, DI diceId string, GAC gameCode string" },
        { typeof(TokenInfo), "ID id int, PS position int, DB doubled bool, PI partnerId int" },

        { typeof(DiceRoll), "AI activeIndex int, ND numDices int" },
        { typeof(FetchDice), "AI activeIndex int, ND numDices int" },
        { typeof(FetchDiceAck), "AI activeIndex int, ND numDices int, DS dices int[]" },
        { typeof(UpdateDice), "AI activeIndex int, ND numDices int, DS dices int[], RD rollDice bool" },
        { typeof(ExtraDiceRoll), "AI activeIndex int, ND numDices int, DS dices int[]" },
        { typeof(DiceUndo), "AI activeIndex int, ND numDices int" },
        { typeof(UndoAck), "AI activeIndex int, ND numDices int, CS consecutive int, DS dices int[], RL rolls int[]" },
        { typeof(TokenMove), "TI tokenIndex int, AI activeIndex int, NM num int, SP start int" },
        { typeof(TurnSwitch), "AI activeIndex int, DS dices int[]" },
        { typeof(GetDice), "AI activeIndex int, ND numDices int" },
        { typeof(UndoMessage), "PY Payload DiceUndo, RH RouterHeader string, PU PayloadURI string, SQ Sequence int" },

        { typeof(GameStart), "GS gameState int, TT turnTime float, AI activeIndex int, RI roomId string, PC playerCount int, DS dices int[], UND undoDisabled bool, CLC channelCode string" },
        { typeof(GameEnd), "GM gameEndMessage string, RK ranks int[], RI roomIndex int, RII roomIndToId string[], XP xp int, KC killCount int, GC goalCount int, KBL killBoosterLeft int, GBL goalBoosterLeft int, 1 quest1Progress int, 2 quest2Progress int, TWR tournWinReward List<ChestRewardData>, LBP lbPoints int[], DW draw bool" },
        { typeof(GameQuit), "IN index int, XP xp int, KC killCount int, GC goalCount int, KBL killBoosterLeft int, GBL goalBoosterLeft int, 1 quest1Progress int, 2 quest2Progress int, GE gameEnd GameEnd, FQ forceQuit bool, RII roomIndToId string[]" },
        { typeof(GameCancel), "IN index int" },
        { typeof(ConvertBot), "AI activeIndex int" },
        { typeof(ConvertHuman), "AI activeIndex int, TL timeLeft float" },
        { typeof(ChestRewardData), "i diceId string, t type int, c count int, f faceId int" },

        { typeof(Chat), "AI activeIndex int, MS message string" },
        { typeof(Emoji), "AI activeIndex int, EM emoji int, SI spectatorId string" },
        { typeof(GiftPayload), "R receiver int, S sender int, G giftId string, A sendAll bool" },
        { typeof(GetPlayerStat), "IN index int" },
        { typeof(PlayerStat), "NM name string, AV avatarId string, IN index int, XP xp int, CO coins long, GC gameCode string, CC countryCode string, KC killCount int, GP gamesPlayed int, 2GW twoGamesWon int, 4GW fourGamesWon int, TGW teamGamesWon int, PGW privateGamesWon int, GW gamesWon int, WS winStreak int, TB titanBadge int, TW tournamentsWon int, CN clubName string, BID badgeID int, DSG designation int" },
        { typeof(BuddyResponse), "AC accepted bool, IN index int, UI userId string" },
    };

    /// <summary>
    /// The comparison is of one whole string, so order counts as much as content. For FetchDice the
    /// two fields become "AI activeIndex int" and "ND numDices int", joined to "AI activeIndex int,
    /// ND numDices int"; swapping them, renaming one or adding a third fails the row. A deliberate
    /// change to a record therefore has to be made in its row as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void MembersStandInProtocolOrderWithTheirNamesAndTypes(Type type, string layout) =>
        Assert.Equal(layout, string.Join(", ", RecordLayout.Fields(type).Select(f => $"{f.Key} {f.Field.Name} {Short(f.Field.FieldType)}")));

    /// <summary>
    /// The payload is given as the text Short returns for its type, which for a record is the plain
    /// class name. That name need not match the message's: GiftMessage carries GiftPayload.
    /// RoomPurchaseAck has envelope members of its own, yet its message still wraps it under PY
    /// like the others.
    /// </summary>
    [Theory]
    [InlineData(typeof(AddSpectatorMessage), "AddSpectator")]
    [InlineData(typeof(AddSpectatorAckMessage), "AddSpectatorAck")]
    [InlineData(typeof(RemoveSpectatorAckMessage), "RemoveSpectatorAck")]
    [InlineData(typeof(SpectatorAddMessage), "SpectatorAdd")]
    [InlineData(typeof(SpectatorRemoveMessage), "SpectatorRemove")]
    [InlineData(typeof(RoomJoinMessage), "RoomJoin")]
    [InlineData(typeof(RoomJoinAckMessage), "RoomJoinAck")]
    [InlineData(typeof(RoomCheckMessage), "RoomCheck")]
    [InlineData(typeof(RoomCheckAckMessage), "RoomCheckAck")]
    [InlineData(typeof(TournFinalsJoinMessage), "TournFinalsJoin")]
    [InlineData(typeof(RoomPurchaseAckMessage), "RoomPurchaseAck")]
    [InlineData(typeof(PlayerInfoMessage), "PlayerInfo")]
    [InlineData(typeof(DiceRollMessage), "DiceRoll")]
    [InlineData(typeof(FetchDiceMessage), "FetchDice")]
    [InlineData(typeof(FetchDiceAckMessage), "FetchDiceAck")]
    [InlineData(typeof(UpdateDiceMessage), "UpdateDice")]
    [InlineData(typeof(ExtraDiceRollMessage), "ExtraDiceRoll")]
    [InlineData(typeof(UndoAckMessage), "UndoAck")]
    [InlineData(typeof(TokenMoveMessage), "TokenMove")]
    [InlineData(typeof(TurnSwitchMessage), "TurnSwitch")]
    [InlineData(typeof(GetDiceMessage), "GetDice")]
    [InlineData(typeof(GameStartMessage), "GameStart")]
    [InlineData(typeof(GameEndMessage), "GameEnd")]
    [InlineData(typeof(GameQuitMessage), "GameQuit")]
    [InlineData(typeof(GameCancelMessage), "GameCancel")]
    [InlineData(typeof(ConvertBotMessage), "ConvertBot")]
    [InlineData(typeof(ConvertHumanMessage), "ConvertHuman")]
    [InlineData(typeof(ChatMessage), "Chat")]
    [InlineData(typeof(EmojiMessage), "Emoji")]
    [InlineData(typeof(GiftMessage), "GiftPayload")]
    [InlineData(typeof(GetPlayerStatMessage), "GetPlayerStat")]
    [InlineData(typeof(PlayerStatMessage), "PlayerStat")]
    [InlineData(typeof(BuddyResponseMessage), "BuddyResponse")]
    public void MessagesCarryTheirPayloadUnderPyAheadOfTheEnvelope(Type message, string payload) =>
        Assert.Equal($"PY Payload {payload}, RH RouterHeader string, PU PayloadURI string, SQ Sequence int",
            string.Join(", ", RecordLayout.Fields(message).Select(f => $"{f.Key} {f.Field.Name} {Short(f.Field.FieldType)}")));

    /// <summary>
    /// Gives a type the name used in the expected texts. The C# keywords need their own cases
    /// because reflection calls these types Int32, Int64, Single, Boolean and String. A primitive
    /// without a case keeps its reflection name, so a field turned into a double would read
    /// "Double" and fail its row visibly.
    /// </summary>
    private static string Short(Type type)
    {
        if (type == typeof(int)) return "int";
        if (type == typeof(long)) return "long";
        if (type == typeof(float)) return "float";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        // Recurses on the element type, so int[] gives "int[]" where the reflection name would be
        // "Int32[]", and PlayerInfo[] gives "PlayerInfo[]".
        if (type.IsArray) return Short(type.GetElementType()!) + "[]";
        // The reflection name of a generic type leaves out its argument, so a list of anything
        // would look the same. Naming the argument gives "List<ChestRewardData>" for
        // tournWinReward and lets a changed element type show. Only List is handled; other generic
        // types fall through to the plain name.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return $"List<{Short(type.GetGenericArguments()[0])}>";
        // Records end up here, named without their namespace, as in "GE gameEnd GameEnd".
        return type.Name;
    }
}
