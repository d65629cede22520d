using System.Globalization;
using System.Text.Json;
using Ludo.Client.Account;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform.Media;
using Ludo.Platform.Services;

namespace Ludo.Client.Core.Platform;

/// <summary>
/// Between the client and the in-app purchase service: registers the products of the store tables,
/// starts purchases, reports every paid purchase to the user service ("us"/"PU") and keeps it pending
/// with the store until the server has answered it, re-sends what is still pending (at each arrival
/// of the user's state, and when the link to the router is back for what went out unanswered), caches
/// the store's price texts once a day and derives the player's local currency.
/// </summary>
public class PurchaseManager : Singleton<PurchaseManager>
{
    /// <summary>The store tables under "Config/" whose offers are the products, in this order.</summary>
    public static IReadOnlyList<string> StoreFiles => BuiltinTables.StoreNames;

    public const long PriceCheckInterval = AppTime.ONE_DAY;

    /// <summary>The attribution service's token of the purchase-revenue event.</summary>
    public const string RevenueEventToken = "tobcuz";

    public const string AppleStore = "AppleAppStore";

    public IPurchaseService? m_StoreController;
    public IPurchaseService? m_StoreExtensionProvider;

    /// <summary>A purchase ended at the store (cancelled, declined); takes the product id.</summary>
    public Action<string>? PurchaseFailed;

    /// <summary>
    /// The server answered a purchase and it was confirmed with the store; takes the product id and
    /// whether the server granted it (a refused purchase is confirmed too and not sent again).
    /// </summary>
    public Action<string, bool>? PurchaseCompleted;

    public bool canCheckPending;
    public string locCurrency = "USD";

    /// <summary>Reads a built-in text resource; null when there is none.</summary>
    public Func<string, string?> loadText = Assets.LoadText;

    /// <summary>The built-in currency symbols (symbol to code, or code to symbol as the table holds them).</summary>
    public Func<IReadOnlyDictionary<string, string>?> currencySymbolMap = () => ConfigManager.Instance?.GetCurrencySymbolMap();

    /// <summary>Hands a message to the router.</summary>
    public Action<CompletePurchaseMessage> send = m => Network.SendMessageToRouter(m);

    bool initializing;

    /// <summary>Transactions sent to the server in this run whose answer has not come.</summary>
    readonly HashSet<string> unanswered = new(StringComparer.Ordinal);

    /// <summary>The latest report of each unanswered transaction, so that only its own bound ends it.</summary>
    readonly Dictionary<string, int> lastReport = new(StringComparer.Ordinal);
    int reports;

    readonly List<IDisposable> listening = [];

    /// <summary>The registered manager hears the router's acknowledgements of its engine's link.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance && this.Service<RouterLink>() is { } link)
            listening.Add(link.On<RouterJoinAck>(_ => OnLinkBack()));
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in listening) subscription.Dispose();
        listening.Clear();
        base.OnDestroy();
    }

    public bool IsInitialized() => m_StoreController is not null && m_StoreExtensionProvider is not null;

    public void InitializePurchasing()
    {
        if (IsInitialized() || initializing) return;
        var products = new List<ProductDefinition>();
        foreach (var file in StoreFiles)
            products.AddRange(ReadStoreProducts(loadText(BuiltinTables.StoreFolder + file), BuiltinTables.StoreFolder + file));
        var service = PlatformServices.Purchases;
        initializing = true;
        try
        {
            service.Initialize(products, (ok, error) =>
            {
                initializing = false;
                if (IsDestroyed) return;
                if (ok) OnInitialized(service, service);
                else OnInitializeFailed(error);
            });
        }
        catch (Exception e)
        {
            initializing = false;
            OnInitializeFailed(e.Message);
        }
    }

    /// <summary>The offers of one store table as products (id and fallback price); an unreadable or missing table has none.</summary>
    public static List<ProductDefinition> ReadStoreProducts(string? json, string name = "Config/store")
    {
        var list = new List<ProductDefinition>();
        if (!BuiltinResource.TryDecode<StoreConfig>(name, json, out var table)) return list;
        foreach (var option in table.options ?? [])
        {
            if (string.IsNullOrEmpty(option.pkgId)) continue;
            decimal.TryParse(option.cost, NumberStyles.Number, CultureInfo.InvariantCulture, out var price);
            list.Add(new ProductDefinition(option.pkgId, price));
        }
        return list;
    }

    public void OnInitialized(IPurchaseService controller, IPurchaseService extensions)
    {
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        if (canCheckPending) CheckPending();
        if (controller.Products.Count > 0)
        {
            var first = controller.Products[0];
            locCurrency = LocalCurrency(first.LocalizedPriceString, first.LocalizedPrice, currencySymbolMap(), locCurrency);
        }
        CheckLocalPricing();
    }

    public void OnInitializeFailed(string? error) => Debug.LogWarning("The store is not available: " + (error ?? ""));

    /// <summary>
    /// The currency of a price text: the text before the price's number ("$" of "$9.99"; the text after
    /// it when nothing stands before), mapped to its code by the symbol table, else the symbol itself.
    /// </summary>
    public static string LocalCurrency(string? priceText, decimal price, IReadOnlyDictionary<string, string>? symbols, string fallback = "USD")
    {
        var text = priceText ?? "";
        var number = price.ToString(CultureInfo.InvariantCulture);
        var at = number.Length > 0 ? text.IndexOf(number, StringComparison.Ordinal) : -1;
        var symbol = at < 0 ? text : text[..at];
        if (at >= 0 && symbol.Trim().Length == 0) symbol = text[(at + number.Length)..];
        symbol = symbol.Trim();
        if (symbol.Length == 0) return fallback;
        if (symbols is not null)
        {
            if (symbols.TryGetValue(symbol, out var code) && !string.IsNullOrEmpty(code)) return code;
            foreach (var (key, value) in symbols)
                if (value == symbol && key.Length > 0)
                    return key;
        }
        return symbol;
    }

    /// <summary>Caches every product's price text, at most once a day.</summary>
    public void CheckLocalPricing()
    {
        if (m_StoreController is not { } store) return;
        var now = AppTime.UnixTimeNow;
        if (AppPlayerPrefs.GetLong(Prefs.StorePriceCheck, Prefs.StorePriceCheckDefault) + PriceCheckInterval >= now) return;
        foreach (var p in store.Products)
            AppPlayerPrefs.SetString(Prefs.StorePrice + p.Id, p.LocalizedPriceString);
        AppPlayerPrefs.SetLong(Prefs.StorePriceCheck, now);
        AppPlayerPrefs.Flush();
    }

    /// <summary>The user's state has arrived: purchases still pending go to the server now or once the store is ready.</summary>
    public void CheckPendingPurchase()
    {
        canCheckPending = true;
        if (IsInitialized()) CheckPending();
    }

    void CheckPending()
    {
        if (m_StoreController is not { } store) return;
        foreach (var purchase in store.PendingPurchases.ToList())
            Send(purchase);
    }

    public void BuyProductID(string productId)
    {
        if (!IsInitialized() || m_StoreController is not { } store) return;
        if (store.GetProduct(productId) is not { Available: true }) return;
        store.Purchase(productId, result =>
        {
            if (IsDestroyed) return;
            if (result is { State: PurchaseState.Pending, Purchase: { } purchase }) ProcessPurchase(purchase);
            else OnPurchaseFailed(productId, result.Error);
        });
    }

    /// <summary>A paid purchase: reported to the server and left pending with the store until the answer.</summary>
    public void ProcessPurchase(Purchase purchase) => Send(purchase);

    public void OnPurchaseFailed(string productId, string? failureReason) => PurchaseFailed?.Invoke(productId);

    /// <summary>The record of one purchase as the user service wants it.</summary>
    public static CompletePurchase BuildRecord(Purchase purchase)
    {
        var record = new CompletePurchase { pkgId = purchase.ProductId, transactionID = purchase.TransactionId };
        string? store = null;
        string? payload = null;
        try
        {
            using var doc = JsonDocument.Parse(string.IsNullOrEmpty(purchase.Receipt) ? "null" : purchase.Receipt);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (doc.RootElement.TryGetProperty("Store", out var s) && s.ValueKind == JsonValueKind.String) store = s.GetString();
                if (doc.RootElement.TryGetProperty("Payload", out var p) && p.ValueKind == JsonValueKind.String) payload = p.GetString();
            }
        }
        catch (JsonException)
        {
            // A receipt that is not JSON carries nothing more.
        }
        if (store == AppleStore)
            record.receipt = string.IsNullOrEmpty(payload) ? null : payload;
        else
            record.googleToken = purchase.PurchaseToken;
        return record;
    }

    void Send(Purchase purchase)
    {
        string id = purchase.TransactionId;
        if (!string.IsNullOrEmpty(id)) unanswered.Add(id);
        send(new CompletePurchaseMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = CompletePurchaseMessage.Code,
            Payload = BuildRecord(purchase),
        });
        if (string.IsNullOrEmpty(id)) return;
        int report = lastReport[id] = ++reports;
        Invoke(() => ReportUnanswered(purchase.ProductId, id, report), Ui.ReplyBound.Seconds);
    }

    /// <summary>
    /// No answer to a reported purchase in time: its screen turns idle as after a failed purchase and
    /// the common error dialog shows. The purchase stays pending with the store and goes again when
    /// the link comes back; an answer that comes later still grants it.
    /// </summary>
    void ReportUnanswered(string productId, string transactionId, int report)
    {
        if (!unanswered.Contains(transactionId) || !lastReport.TryGetValue(transactionId, out int latest) || latest != report) return;
        lastReport.Remove(transactionId);
        OnPurchaseFailed(productId, "no answer");
        Ui.ReplyBound.ShowError();
    }

    /// <summary>
    /// The link to the router is back: purchases that went out in this run and were not answered
    /// (their request or its answer lost with the link) go to the server again, once the user's state
    /// has arrived.
    /// </summary>
    public void OnLinkBack()
    {
        if (!canCheckPending || m_StoreController is not { } store || unanswered.Count == 0) return;
        foreach (var purchase in store.PendingPurchases.ToList())
            if (unanswered.Contains(purchase.TransactionId))
                Send(purchase);
    }

    /// <summary>
    /// The server has answered a purchase of the product, granted or not: its pending purchase is
    /// confirmed with the store (the answered transaction's when the store holds it, else the
    /// product's), then the listeners hear the outcome. An id the store does not know does nothing.
    /// </summary>
    public void CompletePurchase(string pkgId, bool granted = true, string? transactionId = null)
    {
        if (!IsInitialized() || m_StoreController is not { } store || store.GetProduct(pkgId) is null) return;
        var pending = store.PendingPurchases.Where(p => p.ProductId == pkgId).ToList();
        if (!string.IsNullOrEmpty(transactionId) && pending.Any(p => p.TransactionId == transactionId))
            pending = pending.Where(p => p.TransactionId == transactionId).ToList();
        foreach (var p in pending)
        {
            store.ConfirmPendingPurchase(p.TransactionId);
            unanswered.Remove(p.TransactionId);
            lastReport.Remove(p.TransactionId);
        }
        PurchaseCompleted?.Invoke(pkgId, granted);
    }

    /// <summary>
    /// The purchase revenue of an answered "PU", reported to the attribution service whatever the
    /// answer: the amount the product id names, in USD, under the transaction and the user. A product
    /// id without an amount reports nothing.
    /// </summary>
    public static void ReportRevenue(string? pkgId, string? transactionId, string? userId)
    {
        if (RevenueOf(pkgId) is not { } revenue) return;
        try
        {
            PlatformServices.Analytics.LogRevenue(RevenueEventToken, revenue, "USD", transactionId, new Dictionary<string, string>
            {
                ["txn_id"] = transactionId ?? "",
                ["user_id"] = userId ?? "",
            });
        }
        catch (Exception e)
        {
            Debug.LogWarning("Revenue not reported: " + e.Message);
        }
    }

    /// <summary>The revenue a product id names: its last "_" part without its last three characters ("gold_499usd" gives 499); null without that form.</summary>
    public static int? RevenueOf(string? pkgId)
    {
        if (string.IsNullOrEmpty(pkgId)) return null;
        var last = pkgId[(pkgId.LastIndexOf('_') + 1)..];
        if (last.Length <= 3) return null;
        return int.TryParse(last[..^3], NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    public void Reload()
    {
        canCheckPending = false;
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        PurchaseFailed = null;
        PurchaseCompleted = null;
        unanswered.Clear();
    }
}
