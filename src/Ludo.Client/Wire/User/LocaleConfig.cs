namespace Ludo.Client.Wire.User;

/// <summary>The localised texts of the whole interface ("Config/locale").</summary>
public struct LocaleConfig
{
    /// <summary>Version of the table; not read.</summary>
    [WireKey("version")] public int version;
    [WireKey("tags")] public List<LocaleTag>? localeTags;
}

/// <summary>One localised text: the tag and one column per interface language.</summary>
public struct LocaleTag
{
    [WireKey("k")] public string? key;
    [WireKey("en")] public string? english;
    [WireKey("ur")] public string? urdu;
    [WireKey("ar")] public string? arabic;
    [WireKey("nl")] public string? dutch;
    [WireKey("es")] public string? spanish;
    [WireKey("pt")] public string? portguese;
    [WireKey("in")] public string? indonesian;
}
