/*
 * Pins the rules that a match configuration derives from its fields, such as player count, team
 * play, prizes, room name and dice, together with the mapping between tournament indexes and room
 * seats. The configuration tests build a fresh object per row and share no state. The index tests
 * call two static GameManager methods that must stay inverse to each other for indexes 0 to 11.
 */
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Tests.Match;

public class GameConfigurationTests
{
    /// <summary>
    /// A stored count above zero wins over the mode, so one against one with 3 stored gives 3. Zero
    /// and negative counts fall back to the mode, which gives 2 for one against one and 4 for the
    /// others listed.
    /// </summary>
    [Theory]
    [InlineData(GameMode.OneVsOne, 0, 2)]
    [InlineData(GameMode.None, 0, 4)]
    [InlineData(GameMode.FourPlayer, 0, 4)]
    [InlineData(GameMode.Private, 0, 4)]
    [InlineData(GameMode.Teamup, 0, 4)]
    [InlineData(GameMode.OneVsOne, 3, 3)]
    [InlineData(GameMode.FourPlayer, 2, 2)]
    [InlineData(GameMode.OneVsOne, -1, 2)]
    public void PlayerCount_uses_the_stored_count_when_above_zero_else_the_mode(GameMode mode, int stored, int expected)
    {
        var config = new GameConfiguration { gameMode = mode, playerCount = stored };
        Assert.Equal(expected, config.PlayerCount);
    }

    /// <summary>
    /// Teamup is a team game whatever the flag says, FourPlayer and Private follow the flag, and
    /// OneVsOne and None ignore it.
    /// </summary>
    [Theory]
    [InlineData(GameMode.OneVsOne, true, false)]
    [InlineData(GameMode.None, true, false)]
    [InlineData(GameMode.FourPlayer, true, true)]
    [InlineData(GameMode.FourPlayer, false, false)]
    [InlineData(GameMode.Private, true, true)]
    [InlineData(GameMode.Private, false, false)]
    [InlineData(GameMode.Teamup, false, true)]
    [InlineData(GameMode.Teamup, true, true)]
    public void IsTeamup_follows_the_mode_and_the_team_flag(GameMode mode, bool teamup, bool expected)
    {
        Assert.Equal(expected, new GameConfiguration { gameMode = mode, teamup = teamup }.IsTeamup());
    }

    // mode, stored count, team flag, match type, cost, prizes of ranks 1..4
    [Theory]
    [InlineData(GameMode.OneVsOne, 0, false, MatchType.None, 500, 1000, 0, 0, 0)]
    [InlineData(GameMode.FourPlayer, 0, false, MatchType.None, 500, 1500, 500, 0, 0)]
    [InlineData(GameMode.FourPlayer, 0, true, MatchType.None, 500, 1000, 0, 0, 0)]
    [InlineData(GameMode.Teamup, 0, false, MatchType.None, 500, 1000, 0, 0, 0)]
    [InlineData(GameMode.Private, 3, false, MatchType.None, 100, 200, 100, 0, 0)]
    [InlineData(GameMode.Private, 0, true, MatchType.None, 100, 200, 0, 0, 0)]
    [InlineData(GameMode.FourPlayer, 0, false, MatchType.Tournament, 500, 0, 0, 0, 0)]
    [InlineData(GameMode.OneVsOne, 0, false, MatchType.Tournament, 500, 0, 0, 0, 0)]
    public void WinAmount_pays_by_rank(GameMode mode, int stored, bool teamup, MatchType matchType, int cost, int r1, int r2, int r3, int r4)
    {
        // Without teams second place gets its stake back when more than two play, and the winner
        // takes the rest: four players at 500 make 2000, split 1500 and 500; three at 100 make 200
        // and 100. Two players or two teams pay twice the cost to rank 1. A tournament pays
        // nothing here.
        var config = new GameConfiguration { gameMode = mode, playerCount = stored, teamup = teamup, matchType = matchType, roomCost = cost };
        Assert.Equal([r1, r2, r3, r4], [config.WinAmount(1), config.WinAmount(2), config.WinAmount(3), config.WinAmount(4)]);
        // Rank 0 means no rank was given and must pay nothing, whatever the mode.
        Assert.Equal(0, config.WinAmount(0));
    }

    [Theory]
    [InlineData(RoomType.Classic, "CLASSIC")]
    [InlineData(RoomType.Quick, "QUICK")]
    [InlineData(RoomType.Master, "MASTER")]
    [InlineData(RoomType.Arrow, "ARROW")]
    [InlineData(RoomType.QuickArrow, "QUICK ARROW")]
    [InlineData(RoomType.QuickClassic, "QUICK CLASSIC")]
    [InlineData(RoomType.KavariLong, "")]
    [InlineData(RoomType.None, "")]
    [InlineData((RoomType)42, "")]
    public void Room_name_tags(RoomType roomType, string tag)
    {
        // The static and the instance form must agree. Types without a tag, including an undefined
        // value such as 42, give an empty string rather than an exception.
        Assert.Equal(tag, GameConfiguration.GetRoomNameStr(roomType));
        Assert.Equal(tag, new GameConfiguration { roomType = roomType }.GetRoomNameStr());
    }

    [Theory]
    [InlineData(GameType.Kavari, 2)]
    [InlineData(GameType.Ludo, 1)]
    [InlineData(GameType.None, 1)]
    [InlineData(GameType.Parchisi, 1)]
    public void Dice_per_throw(GameType gameType, int dice) =>
        Assert.Equal(dice, new GameConfiguration { gameType = gameType }.GetNumDices());

    [Fact]
    public void A_new_configuration_is_empty_but_for_the_invitee()
    {
        var config = new GameConfiguration();
        // The invitee starts as an empty string while roomId starts as null, so the two need
        // different checks for "not set".
        Assert.Equal("", config.inviteFbid);
        Assert.Equal(GameMode.None, config.gameMode);
        Assert.Null(config.roomId);
        Assert.False(config.isRemoteGame);
    }
}

public class TournamentIndexMapTests
{
    /// <summary>
    /// Below 8 the room is index / 2 and the seat 2 * (index % 2), so 5 gives room 2, seat 2. From
    /// 8 to 11 the room is 4 and the seat index - 8. Anything outside gives (0, 0), which cannot be
    /// told from index 0, so a caller has to check the range itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 2)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 2, 2)]
    [InlineData(6, 3, 0)]
    [InlineData(7, 3, 2)]
    [InlineData(8, 4, 0)]
    [InlineData(9, 4, 1)]
    [InlineData(10, 4, 2)]
    [InlineData(11, 4, 3)]
    [InlineData(12, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void Index_maps_to_room_and_seat(int index, int room, int seat) =>
        Assert.Equal((room, seat), GameManager.GetRoomAndPlayerIndex(index));

    [Fact]
    public void GetIndex_inverts_the_map_for_every_tournament_index()
    {
        // Stops before 12, because 12 maps to (0, 0) and would come back as 0.
        for (int i = 0; i < 12; i++)
        {
            var (room, seat) = GameManager.GetRoomAndPlayerIndex(i);
            Assert.Equal(i, GameManager.GetIndex(room, seat));
        }
    }

    /// <summary>
    /// In rooms 0 to 3 the listed seats 1, 2 and 3 all count as the second place: room 3, seat 3
    /// gives 2 * 3 + 1 = 7. In the final a seat beyond 3 falls back to 8, and an unknown room gives
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 2, 5)]
    [InlineData(3, 3, 7)]
    [InlineData(4, 0, 8)]
    [InlineData(4, 7, 8)]
    [InlineData(5, 0, -1)]
    [InlineData(-1, 0, -1)]
    public void GetIndex_of_other_seats(int room, int seat, int index) =>
        Assert.Equal(index, GameManager.GetIndex(room, seat));
}
