using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Harness;

namespace Korvine.Client.Tests;

/// <summary>
/// Two headless clients, each in its own load context, meet through a sandbox run as a process: they pick a
/// stake, are paired, play to an ending through their own controls, and report it once each.
/// </summary>
public class SnakesPairTests
{
    const string Key = "0123456789abcdef0123456789abcdef", Iv = "abcdef9876543210";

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
            foreach (var a in new[] { Path.Combine(dir, "src/sandbox/bin/Debug/net10.0/Korvine.Sandbox.dll"), "--port", "0", "--data", data })
                start.ArgumentList.Add(a);
            start.Environment["KORVINE_SANDBOX_CIPHER_KEY"] = Key;
            start.Environment["KORVINE_SANDBOX_CIPHER_IV"] = Iv;
            var p = Process.Start(start)!;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (await p.StandardOutput.ReadLineAsync(limit.Token) is { } line)
                if (line.StartsWith("listening on ", StringComparison.Ordinal))
                {
                    _ = p.StandardError.ReadToEndAsync();
                    return new Sandbox(p, data, new Uri(line["listening on ".Length..]));
                }
            throw new InvalidOperationException("the sandbox did not start");
        }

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

        public async ValueTask DisposeAsync()
        {
            Http.Dispose();
            process.Kill();
            await process.WaitForExitAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    // ----- run inside a client's own load context
    static void Enter(string token, string id, string name, float main, float win)
    {
        GameDefaults.AUTH_KEY = token;
        GameDefaults.MYUSERID = id;
        GameDefaults.USERNAME = name;
        GameDefaults.WALLET = main;
        GameDefaults.WINAMOUNT = win;
        SceneManager.LoadScene("SnakeAndLaderUI");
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

    static string Lives() => PlayerManager.Instance is { } m ? $"{m.totalLive}/{m.opponentLive} {(m.IsMyTurn() ? "mine" : "theirs")}" : "";

    static string Result() => WinLostUI.Instance is { shown: true, gameEnded: true } w
        ? (w.WinnerUI.activeSelf ? "win" : "loss") : "";

    // The driver reads boxes as last laid out, and a frame with nothing to draw lays nothing out.
    static void Settle() => Layout.Refresh();

    static void Quit() => PlayerLeftCallback.Instance?.OnYesButtonClick();

    static readonly string[] TokenNames = ["Token1", "Token2", "Token3", "Token4"];

    /// <summary>Plays whatever this client's screen offers: the die, else a token it may move.</summary>
    static void Play(HeadlessClient c)
    {
        c.Invoke(typeof(SnakesPairTests), nameof(Settle));
        var screen = c.Screen();
        var die = screen.Find("btnDice");
        if (die is { Tappable: true }) { c.Tap("btnDice"); return; }
        var token = screen.Nodes.FirstOrDefault(n => n.Tappable && TokenNames.Contains(n.Name));
        if (token != null) c.Tap(token.Name);
    }

    static async Task<(HeadlessClient A, HeadlessClient B, Sandbox S, float Before)> Meet(int seedA, int seedB)
    {
        var sandbox = await Sandbox.Start();
        Environment.SetEnvironmentVariable("KORVINE_CIPHERKEY", Key);
        Environment.SetEnvironmentVariable("KORVINE_CIPHERIV", Iv);
        var a = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Seed = seedA });
        var b = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Seed = seedB });
        var before = 0f;
        // The boot scene hands over to the title screen first; the mode is entered from there.
        // The title's start-up runs to its login panel before the player moves on.
        await Pump(() => a.Screen().Find("btnLogin") != null && b.Screen().Find("btnLogin") != null, a, b, seconds: 30, paceMs: 25);
        for (var i = 0; i < 30; i++) { a.Wait(0.1); b.Wait(0.1); await Task.Delay(25); }
        foreach (var (client, n) in new[] { (a, 1), (b, 2) })
        {
            var user = await sandbox.SignIn(n);
            float main = (float)user["main_wallet"]!, win = (float)user["win_wallet"]!;
            before += main + win;
            client.Invoke(typeof(SnakesPairTests), nameof(Enter), (string)user["token"]!, (string)user["_id"]!, (string)user["username"]!, main, win);
        }
        a.Until("joinGameButtonClick", 10);
        b.Until("joinGameButtonClick", 10);
        a.Invoke(typeof(SnakesPairTests), nameof(Settle));
        b.Invoke(typeof(SnakesPairTests), nameof(Settle));
        a.Tap("joinGameButtonClick");
        // Two searches at the same instant may both find nothing and each open a room: the second waits for the first.
        await Pump(() => ((string)a.Invoke(typeof(SnakesPairTests), nameof(State))!).Contains("Joined"), a, b, seconds: 20, paceMs: 25);
        b.Tap("joinGameButtonClick");
        // Both reach the match scene and see the other's tokens.
        await Pump(() => a.Screen().Scene == "Gameplay_SnD" && b.Screen().Scene == "Gameplay_SnD"
            && Cells(a).Split('|')[1].Length > 0 && Cells(b).Split('|')[1].Length > 0, a, b, seconds: 30, paceMs: 25);
        return (a, b, sandbox, before);
    }

    static string Cells(HeadlessClient c) => (string)c.Invoke(typeof(SnakesPairTests), nameof(BoardCells))!;
    static string Outcome(HeadlessClient c) => (string)c.Invoke(typeof(SnakesPairTests), nameof(Result))!;

    static async Task Pump(Func<bool> done, HeadlessClient a, HeadlessClient b, Action<HeadlessClient>? act = null, int seconds = 120, int paceMs = 2)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no ending: {Cells(a)} / {Cells(b)}\n{a.Invoke(typeof(SnakesPairTests), nameof(State))}\n{b.Invoke(typeof(SnakesPairTests), nameof(State))}\n{a.Errors}\n{b.Errors}");
            foreach (var c in new[] { a, b })
            {
                act?.Invoke(c);
                c.Wait(0.1);
            }
            // Game time may run ahead of the network, but not so far that a screen's own clock gives up first.
            await Task.Delay(paceMs);
        }
    }

    async Task<float> Balances(Sandbox s)
    {
        var total = 0f;
        foreach (var n in new[] { 1, 2 })
        {
            var u = await s.SignIn(n);
            total += (float)u["main_wallet"]! + (float)u["win_wallet"]!;
        }
        return total;
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(7, 8)]
    public async Task Two_devices_play_to_the_end_agree_on_the_board_and_the_pot_is_paid_once(int seedA, int seedB)
    {
        var (a, b, sandbox, before) = await Meet(seedA, seedB);
        await using var _ = sandbox;
        using var __ = a;
        using var ___ = b;

        var disagreements = new List<string>();
        await Pump(() => Outcome(a).Length > 0 && Outcome(b).Length > 0, a, b, c =>
        {
            Play(c);
        }, seconds: 240);

        Assert.NotEqual(Outcome(a), Outcome(b));
        // Each device sees the other's tokens where their owner has them.
        var (ca, cb) = (Cells(a).Split('|'), Cells(b).Split('|'));
        Assert.Equal(ca[0], cb[1]);
        Assert.Equal(cb[0], ca[1]);
        Assert.Equal(before - 20 * 2 * SnakesFee, await Balances(sandbox));
    }

    const float SnakesFee = 0.1f;

    [Fact]
    public async Task A_missed_turn_costs_its_player_one_life_on_both_devices()
    {
        var (a, b, sandbox, _) = await Meet(21, 22);
        await using var __ = sandbox;
        using var ___ = a;
        using var ____ = b;
        string Of(HeadlessClient c) => (string)c.Invoke(typeof(SnakesPairTests), nameof(Lives))!;

        // The room's first player lets the shared clock run out; the turn then passes once.
        Assert.Equal("3/3 mine", Of(a));
        await Pump(() => Of(a) == "2/3 theirs" && Of(b) == "3/2 mine", a, b, seconds: 60, paceMs: 25);
        for (var i = 0; i < 40; i++) { a.Wait(0.1); b.Wait(0.1); await Task.Delay(25); }
        Assert.Equal("2/3 theirs", Of(a));
        Assert.Equal("3/2 mine", Of(b));
        Assert.True(a.Errors + b.Errors == "", a.Errors + b.Errors);
    }

    [Fact]
    public async Task A_quit_loses_once_and_the_stayer_wins_once_whatever_follows()
    {
        var (a, b, sandbox, before) = await Meet(11, 12);
        await using var _ = sandbox;
        using var __ = a;
        using var ___ = b;

        b.Invoke(typeof(SnakesPairTests), nameof(Quit));
        b.Invoke(typeof(SnakesPairTests), nameof(Quit));
        await Pump(() => Outcome(a) == "win" && b.Screen().Scene != "Gameplay_SnD", a, b);
        // After the decision a quit only leaves.
        a.Invoke(typeof(SnakesPairTests), nameof(Quit));
        await Pump(() => a.Screen().Scene != "Gameplay_SnD", a, b, seconds: 20);
        Assert.Equal(before - 20 * 2 * SnakesFee, await Balances(sandbox));
        Assert.True(a.Errors + b.Errors == "", a.Errors + b.Errors);
    }
}
