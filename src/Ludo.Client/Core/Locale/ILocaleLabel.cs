namespace Ludo.Client.Core.Locale;

/// <summary>
/// The text widget as the localisation labels see it. An adapter over the platform's text widget
/// implements it.
/// </summary>
public interface ILocaleLabel
{
    /// <summary>
    /// The text drawn, in display order (left to right on screen). It is drawn as plain text: no
    /// markup is interpreted, since players write some of these texts.
    /// </summary>
    string text { get; set; }

    /// <summary>The widget's font; null leaves the widget's default.</summary>
    object? font { get; set; }

    /// <summary>
    /// Set when <see cref="text"/> holds right-to-left text already put into display order:
    /// the widget then lines each row up from the right.
    /// </summary>
    bool rightToLeft { get; set; }

    /// <summary>After <see cref="ForceLayout"/>: the index in <see cref="text"/> of each laid-out line's first character.</summary>
    IReadOnlyList<int> lineStarts { get; }

    /// <summary>Lays the text out now, so that <see cref="lineStarts"/> is up to date.</summary>
    void ForceLayout();
}
