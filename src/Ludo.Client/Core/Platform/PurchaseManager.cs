using System.Globalization;
using System.Text.Json;
using Ludo.Client.Account;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform.Media;
using Ludo.Platform.Services;

namespace Ludo.Client.Core.Platform;

/// <summary>The server's answer to a reported purchase, as far as the store is concerned.</summary>
public enum PurchaseAnswer
{
    /// <summary>Granted: confirm with the store.</summary>
    Granted,

    /// <summary>Refused for good (the purchase is not valid): confirm, so it is not sent again.</summary>
    Refused,

    /// <summary>Not handled this time (a server-side error): keep it pending and send it again.</summary>
    Failed,
}

/// <summary>
/// Between the client and the in-app purchase service: registers the products of the store tables,
/// starts purchases, reports every paid purchase to the user service ("us"/"PU") and keeps it pending
/// with the store until the server has granted or refused it, re-sends what is still pending, caches
/// the store's price texts once a day and derives the player's local currency.
/// </summary>
public class PurchaseManager : Singleton<PurchaseManager>
{
    /// <summary>The store tables under "Config/" whose offers are the products, in this order.</summary>
    public static IReadOnlyList<string> StoreFiles => BuiltinTables.StoreNames;

    public const long PriceCheckInterval = AppTime.ONE_DAY;

    /// <summary>Seconds before a purchase the server could not handle is sent again.</summary>
    public const float RetrySeconds = 30f;

    /// <summary>Timed re-sends of one purchase per run; the pending check at each user fetch sends it anyway.</summary>
    public const int MaxRetries = 3;

    /// <summary>The attribution service's token of the purchase-revenue event; a setting of the build.</summary>
    public const string RevenueEventToken = "purchase";

    public const string AppleStore = "AppleAppStore";

    public IPurchaseService? m_StoreController;
    public IPurchaseService? m_StoreExtensionProvider;

    /// <summary>A purchase ended at the store (cancelled, declined) or was not handled by the server; takes the product id.</summary>
    public Action<string>? PurchaseFailed;

    /// <summary>A purchase was settled and confirmed with the store; takes the product id.</summary>
    public Action<string>? PurchaseCompleted;

    public bool canCheckPending;
    public string locCurrency = "USD";

    /// <summary>Reads a built-in text resource; null when there is none.</summary>
    public Func<string, string?> loadText = Assets.LoadText;

    /// <summary>The built-in currency symbols (symbol to code, or code to symbol as the table holds them).</summary>
    public Func<IReadOnlyDictionary<string, string>?> currencySymbolMap = () => ConfigManager.Instance?.GetCurrencySymbolMap();

    /// <summary>Hands a message to the router.</summary>
    public Action<CompletePurchaseMessage> send = m => Network.SendMessageToRouter(m);

    /// <summary>The signed-in user's id, which the revenue of a grant is reported under.</summary>
    public Func<string?> userId = () => ClientRoot.Get<ISignedInUser>()?.UserId;

    bool initializing;
    readonly Dictionary<string, int> retries = new(StringComparer.Ordinal);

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

    void Send(Purchase purchase) => send(new CompletePurchaseMessage
    {
        RouterHeader = Routes.User,
        PayloadURI = CompletePurchaseMessage.Code,
        Payload = BuildRecord(purchase),
    });

    /// <summary>Confirms the pending purchase of a product the server has settled, then tells the listeners.</summary>
    public void CompletePurchase(string pkgId) => CompletePurchase(pkgId, PurchaseAnswer.Granted);

    /// <summary>
    /// The server's answer for a product: granted or refused for good confirms the pending purchase
    /// (of <paramref name="transactionId"/> when the store holds it, else every one of the product) and
    /// calls <see cref="PurchaseCompleted"/>; a failed answer keeps it pending, sends it again a little
    /// later and calls <see cref="PurchaseFailed"/>.
    /// </summary>
    public void CompletePurchase(string pkgId, PurchaseAnswer answer, string? transactionId = null)
    {
        if (!IsInitialized() || m_StoreController is not { } store || store.GetProduct(pkgId) is null) return;
        var pending = store.PendingPurchases.Where(p => p.ProductId == pkgId).ToList();
        if (!string.IsNullOrEmpty(transactionId) && pending.Any(p => p.TransactionId == transactionId))
            pending = pending.Where(p => p.TransactionId == transactionId).ToList();
        if (answer == PurchaseAnswer.Failed)
        {
            foreach (var p in pending) ScheduleRetry(p);
            PurchaseFailed?.Invoke(pkgId);
            return;
        }
        foreach (var p in pending)
        {
            store.ConfirmPendingPurchase(p.TransactionId);
            retries.Remove(p.TransactionId);
        }
        PurchaseCompleted?.Invoke(pkgId);
    }

    void ScheduleRetry(Purchase purchase)
    {
        retries.TryGetValue(purchase.TransactionId, out var done);
        if (done >= MaxRetries || MainThreadDispatcher.Instance is not { } dispatcher) return;
        retries[purchase.TransactionId] = done + 1;
        dispatcher.RunAfterTime(RetrySeconds, () =>
        {
            if (IsDestroyed || m_StoreController is not { } store) return;
            if (store.PendingPurchases.Any(p => p.TransactionId == purchase.TransactionId)) Send(purchase);
        });
    }

    /// <summary>How the store treats the user service's answer: granted on success, refused for good on error code 1, else failed.</summary>
    public static PurchaseAnswer AnswerOf(bool success, int errorCode) =>
        success ? PurchaseAnswer.Granted : errorCode == 1 ? PurchaseAnswer.Refused : PurchaseAnswer.Failed;

    /// <summary>
    /// The user service answered a "PU" for the signed-in user: reports the revenue of a grant (only
    /// then) to the attribution service and settles the purchase with the store.
    /// </summary>
    public void OnServerAnswer(string pkgId, bool success, int errorCode, string? transactionId) =>
        OnServerAnswer(pkgId, success, errorCode, transactionId, userId());

    /// <summary>
    /// The user service answered a "PU": reports the revenue of a grant (only then) to the attribution
    /// service and settles the purchase with the store.
    /// </summary>
    public void OnServerAnswer(string pkgId, bool success, int errorCode, string? transactionId, string? userId)
    {
        var answer = AnswerOf(success, errorCode);
        if (answer == PurchaseAnswer.Granted && RevenueOf(pkgId) is { } revenue)
        {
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
        CompletePurchase(pkgId, answer, transactionId);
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
        retries.Clear();
    }
}
