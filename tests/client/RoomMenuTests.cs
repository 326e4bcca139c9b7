/*
 * Runs the room menu end to end: each test starts its own sandbox server process, signs in one or
 * two headless clients and taps through the screens. A client lives in its own load context with
 * its own statics, so the static helpers here are invoked inside it and mostly report its state as
 * short strings for the test to compare. Pump steps the clients until such a condition holds. Meet
 * brings two clients into one private room and is the starting point of the tests about joined
 * players.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Dormant.Menu;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Harness;

namespace Korvine.Client.Tests;

/// <summary>Two headless clients use the room menu against a sandbox run as a process.</summary>
public sealed class RoomMenuTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to the sandbox and to the clients through their environment; both sides must get the
    /// same pair.
    /// </summary>
    const string Key = "0123456789abcdef0123456789abcdef", Iv = "abcdef9876543210";
    /// <summary>
    /// Folder for screenshots; when unset or empty, Shot does nothing and the tests only assert.
    /// </summary>
    static readonly string? shots = Environment.GetEnvironmentVariable("MENU_SHOTS");

    Process sandbox = null!;
    string data = "";
    Uri url = null!;
    readonly HttpClient http = new();

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance per test, so no rooms or accounts carry
    /// over from one test to the next.
    /// </summary>
    public async Task InitializeAsync()
    {
        // Climbs from the test output to the folder holding the solution file. Without one above
        // it, the climb ends in an exception at the root.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Korvine.slnx"))) dir = Path.GetDirectoryName(dir)!;
        data = Directory.CreateTempSubdirectory("korvine-menu-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Starts the Debug build of the sandbox, which must exist already. Port 0 lets the system
        // pick a free port, so the real address is known only from the line the sandbox prints.
        foreach (var a in new[] { Path.Combine(dir, "src/sandbox/bin/Debug/net10.0/Korvine.Sandbox.dll"), "--port", "0", "--data", data })
            start.ArgumentList.Add(a);
        start.Environment["KORVINE_SANDBOX_CIPHER_KEY"] = Key;
        start.Environment["KORVINE_SANDBOX_CIPHER_IV"] = Iv;
        sandbox = Process.Start(start)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Ends in three ways: the address line arrives, the output closes because the process
        // ended, which leads to the throw below, or 60 seconds pass and the read is cancelled.
        while (await sandbox.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                // Keeps reading the error output, so the sandbox cannot block on a full pipe.
                _ = sandbox.StandardError.ReadToEndAsync();
                url = new Uri(line["listening on ".Length..]);
                http.BaseAddress = url;
                return;
            }
        throw new InvalidOperationException("the sandbox did not start");
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        sandbox.Kill();
        // Killing does not wait, and the data folder can only be removed reliably once the process
        // has let go of its files.
        await sandbox.WaitForExitAsync();
        Directory.Delete(data, recursive: true);
    }

    async Task<JsonObject> Post(string path, params (string, string)[] fields)
    {
        using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        return (JsonObject)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Signs in by the two server steps: login yields a provisional token, which the code check
    /// trades for the user's data. Each n gives a different phone number and so a separate account.
    /// </summary>
    async Task<JsonObject> SignIn(int n)
    {
        var pending = (string)(await Post("login", ("mobile_no", $"900000000{n}")))["data"]!["token"]!;
        return (JsonObject)(await Post("otp_verify", ("token", pending), ("otp", "123456")))["data"]!;
    }

    // ----- run inside a client's own load context
    static void Enter(string token, string id)
    {
        // Sets the statics of the client this runs in; the test's own copy and the other client
        // keep theirs.
        GameDefaults.AUTH_KEY = token;
        GameDefaults.MYUSERID = id;
        SceneManager.LoadScene(MenuScene.Name);
    }

    static void Settle() => Layout.Refresh();

    /// <summary>
    /// Reads like "Joined &lt;code&gt; n=2 opp=&lt;id&gt;", with missing parts left blank. Tests
    /// split off the first word as the connection state, so the state has to stay in front.
    /// </summary>
    static string Room() => $"{Rooms.Current?.State} {Rooms.Current?.CurrentRoom?.Name} n={Rooms.Current?.CurrentRoom?.PlayerCount} opp={(Rooms.Current?.CurrentRoom?.CustomProperties.TryGetValue("opponent_id", out var o) == true ? o : "")}";

    /// <summary>
    /// An empty string stands for a hidden or absent loader, which lets a test wait for it to go
    /// away.
    /// </summary>
    static string Loader() => LoaderUI.Instance is { } l && l.node.activeSelf ? l.messageText!.text : "";

    static string Dialog() => UIDialog.Instance is { IsShown: true } d ? d.messageText!.text : "";

    /// <summary>
    /// Hides all screens before showing the named one, so that a screen can be pictured without
    /// tapping a way to it. An unknown name makes the parse throw.
    /// </summary>
    static void Show(string screen)
    {
        var m = Runtime.FindFirst<Brisklane.UI.UIManager>()!;
        foreach (var s in m.uiScreens) s.node.SetActive(false);
        m.ShowUIScreen(Enum.Parse<Brisklane.UI.ScreenType>(screen));
    }

    /// <summary>
    /// The helper must return a string: types loaded in the client's context differ from the test's
    /// own, while string is common to both.
    /// </summary>
    string Of(HeadlessClient c, string method) => (string)c.Invoke(typeof(RoomMenuTests), method)!;

    async Task<HeadlessClient> Client(int n)
    {
        // Set before the client starts, so the values are in place for its start-up.
        Environment.SetEnvironmentVariable("KORVINE_CIPHERKEY", Key);
        Environment.SetEnvironmentVariable("KORVINE_CIPHERIV", Iv);
        var c = HeadlessClient.Start(new ClientOptions { Server = url.ToString(), Seed = 40 + n });
        await Pump(() => c.Screen().Find("btnLogin") != null, [c], 30);
        // The title's start-up runs on to its login panel before the player moves on.
        for (var i = 0; i < 30; i++) { c.Wait(0.1); await Task.Delay(25); }
        var user = await SignIn(n);
        // The token from the direct sign-in replaces a login through the title's panel, and the
        // menu scene is loaded straight away.
        c.Invoke(typeof(RoomMenuTests), nameof(Enter), (string)user["token"]!, (string)user["_id"]!);
        c.Until("OnClickBtnLudo", 10);
        c.Invoke(typeof(RoomMenuTests), nameof(Settle));
        return c;
    }

    /// <summary>
    /// Steps client time and lets real time pass as well, because the replies come from another
    /// process. Pass each client whose progress the condition depends on, since one left out stands
    /// still. The limit is in real seconds.
    /// </summary>
    static async Task Pump(Func<bool> done, HeadlessClient[] clients, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited too long");
            foreach (var c in clients) c.Wait(0.1);
            await Task.Delay(20);
        }
    }

    void Tap(HeadlessClient c, string name)
    {
        // Layout is brought up to date first, so the tap lands where the control now stands.
        c.Invoke(typeof(RoomMenuTests), nameof(Settle));
        c.Tap(name);
    }

    void Shot(HeadlessClient c, string name)
    {
        if (string.IsNullOrEmpty(shots)) return;
        c.Invoke(typeof(RoomMenuTests), nameof(Settle));
        c.Wait(0.6);
        c.Shot(Path.Combine(shots, name + ".png"));
    }

    /// <summary>
    /// Client 1 creates a room and client 2 joins it by its code. It returns once the friend is
    /// shown waiting and the creator can tap start; nobody has started the match. The caller owns
    /// both clients and disposes of them.
    /// </summary>
    async Task<(HeadlessClient A, HeadlessClient B, string Code)> Meet(bool shoot)
    {
        var a = await Client(1);
        var b = await Client(2);
        if (shoot) Shot(a, "menu-home");

        Tap(a, "OnClickBtnLudo");
        if (shoot) Shot(a, "menu-create-or-join");
        Tap(a, "OnClickBtnCreate");
        Assert.Null(a.Screen().Find("OnClickBtnStart"));
        Tap(a, "OnClickBtnCreateRoom");
        await Pump(() => a.Screen().Find("roomCodeText")?.Text is { Length: > 0 }, [a, b]);
        var code = a.Screen().Find("roomCodeText")!.Text!;
        // The room code is a GUID in its hyphenated form, 36 characters long.
        Assert.True(Guid.TryParseExact(code, "D", out _), code);
        Assert.Null(a.Screen().Find("OnClickBtnCreateRoom"));
        // A creator alone in the room gets no start button; it appears only after the friend has
        // joined.
        Assert.Null(a.Screen().Find("OnClickBtnStart"));
        if (shoot) Shot(a, "menu-create-room");

        Tap(b, "OnClickBtnLudo");
        Tap(b, "OnClickBtnJoin");
        b.Type("roomCodeInput", code);
        if (shoot) Shot(b, "menu-join-room");
        Tap(b, "OnClickBtnJoinRoom");
        await Pump(() => Of(b, nameof(Loader)) == "Waiting for opponent to start game" && a.Screen().Find("OnClickBtnStart") is { Tappable: true }, [a, b]);
        if (shoot) Shot(b, "menu-waiting");
        if (shoot) Shot(a, "menu-room-full");
        return (a, b, code);
    }

    [Fact]
    public async Task Two_players_meet_in_a_private_room_by_its_code()
    {
        var (a, b, code) = await Meet(shoot: true);
        using var _ = a;
        using var __ = b;
        // Both devices are in the one room, and each has named itself to the other.
        await Pump(() => Of(a, nameof(Room)).Contains($"Joined {code} n=2") && Of(b, nameof(Room)).Contains($"Joined {code} n=2"), [a, b]);
        // The code is also kept in the game's own record, apart from the room service's state, and
        // the two must agree.
        Assert.Equal(code, (string)b.Invoke(typeof(RoomMenuTests), nameof(RecordCode))!);
        Assert.True(a.Errors + b.Errors == "", a.Errors + b.Errors);
    }

    // ----- the disc board, set out in a client's own load context
    static void LayDiscBoard()
    {
        var root = new Node("DiscBoard");
        var s1 = new Node("spawn01", root) { LocalPosition = new System.Numerics.Vector2(0, -4) };
        var s2 = new Node("spawn02", root) { LocalPosition = new System.Numerics.Vector2(0, 4) };
        root.AddComponent<Korvine.Client.Dormant.Disc.Manager>(m => (m.spawn01, m.spawn02) = (s1, s2));
        // The match's start handshake hands the board's pieces to the manager.
        root.AddComponent<GameLoader>();
        for (var i = 1; i <= 2; i++) new Node("Piece " + i, root).AddComponent<Korvine.Client.Dormant.Disc.Piece>();
    }

    static string Pieces() => string.Join(",", Korvine.Client.Dormant.Disc.Manager.instance?.pieces.Select(p => p.name) ?? []);

    /// <summary>
    /// Describes both strikers as seen from this device. "mine+ theirs_ 1 master" means that player
    /// 1 is the local one and visible, player 2 is the other one and hidden, it is turn 1, and this
    /// device is the room's master.
    /// </summary>
    static string Strikers()
    {
        var m = Korvine.Client.Dormant.Disc.Manager.instance;
        if (m == null) return "";
        string Of(Node? n) => n == null ? "-" : (n == m.localPlayer ? "mine" : "theirs") + (n.activeSelf ? "+" : "_");
        var master = Rooms.Current is { IsMasterClient: true } ? "master" : "other";
        return $"{Of(m.player1)} {Of(m.player2)} {m.whosTurn} {master}";
    }

    static void ChangeTurn() => Korvine.Client.Dormant.Disc.Manager.instance!.ChangeTurn();

    [Fact]
    public async Task The_disc_strikers_take_their_seats_and_a_turn_hands_the_room_over()
    {
        var (a, b, _) = await Meet(shoot: false);
        using var __ = a;
        using var ___ = b;
        a.Invoke(typeof(RoomMenuTests), nameof(LayDiscBoard));
        b.Invoke(typeof(RoomMenuTests), nameof(LayDiscBoard));
        // The first device's striker shows on both; the second's is there, hidden, until its turn.
        await Pump(() => Of(a, nameof(Strikers)) == "mine+ theirs_ 1 master" && Of(b, nameof(Strikers)) == "theirs+ mine_ 1 other", [a, b]);
        await Pump(() => Of(a, nameof(Pieces)) == "Piece 1,Piece 2" && Of(b, nameof(Pieces)) == "Piece 1,Piece 2", [a, b]);

        // Each device has its own manager, so the turn is changed on both. Afterwards the second
        // striker is the visible one and the master role has moved to the second device.
        a.Invoke(typeof(RoomMenuTests), nameof(ChangeTurn));
        b.Invoke(typeof(RoomMenuTests), nameof(ChangeTurn));
        await Pump(() => Of(a, nameof(Strikers)) == "mine_ theirs+ 2 other" && Of(b, nameof(Strikers)) == "theirs_ mine+ 2 master", [a, b]);
        Assert.True(a.Errors + b.Errors == "", a.Errors + b.Errors);
    }

    static string RecordCode() => SnL.GameManager.Instance!.RoomCode;

    [Fact]
    public async Task A_friend_waiting_in_a_joined_room_can_leave_it_and_come_back()
    {
        var (a, b, code) = await Meet(shoot: false);
        using var _ = a;
        using var __ = b;
        Tap(b, "OnClickBtnLeaveRoom");
        await Pump(() => Of(b, nameof(Loader)) == "" && Of(a, nameof(Room)).Contains($"Joined {code} n=1"), [a, b]);
        // Home again, out of the room on the service, and the creator is no longer offered a start alone.
        Assert.NotNull(b.Screen().Find("OnClickBtnLudo"));
        // Leaving the room keeps the connection: the state is "ConnectedToMaster", not the
        // "Disconnected" of a client that has not gone online.
        Assert.Equal("ConnectedToMaster", Of(b, nameof(Room)).Split(' ')[0]);
        // The recorded code is cleared too, so the menu holds nothing of the room that was left.
        Assert.Equal("", Of(b, nameof(RecordCode)));
        Assert.Null(a.Screen().Find("OnClickBtnStart"));
        Shot(b, "menu-left-room");

        // The same code takes the friend back in.
        Tap(b, "OnClickBtnLudo");
        Tap(b, "OnClickBtnJoin");
        b.Type("roomCodeInput", code);
        Tap(b, "OnClickBtnJoinRoom");
        await Pump(() => Of(b, nameof(Loader)) == "Waiting for opponent to start game" && a.Screen().Find("OnClickBtnStart") is { Tappable: true }, [a, b]);
        Assert.True(a.Errors + b.Errors == "", a.Errors + b.Errors);
    }

    [Fact]
    public async Task A_missing_or_unknown_code_is_refused_in_the_dialog()
    {
        using var b = await Client(2);
        Tap(b, "OnClickBtnLudo");
        Tap(b, "OnClickBtnJoin");
        Tap(b, "OnClickBtnJoinRoom");
        Assert.Equal("Please enter room code", Of(b, nameof(Dialog)));
        // The empty code is turned down on the device itself, before any connection is opened.
        Assert.Equal("Disconnected", Of(b, nameof(Room)).Split(' ')[0]);
        Shot(b, "menu-dialog");

        // The first message must go away, or the wait below would be satisfied by it at once.
        b.Invoke(typeof(RoomMenuTests), nameof(Dismiss));
        b.Type("roomCodeInput", "999999");
        Tap(b, "OnClickBtnJoinRoom");
        await Pump(() => Of(b, nameof(Dialog)).Length > 0 && Of(b, nameof(Loader)) == "", [b]);
        Assert.EndsWith(" Please enter valid room code.", Of(b, nameof(Dialog)));
        // The ending alone would pass the check above, so this asks for some text in front of it.
        Assert.True(Of(b, nameof(Dialog)).Length > " Please enter valid room code.".Length);
    }

    static void Dismiss() => UIDialog.Instance!.Dismiss();

    /// <summary>
    /// Swaps the session token inside the client for one the server does not accept, while the menu
    /// stays open.
    /// </summary>
    static void ForgetSession() => GameDefaults.AUTH_KEY = "stale";

    [Fact]
    public async Task A_refused_game_request_shows_the_servers_message_and_stays_home()
    {
        using var a = await Client(1);
        a.Invoke(typeof(RoomMenuTests), nameof(ForgetSession));
        Tap(a, "OnClickBtnSnD");
        await Pump(() => Of(a, nameof(Dialog)).Length > 0, [a]);
        Assert.Equal("Session expired. Please login again.", Of(a, nameof(Dialog)));
        Assert.Null(a.Screen().Find("searchingText"));
        // The refusal comes before the room service is contacted, so no search has begun.
        Assert.Equal("Disconnected", Of(a, nameof(Room)).Split(' ')[0]);
    }

    [Fact]
    public async Task The_plain_search_pairs_two_players_and_the_first_starts_the_match()
    {
        using var a = await Client(1);
        using var b = await Client(2);
        Tap(a, "OnClickBtnSnD");
        // The server allows the game, then the search finds no room and opens one.
        await Pump(() => a.Screen().Find("searchingText") != null && Of(a, nameof(Room)).StartsWith("Joined", StringComparison.Ordinal), [a, b]);
        Assert.Null(a.Screen().Find("OnClickBtnSnD"));
        // The second player searches only after the first has joined its room, so it finds that
        // room instead of both opening one.
        Tap(b, "OnClickBtnSnD");
        // Nobody taps start here: with two players in the room, both clients must reach the match
        // scene on their own.
        await Pump(() => a.Screen().Scene == PlayOnlineUI.MatchLevel && b.Screen().Scene == PlayOnlineUI.MatchLevel, [a, b], 30);
    }

    [Fact]
    public async Task Leaving_the_create_screen_before_creating_goes_home_without_the_service()
    {
        using var a = await Client(1);
        Tap(a, "OnClickBtnLudo");
        Tap(a, "OnClickBtnCreate");
        Tap(a, "OnClickBtnHome");
        a.Until("OnClickBtnLudo", 2);
        Assert.Equal("Disconnected", Of(a, nameof(Room)).Split(' ')[0]);
        // The steps from here only put further screens up for pictures; nothing about them is
        // asserted.
        a.Invoke(typeof(RoomMenuTests), nameof(Show), "PlayOnline");
        Shot(a, "menu-online");
        a.Invoke(typeof(RoomMenuTests), nameof(Show), "GameType");
        Shot(a, "menu-game-type");
        a.Invoke(typeof(RoomMenuTests), nameof(Show), "Splash");
        a.Wait(1);
        Shot(a, "menu-splash");
    }
}
