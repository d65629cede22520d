using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Core;

/// <summary>
/// The random secret of one install, kept owner-only in a file beside the settings, with a copy
/// (".last") so one damaged file does not lose the settings. The settings cipher key is made from it
/// and the fixed key piece, so knowing the program and the machine is not enough to open a settings file.
/// </summary>
public static class SettingsSecret
{
    public const string FileName = "AppPlayerPrefs.key";

    /// <summary>Bytes of secret, kept as Base64 text.</summary>
    public const int Length = 32;

    static readonly byte[] Label = Encoding.ASCII.GetBytes("settings-cipher:");
    static readonly byte[] SealLabel = Encoding.ASCII.GetBytes("settings-seal:");

    /// <summary>The last good copy of the secret, kept beside it under this suffix.</summary>
    public const string BackupSuffix = ".last";

    /// <summary>
    /// The secret kept in <paramref name="folder"/>, or null. A secret file that cannot be read or
    /// holds no secret is set aside (".bad-" and a UTC time stamp) with a warning, and its last good
    /// copy takes its place when that reads. When null, <paramref name="canMake"/> tells whether
    /// <see cref="Make"/> may put a new one in its place; when not, <paramref name="problem"/> says why.
    /// </summary>
    public static byte[]? Read(string folder, out bool canMake, out string? problem)
    {
        problem = null;
        canMake = true;
        string path = Path.Combine(folder, FileName);
        bool there = File.Exists(path) || Directory.Exists(path);
        string? unreadable = null;
        if (there && TryRead(path, out var secret, out unreadable))
        {
            KeepBackup(folder, secret);
            return secret;
        }
        var kept = ReadBackup(folder);
        if (!there)
        {
            if (kept is null)
                return null;
            Ludo.Client.Core.Debug.LogWarning("The install secret was missing; its last good copy takes its place.");
            TryWrite(path, kept);
            return kept;
        }
        if (MoveAside(path) is { } aside)
        {
            if (kept is not null)
            {
                Ludo.Client.Core.Debug.LogWarning("The install secret " + unreadable + "; it is kept as " + aside + " and its last good copy takes its place.");
                TryWrite(path, kept);
                return kept;
            }
            Ludo.Client.Core.Debug.LogWarning("The install secret " + unreadable + "; it is kept as " + aside + " and a new one will be made.");
            return null;
        }
        if (kept is not null)
            return kept;
        canMake = false;
        problem = "the install secret " + path + " " + unreadable + " and could not be moved aside";
        return null;
    }

    /// <summary>The secret's last good copy, or null when there is none that reads.</summary>
    public static byte[]? ReadBackup(string folder)
    {
        string backup = Path.Combine(folder, FileName + BackupSuffix);
        return File.Exists(backup) && TryRead(backup, out var kept, out _) ? kept : null;
    }

    /// <summary>
    /// Writes <paramref name="secret"/> as the secret and its copy: after a damaged secret file turned out
    /// to be wrong and the copy opened the settings.
    /// </summary>
    public static void Restore(string folder, byte[] secret)
    {
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path) && TryRead(path, out var current, out _) && current.AsSpan().SequenceEqual(secret))
            return;
        if (File.Exists(path) && MoveAside(path) is { } aside)
            Ludo.Client.Core.Debug.LogWarning("The install secret did not open the settings; it is kept as " + aside + " and its last good copy takes its place.");
        TryWrite(path, secret);
        TryWrite(Path.Combine(folder, FileName + BackupSuffix), secret);
    }

    /// <summary>
    /// Writes the copy when there is none that reads. A copy that differs from the secret is left as
    /// it is: which of the two is right is for the settings file to tell.
    /// </summary>
    static void KeepBackup(string folder, byte[] secret)
    {
        if (ReadBackup(folder) is null)
            TryWrite(Path.Combine(folder, FileName + BackupSuffix), secret);
    }

    static void TryWrite(string path, byte[] secret)
    {
        try
        {
            PrivateFile.WriteReplacing(path, Convert.ToBase64String(secret));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Ludo.Client.Core.Debug.LogWarning("The install secret could not be written to " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// Makes the secret of a new install with a cryptographic random generator and writes it, owner
    /// only, in one step: a start that finds the file finds it whole. When another start made one
    /// first, that one is returned. Its copy is written beside it.
    /// </summary>
    public static byte[] Make(string folder)
    {
        var secret = MakeFile(folder);
        KeepBackup(folder, secret);
        return secret;
    }

    static byte[] MakeFile(string folder)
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

    /// <summary>The 32-byte key of the settings file's authenticated cipher, from the secret and the fixed key piece.</summary>
    public static byte[] SealKey(ReadOnlySpan<byte> secret, ReadOnlySpan<byte> keyPiece)
    {
        byte[] message = [.. SealLabel, .. keyPiece];
        return HMACSHA256.HashData(secret, message);
    }

    /// <summary>
    /// The 8-byte DES key (also the IV) of the client's other private files (the cached configuration,
    /// the friend list) and of settings files written before the authenticated cipher, from the secret
    /// and the fixed key piece.
    /// </summary>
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
