/*
 * Tests the scene components Locale and AnyLangSupport inside a headless engine, where waking,
 * enabling and the event bus drive them instead of direct calls. A language change runs from the
 * manager through the fake services' Raised hook to EventManager, and from there to the enabled
 * labels. Most tests use the simple LabelWidget; one uses the platform's Text widget to check real
 * layout, and the last reads the shipped table from disk.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Locale;

// Inside Ludo.Client.*.Core the namespace "Locale" hides the class of that name; this alias reaches it.
using Locale = Ludo.Client.Core.Locale.Locale;

/// <summary>A text widget stand-in living on the label's object.</summary>
public sealed class LabelWidget : Component, ILocaleLabel
{
    public string text { get; set; } = string.Empty;
    public Font? font { get; set; }
    public bool rightToLeft { get; set; }
    /// <summary>
    /// Reports the whole text as a single line, so this widget never causes a wrap; an empty text
    /// has no lines.
    /// </summary>
    public IReadOnlyList<int> lineStarts => text.Length == 0 ? [] : [0];
    public void ForceLayout() { }
    /// <summary>
    /// The text property stays in reading order; reversal happens only when drawing.
    /// </summary>
    public string Drawn => rightToLeft ? BidiText.ToVisual(text, TextDirection.RightToLeft) : text;
}

public sealed class LocaleComponentTests : IDisposable
{
    /// <summary>
    /// One tag with a distinct text per language, so each assertion can tell which language a label
    /// shows.
    /// </summary>
    const string Table = """
        {"tags": [
          {"k": "OKAY", "en": "Okay", "ur": "Theek Hai", "ar": "\u062D\u0633\u0646\u0627", "nl": "Ok\u00E9", "es": "Vale", "pt": "Ok", "in": "Oke"}
        ]}
        """;

    readonly HeadlessHost host = new();
    readonly FakeLocaleServices services = new();
    readonly LocaleManager manager;

    public LocaleComponentTests()
    {
        services.Ints[LocaleManager.CurrLangKey] = (int)Lang.English;
        services.Texts[LocaleManager.LocaleResource] = Table;
        services.Fonts.UnionWith(["Font/Mirza-Bold", "Font/luckiest", "Font/Montserrat"]);
        // Without this hook a change would be counted by the fake but no label would hear of it.
        services.Raised = () => EventManager.Instance!.TriggerEvent(EventNames.LocaleChange);
        manager = new LocaleManager(services);
        // Adding the manager to the scene is what makes LocaleManager.Instance return it.
        SceneObject.Create("LocaleManager").AddComponent(manager);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The widget and the Locale component share one object, and spawning it wakes both, so the
    /// label is already translated on return.
    /// </summary>
    static SceneObject Label(string designText, Locale locale) =>
        SceneObject.Spawn(new SceneObject("label") { new LabelWidget { text = designText }, locale });

    [Fact]
    public void The_engine_hands_out_the_registered_manager()
    {
        Assert.Same(manager, LocaleManager.Instance);
    }

    [Fact]
    public void A_label_shows_its_design_tag_and_follows_language_changes()
    {
        var obj = Label("OKAY", new Locale());
        var widget = obj.GetComponent<LabelWidget>()!;
        Assert.Equal("Okay", widget.text);
        // The design text was taken as the tag and is remembered after the widget shows its
        // translation; later changes look up the same tag.
        Assert.Equal("OKAY", obj.GetComponent<Locale>()!.GetLocaleTag());

        manager.UpdateCurrLang("nl");
        Assert.Equal("Ok\u00E9", widget.text);

        manager.UpdateCurrLang("ar");
        // In reading order the forms are FEA3, FEB4, FEE8, FE8E; the widget draws them reversed.
        Assert.Equal("\uFE8E\uFEE8\uFEB4\uFEA3", widget.Drawn); // hah, seen, noon, alef drawn right to left
        Assert.True(widget.rightToLeft);
    }

    [Fact]
    public void A_disabled_label_stops_listening_and_catches_up_when_enabled()
    {
        var obj = Label("OKAY", new Locale());
        var widget = obj.GetComponent<LabelWidget>()!;
        obj.SetActive(false);
        manager.UpdateCurrLang("es");
        // Still English: the change was announced while the label was off, and it is not announced
        // again.
        Assert.Equal("Okay", widget.text);

        obj.SetActive(true);
        // Enabling compares the label's language with the manager's and relabels, with no new
        // event.
        Assert.Equal("Vale", widget.text);
        Assert.Equal(Lang.Spanish, obj.GetComponent<Locale>()!.lang);
    }

    [Fact]
    public void A_tag_set_in_the_template_wins_over_the_design_text()
    {
        var obj = Label("design", new Locale { localeTag = "OKAY" });
        Assert.Equal("Okay", obj.GetComponent<LabelWidget>()!.text);
        // An empty tag clears the label instead of falling back to the design text.
        obj.GetComponent<Locale>()!.SetLocaleText("");
        Assert.Equal("", obj.GetComponent<LabelWidget>()!.text);
    }

    [Fact]
    public void Player_text_set_before_the_label_wakes_is_shown_when_it_does()
    {
        // The component has no widget yet, so the text is held in pendingStr, then shown and
        // cleared on waking.
        var any = new AnyLangSupport();
        any.SetLangText("\u0633\u0644\u0627\u0645");
        var obj = SceneObject.Spawn(new SceneObject("name") { new LabelWidget(), any });
        Assert.Equal("\uFEE1\uFEFC\uFEB3", obj.GetComponent<LabelWidget>()!.Drawn);
        Assert.Equal("", any.pendingStr);
    }

    [Fact]
    public void The_picker_saves_through_the_singleton_and_relabels_the_screen()
    {
        var obj = Label("OKAY", new Locale());
        var closed = 0;
        // The button callbacks do nothing here; only the close count and the effect on the label
        // matter.
        var picker = new ChooseLangPicker(() => LocaleManager.Instance, (_, _) => { }, _ => { }, () => closed++);
        picker.Initialize();
        picker.OnLangSelected("in");
        picker.OnSave();
        Assert.Equal(1, closed);
        Assert.Equal("Oke", obj.GetComponent<LabelWidget>()!.text);
        Assert.Equal((int)Lang.Indonesian, services.Ints[LocaleManager.CurrLangKey]);
    }

    [Fact]
    public void On_the_platform_text_widget_Arabic_is_shaped_drawn_right_to_left_and_wrapped_by_the_widget()
    {
        manager.UpdateCurrLang("ar");
        var obj = SceneObject.Spawn(new SceneObject("label", Place.Centre(400, 100)) { new Text("OKAY") { fontSize = 20 }, new Locale() });
        var text = obj.GetComponent<Text>()!;
        // The widget holds shaped text in reading order, not reversed.
        Assert.Equal("\uFEA3\uFEB4\uFEE8\uFE8E", text.text);
        Assert.True(text.rightToLeft);
        Assert.Equal("Font/Mirza-Bold", text.font.name);
        // Sorting glyphs by x gives the order on screen, which is the reverse of the stored text.
        var drawn = string.Concat(text.layout.glyphs.OrderBy(g => g.x).Select(g => char.ConvertFromUtf32(g.codepoint)));
        Assert.Equal("\uFE8E\uFEE8\uFEB4\uFEA3", drawn);

        obj.GetComponent<Locale>()!.FixTextForUI("\u0633\u0644\u0627\u0645 \u0645\u062D\u0645\u062F");
        Assert.Equal("\uFEB3\uFEFC\uFEE1 \uFEE3\uFEA4\uFEE4\uFEAA", text.text); // fits on one line: no line feed
    }

    [Fact]
    public void Built_in_text_is_read_from_the_assets_folder_and_names_cannot_leave_it()
    {
        var json = AppLocaleServices.ReadAssetText("Config/locale");
        Assert.NotNull(json);
        Assert.NotNull(LocaleConfigReader.Read(json));
        // This name leaves the folder and leads back to the table just read, so null means that
        // the name was refused; "Config/none" below is a plain missing file.
        Assert.Null(AppLocaleServices.ReadAssetText("../assets/Config/locale"));
        Assert.Null(AppLocaleServices.ReadAssetText("/etc/passwd"));
        Assert.Null(AppLocaleServices.ReadAssetText("Config/none"));
    }
}
