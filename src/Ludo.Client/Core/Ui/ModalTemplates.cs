using System.Collections.Concurrent;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// The modal templates by resource name ("CommonModal", "SettingsModal", ...). A template is a
/// builder that declares the modal's tree, its root carrying the modal's component. The standard
/// modals are here from the start; a screen built later registers its own builder once at start-up,
/// after which its <c>ModalManager.Open...</c> opener shows it:
/// <code>ModalTemplates.Register("SettingsModal", SettingsModalTemplate.Build);</code>
/// </summary>
public static class ModalTemplates
{
    /// <summary>The folder of the modal templates within the object templates.</summary>
    public const string Folder = "Prefabs/Modals/";

    static readonly ConcurrentDictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);

    static ModalTemplates()
    {
        builders[CommonModalTemplate.Name] = CommonModalTemplate.Build;
        builders[LoaderModalTemplate.Name] = LoaderModalTemplate.Build;
        builders[FloatMessageTemplate.Name] = FloatMessageTemplate.Build;
        builders[InputModalTemplate.Name] = InputModalTemplate.Build;
        builders[ChooseLangModalEntry.Name] = ChooseLangModalEntry.Build;
    }

    /// <summary>Registers (or replaces) the template of a modal resource name.</summary>
    public static void Register(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    /// <summary>Removes a registration (tests); the standard modals stay.</summary>
    public static bool Unregister(string name) => builders.TryRemove(name, out _);

    public static bool Has(string name) => name is not null && builders.ContainsKey(name);

    /// <summary>The template of the name; null when none is registered.</summary>
    public static Func<SceneObject>? Find(string name) =>
        name is not null && builders.TryGetValue(name, out var b) ? b : null;

    /// <summary>The registered resource names.</summary>
    public static IReadOnlyCollection<string> Names => builders.Keys.ToArray();
}
