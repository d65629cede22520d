/*
 * Queues a sound on a new tween sequence per state entry, so entries within the delay each play.
 */
using Ludo.Platform.Motion;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>On entering its state, plays "card_found" 0.83 s later.</summary>
public class revealSound : AnimatorStateHook
{
    public const float Delay = 0.83f;

    public override void OnStateEnter(Animator animator) =>
        Tweens.Sequence().AppendInterval(Delay).AppendCallback(PlaySound);

    /// <summary>
    /// Stays silent when no audio manager exists.
    /// </summary>
    public void PlaySound() => AudioManager.Instance?.PlayEffect("card_found", 1);
}
