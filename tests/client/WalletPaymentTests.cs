using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class WalletPaymentTests : IDisposable
{
    readonly WalletScene s = new();
    readonly FakePlugin cashfree = new(), payu = new();
    readonly List<FakePlugin> parameters = [];
    int purchases;

    public WalletPaymentTests()
    {
        JavaBridge.RegisterClass(CashFree_PayKunPlugin.ClassName, () => cashfree, (m, _) => m == "getInstance" ? cashfree : null);
        JavaBridge.RegisterClass(PayUPluginIntegration.ManagerClass, () => payu);
        JavaBridge.RegisterClass(PayUPluginIntegration.ParamsClass, () => { var p = new FakePlugin(); parameters.Add(p); return p; });
        AppsFlyerEventController.PurchaseComplete = _ => purchases++;
        CashFree_PayKunPlugin.GetInstance();
    }

    public void Dispose()
    {
        foreach (var c in new[] { CashFree_PayKunPlugin.ClassName, PayUPluginIntegration.ManagerClass, PayUPluginIntegration.ParamsClass }) JavaBridge.Unregister(c);
        AppsFlyerEventController.PurchaseComplete = _ => { };
    }

    static CashFree_PayU_UI Panel => CashFree_PayU_UI.instance!;

    void Pay(string gateway, string amount)
    {
        Panel.Show();
        Panel.Show_AddMoney(gateway);
        Panel.addAmount!.text = amount;
        Panel.OnAddMoneyButtonClick();
        s.Run();
    }

    /// <summary>Wallet, Add money, the gateway's row, the amount typed, Add money: as a player goes.</summary>
    void PayByTaps(string gateway, string amount)
    {
        s.Tap("Action_AddWallete_Open");
        s.Tap("CashFree_PayU_UI.Show");
        s.Tap("Show_AddMoney:" + gateway);
        if (amount.Length > 0)
        {
            s.Tap("addAmount");
            Input.FeedText(amount);
            s.Run(1 / 60.0);
        }
        s.Tap("OnAddMoneyButtonClick");
        s.Run(0.5);
    }

    [Theory]
    [InlineData("PayKun", "", "Please Enter Valid Amount.", null)]
    [InlineData("UPI", "", "Please Enter Valid Amount.", null)]
    [InlineData("PayKun", "10001", "You can add maximum 10,000 in single transaction.", null)]
    // Text that is no whole number starts nothing and says nothing; the server judges every other amount.
    [InlineData("PayKun", "10.5", "", null)]
    [InlineData("PayKun", "abc", "", null)]
    [InlineData("PayKun", "10000", "", "10000")]
    [InlineData("PayKun", "0", "", "0")]
    [InlineData("CashFreeAll", "12.5", "", "12.5")]
    public void Only_an_empty_amount_and_a_payu_amount_over_the_limit_are_judged_before_an_order(string gateway, string amount, string message, string? ordered)
    {
        s.Server.On("payu-init", WalletScene.Status(0, ""));
        s.Server.On("cforder", WalletScene.Status(0, ""));
        PayByTaps(gateway, amount);
        Assert.Equal(message, Panel.message!.text);
        var orders = s.To("payu-init").Select(r => r["amount"]).Concat(s.To("cforder").Select(r => r["orderAmount"]));
        Assert.Equal(ordered == null ? [] : [ordered], orders);
    }

    [Fact]
    public void A_cashfree_payment_hands_the_order_to_the_plugin_and_confirms_each_report()
    {
        s.Server.On("cforder", WalletScene.Ok("ok", """{"paymentMode":"upi","appId":"app","isUpiIntent":"true","isAmazonPay":"false","isGpay":"false","isPhonePe":"false","cftoken":"tk","mOrderId":"CF1","mCurrencty":"INR","mAmountToPay":"250","paymentMethods":"upi","payment_notify":"http://127.0.0.1/n"}"""));
        s.Server.On("cfstatus", WalletScene.Status(1, "₹250 added to your wallet."));
        GameDefaults.USERNAME = "asha";
        cashfree.OnCall = (_, args) =>
        {
            var response = """{"paymentMode":"upi","orderId":"CF1","txTime":"t","referenceId":"r","type":"x","txMsg":"ok","signature":"sig","orderAmount":"250","txStatus":"SUCCESS"}""";
            // A plugin that reports twice, first pending, then settled: both reach the server.
            FakePlugin.Answer((IJavaProxy)args[1]!, "onPaymentInit", response.Replace("SUCCESS", "PENDING"));
            FakePlugin.Answer((IJavaProxy)args[1]!, "onPaymentInit", response);
        };

        Pay("UPI", "250");
        Assert.Equal(["token", "orderAmount", "paymentMode"], s.To("cforder")[0].Names);
        Assert.Equal("upi", s.To("cforder")[0]["paymentMode"]);
        var (_, args) = cashfree.Calls.Single(c => c.Method == "initCashFreePayment");
        Assert.Equal(17, args.Length);
        Assert.Equal(["upi", "app", "true", "false", "false", "false", "tk", "asha"], args.Skip(2).Take(8).Cast<string>());
        Assert.Equal(["CF1", "INR", "250", "upi", "http://127.0.0.1/n"], args.Skip(12).Cast<string>());

        s.Until(() => s.To("cfstatus").Count == 2 && s.Info.Length > 0, "both confirmations");
        s.Run(0.5);
        Assert.Equal("Success..! / ₹250 added to your wallet.", s.Info);
        Assert.Equal(["PENDING", "SUCCESS"], s.To("cfstatus").Select(r => r["txStatus"]).Order());
        Assert.Equal(["token", "paymentMode", "orderId", "txTime", "referenceId", "type", "txMsg", "signature", "orderAmount", "txStatus"], s.To("cfstatus")[0].Names);
        // The purchase hook follows each report, whatever it says.
        Assert.Equal(2, purchases);
        Assert.Equal("250", s.T.appsFlyerData.revanue);
        InfoScreen.Instance!.OnOkButtonClick();
        s.Run();
        Assert.False(InfoScreen.Instance.IsShown);
        Assert.NotEmpty(s.To("auto_login"));
    }

    [Fact]
    public void A_double_tap_on_add_money_places_one_order()
    {
        s.Server.On("cforder", WalletScene.Status(0, "Try later"));
        var gate = s.Hold("cforder");
        Pay("CashFreeWallet", "100");
        Panel.OnAddMoneyButtonClick();
        gate.SetResult();
        s.Until(() => Panel.message!.text == "Try later", "the refusal");
        Assert.Single(s.To("cforder"));
        Assert.Equal("wallet", s.To("cforder")[0]["paymentMode"]);
    }

    [Fact]
    public void A_cashfree_checkout_that_never_reports_holds_add_money_only_for_a_while()
    {
        s.Server.On("cforder", WalletScene.Ok("ok", """{"paymentMode":"upi","appId":"app","isUpiIntent":"true","isAmazonPay":"false","isGpay":"false","isPhonePe":"false","cftoken":"tk","mOrderId":"CF7","mCurrencty":"INR","mAmountToPay":"50","paymentMethods":"upi","payment_notify":""}"""));
        s.Run(0.6);
        s.Tap("Action_AddWallete_Open");
        s.Tap("CashFree_PayU_UI.Show");
        s.Tap("Show_AddMoney:UPI");
        s.Type("addAmount", "50");
        s.Tap("OnAddMoneyButtonClick");
        s.Until(() => cashfree.Calls.Exists(c => c.Method == "initCashFreePayment"), "the checkout");
        // While the checkout may still report, a second tap starts no second order.
        s.Run(CashFree_PayU_UI.CheckoutBound / 2);
        s.Tap("OnAddMoneyButtonClick");
        Assert.Single(s.To("cforder"));
        s.Run(CashFree_PayU_UI.CheckoutBound / 2 + 1);
        s.Tap("OnAddMoneyButtonClick");
        s.Until(() => s.To("cforder").Count == 2, "a new order");
    }

    [Theory]
    [InlineData(0, "Error..! / declined")]
    [InlineData(5, "Error..! / declined")]
    public void A_refused_confirmation_shows_the_error_dialog(int status, string shown)
    {
        s.Server.On("cfstatus", WalletScene.Status(status, "declined"));
        Panel.Payment_CashFree_Status_Handel(JsonNode.Parse("""{"orderId":"CF9","txStatus":"FAILED"}""")!.AsObject());
        s.Until(() => s.Info.Length > 0, "the dialog");
        Assert.Equal(shown, s.Info);
    }

    [Fact]
    public void Cforder_refusals_show_the_message_and_other_statuses_end_the_session()
    {
        s.Server.On("cforder", WalletScene.Status(0, "Amount too large"));
        Pay("CashFreeAll", "999999");
        Assert.Equal("Amount too large", Panel.message!.text);
        Assert.True(Panel.AddMoneyCanvas!.activeSelf);
        Assert.DoesNotContain(cashfree.Calls, c => c.Method == "initCashFreePayment");

        s.Server.On("cforder", WalletScene.Status(2, "?"));
        Pay("CashFreeAll", "5");
        s.Run(0.3);
        Assert.Equal("", GameDefaults.AUTH_KEY);
    }

    [Fact]
    public void A_payu_payment_keeps_its_id_until_the_first_report_and_a_second_success_raises_nothing()
    {
        PlayerPrefs.SetString("txnid", "stale");
        s.Server.On("payu-init", WalletScene.Ok("ok", """{"productinfo":"Top-up","txnid":"PU1","firstname":"Asha","email":"a@b","amount":99.9,"isProduction":"false","key":"K","surl":"http://127.0.0.1/s","furl":"http://127.0.0.1/s","udf1":"","udf2":"","udf3":"","udf4":"","udf5":"","encs":"SALT"}"""));
        GameDefaults.PHONE = "9000000001";
        IJavaProxy? listener = null;
        payu.OnCall = (_, args) => listener = (IJavaProxy)args[2]!;

        Pay("PayKun", "100");
        Assert.Equal("PU1", PlayerPrefs.GetString("txnid"));
        var p = Assert.Single(parameters).Fields;
        Assert.Equal(("99", "9000000001", "K:9000000001", "SALT"), (p["amount"], p["phone"], p["userCredentials"], p["salt"]));
        Assert.Equal("99", s.T.appsFlyerData.revanue);

        var refreshes = s.To("auto_login").Count;
        FakePlugin.Answer(listener!, "onPaymentSuccess", new object());
        s.Until(() => !PlayerPrefs.HasKey("txnid"), "the first report");
        FakePlugin.Answer(listener!, "onPaymentSuccess", new object());
        s.Until(() => s.To("auto_login").Count >= refreshes + 2, "both reloads");
        Assert.Equal(1, purchases);
    }

    [Theory]
    [InlineData("onPaymentCancel", true, "C", "Usercancelled from app side", "Payment Cancel / You cancelled the transaction.")]
    [InlineData("onError", "boom", "F", "boom", "Error..! / Something went wrong please try again.")]
    public void A_cancelled_or_failed_payu_payment_is_reported_and_explained(string method, object arg, string status, string remark, string shown)
    {
        s.Server.On("payu-response", WalletScene.Status(1, "noted"));
        new PayUPluginIntegration.PayUResponse().Invoke(method, arg);
        s.Until(() => s.Warning.Length > 0, "the dialog");
        var report = Assert.Single(s.To("payu-response"));
        Assert.Equal(["token", "txnid", "status", "remark"], report.Names);
        Assert.Equal(("", status, remark), (report["txnid"], report["status"], report["remark"]));
        Assert.Equal(shown, s.Warning);
    }

    [Fact]
    public void The_web_checkout_settles_by_the_pages_message_and_a_closed_page_is_a_failure()
    {
        var view = new FakeWebView();
        WebViews.Create = () => view;
        try
        {
            s.Server.On("cf/ios/initiate", WalletScene.Ok("ok", "\"http://127.0.0.1/checkout/1\""));
            AddMoneyScreen.Instance!.Show();
            AddMoneyScreen.Instance.addAmountTextField!.text = "40";
            AddMoneyScreen.Instance.OnAddMoneyButtonClicked();
            s.Until(() => view.Loaded != null, "the page");
            Assert.Equal("http://127.0.0.1/checkout/1", view.Loaded);

            view.Send(new WebViewMessage("message", new Dictionary<string, string> { ["status"] = "maybe" }));
            Assert.Equal("", s.Info);
            view.Send(new WebViewMessage("message", new Dictionary<string, string> { ["status"] = "failure", ["message"] = "No money was taken." }));
            Assert.Equal("failure / No money was taken.", s.Info);
            Assert.True(view.Destroyed);
            InfoScreen.Instance!.OnOkButtonClick();

            var closing = new FakeWebView();
            WebViews.Create = () => closing;
            AddMoneyScreen.Instance.OnAddMoneyButtonClicked();
            s.Until(() => closing.Loaded != null, "the second page");
            Assert.True(closing.Close());
            Assert.Equal("Error..!! / Something went wrong, Please try again later!", s.Info);
        }
        finally { WebViews.Create = () => null; }
    }

    [Theory]
    [InlineData("{\"status\":0,\"message\":\"Minimum deposit is 10\"}"), InlineData("{\"status\":2,\"message\":\"Try later\"}")]
    public void A_refused_web_checkout_apologises_whatever_the_server_says(string reply)
    {
        var view = new FakeWebView();
        WebViews.Create = () => view;
        try
        {
            s.Server.On("cf/ios/initiate", reply);
            s.Tap("Action_AddWallete_Open");
            s.Tap("AddMoneyScreen.Show");
            AddMoneyScreen.Instance!.addAmountTextField!.text = "5";
            s.Tap("OnAddMoneyButtonClicked");
            s.Until(() => s.Info.Length > 0, "the dialog");
            Assert.Equal("Error..!! / Something went wrong, Please try again later!", s.Info);
            Assert.Null(view.Loaded);
            InfoScreen.Instance!.OnOkButtonClick();
            Assert.False(AddMoneyScreen.Instance.canvas!.activeSelf);
        }
        finally { WebViews.Create = () => null; }
    }

    [Fact]
    public void The_test_page_opens_in_a_view_of_its_own_and_its_way_out_reloads_the_balances()
    {
        var views = new List<FakeWebView>();
        WebViews.Create = () => { var v = new FakeWebView(); views.Add(v); return v; };
        try
        {
            GameDefaults.USERID = "100042";
            s.Tap("Action_AddWallete_Open");
            s.Tap("Action_OpenPaytm");
            var paytm = s.T.paytmController!;
            Assert.Same(views[0], paytm.webView);
            Assert.Null(s.T.webView);
            Assert.Equal((LobbyFakeServer.Base + "testtxn/100042", true), (views[0].Loaded, views[0].Shown));

            var reloads = s.To("auto_login").Count;
            views[0].Send(new WebViewMessage("success", new Dictionary<string, string>()));
            Assert.True(views[0].Shown);
            views[0].Send(new WebViewMessage("sucess", new Dictionary<string, string>()));
            Assert.False(views[0].Shown);
            s.Until(() => s.To("auto_login").Count > reloads, "the reload");

            // The second handler reads a page the same way.
            s.Tap("Action_OpenPaytm");
            Assert.Same(views[1], paytm.webView);
            paytm.OnMessageReceived(views[1], new WebViewMessage("failed", new Dictionary<string, string>()));
            Assert.False(views[1].Shown);
        }
        finally { WebViews.Create = () => null; }
    }

    [Fact]
    public void The_plugin_class_is_kept_and_the_unused_gateways_reach_the_plugins_as_written()
    {
        Assert.Equal("CashFreeUtility", CashFree_PayKunPlugin._cashFreePlugin_Class.Name);
        Assert.Same(CashFree_PayKunPlugin._cashFreePlugin_Class, CashFree_PayKunPlugin._cashFreePlugin_Class);

        Assert.True(CashFree_PayKunPlugin.initPaykunPayment("m1", "at", "Asha", "a@x.in", "9000000001", "Coins", "o7", "50", "false"));
        var (method, args) = cashfree.Calls[^1];
        Assert.Equal("initPaykunPayment", method);
        Assert.Same(JavaBridge.CurrentActivity, args[0]);
        Assert.IsType<CashFree_PayKunPlugin.PaymentInitListener>(args[1]);
        Assert.Equal(["m1", "at", "Asha", "a@x.in", "9000000001", "Coins", "o7", "50", "false"], args[2..]);

        var made = 0;
        JavaBridge.RegisterClass(PayUPluginIntegration.ManagerClass, () => { made++; return payu; });
        PayUPluginIntegration.AddMoney_old(100);
        Assert.Equal(1, made);
        Assert.Empty(payu.Calls);
    }

    [Fact]
    public void A_page_message_counts_only_with_the_opened_pages_secret()
    {
        Assert.Null(WebViewMessage.FromTarget("s3cret", "/other/sucess"));
        Assert.Null(WebViewMessage.FromTarget("s3cret", "/sucess?status=success"));
        Assert.Null(WebViewMessage.FromTarget("s3cret", "/s3cret/"));
        Assert.Null(WebViewMessage.FromTarget("", "//sucess"));
        var m = WebViewMessage.FromTarget("s3cret", "/s3cret/message?status=success&message=%E2%82%B940%20added")!;
        Assert.Equal(("message", "success", "₹40 added"), (m.Path, m["status"], m["message"]));
    }
}

sealed class FakeWebView : IWebView
{
    public event Action<WebViewMessage>? OnMessageReceived;
    public event Func<bool>? OnShouldClose;
    public event Action<int, string>? OnPageFinished;
    public event Action<int>? OnKeyCodeReceived;
    public string? Loaded;
    public bool Destroyed, Shown;

    public bool ShowSpinner { get; set; }
    public bool IsShown => Shown;
    public void Load(string url) => Loaded = url;
    public void Show() { Shown = true; OnPageFinished?.Invoke(200, Loaded ?? ""); OnKeyCodeReceived?.Invoke(0); }
    public void Hide() => Shown = false;
    public void ShowToolbar() { }
    public void CleanCache() { }
    public void Destroy() => Destroyed = true;
    public void Send(WebViewMessage m) => OnMessageReceived?.Invoke(m);
    public bool Close() => OnShouldClose?.Invoke() ?? true;
}
