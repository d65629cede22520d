using System.Globalization;
using Ludo.Client.Net;
using Ludo.Platform.Device;
using Ludo.TestRouter;
using Ludo.TestRouter.User;

namespace Ludo.App;

/// <summary>
/// The router the game plays online at: the one <c>--router</c> or <see cref="RouterSettings.UrlVariable"/>
/// names, else a local router run in this process that keeps its users, balances, clubs and events in
/// the data folder. A second game on the same data folder plays at the first one's local router.
/// </summary>
public sealed class OnlineRouter : IDisposable
{
    public const string StateFile = "router.json";
    public const string LockFile = "router.lock";
    public const string UrlFile = "router.url";

    readonly LocalRouter? _router;
    readonly FileStream? _lock;

    OnlineRouter(RouterSettings? settings, string? note, LocalRouter? router = null, FileStream? held = null)
    {
        Settings = settings;
        Note = note;
        _router = router;
        _lock = held;
    }

    /// <summary>The settings to register with the game; null leaves it to <see cref="RouterSettings.UrlVariable"/>.</summary>
    public RouterSettings? Settings { get; }

    /// <summary>The one line to tell the player, or null.</summary>
    public string? Note { get; }

    /// <summary>
    /// Picks the router: <paramref name="url"/> (already checked) or the environment's, else the local
    /// one. <paramref name="guestLevel"/> makes the local router's first guest a new one at that level.
    /// Null with <paramref name="problem"/> set when the local router cannot start.
    /// </summary>
    public static OnlineRouter? Choose(string? url, int? guestLevel, out string? problem)
    {
        problem = null;
        if (url is not null && RouterSettings.TryParse(url, out var given))
            return new OnlineRouter(given, guestLevel is null ? null : "--guest-level is for the local router; it is ignored with --router.");
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(RouterSettings.UrlVariable)))
            return new OnlineRouter(null, guestLevel is null ? null : $"--guest-level is for the local router; it is ignored with {RouterSettings.UrlVariable}.");
        string folder;
        FileStream held;
        try
        {
            folder = AppPaths.Ensure(AppPaths.PersistentDataPath);
            held = new FileStream(Path.Combine(folder, LockFile), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return Joined(guestLevel, out problem);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = "The local router cannot use the data folder: " + e.Message;
            return null;
        }
        LocalRouter router;
        try
        {
            router = new LocalRouter(new RouterOptions
            {
                KeepLog = false,
                StorePath = Path.Combine(folder, StateFile),
                NewGuestXp = guestLevel is { } level ? ConfigCatalog.XpForLevel(level) : null,
            });
        }
        catch (System.Net.Sockets.SocketException e)
        {
            held.Dispose();
            problem = "The local router cannot listen: " + e.Message;
            return null;
        }
        try
        {
            File.WriteAllText(Path.Combine(folder, UrlFile), router.Url);
        }
        catch (IOException) { }
        string note = string.Create(CultureInfo.InvariantCulture,
            $"Playing online at a local router in this process ({router.Url}), kept in {Path.Combine(folder, StateFile)}; --router URL or {RouterSettings.UrlVariable} plays at another.");
        if (router.StoreProblem is { } unread)
            note += " Note: " + unread + ".";
        return new OnlineRouter(router.Settings, note, router, held);
    }

    /// <summary>Another game on this data folder runs the local router: this one plays there too.</summary>
    static OnlineRouter? Joined(int? guestLevel, out string? problem)
    {
        problem = null;
        string folder = AppPaths.PersistentDataPath;
        string? url = null;
        try
        {
            url = File.ReadAllText(Path.Combine(folder, UrlFile)).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (url is null || !RouterSettings.TryParse(url, out var settings))
        {
            problem = $"Another game holds the local router of {folder}, but its address does not read.";
            return null;
        }
        string note = $"Playing online at the local router of another game on this data folder ({url}).";
        if (guestLevel is not null)
            note += " --guest-level is ignored: that game's router made its guests.";
        return new OnlineRouter(settings, note);
    }

    /// <summary>Stops the local router (its state written once more) and lets another game take it.</summary>
    public void Dispose()
    {
        _router?.Dispose();
        _lock?.Dispose();
    }
}
