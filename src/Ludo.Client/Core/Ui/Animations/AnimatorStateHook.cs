using Ludo.Platform.Motion;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>Behaviour run when an animator enters a state; attach it to the states it belongs to.</summary>
public abstract class AnimatorStateHook
{
    public abstract void OnStateEnter(Animator animator);

    /// <summary>Runs this hook each time <paramref name="state"/> is entered.</summary>
    public AnimatorState AttachTo(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Entered += OnStateEnter;
        return state;
    }
}
