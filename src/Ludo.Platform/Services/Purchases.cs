using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Ludo.Platform.Device;

namespace Ludo.Platform.Services;

/// <summary>A product the game sells, as its store table gives it (price in US dollars).</summary>
public sealed record ProductDefinition(string Id, decimal Price, string Title = "");

/// <summary>A product as the store offers it.</summary>
public sealed record Product(string Id, bool Available, string LocalizedPriceString, decimal LocalizedPrice, string IsoCurrencyCode, string Title);

public enum PurchaseState { Pending, Failed, Cancelled }

/// <summary>A purchase the store reported: pending until the game confirms it.</summary>
public sealed record Purchase(string ProductId, string TransactionId, string Receipt, string PurchaseToken);

public sealed record PurchaseResult(PurchaseState State, Purchase? Purchase, string? Error);

/// <summary>The in-app purchase SDK.</summary>
public interface IPurchaseService
{
    bool IsInitialized { get; }

    /// <summary>Sets up the products; <paramref name="done"/> gets success and an error text, on the main thread.</summary>
    void Initialize(IEnumerable<ProductDefinition> products, Action<bool, string?> done);

    IReadOnlyList<Product> Products { get; }
    Product? GetProduct(string id);

    /// <summary>Buys a product; a paid purchase stays pending (also across restarts) until <see cref="ConfirmPendingPurchase"/>.</summary>
    void Purchase(string productId, Action<PurchaseResult> onResult);

    IReadOnlyList<Purchase> PendingPurchases { get; }
    void ConfirmPendingPurchase(string transactionId);

    /// <summary>Raised on the main thread for each purchase still pending from an earlier run, after initialising.</summary>
    event Action<Purchase>? PendingRestored;
}

/// <summary>
/// The desktop store: products and prices come from the game's store tables (prices shown as "$4.99"),
/// each purchase ends as <see cref="NextOutcome"/> says (paid by default), and pending purchases are kept
/// in the data folder until confirmed. Receipts have the mobile store's shape: a JSON object whose
/// "Payload" holds the purchase with its token.
/// </summary>
public sealed class DesktopPurchases : IPurchaseService
{
    public const string PendingFile = "iap-pending.json";

    readonly List<Product> _products = [];
    List<Purchase>? _pending;

    /// <summary>How the next purchase ends (then back to paid).</summary>
    public PurchaseState? NextOutcome { get; set; }
    public string NextError { get; set; } = "The purchase failed.";

    /// <summary>When set, initialising fails with this text.</summary>
    public string? InitError { get; set; }

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<Product> Products => _products;
    public IReadOnlyList<Purchase> PendingPurchases => Pending;

    public event Action<Purchase>? PendingRestored;

    static string PendingPath => Path.Combine(AppPaths.PersistentDataPath, PendingFile);

    List<Purchase> Pending => _pending ??= LoadPending();

    public void Initialize(IEnumerable<ProductDefinition> products, Action<bool, string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (InitError is { } error)
        {
            PlatformServices.Post(() => done(false, error));
            return;
        }
        _products.Clear();
        foreach (var p in products ?? [])
        {
            if (string.IsNullOrEmpty(p.Id) || _products.Any(x => x.Id == p.Id)) continue;
            _products.Add(new Product(p.Id, true, FormatPrice(p.Price), p.Price, "USD", p.Title));
        }
        IsInitialized = true;
        var restored = Pending.ToList();
        PlatformServices.Post(() =>
        {
            done(true, null);
            foreach (var r in restored) PendingRestored?.Invoke(r);
        });
    }

    public static string FormatPrice(decimal price) => "$" + price.ToString("0.00", CultureInfo.InvariantCulture);

    public Product? GetProduct(string id) => _products.FirstOrDefault(p => p.Id == id);

    public void Purchase(string productId, Action<PurchaseResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var outcome = NextOutcome ?? PurchaseState.Pending;
        NextOutcome = null;
        PurchaseResult result;
        if (!IsInitialized) result = new PurchaseResult(PurchaseState.Failed, null, "The store is not ready.");
        else if (GetProduct(productId) is not { Available: true }) result = new PurchaseResult(PurchaseState.Failed, null, $"Unknown product \"{productId}\".");
        else if (outcome == PurchaseState.Cancelled) result = new PurchaseResult(PurchaseState.Cancelled, null, "The purchase was cancelled.");
        else if (outcome == PurchaseState.Failed) result = new PurchaseResult(PurchaseState.Failed, null, NextError);
        else
        {
            var transaction = "GPA.desktop-" + Guid.NewGuid().ToString("N")[..16];
            var token = Guid.NewGuid().ToString("N");
            var purchase = new Purchase(productId, transaction, MakeReceipt(productId, transaction, token), token);
            Pending.Add(purchase);
            SavePending();
            result = new PurchaseResult(PurchaseState.Pending, purchase, null);
        }
        PlatformServices.Post(() => onResult(result));
    }

    static string MakeReceipt(string productId, string transaction, string token)
    {
        var inner = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = transaction, ["packageName"] = AppInfo.identifier, ["productId"] = productId,
            ["purchaseTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), ["purchaseState"] = 0, ["purchaseToken"] = token,
        }, PlatformJson.Default.DictionaryStringObject);
        var payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["json"] = inner, ["signature"] = "" }, PlatformJson.Default.DictionaryStringString);
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["Store"] = "GooglePlay", ["TransactionID"] = transaction, ["Payload"] = payload }, PlatformJson.Default.DictionaryStringString);
    }

    public void ConfirmPendingPurchase(string transactionId)
    {
        if (Pending.RemoveAll(p => p.TransactionId == transactionId) > 0) SavePending();
    }

    static List<Purchase> LoadPending()
    {
        var path = PendingPath;
        return File.Exists(path) ? ReadPending(path) : [];
    }

    // Apart from the look for the file, so the JSON library loads only when there are purchases to read.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<Purchase> ReadPending(string path)
    {
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), PlatformJson.Default.ListPurchase)?.Where(p => p is { ProductId: not null, TransactionId: not null }).ToList() ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"Pending purchases \"{path}\" couldn't be read: {e.Message}");
            return [];
        }
    }

    void SavePending()
    {
        var path = PendingPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(Pending, PlatformJson.Default.ListPurchase));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Pending purchases couldn't be saved: {e.Message}");
        }
    }
}
