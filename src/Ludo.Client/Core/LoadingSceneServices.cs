using Ludo.Client.Core.Platform;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Platform.Device;
using Ludo.Platform.Services;

namespace Ludo.Client.Core;

/// <summary>
/// The neighbours the loading scene starts and calls, one replaceable hook each: a service of the
/// running game, built by the composition root. The device, the social SDK, the connection, the
/// platform services and the offline game are wired here. A hook left empty is skipped (logged
/// through the shim).
/// </summary>
public sealed class LoadingSceneServices
{
    /// <param name="match">The match flow the offline button starts; none: it starts nothing.</param>
    public LoadingSceneServices(IMatchController? match = null)
    {
        var flow = match ?? NoMatch.Instance;
        startOfflineGame = () => flow.StartOfflineGame(false);
    }

    /// <summary>The device has internet reachability of any kind.</summary>
    public Func<bool> internetReachable = () => AppInfo.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The social network's SDK.</summary>
    public Func<ISocialService> social = () => PlatformServices.Social;

    /// <summary>Opens the connection to the router.</summary>
    public Action connect = Network.Connect;

    /// <summary>The current local time, for the social token's expiry.</summary>
    public Func<DateTime> now = () => AppTime.Clock.GetUtcNow().UtcDateTime;

    /// <summary>The folder under which "/download/pics" and "/download/config" live.</summary>
    public Func<string> persistentDataPath = () => AppInfo.persistentDataPath;

    /// <summary>The platform services, started in this order when the scene starts.</summary>
    public Action? initializePurchasing = () => PurchaseManager.Instance?.InitializePurchasing();
    public Action? initializeAds = () => AdsManager.Instance?.Initialize();
    public Action? initializeAssets = () => AssetManager.Instance?.Initialize();
    public Action? initializePush = () => PushManager.Instance?.Initialize();
    public Action? initializeDeepLinks = () => DeepLinkManager.Instance?.Initialize();

    /// <summary>Starts offline play from the loading scene: the saved game's offer, or the set-up of a new game.</summary>
    public Action? startOfflineGame;
}
