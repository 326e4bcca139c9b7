using System.Diagnostics;
using Korvine.Sandbox;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace Korvine.Soak.Tests;

/// <summary>
/// Snakes and ladders, two devices a match, played to the end through their own screens while their links drop
/// and stall, their apps pause and their processes die and start again. After every match the two boards agree,
/// neither is left hanging, and the books balance.
/// </summary>
public sealed class SnakesSoakTests(ITestOutputHelper output)
{
    const string Key = "0123456789abcdef0123456789abcdef", Iv = "abcdef9876543210";

    [Fact]
    public async Task Snakes_pairs_through_drops_stalls_pauses_and_restarts_agree_on_the_board_and_keep_the_books_balanced()
    {
        // The client's cipher pair and the sandbox's are one; every lane reads them.
        Environment.SetEnvironmentVariable("KORVINE_CIPHERKEY", Key);
        Environment.SetEnvironmentVariable("KORVINE_CIPHERIV", Iv);
        var lanes = Soak.Long ? 2 : 1;
        var perLane = Soak.Count(1, 25);
        var watch = Stopwatch.StartNew();
        var reports = await Task.WhenAll(Enumerable.Range(0, lanes).Select(l => Task.Run(() => RunLane(l, perLane))));
        foreach (var r in reports) output.WriteLine(r);
        output.WriteLine($"{lanes * perLane} matches in {watch.Elapsed.TotalSeconds:0} s");
    }

    static async Task<string> RunLane(int laneNo, int matches)
    {
        var rng = new Random(2000 + laneNo);
        await using var lane = await Lane.Start($"snakes{laneNo}");
        var records = lane.Host.Services.GetServices<IEndpoints>().OfType<SnakeRecords>().Single();
        (records.Key, records.Iv) = (Key, Iv);
        var devices = Enumerable.Range(1, 2).Select(n => lane.Add(n, 500 + laneNo * 10 + n)).ToList();
        foreach (var d in devices) d.Start(typeof(SnakesInside));
        await Task.WhenAll(devices.Select(d => Task.Run(() => d.SignIn())));

        var log = new List<string>();
        for (var n = 0; n < matches; n++)
        {
            // Either may search first.
            var pair = rng.Next(2) == 0 ? devices : [devices[1], devices[0]];
            // A drop or a kill ends a snakes match at once, so the short run holds to the faults it plays through.
            var troubles = new Troubles(rng, 2, within: 150, frozenWhilePaused: false, Soak.Long ? null : [Fault.Stall, Fault.Pause]);
            var started = lane.GameTime;
            var real = Stopwatch.StartNew();
            var ends = await Play(lane, pair, troubles, $"lane {laneNo} match {n}");
            log.Add($"lane {laneNo} match {n}: {ends}, {troubles}; {lane.GameTime - started:0} s of game time in {real.Elapsed.TotalSeconds:0.0} s");
            // The long runs take a while: each match says so as it ends.
            if (Soak.Long) Console.WriteLine("soak: " + log[^1]);
            await lane.Errands(rng);
        }
        lane.CheckBooks($"lane {laneNo} at the end");
        return string.Join("\n", log);
    }

    /// <summary>Takes whatever the screen offers, with a real press; the press's two frames are the tick's.</summary>
    static int Act(Device d)
    {
        var what = d.Ask(nameof(SnakesInside.Offer));
        if (what.Length == 0) return 0;
        d.Ask(nameof(SnakesInside.Settle));
        if (d.Client.Screen().Find(what) is not { Tappable: true }) return 0;
        d.Client.Tap(what);
        return 2;
    }

    static int Press(Device d, string name)
    {
        d.Ask(nameof(SnakesInside.Settle));
        if (d.Client.Screen().Find(name) is not { Tappable: true }) return 0;
        d.Client.Tap(name);
        return 2;
    }

    static async Task<string> Play(Lane lane, List<Device> pair, Troubles troubles, string name)
    {
        var (a, b) = (pair[0], pair[1]);
        await lane.Until(() => pair.All(d => d.Where() is "lobby" or "menu"), 90, $"{name}: the lobby");
        // Into the mode from the lobby's own entry; the stake screen offers the search.
        await lane.Until(() => pair.All(d => d.Where() == "menu" && d.Client.Screen().Find("joinGameButtonClick") != null), 60, $"{name}: the stake screen",
            d => d.Where() == "lobby" ? Press(d, "AAAA_LoadSnakeAndLader") : 0);
        // Both take the service's clock while their own stand still: from here on their shared clocks agree.
        foreach (var d in pair) d.Ask(nameof(SnakesInside.Connect));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!pair.All(d => d.Ask(nameof(SnakesInside.Connected)) == "True"))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{name}: the room service never answered");
            await Task.Delay(5);
        }
        // Two searches at the same instant may both open a room: the second waits for the first.
        await lane.Until(() => a.Where() == "pairing 1", 20, $"{name}: the first search", d => d == a && d.Where() == "menu" ? Press(d, "joinGameButtonClick") : 0);
        await lane.Until(() => pair.All(d => d.Where() == "match" && d.Ask(nameof(SnakesInside.Board)).Split('|')[^1].Length > 0), 40, $"{name}: the pairing",
            d => d == b && d.Where() == "menu" ? Press(d, "joinGameButtonClick") : 0);
        var room = a.Ask(nameof(SnakesInside.Room));

        var start = lane.GameTime;
        static bool Done(string w) => w is "win" or "loss" or "lobby" or "menu";
        double? first = null;
        while (true)
        {
            var now = lane.GameTime - start;
            var where = pair.Select(d => d.Where()).ToList();
            if (where.Any(Done))
            {
                first ??= now;
                troubles.Stop();
                if (where.All(Done)) break;
                // The one left behind must learn of it: a result, or the way back.
                if (now - first > 120) throw new TimeoutException($"{name}: one device is done, the other not after {now - first:0} s\n{lane.Describe()}");
            }
            else
            {
                troubles.Run(now, pair);
                if (now > 3000) throw new TimeoutException($"{name}: no end after {now:0} s of game time\n{lane.Describe()}");
            }
            await lane.Step(Act);
        }
        await lane.Run(2);

        var ends = pair.Select(d => d.Where()).ToList();
        if (ends[0] is "win" or "loss" && ends[1] is "win" or "loss")
        {
            Assert.True(ends[0] != ends[1], $"{name}: both show {ends[0]}");
            var (ca, cb) = (a.Ask(nameof(SnakesInside.Board)).Split('|'), b.Ask(nameof(SnakesInside.Board)).Split('|'));
            Assert.True(ca[0] == cb[1] && cb[0] == ca[1], $"{name}: the boards differ: {a.Name} {string.Join("|", ca)}, {b.Name} {string.Join("|", cb)}");
        }
        foreach (var d in pair)
        {
            var errors = d.Client.Errors;
            Assert.True(errors == "", $"{name}: {d.Name} reported errors:\n{errors}");
        }
        lane.CheckBooks(name);
        foreach (var d in pair)
            if (d.Where() is "win" or "loss") d.Ask(nameof(SnakesInside.Leave));
        return $"room {room}: {string.Join("/", ends)}";
    }
}
