namespace Ludo.Client.Wire.User;

/// <summary>The player's new display name, exactly as typed ("us"/"NC"); the server sends no answer.</summary>
public class NameChange
{
    [WireKey("NM")] public string? name;
}

public class NameChangeMessage : AppMessage
{
    public const string Code = "NC";

    [WireKey("PY")] public NameChange? Payload;
}

/// <summary>The player's new country, a code of the built-in country table ("us"/"CC"); no answer.</summary>
public class CountryChange
{
    [WireKey("CC")] public string? countryCode;
}

public class CountryChangeMessage : AppMessage
{
    public const string Code = "CC";

    [WireKey("PY")] public CountryChange? Payload;
}

/// <summary>
/// The player's new avatar ("us"/"AC"): a built-in avatar id, or the social-network id for the
/// social picture; no answer. From the server the same code is the advertisement reward set.
/// </summary>
public class AvatarChange
{
    [WireKey("AV")] public string? avatarId;
}

public class AvatarChangeMessage : AppMessage
{
    public const string Code = "AC";

    [WireKey("PY")] public AvatarChange? Payload;
}
