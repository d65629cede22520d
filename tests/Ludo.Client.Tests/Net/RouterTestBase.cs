using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Platform;

namespace Ludo.Client.Tests.Net;

/// <summary>
/// A headless client, a fresh settings folder and the router facade reset; subclasses add a router.
/// Everything received by the route slots is recorded with the thread it ran on.
/// </summary>
public abstract class RouterTestBase : IDisposable
{
    protected readonly TempFolder folder = new();
    protected readonly HeadlessHost host;
    protected readonly int mainThread = Environment.CurrentManagedThreadId;
    protected readonly List<(string Slot, string? Route, string? Code, int Thread)> delivered = [];
    protected readonly List<(bool HbMissed, int Attempt)> reconnects = [];
    protected int routerJoinAcks;

    protected RouterTestBase()
    {
        AppPlayerPrefs.Configure(folder.Path);
        NetworkState.Reset();
        host = new HeadlessHost();
        host.Register("Empty", () => new SceneObject("root"));
        host.LoadScene("Empty");
        Network.ReconnectHandler += (missed, attempt) => reconnects.Add((missed, attempt));
        Network.RouterJoinAckHandler += () => routerJoinAcks++;
        Network.UserMessageHandler = Record("user");
        Network.ChatMessageHandler = Record("chat");
        Network.GameMessageHandler = Record("game");
        Network.InviteHandler = Record("invite");
        Network.ClubInviteHandler = Record("club-invite");
        Network.MagicRollHandler = Record("magic-roll");
    }

    Action<Ludo.Client.Wire.AppMessage, byte[]> Record(string slot) =>
        (m, _) => delivered.Add((slot, m.RouterHeader, m.PayloadURI, Environment.CurrentManagedThreadId));

    protected NetworkManagerWebSocket WebSocketTransport => NetworkManagerWebSocket.Instance!;

    public virtual void Dispose()
    {
        Network.Reload();
        host.Dispose();
        NetworkState.Reset();
        folder.Dispose();
    }
}
