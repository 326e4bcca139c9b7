/*
 * Runs a node script as a child process and talks to it in JSON lines. Process callbacks put the
 * script's output in a queue; WaitLine, Wait and Drain take lines out and move them to a history
 * that failure messages print. Reading is one way, so a line passed over by one wait is not seen
 * by the next. NodeFactAttribute skips a test when Missing gives a reason.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Korvine.Net.Tests;

/// <summary>Skips, and says why, when node or the peers' packages are not installed.</summary>
public sealed class NodeFactAttribute : FactAttribute
{
    public NodeFactAttribute()
    {
        if (NodePeer.Missing() is { } why) Skip = why;
    }
}

/// <summary>A node script from tests/net/peers, spoken to in JSON lines.</summary>
public sealed class NodePeer : IDisposable
{
    static readonly Lazy<string?> node = new(() => Which("node"));

    readonly Process process;
    readonly BlockingCollection<string> lines = [];
    /// <summary>
    /// Holds lines only after they leave the queue; reads and writes take a lock on the list.
    /// </summary>
    readonly List<string> history = [];

    public static string Peers { get; } = FindPeers();

    public static string? Missing()
    {
        if (node.Value is null) return "node is not installed: peer tests skipped";
        if (!Directory.Exists(Path.Combine(Peers, "node_modules", "socket.io")))
            return $"npm packages missing: run npm ci in {Peers} (peer tests skipped)";
        return null;
    }

    /// <summary>
    /// Call only when Missing returns null, since the constructor needs the path to node that was
    /// found there.
    /// </summary>
    public NodePeer(string script, params string[] args)
    {
        var start = new ProcessStartInfo(node.Value!)
        {
            WorkingDirectory = Peers,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        // Handlers are attached before reading starts so that no early line is lost. A null Data
        // marks the end of the stream and is dropped.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        // Error output must be read too, or a full pipe would block the script; the prefix keeps
        // these lines from being taken for JSON.
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Add("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Every line read so far, for failure messages.</summary>
    public string History { get { lock (history) return string.Join("\n", history); } }

    /// <summary>Reads lines until one matches; fails after <paramref name="seconds"/>.</summary>
    public string WaitLine(Func<string, bool> match, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var left = until - DateTime.UtcNow;
            // The check comes first because TryTake rejects negative waits, and takes -1 ms to
            // mean forever.
            if (left <= TimeSpan.Zero || !lines.TryTake(out var line, left))
                throw new TimeoutException($"no matching line from the peer within {seconds} s; it said:\n{History}");
            lock (history) history.Add(line);
            if (match(line)) return line;
        }
    }

    /// <summary>Waits for a JSON line that has <paramref name="key"/> (and, if given, that value as a string).</summary>
    public JsonElement Wait(string key, string? value = null, double seconds = 10)
    {
        // When a value is given, only a string equal to it matches: asking for got with echo
        // passes over a line whose got is later.
        var line = WaitLine(l => l.StartsWith('{') && JsonSerializer.Deserialize<JsonElement>(l) is var j
            && j.TryGetProperty(key, out var v) && (value is null || (v.ValueKind == JsonValueKind.String && v.GetString() == value)), seconds);
        return JsonSerializer.Deserialize<JsonElement>(line);
    }

    /// <summary>Every line read so far and any still queued, without waiting.</summary>
    public IReadOnlyList<string> Drain()
    {
        while (lines.TryTake(out var line)) lock (history) history.Add(line);
        lock (history) return [.. history];
    }

    public void Send(object command)
    {
        process.StandardInput.WriteLine(JsonSerializer.Serialize(command));
        process.StandardInput.Flush();
    }

    /// <summary>
    /// Closing its input gives the script two seconds to end by itself; after that it is killed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(2000)) process.Kill();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    /// <summary>
    /// Climbs from the test output folder to the first parent that holds
    /// tests/net/peers/package.json. If none does, a path is still returned, and Missing then
    /// checks it for the packages.
    /// </summary>
    static string FindPeers()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var peers = Path.Combine(dir.FullName, "tests", "net", "peers");
            if (File.Exists(Path.Combine(peers, "package.json"))) return peers;
        }
        return Path.Combine(AppContext.BaseDirectory, "peers");
    }

    static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
