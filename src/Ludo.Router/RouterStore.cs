/*
 * Turns the live router into plain records and back, so that its state can be written as one
 * encoded block. Save copies each user and club with the Of methods, encodes the whole
 * RouterRecord and swaps the result into place. Load decodes it and has Restore create each user
 * and club, which the Into methods then fill. Users have to be restored before clubs, because a
 * club names its members by user Id. A value survives a restart only if it has a field here, is
 * copied in Of and is put back on the way in.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.TestRouter.Social;

namespace Ludo.TestRouter;

/// <summary>
/// Keeps what outlives a router run in one file: the users (balances, progress, statistics, chest
/// meters, quests, events, buddies) and the clubs with their members and chat. The file is written
/// whole, through a temporary file beside it, so a crash leaves the last complete copy. Loop thread only.
/// </summary>
public sealed class RouterStore(string path)
{
    public string Path { get; } = path;

    // The game's own codecs, and this file's records.
    static readonly WireResolverChain Codecs = MakeCodecs();

    /// <summary>
    /// Load and Save share the one chain built here, so what is written with a set of codecs is
    /// read back with the same set. The three record classes of the saved state are handed over by
    /// type beside the built-in and generated resolvers.
    /// </summary>
    static WireResolverChain MakeCodecs()
    {
        var chain = new WireResolverChain();
        chain.TrySet(BuiltinResolver.Instance, GeneratedResolver.Instance, new WireTypeTable([typeof(RouterRecord), typeof(UserRecord), typeof(ClubRecord)]));
        return chain;
    }

    /// <summary>Reads the file into a router that has seen no one yet; a missing file is a first start, one that does not read is set aside.</summary>
    public string? Load(LocalRouter router)
    {
        ArgumentNullException.ThrowIfNull(router);
        // Null is returned both here and after a successful restore, so a caller learns only
        // whether there is a warning to show, not whether a file existed.
        if (!File.Exists(Path))
            return null;
        RouterRecord? record;
        try
        {
            // Only I/O, access and format failures count as an unreadable file; any other
            // exception reaches the caller. A decode that yields null takes the same path as a
            // failed one.
            record = WireCodec.Decode<RouterRecord>(File.ReadAllBytes(Path), Codecs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or WireFormatException)
        {
            record = null;
        }
        if (record is null)
        {
            // Without the move, the next Save would replace the unreadable file and its content
            // would be gone. An earlier file of that name is overwritten, so at most one set-aside
            // copy exists.
            string aside = Path + ".unreadable";
            try { File.Move(Path, aside, overwrite: true); }
            catch (IOException) { }
            return $"the router's saved state in {Path} does not read; it was moved to {aside} and the router starts empty";
        }
        Restore(router, record);
        return null;
    }

    /// <summary>Writes the router's state; false (and the file left as it was) when it cannot be written.</summary>
    public bool Save(LocalRouter router)
    {
        ArgumentNullException.ThrowIfNull(router);
        // Encoding finishes before the disk is touched and stands outside the try: a failure here
        // throws instead of returning false, and the saved file is unchanged.
        byte[] bytes = WireCodec.Encode(Snapshot(router), Codecs);
        string temporary = Path + ".tmp";
        try
        {
            // GetFullPath comes first because a bare file name has an empty directory part, which
            // CreateDirectory rejects. The System.IO prefix is needed since the Path property
            // hides the class.
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) is { } folder)
                Directory.CreateDirectory(folder);
            // A failure in this write leaves the saved file alone, as only the move below replaces
            // it. A leftover temporary file does no harm, because WriteAllBytes overwrites it.
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The lists are new, but some values inside the records are the live objects themselves, so
    /// the snapshot has to be encoded before the router changes anything again.
    /// </summary>
    static RouterRecord Snapshot(LocalRouter router) => new()
    {
        Users = [.. router.Users.All.Select(UserRecord.Of)],
        Clubs = [.. router.Clubs.Clubs.All.Select(ClubRecord.Of)],
    };

    static void Restore(LocalRouter router, RouterRecord record)
    {
        // An entry without an Id is skipped, and so is one whose user the router already has; the
        // state in memory wins. DeviceId is passed at creation because Into does not set it.
        foreach (var saved in record.Users ?? [])
            if (saved.Id is { Length: > 0 } userId && router.Users.Find(userId) is null)
                saved.Into(router.Users.Restore(userId, saved.DeviceId ?? ""));
        foreach (var saved in record.Clubs ?? [])
        {
            if (saved.Code is not { Length: > 0 } clubCode || router.Clubs.Clubs.Find(clubCode) is not null)
                continue;
            var club = router.Clubs.Clubs.Restore(clubCode);
            saved.Into(club);
            // A member Id with no restored user is dropped. The Club test lets a user join just
            // once: with Members "a", "b", "a" the second "a" is skipped, and a user listed by two
            // clubs stays in the earlier one.
            foreach (var member in saved.Members ?? [])
                if (router.Users.Find(member) is { } user && user.Club is null)
                {
                    // Membership is held on both sides, so the list entry and user.Club must be
                    // set together.
                    club.Members.Add(user);
                    user.Club = club;
                }
        }
    }
}

/// <summary>The router's saved state.</summary>
public class RouterRecord
{
    [WireKey("Users")] public List<UserRecord>? Users;
    [WireKey("Clubs")] public List<ClubRecord>? Clubs;
}

/// <summary>One user as the router keeps it between runs.</summary>
public class UserRecord
{
    /// <summary>
    /// The keys name the values in the file; renaming one cuts it off from files already saved.
    /// Chat sequences and reports have no field here, so they are not carried over a restart.
    /// </summary>
    [WireKey("Id")] public string? Id;
    [WireKey("device")] public string? DeviceId;
    [WireKey("social")] public string? SocialAccount;
    [WireKey("Name")] public string? Name;
    [WireKey("avatar")] public string? AvatarId;
    [WireKey("country")] public string? CountryCode;
    [WireKey("Code")] public string? GameCode;
    [WireKey("Logins")] public int Logins;
    [WireKey("Gold")] public long Gold;
    [WireKey("Gems")] public long Gems;
    [WireKey("Xp")] public int Xp;
    [WireKey("named")] public bool NameUpdated;
    [WireKey("Stats")] public GameStat? Stats;
    [WireKey("Chest")] public ChestData? Chest;
    [WireKey("chests")] public int MagicChests;
    [WireKey("killBoosts")] public int KillBoosters;
    [WireKey("goalBoosts")] public int GoalBoosters;
    [WireKey("vault")] public int VaultLevel;
    [WireKey("VaultCoins")] public int VaultCoins;
    [WireKey("dice")] public string? ActiveDice;
    [WireKey("dices")] public Dictionary<string, long>? Dices;
    [WireKey("Quests")] public QuestData? Quests;
    [WireKey("event")] public string? LbEventId;
    [WireKey("eventRank")] public int LbEventRank;
    [WireKey("eventPoints")] public int LbEventPoints;
    [WireKey("streak")] public int LbEventStreak;
    [WireKey("streakLost")] public bool LbEventStreakLost;
    [WireKey("history")] public LbEventHistoryAck? LbHistory;
    [WireKey("due")] public LbEventRewardAck? RankRewardDue;
    [WireKey("Buddies")] public List<string>? Buddies;
    [WireKey("Designation")] public int Designation;
    [WireKey("Donations")] public int Donations;
    [WireKey("referral")] public bool ReferralClaimed;

    /// <summary>
    /// Stats, Dices and Buddies are copied into new objects, while Chest, Quests, LbHistory and
    /// RankRewardDue are assigned as they are.
    /// </summary>
    internal static UserRecord Of(UserState user) => new()
    {
        Id = user.Id,
        DeviceId = user.DeviceId,
        SocialAccount = user.SocialAccount,
        Name = user.Name,
        AvatarId = user.AvatarId,
        CountryCode = user.CountryCode,
        GameCode = user.GameCode,
        Logins = user.Logins,
        Gold = user.Gold,
        Gems = user.Gems,
        Xp = user.Xp,
        NameUpdated = user.NameUpdated,
        Stats = new GameStat
        {
            gamesPlayed = user.Stats.GamesPlayed,
            twoGamesWon = user.Stats.TwoGamesWon,
            fourGamesWon = user.Stats.FourGamesWon,
            teamGamesWon = user.Stats.TeamGamesWon,
            privateGamesWon = user.Stats.PrivateGamesWon,
            winStreak = user.Stats.WinStreak,
            killCount = user.Stats.KillCount,
            goalCount = user.Stats.GoalCount,
        },
        Chest = user.Chest,
        MagicChests = user.MagicChests,
        KillBoosters = user.KillBoosters,
        GoalBoosters = user.GoalBoosters,
        VaultLevel = user.VaultLevel,
        VaultCoins = user.VaultCoins,
        ActiveDice = user.ActiveDice,
        Dices = new Dictionary<string, long>(user.Dices, StringComparer.Ordinal),
        Quests = user.Quests,
        LbEventId = user.LbEventId,
        LbEventRank = user.LbEventRank,
        LbEventPoints = user.LbEventPoints,
        LbEventStreak = user.LbEventStreak,
        LbEventStreakLost = user.LbEventStreakLost,
        LbHistory = user.LbHistory,
        RankRewardDue = user.RankRewardDue,
        Buddies = [.. user.Buddies],
        Designation = user.Designation,
        Donations = user.Donations,
        ReferralClaimed = user.ReferralClaimed,
    };

    /// <summary>
    /// Expects a newly created user: Id and DeviceId are already set, and missing values either get
    /// a fallback or leave what the user started with.
    /// </summary>
    internal void Into(UserState user)
    {
        user.SocialAccount = SocialAccount ?? "";
        user.Name = Name ?? user.Id;
        user.AvatarId = AvatarId ?? "";
        user.CountryCode = CountryCode ?? user.CountryCode;
        user.GameCode = GameCode ?? "";
        user.Logins = Logins;
        user.Gold = Gold;
        user.Gems = Gems;
        user.Xp = Xp;
        user.NameUpdated = NameUpdated;
        // Without saved statistics the user's own counters stay as they are.
        if (Stats is { } s)
        {
            user.Stats.GamesPlayed = s.gamesPlayed;
            user.Stats.TwoGamesWon = s.twoGamesWon;
            user.Stats.FourGamesWon = s.fourGamesWon;
            user.Stats.TeamGamesWon = s.teamGamesWon;
            user.Stats.PrivateGamesWon = s.privateGamesWon;
            user.Stats.WinStreak = s.winStreak;
            user.Stats.KillCount = s.killCount;
            user.Stats.GoalCount = s.goalCount;
        }
        if (Chest is not null)
            user.Chest = Chest;
        user.MagicChests = MagicChests;
        user.KillBoosters = KillBoosters;
        user.GoalBoosters = GoalBoosters;
        // Levels start at 1, so a missing or zero value becomes 1 while 3 stays 3. LbEventRank
        // below is treated likewise.
        user.VaultLevel = Math.Max(1, VaultLevel);
        user.VaultCoins = VaultCoins;
        user.ActiveDice = ActiveDice ?? "";
        // Saved counts are laid over the dice the user already has; a dice missing from the file
        // keeps its count.
        foreach (var (dice, count) in Dices ?? [])
            user.Dices[dice] = count;
        user.Quests = Quests;
        user.LbEventId = LbEventId;
        user.LbEventRank = Math.Max(1, LbEventRank);
        user.LbEventPoints = LbEventPoints;
        user.LbEventStreak = LbEventStreak;
        user.LbEventStreakLost = LbEventStreakLost;
        user.LbHistory = LbHistory;
        user.RankRewardDue = RankRewardDue;
        // Adds to the list without clearing it, another reason to call this once per new user.
        foreach (var buddy in Buddies ?? [])
            user.Buddies.Add(buddy);
        user.Designation = Designation;
        user.Donations = Donations;
        user.ReferralClaimed = ReferralClaimed;
    }
}

/// <summary>One club as the router keeps it between runs; Members by user Id, in joining order.</summary>
public class ClubRecord
{
    [WireKey("Code")] public string? Code;
    [WireKey("Name")] public string? Name;
    [WireKey("about")] public string? Description;
    [WireKey("Type")] public int Type;
    [WireKey("badge")] public int BadgeId;
    [WireKey("language")] public string? LanguageCode;
    [WireKey("country")] public string? CountryCode;
    [WireKey("Donations")] public int Donations;
    [WireKey("Members")] public List<string>? Members;
    [WireKey("chat")] public List<ClubChatMessage>? Lines;

    /// <summary>
    /// Members are reduced to their Ids, since the users are saved in their own list. The chat list
    /// is new but holds the same line objects.
    /// </summary>
    internal static ClubRecord Of(RouterClub club) => new()
    {
        Code = club.Code,
        Name = club.Name,
        Description = club.Description,
        Type = club.Type,
        BadgeId = club.BadgeId,
        LanguageCode = club.LanguageCode,
        CountryCode = club.CountryCode,
        Donations = club.Donations,
        Members = [.. club.Members.Select(m => m.Id)],
        Lines = [.. club.Lines],
    };

    /// <summary>
    /// Code was given when the club was created, and Members is left to RouterStore.Restore, which
    /// can look the users up.
    /// </summary>
    internal void Into(RouterClub club)
    {
        club.Name = Name ?? "";
        club.Description = Description ?? "";
        club.Type = Type;
        club.BadgeId = BadgeId;
        club.LanguageCode = LanguageCode ?? "";
        club.CountryCode = CountryCode ?? "";
        club.Donations = Donations;
        // The order must be kept, oldest first: ChatService pages through history from the end of
        // this list.
        club.Lines.AddRange(Lines ?? []);
    }
}
