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
/// folders, the download cache and, with a base address, checked downloads.
/// </summary>
public sealed class PlatformAssetBundleManager : IAssetBundleManager
{
    // The platform adds "bundles/<name>/" to its base address itself.
    const string BundleFolder = "bundles/";

    // Bundles handed out and how many callers hold each: the platform gives every caller of one
    // bundle the same instance, so a prefetch must not unload what a screen still uses.
    readonly Dictionary<AssetBundle, int> handedOut = [];
    bool disposed;

    /// <summary>The address set, or null when it was not an https address.</summary>
    public Uri? BaseAddress { get; private set; }

    public void SetBaseAddress(string address)
    {
        BaseAddress = null;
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

    /// <summary>Bundles can be had when there is a download address or a folder of shipped bundles.</summary>
    public void LoadManifest(Action<bool> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        bool usable = !disposed && (BaseAddress != null || Directory.Exists(AssetBundles.Settings.LocalFolder ?? Path.Combine(Assets.Root, "bundles")));
        Later(() => onLoaded(usable));
    }

    public void GetBundle(string name, bool useCachedCopy, Action<AssetBundle?> onComplete) =>
        Request(name, useCachedCopy, onComplete, retried: false);

    void Request(string name, bool useCachedCopy, Action<AssetBundle?> onComplete, bool retried)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (disposed)
        {
            Later(() => onComplete(null));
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
            if (bundle is { IsUnloaded: false })
                handedOut[bundle] = (IsHeld(bundle) ? handedOut[bundle] : 0) + 1;
            onComplete(bundle is { IsUnloaded: false } ? bundle : null);
        }, useCachedCopy);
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
