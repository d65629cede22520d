using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Events;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Tests.Events;

/// <summary>
/// The event card and the player's box on a signed-in guest and the manual clock: the card's look
/// follows the listed event's countdowns, and the own row is pinned while it is scrolled away.
/// </summary>
public sealed class LbEventScreenTests : UserStage
{
    readonly List<(string Name, EventData? Data)> _heard = [];

    public LbEventScreenTests()
    {
        Reply(LoginReplies.Guest(_ => { }));
        Host.Engine.Services.Register(Config.Manager);
        foreach (var name in new[] { EventNames.LbEventActive, EventNames.LbEventCollapseremove, EventNames.LbEventExpandItem })
            EventManager.Instance!.StartListening(name, data => _heard.Add((name, data)));
    }

    UserData User => Manager.GetUser()!;

    void List(float start, float entry, float play)
    {
        Config.Manager.UpdateLbEventConfig(new Dictionary<string, LbEvent>
        {
            ["e1"] = new()
            {
                gameMode = 1, roomType = 1, winType = 1, roomCost = 500, size = 20,
                time = new LbTime { startDuration = start, entryDuration = entry, playDuration = play, maxDuration = 400 },
                eventReward = [new LbEventReward { startRank = 1, rewards = [new LbRankReward { type = 1, count = 5000 }] }],
                streakPoint = [1, 2, 3],
                fees = [5, 10, 20],
            },
        });
    }

    static T Spawn<T>(SceneObject template) where T : Component => SceneObject.Spawn(template).GetComponent<T>()!;

    void Frames(double seconds)
    {
        Clock.Advance(seconds);
        Host.Step();
        Host.Step();
    }

    int Heard(string name) => _heard.Count(h => h.Name == name);

    [Theory]
    // Upcoming: dim and short, counting to the start; once open it turns active and says so once.
    [InlineData(30f, 200f, 300f, 31, false, true, 1, 0)]
    // Open: bright and tall; when joining closes it asks once to leave the list.
    [InlineData(0f, 20f, 300f, 21, true, false, 0, 1)]
    // Play ending first closes it the same way.
    [InlineData(0f, 200f, 20f, 21, true, false, 0, 1)]
    // Already closed when listed: the removal is asked for at once, and only once.
    [InlineData(0f, 0f, 300f, 50, false, false, 0, 1)]
    // Nothing runs out: nothing is asked.
    [InlineData(0f, 200f, 300f, 50, true, true, 0, 0)]
    public void A_cards_look_follows_its_events_countdowns(float start, float entry, float play, double later,
        bool activeFirst, bool activeLater, int becameActive, int removals)
    {
        List(start, entry, play);
        var card = Spawn<LbEventScrollItem>(LbEventCardTemplate.Build());
        card.SetInfo(LbEventScrollData.From("e1", Config.Manager.GetLbEventConfig()!["e1"]), false);
        Host.Step();
        Assert.Equal(activeFirst, card.isActive);
        Assert.Equal(activeFirst ? LbEventScrollItem.ACTIVE_HEIGHT : LbEventScrollItem.INACTIVE_HEIGHT, card.GetHeight());
        // A card open from the start has told the page so while it was set up.
        _heard.RemoveAll(h => h.Name == EventNames.LbEventActive);

        Frames(later);
        Frames(1);
        Assert.Equal(activeLater, card.isActive);
        Assert.Equal(activeLater ? LbEventScrollItem.ACTIVE_HEIGHT : LbEventScrollItem.INACTIVE_HEIGHT, card.layout!.preferredHeight);
        Assert.Equal(becameActive, Heard(EventNames.LbEventActive));
        Assert.Equal(removals, Heard(EventNames.LbEventCollapseremove));
        if (removals > 0)
            Assert.False(_heard.Select(h => h.Data).OfType<EventDataLbCollapseRemove>().Single().collapse);
    }

    [Fact]
    public void An_upcoming_card_counts_down_to_its_start_and_an_open_one_to_its_end()
    {
        List(90, 200, 7200);
        var card = Spawn<LbEventScrollItem>(LbEventCardTemplate.Build());
        card.SetInfo(LbEventScrollData.From("e1", Config.Manager.GetLbEventConfig()!["e1"]), false);
        Host.Step();
        Assert.Equal(AppTime.FormatTime(90, 2, true), card.timer!.text);
        Frames(100);
        Assert.Equal(AppTime.FormatTime(7100 - 1, 2, true), card.timer.text);
        // The entry bar shows the entry time left of the whole span.
        Assert.Equal(100f / 400 * card.ENTRY_TIMER_BASE, card.entryFillRect!.sizeDelta.X, 0.5f);
    }

    /// <summary>Where the looks put the card's parts: icon, timer, win type, room type and rewards, with the icon's scale.</summary>
    public static TheoryData<string, Vector2, float, Vector2, Vector2, Vector2, Vector2> Looks() => new()
    {
        { "inactive", new(185, 80), 0.45f, new(-325, -80), new(-325, 80), new(-115, -80), new(-325, -140) },
        { "active", new(165, 80), 0.6f, new(-325, 140), new(-325, -30), new(-325, 40), new(-325, -140) },
        { "expanded", new(180, 30), 0.65f, new(-360, -200), new(-360, 40), new(-360, 110), new(-360, -80) },
        { "collapsed", new(165, 80), 0.6f, new(-325, 140), new(-325, -30), new(-325, 40), new(-325, -140) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_look_puts_the_cards_parts_where_they_belong(string look, Vector2 icon, float iconScale, Vector2 timer, Vector2 winType, Vector2 roomType, Vector2 rewards)
    {
        List(0, 200, 300);
        var card = Spawn<LbEventScrollItem>(LbEventCardTemplate.Build(withBox: true));
        card.SetInfo(LbEventScrollData.From("e1", Config.Manager.GetLbEventConfig()!["e1"]), look is "expanded" or "collapsed");
        card.ToggleActiveState(look != "inactive");
        if (look is "expanded" or "collapsed") card.ToggleIcons(true, false);
        if (look == "collapsed") card.ToggleIcons(false, false);

        static Vector2 At(SceneObject? part) => new(part!.transform.localPosition.X, part.transform.localPosition.Y);
        Assert.Equal((icon, iconScale), (At(card.icon!.gameObject), card.icon.transform.localScale.X));
        Assert.Equal([timer, winType, roomType, rewards], new[] { At(card.timerContainer), At(card.winType!.gameObject), At(card.roomtypeContainer), At(card.rewardContainer) });
        var (roomLabel, timerLabel) = look switch
        {
            "expanded" => (new Vector2(190, 30), new Vector2(250, 30)),
            "collapsed" => (new Vector2(140, 30), new Vector2(120, 30)),
            _ => (card.roomType!.transform.sizeDelta, card.timer!.transform.sizeDelta),
        };
        Assert.Equal((roomLabel, timerLabel), (card.roomType!.transform.sizeDelta, card.timer!.transform.sizeDelta));
    }

    static List<BaseScrollData> Rows(int count) =>
        Enumerable.Range(1, count).Select(r => (BaseScrollData)new LbEventMemberData { rank = r, score = 100 - r, memberName = "P" + r, userId = "u" + r }).ToList();

    [Theory]
    // A win-based event's tooltip explains the draws too, on a taller card.
    [InlineData(WinType.Win, 250f, 160f, true)]
    [InlineData(WinType.Kill, 250f, 110f, false)]
    public void The_tooltip_is_sized_for_its_win_type(WinType winType, float width, float height, bool drawTip)
    {
        var box = Spawn<LbEventMemberBox>(LbEventMemberBoxTemplate.Build());
        box.SetInfo("e1", 500, winType, null, null);
        Assert.Equal(new Vector2(width, height), box.tooltip!.transform.sizeDelta);
        Assert.Equal(drawTip, box.tip2!.activeSelf);
    }

    [Fact]
    public void The_own_row_is_pinned_to_the_edge_it_is_scrolled_past_and_hidden_while_in_view()
    {
        var box = Spawn<LbEventMemberBox>(LbEventMemberBoxTemplate.Build());
        box.transform.sizeDelta = new Vector2(LbEventScrollItem.Width, 800);
        Host.Step();
        box.SetMemberInfo(Rows(30), 12);
        var content = box.scrollView!.scrollContent!.transform;
        Host.Step();
        // Rows 1 to 5 are in view: the twelfth lies below, so its copy sticks to the bottom edge.
        Assert.True(box.myCardHolder!.activeSelf);
        Assert.Equal(box.myCardLowerPos, box.myCardHolder.transform.localPosition.Y, 0.5f);
        Assert.True(box.myCardLowerPos < 0);
        Assert.Equal("P12", box.myCardItem!.memberName!.text);

        content.localPosition = new Vector3(0, 9 * LbEventMemberScrollItem.Height, 0);
        Host.Step();
        Assert.False(box.myCardHolder.activeSelf);

        content.localPosition = new Vector3(0, 20 * LbEventMemberScrollItem.Height, 0);
        Host.Step();
        Assert.True(box.myCardHolder.activeSelf);
        Assert.Equal(box.myCardUpperPos, box.myCardHolder.transform.localPosition.Y, 0.5f);
    }

    [Theory]
    // Not listed, or a place the rows do not reach (the service's rank is not trusted): no pinned row.
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(31)]
    public void An_own_place_without_a_row_pins_nothing(int place)
    {
        var box = Spawn<LbEventMemberBox>(LbEventMemberBoxTemplate.Build());
        box.transform.sizeDelta = new Vector2(LbEventScrollItem.Width, 800);
        Host.Step();
        box.SetMemberInfo(Rows(30), place);
        Host.Step();
        Assert.Equal(-1, box.myCardPos);
        Assert.False(box.myCardHolder!.activeSelf);
    }

    [Theory]
    // A broken streak of s wins costs entry min(s, 3) - 1 of the fees and offers the next win's bonus.
    [InlineData(1, "5", "+2")]
    [InlineData(2, "10", "+3")]
    [InlineData(3, "20", "+3")]
    [InlineData(7, "20", "+3")]
    public void A_broken_streak_offers_to_play_on_for_its_fee(int streak, string fee, string bonus)
    {
        List(0, 200, 300);
        User.lbEventId = "e1";
        User.lbEventInfo = Config.Manager.GetLbEventConfig()!["e1"];
        User.lbEventStreak = streak;
        User.lbEventStreakLost = true;
        var box = Spawn<LbEventMemberBox>(LbEventMemberBoxTemplate.Build());
        box.SetInfo("e1", 500, WinType.Kill, [1, 2, 3], [5, 10, 20]);
        Assert.True(box.resetContainer!.activeSelf);
        Assert.False(box.playContainer!.activeSelf);
        Assert.Equal(fee, box.playOnCost!.text);
        Assert.Contains(bonus, box.playOnText!.gameObject.GetComponent<Ludo.Platform.Ui.Text>()!.text, StringComparison.Ordinal);
        Assert.Equal(Math.Min(streak, 3), box.streakContainer!.FilledBoxes);
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 1, 0f)]
    [InlineData(2, 2, 300f)]
    [InlineData(5, 3, 600f)]
    public void The_streak_fills_a_box_per_win_and_the_bar_between_them(int streak, int boxes, float width)
    {
        var widget = Spawn<LbEventStreak>(LbEventStreak.Build("streak", Place.Centre(700, 200)));
        widget.SetFilled(streak, lost: false);
        Assert.Equal(boxes, widget.FilledBoxes);
        Assert.Equal(width, widget.FillWidth);
    }

    [Fact]
    public void The_expand_arrow_asks_the_page_for_the_other_size()
    {
        var box = Spawn<LbEventMemberBox>(LbEventMemberBoxTemplate.Build());
        box.ToggleExpand(true);
        box.OnClickExpand();
        Assert.False(((EventDataBool)_heard.Single(h => h.Name == EventNames.LbEventExpandItem).Data!).value);
        // The page resizes the card and turns the arrow back.
        Assert.Equal(-1, box.arrow!.transform.localScale.Y);
        box.ToggleExpand(false);
        Assert.Equal(1, box.arrow.transform.localScale.Y);
    }

    [Theory]
    // At most thirty objects fly; the angle grows by 360 over their count (whole degrees).
    [InlineData(1000, 30, 12)]
    [InlineData(7, 7, 51)]
    [InlineData(0, 0, 0)]
    public void A_reward_flies_at_most_thirty_objects(int count, int objects, int step) =>
        Assert.Equal((objects, step), LbEventRewardModal.Spread(count));

    [Fact]
    public void The_board_trophy_pops_up_where_the_point_was_scored()
    {
        var stage = SceneObject.Spawn(new SceneObject("stage", Place.Centre(700, 700)));
        var trophy = Ludo.Platform.EngineObject.Instantiate(LbEventAnim.Build, stage).GetComponent<LbEventAnim>()!;
        var at = stage.transform.TransformPoint(new Vector3(120, -80, 0));
        trophy.Show(WinType.Kill, at);
        Host.Step();
        Assert.Equal(new Vector3(120, -80, 0), trophy.transform.localPosition);
        Assert.Equal(LbEventAnim.ShowTrigger, trophy.animator!.CurrentStateName);
        Assert.Equal(LbEventArt.TrophyTint(WinType.Kill), trophy.trophy!.color);
    }
}
