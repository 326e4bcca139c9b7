/*
 * Drives the title screen's password and e-mail flows against a scripted server: recovery code,
 * reset, password change and e-mail verification. A test first scripts a reply with f.Server.On,
 * then fills the widgets and calls an Action_ method as a button would. It then advances the
 * engine with f.Run or f.Until and checks widgets, recorded requests and stored values. The reply
 * has to be in place before the step that triggers its request. PlayerPrefs, GameDefaults and
 * TitleScreen.IsSignUp are static state that the screen reads, so several tests set them before
 * they start or refresh it.
 */
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class AccountsPasswordEmailTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture, already started with the account widgets attached.
    /// </summary>
    readonly LobbyFixture f = AccountsScene.Fixture().Start();
    /// <summary>
    /// Read through the fixture at each use, so a test that calls f.Start() again works with the
    /// screen the fixture holds then.
    /// </summary>
    TitleScreen S => f.Screen;

    [Fact]
    public void A_recovery_code_goes_out_after_a_short_wait_and_a_refusal_gives_the_button_back()
    {
        S.Action_ForgotOpen();
        S.inpforgotMobileNo!.text = "9000000009";
        f.Server.On("get-otp", AccountsScene.Fail("This mobile number is not registered"));
        S.Action_Forgot_SentOTP();
        // The button goes off within the click itself, before any time has passed, so a second tap
        // cannot queue another request.
        Assert.False(S.SendForgotOtpButton!.interactable);
        // Half a second later nothing has been posted: the send waits longer than that after the
        // click.
        f.Run(0.5);
        Assert.Empty(f.Server.To("get-otp"));
        f.Until(() => S.SendForgotOtpButton.interactable, "the refusal");
        Assert.Equal("This mobile number is not registered", S.txtforgotinfo!.text);
        Assert.Equal("9000000009", f.Server.To("get-otp")[0]["mobile_no"]);
        // The reset panel starts hidden and opens only on an accepted request, so a refusal must
        // leave it closed.
        Assert.False(S.ForgotChangePasswordUI!.activeSelf);
        // The number lives only in the process: nothing was stored.
        Assert.False(PlayerPrefs.HasKey("mobile"));
    }

    [Fact]
    public void An_empty_answer_to_the_recovery_code_keeps_the_send_button_off_until_the_panel_opens_again()
    {
        S.Action_ForgotOpen();
        S.inpforgotMobileNo!.text = "9000000009";
        f.Server.On("get-otp", "");
        S.Action_Forgot_SentOTP();
        // An empty answer changes nothing on screen that could be waited for, so the wait is on
        // the recorded request, and the extra half second lets the answer arrive.
        f.Until(() => f.Server.To("get-otp").Count == 1, "the request");
        f.Run(0.5);
        Assert.False(S.SendForgotOtpButton!.interactable);
        Assert.False(S.ForgotChangePasswordUI!.activeSelf);
        Assert.Equal("", S.txtOTPinfo!.text);
        // Opening the panel is what turns the button on again; without this step the player could
        // not retry.
        S.Action_ForgotOpen();
        Assert.True(S.SendForgotOtpButton.interactable);
    }

    [Fact]
    public void A_reset_checks_its_passwords_before_sending_then_sends_even_an_empty_code()
    {
        f.Server.On("get-otp", AccountsScene.Ok("OTP sent to your mobile number", "{}"));
        S.inpforgotMobileNo!.text = "9000000002";
        S.Action_Forgot_SentOTP();
        f.Until(() => S.ForgotChangePasswordUI!.activeSelf, "the reset panel");
        Assert.Equal("OTP sent to your mobile number", S.txtOTPinfo!.text);

        // Both pairs are rejected locally: an empty repeat gives the missing-details message, and
        // abc123 against abc124 gives the mismatch message. The code field is not part of either
        // check.
        foreach (var (first, second, message) in new[] { ("abc123", "", "Please fill all the details"), ("abc123", "abc124", "Password & repeat password not match") })
        {
            S.ForgotinpCPNewPws1!.text = first;
            S.ForgotinpCPNewPws2!.text = second;
            S.Action_ChangePassOtp();
            f.Run(0.1);
            Assert.Equal(message, S.FogotChangePassInfotext!.text);
        }
        // Checked after both rounds, so neither rejected pair may have reached the server.
        Assert.Empty(f.Server.To("otp-pass-reset"));

        f.Server.On("otp-pass-reset", AccountsScene.Fail("Please enter the OTP"));
        // The first field still holds abc123 from the loop's last round, so changing only the
        // repeat makes the pair match.
        S.ForgotinpCPNewPws2!.text = "abc123";
        S.inpForgotOtp!.text = "";
        S.Action_ChangePassOtp();
        f.Until(() => S.FogotChangePassInfotext!.text == "Please enter the OTP", "the refusal");
        var reset = f.Server.To("otp-pass-reset")[0];
        // Compared as a sequence, so the order of the posted fields counts as well as their names.
        // The empty code below is posted as it is, and it is the server that refuses it.
        Assert.Equal(["mobile_no", "otp", "password"], reset.Names);
        Assert.Equal(("9000000002", "", "abc123"), (reset["mobile_no"], reset["otp"], reset["password"]));

        // Scripting the same route again replaces the refusal for the next request.
        f.Server.On("otp-pass-reset", AccountsScene.Ok("Your password has been reset successfully", "{}"));
        S.inpForgotOtp.text = "123456";
        S.Action_ChangePassOtp();
        f.Until(() => !S.ForgotChangePasswordUI!.activeSelf, "the success");
        Assert.Equal("Your password has been reset successfully", S.ForgotSuccessMsg!.text);
        // Success clears the typed password, so it is not there when the panel is next opened.
        Assert.Equal("", S.ForgotinpCPNewPws1!.text);
        // The success panel moves into place; after 0.6 seconds it must be at rest at x = 0.
        f.Run(0.6);
        Assert.Equal(0, S.FOrgotSuccessUI!.LocalPosition.X);
    }

    [Fact]
    public void The_reset_resend_asks_again_for_the_same_number_and_waits_out_its_countdown()
    {
        f.Server.On("get-otp", AccountsScene.Ok("OTP sent", "{}"));
        S.inpforgotMobileNo!.text = "9000000002";
        S.Action_Forgot_SentOTP();
        f.Until(() => S.ForgotChangePasswordUI!.activeSelf, "the reset panel");
        // Just past a minute, by which time the countdown must have handed the resend button back.
        f.Run(60.1);
        Assert.True(S.Resendnotpresend!.interactable);
        f.Server.On("get-otp", AccountsScene.Fail("Please wait"));
        S.Action_ForgotOtp_Resend();
        f.Until(() => S.txtOTPinfo!.text == "Please wait", "the resend");
        // Index 1 is the resend, index 0 the first request; the number is carried over without
        // being typed again.
        Assert.Equal("9000000002", f.Server.To("get-otp")[1]["mobile_no"]);
        // A refused resend starts the countdown as well, so the button is off although no code
        // went out.
        Assert.False(S.Resendnotpresend.interactable);
    }

    /// <summary>
    /// The reply column picks the case: null means the form is rejected locally and no request may
    /// go out, an empty string means the server is down, and other text is the body it answers
    /// with.
    /// </summary>
    [Theory]
    [InlineData("", "abc123", "abc123", null, "Details Missing")]
    [InlineData("old1", "abc123", "abc124", null, "Both password not match")]
    [InlineData("old1", "abc123", "abc123", "", "Password Change failed")]
    [InlineData("old1", "abc123", "abc123", "{\"status\":0,\"message\":\"Old password is incorrect\"}", "Old password is incorrect")]
    [InlineData("old1", "abc123", "abc123", "{\"status\":1,\"message\":\"Password changed successfully\"}", "Password changed successfully")]
    public void A_password_change_says_what_became_of_it(string old, string first, string second, string? reply, string message)
    {
        GameDefaults.AUTH_KEY = "tok-verified";
        if (reply == "") f.Server.Down("password_update");
        else if (reply != null) f.Server.On("password_update", reply);
        S.Action_Open_ChangePws();
        Assert.True(S.ChangePasswordUI!.activeSelf);
        S.inpCPOldPws!.text = old;
        S.inpCPNewPws1!.text = first;
        S.inpCPNewPws2!.text = second;
        S.Action_Change_Password();
        // The text alone is not enough: the overlay must be gone too, so that a request still out
        // is not mistaken for a finished one.
        f.Until(() => S.txtChangePwsinfo!.text.Length > 0 && !f.Hud, "the answer");
        Assert.Equal(message, S.txtChangePwsinfo!.text);
        // A request to a route that is down is still recorded, so that row expects a count of one
        // like the answered ones.
        Assert.Equal(reply == null ? 0 : 1, f.Server.To("password_update").Count);
        if (reply != null && reply.Contains("\"status\":1")) Assert.Equal("", S.inpCPOldPws.text);
        if (reply != null)
            Assert.Equal(["token", "old_password", "new_password"], f.Server.To("password_update")[0].Names);
    }

    /// <summary>
    /// Only a stored NotVerify brings the panel back. The second column then picks the way out:
    /// "true", from a sign-up, shows the skip button, and "profile" shows the close button.
    /// </summary>
    [Theory]
    [InlineData(null, "true", false)]
    [InlineData("NotVerify", "true", true)]
    [InlineData("NotVerify", "profile", true)]
    [InlineData("skip", "true", false)]
    [InlineData("Verify", "profile", false)]
    public void The_email_code_panel_comes_back_at_a_start_only_while_a_verification_is_open(string? stored, string from, bool shown)
    {
        // For null the key stays absent, which is the state of a player who never began a
        // verification.
        if (stored != null) PlayerPrefs.SetString(TitleScreen.EmailOtpKey, stored);
        TitleScreen.IsSignUp = from;
        GameDefaults.AUTH_KEY = "tok-verified";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        // The fixture has already started once in its field initializer; this second start is the
        // one that sees the stored values set above.
        f.Start();
        f.Until(() => S.LobbyUI.activeSelf, "the lobby");
        Assert.Equal(shown, S.emailOtpUI!.activeSelf);
        if (shown) Assert.Equal((from == "true", from == "profile"), (S.EmailSkipButton!.activeSelf, S.EmailCloseButton!.activeSelf));
    }

    /// <summary>
    /// Puts the player in the middle of an e-mail verification and reloads the record. Script
    /// auto_login before calling this, and wait for the panel afterwards, because the answer
    /// arrives later.
    /// </summary>
    void OpenCode(string from = "true")
    {
        GameDefaults.AUTH_KEY = "tok-verified";
        GameDefaults.EMAIL = "stored@player.test";
        TitleScreen.IsSignUp = from;
        PlayerPrefs.SetString(TitleScreen.EmailOtpKey, "NotVerify");
        S.RefreshData();
    }

    [Fact]
    public void A_refused_email_code_keeps_the_verification_open_and_the_resend_uses_the_stored_address()
    {
        // The record's address is swapped for the one OpenCode stores, so the reload cannot
        // replace it with a different one.
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record().Replace("a@b.test", "stored@player.test")));
        OpenCode();
        f.Until(() => S.emailOtpUI!.activeSelf && !f.Hud, "the code panel");
        f.Server.On("email-verification", AccountsScene.Fail("Invalid OTP"));
        S.inpOtpEmail!.text = "1";
        S.Action_Verify_Email_Otp();
        // The request count is part of the condition because the overlay may not be up yet right
        // after the click.
        f.Until(() => !f.Hud && f.Server.To("email-verification").Count == 1, "the refusal");
        Assert.Equal(("Invalid OTP", "Invalid OTP"), (S.txtVerifyemaiOTPInfo!.text, ToastMessage.Instance.toastString));
        // The marker survives the refusal, so the panel would come back at the next start.
        Assert.Equal("NotVerify", PlayerPrefs.GetString(TitleScreen.EmailOtpKey));
        Assert.Equal(["token", "otp"], f.Server.To("email-verification")[0].Names);

        f.Server.On("resend_verify_email", AccountsScene.Ok("We sent a code to stored@player.test", "{}"));
        // A different address is typed on purpose, to show that the resend ignores this field.
        S.inpVerifyEmail!.text = "typed@elsewhere.test";
        S.Action_Resent_Verify_Email();
        f.Until(() => S.txtVerifyemaiOTPInfo.text.StartsWith("We sent"), "the resend");
        Assert.Equal("stored@player.test", f.Server.To("resend_verify_email")[0]["email"]);
        Assert.False(S.EmailResendOtpTimer!.interactable);
    }

    [Fact]
    public void Skipping_is_remembered_and_an_accepted_code_says_so_and_reloads_the_player()
    {
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        OpenCode();
        f.Until(() => S.emailOtpUI!.activeSelf && !f.Hud, "the code panel");
        S.Action_Skip_Email_Verification();
        // A stored "skip" is one of the values with which the panel stays away at a start.
        Assert.Equal("skip", PlayerPrefs.GetString(TitleScreen.EmailOtpKey));
        Assert.False(S.emailOtpUI!.activeSelf);
        Assert.True(S.LobbyUI.activeSelf);

        // OpenCode writes NotVerify over the "skip" from above, which is why the panel opens
        // again.
        OpenCode("profile");
        f.Until(() => S.emailOtpUI.activeSelf && !f.Hud, "the code panel again");
        f.Server.On("email-verification", AccountsScene.Ok("Email verified successfully", "{}"));
        S.inpOtpEmail!.text = "123456";
        S.Action_Verify_Email_Otp();
        f.Until(() => WarningScreen.instance!.IsShown && !f.Hud, "the alert");
        // The alert shows the client's own wording with capitals, not the server's message.
        Assert.Equal("Email Verified Successfully", WarningScreen.instance!.warningText!.text);
        Assert.Equal("Verify", PlayerPrefs.GetString(TitleScreen.EmailOtpKey));
        // Counted before OK is pressed, since the two OpenCode calls have caused loads of their
        // own; OK must add exactly one.
        var reloads = f.Server.To("auto_login").Count;
        WarningScreen.instance.OnOkButtonClick();
        f.Until(() => f.Server.To("auto_login").Count == reloads + 1 && !f.Hud, "the reload");
        Assert.True(S.LobbyUI.activeSelf);
    }

    [Fact]
    public void An_email_code_answered_with_another_status_ends_the_session()
    {
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        OpenCode();
        f.Until(() => S.emailOtpUI!.activeSelf && !f.Hud, "the code panel");
        // Status 401 instead of the usual refusal status 0 is what separates an ended session from
        // a wrong code.
        f.Server.On("email-verification", AccountsScene.Fail("Session expired. Please login again.", 401));
        S.Action_Verify_Email_Otp();
        f.Until(() => f.Loads.Contains(0), "the restart");
        // Token and verification marker both go, so the next start neither logs in with the old
        // token nor reopens the code panel.
        Assert.Equal("", GameDefaults.AUTH_KEY);
        Assert.False(PlayerPrefs.HasKey(TitleScreen.EmailOtpKey));
    }

    [Fact]
    public void An_empty_address_is_not_sent_and_a_refused_one_says_why()
    {
        GameDefaults.AUTH_KEY = "tok-verified";
        S.Action_Email_Veri_Open();
        S.inpVerifyEmail!.text = "";
        S.Action_Verify_Email();
        f.Run(0.1);
        Assert.Equal("Please Enter Valid Email ID.", S.txtVerifyemailInfo!.text);
        // This value gives the code panel its close button instead of skip, as the last check of
        // this test shows.
        Assert.Equal("profile", TitleScreen.IsSignUp);
        f.Server.On("resend_verify_email", AccountsScene.Fail("This email is already in use"));
        S.inpVerifyEmail.text = "taken@player.test";
        S.Action_Verify_Email();
        f.Until(() => S.txtVerifyemailInfo.text == "This email is already in use" && !f.Hud, "the refusal");
        Assert.False(S.emailOtpUI!.activeSelf);

        // Accepted: the code panel, with close, over the e-mail panel, which stays until the success alert's OK.
        f.Server.On("resend_verify_email", AccountsScene.Ok("We sent a code to new@player.test", "{}"));
        S.inpVerifyEmail.text = "new@player.test";
        S.Action_Verify_Email();
        f.Until(() => S.emailOtpUI.activeSelf && !f.Hud, "the code panel");
        Assert.Equal((true, true, false, true), (S.VerifyEmailUI!.activeSelf, S.LobbyUI.activeSelf, S.EmailSkipButton!.activeSelf, S.EmailCloseButton!.activeSelf));
    }
}
