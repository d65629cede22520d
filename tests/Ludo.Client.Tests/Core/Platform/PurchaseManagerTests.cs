/*
 * Covers PurchaseManager from the store tables through buying, reporting to the server and
 * confirming, with DesktopPurchases acting as the store. The tables, currency map and send
 * function are replaced by in-memory ones, and the two events fill lists the tests read. The usual
 * path is StartStore, then Buy, which sends a CompletePurchaseMessage while the purchase stays
 * pending, then CompletePurchase with the server's answer. CheckPendingPurchase stands for the
 * arrival of the user's state and OnLinkBack for a restored connection. Static helpers for
 * currency, revenue and receipts are tested directly.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Core.Platform;

public sealed class PurchaseManagerTests : IDisposable
{
    const string GoldStore = """{"version":1,"options":[{"curr":"USD","cost":"4.99","value":"5000","seq":1,"id":"ludo_gold_499usd","grant":0},{"id":"ludo_gold_999usd","cost":"9.99"}]}""";
    /// <summary>
    /// Beside one good offer this repeats a gold product, leaves out an id and has an empty id;
    /// none of those three may add a product.
    /// </summary>
    const string GemStore = """{"options":[{"id":"ludo_gems_199usd","cost":"1.99"},{"id":"ludo_gold_499usd","cost":"4.99"},{"cost":"1"},{"id":""}]}""";

    readonly GlueHost glue = new();
    readonly PurchaseManager shop;
    readonly List<CompletePurchaseMessage> sent = [];
    readonly List<string> failed = [];
    readonly List<(string Id, bool Granted)> completed = [];
    /// <summary>
    /// The boost table is broken on purpose, and a name not listed here is looked up as null, which
    /// plays a missing table.
    /// </summary>
    readonly Dictionary<string, string> tables = new()
    {
        ["Config/gold_store"] = GoldStore,
        ["Config/gem_store"] = GemStore,
        ["Config/boost_store"] = "not json",
    };

    public PurchaseManagerTests()
    {
        shop = PurchaseManager.Instance!;
        shop.loadText = name => tables.GetValueOrDefault(name);
        shop.currencySymbolMap = () => new Dictionary<string, string> { ["$"] = "USD" };
        shop.send = sent.Add;
        shop.PurchaseFailed += failed.Add;
        shop.PurchaseCompleted += (id, granted) => completed.Add((id, granted));
    }

    public void Dispose() => glue.Dispose();

    /// <summary>
    /// Looked up on each use because some tests register a new DesktopPurchases; a stored reference
    /// would still point at the old one.
    /// </summary>
    DesktopPurchases Store => (DesktopPurchases)PlatformServices.Purchases;

    void StartStore()
    {
        // Start-up finishes during the frames, so IsInitialized is checked after Settle.
        shop.InitializePurchasing();
        glue.Settle();
        Assert.True(shop.IsInitialized());
    }

    void Buy(string id)
    {
        // The purchase result arrives over the following frames, hence the wait before callers
        // look at sent or failed.
        shop.BuyProductID(id);
        glue.Settle();
    }

    [Fact]
    public void The_products_are_the_offers_of_the_store_tables_and_missing_or_broken_tables_have_none()
    {
        StartStore();
        // Six table options give three products, gold before gems, with the repeated id listed
        // once.
        Assert.Equal(["ludo_gold_499usd", "ludo_gold_999usd", "ludo_gems_199usd"], Store.Products.Select(p => p.Id));
        Assert.Equal("$9.99", Store.GetProduct("ludo_gold_999usd")!.LocalizedPriceString);
    }

    [Theory]
    [InlineData(86400, false)]
    [InlineData(86401, true)]
    [InlineData(0, false)]
    public void Prices_are_cached_at_most_once_a_day(long sinceLast, bool runs)
    {
        // The stamp is the time of the last caching in Unix seconds. Exactly one day (86400) is
        // still too soon and 86401 runs. A skipped run leaves both the price and the old stamp
        // untouched.
        AppPlayerPrefs.SetLong(Prefs.StorePriceCheck, GlueHost.Now - sinceLast);
        StartStore();

        Assert.Equal(runs ? "$4.99" : "", AppPlayerPrefs.GetString(Prefs.StorePrice + "ludo_gold_499usd"));
        Assert.Equal(runs ? GlueHost.Now : GlueHost.Now - sinceLast, AppPlayerPrefs.GetLong(Prefs.StorePriceCheck));
    }

    /// <summary>
    /// The euro entry in the map below is written code first and still gives EUR. For "US$ 9,99"
    /// the price 9.99 does not occur in the text because of the comma, and the whole text comes
    /// back. An unmapped £ is returned as it is, and an empty text gives USD.
    /// </summary>
    public static TheoryData<string, decimal, string> Currencies => new()
    {
        { "$9.99", 9.99m, "USD" },
        { "9.99 €", 9.99m, "EUR" },
        { "Rs 250.00", 250.00m, "PKR" },
        { "US$ 9,99", 9.99m, "US$ 9,99" },
        { "£1.99", 1.99m, "£" },
        { "", 1m, "USD" },
    };

    [Theory]
    [MemberData(nameof(Currencies))]
    public void The_local_currency_is_the_mapped_code_of_the_symbol_before_the_number(string text, decimal price, string code)
    {
        var map = new Dictionary<string, string> { ["$"] = "USD", ["EUR"] = "€", ["Rs"] = "PKR" };
        Assert.Equal(code, PurchaseManager.LocalCurrency(text, price, map));
    }

    [Fact]
    public void The_store_sets_the_local_currency_from_its_first_product()
    {
        // Mapping the dollar sign to CAD shows that the result comes from the map, since USD is
        // also what an empty price text yields.
        shop.currencySymbolMap = () => new Dictionary<string, string> { ["$"] = "CAD" };
        StartStore();
        Assert.Equal("CAD", shop.locCurrency);
    }

    [Fact]
    public void A_paid_purchase_is_reported_and_stays_pending_until_the_server_answers_whatever_the_answer()
    {
        StartStore();
        Buy("ludo_gold_499usd");

        var m = Assert.Single(sent);
        Assert.Equal((Routes.User, "PU"), (m.RouterHeader, m.PayloadURI));
        var pending = Assert.Single(Store.PendingPurchases);
        Assert.Equal((pending.ProductId, pending.TransactionId, pending.PurchaseToken), (m.Payload!.pkgId, m.Payload.transactionID, m.Payload.googleToken));
        Assert.Null(m.Payload.receipt);
        // Sends the unanswered purchase a second time, which is why the count is two although one
        // was bought.
        shop.CheckPendingPurchase();
        Assert.Equal(2, sent.Count);

        // Refused: confirmed all the same, the listeners told it was not granted, never sent again.
        shop.CompletePurchase("ludo_gold_499usd", granted: false, pending.TransactionId);
        Assert.Empty(Store.PendingPurchases);
        Assert.Equal([("ludo_gold_499usd", false)], completed);
        Assert.Empty(failed);
        shop.CheckPendingPurchase();
        shop.OnLinkBack();
        Assert.Equal(2, sent.Count);
    }

    [Fact]
    public void A_purchase_unanswered_when_the_link_comes_back_goes_again_and_an_answered_one_does_not()
    {
        StartStore();
        shop.OnLinkBack();
        Buy("ludo_gold_499usd");
        // Not before the user's state has arrived.
        shop.OnLinkBack();
        Assert.Single(sent);

        shop.CheckPendingPurchase();
        // CheckPendingPurchase has just sent the purchase itself, so the list is cleared to count
        // the two link returns alone.
        sent.Clear();
        shop.OnLinkBack();
        shop.OnLinkBack();
        Assert.Equal(2, sent.Count);
        // Every repeat carries the transaction id of the one pending purchase, not a new one.
        Assert.All(sent, m => Assert.Equal(Store.PendingPurchases[0].TransactionId, m.Payload!.transactionID));

        shop.CompletePurchase("ludo_gold_499usd");
        shop.OnLinkBack();
        Assert.Equal(2, sent.Count);
        Assert.Equal([("ludo_gold_499usd", true)], completed);
    }

    [Fact]
    public void The_revenue_of_an_answer_goes_out_under_its_token_with_the_transaction_and_the_user()
    {
        var analytics = new RevenueLog();
        // Registered in place of the host's DebugAnalytics, so that ReportRevenue reaches this
        // log.
        glue.host.Engine.Services.Register<IAnalytics>(analytics);
        PurchaseManager.ReportRevenue("ludo_gold_999usd", "t1", "u-self");
        // This id has no number before usd, so no revenue can be read from it and nothing is
        // logged.
        PurchaseManager.ReportRevenue("gold_usd", "t2", "u-self");
        Assert.Equal(["tobcuz 999 USD t1 txn_id=t1 user_id=u-self"], analytics.Logged);
    }

    /// <summary>
    /// Flattens each revenue call into one line, so a single comparison covers token, amount,
    /// currency, transaction and parameters with their order.
    /// </summary>
    sealed class RevenueLog : IAnalytics
    {
        public readonly List<string> Logged = [];

        public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) { }

        public void LogRevenue(string eventToken, double amount, string currency, string? transactionId = null, IReadOnlyDictionary<string, string>? parameters = null) =>
            Logged.Add($"{eventToken} {amount} {currency} {transactionId} " + string.Join(" ", (parameters ?? new Dictionary<string, string>()).Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// The number is taken from the part after the last underscore, without its usd ending: 499usd
    /// gives 499. No digits, letters mixed in or an empty id give null rather than zero.
    /// </summary>
    [Theory]
    [InlineData("ludo_gold_499usd", 499)]
    [InlineData("gold_5usd", 5)]
    [InlineData("gold_usd", null)]
    [InlineData("ludo_gold_ab9usd", null)]
    [InlineData("", null)]
    public void Revenue_comes_from_the_product_ids_last_part(string id, int? revenue) => Assert.Equal(revenue, PurchaseManager.RevenueOf(id));

    [Fact]
    public void Pending_purchases_of_an_earlier_run_go_out_once_both_the_store_and_the_users_state_are_there()
    {
        StartStore();
        Buy("ludo_gems_199usd");
        sent.Clear();

        // A new run: the store keeps the purchase in its file.
        shop.Reload();
        glue.host.Engine.Services.Register<IPurchaseService>(new DesktopPurchases());
        shop.send = sent.Add;
        // The user's state comes first here. Nothing can go out while the store is not ready, but
        // the request is remembered, so starting the store sends the purchase.
        shop.CheckPendingPurchase();
        Assert.Empty(sent);
        StartStore();
        Assert.Equal("ludo_gems_199usd", Assert.Single(sent).Payload!.pkgId);

        // The other order: the store first, then every user fetch.
        shop.Reload();
        glue.host.Engine.Services.Register<IPurchaseService>(new DesktopPurchases());
        shop.send = sent.Add;
        StartStore();
        // The list was not cleared, so this one entry is still the earlier message: starting the
        // store alone sent nothing. Each of the two checks below then sends once, making three.
        Assert.Single(sent);
        shop.CheckPendingPurchase();
        shop.CheckPendingPurchase();
        Assert.Equal(3, sent.Count);
    }

    [Fact]
    public void Failures_unknown_products_and_an_unready_store_confirm_nothing_and_send_nothing()
    {
        // The store has not been started yet, so the request must end without a message.
        Buy("ludo_gold_499usd");
        Assert.Empty(sent);

        StartStore();
        // Set before buying, since it decides how the store ends the next purchase. The cancelled
        // product reaches PurchaseFailed and nothing goes to the server.
        Store.NextOutcome = PurchaseState.Cancelled;
        Buy("ludo_gold_499usd");
        Assert.Equal(["ludo_gold_499usd"], failed);
        Buy("not_sold");
        Assert.Empty(sent);

        shop.CompletePurchase("not_sold", granted: false);
        Assert.Empty(completed);
    }

    [Fact]
    public void A_store_that_fails_to_start_stays_unusable()
    {
        // Must be set before InitializePurchasing, which is when the store reports whether it
        // could start.
        Store.InitError = "no store";
        shop.InitializePurchasing();
        glue.Settle();
        Assert.False(shop.IsInitialized());
        Buy("ludo_gold_499usd");
        Assert.Empty(sent);
    }

    [Fact]
    public void The_other_stores_receipt_sends_its_payload_and_no_token()
    {
        // For an App Store receipt the inner Payload becomes the receipt and the purchase's own
        // token is dropped, even though one is given. An empty payload becomes null, and a receipt
        // that is not JSON falls back to sending the token.
        var apple = PurchaseManager.BuildRecord(new Purchase("p1", "T1", """{"Store":"AppleAppStore","TransactionID":"T1","Payload":"MIIB=="}""", "ignored"));
        Assert.Equal(("p1", "T1", null, "MIIB=="), (apple.pkgId, apple.transactionID, apple.googleToken, apple.receipt));
        var empty = PurchaseManager.BuildRecord(new Purchase("p1", "T1", """{"Store":"AppleAppStore","Payload":""}""", ""));
        Assert.Null(empty.receipt);
        var broken = PurchaseManager.BuildRecord(new Purchase("p1", "T1", "{oops", "tok"));
        Assert.Equal("tok", broken.googleToken);
    }

    [Fact]
    public void The_purchase_record_travels_with_its_keys_in_order()
    {
        // Comparing the whole text pins key names and order. The unset receipt is written as an
        // explicit null, not left out, and the unset sequence number as 0.
        var json = WireCodec.EncodeToString(new CompletePurchaseMessage
        {
            RouterHeader = "us", PayloadURI = "PU",
            Payload = new CompletePurchase { pkgId = "p", transactionID = "t", googleToken = "k" },
        });
        Assert.Equal("""{"PY":{"PK":"p","TX":"t","TK":"k","RC":null},"RH":"us","PU":"PU","SQ":0}""", json);
    }
}
