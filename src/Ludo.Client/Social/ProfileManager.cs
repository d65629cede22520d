using Ludo.Client.Wire.Social;

namespace Ludo.Client.Social;

/// <summary>
/// The cache of other players' profiles by user id, game code and social-network id; a later
/// profile replaces an earlier one under the same key. Everything is forgotten at a sign-out.
/// Main thread only.
/// </summary>
public sealed class ProfileManager
{
    readonly Dictionary<string, Profile> byUserId = new(StringComparer.Ordinal);
    readonly Dictionary<string, Profile> byGameCode = new(StringComparer.Ordinal);
    readonly Dictionary<string, Profile> byFbid = new(StringComparer.Ordinal);

    public void AddProfile(Profile profile)
    {
        if (!string.IsNullOrEmpty(profile.userId)) byUserId[profile.userId] = profile;
        if (!string.IsNullOrEmpty(profile.gameCode)) byGameCode[profile.gameCode] = profile;
        if (!string.IsNullOrEmpty(profile.fbid)) byFbid[profile.fbid] = profile;
    }

    public Profile? GetProfileByUserId(string? userId) => Find(byUserId, userId);

    public Profile? GetProfileByGameCode(string? gameCode) => Find(byGameCode, gameCode);

    public Profile? GetProfileByFbid(string? fbid) => Find(byFbid, fbid);

    static Profile? Find(Dictionary<string, Profile> map, string? key) =>
        !string.IsNullOrEmpty(key) && map.TryGetValue(key, out var profile) ? profile : null;

    /// <summary>The sign-out: every entry goes, those by game code too.</summary>
    public void Reload()
    {
        byUserId.Clear();
        byGameCode.Clear();
        byFbid.Clear();
    }
}
