/*
 * Steps the reward box, the video list and the spin wheel on a manual clock, with no router behind
 * them. The constructor signs in a guest, sets six video rewards and eight wheel segments, and
 * loads the home scene. OpenBox and OpenList put a test's own delegate in place of the claim, and
 * the wheel's useSpin is replaced in the same way, so a test can count what would be sent. Server
 * answers are played by raising the matching event, and where an answer would also have changed
 * the user, the test sets those fields first.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Economy;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.User;
using AppRequestResult = Ludo.Platform.Services.AppRequestResult;

namespace Ludo.Client.Tests.Economy;

/// <summary>
/// The reward box, the video list and the spin wheel on a signed-in guest, stepped on the manual
/// clock: the claims they send, their guard, and what they show for what the server answers. The
/// guest has watched one video of a six-video cycle and holds two spins.
/// </summary>
public sealed class GameScreenTests : UserStage
{
    /// <summary>
    /// The count passed with each claim of the reward box, in order.
    /// </summary>
    readonly List<int> _claims = [];

    public GameScreenTests()
    {
        _ = ModalManager.Instance;
        // The stage's clock is registered as the time provider, so waits and countdowns move only
        // as far as a test runs them.
        Host.Engine.Services.Register(Config.Manager).Register<TimeProvider>(Clock);
        Assert.True(Reply(LoginReplies.Guest(p =>
        {
            p["AN"] = 1;
            p["ARTL"] = 600;
            p["SP"] = new JsonArray("f1:1", "f2:2");
        })).Applied);
        // The amounts lie on and just past the limits where a heap turns big: 400 and 401 of type
        // 1, 26 of type 2. The last entry is the chest.
        Config.Manager.UpdateAdRewardConfig(new AdRewardConfig
        {
            elements = [.. new[] { (1, 100), (2, 5), (1, 400), (1, 401), (2, 26), (4, 1) }.Select(p => new AdReward { type = p.Item1, value = p.Item2 })],
        });
        Host.LoadScene(LoadingScene.HomeSceneName);
        Host.Step();
        // Values run from 100 to 800, with type 2 on the even ones. Segment 3 is therefore the
        // fourth element, 400 gems, which the wheel test relies on.
        Config.Manager.UpdateSpinConfig(new SpinConfig { elements = [.. Enumerable.Range(1, 8).Select(v => new SpinElement { type = v % 2 == 0 ? 2 : 1, value = v * 100 })] });
    }

    UserData User => Manager.GetUser()!;

    static ModalManager Modals => ModalManager.Instance!;

    static T Opened<T>(string name) where T : class => Modals.GetModal(name)!.GetComponent<T>()!;

    static void Raise(string name, EventData? data = null) => EventManager.Instance!.TriggerEvent(name, data);

    static bool Floating() => Modals.IsModalOpenByName(FloatMessageModal.TemplateName);

    RewardBox OpenBox()
    {
        Modals.OpenRewardBox();
        var box = Opened<RewardBox>(RewardBox.TemplateName);
        // Returning true tells the box that the claim went out, so what it does next depends only
        // on whether an answer comes.
        box.claim = n =>
        {
            _claims.Add(n);
            return true;
        };
        // No video is played; the tests report its outcome themselves through AdCallbackhandler or
        // the ad events.
        box.showVideo = () => { };
        return box;
    }

    // ----- the reward box -----

    [Theory]
    // No answer: five claims five seconds apart, then the box waits.
    [InlineData(-1, 5)]
    // The answer after the first or third claim: no claim after it, however long the player waits to collect.
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void The_reward_box_claims_its_video_until_the_answer_comes(int answerAfter, int claims)
    {
        var box = OpenBox();
        Assert.Equal(2, box.nextRewardPoint);
        box.Watch();
        box.AdCallbackhandler(RewardBox.Rewarded);
        // A minute is far longer than five claims at five seconds each, so a sixth claim or one
        // made after the answer would be counted.
        for (int second = 0; second < 60; second++)
        {
            // Raises the answer once: after it the reward card is active and the condition stays
            // false. With -1 the count never matches, so no answer comes at all.
            if (_claims.Count == answerAfter && box.boxState == RewardBoxState.None && !box.chestCardContainer!.activeSelf)
                Raise(EventNames.AdReward, new EventDataAdRewardAck { adRewardAck = new AdRewardAck { adNumber = 2 } });
            Host.RunFor(1);
        }
        Assert.Equal(claims, _claims.Count);
        // Each repeat passes the same count, the one video watched before, so the claims stand for
        // a single video and not for several.
        Assert.All(_claims, n => Assert.Equal(1, n));
        // An answer fills the meter to the second point and shows its reward to collect.
        Assert.Equal(answerAfter > 0, box.chestCardContainer!.activeSelf);
        // For point 2 the filler is 10 + 2 × 95 = 200 units wide.
        if (answerAfter > 0) Assert.Equal(RewardBox.WidthFor(2), box.mainFiller!.sizeDelta.X);
    }

    [Fact]
    public void A_reward_on_show_is_counted_and_the_balances_shown_rise_only_at_its_collect()
    {
        TextFit.Install(Host);
        var box = OpenBox();
        Host.Step();
        // Neighbouring amounts keep apart: each label within its box, each box narrower than the spacing.
        foreach (var point in box.points)
        {
            // Checks the text as it is measured, so a longer amount or a larger font that would
            // run into its neighbour fails here.
            TextFit.AssertFits(point.value!, "the amount " + point.value!.text);
            Assert.True(point.value.transform.rect.width < RewardBox.EACH_REWARD_DIST);
        }

        var heard = new List<string>();
        EventManager.Instance!.StartListening(EventNames.GoldUpdate, _ => heard.Add(EventNames.GoldUpdate));
        box.Watch();
        box.AdCallbackhandler(RewardBox.Rewarded);
        // No server handler runs on this event, so the user's count is raised by hand before the
        // answer is raised.
        User.adNum = 2;
        Raise(EventNames.AdReward, new EventDataAdRewardAck { adRewardAck = new AdRewardAck { adNumber = 2 } });
        // From the answer until the collect, the displayed balances are held back. That is why no
        // gold update is heard during the three seconds the reward is on show.
        Assert.True(Ludo.Client.Lobby.Headup.HeldBalances.Current!.held);
        Host.RunFor(3);
        Assert.True(box.chestCardContainer!.activeSelf);
        Assert.Equal("2/6", box.progressCount!.text);
        Assert.Empty(heard);

        box.CollectReward();
        Assert.False(Ludo.Client.Lobby.Headup.HeldBalances.Current.held);
        // Releasing the hold raises exactly one update, and the progress text stays at 2/6, so
        // collecting does not count the video twice.
        Assert.Equal([EventNames.GoldUpdate], heard);
        Assert.Equal("2/6", box.progressCount.text);
    }

    [Fact]
    public void A_refused_claim_shows_no_reward_and_the_box_starts_over_from_the_servers_count()
    {
        var box = OpenBox();
        box.Watch();
        box.AdCallbackhandler(RewardBox.Rewarded);
        // The server's count is 3 where the guest had 1. The box takes it over even though the
        // claim was refused, so the next point is 4 and the progress 3/6.
        User.adNum = 3;
        Raise(EventNames.AdReward, new EventDataAdRewardAck { adRewardAck = new AdRewardAck { adNumber = 3, errorCode = 1 } });
        Assert.True(Floating());
        Host.RunFor(30);
        Assert.Single(_claims);
        Assert.False(box.chestCardContainer!.activeSelf);
        Assert.Equal(4, box.nextRewardPoint);
        Assert.Equal("3/6", box.progressCount!.text);
        Assert.True(box.watchBtn!.self!.interactable);
    }

    [Fact]
    public void A_watch_without_an_outcome_gives_up_after_ten_seconds_and_an_opened_video_does_not()
    {
        var box = OpenBox();
        box.Watch();
        // The two runs, 9.8 and then 0.4 seconds, stand on either side of the ten-second limit:
        // still waiting after the first, given up at 10.2.
        Host.RunFor(9.8f);
        Assert.False(box.closeBtn!.activeSelf);
        Assert.True(box.spinner!.activeSelf);
        Host.RunFor(0.4f);
        Assert.True(box.closeBtn.activeSelf);
        Assert.False(box.spinner.activeSelf);
        Assert.True(Floating());
        // After giving up, the box can be closed but not watched again; it takes a new Initialize
        // to make the button usable.
        Assert.False(box.watchBtn!.self!.interactable);

        // Opened again: a video that plays longer than the guard is not cut short; closed early, it asks for the whole video.
        Modals.CloseModalByName(FloatMessageModal.TemplateName);
        box.Initialize();
        box.Watch();
        // The opening event ends the ten-second guard, so the 30 seconds that follow do not bring
        // the close button back.
        Raise(EventNames.RewardedAdOpening);
        Host.RunFor(30);
        Assert.False(box.closeBtn.activeSelf);
        Raise(EventNames.RewardedAdClosed);
        Assert.True(box.closeBtn.activeSelf);
        Assert.True(box.watchBtn.self.interactable);
        // Neither watch earned its reward, so nothing may have been claimed in either part.
        Assert.Empty(_claims);
    }

    /// <summary>
    /// A heap is big above 400 gold or above 25 gems, so the limits themselves still count as
    /// small. A type other than gems is worded as gold, as type 4 shows.
    /// </summary>
    [Theory]
    [InlineData(1, 100, false, "100 GOLD")]
    [InlineData(1, 400, false, "400 GOLD")]
    [InlineData(1, 401, true, "401 GOLD")]
    [InlineData(2, 25, false, "25 GEMS")]
    [InlineData(2, 26, true, "26 GEMS")]
    [InlineData(4, 1, false, "1 GOLD")]
    public void A_points_reward_shows_gems_or_else_gold_in_a_small_or_big_heap(int type, long count, bool big, string text)
    {
        var reward = new GameReward();
        reward.SetCurrency((GameCurrencyType)type, count);
        Assert.Equal((big, text), RewardBox.PointView(reward));
    }

    /// <summary>
    /// The width is 10 + 95 × point, so point 5 gives 485. The last point is the exception: it ends
    /// at 570, not at the 580 the rule would give.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 105f)]
    [InlineData(5, 485f)]
    [InlineData(6, 570f)]
    public void The_meter_is_ninety_five_units_a_point(int point, float width) => Assert.Equal(width, RewardBox.WidthFor(point));

    // ----- the video list -----

    RewardedAdsLayer OpenList(Func<bool> claim)
    {
        Modals.OpenRewardedAdsLayer();
        var list = Opened<RewardedAdsLayer>(RewardedAdsLayer.TemplateName);
        // The delegate's result tells the list whether the claim was sent; on false the list keeps
        // trying.
        list.claim = claim;
        return list;
    }

    [Fact]
    public void A_video_closed_while_the_router_is_down_is_claimed_once_the_connection_is_back_and_only_once()
    {
        bool up = false;
        // Tries counts each call, sent only those made while the connection is up, so repeated
        // attempts can be told apart from repeated claims.
        int tries = 0, sent = 0;
        var list = OpenList(() =>
        {
            tries++;
            if (up) sent++;
            return up;
        });
        Ludo.Client.Core.Platform.AdsManager.Instance!.Owner = list;
        Raise(EventNames.RewardedAdRewardEarned);
        Raise(EventNames.RewardedAdClosed);
        Assert.Equal(1, tries);
        // The first try comes with the closing of the video and the next ones about five seconds
        // apart, so eleven seconds make three in all.
        Host.RunFor(11);
        Assert.Equal(3, tries);
        Assert.True(list.isInvoking);
        up = true;
        // Long enough for the next try, which now succeeds. The 30 seconds after it show that the
        // retry has stopped.
        Host.RunFor(5.5f);
        Host.RunFor(30);
        Assert.Equal(1, sent);
        Assert.False(list.isInvoking);

        // Closed without its reward: nothing is claimed.
        Raise(EventNames.RewardedAdClosed);
        Host.RunFor(10);
        Assert.Equal(1, sent);
    }

    [Fact]
    public void Only_the_next_row_takes_a_tap_and_later_rows_are_locked()
    {
        var list = OpenList(() => true);
        Host.Step();
        Assert.Equal(6, list.btnList.Length);
        // One video is watched, so index 0 is done, index 1 is open and indexes 2 to 5 are locked.
        Assert.Equal([false, true, false, false, false, false], list.btnList.Select(r => r.btn!.interactable));
        Assert.Equal([false, false, true, true, true, true], list.btnList.Select(r => r.lockIcon!.activeSelf));
        Assert.Equal([true, false, false, false, false, false], list.btnList.Select(r => r.statusDone!.activeSelf));
        Assert.Equal(["", "1/6 videos watched"], list.btnList.Take(2).Select(r => r.videosWatchedText!.text));
        Assert.Equal(["100 Gold", "5 Gem", "400 Gold", "401 Gold", "26 Gem", "Chest"], list.btnList.Select(r => r.rewardText!.text));
    }

    [Fact]
    public void A_refused_claim_leaves_the_cycle_as_the_server_has_it()
    {
        var list = OpenList(() => true);
        User.adNum = 3;
        User.adRewardTimeLeft = 600;
        // The refusal still names a reward of 400 gold; the list must show the error message and
        // leave the count at 3.
        Raise(EventNames.AdReward, new EventDataAdRewardAck { adRewardAck = new AdRewardAck { adNumber = 3, timeLeft = 600, errorCode = 1, adReward = new AdReward { type = 1, value = 400 } } });
        Host.RunFor(1);
        Assert.Equal(3, User.adNum);
        Assert.InRange(User.adRewardTimeLeft, 598, 600);
        Assert.True(list.btnList[3].btn!.interactable);
        Assert.True(Floating());

        // A cycle the server reports over starts again here: from its first video, for 12 hours.
        User.adNum = 6;
        User.adRewardTimeLeft = 0;
        Host.RunFor(0.5f);
        Assert.Equal(0, User.adNum);
        Assert.InRange(User.adRewardTimeLeft, 43199, 43200);
        Assert.True(list.btnList[0].btn!.interactable);
        Assert.False(list.adsExhaustedLayer!.activeSelf);
    }

    /// <summary>
    /// The position is 1 - adNum / 3 and stops at 0, so the list is at its end from the third video
    /// on.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2 / 3f)]
    [InlineData(2, 1 / 3f)]
    [InlineData(3, 0f)]
    [InlineData(6, 0f)]
    public void The_list_scrolls_to_the_next_video(int adNum, float position) =>
        Assert.Equal(position, RewardedAdsLayer.ScrollTarget(adNum), 4);

    /// <summary>
    /// The picture number starts again when a kind runs out of pictures: gems have two, so rank 3
    /// shows the first, and gold has three, so rank 4 does. A chest ignores the rank, and an
    /// unknown type has no picture.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "Sprites/AdRewardThumbnails/thumbnail_gem_1")]
    [InlineData(2, 2, "Sprites/AdRewardThumbnails/thumbnail_gem_2")]
    [InlineData(2, 3, "Sprites/AdRewardThumbnails/thumbnail_gem_1")]
    [InlineData(1, 3, "Sprites/AdRewardThumbnails/thumbnail_gold_3")]
    [InlineData(1, 4, "Sprites/AdRewardThumbnails/thumbnail_gold_1")]
    [InlineData(4, 0, "Chests/blue_chest")]
    [InlineData(7, 0, null)]
    public void A_rows_thumbnail_follows_its_prizes_rank_among_its_kind(int type, int count, string? thumbnail) =>
        Assert.Equal(thumbnail, RewardedAdsBtn.ThumbnailFor(new AdReward { type = type, value = 1 }, count));

    // ----- the spin wheel -----

    MiniGame OpenWheel()
    {
        Modals.OpenMiniGame();
        return Opened<MiniGame>(MiniGame.TemplateName);
    }

    [Theory]
    // Refused, a segment the set lacks, a segment past the wheel's eight: the wheel stops and says something went wrong.
    [InlineData(1, 0, true, true)]
    [InlineData(0, 9, true, true)]
    [InlineData(0, -1, true, true)]
    [InlineData(0, 3, false, true)]
    // Played, with the set known: the wheel slows down onto the segment.
    [InlineData(0, 3, true, false)]
    public void A_spin_answer_the_wheel_cannot_show_stops_it_with_an_error(int errorCode, int index, bool withSet, bool error)
    {
        // Empties the set before the wheel opens, so that a valid segment number has no prize to
        // show.
        if (!withSet) Config.Manager.UpdateSpinConfig(new SpinConfig { elements = [] });
        var wheel = OpenWheel();
        // Starts the motion directly, without sending a spin; two seconds bring the wheel to
        // constant speed, the state in which an answer is taken up.
        wheel.motion.Start(0);
        Host.RunFor(2);
        Assert.Equal(SpinWheelState.ConstSpin, wheel.spinState);
        Raise(EventNames.UseSpinAck, new EventDataSpin { errorCode = errorCode, index = index });
        Assert.Equal(error, Modals.IsModalOpenByName(CommonModal.TemplateName));
        Assert.Equal(error ? SpinWheelState.None : SpinWheelState.Decelerate, wheel.spinState);
        if (error) return;
        Host.RunUntil(() => wheel.congratsWrapper!.activeSelf, 20);
        // Segment 3 lies at 3 × 45 = 135 degrees, and full turns are taken off before comparing.
        // Its element holds 400 of type 2, hence the text in gems.
        Assert.Equal(3 * 45f, wheel.rotatingPart!.localEulerAngles.Z % 360, 3);
        Assert.Equal("You won 400 Gems!", wheel.rewardInfo!.text);
    }

    [Fact]
    public void The_bet_runs_up_to_the_spins_held_and_labels_the_segments()
    {
        var wheel = OpenWheel();
        Assert.Equal("BET x1", wheel.betInfoText!.text);
        Assert.Equal(["100", "200", "300"], wheel.segmentCounts.Take(3).Select(t => t!.text));
        // The guest holds two spins, so the bet goes from 1 to 2 and then back to 1 without an
        // error message. The segment labels are multiplied by the bet, 100 becoming 200.
        wheel.OnBetClicked(true);
        Assert.Equal("BET x2", wheel.betInfoText.text);
        Assert.Equal("200", wheel.segmentCounts[0]!.text);
        wheel.OnBetClicked(true);
        Assert.Equal("BET x1", wheel.betInfoText.text);
        Assert.False(Floating());
        // The gauge shows the spins held out of fifty.
        Assert.Equal("2/50", wheel.spinCountValue!.text);
        Assert.Equal(2 / 50f, wheel.countFiller!.fillAmount, 4);
    }

    [Fact]
    public void A_spin_still_unanswered_is_asked_again_after_each_rejoin_and_only_then()
    {
        var wheel = OpenWheel();
        int sent = 0;
        // Counts the call and returns true, so the wheel takes each spin request as sent.
        wheel.useSpin = () => ++sent > 0;
        Modals.services.internetReachable = () => true;
        Modals.services.routerConnected = () => true;
        User.fbid = "me";
        // Before a spin has been asked for there is nothing to repeat, so this rejoin must send
        // nothing.
        wheel.RouterJoinAckHandler();
        Assert.Equal(0, sent);
        wheel.StartSpin();
        Assert.Equal(1, sent);
        Host.RunFor(0.5f);
        // Each rejoin while the answer is open sends the request once more, so the two rejoins
        // take the count from 1 to 3. The seconds run in between add none by themselves.
        wheel.RouterJoinAckHandler();
        Host.RunFor(2);
        wheel.RouterJoinAckHandler();
        Assert.Equal(3, sent);
        // A second tap while it turns sends nothing.
        wheel.StartSpin();
        Assert.Equal(3, sent);
        // The answer closes the request, so the rejoin after it sends nothing.
        Raise(EventNames.UseSpinAck, new EventDataSpin { index = 2 });
        wheel.RouterJoinAckHandler();
        Assert.Equal(3, sent);
    }

    /// <summary>
    /// Up to 10,000 the number is written out; from 10,001 it is given in thousands with the rest
    /// cut off, so 10,001 reads 10K.
    /// </summary>
    [Theory]
    [InlineData(10000, "10000")]
    [InlineData(10001, "10K")]
    [InlineData(25000, "25K")]
    public void A_segments_amount_is_plain_up_to_ten_thousand(long amount, string text) => Assert.Equal(text, MiniGame.SegmentAmount(amount));

    [Fact]
    public void A_spin_given_through_the_social_network_is_remembered_per_friend_only_when_it_reached_them()
    {
        var wheel = OpenWheel();
        var prefs = ClientRoot.Get<AppPlayerPrefsStore>()!;
        Clock.Advance(100);
        // Three outcomes are reported in turn: cancelled, failed with an error, and delivered to
        // two friends. Only the last one may leave a key in the settings.
        wheel.SpinRequestDone(new AppRequestResult(true, null, "r1", ["fb-cancel"]));
        wheel.SpinRequestDone(new AppRequestResult(false, "failed", "r2", ["fb-error"]));
        wheel.SpinRequestDone(new AppRequestResult(false, null, "r3", ["fb-a", "fb-b"]));
        Assert.False(prefs.HasKey(MiniGame.SettingsKeyPrefix + "fb-cancel"));
        Assert.False(prefs.HasKey(MiniGame.SettingsKeyPrefix + "fb-error"));
        // The value saved under the friend's key is the time of sending in Unix seconds, taken
        // from the manual clock, so it can be compared exactly.
        Assert.Equal(Clock.Now.ToUnixTimeSeconds(), prefs.GetLong(MiniGame.SettingsKeyPrefix + "fb-a"));
        Assert.True(prefs.HasKey(MiniGame.SettingsKeyPrefix + "fb-b"));
    }
}
