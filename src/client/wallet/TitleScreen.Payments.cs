using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// The lobby's side of deposits: the configuration check before paying in or out, the report of a cancelled or
// failed PayU payment, and the full-screen page viewer.
public sealed partial class TitleScreen
{
    public IWebView? webView { get; private set; }

    public void checkGameVersionOnPayInPayOut()
    {
        Log("check game version code here 5");
        CheckGameVersion();
    }

    public void Payment_Cancel_Or_Error(string status, string remark) => StartCoroutine(Payment_Cancel_OR_Error_Process(status, remark));

    IEnumerator Payment_Cancel_OR_Error_Process(string status, string remark)
    {
        var call = RestCall.Post("payu-response", new RestForm
        {
            { "token", GameDefaults.AUTH_KEY },
            { "txnid", PlayerPrefs.GetString(PayUPluginIntegration.TxnIdKey, "") },
            { "status", status },
            { "remark", remark },
        });
        Log("API_Call");
        yield return call;
        if (status == "C") WarningScreen.instance?.Show("Payment Cancel", "You cancelled the transaction.");
        else if (status == "F") WarningScreen.instance?.Show("Error..!", "Something went wrong please try again.");
        PlayerPrefs.DeleteKey(PayUPluginIntegration.TxnIdKey);
    }

    /// <summary>Opens a page full screen; the payment pages report their way out by path.</summary>
    public void Action_Open_WebView(string url)
    {
        if (OpenPage(url) is { } view) webView = view;
    }

    /// <summary>A new full-screen page that reports the payment paths; null where pages cannot be shown.</summary>
    public IWebView? OpenPage(string url)
    {
        var view = WebViews.Create();
        if (view == null)
        {
            ToastMessage.Instance.showToastOnUiThread("Pages cannot be shown here.");
            return null;
        }
        view.ShowSpinner = true;
        view.Load(url);
        view.ShowToolbar();
        view.OnMessageReceived += message => OnPaymentPageMessage(view, message);
        view.OnKeyCodeReceived += code => Log("KeyCode : " + code);
        view.Show();
        return view;
    }

    static readonly Dictionary<string, string> PagePaths = new() { ["cancel"] = "Cancel", ["sucess"] = "sucess", ["failed"] = "failed" };

    public void OnPaymentPageMessage(IWebView view, WebViewMessage message)
    {
        Log("Message : " + message.Path);
        if (!PagePaths.TryGetValue(message.Path, out var name)) return;
        Log(name);
        view.CleanCache();
        view.Hide();
        view.ShowToolbar();
        RefreshData();
    }

    // ----- panel switches of the wallet area

    public Node? WalletAddUI, RecordUI, MyAccountUI, MyTransactionUI, TransDetailUI;
    public GameRecordUI? gameRecordUI;

    public void Action_AddWallete_Open()
    {
        Tap();
        // The hub shows the balances, name and KYC line as they stand now, not as they were when it was built.
        SetUserMainBalance();
        SetUserWinBalance();
        ShowFullName();
        ProfileScreen.Instance?.ManagedKyc();
        Show(WalletAddUI);
    }

    public void Action_AddWallete_Close() { Tap(); Hide(WalletAddUI); }
    public void Action_Records_Open() { Tap(); gameRecordUI?.Show(); }
    public void Action_Records_Close() { Tap(); Hide(RecordUI); }
    // The account is the wallet hub: the top bar's balance opens it as the bottom bar's wallet does.
    public void Action_MyAccount_Open() => Action_AddWallete_Open();
    public void Action_MyAccount_Close() { Tap(); Hide(MyAccountUI); }
    public void Action_MyTrans_Open() { Tap(); TransactionHistoryScreen.instance?.Show(); }
    public void Action_MyTrans_Close() { Tap(); Hide(MyTransactionUI); }
    public void Action_TransDetail_Close() { Tap(); Hide(TransDetailUI); }
}
