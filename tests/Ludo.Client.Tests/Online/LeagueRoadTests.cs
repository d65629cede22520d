using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Events;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>A level-3 guest in a league opens the league screen: the table is fetched from the router and drawn with its zones.</summary>
public sealed class LeagueRoadTests() : GuestAtRouter(3)
{
    [Fact]
    public void The_table_comes_from_the_router_with_its_zones_and_the_own_row()
    {
        var users = UserManager.Instance!;
        users.GetUser()!.xp = (users.Config ?? ConfigManager.Instance)!.GetMaxXpForLevel(2) + 1;
        var league = LeagueManager.Instance!;
        league.SetSelfData((int)League.Bronze, 600, null);
        Assert.True(league.ShouldRefresh());
        ModalManager.Instance!.OpenLeague();
        var layer = SceneObject.Find("Canvas/modal_layer/" + LeagueLayerTemplate.Name + "(Clone)")!.GetComponent<LeagueLayer>()!;
        Assert.True(Road.Pump(() => league.GetMembers().Count == 10 && layer.leagueList!.activeInHierarchy), "the table never came");
        var rows = layer.scrollView!.scrollData.Cast<LeagueScrollData>().ToList();
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0, -1, -1], rows.Select(r => r.zone));
        Assert.Single(rows, r => r.myCard);
        // The pinned own row is found by the own rank, and sits at the foot (-300) or the head (290).
        Assert.Equal(rows.Single(r => r.myCard).rank, layer.myCardPos);
        var pinned = layer.myCard!.transform.parent!;
        layer.PositionMyCard(1);
        Assert.Equal(-300, pinned.localPosition.Y);
        layer.PositionMyCard(0);
        Assert.Equal(290, pinned.localPosition.Y);
        // The rules page two pages along: the pages stand 800 apart.
        layer.OpenPage(2, false);
        Assert.Equal(-1600, layer.pageWrapper!.transform.localPosition.X);
        Assert.False(league.ShouldRefresh());
        Assert.Empty(Router.Unhandled);
    }
}
