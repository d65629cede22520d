/*
 * Runs a table of request-and-reply cases against a live test router, one theory row per key of
 * Cases. Each row gets a fresh RouterStage, so gold, guest numbers, room lists and the dice script
 * start anew and rows do not depend on each other. A case joins users through probes, sends client
 * messages, waits for the reply by route and payload code, and often reads the router's own state
 * afterwards to confirm what the reply claims. A separate fact, outside the table, covers a seat
 * that the router takes over when its turn time runs out.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.TestRouter.Game;
using Ludo.TestRouter.User;
using static Ludo.Client.Tests.Online.RouterStage;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// Each request the client sends on the router and match routes, and the reply it must get, read back
/// through the client's own codec. The dice are scripted: at the table Ann throws a 6 and then a 3.
/// </summary>
public sealed class RouterRepliesTests
{
    /// <summary>
    /// Used as a value this is the game route. Calls written Ga(...) are something else: a string
    /// constant cannot be invoked, so the compiler passes over it and binds them to a method of
    /// that name.
    /// </summary>
    const string Ga = Routes.Game;
    const string Us = Routes.User;

    /// <summary>
    /// With no name given the router keeps its own name for the user; a non-empty one replaces it,
    /// as the second login in the UG row shows.
    /// </summary>
    static UserGetMessage Login(string name = "") => new() { RouterHeader = Us, PayloadURI = UserGetMessage.Code, Payload = new UserGet { name = name, os = 0, clientVersion = 12 } };

    /// <summary>
    /// The type is a plain int so that a row can also ask for a number outside ConfigType, such as
    /// 12.
    /// </summary>
    static GetConfigMessage AskSet(int type) => new() { RouterHeader = Us, PayloadURI = GetConfigMessage.Code, Payload = new GetConfig { type = type } };

    /// <summary>Each configuration type with the reply code it is answered with.</summary>
    static readonly (int Type, string Code)[] SetCodes =
    [
        (1, "SC"), (2, "LC"), (3, "AC"), (4, "DCC"), (5, "TC"), (6, "GIC"), (7, "CBC"), (8, "GFC"), (9, "VC"), (10, "CBSC"), (11, "MRC"),
    ];

    /// <summary>The version a configuration reply carries under "VS" or "version".</summary>
    static int VersionIn(ReceivedFrame frame) => frame.PayloadURI switch
    {
        "SC" => WireCodec.Decode<SpinConfigMessage>(frame.Json)!.Payload!.version,
        "LC" => WireCodec.Decode<LeagueConfigMessage>(frame.Json)!.Payload!.version,
        "AC" => WireCodec.Decode<AdRewardConfigMessage>(frame.Json)!.Payload!.version,
        "DCC" => WireCodec.Decode<DiceCollectionConfigMessage>(frame.Json)!.Payload!.version,
        "TC" => WireCodec.Decode<TournamentConfigMessage>(frame.Json)!.Payload!.version,
        "GIC" => WireCodec.Decode<GemIslandConfigMessage>(frame.Json)!.Payload!.version,
        "CBC" => WireCodec.Decode<ClubBadgeConfigMessage>(frame.Json)!.Payload!.version,
        "GFC" => WireCodec.Decode<GiftConfigMessage>(frame.Json)!.Payload!.version,
        "VC" => WireCodec.Decode<VaultConfigMessage>(frame.Json)!.Payload!.version,
        "CBSC" => WireCodec.Decode<ChestBoosterConfigMessage>(frame.Json)!.Payload!.version,
        "MRC" => WireCodec.Decode<MagicRollConfigMessage>(frame.Json)!.Payload!.version,
        _ => throw new InvalidOperationException("not a configuration reply: " + frame.PayloadURI),
    };

    /// <summary>One row: what the requester (and the others at the table) must receive.</summary>
    static readonly Dictionary<string, Action<RouterStage>> Cases = new()
    {
        ["jo → ja"] = stage =>
        {
            // A bare probe is used here so that the row sends the join message itself and can
            // inspect the acknowledgement.
            using var probe = new RouterProbe(stage.Router.Url);
            probe.Send(new RouterJoinMessage { RouterHeader = Routes.Join, Payload = new RouterJoin { userId = "cy", deviceId = "d" } });
            // The acknowledgement and the heartbeat are told apart by route alone: they are
            // awaited with a null payload code, and the acknowledgement is checked to carry none.
            var ack = probe.Next<AppMessage>(Routes.JoinAck, null, Wait);
            Assert.NotNull(ack);
            Assert.Null(ack.PayloadURI);
            Assert.NotNull(probe.Next<AppMessage>(Routes.Heartbeat, null, Wait));
        },
        ["UG → UG with the user's own state"] = stage =>
        {
            var ann = stage.Join("ann");
            // These three values differ from a new user's, so finding them in the reply proves
            // that it was built from the stored user and not from defaults.
            stage.Router.Read(() =>
            {
                var user = stage.Router.Users.Find("ann")!;
                user.Xp = 1234;
                user.Stats.GamesPlayed = 7;
                user.Stats.TwoGamesWon = 3;
                return user;
            });
            ann.Send(Login());
            var user = ann.Next<UserPayloadMessage>(Us, UserPayloadMessage.Code, Wait)!.Payload!;
            // The name equals the user id because the login sent an empty one. 10,000 gold and 50
            // gems are what a user starts with, and later rows calculate from these two numbers.
            Assert.Equal(("ann", "ann", "", 10_000L, 50L, 1234, "LD000001"), (user.userId, user.name, user.fbid, user.coins, user.gems, user.xp, user.gameCode));
            Assert.Equal((7, 3), (user.gameStat!.gamesPlayed, user.gameStat.twoGamesWon));
            // The keys are the same eleven types that SetCodes lists. They are sorted first
            // because a dictionary promises no order.
            Assert.Equal(Enumerable.Range(1, 11), user.versions!.Keys.Order());
            Assert.Equal([100, 500, 2000, 5000, 10000, 25000], user.availableBets!);
            Assert.Null(user.lbEventInfo);

            // A second login of the same user keeps its invite code; a social name replaces the router's.
            ann.Send(Login("Ann"));
            var again = ann.Next<UserPayloadMessage>(Us, UserPayloadMessage.Code, Wait)!.Payload!;
            Assert.Equal(("Ann", "LD000001"), (again.name, again.gameCode));
            // Two UG messages were sent on one connection, and each counts as a login.
            Assert.Equal(2, stage.Router.Read(() => stage.Router.Users.Find("ann")!.Logins));
        },
        ["UG with a social id → the account linked to it on any device; a token the network does not know → the device's guest"] = stage =>
        {
            // Must come before the first social login: it makes "good" the token accepted for
            // fb-1, and a different token for that id is refused further down.
            stage.Router.Accounts.SetSocialToken("fb-1", "good");
            static UserGetMessage Social(string token) => new()
            {
                RouterHeader = Us,
                PayloadURI = UserGetMessage.Code,
                Payload = new UserGet { name = "Bea", fbid = "fb-1", fbToken = token },
            };
            using var phone = new RouterProbe(stage.Router.Url);
            // An empty user id makes the router create a guest for the device; the first one is
            // guest1.
            phone.Join("", "phone");
            phone.Send(Social("good"));
            var linked = phone.Next<UserPayloadMessage>(Us, UserPayloadMessage.Code, Wait)!.Payload!;
            // The guest keeps its id when the social account is linked to it, so progress made as
            // guest1 stays with the player.
            Assert.Equal(("guest1", "fb-1", "Bea"), (linked.userId, linked.fbid, linked.name));

            // Another device's guest signs in with the same account: the account comes, and the phone is told it is replaced.
            using var tablet = new RouterProbe(stage.Router.Url);
            tablet.Join("", "tablet");
            tablet.Send(Social("good"));
            var again = tablet.Next<UserPayloadMessage>(Us, UserPayloadMessage.Code, Wait)!.Payload!;
            // The tablet joined as a guest of its own, but the login moves it to guest1, the
            // account that fb-1 is already linked to.
            Assert.Equal(("guest1", "fb-1"), (again.userId, again.fbid));
            Assert.NotNull(phone.Next<AppMessage>(Routes.ConnectionReplaced, null, Wait));

            // Signed out of the account, the phone plays as a new guest.
            using var signedOut = new RouterProbe(stage.Router.Url);
            // The device id is again "phone", yet guest1 does not come back: that user now belongs
            // to the social account, so the device gets a new guest.
            signedOut.Join("", "phone");
            signedOut.Send(Login());
            var fresh = signedOut.Next<UserPayloadMessage>(Us, UserPayloadMessage.Code, Wait)!.Payload!;
            // Guests are numbered as they are created: guest1 for the phone, guest2 for the
            // tablet, guest3 here, and guest4 for the laptop below.
            Assert.Equal(("guest3", ""), (fresh.userId, fresh.fbid));

            using var stranger = new RouterProbe(stage.Router.Url);
            stranger.Join("", "laptop");
            // This has to follow the laptop's join, because the last user in the list is then the
            // laptop's guest. The ban is set to see the flag carried through to the login reply.
            stage.Router.Read(() => stage.Router.Users.All[^1].Banned = true);
            stranger.Send(Social("forged"));
            var guest = stranger.Next<UserPayloadMessage>(Us, UserPayloadMessage.Code, Wait)!.Payload!;
            Assert.Equal(("guest4", "", true), (guest.userId, guest.fbid, guest.banned));
            // The refusal must name the social id, so that a tester can find the cause, but must
            // not write the token into the log.
            Assert.Contains(stage.Router.Refused, r => r.Contains("fb-1", StringComparison.Ordinal) && !r.Contains("forged", StringComparison.Ordinal));
        },
        ["GC by type → the set of that type at the version the login listed"] = stage =>
        {
            var ann = stage.Join("ann");
            // Read takes a function with a result, so a block that only changes state returns a
            // dummy 0. The version is set before the login because the login reply is what lists
            // it.
            stage.Router.Read(() => { stage.Router.Accounts.Sets.SetVersion(ConfigType.Vault, 7); return 0; });
            ann.Send(Login());
            var versions = ann.Next<UserPayloadMessage>(Us, UserPayloadMessage.Code, Wait)!.Payload!.versions!;
            Assert.Equal(7, versions[(int)ConfigType.Vault]);
            var replies = new Dictionary<string, ReceivedFrame>();
            foreach (var (type, code) in SetCodes)
            {
                // One request is answered before the next is sent, so a missing or wrong reply is
                // reported for the type that caused it.
                ann.Send(AskSet(type));
                var reply = ann.NextFrame(Us, code, Wait);
                Assert.True(reply is not null, $"no {code} for type {type}");
                // The login lists versions and the client asks for sets by type, so both must
                // agree. For the vault that means 7 in the login list and 7 in the VC reply.
                Assert.Equal(versions[type], VersionIn(reply));
                replies[code] = reply;
            }
            Assert.Equal(8, WireCodec.Decode<SpinConfigMessage>(replies["SC"].Json)!.Payload!.elements!.Length);
            Assert.NotEmpty(WireCodec.Decode<VaultConfigMessage>(replies["VC"].Json)!.Payload!.levels!);

            // 12 is one past the last known type. The row looks for no reply here; it polls the
            // router's list of refusals until an entry names the set.
            ann.Send(AskSet(12));
            Assert.True(stage.Router.WaitFor(() => stage.Router.Refused.Any(r => r.Contains("set 12")), Wait));
        },
        ["LE → LEA, an open and an upcoming event"] = stage =>
        {
            var ann = stage.Join("ann");
            // The request has no payload of its own, so the plain AppMessage with route and code
            // is enough.
            ann.Send(new AppMessage { RouterHeader = Us, PayloadURI = LbEventConfigMessage.RequestCode });
            var list = ann.Next<LbEventConfigMessage>(Us, LbEventConfigMessage.Code, Wait)!.Payload!;
            Assert.Equal(UserService.EventListFresh, list.refreshTimer);
            Assert.Equal(["kill4", "win2"], list.events!.Keys.Order());
            Assert.Equal(0, list.events["win2"].time!.startDuration);
            // The open event has 0 left until its start, while the upcoming one is only held to a
            // lower bound, which does not depend on the exact moment of the reply.
            Assert.True(list.events["kill4"].time!.startDuration > 3500);
        },
        ["LR → LRA: a result for the event played, none for another"] = stage =>
        {
            var ann = stage.Join("ann");
            // The event is set directly on the user, which avoids a join and its fee; the gold
            // below can then be calculated from the untouched 10,000.
            stage.Router.Read(() => stage.Router.Users.Find("ann")!.LbEventId = "win2");
            ann.Send(new LbEventRewardMessage { RouterHeader = Us, PayloadURI = LbEventRewardMessage.Code, Payload = "kill4" });
            // The user plays win2, so asking for the result of kill4 is refused and must leave
            // win2 in place for the next request.
            Assert.Equal(UserService.NotInEvent, ann.Next<LbEventRewardAckMessage>(Us, LbEventRewardAckMessage.Code, Wait)!.Payload!.errorCode);

            ann.Send(new LbEventRewardMessage { RouterHeader = Us, PayloadURI = LbEventRewardMessage.Code, Payload = "win2" });
            var result = ann.Next<LbEventRewardAckMessage>(Us, LbEventRewardAckMessage.Code, Wait)!.Payload!;
            Assert.Equal((0, 1), (result.errorCode, result.rank));
            Assert.Equal([(1, 5000L), (2, 20L)], result.rewards!.Select(r => (r.type, r.count)));
            // Type 1 is paid as gold and type 2 as gems: 10,000 + 5,000 = 15,000 and 50 + 20 = 70.
            // The event id is null afterwards, so the user is no longer in the event. The cast
            // gives the tuple a type, which a bare null could not.
            Assert.Equal((15_000L, 70L, (string?)null), stage.Router.Read(() =>
            {
                var user = stage.Router.Users.Find("ann")!;
                return (user.Gold, user.Gems, user.LbEventId);
            }));
        },
        ["LJ → LJA: joined with the fee charged; a second join refused with the list"] = stage =>
        {
            var ann = stage.Join("ann");
            ann.Send(new LbEventJoin { RouterHeader = Us, PayloadURI = LbEventJoin.Code, Payload = "win2" });
            var joined = ann.Next<LbEventJoinAckMessage>(Us, LbEventJoinAckMessage.Code, Wait)!.Payload!;
            Assert.Equal((0, "win2", 5), (joined.errorCode, joined.lbEventId, joined.bufferTime));
            Assert.True(joined.lbEventEndTime > 7000);
            // The user is already in win2, so joining a different event is refused too; the
            // refusal carries both events so that the client can refresh its list.
            ann.Send(new LbEventJoin { RouterHeader = Us, PayloadURI = LbEventJoin.Code, Payload = "kill4" });
            var refused = ann.Next<LbEventJoinAckMessage>(Us, LbEventJoinAckMessage.Code, Wait)!.Payload!;
            Assert.Equal((CompetitionService.Failed, 2), (refused.errorCode, refused.events!.Count));
            // One fee of 500 was taken: 10,000 - 500 = 9,500. The refused join charged nothing and
            // did not change the event.
            Assert.Equal((9_500L, "win2"), stage.Router.Read(() => (stage.Router.Users.Find("ann")!.Gold, stage.Router.Users.Find("ann")!.LbEventId)));

            ann.Send(new LbEventGetInfoMessage { RouterHeader = Us, PayloadURI = LbEventGetInfoMessage.Code, Payload = "win2" });
            var standing = ann.Next<LbEventGetInfoAckMessage>(Us, LbEventGetInfoAckMessage.Code, Wait)!.Payload!;
            Assert.Equal(0, standing.errorCode);
            // No game played yet: no points, after every router player.
            var own = standing.members!.Single(m => m.userID == "ann");
            // The rank equals the number of members, which means last place, and it holds however
            // many players the router adds.
            Assert.Equal((0, standing.members!.Count), (own.score, own.rank));
            // Compared without sorting: the list must arrive in rank order, from 1 upwards, with
            // no gap and no shared rank.
            Assert.Equal(Enumerable.Range(1, standing.members!.Count), standing.members.Select(m => m.rank));

            // The user is still in the running event and has finished none, so there is no history
            // to send.
            ann.Send(new AppMessage { RouterHeader = Us, PayloadURI = LbEventHistory.RequestCode });
            Assert.Equal(CompetitionService.NotPlayed, ann.Next<LbEventHistoryAckMessage>(Us, LbEventHistoryAckMessage.Code, Wait)!.Payload!.errorCode);

            // A broken streak of two kept for the second fee.
            stage.Router.Read(() => { var u = stage.Router.Users.Find("ann")!; u.LbEventStreak = 2; u.LbEventStreakLost = true; return 0; });
            ann.Send(new LbEventStreakMessage { RouterHeader = Us, PayloadURI = LbEventStreakMessage.Code, Payload = true });
            var kept = ann.Next<LbEventStreakAckMessage>(Us, LbEventStreakAckMessage.Code, Wait)!.Payload!;
            // The streak of 2 survives and its lost flag is cleared for 10 gems: 50 - 10 = 40. The
            // entry fee was paid in gold, so the gems were still at 50.
            Assert.Equal((0, 2, false, 40), (kept.errorCode, kept.lbEventStreak, kept.lbEventStreakLost, kept.gems));
        },
        ["GID → GIDA; BGI → BGIA; CIG → CIGA, from the island catalogue"] = stage =>
        {
            var ann = stage.Join("ann");
            ann.Send(new GetGemIslandData { RouterHeader = Us, PayloadURI = GetGemIslandData.Code });
            // One message class answers both requests; only the payload code, FetchCode or
            // BuyCode, tells which request a reply belongs to.
            var none = ann.Next<GemIslandDataAckMessage>(Us, GemIslandDataAckMessage.FetchCode, Wait)!.Payload!;
            Assert.Empty(none.gemIslandData!.AllIslandData!);

            // The refused purchase comes first, so the successful one below also shows that the
            // refusal left the user able to buy.
            ann.Send(new BuyGemIslandMessage { RouterHeader = Us, PayloadURI = BuyGemIslandMessage.Code, Payload = new BuyGemIsland { islandName = "island_coral" } });
            Assert.Equal(CompetitionService.Refused, ann.Next<GemIslandDataAckMessage>(Us, GemIslandDataAckMessage.BuyCode, Wait)!.Payload!.errorCode);
            ann.Send(new BuyGemIslandMessage { RouterHeader = Us, PayloadURI = BuyGemIslandMessage.Code, Payload = new BuyGemIsland { islandName = "island_palm" } });
            var bought = ann.Next<GemIslandDataAckMessage>(Us, GemIslandDataAckMessage.BuyCode, Wait)!.Payload!;
            // The coins are still 10,000, so this island costs no gold, and the claim below shows
            // that it took no gems either.
            Assert.Equal((0, 10_000, true), (bought.errorCode, bought.coins, bought.gemIslandData!.AllIslandData!.ContainsKey("island_palm")));
            Assert.Equal(CompetitionService.IslandRate, bought.gemIslandData.fillRate);

            // Claimed straight after the purchase, the island has had almost no time to fill, and
            // the claim is refused.
            ann.Send(new ClaimIslandGems { RouterHeader = Us, PayloadURI = ClaimIslandGems.Code });
            Assert.Equal(CompetitionService.Refused, ann.Next<ClaimIslandGemsAckMessage>(Us, ClaimIslandGemsAckMessage.Code, Wait)!.Payload!.errorCode);
            // Filling the bucket by hand replaces a long wait. The fraction is deliberate: it
            // shows what happens to a part of a gem.
            stage.Router.Read(() => stage.Router.Users.Find("ann")!.Bucket = 12.5);
            ann.Send(new ClaimIslandGems { RouterHeader = Us, PayloadURI = ClaimIslandGems.Code });
            var claimed = ann.Next<ClaimIslandGemsAckMessage>(Us, ClaimIslandGemsAckMessage.Code, Wait)!.Payload!;
            // Only whole gems are paid: 12 of the 12.5, so 50 + 12 = 62.
            Assert.Equal((0, 62), (claimed.errorCode, claimed.gems));
            // The remaining 0.5 stays in the bucket. The upper bound leaves room for what the
            // island adds while the test runs.
            Assert.InRange(claimed.gemIslandFillCount, 0.5f, 0.6f);
        },
        ["SMR → smr to the friend; UMR → UMRA spends it"] = stage =>
        {
            // Both players join with a social id as well as a device, because magic rolls are
            // addressed by social id.
            var ann = new RouterProbe(stage.Router.Url);
            var bob = new RouterProbe(stage.Router.Url);
            try
            {
                ann.Join("ann", "device-ann", fbid: "fb-ann");
                bob.Join("bob", "device-bob", fbid: "fb-bob");
                // One of the two friends has no user at the router; the gift to Bob must arrive
                // all the same.
                ann.Send(new SendMagicRollMessage { RouterHeader = Us, PayloadURI = SendMagicRollMessage.Code, Payload = new SendMagicRoll { fbid = "fb-ann", friends = ["fb-bob", "fb-nobody"] } });
                var gift = bob.Next<ReceiveMagicRollMessage>(Routes.MagicRoll, null, Wait)!.Payload!;
                // Only the part before the colon is fixed. The whole string identifies this one
                // gift and has to be sent back unchanged to use it.
                Assert.StartsWith("fb-ann:", gift.sender, StringComparison.Ordinal);

                bob.Send(new UseMagicRollMessage { RouterHeader = Us, PayloadURI = UseMagicRollMessage.Code, Payload = new UseMagicRoll { fbid = "fb-bob", info = "someone else's" } });
                var wrong = bob.Next<UseMagicRollAckMessage>(Us, UseMagicRollAckMessage.Code, Wait)!.Payload!;
                // A refused use returns the gifts that are really held, so the client can correct
                // its list, and the gems remain at 50.
                Assert.Equal([gift.sender!], wrong.magicRolls!);
                Assert.Equal(50, wrong.gems);
                Assert.NotEqual(0, wrong.errorCode);

                bob.Send(new UseMagicRollMessage { RouterHeader = Us, PayloadURI = UseMagicRollMessage.Code, Payload = new UseMagicRoll { fbid = "fb-bob", info = gift.sender } });
                var made = bob.Next<UseMagicRollAckMessage>(Us, UseMagicRollAckMessage.Code, Wait)!.Payload!;
                Assert.Equal(0, made.errorCode);
                // The value is drawn by the router and cannot be known here, so only the range of
                // a die is checked. The other two places of the array stay 0.
                Assert.InRange(made.rolledVal![0], 1, 6);
                Assert.Equal([0, 0], made.rolledVal.Skip(1));
                // The successful use removed the gift, so the same string cannot pay for a second
                // roll.
                Assert.Empty(stage.Router.Read(() => stage.Router.Users.Find("bob")!.MagicRolls));
            }
            finally
            {
                ann.Dispose();
                bob.Dispose();
            }
        },
        ["LM → LM with the table, and a quest reward pushed as QR"] = stage =>
        {
            var ann = stage.Join("ann");
            ann.Send(new AppMessage { RouterHeader = Us, PayloadURI = LeagueMemberMessage.Code });
            var league = ann.Next<LeagueMemberMessage>(Us, LeagueMemberMessage.Code, Wait)!.Payload!;
            // The ten members include the player, and the entry under self must agree with a new
            // user's league, Bronze.
            Assert.Equal((10, (int)League.Bronze), (league.members!.Count, league.self!.league));
            Assert.Single(league.members, m => m.userId == "ann");

            // The login is needed here only for its quest data: the id of the first quest is
            // chosen by the router and must be read from the reply.
            ann.Send(Login());
            var quests = ann.Next<UserPayloadMessage>(Us, UserPayloadMessage.Code, Wait)!.Payload!.questData!;
            string quest = quests.quest1!.id!;
            // No client message grants a quest, so the test calls the router's own method. It is
            // posted to the loop and returns nothing; the pushed QR is the sign that it ran.
            stage.Router.Loop.Post(() => stage.Router.Competitions.GrantQuest(stage.Router.Users.Find("ann")!, quest, new ChestRewardData { type = 1, count = 300 }));
            var reward = ann.Next<QuestRewardMessage>(Us, QuestRewardMessage.Code, Wait)!.Payload!;
            Assert.Equal((quest, 300), (reward.questId, reward.chestRewards!.Single().count));
            // A reward of type 1 is gold, as in the LR row: 10,000 + 300.
            Assert.Equal(10_300L, stage.Router.Read(() => stage.Router.Users.Find("ann")!.Gold));
        },
        ["RJ → RJA, PA, GS"] = stage =>
        {
            var ann = stage.Join("ann");
            ann.Send(JoinRequest(GameMode.OneVsOne, cost: 100));
            var ack = ann.Next<RoomJoinAckMessage>(Ga, MatchCodes.RoomJoinAck, Wait)!;
            // The room numbers its messages to a player: this acknowledgement is 1 and the player
            // info that follows is 2.
            Assert.Equal(1, ack.Sequence);
            var join = ack.Payload!;
            // The coins are still the full 10,000 although the game costs 100, because the fee has
            // not been taken at this point.
            Assert.Equal((0, 10_000L, 50L, (int)GameMode.OneVsOne), (join.errorCode, join.coins, join.gems, join.gameMode));
            var self = Assert.Single(join.players!);
            Assert.Equal((0, "ann", (int)PlayerType.Self), (self.index, self.id, self.playerType));
            var other = ann.Next<PlayerInfoMessage>(Ga, MatchCodes.PlayerInfo, Wait)!;
            // A table for two uses seats 0 and 2, so the opponent's index is 2 and not 1. Nobody
            // else joined: the router fills the seat itself, yet the client is told Remote.
            Assert.Equal((2, (int)PlayerType.Remote, 2), (other.Payload!.index, other.Payload.playerType, other.Sequence));
            var start = ann.Next<GameStartMessage>(Ga, MatchCodes.GameStart, Wait)!.Payload!;
            Assert.Equal(((int)GameState.Active, 0, 2), (start.gameState, start.activeIndex, start.playerCount));
            // After the start the fee is gone: 10,000 - 100 = 9,900.
            Assert.Equal(9_900L, stage.Router.Read(() => stage.Router.Users.Find("ann")!.Gold));
        },
        ["RJ again once the room plays → RCA"] = stage =>
        {
            var ann = stage.Join("ann");
            ann.Send(JoinRequest(GameMode.OneVsOne));
            // The second join must wait for the start, because it is the playing room that turns
            // its answer into a room check.
            Assert.NotNull(ann.Next<GameStartMessage>(Ga, MatchCodes.GameStart, Wait));
            ann.Send(JoinRequest(GameMode.OneVsOne));
            var check = ann.Next<RoomCheckAckMessage>(Ga, MatchCodes.RoomCheckAck, Wait)!;
            // The sequence is 1 again although this player has already received numbered messages:
            // a room check starts the count anew.
            Assert.Equal((1, 0, (int)GameState.Active, 2), (check.Sequence, check.Payload!.errorCode, check.Payload.gameState, check.Payload.players!.Length));
            // The repeated join led back to the running game and did not open a second room.
            Assert.Single(stage.Router.Read(() => stage.Router.Game.Rooms));
        },
        ["RJ above the gold → RJA 2"] = stage =>
        {
            var ann = stage.Join("ann");
            // Twice the 10,000 gold a new user has. The refusal still reports the balance.
            ann.Send(JoinRequest(GameMode.OneVsOne, cost: 20_000));
            var join = ann.Next<RoomJoinAckMessage>(Ga, MatchCodes.RoomJoinAck, Wait)!.Payload!;
            Assert.Equal((GameService.InsufficientGold, 10_000L), (join.errorCode, join.coins));
        },
        ["RJ with an unknown code → RJA 3"] = stage =>
        {
            var ann = stage.Join("ann");
            // No room has been opened on this fresh router, so no code can match.
            ann.Send(JoinRequest(GameMode.Private, roomId: "000000"));
            Assert.Equal(GameService.CodeInvalid, ann.Next<RoomJoinAckMessage>(Ga, MatchCodes.RoomJoinAck, Wait)!.Payload!.errorCode);
        },
        ["SG → GS at every seat"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            // The opening dice are the first two of the script, 6 and 3. Single also fails if the
            // start was sent to Ann twice.
            Assert.Equal([6, 3], ann.Received.Where(f => f.PayloadURI == MatchCodes.GameStart)
                .Select(f => WireCodec.Decode<GameStartMessage>(f.Json)!.Payload!.dices!).Single());
        },
        ["RC → RCA with the room"] = stage =>
        {
            string code = stage.StartTable(out var ann, out _);
            // One throw before the check, so that the snapshot has both a thrown die and one still
            // waiting.
            ann.Send(Ga(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 0, numDices = 1 } }, MatchCodes.DiceRoll));
            ann.Send(Ga(new RoomCheckMessage { Payload = new RoomCheck { roomId = code } }, MatchCodes.RoomCheck));
            var check = ann.Next<RoomCheckAckMessage>(Ga, MatchCodes.RoomCheckAck, Wait)!;
            var room = check.Payload!;
            Assert.Equal((1, 0, (int)GameState.Active, 0, code), (check.Sequence, room.errorCode, room.gameState, room.activeIndex, room.roomId));
            Assert.True(room.timeLeft > 0);
            var self = room.players!.Single(p => p.id == "ann");
            // Ann has thrown her 6 and is still in the throwing state, because a second die is to
            // follow before she moves.
            Assert.Equal(((int)PlayerType.Self, (int)PlayerState.DiceRoll), (self.playerType, self.playerState));
            // A throw takes a value from the front of the dice to the rolls: [6, 3] with no rolls
            // becomes [3] with the roll 6.
            Assert.Equal([6], self.rolls!);
            Assert.Equal([3], self.dices!);
            // The same room is described differently to each player: only the one who asks is
            // Self.
            Assert.Equal((int)PlayerType.Remote, room.players!.Single(p => p.id == "bob").playerType);
        },
        ["RC of an unknown room → RCA 3"] = stage =>
        {
            var ann = stage.Join("ann");
            // The router has no rooms at all here, so any id is unknown.
            ann.Send(Ga(new RoomCheckMessage { Payload = new RoomCheck { roomId = "999999" } }, MatchCodes.RoomCheck));
            Assert.Equal(GameService.CheckUnknown, ann.Next<RoomCheckAckMessage>(Ga, MatchCodes.RoomCheckAck, Wait)!.Payload!.errorCode);
        },
        ["DR → DR at the others"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            ann.Send(Ga(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 0, numDices = 1 } }, MatchCodes.DiceRoll));
            var roll = bob.Next<DiceRollMessage>(Ga, MatchCodes.DiceRoll, Wait)!.Payload!;
            Assert.Equal((0, 1), (roll.activeIndex, roll.numDices));
            // The thrower already shows the throw and must not get it back. Absence can only be
            // checked by waiting, so the wait is kept short at 0.2 seconds.
            Assert.False(ann.Saw(Ga, MatchCodes.DiceRoll, 0.2));
        },
        ["FD → FDA, UD at the others"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            ann.Send(Ga(new FetchDiceMessage { Payload = new FetchDice { activeIndex = 0, numDices = 1 } }, MatchCodes.FetchDice));
            var fetched = ann.Next<FetchDiceAckMessage>(Ga, MatchCodes.FetchDiceAck, Wait)!.Payload!;
            Assert.Equal((0, 1), (fetched.activeIndex, fetched.numDices));
            // Ann gets just the new values, the third and fourth of the script.
            Assert.Equal([1, 1], fetched.dices!);
            var update = bob.Next<UpdateDiceMessage>(Ga, MatchCodes.UpdateDice, Wait)!.Payload!;
            // Bob gets the whole row of dice, the opening 6 and 3 followed by the fetched pair, so
            // he can replace his copy without adding anything up.
            Assert.Equal([6, 3, 1, 1], update.dices!);
            Assert.False(update.rollDice);
        },
        ["UN → UNA, UD at the others"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            ann.Send(Ga(new UndoMessage { Payload = new DiceUndo { activeIndex = 0, numDices = 1 } }, MatchCodes.Undo));
            var undo = ann.Next<UndoAckMessage>(Ga, MatchCodes.UndoAck, Wait)!.Payload!;
            Assert.Equal((0, 1, 0), (undo.activeIndex, undo.numDices, undo.consecutive));
            // The first die is drawn again and the second is kept: the 6 becomes 1, the next value
            // of the script, and [6, 3] turns into [1, 3].
            Assert.Equal([1, 3], undo.dices!);
            Assert.Empty(undo.rolls!);
            var update = bob.Next<UpdateDiceMessage>(Ga, MatchCodes.UpdateDice, Wait)!.Payload!;
            Assert.Equal([1, 3], update.dices!);
            // The flag separates the two uses of this message: true after an undo, where the die
            // is thrown anew, and false after a fetch.
            Assert.True(update.rollDice);
            // An undo costs 10 gems: 50 - 10 = 40.
            Assert.Equal(40L, stage.Router.Read(() => stage.Router.Users.Find("ann")!.Gems));
        },
        ["TM → TM at the others"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            // Both dice are thrown before the move, first the 6, then the 3. Without the throws
            // the move would be refused, as in the row after this one.
            ann.Send(Ga(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 0, numDices = 1 } }, MatchCodes.DiceRoll));
            ann.Send(Ga(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 0, numDices = 1 } }, MatchCodes.DiceRoll));
            ann.Send(Ga(new TokenMoveMessage { Payload = new TokenMove { tokenIndex = 1, activeIndex = 0, num = 6, start = 0 } }, MatchCodes.TokenMove));
            var move = bob.Next<TokenMoveMessage>(Ga, MatchCodes.TokenMove, Wait)!.Payload!;
            Assert.Equal((1, 0, 6, 0), (move.tokenIndex, move.activeIndex, move.num, move.start));
            // The 3 moves the same token by itself on every side; then the turn passes to Bob.
            var turn = bob.Next<TurnSwitchMessage>(Ga, MatchCodes.TurnSwitch, Wait)!.Payload!;
            Assert.Equal(2, turn.activeIndex);
            // The 6 brings the token out to position 1 and the 3 takes it on to 4. Reading the
            // router's own board shows that it played the second move too.
            Assert.Equal(4, stage.Router.Read(() => stage.Router.Game.Rooms[0].Data.GetPlayer(0)!.GetToken(1).position));
        },
        ["a TM the rules refuse → RCA"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            // The same kind of move as in the row above, but no die has been thrown, so there is
            // no 6 to spend.
            ann.Send(Ga(new TokenMoveMessage { Payload = new TokenMove { tokenIndex = 0, activeIndex = 0, num = 6, start = 0 } }, MatchCodes.TokenMove));
            var check = ann.Next<RoomCheckAckMessage>(Ga, MatchCodes.RoomCheckAck, Wait)!;
            // A refused move is answered with the state of the room and error code 0: the check
            // itself succeeded, and the client can restore its board from it.
            Assert.Equal((1, 0), (check.Sequence, check.Payload!.errorCode));
            Assert.Contains(stage.Router.Refused, r => r.Contains("move"));
            // A refused move must not reach the other player, or the two boards would differ.
            Assert.False(bob.Saw(Ga, MatchCodes.TokenMove, 0.2));
        },
        ["DR out of turn → RCA"] = stage =>
        {
            stage.StartTable(out _, out var bob);
            bob.Send(Ga(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 2, numDices = 1 } }, MatchCodes.DiceRoll));
            // The active index in the answer is 0, which tells Bob that the turn is still Ann's.
            Assert.Equal(0, bob.Next<RoomCheckAckMessage>(Ga, MatchCodes.RoomCheckAck, Wait)!.Payload!.activeIndex);
        },
        ["CM → CM at the others"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            ann.Send(MatchRecordBuilders.ChatLine(2, "GG"));
            var chat = bob.Next<ChatMessage>(Ga, MatchCodes.Chat, Wait)!.Payload!;
            // The line was built with 2, but Ann sits at 0, and 0 is what Bob reads: the router
            // goes by the seat of the connection, not by the number sent.
            Assert.Equal((0, "GG"), (chat.activeIndex, chat.message));
        },
        ["EM → EM at the others"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            bob.Send(Ga(new EmojiMessage { Payload = new Emoji { activeIndex = 2, emoji = 7 } }, MatchCodes.Emoji));
            var emoji = ann.Next<EmojiMessage>(Ga, MatchCodes.Emoji, Wait)!.Payload!;
            // A seated player is identified by the index alone, so the spectator id stays null;
            // the watcher's row shows the opposite case.
            Assert.Equal((2, 7, (string?)null), (emoji.activeIndex, emoji.emoji, emoji.spectatorId));
        },
        ["GM → GM at the others"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            ann.Send(Ga(new GiftMessage { Payload = new GiftPayload { sender = 0, receiver = 2, giftId = "1" } }, MatchCodes.Gift));
            var gift = bob.Next<GiftMessage>(Ga, MatchCodes.Gift, Wait)!.Payload!;
            Assert.Equal((0, 2, "1", false), (gift.sender, gift.receiver, gift.giftId, gift.sendAll));
        },
        ["PS → PS"] = stage =>
        {
            stage.StartTable(out var ann, out _);
            // The request and its reply share one payload code; only the direction and the payload
            // tell them apart.
            ann.Send(Ga(new GetPlayerStatMessage { Payload = new GetPlayerStat { index = 2 } }, MatchCodes.PlayerStat));
            var stat = ann.Next<PlayerStatMessage>(Ga, MatchCodes.PlayerStat, Wait)!.Payload!;
            Assert.Equal((2, "bob", 0), (stat.index, stat.name, stat.gamesPlayed));
        },
        ["AS → ASA, ASB at the table; a watcher's EM; RS → RSA, RSB"] = stage =>
        {
            string code = stage.StartTable(out var ann, out var bob);
            var cy = stage.Join("cy");
            cy.Send(Ga(new AddSpectatorMessage { Payload = new AddSpectator { roomId = code } }, MatchCodes.AddSpectator));
            var watch = cy.Next<AddSpectatorAckMessage>(Ga, MatchCodes.AddSpectatorAck, Wait)!;
            // A watcher gets the whole table in the acknowledgement, with sequence 1, and can
            // follow the game from there.
            Assert.Equal((1, 0, 2, (int)GameState.Active), (watch.Sequence, watch.Payload!.errorCode, watch.Payload.players!.Length, watch.Payload.gameState));
            // Cy has no seat, so none of the players may be marked as Self.
            Assert.All(watch.Payload.players!, p => Assert.Equal((int)PlayerType.Remote, p.playerType));
            Assert.Equal("cy", bob.Next<SpectatorAddMessage>(Ga, MatchCodes.SpectatorAdd, Wait)!.Payload!.userId);

            cy.Send(Ga(new EmojiMessage { Payload = new Emoji { activeIndex = -1, emoji = 3 } }, MatchCodes.Emoji));
            var emoji = ann.Next<EmojiMessage>(Ga, MatchCodes.Emoji, Wait)!.Payload!;
            // A watcher has no seat, hence -1. The request did not say who sent it; the router
            // adds the id so that the table can show the right person.
            Assert.Equal((-1, 3, "cy"), (emoji.activeIndex, emoji.emoji, emoji.spectatorId));

            ann.Send(Ga(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 0, numDices = 1 } }, MatchCodes.DiceRoll));
            // From now on the watcher receives what the table receives, here Ann's throw.
            Assert.NotNull(cy.Next<DiceRollMessage>(Ga, MatchCodes.DiceRoll, Wait));

            cy.Send(Ga(new RemoveSpectatorMessage(), MatchCodes.RemoveSpectator));
            var stop = cy.Next<RemoveSpectatorAckMessage>(Ga, MatchCodes.RemoveSpectatorAck, Wait)!.Payload!;
            // The second value marks a removal the watcher asked for.
            Assert.Equal((0, true), (stop.errorCode, stop.selfRemove));
            Assert.Equal("cy", ann.Next<SpectatorRemoveMessage>(Ga, MatchCodes.SpectatorRemove, Wait)!.Payload!.userId);
        },
        ["AS before the start → ASA 4"] = stage =>
        {
            var ann = stage.Join("ann");
            // A private room waits for someone to enter its code, so it exists but has not started
            // when Cy asks to watch.
            ann.Send(JoinRequest(GameMode.Private));
            string code = ann.Next<RoomJoinAckMessage>(Ga, MatchCodes.RoomJoinAck, Wait)!.Payload!.roomId!;
            var cy = stage.Join("cy");
            cy.Send(Ga(new AddSpectatorMessage { Payload = new AddSpectator { roomId = code } }, MatchCodes.AddSpectator));
            Assert.Equal(GameService.WatchNotStarted, cy.Next<AddSpectatorAckMessage>(Ga, MatchCodes.AddSpectatorAck, Wait)!.Payload!.errorCode);
        },
        ["QG → QGA, GE for the one left"] = stage =>
        {
            stage.StartTable(out var ann, out var bob);
            bob.Send(MatchRecordBuilders.QuitRequest(2, false));
            // The game left counts for "play 5 online games": the acknowledgement carries the new progress.
            var quit = bob.Next<GameQuitMessage>(Ga, MatchCodes.GameQuitAck, Wait)!.Payload!;
            Assert.Equal((2, 1), (quit.index, quit.quest1Progress));
            // The player who stays gets the same code as the one who quit; the index, 2 in both,
            // says who left.
            Assert.Equal(2, ann.Next<GameQuitMessage>(Ga, MatchCodes.GameQuitAck, Wait)!.Payload!.index);
            var end = ann.Next<GameEndMessage>(Ga, MatchCodes.GameEnd, Wait)!.Payload!;
            Assert.Equal(MatchRecordBuilders.WellDone, end.gameEndMessage);
            // One rank per seat: Ann at seat 0 is first, Bob at seat 2 is second, and the unused
            // seats 1 and 3 have 0.
            Assert.Equal([1, 0, 2, 0], end.ranks!);
            // Bob has left the table and had his acknowledgement, so the end of the game is not
            // sent to him.
            Assert.False(bob.Saw(Ga, MatchCodes.GameEnd, 0.2));
            // The fee of 100 was paid at the start and the prize is 200, which leaves Ann with
            // 10,100.
            Assert.Equal(10_000L - 100 + 200, stage.Router.Read(() => stage.Router.Users.Find("ann")!.Gold));
        },
        ["GC while matching → QGA"] = stage =>
        {
            var ann = stage.Join("ann");
            // A private room keeps matching until a second player comes, which leaves time to
            // cancel.
            ann.Send(JoinRequest(GameMode.Private));
            Assert.NotNull(ann.Next<RoomJoinAckMessage>(Ga, MatchCodes.RoomJoinAck, Wait));
            ann.Send(Ga(new GameCancelMessage { Payload = new GameCancel { index = 0 } }, MatchCodes.GameCancel));
            // A cancel has no reply code of its own; it is acknowledged like a quit, with the
            // index of the seat.
            Assert.Equal(0, ann.Next<GameQuitMessage>(Ga, MatchCodes.GameQuitAck, Wait)!.Payload!.index);
            // The cancelled game never started, so the gold is untouched.
            Assert.Equal(10_000L, stage.Router.Read(() => stage.Router.Users.Find("ann")!.Gold));
        },
    };

    /// <summary>
    /// The theory receives only the key, and the test looks the action up again. Test output then
    /// shows a readable row name, and the keys must be unique.
    /// </summary>
    public static TheoryData<string> Rows() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_request_gets_its_reply(string row)
    {
        // The script covers every row: 6 and 3 are the opening dice, and the two 1s serve the rows
        // that draw more.
        using var stage = new RouterStage(dice: [6, 3, 1, 1]);
        stage.Run(Cases[row]);
    }

    /// <summary>
    /// Runs through one full change of hands: time out, takeover, a throw by the router, the
    /// passing of the turn and the return of the seat to its player.
    /// </summary>
    [Fact]
    public void A_seat_whose_time_runs_out_is_played_by_the_router_until_its_player_takes_it_back()
    {
        // The turn time is cut to 0.3 seconds so that the takeover happens at once, and the router
        // is told to play for absent players.
        using var stage = new RouterStage(dice: [2, 1, 5, 4], turnTime: 0.3f, playAway: true);
        stage.StartTable(out var ann, out var bob);
        Assert.Equal(0, ann.Next<ConvertBotMessage>(Ga, MatchCodes.ConvertBot, Wait)!.Payload!.activeIndex);
        // The router throws Ann's 2 for her; nothing moves, and the turn passes to Bob.
        Assert.Equal(0, ann.Next<DiceRollMessage>(Ga, MatchCodes.DiceRoll, Wait)!.Payload!.activeIndex);
        // Here both players receive the throw, Ann included: she did not make it herself, unlike
        // in the DR row, where the thrower is left out.
        Assert.Equal(0, bob.Next<DiceRollMessage>(Ga, MatchCodes.DiceRoll, Wait)!.Payload!.activeIndex);
        Assert.Equal(2, ann.Next<TurnSwitchMessage>(Ga, MatchCodes.TurnSwitch, Wait)!.Payload!.activeIndex);

        // Ann takes her seat back while it is Bob's turn, so the request does not depend on her
        // being the active player.
        ann.Send(MatchRecordBuilders.Bare(MatchCodes.ConvertHuman));
        var back = ann.Next<ConvertHumanMessage>(Ga, MatchCodes.ConvertHuman, Wait)!.Payload!;
        Assert.Equal(0, back.activeIndex);
        // The reply alone would not show that the router has stopped playing the seat, so its own
        // flag for seat 0 is read as well.
        Assert.False(stage.Router.Read(() => stage.Router.Game.Rooms[0].SeatList[0]!.RouterPlays));
    }
}
