using Ludo.Platform.Device;

namespace Ludo.Client.Core;

/// <summary>The application's persistent data folder.</summary>
internal static class PersistentData
{
    public const string FolderVariable = AppPaths.DataFolderVariable;

    /// <summary>
    /// <see cref="FolderVariable"/> when set; otherwise the XDG data home (or ~/.local/share)
    /// followed by the program name.
    /// </summary>
    public static string Folder => AppPaths.PersistentDataPath;
}
