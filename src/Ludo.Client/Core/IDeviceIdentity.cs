namespace Ludo.Client.Core;

/// <summary>Where the device identifier comes from; the running game's service, by default this machine's (tests register their own).</summary>
public interface IDeviceIdentity
{
    string DeviceId { get; }
}
