using Ludo.Platform.Media;

namespace Ludo.Client.Core;

/// <summary>
/// Prefetches and hands out the downloadable asset bundles (dice faces, chests, club badges, the
/// vault animation, gem islands, single dice, gifts) from the bundle server of the build's game type.
/// </summary>
/// <remarks>
/// Until the manifest has loaded every Load and Get does nothing at all: no request, and the
/// callback is never called, not even later. A prefetch (Load) puts the bundle into the local cache
/// and releases it at once; a Get hands the bundle (or null when it could not be loaded) to the
/// caller, who owns and unloads it. Main thread only.
/// </remarks>
public class AssetManager : Singleton<AssetManager>
{
    /// <summary>Path added to the server base.</summary>
    public const string assetBundle = "bundles/";

    public const string diceFaces = "dice_faces";
    public const string clubBadges = "club_badges";
    public const string chests = "chests";
    public const string gemIslands = "gemislands";
    public const string vaultAnim = "vault_animation";

    /// <summary>Prefix of a single dice's bundle, followed by the dice id.</summary>
    public const string dicePrefix = "dice";

    /// <summary>Bundle storage of the Ludo build: the running game's <see cref="BundleServers"/>, else the setting "LUDO_BUNDLE_URL", else a placeholder under the reserved ".example" name, which counts as no bundle host (nothing is requested).</summary>
    public static string LudoBundleServer => Servers.Ludo;

    /// <summary>Bundle storage of the Kavari build: the running game's <see cref="BundleServers"/>, else the setting "KAVARI_BUNDLE_URL", else a placeholder.</summary>
    public static string KavariBundleServer => Servers.Kavari;

    static BundleServers Servers => ClientRoot.Get<BundleServers>() ?? BundleServers.FromSettings;

    /// <summary>Game type code of the Kavari build (Ludo is <see cref="DeviceManager.LudoGameType"/>).</summary>
    const int KavariGameType = 1;

    /// <summary>
    /// Makes the bundle manager of each <see cref="Initialize"/>: the running game's
    /// <see cref="BundleManagerFactory"/> (a test's scripted one), else the platform's, with the
    /// client's painted art for every bundle the bundle server does not supply.
    /// </summary>
    IAssetBundleManager CreateBundleManager() => this.Service<BundleManagerFactory>()?.Create() ?? new PlatformAssetBundleManager(new PaintedBundles());

    /// <summary>The bundle manager, or null.</summary>
    public IAssetBundleManager? abm;

    /// <summary>The bundle manager has loaded its manifest.</summary>
    public bool initialized;

    /// <summary>The bundle server of the build's game type.</summary>
    public static string GetServerBase() =>
        DeviceManager.GetGameType() == KavariGameType ? KavariBundleServer : LudoBundleServer;

    /// <summary>
    /// Creates a bundle manager for the server of this build and loads its manifest; on success the
    /// four common bundles are prefetched. A second call replaces the first manager without
    /// disposing of it; a late answer of a replaced or reset manager is ignored.
    /// </summary>
    public void Initialize()
    {
        var manager = CreateBundleManager();
        abm = manager;
        manager.SetBaseAddress(GetServerBase() + assetBundle);
        manager.LoadManifest(success =>
        {
            if (!ReferenceEquals(abm, manager))
                return;
            initialized = success;
            if (!success)
                return;
            LoadDiceFaces();
            LoadChests();
            LoadClubBadges();
            LoadVaultAnim();
        });
    }

    public void LoadDiceFaces() => Prefetch(diceFaces);

    public void LoadChests() => Prefetch(chests);

    public void LoadClubBadges() => Prefetch(clubBadges);

    public void LoadVaultAnim() => Prefetch(vaultAnim);

    public void LoadGemIslands() => Prefetch(gemIslands);

    public void LoadDice(string diceId) => Prefetch(dicePrefix + diceId);

    public void LoadGift(string giftBundleName)
    {
        if (!string.IsNullOrEmpty(giftBundleName))
            Prefetch(giftBundleName);
    }

    public void GetDiceFaces(Action<AssetBundle?> onComplete) => Deliver(diceFaces, onComplete);

    public void GetChest(Action<AssetBundle?> onComplete) => Deliver(chests, onComplete);

    public void GetClubBadges(Action<AssetBundle?> onComplete) => Deliver(clubBadges, onComplete);

    public void GetVaultAnim(Action<AssetBundle?> onComplete) => Deliver(vaultAnim, onComplete);

    public void GetGemIslands(Action<AssetBundle?> onComplete) => Deliver(gemIslands, onComplete);

    public void GetDice(string diceId, Action<AssetBundle?> onComplete) => Deliver(dicePrefix + diceId, onComplete);

    public void GetGift(string giftBundleName, Action<AssetBundle?> onComplete)
    {
        if (!string.IsNullOrEmpty(giftBundleName))
            Deliver(giftBundleName, onComplete);
    }

    /// <summary>The sign-out reset: disposes of an initialised manager; bundles wait for the next <see cref="Initialize"/>.</summary>
    public void Reload()
    {
        if (!initialized || abm == null)
            return;
        abm.Dispose();
        initialized = false;
        abm = null;
    }

    void Prefetch(string bundleName)
    {
        if (!initialized || abm is not { } manager)
            return;
        manager.GetBundle(bundleName, true, bundle =>
        {
            if (bundle != null)
                manager.UnloadBundle(bundle);
        });
    }

    void Deliver(string bundleName, Action<AssetBundle?> onComplete)
    {
        if (!initialized || abm == null)
            return;
        abm.GetBundle(bundleName, true, onComplete);
    }
}

/// <summary>How one running game makes its asset bundle managers; a service of its engine.</summary>
public sealed record BundleManagerFactory(Func<IAssetBundleManager> Create);

/// <summary>The bundle storage of each build, ending with "/"; a test's registration names its own host.</summary>
public sealed record BundleServers(string Ludo, string Kavari)
{
    /// <summary>The settings "LUDO_BUNDLE_URL" and "KAVARI_BUNDLE_URL", else placeholders under the reserved ".example" name.</summary>
    public static readonly BundleServers FromSettings = new(
        Setting("LUDO_BUNDLE_URL", "https://assets.ludo-client.example/ludo/"),
        Setting("KAVARI_BUNDLE_URL", "https://assets.ludo-client.example/kavari/"));

    static string Setting(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(value)) return fallback;
        return value.EndsWith('/') ? value : value + "/";
    }
}
