/*
 * Sets up the headless client that the router tests share and records what reaches it. The
 * constructor creates the host before subscribing, since the link belongs to that host.
 * Reconnects, join acknowledgements and routed messages then collect in fields that the tests read
 * while pumping.
 */
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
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
    /// <summary>
    /// Read while the test instance is constructed, for comparison with the thread recorded at each
    /// delivery.
    /// </summary>
    protected readonly int mainThread = Environment.CurrentManagedThreadId;
    protected readonly List<(string Slot, string? Route, string? Code, int Thread)> delivered = [];
    protected readonly List<(bool HbMissed, int Attempt)> reconnects = [];
    protected int routerJoinAcks;

    protected RouterTestBase()
    {
        host = new HeadlessHost();
        AppPlayerPrefs.Configure(folder.Path);
        host.Register("Empty", () => new SceneObject("root"));
        host.LoadScene("Empty");
        Network.ReconnectHandler += (missed, attempt) => reconnects.Add((missed, attempt));
        Network.RouterJoinAckHandler += () => routerJoinAcks++;
        Link.OnRoute(Routes.User, Record("user"));
        // Status shares the "user" slot, so the recorded route is what tells the two apart.
        Link.OnRoute(Routes.Status, Record("user"));
        Link.OnRoute(Routes.ClubChat, Record("chat"));
        Link.OnRoute(Routes.Game, Record("game"));
        Link.OnRoute(Routes.Invite, Record("invite"));
        Link.OnRoute(Routes.ClubInvite, Record("club-invite"));
        Link.OnRoute(Routes.MagicRoll, Record("magic-roll"));
    }

    /// <summary>The host's router link.</summary>
    protected RouterLink Link => RouterLink.Current!;

    Action<AppMessage, byte[]> Record(string slot) =>
        (m, _) => delivered.Add((slot, m.RouterHeader, m.PayloadURI, Environment.CurrentManagedThreadId));

    protected NetworkManagerWebSocket WebSocketTransport => NetworkManagerWebSocket.Instance!;

    public virtual void Dispose()
    {
        // The reload comes first, while the host it works with still exists; the settings folder
        // goes last, after its users.
        Network.Reload();
        host.Dispose();
        folder.Dispose();
    }
}
