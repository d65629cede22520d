/*
 * Drives a headless window with presses, drags, wheel turns and keys, and checks which scene
 * object hears them. A test builds a tree of SceneObjects under a Canvas, sends input through its
 * HeadlessHost, then compares what listeners or recording components wrote down with the expected
 * list. In PointerTests the buttons made by Btn log their names to _clicks, so one list shows both
 * who was clicked and in what order. xUnit makes a new instance of the class for each test, so
 * that list and the host start fresh. The host has to exist before a tree is spawned and is
 * disposed after the test, because the spawn call names no host.
 */
using System.Numerics;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Input;

/// <summary>A 700 × 1280 window, so the canvas scale is 1 and a screen point is the world point plus (350, 640).</summary>
public class PointerTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));
    readonly List<string> _clicks = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves the origin to the middle of the window and leaves both axes unflipped: Screen(70, 0)
    /// is (420, 640).
    /// </summary>
    static Vector2 Screen(float x, float y) => new(x + 350, y + 640);

    /// <summary>
    /// The image is what a touch can hit, and the click listener writes the name to _clicks. The
    /// object is returned unspawned, so the caller decides its place in the tree and with that its
    /// drawing order.
    /// </summary>
    SceneObject Btn(string name, Place place, bool raycast = true) =>
        new SceneObject(name, place) { new Image(Color.green) { raycastTarget = raycast } }
            .With<Button>(b => b.onClick.AddListener(() => _clicks.Add(name)));

    /// <summary>
    /// Later children are drawn over earlier ones, so the order of the arguments decides which of
    /// two overlapping objects is hit.
    /// </summary>
    SceneObject Canvas(params SceneObject[] children) =>
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { children }.With<Canvas>());

    [Fact]
    public void The_top_most_target_in_drawing_order_gets_the_click()
    {
        // "under" covers x from -100 to 100 and "over" from 0 to 100. The point at 70 lies in both
        // and goes to the later one; the point at -70 lies in "under" alone.
        Canvas(new SceneObject("layer") { Btn("under", Place.Centre(200, 100)) }, Btn("over", Place.Centre(100, 100, x: 50)));
        _host.Tap(Screen(70, 0));
        _host.Tap(Screen(-70, 0));
        Assert.Equal(["over", "under"], _clicks);
        Assert.True(_host.Tap("Canvas/over"));
        Assert.False(_host.Tap("Canvas/layer/under"));   // its centre is under "over"
        // The last "over" comes from the tap aimed at "under": the touch still lands on whatever
        // is on top at that point, and the false result says that the named object did not get it.
        // The centre of "under" is x = 0, the left edge of "over", so a point on that edge counts
        // as inside.
        Assert.Equal(["over", "under", "over", "over"], _clicks);
    }

    [Fact]
    public void Blockers_stop_touches_while_non_targets_and_pass_through_groups_let_them_through()
    {
        // Both 300 × 300 objects are drawn over the button and cover it whole. One lets touches
        // through because its image is no raycast target, the other because its group does not
        // block raycasts although it holds a TouchBlocker.
        var canvas = Canvas(
            Btn("btn", Place.Centre(200, 100)),
            new SceneObject("deco", Place.Centre(300, 300)) { new Image(Color.red) { raycastTarget = false } },
            new SceneObject("ghost", Place.Centre(300, 300)) { new TouchBlocker() }.With<CanvasGroup>(g => g.blocksRaycasts = false));
        Assert.True(_host.Tap("Canvas/btn"));
        Assert.Equal(["btn"], _clicks);

        var blocker = new SceneObject("blocker", Place.Stretch) { new TouchBlocker() };
        var taps = 0;
        blocker.GetComponent<TouchBlocker>()!.onClick.AddListener(() => taps++);
        // Added last, the blocker is drawn on top and fills the canvas, so it takes the tap meant
        // for the button and raises its own onClick.
        canvas.Add(blocker);
        Assert.False(_host.Tap("Canvas/btn"));
        Assert.Equal(["btn"], _clicks);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click_seen_as_a_touch_that_begins_and_ends()
    {
        Canvas(Btn("a", Place.Centre(100, 100, x: -100)), Btn("b", Place.Centre(100, 100, x: 100)));
        var phases = new List<TouchPhase>();
        var watch = new SceneObject("watch").With<Watcher>(w => w.Seen = phases);
        SceneObject.Spawn(watch);
        _host.QuickClick("Canvas/a");
        _host.QuickClick("Canvas/b");
        Assert.Equal(["a", "b"], _clicks);
        // Four phases for two clicks show that neither half of a quick click is lost, even though
        // press and release fall in one frame.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended], phases);
        Assert.False(Ludo.Platform.Input.Input.GetMouseButton(0));
    }

    /// <summary>Hears every pointer event on its object, notes what each showed during its call, and marks it used.</summary>
    sealed class Heard : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// A tuple keeps the values as they were during the call, so a later change to the same
        /// event object does not alter what was noted. Of the pressed object just its name is kept.
        /// </summary>
        public readonly List<(string Kind, bool Used, bool Dragging, bool Eligible, Vector2 Delta, Vector2 Press, Vector2 Scroll, string? Pressed)> Seen = [];

        void Note(string kind, PointerEventData e)
        {
            // The entry is written before Use() is called, so Used tells whether the event had
            // been marked earlier, not by this call.
            Seen.Add((kind, e.used, e.dragging, e.eligibleForClick, e.delta, e.pressPosition, e.scrollDelta, e.pointerPress?.name));
            e.Use();
        }

        public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);
        public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);
        public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);
        public void OnInitializePotentialDrag(PointerEventData eventData) => Note("init", eventData);
        public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);
        public void OnDrag(PointerEventData eventData) => Note("drag", eventData);
        public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);
        public void OnScroll(PointerEventData eventData) => Note("scroll", eventData);
    }

    [Fact]
    public void Every_press_and_every_wheel_turn_starts_from_a_fresh_event_whatever_the_one_before_went_through()
    {
        Canvas(new SceneObject("pad", Place.Centre(400, 400)) { new Image(Color.green) }.With<Heard>());
        var heard = SceneObject.Find("Canvas/pad")!.GetComponent<Heard>()!;
        // A drag that is used by its handler, then the wheel while nothing is pressed, then a plain tap.
        _host.Drag(Screen(0, 0), Screen(60, 0));
        _host.Scroll(Screen(10, 10), 2);
        // Drops what the drag and the first wheel turn left, so that index 0 below is the tap's
        // "down" and index 4 the second wheel turn.
        heard.Seen.Clear();
        _host.Tap(Screen(-30, 20));
        _host.Scroll(Screen(5, 5), -1);

        Assert.Equal(["down", "init", "up", "click", "scroll"], heard.Seen.Select(s => s.Kind));
        var down = heard.Seen[0];
        Assert.False(down.Used);
        Assert.False(down.Dragging);
        Assert.True(down.Eligible);
        // The pointer jumped from (10, 10) to (-30, 20) between the two gestures, yet the new
        // press reports no movement.
        Assert.Equal(Vector2.Zero, down.Delta);
        Assert.Equal(Screen(-30, 20), down.Press);
        Assert.Equal(Vector2.Zero, down.Scroll);
        Assert.Equal("pad", heard.Seen[3].Pressed);
        var scroll = heard.Seen[4];
        Assert.False(scroll.Used);
        Assert.False(scroll.Dragging);
        Assert.Null(scroll.Pressed);
        // The wheel event carries the place where the wheel turned, not (-30, 20), where the tap
        // before it was pressed.
        Assert.Equal(Screen(5, 5), scroll.Press);
    }

    /// <summary>
    /// Records just the beginnings and ends of touches, so frames in which a touch moves or rests
    /// do not change the expected list. The test replaces Seen with its own list before the object
    /// is spawned.
    /// </summary>
    sealed class Watcher : Component
    {
        public List<TouchPhase> Seen = [];

        protected override void Update()
        {
            foreach (var t in Ludo.Platform.Input.Input.touches)
                if (t.phase is TouchPhase.Began or TouchPhase.Ended) Seen.Add(t.phase);
        }
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        // "a" covers x from -150 to -50 and "b" from 50 to 150. The first gesture goes from one to
        // the other, the second leaves "a" and returns to it, and the third starts on empty
        // canvas; just the second is a click.
        Canvas(Btn("a", Place.Centre(100, 100, x: -100)), Btn("b", Place.Centre(100, 100, x: 100)));
        _host.Press(Screen(-100, 0));
        _host.Release(Screen(100, 0));
        Assert.Empty(_clicks);

        _host.Press(Screen(-100, 0));
        _host.Move(Screen(0, 300));        // out and back: still the same button at release
        _host.Move(Screen(-90, 10));
        _host.Release(Screen(-90, 10));
        Assert.Equal(["a"], _clicks);

        _host.Press(Screen(0, 400));       // nothing there
        _host.Release(Screen(100, 0));
        Assert.Equal(["a"], _clicks);
    }

    [Fact]
    public void Children_of_a_button_pass_the_press_up_and_the_press_scales_it_down()
    {
        var canvas = Canvas(Btn("btn", Place.Centre(200, 100)));
        // The label fills the button and is drawn over it, so the touch meets the label first. The
        // button can react only if the press is passed up to the parent.
        canvas.FindChild("btn")!.Add(new SceneObject("label", Place.Stretch) { new Text("OK") });
        var t = canvas.FindChild("btn")!.transform;
        var pressed = new List<bool>();
        canvas.FindChild("btn")!.GetComponent<Button>()!.onPressedChanged.AddListener(pressed.Add);

        _host.Press(Screen(0, 0));
        // The scale is read straight after Press, with no further step, so the shrinking has to be
        // in effect by the time that call returns.
        Assert.Equal(new Vector3(0.95f, 0.95f, 1), t.localScale);
        _host.Release(Screen(0, 0));
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(["btn"], _clicks);
        Assert.Equal([true, false], pressed);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_or_under_a_locked_group_do_not_click()
    {
        var canvas = Canvas(Btn("off", Place.Centre(100, 100, x: -200)),
            new SceneObject("group", Place.Stretch) { Btn("locked", Place.Centre(100, 100, x: 200)) }.With<CanvasGroup>(g => g.interactable = false));
        canvas.FindChild("off")!.GetComponent<Button>()!.interactable = false;
        // True here means that the button was the object hit. A button that does not react still
        // takes the touch, which is why the click list is checked separately.
        Assert.True(_host.Tap("Canvas/off"));
        Assert.True(_host.Tap("Canvas/group/locked"));
        Assert.Empty(_clicks);
        Assert.Equal(Vector3.One, canvas.FindChild("off")!.transform.localScale);
        // A path that matches nothing throws instead of returning false, so a misspelt path cannot
        // pass for a covered button.
        Assert.Throws<InvalidOperationException>(() => _host.Tap("Canvas/missing"));
    }

    /// <summary>Whether groups let a button react is known again after each change to the groups above it, once it was asked.</summary>
    [Theory]
    [InlineData("group added locked", false)]
    [InlineData("group locked", false)]
    [InlineData("locked group switched off", true)]
    [InlineData("locked group switched on", false)]
    [InlineData("locked group destroyed", true)]
    [InlineData("nearer group ignores the locked one", true)]
    [InlineData("moved under the locked group", false)]
    public void Groups_above_a_button_decide_whether_it_reacts_after_they_change(string change, bool reacts)
    {
        // The button sits under two nested groups, "inner" and "outer". The object "locked" is
        // their sibling, so its group has no say over the button until "inner" is moved beneath
        // it.
        var canvas = Canvas(new SceneObject("outer", Place.Stretch)
        {
            new SceneObject("inner", Place.Stretch) { Btn("btn", Place.Centre(100, 100)) }.With<CanvasGroup>(),
        }.With<CanvasGroup>(g => g.enabled = change == "locked group switched on"), new SceneObject("locked", Place.Stretch).With<CanvasGroup>(g => g.interactable = false));
        var outer = canvas.FindChild("outer")!;
        var button = canvas.FindChild("outer/inner/btn")!.GetComponent<Button>()!;
        // Asking before the change matters: an answer remembered from here would be wrong in the
        // cases that lock the button, and the final check would show it.
        Assert.True(button.IsInteractable());
        switch (change)
        {
            case "group added locked": canvas.FindChild("outer/inner/btn")!.AddComponent<CanvasGroup>().interactable = false; break;
            case "group locked": outer.GetComponent<CanvasGroup>()!.enabled = true; outer.GetComponent<CanvasGroup>()!.interactable = false; break;
            case "locked group switched off":
                outer.GetComponent<CanvasGroup>()!.enabled = true;
                outer.GetComponent<CanvasGroup>()!.interactable = false;
                // Asks while the group is locked, so that switching it off must also undo an
                // answer of false given a moment earlier.
                Assert.False(button.IsInteractable());
                outer.GetComponent<CanvasGroup>()!.enabled = false;
                break;
            case "locked group switched on": outer.GetComponent<CanvasGroup>()!.interactable = false; outer.GetComponent<CanvasGroup>()!.enabled = true; break;
            case "locked group destroyed":
                outer.GetComponent<CanvasGroup>()!.enabled = true;
                outer.GetComponent<CanvasGroup>()!.interactable = false;
                Assert.False(button.IsInteractable());
                // No frame is stepped between this and the final question, so a destroyed group
                // has to stop counting at once.
                EngineObject.Destroy(outer.GetComponent<CanvasGroup>());
                break;
            case "nearer group ignores the locked one":
                outer.GetComponent<CanvasGroup>()!.enabled = true;
                outer.GetComponent<CanvasGroup>()!.interactable = false;
                Assert.False(button.IsInteractable());
                // "inner" lies between the button and the locked "outer" group. Ignoring its
                // parents ends the lock although "outer" itself is unchanged.
                canvas.FindChild("outer/inner")!.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
                break;
            case "moved under the locked group": canvas.FindChild("outer/inner")!.SetParent(canvas.FindChild("locked"), false); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
        Assert.Equal(reacts, button.IsInteractable());
        // The path is asked from the object because one case moves it under "locked". The tap hits
        // the button in each case, and just the click list differs.
        Assert.True(_host.Tap(button.gameObject.GetPath()));
        Assert.Equal(reacts ? ["btn"] : [], _clicks);
    }

    [Fact]
    public void Masks_clip_touches_as_they_clip_drawing()
    {
        // The view reaches 100 units up and down from its centre. "outside" lies at y = 300, so
        // its own rectangle contains the first tap but the mask of its parent cuts it off.
        Canvas(new SceneObject("view", Place.Centre(200, 200)) { Btn("inside", Place.Centre(50, 50)), Btn("outside", Place.Centre(50, 50, y: 300)) }.With<RectMask2D>());
        _host.Tap(Screen(0, 300));
        _host.Tap(Screen(0, 0));
        Assert.Equal(["inside"], _clicks);
    }

    /// <summary>
    /// Writes one line for each touch in each frame, with the position rounded to whole pixels,
    /// then the back key and typed text if that frame has them. A frame without input adds nothing.
    /// </summary>
    sealed class TouchRecorder : Component
    {
        public readonly List<string> Seen = [];
        protected override void Update()
        {
            for (var i = 0; i < Ludo.Platform.Input.Input.touchCount; i++)
            {
                var t = Ludo.Platform.Input.Input.GetTouch(i);
                Seen.Add($"{t.phase} {t.position.X:0},{t.position.Y:0}");
            }
            if (Ludo.Platform.Input.Input.backKeyDown) Seen.Add("back");
            if (Ludo.Platform.Input.Input.inputString.Length > 0) Seen.Add("typed " + Ludo.Platform.Input.Input.inputString);
        }
    }

    [Fact]
    public void The_mouse_is_one_touch_and_escape_is_the_back_key_for_one_frame()
    {
        var rec = SceneObject.Spawn(new SceneObject("rec")).AddComponent<TouchRecorder>();
        _host.Step();
        _host.Press(new Vector2(10, 20));
        _host.Move(new Vector2(30, 20));
        _host.Step();
        _host.Release(new Vector2(30, 25));
        _host.Step();
        _host.PressKey(Key.Escape);
        _host.Step();
        _host.TypeText("ж1");
        // Press, Move and Release each account for one entry, and the step between Move and
        // Release gives "Stationary". The steps after Release and after the key add nothing, which
        // shows that the ended touch and the back key last one frame.
        Assert.Equal(["Began 10,20", "Moved 30,20", "Stationary 30,20", "Ended 30,25", "back", "typed ж1"], rec.Seen);
        Ludo.Platform.Input.Input.multiTouchEnabled = true;
        Assert.Equal(0, Ludo.Platform.Input.Input.touchCount);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var group = new SceneObject("group", Place.Stretch).With<ToggleGroup>();
        var canvas = Canvas(group);
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each listener captures a name of its own; the loop
            // variable itself is shared by all closures and would be 3 by the time they run.
            var name = "t" + i;
            var o = new SceneObject(name, Place.Centre(100, 100, x: i * 150 - 150)) { new Image(Color.white) };
            var t = o.AddComponent<Toggle>();
            t.onValueChanged.AddListener(v => changes.Add($"{name}={v}"));
            group.Add(o);
            t.group = group.GetComponent<ToggleGroup>();
            toggles.Add(t);
        }
        _host.Tap("Canvas/group/t0");
        _host.Tap("Canvas/group/t2");
        _host.Tap("Canvas/group/t2");   // the group allows no switch-off
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // Tapping t2 first switches t0 off, then reports t2 on. The second tap on t2 raises no
        // event at all, since the group must keep one toggle on.
        Assert.Equal(["t0=True", "t0=False", "t2=True"], changes);
        group.GetComponent<ToggleGroup>()!.allowSwitchOff = true;
        _host.Tap("Canvas/group/t2");
        Assert.False(toggles[2].isOn);
        toggles[1].SetIsOnWithoutNotify(true);
        // The fourth change is t2 being switched off once the group allows it. Setting t1 without
        // notifying adds no fifth.
        Assert.Equal(4, changes.Count);
        Assert.NotNull(canvas);
    }

    [Fact]
    public void A_listener_that_throws_is_reported_and_the_others_still_run()
    {
        var canvas = Canvas(Btn("btn", Place.Centre(100, 100)));
        var button = canvas.FindChild("btn")!.GetComponent<Button>()!;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => _clicks.Add("after"));
        _host.Tap("Canvas/btn");
        // Listeners run in the order they were added, so the one that throws stands between "btn"
        // and "after". Its exception ends up in the host's error list and does not reach the test.
        Assert.Equal(["btn", "after"], _clicks);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void Listeners_added_or_removed_while_the_listeners_run_count_from_the_next_raise()
    {
        var raised = new UiEvent();
        // Declared before "first" because that lambda captures the variable. It is assigned below,
        // before the event is first raised, so the lambda finds the real listener.
        Action? second = null;
        Action late = () => _clicks.Add("late");
        Action first = () =>
        {
            _clicks.Add("first");
            raised.RemoveListener(second!);
            raised.AddListener(late);
        };
        second = () => _clicks.Add("second");
        raised.AddListener(first);
        raised.AddListener(second);
        raised.Invoke();
        // "second" still runs although "first" has just removed it, and "late" does not run yet:
        // the raise works through the listeners as they stood at its start.
        Assert.Equal(["first", "second"], _clicks);
        // Without this, the next raise would log "first" again and add "late" once more.
        raised.RemoveListener(first);
        raised.Invoke();
        Assert.Equal(["first", "second", "late"], _clicks);
        raised.RemoveAllListeners();
        raised.Invoke();
        Assert.Equal(3, _clicks.Count);
    }

    /// <summary>A click handler of its own: logs, then does what the test gives it.</summary>
    sealed class Clicked : Component, IPointerClickHandler
    {
        public string Name = "";
        public List<string>? Log;
        public Action? Then;

        public void OnPointerClick(PointerEventData eventData)
        {
            // The name is logged before Then runs, so a handler that throws still leaves its
            // entry. Log must be set before the first click, while Then may stay null.
            Log!.Add(Name);
            Then?.Invoke();
        }
    }

    [Fact]
    public void The_handlers_of_one_object_hear_a_click_as_they_stood_when_it_began_whatever_the_first_does()
    {
        var canvas = Canvas(new SceneObject("target", Place.Centre(100, 100)) { new Image(Color.green) });
        var target = canvas.FindChild("target")!;
        var first = target.AddComponent<Clicked>();
        var second = target.AddComponent<Clicked>();
        var third = target.AddComponent<Clicked>();
        first.Name = "first";
        second.Name = "second";
        third.Name = "third";
        first.Log = second.Log = third.Log = _clicks;
        // The first switches the third off and throws; the second switches the first off for the next click.
        first.Then = () =>
        {
            // Switching the third off must not silence it during this click, and the exception
            // must not stop the two handlers after this one.
            third.enabled = false;
            throw new InvalidOperationException("boom");
        };
        second.Then = () => first.enabled = false;
        _host.Tap("Canvas/target");
        Assert.Equal(["first", "second", "third"], _clicks);
        Assert.Single(_host.Errors);
        _host.Tap("Canvas/target");
        // By the second tap the first and third handlers are both disabled, so the click adds one
        // entry, from the second.
        Assert.Equal(["first", "second", "third", "second"], _clicks);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("drag")]
    [InlineData("wheel")]
    public void A_tree_destroyed_after_a_gesture_on_it_is_not_held_by_the_pointer(string gesture)
    {
        // The strong references to the tree live in the helper, which is kept from being inlined.
        // Once it has returned, this stack frame holds just the weak reference and cannot itself
        // keep the tree alive.
        var canvas = GestureOnPadThenDestroy(gesture);
        _host.Step();
        // A look that is no gesture: what is shown is taken afresh, the last gesture's event is left as it was.
        Assert.Null(EventSystem.current!.ObjectAt(Screen(0, 0)));
        // The second collection frees objects that were held until their finalizers had run in the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(canvas.IsAlive);
        // A new tree at the same spot must still get its click, so letting go of the old one has
        // not upset the pointer.
        Canvas(Btn("next", Place.Centre(100, 100)));
        _host.Tap(Screen(0, 0));
        Assert.Equal(["next"], _clicks);
    }

    // A gesture on a pad that hears every pointer event, then the pad's tree destroyed (as a scene change does).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference GestureOnPadThenDestroy(string gesture)
    {
        var canvas = Canvas(new SceneObject("pad", Place.Centre(400, 400)) { new Image(Color.green) }.With<Heard>());
        switch (gesture)
        {
            case "tap": _host.Tap(Screen(0, 0)); break;
            case "drag": _host.Drag(Screen(0, 0), Screen(60, 0)); break;
            default: _host.Scroll(Screen(0, 0), 2); break;
        }
        // Makes sure that the gesture really reached the pad; otherwise the test could pass
        // without the pointer ever having held anything.
        Assert.NotEmpty(SceneObject.Find("Canvas/pad")!.GetComponent<Heard>()!.Seen);
        EngineObject.Destroy(canvas);
        return new WeakReference(canvas);
    }
}

/// <summary>
/// Repeats the hit checks where the canvas scale is about 0.643 instead of 1, so a mix-up of canvas
/// units and screen pixels, which the other class could not notice, shows here.
/// </summary>
public class TransformedPointerTests : IDisposable
{
    readonly HeadlessHost _host = new();   // 450 × 823: the canvas scale is 450 / 700

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Taps_find_turned_and_scaled_buttons_at_the_default_window_size()
    {
        var clicks = 0;
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("holder", Place.Centre(300, 300, x: 100, y: 200))
            {
                new SceneObject("btn", Place.TopLeft(100, 40, x: 20, y: -20)) { new Image(Color.white) }.With<Button>(b => b.onClick.AddListener(() => clicks++)),
            },
        }.With<Canvas>());
        var holder = canvas.FindChild("holder")!.transform;
        // Turning the parent and scaling it unevenly means that the button's area on screen is no
        // longer an upright rectangle. The hit test has to work in the button's own space.
        holder.localEulerAngles = new Vector3(0, 0, 30);
        holder.localScale = new Vector3(1.5f, 0.5f, 1);
        Assert.True(_host.Tap("Canvas/holder/btn"));
        Assert.Equal(1, clicks);

        // Just outside its (turned) long edge nothing is hit.
        var btn = canvas.FindChild("holder/btn")!.transform;
        // The button is 40 high, so 45 units up in its own space lies outside it. The point is
        // then carried through the parent's turn and scale to the world, and from there to the
        // screen.
        var outside = btn.TransformPoint(new Vector2(0, 45));
        var screen = RectTransformUtility.WorldToScreenPoint(btn, outside);
        _host.Tap(screen);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_full_screen_blocker_fills_its_parent_and_reports_taps()
    {
        var blocker = new TouchBlocker { fillParent = true };
        var taps = 0;
        blocker.onClick.AddListener(() => taps++);
        // The object itself is 10 × 10 in the middle of the canvas. The taps below fall 5 pixels
        // from two opposite corners of the 450 × 823 window, so they count only if fillParent has
        // stretched it.
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("eater", Place.Centre(10, 10)) { blocker } }.With<Canvas>());
        _host.Tap(new Vector2(5, 5));
        _host.Tap(new Vector2(445, 818));
        Assert.Equal(2, taps);
    }
}
