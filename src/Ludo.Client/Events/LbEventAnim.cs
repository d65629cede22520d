using System.Numerics;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Events;

/// <summary>
/// The trophy that pops up on the board where the player scored an event point: a red one for a kill,
/// a green one for a token home (and a won game). The board makes one for each point and disposes of it.
/// </summary>
public class LbEventAnim : Component
{
    public const string ShowTrigger = "show";
    public const float Length = 1.6f;

    public Image? trophy;
    public Animator? animator;

    public void Show(WinType wintype, Vector3 startWorldPos)
    {
        LbEventArt.SetTrophy(trophy, wintype == WinType.Kill ? WinType.Kill : WinType.Goal);
        if (transform.parent is { } parent) transform.localPosition = parent.InverseTransformPoint(startWorldPos);
        animator?.SetTrigger(ShowTrigger);
    }

    /// <summary>The widget: the trophy over a glow; "show" pops it up, lifts it and fades it out.</summary>
    public static SceneObject Build()
    {
        var anim = new LbEventAnim();
        var group = new CanvasGroup { alpha = 0 };
        var body = new SceneObject("body", Place.Centre(120, 120))
        {
            new SceneObject("glow", Place.Fill(margin: -40)) { LookStyle.Art("glow", Ludo.Platform.Media.Palette.Gold with { a = 0.7f }) },
            new SceneObject("trophy", Place.Stretch) { LookStyle.Art("trophy_1").Keep(out var image) },
        };
        var animator = new Animator { DefaultState = "idle" };
        animator.AddState("idle", 0);
        animator.AddState(ShowTrigger, Length, a =>
        {
            body.transform.localPosition = Vector3.Zero;
            body.transform.localScale = new Vector3(0.2f);
            group.alpha = 1;
            var seq = Tweens.Sequence().SetTarget(a.gameObject);
            seq.Append(body.ScaleTo(1.15f, 0.3f).Ease(Ease.OutBack));
            seq.Append(body.ScaleTo(1f, 0.15f));
            seq.Join(body.MoveLocalY(90, 1.1f).Ease(Ease.OutQuad));
            seq.Insert(1.1f, group.FadeTo(0, 0.5f));
            return seq;
        });
        animator.AddTriggerTransition(null, ShowTrigger, ShowTrigger);
        anim.trophy = image;
        anim.animator = animator;
        return new SceneObject("lb_event_anim", Place.Centre(120, 120)) { group, body, animator, anim };
    }
}
