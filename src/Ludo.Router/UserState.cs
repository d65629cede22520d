using System.Globalization;
using Ludo.Client.Wire;

namespace Ludo.TestRouter;

/// <summary>
/// Everything the router keeps about one user across connections. Each service keeps its part in
/// a partial file of its own (the game service: <c>Game/UserState.Game.cs</c>). Loop thread only.
/// </summary>
public sealed partial class UserState
{
    internal UserState(string id, string deviceId, RouterOptions options)
    {
        Id = id;
        DeviceId = deviceId;
        Name = id;
        Gold = options.StartingGold;
        Gems = options.StartingGems;
    }

    /// <summary>The user id the router knows the user by; also the seat id in rooms.</summary>
    public string Id { get; }

    public string DeviceId { get; internal set; }

    /// <summary>The social-network id of the last join (what the router routes social messages by); empty for a guest.</summary>
    public string Fbid { get; internal set; } = "";

    /// <summary>The social-network id the account is linked to by a checked social sign-in; empty for a guest.</summary>
    public string SocialAccount { get; internal set; } = "";

    public string Name { get; set; }

    public string AvatarId { get; set; } = "";

    public long Gold { get; set; }

    public long Gems { get; set; }

    public int Xp { get; set; }

    public UserStats Stats { get; } = new();

    /// <summary>The connection the user joined last, while it is open.</summary>
    public RouterSession? Session { get; internal set; }

    public bool IsOnline => Session is { IsOpen: true };

    public override string ToString() => $"user {Id} gold {Gold} gems {Gems}";
}

/// <summary>A user's game statistics as the router counts them.</summary>
public sealed class UserStats
{
    public int GamesPlayed;
    public int TwoGamesWon;
    public int FourGamesWon;
    public int TeamGamesWon;
    public int PrivateGamesWon;
    public int WinStreak;
    public int KillCount;
    public int GoalCount;

    public int GamesWon => TwoGamesWon + FourGamesWon + TeamGamesWon + PrivateGamesWon;
}

/// <summary>The users the router has seen, by the id of their router join.</summary>
public sealed class RouterUsers
{
    readonly Dictionary<string, UserState> byKey = new();
    readonly List<UserState> all = new();
    readonly RouterOptions options;

    internal RouterUsers(RouterOptions options)
    {
        this.options = options;
        newGuestXp = options.NewGuestXp;
    }

    // The XP of the new guest still to be made at a guest join (RouterOptions.NewGuestXp), until it is.
    int? newGuestXp;

    public IReadOnlyList<UserState> All => all;

    /// <summary>
    /// Gives a user without a game code its own: "LD" and six digits from its place among the users,
    /// eight characters as the referral codes players type are.
    /// </summary>
    public void GiveGameCode(UserState user)
    {
        if (user.GameCode.Length > 0) return;
        int index = all.IndexOf(user);
        user.GameCode = "LD" + (index < 0 ? all.Count + 1 : index + 1).ToString("D6", CultureInfo.InvariantCulture);
    }

    /// <summary>The user with this id, or null.</summary>
    public UserState? Find(string? id) => id is null ? null : all.FirstOrDefault(u => u.Id == id);

    /// <summary>The account linked to this social-network id, or null.</summary>
    public UserState? FindSocial(string? fbid) => string.IsNullOrEmpty(fbid) ? null : all.FirstOrDefault(u => u.SocialAccount == fbid);

    /// <summary>A user read back from the router's saved state: known by its id and, as a guest, by its device.</summary>
    internal UserState Restore(string id, string deviceId)
    {
        var user = new UserState(id, deviceId, options);
        byKey["u:" + id] = user;
        if (deviceId.Length > 0)
            byKey["d:" + deviceId] = user;
        all.Add(user);
        return user;
    }

    /// <summary>A new account made at a social sign-in on a device whose guest is linked to another social id.</summary>
    internal UserState NewAccount(string deviceId)
    {
        var user = new UserState(FreeId("player"), deviceId, options);
        byKey["u:" + user.Id] = user;
        all.Add(user);
        return user;
    }

    /// <summary>
    /// The new guest <see cref="RouterOptions.NewGuestXp"/> asks for, made at the first guest join of a
    /// connection (one without a social id), whichever user it names; null once made, or without the option.
    /// </summary>
    internal UserState? TakeNewGuest(RouterJoin join)
    {
        if (newGuestXp is not { } xp || !string.IsNullOrEmpty(join.fbid))
            return null;
        newGuestXp = null;
        var guest = new UserState(FreeId("guest"), join.deviceId ?? "", options) { Xp = xp };
        byKey["u:" + guest.Id] = guest;
        byKey["d:" + guest.DeviceId] = guest;
        all.Add(guest);
        return guest;
    }

    /// <summary>The prefix and the next number no user has yet (users read back keep theirs).</summary>
    string FreeId(string prefix)
    {
        int number = all.Count + 1;
        while (Find(prefix + number.ToString(CultureInfo.InvariantCulture)) is not null)
            number++;
        return prefix + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The user a router join names: by its user id, or, for a guest that has none yet, by its device
    /// id, so that a reconnecting guest comes back as the same user (unless that guest has become a
    /// social account and the join names no social id: then the device has a new guest).
    /// </summary>
    public UserState ForJoin(RouterJoin join)
    {
        bool named = !string.IsNullOrEmpty(join.userId);
        string key = named ? "u:" + join.userId : "d:" + (join.deviceId ?? "");
        // A guest who signed in before comes back under the id the router gave it.
        if (!byKey.TryGetValue(key, out var user) && named && Find(join.userId) is { } known)
            byKey[key] = user = known;
        // The device's guest became a social account; a player signed out of it plays as a new guest.
        if (!named && user is { SocialAccount.Length: > 0 } && string.IsNullOrEmpty(join.fbid))
            user = null;
        if (user is null)
        {
            string id = named ? join.userId! : FreeId("guest");
            user = new UserState(id, join.deviceId ?? "", options);
            byKey[key] = user;
            all.Add(user);
        }
        user.DeviceId = join.deviceId ?? user.DeviceId;
        user.Fbid = join.fbid ?? "";
        return user;
    }
}
