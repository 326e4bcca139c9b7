/*
 * Starts a real sandbox host for one test and offers shorthands for form posts, JSON reads and
 * sign-in against it. Start is the way in: it makes a fresh temporary folder, lets the system pick
 * a free port through port 0, and the HttpClient then takes its base address from the host's
 * actual Url.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox.Tests;

/// <summary>A sandbox on a loopback port of its own, with its own data folder, gone when disposed.</summary>
sealed class TestSandbox : IAsyncDisposable
{
    readonly string dataDir;

    TestSandbox(SandboxHost host, string dataDir)
    {
        Host = host;
        this.dataDir = dataDir;
        Http = new HttpClient { BaseAddress = host.Url };
    }

    public SandboxHost Host { get; }
    public HttpClient Http { get; }
    public string DatabaseFile => Path.Combine(dataDir, "sandbox.db");

    public static async Task<TestSandbox> Start(bool control = false, int pingMs = 25000, int pingTimeoutMs = 20000)
    {
        var dataDir = Directory.CreateTempSubdirectory("korvine-sandbox-").FullName;
        var host = await SandboxHost.StartAsync(new SandboxOptions
        {
            Port = 0,
            DataDir = dataDir,
            Control = control,
            PingInterval = TimeSpan.FromMilliseconds(pingMs),
            PingTimeout = TimeSpan.FromMilliseconds(pingTimeoutMs),
        });
        return new TestSandbox(host, dataDir);
    }

    /// <summary>
    /// Posts a form and parses the body whatever the HTTP status, so refusals can be inspected too.
    /// A body that is not a JSON object throws.
    /// </summary>
    public async Task<JsonObject> Post(string path, params (string Name, string Value)[] fields)
    {
        using var reply = await Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        return (JsonObject)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Unlike Post, this throws on an unsuccessful HTTP status.
    /// </summary>
    public async Task<JsonObject> Get(string path) => (JsonObject)(await Http.GetFromJsonAsync<JsonNode>(path))!;

    /// <summary>Signs in seed account n (1 to 4) and returns the verified token.</summary>
    public async Task<string> SignIn(int n = 1)
    {
        // n becomes the last digit of the number, so 2 gives 9000000002.
        var pending = (string)(await Post("login", ("mobile_no", $"900000000{n}")))["data"]!["token"]!;
        var verified = await Post("otp_verify", ("token", pending), ("otp", "123456"));
        return (string)verified["data"]!["token"]!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the host has stopped, and an
        // open file can make the folder's deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, recursive: true);
    }
}
