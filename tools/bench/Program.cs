/*
 * Compares the game with a bare window by running both as child processes of this same program.
 * Main picks the mode from the first argument; in measure mode, Child starts the bare, first and
 * session modes and turns their printed figures into a dictionary. Three alternating starts give
 * the median first-frame times, while one bare run and one session give the rest. Ratios go to
 * standard output beside their limits, details to standard error. The prefs mode stands apart and
 * saves until its process is killed.
 */
using System.Diagnostics;
using System.Globalization;

namespace Korvine.Bench;

/// <summary>
/// ./bench: the bare window and the game, each in processes of its own, on the display and server the script gives;
/// then the ratios. Each child prints its own figures as "bench NAME VALUE".
/// </summary>
static class Program
{
    const int Runs = 3;

    static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        var rest = args.Skip(1).ToArray();
        switch (mode)
        {
            case "bare": return Bare.Run(600);
            case "first": return Session.FirstFrame(rest);
            case "session": return Session.Run(rest[3..], rest[0], rest[1], int.Parse(rest[2], CultureInfo.InvariantCulture));
            case "measure": return Measure(rest);
            case "prefs": return SaveForever(rest[0], rest[1..]);
            default:
                Console.Error.WriteLine("usage: korvine-bench measure --server URL --data DIR [--mobile N] [--code N] [--trips N]");
                return 2;
        }
    }

    /// <summary>
    /// Signs in with the token, then saves the profile's preferences without end, each time with a little more to
    /// write: a process for a test to kill in the middle of a save.
    /// </summary>
    static int SaveForever(string token, string[] flags)
    {
        Client.App.Configure(flags);
        Client.Core.GameDefaults.AUTH_KEY = token;
        Engine.PlayerPrefs.Save();
        // Printed only after the first Save call has returned, and flushed so that a reader on a
        // pipe gets it at once.
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (var n = 0; ; n++)
        {
            Client.Core.GameDefaults.USERNAME = $"player {n}";
            // The filler grows by one character a pass and starts again from empty at pass 50,000,
            // which bounds its size.
            Engine.PlayerPrefs.SetString("bench_filler", new string('x', n % 50_000));
            Engine.PlayerPrefs.Save();
        }
    }

    static int Measure(string[] args)
    {
        var flags = new Dictionary<string, string>();
        // Arguments are taken in pairs, so --trips 50 sets trips to 50. A last name without a
        // value is dropped; a missing server or data throws below.
        for (var i = 0; i + 1 < args.Length; i += 2) flags[args[i].TrimStart('-')] = args[i + 1];
        var server = flags["server"];
        var data = flags["data"];
        var mobile = flags.GetValueOrDefault("mobile", "9000000001");
        var code = flags.GetValueOrDefault("code", "123456");
        // Kept as text, being both an argument for the session and part of a figure's name, as in
        // rss_kb_after_50. Below 5 the session reports no rss_kb_after_5, and Need throws.
        var trips = flags.GetValueOrDefault("trips", "50");

        var bareFirst = new List<double>();
        var gameFirst = new List<double>();
        Dictionary<string, double> bare = [];
        for (var i = 0; i < Runs; i++)
        {
            // Taken in turns, so that a busy moment of the machine falls on both.
            var b = Child(["bare"], out var firstB);
            bareFirst.Add(firstB);
            if (i == 0) bare = b;
            Child(["first", "--server", server, "--data", Path.Combine(data, $"first{i}")], out var firstG);
            gameFirst.Add(firstG);
        }
        var game = Child(["session", mobile, code, trips, "--server", server, "--data", Path.Combine(data, "session")], out _);

        double Need(Dictionary<string, double> d, string key) =>
            d.TryGetValue(key, out var v) ? v : throw new InvalidOperationException($"no figure {key}");
        var bareFrame = Need(bare, "frame_ms_p50");
        var bareFirstMedian = Report.Percentile(bareFirst, 50);
        Console.Error.WriteLine($"bare window: first frame {bareFirstMedian:0.000} s, frame {bareFrame:0.000} ms, peak {Need(bare, "peak_kb") / 1024:0} MB");
        Console.Error.WriteLine($"game: first frame {Report.Percentile(gameFirst, 50):0.000} s, match frames p50 {Need(game, "frame_ms_p50"):0.000} ms " +
            $"p99 {Need(game, "frame_ms_p99"):0.000} ms over {Need(game, "match_frames")}, peak {Need(game, "peak_kb") / 1024:0} MB, " +
            $"after 5 trips {Need(game, "rss_kb_after_5") / 1024:0} MB, after {trips} {Need(game, $"rss_kb_after_{trips}") / 1024:0} MB, " +
            $"list of 100 {Need(game, "list_100_ms_p50"):0.000} ms, of 10000 {Need(game, "list_10000_ms_p50"):0.000} ms");

        Print("first_frame_ratio", Report.Percentile(gameFirst, 50) / bareFirstMedian, 3);
        Print("frame_p50_ratio", Need(game, "frame_ms_p50") / bareFrame, 10);
        Print("frame_p99_ratio", Need(game, "frame_ms_p99") / bareFrame, 25);
        Print("memory_ratio", Need(game, "peak_kb") / Need(bare, "peak_kb"), 3);
        Print("memory_growth_ratio", Need(game, $"rss_kb_after_{trips}") / Need(game, "rss_kb_after_5"), 1.1);
        Print("list_10000_ratio", Need(game, "list_10000_ms_p50") / Need(game, "list_100_ms_p50"), 1.2);
        Print("idle_cpu_percent", Need(game, "idle_cpu_percent"), 3);
        return 0;
    }

    /// <summary>
    /// The limit is held against the unrounded value, so 3.004 against 3 prints 3.00 and still
    /// counts as missed, as does NaN.
    /// </summary>
    static void Print(string name, double value, double limit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.00}  (at most {limit}{(value <= limit ? "" : ", missed")})"));

    /// <summary>Runs this program in another mode; its figures, and the seconds from its start to its first frame.</summary>
    static Dictionary<string, double> Child(string[] args, out double firstFrame)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        var figures = new Dictionary<string, double>();
        // Started before the process, so the first-frame time includes the runtime's own start-up.
        var watch = Stopwatch.StartNew();
        double first = double.NaN;
        using var p = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        // Standard error is drained on another thread while the loop below reads standard output;
        // left unread, a full pipe would block the child.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
        {
            if (!line.StartsWith(Report.Prefix, StringComparison.Ordinal)) continue;
            var parts = line[Report.Prefix.Length..].Split(' ');
            // The moment this line arrives is the measurement; the 0 it carries is ignored.
            if (parts[0] == "first_frame" && double.IsNaN(first)) first = watch.Elapsed.TotalSeconds;
            else if (parts.Length == 2) figures[parts[0]] = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (args[0] == "session") Console.Error.WriteLine(line);
        }
        p.WaitForExit();
        // A non-zero exit throws in every mode. A missing first frame throws except for a session,
        // which reports none and leaves firstFrame as NaN.
        if (p.ExitCode != 0 || args[0] != "session" && double.IsNaN(first))
            throw new InvalidOperationException($"{args[0]} ended with {p.ExitCode}:\n{errors}");
        firstFrame = first;
        return figures;
    }
}
