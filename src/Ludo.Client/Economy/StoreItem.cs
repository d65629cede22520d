using System.Collections;
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The store page of the lobby: one long scrolling page with, from the top, the token boost cards
/// (kill and goal boosters for gems, or free once a week), the gem offers, the gold offers and the
/// XP booster offers. It lays the rows out, scrolls to a requested section, and holds a row busy
/// while its purchase runs.
/// </summary>
public class StoreItem : TableItem
{
    /// <summary>Offers shown in a section's top row; the rest go in the bottom row.</summary>
    public const int TopRowCount = 3;

    /// <summary>XP booster offers shown.</summary>
    public const int BoostersShown = 3;

    public SceneObject? CoinsShop, GemsShop, XPBoosterShop, ChestBoosterShop;
    public ScrollRect? scrollView;
    public SceneObject? rolly;
    public Dictionary<string, BuyOption> packIdToOption = new(StringComparer.OrdinalIgnoreCase);

    readonly LobbyListeners _listening = new();
    readonly PurchaseListener _purchases = new();
    Vector3? _rollyRest;

    UserData? User => this.Service<UserManager>()?.GetUser();

    ConfigManager? Config => this.Service<ConfigManager>();

    /// <summary>The row of an offer at position <paramref name="i"/> from 1 in a section; null where the page has none.</summary>
    public static BuyOption? RowOf(SceneObject? section, int i, bool bottomRows = true)
    {
        if (section is null || i < 1) return null;
        string row = i <= TopRowCount || !bottomRows ? "top_row" : "bottom_row";
        return section.FindChild(row + "/option" + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<BuyOption>();
    }

    public override void Initialize()
    {
        var config = Config;
        if (scrollView is not null) scrollView.verticalNormalizedPosition = 1;
        packIdToOption = new Dictionary<string, BuyOption>(StringComparer.OrdinalIgnoreCase);
        LaySection(CoinsShop, StoreType.Gold, config?.GetStoreConfig(BuiltinTables.GoldStore).options, int.MaxValue);
        LaySection(GemsShop, StoreType.Gem, config?.GetStoreConfig(BuiltinTables.GemStore).options, int.MaxValue);
        LaySection(XPBoosterShop, StoreType.Boost, config?.GetStoreConfig(BuiltinTables.BoostStore).options, BoostersShown);
        TokenBoostCardsUpdate();
    }

    void LaySection(SceneObject? section, StoreType type, List<StoreOption>? offers, int limit)
    {
        var list = offers ?? [];
        int shown = Math.Min(list.Count, limit);
        for (int i = 1; i <= shown; i++)
        {
            if (RowOf(section, i, bottomRows: limit > TopRowCount) is not { } row) continue;
            row.gameObject.SetActive(true);
            row.Initialize(type, list[i - 1]);
            if (list[i - 1].pkgId is { Length: > 0 } id) packIdToOption[id] = row;
        }
        // Rows the table does not fill stay out of sight.
        for (int i = shown + 1; RowOf(section, i) is { } spare; i++)
            spare.gameObject.SetActive(false);
    }

    /// <summary>The token boost section's line: "Earn " + the kill multiplier + "x Kill Tokens".</summary>
    public static string BoosterInfo(int killBoosterMul) => "Earn " + killBoosterMul.ToString(CultureInfo.InvariantCulture) + "x Kill Tokens";

    /// <summary>Lays the token boost cards out: the weekly or the replacing pack, then the others, three cards at most.</summary>
    public void TokenBoostCardsUpdate()
    {
        var user = User;
        bool weekly = user?.showWeeklyBooster ?? false;
        if (ChestBoosterShop?.FindChild("BoosterLabel/info_text")?.GetComponent<Text>() is { } info)
            info.text = BoosterInfo(user?.killBoosterMul ?? 0);
        var slots = Config?.GetTokenBoostStoreConfig().GetSlots(weekly) ?? [];
        for (int p = 1; p <= TokenBoostPacks.SlotCount; p++)
        {
            if (RowOf(ChestBoosterShop, p, bottomRows: false) is not { } row) continue;
            bool used = p <= slots.Count;
            row.gameObject.SetActive(used);
            if (!used) continue;
            var pack = slots[p - 1].Pack;
            row.ShowGemCost(pack.gemCost);
            if (row.itemIcon is not null) row.itemIcon.sprite = SpriteLibrary.Get(PackArt(pack));
            row.Initialize(StoreType.ChestBooster, new StoreOption { currency = "Gems", cost = "", giveaway = pack.SlotLabel(), seq = p, pkgId = pack.packageID, grant = 0 });
            if (pack.packageID is { Length: > 0 } id) packIdToOption[id] = row;
            if (p == 1 && row.GetComponent<Animator>() is { } pulse)
            {
                pulse.enabled = weekly;
                if (!weekly) this.Service<EventManager>()?.TriggerEvent(EventNames.FreeBoostClaim);
            }
        }
    }

    /// <summary>The picture of a pack: the kill booster's, the goal booster's, or both for a pack of both.</summary>
    public static string PackArt(TokenBoostOption pack)
    {
        var kind = (pack.killBoosterCount > 0, pack.goalBoosterCount > 0) switch
        {
            (false, true) => GameCurrencyType.GoalChestBooster,
            (true, true) => GameCurrencyType.KillAndGoalChestBooster,
            _ => GameCurrencyType.KillChestBooster,
        };
        return "reward_" + ((int)kind).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Where a section lies on the page (1 the top) and how long the scroll there takes; null for no section.</summary>
    public static (float Target, float Duration)? ScrollOf(int shopType) => shopType switch
    {
        (int)ShopType.GOLD => (0.33f, 0.5f),
        (int)ShopType.GEM => (0.7f, 0.5f),
        (int)ShopType.BOOSTER => (0f, 0.5f),
        (int)ShopType.CHESTBOOSTER => (1f, 0.75f),
        _ => null,
    };

    public void OpenShopByType(EventData? data)
    {
        if (data is not EventDataInt { value: var type } || ScrollOf(type) is not var (target, duration) || scrollView is null) return;
        StartCoroutine(changeValueOverTime(scrollView.verticalNormalizedPosition, target, duration));
    }

    /// <summary>Moves the scroll position linearly from <paramref name="fromVal"/> to <paramref name="toVal"/>, landing on it.</summary>
    public IEnumerator changeValueOverTime(float fromVal, float toVal, float duration)
    {
        float counter = 0;
        while (counter < duration)
        {
            counter += Time.timeScale == 0 ? Time.unscaledDeltaTime : Time.deltaTime;
            if (scrollView is not null) scrollView.verticalNormalizedPosition = fromVal + (toVal - fromVal) * Math.Min(1, counter / duration);
            yield return null;
        }
    }

    public override void Show()
    {
        base.Show();
        if (animator is not null || rolly?.transform is not { } strip) return;
        strip.KillTweens();
        var rest = _rollyRest ??= strip.localPosition;
        strip.localPosition = rest - new Vector3(strip.rect.width, 0, 0);
        strip.MoveLocal(rest, 0.3f);
    }

    protected override void OnEnable()
    {
        var events = this.Service<EventManager>();
        _listening.On(events, EventNames.ShopBuyClicked, BuyBtnClicked)
            .On(events, EventNames.OpenShopType, OpenShopByType)
            .On(events, EventNames.NonCurrBuySuccess, OnNonCurrencyBuyCompleted)
            .On(events, EventNames.NonCurrBuyFail, OnNonCurrencyBuyFail)
            .On(events, EventNames.ShowWeeklyBooster, WeeklyBoosterCardUpdate);
        _purchases.Start(this.Service<PurchaseManager>(), OnPurchaseCompleted, OnPurchaseFailed);
    }

    protected override void OnDisable()
    {
        _listening.StopAll(this.Service<EventManager>());
        _purchases.Stop();
    }

    void SetRow(string? pkgId, bool idle) => packIdToOption.SetIdle(pkgId, idle);

    public void BuyBtnClicked(EventData? eventData) => packIdToOption.SetBusy(eventData);

    public void OnNonCurrencyBuyCompleted(EventData? eventData) => SetRow((eventData as EventDataStr)?.value, true);

    public void OnNonCurrencyBuyFail(EventData? eventData) => SetRow((eventData as EventDataStr)?.value, true);

    public void WeeklyBoosterCardUpdate(EventData? eventData) => TokenBoostCardsUpdate();

    public void OnPurchaseCompleted(string pkgId, bool granted) => SetRow(pkgId, true);

    public void OnPurchaseFailed(string pkgId) => SetRow(pkgId, true);
}
