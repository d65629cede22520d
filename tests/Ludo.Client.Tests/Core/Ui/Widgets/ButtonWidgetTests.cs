/*
 * Drives the button widgets in a headless host: each test adds one object to a shared canvas, then
 * calls the component directly or sends presses and taps through the host's input. The host field
 * is initialised before the constructor body spawns the canvas, and Dispose ends the host after
 * each test. Objects are found again by name, or by a path such as "Canvas/start", so the spawned
 * names and the lookups must stay in step.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Widgets;

public sealed class ButtonWidgetTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));
    readonly SceneObject canvas;

    public ButtonWidgetTests() =>
        canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch).With<Canvas>());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The pixel is the same for every sprite, so only the reference tells them apart; that is why
    /// the tests compare with Assert.Same.
    /// </summary>
    static Sprite Pic(string name) => Sprite.FromPixels(name, 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void Toggle_switches_the_button_and_shows_the_picture_of_its_state_when_one_is_set()
    {
        Sprite on = Pic("on"), off = Pic("off"), design = Pic("design");
        canvas.Add(new SceneObject("start", Place.Centre(200, 80)) { new Image(design), new Button() }
            .With<ButtonToggler>(t => { t.enabledState = on; t.disableState = off; }));
        var toggler = canvas.FindChild("start")!.GetComponent<ButtonToggler>()!;

        toggler.Toggle(false);
        Assert.False(toggler.self!.interactable);
        Assert.Same(off, toggler.selfImage!.sprite);

        toggler.Toggle(true);
        Assert.True(toggler.self.interactable);
        Assert.Same(on, toggler.selfImage.sprite);

        // Switching off first puts the off picture in place, so switching on again without an
        // enabled picture must leave that one showing.
        toggler.enabledState = null;
        toggler.Toggle(false);
        toggler.Toggle(true);
        Assert.Same(off, toggler.selfImage.sprite); // no enabled picture: the image keeps its sprite
    }

    [Fact]
    public void A_disabled_toggler_button_ignores_taps()
    {
        int clicks = 0;
        canvas.Add(new SceneObject("start", Place.Centre(200, 80)) { new Image(Color.green) }
            .With<Button>(b => b.onClick.AddListener(() => clicks++)).With<ButtonToggler>());
        var toggler = canvas.FindChild("start")!.GetComponent<ButtonToggler>()!;

        // One tap lands while the button is off and one while it is on, so a count of 1 shows both
        // that the first was ignored and that the second got through.
        toggler.Toggle(false);
        host.Tap("Canvas/start");
        toggler.Toggle(true);
        host.Tap("Canvas/start");

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CircleBtn_shows_the_background_and_icon_of_its_state()
    {
        Sprite a = Pic("a"), i = Pic("i"), ai = Pic("ai"), ii = Pic("ii");
        canvas.Add(new SceneObject("sound") { new Image(), new SceneObject("icon") { new Image() } }.With<CircleBtn>());
        var btn = canvas.FindChild("sound")!.GetComponent<CircleBtn>()!;
        // The two images are wired by hand and must be set before ToggleState, which writes a
        // sprite to each.
        btn.mainImage = btn.GetComponent<Image>();
        btn.icon = btn.gameObject.FindChild("icon")!.GetComponent<Image>();
        (btn.activeSprite, btn.inactiveSprite, btn.activeIcon, btn.inactiveIcon) = (a, i, ai, ii);

        btn.ToggleState(false);
        Assert.Same(i, btn.mainImage!.sprite);
        Assert.Same(ii, btn.icon!.sprite);
        btn.ToggleState(true);
        Assert.Same(a, btn.mainImage.sprite);
        Assert.Same(ai, btn.icon.sprite);
        Assert.Equal(new Vector3(0.95f, 0.95f, 1), CircleBtn.PRESSED);
    }

    [Fact]
    public void ButtonScale_shrinks_while_pressed_and_raises_its_click_only_while_enabled()
    {
        int clicks = 0;
        canvas.Add(new SceneObject("chest", Place.Centre(200, 200)) { new Image(Color.white) }
            .With<ButtonScale>(b => b.onClick.AddListener(() => clicks++)));
        var chest = canvas.FindChild("chest")!;
        // The component already exists when the object is scaled, so its initialScale still holds
        // (1, 1, 1). Both scales are therefore set by hand: 2 × 0.9 = 1.8 is the pressed size
        // checked below.
        chest.transform.localScale = new Vector3(2, 2, 1);
        var press = chest.GetComponent<ButtonScale>()!;
        Assert.Equal(new Vector3(1, 1, 1), press.initialScale); // taken when created
        press.initialScale = new Vector3(2, 2, 1);
        press.reducedScale = press.initialScale * 0.9f;

        var point = host.ScreenPointOf("Canvas/chest");
        host.Press(point);
        host.RunFor(0.25f);
        Assert.Equal(1.8f, chest.transform.localScale.X, 3);
        host.Release(point);
        host.RunFor(0.25f);
        Assert.Equal(2f, chest.transform.localScale.X, 3);
        Assert.Equal(1, clicks);

        // The two ways to switch off are tried apart: ToggleEnable is turned back on before
        // enabled is cleared, so the last tap is stopped by enabled alone.
        press.ToggleEnable(false);
        host.Tap(point);
        Assert.Equal(1, clicks);

        press.ToggleEnable(true);
        press.enabled = false;
        host.Tap(point);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EmptyTouch_draws_nothing_but_catches_the_tap_over_what_lies_below()
    {
        int below = 0;
        canvas.Add(new SceneObject("btn", Place.Centre(200, 80)) { new Image(Color.green) }.With<Button>(b => b.onClick.AddListener(() => below++)));
        // Added after the button and stretched over the canvas, the catcher lies on top at the
        // tapped point.
        canvas.Add(new SceneObject("catcher", Place.Stretch).With<EmptyTouch>());

        host.Tap("Canvas/btn");

        Assert.Equal(0, below);
        Assert.True(canvas.FindChild("catcher")!.GetComponent<EmptyTouch>()!.raycastTarget);
    }
}
