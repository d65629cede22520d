using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// Text against its box, measured about as wide as a bold sans face sets it (capitals wide, digits
/// a little less, spaces and stops narrow), so a label that only fits the fixed test metric still
/// shows as too wide.
/// </summary>
public sealed class TextFit : ITextMeasurer
{
    /// <summary>Makes the host's texts measure with this metric.</summary>
    public static void Install(HeadlessHost host) => UiSystem.For(host.Engine).textMeasurer = new TextFit();

    /// <summary>Makes the host's texts measure with this metric and its labels speak English from the shipped table.</summary>
    public static void InstallInEnglish(HeadlessHost host)
    {
        var services = new Ludo.Client.Tests.Core.Locale.FakeLocaleServices();
        services.Ints[Ludo.Client.Core.Locale.LocaleManager.CurrLangKey] = (int)Ludo.Client.Core.Locale.Lang.English;
        services.Texts[Ludo.Client.Core.Locale.LocaleManager.LocaleResource] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json"));
        SceneObject.Create("LocaleManager").AddComponent(new Ludo.Client.Core.Locale.LocaleManager(services));
        Install(host);
    }

    public float Advance(Font font, int codepoint, float size, bool bold) => TextLayout.IsZeroWidth(codepoint) ? 0 : size * (char)codepoint switch
    {
        ' ' or '.' or ',' or ':' or '!' or '\'' => 0.28f,
        >= '0' and <= '9' => 0.58f,
        var c when char.IsUpper(c) => 0.68f,
        _ => 0.56f,
    };

    public float LineHeight(Font font, float size) => size * 1.2f;

    /// <summary>Every laid-out line within the text's box, all lines within its height.</summary>
    public static void AssertFits(Text text, string what)
    {
        var rect = text.transform.rect;
        var lines = text.lines;
        Assert.True(lines.Count > 0, what + ": nothing laid out");
        Assert.True(lines.Max(l => l.width) <= rect.width + 0.5f, $"{what}: \"{text.text}\" is {lines.Max(l => l.width)} wide in {rect.width}");
        Assert.True(lines.Sum(l => l.height) <= rect.height + 0.5f, $"{what}: \"{text.text}\" is {lines.Sum(l => l.height)} high in {rect.height}");
    }

    /// <summary>The object's rect in canvas units: left, bottom, right, top.</summary>
    public static (float L, float B, float R, float T) Box(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.transform.GetWorldCorners(corners);
        return (corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>Shows the object and everything under it, as each part would be at some point.</summary>
    public static void ShowAll(SceneObject obj)
    {
        obj.SetActive(true);
        foreach (RectTransform child in obj.transform) ShowAll(child.gameObject);
    }

    /// <summary>The localised labels under <paramref name="root"/> whose laid-out text runs out of their box.</summary>
    public static IEnumerable<string> LabelsOutOfBox(SceneObject root)
    {
        foreach (var label in root.GetComponentsInChildren<Ludo.Client.Core.Locale.Locale>(true))
        {
            if (label.gameObject.GetComponent<Text>() is not { text.Length: > 0 } text || text.lines.Count == 0) continue;
            var rect = text.transform.rect;
            float width = text.lines.Max(l => l.width), height = text.lines.Sum(l => l.height);
            if (width > rect.width + 1 || height > rect.height + 1)
                yield return $"{label.gameObject.name}: \"{text.text}\" {width:0}x{height:0} in {rect.width:0}x{rect.height:0}";
        }
    }
}
