using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using Ludo.Platform.Device;

namespace Ludo.Client.Tests.Economy;

/// <summary>
/// What the store, chest and vault screen tests stand on: a headless host with the client composed
/// over a fresh data folder, its frames run for a stretch of game time, and a guest signed in.
/// </summary>
public abstract class EconomyScreenTests : IDisposable
{
    protected TempFolder Folder { get; } = new();
    protected HeadlessHost Host { get; } = new();

    /// <param name="register">Services the test puts in before the client is composed (a clock, a configuration).</param>
    protected EconomyScreenTests(Action<ServiceMap>? register = null)
    {
        Host.Engine.Services.Register(new DataFolder(Folder.Path));
        register?.Invoke(Host.Engine.Services);
        AppPlayerPrefs.Configure(Folder.Path);
        ClientRoot.Compose(Host.Engine);
        _ = ConfigManager.Instance;
        _ = EventManager.Instance;
    }

    /// <summary>Runs the host's frames for this long of game time.</summary>
    protected void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) Host.Step(0.05f);
    }

    /// <summary>Signs a guest in with the login reply changed as given.</summary>
    protected static UserData SignIn(Action<JsonObject>? login = null)
    {
        UserManager.Instance!.OnUserGet(LoginReplies.Payload(LoginReplies.Guest(login ?? (_ => { }))));
        return UserManager.Instance!.GetUser()!;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
