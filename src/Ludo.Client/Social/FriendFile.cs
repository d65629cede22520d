using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Platform.Device;

namespace Ludo.Client.Social;

/// <summary>
/// The local copy of the social network's friend list: the "data" array of the friends answer as
/// JSON, encrypted with the device's file cipher (DES-CBC, Base64) under
/// "/download/config/friend_config". It is read and written on worker threads, one step after the
/// other. A file that does not decrypt or holds no array is moved aside (".bad-" and a time stamp),
/// never overwritten, and nothing is taken from it.
/// </summary>
public sealed class FriendFile(SocialLinks links)
{
    public const string Name = "/download/config/friend_config";

    /// <summary>The most friends read from a list (the friends query asks for no more).</summary>
    public const int MaxFriends = 2000;

    readonly object _fileLock = new();
    byte[]? _key;
    Task _last = Task.CompletedTask;

    /// <summary>Finishes when the last read, write or delete started has finished (tests wait for it).</summary>
    public Task LastStep => _last;

    public string Path => (links.Services.Get<DataFolder>()?.Path ?? AppPaths.PersistentDataPath) + Name;

    /// <summary>The cipher key, taken from the settings store once; null without a store.</summary>
    byte[]? Key => _key ??= links.Settings?.FileCipherKey();

    /// <summary>
    /// The friend records of an array of {"id", "first_name"} objects, in order: an element that is
    /// no object is passed over; an object without "first_name", or without an "id" that is a text,
    /// ends the reading there (<paramref name="complete"/> false); a "first_name" that is no text
    /// gives an empty name; an id that is no plain name is passed over; at most <see cref="MaxFriends"/>.
    /// </summary>
    public static List<FriendScrollData> ReadRecords(JsonArray array, out bool complete)
    {
        var records = new List<FriendScrollData>();
        complete = true;
        foreach (var element in array)
        {
            if (records.Count >= MaxFriends) break;
            if (element is not JsonObject friend) continue;
            if (!friend.TryGetPropertyValue("first_name", out var firstName)
                || friend["id"] is not JsonValue idValue || !idValue.TryGetValue(out string? rawId))
            {
                complete = false;
                break;
            }
            var id = Invitations.CleanId(rawId);
            if (id.Length == 0) continue;
            string name = firstName is JsonValue n && n.TryGetValue(out string? text) ? Invitations.Clean(text) : "";
            records.Add(new FriendScrollData { name = name, avatarId = id, fbid = id });
        }
        return records;
    }

    /// <summary>
    /// The records the file holds and whether the reading reached the end of its list, read off the
    /// main thread; null when there is no file or it is set aside.
    /// </summary>
    public Task<(List<FriendScrollData> Records, bool Complete)?> Read()
    {
        var path = Path;
        var key = Key;
        var previous = _last;
        var read = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            if (key is null) return ((List<FriendScrollData>, bool)?)null;
            lock (_fileLock)
            {
                string text;
                try
                {
                    if (!File.Exists(path)) return null;
                    text = File.ReadAllText(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Ludo.Client.Core.Debug.LogWarning("The friend list file couldn't be read: " + e.Message);
                    return null;
                }
                if (DesCipher.TryDecrypt(text.Trim(), key, out var plain) && Parse(plain) is { } array)
                    return (ReadRecords(array, out bool complete), complete);
                var aside = SettingsSecret.MoveAside(path);
                Ludo.Client.Core.Debug.LogWarning(aside is null
                    ? "The friend list file does not open with this device's key and couldn't be moved aside."
                    : "The friend list file does not open with this device's key; it is kept as " + aside + ".");
                return ((List<FriendScrollData>, bool)?)null;
            }
        });
        _last = read;
        return read;
    }

    static JsonArray? Parse(string plain)
    {
        try
        {
            return JsonNode.Parse(plain) as JsonArray;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Replaces the file with this list (its JSON text, made on the main thread), off the main thread.</summary>
    public void Write(string json)
    {
        var path = Path;
        var key = Key;
        if (key is null) return;
        var previous = _last;
        _last = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            lock (_fileLock)
            {
                try
                {
                    // A file set aside is not in the way; one that did not open is never replaced unread.
                    if (File.Exists(path) && !DesCipher.TryDecrypt(File.ReadAllText(path).Trim(), key, out _))
                        SettingsSecret.MoveAside(path);
                    PrivateFile.WriteReplacing(path, DesCipher.Encrypt(json, key));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Ludo.Client.Core.Debug.LogWarning("The friend list was not stored: " + e.Message);
                }
            }
        });
    }

    /// <summary>Deletes the file (the sign-out), off the main thread.</summary>
    public void Delete()
    {
        var path = Path;
        var previous = _last;
        _last = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            lock (_fileLock)
                PrivateFile.TryDelete(path);
        });
    }
}
