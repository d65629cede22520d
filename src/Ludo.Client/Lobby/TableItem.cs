using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Motion;

namespace Ludo.Client.Lobby;

/// <summary>
/// A page of the lobby's page switcher: brought in by <see cref="Show"/>. A page with an animator
/// plays its "Enter" state; one without slides its body up from half a screen below.
/// </summary>
public class TableItem : Component
{
    /// <summary>Seconds the page body takes to slide in.</summary>
    public const float SlideTime = 0.25f;

    public Animator? animator;

    /// <summary>The page body that slides in.</summary>
    public SceneObject? container;

    Vector3? _rest;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    /// <summary>Fills the page; the base page has nothing to fill.</summary>
    public virtual void Initialize() { }

    /// <summary>Brings the page in.</summary>
    public virtual void Show()
    {
        gameObject.SetActive(true);
        if (animator is not null)
        {
            animator.SetBool("Enter", true);
            animator.SetBool("ExitReady", false);
            return;
        }
        if (container?.transform is not { } body)
            return;
        body.KillTweens();
        var rest = _rest ??= body.localPosition;
        body.localPosition = rest - new Vector3(0, Screen.height / 2f, 0);
        body.MoveLocal(rest, SlideTime);
    }
}
