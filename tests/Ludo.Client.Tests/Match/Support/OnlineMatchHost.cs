using Ludo.Client.Net;

namespace Ludo.Client.Tests.Match.Support;

/// <summary>
/// A match host whose controller sends through its engine's router link, pointed at a router.
/// </summary>
public sealed class OnlineMatchHost : IDisposable
{
    public OnlineMatchHost(RouterSettings router)
    {
        Match = new MatchHost(throughRouter: true);
        Match.Host.Engine.Services.Register(router);
    }

    public MatchHost Match { get; }

    public void Dispose()
    {
        Network.Reload();
        Match.Dispose();
    }
}
