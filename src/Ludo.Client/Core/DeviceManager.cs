using System.Reflection;
using Ludo.Client.Account;

namespace Ludo.Client.Core;

/// <summary>Facts about the build and the device, and the frame rate screens return to.</summary>
public class DeviceManager : Singleton<DeviceManager>
{
    /// <summary>The client protocol version sent to the router and the user service.</summary>
    public const int ClientVersion = 12;

    /// <summary>The game type of this build: Ludo (the Kavari code is 1).</summary>
    public const int LudoGameType = 2;

    public const string SupportEmail = "support@ludo-client.example";
    public const string AppleId = "0000000000";
    public const string BuildId = "ludo-desktop-1";

    int targetFPS = 30;

    /// <summary>Operating-system code sent with sign-in: 1 Android, 2 iOS, 0 any other platform.</summary>
    public static int Os => OperatingSystem.IsAndroid() ? 1 : OperatingSystem.IsIOS() ? 2 : 0;

    public static string BuildNumber => BuildId;

    public void SetTargetFPS(int fps) => targetFPS = fps;

    public int GetTargetFPS() => targetFPS;

    /// <summary>The application's version text.</summary>
    public static string GetAppVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(DeviceManager).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>
    /// The device id used to sign in: the one stored under "device-id", or else the platform's
    /// identifier (a new random one when the platform has none), which is stored for good. The
    /// stored copy reaches the file with the next flush of any caller.
    /// </summary>
    public static string GetDeviceId()
    {
        string stored = AppPlayerPrefs.GetString(Prefs.DeviceId);
        if (stored.Length > 0)
            return stored;
        string id = Device.GetDeviceId();
        if (id.Length == 0)
            id = Guid.NewGuid().ToString("N");
        AppPlayerPrefs.SetString(Prefs.DeviceId, id);
        return id;
    }

    public static int GetGameType() => LudoGameType;

    public static string GetSupportEmail() => SupportEmail;

    public static string GetAppleId() => AppleId;

    /// <summary>Device facts survive a sign-out.</summary>
    public void Reload() { }
}
