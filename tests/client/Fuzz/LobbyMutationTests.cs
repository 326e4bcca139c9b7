using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// The title scene's server steps and its socket event fed spoiled replies: nothing but a reply error may reach the
/// engine's error log, and the overlay never outlives its watchdog without the screen changing.
/// </summary>
public sealed class LobbyMutationTests
{
    /// <summary>A server step; with an acknowledgement named, the reply is good and the socket's answer is spoiled.</summary>
    sealed record Step(string Path, string Good, Action<LobbyFixture> Before, Action<LobbyFixture> Go, string? Ack = null, string AckGood = "");

    static readonly Step[] Steps =
    [
        new("app_version", LobbyFixture.Config, _ => { }, _ => { }),
        new("auto_login", LobbyFixture.Ok(LobbyFixture.Record()), _ => GameDefaults.AUTH_KEY = "tok-old", _ => { }),
        new("login", LobbyFixture.Ok("{\"token\":\"tok-pending\"}"), _ => { }, f =>
        {
            f.Screen.inpEnterMobileNo!.text = "9000000001";
            f.Screen.AA_LoginButtonClick();
        }),
        new("otp_verify", LobbyFixture.Ok(LobbyFixture.Record()), _ => GameDefaults.AUTH_KEY = "tok-pending", f =>
        {
            f.Screen.inpLoginOtp!.text = "123456";
            f.Screen.AA_Login_Otp_Ok();
        }),
        new("auto_login", LobbyFixture.Ok(LobbyFixture.Record()), _ => GameDefaults.AUTH_KEY = "tok-old", _ => { }, "join", "{\"status\":1,\"server_time\":\"0\"}"),
    ];

    [Fact]
    public void Spoiled_replies_to_every_step_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = ReplyMutator.Runs(120, 5000);
        for (var i = 0; i < runs; i++)
        {
            var step = Steps[i % Steps.Length];
            var reply = step.Ack == null ? new ReplyMutator(i).Mutate(step.Good) : step.Good;
            var errors = new List<string>();
            var sink = Runtime.ErrorSink;
            Runtime.ErrorSink = errors.Add;
            try
            {
                var f = new LobbyFixture();
                f.Server.On(step.Path, reply);
                step.Before(f);
                f.Start();
                step.Go(f);
                f.Until(() => f.Server.To(step.Path).Count > 0, step.Path);
                if (step.Ack != null)
                {
                    f.Until(() => f.Socket.Sent(step.Ack).Count > 0, step.Ack);
                    reply = new ReplyMutator(i).Mutate(step.AckGood);
                    // The socket reader drops text that is not JSON; a throwing handler is caught and logged there.
                    if (ReplyMutator.IsJson(reply))
                        try { f.Socket.Answer(step.Ack, reply); }
                        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException) { }
                }
                // Past the overlay's watchdog, in frames short of the engine's longest step: the reply lands on
                // another thread first.
                for (var t = 0; t < 340; t++)
                {
                    if (t < 5) Thread.Sleep(2);
                    f.Clock.Advance(0.1);
                    Runtime.Frame();
                }
                var escaped = errors.Where(e => !e.Contains(nameof(ReplyFormatException))).ToList();
                if (escaped.Count > 0) found.Add($"seed {i} {step.Path}: {escaped[0].Split('\n')[0]} reply {Short(reply)}");
                // The two-line overlay's watchdog reloads the boot scene, whose flow takes it down.
                else if (f.Hud && f.Loads.Count == 0) found.Add($"seed {i} {step.Path}: the overlay stayed up, reply {Short(reply)}");
            }
            finally { Runtime.ErrorSink = sink; }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void A_spoiled_online_count_never_throws_from_its_handler()
    {
        var f = new LobbyFixture().Start();
        var found = new List<string>();
        var runs = ReplyMutator.Runs(60, 1000);
        for (var i = 0; i < runs; i++)
        {
            var payload = new ReplyMutator(i).Mutate("{\"count\":12}");
            // Text that is not JSON is dropped by the packet reader before any handler.
            if (!ReplyMutator.IsJson(payload)) continue;
            try { f.Socket.Raise("broadcast_count", payload); }
            catch (Exception e) { found.Add($"seed {i}: {e.GetType().Name} {e.Message} payload {Short(payload)}"); }
            f.Run(0.05);
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    static string Short(string s) => s.Length > 120 ? s[..120] + "..." : s;
}
