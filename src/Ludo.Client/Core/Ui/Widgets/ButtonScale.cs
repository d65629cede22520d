using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>
/// The press effect of a tappable object: it shrinks to 90 % while pressed and raises
/// <see cref="onClick"/> on a tap while enabled.
/// </summary>
public class ButtonScale : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    const float PressDuration = 0.2f;

    public UiEvent onClick { get; } = new();
    public bool enable = true;
    public Vector3 initialScale;
    public Vector3 reducedScale;

    Tween? pressTween;

    protected override void Awake()
    {
        initialScale = transform.localScale;
        reducedScale = initialScale * 0.9f;
    }

    public void OnPointerDown(PointerEventData eventData) => ScaleTo(reducedScale);

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(initialScale);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (enable && isActiveAndEnabled)
            onClick.Invoke();
    }

    public void ToggleEnable(bool enable) => this.enable = enable;

    void ScaleTo(Vector3 scale)
    {
        pressTween?.Kill();
        pressTween = transform.ScaleTo(scale, PressDuration);
    }
}
