using System.Globalization;

namespace Ludo.Client.Core.Locale;

/// <summary>Script detection, the fast-chat phrases and the device language code.</summary>
public static class AppLangHelper
{
    static string[]? fastChatTags;

    /// <summary>The 13 fast-chat tags, in the order of the picker.</summary>
    public static IReadOnlyList<string> fastStr => fastChatTags ??=
    [
        "PLAY_FAST", "EAT_YOU", "RUN_SON", "DONT_KILL", "THANKS", "OOPS", "NICE_MOVE",
        "LOL", "MY_DAY", "UR_DAY", "GG", "WELL_PLAYED", "HI",
    ];

    /// <summary>
    /// The device's interface language: the running game's <see cref="SystemLanguageSource"/> when it
    /// has one, else the desktop locale (LC_ALL, LC_MESSAGES, LANG, then the process culture).
    /// </summary>
    public static SystemLanguage DeviceLanguage() => ClientRoot.Get<SystemLanguageSource>()?.Read() ?? ReadDesktopLanguage();

    public static bool HasArabicCharacters(string? text) => Any(text, IsArabic);

    public static bool HasBengaliCharacters(string? text) => Any(text, c => c is >= '\u0980' and <= '\u09FF');

    public static bool HasHindiCharacters(string? text) => Any(text, c => c is >= '\u0900' and <= '\u097F');

    /// <summary>The script that decides font and direction; Arabic beats Bengali beats Devanagari.</summary>
    public static Lang GetFirstLang(string? text)
    {
        if (HasArabicCharacters(text)) return Lang.Arabic;
        if (HasBengaliCharacters(text)) return Lang.Bengali;
        if (HasHindiCharacters(text)) return Lang.Hindi;
        return Lang.English;
    }

    /// <summary>True when the text is exactly one of the fast-chat tags (case-sensitive).</summary>
    public static bool IsFastChat(string? match) => match is not null && fastStr.Contains(match, StringComparer.Ordinal);

    public static string GetISOCodeFromSystemLanguage() => GetISOCodeFromSystemLanguage(DeviceLanguage());

    public static string GetISOCodeFromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "AF",
        SystemLanguage.Arabic => "AR",
        SystemLanguage.Basque => "EU",
        SystemLanguage.Belarusian => "BY",
        SystemLanguage.Bulgarian => "BG",
        SystemLanguage.Catalan => "CA",
        SystemLanguage.Chinese => "ZH",
        SystemLanguage.Czech => "CS",
        SystemLanguage.Danish => "DA",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.English => "EN",
        SystemLanguage.Estonian => "ET",
        SystemLanguage.Faroese => "FO",
        SystemLanguage.Finnish => "FI",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "EL",
        SystemLanguage.Hebrew => "IW",
        SystemLanguage.Hungarian => "HU",
        SystemLanguage.Icelandic => "IS",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Latvian => "LV",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Norwegian => "NO",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.Russian => "RU",
        SystemLanguage.SerboCroatian => "SH",
        SystemLanguage.Slovak => "SK",
        SystemLanguage.Slovenian => "SL",
        SystemLanguage.Spanish => "ES",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Thai => "TH",
        SystemLanguage.Turkish => "TR",
        SystemLanguage.Ukrainian => "UK",
        SystemLanguage.Vietnamese => "VI",
        _ => "EN",
    };

    internal static bool IsArabic(char c) =>
        c is >= '\u0600' and <= '\u06FF'
          or >= '\u0750' and <= '\u077F'
          or >= '\uFB50' and <= '\uFC3F'
          or >= '\uFE70' and <= '\uFEFC';

    static bool Any(string? text, Func<char, bool> test)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
            if (test(c)) return true;
        return false;
    }

    /// <summary>The desktop locale's language.</summary>
    public static SystemLanguage ReadDesktopLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(value)) return SystemLanguages.FromLocaleName(value);
        }
        return SystemLanguages.FromLocaleName(CultureInfo.CurrentUICulture.Name);
    }
}

/// <summary>Where one running game reads the device's interface language; a service of its engine.</summary>
public sealed record SystemLanguageSource(Func<SystemLanguage> Read);
