/*
 * Applies the economy requests of a simulated Ludo user service to the balances, timers and
 * counters kept in UserState. Register binds the handlers. A typical one decodes its message,
 * checks the user's state, changes it and replies with an acknowledgement carrying the new values;
 * a refusal is noted on the router and, where the request has an answer, sent as an error code.
 * Fill copies the same state into the login reply that UserService builds. Some requests depend on
 * earlier ones: PickCard needs the set stored by CardSet, and ChestAdReward needs a chest opened
 * by OpenChest.
 */
using System.Globalization;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;

namespace Ludo.TestRouter.User;

/// <summary>
/// The user service's economy on "us": profile edits ("NC", "CC", "AC"), pending rewards ("PR",
/// "CPR"), the daily magic chest ("DB"), store purchases ("PU") and purchases with gems ("IGP"),
/// chests ("OC", "OGC", "CAR"), card picks ("CB", "CBS"), rewarded videos ("GAR") and spins ("US",
/// "SS"), each answered as the client expects from the user's own state. Loop thread only.
/// </summary>
public sealed class EconomyService : IRouterService
{
    /// <summary>Seconds between two daily bonuses.</summary>
    public const int Day = 86400;

    /// <summary>Seconds of a video cycle.</summary>
    public const int AdCycle = 43200;

    /// <summary>
    /// Paid by DailyChest for one chest, whether it is the daily one or one held in MagicChests.
    /// </summary>
    public const int DailyChestCoins = 1000;

    /// <summary>"PU": the purchase is not valid (unknown product, no transaction, reported before).</summary>
    public const int NotValid = 1;

    /// <summary>"PU": the server could not handle it this time.</summary>
    public const int TryAgain = 2;

    /// <summary>
    /// Store and grant by package id, filled in the constructor and only read afterwards. The store
    /// decides the unit of Grant in Purchase: coins, gems, seconds of XP boost, magic chests or
    /// card picks. For the vault the grant is not used.
    /// </summary>
    readonly Dictionary<string, (string Store, long Grant)> _products = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the store sets once, so Purchase can look a package up without knowing which store
    /// sold it.
    /// </summary>
    internal EconomyService(LocalRouter router)
    {
        Router = router;
        // Order matters when two stores list the same package id: TryAdd keeps the first, so the
        // earlier store in this list decides what is granted. Options without a package id are
        // skipped, and a store without options adds nothing.
        foreach (var store in new[] { "gold_store", "gem_store", "boost_store", "chest_store", "card_store", "vault_store" })
            foreach (var option in WireCodec.Decode<StoreConfig>(ConfigCatalog.Resource("Config/" + store + ".json")).options ?? [])
                if (option.pkgId is { } id) _products.TryAdd(id, (store, option.grant));
    }

    public LocalRouter Router { get; }

    /// <summary>
    /// The loop's clock in seconds. Due times such as DailyBonusAt, XpBoostUntil and AdCycleEndsAt
    /// are points on this clock, not durations, and become durations only through SecondsUntil.
    /// </summary>
    double Now => Router.Loop.Now;

    /// <summary>
    /// Rounds up, so a client is not told 0 while part of a second remains: 0.2 seconds left gives
    /// 1, and a time already past gives 0. This agrees with the handlers, which treat a moment as
    /// due once Now has reached it.
    /// </summary>
    static int SecondsUntil(double at, double now) => (int)Math.Max(0, Math.Ceiling(at - now));

    public void Register(RequestHandlers handlers)
    {
        handlers.Add(Routes.User, NameChangeMessage.Code, ChangeName);
        handlers.Add(Routes.User, CountryChangeMessage.Code, ChangeCountry);
        handlers.Add(Routes.User, AvatarChangeMessage.Code, ChangeAvatar);
        handlers.Add(Routes.User, PendingRewardMessage.Code, PendingRewards);
        handlers.Add(Routes.User, ClearPendingRewardMessage.Code, ClearPendingRewards);
        handlers.Add(Routes.User, DailyBonusMessage.Code, DailyChest);
        handlers.Add(Routes.User, CompletePurchaseMessage.Code, Purchase);
        handlers.Add(Routes.User, InGamePurchaseMessage.Code, BuyWithGems);
        handlers.Add(Routes.User, OpenChestMessage.Code, OpenChest);
        // Both chest codes share one handler, which reads request.Code to tell a goal chest from a
        // kill chest. A further code bound here would be taken as a kill chest.
        handlers.Add(Routes.User, OpenChestMessage.GoalCode, OpenChest);
        handlers.Add(Routes.User, ChestAdRewardMessage.Code, ChestAdReward);
        handlers.Add(Routes.User, CardBonusMessage.Code, CardSet);
        handlers.Add(Routes.User, CardSelectMessage.Code, PickCard);
        handlers.Add(Routes.User, GetAdRewardMessage.Code, AdReward);
        handlers.Add(Routes.User, UseSpinMessage.Code, UseSpin);
        handlers.Add(Routes.User, SendSpinMessage.Code, SendSpin);
    }

    /// <summary>What the login reply holds of the economy.</summary>
    public void Fill(UserPayload payload, UserState user)
    {
        // Read once, so that the countdowns below are measured from the same instant.
        double now = Now;
        payload.nameUpdated = user.NameUpdated;
        payload.magicChest = user.MagicChests;
        payload.dbTimeLeft = SecondsUntil(user.DailyBonusAt, now);
        payload.cards = user.PaidPicks;
        payload.xpMul = user.XpMul;
        payload.experimentData = new Dictionary<string, int>(user.Experiments, StringComparer.Ordinal);
        payload.xpMulExp = SecondsUntil(user.XpBoostUntil, now);
        payload.vaultLevel = user.VaultLevel;
        payload.vaultCoins = user.VaultCoins;
        payload.vaultTimeLeft = SecondsUntil(user.VaultUntil, now);
        // Spins, dice, experiments and the chest are copied, because the handlers change the
        // user's own collections in place and a payload already built must not change with them.
        payload.spins = [.. user.Spins];
        // An ended cycle is shown as video 0 without touching the state; AdReward does the actual
        // reset at the next claim. Both use the same boundary: at exactly AdCycleEndsAt the cycle
        // is over.
        payload.adNum = user.AdCycleEndsAt > now ? user.AdNum : 0;
        payload.adRewardTimeLeft = SecondsUntil(user.AdCycleEndsAt, now);
        payload.chestData = Copy(user.Chest);
        payload.diceData = new Dictionary<string, long>(user.Dices, StringComparer.Ordinal);
        payload.killBoosterLeft = user.KillBoosters;
        payload.goalBoosterLeft = user.GoalBoosters;
        payload.showWeeklyBooster = user.ShowWeeklyBooster;
    }

    /// <summary>
    /// A snapshot for replies. OpenChest changes the user's chest in place, so handing out the live
    /// object would tie a message to later changes.
    /// </summary>
    static ChestData Copy(ChestData c) => new()
    {
        ChestID = c.ChestID, ChestKillMeter = c.ChestKillMeter, ChestKillMaxCap = c.ChestKillMaxCap,
        ChestGoalMeter = c.ChestGoalMeter, ChestGoalMaxCap = c.ChestGoalMaxCap,
    };

    /// <summary>
    /// Stamps the service route and the message code, then returns the same instance, so that a
    /// reply can be built and addressed in one expression.
    /// </summary>
    static T Us<T>(T message, string code) where T : AppMessage
    {
        message.RouterHeader = Routes.User;
        message.PayloadURI = code;
        return message;
    }

    /// <summary>A donation to the user: its amounts go into the balances now, and it waits to be shown ("PR").</summary>
    public void Donate(UserState user, DonationsReceived donation)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(donation);
        // Negative amounts count as zero in the balances, while the donation itself is queued
        // unchanged for display.
        user.Gold += Math.Max(0, donation.coins);
        user.Gems += Math.Max(0, donation.gems);
        user.PendingDonations.Add(donation);
    }

    /// <summary>
    /// Credits coins (type 1) and gems (type 2). Other types change no balance: the type 13 card of
    /// OpenChest, for instance, only appears in the reply.
    /// </summary>
    static void Grant(UserState user, IEnumerable<ChestRewardData> rewards)
    {
        foreach (var reward in rewards)
        {
            if (reward.type == 1) user.Gold += reward.count;
            else if (reward.type == 2) user.Gems += reward.count;
        }
    }

    // ----- profile edits: no answers -----

    void ChangeName(RouterRequest request)
    {
        if (request.Decode<NameChangeMessage>() is not { } change) return;
        var user = request.User;
        string name = change.Payload?.name ?? "";
        // One change per user: NameUpdated blocks a second. A name of spaces alone is refused, yet
        // spaces count towards the limit of 12 and are stored as sent. The name given at login is
        // set by UserService and does not use up this change.
        if (user.NameUpdated || name.Replace(" ", "", StringComparison.Ordinal).Length == 0 || name.Length > 12)
        {
            Router.NoteRefused($"{user.Id} asked for the name \"{name}\", which is not allowed");
            return;
        }
        user.Name = name;
        user.NameUpdated = true;
    }

    /// <summary>
    /// A missing or empty code leaves the country as it was, with no reply and no refusal noted.
    /// </summary>
    void ChangeCountry(RouterRequest request)
    {
        if (request.Decode<CountryChangeMessage>() is { Payload.countryCode: { Length: > 0 } code }) request.User.CountryCode = code;
    }

    void ChangeAvatar(RouterRequest request)
    {
        if (request.Decode<AvatarChangeMessage>() is { Payload.avatarId: { Length: > 0 } avatar }) request.User.AvatarId = avatar;
    }

    // ----- pending rewards and the daily chest -----

    void PendingRewards(RouterRequest request)
    {
        if (request.Decode<PendingRewardMessage>() is null) return;
        var user = request.User;
        // The amounts were credited by Donate, so coins and gems here are totals that already
        // include the donations listed. Nothing is granted again.
        var ack = new PendingRewardAck
        {
            donationReceived = [.. user.PendingDonations],
            coins = user.Gold,
            gems = user.Gems,
            myDices = new Dictionary<string, long>(user.Dices, StringComparer.Ordinal),
        };
        // Must follow the copy into the acknowledgement, or the list would go out empty. Each
        // donation is thus shown by one reply only.
        user.PendingDonations.Clear();
        request.Reply(Us(new PendingRewardAckMessage { Payload = ack }, PendingRewardAckMessage.Code));
    }

    /// <summary>
    /// Drops what waits to be shown; the balances keep the donated amounts.
    /// </summary>
    void ClearPendingRewards(RouterRequest request)
    {
        if (request.Decode<ClearPendingRewardMessage>() is not null) request.User.PendingDonations.Clear();
    }

    /// <summary>"DB": the daily chest when due, else one held; none to open gives no coins.</summary>
    void DailyChest(RouterRequest request)
    {
        var user = request.User;
        int coins = DailyChestCoins;
        // The daily chest goes first, so a held chest is spent only while the daily one is not
        // due. The next day counts from this opening, not from the old due time: opened at 100
        // when due at 50, it is due again at 86500. PickCard's free pick uses the same
        // DailyBonusAt, so taking either one delays the other.
        if (Now >= user.DailyBonusAt) user.DailyBonusAt = Now + Day;
        else if (user.MagicChests > 0) user.MagicChests--;
        else
        {
            Router.NoteRefused($"{user.Id} opened a magic chest without one");
            coins = 0;
        }
        user.Gold += coins;
        request.Reply(Us(new DailyBonusMessage { Payload = new DailyBonus { coins = coins, magicChest = user.MagicChests, dbTimeLeft = SecondsUntil(user.DailyBonusAt, Now) } }, DailyBonusMessage.Code));
    }

    // ----- purchases -----

    /// <summary>"PU": a known product's grant, once per transaction; a scripted failure leaves it to be sent again.</summary>
    void Purchase(RouterRequest request)
    {
        if (request.Decode<CompletePurchaseMessage>() is not { Payload: { } purchase }) return;
        var user = request.User;
        var ack = new CompletePurchaseAck { pkgId = purchase.pkgId, transactionID = purchase.transactionID };
        // Fills the shared acknowledgement and notes the refusal, but does not send: the single
        // reply at the end serves success and failure alike. ack.success is set only on the
        // granting path.
        void Refuse(int code, string message)
        {
            ack.errorCode = code;
            ack.errorMessage = message;
            Router.NoteRefused($"{user.Id} reported purchase {purchase.pkgId}/{purchase.transactionID}: {message}");
        }
        // Comes before the transaction is recorded, so a purchase failed here can be sent again
        // under the same transaction id and still be granted.
        if (user.PurchaseFailures > 0)
        {
            user.PurchaseFailures--;
            Refuse(TryAgain, "");
        }
        else if (purchase.pkgId is not { } id || !_products.TryGetValue(id, out var product))
            Refuse(NotValid, "");
        else if (string.IsNullOrEmpty(purchase.transactionID) || !user.SettledPurchases.Add(purchase.transactionID))
            Refuse(NotValid, "PURCH_ALREADY_DONE");
        else
        {
            // Reached only after SettledPurchases.Add has recorded the transaction id, which is
            // both the test and the record. It is tried last, so an unknown package does not use
            // up its id, while a repeated id is refused and grants nothing.
            ack.success = true;
            switch (product.Store)
            {
                case "gold_store": ack.coins = product.Grant; user.Gold += product.Grant; break;
                case "gem_store": ack.gems = product.Grant; user.Gems += product.Grant; break;
                case "boost_store":
                    user.XpMul = ack.xpMul = 2;
                    // Extends from the later of now and the current end, so time still running is
                    // kept. With now 1000 and a grant of 3600, a boost ending at 4000 moves to
                    // 7600, and one that ended at 500 moves to 4600.
                    user.XpBoostUntil = Math.Max(user.XpBoostUntil, Now) + product.Grant;
                    ack.xpMulExp = SecondsUntil(user.XpBoostUntil, Now);
                    break;
                case "chest_store": ack.magicChest = (int)product.Grant; user.MagicChests += (int)product.Grant; break;
                case "card_store": ack.cardBonus = (int)product.Grant; user.PaidPicks += (int)product.Grant; break;
                // Only the vault store lacks a case of its own. It pays what the user's vault
                // holds plus 5 gems a level, so level 3 gives 15 gems. A store added to the
                // constructor's list without a case here would also land in this branch.
                default:
                    // Built before VaultCoins is set to zero below, since the reply must tell the
                    // amount paid out.
                    ack.vaultRewardAck = new VaultRewardAck { vaultCoins = user.VaultCoins, vaultGems = 5 * user.VaultLevel, chestRewardData = [] };
                    user.Gold += user.VaultCoins;
                    user.Gems += 5 * user.VaultLevel;
                    user.VaultCoins = 0;
                    break;
            }
        }
        request.Reply(Us(new CompletePurchaseAckMessage { Payload = ack }, CompletePurchaseAckMessage.Code));
    }

    /// <summary>"IGP": an option of the token boost set, paid in gems.</summary>
    void BuyWithGems(RouterRequest request)
    {
        if (request.Decode<InGamePurchaseMessage>() is not { } buy) return;
        var user = request.User;
        // Prices come from the catalogue that UserService also answers configuration requests
        // from, so the cost charged is the one in the set a client can fetch.
        var set = (ChestBoosterConfigMessage)Router.Accounts.Sets.Reply((int)ConfigType.TokenBoostStore)!;
        var option = set.Payload?.elements?.FirstOrDefault(o => o.packageID == buy.Payload?.pkgID);
        // Starts as refused; errorCode becomes 0 only once the gems are taken and the boosters
        // added.
        var ack = new InGamePurchaseAck { pkgID = buy.Payload?.pkgID, errorCode = 1 };
        if (option is null || user.Gems < option.gemCost)
            Router.NoteRefused($"{user.Id} cannot buy {buy.Payload?.pkgID} with {user.Gems} gems");
        else
        {
            user.Gems -= option.gemCost;
            user.KillBoosters += option.killBoosterCount;
            user.GoalBoosters += option.goalBoosterCount;
            // Taking an option that costs nothing ends the weekly offer, which Fill also reports
            // at login.
            if (option.gemCost == 0) user.ShowWeeklyBooster = false;
            ack.errorCode = 0;
        }
        // The balance is a long but this field is an int, so larger balances are capped:
        // 3,000,000,000 gems are reported as 2147483647. The balance itself is untouched.
        ack.gems = (int)Math.Clamp(user.Gems, 0, int.MaxValue);
        ack.killBoosterLeft = user.KillBoosters;
        ack.goalBoosterLeft = user.GoalBoosters;
        ack.showWeeklyBooster = user.ShowWeeklyBooster;
        request.Reply(Us(new InGamePurchaseAckMessage { Payload = ack }, InGamePurchaseAckMessage.Code));
    }

    // ----- chests -----

    /// <summary>"OC" and "OGC": a full kill or goal meter opens the current chest; either way the meters come back.</summary>
    void OpenChest(RouterRequest request)
    {
        var user = request.User;
        var chest = user.Chest;
        bool goal = request.Code == OpenChestMessage.GoalCode;
        // Code 1 means not ready and is also the starting value; 2 means the kill request named
        // another chest or type, or had no payload. The opening test below requires the code still
        // to be 1, so a mismatch cannot open a chest even with a full meter.
        var reply = new OpenChestReward { errorCode = 1 };
        if (!goal)
        {
            if (request.Decode<OpenChestMessage>() is not { } open) return;
            if (open.Payload is not { type: (int)ChestType.KillChest } ask || ask.chestId != chest.ChestID)
                reply.errorCode = 2;
        }
        int meter = goal ? chest.ChestGoalMeter : chest.ChestKillMeter;
        int cap = goal ? chest.ChestGoalMaxCap : chest.ChestKillMaxCap;
        if (reply.errorCode == 1 && meter >= cap)
        {
            // Subtracts the cap instead of clearing the meter, so the surplus counts towards the
            // next chest: 130 of 100 leaves 30.
            if (goal) chest.ChestGoalMeter -= cap;
            else chest.ChestKillMeter -= cap;
            // Both meters share this id. Opening a goal chest therefore advances it too, and a
            // kill request still naming the old id is answered with code 2.
            chest.ChestID++;
            reply.chestRewardData =
            [
                new ChestRewardData { type = 1, count = goal ? 800 : 1000 },
                new ChestRewardData { type = 2, count = goal ? 3 : 5 },
                new ChestRewardData { type = 13, count = 1 },
            ];
            Grant(user, reply.chestRewardData);
            // A flag, not a count: two chests opened before a claim allow one extra card.
            user.ChestAdClaimable = true;
            reply.errorCode = 0;
        }
        else
            Router.NoteRefused($"{user.Id} opened a chest that is not ready ({meter}/{cap})");
        reply.chestData = Copy(chest);
        request.Reply(Us(new OpenChestRewardMessage { Payload = reply }, OpenChestRewardMessage.Code));
    }

    /// <summary>"CAR": one extra card after an opened chest.</summary>
    void ChestAdReward(RouterRequest request)
    {
        if (request.Decode<ChestAdRewardMessage>() is null) return;
        var user = request.User;
        var ack = new ChestAdRewardAck { errorCode = 1 };
        if (user.ChestAdClaimable)
        {
            // Cleared before granting, so a repeated claim gets error code 1 until OpenChest sets
            // the flag again.
            user.ChestAdClaimable = false;
            ack = new ChestAdRewardAck { errorCode = 0, rewardData = [new ChestRewardData { type = 1, count = 500 }] };
            Grant(user, ack.rewardData);
        }
        else
            Router.NoteRefused($"{user.Id} claimed a chest's video card without an opened chest");
        request.Reply(Us(new ChestAdRewardAckMessage { Payload = ack }, ChestAdRewardAckMessage.Code));
    }

    // ----- card picks -----

    /// <summary>"CB": a set of three cards, gold, gems and an XP booster, with the time to the free pick.</summary>
    void CardSet(RouterRequest request)
    {
        var user = request.User;
        // Kept on the user because PickCard pays from this stored set, not from anything the
        // client sends. The arrays run in parallel: 200 of type 1, 5 of type 2 and 1 of type 3.
        user.CardSet = new CardBonus { quantity = [200, 5, 1], type = [1, 2, 3], dbTimeLeft = SecondsUntil(user.DailyBonusAt, Now) };
        request.Reply(Us(new CardBonusMessage { Payload = user.CardSet }, CardBonusMessage.Code));
    }

    /// <summary>"CBS": the free pick when the daily bonus is due, or a paid pick held; the result is the set's first card, times the multiplier.</summary>
    void PickCard(RouterRequest request)
    {
        if (request.Decode<CardSelectMessage>() is not { } pick) return;
        var user = request.User;
        int multiplier = pick.Payload?.multiplier ?? 0;
        var reply = new CardSelectResponse { error = 1 };
        // The multiplier does two jobs: it tells a free pick from a paid one, and it scales the
        // amount below. Any other value, including the 0 used for a missing payload, is refused.
        bool allowed = multiplier switch
        {
            CardSelectMessage.Free => Now >= user.DailyBonusAt,
            CardSelectMessage.Paid => user.PaidPicks > 0,
            _ => false,
        };
        // The set is checked before a pick is spent, so a user without one, or with empty arrays,
        // loses neither the free pick nor a paid one.
        if (allowed && user.CardSet is { quantity: [var amount, ..], type: [var kind, ..] })
        {
            if (multiplier == CardSelectMessage.Free) user.DailyBonusAt = Now + Day;
            else user.PaidPicks--;
            // The first card wins, so a set from CardSet pays 200 coins times the multiplier. The
            // branches for gems and XP apply when a set starts with another type.
            reply = new CardSelectResponse { quantity = amount * multiplier, type = kind, xpMul = kind == 3 ? 2 : 0 };
            if (kind == 1) user.Gold += reply.quantity;
            else if (kind == 2) user.Gems += reply.quantity;
            else if (kind == 3)
            {
                user.XpMul = 2;
                // For type 3 the quantity is hours, added to whatever boost time is still running.
                user.XpBoostUntil = Math.Max(user.XpBoostUntil, Now) + reply.quantity * 3600.0;
            }
        }
        else
            Router.NoteRefused($"{user.Id} picked a card ({multiplier}) that is not allowed");
        reply.dbTimeLeft = SecondsUntil(user.DailyBonusAt, Now);
        request.Reply(Us(new CardSelectResponseMessage { Payload = reply }, CardSelectResponseMessage.Code));
    }

    // ----- rewarded videos and spins -----

    /// <summary>"GAR": the next video of the cycle; a claim for any other video, or past the cycle's last, is refused and grants nothing.</summary>
    void AdReward(RouterRequest request)
    {
        if (request.Decode<GetAdRewardMessage>() is not { } claim) return;
        var user = request.User;
        // Starts a new cycle before the claim is compared, so the first claim after the old one
        // ends must be for video 0.
        if (Now >= user.AdCycleEndsAt) user.AdNum = 0;
        var prizes = ((AdRewardConfigMessage)Router.Accounts.Sets.Reply((int)ConfigType.AdReward)!).Payload?.elements ?? [];
        var ack = new AdRewardAck { errorCode = 1 };
        // The claim must name the very next video, counted from 0, so a repeated one pays once: at
        // AdNum 2 a claim for 2 is granted and moves it to 3, and the same claim again is refused.
        // With 5 prizes the last valid number is 4.
        if (claim.Payload?.adNumber == user.AdNum && user.AdNum < prizes.Length && prizes[user.AdNum] is { } prize)
        {
            // Only the first video starts the clock, and later ones do not extend it. The test has
            // to run before AdNum is raised.
            if (user.AdNum == 0) user.AdCycleEndsAt = Now + AdCycle;
            user.AdNum++;
            ack = new AdRewardAck { adReward = prize, errorCode = 0 };
            // Type 4 is a chest whose contents are granted and listed in the reply. Types other
            // than 1, 2 and 4 are passed to the client without changing a balance.
            if (prize.type == 1) user.Gold += prize.value;
            else if (prize.type == 2) user.Gems += prize.value;
            else if (prize.type == 4)
            {
                ack.chestRewardData = [new ChestRewardData { type = 1, count = 300 }, new ChestRewardData { type = 2, count = 2 }];
                Grant(user, ack.chestRewardData);
            }
        }
        else
            Router.NoteRefused($"{user.Id} claimed video {claim.Payload?.adNumber}, the cycle is at {user.AdNum}");
        ack.adNumber = user.AdNum;
        ack.timeLeft = SecondsUntil(user.AdCycleEndsAt, Now);
        request.Reply(Us(new AdRewardAckMessage { Payload = ack }, AdRewardAckMessage.Code));
    }

    /// <summary>"US": the first spin held wins a segment of the wheel, in turn; another spin is refused.</summary>
    void UseSpin(RouterRequest request)
    {
        if (request.Decode<UseSpinMessage>() is not { } use) return;
        var user = request.User;
        var ack = new UseSpinAck { errorCode = 1, errorMessage = "NO_SPIN" };
        var wheel = ((SpinConfigMessage)Router.Accounts.Sets.Reply((int)ConfigType.Spin)!).Payload?.elements ?? [];
        // Spins are used in the order received: the client must name the oldest entry exactly as
        // stored by SendSpin. An empty wheel is refused here, before the remainder below would
        // divide by zero and before the spin is removed.
        if (user.Spins.Count > 0 && use.Payload?.info == user.Spins[0] && wheel.Length > 0)
        {
            user.Spins.RemoveAt(0);
            // Takes the count before raising it, so segments come in a fixed, repeatable order: on
            // a wheel of 8, the user's tenth spin has count 9 and wins index 1.
            int index = user.SpinsPlayed++ % wheel.Length;
            var prize = wheel[index];
            // Type 2 pays gems; every other type pays its value in coins.
            if (prize.type == 2) user.Gems += prize.value;
            else user.Gold += prize.value;
            ack = new UseSpinAck { errorCode = 0, index = index };
        }
        else
            Router.NoteRefused($"{user.Id} used spin \"{use.Payload?.info}\", which it does not hold first");
        // Filled in after either outcome, so a refused client also receives the spins and balances
        // the router holds.
        ack.spins = [.. user.Spins];
        ack.coins = user.Gold;
        ack.gems = user.Gems;
        request.Reply(Us(new UseSpinAckMessage { Payload = ack }, UseSpinAckMessage.Code));
    }

    /// <summary>"SS": each friend the router knows by social id holds one more spin from the giver.</summary>
    void SendSpin(RouterRequest request)
    {
        if (request.Decode<SendSpinMessage>() is not { } give) return;
        // Falls back to the sender's own social id when the message names no giver. Nothing is
        // sent back for this request.
        string giver = string.IsNullOrEmpty(give.Payload?.fbid) ? request.User.Fbid : give.Payload.fbid;
        // Ids that match no user are skipped silently, and a friend listed twice gets two spins.
        // The length check keeps an empty id from matching users who have no social id.
        foreach (var friend in give.Payload?.friends ?? [])
            if (Router.Users.All.FirstOrDefault(u => u.Fbid.Length > 0 && u.Fbid == friend) is { } receiver)
                receiver.Spins.Add(giver + ":" + Now.ToString("0", CultureInfo.InvariantCulture));
    }
}
