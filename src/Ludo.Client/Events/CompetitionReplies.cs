using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Events;

/// <summary>
/// The user service's replies of the competitions and live features, applied to the signed-in
/// player's state: leaderboard events (join, standing, result and rewards, streak, history), gem
/// islands (state, purchase, claim), quest rewards, magic rolls (spent, and arriving from friends)
/// and the league. Each reply tells the screens through the event bus; without a signed-in player
/// a reply changes nothing. Main thread only.
/// </summary>
public sealed class CompetitionReplies : Singleton<CompetitionReplies>
{
    /// <summary>"LRA": the event is not settled yet.</summary>
    public static bool IsUnsettled(int errorCode) => errorCode is 2 or 3;

    /// <summary>"BGIA" and "CIGA": the request was refused and the answer is dropped.</summary>
    public const int Refused = 1;

    /// <summary>
    /// "lb-event-join": joined an event the stored list does not hold. Nothing is recorded, so nothing
    /// could be played: the screens are told it failed, and the list is asked for again.
    /// </summary>
    public const int UnknownEvent = -1;

    readonly List<IDisposable> _listening = [];

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance || this.Service<RouterLink>() is not { } link)
            return;
        _listening.Add(link.On<ReceiveMagicRoll>(OnMagicRollArrived));
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _listening) subscription.Dispose();
        _listening.Clear();
        base.OnDestroy();
    }

    UserManager? Users => this.Service<UserManager>();

    UserData? User => Users?.GetUser();

    ConfigManager? Config => this.Configuration();

    DateTime UtcNow => (Users?.Clock ?? this.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    void Raise(string name, EventData? data = null) => this.Service<EventManager>()?.TriggerEvent(name, data);

    // ----- leaderboard events -----

    /// <summary>
    /// "LJA". Joined: the stored event's fee is charged, the event becomes the player's with its play
    /// ending the reply's seconds from now, the streak and history start afresh and the stored list is
    /// dropped. Refused: nothing is charged or recorded, and a fresh list the reply carries is stored.
    /// Joined an event the stored list does not hold (or with no list): nothing is charged or recorded,
    /// the list is fetched again and the screens hear <see cref="UnknownEvent"/> rather than a join.
    /// Either way the event screens are told.
    /// </summary>
    public void OnJoin(LbEventJoinAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (User is not { } user) return;
        var config = Config;
        int told = ack.errorCode;
        if (ack.errorCode != 0)
        {
            if (ack.events is { } events && config is not null)
            {
                config.UpdateLbEventConfig(events);
                Raise(EventNames.LbEventConfig);
            }
        }
        else if (ack.lbEventId is { Length: > 0 } id && config?.GetLbEvent(id) is { } entry)
        {
            Users!.UpdateCoins(-entry.roomCost);
            Raise(EventNames.HudUpdate);
            var now = UtcNow;
            user.lbEventInfo = new LbEvent
            {
                gameMode = entry.gameMode,
                roomType = entry.roomType,
                winType = entry.winType,
                roomCost = entry.roomCost,
                size = entry.size,
                eventReward = entry.eventReward,
                rankReward = entry.rankReward,
                streakPoint = entry.streakPoint,
                fees = entry.fees,
                time = new LbTime
                {
                    playTime = LbEventCache.After(now, ack.lbEventEndTime),
                    playDuration = Math.Max(0, ack.lbEventEndTime),
                    maxTime = entry.time?.maxTime ?? default,
                    maxDuration = entry.time?.maxDuration ?? 0,
                    bufferTime = Math.Max(0, ack.bufferTime),
                },
            };
            user.lbEventStreak = 0;
            user.lbEventStreakLost = false;
            user.lbEventHistory = null;
            user.lbEventEndUpdate = false;
            user.lbEventId = id;
            config.RemoveLbEventConfig();
            Users.CheckLocalNotifications();
        }
        else
        {
            told = UnknownEvent;
            if (Users is { } users && users.isConnected())
                users.send(new AppMessage { RouterHeader = Routes.User, PayloadURI = UserManager.LbEventListCode });
        }
        Raise(EventNames.LbEventHud);
        Raise(EventNames.LbEventJoin, new EventDataLbJoin { errorCode = told, eventId = ack.lbEventId });
    }

    /// <summary>"LGIA": a standing takes the streak; a refusal keeps the one held. The screens get the members.</summary>
    public void OnStanding(LbEventGetInfoAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (User is not { } user) return;
        if (ack.errorCode == 0)
        {
            user.lbEventStreak = ack.lbEventStreak;
            user.lbEventStreakLost = ack.lbEventStreakLost;
        }
        Raise(EventNames.LbEventInfo, new EventDataLbJoin { errorCode = ack.errorCode, members = ack.members, eventId = user.lbEventId });
    }

    /// <summary>
    /// "LRA". Not settled: the joined event's end of play and of its span move to the reply's seconds
    /// from now, and the claim follows the new end of play (or, without one, a while later). Final:
    /// the event list counts as stale, the result waits to be shown, its rewards are granted and the
    /// screens are told.
    /// </summary>
    public void OnResult(LbEventRewardAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (User is not { } user) return;
        if (IsUnsettled(ack.errorCode))
        {
            if (user.lbEventInfo?.time is not { } time) return;
            var now = UtcNow;
            time.maxTime = LbEventCache.After(now, ack.maxDuration);
            time.maxDuration = ack.maxDuration;
            time.playTime = LbEventCache.After(now, ack.playDuration);
            time.playDuration = ack.playDuration;
            return;
        }
        user.lbRefreshTimer = DateTime.MinValue;
        user.lbEventPendingReward = ack;
        user.newLbEventPts = 0;
        user.GrantRankRewards(ack.rewards);
        Raise(EventNames.LbEventHud);
        Raise(EventNames.LbEventReward, new EventDataLbReward { rewardAck = ack });
    }

    /// <summary>"LSA": the service's gems and streak after the decision, whatever its code; then the card starts the next game.</summary>
    public void OnStreak(LbEventStreakAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (User is not { } user) return;
        user.gems = ack.gems;
        user.lbEventStreak = ack.lbEventStreak;
        user.lbEventStreakLost = ack.lbEventStreakLost;
        Raise(EventNames.LbEventStreak, new EventDataInt { value = ack.errorCode });
        Raise(EventNames.HudUpdate);
    }

    /// <summary>"LEHA": kept for the history button, and shown.</summary>
    public void OnHistory(LbEventHistoryAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (User is not { } user) return;
        user.lbEventHistory = ack;
        Raise(EventNames.LbEventHist, new EventDataLbHistory { errorCode = ack.errorCode, winType = ack.winType, members = ack.lbEventMembers });
    }

    // ----- gem islands -----

    /// <summary>"GIDA": the whole island state, whatever the code; the screen redraws when islands are owned.</summary>
    public void OnIslandData(GemIslandDataAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (User is not { } user) return;
        user.gemIslandData = Checked(ack.gemIslandData) ?? user.gemIslandData;
        user.lastGemFillCountUpdate = UtcNow;
        if (user.gemIslandData?.AllIslandData is { Count: > 0 })
            Raise(EventNames.GemIslandDataUpdate);
    }

    /// <summary>"BGIA": unless refused, the island state and the coins and items after the purchase.</summary>
    public void OnIslandBought(GemIslandDataAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (ack.errorCode == Refused || User is not { } user) return;
        user.lastGemFillCountUpdate = UtcNow;
        user.gemIslandData = Checked(ack.gemIslandData) ?? user.gemIslandData;
        user.gold = ack.coins;
        user.shovels = ack.shovels;
        user.miners = ack.miners;
        user.pickaxes = ack.pickaxes;
        Raise(EventNames.GemIslandBought);
        Raise(EventNames.HudUpdate);
        Users!.CheckLocalNotifications();
    }

    /// <summary>"CIGA": unless refused, the bucket's content and the gems after the claim.</summary>
    public void OnIslandGemsClaimed(ClaimIslandGemsAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (ack.errorCode == Refused || User is not { } user) return;
        var islands = user.gemIslandData ??= new GemIslandData();
        islands.fillCount = FillWithin(ack.gemIslandFillCount, islands.maxGemMiningCap);
        user.gems = ack.gems;
        user.lastGemFillCountUpdate = UtcNow;
        Raise(EventNames.ClaimUpdate);
        Raise(EventNames.HudUpdate);
        Users!.CheckLocalNotifications();
    }

    /// <summary>An island state with its bucket kept within its capacity; none when the answer held none.</summary>
    static GemIslandData? Checked(GemIslandData? islands)
    {
        if (islands is null) return null;
        islands.maxGemMiningCap = Math.Max(0, islands.maxGemMiningCap);
        islands.fillCount = FillWithin(islands.fillCount, islands.maxGemMiningCap);
        if (!float.IsFinite(islands.fillRate)) islands.fillRate = 0;
        return islands;
    }

    static float FillWithin(float fill, int capacity) => float.IsFinite(fill) ? Math.Clamp(fill, 0, Math.Max(0, capacity)) : 0;

    // ----- quests -----

    /// <summary>
    /// "QR": the level quest's reward moves its base and the XP; the items of gold, gems and dice
    /// faces are granted (others ignored), the quest manager marks the quest, and the head-up bar redraws.
    /// </summary>
    public void OnQuestReward(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (User is not { } user) return;
        if (reward.questId == QuestManager.LevelQuestId)
        {
            user.xpReward = reward.xpReward;
            user.xp = reward.xp;
        }
        bool dice = false;
        foreach (var item in reward.chestRewards ?? [])
        {
            if (item is null) continue;
            switch ((GameCurrencyType)item.type)
            {
                case GameCurrencyType.Gold: user.UpdateGold(item.count); break;
                case GameCurrencyType.Gem: user.UpdateGem(item.count); break;
                case GameCurrencyType.ItemDice: dice |= user.AddNewDice(item.diceId, item.faceId, item.count); break;
            }
        }
        // A face can finish a dice: the lists of dice ready to collect or craft follow at once.
        if (dice)
        {
            user.CalcReadyDiceCards(NewDiceInfoType.Basic);
            user.CalcReadyDiceCards(NewDiceInfoType.Craft);
        }
        this.Service<QuestManager>()?.OnQuestReward(reward);
        Raise(EventNames.HudUpdate);
    }

    // ----- magic rolls -----

    /// <summary>
    /// "UMRA". Made: the oldest stored roll is spent. Failed: the service's list of rolls replaces the
    /// player's when the reply carries one. The gems and the three dice values follow the reply where
    /// it gives them; a failure that leaves them out keeps what the player holds.
    /// </summary>
    public void OnMagicRollUsed(UseMagicRollAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (User is not { } user) return;
        if (ack.errorCode == 0) user.UseMagicRoll(0);
        else user.magicRolls = ack.magicRolls is { } rolls ? [.. rolls.Where(r => r is not null)] : [];
        user.gems = ack.gems;
        user.magicRolledVal = ack.rolledVal is { Count: > 0 } rolled ? ThreeDice(rolled) : [0, 0, 0];
        Raise(EventNames.HudUpdate);
        Raise(EventNames.MrCountUpdate);
        Raise(EventNames.UseMrAck, new EventDataMagicRollAck { rewType = ack.rewType, errCode = ack.errorCode });
    }

    /// <summary>The values of the set's three dice: a die's value is 1 to 6, or 0 when not rolled; missing dice are 0.</summary>
    public static List<int> ThreeDice(IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var dice = new List<int>(3);
        for (int i = 0; i < 3; i++)
            dice.Add(i < values.Count && values[i] is >= 0 and <= 6 ? values[i] : 0);
        return dice;
    }

    /// <summary>A magic roll from a friend ("smr"): stored unless empty or the level's storage is full.</summary>
    public void OnMagicRollArrived(ReceiveMagicRoll roll)
    {
        ArgumentNullException.ThrowIfNull(roll);
        if (string.IsNullOrEmpty(roll.sender) || User is not { magicRolls: { } rolls } user) return;
        if (rolls.Count >= user.GetStorageCap()) return;
        rolls.Add(roll.sender);
        Raise(EventNames.MrCountUpdate);
        Raise(EventNames.MrReceive);
    }
}
