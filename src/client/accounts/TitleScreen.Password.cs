using System.Collections;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// A password beside the one-time codes: reset from the login panel with a code, changed from the settings.
public sealed partial class TitleScreen
{
    public const float RecoverySendDelay = 0.6f;

    public Node? ForgotUI, ForgotChangePasswordUI, FOrgotSuccessUI, ChangePasswordUI;
    public InputField? inpforgotMobileNo, inpForgotOtp, ForgotinpCPNewPws1, ForgotinpCPNewPws2;
    public InputField? inpCPOldPws, inpCPNewPws1, inpCPNewPws2;
    public Text? txtforgotinfo, txtOTPinfo, FogotChangePassInfotext, ForgotSuccessMsg, txtChangePwsinfo;
    public Button? SendForgotOtpButton, Resendnotpresend;

    public void Action_ForgotOpen()
    {
        Tap();
        if (SendForgotOtpButton != null) SendForgotOtpButton.interactable = true;
        SlideY(loginUi, 600);
        SlideY(ForgotUI, 0);
        SetInput(inpforgotMobileNo, "");
        SetText(txtforgotinfo, "");
    }

    public void Action_ForgotClose()
    {
        Tap();
        SlideY(loginUi, 0);
        SlideY(ForgotUI, -600);
    }

    public void Action_Forgot_SentOTP()
    {
        SetText(txtforgotinfo, "");
        var number = inpforgotMobileNo?.text ?? "";
        if (number.Length == 0) return;
        if (SendForgotOtpButton != null) SendForgotOtpButton.interactable = false;
        StartCoroutine(SentOTP(number));
    }

    public void Action_ForgotOtp_Resend()
    {
        StartCoroutine(ForgotOtp_ResendTimer());
        Tap();
        StartCoroutine(ForgotOtp_ResendProcess());
        if (Resendnotpresend != null) Resendnotpresend.interactable = false;
    }

    public void Action_ChangePassOtp()
    {
        SetText(FogotChangePassInfotext, "");
        Tap();
        StartCoroutine(Forgot_Change_pass_process(inpForgotOtp?.text ?? ""));
    }

    public void Action_CloseChangePassOtp()
    {
        SetText(FogotChangePassInfotext, "");
        Tap();
        Hide(ForgotChangePasswordUI);
        SlideY(loginUi, 0);
    }

    public void Action_OK_ForgotSuccess()
    {
        Tap();
        SlideX(FOrgotSuccessUI, 600);
        SlideY(loginUi, 0);
    }

    public void Action_Open_ChangePws()
    {
        Tap();
        SetText(txtChangePwsinfo, "");
        foreach (var input in new[] { inpCPOldPws, inpCPNewPws1, inpCPNewPws2 }) SetInput(input, "");
        Show(ChangePasswordUI);
    }

    public void Action_Close_ChangePws()
    {
        Tap();
        SetText(txtChangePwsinfo, "");
        Hide(ChangePasswordUI);
    }

    public void Action_Change_Password()
    {
        SetText(txtChangePwsinfo, "");
        if (txtChangePwsinfo != null) txtChangePwsinfo.color = Look.Palette.Error;
        Tap();
        StartCoroutine(Change_pass_process());
    }

    public IEnumerator ForgotOtp_ResendTimer() => ResendCountdown(Resendnotpresend, resetText: false);

    public IEnumerator SentOTP(string number)
    {
        yield return new WaitForSeconds(RecoverySendDelay);
        RememberMobile(number);
        var call = RestCall.Post("get-otp", new RestForm { { "mobile_no", number } });
        yield return call;
        Log("get-otp " + call.Text);
        // No answer: the send button stays off until the number panel is opened again.
        if (call.Text.Length == 0) yield break;
        var reply = RestReply.Parse(call.Text);
        SetText(txtOTPinfo, reply.Message());
        if (reply.Status() == 1)
        {
            SlideY(ForgotUI, 600);
            SetInput(inpForgotOtp, "");
            Show(ForgotChangePasswordUI);
            if (SendForgotOtpButton != null) SendForgotOtpButton.interactable = true;
            StartCoroutine(ForgotOtp_ResendTimer());
        }
        else
        {
            if (SendForgotOtpButton != null) SendForgotOtpButton.interactable = true;
            // Refused while the number panel is still up: its own line says why.
            SetText(txtforgotinfo, reply.Message());
        }
    }

    /// <summary>The number of the recovery in progress: the process-wide copy, which the recovery never stores.</summary>
    static string RecoveryNumber => mobile;

    public IEnumerator ForgotOtp_ResendProcess()
    {
        var call = RestCall.Post("get-otp", new RestForm { { "mobile_no", RecoveryNumber } });
        yield return call;
        Log("get-otp " + call.Text);
        if (call.Text.Length > 0) SetText(txtOTPinfo, RestReply.Parse(call.Text).Message());
    }

    public IEnumerator Forgot_Change_pass_process(string otp)
    {
        var first = ForgotinpCPNewPws1?.text ?? "";
        var second = ForgotinpCPNewPws2?.text ?? "";
        if (first.Length == 0 || second.Length == 0)
        {
            SetText(FogotChangePassInfotext, "Please fill all the details");
            yield break;
        }
        if (first != second)
        {
            SetText(FogotChangePassInfotext, "Password & repeat password not match");
            yield break;
        }
        var call = RestCall.Post("otp-pass-reset", new RestForm { { "mobile_no", RecoveryNumber }, { "otp", otp }, { "password", first } });
        yield return call;
        if (call.Failed || call.Text.Length == 0) yield break;
        Log("otp-pass-reset status " + RestReply.Parse(call.Text).Status());
        var reply = RestReply.Parse(call.Text);
        SetText(FogotChangePassInfotext, reply.Message());
        if (reply.Status() != 1) yield break;
        SetInput(ForgotinpCPNewPws1, "");
        SetInput(ForgotinpCPNewPws2, "");
        Hide(ForgotChangePasswordUI);
        SetText(ForgotSuccessMsg, reply.Message());
        SlideX(FOrgotSuccessUI, 0);
    }

    public IEnumerator Change_pass_process()
    {
        var old = inpCPOldPws?.text ?? "";
        var first = inpCPNewPws1?.text ?? "";
        var second = inpCPNewPws2?.text ?? "";
        if (old.Length == 0 || first.Length == 0 || second.Length == 0)
        {
            SetText(txtChangePwsinfo, "Details Missing");
            yield break;
        }
        if (first != second)
        {
            SetText(txtChangePwsinfo, "Both password not match");
            yield break;
        }
        ShowHud();
        var call = RestCall.Post("password_update", new RestForm { { "token", GameDefaults.AUTH_KEY }, { "old_password", old }, { "new_password", first } });
        yield return call;
        try
        {
            if (call.Failed || call.Text.Length == 0)
            {
                SetText(txtChangePwsinfo, "Password Change failed");
                yield break;
            }
            var reply = RestReply.Parse(call.Text);
            Log("password_update status " + reply.Status());
            // Success reads as success, not in the colour of an error.
            if (txtChangePwsinfo != null) txtChangePwsinfo.color = reply.Status() == 1 ? Look.Palette.Gain : Look.Palette.Error;
            if (reply.Status() == 1)
            {
                SetText(txtChangePwsinfo, reply.Message());
                foreach (var input in new[] { inpCPOldPws, inpCPNewPws1, inpCPNewPws2 }) SetInput(input, "");
            }
            else if (reply.Status() == 0) SetText(txtChangePwsinfo, reply.Message());
        }
        finally { HudHide(); }
    }
}
