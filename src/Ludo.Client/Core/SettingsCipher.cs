using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Core;

/// <summary>
/// The cipher of the settings file: AES-256 in GCM mode with a fresh random nonce for every write,
/// so a changed byte anywhere in the file makes it fail to open instead of reading as other
/// settings. The text is "G1:" and the Base64 of nonce, tag and cipher text; the plain text is UTF-8
/// without a byte-order mark.
/// </summary>
public static class SettingsCipher
{
    public const string Prefix = "G1:";

    const int NonceBytes = 12;
    const int TagBytes = 16;
    public const int KeyBytes = 32;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly byte[] Associated = Encoding.ASCII.GetBytes("ludo-settings");

    /// <summary>Whether the text is written by this cipher (older files are DES's Base64, which holds no colon).</summary>
    public static bool IsSealed(string? text) => text is not null && text.StartsWith(Prefix, StringComparison.Ordinal);

    public static string Seal(string text, byte[] key)
    {
        byte[] plain = Utf8.GetBytes(text);
        byte[] sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagBytes);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), Associated);
        return Prefix + Convert.ToBase64String(sealedBytes);
    }

    /// <summary>False when the text is not sealed, was changed, or was sealed under another key.</summary>
    public static bool TryOpen(string? text, byte[] key, out string plain)
    {
        plain = "";
        if (!IsSealed(text))
            return false;
        try
        {
            byte[] sealedBytes = Convert.FromBase64String(text!.AsSpan(Prefix.Length).Trim().ToString());
            if (sealedBytes.Length < NonceBytes + TagBytes)
                return false;
            byte[] opened = new byte[sealedBytes.Length - NonceBytes - TagBytes];
            using var aes = new AesGcm(key, TagBytes);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), opened, Associated);
            plain = Utf8.GetString(opened);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
