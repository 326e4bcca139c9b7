/*
 * Plays whole sessions of a headless client against a sandbox server, from the first start through
 * sign-in, lobby and wallet hub to a restart. Each test starts its own sandbox, patches its
 * configuration where needed, then steers a client by node names and reads the screen. `InClient`
 * is the other half: its static methods run inside the client through `Invoke`, to script replies,
 * swap services or read state. A script must be in place before the request it answers, so it is
 * set before signing in or tapping. Where even the start-up depends on it, the client starts with
 * `StartGame = false` and `StartWith` launches the game.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Lobby;
using Korvine.Client.Wallet;
using Korvine.Engine;
using Korvine.Harness;
using Korvine.Net.SocketIo;
using Korvine.Sandbox;

namespace Korvine.Client.Tests;

/// <summary>
/// Seams of one headless client, reached through <see cref="HeadlessClient.Invoke"/>: each runs inside that client,
/// so its statics are the client's own. What the server says comes from the sandbox unless a step is scripted here.
/// </summary>
static class InClient
{
    /// <summary>
    /// Filled by both the link recorder and the update plugin, so it keeps the order of calls
    /// across the two. Nothing clears it: a test sees all entries since recording began.
    /// </summary>
    static readonly List<string> opened = [];
    // By path: a reply of the test's own (no server asked), or a change to the server's real reply.
    static readonly Dictionary<string, (string? Reply, Func<string, string>? Change)> rest = [];

    /// <summary>Links the client opens, and the update plugin's calls, land in <see cref="Opened"/>.</summary>
    public static void RecordLinks()
    {
        Application.UrlOpener = new Recorder();
        JavaBridge.RegisterClass(InAppUpdate.PluginClass, () => new UpdatePlugin());
    }

    /// <summary>
    /// Joins the entries with " | " in the order they were made, so one comparison checks what was
    /// opened, how often and in which order.
    /// </summary>
    public static string Opened() => string.Join(" | ", opened);

    public static void SetPackage(string id) => Application.identifier = id;

    public static void SetVersion(string name) => Application.version = name;

    /// <summary>
    /// Empty once the session has ended, which is how the registration test tells an ended session
    /// from a kept one.
    /// </summary>
    public static string Token() => GameDefaults.AUTH_KEY;

    public static string Clipboard() => Engine.Clipboard.Service.GetText();

    /// <summary>Answers a path with a reply of the test's own.</summary>
    public static void Reply(string path, string body) => Script(path, (body, null));

    /// <summary>Adds a member to the "data" of the server's real reply to a path.</summary>
    public static void AddToData(string path, string key, string json) => Script(path, (null, body =>
    {
        // A reply that is not an object, or whose "data" is not one, passes through unchanged, so
        // a refusal from the server still reaches the client as it was sent.
        if (JsonNode.Parse(body) is not JsonObject { } reply || reply["data"] is not JsonObject data) return body;
        // Parsed again for every reply, because a JSON node can belong to only one parent. An
        // existing member of that name is replaced.
        data[key] = JsonNode.Parse(json);
        return reply.ToJsonString();
    }
    ));

    /// <summary>
    /// Shared by `Reply` and `AddToData`, each of which fills one half of the pair and leaves the
    /// other null. A second script for a path replaces the first.
    /// </summary>
    static void Script(string path, (string?, Func<string, string>?) how)
    {
        // The handler is wrapped only for the first script; later ones just add to the dictionary,
        // which is looked up at each request. Wrapping again would stack the layers and apply a
        // change once per layer. The count has to be tested before the entry is stored.
        if (rest.Count == 0) RestClient.Handler = new ScriptedRest(RestClient.Handler);
        rest[path] = how;
    }

    /// <summary>The server's answer to the lobby's registration is replaced by the test's.</summary>
    public static void AnswerJoin(string json)
    {
        var socket = EventSocket.Instance!;
        // Wraps the link the client has at this moment, so the socket must already exist and the
        // registration must not yet have been sent. An emit that went out earlier keeps its real
        // answer.
        socket.Link = new ScriptedJoin(socket.Link!, json);
    }

    /// <summary>Starts the game with the settings of a folder of the test's, as a build would ship them.</summary>
    public static void StartWith(string server, string data, string settingsFolder)
    {
        // Configuration comes first, so the game already starts with the folder's
        // appsettings.json. Meant for a client started with `StartGame = false`, where the game is
        // not yet running.
        App.Configure(["--server", server, "--data", data], settingsFolder);
        App.Start(App.Host);
    }

    /// <summary>A social service that signs in at once as member 1055.</summary>
    public static void SocialSignsIn() => FaceBookManager.Sdk = new ScriptedSocial { NextLogin = ScriptedSocial.Success() };

    sealed class Recorder : IUrlOpener
    {
        /// <summary>
        /// `OriginalString` keeps the link exactly as the client wrote it, where the text of a
        /// parsed `Uri` may be normalised, for instance by a slash added after a bare host.
        /// </summary>
        public void Open(Uri url) => opened.Add(url.OriginalString);
    }

    sealed class UpdatePlugin : IJavaObject
    {
        public object? Call(string method, params object?[] args)
        {
            // Logs the method name and its second and third arguments; the first is left out. A
            // call with fewer than three arguments would throw here and not be recorded.
            opened.Add($"{method} {args[1]} {args[2]}");
            return null;
        }

        public void Set(string field, string value) { }
    }

    /// <summary>
    /// Sits in front of the handler the client already had, so paths without a script still reach
    /// the sandbox.
    /// </summary>
    sealed class ScriptedRest(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The key is the path without its leading slash and without the query, so "otp_verify"
            // matches only when the server's address has no path of its own in front of it.
            if (!rest.TryGetValue(request.RequestUri!.AbsolutePath.TrimStart('/'), out var how)) return await base.SendAsync(request, cancellationToken);
            var body = how.Reply;
            // A fixed reply never reaches the server, so nothing changes there. A change sends the
            // real request first, so the server does its work, and then alters only the body.
            if (body == null)
            {
                using var real = await base.SendAsync(request, cancellationToken);
                body = how.Change!(await real.Content.ReadAsStringAsync(cancellationToken));
            }
            // The status is 200 for both kinds of script, whatever the server returned; a refusal
            // has to be expressed in the body.
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        }
    }

    /// <summary>
    /// Passes every member through to the real link; only the acknowledgement of "join" is
    /// different.
    /// </summary>
    sealed class ScriptedJoin(IEventSocket inner, string json) : IEventSocket
    {
        public string SessionId => inner.SessionId;
        public bool IsAlive => inner.IsAlive;
        public void Connect() => inner.Connect();
        public void Close() => inner.Close();
        public void Subscribe(string eventName, Action<SocketMessage> handler) => inner.Subscribe(eventName, handler);
        public void Unsubscribe(string eventName, Action<SocketMessage> handler) => inner.Unsubscribe(eventName, handler);
        public void Deliver() => inner.Deliver();

        /// <summary>
        /// The registration still goes to the server, and the scripted answer is delivered only
        /// when the real one arrives. It takes over the real name and arrival, so the message keeps
        /// its place in the order of the link; only its arguments are replaced, by the one JSON
        /// value given. Other events, and a "join" without an acknowledgement, go through as they
        /// are.
        /// </summary>
        public void Emit(string eventName, IReadOnlyDictionary<string, string>? data, Action<SocketMessage>? ack = null) =>
            inner.Emit(eventName, data, eventName != "join" || ack == null ? ack
                : real => ack(new SocketMessage(real.Name, [JsonSerializer.Deserialize<JsonElement>(json)]) { Arrival = real.Arrival }));
    }
}

/// <summary>The whole client against the sandbox: the start-up, the title and the lobby as a player and a server meet them.</summary>
public class LobbyJourneyTests
{
    static async Task<SandboxHost> Sandbox() => await SandboxHost.StartAsync(new SandboxOptions
    {
        Port = 0,
        DataDir = Directory.CreateTempSubdirectory("korvine-journey-").FullName,
        Control = true,
    });

    /// <summary>
    /// The patch needs to name only what changes: the demo test posts its player list once and
    /// relies on it after later patches. A refused patch fails the test here and not at some later
    /// check.
    /// </summary>
    static async Task Configure(SandboxHost sandbox, string patch)
    {
        using var http = new HttpClient { BaseAddress = sandbox.Url };
        (await http.PostAsync("sandbox/config", new StringContent(patch, Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Passes no data folder, so tests that start a second client on the same data build their
    /// options themselves.
    /// </summary>
    static HeadlessClient Client(SandboxHost sandbox) => HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4 });

    /// <summary>
    /// The sign-in requests go out within this call, so replies to them, and the scripted
    /// registration answer, must be set up before it.
    /// </summary>
    static void SignIn(HeadlessClient client, string number)
    {
        client.Until("btnLogin", 30);
        client.Wait(1.5);
        client.SignIn(number, "123456");
    }

    /// <summary>The app in the background for that long; nothing runs meanwhile that needs the clock to keep pace.</summary>
    static void Away(HeadlessClient client, double seconds)
    {
        // The clock is rushed only between pause and resume. It goes back to 4, the speed the
        // clients are started with, before the game runs again; otherwise its first frames would
        // be played at 1000.
        client.Pause();
        client.Call("speed 1000");
        client.Wait(seconds);
        client.Call("speed 4");
        client.Resume();
    }

    /// <summary>
    /// Looks at the screen as it is now and does not wait, so a caller checking for an absent node
    /// must first allow it the time to appear.
    /// </summary>
    static bool Seen(HeadlessClient client, string name) => client.Screen().Find(name) is not null;

    static string Texts(HeadlessClient client) => string.Join("|", client.Screen().Nodes.Select(n => n.Text).Where(t => !string.IsNullOrEmpty(t)));

    /// <summary>
    /// Three lists because the controls live in different places: the first two are looked for in
    /// the lobby, the last in the opened hub.
    /// </summary>
    static readonly string[] MoneyGames = ["Action_Open_Random_Money:PlayWithMoney", "Action_Open_Random_Money:QuickMatch", "Action_Private_Open"];
    static readonly string[] SettingsGroup = ["Action_Settings_Open", "Action_ReferUI_Open"];
    static readonly string[] MoneyButtons = ["CashFree_PayU_UI.Show", "Action_Open_Withdrwal", "AddMoneyScreen.Show", "BonusDistribution.Show"];

    [Fact]
    public async Task A_demo_account_gets_the_practice_lobby_and_every_other_account_the_money_lobby()
    {
        await using var sandbox = await Sandbox();
        // One number is given as a JSON number and one as a string. The demo account signed in
        // below is the numeric one, while its player types it as text.
        await Configure(sandbox, """{"demo_players": [9000000003, "9000000004"]}""");
        foreach (var (number, demo) in new[] { ("9000000003", true), ("9000000002", false) })
        {
            // One folder per account, kept for both of its starts: the second start finds the
            // stored session there.
            var data = Directory.CreateTempSubdirectory("korvine-demo-").FullName;
            var client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4, DataDir = data });
            SignIn(client, number);
            client.Wait(1);
            Assert.Equal(demo, Seen(client, "practiceMatch"));
            // What is left of the games closes up: the practice card beside Snake and Ladder, in the top row.
            var lobby = client.Screen();
            var top = lobby.Find(demo ? "practiceMatch" : "Action_Open_Random_Money:PlayWithMoney")!.Y;
            // Less than one unit of difference in height counts as the same row. For the money
            // lobby the comparison must fail, so there the Snake and Ladder card has to sit in
            // another row.
            Assert.Equal(demo, Math.Abs(lobby.Find("AAAA_LoadSnakeAndLader")!.Y - top) < 1);
            // Present must be the opposite of demo: a demo account sees none of these, another
            // account all of them. The control's name is passed along so that a failure tells
            // which one it was.
            foreach (var control in MoneyGames.Concat(SettingsGroup)) Assert.True(Seen(client, control) != demo, control);
            // Every way to the profile goes with the settings; the name in the top bar stays.
            Assert.Equal(!demo, ("|" + Texts(client) + "|").Contains("|Profile|"));
            Assert.Equal(!demo, Seen(client, "Action_Profile_Open"));
            Assert.True(Seen(client, "txtusername"));
            client.Tap("Action_AddWallete_Open");
            client.Until("Action_AddWallete_Close", 5);
            foreach (var control in MoneyButtons) Assert.True(Seen(client, control) != demo, control);
            // Without its money rows the hub closes up under the balances.
            var hub = client.Screen();
            var below = hub.Find("Action_MyTrans_Open")!.Y - hub.Find("txtWalletWin")!.Y;
            // The gap between 150 and 250 is deliberate room: a hub that closed up only halfway
            // fails for either account.
            Assert.True(demo ? below < 150 : below > 250, $"the records button {below} px below the winnings");
            if (demo)
            {
                // The practice card is the computer match.
                client.Tap("Action_AddWallete_Close");
                client.Wait(0.6);
                client.Tap("practiceMatch");
                client.Until("Action_AIColor_OK", 5);
            }
            Assert.Equal("", client.Errors);
            // The client has to be gone before the next one opens the same data folder.
            client.Dispose();

            // The next start signs in by itself and is then told to update: a demo account is never asked.
            await Configure(sandbox, """{"value": 34}""");
            using (var again = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4, DataDir = data }))
            {
                again.Until("Action_SelectMode:1", 30);
                // The lobby can show before the update panel does. Without this wait, the panel's
                // absence for the demo account would prove nothing.
                again.Wait(2);
                Assert.Equal(!demo, Seen(again, "Action_New_Version"));
            }
            // Back to the value that asks for no update, or the second account's first start would
            // meet the update panel.
            await Configure(sandbox, """{"value": 33}""");
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The build's version is set to 1.5 below. A store build at code 1.5 has reached it and hides
    /// the buttons, at 1.6 it has not and shows them; another package shows them even at 1.5.
    /// </summary>
    [Theory]
    [InlineData(TitleScreen.StorePackageId, 1.5, false)]
    [InlineData(TitleScreen.StorePackageId, 1.6, true)]
    [InlineData("com.korvine.ludo", 1.5, true)]
    public async Task A_store_build_that_has_reached_the_servers_version_code_offers_no_money_buttons(string package, double code, bool shown)
    {
        await using var sandbox = await Sandbox();
        await Configure(sandbox, new JsonObject { ["isPlaystoreBuild"] = true, ["version_code"] = code }.ToJsonString());
        using var client = Client(sandbox);
        // Package and version are set before signing in, so they hold by the time the lobby and
        // hub are built.
        client.Invoke(typeof(InClient), nameof(InClient.SetPackage), package);
        client.Invoke(typeof(InClient), nameof(InClient.SetVersion), "1.5");
        SignIn(client, "9000000002");
        client.Wait(1);
        client.Tap("Action_AddWallete_Open");
        client.Until("Action_AddWallete_Close", 5);
        foreach (var control in new[] { "CashFree_PayU_UI.Show", "Action_Open_Withdrwal" }) Assert.True(Seen(client, control) == shown, control);
        // The money games stay: only the store's own payments are withheld.
        client.Tap("Action_AddWallete_Close");
        client.Wait(0.6);
        Assert.True(Seen(client, "Action_Open_Random_Money:PlayWithMoney"));
        Assert.Equal("", client.Errors);
    }

    [Fact]
    public async Task Add_money_asks_for_the_phone_state_a_refusal_warns_each_time_and_the_grant_times_the_absence()
    {
        await using var sandbox = await Sandbox();
        using var client = Client(sandbox);
        SignIn(client, "9000000002");

        // Without the grant a long absence is not measured.
        Away(client, 61);
        // Long enough for a restart to show: with the grant, the boot scene is up within 0.1 after
        // returning.
        client.Wait(1);
        Assert.True(Seen(client, "Action_SelectMode:1"));

        client.Tap("Action_AddWallete_Open");
        client.Until("CashFree_PayU_UI.Show", 5);
        client.Tap("CashFree_PayU_UI.Show");
        client.Until("OnDenyButtonClick", 5);
        client.Tap("OnDenyButtonClick");
        client.Wait(0.3);
        // The first round follows the alert's OK to the settings page and back. The second proves
        // the alert comes again, then leaves the loop with it still open, to be closed by its own
        // button below.
        foreach (var ok in new[] { true, false })
        {
            client.Tap("Show_AddMoney:CashFreeWallet");
            client.Wait(0.3);
            Assert.Contains("Alert!!", Texts(client));
            Assert.Contains("Please start your device phone state permission to add money.", Texts(client));
            // The amount form must not have opened behind the alert.
            Assert.False(Seen(client, "OnAddMoneyButtonClick"));
            if (!ok) break;
            // Its OK leads to the app's settings page, left again without a change.
            client.Tap("OnOkButtonClick");
            client.Until("OnBackButtonClick", 5);
            client.Tap("OnBackButtonClick");
            client.Wait(0.3);
        }
        client.Tap("OnCloseButtonClick");
        client.Wait(0.3);
        // UPI needs no grant.
        client.Tap("Show_AddMoney:UPI");
        client.Until("OnAddMoneyButtonClick", 5);
        client.Tap("Close_AddMoney");
        client.Tap("Action_Close");
        client.Wait(0.3);

        // The earlier answer was a refusal, so opening the panel asks again; this time the request
        // is allowed.
        client.Tap("CashFree_PayU_UI.Show");
        client.Until("OnAllowButtonClick", 5);
        client.Tap("OnAllowButtonClick");
        client.Wait(0.3);
        // The same row that raised the alert before the grant now leads to the amount form.
        client.Tap("Show_AddMoney:CashFreeWallet");
        client.Until("OnAddMoneyButtonClick", 5);
        client.Tap("Close_AddMoney");
        client.Tap("Action_Close");
        client.Tap("Action_AddWallete_Close");
        client.Wait(0.6);

        // With it, a short absence keeps the lobby and a long one starts the game again.
        foreach (var away in new[] { 59, 61 })
        {
            // 59 and 61 lie on either side of the 60-second limit. The short absence has to come
            // first, since the long one ends the running lobby.
            Away(client, away);
            // Kept short on purpose: after a longer wait the restarted game could have left the
            // boot scene, and the check would miss it.
            client.Wait(0.1);
            Assert.Equal(away > 60 ? "Boot" : "TitleScreen", client.Screen().Scene);
        }
        // No sign-in is made here: the restarted game finds its way back to the lobby with the
        // stored session.
        client.Until("Action_SelectMode:1", 30);
        Assert.Equal("", client.Errors);
    }

    /// <summary>
    /// Three routes: without in-app update the website link is opened, with it the plugin is called
    /// with the website link and the JSON configuration, and a store build goes to the store link
    /// even though in-app update is on.
    /// </summary>
    [Theory]
    [InlineData("com.korvine.ludo", false, "https://site.test/app")]
    [InlineData("com.korvine.ludo", true, "checkInAppUpdate https://site.test/app https://site.test/update.json")]
    [InlineData(TitleScreen.StorePackageId, true, "https://store.test/app")]
    public async Task The_update_panel_updates_by_the_builds_route_and_its_website_button_opens_the_download(string package, bool inApp, string update)
    {
        await using var sandbox = await Sandbox();
        await Configure(sandbox, new JsonObject
        {
            ["value"] = 34,
            ["inappupdate"] = inApp,
            ["app_update"] = new JsonObject { ["website_link"] = "https://site.test/app", ["playstore_link"] = "https://store.test/app", ["website_json_config"] = "https://site.test/update.json" },
        }.ToJsonString());
        using var client = Client(sandbox);
        client.Invoke(typeof(InClient), nameof(InClient.RecordLinks));
        client.Invoke(typeof(InClient), nameof(InClient.SetPackage), package);
        // The panel comes up during the start-up, so no sign-in is needed. The recorder is
        // installed before this point, ahead of the first tap that opens something.
        client.Until("Action_New_Version", 30);
        client.Tap("Action_New_Version");
        client.Tap("Action_Open_Web");
        // The first entry comes from the update button and the second from the website button,
        // which opens the website link in all three cases.
        Assert.Equal(update + " | https://site.test/app", client.Invoke(typeof(InClient), nameof(InClient.Opened)));
        // Nothing lets the player past the panel but an update.
        Assert.True(Seen(client, "Action_New_Version"));
        Assert.Equal("", client.Errors);
    }

    /// <summary>
    /// The first two cases lack the switch or the entry itself; the last two are switched on but
    /// have a null or an empty link.
    /// </summary>
    [Theory]
    [InlineData("""{"splashScreen": {"status": null}}""")]
    [InlineData("""{"splashScreen": null}""")]
    [InlineData("""{"splashScreen": {"status": true, "link": null}}""")]
    [InlineData("""{"splashScreen": {"status": true, "link": ""}}""")]
    public async Task A_splash_entry_without_its_switch_or_its_link_or_no_entry_boots_to_the_title(string patch)
    {
        await using var sandbox = await Sandbox();
        await Configure(sandbox, patch);
        using var client = Client(sandbox);
        client.Until("btnLogin", 20);
        Assert.False(Seen(client, "Action_Retry"));
        Assert.Equal("", client.Errors);
    }

    [Fact]
    public async Task The_seven_day_notice_closes_with_its_ok_and_leaves_the_lobby_to_the_player()
    {
        await using var sandbox = await Sandbox();
        using var client = Client(sandbox);
        // Only one member is added to the server's real reply, so the sign-in itself is genuine
        // and the lobby behind the notice is a working one.
        client.Invoke(typeof(InClient), nameof(InClient.AddToData), "otp_verify", "_7dayAway",
            """{"status": true, "title": "Welcome back", "message": "We kept your seat warm.", "subMsg": "A bonus waits in your wallet."}""");
        SignIn(client, "9000000002");
        client.Wait(0.5);
        var shown = Texts(client);
        foreach (var line in new[] { "Welcome back", "We kept your seat warm.", "A bonus waits in your wallet." }) Assert.Contains(line, shown);
        client.Tap("OnOkButtonClick");
        client.Wait(0.3);
        Assert.DoesNotContain("Welcome back", Texts(client));
        // Opening another panel shows that the closed notice no longer holds back the player's
        // taps.
        client.Tap("Action_AIColor_Open");
        client.Until("Action_AIColor_OK", 5);
        Assert.Equal("", client.Errors);
    }

    [Fact]
    public async Task A_social_account_whose_code_is_refused_is_back_on_the_title_with_the_reason()
    {
        await using var sandbox = await Sandbox();
        using var client = Client(sandbox);
        client.Invoke(typeof(InClient), nameof(InClient.SocialSignsIn));
        // The account comes back with its number not yet verified, which makes the client ask for
        // a code; the next script refuses exactly that request.
        client.Invoke(typeof(InClient), nameof(InClient.Reply), "fb_login", """
            {"status": 1, "message": "", "data": {"token": "tok-social", "otp_verified": false, "email_verified": false, "isNameValid": true,
             "username": "meera", "_id": "u7", "name": "Meera Iyer", "profilepic": "", "referral_code": "MEE7", "email": "",
             "mobileno": "9000000007", "numeric_id": "7", "main_wallet": 0, "win_wallet": 0}}
            """);
        client.Invoke(typeof(InClient), nameof(InClient.Reply), "send_otp", """{"status": 0, "message": "This number cannot take a code now."}""");
        client.Until("Action_FbLogin", 30);
        client.Wait(1.5);
        client.Tap("Action_FbLogin");
        // Covers both replies in turn, the social sign-in and the refused code.
        client.Wait(2);
        Assert.Contains("This number cannot take a code now.", Texts(client));
        // The title is back, and its buttons work.
        client.Tap("btnLogin");
        client.Until("inpEnterMobileNo", 5);
        Assert.Equal("", client.Errors);
    }

    [Fact]
    public async Task A_pending_sign_up_whose_code_is_refused_at_the_next_start_is_back_on_the_title_with_the_reason()
    {
        await using var sandbox = await Sandbox();
        var data = Directory.CreateTempSubdirectory("korvine-pending-").FullName;
        var settings = Directory.CreateTempSubdirectory("korvine-settings-").FullName;
        File.WriteAllText(Path.Combine(settings, "appsettings.json"), "{}");
        try
        {
            // Signed up, then gone before the code was typed.
            using (var first = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4, DataDir = data }))
            {
                first.Until("Action_SignupOpen", 30);
                first.Wait(1.5);
                first.Tap("Action_SignupOpen");
                first.Until("inpsignname", 5);
                first.Wait(0.6);
                first.Type("inpsignname", "Asha Rao");
                first.Type("inpsignusername", "asha77");
                first.Type("inpsignnemail", "asha@example.com");
                first.Type("inpmobile", "9000000077");
                first.Tap("tglSinupT_C");
                first.Tap("Action_SignUp");
                // The code field shows that the sign-up was accepted and now waits for its code.
                // Disposing the client here leaves it pending in the data folder.
                first.Until("inpOtp", 20);
            }
            // The game is held back because the start-up itself asks for the code: the refusal has
            // to be scripted before that request goes out.
            using var again = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4, DataDir = data, StartGame = false });
            again.Invoke(typeof(InClient), nameof(InClient.Reply), "send_otp", """{"status": 0, "message": "Too many codes for this number today."}""");
            again.Invoke(typeof(InClient), nameof(InClient.StartWith), sandbox.Url.ToString(), data, settings);
            again.Until("btnLogin", 30);
            again.Wait(0.6);
            Assert.Contains("Too many codes for this number today.", Texts(again));
            again.Tap("btnLogin");
            again.Until("inpEnterMobileNo", 5);
            Assert.Equal("", again.Errors);
        }
        finally
        {
            // The client is disposed on leaving the `try`, before its folders are deleted. Each
            // folder has its own catch, so one that cannot be removed neither fails the test nor
            // keeps the other.
            foreach (var folder in new[] { data, settings })
                try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The kept cases are an answer that is no object, a status given as text, and a missing
    /// status. Only the number 0 ends the session.
    /// </summary>
    [Theory]
    [InlineData("[]", false)]
    [InlineData("""{"status": "0"}""", false)]
    [InlineData("""{"message": "later"}""", false)]
    [InlineData("""{"status": 0}""", true)]
    public async Task Only_a_registration_answer_with_a_numeric_status_other_than_one_ends_the_session(string answer, bool ends)
    {
        await using var sandbox = await Sandbox();
        using var client = Client(sandbox);
        client.Invoke(typeof(InClient), nameof(InClient.AnswerJoin), answer);
        SignIn(client, "9000000002");
        // Gives the scripted answer time to arrive and act; checked at once, the lobby would still
        // be there in every case.
        client.Wait(3);
        if (ends) client.Until("btnLogin", 20);
        else Assert.True(Seen(client, "Action_SelectMode:1"));
        Assert.Equal(ends, (string)client.Invoke(typeof(InClient), nameof(InClient.Token))! == "");
        Assert.Equal("", client.Errors);
    }

    [Fact]
    public async Task The_invitation_names_the_product_site_and_the_support_mail_falls_back_to_the_set_address()
    {
        await using var sandbox = await Sandbox();
        // With no address from the server, the one in the settings file written below has to be
        // used.
        await Configure(sandbox, """{"contact_email": null}""");
        var data = Directory.CreateTempSubdirectory("korvine-share-").FullName;
        var settings = Directory.CreateTempSubdirectory("korvine-settings-").FullName;
        File.WriteAllText(Path.Combine(settings, "appsettings.json"), """{"ProductSite": "https://korvine.example/", "SupportAddress": "help@korvine.example"}""");
        try
        {
            // The game is held back so that `StartWith` can start it with the test's settings
            // folder.
            using var client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4, DataDir = data, StartGame = false });
            client.Invoke(typeof(InClient), nameof(InClient.StartWith), sandbox.Url.ToString(), data, settings);
            SignIn(client, "9000000002");
            client.Tap("Action_ReferUI_Open");
            client.Until("Action_ShareReferCode", 5);
            client.Tap("Action_ShareReferCode");
            // Only the beginning is compared, because the invite code that follows belongs to the
            // account and is not set by the test.
            Assert.StartsWith("I invite you to play Ludo Korvine. https://korvine.example/ Tap to download the app &use my invite code ",
                (string)client.Invoke(typeof(InClient), nameof(InClient.Clipboard))!);
            client.Tap("Action_ReferUI_Close");
            client.Wait(0.3);
            client.Tap("Action_Open_ContacUs");
            client.Until("Action_Make_Email", 5);
            client.Tap("Action_Make_Email");
            Assert.Equal("Ludo Korvine help@korvine.example", client.Invoke(typeof(InClient), nameof(InClient.Clipboard)));
            Assert.Equal("", client.Errors);
        }
        finally
        {
            foreach (var folder in new[] { data, settings })
                try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
