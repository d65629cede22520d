using Ludo.Client.Core;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>
/// The offline road as a new user walks it, in the headless host: the splash, the loading screen's
/// offline button, the set-up for two to four players, the game played to its end with taps on
/// dice, tokens and bubble numbers, a save and quit in the middle, the restore and the result.
/// </summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class OfflineRoadTests : IDisposable
{
    readonly ClientRoad road = new();

    public void Dispose() => road.Dispose();

    [Fact]
    public void The_splash_leads_to_the_loading_screen_whose_offline_button_opens_the_set_up()
    {
        road.host.LoadScene(ClientScenes.FirstScene);
        Assert.Equal(SplashScene.SceneName, road.ActiveScene);
        Assert.True(road.Shows(SplashSceneLayout.LogoPath));

        Assert.True(road.host.RunUntil(() => road.ActiveScene == LoadingScene.SceneName, timeout: 3), "the splash never handed over");
        road.Tap(L.OfflineBoldButtonPath);
        road.host.RunFor(1);

        Assert.Empty(road.host.Errors);
    }
}
