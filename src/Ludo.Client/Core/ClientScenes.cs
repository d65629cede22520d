using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>The client's scenes by name, registered in one place.</summary>
public static class ClientScenes
{
    public const string FirstScene = SplashScene.SceneName;

    public static void Register(SceneDirector scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SplashScene.SceneName, () => FitToWindow(SplashSceneLayout.Build()));
        scenes.Register(LoadingScene.SceneName, () => FitToWindow(LoadingSceneLayout.Build()));
        scenes.Register(Lobby.HomeScene.SceneName, () => FitToWindow(Lobby.HomeSceneLayout.Build()));
        // A game on one device never shows the matching screen or the bracket: they are built for remote matches only.
        scenes.Register(Match.GameManager.GameSceneName, () => FitToWindow([Board.GameHudLayout.GameScene(
            remote: ClientRoot.Get<Match.GameManager>()?.GetGameConfig() is not { isRemoteGame: false })]));
    }

    /// <summary>
    /// The desktop window can take any shape: a root canvas without a scaler of its own keeps the
    /// whole portrait design on the screen (a wider window shows more at the sides, a taller one
    /// matches the width as a phone does).
    /// </summary>
    static IEnumerable<SceneObject> FitToWindow(IEnumerable<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.GetComponent<Ludo.Platform.Ui.Canvas>() != null && root.GetComponent<Ludo.Platform.Ui.CanvasScaler>() == null)
                root.AddComponent(new Ludo.Platform.Ui.CanvasScaler { screenMatchMode = Ludo.Platform.Ui.ScreenMatchMode.Expand });
            yield return root;
        }
    }
}
