using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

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

    static string PlayerMember(int player) => "m_player" + (player + 1).ToString(CultureInfo.InvariantCulture);

    static string TokenMember(int player, int token) =>
        "m_token" + (player + 1).ToString(CultureInfo.InvariantCulture) + (token + 1).ToString(CultureInfo.InvariantCulture);

    static FieldInfo Field(string name) =>
        typeof(SaveOfflineConfig).GetField(name) ?? throw new ArgumentOutOfRangeException(nameof(name), name, "no such member");

    /// <summary>The JSON text of player number <paramref name="player"/> (0 to 3).</summary>
    public string GetPlayer(int player) => (string?)Field(PlayerMember(player)).GetValue(this) ?? "";

    public void SetPlayer(int player, string json) => Field(PlayerMember(player)).SetValue(this, json);

    /// <summary>The JSON text of token <paramref name="token"/> (0 to 3) of player number <paramref name="player"/>.</summary>
    public string GetToken(int player, int token) => (string?)Field(TokenMember(player, token)).GetValue(this) ?? "";

    public void SetToken(int player, int token, string json) => Field(TokenMember(player, token)).SetValue(this, json);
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
/// members of their own.
/// </summary>
public static class SaveOfflineJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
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

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The value of a text; none for an empty text, for "null", and for a text that does not decode.</summary>
    public static T? Read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
