using Ludo.Platform;

namespace Ludo.Client.Net;

/// <summary>
/// What the player is told when the account has signed in on another device: a common dialog with
/// the heading, message and single green button below, whose action quits the application. The
/// modal manager shows it when the link delivers <see cref="Wire.ConnectionReplaced"/>.
/// </summary>
public sealed class ReplacedLoginNotice
{
    public const string HeadingTag = "ERROR";
    public const string MessageTag = "MULTIPLE_CONN";
    public const string GreenButtonTag = "CLOSE";

    public string heading => HeadingTag;
    public string message => MessageTag;
    public string greenBtnName => GreenButtonTag;

    /// <summary>The green button's action: quits the application.</summary>
    public void Close() => Application.Quit();
}
