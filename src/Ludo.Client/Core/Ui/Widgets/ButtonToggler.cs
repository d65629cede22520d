using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>The standard on/off button: switches the button and its picture together.</summary>
public class ButtonToggler : Component
{
    public Sprite? disableState;
    public Sprite? enabledState;
    public Button? self;
    public Image? selfImage;

    /// <summary>Binds the button and the image on the same object.</summary>
    public void Initialise()
    {
        self = GetComponent<Button>();
        selfImage = GetComponent<Image>();
    }

    /// <summary>Switches the button on or off and shows the matching picture when one is set.</summary>
    public virtual void Toggle(bool enable)
    {
        if (self == null)
            Initialise();
        if (self != null)
            self.interactable = enable;
        var sprite = enable ? enabledState : disableState;
        if (sprite != null && selfImage != null)
            selfImage.sprite = sprite;
    }
}
