namespace Ludo.Client.Wire.User;

/// <summary>A paid store purchase reported to the user service for granting ("us"/"PU").</summary>
public class CompletePurchase
{
    /// <summary>The store's product id.</summary>
    [WireKey("PK")] public string? pkgId;
    [WireKey("TX")] public string? transactionID;
    /// <summary>The Android store's purchase token; null for the other phone store.</summary>
    [WireKey("TK")] public string? googleToken;
    /// <summary>The other phone store's receipt data (the receipt's "Payload"); null for the Android store.</summary>
    [WireKey("RC")] public string? receipt;
}

public class CompletePurchaseMessage : AppMessage
{
    public const string Code = "PU";

    [WireKey("PY")] public CompletePurchase? Payload;
}

/// <summary>What the user service made of a reported purchase: what it granted, or why it did not.</summary>
public class CompletePurchaseAck
{
    /// <summary>Gold granted.</summary>
    [WireKey("CO")] public long coins;
    [WireKey("MC")] public int magicChest;

    /// <summary>Paid card picks granted.</summary>
    [WireKey("CB")] public int cardBonus;
    [WireKey("GM")] public long gems;

    /// <summary>The purchase was accepted and granted.</summary>
    [WireKey("SU")] public bool success;

    /// <summary>The product of the purchase, which the store confirms.</summary>
    [WireKey("PK")] public string? pkgId;

    /// <summary>XP multiplier of an XP booster; 1 or more marks a booster purchase.</summary>
    [WireKey("XPM")] public int xpMul;

    /// <summary>Seconds of XP boost left after the purchase.</summary>
    [WireKey("XPMEX")] public float xpMulExp;

    /// <summary>The payout of a vault purchase; null for every other purchase.</summary>
    [WireKey("VRA")] public VaultRewardAck? vaultRewardAck;

    /// <summary>0 no error; 1 the purchase is not valid (refused for good); any other value a failure this time.</summary>
    [WireKey("EC")] public int errorCode;

    /// <summary>Shown when the purchase failed: a localisation tag, or text shown as it is.</summary>
    [WireKey("EM")] public string? errorMessage;
    [WireKey("TX")] public string? transactionID;

    /// <summary>Not read.</summary>
    [WireKey("TY")] public long purchaseType;
}

/// <summary>The payout of a vault purchase: the vault's gold and gems and its further rewards.</summary>
public class VaultRewardAck
{
    [WireKey("VC")] public long vaultCoins;
    [WireKey("VG")] public long vaultGems;
    [WireKey("CR")] public List<ChestRewardData>? chestRewardData;
}

[WireRoute(Routes.User, Code)]
public class CompletePurchaseAckMessage : AppMessage
{
    public const string Code = "PU";

    [WireKey("PY")] public CompletePurchaseAck? Payload;
}

/// <summary>Buys an option of the token boost store with gems ("us"/"IGP").</summary>
public class InGamePurchase
{
    /// <summary>The option's package id in the token boost set.</summary>
    [WireKey("PK")] public string? pkgID;
}

public class InGamePurchaseMessage : AppMessage
{
    public const string Code = "IGP";

    [WireKey("PY")] public InGamePurchase? Payload;
}

/// <summary>The answer to a purchase with gems.</summary>
public class InGamePurchaseAck
{
    /// <summary>The gem balance after the purchase.</summary>
    [WireKey("GE")] public int gems;
    [WireKey("PK")] public string? pkgID;

    /// <summary>1 refused; any other value bought.</summary>
    [WireKey("ER")] public int errorCode;
    [WireKey("GBL")] public int goalBoosterLeft;
    [WireKey("KBL")] public int killBoosterLeft;
    [WireKey("SWB")] public bool showWeeklyBooster;
}

[WireRoute(Routes.User, Code)]
public class InGamePurchaseAckMessage : AppMessage
{
    public const string Code = "IGPA";

    [WireKey("PY")] public InGamePurchaseAck? Payload;
}
