using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Locale;

/// <summary>Base of the localised labels: the text widget on the same object and the font style.</summary>
public abstract class BaseLocale : Component
{
    /// <summary>
    /// Finds the text widget of a label's object: the platform's <see cref="Text"/>, or any component
    /// that is an <see cref="ILocaleLabel"/> itself.
    /// </summary>
    public static ILocaleLabel? FindLabel(SceneObject obj) =>
        obj.GetComponent<ILocaleLabel>() ?? (obj.GetComponent<Text>() is { } text ? new TextLabel(text) : null);

    /// <summary>Use the secondary style's font instead of the primary one.</summary>
    public abstract bool secondaryFont { get; set; }

    public abstract ILocaleLabel? uiLabel { get; }

    protected ILocaleLabel? BindLabel() => FindLabel(gameObject);

    /// <summary>Shows Arabic-script text wrapped by the widget's own line breaks, each line right to left.</summary>
    public void FixTextForUI(string? str)
    {
        if (uiLabel is { } label) RtlText.FixTextForUI(label, str);
    }
}
