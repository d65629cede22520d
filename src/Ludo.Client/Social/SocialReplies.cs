using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Social;

/// <summary>
/// The status and user service's social replies: friends' status and the club's online count
/// ("SU"), profiles ("GP"), the referral reward ("RC") and the friends' clubs ("CSA"). Main thread only.
/// </summary>
public sealed class SocialReplies
{
    readonly SocialLinks _links;
    readonly FriendsManager _friends;
    readonly ProfileManager _profiles;
    readonly ClubManager _clubs;

    public SocialReplies(SocialLinks links, FriendsManager friends, ProfileManager profiles, ClubManager clubs)
    {
        _links = links;
        _friends = friends;
        _profiles = profiles;
        _clubs = clubs;
    }

    /// <summary>"SU": the club's online count, then the friends' statuses when the answer lists them.</summary>
    public void OnStatus(StatusUpdate update)
    {
        _clubs.SetOnlineCount(update.clubActiveCount);
        _links.Raise(EventNames.SendClubStatusUpdate);
        if (update.list is not null)
            _friends.StatusUpdate(update);
    }

    /// <summary>"GP": the profile is cached and "profile" names its user id; a friend's club seen there updates the friend's row.</summary>
    public void OnProfile(Profile profile)
    {
        _profiles.AddProfile(profile);
        _links.Raise(EventNames.Profile, profile.userId ?? "");
        _friends.ProfileClubSeen(profile);
    }

    /// <summary>"RC": a success grants the bonus gems once; every answer goes to the screen that sent the code.</summary>
    public void OnReferralReward(ReferralReward reward)
    {
        var user = _links.User;
        if (reward.errorCode == 0 && user is not null && !user.installClaimed)
        {
            user.UpdateGem(Math.Max(0, reward.referralBonus));
            user.installClaimed = true;
            _links.Raise(EventNames.HudUpdate);
        }
        _links.Raise(EventNames.ReferralReward, new EventDataReferral
        {
            errorCode = reward.errorCode,
            errorMessage = Core.Platform.Invitations.Clean(reward.errorMessage, SocialLinks.MaxShownText),
            rewardBonus = reward.referralBonus,
        });
    }
}
