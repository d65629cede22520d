/*
 * Passes label reads and writes straight to one platform text widget, so the localisation code
 * depends only on ILocaleLabel.
 */
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Locale;

/// <summary>The platform's text widget seen as a localisation label.</summary>
public sealed class TextLabel : ILocaleLabel
{
    readonly Text widget;

    public TextLabel(Text widget) => this.widget = widget;

    public string text { get => widget.text; set => widget.text = value; }

    public Font? font
    {
        get => widget.font;
        set
        {
            // Null is skipped, so the widget keeps the font it has.
            if (value is not null) widget.font = value;
        }
    }

    public bool rightToLeft { get => widget.rightToLeft; set => widget.rightToLeft = value; }

    /// <summary>
    /// Builds a new array on each read; take it once after ForceLayout.
    /// </summary>
    public IReadOnlyList<int> lineStarts => widget.lines.Select(l => l.startCharIdx).ToArray();

    /// <summary>
    /// Reading the property is what makes the widget lay out; the value itself is not needed.
    /// </summary>
    public void ForceLayout() => _ = widget.layout;
}
