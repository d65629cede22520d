using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// Base of every modal window; its template sets the panel (<see cref="container"/>), the dimming
/// layer and its button. Without an animation controller a modal drops its panel into place with a
/// 0.45 s OutBack slide and, when closed, slides it out downwards, fading the dimming layer; a
/// hidden modal waits detached and inactive for its next use.
/// </summary>
public abstract class BaseModal : Component
{
    /// <summary>Name of the panel child that slides (<see cref="container"/>).</summary>
    public const string ContainerName = "panel";

    /// <summary>Name of the dimming child (<see cref="darkBackground"/>).</summary>
    public const string OverlayName = "overlay";

    public const float ShowTime = 0.45f;
    public const float HideTime = 0.3f;
    public const float FadeDelay = 0.25f;
    public const float FadeTime = 0.05f;
    public const int AnimationFps = 60;

    public Animator? animator;
    public RectTransform? container;
    public bool stubborn;
    public Image? darkBackground;

    /// <summary>The dimming layer's button, which takes the touches around the panel; the template sets it.</summary>
    public Button? overlayButton;

    Sequence? showing;
    Sequence? hiding;
    Sequence? fading;

    /// <summary>Creation-time set-up: the animation controller of the object. The template gives the panel and the dimming layer.</summary>
    protected override void Awake()
    {
        animator = GetComponent<Animator>();
    }

    /// <summary>Takes the parts a template declares: the sliding panel, the dimming image and its button.</summary>
    public void Frame(SceneObject panel, Image? dim = null, Button? around = null)
    {
        container = panel.transform;
        darkBackground = dim;
        overlayButton = around;
    }

    public virtual bool IsStubborn() => stubborn;

    /// <summary>The back key while this stubborn modal is on top; by default it is ignored.</summary>
    public virtual void OnBackWhileStubborn() { }

    public virtual float GetMaxScale() => 1f;

    /// <summary>
    /// The button Enter presses, as a desktop dialog's default button: by default the modal's one
    /// green button shown and live (none when it shows no such button, or more than one).
    /// </summary>
    public virtual Button? DefaultButton()
    {
        Button? found = null;
        foreach (var button in GetComponentsInChildren<Button>())
        {
            if (!button.IsInteractable() || button.GetComponent<Image>() is not { } edge || edge.color != Palette.Darker(Templates.ModalLook.Green))
                continue;
            if (found != null)
                return null;
            found = button;
        }
        return found;
    }

    /// <summary>Activates the modal and plays its entry.</summary>
    public virtual void Show()
    {
        Application.targetFrameRate = AnimationFps;
        gameObject.SetActive(true);
        if (animator != null)
        {
            animator.SetBool("Enter", true);
            animator.SetBool("ExitReady", false);
            return;
        }
        // A modal opened again while it is still leaving stays: the slide-out no longer detaches it.
        KillMotion();
        if (darkBackground != null) darkBackground.color = darkBackground.color with { a = 0.5f };
        if (container == null)
        {
            RestoreFrameRate();
            return;
        }
        var panel = container;
        panel.localPosition = new Vector3(0, Screen.height / 2, 0);
        showing = Tweens.Sequence().SetTarget(gameObject);
        showing.Append(panel.MoveLocalY(0, ShowTime).Ease(Ease.OutBack));
        showing.OnComplete(() =>
        {
            showing = null;
            RestoreFrameRate();
        });
    }

    /// <summary>Plays the exit; the modal is put away (<see cref="HideDone"/>) when it ends.</summary>
    public virtual void Hide()
    {
        Application.targetFrameRate = AnimationFps;
        if (animator != null)
        {
            animator.SetBool("ExitReady", true);
            return;
        }
        KillMotion();
        if (container == null)
        {
            HideDone();
            RestoreFrameRate();
            return;
        }
        hiding = Tweens.Sequence().SetTarget(gameObject);
        hiding.Append(container.MoveLocalY(-1.5f * Screen.height, HideTime));
        hiding.OnComplete(() =>
        {
            hiding = null;
            HideDone();
            RestoreFrameRate();
        });
        if (darkBackground != null)
        {
            var dim = darkBackground;
            fading = Tweens.Sequence().SetTarget(gameObject);
            fading.AppendInterval(FadeDelay);
            fading.Append(Tweens.To(() => dim.color.a, a => dim.color = dim.color with { a = a }, 0f, FadeTime).SetTarget(dim.gameObject));
            fading.OnComplete(() => fading = null);
        }
    }

    /// <summary>Puts the hidden modal away: detached from the modal layer, kept across scene loads, inactive.</summary>
    public virtual void HideDone()
    {
        if (IsDestroyed) return;
        if (animator != null) animator.SetBool("Enter", false);
        gameObject.SetParent(null, false);
        DontDestroyOnLoad(gameObject);
        gameObject.SetActive(false);
    }

    /// <summary>Closes this modal with the click sound.</summary>
    public void CloseModal() => CloseModal(true);

    public void CloseModal(bool playSound)
    {
        if (playSound) AudioManager.Instance?.PlayEffect("click", 1);
        ModalManager.Instance?.CloseModal(this);
    }

    /// <summary>
    /// True while the modal is on the stack. A modal that is sliding out is no longer open: its
    /// buttons ignore taps, so an action cannot run twice from a quick second tap.
    /// </summary>
    public bool IsOpen => ModalManager.Existing?.GetModalIndex(this) is { } index && index != -1;

    /// <summary>True while the entry or the exit is playing.</summary>
    public bool IsAnimating => showing is { IsActive: true } || hiding is { IsActive: true };

    void KillMotion()
    {
        showing?.Kill();
        hiding?.Kill();
        fading?.Kill();
        showing = hiding = fading = null;
    }

    protected static void RestoreFrameRate() =>
        Application.targetFrameRate = DeviceManager.Instance?.GetTargetFPS() ?? Application.targetFrameRate;

    protected override void OnDestroy() => KillMotion();
}

/// <summary>A modal with only the standard entry and exit, for a template whose own driver is not a modal.</summary>
public sealed class PlainModal : BaseModal
{
}
