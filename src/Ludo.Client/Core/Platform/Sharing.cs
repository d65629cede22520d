using Ludo.Platform.Device;
using Ludo.Platform.Services;

namespace Ludo.Client.Core.Platform;

/// <summary>Opens an e-mail composer. The texts go to the platform as data, never through a shell.</summary>
public static class Email
{
    /// <summary>Composes the mail; takes subject, recipient and body. Tests replace it.</summary>
    public static Func<string, string, string, bool> Composer { get; set; } = (to, subject, body) => AppInfo.ComposeEmail(to, subject, body);

    public static void CallEmail(string title, string message, string recipient)
    {
        try
        {
            Composer(recipient ?? "", title ?? "", message ?? "");
        }
        catch (Exception e)
        {
            Debug.LogWarning("The e-mail composer couldn't be opened: " + e.Message);
        }
    }
}

/// <summary>Opens the platform's share sheet for a message and a link.</summary>
public static class Sharing
{
    public static void Share(string title, string message, string url)
    {
        try
        {
            PlatformServices.Share.Share(title ?? "", (message ?? "") + "\n" + (url ?? ""));
        }
        catch (Exception e)
        {
            Debug.LogWarning("The share sheet couldn't be opened: " + e.Message);
        }
    }
}

/// <summary>Sends a message and a link straight to the messenger; nothing happens when it is not installed.</summary>
public static class WhatsApp
{
    public const string Package = "com.whatsapp";

    public static void Share(string message, string url)
    {
        try
        {
            var share = PlatformServices.Share;
            if (!share.IsMessengerInstalled) return;
            share.ShareToMessenger((message ?? "") + "\n" + (url ?? ""));
        }
        catch (Exception)
        {
            // Treated as not installed.
        }
    }
}
