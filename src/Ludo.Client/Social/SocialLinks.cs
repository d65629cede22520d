using System.Text;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Social;

/// <summary>
/// What the friends, profile, club and chat features reach of the running game, each looked up when
/// it is used: the signed-in user, the router link, the event bus, the float messages, the settings
/// and the clock. Every step does nothing while its service is missing.
/// </summary>
public sealed class SocialLinks(ServiceMap services)
{
    /// <summary>The longest server text shown in a float message.</summary>
    public const int MaxShownText = 120;

    public ServiceMap Services { get; } = services;

    /// <summary>The signed-in player; null before the login reply and after a sign-out.</summary>
    public UserData? User => Services.Get<UserManager>()?.GetUser();

    /// <summary>The router connection is up and acknowledged.</summary>
    public bool Connected => Services.Get<RouterLink>()?.IsConnected() ?? false;

    /// <summary>Hands a request to the router; the running game's router link when null.</summary>
    public Action<AppMessage>? send;

    /// <summary>Shows a float message; the modal manager's when null.</summary>
    public Action<string>? floatMessage;

    /// <summary>Sends a request as its own message type (the codec writes the members of the type it is given).</summary>
    public void Send<T>(T message) where T : AppMessage
    {
        if (send is { } own) own(message);
        else Services.Get<RouterLink>()?.SendMessageToRouter(message);
    }

    public void Raise(string name) => Services.Get<EventManager>()?.TriggerEvent(name);

    public void Raise(string name, string text) => Services.Get<EventManager>()?.TriggerEvent(name, text);

    public void Raise(string name, int value) => Services.Get<EventManager>()?.TriggerEvent(name, value);

    public void Raise(string name, EventData data) => Services.Get<EventManager>()?.TriggerEvent(name, data);

    /// <summary>A float message with a localised tag.</summary>
    public void Float(string tag)
    {
        if (floatMessage is { } own) own(tag);
        else Services.Get<ModalManager>()?.OpenFloatMessage(tag);
    }

    /// <summary>A float message with text from the server, shown as plain text: control characters dropped, length capped.</summary>
    public void FloatServerText(string? text)
    {
        var shown = Invitations.Clean(text, MaxShownText);
        if (shown.Length > 0) Float(shown);
    }

    /// <summary>The modal manager's network check: true when it showed the notice and nothing may be sent.</summary>
    public bool ShowsNetworkError() => networkError is { } own ? own() : Services.Get<ModalManager>()?.CanShowNetworkError(true) ?? !Connected;

    /// <summary>The network check; the modal manager's when null.</summary>
    public Func<bool>? networkError;

    public string Setting(string key) => Services.Get<AppPlayerPrefsStore>()?.GetString(key) ?? "";

    public AppPlayerPrefsStore? Settings => Services.Get<AppPlayerPrefsStore>();

    public TimeProvider Clock => Services.Get<TimeProvider>() ?? TimeProvider.System;

    /// <summary>The current Unix second.</summary>
    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Text without its characters outside the basic plane (emoji and the like), which names and posts cannot carry.</summary>
    public static string WithoutSurrogates(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsSurrogate(c))
                b.Append(c);
        return b.ToString();
    }

    /// <summary>The user's own club code; "" when in none.</summary>
    public string OwnClubCode => User?.clubData?.clubCode ?? "";

    /// <summary>Asks the status service for the friends' and buddies' status and the club's online count.</summary>
    public void SendStatusGet(string? clubCode, bool gameBuddy = false) => Send(new StatusGetMessage
    {
        RouterHeader = Routes.Status,
        PayloadURI = SocialCodes.StatusGet,
        Payload = new StatusGet { fbToken = Setting(Prefs.FbToken), fbid = Setting(Prefs.Fbid), gameBuddy = gameBuddy, clubid = clubCode ?? "" },
    });

    /// <summary>Tells the status service the user's club; null leaves it out.</summary>
    public void SendStatusSet(string? clubCode) => Send(new StatusSetMessage
    {
        RouterHeader = Routes.Status,
        PayloadURI = SocialCodes.StatusSet,
        Payload = new StatusSet { fbid = Setting(Prefs.Fbid), clubid = clubCode },
    });

    /// <summary>Switches the lobby to its club page; set by the lobby while it shows.</summary>
    public Action? openClubPage;

    /// <summary>Switches the lobby to its home page; set by the lobby while it shows.</summary>
    public Action? openHomePage;
}
