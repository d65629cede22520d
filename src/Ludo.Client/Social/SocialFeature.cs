using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Social;

/// <summary>
/// The friends, profile, invitation, club and chat features of one running game, built by the
/// composition root: their state, their requests, and the reply handlers that take the router
/// link's social and club replies once <see cref="Listen"/> has run.
/// </summary>
public sealed class SocialFeature : IDisposable
{
    readonly List<IDisposable> _listening = [];

    public SocialFeature(ServiceMap services)
    {
        Links = new SocialLinks(services);
        Clubs = new ClubManager(() => Links.User);
        Chat = new ChatManager(Links, () => Clubs);
        Friends = new FriendsManager(Links);
        Profiles = new ProfileManager();
        ClubRequests = new ClubRequests(Links, Clubs);
        Clubs.requestMembers = code => ClubRequests.RequestMembers(code);
        Requests = new SocialRequests(Links, Friends, Profiles);
        ClubReplies = new ClubReplies(Links, Clubs, Chat);
        Replies = new SocialReplies(Links, Friends, Profiles, Clubs);
        Invitations = new InvitationReplies(() => services.Get<Core.Platform.InviteServices>());
        Hooks = new SocialStateHooks(this);
    }

    public SocialLinks Links { get; }
    public ClubManager Clubs { get; }
    public ChatManager Chat { get; }
    public FriendsManager Friends { get; }
    public ProfileManager Profiles { get; }
    public ClubRequests ClubRequests { get; }
    public SocialRequests Requests { get; }
    public ClubReplies ClubReplies { get; }
    public SocialReplies Replies { get; }
    public InvitationReplies Invitations { get; }
    public SocialStateHooks Hooks { get; }

    /// <summary>Takes the replies from the running game's router link; does nothing the second time or without a link.</summary>
    public SocialFeature Listen()
    {
        if (_listening.Count > 0 || Links.Services.Get<RouterLink>() is not { } link) return this;
        _listening.Add(Invitations.Listen(link));
        // The chat route's frames come to the chat manager's code table. It hears every router join
        // after the user is asked for, so that the answer to its pending-reward request, which names
        // no user, never comes before the user it is for.
        _listening.Add(link.On<RouterJoinAck>(_ => Chat.RouterJoinAckHandler()));
        _listening.Add(link.On<RouterJoinAck>(_ => Friends.RouterJoinAckHandler()));
        return this;
    }

    public void Dispose()
    {
        foreach (var subscription in _listening) subscription.Dispose();
        _listening.Clear();
    }
}

/// <summary>The social, club and chat parts of what the user state hands on; the other features' parts stay empty.</summary>
public sealed class SocialStateHooks(SocialFeature feature) : IUserStateHooks
{
    public void SetGameBuddy(Dictionary<string, string>? gameBuddy) => feature.Friends.SetGameBuddy(gameBuddy);

    public void FetchStatus() => feature.Friends.FetchStatus();

    public void LoadFriends() => feature.Friends.LoadFriends();

    public void MatchStarting() => feature.Chat.MatchStarting();

    public void FetchGameChat(string channelCode) => feature.Chat.FetchGameChat(channelCode);

    public void ReloadFriends() => feature.Friends.Reload();

    public void ReloadProfiles() => feature.Profiles.Reload();

    public void ReloadChat() => feature.Chat.Reload();

    public void ClearClub() => feature.Clubs.ClearAllData();
}
