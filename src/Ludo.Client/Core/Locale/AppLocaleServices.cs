using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Locale;

/// <summary>
/// The services of the running client: the settings store, the built-in resources under the
/// application's assets folder, the platform's fonts and the event bus.
/// </summary>
public sealed class AppLocaleServices : ILocaleServices
{
    /// <summary>
    /// Loads a built-in text resource by name. By default it reads "assets/&lt;name&gt;.json" (or
    /// ".txt", or the bare name) beside the application; the host may point it at its resource loader.
    /// </summary>
    public Func<string, string?> TextLoader { get; init; } = ReadAssetText;

    /// <summary>Loads a font by resource name ("Font/luckiest"); the platform maps names to font files.</summary>
    public Func<string, Font?> FontLoader { get; init; } = Font.Get;

    public int GetInt(string key, int fallback) => AppPlayerPrefs.GetInt(key, fallback);

    public void SetInt(string key, int value) => AppPlayerPrefs.SetInt(key, value);

    public void Flush() => AppPlayerPrefs.Flush();

    public string? LoadText(string path) => TextLoader(path);

    public Font? LoadFont(string path) => FontLoader(path);

    public SystemLanguage SystemLanguage => AppLangHelper.DeviceLanguage();

    public void RaiseLocaleChange() => EventManager.Instance?.TriggerEvent(EventNames.LocaleChange);

    /// <summary>Reads a resource from the assets folder; names with ".." or rooted paths are refused.</summary>
    public static string? ReadAssetText(string name) => ReadAssetText(Path.Combine(AppContext.BaseDirectory, "assets"), name);

    internal static string? ReadAssetText(string assetsFolder, string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Split('/', '\\').Contains("..")) return null;
        foreach (var candidate in new[] { name + ".json", name + ".txt", name })
        {
            var path = Path.Combine(assetsFolder, candidate);
            try
            {
                if (File.Exists(path)) return File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
