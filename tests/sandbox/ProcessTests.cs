/*
 * Runs the built sandbox as a child dotnet process, learns its address from standard output, then
 * changes a setting over HTTP and reads it back.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox.Tests;

public class ProcessTests
{
    [Fact]
    public async Task Run_alone_it_prints_its_real_address_and_obeys_the_control_paths()
    {
        var data = Directory.CreateTempSubdirectory("korvine-sandbox-process-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 asks the system for a free port, so the real number is known only from the
        // printed line; the pattern below rejects a printed 0.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Korvine.Sandbox.dll"), "--port", "0", "--data", data, "--control" })
            start.ArgumentList.Add(arg);
        using var sandbox = Process.Start(start)!;
        try
        {
            var url = await ListeningLine(sandbox);
            Assert.Matches(@"^http://127\.0\.0\.1:[1-9][0-9]*/$", url);

            using var http = new HttpClient { BaseAddress = new Uri(url) };
            using var set = await http.PostAsync("sandbox/config", new StringContent("""{"value": 35}""", Encoding.UTF8, "application/json"));
            Assert.True(set.IsSuccessStatusCode);
            var config = JsonNode.Parse(await http.GetStringAsync("app_version"))!;
            Assert.Equal(35, (int)config["data"]!["value"]!);
        }
        finally
        {
            // The process must be gone before its data directory is deleted, since it may still
            // hold files there.
            sandbox.Kill();
            await sandbox.WaitForExitAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Skips other output until the address line. The end of output reads as null and leads to the
    /// error carrying standard error; after 30 seconds the read is cancelled.
    /// </summary>
    static async Task<string> ListeningLine(Process sandbox)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await sandbox.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
                return line["listening on ".Length..];
        throw new InvalidOperationException("the sandbox ended without listening: " + await sandbox.StandardError.ReadToEndAsync());
    }
}
