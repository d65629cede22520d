/*
 * Tests UserData, the player state built from the payload of a login reply. Each test makes a
 * state from the full guest reply or from a minimal payload, with a manual clock and a
 * configuration fixture, then reads its fields or calls its operations. Countdown tests move the
 * clock and the frame time separately, because some timers follow one and some the other. Dice
 * tests work on words that pack six face counters into one long, through FaceCountWord. Tests that
 * need certain tables put them into the configuration manager before the call that reads them.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Account;

/// <summary>The user state as the login reply builds it, its countdowns on a manual clock, and its operations.</summary>
public sealed class UserDataTests : IDisposable
{
    /// <summary>
    /// Tests below replace tables in this manager. xUnit builds a new instance of the class for
    /// each test, so each starts with a new fixture and clock.
    /// </summary>
    readonly ConfigFixture config = new();
    readonly ManualClock clock = new();

    public void Dispose() => config.Dispose();

    /// <summary>
    /// Stays the same until the clock is advanced, so deadlines can be compared exactly. After an
    /// advance it is the later time, not the time of login.
    /// </summary>
    DateTime Now => clock.Now.UtcDateTime;

    UserData User(string json) => new(LoginReplies.Payload(json), clock, config.Manager);

    /// <summary>
    /// Takes only the payload's keys. Whatever the test does not name is missing from the reply,
    /// which brings out the defaults.
    /// </summary>
    UserData Minimal(string payload) => User(LoginReplies.Minimal(payload));

    [Fact]
    public void The_guest_reply_builds_a_complete_state()
    {
        var user = User(LoginReplies.GuestJson);

        Assert.Equal(("guest1", "guest1", "LD0001", "US"), (user.id, user.name, user.gameCode, user.countryCode));
        Assert.Equal((10000L, 50L, 0), (user.gold, user.gems, user.xp));
        Assert.Equal("", user.GetAvatarId());
        Assert.Equal([100, 500, 2000, 5000, 10000, 25000], user.availableBets);
        Assert.Equal([500, 2000, 5000], user.teamUpBets);
        Assert.Equal([0, 1, 2, 3, 4], user.lobbyBtnsOrder!);
        Assert.True(user.CanCollectBonus());
        Assert.Equal(1, user.GetCountMagicChest());
        // The remaining seconds are turned into points in time at construction, 3600 and 82800
        // seconds after the clock's present time.
        Assert.Equal((Now.AddSeconds(3600), Now.AddSeconds(82800)), (user.tournStartTimeDisplay, user.tournEndTimeDisplay));
        Assert.Equal((3600f, 82800f, 3600f), (user.tournStartTimeLeft, user.tournEndTimeLeft, user.tournInterval));
        Assert.Equal((20, 20, 1), (user.chestData.ChestKillMaxCap, user.chestData.ChestGoalMaxCap, user.chestData.ChestID));
        Assert.Equal((0, 0, 0), (user.gameStat.gamesPlayed, user.gameStat.winStreak, user.gameStat.lbEvent!.winTypePlayed));
        Assert.Equal((100, 0f), (user.gemIslandData.maxGemMiningCap, user.gemIslandData.fillRate));
        Assert.Null(user.gemIslandData.AllIslandData);
        Assert.Equal(0, user.experimentData["BXP"]);
        Assert.Equal((1, 0, 2), (user.vaultLevel, user.vaultCoins, user.killBoosterMul));
        Assert.Equal((100, 50, 500, 3600L), (user.clubCreationCost, user.clubMaxMembers, user.clubMinXPReq, user.clubRequestTimer));
        // With the clock unmoved, the request timer is a Unix time in whole seconds equal to the
        // present, not a remaining duration.
        Assert.Equal(clock.Now.ToUnixTimeSeconds(), user.requestTimer);
        Assert.Null(user.clubData);
        Assert.Null(user.lbEventId);
        Assert.Null(user.lbEventInfo);
        Assert.Equal([0, 0, 0], user.magicRolledVal);
        Assert.Empty(user.spins);
        Assert.Empty(user.myDices);
        Assert.Empty(user.readyBasicDices);
        Assert.Null(user.storeItems.coins);
        Assert.Equal("", user.GetActiveDice());
    }

    /// <summary>
    /// Collections come out empty when their key is missing, so callers can enumerate them without
    /// a check. The lobby button order is the exception here and stays null.
    /// </summary>
    [Fact]
    public void A_minimal_reply_gives_the_defaults_and_empty_records_where_keys_are_missing()
    {
        var user = Minimal("""{"UI":"u1"}""");

        Assert.Equal("u1", user.id);
        Assert.Equal(UserData.DefaultBets, user.availableBets);
        Assert.Empty(user.teamUpBets);
        Assert.Equal([1, 8, 16, 32, 64], user.diceLevelReqCount);
        Assert.Equal([0, 0, 0], user.magicRolledVal);
        Assert.Equal("", user.activeDice);
        Assert.Empty(user.spins);
        Assert.Empty(user.magicRolls);
        Assert.Empty(user.craftDices);
        Assert.Empty(user.dices);
        Assert.Empty(user.diceSettings);
        Assert.Empty(user.myDices);
        Assert.Empty(user.experimentData);
        Assert.Null(user.lobbyBtnsOrder);
        // Statistics and chest meters start empty instead of missing.
        Assert.Equal(0, user.gameStat.gamesPlayed);
        Assert.Equal(0, user.chestData.ChestKillMeter);
        // Same, not Equal: an unset dice gives the state's own emptyDice instance, so callers get
        // an object instead of null.
        Assert.Same(user.emptyDice, user.GetDiceByType(GameMode.OneVsOne, RoomType.Classic));
        // Without a number of seconds in the reply, both deadlines fall on the moment of login.
        Assert.Equal((Now, Now), (user.nextBonusTime, user.banTimeLeft));
    }

    /// <summary>
    /// Null and an empty list are treated alike. Bets from the reply are kept in the order sent, as
    /// 50 before 10 shows, and are not merged with the built-in ones.
    /// </summary>
    [Theory]
    [InlineData("""{"AB":null,"ATB":null}""", new[] { 100, 500, 2000, 5000, 10000, 25000 }, new int[0])]
    [InlineData("""{"AB":[],"ATB":[]}""", new[] { 100, 500, 2000, 5000, 10000, 25000 }, new int[0])]
    [InlineData("""{"AB":[50,10],"ATB":[7]}""", new[] { 50, 10 }, new[] { 7 })]
    public void Bets_fall_back_to_the_built_in_list_and_team_bets_to_none(string payload, int[] bets, int[] teamBets)
    {
        var user = Minimal(payload);
        Assert.Equal(bets, user.availableBets);
        Assert.Equal(teamBets, user.teamUpBets);
    }

    /// <summary>
    /// The value is raw JSON text, so strings bring their own quotes. The expected value carries
    /// the field's own type, such as 7200L or 12.5f, because both sides are compared as boxed
    /// objects. KBL and GBL appear twice since each of them fills an old and a new member.
    /// </summary>
    [Theory]
    [InlineData("NM", "\"Ann\"", "name", "Ann")]
    [InlineData("FBID", "\"f9\"", "fbid", "f9")]
    [InlineData("AV", "\"a7\"", "avatarId", "a7")]
    [InlineData("CC", "\"PK\"", "countryCode", "PK")]
    [InlineData("GC", "\"G1\"", "gameCode", "G1")]
    [InlineData("BNR", "\"why\"", "banReason", "why")]
    [InlineData("AD", "\"d4\"", "activeDice", "d4")]
    [InlineData("XP", "5", "xp", 5)]
    [InlineData("XPM", "3", "xpMul", 3)]
    [InlineData("XPMEX", "12.5", "xpBoostTime", 12.5f)]
    [InlineData("DB", "120", "dailyBonusTime", 120f)]
    [InlineData("MC", "2", "magicChestCount", 2)]
    [InlineData("CB", "4", "cardsCount", 4)]
    [InlineData("NU", "true", "nameUpdated", true)]
    [InlineData("TB", "6", "titanBadge", 6)]
    [InlineData("AN", "5", "adNum", 5)]
    [InlineData("ARTL", "60", "adRewardTimeLeft", 60f)]
    [InlineData("VTL", "30", "vaultTimeLeft", 30f)]
    [InlineData("BN", "true", "banned", true)]
    [InlineData("VL", "2", "vaultLevel", 2)]
    [InlineData("VC", "900", "vaultCoins", 900)]
    [InlineData("UP", "2", "updateApp", 2)]
    [InlineData("XPR", "40", "xpReward", 40)]
    [InlineData("RI", "true", "referralInstall", true)]
    [InlineData("RC", "3", "referralCount", 3)]
    [InlineData("RB", "250", "referralBonus", 250)]
    [InlineData("IC", "true", "installClaimed", true)]
    [InlineData("TSTL", "10", "tournStartTimeLeft", 10f)]
    [InlineData("TETL", "20", "tournEndTimeLeft", 20f)]
    [InlineData("TIN", "30", "tournInterval", 30f)]
    [InlineData("CCC", "150", "clubCreationCost", 150)]
    [InlineData("MINX", "700", "clubMinXPReq", 700)]
    [InlineData("MAXM", "40", "clubMaxMembers", 40)]
    [InlineData("CRT", "7200", "clubRequestTimer", 7200L)]
    [InlineData("SHO", "7", "shovels", 7)]
    [InlineData("PIX", "8", "pickaxes", 8)]
    [InlineData("MIN", "9", "miners", 9)]
    [InlineData("KBM", "3", "killBoosterMul", 3)]
    [InlineData("GBM", "4", "goalBoosterMul", 4)]
    [InlineData("KBL", "5", "oldKillBoosterLeft", 5)]
    [InlineData("KBL", "5", "newKillBoosterLeft", 5)]
    [InlineData("GBL", "6", "oldGoalBoosterLeft", 6)]
    [InlineData("GBL", "6", "newGoalBoosterLeft", 6)]
    [InlineData("SWB", "true", "showWeeklyBooster", true)]
    [InlineData("BL", "2", "banLevel", 2)]
    [InlineData("SB", "true", "showBan", true)]
    public void Each_key_lands_in_its_member(string key, string value, string member, object expected)
    {
        var user = Minimal("{\"" + key + "\":" + value + "}");
        // GetField finds public fields only. If a member is renamed or becomes a property, this
        // returns null and the case fails with a NullReferenceException instead of a comparison.
        Assert.Equal(expected, typeof(UserData).GetField(member)!.GetValue(user));
    }

    [Fact]
    public void The_three_timer_kinds_follow_the_clock_the_frames_or_nothing()
    {
        // Each kind of timer has keys here: DB, TSTL and TETL follow the clock, XPMEX, ARTL and
        // VTL follow the frame time, and BTL and RT become fixed deadlines.
        var user = Minimal("""{"DB":3600,"XPMEX":10,"ARTL":1,"AN":4,"VTL":2,"BTL":600,"RT":90.9,"TSTL":100,"TETL":100000}""");
        // Taken before the clock moves, as the request timer is measured from the login.
        long unixAtLogin = clock.Now.ToUnixTimeSeconds();

        // Recomputed from the deadline: one long frame gives what many short ones give.
        clock.Advance(1000);
        // The frame lasts only 0.5, yet dailyBonusTime drops from 3600 to 2600 because the clock
        // moved by 1000. The start timer of 100 stops at 0 and does not become negative. ARTL goes
        // from 1 to 0.5, so nothing has ended yet.
        Assert.Equal(CountdownEvents.None, user.UpdateCountdowns(0.5f));
        Assert.Equal(2600f, user.dailyBonusTime);
        Assert.Equal(0f, user.tournStartTimeLeft);
        Assert.Equal(99000f, user.tournEndTimeLeft);

        // Decremented by the frame time, whatever the clock says; each end is told once.
        Assert.Equal(CountdownEvents.AdCycleEnded, user.UpdateCountdowns(0.5f));
        Assert.Equal((0f, 0), (user.adRewardTimeLeft, user.adNum));
        Assert.Equal(CountdownEvents.None, user.UpdateCountdowns(0.5f));
        // This is the fourth frame of 0.5, which uses up the 2 seconds of VTL.
        Assert.Equal(CountdownEvents.VaultOfferEnded, user.UpdateCountdowns(0.5f));
        // Four frames of 0.5 take 2 from the boost of 10, although the clock moved by 1000.
        Assert.Equal(8f, user.xpBoostTime);
        Assert.Equal(CountdownEvents.None, user.UpdateCountdowns(0.5f));
        Assert.Equal(2600f, user.dailyBonusTime);

        // Deadlines only: fixed at login.
        Assert.Equal(clock.Now.UtcDateTime.AddSeconds(600 - 1000), user.banTimeLeft);
        // The fraction of 90.9 is cut off and not rounded, which gives 90.
        Assert.Equal(unixAtLogin + 90, user.requestTimer);
    }

    [Fact]
    public void The_end_of_a_tournament_day_rolls_both_timers_over()
    {
        var user = Minimal("""{"TSTL":0,"TETL":10,"TIN":3600}""");
        clock.Advance(10);
        // Ten seconds use up TETL. The timers restart at once: the start takes the interval of
        // 3600, and the end becomes 82800, which is 86400 less that interval.
        Assert.Equal(CountdownEvents.TournamentRolledOver, user.UpdateCountdowns(0.1f));
        Assert.Equal((82800f, 3600f), (user.tournEndTimeLeft, user.tournStartTimeLeft));
        Assert.Equal(Now.AddSeconds(82800), user.tournEndTimeDisplay);

        clock.Advance(600);
        Assert.Equal(CountdownEvents.None, user.UpdateCountdowns(0.1f));
        // Both new timers count from the roll-over: after 600 seconds, 82800 becomes 82200 and
        // 3600 becomes 3000.
        Assert.Equal((82200f, 3000f), (user.tournEndTimeLeft, user.tournStartTimeLeft));

        // The arguments are start, end and interval, while the tuples above name the end first.
        // After 20 seconds, 50 and 60 have become 30 and 40.
        user.UpdateTournTimer(50, 60, 0);
        clock.Advance(20);
        user.UpdateCountdowns(0.1f);
        Assert.Equal((30f, 40f), (user.tournStartTimeLeft, user.tournEndTimeLeft));
    }

    [Fact]
    public void A_joined_event_is_expanded_per_rank_and_its_deadlines_start_now()
    {
        // The rewards name ranks 1, 2 and 5 out of a size of 5, leaving a gap at ranks 3 and 4.
        const string lei = """{"GM":1,"RT":1,"WT":0,"RC":100,"SZ":5,"TI":{"ST":0,"PDU":600,"EDU":300,"MDU":7200},"ER":[{"RK":1,"RW":[{"CO":500,"TY":1}]},{"RK":2,"RW":[{"CO":300,"TY":1}]},{"RK":5,"RW":[{"CO":5,"TY":2}]}],"RR":[]}""";
        var user = Minimal("""{"LID":"e1","LES":2,"LEL":true,"LEI":""" + lei + "}");

        Assert.Equal(("e1", 2, true, false), (user.lbEventId, user.lbEventStreak, user.lbEventStreakLost, user.lbEventEndUpdate));
        var ranks = user.lbEventInfo!.rankReward!;
        // The list gets one entry per rank. Ranks 3 and 4 take the reward of the next rank named,
        // 5, so its amount appears three times.
        Assert.Equal([500L, 300L, 5L, 5L, 5L], ranks.Select(r => r[0].count));
        // The durations in the reply are turned into points in time: 600 becomes the end of play
        // and 7200 the latest time, both counted from the login.
        Assert.Equal((Now.AddSeconds(600), Now.AddSeconds(7200)), (user.lbEventInfo.time!.playTime, user.lbEventInfo.time.maxTime));

        // The event id decides. With an empty id, the streak, the lost flag and the event info are
        // dropped although the reply carries them.
        var outside = Minimal("""{"LID":"","LES":2,"LEL":true,"LEI":""" + lei + "}");
        Assert.Equal((null, null, 0, false), ((string?)outside.lbEventId, (LbEvent?)outside.lbEventInfo, outside.lbEventStreak, outside.lbEventStreakLost));
    }

    /// <summary>
    /// Each face has ten bits, with face 6 lowest and face 1 highest, so a face starts at bit (6 -
    /// face) * 10. One copy of face 1 is therefore 1L &lt;&lt; 50, or 1125899906842624, and face 3
    /// starts at bit 30. Counters stop at 1023 and at 0 and never carry into a neighbour: 1020 plus
    /// 5 gives 1023. The word 1154048505100108801 holds one of each face plus bit 60, which lies
    /// above the counters and must survive.
    /// </summary>
    [Theory]
    // word, face, count -> word after (null: refused)
    [InlineData(0L, 6, 1, 1L)]
    [InlineData(0L, 1, 1, 1125899906842624L)]
    [InlineData(1020L, 6, 5, 1023L)]
    [InlineData(1023L, 6, 1, 1023L)]
    [InlineData(3L, 6, -5, 0L)]
    [InlineData(1154048505100108801L, 3, 2, 1154048505100108801L + 2L * (1L << 30))]
    [InlineData(1154048505100108801L, 6, -1, 1154048505100108800L)]
    [InlineData(5L, 0, 1, null)]
    [InlineData(5L, 7, 1, null)]
    [InlineData(5L, -1, 1, null)]
    public void A_face_counter_stays_within_its_ten_bits_and_faces_outside_one_to_six_are_refused(long word, int face, int count, long? expected)
    {
        Assert.Equal(expected is not null, FaceCountWord.TryAdd(word, face, count, out long result));
        // A refused face hands back the word unchanged, so a caller that ignores the return value
        // loses nothing.
        Assert.Equal(expected ?? word, result);
    }

    [Fact]
    public void Dice_cards_join_the_packed_word_and_the_ready_lists()
    {
        // Must come before the user is built, because the constructor already works out the ready
        // lists from these tables.
        config.Manager.UpdateDiceCollectionConfig(new DiceCollectionConfig
        {
            basicDices = new() { ["b1"] = new NewDice(), ["b2"] = new NewDice() },
            craftDices = new() { ["c1"] = new NewDice { baseDice = "b1" }, ["c2"] = new NewDice { baseDice = "b2" } },
            craft = new() { ["b1"] = [new CraftOptions { craftDiceId = "c1", count = 3 }], ["b2"] = [new CraftOptions { craftDiceId = "c2", count = 3 }] },
        });
        // One copy of each face: the sum of 1L << 0, 10, 20, 30, 40 and 50. Multiplying it by n
        // gives n of each face as long as n stays below 1024.
        const long allOnes = 1127000493261825L;
        long allFours = allOnes * 4, allThrees = allOnes * 3;
        var user = Minimal($$$"""{"DD":{"b1":{{{allFours}}},"b2":{{{allThrees}}},"done":{{{allOnes + (1L << 60)}}}}}""");

        Assert.Equal(["b1", "b2"], user.readyBasicDices);
        // Both crafts ask for 3. Four of each face make c1 ready, while three of each leave c2
        // out, so holding exactly the required count is not enough.
        Assert.Equal(["c1"], user.readyCraftDices);

        // Face 6 has the lowest counter, so one copy makes the word 1.
        Assert.True(user.AddNewDice("new", 6, 1));
        Assert.Equal(1L, user.myDices["new"]);
        Assert.False(user.AddNewDice("new", 0, 1));
        Assert.False(user.AddNewDice("new", 7, 1));
        Assert.Equal(1L, user.myDices["new"]);
        // A copy taken from a dice with no entry: the entry is made from a word of 0 and stays at 0.
        Assert.True(user.AddNewDice("absent", 2, -1));
        Assert.Equal(0L, user.myDices["absent"]);

        // Type 5 adds dice cards. Its entry with face 9 is refused without stopping those after
        // it, as the miners, shovels and pickaxes of types 10 to 12 still arrive. Type 3 leaves
        // xpBoostTime at 0 here, unlike in the rank rewards.
        user.UpdateChestRewards([
            new ChestRewardData { type = 1, count = 100 },
            new ChestRewardData { type = 2, count = 5 },
            new ChestRewardData { type = 3, count = 600 },
            new ChestRewardData { type = 4, count = 1 },
            new ChestRewardData { type = 5, diceId = "b2", faceId = 3, count = 2 },
            new ChestRewardData { type = 5, diceId = "b2", faceId = 9, count = 2 },
            new ChestRewardData { type = 10, count = 1 },
            new ChestRewardData { type = 11, count = 2 },
            new ChestRewardData { type = 12, count = 3 },
        ]);
        Assert.Equal((100L, 5L, 0f), (user.gold, user.gems, user.xpBoostTime));
        Assert.Equal(5, FaceCountWord.Count(user.myDices["b2"], 3));
        // Comparing the whole word shows that the other five counters are untouched. Face 3 sits
        // at bit 30, so two more copies add 2L * (1L << 30).
        Assert.Equal(allThrees + 2L * (1L << 30), user.myDices["b2"]);
        Assert.Equal((1, 2, 3), (user.miners, user.shovels, user.pickaxes));

        // b2 now has five of face 3 but still three of the other faces, so c2 stays out: each face
        // has to have enough.
        user.CalcReadyDiceCards(NewDiceInfoType.Craft);
        Assert.Equal(["c1"], user.readyCraftDices);
        // Recalculating another kind leaves the list of ready crafts as it was.
        user.CalcReadyDiceCards(NewDiceInfoType.Request);
        Assert.Equal(["c1"], user.readyCraftDices);
    }

    [Fact]
    public void Event_rank_rewards_add_gold_gems_and_booster_time_at_multiplier_four()
    {
        var user = Minimal("""{"CO":10,"GM":1,"XPM":2,"XPMEX":5}""");
        // Type 1 adds to the gold, type 2 to the gems and type 3 to the boost time, so 5 plus 600
        // gives 605. The multiplier is set to 4 and not added to the old 2. The entry of type 7
        // changes none of these values.
        user.GrantRankRewards([new LbRankReward { type = 1, count = 500 }, new LbRankReward { type = 2, count = 3 },
            new LbRankReward { type = 3, count = 600 }, new LbRankReward { type = 7, count = 9 }]);
        Assert.Equal((510L, 4L, 605f, 4), (user.gold, user.gems, user.xpBoostTime, user.xpMul));
    }

    /// <summary>
    /// A plain sum of two large longs would wrap to a negative number, so the result is held at
    /// long.MaxValue. In the other direction 10 less 20 gives 0. The row with long.MinValue matters
    /// because that value has no positive counterpart and cannot simply be negated.
    /// </summary>
    [Theory]
    [InlineData(10, long.MaxValue, long.MaxValue)]
    [InlineData(long.MaxValue - 1, 5, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(10, -4, 6)]
    [InlineData(10, -20, 0)]
    [InlineData(10, long.MinValue, 0)]
    [InlineData(0, 0, 0)]
    public void Balance_arithmetic_saturates_between_zero_and_the_largest_balance(long balance, long delta, long after) =>
        Assert.Equal(after, Balances.Add(balance, delta));

    [Fact]
    public void A_huge_reward_saturates_and_a_negative_balance_is_held_as_zero()
    {
        // The gems in the reply are negative, so the lower bound has to hold during construction
        // as well as in later changes.
        var user = Minimal("""{"CO":10000,"GM":-7}""");
        Assert.Equal(0L, user.gems);
        user.GrantRankRewards([new LbRankReward { type = 1, count = long.MaxValue }]);
        Assert.Equal(long.MaxValue, user.gold);
        user.UpdateGold(1);
        Assert.Equal(long.MaxValue, user.gold);
        // Direct assignment obeys the same bound as adding, both through SetGold and through the
        // gems setter.
        user.SetGold(-5);
        user.gems = -1;
        Assert.Equal((0L, 0L), (user.gold, user.gems));
    }

    /// <summary>
    /// An entry without a colon gives an empty sender, not the whole text, and so does one that
    /// starts with a colon. The same entries go into SP and MR, as both lists are read by the same
    /// rule.
    /// </summary>
    [Theory]
    [InlineData("""["abc:xyz","d:e"]""", "abc")]
    [InlineData("""["abc"]""", "")]
    [InlineData("""[":abc"]""", "")]
    [InlineData("""[]""", "")]
    public void The_next_sender_is_the_text_before_the_first_colon_of_the_first_entry(string entries, string sender)
    {
        var user = Minimal("""{"SP":""" + entries + ""","MR":""" + entries + "}");
        Assert.Equal((sender, sender), (user.GetNextSpinSnuid(), user.GetNextMagicRollSnuid()));
    }

    [Fact]
    public void Small_lookups_of_the_state()
    {
        var user = Minimal("""{"MC":2,"DB":0,"FBID":"fb1","AV":"","DC":{"old":{"id":"x","c":3,"l":2}},"DS":{"1:2":"old"}}""");
        // The two chests of MC plus one for the daily bonus, which is due because DB is 0.
        Assert.Equal(3, user.GetCountMagicChest());
        // An empty avatar id falls back to the social id.
        Assert.Equal("fb1", user.GetAvatarId());
        // Level 5 is the last with a cost. For level 6 both lookups answer -1 instead of throwing.
        Assert.Equal((250000, -1, -1, 1), (user.GetDiceLevelCost(5), user.GetDiceLevelCost(6), user.GetDiceCountForLevel(6), user.GetDiceCountForLevel(1)));
        // The settings key "1:2" joins mode and room and leads to the dice "old". The returned id
        // is the key under which the dice is stored, not the "x" inside the record.
        Assert.Equal(("old", 2), (user.GetDiceByType(GameMode.OneVsOne, RoomType.Quick).id, user.GetDiceByType(GameMode.OneVsOne, RoomType.Quick).level));
        Assert.Same(user.emptyDice, user.GetDiceDataById("none"));
        user.AddDice("old", 2);
        user.AddDice("fresh", 1);
        // A dice already held gets the count added, 3 plus 2, while an unknown one is created at
        // level 1.
        Assert.Equal((5, 1, 1), (user.dices["old"].count, user.dices["fresh"].count, user.dices["fresh"].level));

        config.Manager.UpdateTournamentConfig(new TournamentConfig { rewards = new() { [1000] = new(), [100] = new(), [500] = new() } });
        // The rewards are entered out of order and the available bets come out ascending, which is
        // what gives a bet its position.
        user.SetTournConfig();
        Assert.Equal([100L, 500L, 1000L], user.availableTournamentBets);
        // 500 is second in the sorted list and gives 1. The unlisted bet of 200 gives 0, the same
        // answer as the first position.
        Assert.Equal((1, 0), (user.GetChestIDforBet(500), user.GetChestIDforBet(200)));

        config.Manager.UpdateMagicRollConfig(new MagicRollConfig { startLevel = 5, endLevel = 10, minCap = 3, maxCap = 10, capacity = new() { [7] = 6 } });
        // Level 5 takes minCap and level 10 takes maxCap. Level 7 has its own entry of 6, and
        // level 8 has none and falls back to minCap, not to the 6 of the level below.
        foreach (var (level, cap) in new[] { (5, 3), (7, 6), (8, 3), (10, 10) })
        {
            // The cap depends on the level, which is worked out from the XP, so the test sets the
            // smallest XP of the wanted level.
            user.xp = config.Manager.GetMinXpForLevel(level);
            Assert.Equal((level, cap), (level, user.GetStorageCap()));
        }
    }
}
