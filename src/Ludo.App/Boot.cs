using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.App;

/// <summary>The start of the game, the same for the window and the headless run: its services and managers, then its scenes.</summary>
public static class Boot
{
    public const string FirstScene = ClientScenes.FirstScene;

    public static void Prepare(Engine engine)
    {
        ClientRoot.Start(engine);
        ClientScenes.Register(engine.Scenes);
    }

    /// <summary>Every scene of the game paints its own background over the whole window, so the window's own gradient is left out.</summary>
    public const bool ScenesPaintTheirBackground = true;
}
