/*
 * Drives one seat of a match by reacting to socket events. JoinPublic sends the join and learns
 * the room and seat from its answer; from then on Handle turns events into board updates, a roll
 * or a call to Move. Events and acknowledgements both run on the player's pump thread, so the
 * board and its flags are used without locks. startGame has to come before the first
 * make_diceroll, because it fills the board and the user map that the later cases index. A test
 * waits on Ended and then reads Mismatches.
 */
using System.Globalization;
using System.Text.Json;
using Korvine.Net.SocketIo;

namespace Korvine.Sandbox.Tests;

/// <summary>
/// Plays one seat from the events alone: rolls when asked, moves a random legal token, and keeps its own copy of
/// every seat's tokens, which it checks against the server's list at the start of every turn.
/// </summary>
sealed class MatchBot
{
    readonly MatchPlayer player;
    readonly Random random;
    /// <summary>
    /// Filled at startGame from active seats only; a token list for a user missing here throws on
    /// lookup.
    /// </summary>
    readonly Dictionary<string, int> positionOfUser = [];
    /// <summary>
    /// Indexed by seat, then token: -1 is a token in base, 0 the first cell of its path and 56 the
    /// last.
    /// </summary>
    int[][] board = [];
    bool synced;
    // Events run before acknowledgements that came in the same delivery, so the next turn's token list can
    // already hold our move when its answer arrives; a resync since the emit means the answer is not applied.
    int resyncs;
    /// <summary>
    /// True from sending a move until its answer; a make_move that arrives meanwhile waits in
    /// deferredMove.
    /// </summary>
    bool moving;
    int[]? deferredMove;

    public MatchBot(MatchPlayer player, int seed)
    {
        this.player = player;
        random = new Random(seed);
        player.OnEvent = Handle;
    }

    public string Room { get; private set; } = "";
    public int Position { get; private set; }
    public List<string> Mismatches { get; } = [];
    public int Turns { get; private set; }
    public JsonElement? Result { get; private set; }
    /// <summary>
    /// Asynchronous continuations keep the waiting test's code off the pump thread, which must go
    /// on delivering.
    /// </summary>
    public TaskCompletionSource<JsonElement> Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    readonly List<SocketMessage> early = [];

    /// <summary>
    /// Joins a public table. Events can be delivered before the join's answer, so they wait until the seat is known.
    /// </summary>
    public Task<JsonElement> JoinPublic(int players, int fee, int tokens)
    {
        var seated = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        player.EmitWithAck("joinPublicTabel", new Dictionary<string, string>
        {
            ["token"] = player.Token,
            ["no_of_players"] = $"{players}",
            ["room_fee"] = $"{fee}",
            ["no_of_tokens"] = $"{tokens}",
        }, answer =>
        {
            // Room must be set before the replay: otherwise Handle would add the messages to the
            // very list being walked.
            Room = answer.GetProperty("table").String("room");
            Position = answer.Number("position");
            foreach (var m in early)
                Handle(m);
            early.Clear();
            seated.TrySetResult(answer.Clone());
        });
        return seated.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    void Handle(SocketMessage m)
    {
        if (Room == "")
        {
            early.Add(m);
            return;
        }
        var data = m.Data;
        // Events without a room property pass through; only those naming another room are dropped.
        if (data.ValueKind == JsonValueKind.Object && data.TryGetProperty("room", out var room) && room.GetString() != Room)
            return;
        switch (m.Name)
        {
            case "startGame":
                var users = data.GetProperty("table").GetProperty("users");
                // Inactive seats keep their entries, so the index equals the seat number even when
                // two players sit at 0 and 2.
                board = [.. users.EnumerateArray().Select(u => u.GetProperty("tokens").EnumerateArray().Select(t => t.GetInt32()).ToArray())];
                foreach (var u in users.EnumerateArray().Where(u => u.GetProperty("is_active").GetBoolean()))
                    positionOfUser[u.String("id")] = u.Number("position");
                synced = true;
                break;
            case "make_diceroll":
                Turns++;
                resyncs++;
                deferredMove = null;
                foreach (var entry in data.GetProperty("tokens").EnumerateArray())
                {
                    var p = positionOfUser[entry.Text("user_id")];
                    var cells = entry.NumberList("tokens");
                    // With our own move unanswered, the server's list may already hold it and ours not yet.
                    if (synced && !moving && !cells.SequenceEqual(board[p]))
                        Mismatches.Add($"seat {p}: ours [{string.Join(',', board[p])}], server's [{string.Join(',', cells)}]");
                    // The server's list wins even after a mismatch, so one difference is not
                    // reported again every turn.
                    board[p] = cells;
                }
                if (data.TextNumber("position") == Position)
                {
                    var pending = data.NumberList("dices_rolled").ToList();
                    // Remove takes out one match only: [6,6] with a new 6 leaves [6], the dice
                    // rolled before this one.
                    pending.Remove(data.TextNumber("dice"));
                    player.EmitLater("dice_rolled", ("room", Room), ("pending_dices", "[" + string.Join(',', pending) + "]"));
                }
                break;
            case "make_move" when data.TextNumber("position") == Position:
                if (moving)
                    deferredMove = data.NumberList("dices_rolled");
                else
                    Move(data.NumberList("dices_rolled"));
                break;
            case "move_made":
                Apply(data.TextNumber("player_index"), data.TextNumber("token_index"), data.TextNumber("dice_value"));
                break;
            case "token_killed":
                foreach (var dead in data.GetProperty("dead_tokens").EnumerateArray())
                    board[dead.Number("user")][dead.Number("token")] = -1;
                break;
            case "end_game":
                Result = data.Clone();
                Ended.TrySetResult(data.Clone());
                break;
        }
    }

    void Move(int[] pending)
    {
        var mine = board[Position];
        // Distinct stops a double from listing a move twice: [6,6] with four tokens in base gives
        // four choices, not eight.
        var choices = (from k in Enumerable.Range(0, mine.Length)
                       from d in pending.Distinct()
                       where CanMove(mine[k], d)
                       select (k, d)).ToList();
        if (choices.Count == 0)
            return;
        var (token, die) = choices[random.Next(choices.Count)];
        string Digits(int v) => v.ToString(CultureInfo.InvariantCulture);
        var payload = new Dictionary<string, string>
        {
            ["room"] = Room,
            ["player_index"] = Digits(Position),
            ["token_index"] = Digits(token),
            ["dice_value"] = Digits(die),
            ["pending_dices"] = "[" + string.Join(',', pending) + "]",
        };
        // Remembered so that the answer can tell whether a token list replaced the board in
        // between.
        var sent = resyncs;
        moving = true;
        player.EmitWithAck("move_made", payload, ack =>
        {
            moving = false;
            if (ack.Number("status") != 1)
                Mismatches.Add("refused: " + ack.String("message"));
            else if (sent == resyncs)
                Apply(Position, token, die);
            // Runs after Apply, so the parked move is chosen from a board that already holds this
            // one.
            if (deferredMove is { } next)
            {
                deferredMove = null;
                Move(next);
            }
        });
    }

    void Apply(int seat, int token, int die) => board[seat][token] = board[seat][token] == -1 ? 0 : board[seat][token] + die;

    /// <summary>
    /// From 50 a 6 reaches 56 exactly; from 51 it would overshoot, so the token stays.
    /// </summary>
    public static bool CanMove(int cell, int die) => cell == -1 ? die is 1 or 6 : cell != 56 && cell + die <= 56;
}
