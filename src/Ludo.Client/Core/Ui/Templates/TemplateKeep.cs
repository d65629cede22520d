namespace Ludo.Client.Core.Ui.Templates;

/// <summary>Keeping hold of what a template declares, inside the tree that declares it.</summary>
public static class TemplateKeep
{
    /// <summary>
    /// Hands <paramref name="value"/> back unchanged and keeps it in <paramref name="kept"/>, so a
    /// template can give its component the children it declared:
    /// <code>
    /// new SceneObject("dialog") { new Button().Keep(out var ok) }.With&lt;Dialog&gt;(d =&gt; d.okBtn = ok)
    /// </code>
    /// </summary>
    public static T Keep<T>(this T value, out T kept)
    {
        kept = value;
        return value;
    }
}
