/*
 * Tests the picker's logic without any scene. Open wires a ChooseLangPicker to a real
 * LocaleManager on fake services and to callbacks that write into a Screen record, which the tests
 * then read. Selecting a language changes only the buttons and the save state; the manager, the
 * stored setting and the close callback are touched by OnSave, and only if the choice differs from
 * the current language.
 */
using Ludo.Client.Core.Locale;

namespace Ludo.Client.Tests.Core.Locale;

public class ChooseLangPickerTests
{
    sealed class Screen
    {
        public readonly Dictionary<string, bool> Buttons = [];
        /// <summary>
        /// Starts as true, the opposite of what is expected on opening, so the picker has to switch
        /// it off itself for the first test to pass.
        /// </summary>
        public bool Save = true;
        public int Closed;
    }

    /// <summary>
    /// Stores the language before the manager is made, then initializes the picker, so Screen
    /// already holds the opening state on return. No texts or fonts are supplied; these tests do
    /// not need them.
    /// </summary>
    static (ChooseLangPicker Picker, Screen Screen, LocaleManager Manager, FakeLocaleServices Services) Open(Lang current)
    {
        var services = new FakeLocaleServices();
        services.Ints[LocaleManager.CurrLangKey] = (int)current;
        var manager = new LocaleManager(services);
        var screen = new Screen();
        var picker = new ChooseLangPicker(() => manager, (code, on) => screen.Buttons[code] = on, on => screen.Save = on, () => screen.Closed++);
        picker.Initialize();
        return (picker, screen, manager, services);
    }

    /// <summary>
    /// Exactly one code is expected here at any time: that of the chosen language.
    /// </summary>
    static string[] Disabled(Screen s) => s.Buttons.Where(b => !b.Value).Select(b => b.Key).ToArray();

    [Fact]
    public void Opens_with_the_current_language_chosen_and_save_off()
    {
        var (_, screen, _, _) = Open(Lang.Dutch);
        // Initialization reports a state for all seven languages, not just for the chosen one.
        Assert.Equal(7, screen.Buttons.Count);
        Assert.Equal(["nl"], Disabled(screen));
        Assert.False(screen.Save);
    }

    [Fact]
    public void Choosing_another_language_and_saving_switches_it()
    {
        var (picker, screen, manager, services) = Open(Lang.English);
        picker.OnLangSelected("ar");
        Assert.Equal(["ar"], Disabled(screen));
        Assert.True(screen.Save);

        picker.OnSave();
        Assert.Equal(Lang.Arabic, manager.GetCurrLang());
        Assert.Equal((int)Lang.Arabic, services.Ints[LocaleManager.CurrLangKey]);
        // One save raises one change notice.
        Assert.Equal(1, services.LocaleChanges);
        Assert.Equal(1, screen.Closed);
    }

    [Fact]
    public void Choosing_the_current_language_leaves_save_off_and_save_does_nothing()
    {
        var (picker, screen, manager, services) = Open(Lang.Spanish);
        // Portuguese differs from the current language and would allow saving; returning to
        // Spanish has to undo that.
        picker.OnLangSelected("pt");
        picker.OnLangSelected("es");
        Assert.False(screen.Save);
        Assert.Equal(["es"], Disabled(screen));

        picker.OnSave();
        Assert.Equal(0, screen.Closed);
        Assert.Equal(0, services.LocaleChanges);
        Assert.Equal(Lang.Spanish, manager.GetCurrLang());
    }

    [Fact]
    public void Save_before_any_choice_does_nothing()
    {
        var (picker, screen, _, services) = Open(Lang.Urdu);
        picker.OnSave();
        Assert.Equal(0, screen.Closed);
        Assert.Equal(0, services.LocaleChanges);
    }
}
