using Ludo.Client.Net;
using Ludo.Client.Tests.Support;

namespace Ludo.Client.Tests.Match.Support;

/// <summary>
/// A match host whose controller sends through the router link, pointed at a router; the link's
/// process-wide state is reset before and after.
/// </summary>
public sealed class OnlineMatchHost : IDisposable
{
    public OnlineMatchHost(RouterSettings router)
    {
        NetworkState.Reset();
        RouterSettings.Current = router;
        Match = new MatchHost(throughRouter: true);
    }

    public MatchHost Match { get; }

    public void Dispose()
    {
        Network.Reload();
        Match.Dispose();
        NetworkState.Reset();
        RouterSettings.Current = new RouterSettings();
    }
}
