using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>The client's scenes by name, registered in one place.</summary>
public static class ClientScenes
{
    public const string FirstScene = SplashScene.SceneName;

    public static void Register(SceneDirector scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SplashScene.SceneName, SplashSceneLayout.Build);
        scenes.Register(LoadingScene.SceneName, LoadingSceneLayout.Build);
        scenes.Register(Match.GameManager.GameSceneName, Board.GameHudLayout.GameScene);
    }
}
