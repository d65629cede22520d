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
/// The user service's answer to a reported store purchase ("PU"). A granted purchase applies every
/// grant the reply carries (gold, gems, XP booster, magic chests, paid picks, the vault's payout) and
/// is shown by its first grant: the vault's payout in the vault, anything else in the payment
/// confirmation, whose OK adds the gold and gems to the balances as they are then. A refused purchase
/// shows why. The store settles the purchase only when it was granted or refused for good (error 1);
/// any other failure keeps it pending, to be sent again. Revenue is reported for a grant alone.
/// Main thread only.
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

    /// <summary>What a granted purchase is shown as: the first of its grants, in the order gold, gems, booster, chests, picks.</summary>
    public readonly record struct Shown(string ItemText, GameCurrencyType Currency, long Grant);

    /// <summary>The first grant of the reply, as the confirmation names it; the vault's payout and no grant show nothing.</summary>
    public static Shown Describe(CompletePurchaseAck ack, Func<string, string?, long> storeGrant)
    {
        ArgumentNullException.ThrowIfNull(ack);
        ArgumentNullException.ThrowIfNull(storeGrant);
        if (ack.coins >= 1) return new(NumberFormatter.ToSimpleK(ack.coins) + " Gold", GameCurrencyType.Gold, ack.coins);
        if (ack.gems >= 1) return new(NumberFormatter.ToSimpleK(ack.gems) + " Gems", GameCurrencyType.Gem, ack.gems);
        if (ack.xpMul >= 1)
        {
            long seconds = storeGrant(BuiltinTables.BoostStore, ack.pkgId);
            return new(ack.xpMul.ToString(CultureInfo.InvariantCulture) + "x XP Booster for " + AppTime.FormatTime((int)Math.Clamp(seconds, 0, int.MaxValue), 1, false),
                GameCurrencyType.Boost, seconds);
        }
        if (ack.magicChest >= 1) return new(ack.magicChest.ToString(CultureInfo.InvariantCulture) + " Magic Chest", GameCurrencyType.Chest, ack.magicChest);
        if (ack.cardBonus >= 1) return new(ack.cardBonus.ToString(CultureInfo.InvariantCulture) + " Magic Pick", GameCurrencyType.Card, ack.cardBonus);
        return new("", GameCurrencyType.None, 0);
    }

    public void OnPurchase(CompletePurchaseAck ack)
    {
        // Before the login reply the purchase stays pending: the login sends it again.
        if (User is not { } user) return;
        if (ack.success)
            Grant(user, ack);
        else if (ack.errorCode != 0)
            ShowRefusal(ack);
        _services.Get<PurchaseManager>()?.OnServerAnswer(ack.pkgId ?? "", ack.success, ack.errorCode, ack.transactionID, user.id);
    }

    void Grant(UserData user, CompletePurchaseAck ack)
    {
        var config = _services.Configuration();
        var shown = Describe(ack, (name, pkg) => config?.GetStoreGrant(name, pkg) ?? 0);
        if (ack.xpMul >= 1)
        {
            user.xpMul = ack.xpMul;
            user.xpBoostTime = Math.Max(0f, ack.xpMulExp);
        }
        if (ack.magicChest >= 1) user.magicChestCount += ack.magicChest;
        if (ack.cardBonus >= 1) user.cardsCount += ack.cardBonus;

        if (ack.vaultRewardAck is { } vault)
        {
            // The vault's payout shows in the vault, so the purchase's own gold and gems go in at once.
            user.gold += Math.Max(0, ack.coins) + Math.Max(0, vault.vaultCoins);
            user.gems += Math.Max(0, ack.gems) + Math.Max(0, vault.vaultGems);
            user.UpdateChestRewards(vault.chestRewardData);
            user.vaultCoins = 0;
            user.CalcReadyDiceCards(NewDiceInfoType.Basic);
            user.CalcReadyDiceCards(NewDiceInfoType.Craft);
            ShowVault(vault);
            return;
        }

        bool added = false;
        void AddGoldAndGems()
        {
            // Once, and only to the player the purchase was made for.
            if (added || !ReferenceEquals(User, user)) return;
            added = true;
            user.gold += Math.Max(0, ack.coins);
            user.gems += Math.Max(0, ack.gems);
            Raise(EventNames.GoldUpdate);
            Raise(EventNames.GemsUpdate);
            Raise(EventNames.ChestUpdate);
        }

        var modals = _services.Get<ModalManager>();
        if (modals is null || _services.Get<ModalCatalog>()?.Has(PaymentModalName) != true)
            AddGoldAndGems();
        else
        {
            int count = (int)Math.Clamp(shown.Grant, 0, int.MaxValue);
            void Confirm() => _services.Get<ModalManager>()?.OpenPaymentModal(shown.ItemText, shown.Currency, count, AddGoldAndGems);
            if (ActiveScene() == GameManager.GameSceneName)
                Confirm();
            else if (_services.Get<WaitlistManager>() is { } waitlist)
                waitlist.AddNewWaitlist(Confirm, WaitlistType.PurchaseComplete, LoadingScene.HomeSceneName, 0, 0, false);
            else
                AddGoldAndGems();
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
