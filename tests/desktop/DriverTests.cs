/*
 * Starts the driver as a separate process, writes all its commands at once and closes its input.
 * It then checks that the driver exits by itself with code 0 and has printed one JSON reply per
 * command, in order.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Korvine.Desktop.Tests;

public sealed class DriverTests
{
    [Fact]
    public async Task The_driver_answers_each_line_with_one_json_line_and_ends_with_its_input()
    {
        var data = Directory.CreateTempSubdirectory("korvine-drive-").FullName;
        try
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "korvine-drive.dll"), "--data", data, "--speed", "20" })
                start.ArgumentList.Add(a);
            using var drive = Process.Start(start)!;
            // Reading starts before anything is written, so a full error pipe cannot block the
            // driver while the test waits on its output.
            var errors = drive.StandardError.ReadToEndAsync();
            // The blank line gets no reply, so five lines give four answers. The last two commands
            // fail, yet the driver carries on after each.
            drive.StandardInput.Write("screen\n\nwait 0.5\nspeed 0\nfly away\n");
            drive.StandardInput.Close();
            var answers = (await drive.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(drive.WaitForExit(30_000));

            Assert.Equal(0, drive.ExitCode);
            var replies = answers.Select(a => JsonDocument.Parse(a).RootElement).ToList();
            Assert.Equal([true, true, false, false], replies.Select(r => r.GetProperty("ok").GetBoolean()));
            Assert.True(replies[0].TryGetProperty("nodes", out _));
            Assert.Equal(["speed must be above 0", "unknown command fly"], replies.Skip(2).Select(r => r.GetProperty("error").GetString()));
            Assert.DoesNotContain("error in", await errors);
        }
        finally { Directory.Delete(data, true); }
    }
}
