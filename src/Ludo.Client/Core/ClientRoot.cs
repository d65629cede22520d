using Ludo.Client.Core.Ui;
using Ludo.Client.Net;
using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>
/// The composition root: builds the client's services and registers them in the engine's services
/// (<see cref="Engine.Services"/>), once per running game. The app's boot calls <see cref="Compose"/>
/// before the first scene; a host that did not (a test's own) gets it on first use. A service
/// registered before composing stays, so a test registers its fakes there.
/// </summary>
public static class ClientRoot
{
    sealed class Composed
    {
    }

    /// <summary>Registers every client service the engine's map does not serve yet; does nothing the second time.</summary>
    public static ServiceMap Compose(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var services = engine.Services;
        if (services.Contains<Composed>())
            return services;
        services.Register(new Composed());
        services.TryRegister(s => new RouterLink(s));
        services.TryRegister(_ => StandardModals.Register(new ModalCatalog()));
        return services;
    }

    /// <summary>The running game's services, composed; null when no engine runs.</summary>
    public static ServiceMap? Current => Engine.Current is { } engine ? Compose(engine) : null;

    /// <summary>The running game's service of type <typeparamref name="T"/>; null when no engine runs or none serves it.</summary>
    public static T? Get<T>() where T : class => Current?.Get<T>();

    /// <summary>The service a component uses: provided by its own tree, else the running game's.</summary>
    public static T? Service<T>(this Component component) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Resolve<T>() is { } found)
            return found;
        if (Engine.Current is not { } engine || engine.Services.Contains<Composed>())
            return null;
        Compose(engine);
        return component.Resolve<T>();
    }
}
