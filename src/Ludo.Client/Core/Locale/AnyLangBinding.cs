namespace Ludo.Client.Core.Locale;

/// <summary>
/// What an <c>AnyLangSupport</c> label does, apart from the engine: shows text that a player wrote
/// with the font of its script, shaped right to left when it is Arabic script.
/// </summary>
public sealed class AnyLangBinding
{
    readonly Func<LocaleManager?> manager;

    public bool useLabelFont;
    public bool secondaryFont;
    public string pendingStr = string.Empty;
    public ILocaleLabel? uiLabel;

    public AnyLangBinding(Func<LocaleManager?> manager) => this.manager = manager;

    /// <summary>Binds the widget and shows a text given before it was bound.</summary>
    public void Bind(ILocaleLabel? label)
    {
        uiLabel = label;
        if (label is not null && !string.IsNullOrEmpty(pendingStr)) SetLangText(pendingStr);
    }

    public void SetLangText(string? str)
    {
        var label = uiLabel;
        if (label is null)
        {
            pendingStr = str ?? string.Empty;
            return;
        }
        if (string.IsNullOrEmpty(str))
        {
            RtlText.ShowPlain(label, str ?? string.Empty);
            return;
        }
        var lang = AppLangHelper.GetFirstLang(str);
        if (!useLabelFont && manager()?.GetFont(secondaryFont, lang) is { } font) label.font = font;
        if (lang == Lang.Arabic) RtlText.Show(label, str);
        else RtlText.ShowPlain(label, str);
        pendingStr = string.Empty;
    }
}
