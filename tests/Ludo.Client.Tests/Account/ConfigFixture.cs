using System.Text;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.User;
using Ludo.Platform.Media;

namespace Ludo.Client.Tests.Account;

/// <summary>
/// A configuration manager on a temporary data folder: its own settings store and download folder,
/// the given built-in copies (the shipped ones when none are given), a clock (a fixed one unless
/// given) and a fixed key, and the
/// events and requests it raises and sends recorded.
/// </summary>
public sealed class ConfigFixture : IDisposable
{
    public static readonly byte[] Key = Encoding.ASCII.GetBytes("Lq7vab12");

    readonly TempFolder data = new();
    readonly Func<string, string?> loadText;

    readonly Func<DateTime> utcNow;

    public ConfigFixture(Func<string, string?>? builtins = null, Func<DateTime>? utcNow = null)
    {
        loadText = builtins ?? Assets.LoadText;
        this.utcNow = utcNow ?? (() => new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        Settings = new AppPlayerPrefsStore(data.Path, Key);
        Manager = NewManager();
    }

    /// <summary>The copies and versions of a second run on the same device.</summary>
    public ConfigManager NewManager()
    {
        var manager = new ConfigManager(loadText, utcNow,
            new ConfigStore(loadText, () => Settings, () => ConfigFolder, Key));
        manager.raiseEvent = Events.Add;
        manager.sendRequest = Sent.Add;
        return manager;
    }

    public AppPlayerPrefsStore Settings { get; }

    public ConfigManager Manager { get; set; }

    public string ConfigFolder => Path.Combine(data.Path, "download", "config");

    public string FileOf(ConfigSet set) => Path.Combine(ConfigFolder, set.FileName);

    public List<string> Events { get; } = [];

    public List<GetConfigMessage> Sent { get; } = [];

    /// <summary>The settings as the next run reads them from the file.</summary>
    public AppPlayerPrefsStore ReloadedSettings() => new(data.Path, Key);

    public void Dispose() => data.Dispose();
}
