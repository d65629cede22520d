using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// One offer of a store: its icon, amount text, price and a buy button with a spinner. Idle after
/// it is laid out; busy (button off, spinner on) from its buy tap until its purchase ends.
/// </summary>
public class BuyOption : Component
{
    public BuyButton? buyBtn;
    public SceneObject? spinner;
    public Text? giveaway;
    public Text? itemType;

    /// <summary>The "free" badge, the glow and the gem cost badge of a token boost card.</summary>
    public SceneObject? free, glow, nonCurrencyCost;

    public Text? nonCurrencyCostText;
    public Text? killMulText, goalMulText;
    public Image? itemIcon;
    public List<Sprite> coinIcons = [], gemIcons = [], boostIcons = [];
    public Sprite? chestIcon, cardIcon;

    AppPlayerPrefsStore? Settings => this.Service<AppPlayerPrefsStore>();

    /// <summary>The price a row shows: the store's cached price text, else the offer's cost and currency; empty for none.</summary>
    public static string PriceOf(StoreOption option, string? cachedPrice)
    {
        if (!string.IsNullOrEmpty(cachedPrice)) return cachedPrice;
        return !string.IsNullOrEmpty(option.cost) && !string.IsNullOrEmpty(option.currency) ? option.cost + " " + option.currency : "";
    }

    /// <summary>The icon of an offer at position <paramref name="seq"/> from 1; an index outside the list gives none (the scene's icon stays).</summary>
    public static Sprite? IconAt(IReadOnlyList<Sprite> icons, int seq) => seq >= 1 && seq <= icons.Count ? icons[seq - 1] : null;

    /// <summary>Lays the row out for an offer of a store kind; the row starts idle.</summary>
    public void Initialize(StoreType storeType, StoreOption option)
    {
        string price = PriceOf(option, Settings?.GetString(Prefs.StorePrice + option.pkgId, ""));
        if (itemType is not null) itemType.text = storeType.ToString().ToUpperInvariant();
        buyBtn?.SetPackageId(option.pkgId ?? "");
        if (storeType == StoreType.ChestBooster)
        {
            buyBtn?.cost?.gameObject.SetActive(false);
            if (giveaway is not null) giveaway.text = option.giveaway ?? "";
            var user = this.Service<UserManager>()?.GetUser();
            if (killMulText is not null) killMulText.text = (user?.killBoosterMul ?? 0).ToString(CultureInfo.InvariantCulture) + "x";
            if (goalMulText is not null) goalMulText.text = (user?.goalBoosterMul ?? 0).ToString(CultureInfo.InvariantCulture) + "x";
        }
        else
        {
            if (giveaway is not null) giveaway.text = (option.giveaway ?? "") + " Pack";
            if (price.Length > 0) buyBtn?.SetCost(price);
        }
        var icon = storeType switch
        {
            StoreType.Gem => IconAt(gemIcons, option.seq),
            StoreType.Boost => IconAt(boostIcons, option.seq),
            StoreType.Chest => chestIcon,
            StoreType.Card => cardIcon,
            StoreType.ChestBooster => null,
            _ => IconAt(coinIcons, option.seq),
        };
        if (icon is not null && itemIcon is not null) itemIcon.sprite = icon;
        ToggleBuy(option.pkgId ?? "", true);
    }

    /// <summary>For the row's own id only: idle (<paramref name="enable"/> true) or busy.</summary>
    public void ToggleBuy(string pkgId, bool enable)
    {
        if (buyBtn is null || pkgId != buyBtn.GetPackageId()) return;
        spinner?.SetActive(!enable);
        buyBtn.Toggle(enable);
    }

    /// <summary>Whether the row is busy: its spinner shows.</summary>
    public bool IsBusy => spinner is { activeSelf: true };

    /// <summary>The gem price of a token boost card: its cost badge, or the "free" badge and the glow.</summary>
    public void ShowGemCost(int gemCost)
    {
        bool paid = gemCost >= 1;
        nonCurrencyCost?.SetActive(paid);
        free?.SetActive(!paid);
        glow?.SetActive(!paid);
        if (paid && nonCurrencyCostText is not null) nonCurrencyCostText.text = gemCost.ToString(CultureInfo.InvariantCulture);
    }

    // ----- the layout -----

    public const float Width = 200, Height = 262;

    /// <summary>
    /// An offer card (the place's size, or 200 × 262): the icon on a glow, the amount, and the green
    /// buy button with its price and spinner. A token boost card also has the "free" badge, the gem
    /// cost badge and the multiplier labels, and its button buys with gems.
    /// </summary>
    public static SceneObject Build(string name, Place place, bool tokenBoost = false)
    {
        float w = LookStyle.Width(place, Width), h = LookStyle.Height(place, Height);
        float inner = w - 32;
        var option = new BuyOption
        {
            coinIcons = [.. Enumerable.Range(1, 6).Select(i => SpriteLibrary.Get("heap_coin_" + i.ToString(CultureInfo.InvariantCulture)))],
            gemIcons = [.. Enumerable.Range(1, 6).Select(i => SpriteLibrary.Get("heap_gem_" + i.ToString(CultureInfo.InvariantCulture)))],
            boostIcons = [.. Enumerable.Range(0, 3).Select(_ => SpriteLibrary.Get("reward_boost"))],
            chestIcon = SpriteLibrary.Get("chest_magic_2"),
            cardIcon = SpriteLibrary.Get("card_back"),
        };
        var accent = tokenBoost ? Palette.Amber : Palette.Gold;
        float iconSize = Math.Min(inner - 20, h - 150);
        var icon = new SceneObject("icon", Place.Top(iconSize, iconSize, y: -6)) { LookStyle.Art(tokenBoost ? "reward_killbooster" : "heap_coin_1") };
        option.itemIcon = icon.GetComponent<Image>();
        var amount = LookStyle.Value("giveaway", Place.TopStrip(56, y: -iconSize - 4, margin: 4), 28);
        var amountText = amount.GetComponent<Text>()!;
        amountText.resizeTextForBestFit = true;
        amountText.resizeTextMinSize = 16;
        amountText.resizeTextMaxSize = 28;
        option.giveaway = amountText;

        var button = ModalLook.Button("buy_btn", Place.BottomStrip(64, margin: 0), ModalLook.Green, out var press, out var buyLabel);
        buyLabel.enabled = false;
        var buy = new BuyButton { self = press, selfImage = button.GetComponent<Image>(), costLook = button };
        var costText = button.FindChild("label")?.GetComponent<Text>();
        buy.cost = costText;
        if (costText is not null)
        {
            costText.resizeTextForBestFit = true;
            costText.resizeTextMinSize = 16;
        }
        var spinner = new SceneObject("spinner", Place.Centre(44, 44, y: 3)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 240 } };
        spinner.SetActive(false);
        button.Add(spinner);
        button.Add(buy);
        option.buyBtn = buy;
        option.spinner = spinner;
        press.onClick.AddListener(tokenBoost ? buy.NonCurrencyBuy : buy.BuyClicked);

        var parts = new List<SceneObject>();
        if (tokenBoost)
        {
            var glow = new SceneObject("glow", Place.Top(iconSize + 50, iconSize + 50, y: 19)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.5f }), new Spinner { speed = 20 } };
            glow.SetActive(false);
            option.glow = glow;
            parts.Add(glow);
        }
        parts.Add(icon);
        parts.Add(amount);
        parts.Add(button);
        if (tokenBoost)
        {
            var costBadge = new SceneObject("gem_cost", Place.Centre(inner - 40, 40, y: 3))
            {
                new SceneObject("gem", Place.Left(36, 36)) { LookStyle.Art("reward_gem") },
                LookStyle.Value("text", Place.Fill(left: 40), 30, alignment: TextAnchor.MiddleLeft),
            };
            button.Add(costBadge);
            option.nonCurrencyCost = costBadge;
            option.nonCurrencyCostText = costBadge.FindChild("text")!.GetComponent<Text>();
            var freeBadge = LookStyle.Label("free", Place.Centre(inner - 20, 44, y: 3), 30, "Free", bold: true);
            freeBadge.SetActive(false);
            button.Add(freeBadge);
            option.free = freeBadge;
            var kill = LookStyle.Value("kill_mul", Place.TopLeft(64, 34, x: -6, y: 6), 24, color: Palette.Gold, alignment: TextAnchor.MiddleLeft);
            parts.Add(kill);
            option.killMulText = kill.GetComponent<Text>();
        }
        var card = PanelCard.Build(name, place, accent, [.. parts]);
        card.Add(option);
        return card;
    }
}

/// <summary>
/// The buy button of an offer: a real-money purchase through the store, or a token boost bought
/// with gems after the player's confirmation.
/// </summary>
public class BuyButton : Core.Ui.Widgets.ButtonToggler
{
    public string packageId = "";
    public Text? cost;

    /// <summary>The button's face, grey while it is off.</summary>
    public SceneObject? costLook;

    public void SetPackageId(string id) => packageId = id ?? "";

    public string GetPackageId() => packageId;

    public void SetCost(string price)
    {
        if (cost is null) return;
        cost.gameObject.SetActive(true);
        cost.text = price ?? "";
    }

    public override void Toggle(bool enable)
    {
        base.Toggle(enable);
        if (costLook is not null) ModalLook.ShowButtonState(costLook, ModalLook.Green, enable);
    }

    EventManager? Events => this.Service<EventManager>();

    /// <summary>A real-money purchase: "buy-clicked" and "shop-buy-clicked" (the rows go busy), then the store's purchase.</summary>
    public void BuyClicked()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        try
        {
            if (Ludo.Platform.Services.PlatformServices.Social is { IsInitialized: true } social)
                social.LogAppEvent("buy_Btn_" + packageId);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Core.Debug.LogWarning("The app event was not logged: " + e.Message);
        }
        string id = packageId.ToLowerInvariant();
        Events?.TriggerEvent(EventNames.BuyClicked, new EventDataStr { value = id });
        Events?.TriggerEvent(EventNames.ShopBuyClicked, new EventDataStr { value = id });
        this.Service<Core.Platform.PurchaseManager>()?.BuyProductID(packageId);
    }

    /// <summary>
    /// A token boost card: too few gems offers the gem store; a priced pack asks first, naming its
    /// boosters as the purchase's confirmation does, and goes out only with a network and a joined
    /// router; a free pack goes out at once.
    /// </summary>
    public void NonCurrencyBuy()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        var config = this.Service<ConfigManager>()?.GetTokenBoostStoreConfig();
        if (config.FindPack(packageId) is not { } pack || this.Service<UserManager>()?.GetUser() is not { } user) return;
        var modals = this.Service<Core.Ui.ModalManager>();
        switch (config.GetBuyStep(packageId, user.gems))
        {
            case TokenBoostPacks.BuyStep.OfferGemStore:
                modals?.OpenCommonModal(new Core.Ui.Modals.CommonModalParams
                {
                    heading = "",
                    message = TokenBoostPacks.NotEnoughGems,
                    greenBtnName = "BUY",
                    redBtnName = "CANCEL",
                    greenBtnAction = _ =>
                    {
                        Events?.TriggerEvent(EventNames.OpenShopType, new EventDataInt { value = (int)ShopType.GEM });
                        modals.CloseCommonModal();
                    },
                    redBtnAction = _ => modals.CloseCommonModal(),
                });
                break;
            case TokenBoostPacks.BuyStep.Confirm:
                var locale = this.Service<Core.Locale.LocaleManager>();
                string message = ConfirmText(locale?.GetLocaleString(TokenBoostPacks.ConfirmMessage) ?? TokenBoostPacks.ConfirmMessage, pack);
                modals?.OpenCommonModal(new Core.Ui.Modals.CommonModalParams
                {
                    heading = TokenBoostPacks.ConfirmHeading,
                    message = message,
                    greenBtnName = "OKAY",
                    redBtnName = "CANCEL",
                    greenBtnAction = _ =>
                    {
                        if (!CanSend())
                        {
                            modals.OpenFloatMessage(locale?.GetLocaleString("NO_INTERNET") ?? "NO_INTERNET");
                            return;
                        }
                        SendGemPurchase();
                        modals.CloseCommonModal();
                    },
                    redBtnAction = _ => modals.CloseCommonModal(),
                });
                break;
            case TokenBoostPacks.BuyStep.BuyNow:
                SendGemPurchase();
                break;
        }
    }

    /// <summary>The question before a priced pack: its boosters as the purchase's confirmation names them, and its gems.</summary>
    public static string ConfirmText(string template, TokenBoostOption pack)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(pack);
        return template.Replace("BOOST_COUNT", EconomyReplies.BoosterConfirmation(pack).Text, StringComparison.Ordinal)
            .Replace("GEM_COUNT", pack.gemCost.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    bool CanSend() =>
        Ludo.Platform.Device.AppInfo.internetReachability != Ludo.Platform.Device.NetworkReachability.NotReachable
        && this.Service<Net.RouterLink>()?.IsConnected() == true;

    void SendGemPurchase()
    {
        string id = packageId.ToLowerInvariant();
        Events?.TriggerEvent(EventNames.ShopBuyClicked, new EventDataStr { value = id });
        // Never answered: the row turns idle as after a refused purchase.
        if (this.Service<EconomyRequests>()?.BuyWithGems(packageId) == true)
            Core.Ui.ReplyBound.Now(GetComponentInParent<BuyOption>()?.spinner, () => Events?.TriggerEvent(EventNames.NonCurrBuyFail, new EventDataStr { value = id }));
    }
}
