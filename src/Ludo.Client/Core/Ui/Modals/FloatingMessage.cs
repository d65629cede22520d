using Ludo.Platform;
using Ludo.Platform.Motion;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Modals;

/// <summary>
/// A floating message placed in a scene (not a modal), driven by the event "float-message" whose
/// string payload is the tag to show. Its container stays hidden until the first message.
/// </summary>
public class FloatingMessage : Component
{
    public const float RiseBy = 120;
    public const float RiseTime = 1.2f;
    public const float Linger = 0.8f;
    public const float FadeTime = 0.3f;

    public LocaleLabel? message;

    /// <summary>Plays the text's rise; made in code in place of an animation clip.</summary>
    public Action<SceneObject>? anim;

    public SceneObject? container;

    readonly Action<EventData?> onMessage;
    Sequence? playing;

    public FloatingMessage() => onMessage = PlayMessage;

    protected override void Awake()
    {
        message ??= container?.GetComponentInChildren<LocaleLabel>(true);
        anim ??= Rise;
        container?.SetActive(false);
    }

    protected override void OnEnable() => EventManager.Instance?.StartListening(EventNames.FloatMessage, onMessage);

    protected override void OnDisable() => EventManager.Existing?.StopListening(EventNames.FloatMessage, onMessage);

    public void PlayMessage(EventData? data)
    {
        if (container is null)
            return;
        container.SetActive(true);
        message?.SetLocaleText((data as EventDataStr)?.value ?? "");
        anim?.Invoke(container);
    }

    void Rise(SceneObject box)
    {
        playing?.Kill();
        var t = box.transform;
        t.localPosition = t.localPosition with { Y = 0 };
        playing = Tweens.Sequence().SetTarget(box);
        playing.Append(t.MoveLocalY(RiseBy, RiseTime).Ease(Ease.OutQuart));
        playing.AppendInterval(Linger);
        playing.AppendCallback(() => box.SetActive(false));
    }
}
