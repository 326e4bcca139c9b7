using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Harness;
using Korvine.Net.Rooms;

namespace Korvine.Client.Tests;

/// <summary>
/// Two headless clients, each in its own load context, meet through a sandbox run as a process: they pick a
/// stake, are paired, play to an ending through their own controls, and report it once each. The sandbox's clock
/// stands still and each client reads the room's shared clock from its own virtual one, so both count a turn
/// from the same stamp and a 30 s turn costs no real time.
/// </summary>
public class SnakesPairTests
{
    const string Key = "0123456789abcdef0123456789abcdef", Iv = "abcdef9876543210";
    const float Stake = 20, Fee = 0.1f;

    sealed class Sandbox : IAsyncDisposable
    {
        readonly Process process;
        readonly string data;
        public Uri Url { get; }
        public HttpClient Http { get; }

        Sandbox(Process p, string data, Uri url)
        {
            process = p;
            this.data = data;
            Url = url;
            Http = new HttpClient { BaseAddress = url };
        }

        public static async Task<Sandbox> Start()
        {
            var dir = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(dir, "Korvine.slnx"))) dir = Path.GetDirectoryName(dir)!;
            var data = Directory.CreateTempSubdirectory("korvine-snakes-").FullName;
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(dir, "src/sandbox/bin/Debug/net10.0/Korvine.Sandbox.dll"), "--port", "0", "--data", data, "--control" })
                start.ArgumentList.Add(a);
            start.Environment["KORVINE_SANDBOX_CIPHER_KEY"] = Key;
            start.Environment["KORVINE_SANDBOX_CIPHER_IV"] = Iv;
            var p = Process.Start(start)!;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (await p.StandardOutput.ReadLineAsync(limit.Token) is { } line)
                if (line.StartsWith("listening on ", StringComparison.Ordinal))
                {
                    _ = p.StandardError.ReadToEndAsync();
                    var s = new Sandbox(p, data, new Uri(line["listening on ".Length..]));
                    await s.Clock(new JsonObject { ["now_ms"] = 1_800_000_000_000 });
                    return s;
                }
            throw new InvalidOperationException("the sandbox did not start");
        }

        public async Task Clock(JsonObject body) => (await Http.PostAsJsonAsync("sandbox/clock", body)).EnsureSuccessStatusCode();

        public async Task<JsonObject> Post(string path, params (string, string)[] fields)
        {
            using var reply = await Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            return (JsonObject)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        }

        public async Task<JsonObject> SignIn(int n)
        {
            var pending = (string)(await Post("login", ("mobile_no", $"900000000{n}")))["data"]!["token"]!;
            return (JsonObject)(await Post("otp_verify", ("token", pending), ("otp", "123456")))["data"]!;
        }

        public async Task<float> Balance(int n)
        {
            var u = await SignIn(n);
            return (float)u["main_wallet"]! + (float)u["win_wallet"]!;
        }

        public async ValueTask DisposeAsync()
        {
            Http.Dispose();
            process.Kill();
            await process.WaitForExitAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    sealed class Pair(HeadlessClient a, HeadlessClient b, Sandbox sandbox, float balanceA, float balanceB) : IAsyncDisposable
    {
        public HeadlessClient A { get; } = a;
        public HeadlessClient B { get; } = b;
        public Sandbox Sandbox { get; } = sandbox;
        public float BalanceA { get; } = balanceA;
        public float BalanceB { get; } = balanceB;
        public HeadlessClient[] Both => [A, B];

        public async ValueTask DisposeAsync()
        {
            A.Dispose();
            B.Dispose();
            await Sandbox.DisposeAsync();
        }
    }

    // ----- run inside a client's own load context

    sealed class Counting(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            if (request.RequestUri?.AbsolutePath.EndsWith("/end-game", StringComparison.Ordinal) == true) Interlocked.Increment(ref endGames);
            return base.SendAsync(request, cancel);
        }
    }

    static int endGames;

    static void Enter(string token, string id, string name, float main, float win)
    {
        GameDefaults.AUTH_KEY = token;
        GameDefaults.MYUSERID = id;
        GameDefaults.USERNAME = name;
        GameDefaults.WALLET = main;
        GameDefaults.WINAMOUNT = win;
        RestClient.Handler = new Counting(RestClient.Handler);
        var origin = new Uri(GameDefaults.Settings.RoomServer);
        // The room's clock runs on this client's virtual time.
        Rooms.Factory = t => new RoomClient(origin, t, new RoomClientOptions { Clock = () => TimeSpan.FromSeconds(Time.realtimeSinceStartup), Log = Korvine.Engine.Debug.Log });
        SceneManager.LoadScene("SnakeAndLaderUI");
    }

    static void Connect() => Rooms.Client.Connect();

    /// <summary>Hands over what the link has brought without running a frame, so the clock stands still.</summary>
    static bool Connected()
    {
        Rooms.Current?.Deliver();
        return Rooms.Current?.IsConnectedAndReady == true;
    }

    static int EndGames() => endGames;

    /// <summary>The server says no to every match record, as it does to a stake that is no longer covered.</summary>
    sealed class RefusingRecords(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            request.RequestUri?.AbsolutePath.EndsWith("/create-game-record", StringComparison.Ordinal) == true
                ? Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("{\"status\":0,\"message\":\"Insufficient balance\"}") })
                : base.SendAsync(request, cancel);
    }

    static void RefuseRecords() => RestClient.Handler = new RefusingRecords(RestClient.Handler);

    static bool MayGoBack(HeadlessClient c)
    {
        c.Invoke(typeof(SnakesPairTests), nameof(Settle));
        return c.Screen().Find("OnBackButtonClicked") is { Tappable: true };
    }

    /// <summary>This device's tokens, then the other's as this device sees them.</summary>
    static string BoardCells()
    {
        if (PlayerManager.Instance is not { } m) return "";
        string Of(IEnumerable<SnakLadder.PlayerController> ts) =>
            string.Join(",", ts.OrderBy(t => t.tokenType).Select(t => $"{t.tokenType}:{t.cIndex}"));
        return Of(m.players) + "|" + Of(m.opponents);
    }

    static string State() => $"{SceneManager.GetActiveScene()?.name} {Rooms.Current?.State} {Rooms.Current?.CurrentRoom?.Name} players={Rooms.Current?.CurrentRoom?.PlayerCount} record={SnL.GameManager.Instance?.RoomCode}";

    static string Room() => Rooms.Current?.CurrentRoom?.Name + " " + SnL.GameManager.Instance?.RoomCode;

    static string Lives() => PlayerManager.Instance is { } m ? $"{m.totalLive}/{m.opponentLive} {(m.IsMyTurn() ? "mine" : "theirs")}" : "";

    static string Result() => WinLostUI.Instance is { shown: true, gameEnded: true } w
        ? (w.WinnerUI.activeSelf ? "win" : "loss") : "";

    static string Scene() => SceneManager.GetActiveScene()?.name ?? "";

    /// <summary>Counts the answers to this client's match reports, from now on.</summary>
    static void CountReplies() => RestClient.Handler = new ReplyCounter();

    static int Replies() => ReplyCounter.Count;

    static void ReportNow() => GameLoader.Instance!.GameInterval();

    sealed class ReplyCounter : DelegatingHandler
    {
        public static int Count;

        public ReplyCounter() : base(new SocketsHttpHandler()) => Count = 0;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Off the game's thread: the answer must land while its frames stand still.
            var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            // Read whole here, so the game's own read finds nothing left to wait for.
            await response.Content.LoadIntoBufferAsync(cancellationToken).ConfigureAwait(false);
            if (request.RequestUri!.AbsolutePath.EndsWith("/update-game-time", StringComparison.Ordinal)) Interlocked.Increment(ref Count);
            return response;
        }
    }

    // The driver reads boxes as last laid out, and a frame with nothing to draw lays nothing out.
    static void Settle() => Layout.Refresh();

    static void Quit() => PlayerLeftCallback.Instance?.OnYesButtonClick();

    /// <summary>The scene card whose frame the cards' animator pulses, and whether the other one rests in white.</summary>
    static string Pulsing()
    {
        if (GameplayUI.Instance is not { } hud) return "";
        PlayerDetailCard[] cards = [hud.myDetailCard, hud.opponentDetailCard];
        var on = cards.Where(c => c.turnTimer.image == c.trunNameImage).ToList();
        var rest = cards.Except(on).All(c => c.trunNameImage.color == SkiaSharp.SKColors.White);
        return string.Join(",", on.Select(c => c.node.name)) + (rest ? "" : " (the other is tinted)");
    }

    /// <summary>What this client's screen offers now: the die, a token it may move, or nothing.</summary>
    static string Offer()
    {
        if (GameplayUI.Instance is not { decided: false } hud || PlayerManager.Instance is not { } m) return "";
        if (hud.canThrow && hud.diceButton.interactable) return "btnDice";
        return m.players.FirstOrDefault(p => p.tappable && hud.CanTake(p))?.node.name ?? "";
    }

    /// <summary>The die's next throw shows this face.</summary>
    static void NextThrow(int face)
    {
        for (var seed = 0; ; seed++)
        {
            Korvine.Engine.Random.InitState(seed);
            if (Korvine.Engine.Random.Range(1, 7) != face) continue;
            Korvine.Engine.Random.InitState(seed);
            return;
        }
    }

    static void Write(string key, object value) => Rooms.Client.SetRoomProperties(new Dictionary<string, object> { [key] = value });

    /// <summary>This device's loss, told twice, as both devices tell it when a last life runs out.</summary>
    static void LoseTwice()
    {
        var me = (int)PlayerManager.Instance!.me;
        Write("game_lost", me);
        Write("game_lost", me);
    }

    /// <summary>After the decision: the opposite result, a quit of the winner, and a doubled loss.</summary>
    static void Contradict()
    {
        var other = (int)PlayerManager.Instance!.GetOpponent();
        Write("game_lost", other);
        Write("quit_game", other);
    }

    /// <summary>Everything a faulty peer might send: wrong kinds, values out of range, calls nobody knows.</summary>
    static void SendJunk()
    {
        foreach (var (k, v) in new (string, object)[]
        {
            ("change_turn", "1"), ("change_turn", 5), ("game_lost", 2), ("game_lost", "0"), ("stop_timer", 1), ("dice_number", 9),
            ("dice_number", 0), ("roll_dice", "yes"), ("snd_index", 100), ("snl_stop_index", -1), ("quit_game", 7), ("quit_game", "1"),
            (SnL.TurnTimer.Key, "now"),
        })
            Write(k, v);
        Rooms.Client.SetRoomProperties(new Dictionary<string, object> { ["rematch_room_code"] = "12", ["player_type"] = 0 });
        Rooms.Client.SetRoomProperties(new Dictionary<string, object> { ["cell"] = 140, ["m_player_type"] = 1 });
        Rooms.Client.SetPlayerProperties(new Dictionary<string, object> { ["live_update"] = "none" });
        Rooms.Client.SetPlayerProperties(new Dictionary<string, object> { ["live_update"] = 9 });
        var token = PlayerManager.Instance!.players[0].view!;
        token.Rpc("Explode", RpcTarget.Others);
        token.Rpc("ChangeFace", RpcTarget.Others, 99);
        token.Rpc("ChangeFaceBySnake", RpcTarget.Others, "angry");
        token.Stream(400, 0, 0, 0, 300);
    }

    static string Look() => PlayerManager.Instance is { } m && GameplayUI.Instance is { } hud
        ? $"{Lives()} die={hud.dieFace.value} faces={string.Join(",", m.opponents.Select(o => o.gestureAnimationController.shown))} cells={BoardCells()} {Result()}"
        : "";

    /// <summary>Taps each own token as if the player had: a token the turn does not allow stays where it is.</summary>
    static string TapTokens()
    {
        foreach (var t in PlayerManager.Instance!.players) t.OnCustomMouseDown();
        return string.Join(",", PlayerManager.Instance.players.Select(t => $"{t.cIndex}:{t.isUnlocked}:{t.tappable}"));
    }

    static void Vanish() => _ = Rooms.Current!.DisconnectAsync();

    static void Unreachable() => Rooms.Factory = t => new RoomClient(new Uri("http://127.0.0.1:9"), t, new RoomClientOptions { Log = _ => { } });

    static string Clock() => MatchMackingScreen.Instance is { canvas.activeSelf: true, timer: < 120 } m ? m.TimerText.text : "";

    static void Open(string name) => Rooms.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 2 });

    /// <summary>The rejoin path, with or without a stored room to go back to.</summary>
    static void Rejoin(string code)
    {
        PlayerPrefs.SetString("room_code", code);
        PlayerPrefs.SetString("user_id", GameDefaults.MYUSERID);
        Brisklane.SceneLoader.Instance!.Start_1();
    }

    static string ClaimedId() => Rooms.Current?.UserId + "|" + GameDefaults.MYUSERID;

    static string Loader() => Brisklane.SceneLoader.Instance?.currentScene ?? "";

    static int Players() => Rooms.Current?.CurrentRoom?.PlayerCount ?? 0;

    /// <summary>Each token's drawn scale on this device, by token type.</summary>
    static string Scales() => PlayerManager.Instance is { } m
        ? string.Join(",", m.players.Concat(m.opponents).OrderBy(t => t.tokenType).Select(t => (t.node.LocalScale.X * SnakLadder.PlayerController.Alone).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))
        : "";

    /// <summary>A room at the stake, as a seeker's search would find it: joined, or none found.</summary>
    sealed class Seeker(RoomClient client) : IAsyncDisposable
    {
        public RoomClient Client { get; } = client;
        public string Outcome = "";

        public static async Task<Seeker> Start(Sandbox sandbox, int account)
        {
            var user = await sandbox.SignIn(account);
            var s = new Seeker(new RoomClient(sandbox.Url, (string)user["token"]!, new RoomClientOptions { Log = _ => { } }));
            s.Client.JoinedRoom += () => s.Outcome = "joined " + s.Client.CurrentRoom!.Name;
            s.Client.JoinRandomFailed += (code, _) => s.Outcome = "none";
            s.Client.Connect();
            await s.Until(() => s.Client.IsConnectedAndReady);
            return s;
        }

        public async Task Until(Func<bool> done)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!done())
            {
                Client.Deliver();
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the seeker never heard back");
                await Task.Delay(5);
            }
        }

        public ValueTask DisposeAsync() => Client.DisposeAsync();
    }

    // ----- driving both clients

    static readonly string[] TokenNames = ["Token1", "Token2", "Token3", "Token4"];

    /// <summary>Takes whatever this client's screen offers, with a real press.</summary>
    static void Play(HeadlessClient c)
    {
        var what = (string)c.Invoke(typeof(SnakesPairTests), nameof(Offer))!;
        if (what.Length == 0) return;
        c.Invoke(typeof(SnakesPairTests), nameof(Settle));
        if (c.Screen().Find(what) is { Tappable: true }) c.Tap(what);
    }

    static string Ask(HeadlessClient c, string method) => (string)c.Invoke(typeof(SnakesPairTests), method)!;

    /// <summary>A press on one client runs two frames there; the other runs them too, so both clocks stay level.</summary>
    static void Tap(HeadlessClient c, HeadlessClient other, string name)
    {
        c.Invoke(typeof(SnakesPairTests), nameof(Settle));
        c.Tap(name);
        other.Wait(2 / 60.0);
    }

    /// <summary>
    /// Runs both clients in step, a tenth of a second of game time at a go, until done. The limit is game time,
    /// so a slow machine takes longer but never fails for it.
    /// </summary>
    static async Task Pump(Func<bool> done, Pair p, Action<HeadlessClient>? act = null, double gameSeconds = 120)
    {
        for (var t = 0.0; !done(); t += 0.1)
        {
            if (t > gameSeconds) throw new TimeoutException($"not reached in {gameSeconds} s of game time: {Ask(p.A, nameof(BoardCells))} / {Ask(p.B, nameof(BoardCells))}\n{Ask(p.A, nameof(State))} result {Ask(p.A, nameof(Result))}\n{Ask(p.B, nameof(State))} result {Ask(p.B, nameof(Result))}\n{p.A.Errors}\n{p.B.Errors}");
            foreach (var c in p.Both)
            {
                act?.Invoke(c);
                c.Wait(0.1);
            }
            // The link runs in real time: give its messages a moment to land.
            await Task.Delay(1);
        }
    }

    static async Task Run(Pair p, double gameSeconds)
    {
        for (var t = 0.0; t < gameSeconds; t += 0.1)
        {
            foreach (var c in p.Both) c.Wait(0.1);
            await Task.Delay(1);
        }
    }

    /// <summary>Both signed in, on the stake screen, and connected to the room service with level clocks.</summary>
    static async Task<Pair> Ready(int seedA, int seedB)
    {
        var sandbox = await Sandbox.Start();
        Environment.SetEnvironmentVariable("KORVINE_CIPHERKEY", Key);
        Environment.SetEnvironmentVariable("KORVINE_CIPHERIV", Iv);
        var a = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Seed = seedA });
        var b = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Seed = seedB });
        var p = new Pair(a, b, sandbox, await sandbox.Balance(1), await sandbox.Balance(2));
        // The boot scene hands over to the title screen, which starts up as far as its login panel.
        await Pump(() => a.Screen().Find("btnLogin") != null && b.Screen().Find("btnLogin") != null, p, gameSeconds: 60);
        await Run(p, 3);
        foreach (var (client, n) in new[] { (a, 1), (b, 2) })
        {
            var user = await sandbox.SignIn(n);
            client.Invoke(typeof(SnakesPairTests), nameof(Enter), (string)user["token"]!, (string)user["_id"]!, (string)user["username"]!,
                (float)user["main_wallet"]!, (float)user["win_wallet"]!);
        }
        await Pump(() => a.Screen().Find("joinGameButtonClick") != null && b.Screen().Find("joinGameButtonClick") != null, p, gameSeconds: 10);
        // Both take the service's clock while their own stand still: from here on their shared clocks agree.
        foreach (var c in p.Both) c.Invoke(typeof(SnakesPairTests), nameof(Connect));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!p.Both.All(c => (bool)c.Invoke(typeof(SnakesPairTests), nameof(Connected))!))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the room service never answered");
            await Task.Delay(5);
        }
        return p;
    }

    static async Task<Pair> Meet(int seedA, int seedB)
    {
        var p = await Ready(seedA, seedB);
        var (a, b) = (p.A, p.B);
        Tap(a, b, "joinGameButtonClick");
        // Two searches at the same instant may both find nothing and each open a room: the second waits for the first.
        await Pump(() => Ask(a, nameof(State)).Contains("Joined", StringComparison.Ordinal), p, gameSeconds: 20);
        Tap(b, a, "joinGameButtonClick");
        await Pump(() => InMatch(a) && InMatch(b), p, gameSeconds: 30);
        return p;
    }

    static bool InMatch(HeadlessClient c) => Ask(c, nameof(Scene)) == "Gameplay_SnD" && Ask(c, nameof(BoardCells)).Split('|')[^1].Length > 0;

    static int Posted(HeadlessClient c) => (int)c.Invoke(typeof(SnakesPairTests), nameof(EndGames))!;

    static void NoErrors(Pair p) => Assert.True(p.A.Errors + p.B.Errors == "", p.A.Errors + p.B.Errors);

    /// <summary>The winner's balance has the pot less the fee, the loser's is one stake less.</summary>
    static async Task PotPaidOnce(Pair p, bool aWins, int matches = 1)
    {
        var (a, b) = (await p.Sandbox.Balance(1), await p.Sandbox.Balance(2));
        Assert.Equal(p.BalanceA + p.BalanceB - matches * 2 * Stake * Fee, a + b, 2);
        if (matches == 1) Assert.Equal(aWins ? p.BalanceA + Stake - 2 * Stake * Fee : p.BalanceA - Stake, a, 2);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(7, 8)]
    public async Task Two_devices_play_to_the_end_agree_on_the_board_and_the_pot_is_paid_once(int seedA, int seedB)
    {
        await using var p = await Meet(seedA, seedB);
        await Pump(() => Ask(p.A, nameof(Result)).Length > 0 && Ask(p.B, nameof(Result)).Length > 0, p, Play, gameSeconds: 3000);

        var aWins = Ask(p.A, nameof(Result)) == "win";
        Assert.Equal(aWins ? "loss" : "win", Ask(p.B, nameof(Result)));
        // Each device sees the other's tokens where their owner has them.
        var (ca, cb) = (Ask(p.A, nameof(BoardCells)).Split('|'), Ask(p.B, nameof(BoardCells)).Split('|'));
        Assert.Equal(ca[0], cb[1]);
        Assert.Equal(cb[0], ca[1]);
        Assert.Equal((1, 1), (Posted(p.A), Posted(p.B)));
        await PotPaidOnce(p, aWins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0.5)]   // the holder's clock runs out first
    [InlineData(-0.5)]  // the other's does, and its "change_turn" reaches the holder just before the holder's own
    public async Task A_missed_turn_costs_its_player_one_life_on_both_devices(double aheadA)
    {
        await using var p = await Meet(21, 22);
        if (aheadA > 0) p.A.Wait(aheadA);
        else if (aheadA < 0) p.B.Wait(-aheadA);

        Assert.Equal("3/3 mine", Ask(p.A, nameof(Lives)));
        await Pump(() => Ask(p.A, nameof(Lives)) == "2/3 theirs" && Ask(p.B, nameof(Lives)) == "3/2 mine", p, gameSeconds: 40);
        await Run(p, 5);
        Assert.Equal("2/3 theirs", Ask(p.A, nameof(Lives)));
        Assert.Equal("3/2 mine", Ask(p.B, nameof(Lives)));
        NoErrors(p);
    }

    [Fact]
    public async Task A_token_offered_in_a_turn_that_ran_out_stays_locked_and_a_tap_out_of_turn_changes_nothing()
    {
        await using var p = await Meet(31, 32);
        Assert.Equal("-1:False:False,-1:False:False", Ask(p.B, nameof(TapTokens)));
        p.A.Invoke(typeof(SnakesPairTests), nameof(NextThrow), 6);
        Tap(p.A, p.B, "btnDice");
        await Pump(() => Ask(p.A, nameof(Offer)).StartsWith("Token", StringComparison.Ordinal), p, gameSeconds: 5);
        await Pump(() => Ask(p.A, nameof(Lives)) == "2/3 theirs", p, gameSeconds: 40);
        Assert.Equal("-1:False:False,-1:False:False", Ask(p.A, nameof(TapTokens)));
        await Run(p, 1);
        Assert.Equal("Token1:-1,Token2:-1", Ask(p.B, nameof(BoardCells)).Split('|')[1]);
        NoErrors(p);
    }

    [Fact]
    public async Task What_a_peer_sends_of_the_wrong_kind_or_out_of_range_is_dropped()
    {
        await using var p = await Meet(41, 42);
        await Run(p, 1);
        var before = Ask(p.A, nameof(Look));
        p.B.Invoke(typeof(SnakesPairTests), nameof(SendJunk));
        await Run(p, 2);
        Assert.Equal(before, Ask(p.A, nameof(Look)));
        Assert.Equal("3/3 mine", Ask(p.A, nameof(Lives)));
        Assert.Equal("", Ask(p.A, nameof(Result)));
        Assert.Equal("Gameplay_SnD", Ask(p.A, nameof(Scene)));
        NoErrors(p);
    }

    [Fact]
    public async Task A_match_is_decided_once_whatever_is_reported_twice_or_against_it_afterwards()
    {
        await using var p = await Meet(51, 52);
        p.B.Invoke(typeof(SnakesPairTests), nameof(LoseTwice));
        await Pump(() => Ask(p.A, nameof(Result)) == "win" && Ask(p.B, nameof(Result)) == "loss", p, gameSeconds: 10);
        p.B.Invoke(typeof(SnakesPairTests), nameof(Contradict));
        p.A.Invoke(typeof(SnakesPairTests), nameof(Quit));
        await Pump(() => Ask(p.A, nameof(Scene)) != "Gameplay_SnD", p, gameSeconds: 10);
        await Run(p, 3);
        Assert.Equal("loss", Ask(p.B, nameof(Result)));
        Assert.Equal((1, 1), (Posted(p.A), Posted(p.B)));
        await PotPaidOnce(p, aWins: true);
        NoErrors(p);
    }

    [Fact]
    public async Task A_quit_loses_once_and_the_stayer_wins_once_whatever_follows()
    {
        await using var p = await Meet(11, 12);
        p.B.Invoke(typeof(SnakesPairTests), nameof(Quit));
        p.B.Invoke(typeof(SnakesPairTests), nameof(Quit));
        await Pump(() => Ask(p.A, nameof(Result)) == "win" && Ask(p.B, nameof(Scene)) != "Gameplay_SnD", p);
        // After the decision a quit only leaves.
        p.A.Invoke(typeof(SnakesPairTests), nameof(Quit));
        await Pump(() => Ask(p.A, nameof(Scene)) != "Gameplay_SnD", p, gameSeconds: 20);
        Assert.Equal((1, 1), (Posted(p.A), Posted(p.B)));
        await PotPaidOnce(p, aWins: true);
        NoErrors(p);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the home button in the match's top bar
    public async Task A_peer_whose_link_drops_or_who_goes_home_loses_and_the_other_is_shown_the_win(bool home)
    {
        await using var p = await Meet(61, 62);
        await Run(p, 2);
        if (home) Tap(p.B, p.A, "OnClickBtnHome");
        else p.B.Invoke(typeof(SnakesPairTests), nameof(Vanish));
        await Pump(() => Ask(p.A, nameof(Result)) == "win" && Ask(p.B, nameof(Scene)) != "Gameplay_SnD", p, gameSeconds: 15);
        Assert.Equal((1, 0), (Posted(p.A), Posted(p.B)));
        await PotPaidOnce(p, aWins: true);
    }

    [Fact]
    public async Task The_rejoin_path_goes_back_into_the_stored_room_or_else_opens_the_mode()
    {
        await using var p = await Ready(91, 92);
        p.A.Invoke(typeof(SnakesPairTests), nameof(Open), "back-room");
        int Count(HeadlessClient c) => (int)c.Invoke(typeof(SnakesPairTests), nameof(Players))!;
        await Pump(() => Count(p.A) == 1, p, gameSeconds: 5);
        p.B.Invoke(typeof(SnakesPairTests), nameof(Rejoin), "");
        Assert.Equal(Brisklane.SceneType.SnakeAndLaderUI, Ask(p.B, nameof(Loader)));
        p.B.Invoke(typeof(SnakesPairTests), nameof(Rejoin), "back-room");
        // The stored user id goes to the room service, which holds it against the session.
        var claimed = Ask(p.B, nameof(ClaimedId)).Split('|');
        Assert.Equal((claimed[1], true), (claimed[0], claimed[1].Length > 0));
        // Two seconds pass before it connects.
        await Run(p, 1.5);
        Assert.DoesNotContain("back-room", Ask(p.B, nameof(State)), StringComparison.Ordinal);
        // The one who waits there sees the other come in.
        await Pump(() => Ask(p.B, nameof(State)).Contains("Joined back-room", StringComparison.Ordinal) && Count(p.A) == 2, p, gameSeconds: 5);
    }

    [Fact]
    public async Task A_peer_that_vanishes_while_pairing_leaves_the_other_a_result_or_the_way_back()
    {
        var p = await Ready(93, 94);
        await using var _ = p;
        Tap(p.A, p.B, "joinGameButtonClick");
        await Pump(() => Ask(p.A, nameof(State)).Contains("Joined", StringComparison.Ordinal), p, gameSeconds: 20);
        Tap(p.B, p.A, "joinGameButtonClick");
        await Pump(() => (int)p.A.Invoke(typeof(SnakesPairTests), nameof(Players))! == 2, p, gameSeconds: 20);
        p.B.Invoke(typeof(SnakesPairTests), nameof(Vanish));
        await Pump(() => Ask(p.A, nameof(Result)) == "win" || Ask(p.A, nameof(Scene)) is not ("SnakeAndLaderUI" or "Gameplay_SnD"), p, gameSeconds: 20);
        NoErrors(p);
    }

    [Fact]
    public async Task The_back_arrow_of_the_search_asks_first_and_then_leaves()
    {
        await using var p = await Ready(95, 96);
        Tap(p.A, p.B, "joinGameButtonClick");
        await Pump(() => Ask(p.A, nameof(State)).Contains("Joined", StringComparison.Ordinal), p, gameSeconds: 20);
        Tap(p.A, p.B, "OnBackButtonClicked");
        Tap(p.A, p.B, "OnExitNoButtonClicked");
        Assert.Null(p.A.Screen().Find("OnExitYesButtonClicked"));
        Assert.Equal("SnakeAndLaderUI", Ask(p.A, nameof(Scene)));
        Tap(p.A, p.B, "OnBackButtonClicked");
        Tap(p.A, p.B, "OnExitYesButtonClicked");
        await Pump(() => Ask(p.A, nameof(Scene)) != "SnakeAndLaderUI", p, gameSeconds: 10);
        NoErrors(p);
    }

    [Fact]
    public async Task A_refused_match_record_gives_both_paired_players_the_back_arrow_at_once()
    {
        await using var p = await Ready(97, 98);
        foreach (var c in p.Both) c.Invoke(typeof(SnakesPairTests), nameof(RefuseRecords));
        Tap(p.A, p.B, "joinGameButtonClick");
        await Pump(() => Ask(p.A, nameof(State)).Contains("Joined", StringComparison.Ordinal), p, gameSeconds: 20);
        Tap(p.B, p.A, "joinGameButtonClick");
        await Pump(() => p.Both.All(c => (int)c.Invoke(typeof(SnakesPairTests), nameof(Players))! == 2), p, gameSeconds: 20);
        // Paired, the arrow is off; the refusal turns it on long before the two minutes are over.
        await Pump(() => p.Both.All(MayGoBack), p, gameSeconds: 5);
        Tap(p.B, p.A, "OnBackButtonClicked");
        Tap(p.B, p.A, "OnExitYesButtonClicked");
        await Pump(() => p.Both.All(c => Ask(c, nameof(Scene)) != "SnakeAndLaderUI"), p, gameSeconds: 10);
        NoErrors(p);
    }

    [Fact]
    public async Task With_the_room_service_out_of_reach_the_search_gives_up_when_its_two_minutes_are_over()
    {
        await using var sandbox = await Sandbox.Start();
        Environment.SetEnvironmentVariable("KORVINE_CIPHERKEY", Key);
        Environment.SetEnvironmentVariable("KORVINE_CIPHERIV", Iv);
        using var c = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString() });
        for (var i = 0; i < 100 && c.Screen().Find("btnLogin") == null; i++) { c.Wait(0.1); await Task.Delay(20); }
        var user = await sandbox.SignIn(1);
        c.Invoke(typeof(SnakesPairTests), nameof(Enter), (string)user["token"]!, (string)user["_id"]!, (string)user["username"]!,
            (float)user["main_wallet"]!, (float)user["win_wallet"]!);
        c.Invoke(typeof(SnakesPairTests), nameof(Unreachable));
        c.Wait(0.2);
        c.Invoke(typeof(SnakesPairTests), nameof(Settle));
        c.Tap("joinGameButtonClick");
        for (var i = 0; i < 100 && Ask(c, nameof(Clock)) != "02:00"; i++) { c.Wait(0.02); await Task.Delay(20); }
        Assert.Equal("02:00", Ask(c, nameof(Clock)));
        c.Wait(1.05);
        Assert.Equal("01:59", Ask(c, nameof(Clock)));
        c.Wait(118);
        Assert.Equal("00:01", Ask(c, nameof(Clock)));
        Assert.Equal("SnakeAndLaderUI", Ask(c, nameof(Scene)));
        c.Wait(1.5);
        Assert.NotEqual("SnakeAndLaderUI", Ask(c, nameof(Scene)));
        Assert.DoesNotContain(MatchMackingScreen.OpponentGone, string.Join("|", c.Screen().Nodes.Select(n => n.Text)));
    }

    [Fact]
    public async Task A_match_the_server_has_ended_takes_both_back_without_a_result_and_refunds_the_stakes()
    {
        await using var p = await Meet(71, 72);
        await Run(p, 7);
        // Nobody reports for a minute: the server gives the record up.
        foreach (var c in p.Both) c.Invoke(typeof(SnakesPairTests), nameof(CountReplies));
        await p.Sandbox.Clock(new JsonObject { ["advance_ms"] = 61_000 });
        // A player who sees the other leave before hearing from the server has, by the rules, seen a quit and won: so
        // both ask now, and neither moves on before both answers are in; then B reads its answer before A can leave.
        foreach (var c in p.Both) c.Invoke(typeof(SnakesPairTests), nameof(ReportNow));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!p.Both.All(c => (int)c.Invoke(typeof(SnakesPairTests), nameof(Replies))! > 0))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the server never answered the reports");
            await Task.Delay(5);
        }
        for (var t = 0.0; Ask(p.B, nameof(State)).Contains(" Joined ", StringComparison.Ordinal); t += 1 / 60.0)
        {
            if (t > 5) throw new TimeoutException($"B stayed: {Ask(p.B, nameof(State))}");
            p.B.Wait(1 / 60.0);
        }
        await Pump(() => Ask(p.A, nameof(Scene)) != "Gameplay_SnD" && Ask(p.B, nameof(Scene)) != "Gameplay_SnD", p, gameSeconds: 15);
        Assert.Equal((0, 0), (Posted(p.A), Posted(p.B)));
        Assert.Equal((p.BalanceA, p.BalanceB), (await p.Sandbox.Balance(1), await p.Sandbox.Balance(2)));
        NoErrors(p);
    }

    [Fact]
    public async Task The_last_life_lost_decides_the_match_and_a_rematch_is_a_new_match_with_its_own_record()
    {
        await using var p = await Meet(81, 82);
        var first = Ask(p.A, nameof(Room));
        // Nobody plays: each misses turns until the first player, with no life left, misses once more.
        await Pump(() => Ask(p.A, nameof(Result)).Length > 0 && Ask(p.B, nameof(Result)).Length > 0, p, gameSeconds: 260);
        Assert.Equal(("loss", "win"), (Ask(p.A, nameof(Result)), Ask(p.B, nameof(Result))));
        Assert.Equal((1, 1), (Posted(p.A), Posted(p.B)));
        await PotPaidOnce(p, aWins: false);

        // Both ask; the first asker's code is the one both join, and whoever reaches it first opens it.
        Tap(p.B, p.A, "OnClickBtnRematch");
        await Run(p, 0.5);
        Tap(p.A, p.B, "OnClickBtnRematch");
        await Pump(() => InMatch(p.A) && InMatch(p.B) && Ask(p.A, nameof(Room)).Split(' ')[1] is { Length: > 0 } code
            && !first.EndsWith(code, StringComparison.Ordinal) && Ask(p.B, nameof(Room)) == Ask(p.A, nameof(Room)), p, gameSeconds: 30);
        var second = Ask(p.A, nameof(Room));
        Assert.NotEqual(first.Split(' ')[0], second.Split(' ')[0]);
        Assert.NotEqual(first.Split(' ')[1], second.Split(' ')[1]);

        p.A.Invoke(typeof(SnakesPairTests), nameof(Quit));
        await Pump(() => Ask(p.B, nameof(Result)) == "win", p, gameSeconds: 10);
        Assert.Equal(p.BalanceA + p.BalanceB - 2 * 2 * Stake * Fee, await p.Sandbox.Balance(1) + await p.Sandbox.Balance(2), 2);
        NoErrors(p);
    }

    [Fact]
    public async Task A_token_that_may_move_pulses_from_its_resting_scale_to_twelve_hundredths_more_on_both_devices()
    {
        await using var p = await Meet(33, 34);
        p.A.Invoke(typeof(SnakesPairTests), nameof(NextThrow), 6);
        Tap(p.A, p.B, "btnDice");
        await Pump(() => Ask(p.A, nameof(Offer)).StartsWith("Token", StringComparison.Ordinal), p, gameSeconds: 5);
        await Run(p, 0.3);

        // Over more than one swing, frame by frame: A's two tokens on A and their copies on B.
        var seen = p.Both.Select(_ => new List<float[]>()).ToArray();
        for (var frame = 0; frame < 90; frame++)
        {
            for (var i = 0; i < 2; i++)
            {
                seen[i].Add([.. Ask(p.Both[i], nameof(Scales)).Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture))]);
                p.Both[i].Wait(1 / 60.0);
            }
        }
        foreach (var device in seen)
            foreach (var token in new[] { 0, 1 })
            {
                Assert.InRange(device.Max(f => f[token]), 0.41f, 0.4205f);
                Assert.InRange(device.Min(f => f[token]), 0.2995f, 0.31f);
            }
        // B's own tokens, not offered, stay at rest.
        Assert.All(seen[1], f => Assert.Equal((0.3f, 0.3f), (f[2], f[3])));
        NoErrors(p);
    }

    [Fact]
    public async Task The_clock_ring_and_the_die_stand_beside_the_card_of_the_side_to_play_on_both_devices()
    {
        await using var p = await Meet(35, 36);
        (float Ring, float Die, float Master, float Other) Places(HeadlessClient c)
        {
            c.Invoke(typeof(SnakesPairTests), nameof(Settle));
            var s = c.Screen();
            float Middle(string name) => s.Find(name) is { } n ? n.X + n.W / 2 : float.NaN;
            return (Middle("timerPosition"), Middle("dicePosition"), Middle("myDetailCard"), Middle("opponentDetailCard"));
        }
        // The scene's first card is the master's on both devices, and the master plays first.
        foreach (var c in p.Both)
        {
            var (ring, die, master, other) = Places(c);
            Assert.True(ring < master && master < other, $"{ring} {master} {other}");
            Assert.Equal(ring, die, 1);
            Assert.Equal("myDetailCard", Ask(c, nameof(Pulsing)));
        }

        // A 3 with both tokens in the yard passes the turn: ring and die go over to the other side on both.
        p.A.Invoke(typeof(SnakesPairTests), nameof(NextThrow), 3);
        Tap(p.A, p.B, "btnDice");
        await Pump(() => Ask(p.B, nameof(Offer)) == "btnDice", p, gameSeconds: 5);
        await Run(p, 0.2);
        foreach (var c in p.Both)
        {
            var (ring, die, master, other) = Places(c);
            Assert.True(master < other && other < ring, $"{master} {other} {ring}");
            Assert.Equal(ring, die, 1);
            Assert.Equal("opponentDetailCard", Ask(c, nameof(Pulsing)));
        }
        NoErrors(p);
    }

    [Fact]
    public async Task A_rematch_room_takes_no_seeker_at_the_same_stake_and_the_two_players_meet_in_it()
    {
        await using var p = await Meet(83, 84);
        p.B.Invoke(typeof(SnakesPairTests), nameof(LoseTwice));
        await Pump(() => Ask(p.A, nameof(Result)) == "win" && Ask(p.B, nameof(Result)) == "loss", p, gameSeconds: 10);

        // B asks alone: it leaves for the rematch scene and, first there, opens the room of its code.
        Tap(p.B, p.A, "OnClickBtnRematch");
        await Pump(() => Ask(p.B, nameof(Scene)) == "Restart" && Ask(p.B, nameof(State)).Contains(" Joined ", StringComparison.Ordinal), p, gameSeconds: 10);
        var code = Ask(p.B, nameof(State)).Split(' ')[2];
        Assert.Matches("^[0-9]{5}$", code);

        // A stranger searching at the match's stake finds nothing and is not let into the rematch.
        await using var seeker = await Seeker.Start(p.Sandbox, 3);
        seeker.Client.JoinRandomRoom(new Dictionary<string, object> { ["amount"] = (int)Stake }, 2);
        await seeker.Until(() => seeker.Outcome.Length > 0);
        Assert.Equal("none", seeker.Outcome);

        // A's own ask comes back with B's code: A joins it and the rematch starts for both.
        Tap(p.A, p.B, "OnClickBtnRematch");
        await Pump(() => InMatch(p.A) && InMatch(p.B), p, gameSeconds: 30);
        Assert.Equal(Ask(p.A, nameof(Room)), Ask(p.B, nameof(Room)));
        Assert.StartsWith(code + " ", Ask(p.A, nameof(Room)), StringComparison.Ordinal);
        NoErrors(p);
    }
}
