/*
 * Checks three short-lived or per-seat displays drawn over the board, each built on its own canvas
 * in a headless host. The curve tests call the static path functions directly and need no host.
 * The other tests start an animation with Show and advance simulated time to just before or just
 * after its end, so they depend on the clip lengths and on callbacks that fire once.
 */
using System.Numerics;
using Ludo.Client.InMatch;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.InMatch;

/// <summary>The extra-roll flight, the XP pop-up with the booster line, and the goal counters.</summary>
public sealed class BoardPopupTests
{
    /// <summary>
    /// The expected point has the midpoint's x, and a y of the midpoint plus the start height minus
    /// the end height. From (0, 100) to (100, 0) that is 50 + (100 - 0) = 150; a rising flight
    /// bends the other way, to 50 - 100 = -50.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 200, 50, 100, 50)]
    [InlineData(0, 100, 100, 0, 50, 150)]
    [InlineData(0, 0, 100, 100, 50, -50)]
    public void The_control_point_lies_as_far_beyond_the_midpoint_as_the_start_above_the_end(float x0, float y0, float x1, float y1, float ax, float ay)
    {
        var anchor = ExtraChance.AnchorFor(new Vector3(x0, y0, 0), new Vector3(x1, y1, 0));
        Assert.Equal(new Vector3(ax, ay, 0), anchor);
    }

    [Fact]
    public void A_flight_at_one_height_runs_along_the_line_and_clamps_its_ends()
    {
        // Equal heights add nothing to the midpoint, so all three curve points have y 20 and any
        // blend of them stays at 20.
        var start = new Vector3(0, 20, 0);
        var end = new Vector3(100, 20, 0);
        var anchor = ExtraChance.AnchorFor(start, end);
        foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.9f })
            Assert.Equal(20, ExtraChance.BezierCurve(start, anchor, end, t).Y, 3);
        Assert.Equal(start, ExtraChance.BezierCurve(start, anchor, end, -1));
        Assert.Equal(end, ExtraChance.BezierCurve(start, anchor, end, 2));
    }

    [Fact]
    public void The_icon_reports_the_move_once_when_it_lands_after_a_second()
    {
        using var host = new HeadlessHost();
        var icon = ExtraChance.Build(40);
        SceneObject.Spawn(new SceneObject("Canvas") { new Canvas(), icon });
        var flight = icon.GetComponent<ExtraChance>()!;
        var reported = new List<(int, int)>();
        flight.tokenMoved = (p, t) => reported.Add((p, t));
        flight.Show(new Vector3(0, 100, 0), new Vector3(200, 0, 0), 2, 3);
        host.RunFor(0.9f);
        Assert.Empty(reported);
        host.RunFor(0.3f);
        Assert.Equal([(2, 3)], reported);
        // The report came between 0.9 and 1.2 seconds; a further second shows that the icon is
        // gone and that no second report follows.
        host.RunFor(1);
        Assert.True(icon.IsDestroyed);
        Assert.Equal([(2, 3)], reported);
    }

    /// <summary>
    /// The booster line shows the extra part, gain times (multiplier - 1): 4 XP at 3 gives 8 XP,
    /// and 2 XP at 2 gives 2 XP. A second booster value of 0, or a gain that is not the player's
    /// own, leaves the line out.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 100f, "2 XP", "2 XP")]
    [InlineData(true, 3, 100f, "4 XP", "8 XP")]
    [InlineData(true, 2, 0f, "2 XP", null)]
    [InlineData(false, 2, 100f, "2 XP", null)]
    public void The_xp_pop_up_shows_the_boosters_share_only_for_the_own_gain(bool self, int mul, float boost, string first, string? second)
    {
        using var host = new HeadlessHost();
        var popup = GameXp.Build();
        SceneObject.Spawn(new SceneObject("Canvas") { new Canvas(), popup });
        var xp = popup.GetComponent<GameXp>()!;
        xp.booster = () => (mul, boost);
        int done = 0;
        xp.Show(first == "4 XP" ? 4 : 2, Vector3.Zero, new Vector3(100, 100, 0), self, () => done++);
        Assert.Equal(first, xp.count!.text);
        // The extra tenth of a second steps past the end of the clip, where the pop-up either ends
        // or goes on to the booster line.
        host.RunFor(GameXp.FirstClip + 0.1f);
        if (second == null)
        {
            Assert.True(popup.IsDestroyed);
            Assert.False(xp.boosterXp!.gameObject.activeSelf);
        }
        else
        {
            Assert.False(popup.IsDestroyed);
            Assert.True(xp.boosterXp!.gameObject.activeSelf);
            Assert.Equal(second, xp.boosterXp.text);
            host.RunFor(GameXp.BoosterClip + 0.1f);
            Assert.True(popup.IsDestroyed);
        }
        // The callback runs once whether one clip or two were played.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_goal_counter_shows_from_one_and_ignores_places_it_does_not_have()
    {
        using var host = new HeadlessHost();
        var root = GoalRecord.Build();
        SceneObject.Spawn(new SceneObject("Canvas") { new Canvas(), root });
        host.Step();
        var record = root.GetComponent<GoalRecord>()!;
        // The text's parent object is what gets switched on and off, so visibility is read there
        // and not on the text itself.
        bool Shown(int p) => record.goalRecordText[p].gameObject.parent!.activeSelf;
        Assert.All(Enumerable.Range(0, 4), p => Assert.False(Shown(p)));
        record.UpdateGoalRecord(2, 1);
        // A count of 0 keeps place 3 hidden, and place 9 lies outside the four counters, so that
        // call must return without throwing.
        record.UpdateGoalRecord(3, 0);
        record.UpdateGoalRecord(9, 4);
        Assert.True(Shown(2));
        Assert.Equal("1", record.goalRecordText[2].text);
        Assert.False(Shown(3));
    }
}
