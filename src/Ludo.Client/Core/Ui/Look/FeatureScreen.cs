using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A full-height feature screen: the game's background, a title bar and the content area below it.
/// The tree is "NAME/panel/{background, content, title_bar}"; "panel" is what a modal slides. A
/// screen's template adds its own parts under <see cref="content"/> and its modal component to the root.
/// </summary>
public sealed class FeatureScreen : Component
{
    public const string Panel = "panel";
    public const string Content = "content";
    public const string Background = "background";

    public SceneObject? panel;
    public SceneObject? content;
    public TitleBar? titleBar;

    /// <summary>
    /// The screen NAME titled <paramref name="titleTag"/>, with the top-left button and currency chips given;
    /// <paramref name="content"/> goes into the content area (700 wide, the screen's height less the bar).
    /// </summary>
    public static SceneObject Build(string name, string titleTag, TitleButton button = TitleButton.Back, ChipKind[]? chips = null, params SceneObject[] content)
    {
        var bar = TitleBar.Build(titleTag, button, chips ?? []);
        var area = new SceneObject(Content, Place.Fill(top: LookStyle.TitleBarHeight));
        area.Add(content);
        var background = SceneBackground.Build();
        background.name = Background;
        var panel = new SceneObject(Panel, Place.Stretch)
        {
            new TouchBlocker(),
            background,
            area,
            bar,
        };
        return new SceneObject(name, Place.Stretch)
        {
            panel,
            new FeatureScreen { panel = panel, content = area, titleBar = bar.GetComponent<TitleBar>() },
        };
    }
}
