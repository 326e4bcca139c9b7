using System.Collections;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// Verifying the e-mail address with a code, after a sign-up or from the profile; remembered across restarts.
public sealed partial class TitleScreen
{
    public const string EmailOtpKey = "emailOtp";

    public Node? VerifyEmailUI, emailOtpUI, EmailSkipButton, EmailCloseButton;
    public InputField? inpVerifyEmail, inpOtpEmail;
    public Text? txtVerifyemailInfo, txtVerifyemaiOTPInfo;
    public Button? EmailResendOtpTimer;
    Routine? emailCountdown;
    bool emailRequestAccepted;

    partial void CheckEmailOtpStatus()
    {
        var state = PlayerPrefs.GetString(EmailOtpKey);
        Log("Hello  : " + state);
        if (state is "Verify" or "skip") Hide(emailOtpUI);
        else if (state == "NotVerify")
        {
            ShowSkipOrClose();
            SetInput(inpOtpEmail, "");
            Show(emailOtpUI);
        }
    }

    /// <summary>After a sign-up the panel offers skip; from the profile it offers close.</summary>
    void ShowSkipOrClose()
    {
        var from = IsSignUp;
        if (from == "true")
        {
            Show(EmailSkipButton);
            Hide(EmailCloseButton);
        }
        else if (from == "profile")
        {
            Hide(EmailSkipButton);
            Show(EmailCloseButton);
        }
    }

    public void Action_Email_Veri_Open()
    {
        Tap();
        Show(VerifyEmailUI);
        SetInput(inpVerifyEmail, GameDefaults.EMAIL);
        SetText(txtVerifyemailInfo, "");
        Hide(EmailSkipButton);
        SetInput(inpOtpEmail, "");
        Show(EmailCloseButton);
    }

    public void Action_Email_Veri_Close()
    {
        Tap();
        Hide(VerifyEmailUI);
    }

    public void Action_Verify_Email()
    {
        Tap();
        IsSignUp = "profile";
        StartCoroutine(Email_Verfy_Process(inpVerifyEmail?.text ?? ""));
    }

    public void Action_Resent_Verify_Email()
    {
        Tap();
        SetInput(inpOtpEmail, "");
        StartCoroutine(Email_Verfy_Process(GameDefaults.EMAIL));
    }

    public void Action_Verify_Email_Otp()
    {
        Tap();
        StartCoroutine(Email_otp_Verfy_Process());
    }

    public void Action_Skip_Email_Verification()
    {
        Tap();
        SetText(txtVerifyemailInfo, "");
        PlayerPrefs.SetString(EmailOtpKey, "skip");
        PlayerPrefs.Save();
        Hide(emailOtpUI);
        Show(LobbyUI);
    }

    /// <summary>The close button of the code panel opened from the profile: back to the profile, still to be verified.</summary>
    public void Action_Close_Email_Otp()
    {
        Tap();
        Hide(emailOtpUI);
    }

    public void OnOkButtonClick()
    {
        RefreshData();
        Hide(ProfileUI);
        Hide(VerifyEmailUI);
        Hide(emailOtpUI);
        Show(LobbyUI);
    }

    public IEnumerator Email_Verfy_Process(string email)
    {
        emailRequestAccepted = false;
        if (string.IsNullOrEmpty(email))
        {
            SetText(txtVerifyemailInfo, "Please Enter Valid Email ID.");
            yield break;
        }
        ShowHud();
        var call = RestCall.Post("resend_verify_email", new RestForm { { "email", email }, { "token", GameDefaults.AUTH_KEY } });
        yield return call;
        Log("resend_verify_email " + call.Text);
        var reply = call.Text.Length > 0 && !call.Failed ? RestReply.Parse(call.Text) : null;
        if (reply != null && reply.Status() == 1)
        {
            emailRequestAccepted = true;
            SetText(txtVerifyemaiOTPInfo, reply.Message());
            emailCountdown?.Stop();
            emailCountdown = StartCoroutine(EmailOtp_ResendTimer());
            PlayerPrefs.SetString(EmailOtpKey, "NotVerify");
            PlayerPrefs.Save();
            ShowSkipOrClose();
            Show(emailOtpUI);
            Show(LobbyUI);
            KVRHud.Instance?.HudHideSuccess();
            yield break;
        }
        if (reply != null) SetText(txtVerifyemailInfo, reply.Message());
        KVRHud.Instance?.HudHideFailed();
    }

    public IEnumerator EmailOtp_ResendTimer() => ResendCountdown(EmailResendOtpTimer, resetText: true);

    public IEnumerator Email_otp_Verfy_Process()
    {
        ShowHud();
        var call = RestCall.Post("email-verification", new RestForm { { "token", GameDefaults.AUTH_KEY }, { "otp", inpOtpEmail?.text ?? "" } });
        yield return call;
        Log("email-verification : " + call.Text);
        if (call.Text.Length == 0) ToastMessage.Instance.showToastOnUiThread(Constant.somethingWentWrong);
        else
        {
            var reply = RestReply.Parse(call.Text);
            switch (reply.Status())
            {
                case 1:
                    PlayerPrefs.SetString(EmailOtpKey, "Verify");
                    PlayerPrefs.Save();
                    Hide(emailOtpUI);
                    WarningScreen.instance?.Show_Email("Email Verified Successfully", [OnOkButtonClick]);
                    HudHide();
                    break;
                case 0:
                    SetText(txtVerifyemaiOTPInfo, reply.Message());
                    PlayerPrefs.SetString(EmailOtpKey, "NotVerify");
                    PlayerPrefs.Save();
                    ToastMessage.Instance.showToastOnUiThread(reply.Message());
                    break;
                default:
                    DeleteSession();
                    HudHide();
                    break;
            }
        }
        HudHide();
        yield return null;
    }
}
