using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Net;
using Ludo.Client.Wire.User;
using Ludo.Platform;

namespace Ludo.Client.Economy;

/// <summary>
/// The user service's economy replies, applied to the signed-in player's state and handed to the
/// screens that asked: the daily bonus and the card game ("DB", "CB", "CBS"), spins ("USA"),
/// rewarded videos ("ARA", "CARA"), chests ("OC"), pending rewards ("PRA") and purchases with gems
/// ("IGPA"); store purchases ("PU") are <see cref="PurchaseReplies"/>'. Built by the composition
/// root; the user manager's code table hands it each reply. A reply before the login reply changes
/// nothing. Main thread only.
/// </summary>
/// <remarks>
/// The server's values are applied as they come: a spin reply's balances (0 when it has none) and a
/// video's gold or gems whatever its error code; chests and extra cards only when granted. A card
/// set with fewer than three cards counts as no set. The card game's result is the server's to
/// grant: its reply only moves the bonus timer and tells the screen.
/// </remarks>
public sealed class EconomyReplies
{
    /// <summary>A card set's "ER" when it holds no set.</summary>
    public const int NoCardSet = 1;

    /// <summary>The cards of a set.</summary>
    public const int CardsInSet = 3;

    readonly ServiceMap _services;

    public EconomyReplies(ServiceMap services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        Purchases = new PurchaseReplies(_services);
    }

    /// <summary>The store purchases' replies.</summary>
    public PurchaseReplies Purchases { get; }

    UserManager? Users => _services.Get<UserManager>();

    UserData? User => Users?.GetUser();

    DateTime UtcNow => (Users?.Clock ?? _services.Get<TimeProvider>() ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    void Raise(string name, EventData? data = null) => _services.Get<EventManager>()?.TriggerEvent(name, data);

    /// <summary>The daily-bonus countdown and its deadline from a reply's seconds left (a negative count is none).</summary>
    void SetBonusTimer(UserData user, int secondsLeft)
    {
        int left = Math.Max(0, secondsLeft);
        user.dailyBonusTime = left;
        user.nextBonusTime = LbEventCache.After(UtcNow, left);
    }

    static void RecountReadyDice(UserData user)
    {
        user.CalcReadyDiceCards(NewDiceInfoType.Basic);
        user.CalcReadyDiceCards(NewDiceInfoType.Craft);
    }

    // ----- the daily bonus and the card game -----

    /// <summary>"DB": the coins of the magic chest opened, the chests left, the next bonus; then the daily chest screen's callback.</summary>
    public void OnDailyBonus(DailyBonus bonus)
    {
        if (User is not { } user) return;
        user.UpdateGold(bonus.coins);
        user.magicChestCount = Math.Max(0, bonus.magicChest);
        SetBonusTimer(user, bonus.dbTimeLeft);
        Users?.DailyBonus?.Invoke(bonus.coins);
    }

    /// <summary>Whether a card set can be shown: no error and three amounts and three kinds.</summary>
    public static bool IsCompleteSet(CardBonus? set) =>
        set is { error: not NoCardSet, quantity.Length: >= CardsInSet, type.Length: >= CardsInSet };

    /// <summary>
    /// "CB": the bonus timer, then the set becomes the player's and the card screen's callback runs. A
    /// set the server refused, or one with fewer than three cards, is held as no set, and the error
    /// modal shows.
    /// </summary>
    public void OnCardSet(CardBonus set)
    {
        if (User is not { } user) return;
        SetBonusTimer(user, set.dbTimeLeft);
        if (!IsCompleteSet(set)) set.error = NoCardSet;
        user.cardBonus = set;
        Users?.OnGetCardSet?.Invoke();
        if (set.error == NoCardSet)
            _services.Get<ModalManager>()?.OpenCommonModal(new CommonModalParams
            {
                heading = "ERROR",
                message = "ERROR",
                greenBtnName = "OKAY",
                redBtnName = "",
                greenBtnAction = _ => _services.Get<ModalManager>()?.CloseCommonModal(),
            });
    }

    /// <summary>"CBS": the bonus timer, then the card screen's callback with the result; nothing is granted here.</summary>
    public void OnCardPicked(CardSelectResponse pick)
    {
        if (User is not { } user) return;
        SetBonusTimer(user, pick.dbTimeLeft);
        Users?.OnGetSelectedCard?.Invoke(pick);
    }

    // ----- spins and rewarded videos -----

    /// <summary>
    /// "USA": a spin played uses the first spin held; one that was not takes the server's spins held.
    /// The reply's balances replace the player's in both cases; then the head-up bar, the spin count
    /// and the wheel are told.
    /// </summary>
    public void OnSpinUsed(UseSpinAck ack)
    {
        if (User is not { } user) return;
        if (ack.errorCode != 0)
        {
            user.spins.Clear();
            foreach (var spin in ack.spins ?? [])
                if (spin is not null) user.spins.Add(spin);
        }
        else
            user.UseSpin(0);
        user.gold = ack.coins;
        user.gems = ack.gems;
        Raise(EventNames.HudUpdate);
        Raise(EventNames.SpinCountUpdate);
        Raise(EventNames.UseSpinAck, new EventDataSpin { errorCode = ack.errorCode, errorMessage = ack.errorMessage ?? "", index = ack.index });
    }

    /// <summary>
    /// "ARA": the cycle's count and time left are the server's; its gold or gems are added whatever
    /// the error code says, a chest's rewards only when the claim was granted. Then "ad-reward" and
    /// the head-up bar.
    /// </summary>
    public void OnAdReward(AdRewardAck ack)
    {
        if (User is not { } user) return;
        user.adNum = ack.adNumber;
        user.adRewardTimeLeft = ack.timeLeft;
        if (ack.adReward is { } reward)
        {
            switch ((GameCurrencyType)reward.type)
            {
                case GameCurrencyType.Gold: user.UpdateGold(reward.value); break;
                case GameCurrencyType.Gem: user.UpdateGem(reward.value); break;
                case GameCurrencyType.Chest when ack.errorCode == 0 && ack.chestRewardData is { } chest:
                    user.UpdateChestRewards(chest);
                    break;
            }
        }
        Raise(EventNames.AdReward, new EventDataAdRewardAck { adRewardAck = ack });
        Raise(EventNames.HudUpdate);
    }

    /// <summary>"CARA": a granted extra card is applied; the chest screen is told in every case.</summary>
    public void OnChestAdReward(ChestAdRewardAck ack)
    {
        if (User is not { } user) return;
        if (ack.errorCode == 0)
        {
            user.UpdateChestRewards(ack.rewardData);
            RecountReadyDice(user);
            Raise(EventNames.HudUpdate);
        }
        Raise(EventNames.ChestAdReward, new EventChestData { errorCode = ack.errorCode, chestRewards = ack.rewardData ?? [] });
    }

    // ----- chests and pending rewards -----

    /// <summary>
    /// "OC": the chest meters it carries replace the player's, whatever the outcome; an opened chest's
    /// rewards are applied; the chest screen is told with the rewards, or with the error code alone.
    /// </summary>
    public void OnChestOpened(OpenChestReward reply)
    {
        if (User is not { } user) return;
        if (reply.chestData is { } meters) user.chestData = meters;
        if (reply.errorCode != 0 || reply.chestRewardData is not { } rewards)
        {
            Raise(EventNames.OpenChest, new EventChestData { errorCode = reply.errorCode });
            return;
        }
        user.UpdateChestRewards(rewards);
        Raise(EventNames.OpenChest, new EventChestData { chestRewards = rewards, errorCode = 0 });
        RecountReadyDice(user);
        Raise(EventNames.HudUpdate);
    }

    /// <summary>
    /// "PRA": the pending rewards have been answered. With donations, they are shown and the server's
    /// balances and dice cards replace the player's; without any, nothing else changes.
    /// </summary>
    public void OnPendingRewards(PendingRewardAckMessage message)
    {
        if (Users is { } users) users.checkPendingReward = false;
        if (message.Payload is not { donationReceived: { Length: > 0 } donations } ack || User is not { } user) return;
        _services.Get<ModalManager>()?.OpenDonationRecieveModal(donations);
        if (ack.myDices is { } dices) user.myDices = new Dictionary<string, long>(dices, StringComparer.Ordinal);
        user.gold = ack.coins;
        user.gems = ack.gems;
        RecountReadyDice(user);
        Raise(EventNames.HudUpdate);
    }

    // ----- purchases with gems -----

    /// <summary>
    /// "IGPA": the weekly-booster flag; a refused purchase tells the store; a bought one takes the
    /// server's gem balance and, for an option of the token boost set, its booster counts, and shows
    /// the payment confirmation with the option's boosters. Last, "show-weekly-booster".
    /// </summary>
    public void OnBoostersBought(InGamePurchaseAck ack)
    {
        if (User is not { } user) return;
        user.showWeeklyBooster = ack.showWeeklyBooster;
        if (ack.errorCode == 1)
            Raise(EventNames.NonCurrBuyFail, new EventDataStr { value = ack.pkgID ?? "" });
        else
        {
            user.gems = ack.gems;
            Raise(EventNames.HudUpdate);
            Raise(EventNames.NonCurrBuySuccess, new EventDataStr { value = ack.pkgID ?? "" });
            var config = _services.Configuration();
            var option = config?.GetTokenBoostStoreConfig()?.elements?.FirstOrDefault(o => o is not null && o.packageID == ack.pkgID);
            if (option is not null)
            {
                user.oldGoalBoosterLeft = ack.goalBoosterLeft;
                user.oldKillBoosterLeft = ack.killBoosterLeft;
            }
            var (text, currency, count) = BoosterConfirmation(option);
            _services.Get<ModalManager>()?.OpenPaymentModal(text, currency, count, null);
        }
        Raise(EventNames.ShowWeeklyBooster);
    }

    /// <summary>The payment confirmation of a token boost option: its text, kind and the count shown.</summary>
    public static (string Text, GameCurrencyType Currency, int Count) BoosterConfirmation(TokenBoostOption? option)
    {
        int kills = option?.killBoosterCount ?? 0;
        int goals = option?.goalBoosterCount ?? 0;
        return (kills >= 1, goals >= 1) switch
        {
            (true, false) => (kills + " Kill Boosters", GameCurrencyType.KillChestBooster, kills),
            (false, true) => (goals + " Goal Boosters", GameCurrencyType.GoalChestBooster, goals),
            (true, true) => (kills + " Kill + " + goals + " Goal Boosters", GameCurrencyType.KillAndGoalChestBooster, goals),
            _ => ("", GameCurrencyType.KillChestBooster, 0),
        };
    }
}
