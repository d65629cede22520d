/*
 * In-memory locale services: tests fill the dictionaries and font set beforehand, then read back
 * the counters and stored values. A missing key gives the fallback, or null for texts and fonts.
 */
using Ludo.Client.Core.Locale;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Locale;

sealed class FakeLocaleServices : ILocaleServices
{
    public readonly Dictionary<string, int> Ints = [];
    public readonly Dictionary<string, string> Texts = [];
    public readonly HashSet<string> Fonts = [];
    public readonly List<string> FontLoads = [];
    public int Flushes;
    public int LocaleChanges;
    public int TextLoads;

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public int GetInt(string key, int fallback) => Ints.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) => Ints[key] = value;

    public void Flush() => Flushes++;

    public string? LoadText(string path)
    {
        TextLoads++;
        return Texts.TryGetValue(path, out var t) ? t : null;
    }

    public Font? LoadFont(string path)
    {
        // Recorded before the lookup, so requests for missing fonts are listed too.
        FontLoads.Add(path);
        return Fonts.Contains(path) ? Font.Get(path) : null;
    }

    /// <summary>
    /// While this is null, a change is counted but reaches no listener.
    /// </summary>
    public Action? Raised;

    public void RaiseLocaleChange()
    {
        LocaleChanges++;
        Raised?.Invoke();
    }
}
