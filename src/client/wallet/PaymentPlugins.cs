using System.Globalization;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Wallet;

/// <summary>The Cashfree plugin, reached by class name; the plugin object is fetched once and kept.</summary>
public static class CashFree_PayKunPlugin
{
    public const string ClassName = "CashFreeUtility";
    public const string ListenerName = "PaymentInitListener";
    static IJavaObject? plugin;
    static JavaClass? pluginClass;

    /// <summary>The plugin's class, found once and kept.</summary>
    public static JavaClass _cashFreePlugin_Class => pluginClass ??= new JavaClass(ClassName);

    public static void GetInstance()
    {
        try { plugin = _cashFreePlugin_Class.CallStatic("getInstance") as IJavaObject; }
        catch (JavaException e) { GameDefaults.MyLog("CashFreeUtility : " + e.Message); }
    }

    /// <summary>False when the plugin could not be reached; the failure is logged and the player may try again.</summary>
    public static bool initCashFreePayment(string paymentMode, string appId, string isUpiIntent, string isAmazonPay, string isGpay, string isPhonePe,
        string Token, string mFullName, string mPhone, string mEmail, string mOrderId, string mCurrencty, string mAmountToPay, string paymentMethods, string payment_notify)
    {
        try
        {
            if (plugin == null) GetInstance();
            (plugin ?? throw new JavaException("no plugin object")).Call("initCashFreePayment", JavaBridge.CurrentActivity, new PaymentInitListener(),
                paymentMode, appId, isUpiIntent, isAmazonPay, isGpay, isPhonePe, Token, mFullName, mPhone, mEmail, mOrderId, mCurrencty, mAmountToPay, paymentMethods, payment_notify);
            return true;
        }
        catch (JavaException e)
        {
            GameDefaults.MyLog("initCashFreePayment : " + e.Message);
            return false;
        }
    }

    /// <summary>The plugin's other gateway; no deposit route leads to it. False when the plugin could not be reached.</summary>
    public static bool initPaykunPayment(string merchant_id, string access_token, string customer_name, string customer_email, string customer_phone,
        string product_name, string order_no, string amount, string isLive)
    {
        try
        {
            if (plugin == null) GetInstance();
            (plugin ?? throw new JavaException("no plugin object")).Call("initPaykunPayment", JavaBridge.CurrentActivity, new PaymentInitListener(),
                merchant_id, access_token, customer_name, customer_email, customer_phone, product_name, order_no, amount, isLive);
            return true;
        }
        catch (JavaException e)
        {
            GameDefaults.MyLog("initPaykunPayment : " + e.Message);
            return false;
        }
    }

    /// <summary>The plugin's listener. It only queues: the work runs on the main thread at the next frame.</summary>
    public sealed class PaymentInitListener : IJavaProxy
    {
        public string InterfaceName => ListenerName;

        public void Invoke(string method, params object?[] args)
        {
            if (method == "onPaymentInit" && args is [string response, ..])
                MainThread.Post(() => onPaymentInit(response));
        }

        static void onPaymentInit(string response)
        {
            GameDefaults.MyLog("onPaymentInit : " + response);
            // Read as a reply is: text cut short or not an object is refused, never thrown raw. Each report goes to
            // the server, a later one too: an order first reported pending may report again once it settles.
            var tree = RestReply.Parse(response);
            if (Lobby.TitleScreen.Instance is { } title) Integrations.AppsFlyerEventController.PurchaseComplete(title.appsFlyerData);
            CashFree_PayU_UI.instance?.Payment_CashFree_Status_Handel(tree);
        }
    }
}

/// <summary>The PayU plugin: a payment manager, its parameter object and a listener, made afresh for each payment.</summary>
public static class PayUPluginIntegration
{
    public const string ManagerClass = "com.paymentplugin.PaymentManager";
    public const string ParamsClass = "com.paymentplugin.PaymentParams";
    public const string ListenerName = "com.paymentplugin.PaymentResponseListener";

    public static void AddMoney(string productinfo, string phone, string txnid, string firstname, string email, int amount, string appName,
        string isProduction, string key, string surl, string furl, string udf1, string udf2, string udf3, string udf4, string udf5, string encs)
    {
        var manager = JavaBridge.New(ManagerClass);
        var parameters = PaymentParams.CreatePaymentParams(productinfo, phone, txnid, firstname, email, amount, appName, isProduction, key, surl, furl, udf1, udf2, udf3, udf4, udf5, encs);
        manager.Call("startPayment", JavaBridge.CurrentActivity, parameters, new PayUResponse());
    }

    /// <summary>The first form of a payment: it makes the manager and goes no further; no deposit route leads to it.</summary>
    public static void AddMoney_old(int amount) => JavaBridge.New(ManagerClass);

    public static class PaymentParams
    {
        public static IJavaObject CreatePaymentParams(string productinfo, string phone, string txnid, string firstname, string email, int amount, string appName,
            string isProduction, string key, string surl, string furl, string udf1, string udf2, string udf3, string udf4, string udf5, string encs)
        {
            var p = JavaBridge.New(ParamsClass);
            p.Set("productInfo", productinfo);
            // The plugin pays for the signed-in number, whatever the order says.
            p.Set("phone", GameDefaults.PHONE);
            p.Set("transactionId", txnid);
            p.Set("firstName", firstname);
            p.Set("email", email);
            p.Set("amount", amount.ToString(CultureInfo.InvariantCulture));
            p.Set("appName", appName);
            p.Set("udf1", udf1);
            p.Set("udf2", udf2);
            p.Set("udf3", udf3);
            p.Set("udf4", udf4);
            p.Set("udf5", udf5);
            p.Set("surl", surl);
            p.Set("furl", furl);
            p.Set("productionEnv", isProduction);
            p.Set("merchantKey", key);
            p.Set("salt", encs);
            p.Set("userCredentials", key + ":" + GameDefaults.PHONE);
            return p;
        }
    }

    /// <summary>The four callbacks. Each only queues: the work runs on the main thread at the next frame.</summary>
    public sealed class PayUResponse : IJavaProxy
    {
        public string InterfaceName => ListenerName;

        public void Invoke(string method, params object?[] args)
        {
            var first = args.Length > 0 ? args[0] : null;
            switch (method)
            {
                case "onPaymentSuccess": onPaymentSuccess(first); break;
                case "onPaymentFailure": onPaymentFailure(first); break;
                case "onPaymentCancel": onPaymentCancel(first is true); break;
                case "onError": onError(first as string ?? ""); break;
            }
        }

        // The gateway's own result objects are not read: the server settles the payment.
        public void onPaymentSuccess(object? response) => MainThread.Post(() =>
        {
            GameDefaults.MyLog("Payment Success");
            var title = Lobby.TitleScreen.Instance;
            Reload(title);
            // Only the first report of a payment still finds its id: a repeat raises nothing.
            if (PlayerPrefs.HasKey(TxnIdKey))
            {
                if (title != null) Integrations.AppsFlyerEventController.PurchaseComplete(title.appsFlyerData);
                PlayerPrefs.DeleteKey(TxnIdKey);
            }
        });

        public void onPaymentFailure(object? response) => MainThread.Post(() =>
        {
            Reload(Lobby.TitleScreen.Instance);
            if (PlayerPrefs.HasKey(TxnIdKey)) PlayerPrefs.DeleteKey(TxnIdKey);
        });

        public void onPaymentCancel(bool isTxnInitiated) => MainThread.Post(() =>
        {
            GameDefaults.MyLog("onPaymentCancel : " + isTxnInitiated);
            Lobby.TitleScreen.Instance?.Payment_Cancel_Or_Error("C", "Usercancelled from app side");
        });

        public void onError(string errorResponse) => MainThread.Post(() =>
        {
            GameDefaults.MyLog("onError : " + errorResponse);
            Lobby.TitleScreen.Instance?.Payment_Cancel_Or_Error("F", errorResponse);
        });

        static void Reload(Lobby.TitleScreen? title)
        {
            GameDefaults.MyLog("API_Call_RefreshData");
            title?.RefreshData();
        }
    }

    public const string TxnIdKey = "txnid";
}
