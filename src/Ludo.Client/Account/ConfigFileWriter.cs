using Ludo.Client.Core;

namespace Ludo.Client.Account;

/// <summary>The argument of one device-copy write: the file and the plain JSON text to encrypt into it.</summary>
public sealed class ConfigFileInfo(string path, string config)
{
    public readonly string path = path;
    public readonly string config = config;
}

/// <summary>
/// Writes the encrypted device copies of the configuration sets. Background writes run on the
/// thread pool, one after another per file in the order they were queued; a write at once on the
/// caller's thread never overlaps another write of the same file. Each write replaces the file whole.
/// </summary>
public sealed class ConfigFileWriter(byte[] bytes)
{
    readonly byte[] bytes = (byte[])bytes.Clone();
    readonly object gate = new();
    readonly Dictionary<string, Task> tails = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> fileLocks = new(StringComparer.Ordinal);

    /// <summary>
    /// Queues a background write; <paramref name="written"/> runs on the worker once the file is in
    /// place, and not at all when the write fails.
    /// </summary>
    public Task Queue(ConfigFileInfo info, Action? written = null)
    {
        lock (gate)
        {
            var previous = tails.GetValueOrDefault(info.path) ?? Task.CompletedTask;
            var next = previous.ContinueWith(_ => WriteThen(info, written), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            tails[info.path] = next;
            return next;
        }
    }

    void WriteThen(ConfigFileInfo info, Action? written)
    {
        if (!FileWrite(info)) return;
        try { written?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Writes at once on the calling thread; true when the file is in place.</summary>
    public bool WriteNow(ConfigFileInfo info) => FileWrite(info);

    /// <summary>Encrypts the text and replaces the file with it; false, with the old file kept, when that fails.</summary>
    public bool FileWrite(ConfigFileInfo info)
    {
        lock (FileLock(info.path))
        {
            try
            {
                PrivateFile.WriteReplacing(info.path, DesCipher.Encrypt(info.config, bytes));
                return true;
            }
            catch (Exception e)
            {
                // A copy that is not written only costs a new request at the next login.
                Debug.LogWarning($"Configuration copy \"{info.path}\" not written: {e.Message}");
                return false;
            }
        }
    }

    object FileLock(string path)
    {
        lock (gate)
        {
            if (!fileLocks.TryGetValue(path, out var fileLock))
                fileLocks[path] = fileLock = new object();
            return fileLock;
        }
    }

    /// <summary>Completes when every write queued so far has ended, written or not.</summary>
    public Task WhenIdle()
    {
        lock (gate)
            return Task.WhenAll(tails.Values);
    }
}
