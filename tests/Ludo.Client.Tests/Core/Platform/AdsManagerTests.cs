/*
 * Follows AdsManager through loading, showing, closing and failing a rewarded video, with
 * DesktopRewardedAds as the ad service. The constructor registers the service and subscribes to
 * the five ad events before it touches AdsManager.Instance, so nothing is missed. Tests then step
 * the host and compare the order of the names in heard with the manager's flags.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Core.Platform;

public sealed class AdsManagerTests : IDisposable
{
    static readonly string[] AdEvents =
    [
        EventNames.RewardedAdLoaded, EventNames.RewardedAdLoadFailed, EventNames.RewardedAdOpening,
        EventNames.RewardedAdRewardEarned, EventNames.RewardedAdClosed,
    ];

    readonly GlueHost glue = new();
    /// <summary>
    /// Loading without delay lets Settle finish a load, while a one-second video leaves time to
    /// skip it halfway.
    /// </summary>
    readonly DesktopRewardedAds service = new() { LoadSeconds = 0, ShowSeconds = 1 };
    readonly List<string> heard = [];
    readonly AdsManager ads;

    public AdsManagerTests()
    {
        glue.host.Engine.Services.Register<IRewardedAds>(service);
        foreach (var name in AdEvents)
            EventManager.Instance!.StartListening(name, _ => heard.Add(name));
        ads = AdsManager.Instance!;
    }

    public void Dispose() => glue.Dispose();

    [Fact]
    public void Showing_before_start_up_initialises_loads_and_a_second_show_plays_the_video_and_loads_the_next()
    {
        // With no video loaded, the first call only initialises and starts a load; it does not
        // show the video once that arrives.
        ads.ShowRewardedAd();
        Assert.True(ads.initialized);
        Assert.Equal(AdsManager.AppId, service.AppId);
        Assert.True(ads.loadingAd);
        glue.Settle();
        Assert.Equal([EventNames.RewardedAdLoaded], heard);
        Assert.True(ads.adAvailable);

        ads.ShowRewardedAd();
        Assert.True(glue.host.RunUntil(() => heard.Count(h => h == EventNames.RewardedAdLoaded) == 2, timeout: 5));
        // The second Loaded belongs to the next video. Dropping it by index checks the order of
        // the other four events without fixing where the reload falls among them.
        Assert.Equal([EventNames.RewardedAdLoaded, EventNames.RewardedAdOpening, EventNames.RewardedAdRewardEarned, EventNames.RewardedAdClosed],
            heard.Where((h, i) => i != heard.LastIndexOf(EventNames.RewardedAdLoaded)));
        Assert.True(ads.adAvailable);
        Assert.False(ads.loadingAd);
    }

    [Fact]
    public void Closing_early_raises_closed_without_the_reward()
    {
        ads.Initialize();
        glue.Settle();
        ads.ShowRewardedAd();
        glue.Settle();
        service.Skip();
        Assert.True(glue.host.RunUntil(() => heard.Contains(EventNames.RewardedAdClosed), timeout: 2));
        Assert.DoesNotContain(EventNames.RewardedAdRewardEarned, heard);
    }

    [Fact]
    public void Showing_while_a_load_is_under_way_does_nothing_more()
    {
        // A one-second load keeps both calls below inside the same load. A single Loaded event and
        // no running video show that neither request was queued for later.
        service.LoadSeconds = 1;
        ads.Initialize();
        ads.ShowRewardedAd();
        ads.RequestRewardBasedVideo();
        Assert.True(glue.host.RunUntil(() => heard.Count > 0, timeout: 3));
        glue.Settle();
        Assert.Equal([EventNames.RewardedAdLoaded], heard);
        Assert.False(service.IsShowing);
    }

    [Fact]
    public void After_a_failed_load_the_next_show_starts_a_fresh_load()
    {
        service.FailNextLoad = "no fill";
        ads.Initialize();
        glue.Settle();
        Assert.Equal([EventNames.RewardedAdLoadFailed], heard);
        // The flag has to clear on failure, or the next show would be taken for one made during a
        // load and do nothing.
        Assert.False(ads.loadingAd);

        ads.ShowRewardedAd();
        glue.Settle();
        Assert.Equal([EventNames.RewardedAdLoadFailed, EventNames.RewardedAdLoaded], heard);
    }

    [Fact]
    public void A_video_that_cannot_be_shown_is_forgotten_and_the_waiting_screen_hears_a_failure()
    {
        ads.Initialize();
        glue.Settle();
        service.FailNextShow = "expired";
        ads.ShowRewardedAd();
        glue.Settle();
        // The video had loaded, so the flag was true before. Clearing it lets a later show load
        // again instead of retrying a video that cannot play.
        Assert.False(ads.adAvailable);
        // A failed show is reported under the same event name as a failed load, so a waiting
        // screen needs only one failure listener.
        Assert.Equal(EventNames.RewardedAdLoadFailed, heard[^1]);
    }
}
