/*
 * Visits the club list, one club's information and two member profiles three times in one client
 * run: after the first start, after a match, and after a sign-out and new sign-in. The fact seeds
 * two clubs in the router before the first visit, and SocialScreens looks for those names, so the
 * seed and the checks must change together. Each visit starts and ends on the home page, which
 * lets the steps follow one another. TapRow picks rows by their content, and SignOutAndIn must
 * leave the same player in the lobby.
 */
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Lobby;
using Ludo.Client.Social;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>The social screens visited again after a match and after signing out and in: each shows its content every time.</summary>
public sealed partial class WholeOnlineRoadTests
{
    const string JoinPage = ClubItem.Path + ClubPagesTemplate.Join + "/";
    const string ClubRows = JoinPage + ClubPagesTemplate.Content;
    const string ClubInfo = Modals + ClubInfoModal.TemplateName + "(Clone)/";
    const string MemberRows = ClubInfo + "panel/members/content";
    const string Tapped = "tapped_row";

    [Fact]
    public void The_social_screens_show_their_content_again_after_a_match_and_a_new_sign_in()
    {
        FirstStart();
        _router.Read(() =>
        {
            foreach (var (name, leader, other) in new[] { ("NIGHT OWLS", "nadia", "omar"), ("DICE MASTERS", "zain", "lina") })
            {
                var club = _router.Clubs.Clubs.Create(name);
                club.LanguageCode = "EN";
                // The shown name is the lower-case one with a capital: "nadia" gives 'N' + "adia",
                // so "Nadia", which is the text SocialScreens looks for among the rows and in the
                // profile.
                _router.Clubs.AddOfflineMember(club, leader, char.ToUpperInvariant(leader[0]) + leader[1..], ClubMemDesignation.LEADER);
                _router.Clubs.AddOfflineMember(club, other, char.ToUpperInvariant(other[0]) + other[1..]);
            }
            return 0;
        });
        SocialScreens("the first visit");
        OneAgainstOne();
        SocialScreens("the visit after a match");
        SignOutAndIn();
        SocialScreens("the visit after signing in again");
        Assert.Empty(_router.Faults);
    }

    /// <summary>
    /// The club tab lists the recommended clubs; a club's information lists its members, and two of
    /// them, one after the other, open their profiles filled by the router.
    /// </summary>
    void SocialScreens(string visit)
    {
        var id = UserId;
        // Clubs open at 500 experience points.
        _router.Read(() => _router.Users.Find(id)!.Xp = Math.Max(_router.Users.Find(id)!.Xp, 600));
        // The statement above changes only the router's record; the client's own copy is raised
        // here. Math.Max never lowers a player: 40 becomes 600, 900 stays 900.
        User.xp = Math.Max(User.xp, 600);
        Road.Tap(HomeSceneLayout.Bottom + "club_tab");
        // Two rows, because the fact made two clubs; the member list below also waits for two, a
        // leader and one other.
        Assert.True(Road.Pump(() => Listed(ClubRows) >= 2), $"no recommended clubs on {visit}: " + Road.Screen());
        var join = EngineObject.FindObjectsOfType<JoinClubSubPage>().Single(p => p.gameObject.activeInHierarchy);
        Assert.False(join.spinner!.activeSelf, $"the club list's spinner stays on {visit}");
        Assert.Equal("CLUB_RECOMMEND", join.info!.localeTag);
        AssertLocalised($"the club list on {visit}");

        TapRow(ClubRows, r => r.GetComponent<ClubScrollItem>()?.data?.name == "NIGHT OWLS", "card");
        Assert.True(Road.Pump(() => Listed(MemberRows) >= 2), $"no members of the club on {visit}: " + Road.Screen());
        AssertLocalised($"the club's information on {visit}");
        foreach (var member in new[] { "Nadia", "Omar" })
        {
            TapRow(MemberRows, r => r.GetComponent<ClubMemberScrollItem>()?.name?.text == member, "card");
            // The open panel alone is not enough: the member's name must also appear under the
            // profile's path.
            Assert.True(Road.Pump(() => Road.Shows(Profile + "panel") && Host.ShownTexts().Any(t => t.path.StartsWith(Profile, StringComparison.Ordinal) && t.text == member)),
                $"no profile of {member} on {visit}: " + Road.Screen());
            AssertLocalised($"{member}'s profile on {visit}");
            // One press must close the profile alone, since the next member is tapped in the
            // club's information beneath it.
            Host.PressKey(Key.Escape);
            Assert.True(Road.RunUntil(() => !OpenModals().Contains(ProfileModalTemplate.Name), 3), $"{member}'s profile stayed open on {visit}");
            Host.RunFor(0.3f);
        }
        BackHome($"the club screens on {visit}");
        Passed($"club list, club and two profiles on {visit}");
    }

    /// <summary>
    /// Counts active children only, and gives 0 while the path does not exist, so it can be polled
    /// before the list is built.
    /// </summary>
    static int Listed(string content) => SceneObject.Find(content)?.children.Count(c => c.activeSelf) ?? 0;

    /// <summary>Taps a part of the first shown row of a list that <paramref name="pick"/> chooses.</summary>
    void TapRow(string content, Func<SceneObject, bool> pick, string part)
    {
        var row = SceneObject.Find(content)?.children.FirstOrDefault(r => r.activeSelf && pick(r));
        Assert.True(row is not null, "no such row: " + Road.Screen());
        string name = row.name;
        // Road.Tap takes a path, and rows of a list can share a name. The temporary name makes the
        // path lead to the picked row; it is put back afterwards so that a later call does not
        // meet two rows called the same.
        row.name = Tapped;
        Road.Tap(content + "/" + Tapped + "/" + part);
        row.name = name;
    }

    /// <summary>The sign-out every account has (the managers' resets, then the loading scene), and the guest's sign-in again.</summary>
    void SignOutAndIn()
    {
        var before = UserId;
        UserManager.Instance!.Reload();
        Host.LoadScene(LoadingScene.SceneName);
        // Either outcome is accepted: the client may go straight to the lobby or stop at the guest
        // button, which is tapped only in the second case.
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName || Road.Shows(L.GuestButtonPath), 20), "after the sign-out neither the lobby nor the sign-in: " + Road.Screen());
        if (Road.ActiveScene != HomeScene.SceneName)
            Road.Tap(L.GuestButtonPath);
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName && UserManager.Instance?.GetUser() is not null, 20), "no lobby after signing in again: " + Road.Screen());
        Host.RunFor(1);
        CloseAll("the sign-in again");
        Assert.True(Road.WaitFor(HomeSceneLayout.OneVsOneButton), "no home page after signing in again: " + Road.Screen());
        // A guest sign-in that made a new account would also reach the lobby; only the unchanged
        // id shows that the old player came back.
        Assert.Equal(before, UserId);
        Passed("signed out and in");
    }
}
