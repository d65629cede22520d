/*
 * Builds a signed-in headless client for social tests. The constructor composes it over a
 * temporary folder and a manual clock, points the feature's outgoing links and the invite hooks at
 * lists, subscribes to the watched events and then plays a login. A test then feeds JSON frames
 * and reads the lists, which fill in call order. The login's own messages and events are cleared
 * before the constructor returns.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Platform;
using Ludo.Platform.Device;

namespace Ludo.Client.Tests.Social;

/// <summary>
/// A headless client whose social and club features take their replies from its router link, fed
/// frame by frame: what they send, the float messages and the events they raise are recorded. The
/// signed-in user is the guest of the login fixture, changed as a test needs.
/// </summary>
sealed class SocialStage : IDisposable
{
    public static readonly string[] Watched =
    [
        EventNames.HudUpdate, EventNames.SendClubupdate, EventNames.SendClubStatusUpdate, EventNames.SendSelfClubmemberList,
        EventNames.JoiningState, EventNames.RemoveClub, EventNames.Profile, EventNames.ReferralReward, EventNames.SendClubdataList,
        EventNames.SearchClub, EventNames.SendClubmemberList, EventNames.StatusCountUpdate, EventNames.ClubStatusUpdate,
        EventNames.SendMessage, EventNames.NewMessageNotif, EventNames.ChatSpinner, EventNames.Reconnect, EventNames.RemoveRequest,
        EventNames.SendChatdataList, EventNames.ActionOnMember, EventNames.UpdateFriendScrollItem, EventNames.FbFriendsFetched,
    ];

    public readonly TempFolder Data = new();
    public readonly HeadlessHost Host = new();
    public readonly ManualClock Clock = new();
    public readonly List<AppMessage> Outbox = [];
    public readonly List<string> Floats = [];
    public readonly List<string> Events = [];
    public readonly List<GameToastParams> Toasts = [];
    public readonly SocialFeature Feature;

    public SocialStage(Action<JsonObject>? login = null)
    {
        // The folder and the clock go in before Compose, so that what it builds can resolve them.
        Host.Engine.Services.Register(new DataFolder(Data.Path)).Register<TimeProvider>(Clock);
        AppPlayerPrefs.Configure(Data.Path);
        ClientRoot.Compose(Host.Engine);
        var invites = Host.Engine.Services.Require<InviteServices>();
        invites.addToast = t =>
        {
            Toasts.Add(t);
            return true;
        };
        invites.now = () => Clock.GetUtcNow().ToUnixTimeSeconds();
        // Add returns false for an id already in the set, so the negation answers false the first
        // time an id is asked about, recording it, and true from then on.
        invites.hasShownInvite = id => !_shownInvites.Add(id);
        invites.hasShownClubInvite = id => !_shownClubInvites.Add(id);
        Feature = Host.Engine.Services.Require<SocialFeature>();
        Feature.Links.send = Outbox.Add;
        Feature.Links.floatMessage = Floats.Add;
        Feature.Links.networkError = () => false;
        Feature.Listen();
        var bus = EventManager.Instance!;
        // Each handler captures its own loop variable, so an entry starts with the name of the
        // event that raised it.
        foreach (var name in Watched)
            bus.StartListening(name, e => Events.Add(name + Describe(e)));
        UserManager.Instance!.OnUserGet(LoginReplies.Payload(LoginReplies.Guest(login ?? (_ => { }))));
        Outbox.Clear();
        Events.Clear();
    }

    /// <summary>
    /// Kept apart from the club ids, so the same number in both kinds counts as new once in each.
    /// </summary>
    readonly HashSet<long> _shownInvites = [];
    readonly HashSet<long> _shownClubInvites = [];

    /// <summary>
    /// Lists are recorded by their count only, so three clubs give " 3". Null or an unlisted type
    /// adds nothing, leaving the bare event name.
    /// </summary>
    static string Describe(EventData? e) => e switch
    {
        EventDataStr s => " " + s.value,
        EventDataInt i => " " + i.value,
        EventSendClubListData l => " " + l.list.Count,
        EventSendMemberListData m => " " + m.list.Count,
        EventSendChatMessageListData c => " " + c.list.Count,
        EventDataReferral r => $" {r.errorCode}/{r.rewardBonus}/{r.errorMessage}",
        _ => "",
    };

    public UserData User => UserManager.Instance!.GetUser()!;

    public RouterLink Link => Host.Engine.Services.Require<RouterLink>();

    /// <summary>Feeds one frame to the router link as the router would deliver it.</summary>
    public void Feed<T>(T message) where T : AppMessage => Feed(WireCodec.EncodeToString(message));

    /// <summary>
    /// The envelope is decoded only as the base message, which has no payload member, so the full
    /// JSON bytes go along with it.
    /// </summary>
    public void Feed(string json)
    {
        var envelope = WireCodec.Decode<AppMessage>(json)!;
        Link.Data(envelope, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>The sent messages as "route/code".</summary>
    public string[] Sent => [.. Outbox.Select(m => m.RouterHeader + "/" + m.PayloadURI)];

    /// <summary>
    /// Throws when no message of the type was sent since the outbox was last cleared.
    /// </summary>
    public T SentLast<T>() where T : AppMessage => Outbox.OfType<T>().Last();

    public void Dispose()
    {
        // The host goes first, since its services were given the folder's path.
        Host.Dispose();
        Data.Dispose();
    }
}
