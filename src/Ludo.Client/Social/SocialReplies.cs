using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Social;

/// <summary>
/// The status and user service's social replies: friends' status and the club's online count
/// ("SU"), profiles ("GP"), the referral reward ("RC") and the friends' clubs ("CSA"). Main thread only.
/// </summary>
public sealed class SocialReplies : IDisposable
{
    readonly SocialLinks links;
    readonly FriendsManager friends;
    readonly ProfileManager profiles;
    readonly ClubManager clubs;
    readonly List<IDisposable> listening = [];

    public SocialReplies(SocialLinks links, FriendsManager friends, ProfileManager profiles, ClubManager clubs)
    {
        this.links = links;
        this.friends = friends;
        this.profiles = profiles;
        this.clubs = clubs;
    }

    public SocialReplies Listen(RouterLink link)
    {
        listening.Add(link.On<StatusUpdate>(OnStatus));
        listening.Add(link.On<Profile>(OnProfile));
        listening.Add(link.On<ReferralReward>(OnReferralReward));
        listening.Add(link.On<ClubStatusAckMessage>(m => friends.ClubStatusUpdate(m.Payload)));
        return this;
    }

    public void Dispose()
    {
        foreach (var subscription in listening) subscription.Dispose();
        listening.Clear();
    }

    /// <summary>"SU": the club's online count, then the friends' statuses when the answer lists them.</summary>
    public void OnStatus(StatusUpdate update)
    {
        clubs.SetOnlineCount(update.clubActiveCount);
        links.Raise(EventNames.SendClubStatusUpdate);
        if (update.list is not null)
            friends.StatusUpdate(update);
    }

    /// <summary>"GP": the profile is cached and "profile" names its user id; a friend's club seen there updates the friend's row.</summary>
    public void OnProfile(Profile profile)
    {
        profiles.AddProfile(profile);
        links.Raise(EventNames.Profile, profile.userId ?? "");
        friends.ProfileClubSeen(profile);
    }

    /// <summary>"RC": a success grants the bonus gems once; every answer goes to the screen that sent the code.</summary>
    public void OnReferralReward(ReferralReward reward)
    {
        var user = links.User;
        if (reward.errorCode == 0 && user is not null && !user.installClaimed)
        {
            user.gems += Math.Max(0, reward.referralBonus);
            user.installClaimed = true;
            links.Raise(EventNames.HudUpdate);
        }
        links.Raise(EventNames.ReferralReward, new EventDataReferral
        {
            errorCode = reward.errorCode,
            errorMessage = Core.Platform.Invitations.Clean(reward.errorMessage, SocialLinks.MaxShownText),
            rewardBonus = reward.referralBonus,
        });
    }
}
