/*
 * Drives the title scene through its account requests and checks that a damaged server reply does
 * not strand the player. Steps pairs a request path with its good reply and the action that sends
 * it. The test walks that table in turn: it builds a fresh WalletScene per run, registers the
 * replies, runs the action and lets time pass. No step can count on an earlier one having run in
 * its scene, so the actions set up the token or panel they need by hand. GameDefaults.AUTH_KEY and
 * FaceBookManager.MyId are static and outlive a scene.
 */
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Lobby;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// Signing up, signing in with a social account, recovering and changing the password, verifying the e-mail and
/// editing the profile, on the real title scene, each with one reply spoiled.
/// </summary>
public sealed class AccountsMutationTests : IDisposable
{
    /// <summary>A server step: the spoiled path, its good reply, whether it starts signed in, what starts it, the good replies around it.</summary>
    sealed record Step(string Path, string Good, bool SignedIn, Action<TitleScreen> Go, params (string Path, string Reply)[] Around);

    /// <summary>
    /// The token matches the one the later steps put in AUTH_KEY by hand, so they begin as if this
    /// reply had just been accepted.
    /// </summary>
    static readonly string Signed = AccountsScene.Ok("OTP sent", "{\"token\":\"tok-new\",\"numeric_id\":100007}");
    static readonly string Verified = LobbyFixture.Ok(LobbyFixture.Record());

    /// <summary>
    /// Position decides which seeds reach a step: seed i uses entry i modulo the length. With these
    /// 17 entries seed 20 lands on index 3, the otp_verify that follows a sign-up, so inserting or
    /// reordering entries changes what a reported seed reproduces.
    /// </summary>
    static readonly Step[] Steps =
    [
        // Signed out.
        new("login", LobbyFixture.Ok("{\"token\":\"tok-pending\"}"), false, t =>
        {
            t.inpEnterMobileNo!.text = "9000000001";
            t.AA_LoginButtonClick();
        }),
        new("otp_verify", Verified, false, t =>
        {
            // No login ran in this scene, so the token that its good reply carries is set here
            // before the code is submitted.
            GameDefaults.AUTH_KEY = "tok-pending";
            t.inpLoginOtp!.text = "123456";
            t.AA_Login_Otp_Ok();
        }, ("resend_verify_email", AccountsScene.Ok("sent", "{}"))),
        new("signup", Signed, false, SignUp),
        new("otp_verify", Verified, false, t =>
        {
            GameDefaults.AUTH_KEY = "tok-new";
            t.Action_OtpOpen();
            t.inpOtp!.text = "123456";
            t.Action_Otp_Ok();
        }, ("resend_verify_email", AccountsScene.Ok("sent", "{}"))),
        new("send_otp", AccountsScene.Ok("Code sent again", "{}"), false, t =>
        {
            GameDefaults.AUTH_KEY = "tok-new";
            t.Action_OtpOpen();
            t.Action_Otp_Resend();
        }),
        new("get-otp", AccountsScene.Ok("OTP sent to your mobile number", "{}"), false, t =>
        {
            t.Action_ForgotOpen();
            t.inpforgotMobileNo!.text = "9000000002";
            t.Action_Forgot_SentOTP();
        }),
        new("get-otp", AccountsScene.Ok("Sent again", "{}"), false, t => t.Action_ForgotOtp_Resend()),
        new("otp-pass-reset", AccountsScene.Ok("Your password has been reset successfully", "{}"), false, t =>
        {
            // Switched on directly, since no get-otp request ran first in this scene.
            t.ForgotChangePasswordUI!.SetActive(true);
            t.inpForgotOtp!.text = "123456";
            t.ForgotinpCPNewPws1!.text = t.ForgotinpCPNewPws2!.text = "abc123";
            t.Action_ChangePassOtp();
        }),
        new("fb_login", Verified.Replace("\"otp_verified\":true", "\"otp_verified\":false"), false, t =>
        {
            // The good reply relies on Replace finding the exact text in the record. Replace
            // returns its input unchanged when nothing matches, so a different spacing in
            // LobbyFixture.Record would quietly make this account a verified one.
            FaceBookManager.MyId = "1055";
            t.StartCoroutine(t.FacebookLoginProcess());
        }, ("send_otp", AccountsScene.Ok("Code sent", "{}"))),
        new("fb_login", AccountsScene.Fail("Please sign up", 2), false, t =>
        {
            // The good reply is itself a refusal, so the spoiling starts from the answer that asks
            // a new player to sign up.
            FaceBookManager.MyId = "1055";
            t.StartCoroutine(t.FacebookLoginProcess());
        }),
        new("signup", Signed, false, t =>
        {
            t.FacbookSignUpUI!.SetActive(true);
            t.tglFBSinupT_C!.isOn = true;
            t.inpfbname!.text = "Meera Iyer";
            t.inpfbusername!.text = "meera";
            t.Action_FB_Signup();
        }),
        // Signed in.
        new("password_update", AccountsScene.Ok("Password changed", "{}"), true, t =>
        {
            t.Action_Open_ChangePws();
            t.inpCPOldPws!.text = "old123";
            t.inpCPNewPws1!.text = t.inpCPNewPws2!.text = "new123";
            t.Action_Change_Password();
        }),
        new("resend_verify_email", AccountsScene.Ok("We sent a code to a@b.test", "{}"), true, t =>
        {
            t.Action_Email_Veri_Open();
            t.inpVerifyEmail!.text = "a@b.test";
            t.Action_Verify_Email();
        }),
        new("email-verification", AccountsScene.Ok("E-mail verified", "{}"), true, t =>
        {
            t.Action_Email_Veri_Open();
            t.emailOtpUI!.SetActive(true);
            t.inpOtpEmail!.text = "123456";
            t.Action_Verify_Email_Otp();
        }),
        new("profile_update", AccountsScene.Ok("ok", "{\"username\":\"asha2\"}"), true, t =>
        {
            t.Action_Profile_Open();
            t.inpusername!.text = "asha2";
            t.StartCoroutine(t.UpdateUsername());
        }),
        new("profile_update", AccountsScene.Ok("ok", "{\"email\":\"c@d.test\"}"), true, t =>
        {
            t.Action_Profile_Open();
            t.inpprofileEmail!.text = "c@d.test";
            t.StartCoroutine(t.UpdateEmail());
        }),
        new("profile_update", AccountsScene.Ok("ok", "{\"profilepic\":\"http://127.0.0.1:9/avatars/2.png\"}"), true, t =>
        {
            t.Action_Profile_Open();
            t.setAvatarImage(new AvatarData { avatarLink = "http://127.0.0.1:9/avatars/2.png" });
        }),
    ];

    static void SignUp(TitleScreen t)
    {
        t.Action_SignupOpen();
        t.inpmobile!.text = "9123456789";
        t.inpsignusername!.text = "nisha";
        t.tglSinupT_C!.isOn = true;
        t.Action_SignUp();
    }

    /// <summary>
    /// xUnit disposes the instance once the test method ends, not between runs, so an id set by one
    /// step stays for the later runs of the loop and is cleared only for the tests that follow.
    /// </summary>
    public void Dispose() => FaceBookManager.MyId = "";

    [Fact]
    public void Spoiled_account_replies_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Steps.Length, 1, 8);
        for (var i = 0; i < runs; i++)
        {
            var step = Steps[i % Steps.Length];
            var reply = Spoil.Spoiled(i, Steps.Length, step.Good);
            WalletScene? s = null;
            var errors = Spoil.Errors(() =>
            {
                s = new WalletScene(signedIn: step.SignedIn);
                if (step.SignedIn) WalletMutationTests.Ready(s);
                foreach (var (path, good) in step.Around) s.Server.On(path, good);
                // Registered after the scene is built and made ready, so the setup is done before
                // the spoiled reply is in place, but ahead of Go, which sends the request.
                s.Server.On(step.Path, reply);
                step.Go(s.T);
                // Without this wait, a step whose action sent nothing would look like one that
                // survived its reply.
                s.Until(() => s.To(step.Path).Count > 0, step.Path);
                Spoil.Frames(s.F.Clock, Spoil.PastWatchdog);
            });
            var what = $"seed {i} {step.Path}";
            // An escaped error is reported ahead of a stuck screen, and a run adds one finding at
            // most. The screen is judged as the run left it, after the watchdog's time has passed.
            if (Spoil.Escaped(errors) is { } escaped) found.Add($"{what}: {escaped} reply {Spoil.Short(reply)}");
            else if (Spoil.WayOn() is { } stuck) found.Add($"{what}: {stuck}, reply {Spoil.Short(reply)}");
        }
        Spoil.None(found, runs);
    }
}
