using System.Text;

namespace Ludo.Client.Core;

/// <summary>
/// Files that only this user may read, replaced whole: a write goes to a temporary file beside the
/// target that then takes the target's place, so an interrupted write leaves the previous file intact.
/// </summary>
public static class PrivateFile
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="text"/> (UTF-8, no byte-order mark) to a new private temporary file and
    /// moves it over <paramref name="target"/>, creating the folder first. Throws the I/O error of a
    /// failed write, after removing the temporary file.
    /// </summary>
    /// <param name="afterTempWritten">Test hook: runs after the temporary file is written and before it replaces the target.</param>
    public static void WriteReplacing(string target, string text, Action<string>? afterTempWritten = null)
    {
        CreateFolder(Path.GetDirectoryName(target)!);
        string temp = target + ".tmp";
        TryDelete(temp); // a leftover keeps its old permissions; start from a new private file
        try
        {
            using (var stream = OpenPrivate(temp))
            {
                stream.Write(Utf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            afterTempWritten?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    internal static FileStream OpenPrivate(string path, FileMode mode = FileMode.Create)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>Creates the folder, readable by this user only, when it does not exist.</summary>
    public static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Deletes the file when it is there; a file that cannot be deleted is left.</summary>
    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
