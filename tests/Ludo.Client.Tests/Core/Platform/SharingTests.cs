/*
 * Checks what the sharing helpers hand to the platform, with a recording share service registered
 * in a headless host. The tests call static helpers, which take no service argument and look
 * theirs up in the host's engine, so the constructor registers the fake before a test body runs.
 * The assertions then read the lists the fake filled or the notices it raised.
 */
using Ludo.Client.Core.Platform;
using Ludo.Platform;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Core.Platform;

sealed class ScriptedShare : IShareService
{
    public readonly List<(string Title, string Text, string? Url)> sheets = [];
    public readonly List<string> messenger = [];
    public bool installed;
    public bool throws;

    /// <summary>
    /// Throws from the getter itself while throws is set, whatever installed says, so that a
    /// failing look-up can be told from a plain "not installed".
    /// </summary>
    public bool IsMessengerInstalled => throws ? throw new InvalidOperationException("no package manager") : installed;

    public event Action<string>? Notice;

    public void Share(string title, string text, string? url = null) => sheets.Add((title, text, url));

    public void ShareToMessenger(string text) => messenger.Add(text);

    public void Tell(string notice) => Notice?.Invoke(notice);
}

public sealed class SharingTests : IDisposable
{
    readonly ScriptedShare share = new();
    readonly HeadlessHost host = new();

    public SharingTests() => host.Engine.Services.Register<IShareService>(share);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Come play", "ludo://link/abc", "Come play\nludo://link/abc")]
    [InlineData("", "ludo://link/abc", "\nludo://link/abc")]
    [InlineData("a & b; rm -rf ~ $(x)", "", "a & b; rm -rf ~ $(x)\n")]
    public void The_share_sheet_gets_the_message_a_line_feed_and_the_link_as_one_text(string message, string url, string text)
    {
        Sharing.Share("Ludo", message, url);
        Assert.Equal(("Ludo", text, (string?)null), Assert.Single(share.sheets));
    }

    [Fact]
    public void The_platforms_notice_is_shown_once_per_share_and_the_desktops_notices_by_their_tags()
    {
        var shown = new List<string>();
        host.Engine.Services.Register(new ShareNotices(shown.Add));
        Sharing.Share("t", "m", "u");
        // The second share would expose a handler subscribed on every share: each Tell below would
        // then add two entries instead of one.
        Sharing.Share("t", "m", "u");
        share.Tell(DesktopShare.CopiedNotice);
        share.Tell(DesktopShare.NoClipboardNotice);
        share.Tell("Sent.");
        Assert.Equal([Sharing.CopiedTag, Sharing.UnavailableTag, "Sent."], shown);
    }

    [Fact]
    public void The_messenger_gets_the_text_only_when_installed_and_a_failed_look_up_counts_as_not_installed()
    {
        WhatsApp.Share("hi", "url");
        Assert.Empty(share.messenger);
        share.throws = true;
        WhatsApp.Share("hi", "url");
        Assert.Empty(share.messenger);
        // Both switches are needed for a send: the look-up must answer again, and it must answer
        // yes.
        share.throws = false;
        share.installed = true;
        WhatsApp.Share("hi", "url");
        Assert.Equal(["hi\nurl"], share.messenger);
        Assert.Empty(share.sheets);
    }

    [Fact]
    public void An_email_with_an_empty_message_opens_with_subject_and_recipient_and_an_empty_body()
    {
        var composed = new List<(string To, string Subject, string Body)>();
        host.Engine.Services.Register(new EmailComposer((to, subject, body) =>
        {
            composed.Add((to, subject, body));
            return true;
        }));
        Email.CallEmail("Support ABCD1234", "", "support@example.com");
        Assert.Equal(("support@example.com", "Support ABCD1234", ""), Assert.Single(composed));
    }
}
