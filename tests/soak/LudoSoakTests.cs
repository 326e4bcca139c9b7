using System.Diagnostics;
using Xunit.Abstractions;

namespace Korvine.Soak.Tests;

/// <summary>
/// Online Ludo, four-token and two-token tables of two and four players, played to the end by real clients while
/// their links drop and stall, their apps pause and their processes die and start again. After every match each
/// client's board is the server's, the clients agree, none is left hanging, and the books balance.
/// </summary>
public sealed class LudoSoakTests(ITestOutputHelper output)
{
    static readonly (int Tokens, int Players, int[] Fees)[] Kinds = [(4, 2, [20, 50]), (4, 4, [20, 50]), (2, 2, [20, 50])];

    // The short run keeps to the quicker tables and strikes every kind of fault once.
    static readonly (int Kind, Fault[] Faults)[] Slice = [(2, [Fault.Drop, Fault.Stall]), (0, [Fault.Pause, Fault.Restart])];

    [Fact]
    public async Task Ludo_matches_through_drops_stalls_pauses_and_restarts_keep_every_board_the_servers_and_the_books_balanced()
    {
        // Eight tables at once: the long tables of four players take a while, and short lanes finish together.
        var lanes = Soak.Long ? 8 : 1;
        var perLane = Soak.Count(Slice.Length, 25);
        var watch = Stopwatch.StartNew();
        var reports = await Task.WhenAll(Enumerable.Range(0, lanes).Select(l => Task.Run(() => RunLane(l, perLane))));
        foreach (var r in reports) output.WriteLine(r);
        output.WriteLine($"{lanes * perLane} matches in {watch.Elapsed.TotalSeconds:0} s");
    }

    static async Task<string> RunLane(int laneNo, int matches)
    {
        var rng = new Random(1000 + laneNo);
        await using var lane = await Lane.Start($"ludo{laneNo}");
        var devices = Enumerable.Range(1, 4).Select(n => lane.Add(n, laneNo * 10 + n)).ToList();
        foreach (var d in devices) d.Start(typeof(LudoInside));
        await Task.WhenAll(devices.Select(d => Task.Run(() => d.SignIn())));
        lane.CheckBooks("at the start");

        var log = new List<string>();
        for (var n = 0; n < matches; n++)
        {
            var (tokens, players, fees) = Kinds[Soak.Long ? rng.Next(Kinds.Length) : Slice[n].Kind];
            var fee = fees[rng.Next(fees.Length)];
            var seats = devices.OrderBy(_ => rng.Next()).Take(players).ToList();
            // A device cut off may lag until it has caught up; a minute of game time covers the way back.
            var troubles = new Troubles(rng, players, within: 115, frozenWhilePaused: true, Soak.Long ? null : Slice[n].Faults) { Struck = (d, seconds) => d.Ask(nameof(LudoInside.Excuse), seconds + 60) };
            var started = lane.GameTime;
            var real = Stopwatch.StartNew();
            var played = await Play(lane, seats, tokens, players, fee, troubles, $"lane {laneNo} match {n}");
            log.Add($"lane {laneNo} match {n}: {tokens} tokens, {players} players, fee {fee}, {played}, "
                + $"{troubles}; {lane.GameTime - started:0} s of game time in {real.Elapsed.TotalSeconds:0.0} s");
            // The long runs take a while: each match says so as it ends.
            if (Soak.Long) Console.WriteLine("soak: " + log[^1]);
            await lane.Errands(rng);
        }
        lane.CheckBooks($"lane {laneNo} at the end");
        return string.Join("\n", log);
    }

    static async Task<string> Play(Lane lane, List<Device> seats, int tokens, int players, int fee, Troubles troubles, string name)
    {
        foreach (var d in lane.Devices) d.Idle = !seats.Contains(d);
        await lane.Until(() => seats.All(d => d.Where() == "lobby"), 60, $"{name}: the lobby");
        foreach (var d in seats)
        {
            var refused = d.Ask(nameof(LudoInside.Launch), tokens, players, fee);
            Assert.True(refused == "", $"{name}: {d.Name} cannot launch: {refused}");
        }
        string Room() => seats.Select(d => d.Where()).FirstOrDefault(w => w.StartsWith("match ", StringComparison.Ordinal) && w.Length > 6)?[6..] ?? "";
        MatchTableView? table = null;
        await lane.Until(() => (table ??= MatchTableView.Find(lane, Room())) is { Running: true }, 90, $"{name}: the start");
        var room = table!.Room;
        await lane.Until(() => seats.All(d => d.Where() == "match " + room), 30, $"{name}: every seat at table {room}");

        var start = lane.GameTime;
        static int Turns(Device d) => int.Parse(d.Ask(nameof(LudoInside.Turns)), System.Globalization.CultureInfo.InvariantCulture);
        var counted = seats.ToDictionary(d => d, d => (d.Starts, Turns: Turns(d)));
        static int Act(Device d)
        {
            d.Ask(nameof(LudoInside.Play));
            return 0;
        }
        bool Settled(Device d) => d.Where() is var w && (w == "result " + room || w == "lobby");
        double? over = null;
        // A four-player table of four tokens may take long; a table that never ends is a hang all the same.
        var limit = tokens * players * 150;
        while (true)
        {
            var now = lane.GameTime - start;
            if (!table.Ended) troubles.Run(now, seats);
            if (table.Ended)
            {
                over ??= now;
                troubles.Stop();
                if (seats.All(Settled)) break;
                if (now - over > 90) throw new TimeoutException($"{name}: the match ended {now - over:0} s ago and not every client has a result or the lobby\n{lane.Describe()}");
            }
            else if (now > limit) throw new TimeoutException($"{name}: the match has not ended after {limit} s of game time\n{lane.Describe()}");
            await lane.Step(Act);
        }
        // Let the last walk land before the boards are read.
        await lane.Run(3);

        var server = table.Board();
        var shown = seats.Where(d => d.Where() == "result " + room).ToList();
        foreach (var d in seats)
        {
            Assert.Equal("True", d.Ask(nameof(LudoInside.Wired)));
            var problems = d.Ask(nameof(LudoInside.Problems));
            Assert.True(problems == "", $"{name}: {d.Name}'s board left the server's:\n{problems}");
            var errors = d.Client.Errors;
            Assert.True(errors == "", $"{name}: {d.Name} reported errors:\n{errors}");
        }
        foreach (var d in shown)
        {
            Assert.True(server == d.Ask(nameof(LudoInside.Board)), $"{name}: {d.Name}'s board at the end: {d.Ask(nameof(LudoInside.Board))}, the server's: {server}");
            Assert.True(table.Prizes() == d.Ask(nameof(LudoInside.Ranks)), $"{name}: {d.Name} shows the prizes {d.Ask(nameof(LudoInside.Ranks))}, the server paid {table.Prizes()}");
        }
        lane.CheckBooks(name);
        var ends = string.Join("/", seats.Select(d => d.Where().Split(' ')[0]));
        foreach (var d in shown) d.Ask(nameof(LudoInside.Leave));
        var turns = seats.Max(d => Turns(d) - (counted[d].Starts == d.Starts ? counted[d].Turns : 0));
        return $"{turns} turns, {ends}";
    }
}
