using Ludo.Client.Core.Ui.Modals;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// The bound of a wait for a reply that may never come. Put on a screen's waiting mark (its spinner, or
/// the loader while a screen waits behind it): once the mark has shown for <see cref="Seconds"/>, the
/// screen gives up (by default the mark goes) and the common error dialog says something went wrong,
/// unless the screen shows an error of its own. Hiding the mark ends the wait; showing it again starts
/// a new one.
/// </summary>
public sealed class ReplyBound : Component
{
    /// <summary>Seconds a reply is waited for.</summary>
    public const float Seconds = 15;

    public const string ErrorHeading = "OOPS", ErrorMessage = "SOMETHING_WRONG";

    /// <summary>What the screen does when the reply does not come; null hides the mark.</summary>
    public Action? giveUp;

    /// <summary>Whether <see cref="giveUp"/> tells the player itself, so the common error dialog stays away.</summary>
    public bool ownError;

    /// <summary>Whether each showing of the mark starts a wait (a spinner); a shared mark (the loader) waits only when armed.</summary>
    bool onEveryShowing;

    /// <summary>Bounds every showing of a screen's own waiting mark.</summary>
    public static ReplyBound? On(SceneObject? mark, Action? giveUp = null, bool ownError = false)
    {
        if (Of(mark, giveUp, ownError) is not { } bound)
            return null;
        if (!bound.onEveryShowing)
        {
            bound.onEveryShowing = true;
            if (bound.isActiveAndEnabled) bound.Arm();
        }
        return bound;
    }

    /// <summary>
    /// Bounds the wait behind the loader just opened (shared by many waits, so only this showing):
    /// closing the loader ends it. <paramref name="giveUp"/> runs before the loader closes.
    /// </summary>
    public static void OnLoader(Action? giveUp = null) =>
        Now(ClientRoot.Get<ModalManager>()?.GetModal(LoaderModal.TemplateName), () =>
        {
            giveUp?.Invoke();
            ClientRoot.Get<ModalManager>()?.CloseLoaderModal();
        });

    /// <summary>Bounds this showing only of a mark shown now, from now: hiding it ends the wait.</summary>
    public static void Now(SceneObject? mark, Action? giveUp = null, bool ownError = false)
    {
        if (mark is not { activeInHierarchy: true } || Of(mark, giveUp, ownError) is not { } bound)
            return;
        bound.Arm();
    }

    static ReplyBound? Of(SceneObject? mark, Action? giveUp, bool ownError)
    {
        if (mark is null || mark.IsDestroyed)
            return null;
        var bound = mark.GetComponent<ReplyBound>() ?? mark.AddComponent(new ReplyBound());
        bound.giveUp = giveUp;
        bound.ownError = ownError;
        return bound;
    }

    protected override void OnEnable()
    {
        if (onEveryShowing) Arm();
    }

    protected override void OnDisable() => CancelInvoke(nameof(Expire));

    void Arm()
    {
        CancelInvoke(nameof(Expire));
        Invoke(nameof(Expire), Seconds);
    }

    void Expire()
    {
        if (!gameObject.activeInHierarchy)
            return;
        var action = giveUp;
        bool own = ownError;
        if (!onEveryShowing)
        {
            giveUp = null;
            ownError = false;
        }
        if (action is null) gameObject.SetActive(false);
        else action();
        if (!own) ShowError();
    }

    /// <summary>The common error dialog: something went wrong, closed with OKAY.</summary>
    public static void ShowError()
    {
        var modals = ClientRoot.Get<ModalManager>();
        modals?.OpenCommonModal(new CommonModalParams
        {
            heading = ErrorHeading,
            message = ErrorMessage,
            greenBtnName = "OKAY",
            redBtnName = "",
            greenBtnAction = _ => modals?.CloseCommonModal(),
        });
    }
}
