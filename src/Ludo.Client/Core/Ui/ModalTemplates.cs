using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// The static face of the running game's <see cref="ModalCatalog"/>. Without a running engine there
/// is no catalog: registrations are ignored and nothing is found.
/// </summary>
public static class ModalTemplates
{
    /// <summary>The folder of the modal templates within the object templates.</summary>
    public const string Folder = "Prefabs/Modals/";

    /// <summary>The running game's catalog; null when no engine runs.</summary>
    public static ModalCatalog? Catalog => ClientRoot.Get<ModalCatalog>();

    /// <summary>Registers (or replaces) the template of a resource name, whose root carries a <typeparamref name="TModal"/>.</summary>
    public static void Register<TModal>(string name, Func<SceneObject> build) where TModal : class =>
        Catalog?.Register<TModal>(name, build);

    public static bool Has(string name) => Catalog?.Has(name) ?? false;

    /// <summary>The template of the name; null when none is registered.</summary>
    public static Func<SceneObject>? Find(string name) => Catalog?.Find(name);

    /// <summary>The registered resource names.</summary>
    public static IReadOnlyCollection<string> Names => Catalog?.Names ?? [];
}
