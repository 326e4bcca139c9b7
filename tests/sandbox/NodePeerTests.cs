/*
 * Checks the sandbox server with a client written in another language: a node script holds a lobby
 * session and prints its findings as JSON. NodePeer looks for the scripts' folder once, NodeFact
 * skips the test when that gives null, and Run starts a script there and returns its exit code,
 * last output line and errors.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox.Tests;

/// <summary>Runs only where node and the peers' packages are installed (./test installs them).</summary>
public sealed class NodeFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is being built, so a machine without node reports a skipped
    /// test, not a failed one.
    /// </summary>
    public NodeFactAttribute()
    {
        if (NodePeer.Folder is null)
            Skip = "node or the socket.io-client package is not installed";
    }
}

static class NodePeer
{
    public static readonly string? Folder = Find();

    static string? Find()
    {
        // Climbs from the test binaries towards the root. The first peers folder found decides: if
        // its package or node is missing, the result is null and the search stops.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var peers = Path.Combine(dir.FullName, "tests", "sandbox", "peers");
            if (Directory.Exists(peers))
                return Directory.Exists(Path.Combine(peers, "node_modules", "socket.io-client")) && OnPath("node") ? peers : null;
        }
        return null;
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// Needs a non-null Folder, which holds for tests marked with NodeFact.
    /// </summary>
    public static async Task<(int Exit, JsonObject? Result, string Errors)> Run(string script, params string[] args)
    {
        var start = new ProcessStartInfo("node") { WorkingDirectory = Folder!, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var node = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe would otherwise block node and
        // it would never exit.
        var output = node.StandardOutput.ReadToEndAsync();
        var errors = node.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await node.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing the Process object does not end the program, so it is killed before the
            // timeout reaches the test.
            node.Kill();
            throw;
        }
        // Only the last non-empty line is the result, so a script may print other lines before it;
        // no output gives null.
        var line = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        return (node.ExitCode, line is null ? null : JsonNode.Parse(line) as JsonObject, await errors);
    }
}

public class NodePeerTests
{
    [NodeFact]
    public async Task An_independent_client_holds_a_lobby_session()
    {
        await using var sandbox = await TestSandbox.Start();
        // A fixed clock makes the server_time checked below predictable.
        sandbox.Host.Clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        var token = await sandbox.SignIn();

        var (exit, result, errors) = await NodePeer.Run("lobby.mjs", sandbox.Host.Url.ToString(), token);
        // Checked first, so a failed script shows its own output and errors instead of a null
        // result further down.
        Assert.True(exit == 0, $"{result?.ToJsonString()} {errors}");
        Assert.Equal("1700000000000", (string)result!["time"]!["server_time"]!);
        Assert.Equal(1, (int)result["join"]!["status"]!);
        Assert.Equal(0, (int)result["join"]!["joined"]!);
        Assert.Equal(1, (int)result["broadcast"]!["count"]!);
        Assert.Equal(1, (int)result["online"]!["count"]!);
    }
}
