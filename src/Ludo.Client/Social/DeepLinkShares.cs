using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ludo.Client.Account;
using Ludo.Client.Match;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Social;

/// <summary>
/// The record a shared link carries: built for a table invitation, a referral or a club invitation,
/// written as JSON under the link data's "PY", and read back once by the client the link opens.
/// </summary>
public static class DeepLinkShares
{
    /// <summary>The name of the record in the link data.</summary>
    public const string DataKey = "PY";

    /// <summary>The longest link payload read.</summary>
    public const int MaxPayloadLength = 4096;

    /// <summary>The fields every kind fills: the sharer and the expiry an hour from now.</summary>
    static DeepLinkShare Base(UserData user, int type, long now) => new()
    {
        expiry = now + DeepLinkShare.Lifetime,
        avatarId = user.GetAvatarId() ?? "",
        userID = user.id ?? "",
        name = user.name ?? "",
        type = type,
    };

    /// <summary>A table invitation to the current table.</summary>
    public static DeepLinkShare GameInvite(UserData user, GameConfiguration match, string roomId, long now)
    {
        var share = Base(user, DeepLinkType.GameInvite, now);
        share.fbid = user.fbid ?? "";
        share.gameMode = (int)match.gameMode;
        share.gameType = (int)match.gameType;
        share.roomType = (int)match.roomType;
        share.roomCost = Math.Max(0, match.roomCost);
        share.roomId = roomId;
        return share;
    }

    public static DeepLinkShare Referral(UserData user, long now)
    {
        var share = Base(user, DeepLinkType.Referral, now);
        share.fbid = user.fbid ?? "";
        return share;
    }

    /// <summary>An invitation into the user's club; null without a club.</summary>
    public static DeepLinkShare? ClubInvite(UserData user, long now) => ClubInvite(user, user.clubData?.BadgeID ?? 0, now);

    /// <summary>An invitation into the user's club with the club's badge as the club state holds it; null without a club code.</summary>
    public static DeepLinkShare? ClubInvite(UserData user, int badgeId, long now)
    {
        if (user.clubData is not { clubCode: { Length: > 0 } code }) return null;
        var share = Base(user, DeepLinkType.ClubInvite, now);
        share.badgeID = badgeId;
        share.clubCode = code;
        return share;
    }

    /// <summary>The link data that carries the record.</summary>
    public static Dictionary<string, string> LinkData(DeepLinkShare share) =>
        new(StringComparer.Ordinal) { [DataKey] = WireCodec.EncodeToString(share) };

    /// <summary>
    /// Reads the record of a link's "PY" text as it is: a JSON object, or, where the link service
    /// handed it on as the content of a JSON string (quoted or not), that string's one layer taken
    /// off first. Null when it does not read or holds text that is not whole UTF-16.
    /// </summary>
    public static DeepLinkShare? Read(string? payload)
    {
        var text = payload?.Trim();
        if (string.IsNullOrEmpty(text) || text.Length > MaxPayloadLength) return null;
        // A raw lone surrogate would be read as U+FFFD further down (or stop the unquoting with an
        // exception); the text is not whole UTF-16, so it is no record.
        if (!Core.Platform.Invitations.IsWellFormed(text)) return null;
        if (text[0] == '"' || text.StartsWith("{\\\"", StringComparison.Ordinal))
        {
            try
            {
                text = JsonSerializer.Deserialize(text[0] == '"' ? text : "\"" + text + "\"", DeepLinkJson.Default.String)?.Trim();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                return null;
            }
            if (string.IsNullOrEmpty(text) || text[0] != '{') return null;
        }
        if (!IsWholeText(text)) return null;
        return WireCodec.TryDecode<DeepLinkShare>(Encoding.UTF8.GetBytes(text), out var share, out _) ? share : null;
    }

    /// <summary>Whether every name and text of the JSON reads as whole UTF-16 (no lone surrogate, escaped or not).</summary>
    static bool IsWholeText(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            return IsWhole(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    static bool IsWhole(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().All(p => Core.Platform.Invitations.IsWellFormed(p.Name) && IsWhole(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().All(IsWhole),
        JsonValueKind.String => Core.Platform.Invitations.IsWellFormed(element.GetString()),
        _ => true,
    };
}

/// <summary>The quoted text a link service may wrap a record in.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class DeepLinkJson : JsonSerializerContext;
