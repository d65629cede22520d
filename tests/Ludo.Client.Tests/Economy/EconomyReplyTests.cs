/*
 * Feeds server replies as JSON text to a logged-in player and compares the player's whole state
 * and the events raised, both written as strings. The constructor creates the managers, logs the
 * player in and only then subscribes to the watched events, so the login leaves nothing in the
 * log. Most replies act at once, but a purchase may queue a confirmation or payout that waits for
 * the home scene, and ConfirmPayment plays that part for the table's rows. The remaining tests
 * follow single flows step by step: the payment modal, card sets, picks, and replies that come
 * before a login.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Economy;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Economy;

/// <summary>
/// Each economy reply fed to the engine's router link after a login, and the player's state and the
/// events it leaves. The player starts with 1000 gold, 20 gems, spins "a:1" and "b:2", one magic
/// chest, two paid picks, 500 gold in the vault, two videos watched, chest 1 with 4 kills.
/// </summary>
public sealed class EconomyReplyTests : UserStage
{
    /// <summary>
    /// Events in the order they were raised, each as its name followed by what Describe makes of
    /// its data. The tests join them with spaces, so order and repeats count.
    /// </summary>
    readonly List<string> _events = [];

    /// <summary>
    /// An event that is not listed here goes unseen: a reply expected to leave "" may still raise
    /// others.
    /// </summary>
    static readonly string[] Watched =
    [
        EventNames.HudUpdate, EventNames.GoldUpdate, EventNames.GemsUpdate, EventNames.ChestUpdate, EventNames.SpinCountUpdate,
        EventNames.UseSpinAck, EventNames.AdReward, EventNames.OpenChest, EventNames.ChestAdReward, EventNames.VaultReward,
        EventNames.NonCurrBuyFail, EventNames.NonCurrBuySuccess, EventNames.ShowWeeklyBooster,
    ];

    public EconomyReplyTests()
    {
        // The managers the boot builds before the first scene.
        _ = ModalManager.Instance;
        // Reading Instance is what matters here; the value is discarded. Both managers are used
        // later, the waitlist for purchases and the modal manager for the windows they open.
        _ = WaitlistManager.Instance;
        // A login that is not applied fails here, before a test can blame its own reply for a
        // missing user.
        Assert.True(Reply(LoginReplies.Guest(p =>
        {
            // These numbers are repeated in Start and built into the expected states of the table,
            // so a change here has to be carried through both.
            p["CO"] = 1000;
            p["GM"] = 20;
            p["SP"] = new System.Text.Json.Nodes.JsonArray("a:1", "b:2");
            p["MC"] = 1;
            p["CB"] = 2;
            p["VC"] = 500;
            p["AN"] = 2;
            p["CD"] = System.Text.Json.Nodes.JsonNode.Parse("""{"CI":1,"CKM":4,"CKMC":20,"CGM":0,"CGMC":20}""");
        })).Applied);
        // Subscribing after the login keeps its own updates out of the log.
        foreach (var name in Watched)
            EventManager.Instance!.StartListening(name, data => _events.Add(name + Describe(data)));
    }

    /// <summary>
    /// Turns event data into a short suffix with a leading space, for example "open-chest 3/0" for
    /// error 3 with no rewards. Data of another type, or none, adds nothing, so the name stands
    /// alone. A missing acknowledgement inside the data leaves just the space.
    /// </summary>
    static string Describe(EventData? data) => data switch
    {
        EventChestData chest => $" {chest.errorCode}/{chest.chestRewards.Count}",
        EventDataAdRewardAck ad => $" {ad.adRewardAck?.errorCode}",
        EventDataSpin spin => $" {spin.errorCode}/{spin.index}/{spin.errorMessage}",
        EventDataVaultRewardAck vault => $" {vault.vaultRewardAck?.vaultCoins}",
        EventDataStr text => " " + text.value,
        _ => "",
    };

    /// <summary>
    /// Read afresh from the manager at each use. It holds only after a login; the test that reloads
    /// the manager asks GetUser itself, as it expects null.
    /// </summary>
    UserData User => Manager.GetUser()!;

    /// <summary>
    /// One line holding the values a reply may touch, so a row also proves what must stay
    /// unchanged. The bonus timer is not part of it and is checked in the card tests.
    /// </summary>
    string State()
    {
        var u = User;
        return $"gold {u.gold} gems {u.gems} chests {u.magicChestCount} picks {u.cardsCount} xp {u.xpMul}x{u.xpBoostTime} vault {u.vaultCoins} "
            + $"spins [{string.Join(",", u.spins)}] ads {u.adNum}/{u.adRewardTimeLeft} chest {u.chestData.ChestID}/{u.chestData.ChestKillMeter}";
    }

    /// <summary>
    /// The state right after the constructor, used by rows whose reply must change nothing. It has
    /// to match the format of State to the letter.
    /// </summary>
    const string Start = "gold 1000 gems 20 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4";

    /// <summary>
    /// Wraps a payload in the user route's envelope. The payload is inserted as raw JSON, so "null"
    /// gives a null payload and not a text.
    /// </summary>
    static string Us(string code, string payload) => $$"""{"PY":{{payload}},"RH":"us","PU":"{{code}}","SQ":0}""";

    /// <summary>
    /// Each row holds a name, the reply, the state and the events. The name also steers the test:
    /// ConfirmPayment acts only on names that start with "PU" and lack "vault", so renaming a row
    /// can change its result. For the vault payout, 1000 gold plus 500 from the vault plus a 50
    /// gold card makes 1550, gems go from 20 to 25 and the vault drops to 0; the card of type 13
    /// adds nothing.
    /// </summary>
    public static TheoryData<string, string, string, string> Replies => new()
    {
        // Store purchases: the first grant that matches decides; the confirmation's OK sets gold and gems.
        { "PU gold and gems", Us("PU", """{"CO":5000,"GM":100,"SU":true,"PK":"gold_pack_499usd","TX":"t1"}"""),
            "gold 6000 gems 120 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "gold-update gems-update chest-update" },
        { "PU of the largest amount saturates", Us("PU", """{"CO":9223372036854775807,"GM":9223372036854775807,"SU":true,"PK":"gold_pack_499usd","TX":"t1"}"""),
            "gold 9223372036854775807 gems 9223372036854775807 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "gold-update gems-update chest-update" },
        { "PU chests and picks both: the chests alone", Us("PU", """{"MC":1,"CB":3,"SU":true,"PK":"chest_pack_199usd"}"""),
            "gold 1000 gems 20 chests 2 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "gold-update gems-update chest-update" },
        { "PU booster", Us("PU", """{"XPM":2,"XPMEX":3600.0,"SU":true,"PK":"boost_pack_99usd"}"""),
            "gold 1000 gems 20 chests 1 picks 2 xp 2x3600 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "gold-update gems-update chest-update" },
        { "PU vault with gold: the gold rule, no payout and no confirmation", Us("PU", """{"CO":100,"SU":true,"PK":"vault_pack_299usd","VRA":{"VC":500,"VG":5,"CR":[{"t":1,"c":50},{"t":13,"c":1}]}}"""),
            Start, "" },
        { "PU vault alone: the payout", Us("PU", """{"SU":true,"PK":"vault_pack_299usd","VRA":{"VC":500,"VG":5,"CR":[{"t":1,"c":50},{"t":13,"c":1}]}}"""),
            "gold 1550 gems 25 chests 1 picks 2 xp 1x0 vault 0 spins [a:1,b:2] ads 2/0 chest 1/4", "" },
        { "PU vault with picks: the picks, no payout", Us("PU", """{"CB":2,"SU":true,"PK":"vault_pack_299usd","VRA":{"VC":500,"VG":5}}"""),
            "gold 1000 gems 20 chests 1 picks 4 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "" },
        { "PU refused", Us("PU", """{"CO":5000,"SU":false,"EC":1,"PK":"gold_pack_499usd"}"""), Start, "" },
        { "PU without a payload", Us("PU", "null"), Start, "" },

        // Spins: a spin played uses the first held; the balances are always the reply's (none is 0).
        { "USA played, no balances", Us("USA", """{"EC":0,"IN":3}"""),
            "gold 0 gems 0 chests 1 picks 2 xp 1x0 vault 500 spins [b:2] ads 2/0 chest 1/4", "hud-update spin-count-update use-spin-ack 0/3/" },
        { "USA played, balances", Us("USA", """{"EC":0,"IN":1,"SP":["x"],"CO":3000000000,"GM":0}"""),
            "gold 3000000000 gems 0 chests 1 picks 2 xp 1x0 vault 500 spins [b:2] ads 2/0 chest 1/4", "hud-update spin-count-update use-spin-ack 0/1/" },
        { "USA refused with spins", Us("USA", """{"EC":1,"EM":"NO_SPIN","SP":["c:3"],"CO":7,"GM":8}"""),
            "gold 7 gems 8 chests 1 picks 2 xp 1x0 vault 500 spins [c:3] ads 2/0 chest 1/4", "hud-update spin-count-update use-spin-ack 1/0/NO_SPIN" },
        { "USA refused without spins", Us("USA", """{"EC":1}"""),
            "gold 0 gems 0 chests 1 picks 2 xp 1x0 vault 500 spins [] ads 2/0 chest 1/4", "hud-update spin-count-update use-spin-ack 1/0/" },

        // Videos: the cycle is the server's; gold and gems are added whatever the code, a chest only when granted.
        { "ARA gold", Us("ARA", """{"AN":3,"AR":{"TY":1,"VL":100},"TL":600,"ER":0}"""),
            "gold 1100 gems 20 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 3/600 chest 1/4", "ad-reward 0 hud-update" },
        { "ARA gold with an error code", Us("ARA", """{"AN":3,"AR":{"TY":1,"VL":100},"TL":600,"ER":2}"""),
            "gold 1100 gems 20 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 3/600 chest 1/4", "ad-reward 2 hud-update" },
        { "ARA gems refused", Us("ARA", """{"AN":3,"AR":{"TY":2,"VL":5},"TL":600,"ER":1}"""),
            "gold 1000 gems 25 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 3/600 chest 1/4", "ad-reward 1 hud-update" },
        { "ARA chest refused", Us("ARA", """{"AN":6,"AR":{"TY":4,"VL":1},"CR":[{"t":1,"c":30}],"TL":60,"ER":1}"""),
            "gold 1000 gems 20 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 6/60 chest 1/4", "ad-reward 1 hud-update" },
        { "ARA chest", Us("ARA", """{"AN":6,"AR":{"TY":4,"VL":1},"CR":[{"t":1,"c":30},{"t":2,"c":2}],"TL":60,"ER":0}"""),
            "gold 1030 gems 22 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 6/60 chest 1/4", "ad-reward 0 hud-update" },
        { "ARA without a reward", Us("ARA", """{"AN":0,"TL":0,"ER":0}"""),
            "gold 1000 gems 20 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 0/0 chest 1/4", "ad-reward 0 hud-update" },

        // Chests: the meters it carries are taken whatever the outcome.
        { "OC refused with meters", Us("OC", """{"R":[{"t":1,"c":40}],"CD":{"CI":5,"CKM":2},"ER":3,"RH":null,"PU":null,"SQ":0}"""),
            "gold 1000 gems 20 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 5/2", "open-chest 3/0" },
        { "OC opened", Us("OC", """{"R":[{"t":1,"c":40},{"t":13,"c":1}],"ER":0}"""),
            "gold 1040 gems 20 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "open-chest 0/2 hud-update" },
        { "OC opened without rewards", Us("OC", """{"ER":0}"""), Start, "open-chest 0/0" },
        { "CARA granted", Us("CARA", """{"EC":0,"R":[{"t":2,"c":3}]}"""),
            "gold 1000 gems 23 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "hud-update chest-ad-reward 0/1" },
        { "CARA refused", Us("CARA", """{"EC":1,"R":[{"t":2,"c":3}]}"""), Start, "chest-ad-reward 1/1" },

        // Pending rewards: without donations nothing but the flag changes.
        { "PRA without donations", Us("PRA", """{"DR":[],"CO":9,"GM":9}"""), Start, "" },
        { "PRA with donations", Us("PRA", """{"DR":[{"TY":6,"CO":50,"DN":"Bo"}],"CO":1050,"GM":20,"DD":{"d1":5}}"""),
            "gold 1050 gems 20 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "hud-update" },

        // The daily chest: coins added, the chests left replaced.
        { "DB", Us("DB", """{"CO":300,"MC":0,"DB":86400}"""),
            "gold 1300 gems 20 chests 0 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "" },

        // Boosters with gems: a refusal leaves the gems, anything else takes the server's.
        { "IGPA refused", Us("IGPA", """{"GE":0,"PK":"kill_boost_pack_2","ER":1,"SWB":true}"""), Start, "non-curr-buy-fail kill_boost_pack_2 show-weekly-booster" },
        { "IGPA bought", Us("IGPA", """{"GE":5,"PK":"kill_boost_pack_2","ER":0,"GBL":1,"KBL":2}"""),
            "gold 1000 gems 5 chests 1 picks 2 xp 1x0 vault 500 spins [a:1,b:2] ads 2/0 chest 1/4", "hud-update non-curr-buy-success kill_boost_pack_2 show-weekly-booster" },
    };

    /// <summary>A purchase's confirmation, waiting for the home scene, shown at once; the player presses its OK.</summary>
    void ConfirmPayment(string name)
    {
        // The vault's payout waits for the vault, not for a confirmation.
        if (!name.StartsWith("PU", StringComparison.Ordinal) || name.Contains("vault", StringComparison.Ordinal)) return;
        // A refused purchase or one without a payload may leave nothing waiting; then there is
        // nothing to confirm.
        if (WaitlistManager.Instance!.WaitingList.FirstOrDefault(w => w.type == WaitlistType.PurchaseComplete) is not { } waiting) return;
        // The home scene is loaded first because the confirmation belongs there.
        Host.LoadScene(LoadingScene.HomeSceneName);
        // Calls the queued action directly, so the row need not run the clock until the waitlist
        // gets to it.
        waiting.action();
        // The full name is needed: the nested PaymentModal of this class would otherwise be
        // picked. Single also fails the row if no such modal opened, or more than one.
        ModalManager.Instance!.activeModals.Values.OfType<Ludo.Client.Economy.PaymentModal>().Single().OnOkay();
    }

    /// <summary>
    /// The confirmation is pressed before anything is compared, so purchase rows show the state
    /// after OK. Two contrasts in the table are easy to miss: a played spin removes the first held
    /// one ("a:1") and ignores the reply's list, while a refusal replaces the list, with none
    /// meaning empty; and a refused OC reports 0 rewards in its event, while a refused CARA still
    /// reports the 1 it carried.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_leaves_the_state_and_events_it_should(string name, string json, string state, string events)
    {
        Feed(json);
        ConfirmPayment(name);
        // Compared through Assert.True so that a failure prints the row's name and the full state
        // reached.
        Assert.True(state == State(), $"{name}: {State()}");
        Assert.Equal(events, string.Join(" ", _events));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_vault_payout_waits_for_the_home_scene_and_a_refused_purchase_says_why()
    {
        // Only the vault is in this reply, which is the case that pays out; the table covers the
        // balances, this test the waiting.
        Feed(Us("PU", """{"SU":true,"PK":"vault_pack_299usd","VRA":{"VC":500,"VG":0}}"""));
        Assert.Contains(WaitlistType.PurchaseComplete, Waiting);
        // The payout is queued but not yet announced, since no home scene has been loaded.
        Assert.DoesNotContain(_events, e => e.StartsWith(EventNames.VaultReward, StringComparison.Ordinal));

        Host.LoadScene(LoadingScene.HomeSceneName);
        Feed(Us("PU", """{"SU":false,"EC":1,"PK":"gold_pack_499usd"}"""));
        Assert.True(ModalManager.Instance!.IsModalOpenByName("CommonModal"));
        // Code 1 has a fixed message key. Code 2 has none and gives an empty text, unless the
        // reply brings a message of its own, which is then used as it is.
        Assert.Equal("PURCH_UNSUCCESSFUL", PurchaseReplies.RefusalMessage(new CompletePurchaseAck { errorCode = 1 }));
        Assert.Equal("", PurchaseReplies.RefusalMessage(new CompletePurchaseAck { errorCode = 2 }));
        Assert.Equal("Card declined", PurchaseReplies.RefusalMessage(new CompletePurchaseAck { errorCode = 2, errorMessage = "Card declined" }));
    }

    /// <summary>
    /// Takes the place of the real payment modal in one test and records what it was asked to show.
    /// It keeps the OK action without running it, so the test chooses the moment of the press.
    /// </summary>
    sealed class PaymentModal : BaseModal, IPaymentModal
    {
        /// <summary>
        /// Static because the modal is created by the template and the test never holds the
        /// instance. The list outlives a test, so it has to be cleared before use.
        /// </summary>
        public static readonly List<(string Text, object Type, int Count, Action? Ok)> Shown = [];

        public void Initialize(string itemStr, object type, int count, Action? action) => Shown.Add((itemStr, type, count, action));
    }

    [Fact]
    public void The_payment_confirmation_sets_the_totals_computed_when_the_answer_came()
    {
        PaymentModal.Shown.Clear();
        // Registered under the name the purchase code opens, and before the reply is fed, so that
        // the confirmation is built from this template.
        ModalTemplates.Register<PaymentModal>(PurchaseReplies.PaymentModalName, () =>
        {
            var panel = new SceneObject("panel", Place.Centre(400, 300)) { new Image(Color.white) };
            return new SceneObject(PurchaseReplies.PaymentModalName, Place.Stretch) { panel }.With<PaymentModal>(m => m.container = panel.transform);
        });
        Feed(Us("PU", """{"CO":5000,"GM":100,"SU":true,"PK":"gold_pack_499usd"}"""));

        // Away from the game, the confirmation waits for the home scene; the totals are fixed on arrival.
        Assert.Equal(Start, State());
        Assert.Contains(WaitlistType.PurchaseComplete, Waiting);
        // Gold changes between the answer and the OK, to tell a fixed total from a sum made later:
        // 1000 + 5000 gives 6000, while adding at the press would give 6250.
        User.gold += 250;
        Host.LoadScene(LoadingScene.HomeSceneName);
        Host.Advance(1f);
        var (text, type, count, ok) = Assert.Single(PaymentModal.Shown);
        // The text and count speak of the gold alone, although 100 gems came with it.
        Assert.Equal(("5K Gold", GameCurrencyType.Gold, 5000), (text, type, count));

        // The same trial for gems, now with the modal already open: 20 + 100 gives 120, not the
        // 110 a late sum would give.
        User.gems -= 10;
        ok!();
        Assert.Equal((6000L, 120L), (User.gold, User.gems));
        Assert.Equal("gold-update gems-update chest-update", string.Join(" ", _events));
    }

    /// <summary>
    /// Three ways to be no set: too few quantities, no types, or an error code from the server. The
    /// first two carry no error code, so the 1 they end with is set on this side. The last row is
    /// the valid set.
    /// </summary>
    [Theory]
    [InlineData("""{"QU":[1,2],"TY":[1,2,3],"CB":60}""", 1)]
    [InlineData("""{"QU":[1,2,3],"TY":null,"CB":60}""", 1)]
    [InlineData("""{"QU":[1,2,3],"TY":[1,2,3],"CB":60,"ER":1}""", 1)]
    [InlineData("""{"QU":[100,5,1],"TY":[1,2,3],"CB":60}""", 0)]
    public void A_card_set_short_of_three_cards_is_no_set_and_shows_the_error(string set, int error)
    {
        Host.LoadScene(LoadingScene.HomeSceneName);
        int told = 0;
        Manager.OnGetCardSet = () => told++;
        Feed(Us("CB", set));
        // The page is told once and the bonus timer takes 60 in every row, with or without an
        // error, so a failed set still moves the timer.
        Assert.Equal((error, 1, 60f), (User.cardBonus!.error, told, User.dailyBonusTime));
        Assert.Equal(error == 1, ModalManager.Instance!.IsModalOpenByName("CommonModal"));
    }

    /// <summary>
    /// Three of the four replies reach the handler, the one with an error code included; the first
    /// comes before it is attached and must pass without one. The timer follows each reply down to
    /// 80, while the multiplier of 3 and the quantities leave the user as it was.
    /// </summary>
    [Fact]
    public void A_picks_reply_moves_the_bonus_timer_and_tells_the_page_but_grants_nothing_itself()
    {
        var picks = new List<int>();
        Feed(Us("CBS", """{"QU":2,"TY":3,"CB":110,"XPMUL":3}"""));
        Manager.OnGetSelectedCard = pick => picks.Add(pick.quantity);
        Feed(Us("CBS", """{"QU":2,"TY":3,"CB":100,"XPMUL":3}"""));
        Feed(Us("CBS", """{"QU":50,"TY":1,"CB":90,"ER":1}"""));
        Feed(Us("CBS", """{"QU":9,"TY":2,"CB":80}"""));
        Assert.Equal((1000L, 20L, 1, 0f, 80f), (User.gold, User.gems, User.xpMul, User.xpBoostTime, User.dailyBonusTime));
        Assert.Equal(2, User.cardsCount);
        Assert.Equal([2, 50, 9], picks);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Runs the table's replies against a manager that has no user, and none may throw, log an
    /// error or create one.
    /// </summary>
    [Fact]
    public void Before_the_login_reply_an_economy_reply_changes_nothing()
    {
        Manager.Reload();
        // Set by hand so that the check below can tell the flag was cleared even though no user is
        // there.
        Manager.checkPendingReward = true;
        foreach (var json in Replies.Select(row => (string)row[1]))
            Feed(json);
        Assert.Null(Manager.GetUser());
        Assert.False(Manager.checkPendingReward);
        Assert.Empty(Host.Errors);
    }
}
