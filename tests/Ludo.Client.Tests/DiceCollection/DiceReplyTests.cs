/*
 * Drives the dice replies and dice requests through a whole client stage with a logged-in player.
 * The constructor registers recorders for donations and reward clears, logs the player in, starts
 * listening to events and then empties the login and send logs, so a case sees only what it causes
 * itself. Cases maps a name to a script that feeds replies and checks the result; Requests maps a
 * name to a call, its expected result and its float message. The theories run on these names, each
 * on a new instance of the class.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Dice;
using Ludo.Client.Match;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.DiceCollection;

/// <summary>
/// Each dice reply fed to the engine's router link as the router sends it, and what it leaves in the
/// user state, on the event bus, in the float message and in the requests sent; and each dice
/// request's checks against that state. The player starts
/// with 10000 gold and 50 gems, dice 101 with four of each face (ready, and ready to craft 201 for
/// three of each), dice 102 with two each of faces 1 to 3, the older dice "1" at level 1 with 8
/// copies, and a club.
/// </summary>
public sealed class DiceReplyTests : UserStage
{
    /// <summary>
    /// Four of each face leave 3 spares, exactly the cost of 201, so losing one copy of any face
    /// takes 201 off the ready list.
    /// </summary>
    static readonly long Ready101 = FaceCountWord.Of(4, 4, 4, 4, 4, 4);
    static readonly long Half102 = FaceCountWord.Of(2, 2, 2, 0, 0, 0);

    /// <summary>
    /// Events in the order raised, each as its name and fields. Most cases compare the whole list,
    /// so an extra, missing or reordered event fails them.
    /// </summary>
    readonly List<string> _events = [];
    readonly Counter _club = new();
    readonly List<ClearPendingRewardMessage> _cleared = [];

    sealed class Counter : IClubDonations
    {
        /// <summary>
        /// Holds one game code per call, so its length tells how many donations were counted.
        /// </summary>
        public readonly List<string?> Counted = [];

        public void IncrementDonation(string? gameCode) => Counted.Add(gameCode);
    }

    /// <summary>A match under way: club donations wait.</summary>
    sealed class Playing : IMatchController
    {
        public void Init(GameConfiguration config) { }
        public GameState GetGameState() => GameState.Active;
        public GameConfiguration? GetGameConfig() => null;
        public void MarkInvited() { }
        public void GameQuit(Action? callback) { }
        public void StartOfflineGame(bool lobby) { }
        public void RemoveOfflinePlayer(int index) { }
        public bool CanShowInvite(GameToastParams toast) => true;
        public bool HasUser => true;
    }

    public DiceReplyTests()
    {
        Host.LoadScene(LoadingScene.HomeSceneName);
        // The value is thrown away; the property is read only so that the manager has been asked
        // for before any reply arrives.
        _ = ModalManager.Instance;
        Host.Engine.Services.Register<IClubDonations>(_club);
        // Clear messages are collected in a list here, where a case can count them and encode
        // them.
        Host.Engine.Services.Get<DiceReplies>()!.sendClear = _cleared.Add;
        // The login has to come before the cases, since User takes it for granted that the manager
        // holds a player. DN sets the club's donations to 4, from which the donation cases count.
        Reply(LoginReplies.Guest(py =>
        {
            py["DD"] = new JsonObject { ["101"] = Ready101, ["102"] = Half102 };
            py["DC"] = JsonNode.Parse("""{"1":{"id":"1","c":8,"l":1}}""");
            py["UCD"] = JsonNode.Parse("""{"CLC":"club1","DS":2,"TR":0,"DN":4,"CN":"Club","BID":1}""");
        }));
        // Listening starts after the login, so events raised by the login itself are not in the
        // log.
        var events = EventManager.Instance!;
        foreach (var name in new[]
        {
            EventNames.UseDiceAck, EventNames.CollectDiceAck, EventNames.CraftDiceAck, EventNames.DiceUpgrade, EventNames.DiceSetting,
            EventNames.SendDiceAck, EventNames.HudUpdate, EventNames.ShowAnimCoins, EventNames.ShowAnimGems,
        })
            events.StartListening(name, data => _events.Add((name + " " + Describe(data)).TrimEnd()));
        // Emptied so that Resyncs starts at 0 and counts only logins caused by a case.
        Logins.Clear();
        Sent.Clear();
    }

    UserData User => Manager.GetUser()!;

    /// <summary>
    /// Turns an event's data into the text the cases compare. A data type without an arm gives an
    /// empty string and the name is logged alone, so a new kind of event needs an arm here before
    /// its fields can be checked.
    /// </summary>
    static string Describe(EventData? data) => data switch
    {
        EventDataUseDice u => $"{u.errorCode} \"{u.diceID}\"",
        EventDataCollectDice c => $"{c.errorCode} \"{c.diceID}\" {c.reward}",
        EventDataCraftDice c => $"{c.errorCode} {c.baseDiceID}>{c.craftDiceID} gems {c.gems} count {c.count}",
        EventSendDiceAckData s => s.errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
        EventDataStr s => s.value,
        _ => "",
    };

    /// <summary>
    /// Wraps a payload in the router's envelope. The payload goes in as raw JSON text, so it must
    /// be a complete JSON value.
    /// </summary>
    void Give(string code, string payload) => Feed($$"""{"PY":{{payload}},"RH":"us","PU":"{{code}}","SQ":0}""");

    /// <summary>The tag the float message shows; "" when none is open.</summary>
    static string Floated() =>
        ModalManager.Instance!.GetModal("FloatMessage") is { activeSelf: true } open ? open.GetComponent<FloatMessageModal>()!.message!.GetLocaleTag() : "";

    /// <summary>Login requests sent after the login: a reply the state cannot take sends none.</summary>
    int Resyncs => Logins.Count;

    /// <summary>
    /// The scripts are static and take the test instance as their argument, so each acts on the
    /// stage built for its own run.
    /// </summary>
    static readonly Dictionary<string, Action<DiceReplyTests>> Cases = new()
    {
        ["UD granted: the dice is active"] = t =>
        {
            t.Give("UD", """{"DD":null,"EC":0,"AD":"101"}""");
            Assert.Equal("101", t.User.activeDice);
            Assert.Equal(["use-dice-ack 0 \"101\""], t._events);
        },
        ["UD granted without AD: the basic dice"] = t =>
        {
            // Set beforehand, because the active dice is already empty after the login and the
            // reply would otherwise show no change.
            t.User.activeDice = "101";
            t.Give("UD", """{"EC":0}""");
            Assert.Equal("", t.User.activeDice);
            Assert.Equal(["use-dice-ack 0 \"\""], t._events);
        },
        ["UD refused with DD: the screens hear of it first, then the server's map is taken"] = t =>
        {
            // Notes the map's keys at the moment of the event. Seeing 101,102 proves that the
            // event goes out before the map is replaced; raised later, it would show 103.
            string seen = "";
            EventManager.Instance!.StartListening(EventNames.UseDiceAck, _ => seen = string.Join(",", t.User.myDices.Keys));
            // The error code is not 0, so AD is ignored and the active dice stays empty, but DD is
            // still taken and 103, with one of each face, becomes ready.
            t.Give("UD", $$"""{"DD":{"103":{{FaceCountWord.Of(1, 1, 1, 1, 1, 1)}}},"EC":5,"AD":"103"}""");
            Assert.Equal(("", "101,102"), (t.User.activeDice, seen));
            Assert.Equal(["103"], t.User.myDices.Keys);
            Assert.Equal(["103"], t.User.readyBasicDices);
            Assert.Equal(["use-dice-ack 5 \"\""], t._events);
        },
        ["UD refused without DD: only the event"] = t =>
        {
            t.Give("UD", """{"EC":1}""");
            Assert.Equal(Ready101, t.User.myDices["101"]);
            Assert.Equal(["use-dice-ack 1 \"\""], t._events);
        },
        ["CDR granted: gems added, the flagged word stored, the dice no longer ready"] = t =>
        {
            // Only the flag in bit 60 is added and the counts stay at four, so 201 can still be
            // crafted while 101 leaves the basic ready list.
            long collected = Ready101 | (1L << 60);
            t.Give("CDR", $$"""{"DD":null,"EC":0,"DI":"101","GR":10,"DV":{{collected}}}""");
            Assert.Equal((60L, collected), (t.User.gems, t.User.myDices["101"]));
            Assert.Empty(t.User.readyBasicDices);
            Assert.Equal(["201"], t.User.readyCraftDices);
            Assert.Equal(["hud-update", "collect-dice-ack 0 \"101\" 10"], t._events);
            Assert.Equal(0, t.Resyncs);
        },
        ["CDR granted without DV or with a word out of range: the gems, the word left out, no second login"] = t =>
        {
            t.Give("CDR", """{"EC":0,"DI":"101","GR":10}""");
            Assert.Equal((60L, Ready101), (t.User.gems, t.User.myDices["101"]));
            Assert.Equal(["hud-update", "collect-dice-ack 0 \"101\" 10"], t._events);
            // Both words fall outside the valid range, one negative and one with a bit above the
            // flag. Each reply still pays its 10 gems, taking 60 to 80, and the stored word stays.
            t.Give("CDR", """{"EC":0,"DI":"101","GR":10,"DV":-7}""");
            t.Give("CDR", $$"""{"EC":0,"DI":"101","GR":10,"DV":{{1L << 62}}}""");
            Assert.Equal((80L, Ready101, 0), (t.User.gems, t.User.myDices["101"], t.Resyncs));
        },
        ["CDR with EC 0 and GR 0: the failure path, no gems, no reward told"] = t =>
        {
            // A reward of 0 counts as a refusal even with error code 0, so the flagged word is not
            // stored. The event then carries code 0 with an empty id, which means a listener
            // cannot tell success by the code alone.
            t.Give("CDR", $$"""{"EC":0,"DI":"101","GR":0,"DV":{{Ready101 | (1L << 60)}}}""");
            Assert.Equal((50L, Ready101), (t.User.gems, t.User.myDices["101"]));
            Assert.Equal(["hud-update", "collect-dice-ack 0 \"\" 0"], t._events);
            Assert.Equal(0, t.Resyncs);
        },
        ["CDR refused with DD: the map replaced, no gems, only the basic list recounted"] = t =>
        {
            // Copied before the reply, so that a change made in place to the live list would show
            // in the comparison below.
            var crafts = t.User.readyCraftDices.ToList();
            t.Give("CDR", $$"""{"DD":{"102":{{Half102}}},"EC":2,"DI":"101","GR":10}""");
            Assert.Equal(50L, t.User.gems);
            Assert.Equal(["102"], t.User.myDices.Keys);
            Assert.Empty(t.User.readyBasicDices);
            Assert.Equal(crafts, t.User.readyCraftDices);
            Assert.Equal(["hud-update", "collect-dice-ack 2 \"\" 0"], t._events);
            Assert.Equal(0, t.Resyncs);
        },
        ["CDR refused with a word out of range in DD: the map stays"] = t =>
        {
            // One bad word rejects the whole map. Had the reply been taken in part, 101 would be
            // gone, since DD does not name it.
            t.Give("CDR", """{"DD":{"102":-1},"EC":2}""");
            Assert.Equal([Ready101, Half102], t.User.myDices.Values);
        },
        ["CRD crafted: gems, the base word, the craft dice appended and no longer ready"] = t =>
        {
            // Four of each less the cost of 3 leaves one of each: enough for 101 to stay ready to
            // collect, but with no spares left for 201. The reply also adds 25 gems to 50.
            long spent = FaceCountWord.Of(1, 1, 1, 1, 1, 1);
            t.Give("CRD", $$"""{"EC":0,"UCD":null,"GE":25,"DD":null,"BD":"101","BDV":{{spent}},"CD":"201","CO":3}""");
            Assert.Equal((75L, spent), (t.User.gems, t.User.myDices["101"]));
            Assert.Equal(["201"], t.User.craftDices);
            Assert.Empty(t.User.readyCraftDices);
            Assert.Equal(["101"], t.User.readyBasicDices);
            Assert.Equal(["hud-update", "craft-dice-ack 0 101>201 gems 25 count 3"], t._events);
        },
        ["CRD crafted again with GE 0: no gems, the id listed twice"] = t =>
        {
            // Starts with 201 already crafted to show that the reply appends without looking for
            // duplicates, so readers of the list must cope with repeated ids.
            t.User.craftDices.Add("201");
            t.Give("CRD", $$"""{"EC":0,"GE":0,"BD":"101","BDV":{{Ready101}},"CD":"201","CO":3}""");
            Assert.Equal(50L, t.User.gems);
            Assert.Equal(["201", "201"], t.User.craftDices);
        },
        ["CRD crafted without BD: nothing written, an error told, no second login"] = t =>
        {
            // Without a base dice there is nowhere to store the word, so the whole reply is
            // dropped, its 25 gems included, and no HUD update is raised. The event carries the
            // client's own Unreadable code in place of the server's 0.
            t.Give("CRD", """{"EC":0,"GE":25,"BDV":5,"CD":"201","CO":3}""");
            Assert.Equal((50L, Ready101, 0), (t.User.gems, t.User.myDices["101"], t.User.craftDices.Count));
            Assert.DoesNotContain(t.User.myDices.Keys, k => k.Length == 0);
            Assert.Equal([$"craft-dice-ack {DiceReplies.Unreadable} > gems 0 count 0"], t._events);
            Assert.Equal(0, t.Resyncs);
        },
        ["CRD crafted without BDV: the base word stays, the craft is kept, no second login"] = t =>
        {
            // Unlike a missing base id, a missing word does not void the craft: the gems and the
            // new dice are kept and only the word is left as it was.
            t.Give("CRD", """{"EC":0,"GE":25,"BD":"101","CD":"201","CO":3}""");
            Assert.Equal((75L, Ready101, 0), (t.User.gems, t.User.myDices["101"], t.Resyncs));
            Assert.Equal(["201"], t.User.craftDices);
        },
        ["CRD refused with DD and UCD: both replaced, both lists recounted"] = t =>
        {
            // GE is not paid on a refusal. The ready list still holds 201, because 101 returns
            // with four of each face and the new crafted list names only 202.
            t.Give("CRD", $$"""{"EC":3,"UCD":["202"],"GE":25,"DD":{"101":{{Ready101}}},"BD":"101","CD":"201"}""");
            Assert.Equal(50L, t.User.gems);
            Assert.Equal(["202"], t.User.craftDices);
            Assert.Equal(["201"], t.User.readyCraftDices);
            Assert.Equal(["hud-update", "craft-dice-ack 3 > gems 0 count 0"], t._events);
        },
        ["DU raised a held dice: copies and level taken, no gold taken (the reply carries none)"] = t =>
        {
            t.Give("DU", """{"DI":"1","c":0,"l":2}""");
            var dice = t.User.GetDiceDataById("1");
            Assert.Equal((0, 2, 10000L), (dice.count, dice.level, t.User.gold));
            Assert.Equal(["dice-upgrade 1"], t._events);
        },
        ["DU for a dice not held: only the event"] = t =>
        {
            // A dice the player does not hold is not created from an upgrade reply, but the
            // screens are still told.
            t.Give("DU", """{"DI":"9","c":3,"l":2}""");
            Assert.False(t.User.dices.ContainsKey("9"));
            Assert.Equal(10000L, t.User.gold);
            Assert.Equal(["dice-upgrade 9"], t._events);
        },
        ["DU with a level past the table: dropped, no second login"] = t =>
        {
            // Level 5 is the top, so a level of 9 rejects the whole reply: the copies stay at 8
            // although the 0 sent for them would be acceptable. The event is raised all the same.
            t.Give("DU", """{"DI":"1","c":0,"l":9}""");
            Assert.Equal((8, 1, 10000L, 0), (t.User.dices["1"].count, t.User.dices["1"].level, t.User.gold, t.Resyncs));
            Assert.Equal(["dice-upgrade 1"], t._events);
        },
        ["DS: the whole assignment replaced"] = t =>
        {
            // This old slot has to vanish; if the reply were merged into the map, it would survive
            // beside the two new ones.
            t.User.diceSettings["2:1"] = "3";
            t.Give("DS", """{"DS":{"1:2":"1","4:1":"0"}}""");
            Assert.Equal(new Dictionary<string, string> { ["1:2"] = "1", ["4:1"] = "0" }, t.User.diceSettings);
            // The lookup by mode and room has to read the new map, in which only slot 1:2 holds
            // dice 1.
            Assert.Equal("1", t.User.GetDiceByType(GameMode.OneVsOne, RoomType.Quick).id);
            Assert.Equal(["dice-setting"], t._events);
        },
        ["DS without a map: an empty assignment"] = t =>
        {
            // An old slot is put in first, so an empty map afterwards shows that null clears the
            // assignment and is not skipped.
            t.User.diceSettings["2:1"] = "3";
            t.Give("DS", """{"DS":null}""");
            Assert.Empty(t.User.diceSettings);
        },
        ["SDA given: the dice's new word stored"] = t =>
        {
            // Face 1 falls from 4 to 3, leaving 2 spares against a cost of 3, so 201 drops off the
            // ready list because of that one face.
            long after = FaceCountWord.Of(3, 4, 4, 4, 4, 4);
            t.Give("SDA", $$"""{"EC":0,"DI":"101","DV":{{after}},"RH":null,"PU":null,"SQ":0}""");
            Assert.Equal(after, t.User.myDices["101"]);
            Assert.Empty(t.User.readyCraftDices);
            Assert.Equal(["send-dice-ack 0"], t._events);
        },
        ["SDA refused with EC 3: no face count changes"] = t =>
        {
            // DV is 0 here, which is a valid word; storing it on a refusal would wipe the counts
            // of 101.
            t.Give("SDA", """{"EC":3,"DI":"101","DV":0}""");
            Assert.Equal(Ready101, t.User.myDices["101"]);
            Assert.Equal(["send-dice-ack 3"], t._events);
        },
        ["SDA given without DI: nothing written, no second login"] = t =>
        {
            // The map keeps its two entries, so the word is not stored under an empty id.
            t.Give("SDA", """{"EC":0,"DV":5}""");
            Assert.Equal(2, t.User.myDices.Count);
            Assert.Equal(["send-dice-ack 0"], t._events);
            Assert.Equal(0, t.Resyncs);
        },
        ["SDA given without DV: the word stays, no second login"] = t =>
        {
            t.Give("SDA", """{"EC":0,"DI":"101"}""");
            Assert.Equal((Ready101, 0), (t.User.myDices["101"], t.Resyncs));
        },
        ["CDMA face 3 received: a new entry, the pending rewards cleared first"] = t =>
        {
            // A positive FI is a face received. Dice 105 was not held, so its word starts from 0
            // and gets one copy of face 3. The clear must be exactly one message, and receiving
            // does not count as a donation.
            t.Give("CDMA", """{"TY":8,"DN":"Bo","DI":"105","FI":3}""");
            Assert.Equal(FaceCountWord.Of(0, 0, 1, 0, 0, 0), t.User.myDices["105"]);
            Assert.Equal("DICE_RECEIVED", Floated());
            Assert.Equal("""{"PY":null,"RH":"us","PU":"CPR","SQ":0}""", WireCodec.EncodeToString(t._cleared.Single()));
            Assert.Empty(t._club.Counted);
        },
        ["CDMA face -3 given: one copy taken and the donation counted"] = t =>
        {
            // The sign gives the direction and the size gives the face: -3 takes one copy of face
            // 3, from 2 to 1. Giving raises the club's donations from 4 to 5 and reports the
            // player's game code once.
            t.Give("CDMA", """{"TY":8,"DI":"102","FI":-3}""");
            Assert.Equal(FaceCountWord.Of(2, 2, 1, 0, 0, 0), t.User.myDices["102"]);
            Assert.Equal(("DONATED_DICE", 5), (Floated(), t.User.clubData!.donations));
            Assert.Equal([t.User.gameCode], t._club.Counted);
        },
        ["CDMA face 0 or 7: no face is touched and nothing is counted"] = t =>
        {
            t.Give("CDMA", """{"TY":8,"DI":"101","FI":0}""");
            t.Give("CDMA", """{"TY":8,"DI":"101","FI":7}""");
            // Here the face is valid but the dice id is missing, which has to be just as harmless
            // as a face out of range.
            t.Give("CDMA", """{"TY":8,"FI":2}""");
            Assert.Equal([Ready101, Half102], t.User.myDices.Values);
            Assert.Equal(("", 4), (Floated(), t.User.clubData!.donations));
        },
        ["CDMA 50 coins received: gold and the coin animation"] = t =>
        {
            // DN travels in the animation event, so the screen can name the giver.
            t.Give("CDMA", """{"TY":6,"DN":"Bo","CO":50}""");
            Assert.Equal(10050L, t.User.gold);
            Assert.Equal(["hud-update", "show-anim-coins Bo"], t._events);
        },
        ["CDMA -50 coins given: gold taken, the message and the count"] = t =>
        {
            // A negative amount is a gift by the player: 10000 becomes 9950, and no coin animation
            // is raised, only the HUD update.
            t.Give("CDMA", """{"TY":6,"DN":"Bo","CO":-50}""");
            Assert.Equal((9950L, "DONATED_COINS", 5), (t.User.gold, Floated(), t.User.clubData!.donations));
            Assert.Equal(["hud-update"], t._events);
        },
        ["CDMA 5 gems received and 2 given"] = t =>
        {
            // The two replies run on the same player: 50 + 5 - 2 = 53 gems. Only the second is a
            // gift by the player, so the club counts once and one animation is raised.
            t.Give("CDMA", """{"TY":7,"DN":"Cy","GM":5}""");
            t.Give("CDMA", """{"TY":7,"GM":-2}""");
            Assert.Equal((53L, "DONATED_GEMS", 1), (t.User.gems, Floated(), t._club.Counted.Count));
            Assert.Equal(["hud-update", "show-anim-gems Cy", "hud-update"], t._events);
        },
        ["CDMA of a friend's face (type 5): only the clear"] = t =>
        {
            // The reward is cleared although nothing in the player's state changes, and no event
            // is raised for it.
            t.Give("CDMA", """{"TY":5,"DI":"101","FI":2}""");
            Assert.Equal([Ready101, Half102], t.User.myDices.Values);
            Assert.Single(t._cleared);
            Assert.Empty(t._events);
        },
        ["CDMA during a match: dropped, not even cleared"] = t =>
        {
            // Registered only in this case, so that the player counts as being in a match. The
            // clear list is checked beside the gold because a reward that was not applied must not
            // be cleared either.
            t.Host.Engine.Services.Register<IMatchController>(new Playing());
            t.Give("CDMA", """{"TY":6,"CO":50}""");
            Assert.Equal((10000L, 0), (t.User.gold, t._cleared.Count));
        },
    };

    /// <summary>
    /// The theory is given names, not delegates, so each case shows up in the test results under a
    /// readable title.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_dice_reply_leaves_the_state_and_events_it_names(string name)
    {
        Cases[name](this);
        // Checked after every case, so an error the host recorded fails the test even when the
        // state came out as expected.
        Assert.Empty(Host.Errors);
    }

    /// <summary>Each request the dice screens make, checked against the state before it goes: its result and the float message.</summary>
    static readonly Dictionary<string, (Func<DiceRequests, UserData, DiceRequestResult> Ask, DiceRequestResult Result, string Floated)> Requests = new()
    {
        ["use a dice not active: past the checks, no router"] = ((r, _) => r.Use("101"), DiceRequestResult.Offline, ""),
        ["use the active dice"] = ((r, u) => { u.activeDice = "101"; return r.Use("101"); }, DiceRequestResult.AlreadyActive, "DICE_USED"),
        ["back to the basic dice while it is in use"] = ((r, _) => r.UseBasicDice(), DiceRequestResult.AlreadyActive, ""),
        ["collect a dice with a face missing"] = ((r, _) => r.Collect("102"), DiceRequestResult.NotComplete, "COLLECT_FACE"),
        ["collect a dice not held"] = ((r, _) => r.Collect("999"), DiceRequestResult.NotComplete, "COLLECT_FACE"),
        ["collect a dice collected already"] = ((r, u) => { u.myDices["101"] |= 1L << 60; return r.Collect("101"); }, DiceRequestResult.AlreadyCollected, ""),
        ["craft without spares of every face: the network check comes first"] = ((r, _) => r.Craft("102", "202", 0), DiceRequestResult.Offline, ""),
        ["craft from a base dice not held: refused before the network check"] = ((r, _) => r.Craft("103", "203", 0), DiceRequestResult.NotEnoughFaces, "FACE_NOT_ENOUGH"),
        ["craft a dice crafted already, from its row"] = ((r, u) => { u.craftDices.Add("201"); return r.Craft("101", "201", 0, refuseCrafted: true); }, DiceRequestResult.Offline, ""),
        ["craft past the spares asked for, whatever the set lists: no router"] = ((r, _) => r.Craft("101", "202", 0), DiceRequestResult.Offline, ""),
        ["upgrade with 4999 gold of 5000"] = ((r, u) => { u.gold = 4999; return r.Upgrade("1"); }, DiceRequestResult.NotEnoughGold, ""),
        ["upgrade with 5000 gold"] = ((r, u) => { u.gold = 5000; return r.Upgrade("1"); }, DiceRequestResult.Offline, ""),
        ["upgrade with too few copies"] = ((r, u) => { u.dices["1"].count = 7; return r.Upgrade("1"); }, DiceRequestResult.NotEnoughCopies, ""),
        ["upgrade past level 5"] = ((r, u) => { u.dices["1"].level = 5; return r.Upgrade("1"); }, DiceRequestResult.TopLevel, ""),
        ["give a face held once"] = ((r, _) => r.SendFace("102", 4, "fb"), DiceRequestResult.NotEnoughFaces, ""),
        ["give face 0 or 7"] = ((r, _) => r.SendFace("101", 0, "fb") == DiceRequestResult.Invalid ? r.SendFace("101", 7, "fb") : DiceRequestResult.Sent, DiceRequestResult.Invalid, ""),
        ["give to no friend"] = ((r, _) => r.SendFace("101", 1, null), DiceRequestResult.Invalid, ""),
        ["save a change with no router: it goes without the network check"] = ((r, _) => r.SaveDiceSettings(new Dictionary<string, string> { ["4:2"] = "0" }), DiceRequestResult.Sent, ""),
        ["save no change"] = ((r, _) => r.SaveDiceSettings(new Dictionary<string, string>()), DiceRequestResult.NoChanges, ""),
        ["save a slot that does not exist"] = ((r, _) => r.SaveDiceSettings(new Dictionary<string, string> { ["1:3"] = "1" }), DiceRequestResult.Invalid, ""),
        ["save a slot without a value"] = ((r, _) => r.SaveDiceSettings(new Dictionary<string, string> { ["1:1"] = "" }), DiceRequestResult.Invalid, ""),
    };

    /// <summary>
    /// There is no router, so Offline shows that a request got past its own checks. At level 1 an
    /// upgrade needs 5000 gold and 8 copies: 4999 gold or 7 copies are refused and 5000 gold with 8
    /// copies gets through. Dice 102 holds no copy of face 4, so that face cannot be given. The row
    /// for faces 0 and 7 makes both calls and reports Invalid only if each is refused.
    /// </summary>
    public static TheoryData<string> RequestNames => [.. Requests.Keys];

    [Theory]
    [MemberData(nameof(RequestNames))]
    public void A_dice_request_is_checked_against_the_state_before_it_goes(string name)
    {
        var (ask, result, floated) = Requests[name];
        // The call may first alter the user, for instance to lower the gold, so the request is
        // judged against that changed state.
        Assert.Equal(result, ask(Host.Engine.Services.Get<DiceRequests>()!, User));
        Assert.Equal(floated, Floated());
        // Only a request past its checks meets the network check, which shows the no-internet dialog.
        Assert.Equal(result == DiceRequestResult.Offline, ModalManager.Instance!.IsModalOpenByName("CommonModal"));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Without_a_user_every_dice_reply_is_dropped()
    {
        // After the reload there is no player to write to. The coin reply would otherwise send a
        // clear, so the empty clear list shows that the player is checked before anything is
        // cleared.
        Manager.Reload();
        Give("CDR", """{"EC":0,"DI":"101","GR":10}""");
        Give("CDMA", """{"TY":6,"CO":50}""");
        Assert.Empty(_events);
        Assert.Empty(_cleared);
        Assert.Empty(Host.Errors);
    }
}
