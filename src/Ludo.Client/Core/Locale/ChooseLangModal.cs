using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Locale;

/// <summary>
/// The language picker: one button per interface language, each object named by the language's
/// code; the chosen language is the one button that cannot be pressed; save applies a changed choice.
/// </summary>
public class ChooseLangModal : Component
{
    ChooseLangPicker? picker;

    public Button? saveBtn;
    public Color enabledColor = Color.FromHex("#2EAD4B");
    public Color disabledColor = Color.FromHex("#8A8A99");
    public List<Button> langBtns = [];

    /// <summary>Closes the modal; the modal manager sets it. Without one the modal hides itself.</summary>
    public Action? closeModal;

    public string startLang => Picker.startLang;

    public string tempLang => Picker.tempLang;

    ChooseLangPicker Picker => picker ??= new ChooseLangPicker(() => LocaleManager.Instance, SetLangButton, SwitchSave, Close);

    protected override void Awake()
    {
        foreach (var b in langBtns)
        {
            var code = b.gameObject.name;
            b.onClick.AddListener(() => OnLangSelected(code));
        }
        saveBtn?.onClick.AddListener(OnSave);
    }

    /// <summary>Called by the modal manager right after it shows the modal.</summary>
    public void Initialize() => Picker.Initialize();

    public void OnLangSelected(string lang) => Picker.OnLangSelected(lang);

    public void OnSave() => Picker.OnSave();

    public void SelectLang(string btnName) => Picker.SelectLang(btnName);

    void SetLangButton(string code, bool enabled)
    {
        foreach (var b in langBtns)
        {
            if (b.gameObject.name != code) continue;
            b.interactable = enabled;
            if ((b.targetGraphic ?? b.GetComponent<Image>()) is { } g) g.color = enabled ? enabledColor : disabledColor;
        }
    }

    void SwitchSave(bool on)
    {
        if (saveBtn is null) return;
        saveBtn.interactable = on;
        if ((saveBtn.targetGraphic ?? saveBtn.GetComponent<Image>()) is { } g) g.color = on ? enabledColor : disabledColor;
    }

    void Close()
    {
        if (closeModal is not null) closeModal();
        else gameObject.SetActive(false);
    }
}
