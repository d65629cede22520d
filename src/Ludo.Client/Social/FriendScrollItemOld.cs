using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Social;

/// <summary>
/// The older friend row: the same row, with the action button switched by its picture and its
/// button component, and no magic-roll handling of its own: a magic-roll list is served like a table
/// invitation's (the seat check while matching, "friend-scroll-item" on a tap).
/// </summary>
public class FriendScrollItemOld : FriendScrollItem
{
    public Sprite? enabledSprite, disabledSprite;
    public Image? actionBtnImage;

    /// <summary>The action button's label.</summary>
    public LocaleLabel? actionBtnName
    {
        get => actionBtnLocale;
        set => actionBtnLocale = value;
    }

    protected override bool KnowsMagicRollLists => false;

    public override void Initialise() => actionBtnImage ??= actionBtn?.GetComponent<Image>();

    public override void ToggleActionBtn(bool enable)
    {
        var sprite = enable ? enabledSprite : disabledSprite;
        if (actionBtnImage is not null && sprite is not null) actionBtnImage.sprite = sprite;
        if (actionBtn is null) return;
        actionBtn.enabled = enable;
        ModalLook.ShowButtonState(actionBtn.gameObject, ModalLook.Green, enable);
    }

    /// <summary>A row of the older kind.</summary>
    public static new SceneObject Build() => Build<FriendScrollItemOld>((r, action) => r.actionBtnImage = action.GetComponent<Image>());
}
