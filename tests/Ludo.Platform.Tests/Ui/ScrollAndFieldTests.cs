/*
 * Drives scroll views and input fields through a headless host with simulated pointer, wheel and
 * keys, then checks content offsets, clicks, text, caret and focus. List and Field build a small
 * scene under a canvas and return the component together with a list that its listener fills, so a
 * test acts on the host and reads the outcome from those. The test framework creates the class
 * anew for each test case, so the cases share no host, and Dispose ends it afterwards.
 */
using System.Numerics;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

public class ScrollAndFieldTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tests give points relative to the window's centre with y upwards; half of 700 × 1280 is
    /// added to get a screen point, so (0, -100) becomes (350, 540).
    /// </summary>
    static Vector2 Screen(float x, float y) => new(x + 350, y + 640);

    /// <summary>A 300 × 300 viewport over 900 units of content, starting at the top.</summary>
    (ScrollRect scroll, RectTransform content, List<string> clicks) List(ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic, bool inertia = true)
    {
        var clicks = new List<string>();
        var content = new SceneObject("content", Place.TopStrip(900));
        // Nine rows of 100 fill the 900 units exactly. Row i starts 100 * i below the content's
        // top, so at the start rows 0 to 2 are in view and row 2 covers -150 to -50 from the
        // centre.
        for (var i = 0; i < 9; i++)
        {
            // Declared inside the loop so that each listener keeps its own row's name; a listener
            // that captured i would read 9 for all of them, as the loop variable is shared.
            var name = "row" + i;
            content.Add(new SceneObject(name, Place.TopStrip(100, y: -100 * i)) { new Image(Color.white) }.With<Button>(b => b.onClick.AddListener(() => clicks.Add(name))));
        }
        var view = new SceneObject("viewport", Place.Stretch) { content }.With<RectMask2D>();
        var obj = new SceneObject("scroll", Place.Centre(300, 300)) { new Image(Color.gray), view };
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { obj }.With<Canvas>());
        var scroll = obj.AddComponent<ScrollRect>();
        scroll.content = content.transform;
        scroll.viewport = view.transform;
        scroll.movementType = movement;
        scroll.inertia = inertia;
        return (scroll, content.transform, clicks);
    }

    /// <summary>
    /// Position 1 is the top and 0 the bottom, so the offset is (1 - position) times the hidden
    /// length of 900 - 300: at 0.25 that is 0.75 * 600 = 450.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.25f, 450f)]
    public void The_normalised_position_maps_to_the_content_offset(float normalised, float y)
    {
        var (scroll, content, _) = List();
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = normalised;
        Assert.Equal(y, content.anchoredPosition.Y, 2);
        Assert.Equal(normalised, scroll.normalizedPosition.Y, 3);
    }

    [Fact]
    public void Content_smaller_than_the_view_counts_as_scrolled_to_the_bottom_unless_pulled_below_it()
    {
        var (scroll, content, _) = List();
        // With 100 units in a view of 300 there is nothing to scroll, so no ratio can be formed
        // and the position is either 0 or 1. At offset 0 the content's bottom is 200 above the
        // view's bottom; at -250 it is 50 below it, which turns the answer to 1.
        content.sizeDelta = content.sizeDelta with { Y = 100 };
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
        content.anchoredPosition = new Vector2(0, -250);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_scrolls_and_a_press_that_turns_into_a_drag_does_not_click()
    {
        // Inertia is off so that the content stays where the pointer leaves it and the offset can
        // be compared with the 200 units dragged.
        var (scroll, content, clicks) = List(inertia: false);
        _host.Drag(Screen(0, -100), Screen(0, 100), steps: 4);
        Assert.Equal(200, content.anchoredPosition.Y, 1);
        // The press lands on row 2 and that row travels with the pointer, so the release is over
        // the same row. Only the drag itself keeps this from being a click.
        Assert.Empty(clicks);
        _host.Tap(Screen(0, 100));
        Assert.Equal(["row2"], clicks);   // rows 2 to 4 are in view now, row 2 at the top
        Assert.False(scroll.isDragging);
    }

    [Fact]
    public void An_elastic_pull_past_the_top_gives_less_than_the_pull_and_springs_back()
    {
        var (scroll, content, _) = List();
        _host.Press(Screen(0, 0));
        _host.Move(Screen(0, -200), steps: 4);
        var pulled = content.anchoredPosition.Y;
        // Pulling down at the top makes the offset negative. The range asks that the content
        // moved, yet by less than the 200 units of the pull.
        Assert.InRange(pulled, -199, -1);
        _host.Release(Screen(0, -200));
        // The spring works over frames after the release, so time must pass before the offset is
        // back at 0.
        _host.RunFor(1);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void Clamped_content_never_passes_the_edges()
    {
        var (_, content, _) = List(ScrollRect.MovementType.Clamped);
        // A downward drag at the top has nowhere to go, and clamped movement gives no stretch,
        // unlike the elastic case.
        _host.Drag(Screen(0, 0), Screen(0, -200));
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        // The drags keep within 140 of the centre so that they start inside the 300-unit view.
        // Three of them ask for 840 units, more than the 600 available, so the last must stop at
        // the edge.
        _host.Drag(Screen(0, -140), Screen(0, 140));
        _host.Drag(Screen(0, -140), Screen(0, 140));
        _host.Drag(Screen(0, -140), Screen(0, 140));
        _host.RunFor(2);
        Assert.Equal(600, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_stops_inside_the_edges()
    {
        var (scroll, content, _) = List();
        _host.Press(Screen(0, -120));
        // Moving 240 units in three steps leaves speed at the release, while the 600 units of
        // travel leave room to glide on.
        _host.Move(Screen(0, 120), steps: 3);
        _host.Release(Screen(0, 120));
        var atRelease = content.anchoredPosition.Y;
        _host.RunFrames(3);
        Assert.True(content.anchoredPosition.Y > atRelease + 1, $"kept moving: {atRelease} -> {content.anchoredPosition.Y}");
        _host.RunFor(4);
        // The glide may end a hair past the edge, hence the extra half unit. The velocity must be
        // exactly zero, so a glide that only fades without ever stopping would fail.
        Assert.InRange(content.anchoredPosition.Y, 0, 600.5f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_stops_at_the_edges()
    {
        var (scroll, content, _) = List();
        // One wheel step moves the content 40 units, and a negative step goes down the list.
        _host.Scroll(Screen(0, 0), -1);   // towards the user: further down the list
        Assert.Equal(40, content.anchoredPosition.Y, 2);
        // Five steps back ask for 200 units with only 40 to give. The wheel stops dead at the edge
        // although this list is elastic.
        _host.Scroll(Screen(0, 0), 5);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        // The view reaches 150 above the centre, so 400 is well outside. The step is a downward
        // one because the list is at its top, where an upward one would change nothing even if it
        // arrived.
        _host.Scroll(Screen(0, 400), -1); // outside the view: nothing
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_mask_cannot_be_tapped()
    {
        var (scroll, _, clicks) = List();
        // The offset becomes 600, so row 6 covers 50 to 150 above the centre. Row 5 lies at 150 to
        // 250, just past the view's edge, where the mask must keep the first tap from reaching it.
        scroll.verticalNormalizedPosition = 0;   // rows 6 to 8 in view
        _host.Tap(Screen(0, 200));                // where row 0 would be without the mask: outside the view
        _host.Tap(Screen(0, 100));
        Assert.Equal(["row6"], clicks);
    }

    [Fact]
    public void A_list_laid_out_by_a_group_and_sized_by_a_fitter_scrolls_over_its_rows()
    {
        // The content starts with no height, so its final size can come only from the fitter,
        // which takes the preferred height that the layout group works out from the rows.
        var content = new SceneObject("content", Place.TopStrip(0))
            .With<VerticalLayoutGroup>(g => { g.spacing = 10; g.childControlWidth = true; g.childForceExpandWidth = true; })
            .With<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var view = new SceneObject("viewport", Place.Stretch) { content }.With<RectMask2D>();
        var obj = new SceneObject("scroll", Place.Centre(300, 300)) { view };
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { obj }.With<Canvas>());
        var scroll = obj.AddComponent<ScrollRect>();
        scroll.content = content.transform;
        scroll.viewport = view.transform;
        for (var i = 0; i < 10; i++) content.Add(new SceneObject("row" + i, Place.Centre(10, 90)) { new Image(Color.white) });
        // Layout needs a frame to run after the rows are added; the sizes below are read only
        // then.
        _host.Step();

        Assert.Equal(10 * 90 + 9 * 10, content.transform.rect.height, 2);
        // The rows are created 10 wide; the group stretches them to the full 300.
        Assert.Equal(300, content.FindChild("row3")!.transform.rect.width, 2);
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(990 - 300, content.transform.anchoredPosition.Y, 2);
        Assert.True(scroll.verticalNormalizedPosition <= 0.1f);
        // At the bottom, row 9 takes the lowest 90 units of the view, -150 to -60, so -120 falls
        // on it.
        Assert.Equal("row9", UiSystem.For(_host.Engine).events.ObjectAt(Screen(0, -120))!.name);
    }

    // ----- input field -----

    (InputField field, List<string> ended) Field(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        // Gets the final text of an edit when that edit ends, so its count also tells how many
        // edits have ended.
        var ended = new List<string>();
        var fieldObj = new SceneObject("field", Place.Centre(400, 80))
        {
            new Image(Color.white),
            new SceneObject("placeholder", Place.Stretch) { new Text("Name") },
            new SceneObject("text", Place.Stretch) { new Text() },
        };
        // The background fills the canvas and comes before the field, so a tap on the field still
        // reaches the field, while a tap elsewhere has something to land on.
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("bg", Place.Stretch) { new Image(Color.black) }, fieldObj }.With<Canvas>());
        var field = fieldObj.AddComponent<InputField>();
        field.textComponent = fieldObj.FindChild("text")!.GetComponent<Text>();
        field.placeholder = fieldObj.FindChild("placeholder")!.GetComponent<Text>();
        field.contentType = type;
        // A limit of 0 means no limit.
        field.characterLimit = limit;
        field.onEndEdit.AddListener(ended.Add);
        Assert.NotNull(canvas);
        return (field, ended);
    }

    [Fact]
    public void Typing_goes_in_after_a_tap_and_enter_ends_the_edit()
    {
        var (field, ended) = Field();
        // Without focus the typed text must be dropped, not held back until the tap.
        _host.TypeText("ignored");
        Assert.Equal("", field.text);
        _host.Tap("Canvas/field");
        Assert.True(field.isFocused);
        _host.TypeText("Ñandú علي");
        Assert.Equal("Ñandú علي", field.text);
        Assert.Equal("Ñandú علي", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
        // Backspace works in stored order, not in display order: it takes the last letter typed,
        // though right-to-left script shows that letter at the left.
        _host.PressKey(Key.Backspace);
        _host.PressKey(Key.Enter);
        Assert.Equal(["Ñandú عل"], ended);
        Assert.False(field.isFocused);
        _host.TypeText("x");
        Assert.Equal("Ñandú عل", field.text);
    }

    [Fact]
    public void Tapping_elsewhere_ends_the_edit()
    {
        var (field, ended) = Field();
        _host.Tap("Canvas/field");
        _host.TypeText("abc");
        // The field reaches only 40 above the centre, so this lands on the background.
        _host.Tap(Screen(0, 400));
        Assert.Equal(["abc"], ended);
        Assert.False(field.isFocused);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "a b\n c😀", "a b c😀")]
    [InlineData(InputField.ContentType.Standard, 5, "abcdefg", "abcde")]
    [InlineData(InputField.ContentType.Standard, 2, "a😀", "a")]        // a character pair is never split
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a3-4.5", "-12345")]
    [InlineData(InputField.ContentType.IntegerNumber, 3, "9-87", "987")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "ab_c 1!é", "abc1")]
    [InlineData(InputField.ContentType.Alphanumeric, 12, "ABCDEFGHIJKLMNOP", "ABCDEFGHIJKL")]
    public void Typed_and_set_text_follow_the_content_type_and_the_limit(InputField.ContentType type, int limit, string typed, string result)
    {
        // The limit counts UTF-16 units of kept text: "a😀" needs three, so with a limit of 2 the
        // whole pair is dropped. Characters that the type refuses use up none of it, so "9-87"
        // with a limit of 3 gives "987". A minus is kept only at the very start of a number.
        var (field, _) = Field(type, limit);
        _host.Tap("Canvas/field");
        _host.TypeText(typed);
        Assert.Equal(result, field.text);
        // Setting the text from code must go through the same rules as typing.
        field.text = typed;
        Assert.Equal(result, field.text);
    }

    [Fact]
    public void Paste_goes_through_the_same_filter_and_backspace_removes_a_whole_character()
    {
        var (field, _) = Field(InputField.ContentType.Standard, 7);
        // The line feed is dropped first and the limit of 7 then cuts "hello world" to "hello w".
        _host.SetClipboard("he\nllo world");
        _host.Tap("Canvas/field");
        _host.PressKey(Key.V, control: true);
        Assert.Equal("hello w", field.text);
        _host.PressKey(Key.Backspace);
        _host.PressKey(Key.Backspace);
        // Five units are left after two deletions, so the pair just fits the limit of 7. One
        // Backspace must then remove both of its units.
        _host.TypeText("😀");
        Assert.Equal("hello😀", field.text);
        Assert.Equal(7, field.text.Length);
        _host.PressKey(Key.Backspace);
        Assert.Equal("hello", field.text);
        _host.PressKey(Key.Home);
        _host.TypeText("x");
        Assert.Equal("xhello", field.text);
        Assert.Equal(1, field.caretPosition);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard)]
    [InlineData(InputField.ContentType.IntegerNumber)]
    public void A_long_paste_or_text_without_a_limit_costs_in_proportion_to_its_length(InputField.ContentType type)
    {
        // The work is read off the bytes allocated: copying the text for each character pasted
        // would take hundreds of megabytes here.
        var (field, _) = Field(type);
        _host.Tap("Canvas/field");
        field.text = "-12";
        // The caret stands between the minus and "12", so the paste goes into the middle. A number
        // field refuses the later minus and the x, which is why its caret ends two short of the
        // standard one.
        field.caretPosition = 1;
        var sevens = new string('7', 20_000);
        var pasted = sevens + "-x";
        bool standard = type == InputField.ContentType.Standard;

        // The counter covers this thread only, and it is read again before the second measurement
        // so that the strings built for the assertions are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        field.Insert(pasted);
        long pasting = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(standard ? "-" + sevens + "-x12" : "-" + sevens + "12", field.text);
        Assert.Equal(standard ? 20_003 : 20_001, field.caretPosition);
        before = GC.GetAllocatedBytesForCurrentThread();
        field.text = pasted;
        long setting = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(standard ? pasted : sevens, field.text);

        // The bound is 100 bytes a character, about 2 MB. Copying 20,000 characters takes some 40
        // KB, so a copy for each would reach about 800 MB.
        Assert.InRange(pasting, 0, 100L * pasted.Length);
        Assert.InRange(setting, 0, 100L * pasted.Length);
    }

    [Fact]
    public void Keys_tapped_faster_than_the_frames_each_count()
    {
        var (field, _) = Field();
        _host.Tap("Canvas/field");
        _host.TypeText("abcd");
        // The keys must act one by one in order: two deletions leave "ab", Left puts the caret at
        // 1, and the last Backspace removes the "a" before it.
        _host.QuickKeys(Key.Backspace, Key.Backspace, Key.Left, Key.Backspace);
        Assert.Equal(("b", 0), (field.text, field.caretPosition));
        // End goes to 1, Left back to 0, and Delete removes the "b" after the caret.
        _host.QuickKeys(Key.End, Key.Left, Key.Delete);
        Assert.Equal(("", 0), (field.text, field.caretPosition));
    }

    [Fact]
    public void Ctrl_A_and_shift_select_and_what_is_typed_or_deleted_replaces_the_selection()
    {
        var (field, _) = Field();
        _host.Tap("Canvas/field");
        _host.TypeText("Player 1");
        _host.PressKey(Key.A, control: true);
        // A selection is its start and its length.
        Assert.Equal((0, 8), field.selection);
        _host.TypeText("Ali");
        Assert.Equal(("Ali", 3), (field.text, field.caretPosition));

        var s = _host.Script();
        // Shift is held across both key presses, so the selection grows leftwards from the caret
        // at 3 and takes in "li". It is let go before the copy.
        s.Hold(Key.LeftShift, true);
        _host.PressKey(Key.Left);
        _host.PressKey(Key.Left);
        s.Hold(Key.LeftShift, false);
        _host.PressKey(Key.C, control: true);
        Assert.Equal("li", s.clipboardText);
        // With a selection, Backspace removes just that and not the character before it as well.
        _host.PressKey(Key.Backspace);
        Assert.Equal(("A", 1, 0), (field.text, field.caretPosition, field.selection.length));
        _host.PressKey(Key.Left);
        Assert.Equal((0, 0), (field.caretPosition, field.selection.length));
    }

    [Fact]
    public void Tab_moves_to_the_next_editable_field_in_reading_order_and_a_default_text_is_selected()
    {
        var (first, ended) = Field();
        var parent = first.gameObject.parent!;
        InputField Add(string name, float y, bool readOnly = false)
        {
            var obj = new SceneObject(name, Place.Centre(400, 60, 0, y)) { new Image(Color.white), new SceneObject("text", Place.Stretch) { new Text() } };
            obj.SetParent(parent, false);
            var f = obj.AddComponent<InputField>();
            f.textComponent = obj.FindChild("text")!.GetComponent<Text>();
            f.readOnly = readOnly;
            return f;
        }
        // The fields are added in an order unlike their places on screen, so Tab passes only if it
        // goes by position: 0, -100, then -300, leaving out the read-only one at -200.
        var third = Add("third", -300);
        var skipped = Add("skipped", -200, readOnly: true);
        var second = Add("second", -100);
        second.text = "Player 2";
        second.selectAllOnFocus = true;
        _host.Step();

        _host.Tap("Canvas/field");
        _host.PressKey(Key.Tab);
        Assert.Equal((false, true), (first.isFocused, second.isFocused));
        // Leaving by Tab ends the first field's edit once, though nothing was typed in it.
        Assert.Single(ended);
        Assert.Equal((0, 8), second.selection);
        _host.TypeText("Sara");
        Assert.Equal("Sara", second.text);
        _host.PressKey(Key.Tab);
        Assert.True(third.isFocused);
        Assert.False(skipped.isFocused);
        // Past the last field Tab wraps to the first, and with Shift it wraps from the first back
        // to the last.
        _host.PressKey(Key.Tab);
        Assert.True(first.isFocused);
        var s = _host.Script();
        s.Hold(Key.LeftShift, true);
        _host.PressKey(Key.Tab);
        s.Hold(Key.LeftShift, false);
        Assert.True(third.isFocused);
    }
}
