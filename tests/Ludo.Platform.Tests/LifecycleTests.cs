/*
 * Pins down the order in which components wake, enable, start, update, disable and are destroyed.
 * LifecycleTests lets Recorder components write "tag:Event" entries to the shared _log, advances
 * frames with _host.Step, and compares the whole list, so a missing, extra or misplaced call
 * fails. Calls such as Spawn, SetActive and Destroy take effect at once, while Start and the
 * updates wait for a step. SingletonPatternTests covers a component that destroys its own object
 * in Awake, and a routine owned by the engine.
 */
using Ludo.Platform.Tests.Support;

namespace Ludo.Platform.Tests;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With updates set to false, the update calls stay out of the log but are still counted, so a
    /// test can read Updates and keep its expected list short.
    /// </summary>
    Recorder Rec(string tag, bool updates = true) => new() { Log = _log, Tag = tag, RecordUpdates = updates };

    [Fact]
    public void A_new_tree_wakes_all_before_enabling_any_and_starts_before_the_first_update()
    {
        var root = new SceneObject("root") { Rec("a"), new SceneObject("child") { Rec("b") } };
        Assert.Empty(_log); // a declared tree is not alive yet

        SceneObject.Spawn(root);
        // No step has run yet: waking and enabling happen inside Spawn, in two passes over the
        // tree, so b is awake before a's OnEnable could look for it.
        Assert.Equal(["a:Awake", "b:Awake", "a:OnEnable", "b:OnEnable"], _log);

        _log.Clear();
        _host.Step();
        Assert.Equal(["a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], _log);

        _log.Clear();
        _host.Step();
        Assert.Equal(["a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], _log);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_in_the_next_frame()
    {
        var obj = SceneObject.Create("obj");
        Recorder? late = null;
        obj.AddComponent(Rec("first", updates: false)).OnUpdate = r =>
        {
            // The action runs in each frame, and ??= makes it add the component only the first
            // time.
            late ??= r.gameObject.AddComponent(Rec("late"));
        };
        _host.Step();
        // Awake and OnEnable run inside AddComponent, in the middle of the frame. Start and the
        // first update come with the next step.
        Assert.Equal(["first:Awake", "first:OnEnable", "first:Start", "late:Awake", "late:OnEnable"], _log);
        _log.Clear();
        _host.Step();
        Assert.Equal(["late:Start", "late:Update", "late:LateUpdate"], _log);
    }

    [Fact]
    public void Destroying_a_component_during_an_update_skips_its_update_and_runs_disable_then_destroy()
    {
        var victim = Rec("victim");
        var killer = Rec("killer", updates: false);
        var obj = SceneObject.Spawn(new SceneObject("obj") { killer, new SceneObject("other") { victim } });
        _host.Step();
        _log.Clear();

        // The killer sits on the parent and updates before the child, so the victim is gone by the
        // time its turn would come in the same frame.
        killer.OnUpdate = _ => SceneObject.Destroy(victim.gameObject);
        _host.Step();

        Assert.Equal(["victim:OnDisable", "victim:OnDestroy"], _log);
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.Equal(0, obj.childCount);

        // The killer's action runs again here and destroys the same object, and so does the next
        // line. The count of 2 shows that repeated destruction makes no further calls.
        _host.Step();
        SceneObject.Destroy(victim.gameObject);
        Assert.Equal(2, _log.Count);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_childrens_updates_until_it_is_active_again()
    {
        var child = Rec("child", updates: false);
        var parent = SceneObject.Spawn(new SceneObject("parent") { new SceneObject("child") { child } });
        _host.Step();
        Assert.Equal(1, child.Updates);

        parent.SetActive(false);
        // Only the state derived from the parents changes; the child's own flag stays true, which
        // is why reactivating the parent is enough to bring it back.
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.isActiveAndEnabled);
        _host.RunFrames(3);
        Assert.Equal(1, child.Updates);

        parent.SetActive(true);
        _host.Step();
        Assert.Equal(2, child.Updates);
        // Start appears once: enabling again repeats OnEnable but not Awake or Start.
        Assert.Equal(["child:Awake", "child:OnEnable", "child:Start", "child:OnDisable", "child:OnEnable"], _log);
    }

    [Fact]
    public void An_object_declared_inactive_wakes_only_when_first_activated()
    {
        var rec = Rec("late");
        var obj = new SceneObject("obj") { rec };
        obj.SetActive(false);
        SceneObject.Spawn(obj);
        _host.Step();
        Assert.Empty(_log);

        // Both calls happen inside SetActive, with no step between it and the check.
        obj.SetActive(true);
        Assert.Equal(["late:Awake", "late:OnEnable"], _log);
    }

    [Fact]
    public void A_disabled_component_wakes_but_starts_only_when_enabled()
    {
        var rec = Rec("c", updates: false);
        rec.enabled = false;
        SceneObject.Spawn(new SceneObject("obj") { rec });
        _host.RunFrames(2);
        // Awake depends on the object being active, not on the component being enabled, so it runs
        // here while OnEnable and Start are held back.
        Assert.Equal(["c:Awake"], _log);

        rec.enabled = true;
        _host.Step();
        Assert.Equal(["c:Awake", "c:OnEnable", "c:Start"], _log);
        Assert.Equal(1, rec.Updates);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_enables()
    {
        var rec = Rec("c", updates: false);
        var hidden = SceneObject.Create("hidden");
        hidden.SetActive(false);
        var obj = SceneObject.Spawn(new SceneObject("obj") { rec });
        _host.Step();

        // The object keeps its own active flag; it is the inactive parent that disables the
        // component. Moving it back to the root enables it without a second Start.
        obj.SetParent(hidden);
        Assert.False(rec.isActiveAndEnabled);
        obj.SetParent(null);
        Assert.True(rec.isActiveAndEnabled);
        Assert.Equal(["c:Awake", "c:OnEnable", "c:Start", "c:OnDisable", "c:OnEnable"], _log);
    }

    [Fact]
    public void Placing_a_declared_child_under_a_live_parent_wakes_it()
    {
        var parent = SceneObject.Create("parent");
        var rec = Rec("c");
        parent.Add(new SceneObject("child") { rec });
        // Adding to a live parent brings the child to life at once, as Spawn does for a root.
        Assert.Equal(["c:Awake", "c:OnEnable"], _log);
        Assert.True(rec.gameObject.isInScene);
    }

    [Fact]
    public void Fixed_updates_follow_scaled_time_at_the_fixed_step()
    {
        var rec = Rec("c", updates: false);
        SceneObject.Spawn(new SceneObject("obj") { rec });
        _host.Step(0.1f);
        // Five calls in 0.1 seconds make a fixed step of 0.02.
        Assert.Equal(5, rec.FixedUpdates);
        Time.timeScale = 0;
        // At time scale 0 no scaled time passes, so no fixed update falls due, while the unscaled
        // delta still shows the 0.1 seconds of the frame.
        _host.Step(0.1f);
        Assert.Equal(5, rec.FixedUpdates);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void An_exception_in_one_update_is_reported_and_the_others_still_run()
    {
        var bad = Rec("bad", updates: false);
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = Rec("good", updates: false);
        // The throwing component comes first, so the good one's update proves that the frame went
        // on.
        SceneObject.Spawn(new SceneObject("obj") { bad, good });
        _host.Step();
        Assert.Equal(1, good.Updates);
        Assert.Equal("boom", Assert.Single(_host.Errors).Message);
        Assert.Contains(_host.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void Pause_resume_and_quit_reach_the_components()
    {
        SceneObject.Spawn(new SceneObject("obj") { Rec("c", updates: false) });
        _host.Step();
        _log.Clear();
        _host.Pause();
        _host.Resume();
        Application.Quit();
        _host.Step();
        // Focus is reported before pause in both directions. Quitting tells the component first
        // and then disables and destroys it.
        Assert.Equal(["c:Focus(False)", "c:Pause(True)", "c:Focus(True)", "c:Pause(False)", "c:Quit", "c:OnDisable", "c:OnDestroy"], _log);
        Assert.True(_host.HasQuit);
    }

    [Fact]
    public void Destroy_with_a_delay_happens_when_scaled_time_reaches_it()
    {
        var obj = SceneObject.Create("obj");
        SceneObject.Destroy(obj, 0.5f);
        _host.Step(0.25f);
        Assert.False(obj.IsDestroyed);
        // 0.25 + 0.25 is exactly 0.5 in floating point, so reaching the time is enough; it need
        // not be passed.
        _host.Step(0.25f);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(obj, _host.Engine.Roots);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var rec = Rec("c", updates: false);
        var obj = SceneObject.Spawn(new SceneObject("obj") { rec });
        SceneObject.Destroy(rec);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(obj.IsDestroyed);
        Assert.Equal(["c:Awake", "c:OnEnable", "c:OnDisable", "c:OnDestroy"], _log);
    }
}

public class SingletonPatternTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Manager : Component
    {
        /// <summary>
        /// Static, so it outlives a host and its scene. The test clears it before and after its
        /// run.
        /// </summary>
        public static Manager? Instance;
        public int Enables, Starts;

        protected override void Awake()
        {
            // Only a different and still living instance makes this one give way, so a destroyed
            // manager can be replaced by a new one.
            if (Instance != null && Instance != this && !Instance.IsDestroyed)
            {
                Destroy(gameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void OnEnable() => Enables++;
        protected override void Start() => Starts++;
    }

    [Fact]
    public void A_second_copy_that_destroys_itself_in_awake_is_never_enabled_or_started()
    {
        Manager.Instance = null;
        var first = SceneObject.Create("Manager").AddComponent<Manager>();
        // Awake runs inside this call and destroys the new object, yet the component is still
        // returned and can be inspected.
        var second = SceneObject.Create("Manager").AddComponent<Manager>();
        _host.Step();

        Assert.Same(first, Manager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(0, second.Enables);
        Assert.Equal(0, second.Starts);
        Assert.Equal(1, first.Starts);
        Assert.Single(_host.Engine.Roots);
        Manager.Instance = null;
    }

    [Fact]
    public void An_engine_routine_outlives_any_component()
    {
        var ticks = 0;
        System.Collections.IEnumerator Count()
        {
            // The loop has no end of its own; it rests at each yield and goes on only while the
            // engine resumes it.
            while (true)
            {
                ticks++;
                yield return new WaitForSeconds(0.5f);
            }
        }
        var co = _host.Engine.StartRoutine(Count());
        _host.RunFor(1.0f, 0.25f);
        // The ticks fall at 0, 0.5 and 1.0 seconds, so the first runs without waiting. After Stop,
        // another second adds none.
        Assert.Equal(3, ticks);
        co.Stop();
        _host.RunFor(1.0f, 0.25f);
        Assert.Equal(3, ticks);
    }
}
