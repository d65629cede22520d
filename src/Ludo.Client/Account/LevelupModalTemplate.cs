using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Account;

/// <summary>
/// The level-up pop-up (template "LevelupModal"): under the heading a gold medallion with the level
/// number turns slowly in a sunburst, the level's title below it, and the "OKAY" button. Open, the
/// button is at "Canvas/modal_layer/LevelupModal(Clone)/panel/ok_btn".
/// </summary>
public static class LevelupModalTemplate
{
    public const string Name = LevelupModal.TemplateName;
    public const string OkButton = "panel/ok_btn";
    public const string LevelText = "panel/medal/level";
    public const string SignatureText = "panel/signature";

    public const float Width = 560;
    public const float Height = 660;
    public const float MedalSize = 220;
    const float MedalY = 40;

    public static SceneObject Build() =>
        new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                new SceneObject("burst", Place.Centre(460, 460, y: MedalY)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.45f }), new Spinner { speed = 18 } },
                new SceneObject("glow", Place.Centre(340, 340, y: MedalY)) { LookStyle.Art("glow", Palette.Gold with { a = 0.8f }) },
                LookStyle.Label("heading", Place.Top(Width - 40, 80, y: -28), ModalLook.HeadingSize + 8, "LEVEL_UP", bold: true, color: Palette.Gold),
                Medal(out var level),
                LookStyle.Value("signature", Place.Centre(Width - 60, 56, y: MedalY - MedalSize / 2 - 58), 38).Keep(out var signature),
                ModalLook.Button("ok_btn", Place.Bottom(260, 84, y: 36), ModalLook.Green, out var ok, out _, "OKAY"),
            ]).Keep(out var panel),
        }.With<LevelupModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.level = level.GetComponent<Text>();
            m.signature = signature.GetComponent<Text>();
            m.levelup = "new_level";
            m.okBtn = ok;
        });

    /// <summary>A gold coin with an amber rim and a deep violet face carrying the number.</summary>
    static SceneObject Medal(out SceneObject level)
    {
        const float face = MedalSize - 36;
        level = LookStyle.Value("level", Place.Centre(face - 36, face - 50), 100, color: Palette.Gold);
        // Three digits and more shrink to stay inside the face.
        var number = level.GetComponent<Text>()!;
        number.resizeTextForBestFit = true;
        number.resizeTextMinSize = 40;
        number.resizeTextMaxSize = 100;
        return new SceneObject("medal", Place.Centre(MedalSize, MedalSize, y: MedalY))
        {
            new SceneObject("shadow", Place.Centre(MedalSize, MedalSize, y: -8)) { LookStyle.Fill(LookStyle.Shadow, MedalSize / 2) },
            new SceneObject("rim", Place.Stretch) { LookStyle.Fill(Palette.Amber, MedalSize / 2) },
            new SceneObject("gold", Place.Fill(margin: 8)) { LookStyle.Fill(Palette.Gold, (MedalSize - 16) / 2) },
            new SceneObject("face", Place.Centre(face, face)) { LookStyle.Fill(ModalLook.PanelBack, face / 2) },
            level,
        };
    }
}
