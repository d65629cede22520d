namespace Ludo.Platform.Services;

/// <summary>The phone's telephony service, as far as the game asks it.</summary>
public interface ITelephony
{
    /// <summary>The ISO country code of the mobile network the device is registered on; null or empty when there is none.</summary>
    string? NetworkCountryIso { get; }
}

/// <summary>A desktop has no mobile network: it reports no country unless a test sets one.</summary>
public sealed class DesktopTelephony : ITelephony
{
    public string? NetworkCountryIso { get; set; }
}
