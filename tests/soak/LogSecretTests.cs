/*
 * Runs one headless client against its own sandbox through sign-in, the lobby, a match and
 * settings, then searches the captured log for the session tokens and the one-time code. The test
 * reaches LogCapture by type and method name through client.Invoke, so the lines and the token are
 * read inside the client and come back as strings. Install has to run before the first screen is
 * driven, or earlier lines would be missed. Tokens are gathered along the way because the log is
 * searched only once, at the end.
 */
using Korvine.Harness;
using Korvine.Sandbox;

namespace Korvine.Soak.Tests;

/// <summary>What the client's log sink receives, with logging held on whatever a screen switches: installed inside a client.</summary>
static class LogCapture
{
    static readonly List<string> lines = [];

    public static void Install()
    {
        Engine.Debug.Sink = (_, line) => { lock (lines) lines.Add(line); };
        Engine.Debug.logEnabled = true;
        // Sets the flag again on each BeforeUpdate, so a screen that turns logging off does not
        // silence later updates.
        Engine.Runtime.BeforeUpdate += () => Engine.Debug.logEnabled = true;
    }

    public static string Text()
    {
        lock (lines) return string.Join("\n", lines);
    }

    public static string Token() => Client.Core.GameDefaults.AUTH_KEY;
}

public sealed class LogSecretTests : IAsyncLifetime
{
    const string Otp = "739164";
    readonly string data = Directory.CreateTempSubdirectory("korvine-soak-log-").FullName;
    SandboxHost sandbox = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, which the client then learns from sandbox.Url.
    /// </summary>
    public async Task InitializeAsync() =>
        sandbox = await SandboxHost.StartAsync(new SandboxOptions { Port = 0, DataDir = Path.Combine(data, "sandbox"), Otp = Otp });

    public async Task DisposeAsync()
    {
        // The order matters: pooled SQLite connections can keep database files open after the host
        // stops, and on Windows an open file makes the recursive delete fail.
        await sandbox.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(data, true);
    }

    /// <summary>Sign-in, the lobby, a local match, the wallet's screens and the sign-out, all with the log on.</summary>
    [Fact]
    public void With_logging_forced_on_no_secret_reaches_the_log()
    {
        var tokens = new List<string>();
        using var client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), DataDir = Path.Combine(data, "client"), Speed = 4 });
        client.Invoke(typeof(LogCapture), nameof(LogCapture.Install));
        client.Until("btnLogin", 30);
        client.Wait(1.5);
        client.Tap("btnLogin");
        client.Until("inpEnterMobileNo", 10);
        client.Wait(0.5);
        client.Type("inpEnterMobileNo", "9000000002");
        client.Tap("AA_LoginButtonClick");
        client.Until("inpLoginOtp", 10);
        client.Wait(0.5);
        // Read before the code is entered and again after sign-in, so if the value changes in
        // between, both are searched for.
        tokens.Add((string)client.Invoke(typeof(LogCapture), nameof(LogCapture.Token))!);
        client.Type("inpLoginOtp", Otp);
        client.Tap("AA_Login_Otp_Ok");
        client.Until("Action_SelectMode:1", 20);
        client.Wait(3);
        tokens.Add((string)client.Invoke(typeof(LogCapture), nameof(LogCapture.Token))!);

        foreach (var (open, close) in new[] { ("Action_AddWallete_Open", "Escape"), ("Action_Records_Open", "Escape"), ("Action_Profile_Open", "Escape"), ("OpenLeaderboard", "Escape") })
        {
            TryTap(client, open);
            client.Wait(2);
            client.Key(close);
            client.Wait(1);
        }
        TryTap(client, "Action_SelectMode:1");
        TryTap(client, "Action_SelectPlayers:4");
        TryTap(client, "Action_Select_Color:0");
        client.Wait(5);
        TryTap(client, "btnBack");
        TryTap(client, "btnYes");
        client.Until("Action_SelectMode:1", 20);
        TryTap(client, "Action_Settings_Open");
        client.Wait(1);

        var log = (string)client.Invoke(typeof(LogCapture), nameof(LogCapture.Text))!;
        Assert.Contains("app_version", log); // the log was on
        // Empty tokens are left out because every string contains the empty string, which would
        // fail the assertion.
        Assert.All(tokens.Where(t => t.Length > 0).Distinct(), t => Assert.DoesNotContain(t, log));
        Assert.DoesNotContain(Otp, log);
    }

    // A step that a flow's own state may refuse (an overlay still up) does not end the run: the log is the point.
    static void TryTap(HeadlessClient client, string name)
    {
        // Only DriveException is swallowed; the direct Until and Tap calls in the test still end
        // the run.
        try
        {
            client.Until(name, 10);
            client.Wait(0.5);
            client.Tap(name);
        }
        catch (DriveException) { }
    }
}
