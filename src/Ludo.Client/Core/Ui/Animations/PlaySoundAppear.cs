using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>On entering its state, plays the audio source of the scene object named "container".</summary>
public class PlaySoundAppear : AnimatorStateHook
{
    public override void OnStateEnter(Animator animator)
    {
        if (SceneObject.Find("container")?.GetComponent<AudioSource>() is { } source)
            source.Play();
    }
}
