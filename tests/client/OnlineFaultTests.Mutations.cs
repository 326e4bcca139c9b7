using System.Text.Json.Nodes;
using Korvine.Client.Online;
using Korvine.Client.Tests.Fuzz;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed partial class OnlineFaultTests
{
    /// <summary>A good payload of every event a seated player handles, for this room.</summary>
    static readonly (string Name, string Good)[] Events =
    [
        ("make_diceroll", """{"room":"R1","position":0,"dice":3,"dices_rolled":[6,3],"tokens":[{"user_id":"u0","tokens":[20,30]},{"user_id":"u2","tokens":[5,-1]}]}"""),
        ("make_move", """{"room":"R1","position":0,"dices_rolled":[1,5]}"""),
        ("move_made", """{"room":"R1","player_index":"0","token_index":"0","dice_value":"4"}"""),
        ("token_killed", """{"room":"R1","dead_tokens":[{"user":0,"token":0}]}"""),
        ("life_deduct", """{"room":"R1","position":0}"""),
        ("complete_turn", """{"room":"R1","player_position":0,"rank":1}"""),
        ("dice_rolled", """{"room":"R1","position":2,"dice_value":5}"""),
        ("playerLeft", """{"room":"R1","position":2}"""),
        ("playerJoin", """{"room":"R1","position":2,"name":"X","profile":""}"""),
        ("received_emoji", """{"room":"R1","position":"2","emoji_index":"1"}"""),
        ("tokenList", """{"tokens":[{"user_id":"u0","tokens":[10,-1]},{"user_id":"u2","tokens":[4,-1]}]}"""),
        ("startGame", """{"room":"R1","table":{"room":"R1","room_fee":10,"no_of_players":2,"users":[],"current_turn":0},"position":0,"dice":6}"""),
        ("end_game", """{"room":"R1","game_data":[{"player_index":0,"rank":1,"amount":20},{"player_index":2,"rank":2,"amount":0}]}"""),
    ];

    /// <summary>
    /// Every event, spoiled: a handler may refuse it, as the socket reader reports and drops, but nothing else may
    /// escape, the frame loop reports nothing, and the match either goes on with the next good event or has ended
    /// to a screen the player can leave.
    /// </summary>
    [Fact]
    public void Spoiled_events_never_escape_and_the_match_goes_on_or_ends_cleanly()
    {
        var found = new List<string>();
        var runs = ReplyMutator.Runs(150, 5000);
        var sink = Runtime.ErrorSink;
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var (name, good) = Events[i % Events.Length];
                var payload = new ReplyMutator(i).Mutate(good);
                if (!ReplyMutator.IsJson(payload)) continue;
                lobby = 0;
                Seated();
                var errors = new List<string>();
                Runtime.ErrorSink = errors.Add;
                Turn(0, 4, [6, 4], [10, -1], [-1, -1]);
                Frames(1);
                try { socket.Raise(name, payload); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException) { }
                catch (Exception e) { found.Add($"seed {i} {name}: {e.GetType().Name}: {e.Message} payload {payload[..Math.Min(120, payload.Length)]}"); }
                Frames(1);
                var ended = lobby > 0 || match.Results.WinUI.activeSelf || match.Results.LossUI.activeSelf || OnlineMatch.Current != match;
                if (!ended)
                {
                    Turn(2, 2, [2], [10, -1], [3, -1]);
                    Frames(0.5f);
                    if (match.Cells[2][0] != 3 || Board().Contains('!')) found.Add($"seed {i} {name}: the next good turn did not land, {Board()} payload {payload[..Math.Min(120, payload.Length)]}");
                }
                if (errors.Count > 0) found.Add($"seed {i} {name}: {errors[0].Split('\n')[0]} payload {payload[..Math.Min(120, payload.Length)]}");
                Runtime.ErrorSink = sink;
            }
        }
        finally { Runtime.ErrorSink = sink; }
        Assert.True(found.Count == 0, string.Join("\n", found.Take(40)) + $"\n{found.Count} of {runs}");
    }

    /// <summary>
    /// The seat request's answer, spoiled: the handler may refuse it, but nothing escapes the frame loop, and the
    /// player is either seated, sent back to the lobby, or left a control that takes a tap.
    /// </summary>
    [Fact]
    public void Spoiled_seat_answers_never_escape_and_leave_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(1, 10, 80);
        var sink = Runtime.ErrorSink;
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var good = new JsonObject { ["status"] = 1, ["message"] = "ok", ["table"] = Table(2, 2), ["position"] = 0, ["timerStart"] = 60 }.ToJsonString();
                var answer = Spoil.Spoiled(i, 1, good);
                if (!ReplyMutator.IsJson(answer)) continue;
                lobby = 0;
                Seated(start: false);
                OwnHud().HudHide();
                var errors = new List<string>();
                Runtime.ErrorSink = errors.Add;
                try { socket.Answer("joinTable", answer); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException) { }
                catch (Exception e) { found.Add($"seed {i}: {e.GetType().Name}: {e.Message} answer {Spoil.Short(answer)}"); }
                Frames(1);
                Runtime.ErrorSink = sink;
                if (Spoil.Escaped(errors) is { } escaped) found.Add($"seed {i}: {escaped} answer {Spoil.Short(answer)}");
                else if (lobby == 0 && Spoil.WayOn() is { } stuck) found.Add($"seed {i}: {stuck}, answer {Spoil.Short(answer)}");
            }
        }
        finally { Runtime.ErrorSink = sink; }
        Spoil.None(found, runs);
    }

    /// <summary>
    /// The overlay lives for the whole process: one of this engine's own, as the boot scene makes it, in place of one
    /// an earlier test's engine left behind.
    /// </summary>
    Korvine.Client.Core.KVRHud OwnHud()
    {
        if (Korvine.Client.Core.KVRHud.Instance is { } stale && !stale.node.activeInHierarchy)
        {
            Node.Destroy(stale.node);
            Frames(0.05f);
        }
        if (!Korvine.Client.Core.KVRHud.Instance)
        {
            var hud = new Node("hud");
            hud.AddComponent<Korvine.Client.Core.KVRHud>(h => h.Hud = new Node("panel", hud));
        }
        return Korvine.Client.Core.KVRHud.Instance!;
    }

    /// <summary>
    /// A seat answer whose table puts a token off the board is refused as the server's refusal would be: the overlay
    /// comes down and the notice with its way back stays; a token at home is still a table to sit at.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, false)]
    [InlineData(57, false)]
    [InlineData(-2, false)]
    [InlineData(56, true)]
    public void A_seat_answer_with_a_token_off_the_board_is_a_refused_join(int cell, bool seated)
    {
        Seated(start: false);
        OwnHud().ShowHud("Loading...");
        var answer = new JsonObject { ["status"] = 1, ["message"] = "ok", ["table"] = Table(match.TokenCount, 2, [cell, -1]), ["position"] = 0, ["timerStart"] = 60 };
        var errors = Spoil.Errors(() =>
        {
            socket.Answer("joinTable", answer.ToJsonString());
            Frames(1);
        });
        Assert.Empty(errors);
        Assert.False(OwnHud().IsShown);
        Assert.Equal(seated, match.ISSeated);
        Assert.Equal(seated, match.JoinWaitScreen.activeSelf);
        Assert.Equal(!seated, match.JoinfaliedUI.activeSelf);
        if (seated)
        {
            Assert.Equal(56, match.Cells[0][0]);
            return;
        }
        Assert.Equal("Table join time out please try again", match.txtJoinfaliedInfo.text);
        Assert.Null(Spoil.WayOn());
        Frames(15);
        Assert.True(match.JoinfaliedUI.activeSelf);
        Assert.Equal(0, lobby);
    }
}
