namespace Ludo.Client.Wire.User;

/// <summary>
/// A new set of three pick-a-card rewards, the answer to the bare "us"/"CB" request (the record is
/// <see cref="CardBonus"/>).
/// </summary>
[WireRoute(Routes.User, Code)]
public class CardBonusMessage : AppMessage
{
    public const string Code = "CB";

    [WireKey("PY")] public CardBonus? Payload;
}

/// <summary>The player's pick ("us"/"CBS"): which card does not matter, the server chooses the result.</summary>
public class CardSelect
{
    /// <summary>1 the free pick, 10 a paid pick.</summary>
    [WireKey("MU")] public int multiplier;
}

public class CardSelectMessage : AppMessage
{
    public const string Code = "CBS";

    /// <summary>The free pick's multiplier.</summary>
    public const int Free = 1;

    /// <summary>A paid pick's multiplier: ten times the free card.</summary>
    public const int Paid = 10;

    [WireKey("PY")] public CardSelect? Payload;
}

/// <summary>What a pick won.</summary>
public class CardSelectResponse
{
    /// <summary>The amount won; a paid pick's is already multiplied. Hours for an XP booster.</summary>
    [WireKey("QU")] public int quantity;

    /// <summary>The <see cref="GameCurrencyType"/> won: gold, gems or an XP booster.</summary>
    [WireKey("TY")] public int type;

    /// <summary>Seconds until the free pick is available again.</summary>
    [WireKey("CB")] public int dbTimeLeft;

    /// <summary>The XP multiplier a booster card sets.</summary>
    [WireKey("XPMUL")] public int xpMul;

    /// <summary>1 the pick failed.</summary>
    [WireKey("ER")] public int error;
}

[WireRoute(Routes.User, Code)]
public class CardSelectResponseMessage : AppMessage
{
    public const string Code = "CBS";

    [WireKey("PY")] public CardSelectResponse? Payload;
}
