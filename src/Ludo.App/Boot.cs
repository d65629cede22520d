using Ludo.Platform;

namespace Ludo.App;

/// <summary>The scenes the executable starts with, the same for the window and the headless run.</summary>
public static class Boot
{
    public const string FirstScene = "SplashScene";

    public static void RegisterScenes(Engine engine)
    {
        // A placeholder first scene: an empty canvas over the window's background.
        engine.Scenes.Register(FirstScene, () => new SceneObject("Canvas", Place.Stretch));
    }
}
