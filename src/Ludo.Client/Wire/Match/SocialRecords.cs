namespace Ludo.Client.Wire.Match;

/// <summary>A chat line of a match ("CM").</summary>
public class Chat
{
    [WireKey("AI")] public int activeIndex;
    /// <summary>Free text or a quick-chat tag.</summary>
    [WireKey("MS")] public string? message;
}

/// <summary>An emoji of a seat, or of a spectator with "AI" −1 ("EM").</summary>
public class Emoji
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("EM")] public int emoji;
    /// <summary>The sending spectator's user id; null when a seated player sends.</summary>
    [WireKey("SI")] public string? spectatorId;
}

/// <summary>A gift sent in a match ("GM").</summary>
public class GiftPayload
{
    [WireKey("R")] public int receiver;
    [WireKey("S")] public int sender;
    [WireKey("G")] public string? giftId;
    /// <summary>The gift goes to every active player except the sender.</summary>
    [WireKey("A")] public bool sendAll;
}

/// <summary>Asks for a player's statistics ("PS", client to server).</summary>
public class GetPlayerStat
{
    [WireKey("IN")] public int index;
}

/// <summary>A player's statistics ("PS", server to client).</summary>
public class PlayerStat
{
    [WireKey("NM")] public string? name;
    [WireKey("AV")] public string? avatarId;
    [WireKey("IN")] public int index;
    [WireKey("XP")] public int xp;
    [WireKey("CO")] public long coins;
    [WireKey("GC")] public string? gameCode;
    [WireKey("CC")] public string? countryCode;
    [WireKey("KC")] public int killCount;
    [WireKey("GP")] public int gamesPlayed;
    [WireKey("2GW")] public int twoGamesWon;
    [WireKey("4GW")] public int fourGamesWon;
    [WireKey("TGW")] public int teamGamesWon;
    [WireKey("PGW")] public int privateGamesWon;
    [WireKey("GW")] public int gamesWon;
    [WireKey("WS")] public int winStreak;
    [WireKey("TB")] public int titanBadge;
    [WireKey("TW")] public int tournamentsWon;
    [WireKey("CN")] public string? clubName;
    [WireKey("BID")] public int badgeID;
    /// <summary>0 leader, 1 co-leader, 2 member.</summary>
    [WireKey("DSG")] public int designation;

    /// <summary>Total wins as the profile shows them: two-player, four-player, team and private wins.</summary>
    public long TotalWins() => (long)twoGamesWon + fourGamesWon + teamGamesWon + privateGamesWon;

    /// <summary>Win rate in percent: total wins over games played times 100; 0 when fewer than 1 game.</summary>
    public float WinRate() => gamesPlayed < 1 ? 0f : (float)((double)TotalWins() / gamesPlayed * 100.0);
}

/// <summary>The answer to a game-buddy request ("BR").</summary>
public class BuddyResponse
{
    [WireKey("AC")] public bool accepted;
    [WireKey("IN")] public int index;
    /// <summary>Sent: null; received: the user id of the player who answered.</summary>
    [WireKey("UI")] public string? userId;
}

[WireRoute(Routes.Game, MatchCodes.Chat)]
public class ChatMessage : AppMessage
{
    [WireKey("PY")] public Chat? Payload;
}

[WireRoute(Routes.Game, MatchCodes.Emoji)]
public class EmojiMessage : AppMessage
{
    [WireKey("PY")] public Emoji? Payload;
}

[WireRoute(Routes.Game, MatchCodes.Gift)]
public class GiftMessage : AppMessage
{
    [WireKey("PY")] public GiftPayload? Payload;
}

public class GetPlayerStatMessage : AppMessage
{
    [WireKey("PY")] public GetPlayerStat? Payload;
}

[WireRoute(Routes.Game, MatchCodes.PlayerStat)]
public class PlayerStatMessage : AppMessage
{
    [WireKey("PY")] public PlayerStat? Payload;
}

[WireRoute(Routes.Game, MatchCodes.BuddyResponse)]
public class BuddyResponseMessage : AppMessage
{
    [WireKey("PY")] public BuddyResponse? Payload;
}
