using System.Globalization;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>
/// The signed-in player's whole state as the user service last sent it, built in one step from the
/// login reply and then changed in place by the later replies, the match flow and the countdowns.
/// Never stored and never sent back. Main thread only.
/// </summary>
/// <remarks>
/// Countdowns come in three kinds: seconds left recomputed from a UTC deadline (daily bonus,
/// tournament start and end), seconds left that lose each frame's time (XP booster, advertisement
/// cycle, vault offer), and a bare deadline compared where it is used (chat ban, club request wait).
/// The clock is the one given at construction.
/// </remarks>
public sealed class UserData : IMatchAccount, ILocalUser, IModalUser, IInviteUser
{
    /// <summary>The bets of the game-start modals when the login brings none.</summary>
    public static readonly IReadOnlyList<int> DefaultBets = [100, 500, 2000, 5000, 10000, 25000];

    /// <summary>The three values of a magic roll not yet rolled.</summary>
    public static readonly IReadOnlyList<int> DefaultMagicRolledVal = [0, 0, 0];

    /// <summary>The XP multiplier an XP booster from an event reward sets.</summary>
    public const int RewardXpMul = 4;

    /// <summary>The length of a tournament day, start to start.</summary>
    public const float TournamentDay = 86400f;

    /// <summary>The longest wait, in seconds, a server duration is taken to mean.</summary>
    const double MaxSeconds = 1e12;

    public string? id;
    public string? name;
    public string? avatarId;
    long _gold;
    long _gems;

    /// <summary>Gold held: never below 0. A negative amount set (a reply's balance) is kept as 0, with a log line.</summary>
    public long gold
    {
        get => _gold;
        set => _gold = Balances.Held(value, "gold");
    }

    /// <summary>Gems held, as <see cref="gold"/>.</summary>
    public long gems
    {
        get => _gems;
        set => _gems = Balances.Held(value, "gems");
    }
    public string? fbid;
    public string? countryCode;
    public int xp;
    public int xpMul;
    public float xpBoostTime;
    public string? gameCode;
    public float dailyBonusTime;
    public int magicChestCount;
    public int cardsCount;
    public List<int> availableBets;
    public List<int> teamUpBets;
    public List<int> diceLevelReqCount;
    public List<int> diceLevelCost;
    public GameStat gameStat;
    public List<string> spins;
    public bool nameUpdated;
    public int titanBadge;
    public int adNum;
    public float adRewardTimeLeft;
    public float vaultTimeLeft;
    public bool banned;
    public int vaultLevel;
    public int vaultCoins;
    public string? banReason;
    public int updateApp;
    public int xpReward;
    public Dictionary<string, DiceData> dices;
    public Dictionary<string, long> myDices;
    public List<string> craftDices;
    public Dictionary<string, string> diceSettings;
    public DiceData emptyDice;
    public bool referralInstall;
    public int referralCount;
    public int referralBonus;
    public bool installClaimed;
    public DateTime nextBonusTime;
    public ChestData chestData;
    public string activeDice;
    public int newKills;
    public int newGoals;
    public CardBonus? cardBonus;
    public TournamentConfig? tournamentConfig;
    public int[]? lobbyBtnsOrder;
    public List<long> availableTournamentBets = [];
    public float tournStartTimeLeft;
    public float tournEndTimeLeft;
    public float tournInterval;
    public DateTime tournStartTimeDisplay;
    public DateTime tournEndTimeDisplay;
    public UserClubData? clubData;

    /// <summary>Unix seconds from which the next club request is allowed.</summary>
    public long requestTimer;
    public int clubCreationCost;
    public int clubMinXPReq;
    public int clubMaxMembers;
    public Dictionary<string, int> experimentData;
    public int shovels;
    public int pickaxes;
    public int miners;
    public GemIslandData gemIslandData;
    public DateTime lastGemFillCountUpdate;

    /// <summary>Seconds between two club requests.</summary>
    public long clubRequestTimer;
    public DateTime lbRefreshTimer;
    public string? lbEventId;
    public LbEvent? lbEventInfo;
    public LbEventRewardAck? lbEventPendingReward;
    public int newLbEventPts;
    public int lbEventStreak;
    public bool lbEventStreakLost;
    public bool lbEventEndUpdate;
    public LbEventHistoryAck? lbEventHistory;
    public int killBoosterMul;
    public int goalBoosterMul;
    public int oldKillBoosterLeft;
    public int oldGoalBoosterLeft;
    public int newKillBoosterLeft;
    public int newGoalBoosterLeft;
    public List<string> readyBasicDices = [];
    public List<string> readyCraftDices = [];
    public bool showWeeklyBooster;
    public int banLevel;

    /// <summary>The end of a timed chat ban.</summary>
    public DateTime banTimeLeft;
    public bool showBan;
    public List<string> magicRolls;
    public List<int> magicRolledVal;
    public bool vaultAnimShown;
    public StoreItemList storeItems;

    readonly TimeProvider clock;
    readonly ConfigManager? config;
    readonly IUserStateHooks hooks;

    /// <summary>
    /// Builds the state from a login reply's payload on the given clock (the application's when
    /// null), configuration (the application's when null) and feature hooks (none when null).
    /// </summary>
    public UserData(UserPayload payload, TimeProvider? clock = null, ConfigManager? config = null, IUserStateHooks? hooks = null)
    {
        ArgumentNullException.ThrowIfNull(payload);
        this.clock = clock ?? Core.AppTime.Clock;
        this.config = config;
        this.hooks = hooks ?? NoUserStateHooks.Instance;
        var now = UtcNow();

        emptyDice = new DiceData();

        id = payload.userId;
        name = payload.name;
        avatarId = payload.avatarId;
        gold = payload.coins;
        gems = payload.gems;
        fbid = payload.fbid;
        countryCode = payload.countrCode;
        xp = payload.xp;
        xpMul = payload.xpMul;
        xpBoostTime = Math.Max(0f, payload.xpMulExp);
        gameCode = payload.gameCode;
        dailyBonusTime = payload.dbTimeLeft;
        magicChestCount = payload.magicChest;
        cardsCount = payload.cards;
        // A reply without statistics or chest meters starts them empty rather than leaving them out.
        gameStat = payload.gameStat ?? new GameStat();
        chestData = payload.chestData ?? new ChestData();
        nameUpdated = payload.nameUpdated;
        titanBadge = payload.titanBadge;
        adNum = payload.adNum;
        adRewardTimeLeft = payload.adRewardTimeLeft;
        vaultTimeLeft = payload.vaultTimeLeft;
        banned = payload.banned;
        vaultLevel = payload.vaultLevel;
        vaultCoins = payload.vaultCoins;
        banReason = payload.banReason;
        updateApp = payload.updateApp;
        xpReward = payload.xpReward;
        referralInstall = payload.referralInstall;
        referralCount = payload.referralCount;
        referralBonus = payload.referralBonus;
        installClaimed = payload.installClaimed;
        tournStartTimeLeft = payload.tournStartTimeLeft;
        tournEndTimeLeft = payload.tournEndTimeLeft;
        tournInterval = payload.tournInterval;
        clubCreationCost = payload.ClubCreationCost;
        clubMinXPReq = payload.ClubMinXPReq;
        clubMaxMembers = payload.ClubMaxMembers;
        clubRequestTimer = payload.ClubReqTimer;
        experimentData = payload.experimentData ?? new Dictionary<string, int>(StringComparer.Ordinal);
        shovels = payload.shovels;
        pickaxes = payload.pickaxes;
        miners = payload.miners;
        killBoosterMul = payload.killBoosterMul;
        goalBoosterMul = payload.goalBoosterMul;
        showWeeklyBooster = payload.showWeeklyBooster;
        banLevel = payload.BanLevel;
        showBan = payload.ShowBan;
        storeItems = payload.storeItems;

        nextBonusTime = After(now, payload.dbTimeLeft);
        tournStartTimeDisplay = After(now, payload.tournStartTimeLeft);
        tournEndTimeDisplay = After(now, payload.tournEndTimeLeft);
        banTimeLeft = After(now, payload.BanTimeLeft);

        availableBets = payload.availableBets is { Length: > 0 } bets ? [.. bets] : [.. DefaultBets];
        teamUpBets = payload.teamUpBets is { } teamBets ? [.. teamBets] : [];
        diceLevelReqCount = [1, 8, 16, 32, 64];
        diceLevelCost = [0, 5000, 10000, 50000, 250000];
        spins = payload.spins is { } received ? [.. received] : [];
        dices = payload.dices ?? new Dictionary<string, DiceData>(StringComparer.Ordinal);
        diceSettings = payload.diceSettings ?? new Dictionary<string, string>(StringComparer.Ordinal);
        myDices = payload.diceData ?? new Dictionary<string, long>(StringComparer.Ordinal);
        craftDices = payload.craftDices ?? [];
        activeDice = payload.activeDice ?? "";
        if (payload.lobbyBtnsOrder is { } order) lobbyBtnsOrder = order;

        gemIslandData = new GemIslandData
        {
            maxGemMiningCap = payload.maxGemMiningCap,
            fillRate = payload.gemIslandFillRate,
            fillCount = payload.gemIslandFillCount,
        };
        clubData = payload.userClubData;

        requestTimer = this.clock.GetUtcNow().ToUnixTimeSeconds() + WholeSeconds(payload.requestTimer);

        oldKillBoosterLeft = newKillBoosterLeft = payload.killBoosterLeft;
        oldGoalBoosterLeft = newGoalBoosterLeft = payload.goalBoosterLeft;

        CalcReadyDiceCards(NewDiceInfoType.Basic);
        CalcReadyDiceCards(NewDiceInfoType.Craft);

        if (!string.IsNullOrEmpty(payload.lbEventId))
        {
            lbEventId = payload.lbEventId;
            lbEventStreak = payload.lbEventStreak;
            lbEventStreakLost = payload.lbEventStreakLost;
            if (payload.lbEventInfo is { } joined)
            {
                lbEventInfo = joined;
                joined.rankReward = LbEventCache.ExpandRankRewards(joined.eventReward);
                var time = joined.time ??= new LbTime();
                time.maxTime = LbEventCache.After(now, time.maxDuration);
                time.playTime = LbEventCache.After(now, time.playDuration);
                lbEventEndUpdate = false;
            }
        }

        lbEventPendingReward = null;
        magicRolls = payload.magicRolls is { } rolls ? [.. rolls] : [];
        magicRolledVal = payload.magicRolledVal is { Length: > 0 } rolled ? [.. rolled] : [.. DefaultMagicRolledVal];
    }

    ConfigManager? Config => config ?? ConfigManager.Instance;

    DateTime UtcNow() => clock.GetUtcNow().UtcDateTime;

    static DateTime After(DateTime now, float seconds) => LbEventCache.After(now, seconds);

    static long WholeSeconds(float seconds) => (long)Math.Clamp(Math.Truncate((double)seconds), -MaxSeconds, MaxSeconds);

    /// <summary>Seconds from now to the deadline; 0 once it has passed.</summary>
    static float SecondsUntil(DateTime deadline, DateTime now)
    {
        double left = (deadline - now).TotalSeconds;
        return left > 0 ? (float)left : 0f;
    }

    int LevelOf(long points) => Config?.GetLevelForXp(points) ?? 1;

    // ----- identity -----

    public string? GetName() => name;

    /// <summary>The chosen avatar, or the social-network id for the social picture.</summary>
    public string? GetAvatarId() => string.IsNullOrEmpty(avatarId) ? fbid : avatarId;

    public bool CanChangeName() => !nameUpdated;

    // ----- daily bonus and magic chests -----

    public bool CanCollectBonus() => dailyBonusTime <= 0;

    /// <summary>The magic chests held, with the daily one while it is ready.</summary>
    public int GetCountMagicChest() => magicChestCount + (CanCollectBonus() ? 1 : 0);

    // ----- currencies -----

    public void SetGold(long gold) => this.gold = gold;

    public void SetGem(long gems) => this.gems = gems;

    /// <summary>Adds a (possibly negative) amount, between 0 and the largest balance; no event.</summary>
    public void UpdateGold(long gold) => this.gold = Balances.Add(this.gold, gold);

    public void UpdateGem(long gems) => this.gems = Balances.Add(this.gems, gems);

    // ----- spins and magic rolls from friends -----

    public int GetSpinCount() => spins.Count;

    public int GetMagicRollsCount() => magicRolls.Count;

    public string GetNextSpinSnuid() => SenderOf(spins);

    public string GetNextMagicRollSnuid() => SenderOf(magicRolls);

    /// <summary>The text before the first ":" of the first entry; empty without an entry, a ":" or a sender before it.</summary>
    static string SenderOf(List<string> entries)
    {
        if (entries.Count == 0 || entries[0] is not { } first) return "";
        int colon = first.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 ? first[..colon] : "";
    }

    public void UseSpin(int index)
    {
        if (index >= 0 && index < spins.Count) spins.RemoveAt(index);
    }

    public void UseMagicRoll(int index)
    {
        if (index >= 0 && index < magicRolls.Count) magicRolls.RemoveAt(index);
    }

    /// <summary>How many magic rolls the player may hold at the current level.</summary>
    public int GetStorageCap() => Config?.GetStorageCap(xp) ?? 0;

    // ----- dice -----

    /// <summary>Adds copies of an older level-based dice; a dice not held yet starts at level 1.</summary>
    public void AddDice(string id, int count)
    {
        if (dices.TryGetValue(id, out var held) && held is not null)
        {
            held.id = id;
            held.count += count;
        }
        else
            dices[id] = new DiceData { id = id, count = count, level = 1 };
    }

    /// <summary>
    /// Adds copies of one face (1 to 6) to a collection dice; a negative count takes copies away. The
    /// counter stays within 0 to 1023; a dice with no entry gets one, from a word of 0. A face outside
    /// 1 to 6 changes nothing and answers false.
    /// </summary>
    public bool AddNewDice(string? diceId, int faceId, int count)
    {
        if (diceId is null) return false;
        if (!FaceCountWord.TryAdd(myDices.GetValueOrDefault(diceId), faceId, count, out long result)) return false;
        myDices[diceId] = result;
        return true;
    }

    /// <summary>The older dice held under this id (its id set), or the empty dice.</summary>
    public DiceData GetDiceDataById(string? id)
    {
        if (id is null || !dices.TryGetValue(id, out var dice) || dice is null) return emptyDice;
        dice.id = id;
        return dice;
    }

    /// <summary>The key of a game mode and room type in the dice settings: both decimal, joined by ":".</summary>
    public static string DiceSettingKey(GameMode gameMode, RoomType roomType) =>
        ((int)gameMode).ToString(CultureInfo.InvariantCulture) + ":" + ((int)roomType).ToString(CultureInfo.InvariantCulture);

    public DiceData GetDiceByType(GameMode gameMode, RoomType roomType) =>
        diceSettings.TryGetValue(DiceSettingKey(gameMode, roomType), out var diceId) ? GetDiceDataById(diceId) : emptyDice;

    /// <summary>The copies needed for a level, 1 to 5; -1 for any other level.</summary>
    public int GetDiceCountForLevel(int level) => level >= 1 && level <= diceLevelReqCount.Count ? diceLevelReqCount[level - 1] : -1;

    /// <summary>The gold cost of a level, 1 to 5; -1 for any other level.</summary>
    public int GetDiceLevelCost(int level) => level >= 1 && level <= diceLevelCost.Count ? diceLevelCost[level - 1] : -1;

    public string GetActiveDice() => activeDice;

    public void SetActiveDice(string? diceID)
    {
        if (diceID is not null && diceID != activeDice) activeDice = diceID;
    }

    public bool IsCraftDicePresent(string diceId) => craftDices?.Contains(diceId) == true;

    public List<string> GetCraftDices() => craftDices;

    public Dictionary<string, int> GetExperimentData() => experimentData;

    public ChestData GetChestData() => chestData;

    /// <summary>
    /// Recounts the basic dice whose six faces are all held and whose reward is not yet collected, or
    /// the craft dice the player could craft now. Without collection dice both lists are emptied.
    /// </summary>
    public void CalcReadyDiceCards(NewDiceInfoType type)
    {
        if (myDices.Count == 0)
        {
            readyBasicDices = [];
            readyCraftDices = [];
            return;
        }
        switch (type)
        {
            case NewDiceInfoType.Basic:
                readyBasicDices = [.. myDices.Where(d => FaceCountWord.IsReadyToCollect(d.Value)).Select(d => d.Key)];
                break;
            case NewDiceInfoType.Craft:
                readyCraftDices = Config?.GetDiceCollectionConfig().GetReadyCraftDices(myDices, craftDices) ?? [];
                break;
        }
    }

    // ----- kills, goals and chest meters -----

    public void UpdateNewKills(int newKills) => this.newKills += newKills;

    public void UpdateNewGoals(int newGoals) => this.newGoals += newGoals;

    public int GetNewKills() => newKills;

    public int GetNewGoals() => newGoals;

    public void UpdateChestMeter(int newKills) => chestData.ChestKillMeter += newKills;

    public void UpdateGoalChestMeter(int newGoals) => chestData.ChestGoalMeter += newGoals;

    public void UpdateKillBoosterLeft(int killBoosterLeft) => newKillBoosterLeft = killBoosterLeft;

    public void UpdateGoalBoosterLeft(int goalBoosterLeft) => newGoalBoosterLeft = goalBoosterLeft;

    /// <summary>
    /// Applies granted rewards in order: gold, gems, dice faces, miners, shovels and pickaxes; other
    /// kinds change nothing, nor does a dice face outside 1 to 6.
    /// </summary>
    public void UpdateChestRewards(IReadOnlyList<ChestRewardData>? rewards)
    {
        foreach (var reward in rewards ?? [])
        {
            if (reward is null) continue;
            switch ((GameCurrencyType)reward.type)
            {
                case GameCurrencyType.Gold: UpdateGold(reward.count); break;
                case GameCurrencyType.Gem: UpdateGem(reward.count); break;
                case GameCurrencyType.ItemDice: AddNewDice(reward.diceId, reward.faceId, reward.count); break;
                case GameCurrencyType.Miner: miners += reward.count; break;
                case GameCurrencyType.Shovel: shovels += reward.count; break;
                case GameCurrencyType.Pickaxe: pickaxes += reward.count; break;
            }
        }
    }

    /// <summary>Grants an event's rank rewards in order: gold, gems, and XP booster seconds (which set the multiplier to 4).</summary>
    public void GrantRankRewards(IReadOnlyList<LbRankReward>? rewards)
    {
        foreach (var reward in rewards ?? [])
        {
            switch (reward?.type)
            {
                case 1: UpdateGold(reward.count); break;
                case 2: UpdateGem(reward.count); break;
                case 3:
                    xpBoostTime += reward.count;
                    xpMul = RewardXpMul;
                    break;
            }
        }
    }

    // ----- tournaments -----

    /// <summary>Takes the tournament set held by the configuration store, and its entry bets in ascending order.</summary>
    public void SetTournConfig()
    {
        tournamentConfig = Config?.GetTournamentConfig();
        availableTournamentBets = tournamentConfig.GetAvailableTournamentBets();
    }

    /// <summary>The position of a bet among the tournament bets, or 0 when the tournament has no rewards or no such bet.</summary>
    public int GetChestIDforBet(long betAmount)
    {
        if (tournamentConfig?.rewards is not { Count: > 0 }) return 0;
        int index = availableTournamentBets.IndexOf(betAmount);
        return index < 0 ? 0 : index;
    }

    /// <summary>Fresh tournament timers from a room join: seconds left and their deadlines from now.</summary>
    public void UpdateTournTimer(int startTimeLeft, int endTimeLeft, int interval)
    {
        var now = UtcNow();
        tournStartTimeLeft = startTimeLeft;
        tournEndTimeLeft = endTimeLeft;
        tournInterval = interval;
        tournStartTimeDisplay = After(now, startTimeLeft);
        tournEndTimeDisplay = After(now, endTimeLeft);
    }

    // ----- leaderboard events -----

    public void UpdateNewLbEventPts(int delta) => newLbEventPts += delta;

    public void SetNewLbEventPts(int pts) => newLbEventPts = pts;

    public void SetLbEventStreak(int streak) => lbEventStreak = streak;

    public void SetLbEventStreakLost(bool lost) => lbEventStreakLost = lost;

    /// <summary>Forgets the joined event.</summary>
    public void ResetLbEventData()
    {
        lbEventStreakLost = false;
        lbEventEndUpdate = false;
        lbEventStreak = 0;
        lbEventId = null;
        lbEventInfo = null;
        lbEventPendingReward = null;
    }

    /// <summary>An event game's room join: the joined event's play and span end that many seconds from now.</summary>
    public void StartLbEventPlay(float playDuration, float maxDuration)
    {
        if (lbEventInfo is null) return;
        var now = UtcNow();
        var time = lbEventInfo.time ??= new LbTime();
        time.playDuration = playDuration;
        time.maxDuration = maxDuration;
        time.playTime = After(now, playDuration);
        time.maxTime = After(now, maxDuration);
    }

    // ----- countdowns -----

    /// <summary>
    /// One frame of the user's countdowns: the daily bonus and the tournament timers from their
    /// deadlines (the tournament rolls over to the next day when its end is reached), then the XP
    /// booster, the advertisement cycle (which restarts the count of advertisements) and the vault
    /// offer, each less the frame's time, and last the joined event's play time from its deadline.
    /// Tells which ran out.
    /// </summary>
    public CountdownEvents UpdateCountdowns(float deltaTime)
    {
        var now = UtcNow();
        var events = CountdownEvents.None;
        if (dailyBonusTime > 0) dailyBonusTime = SecondsUntil(nextBonusTime, now);
        if (tournStartTimeLeft > 0) tournStartTimeLeft = SecondsUntil(tournStartTimeDisplay, now);
        if (tournEndTimeLeft > 0)
        {
            tournEndTimeLeft = SecondsUntil(tournEndTimeDisplay, now);
            if (tournEndTimeLeft <= 0)
            {
                tournEndTimeLeft = Math.Max(0f, TournamentDay - tournInterval);
                tournEndTimeDisplay = After(now, tournEndTimeLeft);
                tournStartTimeLeft = tournInterval;
                tournStartTimeDisplay = After(now, tournStartTimeLeft);
                events |= CountdownEvents.TournamentRolledOver;
            }
        }
        if (xpBoostTime > 0) xpBoostTime = Math.Max(0f, xpBoostTime - deltaTime);
        if (adRewardTimeLeft > 0)
        {
            adRewardTimeLeft -= deltaTime;
            if (adRewardTimeLeft <= 0)
            {
                adRewardTimeLeft = 0;
                adNum = 0;
                events |= CountdownEvents.AdCycleEnded;
            }
        }
        if (vaultTimeLeft > 0)
        {
            vaultTimeLeft -= deltaTime;
            if (vaultTimeLeft <= 0)
            {
                vaultTimeLeft = 0;
                events |= CountdownEvents.VaultOfferEnded;
            }
        }
        if (lbEventInfo?.time is { playDuration: > 0 } joined)
        {
            joined.playDuration = SecondsUntil(joined.playTime, now);
            if (joined.playDuration <= 0)
            {
                joined.playDuration = 0;
                joined.playTime = DateTime.MinValue;
                events |= CountdownEvents.LbEventPlayEnded;
            }
        }
        return events;
    }

    // ----- the modals' and the invitations' view -----

    string IModalUser.gameCode => gameCode ?? "";

    int IModalUser.banLevel { get => banLevel; set => banLevel = value; }

    DateTime IModalUser.banTimeLeft => banTimeLeft;

    string IModalUser.GetName() => name ?? "";

    IReadOnlyDictionary<string, int> IModalUser.GetExperimentData() => experimentData;

    /// <summary>The name the player chose: shown from now on, and no second change is offered.</summary>
    public void SetChangedName(string name)
    {
        this.name = name;
        nameUpdated = true;
    }

    string IInviteUser.userId => id ?? "";

    string IInviteUser.fbid => fbid ?? "";

    long IInviteUser.gold => gold;

    int IInviteUser.xp => xp;

    int IInviteUser.clubMinXPReq => clubMinXPReq;

    string? IInviteUser.clubCode => clubData?.clubCode;

    int IInviteUser.designation => clubData?.designation ?? 0;

    // ----- the match flow's account -----

    bool IMatchAccount.HasUser => true;

    ILocalUser? IMatchAccount.LocalUser => this;

    long IMatchAccount.Gems => gems;

    string ILocalUser.Id => id ?? "";

    string ILocalUser.Name => name ?? "";

    string ILocalUser.AvatarId => GetAvatarId() ?? "";

    long ILocalUser.Gold => gold;

    long ILocalUser.Gems => gems;

    /// <summary>The match's entry fee (negative) or prize.</summary>
    void IMatchAccount.UpdateCoins(long delta) => UpdateGold(delta);

    void IMatchAccount.MatchStarting() => hooks.MatchStarting();

    void IMatchAccount.FetchGameChat(string channelCode) => hooks.FetchGameChat(channelCode);

    (int Level, DateTime End) IMatchAccount.ChatBan => (banLevel, banTimeLeft);

    void IMatchAccount.LiftChatBan() => banLevel = 0;

    int IMatchAccount.GamesPlayed => gameStat?.gamesPlayed ?? 0;

    /// <summary>
    /// The local results of a finished or quit match, its gold prize already paid: vault fill, XP,
    /// chest meters and boosters, games played, league refresh, won counters and win streak, event
    /// counters, kills and goals, the amount won, quest progress, and the event points and streak.
    /// </summary>
    public void UpdateGameStats(MatchResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var stat = gameStat;
        int levelBefore = LevelOf(xp);
        if (result.FillsVault && vaultLevel >= 1 && levelBefore >= 4)
            vaultCoins = Config?.GetVaultConfig().FillAfterWin(vaultLevel, vaultCoins) ?? vaultCoins;

        xp = (int)Math.Clamp((long)xp + result.xp, int.MinValue, int.MaxValue);
        int level = LevelOf(xp);
        if (level > levelBefore) hooks.LevelUp();

        if (result.MovesChestMeters)
        {
            UpdateChestMeter(result.killCount);
            UpdateNewKills(result.killCount);
            UpdateGoalChestMeter(result.goalCount);
            UpdateNewGoals(result.goalCount);
            UpdateGoalBoosterLeft(result.goalBoosterLeft);
            UpdateKillBoosterLeft(result.killBoosterLeft);
        }

        stat.gamesPlayed++;
        if (result.RefreshesLeague) hooks.SetLeagueRefresh(level);

        if (result.Won)
        {
            switch (result.WonCounter)
            {
                case nameof(GameStat.twoGamesWon): stat.twoGamesWon++; break;
                case nameof(GameStat.fourGamesWon): stat.fourGamesWon++; break;
                case nameof(GameStat.teamGamesWon): stat.teamGamesWon++; break;
                default: stat.privateGamesWon++; break;
            }
            stat.winStreak++;
            if (result.tournamentOver) stat.tournamentWon++;
        }
        else
            stat.winStreak = 0;

        if (result.IsLbEvent)
            CountEventGame(stat.lbEvent ??= new LbEventStat(), result.winType, result.Won);

        stat.goalCount += result.goalCount;
        stat.killCount += result.killCount;
        if (result.AddsWinAmount) stat.winAmount += (long)result.winAmount - result.roomCost;

        hooks.UpdateQuestData(1, result.quest1Progress);
        hooks.UpdateQuestData(2, result.quest2Progress);

        if (result.IsLbEvent)
        {
            if (result.lbPoints is { } points) UpdateNewLbEventPts(points);
            if (result.Won && !result.draw && !result.quit) SetLbEventStreak(lbEventStreak + 1);
            else if (lbEventStreak > 0) SetLbEventStreakLost(true);
        }
    }

    static void CountEventGame(LbEventStat events, WinType winType, bool won)
    {
        switch (winType)
        {
            case WinType.Kill:
                events.killTypePlayed++;
                if (won) events.killTypeWon++;
                break;
            case WinType.Goal:
                events.goalTypePlayed++;
                if (won) events.goalTypeWon++;
                break;
            default:
                events.winTypePlayed++;
                if (won) events.winTypeWon++;
                break;
        }
    }
}

/// <summary>Which of the dice lists a recount concerns.</summary>
public enum NewDiceInfoType
{
    Basic = 0,
    Craft = 1,
    Request = 2,
}

/// <summary>The countdowns that ran out in one frame.</summary>
[Flags]
public enum CountdownEvents
{
    None = 0,

    /// <summary>The tournament day ended and both tournament timers started again: the notifications are due again.</summary>
    TournamentRolledOver = 1,

    /// <summary>The advertisement cycle restarted (the count of advertisements is 0 again): the head-up bar redraws.</summary>
    AdCycleEnded = 2,

    /// <summary>The vault offer ran out: the head-up bar redraws.</summary>
    VaultOfferEnded = 4,

    /// <summary>The joined event's play time is over: its result is to be claimed.</summary>
    LbEventPlayEnded = 8,
}
