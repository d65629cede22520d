using Ludo.Client.Social;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Social;

/// <summary>The record every opener fills for the profile modal, and the cache it looks in first.</summary>
public sealed class ProfileFillingTests : IDisposable
{
    readonly SocialStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(7, 9, 77.77778f)]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 0f)]
    [InlineData(3, 200, 1.5f)]
    public void The_win_rate_is_the_share_of_games_won_in_percent(long wins, int played, float rate) =>
        Assert.Equal(rate, ProfileFilling.WinRate(wins, played), 4);

    [Fact]
    public void Another_players_wins_are_the_four_counts_added_and_a_friend_row_offers_the_buddys_removal()
    {
        _stage.Feature.Friends.SetGameBuddy(new() { ["f2"] = "u2:Bob:f2" });
        var profile = new Profile
        {
            userId = "u2", fbid = "f2", name = "Bob", coins = 5_000_000_000, gamesPlayed = 10, gamesWon = 99,
            twoGamesWon = 1, fourGamesWon = 2, teamGamesWon = 3, privateGamesWon = 1, clubName = "LIONS", BadgeID = 4, Designation = 1,
        };
        var row = ProfileFilling.FromProfile(profile, "Level 2 (Rookie)", _stage.Feature.Friends, friendRow: true);
        Assert.Equal((7L, 70f, 5_000_000_000L, false), (row.gamesWon, row.winRate, row.currentGold, row.canEdit));
        Assert.Equal(("f2", "u2", true, "LIONS", 4, 1), (row.fbid, row.userId, row.canRemoveBuddy, row.clubName, row.badgeID, row.designation));

        var chat = ProfileFilling.FromProfile(profile, "", _stage.Feature.Friends);
        Assert.Equal(("", "", false), (chat.fbid, chat.userId, chat.canRemoveBuddy));
    }

    [Fact]
    public void The_own_profile_without_a_club_shows_no_club_and_can_be_edited()
    {
        var user = _stage.User;
        user.clubData = null;
        user.gameStat = new GameStat { gamesPlayed = 4, twoGamesWon = 1, fourGamesWon = 1, gamesWon = 0 };
        var own = ProfileFilling.FromUser(user, "Level 1 (Novice)");
        Assert.Equal(("", 0, 0, true), (own.clubName, own.badgeID, own.designation, own.canEdit));
        Assert.Equal((2L, 50f, user.gold, "Level 1 (Novice)"), (own.gamesWon, own.winRate, own.currentGold, own.levelInfo));
        Assert.False(own.canAddBuddy || own.canRemoveBuddy);
    }

    [Fact]
    public void Opening_a_profile_asks_for_it_only_when_the_cache_misses()
    {
        var services = _stage.Host.Engine.Services;
        _stage.Feature.Profiles.AddProfile(new Profile { userId = "u2", gameCode = "LD0002", name = "Bob" });
        ProfileFilling.OpenProfile(services, "u2");
        ProfileFilling.OpenProfile(services, null, gameCode: "LD0002");
        ProfileFilling.OpenProfile(services, null);
        Assert.Empty(_stage.Sent);

        ProfileFilling.OpenProfile(services, null, gameCode: "LD0003");
        Assert.Equal(["us/GP"], _stage.Sent);
        var asked = _stage.SentLast<GetProfileMessage>().Payload!;
        Assert.Equal((null, null, "LD0003"), (asked.userId, asked.fbid, asked.gameCode));
    }
}
