namespace Ludo.Platform.Device;

/// <summary>
/// Where the program keeps its files: the persistent data folder is the running engine's
/// <see cref="DataFolder"/> service when it has one (a test's temporary folder), else
/// <see cref="DataFolderOverride"/>, else <see cref="DataFolderVariable"/> when set, otherwise the
/// XDG data home (~/.local/share) followed by the program's name.
/// </summary>
public static class AppPaths
{
    public const string DataFolderVariable = "LUDO_DATA_DIR";
    public const string ProgramName = "ludo";

    static string? s_override;

    /// <summary>Replaces the data folder for this process (null: back to the environment's).</summary>
    public static string? DataFolderOverride
    {
        get => s_override;
        set => s_override = value == null ? null : Path.GetFullPath(value);
    }

    static string? EngineFolder => Engine.Current?.Services.Get<DataFolder>() is { } own ? Path.GetFullPath(own.Path) : null;

    public static string PersistentDataPath
    {
        get
        {
            if (EngineFolder is { } own) return own;
            if (s_override != null) return s_override;
            var env = Environment.GetEnvironmentVariable(DataFolderVariable);
            if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
            return Path.Combine(XdgHome("XDG_DATA_HOME", ".local", "share"), ProgramName);
        }
    }

    /// <summary>Downloads and caches: under the data folder when it is overridden, else the XDG cache home.</summary>
    public static string CachePath
    {
        get
        {
            if (EngineFolder != null || s_override != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataFolderVariable)))
                return Path.Combine(PersistentDataPath, "cache");
            return Path.Combine(XdgHome("XDG_CACHE_HOME", ".cache"), ProgramName);
        }
    }

    static string XdgHome(string variable, params string[] fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine([home, .. fallback]);
    }

    /// <summary>Creates the folder if needed and returns it.</summary>
    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}

/// <summary>The persistent data folder of one running game, as a service of its engine (tests register a temporary one).</summary>
public sealed record DataFolder(string Path);

/// <summary>How one running game decides internet reachability, as a service of its engine (a test's "offline").</summary>
public sealed record NetworkProbe(Func<bool> IsReachable);
