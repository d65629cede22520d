/*
 * Checks the time-driven components of the Motion namespace, Animator, ClipPlayer, FlipBook and
 * ParticleBurst, on a headless engine. Each test spawns an object, adds the component, starts it
 * and then advances the clock by frames of a chosen length, so event times and positions can be
 * worked out by hand. Animator tests share Make, which puts a ChestView beside the Animator to
 * receive clip events by method name. The particle drawing test goes through the UI system and a
 * recording painter instead of the clock.
 */
using Ludo.Platform.Motion;

namespace Ludo.Platform.Tests.Motion;

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs each call with the scene time. Its methods differ in visibility and parameters on
    /// purpose: the animator must find a private one, and must pass the event name to one that
    /// takes a string.
    /// </summary>
    sealed class ChestView : Component
    {
        public readonly List<string> Calls = [];
        void OnReadyDone() => Calls.Add($"OnReadyDone@{Time.time:0.0}");
        public void RewardShowEvent() => Calls.Add($"RewardShowEvent@{Time.time:0.0}");
        public void Named(string e) => Calls.Add("named:" + e);
    }

    (Animator Animator, ChestView View) Make()
    {
        var obj = SceneObject.Spawn(new SceneObject("chest"));
        var view = obj.AddComponent<ChestView>();
        var animator = obj.AddComponent<Animator>();
        return (animator, view);
    }

    [Fact]
    public void Clip_events_call_their_methods_once_at_their_times()
    {
        var (animator, view) = Make();
        animator.AddState("idle", 0);
        animator.AddState("chest_reveal", 1f).Event(0.3f, "OnReadyDone").Event(0.8f, "RewardShowEvent").Event(0.9f, "Named");
        animator.AddBoolTransition("idle", "chest_reveal", "reveal");
        animator.Play("idle");
        // Two frames in idle show that the transition waits for its bool and that no event fires
        // early.
        _host.RunFrames(2, 0.1f);
        Assert.Empty(view.Calls);
        animator.SetBool("reveal", true);
        _host.RunFrames(30, 0.1f);
        // The bool is set at 0.2 s and the state is entered on the next frame, at 0.3 s. The event
        // at 0.3 therefore comes at 0.6 and the one at 0.8 at 1.1.
        Assert.Equal(["OnReadyDone@0.6", "RewardShowEvent@1.1", "named:Named"], view.Calls);
        // A state that doesn't loop stays current after its end, with its time at or past 1.
        Assert.True(animator.normalizedTime >= 1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("chest_reveal"));
    }

    [Fact]
    public void Events_passed_in_one_long_frame_all_fire_and_looping_states_fire_each_loop()
    {
        var (animator, view) = Make();
        var ticks = 0;
        // This event carries its own handler, so no component needs a method called tick.
        animator.AddState("spin", 0.5f, loop: true).Event(0.25f, "tick", _ => ticks++);
        animator.AddState("burst", 1).Event(0.1f, "OnReadyDone").Event(0.2f, "RewardShowEvent");
        animator.Play("burst");
        // One frame of 0.3 s jumps over both 0.1 and 0.2, and neither event may be lost.
        _host.Step(0.3f);
        Assert.Equal(2, view.Calls.Count);
        animator.Play("spin");
        _host.RunFrames(10, 0.1f);
        // Ten frames make 1 s, two loops of 0.5 s, with the event passed at 0.25 and 0.75.
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Triggers_are_used_up_by_the_transition_they_fire()
    {
        var (animator, _) = Make();
        var entered = new List<string>();
        // Subscribed before Play, so the first "closed" in the expected list is the entry made by
        // Play itself.
        animator.StateEntered += entered.Add;
        animator.AddState("closed", 0);
        animator.AddState("open", 0.2f).Next = "closed";
        animator.AddTriggerTransition("closed", "open", "open");
        animator.Play("closed");
        animator.SetTrigger("open");
        _host.RunFrames(10, 0.1f);
        // After 0.2 s Next leads back to closed. Were the trigger still set, the remaining frames
        // would open it again and lengthen the list.
        Assert.Equal(["closed", "open", "closed"], entered);
        Assert.False(animator.IsTriggerSet("open"));
    }

    [Fact]
    public void Parameters_keep_their_values_and_the_state_length_is_reported()
    {
        var (animator, _) = Make();
        animator.SetInteger("card", 3);
        animator.SetFloat("speed", 1.5f);
        animator.AddState("gift_fly", 1.25f);
        animator.Play("gift_fly");
        Assert.Equal(1.25f, animator.CurrentStateLength);
        Assert.Equal(3, animator.GetInteger("card"));
        Assert.Equal(1.5f, animator.GetFloat("speed"));
        // Reading a parameter that was never set gives the default instead of throwing.
        Assert.False(animator.GetBool("never set"));
    }

    [Fact]
    public void A_state_timeline_plays_on_entry_and_is_killed_when_the_state_is_left()
    {
        var (animator, _) = Make();
        var obj = animator.gameObject;
        // The function runs on entry and returns the tween that the state owns, which is how the
        // animator can kill it on leaving.
        animator.AddState("boardDown", 0.5f, a => a.gameObject.MoveLocalY(-200, 0.5f).Ease(Ease.Linear));
        animator.AddState("still", 0);
        animator.Play("boardDown");
        _host.RunFrames(2, 0.1f);
        animator.Play("still");
        // Two frames of 0.1 s out of 0.5 s bring the move to about -200 * 0.4 = -80. Ten more
        // frames must not change it once the state is left.
        var y = obj.transform.localPosition.Y;
        _host.RunFrames(10, 0.1f);
        Assert.Equal(y, obj.transform.localPosition.Y);
        Assert.InRange(y, -100f, -50f);
    }

    [Fact]
    public void Queued_clips_play_after_the_current_one()
    {
        var obj = SceneObject.Spawn(new SceneObject("booster"));
        var player = obj.AddComponent<ClipPlayer>();
        var log = new List<string>();
        player.ClipStarted += c => log.Add($"{c}@{Time.time:0.0}");
        player.AddClip("pop", 0.3f);
        player.AddClip("booster_anim", 0.2f);
        player.Play("pop");
        player.PlayQueued("booster_anim");
        _host.RunFrames(10, 0.1f);
        // The first clip starts inside Play, before any frame. It lasts 0.3 s, so the queued one
        // starts at 0.3 and ends at 0.5, well within the 1 s run.
        Assert.Equal(["pop@0.0", "booster_anim@0.3"], log);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_flip_book_shows_each_frame_and_stops_after_its_loops()
    {
        var obj = SceneObject.Spawn(new SceneObject("die"));
        var shown = new List<int>();
        // PlayOnEnable is switched off before the component is added, so the only start is the
        // explicit Play below. Two loops of three frames at 0.05 s take 0.3 s of the 1 s run.
        var book = new FlipBook<int> { Frames = [1, 2, 3], FrameTime = 0.05f, Loops = 2, Show = shown.Add, PlayOnEnable = false };
        obj.AddComponent(book);
        book.Play();
        _host.RunFrames(20, 0.05f);
        Assert.Equal([1, 2, 3, 1, 2, 3], shown);
        Assert.False(book.IsPlaying);
    }

    [Fact]
    public void A_particle_burst_draws_one_quad_per_live_particle_under_its_canvas()
    {
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("burst", Place.Centre(10, 10)) }.With<Ludo.Platform.Ui.Canvas>());
        var burst = canvas.transform.GetChild(0).gameObject.AddComponent<ParticleBurst>();
        burst.Count = 5;
        burst.SpriteName = "gold";
        burst.Play();
        var painter = new Ludo.Platform.Tests.Ui.RecordingPainter();
        Ludo.Platform.Ui.UiSystem.For(_host.Engine).Draw(painter);
        // Five particles, each a quad of two triangles, make 10 triangles in a single draw entry.
        Assert.Equal(["tris 10 gold"], painter.Log);
        burst.Hide();
        // A new painter starts with an empty log, so anything in it would come from the draw after
        // Hide.
        painter = new Ludo.Platform.Tests.Ui.RecordingPainter();
        Ludo.Platform.Ui.UiSystem.For(_host.Engine).Draw(painter);
        Assert.Empty(painter.Log);
    }

    [Fact]
    public void A_particle_burst_falls_fades_and_ends()
    {
        var obj = SceneObject.Spawn(new SceneObject("coins"));
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Seed(7);
        burst.Count = 12;
        // No spread and equal minimum and maximum values remove the randomness: each particle
        // starts straight up at 100 and lives 1 s.
        burst.Spread = 0;
        burst.Direction = 90;
        burst.MinSpeed = burst.MaxSpeed = 100;
        burst.MinLifetime = burst.MaxLifetime = 1;
        var finished = 0;
        burst.Finished += () => finished++;
        burst.Play();
        Assert.Equal(12, burst.Particles.Count);
        // Half of the lifetime has passed, so the alpha must lie strictly between 0 and 1.
        _host.RunFrames(5, 0.1f);
        var p = burst.Particles[0];
        Assert.True(p.Velocity.Y < 100, "gravity slows the climb");
        Assert.True(p.Color.a < 1 && p.Color.a > 0);
        _host.RunFrames(10, 0.1f);
        // 1.5 s is past every lifetime. Finished must have come once for the burst, not once per
        // particle.
        Assert.Empty(burst.Particles);
        Assert.Equal(1, finished);
    }
}
