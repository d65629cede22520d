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
/// A level-3 guest in a league opens the league screen: the table is asked for ("LM"), and the user
/// service's answer is recognised and dropped, so no table comes.
/// </summary>
public sealed class LeagueRoadTests() : GuestAtRouter(3)
{
    [Fact]
    public void The_table_is_asked_for_and_its_answer_is_dropped()
    {
        var users = UserManager.Instance!;
        users.GetUser()!.xp = (users.Config ?? ConfigManager.Instance)!.GetMaxXpForLevel(2) + 1;
        var league = LeagueManager.Instance!;
        league.SetSelfData((int)League.Bronze, 600, null);
        Assert.True(league.ShouldRefresh());
        ModalManager.Instance!.OpenLeague();
        Assert.True(Road.Pump(() => Router.ReceivedOn(Routes.User).Any(f => f.PayloadURI == "LM")), "the table was not asked for");
        Road.host.PumpFor(1);

        Assert.Empty(league.GetMembers());
        Assert.Empty(Router.Unhandled);
        Assert.Empty(Road.host.Errors);
    }
}
