using Ludo.Client.Core.Ui;
using Ludo.Platform.Device;
using Ludo.Platform.Services;

namespace Ludo.Client.Core.Platform;

/// <summary>Opens an e-mail composer. The texts go to the platform as data, never through a shell.</summary>
public static class Email
{
    /// <summary>Composes the mail: the running game's <see cref="EmailComposer"/>, else the platform's.</summary>
    static Func<string, string, string, bool> Composer => ClientRoot.Get<EmailComposer>()?.Compose ?? AppInfo.ComposeEmail;

    public const string NotOpenedTag = "MAIL_NOT_OPENED";

    /// <summary>Composes the mail; when no mail program opens, a floating message says so and gives the address.</summary>
    public static void CallEmail(string title, string message, string recipient)
    {
        bool opened;
        try
        {
            opened = Composer(recipient ?? "", title ?? "", message ?? "");
        }
        catch (Exception e)
        {
            Debug.Log("The e-mail composer couldn't be opened: " + e.Message);
            opened = false;
        }
        if (!opened && ModalManager.Instance is { } modals)
            modals.OpenFloatMessage((ClientRoot.Get<Locale.LocaleManager>()?.GetLocaleString(NotOpenedTag) ?? NotOpenedTag) + " " + recipient);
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

    /// <summary>Shows a notice of the share service: the running game's <see cref="ShareNotices"/>, else as a floating message.</summary>
    static void ShowNotice(string text)
    {
        if (ClientRoot.Get<ShareNotices>() is { } notices)
            notices.Show(text);
        else
            ModalManager.Instance?.OpenFloatMessage(text);
    }

    /// <summary>The share service whose notices the running game listens to.</summary>
    sealed class Heard
    {
        public IShareService? service;
    }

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
            var heard = ClientRoot.Current?.GetOrAdd(static () => new Heard()) ?? new Heard();
            if (!ReferenceEquals(heard.service, share))
            {
                if (heard.service is not null) heard.service.Notice -= OnNotice;
                share.Notice += OnNotice;
                heard.service = share;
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

/// <summary>How one running game composes an e-mail (to, subject, body); a service of its engine.</summary>
public sealed record EmailComposer(Func<string, string, string, bool> Compose);

/// <summary>How one running game shows the share service's notices; a service of its engine.</summary>
public sealed record ShareNotices(Action<string> Show);
