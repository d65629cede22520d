/*
 * Builds a headless scene with a modal layer for the modal and toast tests, and surrounds the
 * modal manager with fakes. The ModalScene constructor points the preferences at a temporary
 * folder, registers the audio fake and the locale manager, loads the scene and then hooks the
 * modal manager up to this object's fields. Those hooks read the fields when they are called, so a
 * test can change connectivity or the user's state midway. Disposing the scene ends the host
 * before the folder is removed.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Tests.Core.Locale;
using Ludo.Client.Tests.Support;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Modals;

/// <summary>The signed-in player as the modals see it.</summary>
sealed class FakeModalUser : IModalUser
{
    public string name = "Ali";
    public bool nameUpdated;
    public string gameCode { get; set; } = "OWNC0DE1";
    public int banLevel { get; set; }
    public DateTime banTimeLeft { get; set; }
    public Dictionary<string, int> experiments = [];

    public string GetName() => name;

    public IReadOnlyDictionary<string, int> GetExperimentData() => experiments;

    /// <summary>
    /// Raises the flag even when the new name equals the old one, so a test can tell that the call
    /// was made.
    /// </summary>
    public void SetChangedName(string newName)
    {
        name = newName;
        nameUpdated = true;
    }
}

sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Inside GetUtcNow the name means this field and not the constructor parameter, so assigning
    /// it moves the clock.
    /// </summary>
    public DateTimeOffset now = now;

    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>
/// A headless lobby-like scene with "Canvas/modal_layer", the locale table in English, a recording
/// speaker and a modal manager whose neighbours are fakes.
/// </summary>
sealed class ModalScene : IDisposable
{
    public const string Layer = "Canvas/modal_layer/";
    /// <summary>
    /// Ends in a slash so that child names can be appended; trim it to address the modal itself.
    /// </summary>
    public const string Common = Layer + "CommonModal(Clone)/";
    public const string Scene = "HomeScene";

    readonly TempFolder dir = new();
    public readonly HeadlessHost host = new(new Vector2(700, 1280));
    public readonly SilentAudioBackend speaker = new();
    public readonly FakeModalUser user = new();
    public bool internet = true;
    public bool router = true;
    public int quits;
    public readonly ModalManager modals;

    public ModalScene(Func<IEnumerable<SceneObject>>? extra = null)
    {
        // Preferences, audio and the locale manager are in place before LoadScene, so whatever the
        // scene builds can already use them.
        AppPlayerPrefs.Configure(dir.Path);
        host.Engine.Services.Register<IAudioBackend>(speaker);
        var services = new FakeLocaleServices();
        services.Ints[LocaleManager.CurrLangKey] = (int)Lang.English;
        services.Texts[LocaleManager.LocaleResource] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json"));
        SceneObject.Create("LocaleManager").AddComponent(new LocaleManager(services));
        host.Register(Scene, () => Build(extra));
        host.Register("GameScene", () => Build(extra));
        host.LoadScene(Scene);
        modals = ModalManager.Instance!;
        modals.services.internetReachable = () => internet;
        modals.services.routerConnected = () => router;
        modals.services.user = () => user;
        modals.services.quit = () => quits++;
        DeviceManager.Instance!.SetTargetFPS(30);
        host.Step();
    }

    /// <summary>
    /// Runs again for each load of either scene, so extra must return new objects every time it is
    /// called.
    /// </summary>
    static IEnumerable<SceneObject> Build(Func<IEnumerable<SceneObject>>? extra)
    {
        yield return new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() }.With<Canvas>();
        if (extra is not null)
            foreach (var o in extra()) yield return o;
    }

    public SceneObject LayerObject => SceneObject.Find("Canvas/modal_layer")!;

    /// <summary>Lets the entry (or exit) slide finish.</summary>
    public void Settle() => host.RunFor(0.5f);

    public static T At<T>(string path) where T : class =>
        SceneObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    /// <summary>
    /// A running total: to check a single tap, take the count before it and compare afterwards.
    /// </summary>
    public int Clicks => speaker.PlayedNames.Count(n => n == "Sound/click");

    /// <summary>A point near the top-left corner: on the dim overlay, off every panel.</summary>
    public static readonly Vector2 OffPanel = new(20, 1260);

    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }
}
