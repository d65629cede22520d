using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Economy;

/// <summary>
/// What both store modals share: the offer rows "option1", "option2" … under <see cref="mainContent"/>,
/// the tabs named by the <see cref="StoreType"/> number they open, and, while shown, a row busy from
/// its buy tap, idle again when the purchase fails, and the modal closed when a purchase completes.
/// Rows beyond the tab's offers are hidden, so none sells an offer of another tab.
/// </summary>
public abstract class StoreModalBase : BaseModal, IStoreModal
{
    /// <summary>One tab: its button, its face and its label.</summary>
    public sealed class TabParts
    {
        public required StoreType type;
        public required Button button;
        public required SceneObject face;
        public required Text label;
    }

    public SceneObject? mainContent;
    public LocaleLabel? heading;
    public Color textEnable = Palette.TextLight, textDisable = LookStyle.SoftText;
    public SceneObject? tabs;
    public List<TabParts> tabParts = [];

    /// <summary>The offer rows in their order: "option1" first.</summary>
    public List<BuyOption> rows = [];

    public Dictionary<string, BuyOption> packIdToOption = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The tab shown.</summary>
    public StoreType shownType;

    readonly LobbyListeners _listening = new();
    readonly PurchaseListener _purchases = new();

    protected override void Awake()
    {
        base.Awake();
        packIdToOption = new Dictionary<string, BuyOption>(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>A store kind given as an enumeration value or its number; anything else is gold's.</summary>
    public static StoreType TypeOf(object? storeType) => storeType switch
    {
        StoreType t => t,
        int n when Enum.IsDefined(typeof(StoreType), n) => (StoreType)n,
        _ => StoreType.Gold,
    };

    void IStoreModal.Initialize(object storeType) => Initialize(TypeOf(storeType));

    public abstract void Initialize(StoreType storeType);

    public void OpenGemStore() => Initialize(StoreType.Gem);

    public void OpenGoldStore() => Initialize(StoreType.Gold);

    public void OpenBoostStore() => Initialize(StoreType.Boost);

    /// <summary>The table a tab shows: gems, XP boosters, else gold.</summary>
    public static string TableOf(StoreType type) => type switch
    {
        StoreType.Gem => BuiltinTables.GemStore,
        StoreType.Boost => BuiltinTables.BoostStore,
        _ => BuiltinTables.GoldStore,
    };

    protected List<StoreOption> ReadTable(StoreType type) =>
        this.Service<ConfigManager>()?.GetStoreConfig(TableOf(type)).options ?? [];

    /// <summary>Lays the offers out in the rows from "option1"; rows without an offer are hidden.</summary>
    protected void LayOut(StoreType type, IReadOnlyList<StoreOption> offers)
    {
        shownType = type;
        packIdToOption.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool used = i < offers.Count;
            row.gameObject.SetActive(used);
            if (!used) continue;
            row.Initialize(type, offers[i]);
            if (offers[i].pkgId is { Length: > 0 } id) packIdToOption[id] = row;
        }
    }

    /// <summary>The selected tab is lit and cannot be pressed again; the others are dim and can.</summary>
    public virtual void SetTab(StoreType type)
    {
        foreach (var tab in tabParts)
        {
            bool on = tab.type == type;
            tab.label.color = on ? textEnable : textDisable;
            tab.face.SetActive(on);
            tab.button.interactable = !on;
        }
    }

    protected override void OnEnable()
    {
        _listening.On(this.Service<EventManager>(), EventNames.BuyClicked, BuyBtnClicked);
        _purchases.Start(this.Service<PurchaseManager>(), OnPurchaseCompleted, OnPurchaseFailed);
    }

    protected override void OnDisable()
    {
        _listening.StopAll(this.Service<EventManager>());
        _purchases.Stop();
    }

    public void BuyBtnClicked(EventData? data) => packIdToOption.SetBusy(data);

    public void OnPurchaseFailed(string pkgId) => packIdToOption.SetIdle(pkgId, true);

    /// <summary>A granted purchase closes the store; a refused one leaves its offer to buy again.</summary>
    public void OnPurchaseCompleted(string pkgId, bool granted)
    {
        if (granted) CloseModal(false);
        OnPurchaseFailed(pkgId);
    }

    // ----- the layout -----

    public const float Width = 680, RowWidth = 200, RowHeight = 262, RowGap = 14;

    /// <summary>The panel of a store modal: its heading, tabs for the given kinds and rows of offers, three a line.</summary>
    protected static SceneObject Build<T>(string name, string headingTag, (StoreType Type, string Tag)[] tabKinds, int rowCount) where T : StoreModalBase, new()
    {
        var modal = new T();
        int lines = (rowCount + 2) / 3;
        float contentHeight = lines * RowHeight + (lines - 1) * RowGap;
        float height = 130 + 96 + 30 + contentHeight + 50;
        var tabStrip = new SceneObject("tabs", Place.Top(Width - 60, 88, y: -118)) { LookStyle.Well("track", Place.Stretch, 44) };
        for (int i = 0; i < tabKinds.Length; i++)
        {
            var (type, tag) = tabKinds[i];
            float w = (Width - 60) / tabKinds.Length;
            var face = new SceneObject("face", Place.Fill(margin: 6))
            {
                LookStyle.Fill(Palette.Darker(Palette.ButtonGreen, 0.35f), 38),
                new SceneObject("top", Place.Fill(bottom: ModalLook.EdgeHeight)) { LookStyle.Fill(Color.white, 38), LookStyle.Shade(Palette.Lighter(Palette.ButtonGreen, 0.25f), Palette.ButtonGreen) },
            };
            var label = LookStyle.Label("label", Place.Fill(left: 10, right: 10, bottom: ModalLook.EdgeHeight), 30, tag, bold: true);
            var hit = new Image(Color.clear) { cornerRadius = 38 };
            var button = new Button { targetGraphic = hit, transition = Transition.None };
            var tab = new SceneObject(((int)type).ToString(CultureInfo.InvariantCulture), Place.Left(w, 88, x: i * w)) { hit, button, face, label };
            tabStrip.Add(tab);
            modal.tabParts.Add(new TabParts { type = type, button = button, face = face, label = label.GetComponent<Text>()! });
            var open = type;
            button.onClick.AddListener(() =>
            {
                modal.Service<AudioManager>()?.PlayEffect("click", 1);
                modal.Initialize(open);
            });
        }
        var content = new SceneObject("main_content", Place.Top(3 * RowWidth + 2 * RowGap, contentHeight, y: -236));
        for (int i = 0; i < rowCount; i++)
        {
            int line = i / 3, column = i % 3;
            var row = BuyOption.Build("option" + (i + 1).ToString(CultureInfo.InvariantCulture),
                Place.TopLeft(RowWidth, RowHeight, x: column * (RowWidth + RowGap), y: -line * (RowHeight + RowGap)));
            content.Add(row);
            modal.rows.Add(row.GetComponent<BuyOption>()!);
        }
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -22), "close", Palette.ButtonRed);
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => modal.CloseModal());
        var root = new SceneObject(name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, height,
            [
                ModalLook.Label("heading", Place.Top(Width - 200, 80, y: -24), ModalLook.HeadingSize, out var headingLabel, bold: true, tag: headingTag),
                close,
                tabStrip,
                content,
            ]).Keep(out var panel),
            modal,
        };
        modal.Frame(panel, dim, around);
        modal.heading = headingLabel;
        modal.tabs = tabStrip;
        modal.mainContent = content;
        around.onClick.AddListener(() => modal.CloseModal());
        return root;
    }
}

/// <summary>The three-tab store (gems, gold, XP boosters) showing every offer of the tab's table.</summary>
public class StoreModal : StoreModalBase
{
    public const string TemplateName = "StoreModal";

    /// <summary>Opens on a tab; a kind without a tab of its own shows the gold offers with the gold tab lit.</summary>
    public override void Initialize(StoreType storeType)
    {
        var tab = storeType is StoreType.Gem or StoreType.Boost ? storeType : StoreType.Gold;
        SetTab(tab);
        SetOptions(tab);
    }

    public void SetOptions(StoreType storeType) => LayOut(storeType, ReadTable(storeType));

    public static SceneObject Build() =>
        Build<StoreModal>(TemplateName, "STORE", [(StoreType.Gem, "GEMS"), (StoreType.Gold, "GOLD"), (StoreType.Boost, "XP_BOOSTER")], 6);
}

/// <summary>
/// The two-tab low-currency store (gems, gold): at most two offers, those the player's store lists
/// name (in table order), else the table's first two; headed "COINS_LOW" or "GEMS_LOW".
/// </summary>
public class StoreModalNew : StoreModalBase
{
    public const string TemplateName = "StoreModalNew";

    public const int Shown = 2;

    public override void Initialize(StoreType storeType)
    {
        SetTab(storeType);
        SetOptions(storeType);
        heading?.SetLocaleText(storeType == StoreType.Gold ? "COINS_LOW" : "GEMS_LOW");
    }

    /// <summary>The offers of a table the player's list keeps, in table order; a missing or empty list keeps all; at most two.</summary>
    public static List<StoreOption> Chosen(IReadOnlyList<StoreOption> table, IReadOnlyCollection<string>? names)
    {
        IEnumerable<StoreOption> kept = names is { Count: > 0 } ? table.Where(o => o.pkgId is { } id && names.Contains(id)) : table;
        return [.. kept.Take(Shown)];
    }

    public void SetOptions(StoreType storeType)
    {
        var lists = this.Service<UserManager>()?.GetUser()?.storeItems ?? default;
        var names = storeType == StoreType.Gold ? lists.coins : lists.gems;
        LayOut(storeType, Chosen(ReadTable(storeType), names));
    }

    public static SceneObject Build() =>
        Build<StoreModalNew>(TemplateName, "GEMS_LOW", [(StoreType.Gem, "GEMS"), (StoreType.Gold, "GOLD")], Shown);
}
