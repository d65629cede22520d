/*
 * Runs the Timer widget on a ring image and counts how often it reports the end. The constructor
 * spawns the ring with its timer and hooks TimeUp to the timeUps field; each test then starts the
 * timer and advances the host's time. StartTimer takes the time left first and the total second,
 * and the ring shows the share already gone.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Ui;
using Timer = Ludo.Client.Core.Ui.Widgets.Timer;

namespace Ludo.Client.Tests.Core.Ui.Widgets;

public sealed class TimerTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));
    readonly Timer timer;
    readonly Image ring;
    int timeUps;

    public TimerTests()
    {
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("ring", Place.Centre(100, 100))
            {
                new Image(Color.white) { type = Image.Type.Filled, fillMethod = Image.FillMethod.Radial360 },
            }.With<Timer>(),
        }.With<Canvas>());
        timer = canvas.FindChild("ring")!.GetComponent<Timer>()!;
        ring = timer.GetComponent<Image>()!;
        timer.TimeUp = () => timeUps++;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void StartTimer_fills_the_ring_by_the_share_of_time_gone_and_calls_TimeUp_when_the_rest_is_over()
    {
        timer.StartTimer(10, 30);

        // (30 − 10) / 30: two thirds of the ring are already full.
        Assert.Equal(2f / 3f, ring.fillAmount, 5);
        Assert.Equal(20, timer.GetTimeElapsed(), 4);
        Assert.Equal(10, timer.GetTimeLeft(), 4);

        // After five more seconds 25 of 30 are gone, which is 5/6 of the ring.
        host.RunFor(5);
        Assert.Equal(5f / 6f, ring.fillAmount, 2);
        Assert.Equal(5, timer.GetTimeLeft(), 1);

        // This stops at 9.9 s, just short of the end, and the next wait goes to 10.1 s, so the
        // check does not hang on one exact frame.
        host.RunFor(4.9f);
        Assert.Equal(0, timeUps);
        host.RunFor(0.2f);
        Assert.Equal(1, timeUps);
        Assert.False(timer.isRunning);
        Assert.Equal(0, ring.fillAmount);

        // Running on shows that TimeUp is called once and not again on later frames.
        host.RunFor(2);
        Assert.Equal(1, timeUps);
    }

    [Fact]
    public void A_paused_timer_keeps_its_ring_and_time_until_resumed()
    {
        timer.StartTimer(2, 4);
        host.RunFor(1);
        timer.PauseTimer();
        float fill = ring.fillAmount;

        // One second is left at the pause, so five seconds would end the timer if it still ran.
        // After resuming, 1.1 s is enough.
        host.RunFor(5);
        Assert.Equal(fill, ring.fillAmount);
        Assert.Equal(0, timeUps);

        timer.ResumeTimer();
        host.RunFor(1.1f);
        Assert.Equal(1, timeUps);
    }

    [Fact]
    public void EndTimer_stops_and_empties_the_ring_without_calling_TimeUp()
    {
        timer.StartTimer(3, 30);
        timer.EndTimer();
        // Longer than the 3 s that were left, so a timer still running would have called TimeUp by
        // now.
        host.RunFor(4);

        Assert.Equal(0, ring.fillAmount);
        Assert.Equal(0, timeUps);
    }

    [Fact]
    public void A_timer_without_total_time_is_up_at_the_next_frame()
    {
        // The share of time gone would be 0 / 0 here; the ring must still read 0 and the end must
        // still be reported.
        timer.StartTimer(0, 0);
        host.Step();
        Assert.Equal(1, timeUps);
        Assert.Equal(0, ring.fillAmount);
    }
}
