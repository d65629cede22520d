/*
 * Builds two paused tweens once in Awake, a rise that ends by closing the modal and a quick grow,
 * and replays both at each Initialize. Show and Hide only switch the object, since these tweens
 * are the whole animation.
 */
using System.Numerics;
using Ludo.Platform.Motion;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Modals;

/// <summary>
/// A short message that rises and closes itself 3.5 s later. Opening another while one shows restarts
/// the same instance with the new text.
/// </summary>
public class FloatMessageModal : BaseModal
{
    public const string TemplateName = "FloatMessage";
    public const float RiseTo = 150;
    public const float RiseTime = 2f;
    public const float Linger = 1.5f;
    public const float GrowTime = 0.15f;
    public static readonly Vector3 StartScale = new(0.5f, 0.55f, 1);

    public LocaleLabel? message;
    public Sequence? move;
    public Sequence? scaling;
    public Vector3 startPos;

    protected override void Awake()
    {
        base.Awake();
        startPos = new Vector3(0, -40, 0);
        if (container is null)
            return;
        // With auto-kill off, the finished sequence stays usable, so Initialize can restart it for
        // the next message.
        move = Tweens.Sequence().SetTarget(gameObject).SetAutoKill(false).Paused();
        move.Append(container.MoveLocalY(RiseTo, RiseTime).Ease(Ease.OutQuart));
        move.AppendInterval(Linger);
        // Runs at RiseTime + Linger = 2 + 1.5 = 3.5 s; a restart before then counts from zero
        // again.
        move.AppendCallback(() => CloseModal(false));
        scaling = Tweens.Sequence().SetTarget(gameObject).SetAutoKill(false).Paused();
        scaling.Append(container.ScaleTo(Vector3.One, GrowTime));
    }

    public void Initialize(string message)
    {
        this.message?.SetLocaleText(message ?? "");
        if (container is null)
            return;
        // A reused container still stands where the last run left it, so position and scale go
        // back first.
        container.localPosition = startPos;
        container.localScale = StartScale;
        move?.Restart();
        scaling?.Restart();
    }

    public override void Show() => gameObject.SetActive(true);

    public override void Hide() => HideDone();
}
