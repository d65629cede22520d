using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Modals;

/// <summary>The dimming layer behind a modal, with a touch eater that swallows touches meant for what lies behind.</summary>
public class Overlay : Component
{
    public Image? mainBackground;
    public SceneObject? touchEater;

    protected override void Awake()
    {
        mainBackground ??= GetComponent<Image>();
    }

    public void OnTap() { }

    /// <summary>Opaque black keeps the template's colour; the touch eater is on exactly when <paramref name="eachTouches"/>.</summary>
    public void SetProperty(Color color, bool eachTouches)
    {
        if (color != Color.black && mainBackground is not null)
            mainBackground.color = color;
        touchEater?.SetActive(eachTouches);
    }
}
