using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// The modal templates of one running game, by resource name ("CommonModal", "SettingsModal", ...),
/// each with the type of the component its root carries. A template is a builder that declares the
/// modal's tree. Every modal of the client is registered once, in <see cref="StandardModals"/>;
/// the modal manager builds it from here and opens it typed:
/// <code>
/// modals.Register&lt;SettingsModal&gt;("SettingsModal", SettingsModalTemplate.Build);
/// ModalManager.Instance?.Open&lt;SettingsModal&gt;(m =&gt; m.Initialize());
/// </code>
/// </summary>
public sealed class ModalCatalog
{
    sealed record Entry(Type Component, Func<SceneObject> Build, Func<SceneObject, bool> Carries);

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    /// <summary>Registers (or replaces) the template of a resource name, whose root carries a <typeparamref name="TModal"/>.</summary>
    public ModalCatalog Register<TModal>(string name, Func<SceneObject> build) where TModal : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (gate)
            entries[name] = new Entry(typeof(TModal), build, o => o.GetComponent<TModal>() is not null);
        return this;
    }

    public bool Has(string? name)
    {
        if (name is null)
            return false;
        lock (gate)
            return entries.ContainsKey(name);
    }

    /// <summary>The template of the name; null when none is registered.</summary>
    public Func<SceneObject>? Find(string? name) => Get(name)?.Build;

    /// <summary>The component type the template of the name was registered with; null when none is registered.</summary>
    public Type? ComponentOf(string? name) => Get(name)?.Component;

    /// <summary>Whether a built tree carries the component its template was registered with.</summary>
    public bool Carries(string name, SceneObject built) => Get(name) is not { } entry || entry.Carries(built);

    /// <summary>
    /// The one name whose template carries a <typeparamref name="TModal"/> (its registered type is it, or
    /// derives from it or implements it); null when there is none or more than one.
    /// </summary>
    public string? NameOf<TModal>() where TModal : class
    {
        lock (gate)
        {
            string? found = null;
            foreach (var (name, entry) in entries)
            {
                if (!typeof(TModal).IsAssignableFrom(entry.Component))
                    continue;
                if (found is not null)
                    return null;
                found = name;
            }
            return found;
        }
    }

    /// <summary>The registered resource names.</summary>
    public IReadOnlyCollection<string> Names
    {
        get
        {
            lock (gate)
                return entries.Keys.ToArray();
        }
    }

    Entry? Get(string? name)
    {
        if (name is null)
            return null;
        lock (gate)
            return entries.TryGetValue(name, out var entry) ? entry : null;
    }
}
