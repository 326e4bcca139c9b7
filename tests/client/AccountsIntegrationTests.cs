/*
 * Tests the client's links to outside services (attribution, push, deep links, the update plugin)
 * together with the FAQ screen, the how-to video and Hindi text drawing. Each test puts a
 * component on a Node, lets the fixture run frames for a stretch of game time, then checks what
 * reached a fake service, the log or the screen. Services, factories, log sinks and Instance
 * fields are static and outlive a test. Tests therefore remove an earlier controller before adding
 * their own, and put replaced factories and sinks back in a finally block.
 */
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Lobby;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class AccountsIntegrationTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts its own
    /// fixture; static state is not renewed with it.
    /// </summary>
    readonly LobbyFixture f = AccountsScene.Fixture().Start();

    [Fact]
    public void Each_hook_sends_its_event_once_with_its_values_and_a_second_controller_takes_no_part()
    {
        // Listening starts before the hooks are called, so that Events holds what they send.
        AccountsScene.ListenToAttribution();
        var second = new Node("second").AddComponent<AppsFlyerEventController>();
        f.Run(0.1);
        // A destroyed component converts to false, so this shows that the second controller was
        // removed within the frames just run.
        Assert.False(second);
        var data = new AppsFlyerData { loginType = "loginwithOTP", registerType = "NormalSignup", updateType = "WebSite", referralCode = "REF1", roomCode = "482913" };
        AppsFlyerEventController.LoginCompleted(data);
        AppsFlyerEventController.SignUpCompleted(data);
        AppsFlyerEventController.UpdateComplate(data);
        AppsFlyerEventController.InviteComplete(data);
        AppsFlyerEventController.ShareComplete(data);
        AppsFlyerEventController.PurchaseComplete(data);
        // Six hooks were called but five events are expected. PurchaseComplete adds none; the
        // af_purchase entry comes from UpdateComplate and carries its updateType. Comparing the
        // whole list also catches an event sent twice or out of order.
        Assert.Equal(
        [
            "af_login af_login=loginwithOTP",
            "af_complete_registration af_registration_method=NormalSignup",
            "af_purchase af_update=WebSite",
            "af_invite af_description=REF1",
            "af_share af_description=482913 platform=Ludo Korvine",
        ], AccountsScene.Events.Select(e => e.Name + " " + string.Join(" ", e.Values.Select(v => v.Key + "=" + v.Value))));
        // Two calls must agree, so the id may not be made afresh on each call.
        Assert.Equal(AppsFlyerEventController.getAppsFlyerId(), AppsFlyerEventController.getAppsFlyerId());
        Assert.Matches("^[0-9]{19}$", AppsFlyerEventController.getAppsFlyerId());
    }

    [Fact]
    public void The_attribution_id_is_there_before_the_first_frame_and_the_service_starts_once_with_the_scene_keys()
    {
        // The service and the controller's Instance are both cleared first. Otherwise the new
        // controller would be the second one and take no part, as the test above shows.
        AttributionSdk.Forget();
        if (AppsFlyerEventController.Instance is { } old) UnityLike.DestroyNow(old);
        var controller = new Node("attribution").AddComponent<AppsFlyerEventController>(c => { c.devKey = "dev-key-0042"; c.appID = "ludo.korvine"; });
        // Read before any frame has run: the id must already exist while the service is not
        // started and the controller's own field is still empty.
        var early = AppsFlyerEventController.getAppsFlyerId();
        Assert.False(AttributionSdk.IsStarted);
        Assert.Matches("^[0-9]{19}$", early);
        Assert.Equal("", controller.appsflyer_Id);

        // The sink and the enabled flag are static, so both are saved here and restored in the
        // finally block even when the code between them throws.
        var sink = Debug.Sink;
        var enabled = Debug.logEnabled;
        var lines = new List<string>();
        Debug.logEnabled = true;
        Debug.Sink = (_, line) => lines.Add(line);
        try
        {
            // The first frames start the service. The failure report is sent while the sink still
            // collects, because the log lines are checked afterwards.
            f.Run(0.05);
            controller.onConversionDataFail("timed out");
        }
        finally { (Debug.Sink, Debug.logEnabled) = (sink, enabled); }
        Assert.Equal((true, true, true, "ludo.korvine"), (AttributionSdk.IsStarted, AttributionSdk.IsDebug, AttributionSdk.HasDevKey, AttributionSdk.AppId));
        Assert.Same(controller, AttributionSdk.Listener);
        // The id handed out early must be the one the controller keeps after the start, or the
        // game would have reported two ids for one install.
        Assert.Equal(early, controller.appsflyer_Id);
        Assert.Contains("HELLO : WELCOME : ", lines);
        // A conversion report goes to the game's log and to the service's own.
        Assert.Equal(["onConversionDataFail timed out", "[attribution] onConversionDataFail timed out"], lines.Where(l => l.Contains("onConversionData")));
        // HasDevKey above shows that the key reached the service; this shows that no collected log
        // line contains it.
        Assert.DoesNotContain(lines, l => l.Contains("dev-key-0042"));

        // A token handed over for uninstall measurement is kept by the service, not by the game.
        controller.OnTokenReceived(this, "push-token-1");
        Assert.Equal("push-token-1", AttributionSdk.UninstallToken);
    }

    /// <summary>
    /// Push service under the test's control: the token request stays open until the test completes
    /// Token, and counters show how often the controller called. Refresh and Push raise the events
    /// a real service would raise by itself.
    /// </summary>
    sealed class SlowPush : IPushSdk
    {
        public readonly TaskCompletionSource<string> Token = new();
        /// <summary>
        /// Must be set before the controller's first frames, since CheckDependencies answers at
        /// once with the value it holds.
        /// </summary>
        public PushDependencyStatus Status = PushDependencyStatus.Available;
        public int Apps, TokenRequests;
        public Task<PushDependencyStatus> CheckDependencies() => Task.FromResult(Status);
        public void EnsureDefaultApp() => Apps++;
        public Task<string> GetToken()
        {
            TokenRequests++;
            return Token.Task;
        }
        public event Action<object?, string>? TokenReceived;
        public event Action<object?, PushMessage>? MessageReceived;
        public void Refresh(string token) => TokenReceived?.Invoke(this, token);
        public void Push() => MessageReceived?.Invoke(this, new PushMessage("sender", "id-1", new Dictionary<string, string>()));
    }

    [Fact]
    public void The_push_token_is_empty_until_it_arrives_and_the_later_of_request_and_event_stays()
    {
        var push = new SlowPush();
        // The factory is replaced before the controller is added, so that its start picks up this
        // service. The finally block puts LocalPushSdk back for later tests.
        PushNotificationController.Sdk = () => push;
        try
        {
            if (PushManager.Instance is { } old) UnityLike.DestroyNow(old);
            var provider = new Node("push").AddComponent<PushNotificationController>();
            f.Run(0.1);
            Assert.Same(provider, PushManager.Instance);
            Assert.Equal("", provider.GetPushID());
            // One app set up and one token request show that the start went through, although the
            // token is still open and the push id empty.
            Assert.Equal((1, 1), (push.Apps, push.TokenRequests));

            // Before any token a login sends an empty push id, and stores none.
            f.Server.On("login", LobbyFixture.Ok("{\"token\":\"tok-pending\"}"));
            f.Screen.inpEnterMobileNo!.text = "9000000001";
            f.Screen.AA_LoginButtonClick();
            f.Until(() => f.Server.To("login").Count == 1, "the login");
            Assert.Equal("", f.Server.To("login")[0]["onesignal_id"]);

            // Raises the event on another thread, as a service callback may. Join makes sure it
            // has happened before the frames run, so the next check does not depend on thread
            // timing.
            var other = new Thread(() => push.Refresh("from-event"));
            other.Start();
            other.Join();
            f.Run(0.05);
            Assert.Equal("from-event", provider.GetPushID());
            // The request now completes after the event, so its token replaces the event's.
            // Whichever arrives last is kept, not whichever source is preferred.
            push.Token.SetResult("from-request");
            f.Run(0.05);
            Assert.Equal("from-request", provider.GetPushID());
            var (sink, enabled) = (Debug.Sink, Debug.logEnabled);
            var lines = new List<string>();
            (Debug.Sink, Debug.logEnabled) = ((_, line) => lines.Add(line), true);
            try
            {
                push.Push();
                f.Run(0.05);
            }
            finally { (Debug.Sink, Debug.logEnabled) = (sink, enabled); }
            // A message without data pairs: its sender and id, and nothing is done with it.
            Assert.Equal(["OnMessageReceived start", "From: sender", "Message ID: id-1", "OnMessageReceived end"], lines.Where(l => !l.StartsWith("GetFCMToken", StringComparison.Ordinal)));

            var second = new Node("push2").AddComponent<PushNotificationController>();
            f.Run(0.05);
            // The later copy is removed and the first stays as Instance, so the token it holds is
            // not lost.
            Assert.False(second);
            Assert.Same(provider, PushManager.Instance);
        }
        finally { PushNotificationController.Sdk = () => new LocalPushSdk(); }
    }

    [Fact]
    public void A_push_service_the_device_cannot_run_is_logged_by_its_status_and_never_asked_for_a_token()
    {
        var push = new SlowPush { Status = PushDependencyStatus.UpdateRequired };
        PushNotificationController.Sdk = () => push;
        var (sink, enabled) = (Debug.Sink, Debug.logEnabled);
        var lines = new List<string>();
        (Debug.Sink, Debug.logEnabled) = ((_, line) => lines.Add(line), true);
        try
        {
            if (PushManager.Instance is { } old) UnityLike.DestroyNow(old);
            var provider = new Node("push").AddComponent<PushNotificationController>();
            f.Run(0.1);
            // Refresh does nothing when nobody has subscribed, so the empty id below shows that
            // the controller did not listen to a service it cannot use.
            push.Refresh("not-listened-to");
            f.Run(0.05);
            // No app set up, no token request and an empty id: the controller stopped at the
            // dependency check.
            Assert.Equal((0, 0, ""), (push.Apps, push.TokenRequests, provider.GetPushID()));
            Assert.Contains("push notification: could not resolve all dependencies: UpdateRequired", lines);
        }
        finally
        {
            (Debug.Sink, Debug.logEnabled) = (sink, enabled);
            PushNotificationController.Sdk = () => new LocalPushSdk();
        }
    }

    [Fact]
    public void Each_deep_link_controller_starts_a_tracked_session_and_its_hooks_reach_the_service()
    {
        DeepLinkSdk.Forget();
        DeepLinkSdk.SimulateFreshInstalls = true;
        // Supplies the opening link as two sets of pairs. The log lines checked below show the
        // first as content and the second as properties, each as JSON.
        DeepLinkSdk.OpeningLink = () => (new Dictionary<string, string> { ["room"] = "482913" }, new Dictionary<string, string> { ["channel"] = "share" });
        var sent = new List<string>();
        void Record(string name, IReadOnlyDictionary<string, string> values) => sent.Add(name + " " + string.Join(" ", values.Select(v => v.Key + "=" + v.Value)));
        // Record is a named local function so that the finally block can detach the same handler
        // from this static event.
        DeepLinkSdk.Sent += Record;
        var (sink, enabled) = (Debug.Sink, Debug.logEnabled);
        var lines = new List<string>();
        (Debug.Sink, Debug.logEnabled) = ((_, line) => lines.Add(line), true);
        try
        {
            // Only this test's controller listens.
            BranchIO_EventsController.LoginCompleted = BranchIO_EventsController.SignUpCompleted = _ => { };
            // Assigning outright, not adding, drops handlers left by earlier controllers; without
            // it one call could be recorded several times.
            BranchIO_EventsController.AddMoneyCompleted = BranchIO_EventsController.SetUserID = _ => { };
            var first = new Node("deep").AddComponent<BranchIO_EventsController>();
            f.Run(0.05);
            Assert.Equal((true, true, 1), (DeepLinkSdk.IsDebug, DeepLinkSdk.IsTracking, DeepLinkSdk.SessionsStarted));
            Assert.Contains("deep link content {\"room\":\"482913\"}", lines);
            Assert.Contains("deep link properties {\"channel\":\"share\"}", lines);

            // An empty name comes first, to show that it is logged and sets no identity. The
            // second call sets it, which gives the two log lines in that order.
            BranchIO_EventsController.SetUserID(new BranchIoData { userName = "" });
            BranchIO_EventsController.SetUserID(new BranchIoData { userName = "Player1" });
            BranchIO_EventsController.LoginCompleted(new BranchIoData { userName = "Player1", affiliation = "mobile" });
            BranchIO_EventsController.SignUpCompleted(new BranchIoData { userName = "Player1" });
            BranchIO_EventsController.AddMoneyCompleted(new BranchIoData { userName = "Player1", affiliation = "PayU", addedAmount = 250, transactionMessage = "deposit" });
            Assert.Equal("Player1", DeepLinkSdk.Identity);
            Assert.Equal(["deep link identity not set: no user id", "deep link identity set"], lines.Where(l => l.StartsWith("deep link identity", StringComparison.Ordinal)));
            // SetUserID appears nowhere in this list, as it sets the identity and sends no event.
            // A sign-up without an affiliation sends only the alias, and the added amount of 250
            // appears as both revenue and shipping.
            Assert.Equal(
            [
                "LOGIN alias=Player1 affiliation=mobile",
                "COMPLETE_REGISTRATION alias=Player1",
                "PURCHASE alias=Player1 affiliation=PayU currency=USD tax=0 revenue=250 shipping=250 description=deposit",
            ], sent);

            // Not a single instance: every copy starts the service again.
            UnityLike.DestroyNow(first);
            new Node("deep again").AddComponent<BranchIO_EventsController>();
            f.Run(0.05);
            // The count runs on from the first controller's start, so a second start makes 2.
            Assert.Equal(2, DeepLinkSdk.SessionsStarted);
        }
        finally
        {
            (Debug.Sink, Debug.logEnabled) = (sink, enabled);
            DeepLinkSdk.Sent -= Record;
            DeepLinkSdk.Forget();
            DeepLinkSdk.OpeningLink = () => null;
        }
    }

    [Fact]
    public void The_local_push_service_gives_the_same_token_each_run_and_never_logs_it()
    {
        if (PushManager.Instance is { } old) UnityLike.DestroyNow(old);
        var sink = Debug.Sink;
        var enabled = Debug.logEnabled;
        var lines = new List<string>();
        Debug.logEnabled = true;
        // A List does not support adds from two threads at once, so the sink takes a lock around
        // each one.
        Debug.Sink = (_, line) => { lock (lines) lines.Add(line); };
        try
        {
            var provider = new Node("push").AddComponent<PushNotificationController>();
            // The token does not arrive within a fixed time, so the test waits for it instead of
            // running a set number of frames.
            f.Until(() => provider.GetPushID().Length > 0, "the token");
            var token = provider.GetPushID();
            Assert.Matches("^local-[0-9]{24}$", token);
            // The first controller has to go before the next is added, or the new one would be
            // removed as a duplicate and never hold a token.
            UnityLike.DestroyNow(provider);
            var again = new Node("push").AddComponent<PushNotificationController>();
            f.Until(() => again.GetPushID().Length > 0, "the token again");
            Assert.Equal(token, again.GetPushID());
            Assert.Contains("GetFCMToken end", lines);
            // Also where something else echoes it.
            Debug.Log("a reply that echoes " + token);
            Assert.Contains("a reply that echoes " + LogRedaction.Mask, lines);
            // Cuts off the six characters of "local-" and looks for the 24 digits alone, so a line
            // that printed the token without its prefix would also fail.
            Assert.DoesNotContain(lines, l => l.Contains(token[6..]));
        }
        finally { (Debug.Sink, Debug.logEnabled) = (sink, enabled); }
    }

    [Fact]
    public void The_update_bridge_hands_both_links_to_the_plugin_and_survives_its_absence()
    {
        var calls = new List<object?[]>();
        // Registers a recorder under the plugin's class name, so UpdateApp finds it where it would
        // find the Java class on a device.
        JavaBridge.RegisterClass(InAppUpdate.PluginClass, () => new Recorder(calls));
        try
        {
            InAppUpdate.UpdateApp("https://korvine.test/app.apk", "https://korvine.test/update.json");
            var call = Assert.Single(calls);
            // The activity goes first, then the two links in the order they were given. The plugin
            // receives them by position, so swapping them would go unnoticed by the compiler.
            Assert.Equal([JavaBridge.CurrentActivity, "https://korvine.test/app.apk", "https://korvine.test/update.json"], call);
        }
        finally { JavaBridge.Unregister(InAppUpdate.PluginClass); }
        // With the plugin unregistered, the test passes only if this call returns without
        // throwing.
        InAppUpdate.UpdateApp("a", "b");
    }

    /// <summary>
    /// Takes the place of the Java plugin: checks the method name and keeps each call's arguments.
    /// It returns null, so UpdateApp has to manage without a result.
    /// </summary>
    sealed class Recorder(List<object?[]> calls) : IJavaObject
    {
        public object? Call(string method, params object?[] args)
        {
            Assert.Equal("checkInAppUpdate", method);
            calls.Add(args);
            return null;
        }
        public void Set(string field, string value) { }
    }

    [Fact]
    public void The_faq_switches_language_and_opens_each_answer_in_the_language_shown()
    {
        var root = new Node("faq");
        var faq = root.AddComponent<FaqScreen>(s =>
        {
            s.canvas = new Node("canvas", root);
            s.faqPopupCanvas = new Node("popup", root);
            s.languageButtonImage = new Node("lang", root).AddComponent<Image>();
            s.englishSprite = Look.Art.Sprite("lang-english");
            s.hindiSprite = Look.Art.Sprite("lang-hindi");
            s.Qustion = new Node("q", root).AddComponent<Text>();
            s.Answer = new Node("a", root).AddComponent<Text>();
            // The row carries the button and the question text is its child, which is why the test
            // later reaches the button through the text's Parent.
            var row = new Node("row", root);
            row.AddComponent<Button>();
            s.languageSelections.Add(new LanguageSelection
            {
                Qustiontext = new Node("text", row).AddComponent<Text>(),
                English = new EnglishLanguage { EnglishQustion = "How?", EnglishAnswer = "Like this." },
                Hindi = new HindiLanguage { HindiQustion = "कैसे?", HindiAnswer = "ऐसे।" },
            });
            s.titleLanguages.Add(new TitleLanguages { TitleText = new Node("title", root).AddComponent<Text>(), EnglishTitle = "Rules", HindiTitle = "नियम" });
        });
        f.Run(0.05);
        // The screen hides itself in its first frames and stays hidden until Show.
        Assert.False(faq.canvas!.activeSelf);
        faq.Show();
        var question = faq.languageSelections[0].Qustiontext;
        // Question, title and button picture are compared together, because a language switch has
        // to change all three.
        Assert.Equal(("How?", "Rules", faq.englishSprite), (question.text, faq.titleLanguages[0].TitleText.text, faq.languageButtonImage!.sprite));

        faq.OnChangeLanguageButtonClick();
        Assert.Equal(("कैसे?", "नियम", faq.hindiSprite), (question.text, faq.titleLanguages[0].TitleText.text, faq.languageButtonImage.sprite));
        // Pressing the row while Hindi is on must fill the popup with the Hindi pair, not the
        // English texts the screen opened with.
        question.node.Parent!.GetComponent<Button>()!.Press();
        Assert.Equal(("कैसे?", "ऐसे।"), (faq.Qustion!.text, faq.Answer!.text));
        faq.OnOkButtonClick();
        // Closing the popup empties both texts as well as hiding it, so an old answer cannot show
        // when it opens again.
        Assert.Equal(("", ""), (faq.Qustion.text, faq.Answer.text));
        Assert.False(faq.faqPopupCanvas!.activeSelf);

        // Back to English, then the same button again: the answer follows the language at the
        // moment of the press, not the one used before.
        faq.OnChangeLanguageButtonClick();
        question.node.Parent!.GetComponent<Button>()!.Press();
        Assert.Equal("Like this.", faq.Answer.text);
        // Leaves the screen in Hindi and shows it again. Show must return to English, so the
        // question reads "How?" without another switch.
        faq.OnChangeLanguageButtonClick();
        faq.Show();
        Assert.Equal("How?", question.text);
    }

    /// <summary>
    /// Video player without a file: the test decides when it is ready and which picture it shows,
    /// and counts starts and stops. Prepare only notes its arguments and never calls ended, so the
    /// end of a video is not covered here.
    /// </summary>
    sealed class ScriptedVideo : IVideoPlayer
    {
        public string? Address;
        public AudioSource? Sound;
        public bool Ready;
        public int Plays, Stops;
        public Sprite? Picture;
        /// <summary>
        /// Shared instances, because the test compares pictures by reference with Assert.Same.
        /// </summary>
        public static readonly Sprite First = Sprite.FromBitmap(new SkiaSharp.SKBitmap(4, 4), "first"), Second = Sprite.FromBitmap(new SkiaSharp.SKBitmap(4, 4), "second");

        public bool Prepare(string address, AudioSource audioSource, Action ended)
        {
            (Address, Sound) = (address, audioSource);
            return true;
        }

        public bool isPrepared => Ready;
        /// <summary>
        /// There is no frame before Play, so a picture on the screen shows that the player was
        /// really started.
        /// </summary>
        public void Play() { Plays++; Picture = First; }
        public void Stop() => Stops++;
        public Sprite? Frame => Picture;
    }

    [Fact]
    public void The_how_to_video_starts_picture_and_sound_together_at_the_first_check_after_it_is_ready()
    {
        var video = new ScriptedVideo();
        Howtovideo.VideoFactory = () => video;
        try
        {
            var screen = new Node("Howtovideo");
            var picture = new Node("rawImage", screen).AddComponent<Image>();
            // Hidden at first, so that the later check can tell that the screen itself turned the
            // picture on.
            picture.node.SetActive(false);
            var howto = screen.AddComponent<Howtovideo>(h => h.rawImage = picture);
            f.Run(0.05);
            Assert.Equal(GameDefaults.APIURL + "media/howto.mp4", video.Address);
            Assert.NotNull(howto.audioSource);
            // Picture and sound can only start together if the player was given the very audio
            // source the screen starts.
            Assert.Same(howto.audioSource, video.Sound);

            // Ready between two checks: nothing starts until the next one, a second after the last.
            f.Run(1.2);
            // About 1.25 seconds have passed. The run of 0.7 ends near 1.95, before the check at
            // two seconds, so nothing may have started; the next 0.2 passes that check.
            video.Ready = true;
            // One second of silent stereo sound: 44100 samples for each of two channels. It is
            // still playing when checked, since at most 0.2 seconds pass after the start.
            video.Sound!.clip = AudioClip.FromSamples("sound", new float[44100 * 2], 2, 44100);
            f.Run(0.7);
            Assert.Equal(0, video.Plays);
            Assert.False(picture.node.activeSelf);
            Assert.False(video.Sound.isPlaying);
            f.Run(0.2);
            Assert.Equal(1, video.Plays);
            Assert.True(picture.node.activeSelf);
            Assert.Same(ScriptedVideo.First, picture.sprite);
            Assert.True(video.Sound.isPlaying);

            // Changes the player's frame without another Play, to show that the screen copies the
            // current frame while running and not only at the start.
            video.Picture = ScriptedVideo.Second;
            f.Run(0.05);
            Assert.Same(ScriptedVideo.Second, picture.sprite);
            // Started once: later checks do not start it again.
            f.Run(2);
            Assert.Equal(1, video.Plays);
            // Destroying the screen must stop the player, exactly once, or playback would go on
            // with no screen to show it.
            Node.Destroy(screen);
            f.Run(0.05);
            Assert.Equal(1, video.Stops);
        }
        finally { Howtovideo.VideoFactory = FfmpegVideo.CreatePlayer; }
    }

    [Fact]
    public void Hindi_is_drawn_by_a_devanagari_font_with_its_conjuncts_shaped()
    {
        var face = Fonts.Typeface(Look.Look.Devanagari, false);
        Assert.Contains("Devanagari", face.FamilyName);
        // क्ष is three characters and one shaped glyph; an unshaped run would draw a visible virama.
        var shaped = Fonts.Shape("क्ष", face);
        Assert.Single(shaped.Glyphs);
        // Glyph 0 is what a font gives for a character it lacks, so a single glyph alone would not
        // prove that the font can draw the text.
        Assert.All(shaped.Glyphs, g => Assert.NotEqual(0, g));
        // Goes through the real FAQ answers, which can mix scripts. Runs cuts each into stretches
        // by font, and only stretches with a character from U+0900 to U+097F must use the
        // Devanagari font; Latin words and digits may use another.
        foreach (var entry in FaqContent.Sections.SelectMany(s => s.Entries))
            foreach (var (start, length, run) in Fonts.Runs(entry.HindiAnswer, face))
                if (entry.HindiAnswer.AsSpan(start, length).ContainsAnyInRange('\u0900', '\u097F'))
                    Assert.Contains("Devanagari", run.FamilyName);
    }
}

/// <summary>
/// Removes the component's whole node and runs one frame, so the removal has taken effect by the
/// time it returns. Callers add a new controller straight afterwards, and an old one still in place
/// would make the new one a duplicate.
/// </summary>
static class UnityLike
{
    public static void DestroyNow(Component c)
    {
        Node.Destroy(c.node);
        Runtime.Frame();
    }
}
