/*
 * Takes an amount from a form, posts it to the server as a payment order and loads the checkout
 * page named in the reply into a web view. Control runs from the Continue button through the
 * CreatePaymentOrder coroutine to one of two page callbacks, one for a reported final status and
 * one for a closed page. Both take the handlers off the page, hide the form and show a dialog.
 * Build wires the form and leaves it hidden until Show. A second, smaller component opens a test
 * page through the title screen and keeps the view it gets back.
 */
using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>Add money on the server's checkout page; the page reports the outcome, the server settles it.</summary>
public sealed class AddMoneyScreen : Component
{
    public static AddMoneyScreen? Instance { get; private set; }

    public InputField? addAmountTextField;
    public Text? messageTextField;
    public Node? canvas;
    public IWebView? webView;
    public string status = "";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A screen destroyed late must not clear the reference that a newer one has set in its own
        // Awake.
        if (Instance == this) Instance = null;
    }

    public void Show()
    {
        Set(messageTextField, "");
        Set(addAmountTextField, "");
        canvas?.SetActive(true);
    }

    public void Hide()
    {
        Set(messageTextField, "");
        Set(addAmountTextField, "");
        canvas?.SetActive(false);
    }

    public void OnCloseButtonClick()
    {
        Tap();
        Hide();
    }

    public void OnAddMoneyButtonClicked()
    {
        Tap();
        Log("OnAddMoneyButtonClicked : " + Of(addAmountTextField) + " " + messageTextField?.text);
        StartCoroutine(CreatePaymentOrder(Of(addAmountTextField)));
    }

    const string Sorry = "Something went wrong, Please try again later!";

    public IEnumerator CreatePaymentOrder(string addAmount)
    {
        ShowHud();
        var call = RestCall.Post("cf/ios/initiate", new RestForm { { "token", GameDefaults.AUTH_KEY }, { "orderAmount", addAmount }, { "paymentMode", "all" } });
        yield return call;
        Log("cashfreeAddMoney : " + call.Text);
        if (call.Text.Length == 0) yield break;
        var reply = RestReply.Parse(call.Text);
        // The view is created only after status 1, because && stops at a false left side. A
        // refusal and a Create that yields null both end in the error dialog.
        if (reply.Status() == 1 && WebViews.Create() is { } view)
        {
            webView = view;
            // Each lambda captures this view and goes into a field as it is attached, because -=
            // needs the same delegate and the same lambda written out again would be another one.
            // All three are attached before Load, so no event of the loading page is missed.
            view.OnShouldClose += closeHandler = () => WebView_OnShouldClose(view);
            view.OnMessageReceived += messageHandler = message => WebView_OnMessageReceived(view, message);
            view.OnPageFinished += finishedHandler = (code, url) => WebView_OnPageFinished(view, code, url);
            view.ShowToolbar();
            view.Load(reply.Text("data"));
            view.Show();
        }
        else ShowInfo("Error..!!", Sorry, () => { Hide(); HideInfo(); });
        HudHide();
    }

    // The handlers as attached to the current page, so that they can be taken off it again.
    Func<bool>? closeHandler;
    Action<WebViewMessage>? messageHandler;
    Action<int, string>? finishedHandler;

    public void WebView_OnMessageReceived(IWebView? view, WebViewMessage message)
    {
        status = message["status"];
        // Only these three statuses end the checkout. After any other message the page, its
        // handlers and the form stay as they are, though the status field already holds the new
        // value.
        if (status is not ("success" or "failure" or "under_process")) return;
        Log("Your final status is: " + status);
        // The dialog's action runs later, when another message may have overwritten the status
        // field. The local copy keeps the outcome that belongs to this dialog.
        var outcome = status;
        // Detached before Destroy, so that a close event raised by destroying the page cannot
        // reach WebView_OnShouldClose and put the error dialog over the real outcome.
        Detach(view);
        view?.Destroy();
        webView = null;
        Hide();
        ShowInfo(outcome, message["message"], () =>
        {
            if (outcome == "success") SceneManager.LoadScene(0);
            else
            {
                TitleScreen.Instance?.RefreshData();
                HideInfo();
            }
        });
    }

    /// <summary>
    /// Runs when the page asks to close before a final status was handled, since a handled one has
    /// already detached this handler. The outcome is unknown at this point, so dismissing the
    /// dialog refreshes the title screen's data, as it does after a failure.
    /// </summary>
    public bool WebView_OnShouldClose(IWebView? view)
    {
        Detach(view);
        webView = null;
        Hide();
        ShowInfo("Error..!!", Sorry, () => { TitleScreen.Instance?.RefreshData(); HideInfo(); });
        return true;
    }

    public void WebView_OnPageFinished(IWebView? view, int code, string url) => Log("URL : " + url);

    void Detach(IWebView? view)
    {
        if (view == null) return;
        // Removing a delegate that is null or no longer attached has no effect, so a second Detach
        // of the same page changes nothing.
        view.OnShouldClose -= closeHandler;
        view.OnMessageReceived -= messageHandler;
        view.OnPageFinished -= finishedHandler;
    }

    public static AddMoneyScreen Build(Node canvas)
    {
        // The component sits on this holder and only the canvas beneath it is switched off, so
        // closing the form does not deactivate the node that runs the coroutines.
        var holder = new Node("AddMoneyScreen", canvas).Stretch();
        return holder.AddComponent<AddMoneyScreen>(s =>
        {
            s.addAmountTextField = Input("Enter amount", ContentType.Standard, 12).Named("addAmountTextField");
            s.messageTextField = ErrorLine().Named("messageTextField");
            s.canvas = AmountForm("Pay on the web", s.OnCloseButtonClick, s.addAmountTextField, s.messageTextField, "The checkout page opens in your browser.",
                PrimaryButton("Continue", s.OnAddMoneyButtonClicked).Named("OnAddMoneyButtonClicked")).Named("AddMoneyScreenCanvas");
            s.canvas.SetActive(false);
            holder.Add(s.canvas);
        });
    }
}

/// <summary>Opens the server's test payment page for the signed-in player, in a page of its own.</summary>
public sealed class PaytmController : Component
{
    public IWebView? webView;

    public void Action_OpenPaytm()
    {
        // The field changes only when there is a title screen and it returns a view; otherwise the
        // earlier reference stays.
        if (TitleScreen.Instance?.OpenPage(GameDefaults.APIURL + "testtxn/" + GameDefaults.USERID) is { } view) webView = view;
    }

    /// <summary>The test page's way out, as the lobby's viewer handles it; no page is given this handler.</summary>
    public void OnMessageReceived(IWebView view, WebViewMessage message) => TitleScreen.Instance?.OnPaymentPageMessage(view, message);
}
