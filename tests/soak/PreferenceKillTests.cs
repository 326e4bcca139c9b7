using System.Diagnostics;
using Korvine.Client;
using Korvine.Client.Core;

namespace Korvine.Soak.Tests;

public sealed class PreferenceKillTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("korvine-soak-prefs-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// A process that saves its preferences over and over is killed outright at a random moment; the next start
    /// still finds the signed-in session, and no file was set aside as damaged.
    /// </summary>
    [Fact]
    public void Kills_during_preference_saves_lose_no_saved_session()
    {
        var rng = new Random(7);
        var kills = Soak.Count(6, 100);
        for (var i = 0; i < kills; i++)
        {
            var token = $"session-{i}-{rng.Next():x}";
            using (var writer = Start(token))
            {
                Assert.Equal("ready", writer.StandardOutput.ReadLine());
                Thread.Sleep(rng.Next(0, 40));
                writer.Kill();
                writer.WaitForExit();
            }
            App.Configure(Flags());
            Assert.Equal(token, GameDefaults.AUTH_KEY);
            Assert.Empty(Directory.GetFiles(data, "*.damaged*", SearchOption.AllDirectories));
        }
    }

    string[] Flags() => ["--data", data, "--server", "http://127.0.0.1:9/"];

    Process Start(string token)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true };
        // The test's own runtime and dependency lists: they cover every assembly the writer loads.
        var own = Path.Combine(AppContext.BaseDirectory, "Korvine.Soak.Tests");
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(own + ".runtimeconfig.json");
        start.ArgumentList.Add("--depsfile");
        start.ArgumentList.Add(own + ".deps.json");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvine.Bench.dll"));
        start.ArgumentList.Add("prefs");
        start.ArgumentList.Add(token);
        foreach (var f in Flags()) start.ArgumentList.Add(f);
        return Process.Start(start)!;
    }
}
