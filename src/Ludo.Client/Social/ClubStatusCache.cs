using System.Text;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Device;

namespace Ludo.Client.Social;

/// <summary>
/// The local copy of the friends' clubs: "/download/config/friend_club_status_config" under the data
/// folder, holding a <see cref="ClubStatusList"/> as plain JSON. A copy younger than a day stands in
/// for a new "CS" request. The file is read and written on worker threads; what is read is applied
/// on the main thread.
/// </summary>
public sealed class ClubStatusCache(SocialLinks links)
{
    /// <summary>Seconds a stored list stays good.</summary>
    public const long Lifetime = 86400;

    public const string Name = "/download/config/friend_club_status_config";

    readonly object _fileLock = new();

    /// <summary>Finishes when the last write started has finished (tests wait for it).</summary>
    public Task LastWrite { get; private set; } = Task.CompletedTask;

    /// <summary>The file: the data folder followed by <see cref="Name"/>.</summary>
    public string Path => (links.Services.Get<DataFolder>()?.Path ?? AppPaths.PersistentDataPath) + Name;

    /// <summary>
    /// The list a file holds, by each entry's social id (a later entry of an id replaces an earlier
    /// one); null when the text is empty, unreadable or has no "LI" list.
    /// </summary>
    public static Dictionary<string, ClubStatus>? Parse(string? json)
    {
        if (string.IsNullOrEmpty(json) || !WireCodec.TryDecode<ClubStatusList>(Encoding.UTF8.GetBytes(json), out var file, out _)
            || file?.list is not { } list)
            return null;
        var map = new Dictionary<string, ClubStatus>(StringComparer.Ordinal);
        foreach (var status in list)
            if (status?.fbID is { } id)
                map[id] = status;
        return map;
    }

    /// <summary>
    /// Applies the stored list when it is younger than a day, else asks the user service; the file
    /// is read off the main thread.
    /// </summary>
    public void Refresh(FriendsManager friends)
    {
        var path = Path;
        long checkedAt = links.Settings?.GetLong(Prefs.ClubStatusCheck, 0) ?? 0;
        long now = links.Now;
        var engine = Engine.Current;
        if (engine is null)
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
        var path = Path;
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
