using Ludo.Client.Core.Ui;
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

/// <summary>
/// Opens the platform's share sheet for a message and a link. What the platform tells the player
/// about it (the desktop copies to the clipboard) is shown as a floating message.
/// </summary>
public static class Sharing
{
    public const string CopiedTag = "SHARE_COPIED";
    public const string UnavailableTag = "SHARE_UNAVAILABLE";

    /// <summary>Shows a notice of the share service; tests replace it.</summary>
    public static Action<string> ShowNotice { get; set; } = text => ModalManager.Instance?.OpenFloatMessage(text);

    static IShareService? heard;

    /// <summary>The tag of a notice the desktop stand-in gives, else the notice as it is.</summary>
    public static string NoticeText(string notice) => notice switch
    {
        DesktopShare.CopiedNotice => CopiedTag,
        DesktopShare.NoClipboardNotice => UnavailableTag,
        _ => notice,
    };

    static void OnNotice(string notice) => ShowNotice(NoticeText(notice ?? ""));

    public static void Share(string title, string message, string url)
    {
        try
        {
            var share = PlatformServices.Share;
            if (!ReferenceEquals(heard, share))
            {
                if (heard is not null) heard.Notice -= OnNotice;
                share.Notice += OnNotice;
                heard = share;
            }
            share.Share(title ?? "", (message ?? "") + "\n" + (url ?? ""));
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
