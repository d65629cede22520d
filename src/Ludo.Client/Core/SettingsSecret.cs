using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Core;

/// <summary>
/// The random secret of one install, kept owner-only in a file beside the settings. The settings
/// cipher key is made from it and the fixed key piece, so knowing the program and the machine is
/// not enough to open a settings file.
/// </summary>
public static class SettingsSecret
{
    public const string FileName = "AppPlayerPrefs.key";

    /// <summary>Bytes of secret, kept as Base64 text.</summary>
    public const int Length = 32;

    static readonly byte[] Label = Encoding.ASCII.GetBytes("settings-cipher:");

    /// <summary>
    /// The secret kept in <paramref name="folder"/>, or null. A secret file that cannot be read or
    /// holds no secret is set aside (".bad-" and a UTC time stamp) with a warning. When null,
    /// <paramref name="canMake"/> tells whether <see cref="Make"/> may put a new one in its place;
    /// when not, <paramref name="problem"/> says why.
    /// </summary>
    public static byte[]? Read(string folder, out bool canMake, out string? problem)
    {
        problem = null;
        canMake = true;
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
            return null;
        if (TryRead(path, out var secret, out string? unreadable))
            return secret;
        if (MoveAside(path) is { } aside)
        {
            Ludo.Client.Core.Debug.LogWarning("The install secret " + unreadable + "; it is kept as " + aside + " and a new one will be made.");
            return null;
        }
        canMake = false;
        problem = "the install secret " + path + " " + unreadable + " and could not be moved aside";
        return null;
    }

    /// <summary>
    /// Makes the secret of a new install with a cryptographic random generator and writes it, owner
    /// only, in one step: a start that finds the file finds it whole. When another start made one
    /// first, that one is returned.
    /// </summary>
    public static byte[] Make(string folder)
    {
        string path = Path.Combine(folder, FileName);
        PrivateFile.CreateFolder(folder);
        byte[] secret = RandomNumberGenerator.GetBytes(Length);
        string temp = path + ".tmp-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        try
        {
            using (var stream = PrivateFile.OpenPrivate(temp, FileMode.CreateNew))
            {
                stream.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(secret)));
                stream.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path) && TryRead(path, out var theirs, out _))
            {
                return theirs;
            }
            return secret;
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    /// <summary>Reads a secret file; false, with the reason, when it cannot be read or holds no secret.</summary>
    internal static bool TryRead(string path, out byte[] secret, out string? problem)
    {
        secret = [];
        problem = null;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.ASCII);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read (" + e.Message + ")";
            return false;
        }
        var bytes = new byte[Length + 3];
        if (!Convert.TryFromBase64String(text.Trim(), bytes, out int written) || written != Length)
        {
            problem = "is malformed";
            return false;
        }
        secret = bytes[..Length];
        KeepPrivate(path);
        return true;
    }

    /// <summary>The 8-byte DES key (also the IV) of the settings file, from the secret and the fixed key piece.</summary>
    public static byte[] CipherKey(ReadOnlySpan<byte> secret, ReadOnlySpan<byte> keyPiece)
    {
        byte[] message = [.. Label, .. keyPiece];
        byte[] key = HMACSHA256.HashData(secret, message)[..8];
        // One key in about 2^52 is weak for DES and would be refused.
        if (DES.IsWeakKey(key) || DES.IsSemiWeakKey(key))
            key[0] ^= 0xF0;
        return key;
    }

    static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            if ((File.GetUnixFileMode(path) & ~Private) != 0)
                File.SetUnixFileMode(path, Private);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Ludo.Client.Core.Debug.LogWarning("The install secret could not be made private: " + e.Message);
        }
    }

    /// <summary>
    /// Renames what is at <paramref name="path"/> to "path.bad-" and a UTC time stamp (and a number
    /// when that is taken); the new path, or null when it cannot be moved.
    /// </summary>
    internal static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
        string aside = path + ".bad-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
