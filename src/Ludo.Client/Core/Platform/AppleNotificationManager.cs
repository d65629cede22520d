namespace Ludo.Client.Core.Platform;

/// <summary>
/// Registration for the other phone platform's remote notifications. This build has no such token
/// to find, so nothing starts it.
/// </summary>
public class AppleNotificationManager : Singleton<AppleNotificationManager>
{
    public bool initialized;
    public bool tokenSent;

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        tokenSent = false;
    }

    /// <summary>Looks once a frame for the device's notification token while none was sent; this build finds none.</summary>
    public System.Collections.IEnumerator CheckForDeviceID()
    {
        while (!tokenSent)
        {
            byte[]? token = null;
            if (token is { Length: > 0 }) tokenSent = true;
            yield return null;
        }
    }
}
