using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Services;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Economy;

/// <summary>
/// The user service's answer to a reported store purchase ("PU"). A granted purchase is decided by
/// its first grant in the order gold, gems, XP booster, magic chests, magic picks, and only then the
/// vault's payout: boosters, chests, picks and the payout are written at once, while gold and gems
/// wait for the payment confirmation's OK, which sets the totals computed when the answer came. A
/// refused purchase shows why. Every answer then reports the revenue and settles the purchase with
/// the store, with its outcome. Main thread only.
/// </summary>
public sealed class PurchaseReplies
{
    /// <summary>The payment confirmation's modal.</summary>
    public const string PaymentModalName = "PaymentModal";

    public const string VaultModalName = "VaultModal";

    /// <summary>The social network's app event of a granted purchase, followed by the product id in lower case.</summary>
    public const string AppEventPrefix = "purcahse_completed_";

    readonly ServiceMap _services;

    public PurchaseReplies(ServiceMap services) => _services = services;

    UserData? User => _services.Get<UserManager>()?.GetUser();

    void Raise(string name, EventData? data = null) => _services.Get<EventManager>()?.TriggerEvent(name, data);

    /// <summary>The grant a purchase is decided by: the first that matches, in this order.</summary>
    public enum Rule
    {
        Gold,
        Gems,
        Booster,
        Chest,
        Card,
        Vault,
        None,
    }

    /// <summary>What a granted purchase is shown as, and the rule that decided it.</summary>
    public readonly record struct Shown(string ItemText, GameCurrencyType Currency, long Grant, Rule Rule);

    /// <summary>The first grant of the reply as the confirmation names it; the vault's payout keeps the empty text.</summary>
    public static Shown Describe(CompletePurchaseAck ack, Func<string, string?, long> storeGrant)
    {
        ArgumentNullException.ThrowIfNull(ack);
        ArgumentNullException.ThrowIfNull(storeGrant);
        if (ack.coins >= 1) return new(NumberFormatter.ToSimpleK(ack.coins) + " Gold", GameCurrencyType.Gold, ack.coins, Rule.Gold);
        if (ack.gems >= 1) return new(NumberFormatter.ToSimpleK(ack.gems) + " Gems", GameCurrencyType.Gem, ack.gems, Rule.Gems);
        if (ack.xpMul >= 1)
        {
            long seconds = storeGrant(BuiltinTables.BoostStore, ack.pkgId);
            return new(ack.xpMul.ToString(CultureInfo.InvariantCulture) + "x XP Booster for " + AppTime.FormatTime((int)Math.Clamp(seconds, 0, int.MaxValue), 1, false),
                GameCurrencyType.Boost, seconds, Rule.Booster);
        }
        if (ack.magicChest >= 1) return new(ack.magicChest.ToString(CultureInfo.InvariantCulture) + " Magic Chest", GameCurrencyType.Chest, ack.magicChest, Rule.Chest);
        if (ack.cardBonus >= 1) return new(ack.cardBonus.ToString(CultureInfo.InvariantCulture) + " Magic Pick", GameCurrencyType.Card, ack.cardBonus, Rule.Card);
        return new("", GameCurrencyType.None, 0, ack.vaultRewardAck is null ? Rule.None : Rule.Vault);
    }

    public void OnPurchase(CompletePurchaseAck ack)
    {
        // Before the login reply the purchase stays pending: the login sends it again.
        if (User is not { } user) return;
        if (ack.success)
            Grant(user, ack);
        else if (ack.errorCode != 0)
            ShowRefusal(ack);
        PurchaseManager.ReportRevenue(ack.pkgId, ack.transactionID, user.id);
        _services.Get<PurchaseManager>()?.CompletePurchase(ack.pkgId ?? "", ack.success, ack.transactionID);
    }

    void Grant(UserData user, CompletePurchaseAck ack)
    {
        long finalGold = Balances.Add(user.gold, ack.coins);
        long finalGems = Balances.Add(user.gems, ack.gems);
        var config = _services.Configuration();
        var shown = Describe(ack, (name, pkg) => config?.GetStoreGrant(name, pkg) ?? 0);
        switch (shown.Rule)
        {
            case Rule.Booster:
                user.xpMul = ack.xpMul;
                user.xpBoostTime = ack.xpMulExp;
                break;
            case Rule.Chest:
                user.magicChestCount += ack.magicChest;
                break;
            case Rule.Card:
                user.cardsCount += ack.cardBonus;
                break;
            case Rule.Vault:
                var vault = ack.vaultRewardAck!;
                user.UpdateGold(vault.vaultCoins);
                user.UpdateGem(vault.vaultGems);
                user.UpdateChestRewards(vault.chestRewardData);
                user.vaultCoins = 0;
                ShowVault(vault);
                break;
        }
        if (ack.vaultRewardAck is not null) return;

        void SetTotals()
        {
            // The totals belong to the player the purchase was answered for.
            if (!ReferenceEquals(User, user)) return;
            user.gems = finalGems;
            user.gold = finalGold;
            Raise(EventNames.GoldUpdate);
            Raise(EventNames.GemsUpdate);
            Raise(EventNames.ChestUpdate);
        }

        var modals = _services.Get<ModalManager>();
        if (modals is null || _services.Get<ModalCatalog>()?.Has(PaymentModalName) != true)
            SetTotals();
        else
        {
            int count = (int)Math.Clamp(shown.Grant, 0, int.MaxValue);
            void Confirm() => _services.Get<ModalManager>()?.OpenPaymentModal(shown.ItemText, shown.Currency, count, SetTotals);
            if (ActiveScene() == GameManager.GameSceneName)
                Confirm();
            else if (_services.Get<WaitlistManager>() is { } waitlist)
                waitlist.AddNewWaitlist(Confirm, WaitlistType.PurchaseComplete, LoadingScene.HomeSceneName, 0, 0, false);
            else
                SetTotals();
        }
        LogAppEvent(AppEventPrefix + (ack.pkgId ?? "").ToLowerInvariant());
    }

    /// <summary>In the vault when it is open; otherwise the vault opens with it at the home scene, once no other modal is open.</summary>
    void ShowVault(VaultRewardAck vault)
    {
        void Tell()
        {
            Raise(EventNames.VaultReward, new EventDataVaultRewardAck { vaultRewardAck = vault });
            Raise(EventNames.HudUpdate);
        }
        var modals = _services.Get<ModalManager>();
        if (modals?.IsModalOpenByName(VaultModalName) == true)
            Tell();
        else if (_services.Get<WaitlistManager>() is { } waitlist)
            waitlist.AddNewWaitlist(() =>
            {
                _services.Get<ModalManager>()?.OpenVault();
                Tell();
            }, WaitlistType.PurchaseComplete, LoadingScene.HomeSceneName, 0, 0, true);
        else
            Tell();
    }

    /// <summary>Why the purchase failed: the server's message, else "PURCH_UNSUCCESSFUL" for a purchase that is not valid.</summary>
    public static string RefusalMessage(CompletePurchaseAck ack)
    {
        ArgumentNullException.ThrowIfNull(ack);
        if (!string.IsNullOrEmpty(ack.errorMessage)) return ack.errorMessage;
        return ack.errorCode == 1 ? "PURCH_UNSUCCESSFUL" : "";
    }

    void ShowRefusal(CompletePurchaseAck ack) =>
        _services.Get<ModalManager>()?.OpenCommonModal(new CommonModalParams
        {
            heading = "",
            message = RefusalMessage(ack),
            greenBtnName = "OKAY",
            redBtnName = "",
            stubborn = true,
            greenBtnAction = _ => _services.Get<ModalManager>()?.CloseCommonModal(),
        });

    static string ActiveScene() => Engine.Current?.Scenes.ActiveScene?.name ?? "";

    static void LogAppEvent(string name)
    {
        try
        {
            PlatformServices.Analytics.LogEvent(name);
        }
        catch (Exception e)
        {
            Debug.LogWarning("The app event was not logged: " + e.Message);
        }
    }
}
