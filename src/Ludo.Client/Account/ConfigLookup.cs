using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Account;

/// <summary>The configuration screens and requests read: the user manager's once it holds one, else the services' own.</summary>
public static class ConfigLookup
{
    public static ConfigManager? Configuration(this Component component) =>
        component.Service<UserManager>()?.Config ?? component.Service<ConfigManager>();

    public static ConfigManager? Configuration(this ServiceMap services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services.Get<UserManager>()?.Config ?? services.Get<ConfigManager>();
    }
}
