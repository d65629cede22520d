namespace Ludo.Client.Core.Locale;

/// <summary>
/// The choice behind the language picker: one button per interface language, named by its code;
/// the chosen language's button is the one that cannot be pressed, and save is on only when the
/// choice differs from the language the picker opened with.
/// </summary>
public sealed class ChooseLangPicker
{
    /// <summary>The codes of the picker's buttons, in their order on screen.</summary>
    public static readonly IReadOnlyList<string> LangCodes = ["en", "ur", "ar", "nl", "pt", "es", "in"];

    readonly Func<LocaleManager?> manager;
    readonly Action<string, bool> setButton;
    readonly Action<bool> setSave;
    readonly Action close;

    public string startLang = string.Empty;
    public string tempLang = string.Empty;

    /// <param name="manager">The localisation manager.</param>
    /// <param name="setButton">Enables (true) or disables a language button by its code.</param>
    /// <param name="setSave">Switches the save button on or off.</param>
    /// <param name="close">Closes the picker.</param>
    public ChooseLangPicker(Func<LocaleManager?> manager, Action<string, bool> setButton, Action<bool> setSave, Action close)
    {
        this.manager = manager;
        this.setButton = setButton;
        this.setSave = setSave;
        this.close = close;
    }

    public bool SaveOn { get; private set; }

    public void Initialize()
    {
        startLang = manager()?.GetCurrLangStr() ?? "en";
        tempLang = string.Empty;
        SelectLang(startLang);
        SwitchSave(false);
    }

    public void SelectLang(string btnName)
    {
        foreach (var code in LangCodes) setButton(code, code != btnName);
    }

    public void OnLangSelected(string lang)
    {
        SwitchSave(lang != startLang);
        SelectLang(lang);
        tempLang = lang;
    }

    /// <summary>Saves a changed choice and closes; with no change (or no choice yet) the picker stays open.</summary>
    public void OnSave()
    {
        if (string.IsNullOrEmpty(tempLang) || tempLang == startLang) return;
        manager()?.UpdateCurrLang(tempLang);
        close();
    }

    void SwitchSave(bool on)
    {
        SaveOn = on;
        setSave(on);
    }
}
