using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Core;

/// <summary>The platform's device identifier and its short prefix.</summary>
public static class Device
{
    /// <summary>Prefix used when the identifier is absent, too short or not plain ASCII.</summary>
    public const string FallbackPrefix = "xdvq";

    /// <summary>The platform's unique device identifier (the empty text when there is none).</summary>
    public static string GetDeviceId() => (ClientRoot.Get<IDeviceIdentity>() ?? MachineIdentity.Instance).DeviceId ?? "";

    /// <summary>
    /// The first 4 characters of the device identifier, or <see cref="FallbackPrefix"/> when the
    /// identifier is absent, shorter than 4 characters or does not start with 4 printable ASCII
    /// characters. It is one piece of the cipher keys built at run time.
    /// </summary>
    public static string GetDeviceIdPrefix()
    {
        string id = GetDeviceId();
        if (id.Length < 4)
            return FallbackPrefix;
        string prefix = id[..4];
        return AppPlayerPrefs.IsPrintableAscii(prefix) ? prefix : FallbackPrefix;
    }

    /// <summary>The identifier of this machine: a hash of its machine id.</summary>
    public sealed class MachineIdentity : IDeviceIdentity
    {
        public static readonly MachineIdentity Instance = new();

        readonly Lazy<string> id = new(ReadMachineId);

        MachineIdentity()
        {
        }

        public string DeviceId => id.Value;
    }

    static string ReadMachineId()
    {
        foreach (string path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                string id = File.ReadAllText(path).Trim();
                if (id.Length > 0)
                    return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("ludo-device:" + id)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogException(e);
            }
        }
        return "";
    }
}
