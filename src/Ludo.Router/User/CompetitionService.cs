/*
 * Runs the leaderboard event, gem island, magic roll, league and quest parts of the user service
 * on state kept in UserState. Register binds the request handlers; each answers with an
 * acknowledgement carrying the new state or an error code, except that sending magic rolls gets
 * none. Other code calls in directly as well: Fill for the login reply, CountGame and
 * QuestProgress around games, GiveMagicRoll and GrantQuest to push something to a user. Island
 * gems run on no timer: BucketOf brings the bucket up to date when it is asked, so it has to run
 * before anything that changes the fill rate.
 */
using System.Globalization;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.TestRouter.User;

/// <summary>
/// The user service's competitions on "us": joining a leaderboard event, its standing, history and
/// streak ("LJ", "LGI", "LEH", "LS"); gem islands ("GID", "BGI", "CIG"); magic rolls spent and
/// sent to friends ("UMR", "SMR", delivered on "smr"); the league ("LM"); and quest rewards, which
/// the service sends on its own (<see cref="GrantQuest"/>). Loop thread only.
/// </summary>
public sealed class CompetitionService : IRouterService
{
    /// <summary>"LJA", "LGIA", "LSA": refused.</summary>
    public const int Failed = 1;

    /// <summary>"LEHA": the user played in no event.</summary>
    public const int NotPlayed = 2;

    /// <summary>"LSA": too few gems for the fee.</summary>
    public const int TooFewGems = 2;

    /// <summary>"BGIA", "CIGA": refused.</summary>
    public const int Refused = 1;

    /// <summary>Gems per minute one owned island adds to the bucket, and the gems one island holds.</summary>
    public const float IslandRate = 1f;
    public const int IslandCapacity = 100;

    /// <summary>Seconds left of the league season after the router starts.</summary>
    public const float SeasonLength = 3 * 86_400;

    /// <summary>
    /// Rolls the magic dice. It is seeded from the router's options, so the same seed and the same
    /// order of rolls give the same dice.
    /// </summary>
    readonly Random _random;

    internal CompetitionService(LocalRouter router)
    {
        Router = router;
        // Unchecked lets a large seed wrap around instead of throwing. Seed 1 gives 36.
        _random = new Random(unchecked(router.Options.Seed * 31 + 5));
    }

    public LocalRouter Router { get; }

    /// <summary>
    /// Looked up through the router on each use; nothing is kept from construction time.
    /// </summary>
    UserService Accounts => Router.Accounts;

    public void Register(RequestHandlers handlers)
    {
        handlers.Add(Routes.User, LbEventJoin.Code, Join);
        handlers.Add(Routes.User, LbEventGetInfoMessage.Code, Standing);
        handlers.Add(Routes.User, LbEventHistory.RequestCode, History);
        handlers.Add(Routes.User, LbEventStreakMessage.Code, Streak);
        handlers.Add(Routes.User, GetGemIslandData.Code, Islands);
        handlers.Add(Routes.User, BuyGemIslandMessage.Code, BuyIsland);
        handlers.Add(Routes.User, ClaimIslandGems.Code, ClaimGems);
        handlers.Add(Routes.User, UseMagicRollMessage.Code, UseMagicRoll);
        handlers.Add(Routes.User, SendMagicRollMessage.Code, SendMagicRolls);
        handlers.Add(Routes.User, LeagueMemberMessage.Code, League);
    }

    /// <summary>What the login reply carries of the competitions: the stored rolls, the dice set, the bucket and items, the quests.</summary>
    public void Fill(UserPayload payload, UserState user)
    {
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentNullException.ThrowIfNull(user);
        // The rolls and dice are copied, so a later roll does not alter a payload already filled.
        payload.magicRolls = [.. user.MagicRolls];
        payload.magicRolledVal = [.. user.MagicRolled];
        payload.shovels = user.Shovels;
        payload.miners = user.Miners;
        payload.pickaxes = user.Pickaxes;
        // BucketOf also stores the new level and time on the user, so filling a login reply moves
        // the bucket forward.
        payload.gemIslandFillCount = (float)BucketOf(user);
        payload.gemIslandFillRate = RateOf(user);
        payload.maxGemMiningCap = CapacityOf(user);
        payload.lbEventStreak = user.LbEventStreak;
        payload.lbEventStreakLost = user.LbEventStreakLost;
        payload.questData = QuestsOf(user);
    }

    /// <summary>
    /// The two starting quests are made on first use and kept on the user; later calls return the
    /// same object, so progress written to it lasts.
    /// </summary>
    static QuestData QuestsOf(UserState user) => user.Quests ??= new QuestData
    {
        timeLeft = 86_400,
        quest1 = new QuestItem { id = "play_5" },
        quest2 = new QuestItem { id = "kill_10" },
    };

    // What each quest of the client's quest table asks for, by id.
    static readonly Dictionary<string, int> QuestGoals = ReadQuestGoals();

    /// <summary>
    /// Runs once, when the type is initialised. A table that decodes to null gives an empty
    /// dictionary, entries without an id are skipped, and of two entries with the same id the later
    /// one counts.
    /// </summary>
    static Dictionary<string, int> ReadQuestGoals()
    {
        var goals = new Dictionary<string, int>(StringComparer.Ordinal);
        var table = WireCodec.Decode<QuestConfig>(ConfigCatalog.Resource("Config/quests.json"));
        foreach (var quest in table?.quests ?? [])
            if (quest.id is { } id)
                goals[id] = quest.reqCpunt;
        return goals;
    }

    /// <summary>The progress of the user's two quests as it stands, as every quit acknowledgement to the user carries it.</summary>
    public static (int First, int Second) QuestProgress(UserState user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var quests = QuestsOf(user);
        return (quests.quest1?.progress ?? 0, quests.quest2?.progress ?? 0);
    }

    /// <summary>
    /// One online game of the user counted towards the two quests: games played, wins by mode, the
    /// win streak, captures and tokens home. Returns the new progress of both, as the game end carries it.
    /// </summary>
    public static (int First, int Second) CountGame(UserState user, GameMode mode, bool teamup, bool won, int kills, int goals)
    {
        ArgumentNullException.ThrowIfNull(user);
        // The user's win streak must already include this game, because streak quests read it from
        // user.Stats rather than from the arguments.
        var quests = QuestsOf(user);
        return (Count(quests.quest1), Count(quests.quest2));

        int Count(QuestItem? quest)
        {
            // A missing quest counts as 0. One that is collected or has no id keeps its progress
            // unchanged.
            if (quest?.id is not { } id || quest.collected)
                return quest?.progress ?? 0;
            // The part of the id before the first underscore picks the rule, so "kill_10" adds the
            // captures. A win quest moves only on a won game: "win_2p", "win_4p" and "win_team"
            // also need their mode, and other win ids take any win. For a streak the step is a
            // difference that brings progress to the current streak: progress 3 and a streak now
            // at 0 give -3, hence 0.
            int step = id.Split('_')[0] switch
            {
                "play" => 1,
                "kill" => kills,
                "goal" => goals,
                "win" when won => id.StartsWith("win_2p", StringComparison.Ordinal) ? (mode == GameMode.OneVsOne ? 1 : 0)
                    : id.StartsWith("win_4p", StringComparison.Ordinal) ? (mode == GameMode.FourPlayer && !teamup ? 1 : 0)
                    : id.StartsWith("win_team", StringComparison.Ordinal) ? (teamup || mode == GameMode.Teamup ? 1 : 0) : 1,
                "streak" => user.Stats.WinStreak - quest.progress,
                _ => 0,
            };
            // A quest missing from the table has no upper limit. Otherwise progress stops at the
            // goal: with a goal of 10, progress 9 and 3 captures end at 10, not 12.
            int goal = QuestGoals.TryGetValue(id, out int req) ? req : int.MaxValue;
            quest.progress = Math.Clamp(quest.progress + step, 0, goal);
            return quest.progress;
        }
    }

    /// <summary>
    /// Only stamps the route and code and hands the message back; the caller still has to send it,
    /// as a reply or as a push.
    /// </summary>
    static AppMessage Reply<T>(T message, string code) where T : AppMessage
    {
        message.RouterHeader = Routes.User;
        message.PayloadURI = code;
        return message;
    }

    // ----- leaderboard events -----

    void Join(RouterRequest request)
    {
        if (request.Decode<LbEventJoin>() is not { } ask) return;
        var user = request.User;
        var events = Accounts.Events();
        // Starts as a refusal that carries the current events. It is replaced only if the user is
        // in no event, the named one has started, entry and play time are left, and the gold
        // covers the cost; exactly enough gold will do.
        var ack = new LbEventJoinAck { errorCode = Failed, lbEventId = ask.Payload, events = events };
        if (ask.Payload is { Length: > 0 } id && user.LbEventId is null && events.TryGetValue(id, out var lbEvent)
            && lbEvent.time is { startDuration: <= 0, entryDuration: > 0, playDuration: > 0 } time && user.Gold >= lbEvent.roomCost)
        {
            // Streak, points, rank and the earlier history are reset together, so nothing carries
            // over from a former event. PlaceFor(0) is 6, since all five router scores are at
            // least 0.
            user.Gold -= lbEvent.roomCost;
            user.LbEventId = id;
            user.LbEventStreak = 0;
            user.LbEventStreakLost = false;
            user.LbEventPoints = 0;
            user.LbEventRank = PlaceFor(0);
            user.LbHistory = null;
            ack = new LbEventJoinAck { errorCode = 0, lbEventId = id, lbEventEndTime = time.playDuration, bufferTime = time.bufferTime };
        }
        request.Reply(Reply(new LbEventJoinAckMessage { Payload = ack }, LbEventJoinAckMessage.Code));
    }

    /// <summary>The points of a first place in a win event, before the streak's bonus.</summary>
    public const int WinPoints = 10;

    /// <summary>The router players' points in every event group, best first.</summary>
    static readonly int[] RouterScores = [50, 40, 30, 20, 10];

    /// <summary>The place of a user with these points among the router players (after them on equal points).</summary>
    public static int PlaceFor(int points) => 1 + RouterScores.Count(score => score >= points);

    /// <summary>The user's group in the event: the router players' points, and the user's own at its place.</summary>
    internal static List<LbEventMember> GroupOf(UserState user)
    {
        // Places the user by the stored LbEventRank, not by the points, so whoever changes the
        // points must update the rank as well. At rank 3 the user goes in before the third router
        // player, who then gets rank 4.
        var members = new List<LbEventMember>();
        int place = 1;
        for (int i = 0; i < RouterScores.Length; i++)
        {
            if (place == user.LbEventRank)
                members.Add(new LbEventMember { userID = user.Id, name = user.Name, avatarID = user.AvatarId, score = user.LbEventPoints, rank = place++ });
            members.Add(new LbEventMember { userID = "r" + (i + 1).ToString(CultureInfo.InvariantCulture), name = "Router " + (i + 1).ToString(CultureInfo.InvariantCulture), avatarID = "1", score = RouterScores[i], rank = place++ });
        }
        // Catches the user who comes after all the router players: the loop ends with place at 6.
        // A user already added in the loop has a rank below place by now and is not added twice.
        if (user.LbEventRank >= place)
            members.Add(new LbEventMember { userID = user.Id, name = user.Name, avatarID = user.AvatarId, score = user.LbEventPoints, rank = place });
        return members;
    }

    void Standing(RouterRequest request)
    {
        if (request.Decode<LbEventGetInfoMessage>() is not { } ask) return;
        var user = request.User;
        var ack = new LbEventGetInfoAck { errorCode = Failed };
        // Only the event the user has joined is answered; any other id, or an empty one, is
        // refused.
        if (ask.Payload is { Length: > 0 } id && id == user.LbEventId)
            ack = new LbEventGetInfoAck { errorCode = 0, members = GroupOf(user), lbEventStreak = user.LbEventStreak, lbEventStreakLost = user.LbEventStreakLost };
        request.Reply(Reply(new LbEventGetInfoAckMessage { Payload = ack }, LbEventGetInfoAckMessage.Code));
    }

    /// <summary>
    /// The request's payload is not read: the answer is the history stored on the user, or
    /// NotPlayed while there is none, which is also the case right after joining an event.
    /// </summary>
    void History(RouterRequest request) =>
        request.Reply(Reply(new LbEventHistoryAckMessage { Payload = request.User.LbHistory ?? new LbEventHistoryAck { errorCode = NotPlayed } }, LbEventHistoryAckMessage.Code));

    void Streak(RouterRequest request)
    {
        if (request.Decode<LbEventStreakMessage>() is not { } ask) return;
        var user = request.User;
        int code = 0;
        // Only a lost streak in a joined event can be settled. A true payload pays the fee and
        // keeps the count; a false one pays nothing and starts again from 0.
        if (user.LbEventId is not { } id || !user.LbEventStreakLost) code = Failed;
        else if (ask.Payload)
        {
            Accounts.Events().TryGetValue(id, out var lbEvent);
            var fees = lbEvent?.fees ?? [];
            // The fee list is counted from 1 and its last entry serves all longer streaks: with 3
            // fees, a streak of 1 costs the first, 2 the second and 7 the third. An event that is
            // missing or has no fees costs nothing.
            int fee = fees.Count == 0 ? 0 : fees[Math.Min(user.LbEventStreak, fees.Count) - 1];
            if (user.Gems < fee) code = TooFewGems;
            else
            {
                user.Gems -= fee;
                user.LbEventStreakLost = false;
            }
        }
        else
        {
            user.LbEventStreak = 0;
            user.LbEventStreakLost = false;
        }
        request.Reply(Reply(new LbEventStreakAckMessage
        {
            Payload = new LbEventStreakAck { errorCode = code, lbEventStreak = user.LbEventStreak, lbEventStreakLost = user.LbEventStreakLost, gems = (int)user.Gems },
        }, LbEventStreakAckMessage.Code));
    }

    // ----- gem islands -----

    static float RateOf(UserState user) => user.Islands.Count * IslandRate;

    /// <summary>
    /// A user without islands still has room for 100 gems; one island also gives 100 and three give
    /// 300.
    /// </summary>
    static int CapacityOf(UserState user) => Math.Max(1, user.Islands.Count) * IslandCapacity;

    /// <summary>
    /// Adds what has flowed in since BucketTime, caps it and moves BucketTime to now, so no stretch
    /// of time is counted twice. With 2 islands, a bucket of 10 and 90 seconds passed, 90 / 60 * 2
    /// adds 3 and makes 13. Whatever would go over the capacity is lost.
    /// </summary>
    double BucketOf(UserState user)
    {
        double now = Router.Loop.Now;
        double filled = user.Bucket + (now - user.BucketTime) / 60 * RateOf(user);
        user.Bucket = Math.Min(filled, CapacityOf(user));
        user.BucketTime = now;
        return user.Bucket;
    }

    /// <summary>
    /// The island dictionary is copied, so an island bought later does not appear in an answer
    /// already built.
    /// </summary>
    GemIslandData StateOf(UserState user) => new()
    {
        AllIslandData = new Dictionary<string, IslandData>(user.Islands, StringComparer.Ordinal),
        fillCount = (float)BucketOf(user),
        fillRate = RateOf(user),
        maxGemMiningCap = CapacityOf(user),
    };

    void Islands(RouterRequest request)
    {
        request.User.IslandsFetched = true;
        request.Reply(Reply(new GemIslandDataAckMessage { Payload = new GemIslandDataAck { gemIslandData = StateOf(request.User) } }, GemIslandDataAckMessage.FetchCode));
    }

    void BuyIsland(RouterRequest request)
    {
        if (request.Decode<BuyGemIslandMessage>() is not { } ask) return;
        var user = request.User;
        var catalog = (Accounts.Sets.Reply((int)ConfigType.GemIsland) as GemIslandConfigMessage)?.Payload;
        var ack = new GemIslandDataAck { errorCode = Refused };
        // Needs a name the catalogue knows, an island not yet owned, and enough of each resource.
        // If the catalogue cannot be had, the price is null and the purchase is refused.
        if (ask.Payload?.islandName is { } name && catalog?.islands?.GetValueOrDefault(name) is { } price && !user.Islands.ContainsKey(name)
            && user.Gold >= price.coins && user.Shovels >= price.shovels && user.Miners >= price.miners && user.Pickaxes >= price.pickaxes)
        {
            // Must come before the island is added: it settles the time so far at the old rate.
            // After 60 seconds with one island it adds 1 gem; run after the purchase it would add
            // 2.
            BucketOf(user);
            user.Gold -= price.coins;
            user.Islands[name] = new IslandData { miners = new() { [1] = price.miners }, shovels = new() { [1] = price.shovels }, pickaxes = new() { [1] = price.pickaxes } };
            ack = new GemIslandDataAck { errorCode = 0, gemIslandData = StateOf(user), coins = (int)user.Gold, shovels = user.Shovels, miners = user.Miners, pickaxes = user.Pickaxes };
        }
        request.Reply(Reply(new GemIslandDataAckMessage { Payload = ack }, GemIslandDataAckMessage.BuyCode));
    }

    void ClaimGems(RouterRequest request)
    {
        var user = request.User;
        double bucket = BucketOf(user);
        var ack = new ClaimIslandGemsAck { errorCode = Refused };
        // Only whole gems are paid out and the fraction stays: 12.7 pays 12 and leaves 0.7. Less
        // than one gem is refused. BucketOf has already set the time to now, so filling goes on
        // from the remainder.
        if (bucket >= 1)
        {
            int whole = (int)Math.Floor(bucket);
            user.Gems += whole;
            user.Bucket = bucket - whole;
            ack = new ClaimIslandGemsAck { errorCode = 0, gems = (int)user.Gems, gemIslandFillCount = (float)user.Bucket };
        }
        request.Reply(Reply(new ClaimIslandGemsAckMessage { Payload = ack }, ClaimIslandGemsAckMessage.Code));
    }

    // ----- magic rolls -----

    void UseMagicRoll(RouterRequest request)
    {
        if (request.Decode<UseMagicRollMessage>() is not { } ask) return;
        var user = request.User;
        // Rolls are used in the order they came, so the request must name the first stored entry
        // exactly. The refusal returns the full list and the dice, which lets the client match its
        // own state again.
        if (user.MagicRolls.Count == 0 || ask.Payload?.info != user.MagicRolls[0])
        {
            request.Reply(Reply(new UseMagicRollAckMessage
            {
                Payload = new UseMagicRollAck { errorCode = Failed, errorMessage = "no such magic roll", magicRolls = [.. user.MagicRolls], rolledVal = [.. user.MagicRolled], gems = (int)user.Gems },
            }, UseMagicRollAckMessage.Code));
            return;
        }
        user.MagicRolls.RemoveAt(0);
        // A 0 marks a die not rolled yet, so the first 0 is the next place. When no place is free,
        // the set is cleared and begins again at the first die.
        int die = Array.IndexOf(user.MagicRolled, 0);
        if (die < 0)
        {
            Array.Clear(user.MagicRolled);
            die = 0;
        }
        // The upper bound is exclusive, so this gives 1 to 6 and never the 0 that means empty.
        user.MagicRolled[die] = _random.Next(1, 7);
        int reward = 0;
        // Copied before the set is cleared, so the answer still shows all three dice. With 4, 4
        // stored and a 6 rolled, it carries 4, 4, 6 and hand 4, while the stored set returns to
        // zeros.
        List<int> rolled = [.. user.MagicRolled];
        if (die == 2)
        {
            reward = HandOf(user.MagicRolled);
            var config = (Accounts.Sets.Reply((int)ConfigType.MagicRoll) as MagicRollConfigMessage)?.Payload;
            // A missing configuration or a hand without an entry pays 0 gems; the set is finished
            // all the same.
            user.Gems += config?.rewards?.GetValueOrDefault(reward)?.reward ?? 0;
            Array.Clear(user.MagicRolled);
        }
        request.Reply(Reply(new UseMagicRollAckMessage
        {
            Payload = new UseMagicRollAck { errorCode = 0, rolledVal = rolled, rewType = reward, gems = (int)user.Gems },
        }, UseMagicRollAckMessage.Code));
    }

    /// <summary>The hand three dice make: 1 three sixes, 2 three of a kind, 3 a straight, 4 a pair, 5 anything else.</summary>
    public static int HandOf(IReadOnlyList<int> dice)
    {
        ArgumentNullException.ThrowIfNull(dice);
        // Expects three dice. Sorting puts equal dice side by side, so 5, 2, 5 becomes 2, 5, 5 and
        // is found as a pair, and 4, 2, 3 becomes a straight. Three sixes must be tested first, or
        // they would count as plain three of a kind.
        var sorted = dice.Order().ToArray();
        if (sorted.All(d => d == 6)) return 1;
        if (sorted[0] == sorted[2]) return 2;
        if (sorted[1] == sorted[0] + 1 && sorted[2] == sorted[1] + 1) return 3;
        if (sorted[0] == sorted[1] || sorted[1] == sorted[2]) return 4;
        return 5;
    }

    void SendMagicRolls(RouterRequest request)
    {
        if (request.Decode<SendMagicRollMessage>() is not { } ask) return;
        string from = request.User.Fbid;
        // A roll is recorded under the sender's social id, so a sender without one sends nothing.
        // Blank and unknown friend ids are skipped below, and the sender gets no answer either
        // way.
        if (from.Length == 0) return;
        foreach (var fbid in ask.Payload?.friends ?? [])
        {
            if (string.IsNullOrEmpty(fbid) || Router.Users.All.FirstOrDefault(u => u.Fbid == fbid) is not { } friend) continue;
            GiveMagicRoll(friend, from);
        }
    }

    /// <summary>A friend with the social id <paramref name="fromFbid"/> sends the user a magic roll: it is stored and "smr" goes out.</summary>
    public void GiveMagicRoll(UserState user, string fromFbid)
    {
        ArgumentNullException.ThrowIfNull(user);
        // The entry is the sender's id and the loop time, such as "abc:12.500". The same text is
        // stored and sent, because UseMagicRoll later compares the client's copy with the stored
        // one character by character.
        string entry = fromFbid + ":" + Router.Loop.Now.ToString("0.000", CultureInfo.InvariantCulture);
        user.MagicRolls.Add(entry);
        Router.Send(user, new ReceiveMagicRollMessage { RouterHeader = Routes.MagicRoll, PayloadURI = "smr", Payload = new ReceiveMagicRoll { sender = entry } });
    }

    // ----- league -----

    void League(RouterRequest request)
    {
        var user = request.User;
        var rows = new List<LeagueData>();
        for (int i = 0; i < 10; i++)
        {
            // The user always sits in the fourth of ten made-up rows, with rank 4 and score (10 -
            // 3) * 1000 = 7000. The self block below repeats both numbers by hand, so change them
            // together.
            bool own = i == 3;
            rows.Add(new LeagueData
            {
                userId = own ? user.Id : "lg" + i.ToString(CultureInfo.InvariantCulture),
                name = own ? user.Name : "League " + (i + 1).ToString(CultureInfo.InvariantCulture),
                avatarId = own ? user.AvatarId : "2",
                score = (10 - i) * 1_000L,
                rank = i + 1,
                xp = user.Xp,
            });
        }
        // Counts down with the loop clock and stays at 0 once the season is over.
        float left = Math.Max(0, SeasonLength - (float)Router.Loop.Now);
        request.Reply(Reply(new LeagueMemberMessage
        {
            Payload = new LeagueMember
            {
                members = rows,
                self = new LeagueSelf { league = (int)Ludo.Client.Wire.Social.League.Bronze, rank = 4, coins = 7_000, timeLeft = left },
                lastResult = new LeagueLastResult(),
            },
        }, LeagueMemberMessage.Code));
    }

    // ----- quests -----

    /// <summary>The service finishes a quest for the user: the grants are kept and "QR" goes out.</summary>
    public void GrantQuest(UserState user, string questId, params ChestRewardData[] rewards)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(rewards);
        // Only gold and gems change a balance here; rewards of other types are just listed in the
        // message. They are credited even if the id matches neither of the user's quests.
        foreach (var reward in rewards)
        {
            if (reward.type == (int)GameCurrencyType.Gold) user.Gold += reward.count;
            else if (reward.type == (int)GameCurrencyType.Gem) user.Gems += reward.count;
        }
        // Marking the quest collected stops Count from moving its progress any further. A user
        // whose quests have not been made yet gets none made here.
        if (user.Quests?.quest1 is { } first && first.id == questId) first.collected = true;
        else if (user.Quests?.quest2 is { } second && second.id == questId) second.collected = true;
        Router.Send(user, Reply(new QuestRewardMessage { Payload = new QuestReward { questId = questId, chestRewards = [.. rewards] } }, QuestRewardMessage.Code));
    }
}
