using Ludo.Client.Core;
using Ludo.Client.Core.Platform;

namespace Ludo.Client.Economy;

/// <summary>
/// The purchase manager's two callbacks a buy screen holds while it is shown: <see cref="Start"/> when
/// it is enabled, <see cref="Stop"/> when it is disabled, so that a hidden screen hears no purchase.
/// </summary>
public sealed class PurchaseListener
{
    PurchaseManager? _purchases;
    Action<string, bool>? _completed;
    Action<string>? _failed;

    /// <summary>
    /// Listens to the manager's answered purchases (with whether they were granted) and those that
    /// failed at the store (nothing without a manager).
    /// </summary>
    public void Start(PurchaseManager? purchases, Action<string, bool> completed, Action<string> failed)
    {
        Stop();
        if (purchases is null)
            return;
        _purchases = purchases;
        _completed = completed;
        _failed = failed;
        purchases.PurchaseCompleted += completed;
        purchases.PurchaseFailed += failed;
    }

    /// <summary>Stops both callbacks, when the manager still exists.</summary>
    public void Stop()
    {
        if (_purchases is { IsDestroyed: false } purchases)
        {
            purchases.PurchaseCompleted -= _completed;
            purchases.PurchaseFailed -= _failed;
        }
        _purchases = null;
        _completed = null;
        _failed = null;
    }
}

/// <summary>The offer rows of a buy screen by the package they sell.</summary>
public static class BuyRows
{
    /// <summary>
    /// Shows the row selling <paramref name="pkgId"/> idle (its buy button) or busy (its spinner);
    /// false when no row sells it.
    /// </summary>
    public static bool SetIdle(this Dictionary<string, BuyOption> rows, string? pkgId, bool idle)
    {
        if (pkgId is null || !rows.TryGetValue(pkgId, out var row))
            return false;
        row.ToggleBuy(row.buyBtn?.GetPackageId() ?? "", idle);
        return true;
    }

    /// <summary>A buy tap ("BuyClicked" and its kin carry the package id): its row turns busy.</summary>
    public static bool SetBusy(this Dictionary<string, BuyOption> rows, EventData? tap) =>
        tap is EventDataStr { value: { } id } && rows.SetIdle(id, false);
}
