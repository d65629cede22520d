namespace Ludo.Client.Core.Locale;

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
