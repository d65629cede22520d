using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>Text and position utilities shared by the screens.</summary>
public static class AppHelper
{
    /// <summary>
    /// The text before the first (ordinal) occurrence of <paramref name="stopAt"/>; empty when the text
    /// is empty, when <paramref name="stopAt"/> does not occur or when it starts the text.
    /// </summary>
    public static string GetUntilOrEmpty(string? text, string? stopAt)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(stopAt))
            return "";
        int at = text.IndexOf(stopAt, StringComparison.Ordinal);
        return at > 0 ? text[..at] : "";
    }

    /// <summary>Adds <paramref name="x"/> to the local x position.</summary>
    public static void ChangeLocalPosX(RectTransform transform, float x)
    {
        var p = transform.localPosition;
        transform.localPosition = p with { X = p.X + x };
    }

    /// <summary>Adds <paramref name="y"/> to the local y position.</summary>
    public static void ChangeLocalPosY(RectTransform transform, float y)
    {
        var p = transform.localPosition;
        transform.localPosition = p with { Y = p.Y + y };
    }

    /// <summary>Sets the local x position, keeping y and z.</summary>
    public static void UpdateLocalPosX(RectTransform transform, float x) =>
        transform.localPosition = transform.localPosition with { X = x };

    /// <summary>Sets the local y position, keeping x and z.</summary>
    public static void UpdateLocalPosY(RectTransform transform, float y) =>
        transform.localPosition = transform.localPosition with { Y = y };

    /// <summary>Shows the three-button share row ("whatsapp_btn", "fb_more", "share_btn") and hides "fb_long_more".</summary>
    public static void ShowCorrectThreeBtnView(RectTransform parentTransform)
    {
        SetChildActive(parentTransform, "whatsapp_btn", true);
        SetChildActive(parentTransform, "fb_more", true);
        SetChildActive(parentTransform, "share_btn", true);
        SetChildActive(parentTransform, "fb_long_more", false);
    }

    static void SetChildActive(RectTransform parent, string childName, bool active)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).gameObject;
            if (child.name == childName)
                child.SetActive(active);
        }
    }

    /// <summary>
    /// "..." when <paramref name="limit"/> is below 4; a text longer than the limit becomes its first
    /// limit − 1 characters and "..."; a shorter one stays as it is. A character made of two UTF-16
    /// units is never cut in half.
    /// </summary>
    public static string GetTextThreeDotFormat(string? text, int limit)
    {
        if (limit < 4)
            return "...";
        text ??= "";
        if (text.Length <= limit)
            return text;
        int keep = limit - 1;
        if (char.IsHighSurrogate(text[keep - 1]))
            keep--;
        return text[..keep] + "...";
    }
}
