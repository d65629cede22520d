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
    const string GemStore = """{"options":[{"id":"ludo_gems_199usd","cost":"1.99"},{"id":"ludo_gold_499usd","cost":"4.99"},{"cost":"1"},{"id":""}]}""";

    readonly GlueHost glue = new();
    readonly PurchaseManager shop;
    readonly List<CompletePurchaseMessage> sent = [];
    readonly List<string> failed = [];
    readonly List<string> completed = [];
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
        shop.PurchaseCompleted += completed.Add;
    }

    public void Dispose() => glue.Dispose();

    DesktopPurchases Store => (DesktopPurchases)PlatformServices.Purchases;

    void StartStore()
    {
        shop.InitializePurchasing();
        glue.Settle();
        Assert.True(shop.IsInitialized());
    }

    void Buy(string id)
    {
        shop.BuyProductID(id);
        glue.Settle();
    }

    [Fact]
    public void The_products_are_the_offers_of_the_store_tables_and_missing_or_broken_tables_have_none()
    {
        StartStore();
        Assert.Equal(["ludo_gold_499usd", "ludo_gold_999usd", "ludo_gems_199usd"], Store.Products.Select(p => p.Id));
        Assert.Equal("$9.99", Store.GetProduct("ludo_gold_999usd")!.LocalizedPriceString);
    }

    [Theory]
    [InlineData(86400, false)]
    [InlineData(86401, true)]
    [InlineData(0, false)]
    public void Prices_are_cached_at_most_once_a_day(long sinceLast, bool runs)
    {
        AppPlayerPrefs.SetLong(Prefs.StorePriceCheck, GlueHost.Now - sinceLast);
        StartStore();

        Assert.Equal(runs ? "$4.99" : "", AppPlayerPrefs.GetString(Prefs.StorePrice + "ludo_gold_499usd"));
        Assert.Equal(runs ? GlueHost.Now : GlueHost.Now - sinceLast, AppPlayerPrefs.GetLong(Prefs.StorePriceCheck));
    }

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
        shop.currencySymbolMap = () => new Dictionary<string, string> { ["$"] = "CAD" };
        StartStore();
        Assert.Equal("CAD", shop.locCurrency);
    }

    [Fact]
    public void A_paid_purchase_is_reported_and_stays_pending_until_the_server_settles_it()
    {
        StartStore();
        Buy("ludo_gold_499usd");

        var m = Assert.Single(sent);
        Assert.Equal((Routes.User, "PU"), (m.RouterHeader, m.PayloadURI));
        var pending = Assert.Single(Store.PendingPurchases);
        Assert.Equal((pending.ProductId, pending.TransactionId, pending.PurchaseToken), (m.Payload!.pkgId, m.Payload.transactionID, m.Payload.googleToken));
        Assert.Null(m.Payload.receipt);

        // A server-side error: still pending, sent again a little later and at the next user fetch.
        shop.CompletePurchase("ludo_gold_499usd", PurchaseAnswer.Failed, pending.TransactionId);
        Assert.Single(Store.PendingPurchases);
        Assert.Equal(["ludo_gold_499usd"], failed);
        Assert.Empty(completed);
        glue.host.RunFor(PurchaseManager.RetrySeconds + 1, 0.25f);
        Assert.Equal(2, sent.Count);
        shop.CheckPendingPurchase();
        Assert.Equal(3, sent.Count);

        shop.CompletePurchase("ludo_gold_499usd", PurchaseAnswer.Granted, pending.TransactionId);
        Assert.Empty(Store.PendingPurchases);
        Assert.Equal(["ludo_gold_499usd"], completed);
        shop.CheckPendingPurchase();
        Assert.Equal(3, sent.Count);
    }

    [Fact]
    public void Timed_re_sends_of_one_purchase_stop_after_a_few_and_leave_it_to_the_next_user_fetch()
    {
        StartStore();
        Buy("ludo_gold_499usd");
        for (var i = 0; i < PurchaseManager.MaxRetries + 2; i++)
        {
            shop.CompletePurchase("ludo_gold_499usd", PurchaseAnswer.Failed);
            glue.host.RunFor(PurchaseManager.RetrySeconds + 1, 0.5f);
        }
        Assert.Equal(1 + PurchaseManager.MaxRetries, sent.Count);
        Assert.Single(Store.PendingPurchases);
    }

    [Theory]
    [InlineData(true, 0, PurchaseAnswer.Granted)]
    [InlineData(false, 1, PurchaseAnswer.Refused)]
    [InlineData(false, 0, PurchaseAnswer.Failed)]
    [InlineData(false, 5, PurchaseAnswer.Failed)]
    public void The_server_answer_confirms_a_grant_or_a_refusal_for_good_and_reports_revenue_only_for_a_grant(bool success, int error, PurchaseAnswer answer)
    {
        var analytics = new DebugAnalytics();
        glue.host.Engine.Services.Register<IAnalytics>(analytics);
        Assert.Equal(answer, PurchaseManager.AnswerOf(success, error));
        StartStore();
        Buy("ludo_gold_999usd");

        shop.OnServerAnswer("ludo_gold_999usd", success, error, Store.PendingPurchases[0].TransactionId, "u-self");

        var confirmed = answer != PurchaseAnswer.Failed;
        Assert.Equal(confirmed ? 0 : 1, Store.PendingPurchases.Count);
        Assert.Equal(confirmed ? 1 : 0, completed.Count);
        Assert.Equal(answer == PurchaseAnswer.Granted, analytics.Logged.Any(l => l.StartsWith("revenue 999 USD", StringComparison.Ordinal)));
    }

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
        shop.CheckPendingPurchase();
        Assert.Empty(sent);
        StartStore();
        Assert.Equal("ludo_gems_199usd", Assert.Single(sent).Payload!.pkgId);

        // The other order: the store first, then every user fetch.
        shop.Reload();
        glue.host.Engine.Services.Register<IPurchaseService>(new DesktopPurchases());
        shop.send = sent.Add;
        StartStore();
        Assert.Single(sent);
        shop.CheckPendingPurchase();
        shop.CheckPendingPurchase();
        Assert.Equal(3, sent.Count);
    }

    [Fact]
    public void Failures_unknown_products_and_an_unready_store_confirm_nothing_and_send_nothing()
    {
        Buy("ludo_gold_499usd");
        Assert.Empty(sent);

        StartStore();
        Store.NextOutcome = PurchaseState.Cancelled;
        Buy("ludo_gold_499usd");
        Assert.Equal(["ludo_gold_499usd"], failed);
        Buy("not_sold");
        Assert.Empty(sent);

        shop.CompletePurchase("not_sold");
        Assert.Empty(completed);
    }

    [Fact]
    public void A_store_that_fails_to_start_stays_unusable()
    {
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
        var json = WireCodec.EncodeToString(new CompletePurchaseMessage
        {
            RouterHeader = "us", PayloadURI = "PU",
            Payload = new CompletePurchase { pkgId = "p", transactionID = "t", googleToken = "k" },
        });
        Assert.Equal("""{"PY":{"PK":"p","TX":"t","TK":"k","RC":null},"RH":"us","PU":"PU","SQ":0}""", json);
    }
}
