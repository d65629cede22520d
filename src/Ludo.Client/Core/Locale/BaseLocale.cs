using Ludo.Platform;

namespace Ludo.Client.Core.Locale;

/// <summary>Base of the localised labels: the text widget on the same object and the font style.</summary>
public abstract class BaseLocale : Component
{
    /// <summary>
    /// Finds the text widget of a label's object. By default a component on the object that
    /// implements <see cref="ILocaleLabel"/>; the UI kit replaces it with an adapter over its text widget.
    /// </summary>
    public static Func<SceneObject, ILocaleLabel?> FindLabel { get; set; } = obj => obj.GetComponent<ILocaleLabel>();

    /// <summary>Use the secondary style's font instead of the primary one.</summary>
    public abstract bool secondaryFont { get; set; }

    public abstract ILocaleLabel? uiLabel { get; }

    protected ILocaleLabel? BindLabel() => FindLabel(gameObject);

    /// <summary>Shows Arabic-script text wrapped by the widget's own line breaks, each line right to left.</summary>
    public void FixTextForUI(string? str)
    {
        if (uiLabel is { } label) RtlText.FixTextForUI(label, str);
    }
}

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

/// <summary>A label for text that players wrote: the font of its script, right to left for Arabic script.</summary>
public class AnyLangSupport : BaseLocale
{
    readonly AnyLangBinding binding = new(() => LocaleManager.Instance);

    /// <summary>Keep the widget's own font.</summary>
    public bool useLabelFont { get => binding.useLabelFont; set => binding.useLabelFont = value; }

    public override bool secondaryFont { get => binding.secondaryFont; set => binding.secondaryFont = value; }

    /// <summary>A text given before the widget was bound.</summary>
    public string pendingStr => binding.pendingStr;

    public override ILocaleLabel? uiLabel => binding.uiLabel;

    protected override void Awake() => binding.Bind(BindLabel());

    /// <summary>Shows a player-written text; safe to call before the component has woken.</summary>
    public void SetLangText(string? str) => binding.SetLangText(str);
}
