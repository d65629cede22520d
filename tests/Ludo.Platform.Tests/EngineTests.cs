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
        Assert.Same(inner, seenInside);
        Assert.Same(outer.Engine, Engine.Current);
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
        Assert.Equal(["o:Awake", "o:OnEnable", "o:Start", "o:Quit", "o:OnDisable", "o:OnDestroy"], log);
        Assert.Throws<InvalidOperationException>(() => SceneObject.Create("late"));
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void Systems_run_in_the_documented_frame_order_and_can_be_removed()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        SceneObject.Spawn(new SceneObject("o") { new Recorder { Log = order, Tag = "c" } });
        foreach (var phase in Enum.GetValues<FramePhase>())
            host.Engine.AddSystem(phase, () => order.Add(phase.ToString()));
        var routineHost = SceneObject.Create("r").AddComponent<Host>();
        routineHost.StartCoroutine(Routine());
        System.Collections.IEnumerator Routine()
        {
            yield return null;
            order.Add("routine");
        }
        host.Engine.MainThread.Enqueue(() => order.Add("queued"));

        host.Step(0.02f);

        Assert.Equal([
            "Input", "c:Start", "FixedUpdate", "c:Update", "Update", "routine", "Routines",
            "c:LateUpdate", "LateUpdate", "queued", "Dispatcher", "Tweens", "Layout", "Draw", "EndOfFrame",
        ], order.Where(o => !o.EndsWith(":Awake") && !o.EndsWith(":OnEnable")));

        order.Clear();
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
        Assert.Equal(0.5 + 5 / 60.0, host.Engine.Clock.Realtime, 4);
    }

    [Fact]
    public void A_stalled_frame_advances_scaled_time_by_at_most_the_maximum_step()
    {
        using var host = new HeadlessHost();
        host.Step(5f);
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(5f, Time.unscaledDeltaTime);
        Assert.Equal(5f, Time.realtimeSinceStartup);
    }
}
