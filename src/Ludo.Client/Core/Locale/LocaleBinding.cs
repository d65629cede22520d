namespace Ludo.Client.Core.Locale;

/// <summary>
/// What a <c>Locale</c> label does, apart from the engine: shows the text of a tag in the current
/// language with that language's font, and re-labels when the language changes.
/// </summary>
public sealed class LocaleBinding
{
    /// <summary>The design value that makes the label take its tag from its own design text.</summary>
    public const string FromDesignText = "[]";

    readonly Func<LocaleManager?> manager;

    public string localeTag = FromDesignText;
    public Lang lang = Lang.English;
    public bool useLabelFont;
    public bool secondaryFont;
    public ILocaleLabel? uiLabel;

    public LocaleBinding(Func<LocaleManager?> manager) => this.manager = manager;

    /// <summary>Binds the widget; a "[]" tag becomes the widget's design text; then re-labels.</summary>
    public void Bind(ILocaleLabel? label)
    {
        uiLabel = label;
        if (label is null) return;
        if (localeTag == FromDesignText) localeTag = label.text ?? string.Empty;
        LocaleChange();
    }

    /// <summary>On enable: catch up with a language change made while the label was disabled.</summary>
    public void Enabled()
    {
        var m = manager();
        if (uiLabel is not null && m is not null && lang != m.GetCurrLang()) LocaleChange();
    }

    public void SetLocaleText(string? tag)
    {
        localeTag = tag ?? string.Empty;
        if (uiLabel is not null) LocaleChange();
    }

    public string GetLocaleTag() => localeTag;

    /// <summary>Re-labels in the current language.</summary>
    public void LocaleChange()
    {
        var label = uiLabel;
        var m = manager();
        if (label is null || m is null) return;
        if (string.IsNullOrEmpty(localeTag))
        {
            RtlText.ShowPlain(label, string.Empty);
            return;
        }
        if (!useLabelFont && m.GetFont(secondaryFont, Lang.Null) is { } font) label.font = font;
        var text = m.GetLocaleString(localeTag);
        if (m.GetCurrLang() == Lang.Arabic && text.Length > 0) RtlText.Show(label, text);
        else RtlText.ShowPlain(label, text);
        lang = m.GetCurrLang();
    }
}
