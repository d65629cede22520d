using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Core;

/// <summary>
/// The cipher of the client's files on the device (the settings file and the cached configuration):
/// DES in CBC mode with PKCS#7 padding, key and initialisation vector the same 8 bytes, the cipher
/// text as standard Base64. The plain text is UTF-8 without a byte-order mark.
/// </summary>
public static class DesCipher
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The Base64 cipher text; empty or missing text gives the empty text.</summary>
    public static string Encrypt(string? text, byte[] key)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        using var des = DES.Create();
        des.Key = key;
        byte[] cipher = des.EncryptCbc(Utf8.GetBytes(text), key, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The plain text, or the empty text when the input does not decrypt.</summary>
    public static string Decrypt(string? text, byte[] key) => TryDecrypt(text, key, out string plain) ? plain : "";

    /// <summary>
    /// Decrypts; false when the text is no Base64, the padding is wrong (a wrong key, most of the
    /// time) or the plain bytes are no UTF-8. Empty or missing text decrypts to the empty text.
    /// </summary>
    public static bool TryDecrypt(string? text, byte[] key, out string plain)
    {
        plain = "";
        if (string.IsNullOrEmpty(text))
            return true;
        try
        {
            byte[] cipher = Convert.FromBase64String(text);
            using var des = DES.Create();
            des.Key = key;
            plain = Utf8.GetString(des.DecryptCbc(cipher, key, PaddingMode.PKCS7));
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            Debug.LogException(e);
            return false;
        }
    }

    static readonly Lazy<bool> available = new(() =>
    {
        try
        {
            using var des = DES.Create();
            des.Key = [1, 2, 3, 4, 5, 6, 7, 8];
            des.EncryptCbc(new byte[] { 0 }, des.Key, PaddingMode.PKCS7);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or PlatformNotSupportedException)
        {
            Debug.LogException(e);
            return false;
        }
    });

    /// <summary>Whether the platform's crypto library offers DES (OpenSSL needs its legacy provider).</summary>
    public static bool IsAvailable => available.Value;
}
