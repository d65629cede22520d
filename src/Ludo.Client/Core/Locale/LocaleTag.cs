namespace Ludo.Client.Core.Locale;

/// <summary>One localised text: the tag and one column per interface language.</summary>
public sealed class LocaleTag
{
    public string key = string.Empty;
    public string english = string.Empty;
    public string urdu = string.Empty;
    public string arabic = string.Empty;
    public string dutch = string.Empty;
    public string spanish = string.Empty;
    public string portguese = string.Empty;
    public string indonesian = string.Empty;
}

/// <summary>The whole built-in table ("Config/locale").</summary>
public sealed class LocaleConfig
{
    public int version;
    public List<LocaleTag> localeTags = [];
}
