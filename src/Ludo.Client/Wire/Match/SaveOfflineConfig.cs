using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ludo.Client.Match;

namespace Ludo.Client.Wire.Match;

/// <summary>
/// The saved game on one device, kept as one text under the setting "saveOfflineGame". Its members
/// are keyed by their field names; the configuration, the seats and the tokens are JSON texts of
/// their own inside the string members. Members of seats beyond the game's player count stay empty.
/// The wire keys are the same field names, so the record's codec reads the stored text too.
/// </summary>
public class SaveOfflineConfig
{
    public const int Seats = 4;
    public const int TokensPerSeat = 4;

    [WireKey("m_selfIndex")] public int m_selfIndex;
    [WireKey("m_gameConfig")] public string m_gameConfig = "";
    [WireKey("m_activeIndex")] public int m_activeIndex;
    [WireKey("m_player1")] public string m_player1 = "";
    [WireKey("m_token11")] public string m_token11 = "";
    [WireKey("m_token12")] public string m_token12 = "";
    [WireKey("m_token13")] public string m_token13 = "";
    [WireKey("m_token14")] public string m_token14 = "";
    [WireKey("m_player2")] public string m_player2 = "";
    [WireKey("m_token21")] public string m_token21 = "";
    [WireKey("m_token22")] public string m_token22 = "";
    [WireKey("m_token23")] public string m_token23 = "";
    [WireKey("m_token24")] public string m_token24 = "";
    [WireKey("m_player3")] public string m_player3 = "";
    [WireKey("m_token31")] public string m_token31 = "";
    [WireKey("m_token32")] public string m_token32 = "";
    [WireKey("m_token33")] public string m_token33 = "";
    [WireKey("m_token34")] public string m_token34 = "";
    [WireKey("m_player4")] public string m_player4 = "";
    [WireKey("m_token41")] public string m_token41 = "";
    [WireKey("m_token42")] public string m_token42 = "";
    [WireKey("m_token43")] public string m_token43 = "";
    [WireKey("m_token44")] public string m_token44 = "";

    ref string PlayerMember(int player)
    {
        switch (player)
        {
            case 0: return ref m_player1;
            case 1: return ref m_player2;
            case 2: return ref m_player3;
            case 3: return ref m_player4;
        }
        throw new ArgumentOutOfRangeException(nameof(player), player, "no such member");
    }

    ref string TokenMember(int player, int token)
    {
        if (player is < 0 or >= Seats || token is < 0 or >= TokensPerSeat)
            throw new ArgumentOutOfRangeException(nameof(token), $"{player}/{token}", "no such member");
        switch (player * TokensPerSeat + token)
        {
            case 0: return ref m_token11;
            case 1: return ref m_token12;
            case 2: return ref m_token13;
            case 3: return ref m_token14;
            case 4: return ref m_token21;
            case 5: return ref m_token22;
            case 6: return ref m_token23;
            case 7: return ref m_token24;
            case 8: return ref m_token31;
            case 9: return ref m_token32;
            case 10: return ref m_token33;
            case 11: return ref m_token34;
            case 12: return ref m_token41;
            case 13: return ref m_token42;
            case 14: return ref m_token43;
            case 15: return ref m_token44;
        }
        throw new ArgumentOutOfRangeException(nameof(token), $"{player}/{token}", "no such member");
    }

    /// <summary>The JSON text of player number <paramref name="player"/> (0 to 3).</summary>
    public string GetPlayer(int player) => PlayerMember(player) ?? "";

    public void SetPlayer(int player, string json) => PlayerMember(player) = json;

    /// <summary>The JSON text of token <paramref name="token"/> (0 to 3) of player number <paramref name="player"/>.</summary>
    public string GetToken(int player, int token) => TokenMember(player, token) ?? "";

    public void SetToken(int player, int token, string json) => TokenMember(player, token) = json;
}

/// <summary>
/// A saved seat: the seat record and what else of the seat the rules read, so that a resumed game
/// plays by the same rules as before it was saved.
/// </summary>
public class SavedPlayerInfo : PlayerInfo
{
    /// <summary>Throws since the seat last brought a token out (the dice of a game on one device favour a six after a run without one). Written last.</summary>
    public int lastOutOfHomeDice;
}

/// <summary>
/// The object mapper of the saved game: public fields only, keyed by their field names in
/// declaration order, enumerations as numbers, texts escaped as the platform's JSON writer does by
/// default. A seat is written without its tokens, which have members of their own. Reading skips
/// members it does not know and takes the last of a repeated member; a member of the wrong kind, a
/// number out of range and anything after the object make the whole text unreadable.
/// </summary>
public static class SaveOfflineJson
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Write(SaveOfflineConfig save) => Text(save, static (w, s) =>
    {
        w.WriteNumber("m_selfIndex", s.m_selfIndex);
        w.WriteString("m_gameConfig", s.m_gameConfig);
        w.WriteNumber("m_activeIndex", s.m_activeIndex);
        for (int p = 0; p < SaveOfflineConfig.Seats; p++)
        {
            w.WriteString(PlayerKeys[p], s.GetPlayer(p));
            for (int t = 0; t < SaveOfflineConfig.TokensPerSeat; t++)
                w.WriteString(TokenKeys[p * SaveOfflineConfig.TokensPerSeat + t], s.GetToken(p, t));
        }
    });

    public static string Write(GameConfiguration config) => Text(config, static (w, c) =>
    {
        w.WriteNumber("gameMode", (int)c.gameMode);
        w.WriteNumber("gameType", (int)c.gameType);
        w.WriteNumber("roomType", (int)c.roomType);
        w.WriteNumber("matchType", (int)c.matchType);
        w.WriteNumber("winType", (int)c.winType);
        w.WriteString("lbEventId", c.lbEventId);
        w.WriteBoolean("againstAI", c.againstAI);
        w.WriteNumber("numOfAI", c.numOfAI);
        w.WriteBoolean("teamup", c.teamup);
        w.WriteNumber("roomCost", c.roomCost);
        w.WriteString("roomId", c.roomId);
        w.WriteNumber("playerCount", c.playerCount);
        w.WriteString("inviteFbid", c.inviteFbid);
        w.WriteBoolean("isRemoteGame", c.isRemoteGame);
        if (c.playerNames is { } names)
        {
            w.WriteStartArray("playerNames");
            foreach (var name in names)
                w.WriteStringValue(name);
            w.WriteEndArray();
        }
        else
            w.WriteNull("playerNames");
        w.WriteNumber("offlineColorIndex", c.offlineColorIndex);
        w.WriteBoolean("isSpectator", c.isSpectator);
    });

    public static string Write(SavedPlayerInfo player) => Text(player, static (w, p) =>
    {
        w.WriteNumber("index", p.index);
        w.WriteString("id", p.id);
        w.WriteString("name", p.name);
        w.WriteString("avatarId", p.avatarId);
        w.WriteString("fbid", p.fbid);
        w.WriteNumber("playerType", p.playerType);
        w.WriteNumber("playerState", p.playerState);
        w.WriteNumber("teamState", p.teamState);
        w.WriteNumber("rewardState", p.rewardState);
        w.WriteNumber("tournamentStatus", p.tournamentStatus);
        w.WriteNumber("killCount", p.killCount);
        w.WriteNumber("goalCount", p.goalCount);
        w.WriteNumber("rank", p.rank);
        w.WriteNumber("consecutive", p.consecutive);
        Numbers(w, "dices", p.dices);
        Numbers(w, "rolls", p.rolls);
        Numbers(w, "lastRolls", p.lastRolls);
        w.WriteNumber("undoCount", p.undoCount);
        w.WriteString("diceId", p.diceId);
        w.WriteString("gameCode", p.gameCode);
        w.WriteNumber("lastOutOfHomeDice", p.lastOutOfHomeDice);
    });

    public static string Write(TokenInfo token) => Text(token, static (w, t) =>
    {
        w.WriteNumber("id", t.id);
        w.WriteNumber("position", t.position);
        w.WriteBoolean("doubled", t.doubled);
        w.WriteNumber("partnerId", t.partnerId);
    });

    /// <summary>The saved game of a text; none for an empty text, for "null", and for a text that does not decode.</summary>
    public static SaveOfflineConfig? ReadSave(string? json) => Read(json, static () => new SaveOfflineConfig(), static (ref r, name, s) =>
    {
        switch (name)
        {
            case "m_selfIndex": s.m_selfIndex = r.GetInt32(); return true;
            case "m_gameConfig": s.m_gameConfig = r.GetString()!; return true;
            case "m_activeIndex": s.m_activeIndex = r.GetInt32(); return true;
        }
        int p = Array.IndexOf(PlayerKeys, name);
        if (p >= 0)
        {
            s.SetPlayer(p, r.GetString()!);
            return true;
        }
        int t = Array.IndexOf(TokenKeys, name);
        if (t < 0)
            return false;
        s.SetToken(t / SaveOfflineConfig.TokensPerSeat, t % SaveOfflineConfig.TokensPerSeat, r.GetString()!);
        return true;
    });

    /// <summary>The configuration of a text; none as for <see cref="ReadSave"/>.</summary>
    public static GameConfiguration? ReadConfig(string? json) => Read(json, static () => new GameConfiguration(), static (ref r, name, c) =>
    {
        switch (name)
        {
            case "gameMode": c.gameMode = (GameMode)r.GetInt32(); return true;
            case "gameType": c.gameType = (GameType)r.GetInt32(); return true;
            case "roomType": c.roomType = (RoomType)r.GetInt32(); return true;
            case "matchType": c.matchType = (MatchType)r.GetInt32(); return true;
            case "winType": c.winType = (WinType)r.GetInt32(); return true;
            case "lbEventId": c.lbEventId = r.GetString(); return true;
            case "againstAI": c.againstAI = r.GetBoolean(); return true;
            case "numOfAI": c.numOfAI = r.GetInt32(); return true;
            case "teamup": c.teamup = r.GetBoolean(); return true;
            case "roomCost": c.roomCost = r.GetInt32(); return true;
            case "roomId": c.roomId = r.GetString(); return true;
            case "playerCount": c.playerCount = r.GetInt32(); return true;
            case "inviteFbid": c.inviteFbid = r.GetString()!; return true;
            case "isRemoteGame": c.isRemoteGame = r.GetBoolean(); return true;
            case "playerNames": c.playerNames = Texts(ref r); return true;
            case "offlineColorIndex": c.offlineColorIndex = r.GetInt32(); return true;
            case "isSpectator": c.isSpectator = r.GetBoolean(); return true;
        }
        return false;
    });

    /// <summary>The seat of a text, without its tokens; none as for <see cref="ReadSave"/>.</summary>
    public static SavedPlayerInfo? ReadPlayer(string? json) => Read(json, static () => new SavedPlayerInfo(), static (ref r, name, p) =>
    {
        switch (name)
        {
            case "index": p.index = r.GetInt32(); return true;
            case "id": p.id = r.GetString(); return true;
            case "name": p.name = r.GetString(); return true;
            case "avatarId": p.avatarId = r.GetString(); return true;
            case "fbid": p.fbid = r.GetString(); return true;
            case "playerType": p.playerType = r.GetInt32(); return true;
            case "playerState": p.playerState = r.GetInt32(); return true;
            case "teamState": p.teamState = r.GetInt32(); return true;
            case "rewardState": p.rewardState = r.GetInt32(); return true;
            case "tournamentStatus": p.tournamentStatus = r.GetInt32(); return true;
            case "killCount": p.killCount = r.GetInt32(); return true;
            case "goalCount": p.goalCount = r.GetInt32(); return true;
            case "rank": p.rank = r.GetInt32(); return true;
            case "consecutive": p.consecutive = r.GetInt32(); return true;
            case "dices": p.dices = Numbers(ref r); return true;
            case "rolls": p.rolls = Numbers(ref r); return true;
            case "lastRolls": p.lastRolls = Numbers(ref r); return true;
            case "undoCount": p.undoCount = r.GetInt32(); return true;
            case "diceId": p.diceId = r.GetString(); return true;
            case "gameCode": p.gameCode = r.GetString(); return true;
            case "lastOutOfHomeDice": p.lastOutOfHomeDice = r.GetInt32(); return true;
        }
        return false;
    });

    /// <summary>The token of a text; none as for <see cref="ReadSave"/>.</summary>
    public static TokenInfo? ReadToken(string? json) => Read(json, static () => new TokenInfo(), static (ref r, name, t) =>
    {
        switch (name)
        {
            case "id": t.id = r.GetInt32(); return true;
            case "position": t.position = r.GetInt32(); return true;
            case "doubled": t.doubled = r.GetBoolean(); return true;
            case "partnerId": t.partnerId = r.GetInt32(); return true;
        }
        return false;
    });

    static readonly string[] PlayerKeys = ["m_player1", "m_player2", "m_player3", "m_player4"];

    static readonly string[] TokenKeys = [.. Enumerable.Range(0, SaveOfflineConfig.Seats * SaveOfflineConfig.TokensPerSeat)
        .Select(i => "m_token" + (i / SaveOfflineConfig.TokensPerSeat + 1).ToString(CultureInfo.InvariantCulture)
            + (i % SaveOfflineConfig.TokensPerSeat + 1).ToString(CultureInfo.InvariantCulture))];

    static string Text<T>(T value, Action<Utf8JsonWriter, T> members)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer, value);
            writer.WriteEndObject();
        }
        return StrictUtf8.GetString(buffer.WrittenSpan);
    }

    static void Numbers(Utf8JsonWriter w, string name, int[]? values)
    {
        if (values == null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartArray(name);
        foreach (int v in values)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    delegate bool MemberReader<in T>(ref Utf8JsonReader reader, string name, T into);

    static T? Read<T>(string? json, Func<T> make, MemberReader<T> member) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            var reader = new Utf8JsonReader(StrictUtf8.GetBytes(json));
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return null;
            var value = make();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                if (!member(ref reader, name, value))
                    reader.Skip();
            }
            // Past the object's end only white space may follow: the reader throws on anything else.
            return reader.Read() ? null : value;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    delegate T ValueReader<out T>(ref Utf8JsonReader reader);

    static int[]? Numbers(ref Utf8JsonReader r) => Values(ref r, static (ref v) => v.GetInt32());

    static string[]? Texts(ref Utf8JsonReader r) => Values(ref r, static (ref v) => v.GetString()!);

    static T[]? Values<T>(ref Utf8JsonReader r, ValueReader<T> element)
    {
        if (r.TokenType == JsonTokenType.Null)
            return null;
        if (r.TokenType != JsonTokenType.StartArray)
            throw new FormatException("not an array");
        var values = new List<T>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            values.Add(element(ref r));
        return [.. values];
    }
}
