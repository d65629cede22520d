using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Locale;

/// <summary>What <see cref="LocaleManager"/> needs from the settings store, the resources and the event bus.</summary>
public interface ILocaleServices
{
    /// <summary>An integer setting, or <paramref name="fallback"/> when it is not stored.</summary>
    int GetInt(string key, int fallback);

    void SetInt(string key, int value);

    /// <summary>Writes the settings store to its file now.</summary>
    void Flush();

    /// <summary>A built-in text resource by name ("Config/locale"); null when there is none.</summary>
    string? LoadText(string path);

    /// <summary>A built-in font by name ("Font/Mirza-Bold"); null when there is none.</summary>
    Font? LoadFont(string path);

    SystemLanguage SystemLanguage { get; }

    /// <summary>Raises "locale-change" with no payload.</summary>
    void RaiseLocaleChange();
}
