using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

/// <summary>The asset manager of a running game on the client's painted bundles, as the application starts it.</summary>
static class PaintedArt
{
    /// <summary>Initialises the asset manager with its own bundle manager and steps frames until its manifest has loaded.</summary>
    public static AssetManager Start(HeadlessHost host)
    {
        var assets = AssetManager.Instance!;
        assets.Initialize();
        Assert.True(AssetManagerTests.Await(host, () => assets.initialized), "the painted bundles did not load");
        return assets;
    }

    /// <summary>Steps frames until the condition holds (bundles arrive in a later frame).</summary>
    public static void Until(HeadlessHost host, Func<bool> condition, string what) =>
        Assert.True(AssetManagerTests.Await(host, condition), what);
}
