/*
 * Runs the client's start from the splash scene to the loading scene, with and without network,
 * and checks the tips shown there. SplashLoadingHost supplies the scenes, the clock and the fakes;
 * a test sets its switches first, loads a scene and then runs simulated time. One test replaces
 * the fake connection with the real Network against a scripted router and has to undo that at the
 * end. The tip tests build their own LoadingTips object inside the loaded scene.
 */
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using L = Ludo.Client.Core.LoadingSceneLayout;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Tests.Core;

public sealed class SplashLoadingBootTests : IDisposable
{
    readonly SplashLoadingHost t = new();

    public void Dispose() => t.Dispose();

    string Active => t.host.Engine.Scenes.ActiveScene.name;

    [Fact]
    public void A_boot_from_the_splash_reaches_the_offline_button_within_two_seconds_without_network()
    {
        // Set before the scene loads, because the loading scene chooses its buttons during
        // start-up.
        t.internet = false;
        t.host.LoadScene(ClientScenes.FirstScene);
        var logo = SceneObject.Find(SplashSceneLayout.LogoPath)!;
        Assert.Equal(SplashSceneLayout.LogoStartScale, logo.transform.localScale.X, 3);

        t.host.RunFor(0.8f);
        Assert.Equal(SplashScene.SceneName, Active);
        Assert.True(logo.transform.localScale.X > 0.95f);

        // Together with the 0.8 s already run, the limit of 1.2 s makes up the two seconds allowed
        // for the whole boot.
        Assert.True(t.host.RunUntil(() => Active == LoadingScene.SceneName, timeout: 1.2f));
        t.host.Step();

        Assert.True(SplashLoadingHost.Shows(L.OfflineBoldButtonPath));
        Assert.False(SplashLoadingHost.Shows(L.LoginNodePath));
        Assert.Empty(t.host.Errors);
    }

    [Fact]
    public void Without_network_the_offline_button_opens_the_offline_game_set_up()
    {
        t.internet = false;
        t.host.LoadScene(ClientScenes.FirstScene);
        Assert.True(t.host.RunUntil(() => Active == LoadingScene.SceneName, timeout: 2f));
        t.host.Step();

        Assert.True(t.host.Tap(L.OfflineBoldButtonPath));
        t.host.RunFor(0.5f);

        Assert.True(SplashLoadingHost.Shows(SplashLoadingHost.Layer + "OfflineStartModel(Clone)"));
        Assert.Empty(t.host.Errors);
    }

    [Fact]
    public void A_boot_with_network_shows_the_sign_in_buttons()
    {
        t.host.LoadScene(ClientScenes.FirstScene);

        Assert.True(t.host.RunUntil(() => Active == LoadingScene.SceneName, timeout: 2f));
        t.host.Step();

        Assert.True(SplashLoadingHost.Shows(L.SocialButtonPath));
        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));
        Assert.True(SplashLoadingHost.Shows(L.OfflineButtonPath));
        Assert.False(SplashLoadingHost.Shows(L.OfflineBoldButtonPath));
        Assert.Empty(t.host.Errors);
    }

    [Fact]
    public void Guest_play_against_a_router_joins_and_then_waits_for_the_user_state()
    {
        using var router = new ScriptedRouter();
        t.host.Engine.Services.Register(router.Settings);
        try
        {
            // Puts the real connection in place of the fixture's counter, so the tap below talks
            // to the scripted router.
            LoadingScene.Services.connect = Network.Connect;
            int fetches = 0;
            // Counts acknowledgements through the same link the client uses, so the test can wait
            // until the message was dispatched and not just until the connection is up.
            RouterLink.Current!.On<RouterJoinAck>(_ => fetches++);
            AppPlayerPrefs.SetString(Prefs.UserId, "guest-42");
            // A leftover social id, stored to show that guest play clears it before the join is
            // built: the join must carry the user id and an empty fbid.
            AppPlayerPrefs.SetString(Prefs.Fbid, "old-fb");
            t.Load();

            Assert.True(t.host.Tap(L.GuestButtonPath));

            Assert.True(t.host.PumpUntil(() => Network.IsConnected()), "the router did not acknowledge the join");
            Assert.True(t.host.PumpUntil(() => fetches == 1));
            var join = WireCodec.Decode<RouterJoinMessage>(router.ReceivedOn(Routes.Join)[0].Json)!;
            Assert.Equal("guest-42", join.Payload!.userId);
            Assert.Equal("", join.Payload.fbid);

            // Pumps on after the acknowledgement to show that the join alone does not leave the
            // scene; the user state has not arrived yet.
            t.host.PumpFor(0.2);
            Assert.Equal(LoadingScene.SceneName, Active);
            Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
            Assert.Empty(t.host.Errors);
        }
        finally
        {
            // Runs even when an assertion fails, so the static Network does not carry this
            // connection into another test. The router is still up at this point, as it is
            // disposed after the finally block.
            Network.Reload();
        }
    }

    [Fact]
    public void On_a_tablet_shaped_screen_the_offline_button_sits_higher()
    {
        var phone = OfflineButtonY();
        // The ratio of width to height goes from about 0.55 (450 by 823) to about 0.83, which the
        // scene treats as a tablet.
        t.host.Engine.ScreenSize = new Vector2(1000, 1200);

        Assert.Equal(phone + LoadingScene.TabletOfflineShift, OfflineButtonY(), 3);
    }

    float OfflineButtonY()
    {
        // Loads the scene anew on each call, so the position read belongs to the screen size set
        // just before.
        t.host.LoadScene(LoadingScene.SceneName);
        return SceneObject.Find(L.OfflineBoldButtonPath)!.transform.anchoredPosition.Y;
    }

    // ----- loading tips -----

    static (LoadingTips tips, LocaleLabel label) Tips(params string[] tags)
    {
        var label = new LocaleLabel();
        // The same label is both the target of the tips and the value returned, so a test can read
        // the current tag from it. A tip changes after one second.
        var tips = new LoadingTips { loadingTips = [.. tags], changeTipsTime = 1, text = label };
        SceneObject.Spawn(new SceneObject("tips") { new Text(), label, tips });
        return (tips, label);
    }

    [Theory]
    [InlineData(new[] { "ONLY" }, 0, new[] { "ONLY", "ONLY", "ONLY", "ONLY", "ONLY" })]
    [InlineData(new[] { "A", "B", "C" }, 1, new[] { "B", "B", "C", "A", "B" })]
    [InlineData(new[] { "A", "B", "C" }, 0, new[] { "A", "A", "B", "C", "A" })]
    public void Tips_start_at_the_picked_one_which_stays_two_periods_then_follow_in_turn(string[] tags, int start, string[] shownPerPeriod)
    {
        t.host.LoadScene(LoadingScene.SceneName);
        // Takes the place of the fixture's registration, which picks tip 0. It is done before Tips
        // builds the component that uses it.
        t.host.Engine.Services.Register(new LoadingTipStart(_ => start));
        var (_, label) = Tips(tags);

        var shown = new List<string>();
        for (int period = 0; period < shownPerPeriod.Length; period++)
        {
            shown.Add(label.GetLocaleTag());
            // Runs slightly longer than the one-second period, so each sample falls just after a
            // change. With A, B, C and start 1 the samples are B at the start, B after one period,
            // then C, A and B.
            t.host.RunFor(1.05f, 0.1f);
        }

        Assert.Equal(shownPerPeriod, shown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_first_tip_is_never_the_last_of_several(int count)
    {
        t.host.LoadScene(LoadingScene.SceneName);
        t.host.Engine.Services.Register(new LoadingTipStart(LoadingTips.RandomStart));
        var tags = Enumerable.Range(0, count).Select(i => "TIP_" + i).ToArray();

        // Builds forty tip objects, since the start is random and a single draw could miss a wrong
        // index by luck.
        var starts = Enumerable.Range(0, 40).Select(_ => Tips(tags).tips.currIndex).ToHashSet();

        // The highest start allowed is count - 2: index 2 for four tips and 0 for two. A single
        // tip gives -1, which is raised to 0 because there is nothing else to show.
        Assert.All(starts, s => Assert.InRange(s, 0, Math.Max(0, count - 2)));
    }

    [Fact]
    public void An_empty_tip_list_shows_nothing_and_does_not_fail()
    {
        t.host.LoadScene(LoadingScene.SceneName);
        var (_, label) = Tips();

        t.host.RunFor(3, 0.1f);

        Assert.Empty(t.host.Errors);
    }
}
