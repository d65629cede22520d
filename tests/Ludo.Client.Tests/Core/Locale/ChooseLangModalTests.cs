/*
 * Runs the language dialog as a real scene: a headless host, a LocaleManager on fake services, and
 * a canvas holding the built template. Tests tap buttons by scene path and then read the widgets,
 * the manager and the stored setting. The constructor has to store the language and texts before
 * it makes the manager, and add the manager to the scene before it spawns the canvas whose labels
 * use it.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Locale;

public sealed class ChooseLangModalTests : IDisposable
{
    const string Root = "Canvas/ChooseLangModal/panel/";

    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time scene
    /// objects are created.
    /// </summary>
    readonly HeadlessHost host = new(new Vector2(700, 1280));
    readonly FakeLocaleServices services = new();
    readonly LocaleManager manager;
    readonly ChooseLangModal modal;

    public ChooseLangModalTests()
    {
        services.Ints[LocaleManager.CurrLangKey] = (int)Lang.English;
        // Uses the table copied to the build output, so the label texts expected below depend on
        // its content.
        services.Texts[LocaleManager.LocaleResource] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json"));
        services.Fonts.UnionWith(["Font/Mirza-Bold", "Font/luckiest", "Font/Montserrat"]);
        // Passes the manager's change notice on to the event bus, which is how labels in the scene
        // hear of a new language.
        services.Raised = () => EventManager.Instance!.TriggerEvent(EventNames.LocaleChange);
        manager = new LocaleManager(services);
        SceneObject.Create("LocaleManager").AddComponent(manager);
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { ChooseLangModalTemplate.Build() }.With<Canvas>());
        modal = canvas.GetComponentInChildren<ChooseLangModal>()!;
        modal.Initialize();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Language buttons are named by code, so "nl" resolves to
    /// Canvas/ChooseLangModal/panel/langs/nl.
    /// </summary>
    static Button Btn(string code) => SceneObject.Find(Root + "langs/" + code)!.GetComponent<Button>()!;

    static Text Label(string path) => SceneObject.Find(Root + path)!.GetComponent<Text>()!;

    [Fact]
    public void Opens_on_the_current_language_with_save_off_and_native_names()
    {
        // The chosen language is the one whose button cannot be pressed; the other six stay
        // active.
        Assert.False(Btn("en").interactable);
        Assert.All(["ur", "ar", "nl", "pt", "es", "in"], c => Assert.True(Btn(c).interactable));
        Assert.False(modal.saveBtn!.interactable);
        Assert.Equal("Choose Language", Label("heading").text);
        Assert.Equal("Espa\u00F1ol", Label("langs/es/label").text);
        // Each name uses the direction and font of its own language, even though the interface is
        // English.
        Assert.True(Label("langs/ar/label").rightToLeft);
        Assert.Equal("Font/Mirza-Bold", Label("langs/ar/label").font.name);
        Assert.Equal("Font/Montserrat", Label("langs/es/label").font.name);
    }

    /// <summary>
    /// An alpha of 1 is fully opaque. Root ends in a slash because it serves as a prefix, so the
    /// slash is cut off to find the panel itself.
    /// </summary>
    [Fact]
    public void The_panel_hides_what_lies_beneath_it() =>
        Assert.Equal(1f, SceneObject.Find(Root.TrimEnd('/'))!.GetComponent<Image>()!.color.a);

    [Fact]
    public void Tapping_a_language_then_save_switches_the_interface_and_closes()
    {
        Assert.True(host.Tap(Root + "langs/nl"));
        Assert.False(Btn("nl").interactable);
        Assert.True(Btn("en").interactable);
        Assert.True(modal.saveBtn!.interactable);
        // The tap changes only the pending choice; the manager is switched by saving.
        Assert.Equal("nl", modal.tempLang);

        Assert.True(host.Tap(Root + "save_btn"));
        Assert.Equal(Lang.Dutch, manager.GetCurrLang());
        Assert.Equal((int)Lang.Dutch, services.Ints[LocaleManager.CurrLangKey]);
        Assert.False(modal.gameObject.activeSelf);
        // The label is already Dutch although the modal is inactive. A disabled label stops
        // listening, so the change has to reach it before the modal closes.
        Assert.Equal("Opslaan", modal.gameObject.FindChild("panel/save_btn/label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Going_back_to_the_first_language_turns_save_off_again()
    {
        host.Tap(Root + "langs/ar");
        host.Tap(Root + "langs/en");
        Assert.False(modal.saveBtn!.interactable);
        // Calls the handler directly, past the disabled button, to show that saving an unchanged
        // language does nothing by itself.
        modal.OnSave();
        Assert.Equal(Lang.English, manager.GetCurrLang());
        Assert.True(modal.gameObject.activeSelf);
        Assert.Equal(0, services.LocaleChanges);
    }
}
