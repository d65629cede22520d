using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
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
    /// <summary>Throws since the seat last brought a token out (the dice of a game on one device favour a six after a run without one).</summary>
    [System.Text.Json.Serialization.JsonPropertyOrder(1)]
    public int lastOutOfHomeDice;
}

/// <summary>
/// The object mapper of the saved game: public fields only, keyed by their field names in
/// declaration order, enumerations as numbers. A seat is written without its tokens, which have
/// members of their own. The member tables are made at compile time.
/// </summary>
public static class SaveOfflineJson
{
    static readonly JsonSerializerOptions Options = new(SaveOfflineJsonContext.Default.Options)
    {
        TypeInfoResolver = SaveOfflineJsonContext.Default.WithAddedModifier(FieldsOnly),
    };

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider as MemberInfo;
            bool drop = member is not FieldInfo
                || (typeof(PlayerInfo).IsAssignableFrom(info.Type) && member.Name == nameof(PlayerInfo.tokens));
            if (drop)
                info.Properties.RemoveAt(i);
        }
    }

    static JsonTypeInfo<T> InfoOf<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, InfoOf<T>());

    /// <summary>The value of a text; none for an empty text, for "null", and for a text that does not decode.</summary>
    public static T? Read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            return JsonSerializer.Deserialize(json, InfoOf<T>());
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}

/// <summary>The records of the saved game, with their fields.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveOfflineConfig))]
[JsonSerializable(typeof(GameConfiguration))]
[JsonSerializable(typeof(SavedPlayerInfo))]
[JsonSerializable(typeof(TokenInfo))]
internal sealed partial class SaveOfflineJsonContext : JsonSerializerContext;
