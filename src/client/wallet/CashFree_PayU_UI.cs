using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>
/// The add-money dialog: a gateway chooser, then the amount form. The server creates the order, the plugin takes the
/// payment and the server confirms it; the client only reloads the balances afterwards.
/// </summary>
public sealed partial class CashFree_PayU_UI : Component
{
    public static CashFree_PayU_UI? instance { get; private set; }
    public static string paymentGetwayaName = "";

    public Node? PaymetOptionSelectCanvas, AddMoneyCanvas;
    public InputField? addAmount;
    public Text? message;

    public const int PayUMaximum = 10000;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Hide();
        CashFree_PayKunPlugin.GetInstance();
    }

    public void Show()
    {
        TitleScreen.Instance?.checkGameVersionOnPayInPayOut();
        Tap();
        DevicePermission.Instance?.checkReadPhoneStatePermission();
        PaymetOptionSelectCanvas?.SetActive(true);
    }

    public void Show_AddMoney(string PaymentGetwayaName)
    {
        Tap();
        paymentGetwayaName = PaymentGetwayaName;
        Set(addAmount, "");
        Set(message, "");
        if (PaymentGetwayaName == "UPI" || (DevicePermission.Instance?.isPhoneStatePermissionGranted() ?? true))
            AddMoneyCanvas?.SetActive(true);
        else
            DevicePermission.Instance?.Get_ReadPhoneStatePermission();
    }

    public void Close_AddMoney()
    {
        Tap();
        AddMoneyCanvas?.SetActive(false);
    }

    public void Action_Close()
    {
        Tap();
        Busy = false;
        Hide();
    }

    public void Hide()
    {
        PaymetOptionSelectCanvas?.SetActive(false);
        AddMoneyCanvas?.SetActive(false);
    }

    public void DemoAction() { }

    /// <summary>True while an order or a payment of this panel is under way: a second tap starts nothing.</summary>
    public bool Busy
    {
        get => busy;
        private set
        {
            busy = value;
            if (value) return;
            checkoutBound?.Stop();
            checkoutBound = null;
        }
    }
    bool busy;
    Routine? checkoutBound;

    /// <summary>Game seconds a checkout may go without the plugin's report before Add money takes a new order.</summary>
    public const float CheckoutBound = 120;

    // A plugin that never reports must not leave Add money dead for the rest of the visit.
    IEnumerator AwaitReport()
    {
        yield return new WaitForSeconds(CheckoutBound);
        Log("cashfree : no report from the plugin");
        checkoutBound = null;
        Busy = false;
    }

    public void OnAddMoneyButtonClick()
    {
        Tap();
        if (Busy) return;
        var amount = Of(addAmount);
        if (amount.Length == 0)
        {
            Set(message, "Please Enter Valid Amount.");
            return;
        }
        switch (paymentGetwayaName)
        {
            case "PayKun":
                // Only the upper limit is ours to judge; the server refuses the rest. Text that is no whole number starts nothing.
                if (!int.TryParse(amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rupees)) break;
                if (rupees <= PayUMaximum) StartCoroutine(AddMoney(amount));
                else Set(message, "You can add maximum 10,000 in single transaction.");
                break;
            case "CashFreeWallet": StartCoroutine(CashFree(amount, "wallet")); break;
            case "CashFreeAll": StartCoroutine(CashFree(amount, "all")); break;
            case "UPI": StartCoroutine(CashFree(amount, "upi")); break;
        }
    }

    public IEnumerator CashFree(string addAmount, string payMode)
    {
        Log("cforder : " + payMode);
        return Order("cforder", new RestForm { { "token", GameDefaults.AUTH_KEY }, { "orderAmount", addAmount }, { "paymentMode", payMode } }, reply =>
        {
            HudHide();
            var order = Third(reply);
            string V(string key) => order.Text(key);
            if (TitleScreen.Instance is { } title)
            {
                title.appsFlyerData.revanue = V("mAmountToPay");
                title.appsFlyerData.Content_Type = "CashFree";
            }
            // Until the plugin reports, a second tap starts no second order.
            Busy = CashFree_PayKunPlugin.initCashFreePayment(V("paymentMode"), V("appId"), V("isUpiIntent"), V("isAmazonPay"), V("isGpay"), V("isPhonePe"), V("cftoken"),
                GameDefaults.USERNAME, GameDefaults.PHONE, GameDefaults.EMAIL, V("mOrderId"), V("mCurrencty"), V("mAmountToPay"), V("paymentMethods"), V("payment_notify"));
            if (Busy) checkoutBound = StartCoroutine(AwaitReport());
        }, refusal => Set(message, refusal));
    }

    /// <summary>
    /// An order request, one at a time: an empty reply closes the panel, status 1 goes on to the plugin, status 0 is
    /// the server's refusal, and any other status ends the session.
    /// </summary>
    IEnumerator Order(string path, RestForm form, Action<JsonObject> placed, Action<string> refused)
    {
        Busy = true;
        ShowHud();
        var call = RestCall.Post(path, form, DeveloperField.None);
        yield return call;
        Busy = false;
        try
        {
            if (call.Text.Length == 0)
            {
                Toast(SomethingWentWrong);
                Hide();
                yield break;
            }
            var reply = RestReply.Parse(call.Text);
            switch (reply.Status())
            {
                case 1: placed(reply); break;
                case 0:
                    Toast(reply.Message());
                    refused(reply.Message());
                    break;
                default: TitleScreen.Instance?.DeleteSession(); break;
            }
        }
        finally { HudHide(); }
    }

    /// <summary>The reply's details object, taken by position as the server sends it third.</summary>
    internal static JsonObject Third(JsonObject reply) =>
        reply.Count > 2 && reply.GetAt(2).Value is JsonObject o ? o : throw new ReplyFormatException("the reply has no details object");

    public void Payment_CashFree_Status_Handel(JsonObject responce) => StartCoroutine(Payment_CashFree_Status_Handel_Process(responce));

    static readonly string[] ResponseKeys = ["paymentMode", "orderId", "txTime", "referenceId", "type", "txMsg", "signature", "orderAmount", "txStatus"];

    public IEnumerator Payment_CashFree_Status_Handel_Process(JsonObject responce)
    {
        Busy = false;
        var form = new RestForm { { "token", GameDefaults.AUTH_KEY } };
        foreach (var key in ResponseKeys) form.Add(key, responce.Has(key) ? responce.Text(key) : "");
        Log("cfstatus : " + responce["orderId"]);
        var call = RestCall.Post("cfstatus", form);
        yield return call;
        if (call.Text.Length == 0) yield break;
        var reply = RestReply.Parse(call.Text);
        if (!reply.Has("status") || !int.TryParse(reply.Text("status"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var status)) yield break;
        Hide();
        ShowInfo(status == 1 ? "Success..!" : "Error..!", reply.Message(), () => { HideInfo(); TitleScreen.Instance?.RefreshData(); });
    }

    // ----- the PayU route ("PayKun")

    public IEnumerator AddMoney(string addAmount) =>
        Order("payu-init", new RestForm { { "token", GameDefaults.AUTH_KEY }, { "amount", addAmount } }, reply =>
        {
            var data = reply.Obj("data");
            var productinfo = data.Text("productinfo");
            if (PlayerPrefs.HasKey(PayUPluginIntegration.TxnIdKey)) PlayerPrefs.DeleteKey(PayUPluginIntegration.TxnIdKey);
            var txnid = data.Text("txnid");
            PlayerPrefs.SetString(PayUPluginIntegration.TxnIdKey, txnid);
            // Saved now: a process killed during the checkout still knows the payment it left.
            PlayerPrefs.Save();
            var amount = (int)decimal.Parse(data.Text("amount"), NumberStyles.Number, CultureInfo.InvariantCulture);
            HudHide();
            if (TitleScreen.Instance is { } title)
            {
                title.appsFlyerData.revanue = amount.ToString(CultureInfo.InvariantCulture);
                title.appsFlyerData.Content_Type = "PayU";
            }
            Log("result : " + productinfo);
            try
            {
                PayUPluginIntegration.AddMoney(productinfo, GameDefaults.PHONE, txnid, data.Text("firstname"), data.Text("email"), amount, "Ludo Korvine",
                    data.Text("isProduction"), data.Text("key"), data.Text("surl"), data.Text("furl"), data.Text("udf1"), data.Text("udf2"), data.Text("udf3"),
                    data.Text("udf4"), data.Text("udf5"), data.Text("encs"));
            }
            catch (JavaException e)
            {
                // The panel stays, so that the player can try again.
                Log("payu : " + e.Message);
                return;
            }
            Hide();
        }, _ => Hide());
}
