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
