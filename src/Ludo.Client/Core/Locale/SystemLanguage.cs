/*
 * Turns a device locale name into a language value, which LocaleManager.Attach uses to pick the
 * first interface language when none is stored. FromLocaleName drops the encoding and modifier,
 * splits the rest into subtags and looks the first one up in a case-insensitive table. Only
 * Chinese goes on to read the later subtags, to tell the simplified from the traditional script.
 * Names that match nothing give Unknown, which Attach turns into English.
 */
namespace Ludo.Client.Core.Locale;

/// <summary>The device's interface language, as the phone platforms name it.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}

/// <summary>Maps a desktop locale name ("pt_BR.UTF-8", "zh-Hant", "ar") to a <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Keys are bare language subtags, without region or script. Several codes may share one value:
    /// "iw" and "he" both give Hebrew, "in" and "id" both give Indonesian.
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// Script and region subtags that settle the script; FromLocaleName compares them ignoring
    /// case, so "CN" matches "cn".
    /// </summary>
    static readonly string[] SimplifiedChinese = ["hans", "cn", "sg"];
    static readonly string[] TraditionalChinese = ["hant", "tw", "hk", "mo"];

    /// <summary>
    /// Reads a POSIX or BCP-47 locale name. The empty text, "C", "POSIX" and any language
    /// outside the table give <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromLocaleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        var s = name.Trim();
        // Cutting must come before the split: "zh_CN.UTF-8" would otherwise yield "CN.UTF" and
        // "8", and the region would not be recognised.
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        var parts = s.Split(['-', '_'], StringSplitOptions.RemoveEmptyEntries);
        // A name such as ".UTF-8" is empty after the cut and leaves no parts, so the length test
        // must precede parts[0]. "C" and "POSIX" end here because the table lacks them.
        if (parts.Length == 0 || !ByCode.TryGetValue(parts[0], out var lang)) return SystemLanguage.Unknown;
        if (lang == SystemLanguage.Chinese)
        {
            // The first recognised subtag decides, so "zh-Hant-CN" gives ChineseTraditional
            // although its region is in the simplified list. Plain "zh" falls through to Chinese.
            foreach (var p in parts.Skip(1))
            {
                if (SimplifiedChinese.Contains(p, StringComparer.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
                if (TraditionalChinese.Contains(p, StringComparer.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
            }
        }
        // Regions of other languages are ignored: "pt_BR" and "pt_PT" both give Portuguese.
        return lang;
    }
}
