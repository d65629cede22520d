using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Platform;

namespace Ludo.Client.Net;

/// <summary>
/// The connection state machine the router transports share: the router join once a connection
/// opens, heartbeat answers and the heartbeat check, reconnection with a growing delay that
/// switches port, the port last opened on remembered, and no reconnection once kicked ("cr").
/// Each transport keeps its own channel: how a connection is opened, which one is current, and
/// how the one given up by the heartbeat check is kept. Main thread only.
/// </summary>
public abstract class RouterTransport<TSelf> : Singleton<TSelf> where TSelf : RouterTransport<TSelf>, new()
{
    protected string host = RouterSettings.DefaultHost;
    protected int port;
    protected int altPort;
    protected int currentPort;
    protected State state = State.None;
    protected int hbMissed;
    protected int reconnect;
    // Volatile: a transport's worker threads may read them.
    protected volatile bool destroyed;
    protected volatile bool kicked;

    Coroutine? heartbeatRoutine;
    protected readonly Action tryConnect;

    protected RouterTransport(int port, int altPort, int currentPort)
    {
        this.port = port;
        this.altPort = altPort;
        this.currentPort = currentPort;
        tryConnect = TryConnect;
    }

    /// <summary>Where the router is.</summary>
    public RouterSettings? Settings { get; set; }

    public State CurrentState => state;
    public int CurrentPort => currentPort;
    public int ReconnectCount => reconnect;
    public bool Kicked => kicked;

    public virtual bool IsConnected() => state == State.Acked;

    public abstract void SendMessageToRouter<TMessage>(TMessage message, bool joinPacket) where TMessage : AppMessage;

    /// <summary>
    /// True when a transport that is kicked or destroyed keeps its state when asked to reconnect;
    /// otherwise it goes back to <see cref="State.Connect"/> all the same.
    /// </summary>
    protected virtual bool StoppedKeepsState => false;

    /// <summary>Opens the next connection when the state is <see cref="State.Connect"/>.</summary>
    protected abstract void TryConnect();

    /// <summary>The heartbeat check gives up the current connection: it becomes the old one.</summary>
    protected abstract void GiveUpCurrent();

    /// <summary>Closes and forgets both connections.</summary>
    protected abstract void CloseConnections();

    /// <summary>Drops whatever waits to be handled or sent; called on <see cref="Reload"/>.</summary>
    protected virtual void ClearPending() { }

    /// <summary>Called once the port opened on is remembered.</summary>
    protected virtual void OnPortRemembered() { }

    /// <summary>Called when the router acknowledges the join.</summary>
    protected virtual void OnJoinAcked() { }

    /// <summary>The ports to use, the one to start from being the one last opened on when it is one of them.</summary>
    protected void UsePorts(int first, int alt)
    {
        port = first;
        altPort = alt;
        currentPort = ReconnectSchedule.RememberedOrFirst(AppPlayerPrefs.GetInt(Prefs.CurrentPort, port), port, altPort);
    }

    public void Reload()
    {
        destroyed = true;
        state = State.None;
        hbMissed = 0;
        reconnect = 0;
        ClearPending();
        DropConnections();
    }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance)
        {
            destroyed = true;
            DropConnections();
        }
        base.OnDestroy();
    }

    void DropConnections()
    {
        CloseConnections();
        StopHeartbeat();
        CancelInvoke(tryConnect);
    }

    /// <summary>The current connection is open: the router join goes out.</summary>
    protected void Open()
    {
        hbMissed = 0;
        state = State.Connected;
        reconnect = 0;
        AppPlayerPrefs.SetInt(Prefs.CurrentPort, currentPort);
        OnPortRemembered();
        Network.JoinRouter();
    }

    /// <summary>
    /// The connection given up opened while the next one is being tried, and has just been made
    /// the current one again: the attempt stops and the router join goes out on it.
    /// </summary>
    protected void ResumeGivenUp()
    {
        CancelInvoke(tryConnect);
        // The count that gave this connection up must not give it up again at once.
        hbMissed = 0;
        StartHeartbeat();
        Open();
    }

    /// <summary>One frame body as Base64 text; a bad one is counted as dropped.</summary>
    protected void ReadFrame(string text)
    {
        if (RouterFrames.TryDecode(text, out var bytes))
            ReadFrame(bytes);
        else
            Network.CountDroppedFrame();
    }

    /// <summary>One frame's JSON: router messages act here, the rest go to the dispatcher.</summary>
    protected void ReadFrame(byte[] bytes)
    {
        if (!RouterFrames.TryReadEnvelope(bytes, out var message))
        {
            Network.CountDroppedFrame();
            return;
        }
        switch (message.RouterHeader)
        {
            case Routes.ConnectionReplaced:
                kicked = true;
                break;
            case Routes.JoinAck:
                state = State.Acked;
                OnJoinAcked();
                break;
            case Routes.Heartbeat:
                hbMissed = 0;
                SendMessageToRouter(RouterFrames.HeartbeatAnswer(), false);
                return;
        }
        Network.Data(message, bytes);
    }

    protected void StartHeartbeat()
    {
        StopHeartbeat();
        heartbeatRoutine = StartCoroutine(CheckHeartbeat());
    }

    protected void StopHeartbeat()
    {
        if (heartbeatRoutine is not null)
            StopCoroutine(heartbeatRoutine);
        heartbeatRoutine = null;
    }

    IEnumerator CheckHeartbeat()
    {
        while (true)
        {
            if (hbMissed > ReconnectSchedule.MaxMissedHeartbeats)
            {
                GiveUpCurrent();
                heartbeatRoutine = null;
                Reconnect(true);
                yield break;
            }
            hbMissed++;
            yield return new WaitForSeconds(ReconnectSchedule.HeartbeatInterval);
        }
    }

    /// <summary>Schedules the next attempt, after a growing delay, on the port the schedule gives.</summary>
    protected void Reconnect(bool heartbeatMissed)
    {
        // After a missed heartbeat the check has already ended itself.
        if (!heartbeatMissed)
            StopHeartbeat();
        if (destroyed || kicked)
        {
            if (!StoppedKeepsState)
                state = State.Connect;
            return;
        }
        state = State.Connect;
        float delay = ReconnectSchedule.DelayBefore(reconnect);
        reconnect++;
        Network.OnReconnect(heartbeatMissed, reconnect);
        currentPort = ReconnectSchedule.PortFor(reconnect, currentPort, port, altPort);
        CancelInvoke(tryConnect);
        Invoke(tryConnect, delay);
    }
}
