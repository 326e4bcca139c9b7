/*
 * Runs a payout of winnings from the opening of a form to the server's answer. Opening a form
 * clears it, asks for the last payout details and then shows it. Submitting disables the button
 * and starts a chain of coroutines: the fields are checked, Verify has the server check the
 * account, and only status 1 leads on to the payout request, whose reply PayoutAnswer handles for
 * both methods. The input fields are the shared state of the chain, and the button stays disabled
 * until one of its endings calls On.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// Payouts of winnings to a bank account or a UPI address: the server verifies the account, then places the payout.
public sealed partial class TitleScreen
{
    /// <summary>
    /// Filled while the wallet area is built: TDSDetailsScreen in BuildWalletArea, the others in
    /// BuildWithdrawal. They are null before that.
    /// </summary>
    public Node? WithdrwalUI, WithdrwalBankUI, WithdrwalUpiUI, TDSDetailsScreen;
    public InputField? inpacconntno, inpConfirmAcconntNo, inpifsccode, inpbankamount, inpaccountname, inpbankname, inpbrnachcode;
    public Text? txtWithrawaBankInfo, txtWithrawaUpiInfo, txtWithdrawAvailable;
    // The panel's method buttons and the forms' submit buttons; the configuration's switches show or hide them.
    public Button? Bank_Button, UPI_Button, Bank_withDrawalButton, UPI_withDrawalButton;
    public InputField? inpUpiid, inpUpiamount;

    /// <summary>
    /// Without a valid name the name form opens in place of the panel, because the bank check sends
    /// GameDefaults.FULLNAME as the account's name.
    /// </summary>
    public void Action_Open_Withdrwal()
    {
        Tap();
        checkGameVersionOnPayInPayOut();
        if (GameDefaults.IsNameValid)
        {
            SetUserWinBalance();
            Show(WithdrwalUI);
        }
        else UpdateProfile.Instance?.ShowName();
    }

    public void Action_Close_Withdrwal()
    {
        Tap();
        Hide(WithdrwalUI);
    }

    /// <summary>
    /// Only clears the form and starts the lookup. GetSavedBankDetails_NewAPI shows the form
    /// itself, so the player doesn't type into fields that the reply then overwrites.
    /// </summary>
    public void Action_Open_Bank_With()
    {
        Tap();
        foreach (var f in new[] { inpacconntno, inpConfirmAcconntNo, inpifsccode, inpbankamount, inpaccountname, inpbankname, inpbrnachcode }) SetInput(f, "");
        WalletUi.Say(txtWithrawaBankInfo, "");
        StartCoroutine(GetSavedBankDetails_NewAPI());
    }

    public void Action_Close_Bank_With()
    {
        Tap();
        Hide(WithdrwalBankUI);
    }

    public void AA_OnIFSCchange()
    {
        // Writes only when the text differs, so a change notice raised by the write itself finds
        // equal text and stops. The invariant culture keeps the result the same on every device:
        // "i" becomes "I" under Turkish settings too.
        if (inpifsccode != null && inpifsccode.text != inpifsccode.text.ToUpperInvariant()) inpifsccode.text = inpifsccode.text.ToUpperInvariant();
    }

    public void Action_Withdrwal_Bank_Requrest()
    {
        // Disabled before the coroutine starts, so that a second tap can't place a second payout.
        // A new way out of the chain has to call On as well, or the button stays dead.
        if (Bank_withDrawalButton != null) Bank_withDrawalButton.interactable = false;
        Tap();
        StartCoroutine(Verify_Bank_Proccess());
    }

    public void Action_Open_UPI_With()
    {
        Tap();
        SetInput(inpUpiamount, "");
        SetInput(inpUpiid, "");
        WalletUi.Say(txtWithrawaUpiInfo, "");
        StartCoroutine(GetSavedUpiDetails());
    }

    public void Action_Close_UPI_With()
    {
        Tap();
        Hide(WithdrwalUpiUI);
    }

    public void Action_Withdrwal_UPI_Requrest()
    {
        if (UPI_withDrawalButton != null) UPI_withDrawalButton.interactable = false;
        Tap();
        StartCoroutine(Verify_UPI_Proccess());
    }

    public void Action_ShowTDS_Details()
    {
        Hide(WithdrwalUI);
        Show(TDSDetailsScreen);
    }

    public void Action_HideTDS_Details() => Hide(TDSDetailsScreen);

    /// <summary>
    /// A missing field reads as empty text, so the checks before a request treat it as not filled
    /// in.
    /// </summary>
    static string Of(InputField? f) => f?.text ?? "";

    /// <summary>
    /// Puts the player's token in front of the given fields. The lookups, the account checks and
    /// the payouts all build their forms here, so callers pass only what is special to their
    /// request.
    /// </summary>
    static RestForm Payout(params (string, string)[] fields)
    {
        var form = new RestForm { { "token", GameDefaults.AUTH_KEY } };
        foreach (var (k, v) in fields) form.Add(k, v);
        return form;
    }

    /// <summary>A detail as the bare value: a JSON string without its quotes, a number as its digits.</summary>
    static string Detail(JsonObject details, string key) => details.Has(key) ? details.Text(key) : "";

    public IEnumerator GetSavedBankDetails_NewAPI()
    {
        yield return null;
        ShowHud();
        var call = RestCall.Post("last-payout-details", Payout(("payout_type", "IMPS")));
        yield return call;
        Log("last-payout-details : " + call.Text);
        // The finally block opens the form and takes the HUD down even when the reply can't be
        // parsed; the exception itself still travels on. The player can then fill in the form by
        // hand.
        try
        {
            // An empty reply becomes null, and null never equals status 1, so it takes the same
            // path as a refusal and leaves the fields blank.
            var reply = call.Text.Length > 0 ? RestReply.Parse(call.Text) : null;
            if (reply?.Status() == 1)
            {
                var details = CashFree_PayU_UI.Third(reply);
                SetInput(inpacconntno, Detail(details, "bankAccount"));
                // The saved number goes into both fields, so the comparison in
                // Verify_Bank_Proccess passes without the player typing it again.
                SetInput(inpConfirmAcconntNo, Detail(details, "bankAccount"));
                SetInput(inpifsccode, Detail(details, "ifsc"));
            }
            else
            {
                SetInput(inpacconntno, "");
                SetInput(inpConfirmAcconntNo, "");
                SetInput(inpifsccode, "");
            }
        }
        finally
        {
            Show(WithdrwalBankUI);
            HudHide();
        }
    }

    public IEnumerator Verify_Bank_Proccess()
    {
        void On() { if (Bank_withDrawalButton != null) Bank_withDrawalButton.interactable = true; }
        if (Of(inpConfirmAcconntNo).Length == 0 || Of(inpbankamount).Length == 0 || Of(inpacconntno).Length == 0 || Of(inpifsccode).Length == 0)
        {
            WalletUi.Say(txtWithrawaBankInfo, "Please fill all the details");
            On();
            yield break;
        }
        // The numbers are compared as text, character by character: "0123" and "123" don't match,
        // although they are equal as numbers.
        if (Of(inpConfirmAcconntNo) != Of(inpacconntno))
        {
            WalletUi.Say(txtWithrawaBankInfo, "Account number doesn't match.");
            On();
            yield break;
        }
        // The check carries the account but not the amount, which is first sent with the payout.
        // The payout coroutine is passed as a method and is created only if the check succeeds.
        yield return Verify("verify/bank", Payout(("accountNo", Of(inpacconntno)), ("ifsc", Of(inpifsccode)), ("name", GameDefaults.FULLNAME), ("mobile", GameDefaults.PHONE)),
            txtWithrawaBankInfo, On, Withdrwal_Bank_Proccess_New_API);
    }

    /// <summary>The account check before a payout: verified goes on to the payout, a refusal says why and gives the button back.</summary>
    IEnumerator Verify(string path, RestForm form, Text? info, Action buttonOn, Func<IEnumerator> payout)
    {
        ShowHud();
        var call = RestCall.Post(path, form);
        yield return call;
        Log("/" + path + " " + call.Text);
        var reply = Readable(call, buttonOn);
        if (reply == null) yield break;
        if (reply.Status() == 1)
        {
            // Waiting for the payout inside this coroutine keeps the submit button disabled
            // through both requests; PayoutAnswer turns it on again.
            yield return payout();
            yield break;
        }
        WalletUi.Say(info, reply.Message());
        buttonOn();
        HudHide();
    }

    /// <summary>The reply, or null with the button back on: an empty or unreadable reply ends the chain.</summary>
    static JsonObject? Readable(RestCall call, Action buttonOn)
    {
        if (call.Text.Length == 0)
        {
            buttonOn();
            return null;
        }
        try
        {
            var reply = RestReply.Parse(call.Text);
            // The result is dropped on purpose: a status that raises ReplyFormatException does so
            // here, inside the try, and not later in a caller that has no catch.
            reply.Status();
            return reply;
        }
        catch (ReplyFormatException)
        {
            // The submit button comes back so that the player can try again.
            buttonOn();
            return null;
        }
    }

    public IEnumerator Withdrwal_Bank_Proccess_New_API()
    {
        yield return null;
        // Removes the message of an earlier attempt, so an old refusal doesn't stand beside the
        // new request.
        WalletUi.Say(txtWithrawaBankInfo, "");
        Log("Bank Request");
        ShowHud();
        var call = RestCall.Post("payout_request", Payout(("payout_type", "IMPS"), ("account_no", Of(inpacconntno)), ("ifsc_code", Of(inpifsccode)), ("amount", Of(inpbankamount))));
        yield return call;
        Log("Bank : " + call.Text);
        // The clearing step runs only when the payout was placed. After a refusal the entries
        // stay, and the player can correct one and submit again.
        PayoutAnswer(call, txtWithrawaBankInfo, Bank_withDrawalButton, () =>
        {
            SetInput(inpifsccode, "");
            SetInput(inpacconntno, "");
            SetInput(inpConfirmAcconntNo, "");
            SetInput(inpbankamount, "");
        });
    }

    /// <summary>
    /// Ends the chain for both methods. Status 1 is a placed payout, 2 asks for KYC, and any other
    /// value shows the server's message in the form.
    /// </summary>
    void PayoutAnswer(RestCall call, Text? info, Button? button, Action clear)
    {
        void On() { if (button != null) button.interactable = true; }
        var reply = Readable(call, On);
        if (reply == null) return;
        switch (reply.Status())
        {
            case 1:
                WalletUi.Say(info, "Withdrawal request placed successfully.", good: true);
                clear();
                On();
                RefreshData();
                HudHide();
                break;
            case 2:
                HudHide();
                On();
                // The form stays open and filled behind the warning, so the same payout can be
                // submitted once KYC is done.
                WarningScreen.instance?.Show("KYC Pending", "Your KYC is pending please do KYC first to complete the withdrawal.", [() => KycHandler.Instance?.Show()]);
                break;
            default:
                WalletUi.Say(info, reply.Message());
                On();
                HudHide();
                break;
        }
    }

    /// <summary>
    /// Fills in only the UPI address; the amount is left for the player. On a refusal the server's
    /// message goes to the form's error line, and an empty reply leaves that line blank. The form
    /// opens in either case, through the finally block.
    /// </summary>
    public IEnumerator GetSavedUpiDetails()
    {
        yield return null;
        var call = RestCall.Post("last-payout-details", Payout(("payout_type", "UPI")));
        yield return call;
        Log("last-payout-details : " + call.Text);
        try
        {
            var reply = call.Text.Length > 0 ? RestReply.Parse(call.Text) : null;
            if (reply?.Status() == 1) SetInput(inpUpiid, Detail(CashFree_PayU_UI.Third(reply), "vpa"));
            else
            {
                WalletUi.Say(txtWithrawaUpiInfo, reply?.Message() ?? "");
                SetInput(inpUpiamount, "");
            }
        }
        finally { Show(WithdrwalUpiUI); }
    }

    public IEnumerator Verify_UPI_Proccess()
    {
        void On() { if (UPI_withDrawalButton != null) UPI_withDrawalButton.interactable = true; }
        if (Of(inpUpiid).Length == 0 || Of(inpUpiamount).Length == 0)
        {
            On();
            WalletUi.Say(txtWithrawaUpiInfo, "Please fill all the details");
            yield break;
        }
        // Only the address is checked here; a status of 1 continues with Withdrwal_UPI_Proccess,
        // which sends the amount.
        yield return Verify("verify/upi", Payout(("upi", Of(inpUpiid))), txtWithrawaUpiInfo, On, Withdrwal_UPI_Proccess);
    }

    public IEnumerator Withdrwal_UPI_Proccess()
    {
        Log("UPI Request");
        ShowHud();
        var call = RestCall.Post("payout_request", Payout(("payout_type", "UPI"), ("vpa", Of(inpUpiid)), ("amount", Of(inpUpiamount))));
        yield return call;
        Log("UPI Request " + call.Text);
        PayoutAnswer(call, txtWithrawaUpiInfo, UPI_withDrawalButton, () =>
        {
            SetInput(inpUpiid, "");
            SetInput(inpUpiamount, "");
        });
    }
}
