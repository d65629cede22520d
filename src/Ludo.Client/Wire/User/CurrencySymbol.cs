namespace Ludo.Client.Wire.User;

/// <summary>
/// The currency symbols of the store's price texts ("Config/curr_symbol"): each symbol as a price text
/// writes it, to the currency code sent as the player's local currency.
/// </summary>
public class CurrencySymbol
{
    /// <summary>Version of the table; not read.</summary>
    [WireKey("version")] public int version;
    [WireKey("curr_symbol")] public Dictionary<string, string>? currSymbol;
}
