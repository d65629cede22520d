namespace Ludo.Client.Core;

/// <summary>The application's persistent data folder.</summary>
internal static class PersistentData
{
    public const string FolderVariable = "LUDO_DATA_DIR";
    public const string ProgramName = "ludo";

    /// <summary>
    /// <see cref="FolderVariable"/> when set; otherwise the XDG data home (or ~/.local/share)
    /// followed by the program name.
    /// </summary>
    public static string Folder
    {
        get
        {
            string? overridden = Environment.GetEnvironmentVariable(FolderVariable);
            if (!string.IsNullOrEmpty(overridden))
                return overridden;
            string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
                dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(dataHome, ProgramName);
        }
    }
}
