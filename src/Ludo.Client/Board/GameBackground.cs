using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Board;

/// <summary>The game scene's background: plain in tournament matches, with the mini-game look otherwise.</summary>
public class GameBackground : Component
{
    /// <summary>The look of the other matches (a scene value; none draws the plain gradient).</summary>
    public Material? miniGameBackground;
    public Image? background;

    /// <summary>The match's configuration; the running match's when not set.</summary>
    public GameConfiguration? config;

    protected override void Start()
    {
        background ??= GetComponent<Image>();
        if (background == null)
            return;
        var c = config ?? GameManager.Existing?.GetGameConfig();
        background.material = c?.matchType == MatchType.Tournament ? null : miniGameBackground;
    }

    public static SceneObject Build()
    {
        var look = SceneBackground.Build();
        var image = look.GetComponent<Image>();
        look.name = "background";
        look.Add(new GameBackground { background = image });
        return look;
    }
}
