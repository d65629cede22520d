using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Social;

/// <summary>
/// How every screen fills the profile modal's record: the games won are the two-player,
/// four-player, team and private wins added (the source's own total is not read), the win rate is
/// their share of the games played in percent, and the level line comes from the level table.
/// </summary>
public static class ProfileFilling
{
    /// <summary>"Level N (sign)" for that much xp, from the level table of <paramref name="config"/>.</summary>
    public static string LevelText(ConfigManager? config, int xp)
    {
        int level = config?.GetLevelForXp(xp) ?? 1;
        return "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (" + (config?.GetSignForLevel(level) ?? "") + ")";
    }

    /// <summary>Wins over games played in percent; 0 below one game.</summary>
    public static float WinRate(long wins, int gamesPlayed) => gamesPlayed < 1 ? 0f : wins / (float)gamesPlayed * 100f;

    /// <summary>The signed-in player's own profile: gold, the current avatar, the own club, the edit button.</summary>
    public static ProfileModalData FromUser(UserData user, string levelInfo)
    {
        var stat = user.gameStat ?? new Wire.User.GameStat();
        long wins = (long)stat.twoGamesWon + stat.fourGamesWon + stat.teamGamesWon + stat.privateGamesWon;
        return new ProfileModalData
        {
            profileName = user.name ?? "",
            gamesWon = wins,
            gamesPlayed = stat.gamesPlayed,
            winRate = WinRate(wins, stat.gamesPlayed),
            winStreak = stat.winStreak,
            twoPlayerWins = stat.twoGamesWon,
            fourPlayerWins = stat.fourGamesWon,
            teamWins = stat.teamGamesWon,
            privateGameWins = stat.privateGamesWon,
            killCount = stat.killCount,
            tournamentWon = stat.tournamentWon,
            currentGold = user.gold,
            avatarId = user.GetAvatarId() ?? "",
            countryCode = user.countryCode ?? "",
            levelInfo = levelInfo,
            titanBadge = user.titanBadge,
            gameCode = user.gameCode ?? "",
            fbid = user.fbid ?? "",
            userId = user.id ?? "",
            clubName = user.clubData?.ClubName ?? "",
            badgeID = user.clubData?.BadgeID ?? 0,
            designation = user.clubData?.designation ?? 0,
            canEdit = true,
        };
    }

    /// <summary>
    /// Another player's profile from the user service: coins, no edit button; a friend row also sets
    /// the ids and offers the buddy's removal.
    /// </summary>
    public static ProfileModalData FromProfile(Profile profile, string levelInfo, FriendsManager? friends = null, bool friendRow = false)
    {
        long wins = profile.TotalWins();
        var data = new ProfileModalData
        {
            profileName = profile.name ?? "",
            gamesWon = wins,
            gamesPlayed = profile.gamesPlayed,
            winRate = WinRate(wins, profile.gamesPlayed),
            winStreak = profile.winStreak,
            twoPlayerWins = profile.twoGamesWon,
            fourPlayerWins = profile.fourGamesWon,
            teamWins = profile.teamGamesWon,
            privateGameWins = profile.privateGamesWon,
            killCount = profile.killCount,
            tournamentWon = profile.tournamentsWon,
            currentGold = profile.coins,
            avatarId = profile.avatarId ?? "",
            countryCode = profile.countryCode ?? "",
            levelInfo = levelInfo,
            titanBadge = profile.titanBadge,
            gameCode = profile.gameCode ?? "",
            clubName = profile.clubName ?? "",
            badgeID = profile.BadgeID,
            designation = profile.Designation,
            canEdit = false,
        };
        if (friendRow)
        {
            data.fbid = profile.fbid ?? "";
            data.userId = profile.userId ?? "";
            data.canRemoveBuddy = friends?.IsGameBuddy(profile.fbid) ?? false;
        }
        return data;
    }

    /// <summary>
    /// Opens the profile of another player outside a match: from the cache when it holds the player
    /// (by user id, else by game code; friend rows by social id), else the modal opens empty and the
    /// profile is asked for ("us"/"GP" with the ids the opener knows). Nothing when the opener knows
    /// no id, or the network check shows its notice.
    /// </summary>
    public static void OpenProfile(ServiceMap services, string? userId, string? gameCode = null, string? fbid = null, bool friendRow = false)
    {
        if (string.IsNullOrEmpty(userId) && string.IsNullOrEmpty(gameCode) && string.IsNullOrEmpty(fbid)) return;
        var profiles = services.Get<ProfileManager>();
        var modals = services.Get<ModalManager>();
        var cached = friendRow && !string.IsNullOrEmpty(fbid) ? profiles?.GetProfileByFbid(fbid)
            : !string.IsNullOrEmpty(userId) ? profiles?.GetProfileByUserId(userId)
            : profiles?.GetProfileByGameCode(gameCode);
        if (cached is null)
        {
            if (modals?.CanShowNetworkError(true) ?? false) return;
            cached = services.Get<SocialRequests>()?.GetProfile(userId, fbid, gameCode);
        }
        if (cached is null)
        {
            modals?.Open<ProfileModal>(ProfileModalTemplate.Name, m =>
            {
                m.AwaitProfile(userId);
                m.Initialize(null);
            });
            return;
        }
        var level = services.Get<IUserProgress>()?.LevelInfo(cached.xp) ?? "";
        modals?.OpenProfileModal(FromProfile(cached, level, services.Get<FriendsManager>(), friendRow));
    }
}
