namespace Ludo.Platform.Ui;

/// <summary>Reads what a <see cref="HeadlessHost"/>'s screen shows (with the headless text metric).</summary>
public static class HeadlessUi
{
    /// <summary>The texts that show now, in drawing order, with their objects' paths.</summary>
    public static List<(string path, string text)> ShownTexts(this HeadlessHost host) => UiSystem.For(host.Engine).ShownTexts();

    /// <summary>Whether the object at the path (or something inside it) draws something now.</summary>
    public static bool IsShown(this HeadlessHost host, string path)
    {
        var obj = SceneObject.Find(path);
        if (obj == null) return false;
        return UiSystem.For(host.Engine).ShownGraphics().Any(s => s.obj.IsChildOf(obj));
    }
}
