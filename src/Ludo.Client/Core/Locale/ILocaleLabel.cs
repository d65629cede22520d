using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Locale;

/// <summary>
/// The text widget as the localisation labels see it. An adapter over the platform's text widget
/// implements it.
/// </summary>
public interface ILocaleLabel
{
    /// <summary>
    /// The text, in reading order. It is drawn as plain text: no markup is interpreted, since
    /// players write some of these texts.
    /// </summary>
    string text { get; set; }

    /// <summary>The widget's font; null leaves the widget's default.</summary>
    Font? font { get; set; }

    /// <summary>
    /// Set for right-to-left text (already shaped): the widget lays each line out from the right and
    /// puts it into display order, numbers and Latin words keeping their own order.
    /// </summary>
    bool rightToLeft { get; set; }

    /// <summary>After <see cref="ForceLayout"/>: the index in <see cref="text"/> of each laid-out line's first character.</summary>
    IReadOnlyList<int> lineStarts { get; }

    /// <summary>Lays the text out now, so that <see cref="lineStarts"/> is up to date.</summary>
    void ForceLayout();
}
