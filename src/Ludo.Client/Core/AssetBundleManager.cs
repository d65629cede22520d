using Ludo.Platform;
using Ludo.Platform.Media;

namespace Ludo.Client.Core;

/// <summary>
/// The asset-bundle facility as <see cref="AssetManager"/> uses it: a base address, a manifest load
/// that tells whether bundles can be had at all, bundle requests by name with a cache policy, and
/// disposal, which unloads every bundle it handed out. Callbacks run on the main thread.
/// </summary>
public interface IAssetBundleManager : IDisposable
{
    /// <summary>The address the bundles are fetched from (ends in "bundles/").</summary>
    void SetBaseAddress(string address);

    /// <summary>Loads the manifest; the callback tells whether that succeeded.</summary>
    void LoadManifest(Action<bool> onLoaded);

    /// <summary>Requests a bundle; the callback gets it, or null when it could not be loaded.</summary>
    void GetBundle(string name, bool useCachedCopy, Action<AssetBundle?> onComplete);

    /// <summary>Unloads a bundle it handed out, together with everything loaded from it.</summary>
    void UnloadBundle(AssetBundle bundle);
}

/// <summary>
/// <see cref="IAssetBundleManager"/> over the platform's <see cref="AssetBundles"/>: shipped bundle
/// folders, the download cache and, with a base address, checked downloads; with painted art, the
/// painted bundle of a name none of those supplies.
/// </summary>
public sealed class PlatformAssetBundleManager(PaintedBundles? painted = null) : IAssetBundleManager
{
    // The platform adds "bundles/<name>/" to its base address itself.
    const string BundleFolder = "bundles/";

    // Bundles handed out and how many callers hold each: the platform gives every caller of one
    // bundle the same instance, so a prefetch must not unload what a screen still uses.
    readonly Dictionary<AssetBundle, int> handedOut = [];
    bool disposed;

    // The bundles the loaded manifest lists; null until it has loaded.
    IReadOnlySet<string>? known;

    /// <summary>The address set, or null when it was not an https address.</summary>
    public Uri? BaseAddress { get; private set; }

    public void SetBaseAddress(string address)
    {
        BaseAddress = null;
        // No bundle host set: bundles come from the shipped folders only, and nothing is said about it.
        if (string.IsNullOrEmpty(address) || address == BundleFolder)
        {
            AssetBundles.Settings.BaseAddress = null;
            return;
        }
        // Downloaded art is only trusted as far as its manifest, so it must come over TLS.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.LogWarning($"Bundle address \"{address}\" is not an https address; nothing is downloaded.");
            AssetBundles.Settings.BaseAddress = null;
            return;
        }
        BaseAddress = uri;
        string text = uri.AbsoluteUri;
        if (text.EndsWith(BundleFolder, StringComparison.Ordinal))
            uri = new Uri(text[..^BundleFolder.Length]);
        AssetBundles.Settings.BaseAddress = uri;
    }

    /// <summary>
    /// Loads the list of bundles that can be had: the shipped ones and those the bundle host's
    /// catalog lists (asked only with a host set and the network reachable). It has loaded when the
    /// list names any bundle; bundles it does not name are answered with null without a request.
    /// </summary>
    public void LoadManifest(Action<bool> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (disposed)
        {
            Later(() => onLoaded(false));
            return;
        }
        AssetBundles.LoadCatalog(names =>
        {
            known = disposed ? null : names;
            onLoaded(!disposed && (known is { Count: > 0 } || painted is not null));
        });
    }

    public void GetBundle(string name, bool useCachedCopy, Action<AssetBundle?> onComplete) =>
        Request(name, useCachedCopy, onComplete, retried: false);

    void Request(string name, bool useCachedCopy, Action<AssetBundle?> onComplete, bool retried)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (disposed || known?.Contains(name) != true)
        {
            Later(() => onComplete(disposed ? null : Hold(painted?.Open(name))));
            return;
        }
        AssetBundles.Get(name, bundle =>
        {
            if (disposed)
            {
                if (bundle != null && !IsHeld(bundle))
                    bundle.Unload();
                onComplete(null);
                return;
            }
            // Another caller's request for the same bundle was answered first and unloaded it:
            // load it afresh (from the cache it was just put in).
            if (bundle is { IsUnloaded: true } && !retried)
            {
                Request(name, useCachedCopy, onComplete, retried: true);
                return;
            }
            onComplete(Hold(bundle is { IsUnloaded: false } ? bundle : painted?.Open(name)));
        }, useCachedCopy);
    }

    AssetBundle? Hold(AssetBundle? bundle)
    {
        if (bundle is { IsUnloaded: false })
            handedOut[bundle] = (IsHeld(bundle) ? handedOut[bundle] : 0) + 1;
        return bundle is { IsUnloaded: false } ? bundle : null;
    }

    /// <summary>Whether a caller still holds the bundle (it has not been unloaded since it was handed out).</summary>
    public bool IsHeld(AssetBundle bundle)
    {
        if (bundle.IsUnloaded)
            handedOut.Remove(bundle);
        return handedOut.ContainsKey(bundle);
    }

    /// <summary>Releases one caller's hold; the bundle is unloaded when nobody else holds it.</summary>
    public void UnloadBundle(AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (IsHeld(bundle) && --handedOut[bundle] > 0)
            return;
        handedOut.Remove(bundle);
        bundle.Unload();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var bundle in handedOut.Keys.ToArray())
            bundle.Unload();
        handedOut.Clear();
    }

    static void Later(Action action)
    {
        if (Engine.Current is { IsShutDown: false } engine)
            engine.MainThread.Enqueue(action);
        else
            action();
    }
}
