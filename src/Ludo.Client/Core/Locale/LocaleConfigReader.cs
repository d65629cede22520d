using System.Text.Json;

namespace Ludo.Client.Core.Locale;

/// <summary>
/// Reads the JSON form of <see cref="LocaleConfig"/>: {"version": n, "tags": [{"k", "en", "ur",
/// "ar", "nl", "es", "pt", "in"}, ...]}. Unknown keys are skipped, missing keys leave fields empty,
/// values of the wrong kind count as missing. A document that is not JSON gives nothing.
/// </summary>
public static class LocaleConfigReader
{
    public static readonly string[] ColumnKeys = ["en", "ur", "ar", "nl", "es", "pt", "in"];

    public static LocaleConfig? Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var config = new LocaleConfig();
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (prop.NameEquals("version") && prop.Value.ValueKind == JsonValueKind.Number && prop.Value.TryGetInt32(out var v))
                    config.version = v;
                else if (prop.NameEquals("tags") && prop.Value.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in prop.Value.EnumerateArray())
                        if (item.ValueKind == JsonValueKind.Object) config.localeTags.Add(ReadTag(item));
                }
            }
            return config;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static LocaleTag ReadTag(JsonElement item)
    {
        var tag = new LocaleTag();
        foreach (var p in item.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) continue;
            var s = p.Value.GetString() ?? string.Empty;
            switch (p.Name)
            {
                case "k": tag.key = s; break;
                case "en": tag.english = s; break;
                case "ur": tag.urdu = s; break;
                case "ar": tag.arabic = s; break;
                case "nl": tag.dutch = s; break;
                case "es": tag.spanish = s; break;
                case "pt": tag.portguese = s; break;
                case "in": tag.indonesian = s; break;
            }
        }
        return tag;
    }
}
