/*
 * Tests which engine is current for a piece of code, and the order in which an engine runs a
 * frame. Making a HeadlessHost makes its engine current for that async flow, Step runs one frame,
 * and disposing the host quits and releases the engine. Task.Run gives a test a second flow with
 * an engine of its own. Small components write their callbacks to lists, which are compared with
 * the expected order.
 */
using Ludo.Platform.Tests.Support;

namespace Ludo.Platform.Tests;

public class EngineTests
{
    [Fact]
    public async Task Each_flow_sees_the_engine_it_made_current()
    {
        using var outer = new HeadlessHost();
        Engine? seenInside = null;
        var inner = await Task.Run(() =>
        {
            using var own = new HeadlessHost();
            seenInside = Engine.Current;
            return own.Engine;
        });
        // The inner host is already disposed here; only the identity of its engine is compared.
        // What the task made current does not flow back, so the outer engine is still current.
        Assert.Same(inner, seenInside);
        Assert.Same(outer.Engine, Engine.Current);
    }

    /// <summary>Records which engine is current in each callback of its own.</summary>
    sealed class EngineWitness : Component
    {
        public readonly List<(string Call, Engine? Current)> Seen = [];
        protected override void OnEnable() => Seen.Add(("OnEnable", Engine.Current));
        protected override void Update() => Seen.Add(("Update", Engine.Current));
        protected override void OnApplicationFocus(bool hasFocus) => Seen.Add(("Focus", Engine.Current));
        protected override void OnApplicationQuit() => Seen.Add(("Quit", Engine.Current));
        protected override void OnDestroy() => Seen.Add(("OnDestroy", Engine.Current));
    }

    /// <summary>A host made and stepped in a flow of its own, as a test running beside this one does.</summary>
    static Task<HeadlessHost> Elsewhere() => Task.Run(() =>
    {
        // Made inside the task, so the caller's flow does not get this engine as its current one.
        // The caller must dispose the host.
        var h = new HeadlessHost();
        h.Step();
        return h;
    });

    [Fact]
    public async Task A_flow_that_made_no_engine_current_sees_none_while_a_host_runs_in_another()
    {
        var other = await Elsewhere();
        try
        {
            Assert.Null(Engine.Current);
            // Logging without an engine is allowed and must not land in the other host's log,
            // while creating an object without one throws.
            Debug.LogWarning("a warning of a flow with no game");
            Assert.Throws<InvalidOperationException>(() => SceneObject.Create("stray"));
            Assert.Empty(other.Logs);
            Assert.Empty(other.Engine.Roots);
        }
        finally { await Task.Run(other.Dispose); }
    }

    [Fact]
    public async Task Calls_into_an_engine_run_its_components_with_that_engine_current_whichever_flow_makes_them()
    {
        var other = await Elsewhere();
        // Not in a using block, because it must outlive the second host and be disposed from a
        // flow that no longer has an engine.
        var first = new HeadlessHost();
        var witness = SceneObject.Create("w").AddComponent<EngineWitness>();
        first.Step();
        using (var second = new HeadlessHost())
        {
            // Asked from a flow where another engine is current.
            first.Engine.SetFocus(false);
            first.Engine.RunFrame(0.02);
            // The calls into the first engine switch to it only while they run; afterwards the
            // caller's engine is current again.
            Assert.Same(second.Engine, Engine.Current);
        }
        // Asked from a flow that has no engine (the second was released) while another host ran last.
        await Task.Run(() => other.Step());
        first.Dispose();
        await Task.Run(other.Dispose);

        // OnEnable comes from AddComponent, the first Update from Step, Focus from SetFocus, the
        // second Update from RunFrame, and the last two from Dispose. The other host's step adds
        // nothing.
        Assert.Equal(["OnEnable", "Update", "Focus", "Update", "Quit", "OnDestroy"], witness.Seen.Select(s => s.Call));
        Assert.All(witness.Seen, s => Assert.Same(first.Engine, s.Current));
    }

    [Fact]
    public void Disposing_the_host_releases_the_engine_and_destroys_everything()
    {
        var log = new List<string>();
        SceneObject obj;
        using (var host = new HeadlessHost())
        {
            obj = SceneObject.Spawn(new SceneObject("o") { new Recorder { Log = log, Tag = "o", RecordUpdates = false } });
            host.Step();
        }
        Assert.Null(Engine.Current);
        Assert.True(obj.IsDestroyed);
        // Quit reaches the component while it is still enabled; disabling and destroying follow.
        Assert.Equal(["o:Awake", "o:OnEnable", "o:Start", "o:Quit", "o:OnDisable", "o:OnDestroy"], log);
        Assert.Throws<InvalidOperationException>(() => SceneObject.Create("late"));
        // Without an engine, reading the time gives zero, whereas creating an object throws.
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void Systems_run_in_the_documented_frame_order_and_can_be_removed()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        SceneObject.Spawn(new SceneObject("o") { new Recorder { Log = order, Tag = "c" } });
        // Each phase gets a system that logs the phase's name, so the list shows where the
        // engine's own work falls around it: c:Update comes before Update, and queued before
        // Dispatcher.
        foreach (var phase in Enum.GetValues<FramePhase>())
            host.Engine.AddSystem(phase, () => order.Add(phase.ToString()));
        var routineHost = SceneObject.Create("r").AddComponent<Host>();
        routineHost.StartCoroutine(Routine());
        System.Collections.IEnumerator Routine()
        {
            // StartCoroutine runs up to this yield at once, so the entry below is logged during
            // the stepped frame.
            yield return null;
            order.Add("routine");
        }
        host.Engine.MainThread.Enqueue(() => order.Add("queued"));

        host.Step(0.02f);

        // Awake and OnEnable are filtered out because they run when the object is spawned, before
        // the frame. A step of 0.02 yields exactly one FixedUpdate.
        Assert.Equal([
            "Input", "c:Start", "FixedUpdate", "c:Update", "Update", "routine", "Routines",
            "c:LateUpdate", "LateUpdate", "queued", "Dispatcher", "Tweens", "Layout", "Draw", "EndOfFrame",
        ], order.Where(o => !o.EndsWith(":Awake") && !o.EndsWith(":OnEnable")));

        order.Clear();
        // Disposing what AddSystem returns removes the system, so the empty using block adds it
        // and takes it away before the next step.
        using (host.Engine.AddSystem(FramePhase.Layout, () => order.Add("extra"))) { }
        host.Step(0.0f);
        Assert.DoesNotContain("extra", order);
    }

    [Fact]
    public void Run_until_stops_when_the_condition_holds_or_the_clock_times_out()
    {
        using var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => Time.frameCount >= 5, timeout: 1));
        Assert.Equal(5, host.FrameCount);
        Assert.False(host.RunUntil(() => false, timeout: 0.5f, step: 0.1f));
        // Five frames at the default step of 1/60 s plus the 0.5 s timeout give about 0.5833 s.
        Assert.Equal(0.5 + 5 / 60.0, host.Engine.Clock.Realtime, 4);
    }

    [Fact]
    public void A_stalled_frame_advances_scaled_time_by_at_most_the_maximum_step()
    {
        using var host = new HeadlessHost();
        host.Step(5f);
        // A stall of 5 s moves scaled time by only a third of a second, while the unscaled and
        // real clocks keep the full 5.
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(5f, Time.unscaledDeltaTime);
        Assert.Equal(5f, Time.realtimeSinceStartup);
    }
}
