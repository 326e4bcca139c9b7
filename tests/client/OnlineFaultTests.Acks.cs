using System.Text.Json.Nodes;
using Korvine.Client.Lobby;
using Korvine.Client.Online;
using Korvine.Client.Tests.Fuzz;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed partial class OnlineFaultTests
{
    /// <summary>
    /// A server answer of the match: how the scene is opened and made to ask, its good argument list, and whether the
    /// match is under way when it lands, so that the next good turn must still play.
    /// </summary>
    sealed record Asked(string Name, string Label, string Good, Action<OnlineFaultTests> Open, Action<OnlineFaultTests> Ask, bool Playing, bool IsEvent = false);

    static string Args(JsonNode answer) => new JsonArray(answer).ToJsonString();

    static string Rejoined(params int[][] cells)
    {
        var answer = new JsonObject
        {
            ["status"] = 1,
            ["message"] = "Rejoined",
            ["table"] = Table(2, 2, cells),
            ["position"] = 0,
            ["game_started"] = true,
            ["dice"] = 3,
            ["turn_start_at"] = 20,
            ["current_turn_type"] = "roll",
            ["dices_rolled"] = new JsonArray(6, 3),
            ["timerStart"] = 60,
        };
        return Args(answer);
    }

    /// <summary>The lobby's overlay is up while the match scene opens; the join answer takes it down.</summary>
    static void Arrived(OnlineFaultTests t, Action? before = null)
    {
        t.Seated(start: false, before: before);
        t.OwnHud().ShowHud("Loading...");
    }

    /// <summary>A match under way, seat 0 to play, with nothing over the board.</summary>
    static void Started(OnlineFaultTests t)
    {
        // The overlay is replaced before the seat is taken, which shows and hides it.
        t.Seated(start: false);
        t.OwnHud();
        t.Begin();
        t.OwnHud().HudHide();
    }

    static readonly Asked[] Answers =
    [
        new("joinPublicTabel", "public seat", Args(new JsonObject { ["status"] = 1, ["message"] = "Table joined", ["table"] = Table(2, 2), ["position"] = 0, ["game_started"] = false, ["timerStart"] = 60 }),
            t => Arrived(t, () => TitleScreen.ISQuickJoin = true), t => t.Frames(1.2f), Playing: false),
        new("join_previous", "rejoin on arrival", Rejoined([10, -1]), t => Arrived(t, () => TitleScreen.AlreadyJoined = true), _ => { }, Playing: false),
        new("join_previous", "rejoin on resume", Rejoined([10, -1]), Started, t => t.match.ComeInForground(), Playing: true),
        new("join_previous", "rejoin by hand", Rejoined([10, -1]), Started, t => t.match.JoinPreviousGame(), Playing: true),
        new("join", "new link", Args(new JsonObject { ["status"] = 1, ["joined"] = 1 }), Started, t => t.socket.Raise("connect"), Playing: true),
        new("dice_rolled", "roll", Args(new JsonObject { ["status"] = 1, ["dice"] = 3, ["dices_rolled"] = new JsonArray(3) }), Started, t =>
        {
            t.Turn(0, 3, [3], [10, -1], [-1, -1]);
            t.Frames(0.2f);
            t.match.DiceThrow(1);
        }, Playing: true),
        new("move_made", "move", Args(new JsonObject { ["status"] = 1, ["message"] = "Moved" }), Started, t =>
        {
            t.Turn(0, 3, [3], [10, -1], [-1, -1]);
            t.MoveTurn(0, 3);
            t.Frames(0.7f);
            t.match.Action_MovePlayer(0);
        }, Playing: true),
        new("ping", "ping", Args(new JsonObject { ["status"] = 1, ["pingCount"] = "0" }), Started, t => t.Frames(2.5f), Playing: true),
        new("pong", "pong", Args(new JsonObject { ["status"] = 1 }), Started, _ => { }, Playing: true, IsEvent: true),
        new("knock_knock", "echo", Args(new JsonObject { ["status"] = 1, ["test"] = "Hello" }), Started, t => t.match.knock_knock(), Playing: true),
        new("leaveTable", "quit", Args(new JsonObject { ["status"] = 1, ["message"] = "Table left" }), Started, t =>
        {
            t.match.Action_Open_Exit();
            t.match.Action_Exit_Yes();
        }, Playing: false),
    ];

    readonly HashSet<Action<Net.SocketIo.SocketMessage>> answered = [];

    /// <summary>Frames of a live server: every ping is answered as it goes, so that only the answer under test is spoiled.</summary>
    void Live(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.1)
        {
            clock.Advance(0.1);
            Runtime.Frame();
            foreach (var (_, _, ack) in socket.Sent("ping"))
                if (ack != null && answered.Add(ack)) ack(new("ping", [System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement>("""{"status":1}""")]));
        }
    }

    /// <summary>
    /// Every answer of the match socket, and the event the keep-alive hears, spoiled: the answer's handler may refuse
    /// it, as the socket reader reports and drops, but nothing else escapes; text the reader cannot parse never
    /// arrives at all. Past the overlay's watchdog the player is in the lobby or has a control that takes a tap, and a
    /// match that was under way still plays its next good turn.
    /// </summary>
    [Fact]
    public void Spoiled_match_answers_never_escape_and_leave_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Answers.Length, 1, 150);
        for (var i = 0; i < runs; i++)
        {
            var step = Answers[i % Answers.Length];
            var spoiled = Spoil.Spoiled(i, Answers.Length, step.Good);
            var what = $"seed {i} {step.Label} {Spoil.Short(spoiled)}";
            lobby = 0;
            answered.Clear();
            // Opening the scene reports the overlay an earlier test's engine left, which the opening replaces.
            step.Open(this);
            var errors = Spoil.Errors(() =>
            {
                step.Ask(this);
                if (!step.IsEvent && socket.Sent(step.Name).Count == 0)
                {
                    found.Add($"{what}: {step.Name} was never sent");
                    return;
                }
                if (ReplyMutator.IsJson(spoiled))
                {
                    try
                    {
                        if (step.IsEvent) socket.RaiseWith(step.Name, spoiled);
                        else
                        {
                            answered.Add(socket.Sent(step.Name)[^1].Ack!);
                            socket.AnswerWith(step.Name, spoiled);
                        }
                    }
                    catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException) { }
                    catch (Exception e) { found.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
                }
                Live(Spoil.PastWatchdog);
            });
            if (errors.Count > 0) found.Add($"{what}: {errors[0].Split('\n')[0]}");
            else if (lobby > 0) continue;
            else if (Spoil.WayOn() is { } stuck) found.Add($"{what}: {stuck}");
            else if (step.Playing && OnlineMatch.Current == match && !match.Results.WinUI.activeSelf && !match.Results.LossUI.activeSelf)
            {
                Turn(0, 4, [4], [10, -1], [3, -1]);
                Live(0.5);
                if (Board().Contains('!')) found.Add($"{what}: the next good turn left the board at {Board()}");
                else if (match.LOCALPLAYERID == 0 && match.Game[0].ISAvailable)
                {
                    // The player's own turn runs whole: the die takes a tap, then a token does.
                    var die = match.Game[0].Dice.interactable && match.Game[0].Dice.node.activeSelf;
                    var moves = socket.Sent("move_made").Count;
                    MoveTurn(0, 4);
                    Live(1);
                    match.Action_MovePlayer(0);
                    if (!die || socket.Sent("move_made").Count == moves) found.Add($"{what}: the own turn did not play, die ready {die}, {Board()}");
                }
            }
        }
        Spoil.None(found, runs);
    }

    public static TheoryData<string?> UnreadableRejoins => new()
    {
        null,
        "[]",
        """[{"status":"1"}]""",
        Rejoined([57, -1]),
        Rejoined([10, -1]).Replace("[6,3]", "[6,9]", StringComparison.Ordinal),
    };

    /// <summary>
    /// Sent back to a running match, the player whose rejoin is answered with nothing usable, or not at all, gets the
    /// time-out notice and its way back, as a join does, and not an overlay over an empty board; an answer that
    /// comes late but good still seats them.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableRejoins))]
    public void A_rejoin_on_arrival_that_cannot_be_used_times_out_to_the_notice(string? answer)
    {
        Arrived(this, () => TitleScreen.AlreadyJoined = true);
        var errors = Spoil.Errors(() =>
        {
            if (answer != null)
                try { socket.AnswerWith("join_previous", answer); }
                catch (Exception e) when (e is FormatException or InvalidOperationException) { }
            Frames(16);
        });
        Assert.Empty(errors);
        Assert.False(match.ISSeated);
        Assert.False(OwnHud().IsShown);
        Assert.True(match.JoinfaliedUI.activeSelf);
        Assert.Equal("Table join time out please try again", match.txtJoinfaliedInfo.text);
        Assert.Null(Spoil.WayOn());
        if (answer != null) return;
        // The answer comes after all, in time: the notice gives way to the match.
        socket.AnswerWith("join_previous", Rejoined([10, -1]));
        Frames(0.5f);
        Assert.True(match.ISSeated);
        Assert.False(match.JoinfaliedUI.activeSelf);
        Assert.Equal(10, match.Cells[0][0]);
    }

    /// <summary>A trip to the background soon after the seat is taken is no silence: the time-out notice stays away.</summary>
    [Fact]
    public void A_seat_taken_before_a_trip_to_the_background_gets_no_time_out_notice()
    {
        Seated(start: false);
        socket.Answer("joinTable", new JsonObject { ["status"] = 1, ["table"] = Table(2, 2), ["position"] = 0, ["timerStart"] = 60 }.ToJsonString());
        Frames(1);
        match.GoInBackground();
        Frames(16);
        Assert.False(match.JoinfaliedUI.activeSelf);
        Assert.True(match.JoinWaitScreen.activeSelf);
    }

    static JsonObject InRoom(JsonObject table, string room)
    {
        table["room"] = room;
        return table;
    }

    /// <summary>
    /// Once the board stands for a table, a rejoin answer about another table, seat or player, or with nobody at the
    /// player's own seat, is not this match: taken, it would leave the board deaf to its own room, turned for another
    /// seat, or blind to the player's own tokens.
    /// </summary>
    [Theory]
    [InlineData(true, "room")]
    [InlineData(false, "room")]
    [InlineData(true, "empty seat")]
    [InlineData(true, "other seat")]
    [InlineData(true, "other player")]
    public void A_rejoin_answer_for_another_table_is_not_taken(bool resume, string spoiled)
    {
        Started(this);
        if (resume) match.ComeInForground();
        else match.JoinPreviousGame();
        var answer = JsonNode.Parse(Rejoined([20, -1]))!;
        var table = (JsonObject)answer[0]!["table"]!;
        switch (spoiled)
        {
            case "room": InRoom(table, "R2"); break;
            case "empty seat": table["users"]![0]!["is_active"] = false; break;
            case "other seat": answer[0]!["position"] = 2; break;
            default: table["users"]![0]!["id"] = "u9"; break;
        }
        socket.AnswerWith("join_previous", answer.ToJsonString());
        Live(1);
        Assert.Equal(-1, match.Cells[0][0]);
        Turn(0, 4, [4], [10, -1], [3, -1]);
        Live(0.5);
        Assert.Equal((10, 3), (match.Cells[0][0], match.Cells[2][0]));
        Assert.True(match.Game[0].Dice.interactable);
    }
}
