namespace Ludo.Client.Wire.User;

/// <summary>The countries a player or a club can belong to ("Config/country"), in picker order.</summary>
public class CountryConfig
{
    /// <summary>Version of the table; not read.</summary>
    [WireKey("version")] public int version;
    [WireKey("all")] public List<Country>? countries;
}

public struct Country
{
    /// <summary>Shown as it stands; not a locale tag.</summary>
    [WireKey("name")] public string? name;

    /// <summary>The code a player's or a club's country carries; also names the flag "Sprites/Flags/flag_" + code.</summary>
    [WireKey("code")] public string? code;
}

/// <summary>The languages a club can declare ("Config/language"), in picker order.</summary>
public class LanguageConfig
{
    /// <summary>Version of the table; not read.</summary>
    [WireKey("version")] public int version;
    [WireKey("all")] public List<Language>? languages;
}

public struct Language
{
    /// <summary>English name of the language; not read.</summary>
    [WireKey("name")] public string? name;

    /// <summary>Upper-case code ("EN", "AR", ...).</summary>
    [WireKey("code")] public string? code;

    /// <summary>The name the club screens show.</summary>
    [WireKey("nativeName")] public string? nativeName;
}
