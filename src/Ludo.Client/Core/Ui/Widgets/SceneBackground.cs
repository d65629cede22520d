using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>
/// Puts the game's background behind a scene: replaces its children with a copy of the built-in
/// template "Ludo/SceneBackground" (Ludo and Kavari builds alike).
/// </summary>
public class SceneBackground : Component
{
    /// <summary>The template folder of the game's own art (both game types use the Ludo one).</summary>
    public const string GameFolder = "Ludo/";

    public const string TemplateName = "SceneBackground";

    /// <summary>The built-in object templates by path.</summary>
    public static IReadOnlyDictionary<string, Func<SceneObject>> Templates { get; } = new Dictionary<string, Func<SceneObject>>(StringComparer.Ordinal)
    {
        [GameFolder + TemplateName] = Build,
    };

    protected override void Awake()
    {
        foreach (var child in gameObject.children.ToArray())
            Destroy(child);
        if (Templates.TryGetValue(GameFolder + TemplateName, out var template))
            Instantiate(template, gameObject);
    }

    /// <summary>The default background: the deep violet-to-indigo gradient over the whole parent.</summary>
    public static SceneObject Build() =>
        new SceneObject(TemplateName, Place.Stretch)
        {
            new Image(Sprite.FromPainter("scene_background", 8, 256, c => c.FillGradient(new Rect(0, 0, c.width, c.height), Palette.BackgroundTop, Palette.BackgroundBottom)))
            {
                raycastTarget = false,
            },
        };
}
