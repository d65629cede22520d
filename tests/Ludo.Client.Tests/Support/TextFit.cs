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
}
