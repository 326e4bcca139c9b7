using Korvine.Harness;
using Korvine.Sandbox;
using Microsoft.Extensions.DependencyInjection;

namespace Korvine.Soak.Tests;

/// <summary>
/// A sandbox in-process whose clock stands still and moves only with the clients' game time, and the devices that
/// play on it. Game time goes a tenth of a second a tick on every device at once, so a turn's 30 seconds cost no
/// real time, and a slow machine takes longer without anything running out sooner.
/// </summary>
sealed class Lane : IAsyncDisposable
{
    public const double Tick = 0.1;
    const int TickFrames = 6;
    // A frame that does not come back within this much real time is a hung client, not a slow one.
    static readonly TimeSpan Stuck = TimeSpan.FromSeconds(60);

    readonly string data;

    Lane(SandboxHost host, string data)
    {
        Host = host;
        this.data = data;
        Cashier = new Cashier(this);
    }

    public Cashier Cashier { get; }

    /// <summary>The books balance, and what they show came in and went out is what the cashier moved.</summary>
    public void CheckBooks(string name)
    {
        var books = Ledger.Read(Host);
        Assert.True(books.Balance && books.Faults.Count == 0, $"{name}: {books}");
        Assert.True(books.Deposits == Cashier.Deposited && books.Payouts == Cashier.PaidOut,
            $"{name}: the books show deposits {books.Deposits} and payouts {books.Payouts}; {Cashier.Deposited} went in and {Cashier.PaidOut} out");
    }

    /// <summary>Now and then, between matches, a device pays in or draws on its winnings.</summary>
    public async Task Errands(Random rng)
    {
        var d = Devices[rng.Next(Devices.Count)];
        switch (rng.Next(3))
        {
            case 0: await Cashier.Deposit(d, 100 + 50 * rng.Next(5)); break;
            case 1: await Cashier.Withdraw(d, 10 + 10 * rng.Next(5)); break;
        }
    }

    public SandboxHost Host { get; }
    public List<Device> Devices { get; } = [];
    public double GameTime { get; private set; }

    internal MatchServer Matches => Host.Services.GetServices<ISocketEvents>().OfType<MatchServer>().Single();

    public static async Task<Lane> Start(string name)
    {
        var data = Directory.CreateTempSubdirectory($"korvine-soak-{name}-").FullName;
        var host = await SandboxHost.StartAsync(new SandboxOptions { Port = 0, DataDir = Path.Combine(data, "sandbox"), Control = true });
        host.Clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000));
        return new Lane(host, data);
    }

    public Device Add(int account, int seed)
    {
        var d = new Device(this, account, Path.Combine(data, $"device-{account}"), seed);
        Devices.Add(d);
        return d;
    }

    /// <summary>One tick on every running device, side by side, then the server's clock follows.</summary>
    /// <summary>
    /// One tick on every running device, side by side, then the server's clock follows. What a device is asked to
    /// do first may run frames of its own (a press runs two): they count towards its tick, so all clocks stay level.
    /// </summary>
    public async Task Step(Func<Device, int>? act = null)
    {
        var running = Devices.Where(d => !d.Paused && !d.Idle).ToList();
        var frames = running.Select(d => Task.Run(() =>
        {
            var used = act?.Invoke(d) ?? 0;
            var left = TickFrames - used;
            if (left > 0) d.Client.Wait(left / 60.0);
        })).ToList();
        var all = Task.WhenAll(frames);
        try { await all.WaitAsync(Stuck); }
        catch (TimeoutException)
        {
            var hung = running.Where((d, i) => !frames[i].IsCompleted).Select(d => d.Name);
            throw new TimeoutException($"no frame for {Stuck.TotalSeconds} s from {string.Join(", ", hung)} at game time {GameTime:0.0}");
        }
        Host.Clock.Advance(TimeSpan.FromSeconds(Tick));
        GameTime += Tick;
        // The links run in real time: give what was sent a moment to land.
        await Task.Delay(1);
    }

    /// <summary>Ticks until the condition holds; past the game-time limit it fails, saying what each device shows.</summary>
    public async Task Until(Func<bool> done, double gameSeconds, string what, Func<Device, int>? act = null)
    {
        for (var t = 0.0; !done(); t += Tick)
        {
            if (t > gameSeconds) throw new TimeoutException($"{what}: not so after {gameSeconds} s of game time\n{Describe()}");
            await Step(act);
        }
    }

    public async Task Run(double gameSeconds)
    {
        for (var t = 0.0; t < gameSeconds; t += Tick) await Step();
    }

    public string Describe() => string.Join("\n", Devices.Select(d => $"  {d.Name}: {d.Where()} | {d.Ask("Board")}"));

    public async ValueTask DisposeAsync()
    {
        Cashier.Dispose();
        foreach (var d in Devices) d.Dispose();
        await Host.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One phone: a signed-in profile whose data outlives the client, reached through a link of its own.</summary>
sealed class Device(Lane lane, int account, string data, int seed) : IDisposable
{
    int starts;

    /// <summary>How many clients this device has started: a restart begins its counts afresh.</summary>
    public int Starts => starts;

    public int Account { get; } = account;
    public string Name => $"player {Account}";
    public HeadlessClient Client { get; private set; } = null!;
    Type inside = typeof(LudoInside);
    public Link Link { get; private set; } = null!;
    public bool Paused { get; set; }
    /// <summary>Not at the table: its frames are not run, as a phone in a pocket.</summary>
    public bool Idle { get; set; }

    /// <summary>A new client on the device's profile and data, behind a fresh link.</summary>
    public void Start(Type inside)
    {
        this.inside = inside;
        Link = new Link(lane.Host.Url);
        Client = HeadlessClient.Start(new ClientOptions { Server = Link.Url.ToString(), DataDir = data, Seed = seed * 31 + starts });
        Client.Invoke(inside, "Install", seed * 31 + starts);
        starts++;
    }

    /// <summary>The process dies: its sockets drop without a word and nothing is saved; then it is started again.</summary>
    public void Restart()
    {
        Link.Dispose();
        Client.Invoke(inside, "Die");
        Client.Kill();
        Paused = false;
        Start(inside);
    }

    /// <summary>Signs in through the login screens, as a person would.</summary>
    public void SignIn(string otp = "123456")
    {
        var c = Client;
        c.Until("btnLogin", 60);
        c.Wait(1.5);
        c.SignIn($"900000000{Account}", otp, 30);
    }

    public string Ask(string method, params object?[] args) => Client.Invoke(inside, method, args)?.ToString() ?? "";

    public string Where() => Ask("Where");

    public void Dispose()
    {
        Link?.Dispose();
        Client?.Dispose();
    }
}

/// <summary>The server's own table, read under its lock; it stays readable after the match ends and the table goes.</summary>
sealed class MatchTableView
{
    readonly Lane lane;
    readonly MatchTable table;

    MatchTableView(Lane lane, MatchTable table)
    {
        this.lane = lane;
        this.table = table;
    }

    public static MatchTableView? Find(Lane lane, string room) =>
        room.Length > 0 && lane.Matches.Find(room) is { } t ? new MatchTableView(lane, t) : null;

    public string Room => table.Room;

    T Read<T>(Func<MatchTable, T> f)
    {
        var value = default(T)!;
        lane.Matches.Locked(() => value = f(table));
        return value;
    }

    public bool Running => Read(t => t.Stage == MatchStage.Running);
    public bool Ended => Read(t => t.Stage == MatchStage.Ended);

    /// <summary>Seat by seat, the cells of those still playing, as the client's board is read.</summary>
    public string Board() => Read(t => string.Join(" ", t.Seated.Where(s => !s.Left).OrderBy(s => s.Position)
        .Select(s => s.Position + ":" + string.Join(",", s.Tokens))));

    public string Prizes() => Read(t => string.Join(" ", t.Seated.OrderBy(s => s.Position).Select(s => $"{s.Position}:{s.Prize}")));
}
