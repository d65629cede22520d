using System.Security.Cryptography;
using System.Text;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Device;

namespace Ludo.Client.Social;

/// <summary>
/// The local copy of the friends' clubs: one file per signed-in user, named from a digest of the
/// user id (never from text the network sent), holding a <see cref="ClubStatusList"/> as plain JSON.
/// A copy younger than a day stands in for a new "CS" request. The file is read and written on
/// worker threads; what is read is applied on the main thread.
/// </summary>
public sealed class ClubStatusCache(SocialLinks links)
{
    /// <summary>Seconds a stored list stays good.</summary>
    public const long Lifetime = 86400;

    public const string Folder = "download/config";
    public const string FilePrefix = "friend_club_status_config";

    readonly object _fileLock = new();

    /// <summary>Finishes when the last write started has finished (tests wait for it).</summary>
    public Task LastWrite { get; private set; } = Task.CompletedTask;

    /// <summary>The file of the signed-in user; null when no one is signed in.</summary>
    public string? PathOf(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return null;
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(userId)))[..32];
        var root = links.Services.Get<DataFolder>()?.Path ?? AppPaths.PersistentDataPath;
        return System.IO.Path.Combine(root, Folder, FilePrefix + "_" + digest);
    }

    /// <summary>The list a file holds; null when it is missing, unreadable, without "LI", or names one friend twice.</summary>
    public static Dictionary<string, ClubStatus>? Parse(string? json)
    {
        if (string.IsNullOrEmpty(json) || !WireCodec.TryDecode<ClubStatusList>(Encoding.UTF8.GetBytes(json), out var file, out _)
            || file?.list is not { } list)
            return null;
        var map = new Dictionary<string, ClubStatus>(StringComparer.Ordinal);
        foreach (var status in list)
        {
            if (status is null || string.IsNullOrEmpty(status.fbID)) continue;
            if (!map.TryAdd(status.fbID, status)) return null;
        }
        return map;
    }

    /// <summary>
    /// Applies the stored list when it is younger than a day, else asks the user service; the file
    /// is read off the main thread.
    /// </summary>
    public void Refresh(FriendsManager friends)
    {
        var path = PathOf(links.User?.id);
        long checkedAt = links.Settings?.GetLong(Prefs.ClubStatusCheck, 0) ?? 0;
        long now = links.Now;
        var engine = Engine.Current;
        if (path is null || engine is null)
        {
            friends.RequestClubStatus();
            return;
        }
        _ = Task.Run(() =>
        {
            string? text = null;
            try
            {
                lock (_fileLock)
                    if (File.Exists(path)) text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                text = null;
            }
            var cached = Parse(text);
            engine.MainThread.Enqueue(() =>
            {
                if (cached is not null && checkedAt + Lifetime >= now)
                    friends.UpdateFriendsClubStatus(cached);
                else
                    friends.RequestClubStatus();
            });
        });
    }

    /// <summary>Rewrites the file with these entries, off the main thread.</summary>
    public void Write(IEnumerable<ClubStatus> entries)
    {
        var path = PathOf(links.User?.id);
        if (path is null) return;
        var text = WireCodec.EncodeToString(new ClubStatusList { list = [.. entries] });
        var previous = LastWrite;
        LastWrite = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            try
            {
                lock (_fileLock)
                    PrivateFile.WriteReplacing(path, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Ludo.Client.Core.Debug.LogWarning("The friends' club list was not stored: " + e.Message);
            }
        });
    }
}
