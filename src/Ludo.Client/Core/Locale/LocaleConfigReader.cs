using Ludo.Client.Wire.User;

namespace Ludo.Client.Core.Locale;

/// <summary>
/// Reads the JSON form of <see cref="LocaleConfig"/> with the wire codec: {"version": n, "tags": [{"k",
/// "en", "ur", "ar", "nl", "es", "pt", "in"}, ...]}. Unknown keys are skipped and missing keys leave
/// texts empty; a text that is not such a table gives nothing.
/// </summary>
public static class LocaleConfigReader
{
    public static readonly string[] ColumnKeys = ["en", "ur", "ar", "nl", "es", "pt", "in"];

    public static LocaleConfig? Read(string? json) =>
        BuiltinResource.TryDecode<LocaleConfig>(LocaleManager.LocaleResource, json, out var config) ? config : null;
}
