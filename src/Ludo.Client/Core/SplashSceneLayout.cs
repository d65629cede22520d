using System.Numerics;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core;

/// <summary>The splash screen: the game's background and the "LUDO" logo, which grows in from a small size.</summary>
public static class SplashSceneLayout
{
    public const string LogoPath = "Canvas/company_name";

    /// <summary>The logo's scale when the splash starts.</summary>
    public const float LogoStartScale = 0.3f;

    public static IEnumerable<SceneObject> Build()
    {
        var logo = Logo("company_name", Place.Centre(LogoWidth, LogoHeight, y: 40));
        logo.transform.localScale = new Vector3(LogoStartScale, LogoStartScale, 1);
        var canvas = new SceneObject("Canvas", Place.Stretch)
        {
            new Canvas(),
            new SceneObject("background", Place.Stretch).With<SceneBackground>(),
            logo,
            ModalManager.BuildModalLayer(),
        };
        canvas.AddComponent(new SplashScene { companyName = logo });
        yield return canvas;
    }

    public const float LogoWidth = 620;
    public const float LogoHeight = 440;

    /// <summary>
    /// The game's logo: a bold white "LUDO" on a deep violet plate with a gold rim, underlined by the
    /// four seat colours, with a token of each colour at the plate's corners.
    /// </summary>
    public static SceneObject Logo(string name, Place place)
    {
        const float plateW = 520, plateH = 300;
        var logo = new SceneObject(name, place)
        {
            new SceneObject("shadow", Place.Centre(plateW, plateH, 6, -12)) { Plain(new Color(0, 0, 0, 0.28f), 40) },
            new SceneObject("rim", Place.Centre(plateW, plateH)) { Plain(Palette.Gold, 40) },
            new SceneObject("plate", Place.Centre(plateW - 16, plateH - 16))
            {
                Plain(Palette.Darker(Palette.BackgroundTop, 0.2f), 34),
                new SceneObject("shine", Place.TopStrip(34, y: -8, margin: 14)) { Plain(new Color(1, 1, 1, 0.08f), 28) },
            },
            new SceneObject("title_shadow", Place.Centre(plateW, 190, 0, 18)) { Title(Palette.Darker(Palette.Violet, 0.45f)) },
            new SceneObject("title", Place.Centre(plateW, 190, 0, 28)) { Title(Color.white) },
            Stripes(new Vector2(0, -72)),
        };
        var corners = new (string seat, float x, float y, float turn)[]
        {
            ("red", -1, 1, 12), ("green", 1, 1, -12), ("yellow", 1, -1, 12), ("blue", -1, -1, -12),
        };
        foreach (var (seat, x, y, turn) in corners)
        {
            var token = new SceneObject("token_" + seat, Place.Centre(124, 124, x * (plateW / 2 - 8), y * (plateH / 2 - 4)))
            {
                new Image(SpriteLibrary.Get("token_" + seat)) { raycastTarget = false, preserveAspect = true },
            };
            token.transform.localEulerAngles = new Vector3(0, 0, turn);
            logo.Add(token);
        }
        return logo;
    }

    static Image Plain(Color color, float radius) => new(color) { cornerRadius = radius, raycastTarget = false };

    static Text Title(Color color) => new("LUDO") { fontSize = 168, bold = true, color = color, alignment = TextAnchor.MiddleCenter, wrap = false, raycastTarget = false };

    /// <summary>Four short bars in the seat colours under the title.</summary>
    static SceneObject Stripes(Vector2 at)
    {
        const float bar = 76, gap = 12;
        var strip = new SceneObject("stripes", Place.Centre(4 * bar + 3 * gap, 16, at.X, at.Y));
        for (int i = 0; i < 4; i++)
            strip.Add(new SceneObject("stripe_" + i, Place.Left(bar, 16, i * (bar + gap))) { Plain(Palette.Seats[i], 8) });
        return strip;
    }
}
