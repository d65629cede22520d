using Ludo.Client.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Locale;

/// <summary>
/// Looks up the text of localisation tags in the current interface language, keeps that language
/// in the settings store under "curr-lang", and hands out the font of each language and style.
/// </summary>
public sealed class LocaleManager : Singleton<LocaleManager>
{
    public const string LocaleResource = "Config/locale";
    public const string CurrLangKey = Prefs.CurrLang;
    public const string FontFolder = "Font/";

    internal readonly Dictionary<string, LocaleTag> allTags = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Font?> fonts = new(StringComparer.Ordinal);
    internal Lang currLang = Lang.English;

    ILocaleServices? services;

    /// <summary>Made by the engine through <see cref="Singleton{T}.Instance"/>; the language is chosen on creation.</summary>
    public LocaleManager() { }

    /// <summary>A manager outside the engine, on given services; chooses the language at once.</summary>
    public LocaleManager(ILocaleServices services)
    {
        Attach(services);
    }

    /// <summary>The creation step: the singleton's own, then the language choice.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance && services is null) Attach(RunningServices());
    }

    /// <summary>
    /// Binds the services and runs the language choice: a stored interface language stays;
    /// otherwise the device language picks one (Urdu never), which is stored and flushed at once.
    /// </summary>
    internal void Attach(ILocaleServices host)
    {
        services = host;
        allTags.Clear();
        fonts.Clear();
        int stored = host.GetInt(CurrLangKey, Prefs.CurrLangDefault);
        if (IsInterfaceLanguage(stored))
        {
            currLang = (Lang)stored;
            return;
        }
        currLang = host.SystemLanguage switch
        {
            SystemLanguage.Arabic => Lang.Arabic,
            SystemLanguage.Dutch => Lang.Dutch,
            SystemLanguage.Spanish => Lang.Spanish,
            SystemLanguage.Portuguese => Lang.Portguese,
            SystemLanguage.Indonesian => Lang.Indonesian,
            _ => Lang.English,
        };
        host.SetInt(CurrLangKey, (int)currLang);
        host.Flush();
    }

    /// <summary>The running game's locale services (a test registers its own), else the application's.</summary>
    ILocaleServices RunningServices() => this.Service<ILocaleServices>() ?? new AppLocaleServices();

    // A manager made outside the engine without services takes the application's on first need.
    ILocaleServices Services
    {
        get
        {
            if (services is null) Attach(RunningServices());
            return services!;
        }
    }

    /// <summary>The seven languages with a column in the table.</summary>
    public static IReadOnlyList<Lang> InterfaceLanguages { get; } =
        [Lang.English, Lang.Urdu, Lang.Arabic, Lang.Dutch, Lang.Portguese, Lang.Spanish, Lang.Indonesian];

    static bool IsInterfaceLanguage(int value) => value is >= 0 and <= 9 && InterfaceLanguages.Contains((Lang)value);

    /// <summary>Loads "Config/locale" into the tag table; of two entries with one key the later wins.</summary>
    public void ReadLocalFile()
    {
        string? json;
        try
        {
            json = Services.LoadText(LocaleResource);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            json = null; // every tag then shows itself, and the next lookup tries again
        }
        WireResolverChain.Default.RegisterDefault();
        if (LocaleConfigReader.Read(json) is not { localeTags: { } tags }) return;
        foreach (var tag in tags)
            if (!string.IsNullOrEmpty(tag.key)) allTags[tag.key] = tag;
    }

    /// <summary>The tag's text in the current language; an unknown tag gives the tag itself.</summary>
    public string GetLocaleString(string? tag)
    {
        if (tag is null) return string.Empty;
        if (allTags.Count == 0) ReadLocalFile();
        return allTags.TryGetValue(tag, out var entry) ? GetStringBasedOnLang(entry) : tag;
    }

    /// <summary>The tag's text with every occurrence of <paramref name="search1"/> replaced.</summary>
    public string GetLocaleString(string? tag, string? search1, string? replace1) =>
        GetLocaleReplace(GetLocaleString(tag), search1, replace1);

    /// <summary>Plain, case-sensitive replacement of every occurrence; an empty search changes nothing.</summary>
    public string GetLocaleReplace(string? str, string? search1, string? replace1)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(search1)) return str ?? string.Empty;
        return str.Replace(search1, replace1 ?? string.Empty, StringComparison.Ordinal);
    }

    /// <summary>The column the current language selects; an empty column gives the empty text.</summary>
    public string GetStringBasedOnLang(LocaleTag? tags)
    {
        if (tags is not { } tag) return string.Empty;
        var text = currLang switch
        {
            Lang.Urdu => tag.urdu,
            Lang.Arabic => tag.arabic,
            Lang.Dutch => tag.dutch,
            Lang.Portguese => tag.portguese,
            Lang.Spanish => tag.spanish,
            Lang.Indonesian => tag.indonesian,
            _ => tag.english,
        };
        return text ?? string.Empty;
    }

    public Lang GetCurrLang() => currLang;

    public string GetCurrLangStr() => ConvertLangToStr(currLang);

    /// <summary>Makes the language of that code current, stores it, flushes and raises "locale-change".</summary>
    public void UpdateCurrLang(string? code)
    {
        currLang = ConvertStrToLang(code);
        Services.SetInt(CurrLangKey, (int)currLang);
        Services.Flush();
        Services.RaiseLocaleChange();
    }

    /// <summary>The font of a language and style, cached under e.g. "Arabic_p"; <see cref="Lang.Null"/> means the current language.</summary>
    public Font? GetFont(bool secondary, Lang lang = Lang.Null)
    {
        if (lang == Lang.Null) lang = currLang;
        var key = FontCacheKey(lang, secondary);
        if (fonts.TryGetValue(key, out var cached)) return cached;
        Font? font;
        try
        {
            font = Services.LoadFont(FontFolder + GetFontFileName(lang, secondary));
        }
        catch (Exception)
        {
            font = null; // a font that cannot be loaded counts as absent; the widget keeps its own
        }
        fonts[key] = font;
        return font;
    }

    internal static string FontCacheKey(Lang lang, bool secondary) => lang + "_" + (secondary ? "s" : "p");

    /// <summary>The font's resource name (without the "Font/" folder).</summary>
    public static string GetFontFileName(Lang lang, bool secondary) => lang switch
    {
        Lang.Arabic => "Mirza-Bold",
        Lang.Bengali => "NotoSansBengali-Black",
        Lang.Hindi => "NotoSansDevanagari-SemiCondensedBlack",
        _ => secondary ? "Montserrat" : "luckiest",
    };

    /// <summary>"en", "ur", "ar", "nl", "pt", "es", "in"; any other code gives English.</summary>
    public static Lang ConvertStrToLang(string? code) => code switch
    {
        "en" => Lang.English,
        "ur" => Lang.Urdu,
        "ar" => Lang.Arabic,
        "nl" => Lang.Dutch,
        "pt" => Lang.Portguese,
        "es" => Lang.Spanish,
        "in" => Lang.Indonesian,
        _ => Lang.English,
    };

    /// <summary>The code of an interface language; languages without a column give "en".</summary>
    public static string ConvertLangToStr(Lang lang) => lang switch
    {
        Lang.Urdu => "ur",
        Lang.Arabic => "ar",
        Lang.Dutch => "nl",
        Lang.Portguese => "pt",
        Lang.Spanish => "es",
        Lang.Indonesian => "in",
        _ => "en",
    };
}
