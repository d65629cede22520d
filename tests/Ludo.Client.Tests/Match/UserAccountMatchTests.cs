/*
 * Runs whole matches through a MatchHost and checks what they leave in the user's account. One
 * test signs a guest in through UserManager and lets a bot match play itself out. The others build
 * a UserData with Guest, set it as the match services' account, and script the server's side with
 * Play, which sends the join acknowledgement, the game start and the game end in that order. The
 * hooks list records the account's calls to its hooks, so tests can check both their values and
 * their order.
 */
using Ludo.Client.Account;
using Ludo.Client.Match;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Match;

/// <summary>Matches played by the signed-in guest: the fee, the prize and the results change the user state.</summary>
public sealed class UserAccountMatchTests : IDisposable
{
    readonly MatchHost m = new();
    readonly ConfigFixture config = new();
    readonly ManualClock clock = new();
    readonly List<string> hooks = [];
    /// <summary>
    /// Sequence number of the last message sent in; Receive raises it first, so a test's first
    /// message carries 1.
    /// </summary>
    int seq;

    /// <summary>
    /// Writes each hook call as a line of text into the list it is given. The tests compare these
    /// exact texts, so a changed wording here breaks their assertions.
    /// </summary>
    sealed class Hooks(List<string> log) : IUserStateHooks
    {
        public void UpdateQuestData(int quest, int progress) => log.Add($"quest {quest} {progress}");
        public void SetLeagueRefresh(int level) => log.Add($"league {level}");
        public void LevelUp() => log.Add("level up");
        public void MatchStarting() => log.Add("match starting");
    }

    public void Dispose()
    {
        m.Dispose();
        config.Dispose();
    }

    /// <summary>
    /// The change edits the guest's JSON before UserData reads it, so a test can start from any
    /// stored state. The user is not signed in through UserManager; a test has to assign it to
    /// Services.Account before the match starts.
    /// </summary>
    UserData Guest(Action<System.Text.Json.Nodes.JsonObject>? change = null) =>
        new(LoginReplies.Payload(change is null ? LoginReplies.GuestJson : LoginReplies.Guest(change)), clock, config.Manager, new Hooks(hooks));

    /// <summary>
    /// Steps the host after handing the message over, so that its effects are in place before the
    /// next message or assertion.
    /// </summary>
    void Receive<T>(T message, string code) where T : Ludo.Client.Wire.AppMessage
    {
        m.Receive(message, ++seq, code);
        m.Step(2);
    }

    /// <summary>
    /// Fills in the parts of the join that the tests share and copies the mode from the start
    /// configuration, so the two agree. The account's player sits in seat 0 and the opponent in
    /// seat 2. The per-seat lists of the end message follow these indexes, which is why their
    /// entries 1 and 3 are zero.
    /// </summary>
    void Play(GameConfiguration start, RoomJoinAck join, GameEnd end)
    {
        m.Boards.Auto = false;
        m.Start(start);
        join.players = [Seat.Info(0, "me", PlayerType.Self), Seat.Info(2, "them")];
        join.gameMode = (int)start.gameMode;
        join.gameType = (int)GameType.Ludo;
        join.roomType = (int)RoomType.Classic;
        Receive(new RoomJoinAckMessage { Payload = join }, MatchCodes.RoomJoinAck);
        // Seat 2 opens, and no move is sent in after this: the result comes entirely from the end
        // message.
        Receive(new GameStartMessage { Payload = new GameStart { gameState = (int)GameState.Active, activeIndex = 2, dices = [3], turnTime = 20, playerCount = 2 } },
            MatchCodes.GameStart);
        Receive(new GameEndMessage { Payload = end }, MatchCodes.GameEnd);
        // Guards the callers' assertions, which read the account as it is once the match is over.
        Assert.Equal(GameState.Over, m.Manager.GetGameState());
    }

    [Fact]
    public void A_match_against_bots_pays_its_fee_and_prize_into_the_signed_in_users_gold()
    {
        // The manager is reached through a static instance, so the test gives it its own config
        // and clock before the guest is signed in.
        var manager = UserManager.Instance!;
        manager.Config = config.Manager;
        manager.Clock = clock;
        manager.isConnected = () => false;
        var user = manager.OnUserGet(LoginReplies.Frame(LoginReplies.GuestJson)).User!;
        // The controller's own services: the account is whoever is signed in.
        m.Manager.Services = new MatchServices { Sender = m.Sender, Modals = m.Modals, BoardTemplates = m.Boards, NewRandom = () => new Random(4) };
        var gm = m.Manager;
        var start = MatchHost.Online(GameMode.OneVsOne, RoomType.Quick, cost: 500);
        start.againstAI = true;

        gm.Init(start);
        // Nothing is fed in here; the match advances in steps of 0.05 until it is over, or fails
        // at the limit of 50,000.
        Assert.True(m.Host.RunUntil(() => gm.GetGameState() == GameState.Over, timeout: 50_000, step: 0.05f), "the match never ended");

        var self = gm.GetGameData()!.GetPlayer(gm.GetGameData()!.GetSelfIndex())!;
        // The name shows that the match took its own seat from the signed-in guest.
        Assert.Equal("guest1", self.GetName());
        // The prize is worked out from the rank actually reached, so the checks below hold whether
        // the guest wins or loses.
        int prize = start.WinAmount(gm.LastRank);
        Assert.Equal(10000L - 500 + prize, user.gold);
        Assert.Equal(50L, user.gems);
        // One game is counted either way; the win and the streak become 1 only at rank 1.
        Assert.Equal((1, gm.LastRank == 1 ? 1 : 0, gm.LastRank == 1 ? 1 : 0), (user.gameStat.gamesPlayed, user.gameStat.twoGamesWon, user.gameStat.winStreak));
        // The statistic is net of the fee: a rank that pays nothing would give -500.
        Assert.Equal(prize - 500L, user.gameStat.winAmount);
        Assert.Empty(m.Host.Errors);
    }

    [Fact]
    public void A_won_online_match_moves_gold_xp_the_vault_past_its_capacity_the_chest_meters_and_the_statistics()
    {
        var user = Guest(p => p["VC"] = 4900);
        // Starts exactly on the threshold of level 4. The 40 XP won stay within that level, so no
        // level up appears among the hooks.
        user.xp = config.Manager.GetMinXpForLevel(4);
        int xpBefore = user.xp;
        m.Manager.Services.Account = user;

        Play(MatchHost.Online(cost: 500), new RoomJoinAck { roomId = "r1", roomCost = 500, coins = 5000, gems = 50 },
            new GameEnd { ranks = [1, 0, 2, 0], xp = 40, killCount = 2, goalCount = 4, killBoosterLeft = 3, goalBoosterLeft = 1, quest1Progress = 5, quest2Progress = 1 });

        // The balance starts from the 5000 coins of the join acknowledgement, then loses the fee
        // of 500 and gains the prize of 1000.
        Assert.Equal((5000L - 500 + 1000, 50L), (user.gold, user.gems));
        Assert.Equal(xpBefore + 40, user.xp);
        // 4900 of 5000 at 10 %: the win adds its whole share, and the vault is full.
        Assert.Equal(5400, user.vaultCoins);
        var stat = user.gameStat;
        Assert.Equal((1, 1, 1, 0, 0), (stat.gamesPlayed, stat.twoGamesWon, stat.winStreak, stat.fourGamesWon, stat.tournamentWon));
        // The win amount is the prize less the fee, 1000 - 500.
        Assert.Equal((2, 4, 500L), (stat.killCount, stat.goalCount, stat.winAmount));
        Assert.Equal((2, 4, 2, 4), (user.chestData.ChestKillMeter, user.chestData.ChestGoalMeter, user.GetNewKills(), user.GetNewGoals()));
        // The end message's boosters, 3 and 1, land in the new values while the old ones stay 0.
        Assert.Equal((0, 3, 0, 1), (user.oldKillBoosterLeft, user.newKillBoosterLeft, user.oldGoalBoosterLeft, user.newGoalBoosterLeft));
        // The whole list is compared, so an extra call or another order fails too. The league
        // level is taken from the XP after the win.
        Assert.Equal(["match starting", $"league {config.Manager.GetLevelForXp(user.xp)}", "quest 1 5", "quest 2 1"], hooks);
    }

    [Fact]
    public void A_lost_event_match_counts_the_event_game_keeps_the_points_and_breaks_the_streak()
    {
        // The guest is already in event e1, the id the join acknowledgement repeats, and has a
        // winning streak of 3 to lose.
        var user = Guest(p =>
        {
            p["LID"] = "e1";
            p["LES"] = 2;
            p["LEI"] = System.Text.Json.Nodes.JsonNode.Parse("""{"GM":1,"RT":1,"WT":1,"RC":100,"SZ":10,"TI":{"ST":0,"PDU":100,"EDU":0,"MDU":200},"ER":[],"RR":null,"SP":[1,2,3],"FE":[1,2,3]}""");
            p["GS"]!["WS"] = 3;
            p["XP"] = 90;
        });
        m.Manager.Services.Account = user;
        var start = MatchHost.Online(cost: 0);
        start.winType = WinType.Kill;

        // Seat 0 comes second, so its 7 points count for the account and not the winner's 12.
        Play(start, new RoomJoinAck { roomId = "r2", roomCost = 0, coins = 5000, gems = 50, lbEventId = "e1", lbEventPlayDur = 600, lbEventMaxDur = 900 },
            new GameEnd { ranks = [2, 0, 1, 0], xp = 20, killCount = 1, lbPoints = [7, 0, 12, 0] });

        Assert.Equal(5000L, user.gold);
        var stat = user.gameStat;
        Assert.Equal((1, 0, 0, 0L), (stat.gamesPlayed, stat.twoGamesWon, stat.winStreak, stat.winAmount));
        // The start configuration's win type is Kill, so only the kill counter of games played
        // moves.
        Assert.Equal((1, 0, 0, 0), (stat.lbEvent!.killTypePlayed, stat.lbEvent.killTypeWon, stat.lbEvent.winTypePlayed, stat.lbEvent.goalTypePlayed));
        // The event streak still reads 2 after the loss; the separate flag is what tells that it
        // was lost.
        Assert.Equal((7, 2, true), (user.newLbEventPts, user.lbEventStreak, user.lbEventStreakLost));
        // The play time ends 600 seconds after the manual clock's present. The acknowledgement's
        // 600 and 900 take the place of the 100 and 200 in the guest's event data.
        Assert.Equal(clock.Now.UtcDateTime.AddSeconds(600), user.lbEventInfo!.time!.playTime);
        Assert.Equal((600f, 900f), (user.lbEventInfo.time.playDuration, user.lbEventInfo.time.maxDuration));
        // 90 + 20 = 110 XP, enough for a level up but without a league refresh.
        Assert.Equal(110, user.xp);
        Assert.Contains("level up", hooks);
        Assert.DoesNotContain(hooks, h => h.StartsWith("league", StringComparison.Ordinal));
    }
}
