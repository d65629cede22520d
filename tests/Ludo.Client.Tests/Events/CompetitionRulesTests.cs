/*
 * Checks the competition rules as tables of inputs and results. The first class needs no player:
 * it calls the static rules for streaks, event states, league zones and dice hands on values built
 * in the test. The second signs in a guest, because the level quest is worked out from the
 * player's XP, and sets that XP directly before asking QuestManager for its rows, chest or badge
 * count.
 */
using Ludo.Client.Account;
using Ludo.Client.Events;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire.Social;
using Ludo.TestRouter.User;

namespace Ludo.Client.Tests.Events;

/// <summary>The rules the competition screens read: streaks and fees, event states, league zones, the level quest.</summary>
public sealed class CompetitionRulesTests
{
    /// <summary>
    /// Entry n - 1 of each list belongs to a streak of n wins.
    /// </summary>
    static readonly LbEvent Streaky = new() { streakPoint = [10, 20, 30], fees = [5, 10, 15] };

    /// <summary>
    /// Bonus and fee use entry min(wins, 3) - 1, the play-on bonus the entry after it where there
    /// is one. One win gives 10, 5 and 20; five wins stay on the last entries, 30, 15 and 30; no
    /// wins give 0 throughout.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 5, 20)]
    [InlineData(2, 20, 10, 30)]
    [InlineData(3, 30, 15, 30)]
    [InlineData(5, 30, 15, 30)]
    [InlineData(0, 0, 0, 0)]
    public void Streak_bonus_fee_and_play_on_bonus_follow_the_streak(int wins, int bonus, int fee, int playOn)
    {
        Assert.Equal((bonus, fee, playOn), (LbEventRules.StreakBonus(Streaky, wins), LbEventRules.StreakFee(Streaky, wins), LbEventRules.PlayOnBonus(Streaky, wins)));
        // An event listing fewer entries gives none rather than failing.
        var sparse = new LbEvent { streakPoint = [10], fees = [] };
        // The fee list is empty, so each streak length gives 0; below, two wins ask for a second
        // bonus that a list of one doesn't have.
        Assert.Equal(0, LbEventRules.StreakFee(sparse, wins));
        Assert.Equal(0, LbEventRules.StreakBonus(sparse, 2));
    }

    /// <summary>
    /// Time left to the start decides first. After that the event is open only while both entry and
    /// play have time left; either one at 0 closes it.
    /// </summary>
    [Theory]
    [InlineData(120f, 0f, 0f, LbEventState.Upcoming)]
    [InlineData(0f, 10f, 10f, LbEventState.Open)]
    [InlineData(0f, 0f, 10f, LbEventState.Closed)]
    [InlineData(0f, 10f, 0f, LbEventState.Closed)]
    public void An_events_state_follows_from_its_durations(float start, float entry, float play, LbEventState state) =>
        Assert.Equal(state, LbEventRules.StateOf(new LbEvent { time = new LbTime { startDuration = start, entryDuration = entry, playDuration = play } }));

    [Theory]
    // A kill event reads "KP" whatever "WP" and "GP" hold; a win event "WP"; a goal event "GP".
    [InlineData(1, 5, 0, 4, true)]
    [InlineData(1, 0, 3, 0, false)]
    [InlineData(0, 0, 3, 3, true)]
    [InlineData(0, 2, 0, 0, false)]
    [InlineData(2, 2, 2, 0, true)]
    [InlineData(2, 0, 0, 1, false)]
    public void The_rules_page_opens_by_itself_until_the_win_type_is_played(int winType, int wins, int kills, int goals, bool opens)
    {
        var stats = new LbEventStat { winTypePlayed = wins, killTypePlayed = kills, goalTypePlayed = goals };
        Assert.Equal(opens, LbEventRules.OpensRulesByItself(new LbEvent { winType = winType }, stats));
        // A player without statistics counts as one who has not played the type yet.
        Assert.True(LbEventRules.OpensRulesByItself(new LbEvent { winType = winType }, null));
    }

    /// <summary>
    /// The size of each zone is a fifth of the rows, rounded down: 4 rows give 0, 7 give 1 and 10
    /// give 2. Promoted rows get 1, demoted rows -1 and the rest 0.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0, 0, 0, 0 })]
    [InlineData(5, new[] { 1, 0, 0, 0, -1 })]
    [InlineData(7, new[] { 1, 0, 0, 0, 0, -1, -1 })]
    [InlineData(10, new[] { 1, 1, 0, 0, 0, 0, 0, 0, -1, -1 })]
    public void League_zones_promote_the_top_and_demote_the_bottom_fifth(int rows, int[] zones)
    {
        // Movement starts at 7, so the middle rows pass only if SetZones writes their 0.
        var table = Enumerable.Range(1, rows).Select(r => new LeagueData { rank = r, movement = 7 }).ToList();
        LeagueManager.SetZones(table);
        Assert.Equal(zones, table.Select(r => r.movement));
    }

    /// <summary>
    /// 6 is still a league; 7 and -1 fall outside on either side and don't throw.
    /// </summary>
    [Theory]
    [InlineData(7, League.None)]
    [InlineData(-1, League.None)]
    [InlineData(6, League.Titan)]
    public void A_league_number_outside_the_leagues_is_none(int number, League league) => Assert.Equal(league, LeagueManager.ToLeague(number));

    /// <summary>
    /// A lower number is a better hand: three sixes, three of another face, a run, a pair, nothing.
    /// The order of the dice doesn't matter, as 4, 2, 3 is a run and 5, 1, 5 a pair.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 6, 6 }, 1)]
    [InlineData(new[] { 2, 2, 2 }, 2)]
    [InlineData(new[] { 4, 2, 3 }, 3)]
    [InlineData(new[] { 5, 1, 5 }, 4)]
    [InlineData(new[] { 1, 3, 6 }, 5)]
    public void The_test_routers_magic_roll_hands(int[] dice, int hand) => Assert.Equal(hand, CompetitionService.HandOf(dice));
}

/// <summary>The level quest and the regular quests as the quest rows read them, on the built-in level table.</summary>
public sealed class QuestManagerTests : UserStage
{
    readonly QuestManager _quests;

    public QuestManagerTests()
    {
        // The login has to come first: the level quest reads the XP of the signed-in player.
        Reply(LoginReplies.GuestJson);
        _quests = QuestManager.Instance!;
    }

    UserData User => Manager.GetUser()!;

    /// <summary>
    /// The quest asks for the level's end less the base: 250 - 150 = 100. Progress is the XP above
    /// the base, cut off at that amount: 200 gives 50, while 300 would give 150 and shows 100.
    /// </summary>
    [Theory]
    // Level 2 runs from 100 to 250 XP on the built-in table; its quest is titled after level 3.
    [InlineData(150, 200, 100, 50)]
    [InlineData(150, 300, 100, 100)]
    [InlineData(100, 100, 150, 0)]
    public void The_level_quest_asks_for_the_xp_to_the_end_of_the_bases_level(int xpBase, int xp, int req, int progress)
    {
        User.xpReward = xpBase;
        User.xp = xp;
        var quest = _quests.GetLevelQuestData()!;
        Assert.Equal(("lvl", req, progress, false), (quest.id, quest.req, quest.progress, quest.collected));
        Assert.Equal("BECOME " + Config.Manager.GetSignForLevel(3), quest.name);
    }

    /// <summary>
    /// The chests go round in threes, one step per level: 3, 1, 2 and then 3 again.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(100, 1)]
    [InlineData(250, 2)]
    [InlineData(450, 3)]
    public void The_level_quests_chest_turns_with_the_level(int xpBase, int chest)
    {
        User.xpReward = xpBase;
        Assert.Equal(chest, _quests.GetLevelQuestData()!.chestReward);
    }

    [Fact]
    public void Definitions_by_id_keep_the_last_of_a_duplicate()
    {
        _quests.LoadQuests("""{"version":1,"quests":[{"id":"a","n":"First","req":2},{"id":"a","n":"Second","req":4}]}""");
        Assert.Equal(("Second", 4), (_quests.GetQuestConfig("a")!.Value.name, _quests.GetQuestConfig("a")!.Value.reqCpunt));
        // Unreadable text empties the list; it neither throws nor keeps the quests loaded before.
        _quests.LoadQuests("not json");
        Assert.Empty(_quests.allQuests);
    }

    [Fact]
    public void Finished_quests_not_collected_make_the_badge_count()
    {
        _quests.LoadQuests("""{"version":1,"quests":[{"id":"a","n":"A","req":2},{"id":"b","n":"B","req":4}]}""");
        // With no XP the level quest is unfinished, so only quest "a" with 2 of 2 counts; "b"
        // stands at 3 of 4.
        User.xpReward = 0;
        User.xp = 0;
        _quests.SetQuestData(new QuestData { quest1 = new QuestItem { id = "a", progress = 2 }, quest2 = new QuestItem { id = "b", progress = 3 } });
        Assert.Equal(1, _quests.GetCollectableCount());
        // Slot 2 reaches its 4, and the 1000 XP finish the level quest, which makes three.
        _quests.UpdateQuestData(2, 4);
        User.xp = 1000;
        Assert.Equal(3, _quests.GetCollectableCount());
        // Slots count from 1. A collected quest leaves the badge count although it stays finished.
        _quests.UpdateQuestCollected(1, true);
        Assert.Equal(2, _quests.GetCollectableCount());
        Assert.Equal(new QuestScrollData { collected = true }.collected, _quests.GetRegularQuestData(1)!.collected);
        _quests.Reload();
        Assert.Null(_quests.GetRegularQuestData(1));
    }
}
