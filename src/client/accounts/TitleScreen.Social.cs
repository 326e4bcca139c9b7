/*
 * Signs a player in or up with the id and token held by FaceBookManager. Action_FbLogin starts the
 * social login, and SocialLoginComplete then runs FacebookLoginProcess, which posts fb_login and
 * lets the reply's status choose the next panel: the lobby, the one-time code or the sign-up form.
 * The form ends in SignUpFBProcess, which posts signup and also leads to the code panel. Both
 * routines store the server's token in GameDefaults.AUTH_KEY and the push id in
 * GameDefaults.PUSHID, which later requests read back.
 */
using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// Sign-in and sign-up through a social account: the social service vouches for the id, the server decides the rest.
public sealed partial class TitleScreen
{
    public Text? txtFbLoginFalied, txtfbsignupinfo;
    public Node? FacbookSignUpUI;
    public InputField? inpfbname, inpfbphone, inpfbemail, inpfbrefcode, inpfbusername;
    public Toggle? tglFBSinupT_C;

    /// <summary>The access token of the last social login: the server believes the id only with it.</summary>
    static string SocialToken => FaceBookManager.AccessToken;

    /// <summary>
    /// The old refusal is cleared first, so it can't be taken for the result of this attempt. The
    /// overlay raised here is lowered by FacebookLoginProcess when it ends.
    /// </summary>
    public void Action_FbLogin()
    {
        Tap();
        SetText(txtFbLoginFalied, "");
        FaceBookManager.Instance.FBLogin();
        ShowHud();
    }

    /// <summary>
    /// The result argument is not read: the routine takes the id, token and name from
    /// FaceBookManager, which must hold them by the time this is called.
    /// </summary>
    partial void SocialLoginComplete(object result)
    {
        Log("OnLoginComplate");
        StartCoroutine(FacebookLoginProcess());
    }

    public IEnumerator FacebookLoginProcess()
    {
        ShowHud();
        var form = new RestForm
        {
            { "facebook_id", FaceBookManager.MyId },
            { "facebook_token", SocialToken },
            { "app_version", GameDefaults.VERSION },
            { "device_id", SystemInfo.deviceUniqueIdentifier },
        };
        // A stored push id is preferred. Without one, a mobile device is asked for its live id,
        // which is sent even when empty but stored only when it has text, so an empty answer
        // leaves the next attempt to ask again.
        var stored = GameDefaults.PUSHID;
        if (stored.Length > 0) form.Add("onesignal_id", stored);
        else if (Application.isMobilePlatform)
        {
            var live = PushManager.Instance?.GetPushID() ?? "";
            form.Add("onesignal_id", live);
            if (live.Length > 0) GameDefaults.PUSHID = live;
        }
        form.Add("platform", "Android");
        AddDeviceModel(form);
        var call = RestCall.Post("fb_login", form);
        yield return call;
        Log("fb_login " + call.Text);
        // The finally block lowers the overlay on every way out, including the early yield break
        // and a reply that fails to parse. It also spans the wait for send_otp, so the overlay
        // stays up during that second request.
        try
        {
            if (call.Text.Length == 0)
            {
                SetText(txtFbLoginFalied, "Facebook login Denied");
                yield break;
            }
            var reply = RestReply.Parse(call.Text);
            // Status 2 opens the sign-up form with the social name filled in, 1 carries a user
            // record and token, and 0 is a refusal with a message. Any other status changes no
            // panel.
            switch (reply.Status())
            {
                case 2:
                    SlideX(FacbookSignUpUI, 0);
                    SlideY(TitleUI, -700);
                    SetText(txtfbsignupinfo, "");
                    SetInput(inpfbname, FaceBookManager.UserName);
                    break;
                case 1:
                    var data = reply.Obj("data");
                    // The token must be stored before send_otp is built below, because that form
                    // reads it back from AUTH_KEY.
                    GameDefaults.AUTH_KEY = data.Text("token");
                    ApplyUserRecord(data, RecordPath.Social);
                    SetUserData();
                    GameDefaults.IsNameValid = data.Bool("isNameValid");
                    // A verified player goes straight to the lobby, and the break skips the code
                    // request. RegisterSocket follows two seconds later.
                    if (data.Bool("otp_verified"))
                    {
                        Invoke(nameof(RegisterSocket), 2);
                        SlideY(TitleUI, -800);
                        Show(LobbyUI);
                        HudHide();
                        AppsFlyerEventController.LoginCompleted(appsFlyerData);
                        break;
                    }
                    SlideY(TitleUI, -600);
                    SlideX(FacbookSignUpUI, -500);
                    var send = RestCall.Post("send_otp", new RestForm { { "token", GameDefaults.AUTH_KEY } }, DeveloperField.First);
                    yield return send;
                    Log("send_otp " + send.Text);
                    // An empty body leaves sent null, so the status test fails and the fixed text
                    // is shown. A parsed reply with a status other than 1 shows the server's own
                    // message.
                    var sent = send.Text.Length > 0 ? RestReply.Parse(send.Text) : null;
                    if (sent?.Status() == 1)
                    {
                        SetText(txtOptinfo, sent.Message());
                        SetInput(inpOtp, "");
                        SlideX(OtpUI, 0);
                        StartCoroutine(Otp_ResendTimer());
                        break;
                    }
                    // No code was sent: the title panel comes back with the reason, so the player sees it and can
                    // try again, instead of a backdrop with every panel moved away.
                    if (sent != null) SetText(txtsignupinfo, sent.Message());
                    SetText(txtFbLoginFalied, sent == null ? "Facebook login Denied" : sent.Message());
                    SlideY(TitleUI, 0);
                    break;
                case 0:
                    SetText(txtFbLoginFalied, reply.Message());
                    break;
            }
        }
        finally { HudHide(); }
    }

    public void Action_FBSignUpClose()
    {
        Tap();
        SlideX(FacbookSignUpUI, -500);
        SlideY(TitleUI, 0);
    }

    public void Action_FB_Signup()
    {
        Tap();
        StartCoroutine(SignUpFBProcess());
    }

    public IEnumerator SignUpFBProcess()
    {
        yield return null;
        SetText(txtfbsignupinfo, "");
        // A missing toggle counts as not accepted, just like one that is off.
        if (tglFBSinupT_C is not { isOn: true })
        {
            SetText(txtfbsignupinfo, "Please accept T&C");
            yield break;
        }
        string Typed(InputField? i) => i?.text ?? "";
        // This stops only a form with all four fields empty. With just a name typed the request
        // goes out, and a status 0 reply shows the server's message.
        if (Typed(inpfbname).Length == 0 && Typed(inpfbemail).Length == 0 && Typed(inpfbphone).Length == 0 && Typed(inpfbusername).Length == 0)
        {
            SetText(txtfbsignupinfo, "Please check the inputs");
            yield break;
        }
        ShowHud();
        var form = new MultipartForm();
        form.Add("email", Typed(inpfbemail));
        form.Add("mobile_no", Typed(inpfbphone));
        form.Add("name", Typed(inpfbname));
        form.Add("app_version", GameDefaults.VERSION);
        form.Add("referral_code", Typed(inpfbrefcode));
        form.Add("username", Typed(inpfbusername));
        // docs is null after ForgetPictureToUpload, and the default picture is then sent in its
        // place.
        form.AddPicture(docs ?? DefaultPicture());
        form.Add("facebook_id", FaceBookManager.MyId);
        form.Add("facebook_token", SocialToken);
        form.Add("platform", "Android");
        form.Add("device_id", SystemInfo.deviceUniqueIdentifier);
        var stored = GameDefaults.PUSHID;
        if (stored.Length > 0) form.Add("onesignal_id", stored);
        else if (Application.isMobilePlatform)
        {
            var live = PushManager.Instance?.GetPushID() ?? "";
            form.Add("onesignal_id", live);
            if (live.Length > 0) GameDefaults.PUSHID = live;
        }
        else GameDefaults.PUSHID = "VATE";
        AddDeviceModel(form);
        form.Add("deviceIpAddress", GameDefaults.myIPAddress);
        var call = MultipartCall.Post("signup", form);
        yield return call;
        Log("signup " + call.Text);
        if (call.Text.Length > 0)
        {
            var reply = RestReply.Parse(call.Text);
            var status = reply.Status();
            if (status == 1)
            {
                // The new account still has to confirm its code, so only the token and numeric id
                // are kept here and the code panel replaces the form. The lobby is not opened from
                // this routine.
                var data = reply.Obj("data");
                GameDefaults.AUTH_KEY = data.Text("token");
                GameDefaults.USERID = data.Text("numeric_id");
                appsFlyerData.registerType = "FacebookSignup";
                SetText(txtOptinfo, reply.Message());
                SetInput(inpOtp, "");
                SlideX(OtpUI, 0);
                SlideX(FacbookSignUpUI, -500);
                StartCoroutine(Otp_ResendTimer());
                HudHide();
            }
            else if (status == 0) SetText(txtfbsignupinfo, reply.Message());
        }
        HudHide();
    }

    /// <summary>The social account's picture has arrived: it is the one a sign-up uploads, shown in every slot.</summary>
    public void SetFBPic(byte[]? picture) => SetPictureToUpload(picture);

    /// <summary>Log-out and a session's end put back the default picture, so no account uploads another's.</summary>
    void ForgetPictureToUpload() => docs = null;
}
