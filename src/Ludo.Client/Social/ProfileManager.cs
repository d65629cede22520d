using Ludo.Client.Wire.Social;

namespace Ludo.Client.Social;

/// <summary>
/// The cache of other players' profiles by user id, game code and social-network id; a later
/// profile replaces an earlier one under the same key. A sign-out or social sign-in forgets the
/// profiles by user id and by social id; those by game code stay. Main thread only.
/// </summary>
public sealed class ProfileManager
{
    readonly Dictionary<string, Profile> _byUserId = new(StringComparer.Ordinal);
    readonly Dictionary<string, Profile> _byGameCode = new(StringComparer.Ordinal);
    readonly Dictionary<string, Profile> _byFbid = new(StringComparer.Ordinal);

    public void AddProfile(Profile profile)
    {
        if (!string.IsNullOrEmpty(profile.userId)) _byUserId[profile.userId] = profile;
        if (!string.IsNullOrEmpty(profile.gameCode)) _byGameCode[profile.gameCode] = profile;
        if (!string.IsNullOrEmpty(profile.fbid)) _byFbid[profile.fbid] = profile;
    }

    public Profile? GetProfileByUserId(string? userId) => Find(_byUserId, userId);

    public Profile? GetProfileByGameCode(string? gameCode) => Find(_byGameCode, gameCode);

    public Profile? GetProfileByFbid(string? fbid) => Find(_byFbid, fbid);

    static Profile? Find(Dictionary<string, Profile> map, string? key) =>
        !string.IsNullOrEmpty(key) && map.TryGetValue(key, out var profile) ? profile : null;

    /// <summary>The sign-out or social sign-in: the entries by user id and by social id go; those by game code stay.</summary>
    public void Reload()
    {
        _byUserId.Clear();
        _byFbid.Clear();
    }
}
