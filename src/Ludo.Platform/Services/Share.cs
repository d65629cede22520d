namespace Ludo.Platform.Services;

/// <summary>The platform's share sheet and a messaging app's share.</summary>
public interface IShareService
{
    /// <summary>Shares text (and a link) through the system's share sheet.</summary>
    void Share(string title, string text, string? url = null);

    /// <summary>Whether the messaging app is there.</summary>
    bool IsMessengerInstalled { get; }

    /// <summary>Shares text through the messaging app.</summary>
    void ShareToMessenger(string text);

    /// <summary>Raised with a short message for the player (the game shows it as a notice).</summary>
    event Action<string>? Notice;
}

/// <summary>
/// The desktop has no share sheet: the text and link are copied to the clipboard (through
/// <see cref="Clipboard"/>, which the window host sets) and a notice says so.
/// </summary>
public sealed class DesktopShare : IShareService
{
    public const string CopiedNotice = "Copied to the clipboard.";
    public const string NoClipboardNotice = "Sharing is not available here.";

    readonly List<string> _shared = [];

    /// <summary>Puts text on the clipboard; returns whether it did. Null: no clipboard (the headless run).</summary>
    public Func<string, bool>? Clipboard { get; set; }

    public IReadOnlyList<string> Shared => _shared;

    public bool IsMessengerInstalled => false;

    public event Action<string>? Notice;

    public void Share(string title, string text, string? url = null)
    {
        var body = string.IsNullOrEmpty(url) ? text ?? "" : (string.IsNullOrEmpty(text) ? url : text + " " + url);
        Copy(body);
    }

    public void ShareToMessenger(string text) => Copy(text ?? "");

    void Copy(string body)
    {
        _shared.Add(body);
        var copied = false;
        try { copied = Clipboard?.Invoke(body) ?? false; }
        catch (Exception e) { Debug.LogWarning($"The clipboard couldn't be set: {e.Message}"); }
        var notice = copied ? CopiedNotice : NoClipboardNotice;
        PlatformServices.Post(() => Notice?.Invoke(notice));
    }
}
