using Ludo.Client.Core;
using Ludo.Platform;
using Ludo.Platform.Raylib;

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

    /// <summary>
    /// Starts the game in the host's window and runs it until the window closes or the game quits:
    /// the services and scenes, the speaker and the clipboard, then <paramref name="started"/> (what
    /// a caller adds once the game's services exist), all while the window opens, then the first scene.
    /// </summary>
    public static HostExit RunWindow(RaylibHost host, Action? started = null)
    {
        host.Renderer.DrawBackgroundGradient = !ScenesPaintTheirBackground;
        try
        {
            return host.Run(FirstScene, () =>
            {
                Prepare(host.Engine);
                Ludo.Platform.Media.Audio.Install(host.Engine, RaylibAudioBackend.Open());
                Clipboard.UseForSharing();
                started?.Invoke();
            });
        }
        finally { Ludo.Platform.Media.Audio.Reset(); }
    }
}
