/*
 * Covers the path from the sign-up form to the lobby: form checks, the posted fields, picking a
 * profile picture, the code panel with its resend, and resuming after a restart. Tests of the form
 * go through Fill and SignUp, while tests of the later steps start from PendingSignUp, which sets
 * the state a successful sign-up leaves behind. Replies are scripted before the action that needs
 * them, and f.Until or f.Run then moves the engine on. Picture tests write their files into a
 * temporary folder of their own, and Dispose removes it and restores the static host.
 */
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class AccountsSignUpTests : IDisposable
{
    readonly LobbyFixture f = AccountsScene.Fixture().Start();
    /// <summary>
    /// Created anew for each test case, so file names cannot clash between tests.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("accounts-picture").FullName;
    TitleScreen S => f.Screen;

    public void Dispose()
    {
        // App.Host is static; without this the picking host of one test would answer the next
        // one's dialogs.
        App.Host = new QuietHost();
        Directory.Delete(dir, true);
        // The picker's output outside a data folder goes to a folder of this process.
        var output = TitleScreen.PickerOutputPath;
        if (File.Exists(output)) File.Delete(output);
        var folder = Path.GetDirectoryName(output)!;
        // Only an empty folder under the temp path is removed, so a real data folder or someone
        // else's files stay. Exists has to come before the enumeration, which throws on a missing
        // folder.
        if (folder.StartsWith(Path.GetTempPath(), StringComparison.Ordinal) && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
            Directory.Delete(folder);
    }

    /// <summary>
    /// Writes all the fields each time, so an argument left out clears its field instead of keeping
    /// an earlier value. Terms are accepted unless a test says otherwise.
    /// </summary>
    void Fill(string name = "", string email = "", string mobile = "", string username = "", string referral = "", bool terms = true)
    {
        S.inpsignname!.text = name;
        S.inpsignnemail!.text = email;
        S.inpmobile!.text = mobile;
        S.inpsignusername!.text = username;
        S.inprefcode!.text = referral;
        S.tglSinupT_C!.isOn = terms;
    }

    /// <summary>
    /// By default waits for a recorded request and for the overlay to go. The count stays above
    /// zero afterwards, so a second sign-up in one test should pass its own condition.
    /// </summary>
    void SignUp(Func<bool>? until = null)
    {
        S.Action_SignUp();
        f.Until(until ?? (() => f.Server.To("signup").Count > 0 && !f.Hud), "the sign-up");
    }

    /// <summary>
    /// The first row has a number but no accepted terms. In the second the number is only spaces,
    /// which counts as empty, and the user name that is filled in does not make up for it.
    /// </summary>
    [Theory]
    [InlineData(false, "9000000009", "Please Accect Terms & Conditions")]
    [InlineData(true, "  ", "Please check the entered data")]
    public void A_sign_up_without_terms_or_without_any_of_name_email_and_number_is_not_sent(bool terms, string mobile, string message)
    {
        Fill(mobile: mobile, username: "only-a-user-name", terms: terms);
        S.Action_SignUp();
        f.Run(0.2);
        Assert.Equal(message, S.txtsignupinfo!.text);
        Assert.Empty(f.Server.To("signup"));
    }

    [Fact]
    public void A_sign_up_posts_its_trimmed_fields_in_order_with_the_default_picture_and_opens_the_code_panel()
    {
        f.Server.On("signup", AccountsScene.Ok("OTP sent", "{\"token\":\"tok-new\",\"numeric_id\":100007}"));
        // The spaces around the values are deliberate: the post below must carry them trimmed.
        Fill(mobile: " 9123456789 ", username: " nisha ", referral: " REF1 ");
        SignUp();

        var post = f.Server.To("signup")[0];
        // A sequence comparison, so the order is checked too. The picture takes its place among
        // the names, while its content is found in post.Files.
        Assert.Equal(["email", "mobile_no", "name", "app_version", "referral_code", "username", "profile_pic", "platform", "device_id",
            "onesignal_id", "appsflyer_id", "deviceName", "deviceModel", "os", "processorType", "systemMemorySize", "package_name", "deviceIpAddress"], post.Names);
        Assert.Equal(("9123456789", "nisha", "REF1", "33"), (post["mobile_no"], post["username"], post["referral_code"], post["app_version"]));
        Assert.Equal(Integrations.AppsFlyerEventController.getAppsFlyerId(), post["appsflyer_id"]);
        // No picture was picked in this test, so the default one must be uploaded.
        var (file, type, bytes) = post.Files["profile_pic"];
        Assert.Equal(("pic.png", "image/png"), (file, type));
        Assert.Equal(TitleScreen.DefaultPicture(), bytes);

        Assert.Equal(("tok-new", "100007", "true"), (GameDefaults.AUTH_KEY, GameDefaults.USERID, TitleScreen.IsSignUp));
        Assert.Equal("OTP sent", S.txtOptinfo!.text);
        // Kept for later: once the code is verified, this value is reported as the registration
        // method.
        Assert.Equal("NormalSignup", S.appsFlyerData.registerType);
        // Gives the code panel time to arrive at x = 0; its resend button must still be off then,
        // as the countdown has only begun.
        f.Run(1.1);
        Assert.Equal(0, S.OtpUI.LocalPosition.X);
        Assert.False(S.btnotpresend!.interactable);
    }

    [Fact]
    public void A_form_sent_twice_in_developer_mode_carries_the_developer_field_once_each_time()
    {
        RestCall.DeveloperMode = true;
        var form = new MultipartForm();
        form.Add("email", "a@b.test");
        form.AddPicture(AccountsScene.PngOf(2, 2));
        // One form is turned into content twice, as when a request is repeated. The developer
        // field has to go into the content and not into the form, or the second round would list
        // it twice.
        foreach (var _ in new[] { 1, 2 })
        {
            using var content = form.Content();
            // The quotes are trimmed because the name in a Content-Disposition header may be
            // quoted.
            Assert.Equal(["email", "profile_pic", "session-data"], content.Select(p => p.Headers.ContentDisposition!.Name!.Trim('"')));
        }
        RestCall.DeveloperMode = false;
        // The form's own names never gained the developer field.
        Assert.Equal(["email", "profile_pic"], form.Names);
    }

    [Fact]
    public void A_taken_number_shows_the_servers_message_on_the_sign_up_panel()
    {
        f.Server.On("signup", AccountsScene.Fail("This mobile number is already registered. Please log in."));
        Fill(mobile: "9000000001");
        SignUp();
        Assert.Equal("This mobile number is already registered. Please log in.", S.txtsignupinfo!.text);
        // A refusal must not leave a token behind, or the next start would treat the player as
        // signed up.
        Assert.Equal("", GameDefaults.AUTH_KEY);
    }

    [Fact]
    public void Picked_files_are_refused_unless_an_image_under_a_mebibyte_of_sane_size()
    {
        string Write(string name, byte[] bytes)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, bytes);
            return path;
        }
        var absurd = AccountsScene.PngOf(4, 4);
        // PNG stores the width as four big-endian bytes from offset 16, after 8 bytes of
        // signature, 4 of length and 4 of chunk type. Setting the top byte turns 4 into
        // 0x01000004, which is 16777220.
        absurd[16] = 0x01; // the header now claims a width of 16 million pixels
        // A null refusal means accepted. The limit is exclusive: a file of exactly
        // MaxPictureFileBytes is refused and one byte less passes. gone.png is never written, so
        // it stands for a missing file. The trailing space in the failure text is part of the
        // message.
        var cases = new (string Path, string? Refusal)[]
        {
            (Write("text.png", "not a picture at all"u8.ToArray()), "Failed to pick an image "),
            (Write("absurd.png", absurd), "Failed to pick an image "),
            (Write("limit.png", AccountsScene.PngOf(8, 8, TitleScreen.MaxPictureFileBytes)), "Image size should be less then 1 MB."),
            (Write("under.png", AccountsScene.PngOf(8, 8, TitleScreen.MaxPictureFileBytes - 1)), null),
            (Path.Combine(dir, "gone.png"), "Failed to pick an image "),
        };
        foreach (var (path, refusal) in cases)
        {
            var picked = TitleScreen.ReadPicture(path);
            Assert.Equal(refusal, picked.Refusal);
            // A result has either a refusal or picture bytes, never both and never neither.
            Assert.Equal(refusal == null, picked.Png != null);
        }
        // The picker's size, at most.
        var big = TitleScreen.ReadPicture(Write("big.png", AccountsScene.PngOf(2000, 1000)));
        // The longer side is brought down to 1024 and the other follows: 1000 * 1024 / 2000 = 512.
        using var scaled = SkiaSharp.SKBitmap.Decode(big.Png);
        Assert.Equal((1024, 512), (scaled.Width, scaled.Height));
    }

    [Fact]
    public void A_photo_accepted_under_a_mebibyte_is_uploaded_under_a_mebibyte_too()
    {
        // Noise is the worst case for PNG: this JPEG fits the limit, the same pixels as PNG are several times over it.
        var random = new System.Random(7);
        using var noise = new SkiaSharp.SKBitmap(1600, 1000, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Opaque);
        var pixels = new byte[noise.ByteCount];
        // The fixed seed gives the same noise in each run, so the sizes checked below do not vary.
        random.NextBytes(pixels);
        // Each fourth byte is the alpha of an Rgba8888 pixel; it is set to 255 to agree with the
        // bitmap's opaque alpha type.
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, noise.GetPixels(), pixels.Length);
        var jpeg = noise.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 40).ToArray();
        // Checks the test's own premise: if the JPEG were over the limit, ReadPicture would refuse
        // it and the shrinking would not be exercised.
        Assert.InRange(jpeg.Length, 1, TitleScreen.MaxPictureFileBytes - 1);
        var path = Path.Combine(dir, "photo.jpg");
        File.WriteAllBytes(path, jpeg);

        var picked = TitleScreen.ReadPicture(path);
        Assert.Null(picked.Refusal);
        Assert.InRange(picked.Png!.Length, 1, TitleScreen.MaxPictureFileBytes - 1);
        using var decoded = SkiaSharp.SKBitmap.Decode(picked.Png);
        // A width below the normal picked size shows that the picture was shrunk further to fit
        // the byte limit, and the lower bound rules out shrinking it to a speck.
        Assert.InRange(decoded.Width, 64, TitleScreen.PickedPictureSide - 1);
        // The proportions must survive: a width of 800 asks for a height of 500. The tolerance of
        // one pixel absorbs rounding.
        Assert.Equal(decoded.Width * 1000 / 1600, decoded.Height, 1f);
    }

    [Fact]
    public void A_refused_picture_alerts_and_keeps_the_one_before_so_the_sign_up_sends_it()
    {
        var good = Path.Combine(dir, "good.png");
        File.WriteAllBytes(good, AccountsScene.PngOf(30, 20));
        var bad = Path.Combine(dir, "bad.png");
        File.WriteAllText(bad, "<html>");
        // One entry per Action_SelectProfile call below, in the same order: a good picture, a file
        // that is no image, a failing dialog, a path that does not exist, and a cancel.
        var picks = new Queue<string?>([good, bad, "!", Path.Combine(dir, "gone.png"), null]);
        App.Host = new PickingHost(picks);
        var lines = new List<string>();
        // Sink and logEnabled are static, so the old values are kept here and put back in the
        // finally block even when an assertion fails.
        var (sink, enabled) = (Debug.Sink, Debug.logEnabled);
        (Debug.Sink, Debug.logEnabled) = ((_, line) => lines.Add(line), true);
        byte[]? kept;
        try
        {
            S.Action_SelectProfile();
            // The bytes kept here are the reference for the later picks, each of which must leave
            // this very array in place.
            f.Until(() => S.docs != null && !f.Hud, "the first picture");
            kept = S.docs;
            // The picker leaves its pick under its own name, and that is the file read.
            Assert.Equal(File.ReadAllBytes(good), File.ReadAllBytes(TitleScreen.PickerOutputPath));
            Assert.EndsWith("unimagepicker", TitleScreen.PickerOutputPath);
            S.Action_SelectProfile();
            f.Until(() => WarningScreen.instance!.IsShown && !f.Hud, "the alert");
            Assert.Equal(("Error...!", "Failed to pick an image "), (WarningScreen.instance!.title!.text, WarningScreen.instance.warningText!.text));
            // Same compares references, so even an equal copy read again from disk would fail.
            Assert.Same(kept, S.docs);
            // The alert is hidden by hand; left up, IsShown would already be true and the next
            // wait could end before the new alert came.
            WarningScreen.instance.canvas!.SetActive(false);
            // A dialog that fails says so; the picture stays.
            S.Action_SelectProfile();
            f.Until(() => WarningScreen.instance.IsShown && !f.Hud, "the failure");
            // This text ends in a full stop, unlike the one for an unreadable picture, so the two
            // failures can be told apart.
            Assert.Equal(("Error...!", "Failed to pick an image."), (WarningScreen.instance.title!.text, WarningScreen.instance.warningText!.text));
            Assert.Same(kept, S.docs);
            WarningScreen.instance.canvas!.SetActive(false);
            // A chosen file the picker cannot take fails the same way.
            S.Action_SelectProfile();
            f.Until(() => WarningScreen.instance.IsShown && !f.Hud, "the vanished file");
            Assert.Equal("Failed to pick an image.", WarningScreen.instance.warningText!.text);
            Assert.Same(kept, S.docs);
            // A cancelled picker only takes the overlay away.
            S.Action_SelectProfile();
            f.Until(() => !f.Hud, "the cancel");
        }
        finally { (Debug.Sink, Debug.logEnabled) = (sink, enabled); }
        // The unreadable file logs success, because picking it worked and only reading it as a
        // picture failed. The cancel logs neither, so five picks give four lines.
        Assert.Equal(["Image picker success.", "Image picker success.", "Image picker failed.", "Image picker failed."], lines.Where(l => l.StartsWith("Image picker", StringComparison.Ordinal)));

        // A refused sign-up is enough here, since only the uploaded picture is looked at.
        f.Server.On("signup", AccountsScene.Fail("no"));
        Fill(mobile: "9123456789");
        SignUp();
        Assert.Equal(kept, f.Server.To("signup")[0].Files["profile_pic"].Bytes);
    }

    /// <summary>
    /// Replaces only the file dialog of the quiet host and answers it from the queue.
    /// </summary>
    sealed class PickingHost(Queue<string?> picks) : QuietHost
    {
        public override void PickFile(string title, IReadOnlyList<string> extensions, Action<string?> done, Action<string> failed)
        {
            Assert.Equal("Select Image", title);
            // Takes one entry per dialog, so a dialog the test did not plan for throws on the
            // empty queue. The answer is posted to the main thread instead of being given inside
            // this call.
            var path = picks.Dequeue();
            // A path of "!" stands for a dialog that failed.
            MainThread.Post(() => { if (path == "!") failed("no dialog"); else done(path); });
        }
    }

    /// <summary>
    /// Sets the token, id and sign-up marker that an accepted sign-up leaves, so the code panel's
    /// tests need not post the form first.
    /// </summary>
    void PendingSignUp()
    {
        GameDefaults.AUTH_KEY = "tok-new";
        GameDefaults.USERID = "100007";
        TitleScreen.IsSignUp = "true";
    }

    void VerifyCode(string code = "123456")
    {
        S.inpOtp!.text = code;
        S.Action_Otp_Ok();
    }

    /// <summary>
    /// The rows are an address whose mail request is accepted, one whose request is refused, and a
    /// record without an address, for which no mail request may go out.
    /// </summary>
    [Theory]
    [InlineData("a@b.test", true)]
    [InlineData("a@b.test", false)]
    [InlineData("", false)]
    public void A_verified_code_opens_the_lobby_and_takes_the_overlay_away_whatever_becomes_of_the_email(string email, bool accepted)
    {
        AccountsScene.ListenToAttribution();
        // Set by hand because the sign-up form, which normally sets it, is skipped here.
        S.appsFlyerData.registerType = "NormalSignup";
        PendingSignUp();
        f.Server.On("otp_verify", LobbyFixture.Ok(LobbyFixture.Record().Replace("\"email\":\"a@b.test\"", "\"email\":\"" + email + "\"")));
        f.Server.On("resend_verify_email", accepted ? AccountsScene.Ok("We sent a code", "{}") : AccountsScene.Fail("This email is already in use"));
        VerifyCode();
        f.Until(() => S.LobbyUI.activeSelf && !f.Hud, "the lobby");

        var verify = f.Server.To("otp_verify")[0];
        Assert.Equal(["token", "numeric_id", "deviceIpAddress", "platform", "package_name", "otp"], verify.Names);
        Assert.Equal(("tok-new", "100007", "123456"), (verify["token"], verify["numeric_id"], verify["otp"]));
        // The token from the verified record replaces the one from the sign-up.
        Assert.Equal("tok-verified", GameDefaults.AUTH_KEY);
        Assert.Equal(email.Length > 0 ? 1 : 0, f.Server.To("resend_verify_email").Count);
        Assert.Equal(accepted, S.emailOtpUI!.activeSelf);
        // Only an accepted mail request leaves the marker that reopens the e-mail panel at a
        // start; in the other rows the key reads as empty.
        Assert.Equal(accepted ? "NotVerify" : "", PlayerPrefs.GetString(TitleScreen.EmailOtpKey));
        var (name, values) = Assert.Single(AccountsScene.Events);
        Assert.Equal(("af_complete_registration", "NormalSignup"), (name, values["af_registration_method"]));
        // Runs past the two-second delay before the socket registers; there must be exactly one
        // join.
        f.Run(2.1);
        Assert.Single(f.Socket.Sent("join"));
    }

    [Fact]
    public void The_socket_registers_two_seconds_after_the_verification_even_while_the_email_request_is_out()
    {
        PendingSignUp();
        var release = new TaskCompletionSource();
        f.Server.On("otp_verify", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Server.On("resend_verify_email", AccountsScene.Ok("We sent a code", "{}"));
        // The request is recorded at once but its answer is held until release is completed, which
        // keeps the mail step open for as long as the test needs.
        f.Server.Hold("resend_verify_email", release.Task);
        VerifyCode();
        f.Until(() => f.Server.To("resend_verify_email").Count == 1, "the e-mail request");
        f.Run(2.1);
        // The join has gone out although the mail answer is still held, so registration does not
        // wait for it.
        Assert.Single(f.Socket.Sent("join"));
        // Lets the held answer through, after which the lobby must open as usual.
        release.SetResult();
        f.Until(() => S.LobbyUI.activeSelf && !f.Hud, "the lobby");
    }

    [Fact]
    public void A_wrong_code_shows_the_servers_message_and_a_resend_shows_whatever_the_server_says()
    {
        PendingSignUp();
        f.Server.On("otp_verify", AccountsScene.Fail("Invalid OTP"));
        VerifyCode("000000");
        f.Until(() => f.Server.To("otp_verify").Count == 1 && !f.Hud, "the refusal");
        Assert.Equal("Invalid OTP", S.txtOptinfo!.text);
        Assert.False(S.LobbyUI.activeSelf);

        // Status 5 is neither success nor the usual refusal: the resend shows the message without
        // regard to the status.
        f.Server.On("send_otp", AccountsScene.Fail("Please wait before asking again", 5));
        S.Action_Otp_Resend();
        f.Until(() => S.txtOptinfo.text == "Please wait before asking again", "the resend's answer");
        Assert.Equal("tok-new", f.Server.To("send_otp")[0]["token"]);
        // The countdown runs even though the resend was refused, and it is over after 60.1
        // seconds.
        Assert.False(S.btnotpresend!.interactable);
        f.Run(60.1);
        Assert.True(S.btnotpresend.interactable);
    }

    [Fact]
    public void A_sign_up_waiting_for_its_code_comes_back_after_a_restart_and_a_closed_code_panel_does_not()
    {
        PendingSignUp();
        // Turns the standard record into one whose mobile code is still open, with the token that
        // PendingSignUp set.
        var pending = LobbyFixture.Ok(LobbyFixture.Record().Replace("\"otp_verified\":true", "\"otp_verified\":false").Replace("tok-verified", "tok-new"));
        f.Server.On("auto_login", pending);
        f.Server.On("send_otp", AccountsScene.Ok("OTP sent again", "{}"));
        f.Start(0.05);
        // The socket connects while the code is still open; the player must not be registered yet,
        // so no join may follow.
        f.Socket.Raise("connect");
        f.Until(() => S.txtOptinfo!.text == "OTP sent again" && !f.Hud, "the code panel again");
        Assert.Empty(f.Socket.Sent("join"));
        f.Run(0.6);
        Assert.Equal(0, S.OtpUI.LocalPosition.X);

        S.Action_OtpClose();
        // Closing the panel overwrites the "true" that made the restart resume the sign-up.
        Assert.Equal("close", TitleScreen.IsSignUp);
        f.Start(1);
        f.Until(() => !f.Hud, "the start");
        // The single request is the one from the first restart; the second start must not add
        // another, and the title panel is in place instead.
        Assert.Single(f.Server.To("send_otp"));
        Assert.Equal(0, S.TitleUI.LocalPosition.Y);
    }
}
