/*
 * Follows a player from typing a mobile number, through the one-time code, to the lobby. A login
 * request returns a pending token, which the verify request sends back together with the code; a
 * successful verify replaces it with the lasting one. Between the two runs the countdown that
 * holds back the resend button. Replies come in while the fixture runs, so the tests wait on a
 * request count, the overlay or the stored key before they assert.
 */
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbyLoginTests
{
    readonly LobbyFixture f = new LobbyFixture().Start();

    /// <summary>
    /// Read from the button on each use, so it gives the label as it stands at that moment.
    /// </summary>
    string ResendLabel => f.Screen.btnResend!.node.GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// Only starts the request; callers wait for the answer themselves.
    /// </summary>
    void SendCode(string number)
    {
        f.Screen.inpEnterMobileNo!.text = number;
        f.Screen.AA_LoginButtonClick();
    }

    /// <summary>
    /// Only the empty number is stopped on the client, with no request made. Spaces and letters go
    /// out untrimmed, and the server's own message is shown when it refuses.
    /// </summary>
    [Fact]
    public void An_empty_number_is_refused_and_anything_else_is_sent_as_typed()
    {
        SendCode("");
        Assert.Equal("Incorrect mobile no.", f.Screen.MessageLogin!.text);
        Assert.Empty(f.Server.To("login"));

        f.Server.On("login", "{\"status\":0,\"message\":\"Not registered\"}");
        SendCode(" 900 000x ");
        f.Until(() => f.Server.To("login").Count == 1 && !f.Hud, "the login");
        Assert.Equal(" 900 000x ", f.Server.To("login")[0]["mobile_no"]);
        Assert.Equal("Not registered", f.Screen.MessageLogin.text);
    }

    [Fact]
    public void The_login_sends_its_fields_in_order_and_outside_a_phone_a_fixed_push_id_that_it_keeps()
    {
        f.Server.On("login", LobbyFixture.Ok("{\"token\":\"tok-pending\"}"));
        // The platform is static and shared with other tests, so the finally block puts Android
        // back even when the wait fails. The request still reports "Android" as its platform while
        // the client runs on Linux.
        Application.platform = RuntimePlatform.LinuxPlayer;
        try
        {
            SendCode("9000000001");
            f.Until(() => f.Server.To("login").Count == 1, "the login");
        }
        finally { Application.platform = RuntimePlatform.Android; }
        var login = f.Server.To("login")[0];
        Assert.Equal(["mobile_no", "device_id", "platform", "onesignal_id", "appsflyer_id", "deviceName", "deviceModel", "os", "processorType", "systemMemorySize", "package_name"], login.Names);
        Assert.Equal(("ABC", "appsflyerID", "Android"), (login["onesignal_id"], login["appsflyer_id"], login["platform"]));
        Assert.Equal("ABC", GameDefaults.PUSHID);
    }

    [Fact]
    public void A_network_failure_says_login_failed()
    {
        f.Server.Down("login");
        SendCode("9000000001");
        f.Until(() => f.Server.To("login").Count == 1 && !f.Hud, "the login");
        Assert.Equal("Login Failed", f.Screen.MessageLogin!.text);
    }

    /// <summary>
    /// The label changes once a second, starting with 60 after the first, so after n seconds it
    /// reads 61 - n. At 1.05 s that is 60, at 59.95 s it is 2, and at 60.05 s the button is free
    /// again.
    /// </summary>
    [Fact]
    public void Number_code_and_lobby_the_whole_way_with_the_countdown_and_a_resend()
    {
        f.Server.On("login", LobbyFixture.Ok("{\"token\":\"tok-pending\"}"));
        SendCode("9000000001");
        f.Until(() => GameDefaults.AUTH_KEY == "tok-pending", "the pending token");
        Assert.Equal(("9000000001", "false"), (TitleScreen.Mobile, TitleScreen.IsSignUp));
        Assert.False(f.Screen.btnResend!.interactable);
        f.Run(1.05);
        Assert.Equal("RESEND (60)", ResendLabel);
        Assert.Equal(0, f.Screen.LoginOtpUI.LocalPosition.X);

        f.Run(58.9);
        Assert.Equal("RESEND (2)", ResendLabel);
        f.Run(0.1);
        Assert.True(f.Screen.btnResend.interactable);
        Assert.Equal("RESEND", ResendLabel);

        // The button locks at once, before the reply is in, and the resend uses the number from
        // the first login. A full new minute then runs: still locked after 30 s, free after 61 s.
        f.Screen.AA_Login_Otp_Resend();
        Assert.False(f.Screen.btnResend.interactable);
        f.Until(() => f.Server.To("login").Count == 2, "the resend");
        Assert.Equal("9000000001", f.Server.To("login")[1]["mobile_no"]);
        f.Run(30);
        Assert.False(f.Screen.btnResend.interactable, "the late answer restarted the countdown, it did not end it");
        f.Run(31);
        Assert.True(f.Screen.btnResend.interactable);

        f.Server.On("otp_verify", "{\"status\":0,\"message\":\"Wrong code\"}");
        f.Screen.inpLoginOtp!.text = "000000";
        f.Screen.AA_Login_Otp_Ok();
        f.Until(() => !f.Hud, "the refusal");
        Assert.Equal("Wrong code", f.Screen.messageOtp!.text);

        f.Server.On("otp_verify", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Screen.inpLoginOtp.text = "123456";
        f.Screen.AA_Login_Otp_Ok();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");
        // Index 1 is the second attempt. It still carries the pending token, so the refused code
        // before it has not cost the player the login.
        var verify = f.Server.To("otp_verify")[1];
        Assert.Equal(["token", "otp", "deviceIpAddress", "platform", "package_name"], verify.Names);
        Assert.Equal(("tok-pending", "123456"), (verify["token"], verify["otp"]));
        Assert.Equal("tok-verified", GameDefaults.AUTH_KEY);
        Assert.Equal("asha", f.Screen.oldname);
        // The socket join follows the lobby with some delay, and must be sent once only.
        f.Run(2.1);
        Assert.Single(f.Socket.Sent("join"));
    }

    /// <summary>
    /// An empty code raises no overlay. A verify lost on the network keeps the overlay up, unlike a
    /// lost login, which clears it and shows a message.
    /// </summary>
    [Fact]
    public void An_empty_code_does_nothing_and_a_lost_verify_leaves_the_overlay_up()
    {
        f.Screen.inpLoginOtp!.text = "";
        f.Screen.AA_Login_Otp_Ok();
        Assert.False(f.Hud);
        f.Server.Down("otp_verify");
        f.Screen.inpLoginOtp.text = "1";
        f.Screen.AA_Login_Otp_Ok();
        f.Until(() => f.Server.To("otp_verify").Count == 1, "the verify");
        f.Run(1);
        Assert.True(f.Hud);
    }

    [Fact]
    public void Leaving_the_code_panel_stops_the_countdown_and_remembers_the_choice()
    {
        f.Server.On("login", LobbyFixture.Ok("{\"token\":\"tok-pending\"}"));
        SendCode("9000000001");
        f.Until(() => GameDefaults.AUTH_KEY == "tok-pending", "the pending token");
        // Two ticks bring the label to 61 - 2 = 59. It must still read 59 two seconds after the
        // panel is closed, which shows that the countdown has stopped.
        f.Run(2.1);
        f.Screen.AA_LoginOTP_Close();
        f.Run(2);
        Assert.Equal("RESEND (59)", ResendLabel);
        Assert.Equal("close", TitleScreen.IsSignUp);
        Assert.Equal("9000000001", f.Screen.inpEnterMobileNo!.text);
        Assert.Equal(0, f.Screen.loginUi.LocalPosition.Y);
    }
}
