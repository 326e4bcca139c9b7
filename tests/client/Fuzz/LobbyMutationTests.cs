using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// The title scene's server steps and its socket event fed spoiled replies: nothing but a reply error may reach the
/// engine's error log, and the overlay never outlives its watchdog without the screen changing.
/// </summary>
public sealed partial class LobbyMutationTests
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

    /// <summary>A socket request of the signed-in lobby: its good argument list, and how the lobby comes to send it.</summary>
    sealed record Asked(string Name, string Good, Action<LobbyFixture> Ask);

    static readonly Asked[] Answers =
    [
        new("srever_time", """[{"status":1,"server_time":1767000000000}]""", _ => { }),
        new("get_online_players", """[{"status":1,"count":12}]""", f =>
        {
            f.Run(2.1);
            f.Socket.Answer("join", "{\"status\":1,\"server_time\":\"0\"}");
        }),
        new("createTable", """[{"status":1,"message":"Table created","room":"482913"}]""", f => f.Screen.CreatePrivateRoomAfterAutoLogin()),
    ];

    /// <summary>A signed-in lobby with the created-room dialog, closed.</summary>
    static LobbyFixture Lobby()
    {
        var f = new LobbyFixture
        {
            Extend = (t, root) =>
            {
                t.CreatedRoomUI = new Node("CreatedRoomUI", root);
                t.CreatedRoomUI.SetActive(false);
                t.txtCreatedRoomCode = new Node("txtCreatedRoomCode", root).AddComponent<Text>();
                t.txtCreatedRoomInfo = new Node("txtCreatedRoomInfo", root).AddComponent<Text>();
            },
        };
        GameDefaults.AUTH_KEY = "tok";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Start();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");
        (GameDefaults.WALLET, GameDefaults.WINAMOUNT) = (150, 50);
        return f;
    }

    /// <summary>
    /// The lobby's socket answers, spoiled: a handler may refuse one, as the socket reader reports and drops, text it
    /// cannot parse never arrives, and past the overlay's watchdog the lobby is still open with the overlay down, or
    /// the client has started afresh. A room it shows is a room code.
    /// </summary>
    [Fact]
    public void Spoiled_lobby_answers_leave_the_lobby_open()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Answers.Length, 2, 50);
        for (var i = 0; i < runs; i++)
        {
            var step = Answers[i % Answers.Length];
            var spoiled = Spoil.Spoiled(i, Answers.Length, step.Good);
            var what = $"seed {i} {step.Name} {Spoil.Short(spoiled)}";
            LobbyFixture f = null!;
            var errors = Spoil.Errors(() =>
            {
                f = Lobby();
                step.Ask(f);
                if (f.Socket.Sent(step.Name).Count == 0)
                {
                    found.Add($"{what}: never sent");
                    return;
                }
                if (ReplyMutator.IsJson(spoiled))
                    try { f.Socket.AnswerWith(step.Name, spoiled); }
                    catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException) { }
                    catch (Exception e) { found.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
                Spoil.Frames(f.Clock, Spoil.PastWatchdog);
            });
            if (Spoil.Escaped(errors) is { } escaped) found.Add($"{what}: {escaped}");
            else if (f.Loads.Count > 0) continue;
            else if (f.Hud) found.Add($"{what}: the overlay stayed up");
            else if (!f.Screen || !f.Screen.LobbyUI.activeSelf) found.Add($"{what}: the lobby closed");
            else if (f.Screen.CreatedRoomUI!.activeSelf && !RoomCode().IsMatch(TitleScreen.RoomCode ?? ""))
                found.Add($"{what}: shows the room {Spoil.Short(TitleScreen.RoomCode ?? "")}");
        }
        Spoil.None(found, runs);
    }

    /// <summary>
    /// Whatever the table's creation is answered with, the overlay comes straight down: only a room code opens the
    /// created-room dialog, and only a refusal's message is shown.
    /// </summary>
    [Theory]
    [InlineData("""{"status":1,"message":"Table created","room":"482913"}""", "482913", "")]
    [InlineData("""{"status":1,"room":482913}""", "482913", "")]
    [InlineData("""{"status":1,"room":[1,"a"]}""", null, "")]
    [InlineData("""{"status":1,"room":"48 29"}""", null, "")]
    [InlineData("""{"status":1,"room":-1}""", null, "")]
    [InlineData("""{"status":1}""", null, "")]
    [InlineData("""{"status":2,"room":"482913"}""", null, "")]
    [InlineData("""{"status":1.5,"room":"482913"}""", null, "")]
    [InlineData("""{"status":0,"message":"Not enough balance."}""", null, "Not enough balance.")]
    public void A_table_creation_answer_never_leaves_the_overlay_waiting(string answer, string? code, string info)
    {
        var f = Lobby();
        TitleScreen.RoomCode = "";
        f.Screen.CreatePrivateRoomAfterAutoLogin();
        Assert.True(f.Hud);
        f.Socket.Answer("createTable", answer);
        f.Run(0.1);
        Assert.False(f.Hud);
        Assert.Equal(code != null, f.Screen.CreatedRoomUI!.activeSelf);
        Assert.Equal(code ?? "", TitleScreen.RoomCode);
        Assert.Equal(info, f.Screen.txtCreatedRoomInfo!.text);
    }

    [System.Text.RegularExpressions.GeneratedRegex("^[A-Za-z0-9]{1,32}$")]
    private static partial System.Text.RegularExpressions.Regex RoomCode();

    static string Short(string s) => s.Length > 120 ? s[..120] + "..." : s;
}
