namespace Ludo.Client.Core.Locale;

/// <summary>A label that shows the text of a localisation tag and follows language changes.</summary>
public class Locale : BaseLocale
{
    readonly LocaleBinding binding = new(() => LocaleManager.Instance);
    readonly Action<EventData?> onLocaleChange;

    public Locale() => onLocaleChange = LocaleChange;

    /// <summary>The tag shown; "[]" (the default) takes the widget's design text as the tag.</summary>
    public string localeTag { get => binding.localeTag; set => binding.localeTag = value ?? string.Empty; }

    /// <summary>The language the label was last filled in.</summary>
    public Lang lang { get => binding.lang; set => binding.lang = value; }

    /// <summary>Keep the widget's own font instead of the language's.</summary>
    public bool useLabelFont { get => binding.useLabelFont; set => binding.useLabelFont = value; }

    public override bool secondaryFont { get => binding.secondaryFont; set => binding.secondaryFont = value; }

    public override ILocaleLabel? uiLabel => binding.uiLabel;

    protected override void Awake() => binding.Bind(BindLabel());

    protected override void OnEnable()
    {
        EventManager.Instance?.StartListening(EventNames.LocaleChange, onLocaleChange);
        binding.Enabled();
    }

    protected override void OnDisable() => EventManager.Existing?.StopListening(EventNames.LocaleChange, onLocaleChange);

    public void SetLocaleText(string localeTag) => binding.SetLocaleText(localeTag);

    public string GetLocaleTag() => binding.GetLocaleTag();

    /// <summary>Listener of "locale-change": re-labels in the current language; the payload is ignored.</summary>
    public void LocaleChange(EventData? data) => binding.LocaleChange();
}
