using Ludo.Platform;

namespace Ludo.Client.Core.Locale;

/// <summary>Base of the localised labels: the text widget on the same object and the font style.</summary>
public abstract class BaseLocale : Component
{
    /// <summary>
    /// Finds the text widget of a label's object. By default a component on the object that
    /// implements <see cref="ILocaleLabel"/>; the UI kit replaces it with an adapter over its text widget.
    /// </summary>
    public static Func<SceneObject, ILocaleLabel?> FindLabel { get; set; } = obj => obj.GetComponent<ILocaleLabel>();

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
