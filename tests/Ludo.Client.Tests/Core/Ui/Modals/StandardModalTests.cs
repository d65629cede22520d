/*
 * Checks the floating message, the loader, the language picker and the modal overlay against a
 * headless scene. The tests open modals through the modal manager and let the host run simulated
 * time, then read the resulting objects, positions and locale tags. The scene also holds a "hud"
 * object with an in-scene floating message, which is driven by an event and not by the manager.
 * Elapsed times are chosen to fall just before and just after a change, so altering a duration in
 * the client can break them.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Tests.Core.Ui.Modals;

public sealed class StandardModalTests : IDisposable
{
    /// <summary>
    /// Keep hands out the container while the tree is being built, and With, which runs after the
    /// children exist, stores it in the FloatingMessage.
    /// </summary>
    readonly ModalScene scene = new(() =>
    [
        new SceneObject("hud", Place.Stretch)
        {
            new SceneObject("container", Place.Centre(400, 80))
            {
                new SceneObject("label", Place.Stretch) { new Text(), new LocaleLabel() },
            }.Keep(out var box),
        }.With<FloatingMessage>(f => f.container = box),
    ]);

    ModalManager modals => scene.modals;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The second message opens 1 s after the first. It is still open 0.2 + 3.1 = 3.3 s later, when
    /// the first one's 3.5 s would have run out at 2.5 s, and it is gone at 3.6 s. That shows the
    /// timer restarts with the message.
    /// </summary>
    [Fact]
    public void A_second_floating_message_restarts_the_same_instance_and_it_closes_3_5_s_later()
    {
        var first = modals.OpenFloatMessage("NO_INTERNET")!;
        scene.host.RunFor(1f);
        var panel = first.container!;
        Assert.True(panel.localPosition.Y > 0);

        var second = modals.OpenFloatMessage("GAME_NO_SPACE")!;
        Assert.Same(first, second);
        // The first message had already risen, so being back at the start position and the small
        // scale proves that the entry animation was reset too.
        Assert.Equal(new Vector3(0, -40, 0), panel.localPosition);
        Assert.Equal(new Vector3(0.5f, 0.55f, 1), panel.localScale);
        Assert.Equal("GAME_NO_SPACE", second.message!.GetLocaleTag());
        Assert.Single(modals.activeModals);

        scene.host.RunFor(0.2f);
        Assert.Equal(Vector3.One, panel.localScale);
        scene.host.RunFor(3.1f);
        Assert.True(modals.IsModalOpenByName("FloatMessage"));
        Assert.Equal(150, panel.localPosition.Y, 1);
        scene.host.RunFor(0.3f);
        Assert.False(modals.IsModalOpen());
        Assert.Null(second.gameObject.parent);
        Assert.False(second.gameObject.activeSelf);
        // A message that closes by itself plays no click.
        Assert.Equal(0, scene.Clicks);

        // Reused once more after it closed itself.
        modals.OpenFloatMessage("OOPS");
        Assert.Same(second, modals.GetModal("FloatMessage")!.GetComponent<FloatMessageModal>());
        Assert.Equal(new Vector3(0, -40, 0), panel.localPosition);
    }

    [Fact]
    public void The_loader_appears_at_once_and_goes_at_once_when_closed_by_name()
    {
        // No time passes between opening and these checks, nor after closing, so a slide in either
        // direction would fail the test.
        var loader = modals.OpenLoaderModal("CONNECTING")!;
        Assert.True(loader.gameObject.activeInHierarchy);
        Assert.Equal("Connecting...", loader.message!.GetComponent<Text>()!.text);

        modals.CloseLoaderModal();
        Assert.False(modals.IsModalOpen());
        Assert.Null(loader.gameObject.parent);
        Assert.False(loader.gameObject.activeSelf);
    }

    [Fact]
    public void The_in_scene_floating_message_waits_hidden_for_its_event()
    {
        var box = scene.host.Engine.Roots.Single(r => r.name == "hud").FindChild("container")!;
        Assert.False(box.activeSelf);

        // The event's value is used as the locale tag of the label, which had no tag before.
        EventManager.Instance!.TriggerEvent(EventNames.FloatMessage, new EventDataStr { value = "TURN_OVER_DD" });

        Assert.True(box.activeSelf);
        Assert.Equal("TURN_OVER_DD", box.FindChild("label")!.GetComponent<LocaleLabel>()!.GetLocaleTag());
        scene.host.RunFor(2.5f);
        Assert.False(box.activeSelf);
    }

    [Fact]
    public void The_language_picker_opens_as_a_modal_and_its_save_closes_it_through_the_manager()
    {
        const string Picker = ModalScene.Layer + "ChooseLangModal(Clone)/panel/";
        modals.OpenChooseLangModal();
        scene.Settle();
        Assert.True(modals.IsModalOpenByName("ChooseLangModal"));

        Assert.True(scene.host.Tap(Picker + "langs/nl"));
        // The modal counts as closed right after the tap, without Settle, and the language has
        // already changed from the English set by ModalScene.
        Assert.True(scene.host.Tap(Picker + "save_btn"));

        Assert.False(modals.IsModalOpen());
        Assert.Equal(Ludo.Client.Core.Locale.Lang.Dutch, Ludo.Client.Core.Locale.LocaleManager.Instance!.GetCurrLang());
    }

    [Fact]
    public void The_overlay_keeps_its_colour_for_opaque_black_and_switches_its_touch_eater()
    {
        var common = modals.OpenCommonModal(new CommonModalParams())!;
        var overlay = common.gameObject.FindChild("overlay")!.GetComponent<Overlay>()!;
        var before = overlay.mainBackground!.color;

        // Opaque black acts as "leave the colour alone", while the second argument still switches
        // the touch eater. A different colour, here one with alpha 0.7, is applied as given.
        overlay.SetProperty(Color.black, true);
        Assert.Equal(before, overlay.mainBackground.color);
        Assert.True(overlay.touchEater!.activeSelf);

        var tint = new Color(0.2f, 0, 0.3f, 0.7f);
        overlay.SetProperty(tint, false);
        Assert.Equal(tint, overlay.mainBackground.color);
        Assert.False(overlay.touchEater.activeSelf);
    }
}
