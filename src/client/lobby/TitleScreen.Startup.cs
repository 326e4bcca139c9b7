using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// Start-up with the stored token, and the reload of the player's record that other screens ask for.
public sealed partial class TitleScreen
{
    /// <summary>Info texts of the account code panel and the sign-up panel.</summary>
    public Text? txtOptinfo, txtsignupinfo;
    /// <summary>The sign-up panel, slid sideways.</summary>
    public Node? SignupUI;

    /// <summary>The e-mail verification restores its pending code panel here; nothing happens without it.</summary>
    partial void CheckEmailOtpStatus();

    IEnumerator StartUp()
    {
        socket!.Connect();
        AlreadyJoined = false;
        ISRandomJoin = false;
        yield return null;

        SoundManager.Instance?.TimerSoundoff();
        AddValuesInDropDown();
        CheckSettings();
        // An avatar chosen on an earlier visit in this process is sent again.
        if (AvtarSelectionScreen.Instance?.selectedAvatarData is { } chosen) AvtarSelectionScreen.selectedAvatar(chosen);

        if (GameDefaults.AUTH_KEY.Length == 0) SlideY(TitleUI, 0);
        else
        {
            ShowHud();
            var call = RestCall.Post("auto_login", AutoLoginForm());
            yield return call;
            var reply = AutoLoginReply(call.Text);
            while (true)
            {
                try
                {
                    if (!reply.MoveNext()) break;
                }
                catch (ReplyFormatException e)
                {
                    // A reply that cannot be read counts as no reply: with the overlay left to its watchdog the next
                    // boot would meet the same reply, and the player could never sign in again.
                    Log("auto_login : " + e.Message);
                    if (!LobbyUI.activeSelf) SlideY(TitleUI, 0);
                    HudHide();
                    break;
                }
                yield return reply.Current;
            }
        }
        ClosingSteps();
    }

    static RestForm AutoLoginForm() => new()
    {
        { "token", GameDefaults.AUTH_KEY },
        { "deviceIpAddress", GameDefaults.myIPAddress },
        { "platform", "Android" },
        { "package_name", Application.identifier },
    };

    IEnumerator AutoLoginReply(string text)
    {
        Log("auto_login : " + text);
        if (text.Length == 0)
        {
            SlideY(TitleUI, 0);
            HudHide();
            yield break;
        }
        var reply = RestReply.Parse(text);
        if (reply.Status() != 1)
        {
            GameDefaults.AUTH_KEY = "";
            SlideY(TitleUI, 0);
            HudHide();
            yield break;
        }
        ApplyUserRecord(reply.Obj("data"), RecordPath.StartUp);
        DemoGating(withProfile: false);
        SetUserData();

        var data = reply.Obj("data");
        if (data.Bool("otp_verified"))
        {
            Invoke(nameof(RegisterSocket), 2);
            SlideY(loginUi, -600);
            CheckEmailOtpStatus();
            Show(LobbyUI);
            // The registration's answer hides the overlay.
        }
        else if (IsSignUp == "true")
        {
            var call = RestCall.Post("send_otp", new RestForm { { "token", GameDefaults.AUTH_KEY } }, DeveloperField.None);
            yield return call;
            Log("send_otp " + call.Text);
            var sent = call.Text.Length > 0 ? RestReply.Parse(call.Text) : null;
            if (sent?.Status() == 1)
            {
                SetText(txtOptinfo, sent.Message());
                SlideX(OtpUI, 0);
            }
            else
            {
                // No code was sent: every panel is still off screen, so the title comes in with the reason on it
                // and the player can sign up or log in again.
                if (sent != null)
                {
                    SetText(txtsignupinfo, sent.Message());
                    SetText(txtFbLoginFalied, sent.Message());
                }
                SlideY(TitleUI, 0);
            }
            HudHide();
        }
        else if (IsSignUp == "false") StartCoroutine(Login_Sent_OTP_Process(Mobile));
        else
        {
            SlideY(TitleUI, 0);
            HudHide();
        }
    }

    void ClosingSteps()
    {
        oldname = GameDefaults.USERNAME;
        FaceBookManager.Instance.Init();
        Screen.sleepTimeout = -1;
        SetText(MessageLogin, "");
        KVR.PlayerPrefsX.GetString("mobile", out var mobile);
        if (inpEnterMobileNo != null) inpEnterMobileNo.text = mobile;
        CheckGameVersion();
        Check_ServerTime();
    }

    /// <summary>Reloads the player's record; returns at once.</summary>
    public void RefreshData() => StartCoroutine(RefreshDataProcess());

    public IEnumerator RefreshDataProcess()
    {
        if (GameDefaults.AUTH_KEY.Length == 0)
        {
            SlideY(TitleUI, 0);
            CheckSettings();
            yield break;
        }
        ShowHud();
        var call = RestCall.Post("auto_login", AutoLoginForm(), DeveloperField.First);
        yield return call;
        Log(call.Text);
        try
        {
            if (call.Text.Length > 0 && RestReply.Parse(call.Text) is var reply && reply.Status() == 1)
            {
                ApplyUserRecord(reply.Obj("data"), RecordPath.Refresh);
                SetUserData();
                DemoGating(withProfile: false);
                CheckEmailOtpStatus();
            }
        }
        catch (ReplyFormatException e)
        {
            // A record that breaks off leaves the overlay to its watchdog.
            Log("refresh: " + e.Message);
            yield break;
        }
        HudHide();
        CheckSettings();
    }

    /// <summary>Demo accounts get a practice-only lobby; everyone else real-money games and the settings.</summary>
    void DemoGating(bool withProfile, bool hideVersion = true)
    {
        if (demo_players.Contains(GameDefaults.PHONE))
        {
            if (hideVersion) Hide(CheckInternet.Instance?.VersionUI);
            PlaystoreBuild.isAddmoneyButtonAvailable(false);
            PlaystoreBuild.isWithdrawalButtonAvailable(false);
            PlaystoreBuild.isRealMoneyGames(false);
            PlaystoreBuild.ispracticeMatch(true);
            PlaystoreBuild.issettingButtonButtonAvailable(false);
            if (withProfile) PlaystoreBuild.isprofileButtonButtonAvailable(false);
        }
        else
        {
            PlaystoreBuild.isRealMoneyGames(true);
            PlaystoreBuild.ispracticeMatch(false);
            PlaystoreBuild.issettingButtonButtonAvailable(true);
            if (withProfile) PlaystoreBuild.isprofileButtonButtonAvailable(true);
        }
    }

}
