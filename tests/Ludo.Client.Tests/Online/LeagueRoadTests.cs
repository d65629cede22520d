using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Events;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A level-3 guest whose league is due for a refresh opens the league screen: the table is asked
/// for with "LM", and the router's answer is dropped: the screen keeps waiting.
/// </summary>
public sealed class LeagueRoadTests() : GuestAtRouter(3)
{
    [Fact]
    public void The_league_request_goes_out_and_its_answer_changes_nothing()
    {
        var users = UserManager.Instance!;
        users.GetUser()!.xp = (users.Config ?? ConfigManager.Instance)!.GetMaxXpForLevel(2) + 1;
        var league = LeagueManager.Instance!;
        league.SetRefresh(3);
        ModalManager.Instance!.OpenLeague();
        var layer = SceneObject.Find("Canvas/modal_layer/" + LeagueLayerTemplate.Name + "(Clone)")!.GetComponent<LeagueLayer>()!;
        Assert.True(Road.Pump(() => Router.Sent.Any(f => f.PayloadURI == LeagueMemberMessage.Code)), "no league request");
        // A second of real time for the answer, in short frames: the wait stays well inside the screen's
        // reply bound (15 s of game clock), which frames of 0.02 s would pass on a fast machine.
        Road.host.PumpUntil(() => false, 1, 0.005f);
        Assert.Empty(league.GetMembers());
        Assert.True(league.ShouldRefresh());
        Assert.True(layer.leagueSpinner!.activeInHierarchy);
        Assert.False(layer.leagueList!.activeInHierarchy);
        // The pinned own row sits at the foot (-300) or the head (290); the pages stand 800 apart.
        var pinned = layer.myCard!.transform.parent!;
        layer.PositionMyCard(1);
        Assert.Equal(-300, pinned.localPosition.Y);
        layer.PositionMyCard(0);
        Assert.Equal(290, pinned.localPosition.Y);
        layer.OpenPage(2, false);
        Assert.Equal(-1600, layer.pageWrapper!.transform.localPosition.X);
        Assert.Empty(Router.Unhandled);
        Assert.Empty(Road.host.Errors);
    }
}
