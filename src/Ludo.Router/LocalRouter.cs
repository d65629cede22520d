using System.Collections.Concurrent;
using System.Globalization;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.TestRouter.Game;
using Ludo.TestRouter.Social;
using Ludo.TestRouter.User;

namespace Ludo.TestRouter;

/// <summary>One message the router's services sent to a user; <see cref="Delivered"/> is false while the user was offline.</summary>
public sealed record SentFrame(string UserId, bool Delivered, string Json, string? RouterHeader, string? PayloadURI, int Sequence)
{
    public override string ToString() => $"{UserId}{(Delivered ? "" : " (lost)")} {Json}";
}

/// <summary>
/// A local stand-in for the game's servers on 127.0.0.1, path "/ws": the router's side of the
/// connection (join and acknowledgement, heartbeats and their answers) and the services behind it,
/// as request handlers by route and payload code over per-user state. Every frame, timer and query
/// runs on one loop thread, so the servers' state needs no lock and a run is the same under the same
/// seed. Tests also use it to break the link: drop, stall or refuse connections.
/// </summary>
/// <example>
/// <code>
/// using var router = new LocalRouter(new RouterOptions { Pace = 0.01 });
/// host.Engine.Services.Register(router.Settings);  // or LUDO_ROUTER_URL = router.Url
/// router.DropAfter(f => f.PayloadURI == "DR");      // the link breaks once, after the first throw
/// </code>
/// </example>
public sealed class LocalRouter : IDisposable
{
    public const string Path = "/ws";

    readonly ScriptedRouter wire;
    readonly Dictionary<int, RouterSession> sessions = new();
    readonly ConcurrentQueue<string> faults = new();
    readonly ConcurrentQueue<string> refused = new();
    readonly ConcurrentQueue<ReceivedFrame> unhandled = new();
    readonly ConcurrentQueue<SentFrame> sent = new();
    readonly ConcurrentQueue<string> trace = new();
    readonly List<(Func<ReceivedFrame, bool> Match, bool Before)> drops = new();
    bool disposed;

    public LocalRouter(RouterOptions? options = null)
    {
        Options = options ?? new RouterOptions();
        Loop = new RouterLoop(e => NoteFault("the router failed: " + e), Options.Clock);
        Users = new RouterUsers(Options);
        Game = Add(new GameService(this));
        Tournaments = Add(new TournamentService(this, Game));
        Accounts = Add(new UserService(this));
        Dice = Add(new DiceService(this));
        Economy = Add(new EconomyService(this));
        Competitions = Add(new CompetitionService(this));
        Chat = Add(new ChatService(this));
        Clubs = Add(new ClubService(this, Chat));
        Social = Add(new SocialService(this));
        Talk = Add(new MatchTalkService(this));
        if (Options.StorePath is { } path)
        {
            Store = new RouterStore(path);
            StoreProblem = Loop.Invoke(() => Store.Load(this));
        }
        try
        {
            wire = new ScriptedRouter(port: Options.Port)
            {
                AutoAck = false,
                RequiredPath = Path,
                KeepLog = Options.KeepLog,
                FrameReceived = (conn, frame) => Loop.Post(() => OnFrame(conn, frame)),
                ConnectionClosed = conn => Loop.Post(() => OnClosed(conn)),
            };
        }
        catch (Exception)
        {
            // The port is taken, most likely: the loop must not outlive the router that failed.
            Loop.Dispose();
            throw;
        }
        ScheduleHeartbeat();
        if (Store is not null)
            Loop.After(SaveInterval, SaveNow);
    }

    public RouterOptions Options { get; }

    /// <summary>Where the router keeps its users and clubs between runs (<see cref="RouterOptions.StorePath"/>), or null.</summary>
    public RouterStore? Store { get; }

    /// <summary>Why the saved state was not read back (it was set aside), or null.</summary>
    public string? StoreProblem { get; }

    /// <summary>Seconds between two writes of the saved state; it is written once more when the router stops.</summary>
    public const double SaveInterval = 2;

    void SaveNow()
    {
        if (Store is not null && !Store.Save(this))
            NoteFault("the router's state could not be written to " + Store.Path);
        Loop.After(SaveInterval, SaveNow);
    }

    /// <summary>The router's one thread; services schedule their timers on it.</summary>
    public RouterLoop Loop { get; }

    public RequestHandlers Handlers { get; } = new();

    public RouterUsers Users { get; }

    /// <summary>The game service: rooms, matches and spectators on "ga".</summary>
    public GameService Game { get; }

    /// <summary>The game service's tournaments: eight players, four qualifier rooms and the final.</summary>
    public TournamentService Tournaments { get; }

    /// <summary>The user service: the login, the configuration sets and the event list on "us".</summary>
    public UserService Accounts { get; }

    /// <summary>The dice collection on "us": the dice requests and the club donations.</summary>
    public DiceService Dice { get; }

    /// <summary>The user service's economy: purchases, chests, card picks, videos and spins on "us".</summary>
    public EconomyService Economy { get; }

    /// <summary>The user service's leaderboard events, gem islands, magic rolls, league and quests.</summary>
    public CompetitionService Competitions { get; }

    /// <summary>The club and match chat channels.</summary>
    public ChatService Chat { get; }

    /// <summary>The clubs and their members.</summary>
    public ClubService Clubs { get; }

    /// <summary>Status, profiles, referrals and buddies.</summary>
    public SocialService Social { get; }

    /// <summary>Chat lines and emojis of router seats, make-believe watchers, rooms to watch.</summary>
    public MatchTalkService Talk { get; }

    /// <summary>The sockets: every frame clients sent, the connections, raw scripting.</summary>
    public ScriptedRouter Wire => wire;

    public int Port => wire.Port;

    /// <summary>The address to give the client, as in LUDO_ROUTER_URL.</summary>
    public string Url => "ws://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + Path;

    /// <summary>Router settings with both ports of every transport on this router.</summary>
    public RouterSettings Settings => wire.Settings;

    /// <summary>What went wrong on the router's side: a handler or timer that threw, a request that does not read.</summary>
    public IReadOnlyList<string> Faults => faults.ToArray();

    /// <summary>Requests the router turned down because they do not fit the state it holds (a move out of turn, ...).</summary>
    public IReadOnlyList<string> Refused => refused.ToArray();

    /// <summary>Frames of an acknowledged connection that no handler takes.</summary>
    public IReadOnlyList<ReceivedFrame> Unhandled => unhandled.ToArray();

    /// <summary>Every frame clients sent, in arrival order.</summary>
    public IReadOnlyList<ReceivedFrame> Received => wire.Received;

    public IReadOnlyList<ReceivedFrame> ReceivedOn(string route, string? code = null) => wire.ReceivedOn(route, code);

    /// <summary>Every message the services sent to users, in order, with whether it could go out.</summary>
    public IReadOnlyList<SentFrame> Sent => sent.ToArray();

    /// <summary>What came in and went out, in the loop's order, with the loop's time: for a failing test to tell.</summary>
    public IReadOnlyList<string> Trace => trace.ToArray();

    void Note(string line)
    {
        if (Options.KeepLog)
            trace.Enqueue(Loop.Now.ToString("0.000", CultureInfo.InvariantCulture) + " " + line);
    }

    public IReadOnlyList<SentFrame> SentTo(string userId, string? code = null) =>
        sent.Where(f => f.UserId == userId && (code is null || f.PayloadURI == code)).ToArray();

    /// <summary>Joins are acknowledged (default true); while false a join is left unanswered.</summary>
    public bool AcknowledgeJoins
    {
        get => Volatile.Read(ref acknowledgeJoins);
        set => Volatile.Write(ref acknowledgeJoins, value);
    }

    bool acknowledgeJoins = true;

    /// <summary>While true, WebSocket opening handshakes are left unanswered (the client stays connecting).</summary>
    public bool HoldHandshakes
    {
        get => wire.HoldOpens;
        set => wire.HoldOpens = value;
    }

    T Add<T>(T service) where T : IRouterService
    {
        service.Register(Handlers);
        return service;
    }

    // ---- link control ----------------------------------------------------------------------------

    /// <summary>The next <paramref name="count"/> connection attempts are answered "503 Service Unavailable".</summary>
    public void RefuseConnections(int count) => wire.RefuseOpens(count);

    /// <summary>Ends the user's connection at once, without a closing handshake (the client sees a reset).</summary>
    public void Drop(string userId) => Loop.Post(() =>
    {
        if (Users.Find(userId)?.Session is { } session)
            DropSession(session);
    });

    /// <summary>
    /// Once: the connection that sends a frame matching <paramref name="match"/> is dropped right after
    /// the frame is handled, or, with <paramref name="before"/>, instead of handling it.
    /// </summary>
    public void DropAfter(Func<ReceivedFrame, bool> match, bool before = false) =>
        Loop.Post(() => drops.Add((match, before)));

    /// <summary>The user's connection hangs: nothing is answered or sent on it until <see cref="Resume"/>.</summary>
    public void Stall(string userId) => SetStalled(userId, true);

    public void Resume(string userId) => SetStalled(userId, false);

    void SetStalled(string userId, bool stalled) => Loop.Post(() =>
    {
        if (Users.Find(userId)?.Session is { } session)
            session.Stalled = stalled;
    });

    /// <summary>Runs a query on the router's loop (where its state lives) and returns the answer.</summary>
    public T Read<T>(Func<T> query) => Loop.Invoke(query);

    /// <summary>Waits (real time) for the condition, evaluated on the loop; false when it does not hold in time.</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 10) =>
        ScriptedRouter.WaitFor(() => Read(condition), seconds);

    // ---- sending ---------------------------------------------------------------------------------

    /// <summary>Sends a message to the user's current connection; dropped while the user is offline.</summary>
    public void Send(UserState user, AppMessage message)
    {
        string json = MessageText.Of(message);
        if (Options.KeepLog)
        {
            bool delivered = user.Session is { IsOpen: true, Stalled: false };
            sent.Enqueue(new SentFrame(user.Id, delivered, json, message.RouterHeader, message.PayloadURI, message.Sequence));
            Note($"-> {user.Id}{(delivered ? "" : " (lost)")} {json}");
        }
        user.Session?.SendText(json);
    }

    internal void NoteFault(string fault) => faults.Enqueue(fault);

    internal void NoteRefused(string reason)
    {
        refused.Enqueue(reason);
        Note("refused: " + reason);
    }

    // ---- frames ----------------------------------------------------------------------------------

    RouterSession SessionOf(RouterConnection conn)
    {
        if (!sessions.TryGetValue(conn.Index, out var session))
            sessions[conn.Index] = session = new RouterSession(conn);
        return session;
    }

    void OnFrame(RouterConnection conn, ReceivedFrame frame)
    {
        var session = SessionOf(conn);
        if (session.Closed || session.Stalled)
            return;
        int drop = drops.FindIndex(d => d.Match(frame));
        bool dropBefore = drop >= 0 && drops[drop].Before;
        if (drop >= 0)
            drops.RemoveAt(drop);
        if (!dropBefore)
            Handle(session, frame);
        if (drop >= 0)
            DropSession(session);
    }

    /// <summary>
    /// Reads the message as if the user's connection had sent it at this moment. Loop thread only: a test
    /// calls it inside <see cref="RouterLoop.Invoke(Action, double)"/> to put a request between two timers.
    /// </summary>
    public void ReceiveFrom(string userId, AppMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!Loop.IsLoopThread)
            throw new InvalidOperationException("A frame is read on the router's loop.");
        if (Users.Find(userId)?.Session is not { } session)
            throw new InvalidOperationException($"{userId} has no connection to the router.");
        Handle(session, new ReceivedFrame(session.Index, MessageText.Of(message), message.RouterHeader, message.PayloadURI, message.Sequence));
    }

    void Handle(RouterSession session, ReceivedFrame frame)
    {
        if (frame.RouterHeader != Routes.HeartbeatAnswer)
            Note($"<- #{session.Index} {session.User?.Id} {MessageText.WithoutSecrets(frame.Json)}");
        switch (frame.RouterHeader)
        {
            case Routes.Join:
                Join(session, frame);
                return;
            case Routes.HeartbeatAnswer:
                Heard(session);
                return;
        }
        // Nothing but the join goes out before the acknowledgement; a client that sends anyway is not heard.
        if (!session.Acked || session.User is not { } user)
            return;
        if (frame.RouterHeader is { } route && Handlers.TryGet(route, frame.PayloadURI, out var handler))
            handler(new RouterRequest(this, session, user, frame));
        else
            unhandled.Enqueue(frame);
    }

    void Join(RouterSession session, ReceivedFrame frame)
    {
        if (!WireCodec.TryDecode<RouterJoinMessage>(frame.Json, out var message) || message.Payload is not { } join)
        {
            NoteFault("a router join that does not read: " + frame.Json);
            return;
        }
        session.Join = join;
        Bind(session, Users.TakeNewGuest(join) ?? Users.ForJoin(join));
        if (!AcknowledgeJoins)
            return;
        session.Acked = true;
        Heard(session);
        session.Send(new AppMessage { RouterHeader = Routes.JoinAck });
    }

    /// <summary>
    /// The connection now speaks for <paramref name="user"/>: at its join, or when the login names
    /// another account (a social sign-in). The account's older connection is told, and ends.
    /// </summary>
    internal void Bind(RouterSession session, UserState user)
    {
        if (session.User is { } former && former != user && former.Session == session)
            former.Session = null;
        if (user.Session is { } previous && previous != session)
        {
            previous.User = null;
            // Another window or device, or the same client on a connection it gave up: either way the
            // older connection hears it was replaced and ends, so nothing stays bound to it.
            if (previous.IsOpen)
            {
                Note($"replaced #{previous.Index} by #{session.Index} {user.Id}");
                previous.Send(new AppMessage { RouterHeader = Routes.ConnectionReplaced });
                Forget(previous);
                previous.Connection.Close();
            }
        }
        session.User = user;
        user.Session = session;
    }

    void OnClosed(RouterConnection conn)
    {
        if (sessions.Remove(conn.Index, out var session))
            Forget(session);
    }

    void DropSession(RouterSession session)
    {
        Note($"drop #{session.Index} {session.User?.Id}");
        Forget(session);
        session.Connection.Drop();
    }

    static void Forget(RouterSession session)
    {
        session.Closed = true;
        if (session.User is { } user && user.Session == session)
            user.Session = null;
    }

    // ---- heartbeats ------------------------------------------------------------------------------

    // The client's clock the beats also wait for, and its reading at the last beat (loop thread only).
    Func<double>? clientClock;
    double lastBeatOnClient;
    double heardOnClient = double.NegativeInfinity;

    /// <summary>
    /// Real seconds a connection of a client beating on its own clock (<see cref="BeatOn"/>) may leave
    /// its heartbeats unanswered before it is closed: such a client is a test's host, whose answers
    /// lag behind in real time only when the machine is loaded, not because it is gone.
    /// </summary>
    public const double SlowAnswerGrace = 10;

    /// <summary>
    /// The reading of the client's clock (<see cref="BeatOn"/>) when the router last heard a
    /// heartbeat answer or acknowledged a join; negative infinity before. Any thread.
    /// </summary>
    public double HeardOnClient => Volatile.Read(ref heardOnClient);

    /// <summary>Whether an acknowledged connection is open and not stalled: one the heartbeats go to.</summary>
    public bool Beats() => !disposed && Read(() => sessions.Values.Any(s => s.Acked && s.IsOpen && !s.Stalled));

    void Heard(RouterSession session)
    {
        session.MissedHeartbeats = 0;
        session.HeardAt = Loop.Now;
        if (clientClock is { } clock)
            Volatile.Write(ref heardOnClient, clock());
    }

    /// <summary>
    /// Beats only when <see cref="RouterOptions.HeartbeatInterval"/> has passed both in real time and
    /// on <paramref name="clock"/>, the game clock of the client host under test: a client that runs
    /// no frames (a loaded machine) is given no more beats to miss than it had frames to answer in,
    /// and one whose frames outrun real time still hears a beat as often as its own check expects.
    /// Its connections are closed for unanswered beats only after <see cref="SlowAnswerGrace"/> too,
    /// and <see cref="HeardOnClient"/> tells the host when the router last heard it.
    /// </summary>
    public void BeatOn(Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Loop.Invoke(() =>
        {
            clientClock = clock;
            lastBeatOnClient = clock();
            Volatile.Write(ref heardOnClient, lastBeatOnClient);
        });
    }

    /// <summary>Real seconds between two looks at the client's clock while a beat waits for it.</summary>
    const double ClientClockPoll = 0.005;

    void ScheduleHeartbeat() => Loop.After(Options.HeartbeatInterval, Beat);

    void Beat()
    {
        if (clientClock is { } clock)
        {
            double now = clock();
            if (now - lastBeatOnClient < Options.HeartbeatInterval)
            {
                Loop.After(ClientClockPoll, Beat);
                return;
            }
            lastBeatOnClient = now;
        }
        foreach (var session in sessions.Values.ToList())
        {
            if (!session.Acked || !session.IsOpen || session.Stalled)
                continue;
            if (session.MissedHeartbeats >= Options.MaxMissedHeartbeats && (clientClock is null || Loop.Now - session.HeardAt >= SlowAnswerGrace))
            {
                NoteRefused($"#{session.Index} answered no heartbeat {session.MissedHeartbeats} times: closed");
                DropSession(session);
                continue;
            }
            session.MissedHeartbeats++;
            session.Send(new AppMessage { RouterHeader = Routes.Heartbeat });
        }
        ScheduleHeartbeat();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (Store is { } store)
            Loop.Invoke(() => store.Save(this));
        Loop.Dispose();
        wire.Dispose();
    }
}
