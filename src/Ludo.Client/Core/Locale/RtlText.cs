namespace Ludo.Client.Core.Locale;

/// <summary>
/// The right-to-left path of the labels: Arabic-script text gets its joining forms here and is
/// handed to the widget in reading order with <see cref="ILocaleLabel.rightToLeft"/> set; the widget
/// orders each laid-out line for display (the rules of <see cref="BidiText"/>).
/// </summary>
public static class RtlText
{
    /// <summary>Shows Arabic-script text shaped, right to left; on any failure the plain text is shown instead.</summary>
    public static void Show(ILocaleLabel label, string text)
    {
        if (!AppLangHelper.HasArabicCharacters(text))
        {
            ShowPlain(label, text);
            return;
        }
        try
        {
            label.text = ArabicShaper.Shape(text);
            label.rightToLeft = true;
        }
        catch (Exception)
        {
            // Shaping is a nicety: whatever went wrong, the player still reads the unshaped text.
            label.rightToLeft = false;
            label.text = text;
        }
    }

    /// <summary>Shows left-to-right text unchanged.</summary>
    public static void ShowPlain(ILocaleLabel label, string text)
    {
        label.rightToLeft = false;
        label.text = text;
    }

    /// <summary>
    /// Shows a long Arabic-script text with one line per line the widget lays out: shaped without
    /// marks, each paragraph laid out on its own, every laid-out line trimmed and ended by a line
    /// feed; the last one has none.
    /// </summary>
    public static void FixTextForUI(ILocaleLabel label, string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            label.text = string.Empty;
            return;
        }
        var shaped = ArabicShaper.Shape(str, keepMarks: false).Replace("\r", string.Empty);
        var result = new System.Text.StringBuilder();
        label.rightToLeft = true;
        label.text = string.Empty;
        foreach (var paragraph in shaped.Split('\n'))
        {
            label.text = paragraph;
            label.ForceLayout();
            var starts = label.lineStarts;
            if (starts.Count == 0)
            {
                result.Append('\n');
                continue;
            }
            for (int i = 0; i < starts.Count; i++)
            {
                int from = Math.Clamp(starts[i], 0, paragraph.Length);
                int to = i + 1 < starts.Count ? Math.Clamp(starts[i + 1], from, paragraph.Length) : paragraph.Length;
                result.Append(paragraph[from..to].Trim(' ')).Append('\n');
            }
        }
        label.text = result.ToString().TrimEnd('\n');
    }
}
