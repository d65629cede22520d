using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Lobby;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Services;
using Ludo.TestRouter;

namespace Ludo.Tour;

/// <summary>
/// The friends and profile stops: the own profile from the head-up bar's picture, its edit button's
/// avatar picker with a new choice, then the choice saved: the profile and the head-up bar show it;
/// and the social sign-in with the friend list it opens.
/// </summary>
public sealed partial class OnlineRoad
{
    const string Profile = Modals + ProfileModalTemplate.Name + "(Clone)/";
    const string Picker = Modals + ChooseAvatarModalTemplate.Name + "(Clone)/";
    const string PickerGrid = Picker + "panel/avatars/";

    const string FriendList = Modals + SimpleFriendsModalTemplate.Name + "(Clone)/";

    const string FriendsPages = Modals + FriendsModalTemplate.Name + "(Clone)/";

    IEnumerable<Stop> FriendsStops() =>
    [
        new("profile", OwnProfile),
        new("avatar-picker", AvatarPicker),
        new("avatar-saved", AvatarSaved),
    ];

    /// <summary>
    /// The screens of a socially signed-in player: the guest's friends button asks for the sign-in,
    /// the player signs in there, and then sees the friend list, the wheel's spin list and the faces
    /// friends sent.
    /// </summary>
    IEnumerable<Stop> SocialStops() =>
    [
        new("friends-signin", FriendsSignIn),
        new("friends", Friends, CloseFriendList),
        new("share", SendToAll, CloseSpinList),
        new("dice-received", DiceReceived, CloseDiceScreens),
        new("friends-reconnected", FriendsReconnected, CloseFriendList),
        .. ReconnectedStops(),
    ];

    /// <summary>The social account the road signs in with, and its friends.</summary>
    const string SocialId = "10001", SocialToken = "tour-token-10001";

    static readonly SocialFriend[] SocialFriends =
    [
        new("20001", "Amara"), new("20002", "Bilal"), new("20003", "Chen"), new("20004", "Dana"), new("20005", "Emil"),
    ];

    /// <summary>
    /// The social network's stand-in knows the road's account, the router vouches for its token, and
    /// answers a social player's asks for the friends' statuses and clubs as a router whose players
    /// those friends are would: three of them in games, one leading a club.
    /// </summary>
    void PrepareSocial(ServiceMap services, LocalRouter router)
    {
        services.Register<ISocialService>(new DesktopSocial
        {
            Account = new SocialAccount { UserId = SocialId, FirstName = "Tour", Email = "tour@example.org", Token = SocialToken, Friends = [.. SocialFriends] },
        });
        router.Accounts.SetSocialToken(SocialId, SocialToken);
        router.Handlers.TryGet(Routes.Status, SocialCodes.StatusGet, out var statuses);
        router.Handlers.Replace(Routes.Status, SocialCodes.StatusGet, request =>
        {
            if (request.User.SocialAccount.Length == 0 || request.Decode<StatusGetMessage>()?.Payload is not { } ask)
            {
                statuses!(request);
                return;
            }
            var club = router.Clubs.Clubs.Find(ask.clubid);
            request.Reply(new StatusUpdateMessage
            {
                RouterHeader = Routes.Status,
                PayloadURI = SocialCodes.StatusUpdate,
                Payload = new StatusUpdate
                {
                    refresh = true,
                    list = new() { ["20002"] = "1:2:0", ["20004"] = "1:1:1", ["20005"] = "1:3:0" },
                    clubActiveCount = club is not null && club == request.User.Club ? club.Members.Count(m => m.IsOnline) : 0,
                },
            });
        });
        router.Handlers.TryGet(Routes.User, ClubCodes.FriendsClubs, out var clubs);
        router.Handlers.Replace(Routes.User, ClubCodes.FriendsClubs, request =>
        {
            if (request.User.SocialAccount.Length == 0)
            {
                clubs!(request);
                return;
            }
            request.Reply(new ClubStatusAckMessage
            {
                RouterHeader = Routes.User,
                PayloadURI = ClubCodes.FriendsClubsAck,
                Payload = new() { ["20003"] = new ClubStatus { fbID = "20003", clubName = "TIGERS", badgeID = 3, designation = 1 } },
            });
        });
    }

    /// <summary>A guest's friends button: the page that asks for the social sign-in.</summary>
    IEnumerator FriendsSignIn()
    {
        yield return Tap(HomeSceneLayout.Bottom + "friends_tab", "the bottom menu's friends button");
        yield return Wait(() => Shown(FriendsPages + "panel/content/Benefits/login_btn"), 5, "the sign-in page");
        yield return Settle(0.8f);
    }

    /// <summary>
    /// The sign-in page's button: the player signs in with the social network, the game starts again
    /// at the loading scene and comes back to the lobby, where the friends button opens the challenge
    /// list: online friends first with where they play, their clubs, the action button on each row.
    /// </summary>
    IEnumerator Friends()
    {
        yield return Tap(FriendsPages + "panel/content/Benefits/login_btn", "the sign-in page's social button");
        yield return Wait(() => ActiveScene != HomeScene.SceneName, 10, "the sign-in starting again");
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton)
            && UserManager.Instance?.GetUser()?.fbid == SocialId, 20, "the lobby of the social player");
        yield return CloseHeldBack();
        yield return Tap(HomeSceneLayout.Bottom + "friends_tab", "the bottom menu's friends button");
        yield return Wait(() => Shown(FriendList + "panel/list/content"), 5, "the friend list");
        yield return WaitAtMost(() => ClientRoot.Get<FriendsManager>()?.FriendsClubs.Count > 0, 5);
        yield return Settle(1.2f);
    }

    /// <summary>
    /// The router drops the link; once the game has connected again by itself, the friends button
    /// opens the list a second time, filled as on the first visit.
    /// </summary>
    IEnumerator FriendsReconnected()
    {
        if (_router is not { } router || UserManager.Instance?.GetUser()?.id is not { } id) yield break;
        int connections = router.Wire.ConnectionCount;
        router.Drop(id);
        yield return Wait(() => router.Wire.ConnectionCount > connections && Ludo.Client.Net.Network.IsConnected(), 15, "the link back after the drop");
        yield return Wait(() => ModalManager.Instance?.IsModalOpen() != true, 10, "the lobby with nothing over it");
        yield return Tap(HomeSceneLayout.Bottom + "friends_tab", "the bottom menu's friends button");
        yield return Wait(() => Shown(FriendList + "panel/list/content"), 5, "the friend list again");
        yield return Settle(1.2f);
    }

    IEnumerator CloseFriendList()
    {
        yield return Tap(FriendList + "panel/close_btn", "the friend list's close button");
        yield return Wait(() => !Shown(FriendList + "panel"), 5, "the friend list closed");
        yield return Settle(0.4f);
    }

    IEnumerator OwnProfile()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "profile/avatar", "the head-up bar's picture");
        yield return Wait(() => Shown(Profile + "panel/content/stats"), 5, "the own profile");
        yield return Settle(0.8f);
    }

    IEnumerator AvatarPicker()
    {
        yield return Tap(Profile + "panel/content/edit_btn", "the profile's edit button");
        yield return Wait(() => Shown(PickerGrid + ChooseAvatarModal.AVATAR_BTN + "2"), 5, "the avatar picker");
        yield return Settle(0.6f);
        yield return Tap(PickerGrid + ChooseAvatarModal.AVATAR_BTN + "6/ring", "a stock avatar");
        yield return Settle(0.8f);
    }

    /// <summary>The choice saved: the picker closes, then the profile; the head-up bar shows the new picture.</summary>
    IEnumerator AvatarSaved()
    {
        yield return Tap(Picker + "panel/save_btn", "the save button");
        yield return Wait(() => !Shown(Picker + "panel"), 5, "the picker closed");
        yield return Settle(0.6f);
        yield return Tap(Profile + "panel/close_btn", "the profile's close button");
        yield return Wait(() => !Shown(Profile + "panel"), 5, "the profile closed");
        yield return Settle(0.6f);
    }
}
