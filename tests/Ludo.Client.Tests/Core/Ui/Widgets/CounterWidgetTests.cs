/*
 * Checks the progress bar, the count badge and the number label. FillbarTextTests covers the
 * counter text as a pure function, while CounterWidgetTests runs live components in a headless
 * host. There Spawn puts a declared object on a new canvas and returns its component, and Bar
 * builds on it to wire a complete Fillbar. Falls of the bar are animated, so those tests call
 * ChangeFill and then advance the host before reading the text and the fill.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Social;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Widgets;

public sealed class FillbarTextTests
{
    /// <summary>
    /// The numbers are written as given, without clamping (12/10, -2/5), and a null or empty unit
    /// also leaves out the space before it.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "", "3/10")]
    [InlineData(12, 10, null, "12/10")]
    [InlineData(-2, 5, "Gold", "-2/5 Gold")]
    [InlineData(1500, 2000, "gems", "1500/2000 gems")]
    public void The_counter_is_have_slash_need_with_an_optional_unit(int have, int need, string? unit, string expected) =>
        Assert.Equal(expected, Fillbar.CounterText(have, need, unit));
}

public sealed class CounterWidgetTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reports a fixed number of friends online, so the badge test does not depend on real social
    /// data.
    /// </summary>
    sealed class FriendsOnline(int count) : ISocialState
    {
        public (bool Buddy, bool Friend) BuddyState(Ludo.Client.Rules.PlayerData player) => (false, false);
        public int OnlineFriendCount => count;
        public bool IsFbConnected => false;
    }

    /// <summary>
    /// The declared object needs its own name and a T component, since both are looked up once the
    /// canvas has been spawned.
    /// </summary>
    static T Spawn<T>(SceneObject declared) where T : class =>
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { declared }.With<Canvas>()).FindChild(declared.name)!.GetComponent<T>()!;

    /// <summary>
    /// Text and fill image are assigned after spawning, and the unit goes into curr, which the bar
    /// appends to its numbers. Call this before UpdateBar or ChangeFill, as both write to these
    /// references.
    /// </summary>
    Fillbar Bar(string unit = "")
    {
        var bar = Spawn<Fillbar>(new SceneObject("bar", Place.Centre(300, 40))
        {
            new SceneObject("fill", Place.Stretch) { new Image(Color.green) { type = Image.Type.Filled, fillMethod = Image.FillMethod.Horizontal } },
            new SceneObject("counter", Place.Stretch) { new Text() },
        }.With<Fillbar>());
        bar.counter = bar.gameObject.FindChild("counter")!.GetComponent<Text>();
        bar.fillbarImage = bar.gameObject.FindChild("fill")!.GetComponent<Image>();
        bar.curr = unit;
        return bar;
    }

    /// <summary>
    /// The fill is have / cap held between 0 and 1: 12/10 gives 1, -3/10 gives 0. A cap of zero or
    /// less gives an empty bar that is not full, even though 5 is above 0 and -4.
    /// </summary>
    [Theory]
    [InlineData(12, 10, "12/10", 1f, true)]
    [InlineData(10, 10, "10/10", 1f, true)]
    [InlineData(4, 10, "4/10", 0.4f, false)]
    [InlineData(-3, 10, "-3/10", 0f, false)]
    [InlineData(5, 0, "5/0", 0f, false)]
    [InlineData(5, -4, "5/-4", 0f, false)]
    public void UpdateBar_shows_the_counter_fills_to_the_clamped_share_and_tells_when_full(int have, int cap, string shown, float fill, bool full)
    {
        var bar = Bar();
        // Starting at one half makes the cases that expect 0 prove that UpdateBar writes the fill.
        bar.fillbarImage!.fillAmount = 0.5f;

        Assert.Equal(full, bar.UpdateBar(have, cap));
        Assert.Equal(shown, bar.counter!.text);
        Assert.Equal(fill, bar.fillbarImage.fillAmount, 5);
    }

    [Fact]
    public void UpdateBar_puts_the_unit_after_the_numbers()
    {
        var bar = Bar("Shovels");
        bar.UpdateBar(2, 3);
        Assert.Equal("2/3 Shovels", bar.counter!.text);
    }

    [Fact]
    public void ChangeFill_counts_the_first_number_down_to_the_final_value_while_the_bar_falls()
    {
        var bar = Bar("Gold");
        bar.UpdateBar(10, 20);
        var shown = new List<string>();

        bar.ChangeFill(20, 1, 6); // 0.7 s in all: a step every 0.07 s
        // Each text is recorded once, when it changes. Frames of 0.02 s are well below the 0.07 s
        // step, so no number is skipped, and the limit of 60 frames (1.2 s) ends the loop if the
        // last text never comes.
        for (int i = 0; i < 60 && shown.LastOrDefault() != "6/20 Gold"; i++)
        {
            host.Step(0.02f);
            if (shown.LastOrDefault() != bar.counter!.text)
                shown.Add(bar.counter.text);
        }

        Assert.Equal(["10/20 Gold", "9/20 Gold", "8/20 Gold", "7/20 Gold", "6/20 Gold"], shown);
        // Waiting on past the end shows that the count stops at 6, with the fill at 6 / 20 = 0.3.
        host.RunFor(0.5f);
        Assert.Equal("6/20 Gold", bar.counter!.text);
        Assert.Equal(0.3f, bar.fillbarImage!.fillAmount, 3);
        Assert.Equal(20, bar.maxCap);
    }

    /// <summary>
    /// Counting 600 down in 0.7 s needs about 14 numbers a frame at 1/60 s and 29 at 1/30 s, so a
    /// count of one per frame would lag behind the bar.
    /// </summary>
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    public void A_long_fall_counts_down_with_the_bar_and_both_end_together(float frame)
    {
        var bar = Bar();
        bar.UpdateBar(600, 1000);

        bar.ChangeFill(1000, 1, 0);
        host.RunFor(0.35f, frame);
        // Half of the 0.7 s has gone, so about 300 of 600 should remain; the margin of 20 allows
        // for whole frames.
        Assert.InRange(int.Parse(bar.counter!.text.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture), 280, 320);
        host.RunFor(0.4f, frame);

        Assert.Equal("0/1000", bar.counter.text);
        Assert.Equal(0f, bar.fillbarImage!.fillAmount, 4);
    }

    [Fact]
    public void A_fall_in_no_time_shows_its_end_at_the_next_frame()
    {
        var bar = Bar();
        bar.UpdateBar(600, 1000);
        bar.ChangeFill(1000, 0, 100);
        host.Step();
        Assert.Equal("100/1000", bar.counter!.text);
        Assert.Equal(0.1f, bar.fillbarImage!.fillAmount, 4);
    }

    [Fact]
    public void UpdateBar_during_a_fall_stops_it_and_keeps_the_new_numbers()
    {
        var bar = Bar();
        bar.UpdateBar(10, 10);
        bar.ChangeFill(10, 2, 0);
        host.RunFor(0.3f);

        // The fall towards 0 is still under way here. Left running, it would overwrite 7/10 during
        // the two seconds that follow.
        bar.UpdateBar(7, 10);
        host.RunFor(2);

        Assert.Equal("7/10", bar.counter!.text);
        Assert.Equal(0.7f, bar.fillbarImage!.fillAmount, 4);
    }

    [Fact]
    public void ChangeFill_with_a_counter_that_holds_no_number_shows_the_final_value_at_once()
    {
        var bar = Bar();
        // With no number to count down from, the text goes straight to the final value; the cap of
        // 0 keeps the fill at 0.
        bar.counter!.text = "";
        bar.ChangeFill(0, 1, 4);
        host.Step();
        Assert.Equal("4/0", bar.counter.text);
        host.RunFor(1);
        Assert.Equal(0, bar.fillbarImage!.fillAmount);
    }

    [Fact]
    public void UpdateCount_hides_the_badge_below_one_and_shows_the_number_otherwise()
    {
        var badge = Spawn<CountHandler>(new SceneObject("badge") { new SceneObject("count") { new Text() } }.With<CountHandler>());
        badge.count = badge.gameObject.FindChild("count")!.GetComponent<Text>();

        // Hiding deactivates the whole badge object, so UpdateCount must also work on an inactive
        // badge to bring it back at 1. The number is written in full: 12000, not a short form.
        badge.UpdateCount(0);
        Assert.False(badge.gameObject.activeSelf);
        badge.UpdateCount(1);
        Assert.True(badge.gameObject.activeSelf);
        Assert.Equal("1", badge.count!.text);
        badge.UpdateCount(12000);
        Assert.Equal("12000", badge.count.text);
        badge.UpdateCount(-5);
        Assert.False(badge.gameObject.activeSelf);
    }

    [Fact]
    public void An_online_badge_shows_the_friends_online_when_created()
    {
        // The badge reads the social state when it is created, so the service has to be registered
        // before Spawn.
        host.Engine.Services.Register<ISocialState>(new FriendsOnline(3));
        var badge = Spawn<CountHandler>(new SceneObject("online") { new Text() }.With<CountHandler>(c => c.onlineCount = true));
        Assert.True(badge.gameObject.activeSelf);

        // Registering again replaces the state for the badge spawned next. Neither badge has its
        // count label assigned, so only visibility is checked.
        host.Engine.Services.Register<ISocialState>(NoSocialState.Instance);
        var none = Spawn<CountHandler>(new SceneObject("online2").With<CountHandler>(c => c.onlineCount = true));
        Assert.False(none.gameObject.activeSelf);
    }

    [Fact]
    public void TextIntHold_binds_its_label_on_first_use_and_shows_the_short_form()
    {
        var hold = Spawn<TextIntHold>(new SceneObject("gold") { new Text("?") }.With<TextIntHold>());

        // UpdateNum adds to the held number (1200 + 300 = 1500), while SetNum replaces it. The
        // label is never assigned here: the first call has to find it.
        hold.UpdateNum(1200);
        Assert.Equal("1.2K", hold.text!.text);
        hold.UpdateNum(300);
        Assert.Equal(1500, hold.intNum);
        Assert.Equal("1.5K", hold.text.text);
        hold.SetNum(-999);
        Assert.Equal("-999", hold.text.text);
        hold.Initialise();
        Assert.Equal(0, hold.intNum);
    }
}
