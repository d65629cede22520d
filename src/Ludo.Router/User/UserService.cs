using System.Globalization;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.TestRouter.User;

/// <summary>
/// The user service on "us": the login ("UG", answered with the whole user state, filled from the
/// router's state of the user; a social sign-in is checked as the social network would and names its
/// account), the configuration sets by version ("GC"), the list of
/// leaderboard events ("LE") and the claim of an event's result ("LR"). Loop thread only.
/// </summary>
public sealed class UserService : IRouterService
{
    /// <summary>The reply the login is built on: a fresh guest, as tests/Fixtures/user-get-guest.json holds it.</summary>
    public const string GuestFixture = "Fixtures/user-get-guest.json";

    /// <summary>"LRA": the user plays in no such event.</summary>
    public const int NotInEvent = 1;

    /// <summary>Seconds the event list stays fresh on the client.</summary>
    public const float EventListFresh = 300;

    readonly string _guest = ConfigCatalog.Resource(GuestFixture);

    internal UserService(LocalRouter router) => Router = router;

    public LocalRouter Router { get; }

    /// <summary>The configuration sets and their versions.</summary>
    public ConfigCatalog Sets { get; } = new();

    public void Register(RequestHandlers handlers)
    {
        handlers.Add(Routes.User, UserGetMessage.Code, Login);
        handlers.Add(Routes.User, GetConfigMessage.Code, Config);
        handlers.Add(Routes.User, LbEventConfigMessage.RequestCode, EventList);
        handlers.Add(Routes.User, LbEventRewardMessage.Code, EventResult);
    }

    void Login(RouterRequest request)
    {
        if (request.Decode<UserGetMessage>() is not { } ask) return;
        var user = SignedIn(request, ask.Payload);
        if (!string.IsNullOrEmpty(ask.Payload?.name)) user.Name = ask.Payload.name;
        Router.Users.GiveGameCode(user);
        user.Logins++;
        if (user.LbEventId is { } joined && Events().TryGetValue(joined, out var lbEvent) && lbEvent.time?.playDuration <= 0)
            SettleAway(user);
        var payload = PayloadOf(user);
        // A result settled while the user was away comes with the login, and is granted as the client grants it.
        if (user.RankRewardDue is { } due)
        {
            payload.lbRankReward = due;
            user.RankRewardDue = null;
            if (due.errorCode == 0) Grant(user, due.rewards);
        }
        Router.Send(user, new UserPayloadMessage { RouterHeader = Routes.User, PayloadURI = UserPayloadMessage.Code, Payload = payload });
    }

    /// <summary>
    /// The account a login speaks for. A social sign-in whose token the social network vouches for is
    /// the account linked to that social id (the connection moves to it), or links the guest who
    /// asks, or a new account when the guest is linked to another id. Any other login, or a token the
    /// network does not know (noted as refused), is the guest of the connection's join.
    /// </summary>
    UserState SignedIn(RouterRequest request, UserGet? ask)
    {
        var user = request.User;
        if (ask?.fbid is not { Length: > 0 } fbid) return user;
        if (string.IsNullOrEmpty(ask.fbToken) || (_socialTokens.TryGetValue(fbid, out var token) && token != ask.fbToken))
        {
            // The token itself is never written down.
            Router.NoteRefused($"{user.Id}: the social sign-in of {fbid} has a token the social network does not know; signed in as the guest");
            user.Fbid = user.SocialAccount;
            return user;
        }
        var account = Router.Users.FindSocial(fbid);
        if (account is null && user.SocialAccount.Length == 0)
            account = user;
        account ??= Router.Users.NewAccount(user.DeviceId);
        account.SocialAccount = account.Fbid = fbid;
        if (account != user) Router.Bind(request.Session, account);
        return account;
    }

    /// <summary>
    /// What the social network says of a token: the token given here for its social id is the only good
    /// one; an id with none given has any non-empty token vouched for. Any thread.
    /// </summary>
    public void SetSocialToken(string fbid, string token) => Router.Loop.Post(() => _socialTokens[fbid] = token);

    readonly Dictionary<string, string> _socialTokens = new(StringComparer.Ordinal);

    /// <summary>The login reply's user: the guest's defaults with everything the router keeps of the user.</summary>
    public UserPayload PayloadOf(UserState user)
    {
        var payload = WireCodec.Decode<UserPayloadMessage>(_guest)?.Payload ?? throw new InvalidDataException("The guest fixture does not read.");
        var stats = user.Stats;
        payload.userId = user.Id;
        payload.name = user.Name;
        payload.fbid = user.SocialAccount;
        payload.coins = user.Gold;
        payload.gems = user.Gems;
        payload.xp = user.Xp;
        payload.gameCode = user.GameCode;
        payload.avatarId = user.AvatarId;
        payload.countrCode = user.CountryCode;
        payload.versions = Sets.Versions;
        payload.userClubData = user.Membership();
        payload.installClaimed = user.ReferralClaimed;
        payload.referralBonus = Social.SocialService.ReferralBonus;
        payload.banned = user.Banned;
        payload.banReason = user.BanReason;
        payload.updateApp = user.UpdateApp;
        Router.Tournaments.SetClock(payload);
        var gameStat = payload.gameStat ??= new GameStat();
        gameStat.gamesPlayed = stats.GamesPlayed;
        gameStat.twoGamesWon = stats.TwoGamesWon;
        gameStat.fourGamesWon = stats.FourGamesWon;
        gameStat.teamGamesWon = stats.TeamGamesWon;
        gameStat.privateGamesWon = stats.PrivateGamesWon;
        gameStat.gamesWon = stats.GamesWon;
        gameStat.winStreak = stats.WinStreak;
        gameStat.killCount = stats.KillCount;
        gameStat.goalCount = stats.GoalCount;
        Router.Dice.FillLogin(user, payload);
        Router.Economy.Fill(payload, user);
        Router.Competitions.Fill(payload, user);
        if (user.LbEventId is { } joined && Events().TryGetValue(joined, out var lbEvent))
        {
            payload.lbEventId = joined;
            payload.lbEventInfo = lbEvent;
        }
        return payload;
    }

    void Config(RouterRequest request)
    {
        if (request.Decode<GetConfigMessage>() is not { Payload: { } ask }) return;
        if (Sets.Reply(ask.type) is { } set)
            request.Reply(set);
        else
            Router.NoteRefused($"{request.User.Id} asked for configuration set {ask.type}, which the service has none of");
    }

    void EventList(RouterRequest request) =>
        request.Reply(new LbEventConfigMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = LbEventConfigMessage.Code,
            Payload = new LbEventConfig { events = Events(), refreshTimer = EventListFresh },
        });

    void EventResult(RouterRequest request)
    {
        if (request.Decode<LbEventRewardMessage>() is not { } claim) return;
        var user = request.User;
        var reply = claim.Payload is { Length: > 0 } id && id == user.LbEventId ? Settle(user) : null;
        if (reply is not null) Grant(user, reply.rewards);
        request.Reply(new LbEventRewardAckMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = LbEventRewardAckMessage.Code,
            Payload = reply ?? new LbEventRewardAck { errorCode = NotInEvent },
        });
    }

    /// <summary>The user's event ended while the user was away: the result waits for the next login. Loop thread only.</summary>
    public void SettleAway(UserState user)
    {
        ArgumentNullException.ThrowIfNull(user);
        if (Settle(user) is { } result) user.RankRewardDue = result;
    }

    /// <summary>The result of the user's event at the user's place, and the user leaves it; null when the user plays in none listed.</summary>
    LbEventRewardAck? Settle(UserState user)
    {
        if (user.LbEventId is not { } id || !Events().TryGetValue(id, out var lbEvent)) return null;
        // The event played stays in the history until the next one is joined.
        user.LbHistory = new LbEventHistoryAck { errorCode = 0, lbEventMembers = CompetitionService.GroupOf(user), winType = lbEvent.winType };
        user.LbEventId = null;
        return new LbEventRewardAck { errorCode = 0, rank = user.LbEventRank, rewards = RewardsOf(lbEvent, user.LbEventRank) };
    }

    static void Grant(UserState user, List<LbRankReward>? rewards)
    {
        foreach (var reward in rewards ?? [])
        {
            if (reward.type == 1) user.Gold += reward.count;
            else if (reward.type == 2) user.Gems += reward.count;
        }
    }

    static List<LbRankReward> RewardsOf(LbEvent lbEvent, int rank)
    {
        foreach (var band in lbEvent.eventReward ?? [])
            if (rank <= band.startRank) return band.rewards ?? [];
        return [];
    }

    /// <summary>
    /// When set, the events' schedule stands still at this time (seconds from the router's start)
    /// whatever the router's clock says, so a test puts a login at a known moment of an event, as
    /// near its end as it likes, however slowly the machine runs. Loop thread only.
    /// </summary>
    public double? EventTime { get; set; }

    /// <summary>
    /// Two events, timed from the router's start: a two-player win event open for two hours, and a
    /// four-player kill event that opens after one hour.
    /// </summary>
    public Dictionary<string, LbEvent> Events()
    {
        float now = (float)(EventTime ?? Router.Loop.Now);
        float Left(float at) => Math.Max(0, at - now);
        return new Dictionary<string, LbEvent>(StringComparer.Ordinal)
        {
            ["win2"] = Event(gameMode: 1, winType: 0, cost: 500, new LbTime { startDuration = 0, entryDuration = Left(5400), playDuration = Left(7200), maxDuration = Left(7800), bufferTime = 5 }),
            ["kill4"] = Event(gameMode: 2, winType: 1, cost: 1000, new LbTime { startDuration = Left(3600), entryDuration = Left(9000), playDuration = Left(10800), maxDuration = Left(11400), bufferTime = 5 }),
        };
    }

    static LbEvent Event(int gameMode, int winType, int cost, LbTime time) => new()
    {
        gameMode = gameMode,
        roomType = 1,
        winType = winType,
        roomCost = cost,
        size = 20,
        time = time,
        eventReward =
        [
            new LbEventReward { startRank = 1, rewards = [new LbRankReward { type = 1, count = cost * 10L }, new LbRankReward { type = 2, count = 20 }] },
            new LbEventReward { startRank = 3, rewards = [new LbRankReward { type = 1, count = cost * 4L }] },
            new LbEventReward { startRank = 10, rewards = [new LbRankReward { type = 3, count = 3600 }] },
        ],
        streakPoint = [10, 20, 30],
        fees = [5, 10, 20],
    };
}
