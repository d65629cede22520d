namespace Ludo.Client.Wire.Social;

/// <summary>One badge of the club badge catalogue; a club stores only its id.</summary>
public class Badge
{
    [WireKey("id")] public int badgeID;

    /// <summary>Non-empty: the border layer shows.</summary>
    [WireKey("br")] public string? border;

    /// <summary>Picture name of the flag layer; empty: no flag layer.</summary>
    [WireKey("fn")] public string? flagName;

    /// <summary>Tint of the base layer, an HTML colour text; empty: the base keeps its look.</summary>
    [WireKey("co")] public string? baseColor;

    /// <summary>Picture name of the icon layer; empty: no icon layer.</summary>
    [WireKey("in")] public string? iconName;
}
