/*
 * Drives the sandbox's account endpoints over HTTP: sign-up, codes, passwords, email, device ids,
 * social login and the how-to clip. A test starts its own sandbox, so accounts, spent codes and
 * stored ids build up only within that test, and the order of its calls matters. Two kinds of
 * token run through the flows: a pending one from sign-up or login, and the one Verify gets by
 * trading the pending token and its code. Most replies are judged by the status number in their
 * JSON body. Device and the password test look past the endpoints and read the SQLite file itself.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Korvine.Sandbox.Tests;

public class AccountTests
{
    /// <summary>
    /// Shared by several tests, so it must not be written to; the test that needs a damaged picture
    /// clones it first.
    /// </summary>
    static readonly byte[] Picture = Png.Disc(64, 48, 0x000000FF, 0xFF0000FF, 0x00FF00FF);

    /// <summary>
    /// Posts a multipart form, which can carry a picture beside the text fields, and returns the
    /// parsed body without looking at the HTTP status, so a refusal reaches the caller as JSON. A
    /// null picture leaves the part out entirely, which is different from sending an empty one.
    /// </summary>
    static async Task<JsonObject> SignUp(TestSandbox sandbox, byte[]? picture = null, params (string Name, string Value)[] fields)
    {
        using var form = new MultipartFormDataContent();
        foreach (var (name, value) in fields) form.Add(new StringContent(value), name);
        if (picture != null)
        {
            var part = new ByteArrayContent(picture);
            part.Headers.ContentType = new MediaTypeHeaderValue("image/png");
            // The file name marks this part as an uploaded file rather than a text field.
            // Disposing the form disposes its parts too, so the part needs no using of its own.
            form.Add(part, "profile_pic", "pic.png");
        }
        using var reply = await sandbox.Http.PostAsync("signup", form);
        return (JsonObject)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
    }

    /// <summary>Another well-formed token: the first character changed.</summary>
    static string Forged(string token) => (token[0] == 'f' ? "e" : "f") + token[1..];

    /// <summary>
    /// Trades a pending token and its code for the token of a signed-in player. It asserts success
    /// itself, so tests that expect a refusal post to otp_verify directly instead.
    /// </summary>
    static async Task<string> Verify(TestSandbox sandbox, string pending, string code = "123456")
    {
        var verified = await sandbox.Post("otp_verify", ("token", pending), ("otp", code));
        Assert.Equal(1, (int)verified["status"]!);
        return (string)verified["data"]!["token"]!;
    }

    [Fact]
    public async Task A_sign_up_waits_for_its_code_then_keeps_its_picture_and_its_referrer()
    {
        await using var sandbox = await TestSandbox.Start();
        var referrer = await sandbox.SignIn(1);
        // The referrer's own record holds the code to hand out. It is sent in lower case below, so
        // a match must not depend on capital letters.
        var code = (string)(await sandbox.Post("auto_login", ("token", referrer)))["data"]!["referral_code"]!;

        var reply = await SignUp(sandbox, Picture, ("email", "New@Player.test"), ("mobile_no", " 9123456789 "), ("name", "Nisha Rao"),
            ("app_version", "33"), ("referral_code", code.ToLowerInvariant()), ("username", "nisha"));
        Assert.Equal(1, (int)reply["status"]!);
        var pending = (string)reply["data"]!["token"]!;
        Assert.True((long)reply["data"]!["numeric_id"]! > 100000);

        // The pending token already opens the record before any code is given; only the
        // otp_verified flag tells the two states apart.
        var before = (await sandbox.Post("auto_login", ("token", pending)))["data"]!;
        Assert.False((bool)before["otp_verified"]!);

        var token = await Verify(sandbox, pending);
        var record = (await sandbox.Post("auto_login", ("token", token)))["data"]!;
        Assert.True((bool)record["otp_verified"]!);
        Assert.Equal(("nisha", "Nisha Rao", "new@player.test", "9123456789"),
            ((string)record["username"]!, (string)record["name"]!, (string)record["email"]!, (string)record["mobileno"]!));
        // The record holds a link, not the picture. Comparing whole byte arrays shows that the
        // upload is served back unchanged, neither scaled nor encoded again.
        using var stored = await sandbox.Http.GetAsync((string)record["profilepic"]!);
        Assert.Equal(Picture, await stored.Content.ReadAsByteArrayAsync());

        // Assert.Single checks that there is exactly one referral and also returns it. Its name
        // field carries the username "nisha", not the full name "Nisha Rao".
        var referrals = (JsonArray)(await sandbox.Post("referral_records", ("token", referrer)))["data"]!;
        Assert.Equal("nisha", (string)Assert.Single(referrals)!["name"]!);
    }

    /// <summary>
    /// Each row spoils one field and expects the message for that field. The number in the first
    /// row belongs to a player the sandbox already has at its start.
    /// </summary>
    [Theory]
    [InlineData("9000000001", "", "", "This mobile number is already registered. Please log in.")]
    [InlineData("12345", "", "", "Please enter a valid mobile number")]
    [InlineData("9123456789", "nobody", "", "Invalid referral code")]
    [InlineData("9123456789", "", "not-an-email", "Please enter a valid email address")]
    public async Task A_sign_up_the_server_cannot_take_says_why_and_makes_no_account(string mobile, string referral, string email, string message)
    {
        await using var sandbox = await TestSandbox.Start();
        var reply = await SignUp(sandbox, Picture, ("email", email), ("mobile_no", mobile), ("name", "Nisha"), ("referral_code", referral));
        Assert.Equal((0, message), ((int)reply["status"]!, (string)reply["message"]!));
        // In the last two rows this is the very number the form carried, so a login that worked
        // here would mean the refused sign-up had left an account behind.
        Assert.Equal(0, (int)(await sandbox.Post("login", ("mobile_no", "9123456789")))["status"]!);
    }

    [Fact]
    public async Task A_picture_that_is_not_a_png_of_a_sane_size_is_refused()
    {
        await using var sandbox = await TestSandbox.Start();
        var huge = (byte[])Picture.Clone();
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so offset 16 is the top byte of the big-endian width. With 0x7F there the width is
        // at least 2,130,706,432.
        huge[16] = 0x7F; // a width in the billions
        // The first sample fails on its signature; the second keeps a true signature and fails on
        // its size alone.
        foreach (var bad in new[] { "GIF89a not a png"u8.ToArray(), huge })
            Assert.Equal(0, (int)(await SignUp(sandbox, bad, ("mobile_no", "9123456789")))["status"]!);
        // A picture is optional. The number is the one used in both refusals, and a registered
        // number cannot sign up twice, so this success also shows that neither refusal created an
        // account.
        Assert.Equal(1, (int)(await SignUp(sandbox, null, ("mobile_no", "9123456789")))["status"]!);
    }

    /// <summary>
    /// The steps build on each other: player 3 starts without a password, gets "abc123" by a reset
    /// code, then changes it to "xyz789". Each refusal sits just before the step that would
    /// succeed, so it also shows that the refusal changed nothing.
    /// </summary>
    [Fact]
    public async Task A_password_is_set_by_a_reset_code_and_changed_only_with_the_old_one_and_stored_salted()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(3);
        Assert.Contains("no password", (string)(await sandbox.Post("password_update", ("token", token), ("old_password", "x"), ("new_password", "abc123")))["message"]!);

        // The code is the right one, yet it is refused because none has been requested for this
        // number.
        Assert.Equal("Please request an OTP first", (string)(await sandbox.Post("otp-pass-reset", ("mobile_no", "9000000003"), ("otp", "123456"), ("password", "abc123")))["message"]!);
        Assert.Equal(1, (int)(await sandbox.Post("get-otp", ("mobile_no", "9000000003")))["status"]!);
        Assert.Equal("Invalid OTP", (string)(await sandbox.Post("otp-pass-reset", ("mobile_no", "9000000003"), ("otp", "000000"), ("password", "abc123")))["message"]!);
        // A password that is turned down does not spend the code: the next call succeeds with the
        // same code and no new request.
        Assert.Equal(0, (int)(await sandbox.Post("otp-pass-reset", ("mobile_no", "9000000003"), ("otp", "123456"), ("password", "short")))["status"]!);
        Assert.Equal(1, (int)(await sandbox.Post("otp-pass-reset", ("mobile_no", "9000000003"), ("otp", "123456"), ("password", "abc123")))["status"]!);

        // The token dates from before the reset and is still accepted, so a reset does not end the
        // sessions already open.
        Assert.Equal("Old password is incorrect", (string)(await sandbox.Post("password_update", ("token", token), ("old_password", "abc124"), ("new_password", "xyz789")))["message"]!);
        Assert.Equal(1, (int)(await sandbox.Post("password_update", ("token", token), ("old_password", "abc123"), ("new_password", "xyz789")))["status"]!);
        // The old password given here is the current one, so the token is the only thing wrong and
        // 401 must come from it.
        Assert.Equal(401, (int)(await sandbox.Post("password_update", ("token", Forged(token)), ("old_password", "xyz789"), ("new_password", "abc123")))["status"]!);

        // Two players with one password share neither salt nor hash, and the password itself is nowhere.
        await sandbox.Post("get-otp", ("mobile_no", "9000000004"));
        // Player 4 gets the password player 3 holds by now, which is what makes the two stored
        // rows worth comparing.
        await sandbox.Post("otp-pass-reset", ("mobile_no", "9000000004"), ("otp", "123456"), ("password", "xyz789"));
        // Opened read-only beside the running sandbox. With pooling off, disposing the connection
        // really closes the file instead of keeping a handle on it.
        using var db = new SqliteConnection($"Data Source={sandbox.DatabaseFile};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT password_salt, password_hash FROM account_details WHERE password_hash IS NOT NULL";
        using var rows = read.ExecuteReader();
        var stored = new List<(string, string)>();
        while (rows.Read()) stored.Add((Convert.ToHexString((byte[])rows[0]), Convert.ToHexString((byte[])rows[1])));
        // Exactly two rows: accounts that were never given a password keep a null hash and are
        // filtered out by the query.
        Assert.Equal(2, stored.Count);
        Assert.NotEqual(stored[0].Item1, stored[1].Item1);
        Assert.NotEqual(stored[0].Item2, stored[1].Item2);
        // The wildcard also takes in files SQLite keeps beside the database, such as a write-ahead
        // log, where a recent write may still sit. IndexOf gives -1 when the bytes are absent.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(sandbox.DatabaseFile)!, "sandbox.db*"))
            Assert.True(File.ReadAllBytes(file).AsSpan().IndexOf("xyz789"u8) < 0, file);
    }

    /// <summary>
    /// Runs the life of an email code: refused before a request, worn out by wrong tries, renewed
    /// by a second request and then accepted.
    /// </summary>
    [Fact]
    public async Task An_email_code_verifies_the_address_it_was_sent_to()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(2);
        Assert.Equal(0, (int)(await sandbox.Post("email-verification", ("token", token), ("otp", "123456")))["status"]!);
        Assert.Equal(0, (int)(await sandbox.Post("resend_verify_email", ("token", token), ("email", "nope")))["status"]!);
        Assert.Equal(1, (int)(await sandbox.Post("resend_verify_email", ("token", token), ("email", "Two@Player.test")))["status"]!);
        // Slips 1 to 4 get the plain answer. The fifth wrong code, sent after the loop, gets a
        // different message.
        for (var slip = 1; slip < 5; slip++)
            Assert.Equal("Invalid OTP", (string)(await sandbox.Post("email-verification", ("token", token), ("otp", "1")))["message"]!);
        // The fifth wrong code spends the code: even the right one needs a new request now.
        Assert.StartsWith("Too many", (string)(await sandbox.Post("email-verification", ("token", token), ("otp", "2")))["message"]!);
        Assert.Equal(0, (int)(await sandbox.Post("email-verification", ("token", token), ("otp", "123456")))["status"]!);
        // A new request makes the code usable again and clears the count of wrong tries.
        Assert.Equal(1, (int)(await sandbox.Post("resend_verify_email", ("token", token), ("email", "Two@Player.test")))["status"]!);
        Assert.Equal(1, (int)(await sandbox.Post("email-verification", ("token", token), ("otp", "123456")))["status"]!);
        var record = (await sandbox.Post("auto_login", ("token", token)))["data"]!;
        Assert.Equal(("two@player.test", true), ((string)record["email"]!, (bool)record["email_verified"]!));
        Assert.Equal(401, (int)(await sandbox.Post("email-verification", ("token", Forged(token)), ("otp", "123456")))["status"]!);
    }

    /// <summary>
    /// Reads the stored ids by mobile number. An account without a device row gives two empty
    /// strings, the same as a row with both ids empty. GetString throws on a database null, so an
    /// id that was never sent has to be stored as an empty string.
    /// </summary>
    static (string Push, string Attribution) Device(TestSandbox sandbox, string mobile)
    {
        using var db = new SqliteConnection($"Data Source={sandbox.DatabaseFile};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT d.push_id, d.attribution_id FROM account_devices d JOIN users u ON u.id = d.user_id WHERE u.mobile = $m";
        read.Parameters.AddWithValue("$m", mobile);
        using var rows = read.ExecuteReader();
        return rows.Read() ? (rows.GetString(0), rows.GetString(1)) : ("", "");
    }

    [Fact]
    public async Task The_push_and_attribution_ids_are_kept_for_the_account_and_a_logins_only_once_its_code_is_right()
    {
        await using var sandbox = await TestSandbox.Start();
        // Returns the pending token, leaving it to the caller to decide when, or whether, the code
        // is given.
        async Task<string> Login(string push, string attribution) =>
            (string)(await sandbox.Post("login", ("mobile_no", "9000000002"), ("appsflyer_id", attribution), ("onesignal_id", push)))["data"]!["token"]!;

        var pending = await Login("push-a", "1234567890123456789");
        Assert.Equal(0, (int)(await sandbox.Post("otp_verify", ("token", pending), ("otp", "000000")))["status"]!);
        // The login carried both ids, but after a wrong code nothing is stored; otherwise anyone
        // who knew the number could redirect the account's pushes.
        Assert.Equal(("", ""), Device(sandbox, "9000000002"));
        await Verify(sandbox, pending);
        Assert.Equal(("push-a", "1234567890123456789"), Device(sandbox, "9000000002"));
        // An empty id leaves the one before.
        await Verify(sandbox, await Login("push-b", ""));
        Assert.Equal(("push-b", "1234567890123456789"), Device(sandbox, "9000000002"));

        // A sign-up stores its ids at once, with no code given, because the account is new and
        // there is no earlier owner's device to replace.
        await SignUp(sandbox, null, ("mobile_no", "9123456781"), ("onesignal_id", "push-c"), ("appsflyer_id", "attr-c"));
        Assert.Equal(("push-c", "attr-c"), Device(sandbox, "9123456781"));

        var social = await sandbox.Post("social/login", ("name", "Meera Iyer"));
        var (id, access) = ((string)social["user_id"]!, (string)social["access_token"]!);
        await SignUp(sandbox, null, ("mobile_no", "9123456782"), ("facebook_id", id), ("facebook_token", access), ("onesignal_id", "push-d"));
        Assert.Equal(("push-d", ""), Device(sandbox, "9123456782"));
        // A social login updates the push id although this account's number is still unverified:
        // the network's token stands in for the code.
        await sandbox.Post("fb_login", ("facebook_id", id), ("facebook_token", access), ("onesignal_id", "push-e"));
        Assert.Equal(("push-e", ""), Device(sandbox, "9123456782"));
    }

    /// <summary>
    /// Covers both sides: the sandbox's own social network, which issues ids and tokens, and the
    /// game's endpoints, which accept an id only with a token belonging to it.
    /// </summary>
    [Fact]
    public async Task The_social_network_vouches_for_its_members_and_the_game_believes_no_id_without_it()
    {
        await using var sandbox = await TestSandbox.Start();
        var login = await sandbox.Post("social/login", ("name", "  Meera   Iyer "));
        var (id, access) = ((string)login["user_id"]!, (string)login["access_token"]!);
        // Names are matched after trimming, joining runs of spaces and ignoring case, so "  Meera
        // Iyer " and "meera iyer" are one member with one id.
        Assert.Equal(id, (string)(await sandbox.Post("social/login", ("name", "meera iyer")))["user_id"]!);

        using var me = new HttpRequestMessage(HttpMethod.Get, "social/me?fields=first_name,last_name,name,email");
        me.Headers.Authorization = new AuthenticationHeaderValue("Bearer", access);
        var profile = JsonNode.Parse(await (await sandbox.Http.SendAsync(me)).Content.ReadAsStringAsync())!;
        Assert.Equal(("Meera Iyer", "Meera", "Iyer"), ((string)profile["name"]!, (string)profile["first_name"]!, (string)profile["last_name"]!));
        using var picture = new HttpRequestMessage(HttpMethod.Get, "social/me/picture?type=square&height=128&width=128");
        picture.Headers.Authorization = new AuthenticationHeaderValue("Bearer", access);
        Assert.Equal((128, 128), SignupEndpoints.PngSize(await (await sandbox.Http.SendAsync(picture)).Content.ReadAsByteArrayAsync()));

        // A claimed id without its token, or with another's, is refused; a known token of a new member asks for a sign-up.
        Assert.Equal(0, (int)(await sandbox.Post("fb_login", ("facebook_id", id)))["status"]!);
        // A genuine token of another member: it is valid in itself, so only the comparison with
        // the claimed id can refuse it.
        var other = (string)(await sandbox.Post("social/login", ("name", "Someone Else")))["access_token"]!;
        Assert.Equal(0, (int)(await sandbox.Post("fb_login", ("facebook_id", id), ("facebook_token", other)))["status"]!);
        Assert.Equal(0, (int)(await SignUp(sandbox, Picture, ("mobile_no", "9123456780"), ("facebook_id", id), ("facebook_token", other)))["status"]!);
        // Status 2 is neither success nor failure: the network vouches for the member, but no
        // account is linked yet, so the client has to sign up.
        Assert.Equal(2, (int)(await sandbox.Post("fb_login", ("facebook_id", id), ("facebook_token", access)))["status"]!);

        // The same number was in the refused sign-up above, so this success shows that the refusal
        // did not take it.
        var signUp = await SignUp(sandbox, Picture, ("mobile_no", "9123456780"), ("username", "meera"), ("facebook_id", id), ("facebook_token", access));
        Assert.Equal(1, (int)signUp["status"]!);
        // Known but its number unverified: a session that waits for its code.
        var unverified = (JsonObject)(await sandbox.Post("fb_login", ("facebook_id", id), ("facebook_token", access)))["data"]!;
        Assert.Equal((false, id), ((bool)unverified["otp_verified"]!, (string)unverified["facebook_id"]!));
        Assert.Equal(1, (int)(await sandbox.Post("send_otp", ("token", (string)unverified["token"]!)))["status"]!);
        await Verify(sandbox, (string)unverified["token"]!);
        // Once the number is verified, a social login gives a ready session with no further code.
        var known = (JsonObject)(await sandbox.Post("fb_login", ("facebook_id", id), ("facebook_token", access)))["data"]!;
        Assert.True((bool)known["otp_verified"]!);
        Assert.Equal(1, (int)(await sandbox.Post("auto_login", ("token", (string)known["token"]!)))["status"]!);
    }

    [Fact]
    public async Task The_how_to_video_is_a_clip_made_here_with_pictures_and_sound()
    {
        // Without ffmpeg in either place the test returns early and counts as passed, so a green
        // result on such a machine says nothing about the clip.
        if (!File.Exists("/usr/bin/ffmpeg") && !File.Exists("/usr/local/bin/ffmpeg")) return;
        await using var sandbox = await TestSandbox.Start();
        var clip = await sandbox.Http.GetByteArrayAsync(HowToVideo.VideoPath);
        // An MP4 file begins with a box whose first 4 bytes are its length and the next 4 its
        // type, hence the offset of 4.
        Assert.Equal("ftyp", System.Text.Encoding.ASCII.GetString(clip, 4, 4));
        Assert.True(clip.Length > 10_000, $"{clip.Length} bytes");
        // A second request must give the same bytes, so the clip may not differ from one request
        // to the next.
        Assert.Equal(clip, await sandbox.Http.GetByteArrayAsync(HowToVideo.VideoPath));
    }
}
