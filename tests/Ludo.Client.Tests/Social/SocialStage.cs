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
        EventNames.SendChatdataList, EventNames.ActionOnMember, EventNames.UpdateFriendScrollItem,
    ];

    public readonly TempFolder data = new();
    public readonly HeadlessHost host = new();
    public readonly ManualClock clock = new();
    public readonly List<AppMessage> sent = [];
    public readonly List<string> floats = [];
    public readonly List<string> events = [];
    public readonly List<GameToastParams> toasts = [];
    public readonly SocialFeature feature;

    public SocialStage(Action<JsonObject>? login = null)
    {
        host.Engine.Services.Register(new DataFolder(data.Path)).Register<TimeProvider>(clock);
        AppPlayerPrefs.Configure(data.Path);
        ClientRoot.Compose(host.Engine);
        var invites = host.Engine.Services.Require<InviteServices>();
        invites.addToast = t =>
        {
            toasts.Add(t);
            return true;
        };
        invites.now = () => clock.GetUtcNow().ToUnixTimeSeconds();
        invites.hasShownInvite = id => !shownInvites.Add(id);
        invites.hasShownClubInvite = id => !shownClubInvites.Add(id);
        feature = host.Engine.Services.Require<SocialFeature>();
        feature.Links.send = sent.Add;
        feature.Links.floatMessage = floats.Add;
        feature.Links.networkError = () => false;
        feature.Listen();
        var events = EventManager.Instance!;
        foreach (var name in Watched)
            events.StartListening(name, e => this.events.Add(name + Describe(e)));
        UserManager.Instance!.OnUserGet(LoginReplies.Payload(LoginReplies.Guest(login ?? (_ => { }))));
        sent.Clear();
        this.events.Clear();
    }

    readonly HashSet<long> shownInvites = [];
    readonly HashSet<long> shownClubInvites = [];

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

    public RouterLink Link => host.Engine.Services.Require<RouterLink>();

    /// <summary>Feeds one frame to the router link as the router would deliver it.</summary>
    public void Feed<T>(T message) where T : AppMessage => Feed(WireCodec.EncodeToString(message));

    public void Feed(string json)
    {
        var envelope = WireCodec.Decode<AppMessage>(json)!;
        Link.Data(envelope, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>The sent messages as "route/code".</summary>
    public string[] Sent => [.. sent.Select(m => m.RouterHeader + "/" + m.PayloadURI)];

    public T SentLast<T>() where T : AppMessage => sent.OfType<T>().Last();

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }
}
