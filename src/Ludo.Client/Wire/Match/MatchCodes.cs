namespace Ludo.Client.Wire.Match;

/// <summary>The payload codes of the match route "ga".</summary>
public static class MatchCodes
{
    public const string AddSpectator = "AS";
    public const string AddSpectatorAck = "ASA";
    public const string RemoveSpectator = "RS";
    public const string RemoveSpectatorAck = "RSA";
    public const string SpectatorAdd = "ASB";
    public const string SpectatorRemove = "RSB";

    public const string RoomJoin = "RJ";
    public const string RoomJoinAck = "RJA";
    public const string RoomCheck = "RC";
    public const string RoomCheckAck = "RCA";
    public const string TournFinalsJoin = "TFJ";
    public const string RoomPurchaseAck = "RPA";
    public const string PlayerInfo = "PA";

    public const string DiceRoll = "DR";
    public const string FetchDice = "FD";
    public const string FetchDiceAck = "FDA";
    public const string UpdateDice = "UD";
    public const string ExtraDiceRoll = "ED";
    public const string Undo = "UN";
    public const string UndoAck = "UNA";
    public const string TokenMove = "TM";
    public const string TurnSwitch = "TS";

    /// <summary>Start of a private table: bare envelope.</summary>
    public const string StartGame = "SG";
    public const string GameStart = "GS";
    public const string GameEnd = "GE";
    public const string GameQuit = "QG";
    public const string GameQuitAck = "QGA";
    public const string GameCancel = "GC";
    public const string ConvertBot = "CB";
    /// <summary>Bare envelope from the client; <see cref="ConvertHumanMessage"/> from the server.</summary>
    public const string ConvertHuman = "CH";

    public const string Chat = "CM";
    public const string Emoji = "EM";
    public const string Gift = "GM";
    public const string PlayerStat = "PS";
    public const string BuddyResponse = "BR";
    /// <summary>A game-buddy request from another seat; its record belongs to the buddy feature.</summary>
    public const string AddBuddy = "AB";
}
