namespace Ludo.Client.Core.Locale;

/// <summary>The right-to-left display path: Arabic-script text shaped and put into display order.</summary>
public static class RtlText
{
    /// <summary>Joining forms, then display order, one line per line feed.</summary>
    public static string Prepare(string? text, bool keepMarks = true) =>
        BidiText.ToVisual(ArabicShaper.Shape(text, keepMarks), TextDirection.Auto);

    /// <summary>Shows Arabic-script text on the label; on any failure the plain text is shown instead.</summary>
    public static void Show(ILocaleLabel label, string text)
    {
        if (!AppLangHelper.HasArabicCharacters(text))
        {
            ShowPlain(label, text);
            return;
        }
        try
        {
            label.text = Prepare(text);
            label.rightToLeft = BidiText.IsRightToLeft(text);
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
    /// Shows a long Arabic-script text wrapped by the widget's own line breaks: each paragraph is laid
    /// out in logical order, then every laid-out line is put into display order on its own line.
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
        label.rightToLeft = false;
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
                var line = paragraph[from..to].Trim(' ');
                result.Append(BidiText.ToVisual(line, TextDirection.RightToLeft)).Append('\n');
            }
        }
        label.text = result.ToString().TrimEnd('\n');
        label.rightToLeft = true;
    }
}
