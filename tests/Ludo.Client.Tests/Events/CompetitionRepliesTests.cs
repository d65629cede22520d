/*
 * Feeds competition replies to the client as JSON and checks two results: the fields left on the
 * signed-in player, and the names, order and payloads of the events raised. The constructor signs
 * in a guest with known balances, reads the managers' instances and only then starts listening, so
 * each test begins with empty lists. Most replies go through Us, which wraps a payload with its
 * reply code. Tests that need a joined event sign in again through Joined and fetch the player
 * anew. Timed tests move the clock and the host together with Pass and read the claims sent from
 * Claims.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Events;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Events;

/// <summary>
/// The competition replies as the router link hands them over, applied to a signed-in guest on the
/// manual clock: what each changes, and the events the screens hear, in order.
/// </summary>
public sealed class CompetitionRepliesTests : UserStage
{
    /// <summary>
    /// An event already under way, given to the login reply as its "LEI": 10 seconds of play, 20 at
    /// the most and a buffer of 3. The buffer matters later, when a claim is expected after the end
    /// of play.
    /// </summary>
    const string JoinedEvent = """{"GM":1,"RT":1,"WT":0,"RC":500,"SZ":10,"TI":{"PDU":10,"MDU":20,"BT":3},"ER":[],"SP":[1,2,3],"FE":[1,2,3]}""";

    /// <summary>
    /// Filled in step with _payloads: the same index in both lists is the same event.
    /// </summary>
    readonly List<string> _heard = [];
    /// <summary>
    /// Holds null where an event came without data, so that the indexes keep matching _heard.
    /// </summary>
    readonly List<EventData?> _payloads = [];
    /// <summary>
    /// The player of the constructor's login. Tests that call Joined read Manager.GetUser()
    /// afterwards instead of this field.
    /// </summary>
    readonly UserData _user;

    public CompetitionRepliesTests()
    {
        // The starting values the tests count from: two stored magic rolls with "11:a" the oldest,
        // 1000 gold and 40 gems.
        _user = Reply(LoginReplies.Guest(p =>
        {
            p["MR"] = new JsonArray("11:a", "22:b");
            p["CO"] = 1000;
            p["GM"] = 40;
        })).User!;
        // The values are thrown away: only the access to each instance matters, and it has to come
        // before a reply is fed.
        _ = CompetitionReplies.Instance;
        _ = QuestManager.Instance;
        _ = LeagueManager.Instance;
        // Listening starts after the login reply, so the lists hold just what a test itself sets
        // off. An event missing from this array would go unnoticed by the exact comparisons of
        // _heard.
        foreach (var name in new[]
        {
            EventNames.HudUpdate, EventNames.MrCountUpdate, EventNames.MrReceive, EventNames.UseMrAck, EventNames.QuestReward,
            EventNames.LbEventConfig, EventNames.LbEventHud, EventNames.LbEventJoin, EventNames.LbEventInfo, EventNames.LbEventReward,
            EventNames.LbEventStreak, EventNames.LbEventHist, EventNames.GemIslandDataUpdate, EventNames.GemIslandBought,
            EventNames.ClaimUpdate, EventNames.LeagueData,
        })
        {
            // The loop variable is new on each pass, so each handler records the name it was
            // registered for.
            EventManager.Instance!.StartListening(name, data =>
            {
                _heard.Add(name);
                _payloads.Add(data);
            });
        }
    }

    /// <summary>
    /// The payload is pasted in unquoted and must be valid JSON itself: Us("LRA", "{}") feeds
    /// {"PY":{},"RH":"us","PU":"LRA","SQ":0}.
    /// </summary>
    static void Us(string code, string payload) => Feed("""{"PY":""" + payload + ""","RH":"us","PU":""" + "\"" + code + "\",\"SQ\":0}");

    /// <summary>
    /// Events without data or with another type are passed over; if none of type T was heard, Last
    /// throws and the test fails.
    /// </summary>
    T Last<T>() where T : EventData => _payloads.OfType<T>().Last();

    // ----- magic rolls -----

    [Fact]
    public void A_roll_made_spends_the_oldest_entry_and_takes_the_gems_and_dice()
    {
        // "GM" is the new balance, not a gain: 40 gems become 120, not 160. The reply names no
        // entry, so the one removed is the first in the list.
        Us("UMRA", """{"EC":0,"RV":[4,0,0],"RT":0,"GM":120}""");
        Assert.Equal(["22:b"], _user.magicRolls);
        Assert.Equal(120, _user.gems);
        Assert.Equal([4, 0, 0], _user.magicRolledVal);
        Assert.Equal([EventNames.HudUpdate, EventNames.MrCountUpdate, EventNames.UseMrAck], _heard);
        Assert.Equal((0, 0), (Last<EventDataMagicRollAck>().rewType, Last<EventDataMagicRollAck>().errCode));
    }

    [Theory]
    // The service's list and dice replace the player's.
    [InlineData("""{"EC":5,"MR":["33:c"],"RV":[2,3,0],"GM":90}""", new[] { "33:c" }, new[] { 2, 3, 0 }, 90)]
    // A failure that leaves them out keeps what the player holds, gems included.
    [InlineData("""{"EC":5}""", new[] { "11:a", "22:b" }, new[] { 0, 0, 0 }, 40)]
    // Dice values out of range read as not rolled; a short list is filled up.
    [InlineData("""{"EC":5,"RV":[9,-1],"GM":41}""", new[] { "11:a", "22:b" }, new[] { 0, 0, 0 }, 41)]
    public void A_failed_roll_takes_only_what_the_service_sends(string reply, string[] rolls, int[] dice, long gems)
    {
        // The starting dice are all 0 and the starting gems 40, so a reply with only "EC" must
        // leave exactly those values.
        Us("UMRA", reply);
        Assert.Equal(rolls, _user.magicRolls);
        Assert.Equal(dice, _user.magicRolledVal);
        Assert.Equal(gems, _user.gems);
        Assert.Equal(5, Last<EventDataMagicRollAck>().errCode);
    }

    [Fact]
    public void A_roll_made_with_no_entry_stored_removes_nothing()
    {
        // With the list empty, a success that removed the first entry unchecked would throw; the
        // gems must still be taken over.
        _user.magicRolls.Clear();
        Us("UMRA", """{"EC":0,"RV":[1,2,0],"RT":0,"GM":50}""");
        Assert.Empty(_user.magicRolls);
        Assert.Equal(50, _user.gems);
    }

    [Fact]
    public void Magic_rolls_from_friends_are_stored_up_to_the_level_cap()
    {
        // These arrive under their own "RH", not "us", so Us can't build them. The sender is put
        // in by text replacement, which avoids escaping the braces.
        static void Arrive(string sender) => Feed("""{"PY":{"S":"SENDER"},"RH":"smr","PU":"x","SQ":0}""".Replace("SENDER", sender, StringComparison.Ordinal));
        // The cap has to be above the two entries stored at login, or there would be no room left
        // to test.
        int cap = _user.GetStorageCap();
        Assert.True(cap > 2);

        // An empty sender is ignored: nothing is stored and no event is raised.
        Arrive("");
        Assert.Equal(2, _user.magicRolls.Count);
        Assert.Empty(_heard);

        while (_user.magicRolls.Count < cap - 1) _user.magicRolls.Add("0:x");
        // The list was filled to one below the cap, so this entry takes the last place, at the
        // end.
        Arrive("44:d");
        Assert.Equal(("44:d", cap), (_user.magicRolls[^1], _user.magicRolls.Count));
        Assert.Equal([EventNames.MrCountUpdate, EventNames.MrReceive], _heard);

        // At the cap a further roll is dropped silently: the count stays, and no event joins the
        // two already heard.
        Arrive("55:e");
        Assert.Equal(cap, _user.magicRolls.Count);
        Assert.Equal(2, _heard.Count);
        // The next sender is the part before the colon of the oldest entry, "11:a".
        Assert.Equal("11", _user.GetNextMagicRollSnuid());
    }

    // ----- quests -----

    [Fact]
    public void A_quest_reward_grants_gold_gems_and_faces_and_marks_its_quest()
    {
        // Two quests are set so that the reply's "q2" has to pick the right one; the first must
        // stay uncollected.
        QuestManager.Instance!.SetQuestData(new QuestData { quest1 = new QuestItem { id = "q" }, quest2 = new QuestItem { id = "q2" } });
        long gold = _user.gold, gems = _user.gems;
        // A dice one face short of finished: the quest's face finishes it.
        string dice = Config.Manager.GetDiceCollectionConfig()!.basicDices!.Keys.First();
        // One word packs the counts of all faces. Faces 1, 3, 4, 5 and 6 get one each, which
        // leaves only face 2 missing.
        long word = 0;
        foreach (int face in new[] { 1, 3, 4, 5, 6 }) Assert.True(FaceCountWord.TryAdd(word, face, 1, out word));
        _user.myDices[dice] = word;
        _user.CalcReadyDiceCards(NewDiceInfoType.Basic);
        // Checked beforehand, so that finding the dice in the ready list later can only come from
        // the reward.
        Assert.DoesNotContain(dice, _user.readyBasicDices);

        // Amounts here are gains on top of the balance: "t" 1 adds 100 gold and "t" 2 adds 5 gems.
        // The "t" 5 entry adds 3 of face 2 to the named dice, which had none of it.
        Us("QR", $$"""{"QI":"q2","CR":[{"t":1,"c":100},{"t":2,"c":5},{"t":3,"c":7},{"t":5,"i":"{{dice}}","f":2,"c":3}]}""");

        Assert.Equal((gold + 100, gems + 5), (_user.gold, _user.gems));
        Assert.Equal(3, FaceCountWord.Count(_user.myDices[dice], 2));
        Assert.Contains(dice, _user.readyBasicDices);
        Assert.Equal((false, true), (QuestManager.Instance.questData!.quest1!.collected, QuestManager.Instance.questData.quest2!.collected));
        Assert.Equal([EventNames.QuestReward, EventNames.HudUpdate], _heard);
    }

    [Fact]
    public void A_level_quest_reward_with_no_items_still_moves_the_xp_and_its_base()
    {
        // "XPR" becomes the base and "XP" the total. With an empty reward list both are still
        // stored and both events still raised.
        Us("QR", """{"QI":"lvl","XPR":250,"XP":260,"CR":[]}""");
        Assert.Equal((250, 260), (_user.xpReward, _user.xp));
        Assert.Equal([EventNames.QuestReward, EventNames.HudUpdate], _heard);
    }

    // ----- leaderboard events -----

    void StoreEvents() => Feed("""{"RH":"us","PU":"LEA","PY":{"EV":{"e1":{"GM":1,"RT":1,"WT":1,"RC":500,"SZ":10,"TI":{"ST":0,"EDU":900,"PDU":3600,"MDU":7200,"BT":30},"ER":[{"RK":1,"RW":[{"CO":10,"TY":1}]}],"SP":[10,20,30],"FE":[5,10,15]}},"RT":120}}""");

    [Fact]
    public void A_join_charges_the_stored_fee_and_drops_the_stored_list()
    {
        // Storing the list raises events of its own, so they are cleared before the join.
        StoreEvents();
        _heard.Clear();
        Us("LJA", """{"EC":0,"ET":3600,"ID":"e1","BT":30}""");

        // The reply names no price: the fee of 500 comes from the stored event, and 1000 - 500
        // leaves 500.
        Assert.Equal(500, _user.gold);
        Assert.Equal("e1", _user.lbEventId);
        var time = _user.lbEventInfo!.time!;
        // The reply holds no maximum, so 7200 can only come from the stored event's "MDU".
        Assert.Equal((3600f, 7200f, 30), (time.playDuration, time.maxDuration, time.bufferTime));
        // The clock stands still unless a test moves it, so the end of play can be compared
        // exactly.
        Assert.Equal(Clock.Now.UtcDateTime.AddSeconds(3600), time.playTime);
        Assert.Single(_user.lbEventInfo.rankReward!);
        Assert.Null(Config.Manager.GetLbEventConfig());
        Assert.Equal([EventNames.HudUpdate, EventNames.LbEventHud, EventNames.LbEventJoin], _heard);
        Assert.Equal((0, "e1"), (Last<EventDataLbJoin>().errorCode, Last<EventDataLbJoin>().eventId));
    }

    [Theory]
    // Refused with a fresh list: the list is stored, nothing is charged or joined.
    [InlineData("""{"EC":4,"ID":"e1","EV":{"a":{"TI":{"EDU":5,"PDU":9}},"b":{"TI":{"ST":3}}}}""", 2)]
    // Refused without a list: the join is not recorded either.
    [InlineData("""{"EC":4,"ID":"e1"}""", 1)]
    // "Joined" an event the stored list does not hold: no fee, nothing recorded.
    [InlineData("""{"EC":0,"ID":"zz","ET":60}""", 1)]
    public void A_join_that_fails_charges_nothing(string reply, int listed)
    {
        // The events of storing the list are not cleared here, which is why only the last two
        // heard are compared below.
        StoreEvents();
        Us("LJA", reply);
        Assert.Equal((1000L, null), (_user.gold, _user.lbEventId));
        Assert.Equal(listed, Config.Manager.GetLbEventConfig()!.Count);
        Assert.Equal([EventNames.LbEventHud, EventNames.LbEventJoin], _heard.Skip(_heard.Count - 2));
    }

    /// <summary>
    /// Signs in a guest who is already in event "e1", with 1000 gold. Call it before fetching the
    /// player.
    /// </summary>
    void Joined() => Reply(LoginReplies.Guest(p =>
    {
        p["LID"] = "e1";
        p["LEI"] = JsonNode.Parse(JoinedEvent);
        p["CO"] = 1000;
    }));

    [Fact]
    public void An_unsettled_result_moves_the_end_of_play_and_the_claim_follows_it()
    {
        Joined();
        var user = Manager.GetUser()!;
        // The code marks the result as unsettled, so the durations are taken over but the 99 in
        // "RW" is not: gold stays at 1000.
        Us("LRA", """{"EC":3,"PDU":600,"MDU":900,"RW":[{"CO":99,"TY":1}]}""");
        var time = user.lbEventInfo!.time!;
        Assert.Equal((600f, 900f), (time.playDuration, time.maxDuration));
        Assert.Equal(Clock.Now.UtcDateTime.AddSeconds(900), time.maxTime);
        Assert.Equal(1000, user.gold);
        Assert.Empty(_heard);

        // 600 seconds of play, the joined event's buffer of 3 and half a second to spare.
        Pass(603.5f);
        Assert.Equal(["e1"], Claims);
    }

    [Fact]
    public void An_unsettled_result_with_no_play_left_is_claimed_again_later()
    {
        Joined();
        // No play time is left to wait for, so the claim goes out after the fixed retry delay
        // instead.
        Us("LRA", """{"EC":2,"PDU":0,"MDU":0}""");
        Pass(CompetitionReplies.UnsettledRetry + 0.5f);
        Assert.Equal(["e1"], Claims);
    }

    [Fact]
    public void A_final_result_grants_its_rewards_and_waits_to_be_shown()
    {
        Joined();
        var user = Manager.GetUser()!;
        // Set to a value other than 0, so that the reset by the final result shows.
        user.newLbEventPts = 7;
        // Gold grows by the "TY" 1 entry, from 1000 to 2000, and the 600 of the "TY" 3 entry turns
        // up as the boost time.
        Us("LRA", """{"EC":0,"RK":2,"RW":[{"CO":1000,"TY":1},{"CO":50,"TY":2},{"CO":600,"TY":3},{"CO":7,"TY":4}]}""");

        Assert.Equal((2000L, 4), (user.gold, user.xpMul));
        Assert.Equal(600, user.xpBoostTime, 1);
        Assert.Equal((DateTime.MinValue, 0, 2), (user.lbRefreshTimer, user.newLbEventPts, user.lbEventPendingReward!.rank));
        // The event id is kept although the rewards are granted, as the result still has to be
        // shown.
        Assert.Equal("e1", user.lbEventId);
        Assert.Equal([EventNames.LbEventHud, EventNames.LbEventReward], _heard);
        Assert.Same(user.lbEventPendingReward, Last<EventDataLbReward>().rewardAck);
    }

    [Theory]
    [InlineData(0, 2, false, 77L)]
    // A refused decision keeps the player's streak and gems.
    [InlineData(3, 1, true, 40L)]
    public void A_streak_decision_takes_the_service_state_only_when_made(int code, int streak, bool lost, long gems)
    {
        // Both values differ from those in the reply, so a refused decision that changed them
        // would be seen.
        _user.lbEventStreak = 1;
        _user.lbEventStreakLost = true;
        Us("LSA", $$"""{"EC":{{code}},"LES":2,"LEL":false,"GM":77}""");
        Assert.Equal((streak, lost, gems), (_user.lbEventStreak, _user.lbEventStreakLost, _user.gems));
        Assert.Equal([EventNames.LbEventStreak, EventNames.HudUpdate], _heard);
        // The first payload belongs to the first event heard, the streak event, which carries the
        // code even when the decision is refused.
        Assert.Equal(code, ((EventDataInt)_payloads[0]!).value);
    }

    [Theory]
    [InlineData(0, 4, true)]
    [InlineData(1, 1, false)]
    public void A_standing_takes_the_streak_only_when_given(int code, int streak, bool lost)
    {
        _user.lbEventStreak = 1;
        // The reply names no event, so the id handed to the screen has to come from the player.
        _user.lbEventId = "e1";
        Us("LGIA", $$"""{"MEM":[{"UI":"guest1","RK":1,"SC":40}],"EC":{{code}},"LES":4,"LEL":true}""");
        Assert.Equal((streak, lost), (_user.lbEventStreak, _user.lbEventStreakLost));
        Assert.Equal(("e1", 1), (Last<EventDataLbJoin>().eventId, Last<EventDataLbJoin>().members!.Count));
    }

    [Fact]
    public void The_history_is_kept_for_the_history_button()
    {
        // A code other than 0 doesn't stop the history from being stored.
        Us("LEHA", """{"EC":2,"WT":1}""");
        Assert.Equal(2, _user.lbEventHistory!.errorCode);
        Assert.Equal((2, 1), (Last<EventDataLbHistory>().errorCode, Last<EventDataLbHistory>().winType));
    }

    // ----- gem islands -----

    [Theory]
    [InlineData("""{"GID":{"AID":{"palm":{"miners":{"1":3}}},"FC":2.5,"FR":1,"MGMC":100}}""", true, 2.5f)]
    [InlineData("""{"GID":{"AID":{},"FC":1,"MGMC":100}}""", false, 1f)]
    [InlineData("""{"GID":{"FC":1,"MGMC":100}}""", false, 1f)]
    // A bucket above its capacity shows full, not more.
    [InlineData("""{"ER":9,"GID":{"AID":{"a":{}},"FC":500,"MGMC":100}}""", true, 100f)]
    public void Island_state_replaces_the_players_whatever_its_code(string reply, bool owned, float fill)
    {
        // Even the row with "ER" 9 is applied. The event is raised only when "AID" lists at least
        // one island; an empty or absent list raises none.
        Us("GIDA", reply);
        Assert.Equal(fill, _user.gemIslandData.fillCount);
        // The time of the answer is noted along with the fill, as the later estimate counts from
        // it.
        Assert.Equal(Clock.Now.UtcDateTime, _user.lastGemFillCountUpdate);
        Assert.Equal(owned ? [EventNames.GemIslandDataUpdate] : [], _heard);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void A_purchase_is_applied_unless_refused(int code, bool applied)
    {
        var before = (_user.gold, _user.shovels, _user.miners, _user.pickaxes);
        // Only code 1 refuses. The amounts replace the player's, so even -5 coins is stored as it
        // comes. Three dollar signs are needed because the JSON itself has two closing braces in a
        // row.
        Us("BGIA", $$$"""{"ER":{{{code}}},"GID":{"AID":{"palm":{}},"FR":1,"MGMC":100},"COINS":-5,"SHO":4,"MIN":5,"PIX":6}""");
        Assert.Equal(applied, _user.gemIslandData.AllIslandData?.ContainsKey("palm") == true);
        Assert.Equal(applied ? (-5L, 4, 5, 6) : before, (_user.gold, _user.shovels, _user.miners, _user.pickaxes));
        Assert.Equal(applied ? [EventNames.GemIslandBought, EventNames.HudUpdate] : [], _heard);
    }

    [Fact]
    public void A_claim_sets_the_gem_balance_to_the_services()
    {
        // Gives the tub room, so that the fill of 0.4 lies within its capacity.
        _user.gemIslandData.maxGemMiningCap = 100;
        // Refused: the 999 is ignored, the gems stay at 40 and no event is raised, so the two
        // events below are both from the second claim.
        Us("CIGA", """{"ER":1,"GEMS":999,"GIFC":0}""");
        Assert.Equal(40, _user.gems);
        Us("CIGA", """{"ER":0,"GEMS":250,"GIFC":0.4}""");
        Assert.Equal((250L, 0.4f), (_user.gems, _user.gemIslandData.fillCount));
        Assert.Equal([EventNames.ClaimUpdate, EventNames.HudUpdate], _heard);
    }

    // ----- league -----

    [Fact]
    public void The_league_answer_is_recognised_and_dropped()
    {
        // The answer is well filled, so the empty member list shows it was dropped and not merely
        // short of data.
        Us("LM", """{"LG":[{"UI":"a","RK":1},{"UI":"b","RK":2},{"UI":"c","RK":3},{"UI":"d","RK":4},{"UI":"e","RK":5}],"MY":{"LG":7,"TTL":60},"LLR":{"LG":2}}""");
        var league = LeagueManager.Instance!;
        Assert.Empty(league.GetMembers());
        Assert.Null(league.GetLeagueData("e"));
        Assert.Empty(_heard);
    }

    // ----- without a player -----

    [Fact]
    public void Without_a_signed_in_player_a_reply_changes_nothing()
    {
        // The listeners stay registered after the player is gone, so an empty _heard means the
        // replies raised none of the listed events.
        Manager.Reload();
        Us("UMRA", """{"EC":0,"GM":1}""");
        Us("LRA", """{"EC":0,"RW":[{"CO":5,"TY":1}]}""");
        Us("CIGA", """{"ER":0,"GEMS":3}""");
        Assert.Empty(_heard);
    }

    /// <summary>
    /// Moves the clock first and then runs the host for the same span, so its frames already see
    /// the later time.
    /// </summary>
    void Pass(float seconds)
    {
        Clock.Advance(seconds);
        Host.RunFor(seconds);
    }

    /// <summary>
    /// The event ids of the claims sent, in order. Comparing with ["e1"] also shows that the claim
    /// went out just once.
    /// </summary>
    string[] Claims => Sent.OfType<LbEventRewardMessage>().Select(m => m.Payload ?? "").ToArray();
}
