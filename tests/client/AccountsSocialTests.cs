/*
 * Drives the title screen's social login, sign-up and log-out against a scripted social service
 * and a scripted server, then checks what was posted, shown and stored. A test sets the service's
 * answers and the server's replies first, starts a login, and steps the fixture until the request
 * is recorded and the overlay has gone. Init and login callbacks are posted to the main thread,
 * while graph queries answer inside the call. FaceBookManager and GameDefaults are static, so the
 * constructor resets the social part before the fixture starts, and Dispose puts another service
 * in place.
 */
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests;

/// <summary>A social service that answers as a test tells it, on the main thread.</summary>
sealed class ScriptedSocial : ISocialSdk
{
    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public SocialLoginResult NextLogin = new() { Cancelled = true };
    /// <summary>
    /// Set to false, it lets a result with neither error nor cancellation still leave IsLoggedIn
    /// false.
    /// </summary>
    public bool LogsIn = true;
    public GraphResult Profile = new() { Json = new JsonObject { ["name"] = "Meera Iyer", ["first_name"] = "Meera", ["last_name"] = "Iyer" } };
    public GraphResult Picture = new() { Picture = AccountsScene.PngOf(128, 128) };
    public readonly List<string> Queries = [];
    /// <summary>
    /// Null until Init has run. It keeps the callback so that a test can play the service covering
    /// and uncovering the game.
    /// </summary>
    public Action<bool>? Hide;
    public int Inits, LogOuts;

    /// <summary>
    /// IsInitialized turns true before the callback is posted, so the callback finds the service
    /// ready when it runs.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHide)
    {
        Inits++;
        IsInitialized = true;
        Hide = onHide;
        MainThread.Post(onInitComplete);
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        // Asking for any other permission fails here, inside the caller's login.
        Assert.Equal(["public_profile"], permissions);
        // Taken at the time of the request, so changing NextLogin before the posted callback runs
        // doesn't alter this login.
        var result = NextLogin;
        MainThread.Post(() =>
        {
            // The state changes before the callback, which may read it. An error or a cancellation
            // leaves it as it was.
            if (result.Error == null && !result.Cancelled) IsLoggedIn = LogsIn;
            callback(result);
        });
    }

    public void GraphGet(string query, Action<GraphResult> callback)
    {
        Queries.Add(query);
        // Answered at once, so the name is in before the server's reply.
        callback(query.StartsWith("/me/picture") ? Picture : Profile);
    }

    public void LogOut()
    {
        LogOuts++;
        IsLoggedIn = false;
    }

    /// <summary>
    /// The raw answer and the dictionary carry the same id and token, \"1055\" giving \"1055.sig\",
    /// so it doesn't matter which one is read. The id goes into the JSON unescaped and must hold no
    /// quotes or backslashes.
    /// </summary>
    public static SocialLoginResult Success(string id = "1055") => new()
    {
        RawResult = "{\"user_id\":\"" + id + "\",\"access_token\":\"" + id + ".sig\"}",
        ResultDictionary = new Dictionary<string, string> { ["user_id"] = id, ["access_token"] = id + ".sig" },
    };
}

public sealed class AccountsSocialTests : IDisposable
{
    readonly ScriptedSocial social = new();
    readonly LobbyFixture f;
    /// <summary>
    /// Asked of the fixture at each use and not kept, so it follows whichever screen the fixture
    /// holds at that moment.
    /// </summary>
    TitleScreen S => f.Screen;

    public AccountsSocialTests()
    {
        // This has to come before the fixture starts, because starting the title screen already
        // calls Init on the service set here.
        FaceBookManager.Sdk = social;
        FaceBookManager.MyId = FaceBookManager.AccessToken = FaceBookManager.UserName = "";
        FaceBookManager.ProfilePic = null;
        FaceBookManager.IsLoggedIn = false;
        f = AccountsScene.Fixture().Start();
    }

    /// <summary>
    /// The service is static and outlives the test, so it is replaced to keep later code from
    /// reaching this script.
    /// </summary>
    public void Dispose() => FaceBookManager.Sdk = new NoSocialSdk();

    /// <summary>
    /// The result must be set before the action, as the script reads it when asked. This only
    /// starts the login: the answer arrives on the main thread later, so callers go on stepping the
    /// fixture.
    /// </summary>
    void Login(SocialLoginResult result)
    {
        social.NextLogin = result;
        S.Action_FbLogin();
    }

    [Fact]
    public void A_cancelled_or_failed_social_login_takes_the_overlay_away_and_asks_the_server_nothing()
    {
        foreach (var result in new[] { new SocialLoginResult { Cancelled = true }, new SocialLoginResult { Error = "unavailable" } })
        {
            Login(result);
            // No frame has been stepped yet, so the overlay has to be up from the press itself.
            Assert.True(f.Hud);
            f.Until(() => !f.Hud, "the overlay to go");
        }
        // Half a second more gives a late request time to show up before the list is checked for
        // being empty.
        f.Run(0.5);
        Assert.Empty(f.Server.To("fb_login"));
    }

    [Fact]
    public void A_new_social_account_gets_the_sign_up_panel_with_its_name_and_signs_up_with_its_picture_and_proof()
    {
        f.Server.On("fb_login", AccountsScene.Fail("Please sign up", 2));
        Login(ScriptedSocial.Success());
        // The request is recorded before its reply has been handled, so the wait also asks for the
        // overlay to be gone.
        f.Until(() => f.Server.To("fb_login").Count == 1 && !f.Hud, "the answer");
        var post = f.Server.To("fb_login")[0];
        // Names are compared in order, so a field added, dropped or moved fails here.
        Assert.Equal(["facebook_id", "facebook_token", "app_version", "device_id", "onesignal_id", "platform", "deviceName", "deviceModel", "os",
            "processorType", "systemMemorySize", "package_name"], post.Names);
        Assert.Equal(("1055", "1055.sig"), (post["facebook_id"], post["facebook_token"]));
        Assert.Equal("Meera Iyer", S.inpfbname!.text);
        // The panel's position is read 0.6 seconds later, by when it must have come to rest at X
        // 0.
        f.Run(0.6);
        Assert.Equal(0, S.FacbookSignUpUI!.LocalPosition.X);
        Assert.Equal(FaceBookManager.ProfilePic, S.docs);

        S.tglFBSinupT_C!.isOn = true;
        // With the name emptied, the user name alone has to satisfy the check for a filled input.
        S.inpfbname.text = "";
        S.inpfbusername!.text = "meera";
        f.Server.On("signup", AccountsScene.Ok("OTP sent", "{\"token\":\"tok-fb\",\"numeric_id\":100009}"));
        S.Action_FB_Signup();
        f.Until(() => f.Server.To("signup").Count == 1 && !f.Hud, "the sign-up");
        var signUp = f.Server.To("signup")[0];
        Assert.Equal(["email", "mobile_no", "name", "app_version", "referral_code", "username", "profile_pic", "facebook_id", "facebook_token", "platform",
            "device_id", "onesignal_id", "deviceName", "deviceModel", "os", "processorType", "systemMemorySize", "package_name", "deviceIpAddress"], signUp.Names);
        Assert.Equal(FaceBookManager.ProfilePic, signUp.Files["profile_pic"].Bytes);
        // The reply's token and numeric id end up in GameDefaults, the number 100009 as text.
        Assert.Equal(("tok-fb", "100009", "FacebookSignup"), (GameDefaults.AUTH_KEY, GameDefaults.USERID, S.appsFlyerData.registerType));
        Assert.Equal("OTP sent", S.txtOptinfo!.text);
    }

    [Fact]
    public void A_social_sign_up_needs_its_terms_and_one_filled_input_and_outside_a_phone_sends_no_push_id()
    {
        // The two local checks are met in turn: terms off gives the first message, terms on with
        // nothing filled in gives the second. Neither may post anything, which the empty sign-up
        // list after both confirms.
        S.tglFBSinupT_C!.isOn = false;
        S.Action_FB_Signup();
        f.Run(0.1);
        Assert.Equal("Please accept T&C", S.txtfbsignupinfo!.text);
        S.tglFBSinupT_C.isOn = true;
        S.Action_FB_Signup();
        f.Run(0.1);
        Assert.Equal("Please check the inputs", S.txtfbsignupinfo.text);
        Assert.Empty(f.Server.To("signup"));

        f.Server.On("signup", AccountsScene.Fail("This mobile number is already registered. Please log in."));
        S.inpfbphone!.text = "9000000001";
        // The platform is static. It stays changed until the request is recorded, and the finally
        // block restores it even when the wait fails, so other tests don't run as a desktop
        // player.
        Application.platform = RuntimePlatform.LinuxPlayer;
        try
        {
            S.Action_FB_Signup();
            f.Until(() => f.Server.To("signup").Count == 1 && !f.Hud, "the refusal");
        }
        finally { Application.platform = RuntimePlatform.Android; }
        Assert.DoesNotContain("onesignal_id", f.Server.To("signup")[0].Names);
        // A push id is stored all the same, so the missing field comes from the platform and not
        // from an absent id.
        Assert.Equal("VATE", GameDefaults.PUSHID);
        Assert.Equal("This mobile number is already registered. Please log in.", S.txtfbsignupinfo.text);
    }

    [Fact]
    public void A_known_account_with_a_verified_number_goes_to_the_lobby_and_reports_a_login()
    {
        AccountsScene.ListenToAttribution();
        // A marker already on the screen: the login event must carry it unchanged, which shows
        // that a social login doesn't write its own type over it.
        S.appsFlyerData.loginType = "scene value";
        // Match counts are read only when present.
        GameDefaults.TOTALMATCH = 12;
        // With total_match cut out, the 12 set above must survive while the win count of 1 is
        // still read from the same record. Replace needs this exact text: if the record were
        // spelled differently, nothing would be cut and the count would become 3.
        f.Server.On("fb_login", LobbyFixture.Ok(LobbyFixture.Record().Replace("\"total_match\":3,", "")));
        Login(ScriptedSocial.Success());
        f.Until(() => S.LobbyUI.activeSelf && !f.Hud, "the lobby");
        Assert.Equal("tok-verified", GameDefaults.AUTH_KEY);
        Assert.Equal((12, 1), (GameDefaults.TOTALMATCH, GameDefaults.TOTALWINMATCH));
        var (name, values) = Assert.Single(AccountsScene.Events);
        Assert.Equal(("af_login", "scene value"), (name, values["af_login"]));
        // The join is looked for after 2.1 seconds, and Single also fails if it was sent twice.
        f.Run(2.1);
        Assert.Single(f.Socket.Sent("join"));
    }

    [Fact]
    public void A_known_account_with_an_unverified_number_is_sent_a_code_and_lands_on_the_code_panel()
    {
        // Flips the flag by exact text. If the text didn't match, the record would stay verified
        // and the lobby would open instead.
        f.Server.On("fb_login", LobbyFixture.Ok(LobbyFixture.Record().Replace("\"otp_verified\":true", "\"otp_verified\":false")));
        f.Server.On("send_otp", AccountsScene.Ok("OTP sent to your mobile number", "{}"));
        Login(ScriptedSocial.Success());
        f.Until(() => f.Server.To("send_otp").Count == 1 && !f.Hud, "the code request");
        Assert.Equal("OTP sent to your mobile number", S.txtOptinfo!.text);
        // The code request is made with the token that came in the login reply.
        Assert.Equal("tok-verified", f.Server.To("send_otp")[0]["token"]);
        f.Run(0.6);
        Assert.Equal(0, S.OtpUI.LocalPosition.X);
        Assert.False(S.LobbyUI.activeSelf);
    }

    /// <summary>
    /// The first row's empty reply gives a fixed text and the second shows the server's own
    /// message. The third gets past fb_login and is refused at send_otp, whose message then appears
    /// in both the login and the sign-up text.
    /// </summary>
    [Theory]
    [InlineData("", "", "Facebook login Denied", "")]
    [InlineData("{\"status\":0,\"message\":\"This account is blocked\"}", "", "This account is blocked", "")]
    [InlineData("unverified", "{\"status\":0,\"message\":\"Too many codes today\"}", "Too many codes today", "Too many codes today")]
    public void Social_login_refusals_show_where_the_player_is(string fbReply, string sendOtpReply, string loginText, string signUpText)
    {
        var unverified = LobbyFixture.Ok(LobbyFixture.Record().Replace("\"otp_verified\":true", "\"otp_verified\":false"));
        // Attribute arguments must be constants, so the word \"unverified\" stands in the row and
        // is swapped here for the record built above.
        f.Server.On("fb_login", fbReply == "unverified" ? unverified : fbReply);
        f.Server.On("send_otp", sendOtpReply);
        // Emptied first, so that finding it empty at the end shows the refusal wrote nothing
        // there.
        S.txtOptinfo!.text = "";
        Login(ScriptedSocial.Success());
        // An empty sendOtpReply marks the rows that expect no code request. The last row must wait
        // for that second request too.
        f.Until(() => f.Server.To("fb_login").Count == 1 && !f.Hud && (sendOtpReply == "" || f.Server.To("send_otp").Count == 1), "the answer");
        f.Run(0.1);
        Assert.False(f.Hud);
        Assert.Equal((loginText, signUpText, ""), (S.txtFbLoginFalied!.text, S.txtsignupinfo!.text, S.txtOptinfo.text));
        Assert.False(S.LobbyUI.activeSelf);
    }

    [Fact]
    public void The_social_screen_stops_game_time_only_while_it_covers_the_game()
    {
        Assert.NotNull(social.Hide);
        // False means the game is covered and stops time; true starts it again. Two falses
        // followed by a single true still bring the scale back to 1, so stops are not counted.
        social.Hide!(false);
        Assert.Equal(0, Time.timeScale);
        social.Hide(false);
        social.Hide(true);
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void A_failed_picture_keeps_the_one_there_is_and_log_out_forgets_the_social_account()
    {
        social.Picture = new GraphResult { Error = "HTTP 500" };
        f.Server.On("fb_login", AccountsScene.Fail("Please sign up", 2));
        var picked = AccountsScene.PngOf(10, 10);
        S.SetFBPic(picked);
        Login(ScriptedSocial.Success());
        f.Until(() => f.Server.To("fb_login").Count == 1 && !f.Hud, "the answer");
        // Same compares the reference: the very array set before the login must still be there
        // after the failed fetch.
        Assert.Same(picked, S.docs);
        Assert.Equal(("1055", "Meera Iyer", true), (FaceBookManager.MyId, FaceBookManager.UserName, FaceBookManager.IsLoggedIn));
        Assert.Equal("1055.sig", FaceBookManager.Instance.FBLOG?.access_token);

        // Log-out clears the static identity, the parsed login and both pictures, including the
        // one on the screen that didn't come from the service.
        S.Action_LogOut();
        Assert.Null(FaceBookManager.Instance.FBLOG);
        Assert.Equal(("", "", "", false), (FaceBookManager.MyId, FaceBookManager.UserName, FaceBookManager.AccessToken, FaceBookManager.IsLoggedIn));
        Assert.Null(FaceBookManager.ProfilePic);
        Assert.Null(S.docs);
        Assert.Equal(1, social.LogOuts);
    }

    [Fact]
    public void A_social_picture_is_taken_only_whole_and_made_to_fit_what_a_sign_up_uploads()
    {
        var picked = AccountsScene.PngOf(10, 10);
        var good = AccountsScene.PngOf(128, 128);
        f.Server.On("fb_login", AccountsScene.Fail("Please sign up", 2));
        (int, int)? Arrives(byte[] picture)
        {
            // Putting the picked picture back before each login makes an unchanged reference mean
            // that the fetched one was refused. Arrives then gives null, and otherwise the decoded
            // width and height.
            S.SetFBPic(picked);
            social.Picture = new GraphResult { Picture = picture };
            // Requests add up over the calls, so the wait compares with the count before this
            // login. Waiting for one request would end at once from the second call on.
            var before = f.Server.To("fb_login").Count;
            Login(ScriptedSocial.Success());
            f.Until(() => f.Server.To("fb_login").Count > before && !f.Hud, "the answer");
            if (ReferenceEquals(S.docs, picked)) return null;
            Assert.True(S.docs!.Length < TitleScreen.MaxPictureFileBytes);
            using var bitmap = SkiaSharp.SKBitmap.Decode(S.docs);
            return (bitmap.Width, bitmap.Height);
        }
        // Three refusals: a PNG cut to two thirds of its bytes, a web page in place of an image,
        // and a strip of 3000 by 10.
        Assert.Null(Arrives(good[..(good.Length * 2 / 3)]));
        Assert.Null(Arrives("<html>Bad gateway</html>"u8.ToArray()));
        Assert.Null(Arrives(AccountsScene.PngOf(3000, 10)));
        // The longer side comes down to 1024 and the shape is kept: 1000 * 1024 / 2000 = 512.
        Assert.Equal((1024, 512), Arrives(AccountsScene.PngOf(2000, 1000)));
        // Here the file is large and the image small: the pixels keep their size, while Arrives
        // holds the stored bytes under the upload limit.
        Assert.Equal((128, 128), Arrives(AccountsScene.PngOf(128, 128, padTo: 3 * 1024 * 1024)));
        // One that fits goes up as it came.
        Assert.Equal((128, 128), Arrives(good));
        // The same array, so a picture that fits is not encoded again.
        Assert.Same(good, S.docs);
    }

    /// <summary>
    /// Keys are read as name, first_name, last_name, and reading stops at the first one missing. In
    /// the second row the name is taken, but last_name is never reached although it is present. In
    /// the first, the number 7 becomes the text \"7\".
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"Meera Iyer\",\"first_name\":\"Meera\",\"last_name\":7}", "Meera Iyer|Meera|7")]
    [InlineData("{\"name\":\"Meera Iyer\",\"last_name\":\"Iyer\"}", "Meera Iyer|old first|old last")]
    [InlineData("{\"first_name\":\"Meera\"}", "old name|old first|old last")]
    public void The_profile_is_read_as_text_in_order_and_a_missing_key_ends_the_reading(string answer, string expected)
    {
        (FaceBookManager.UserName, FaceBookManager.FirstName, FaceBookManager.LastName) = ("old name", "old first", "old last");
        social.Profile = new GraphResult { Json = (JsonObject)JsonNode.Parse(answer)! };
        f.Server.On("fb_login", AccountsScene.Fail("Please sign up", 2));
        Login(ScriptedSocial.Success());
        f.Until(() => f.Server.To("fb_login").Count == 1 && !f.Hud, "the answer");
        Assert.Equal(expected, string.Join("|", FaceBookManager.UserName, FaceBookManager.FirstName, FaceBookManager.LastName));
    }

    [Fact]
    public void A_second_title_start_does_not_set_the_service_up_again()
    {
        // The constructor's start made the one Init call. The second start finds IsInitialized
        // true and must not add another, and with nobody logged in no profile is asked for.
        Assert.Equal(1, social.Inits);
        f.Start(0.5);
        Assert.Equal(1, social.Inits);
        Assert.Empty(social.Queries);
    }

    [Fact]
    public void The_login_answer_is_read_by_field_name_and_an_unreadable_one_gives_no_token()
    {
        // The unknown key \"extra\" is ignored, and the expiry, a number in the JSON, is read as
        // text.
        var login = FBLOGINCLASS.Parse("""
            {"permissions":"public_profile","expiration_timestamp":1767225600,"access_token":"tok.sig","user_id":"1055",
             "last_refresh":"1761955200","granted_permissions":["public_profile"],"declined_permissions":["email"],"callback_id":"3","extra":true}
            """);
        Assert.Equal(("public_profile", "1767225600", "tok.sig", "1055", "1761955200", "3"),
            (login.permissions, login.expiration_timestamp, login.access_token, login.user_id, login.last_refresh, login.callback_id));
        Assert.Equal(["public_profile"], login.granted_permissions);
        Assert.Equal(["email"], login.declined_permissions);

        // Empty text, text that isn't JSON, an array, and an object where a string belongs: each
        // gives an empty token and no exception.
        foreach (var raw in new[] { "", "not json", "[1]", "{\"access_token\":{\"x\":1}}" })
            Assert.Equal("", FBLOGINCLASS.Parse(raw).access_token);

        // A result whose whole answer says nothing of a token sends none, whatever its dictionary holds.
        f.Server.On("fb_login", AccountsScene.Fail("Please sign up", 2));
        Login(new SocialLoginResult { RawResult = "{\"user_id\":\"7\"}", ResultDictionary = new Dictionary<string, string> { ["user_id"] = "7", ["access_token"] = "stale" } });
        f.Until(() => f.Server.To("fb_login").Count == 1, "the login");
        Assert.Equal(("7", ""), (f.Server.To("fb_login")[0]["facebook_id"], f.Server.To("fb_login")[0]["facebook_token"]));
    }
}
