/*
 * Drives the KYC form and the one-time-code panel. Both ways of verifying go through Submit, which
 * posts one value with the player's token and calls either the accepted or the refused action by
 * the reply's status. Acceptance sets GameDefaults.KYC to "COMPLETED", which other screens test,
 * and asks the title and profile screens to update. The code panel has a resend countdown, of
 * which only the one held in resendTimer may be running.
 */
using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>Identity verification by PAN (with the birth date in eight boxes) or by a one-time code; the server decides.</summary>
public sealed partial class KycHandler : Component
{
    public static KycHandler? Instance { get; private set; }

    public Node? kycUI, kycOtpUi, kycOtpLoading;
    public InputField? aadharInp, PAN_Inp, fullName, dateOfBirthInp, kycOtp;
    public Text? infoText;
    public readonly List<Text> dobLables = [];
    public Button? submitKyc, btnotpresend;
    Routine? resendTimer;

    static readonly string[] Placeholders = ["D", "D", "M", "M", "Y", "Y", "Y", "Y"];

    protected override void Awake()
    {
        Instance = this;
        clearMessage();
    }

    public void Show() => kycUI?.SetActive(true);

    public void Hide()
    {
        kycUI?.SetActive(false);
        clearMessage();
    }

    public void clearMessage()
    {
        Set(infoText, "");
        foreach (var f in new[] { fullName, PAN_Inp, aadharInp, dateOfBirthInp }) Set(f, "");
        // Must come before the loop below: it writes the placeholder letters, which the loop then
        // blanks. It also disables Submit, the date being empty now.
        OnRemoveFoucsOf_InputFiled();
        // Blank until the date is typed into again, which brings the day, month and year letters back.
        foreach (var box in dobLables) box.text = "";
    }

    public void OnCloseButtonClick()
    {
        Tap();
        Hide();
    }

    public void OnValueChange()
    {
        // Written back only if something changes. Typing "abc" sets "ABC", and if that raises the
        // event again, the second pass finds nothing to change and ends.
        if (PAN_Inp != null && PAN_Inp.text != PAN_Inp.text.ToUpperInvariant()) PAN_Inp.text = PAN_Inp.text.ToUpperInvariant();
    }

    /// <summary>
    /// Repaints the date boxes from the hidden input. With "2503" typed, boxes 0 to 3 show the
    /// figures, 4 to 7 show Y, and box 4 is outlined while the input has focus.
    /// </summary>
    public void OnRemoveFoucsOf_InputFiled()
    {
        var date = Of(dateOfBirthInp);
        for (var k = 0; k < dobLables.Count; k++)
        {
            var typed = k < date.Length;
            dobLables[k].text = typed ? date[k].ToString() : Placeholders[k];
            dobLables[k].color = typed ? Look.Palette.TextMain : Look.Palette.TextPlaceholder;
            // The cap at 7 keeps the outline on the last box once all eight figures are in.
            if (dobLables[k].node.Parent?.GetComponent<Shape>() is { } box)
                box.style = DateBox(dateOfBirthInp?.isFocused == true && k == Math.Min(date.Length, 7));
        }
        var complete = date.Length == 8;
        if (submitKyc != null) submitKyc.interactable = complete;
        // A full date gives up the focus. That raises FocusChanged, which calls this method again;
        // the test on Input.Focused ends the loop once the focus has gone.
        if (complete && dateOfBirthInp != null && Input.Focused == dateOfBirthInp) Input.SetFocus(null);
    }

    public void OnSubmitButtonClick()
    {
        Tap();
        if (Of(PAN_Inp).Length == 0) Set(infoText, "Please fill all details.");
        else StartCoroutine(SubmitKycData());
    }

    public void OnSubmitAdharButtonClick()
    {
        Tap();
        if (Of(aadharInp).Length == 0) Set(infoText, "Please fill all details.");
        else StartCoroutine(SubmitKycData());
    }

    public void showKycOtpUi()
    {
        // An older countdown is stopped first, or two would write to the same label and the
        // earlier one would enable the button too soon.
        resendTimer?.Stop();
        resendTimer = StartCoroutine(Otp_ResendTimer());
        kycOtpLoading?.SetActive(true);
        CallBackDelay.Instace.LateCall(20, () => kycOtpLoading?.SetActive(false));
        kycOtpUi?.SetActive(true);
    }

    public void CloseKycOtpUi()
    {
        Tap();
        kycOtpUi?.SetActive(false);
    }

    public void SubmitKycOtpClick()
    {
        Tap();
        if (Of(kycOtp).Length == 0) Set(infoText, "Please fill all details.");
        else StartCoroutine(SubmitKycOtp());
    }

    RestForm Form(string field, string value) => new() { { "token", GameDefaults.AUTH_KEY }, { field, value } };

    /// <summary>
    /// The PAN is read when this method is called, not when the coroutine runs, so later typing
    /// does not alter what is sent. On acceptance everything waits for the message to be dismissed,
    /// and KYC is set before the profile screen is told.
    /// </summary>
    public IEnumerator SubmitKycData() => Submit("kyc/pan/verify", "pan_number", Of(PAN_Inp), "kyc/pan/verify : ", reply =>
        ShowInfo("KYC Review", reply.Message(), () =>
        {
            Hide();
            HideInfo();
            TitleScreen.Instance?.RefreshData();
            GameDefaults.KYC = "COMPLETED";
            ProfileScreen.Instance?.ManagedKyc();
        }), Refused);

    /// <summary>
    /// Unlike the PAN check, success takes effect at once, without a message to dismiss, and ends
    /// the resend countdown with the panel.
    /// </summary>
    public IEnumerator SubmitKycOtp() => Submit("kyc/verify", "kycOtp", Of(kycOtp), "SubmitKycOtp : ", _ =>
    {
        kycOtpUi?.SetActive(false);
        resendTimer?.Stop();
        resendTimer = null;
        GameDefaults.KYC = "COMPLETED";
        Hide();
        TitleScreen.Instance?.RefreshData();
        ProfileScreen.Instance?.ManagedKyc();
    }, message =>
    {
        Refused(message);
        // The form's line is under the code panel, out of sight.
        Toast(message);
    });

    /// <summary>Sends one value to be verified; the server's status 1 accepts it, anything else is refused with its message.</summary>
    IEnumerator Submit(string path, string field, string value, string log, Action<System.Text.Json.Nodes.JsonObject> accepted, Action<string> refused)
    {
        ShowHud();
        var call = RestCall.Post(path, Form(field, value), new Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey());
        yield return call;
        Log(log + call.Text);
        var reply = RestReply.Parse(call.Text);
        if (reply.Status() == 1) accepted(reply);
        else refused(reply.Message());
        HudHide();
    }

    /// <summary>
    /// Leaves the PAN in place so it can be corrected, and empties the other fields of the form.
    /// </summary>
    void Refused(string message)
    {
        Set(infoText, message);
        Set(fullName, "");
        Set(aadharInp, "");
        Set(dateOfBirthInp, "");
    }

    public IEnumerator Otp_ResendTimer()
    {
        if (btnotpresend != null) btnotpresend.interactable = false;
        // The countdown is started before the panel is shown, so the label has to be found while
        // it may still be inactive.
        var label = btnotpresend?.node.GetComponentInChildren<Text>(includeInactive: true);
        for (var i = 0; i < 60; i++)
        {
            yield return new WaitForSeconds(1);
            // The number is written after each second's wait: i = 0 gives 60 after the first
            // second and i = 58 gives 2 after the 59th. The 1 is replaced by plain RESEND in the
            // same step.
            Set(label, "RESEND (" + (60 - i) + ")");
        }
        if (btnotpresend != null) btnotpresend.interactable = true;
        Set(label, "RESEND");
    }
}
