/*
 * Logs a player in with a mobile number and a one-time code, in two requests. AA_LoginButtonClick
 * starts Login_Sent_OTP_Process, which stores the token and the number and brings in the code
 * panel; AA_Login_Otp_Ok starts Login_OTP_Verify, which sends the code with that token and opens
 * the lobby. Resending repeats the first request with the stored number. The steps share
 * GameDefaults.AUTH_KEY, Mobile and the resend countdown, so the second request depends on the
 * first having succeeded.
 */
using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// Login by mobile number and a one-time code.
public sealed partial class TitleScreen
{
    public InputField? inpEnterMobileNo, inpLoginOtp;
    public Text? MessageLogin, messageOtp;
    public Node LoginOtpUI = null!;
    public Button? btnResend;
    /// <summary>
    /// The running resend countdown, or null. It is stopped before another one starts, so that two
    /// do not run side by side.
    /// </summary>
    Routine? loginCountdown;

    static string mobile = "", isSignUp = "";

    /// <summary>The number of the last login that was sent a code.</summary>
    public static string Mobile
    {
        // Reading goes to the store and overwrites the static copy, so a number set by
        // RememberMobile is gone after the next read of this property. Code that wants the
        // remembered number has to read the field.
        get { KVR.PlayerPrefsX.GetString("mobile", out mobile); return mobile; }
        set { mobile = value; KVR.PlayerPrefsX.SetString("mobile", value); KVR.PlayerPrefsX.Save(); }
    }

    /// <summary>"true": a sign-up waits for its code; "false": a login does, or finished; "close": a code panel was left.</summary>
    public static string IsSignUp
    {
        get { KVR.PlayerPrefsX.GetString("isSignUp", out isSignUp); return isSignUp; }
        set { isSignUp = value; KVR.PlayerPrefsX.SetString("isSignUp", value); KVR.PlayerPrefsX.Save(); }
    }

    static string password = "";

    /// <summary>A stored-value slot that no flow fills: passwords are never kept on the device.</summary>
    public static string Password
    {
        get { KVR.PlayerPrefsX.GetString("password", out password); return password; }
        set { password = value; KVR.PlayerPrefsX.SetString("password", value); KVR.PlayerPrefsX.Save(); }
    }

    /// <summary>Only the process-wide copy: the password recovery remembers its number without storing it.</summary>
    public static void RememberMobile(string number) => mobile = number;

    public void AA_Show_LoginUI()
    {
        Tap();
        SetText(MessageLogin, "");
        SetInput(inpEnterMobileNo, "");
        SlideY(loginUi, 0);
        SlideY(TitleUI, 600);
    }

    /// <summary>
    /// Clears and sends away both the number step and the code step, so it leads back to the title
    /// from either.
    /// </summary>
    public void AA_Hide_LoginUI()
    {
        Tap();
        SetInput(inpLoginOtp, "");
        SetText(messageOtp, "");
        SetText(MessageLogin, "");
        SetInput(inpEnterMobileNo, "");
        SlideY(TitleUI, 0);
        SlideY(loginUi, 600);
        SlideX(LoginOtpUI, 600);
    }

    public void AA_LoginButtonClick()
    {
        Tap();
        SetText(MessageLogin, "");
        var number = inpEnterMobileNo?.text ?? "";
        // Only an empty number is refused here; for any other input the server decides, and its
        // message is shown.
        if (number.Length == 0) SetText(MessageLogin, "Incorrect mobile no.");
        else StartCoroutine(Login_Sent_OTP_Process(number));
    }

    public void AA_Login_Otp_Ok()
    {
        var code = inpLoginOtp?.text ?? "";
        // An empty code ends here without a message, before the overlay goes up.
        if (code.Length == 0) return;
        ShowHud();
        StartCoroutine(Login_OTP_Verify(code));
    }

    /// <summary>
    /// The countdown starts at once, and a successful reply starts it afresh in
    /// Login_Sent_OTP_Process, so the wait then counts from the reply and not from the tap.
    /// </summary>
    public void AA_Login_Otp_Resend()
    {
        loginCountdown?.Stop();
        loginCountdown = StartCoroutine(Login_Otp_ResendTimer());
        Tap();
        StartCoroutine(Login_Otp_Resend_Process());
        if (btnResend != null) btnResend.interactable = false;
    }

    public void AA_LoginOTP_Close()
    {
        Tap();
        // Puts the stored number back, so the player can correct it instead of typing it again.
        SetInput(inpEnterMobileNo, Mobile);
        SetInput(inpLoginOtp, "");
        SetText(messageOtp, "");
        SlideX(LoginOtpUI, 600);
        loginCountdown?.Stop();
        loginCountdown = null;
        IsSignUp = "close";
        SlideY(loginUi, 0);
    }

    /// <summary>
    /// Serves both the first request and the resend. Each outcome, whether no answer, a refusal or
    /// success, reaches HudHide at the end, so the overlay raised at the start comes down again.
    /// </summary>
    public IEnumerator Login_Sent_OTP_Process(string mobileNo)
    {
        ShowHud();
        var form = new RestForm { { "mobile_no", mobileNo } };
        AddDeviceDetails(form, "login");
        var call = RestCall.Post("login", form);
        yield return call;
        Log("login " + call.Text);
        if (call.Text.Length == 0) SetText(MessageLogin, "Login Failed");
        else
        {
            var reply = RestReply.Parse(call.Text);
            if (reply.Status() == 1)
            {
                // Login_OTP_Verify sends this token along with the code, so it has to be stored
                // before the code panel comes in.
                GameDefaults.AUTH_KEY = reply.Obj("data").Text("token");
                Mobile = mobileNo;
                IsSignUp = "false";
                // On a resend a countdown is already running, started by the tap; it has to stop
                // before its successor starts.
                loginCountdown?.Stop();
                loginCountdown = StartCoroutine(Login_Otp_ResendTimer());
                SlideY(loginUi, -600);
                SetInput(inpLoginOtp, "");
                SlideX(LoginOtpUI, 0);
            }
            else SetText(MessageLogin, reply.Message());
        }
        HudHide();
    }

    /// <summary>
    /// Expects the overlay to be up already, raised by AA_Login_Otp_Ok. A refused code takes it
    /// down and leaves the code panel in place with the server's message, ready for another try.
    /// </summary>
    public IEnumerator Login_OTP_Verify(string otp)
    {
        var call = RestCall.Post("otp_verify", new RestForm
        {
            { "token", GameDefaults.AUTH_KEY },
            { "otp", otp },
            { "deviceIpAddress", GameDefaults.myIPAddress },
            { "platform", "Android" },
            { "package_name", Application.identifier },
        });
        yield return call;
        Log("otp_verify " + call.Text);
        // No answer: the overlay stays until its own time-out.
        if (call.Text.Length == 0) yield break;
        var reply = RestReply.Parse(call.Text);
        if (reply.Status() != 1)
        {
            HudHide();
            SetText(messageOtp, reply.Message());
            yield break;
        }
        ApplyUserRecord(reply.Obj("data"), RecordPath.LoginCode);
        // Set before the call below, so that the event goes out with the way of logging in.
        appsFlyerData.loginType = "loginwithOTP";
        AppsFlyerEventController.LoginCompleted(appsFlyerData);
        IsSignUp = "false";
        SetUserData();
        DemoGating(withProfile: true);
        // The method is named rather than called: it runs after a delay of 2, when the lobby has
        // already been shown.
        Invoke(nameof(RegisterSocket), 2);
        SlideY(loginUi, -600);
        SlideX(LoginOtpUI, -600);
        Show(LobbyUI);
        HudHide();
    }

    public IEnumerator Login_Otp_Resend_Process()
    {
        // Takes the stored number, not the text in the input, and goes through the whole first
        // step again, so a new token replaces the old one.
        yield return Login_Sent_OTP_Process(Mobile);
    }

    /// <summary>The device fields of the login and sign-up requests, with the attribution and push ids in their place.</summary>
    public static void AddDeviceDetails(RestForm form, string request)
    {
        form.Add("device_id", SystemInfo.deviceUniqueIdentifier);
        form.Add("platform", "Android");
        // Only a login carries the push and attribution ids. A stored push id is used first;
        // without one, a mobile device asks PushManager, and any other platform sends fixed texts.
        // Those store ABC, so a later login there finds a stored id and takes the first branch.
        if (request == "login")
        {
            var stored = GameDefaults.PUSHID;
            if (stored.Length > 0)
            {
                form.Add("appsflyer_id", AppsFlyerEventController.getAppsFlyerId());
                form.Add("onesignal_id", stored);
            }
            else if (Application.isMobilePlatform)
            {
                var live = PushManager.Instance?.GetPushID() ?? "";
                form.Add("onesignal_id", live);
                // Without a PushManager the id is empty. Storing that is harmless to the next
                // login, which sees a length of 0 and asks again.
                GameDefaults.PUSHID = live;
                form.Add("appsflyer_id", AppsFlyerEventController.getAppsFlyerId());
            }
            else
            {
                GameDefaults.PUSHID = "ABC";
                form.Add("onesignal_id", "ABC");
                form.Add("appsflyer_id", "appsflyerID");
            }
        }
        form.Add("deviceName", SystemInfo.deviceName);
        form.Add("deviceModel", SystemInfo.deviceModel);
        form.Add("os", SystemInfo.operatingSystem);
        form.Add("processorType", SystemInfo.processorType);
        form.Add("systemMemorySize", SystemInfo.systemMemorySize);
        form.Add("package_name", Application.identifier);
    }

    /// <summary>
    /// A missing input is passed over, so handlers can clear fields without checking each one for
    /// null.
    /// </summary>
    static void SetInput(InputField? input, string s)
    {
        if (input != null) input.text = s;
    }
}
