/*
 * Shows the result of a purchase and holds the follow-up until the player confirms it. Build makes
 * the tree once and wires the reward card, the text and the OK button into the modal. Initialize
 * then fills these for one purchase and stores its action, so it has to run before OK has anything
 * to do. The OK button and the back key both end in OnOkay, which runs the stored action and
 * closes the modal.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>What a purchase granted, on one reward card; OK runs the action the purchase left, then closes.</summary>
public class PaymentModal : BaseModal, IPaymentModal
{
    public const string TemplateName = "PaymentModal";

    public ChestCard? paymentCard;
    public Text? itemBought;
    /// <summary>
    /// Holds the follow-up from Initialize until OnOkay takes it; null means OK just closes.
    /// </summary>
    public Action<Button?>? okBtnAction;

    /// <summary>The kind of a reward given as an enumeration value or its number; anything else is none.</summary>
    public static GameCurrencyType CurrencyOf(object? type) => type switch
    {
        GameCurrencyType t => t,
        int n when Enum.IsDefined(typeof(GameCurrencyType), n) => (GameCurrencyType)n,
        long n when n is >= 0 and <= int.MaxValue && Enum.IsDefined(typeof(GameCurrencyType), (int)n) => (GameCurrencyType)(int)n,
        _ => GameCurrencyType.None,
    };

    /// <summary>
    /// Callers behind the interface pass a loose type and a plain action. The type goes through
    /// CurrencyOf, so an unknown number such as -1 becomes None, and the action is wrapped to drop
    /// the button argument. A null action stays null.
    /// </summary>
    void IPaymentModal.Initialize(string itemStr, object type, int count, Action? action) =>
        Initialize(itemStr, CurrencyOf(type), count, action is null ? null : _ => action());

    public void Initialize(string itemStr, GameCurrencyType type, long count, Action<Button?>? action)
    {
        // A null name shows as empty text.
        if (itemBought is not null) itemBought.text = itemStr ?? "";
        paymentCard?.Initialize(type, count);
        this.Service<AudioManager>()?.PlayEffect("card_found", 1);
        okBtnAction = action;
    }

    public void OnOkay()
    {
        var action = okBtnAction;
        // Cleared before the call, so a second OnOkay raised while the action runs finds null and
        // can't run it twice.
        okBtnAction = null;
        action?.Invoke(null);
        CloseModal();
    }

    /// <summary>The back key answers as OK does, so what the purchase left to do is never skipped.</summary>
    public override void OnBackWhileStubborn() => OnOkay();

    public const float Width = 560, Height = 660;

    public static SceneObject Build()
    {
        var modal = new PaymentModal();
        var card = ChestCard.Build("card", Place.Top(ChestCard.Width, ChestCard.Height, y: -120));
        var root = new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                new SceneObject("glow", Place.Top(460, 420, y: -40)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.4f }) },
                LookStyle.Label("heading", Place.Top(Width - 80, 70, y: -26), ModalLook.HeadingSize, "PURCHASE_DONE", bold: true),
                card,
                LookStyle.Value("item_bought", Place.Top(Width - 60, 60, y: -420), 34, color: Palette.Gold).Keep(out var bought),
                ModalLook.Button("ok_btn", Place.Bottom(260, 92, y: 40), ModalLook.Green, out var ok, out _, "OKAY"),
            ]).Keep(out var panel),
            modal,
        };
        modal.Frame(panel, dim, around);
        modal.stubborn = true;
        modal.paymentCard = card.GetComponent<ChestCard>();
        modal.itemBought = bought.GetComponent<Text>();
        // The listener passes no button, which is why OnOkay invokes the action with null.
        ok.onClick.AddListener(modal.OnOkay);
        return root;
    }
}
