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

    /// <summary>The own profile, opened from wherever the player taps their own picture or row.</summary>
    public static void OpenOwnProfile(Component from)
    {
        if (from.Service<UserManager>()?.GetUser() is not { } user) return;
        from.Service<ModalManager>()?.OpenProfileModal(FromUser(user, LevelText(from.Service<ConfigManager>(), user.xp)));
    }

    /// <summary>
    /// Another player's profile from the user service: coins, no edit button. <see cref="ProfileFill.Ids"/>
    /// also sets the ids and offers the buddy's removal; <see cref="ProfileFill.NoClub"/> leaves the club out.
    /// </summary>
    public static ProfileModalData FromProfile(Profile profile, string levelInfo, FriendsManager? friends = null, ProfileFill fill = ProfileFill.None)
    {
        long wins = profile.TotalWins();
        bool club = !fill.HasFlag(ProfileFill.NoClub);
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
            clubName = club ? profile.clubName ?? "" : "",
            badgeID = club ? profile.BadgeID : 0,
            designation = club ? profile.Designation : 0,
            canEdit = false,
        };
        if (fill.HasFlag(ProfileFill.Ids))
        {
            data.fbid = profile.fbid ?? "";
            data.userId = profile.userId ?? "";
            data.canRemoveBuddy = friends?.IsGameBuddy(profile.fbid) ?? false;
        }
        return data;
    }

    /// <summary>The record of a cached profile, with the level line from the level table.</summary>
    public static ProfileModalData FromProfile(Component from, Profile profile, ProfileFill fill) =>
        FromProfile(profile, LevelText(from.Service<ConfigManager>(), profile.xp), from.Service<FriendsManager>(), fill);

    /// <summary>
    /// Opens the profile of another player outside a match, the one way every screen does: from the
    /// cache when it holds the player (by social id when one is given, else by user id, else by game
    /// code), else the profile is asked for ("us"/"GP" with the ids the opener knows) and the modal
    /// opens empty until the reply fills it. Nothing when the opener knows no id.
    /// </summary>
    public static void OpenProfile(Component from, string? userId, string? gameCode = null, string? fbid = null, ProfileFill fill = ProfileFill.None)
    {
        if (string.IsNullOrEmpty(userId) && string.IsNullOrEmpty(gameCode) && string.IsNullOrEmpty(fbid)) return;
        var modals = from.Service<ModalManager>();
        if (from.Service<SocialRequests>()?.GetProfile(userId, fbid, gameCode) is not { } cached)
        {
            modals?.OpenProfileModal(null);
            return;
        }
        modals?.OpenProfileModal(FromProfile(from, cached, fill));
    }
}

/// <summary>What an opener adds to a cached profile's record beyond the common fields.</summary>
[Flags]
public enum ProfileFill
{
    None = 0,

    /// <summary>The social id and user id, and the buddy's removal when the player is a game buddy.</summary>
    Ids = 1,

    /// <summary>The club's name, badge and rank are left out.</summary>
    NoClub = 2,
}
