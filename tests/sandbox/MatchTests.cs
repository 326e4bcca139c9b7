/*
 * Plays whole matches and single turns against a sandbox server over real sockets, then compares
 * what the players were told with the server's seats and the database. Start brings up a sandbox
 * without step delays, Seat puts numbered accounts at a public table, and the tests emit moves and
 * wait for events with Next. Next removes the events it skips, so expectations have to be read in
 * the order the server sends them, separately for each player. Dice are queued before the table
 * fills, because the first make_diceroll already carries a die. Money is in whole units on the
 * socket and in cents in the database.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvine.Net.SocketIo;
using Microsoft.Extensions.DependencyInjection;

namespace Korvine.Sandbox.Tests;

public class MatchTests
{
    /// <summary>
    /// Single throws unless exactly one MatchServer is registered among the socket event handlers.
    /// </summary>
    static MatchServer Server(TestSandbox sandbox) => sandbox.Host.Services.GetServices<ISocketEvents>().OfType<MatchServer>().Single();

    static async Task<TestSandbox> Start(int seed = 0)
    {
        var sandbox = await TestSandbox.Start();
        var server = Server(sandbox);
        // With no pauses between steps, a full match fits into the test's time limit.
        server.StepDelayMs = 0;
        server.StepPerCellMs = 0;
        // Seed 0 means no dice are queued here; a test that cares about them queues its own.
        if (seed != 0)
        {
            var random = new Random(seed);
            // The upper bound of Next is exclusive, so this gives dice from 1 to 6.
            sandbox.Host.Dice.Queue(Enumerable.Range(0, 20000).Select(_ => random.Next(1, 7)));
        }
        return sandbox;
    }

    /// <summary>
    /// Adds both purses, so a check holds whichever of them a fee or prize goes through.
    /// </summary>
    static long Balance(TestSandbox sandbox, int account) =>
        sandbox.Host.Services.GetRequiredService<Database>().Read(db => db.Scalar<long>("SELECT main_cents + win_cents FROM users WHERE id = $id", ("$id", account)));

    /// <summary>
    /// Fees are stored as negative amounts and prizes as positive; an account with no such rows
    /// gives 0 instead of null.
    /// </summary>
    static long Ledger(TestSandbox sandbox, int account, string reason) =>
        sandbox.Host.Services.GetRequiredService<Database>().Read(db => db.Scalar<long>(
            "SELECT COALESCE(SUM(amount_cents), 0) FROM ledger WHERE user_id = $id AND reason = $reason", ("$id", account), ("$reason", reason)));

    /// <summary>
    /// Reads the stored row, which can still be asked for after the server has dropped the table
    /// from memory.
    /// </summary>
    static string TableState(TestSandbox sandbox, string room) =>
        sandbox.Host.Services.GetRequiredService<Database>().Read(db => db.Scalar<string>("SELECT state FROM tables WHERE room = $room", ("$room", room)))!;

    /// <summary>
    /// Accounts 1 to n join one after another, so the list follows join order, not seat numbers: at
    /// a table for two, index 1 sits at seat 2. A count below players leaves the table waiting.
    /// </summary>
    static async Task<List<MatchPlayer>> Seat(TestSandbox sandbox, int players, int tokens, int fee, int? count = null)
    {
        var seated = new List<MatchPlayer>();
        for (var n = 1; n <= (count ?? players); n++)
        {
            var player = await MatchPlayer.Join(sandbox, n);
            var answer = await player.Emit("joinPublicTabel", ("token", player.Token), ("no_of_players", $"{players}"),
                ("room_fee", $"{fee}"), ("no_of_tokens", $"{tokens}"));
            Assert.Equal(1, answer.Number("status"));
            player.Answer = answer;
            seated.Add(player);
        }
        return seated;
    }

    /// <summary>
    /// The columns are players, tokens for each seat, fee and seed.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 50, 11)]
    [InlineData(2, 2, 100, 12)]
    [InlineData(4, 2, 20, 13)]
    [InlineData(4, 4, 50, 14)]
    public async Task Seeded_matches_play_to_the_end_with_every_board_and_every_balance_adding_up(int players, int tokens, int fee, int seed)
    {
        await using var sandbox = await Start(seed);
        // Taken before anyone joins, so the fee shows up in the later comparison.
        var before = Enumerable.Range(1, players).Select(n => Balance(sandbox, n)).ToArray();
        var bots = new List<MatchBot>();
        var seated = new List<MatchPlayer>();
        for (var n = 1; n <= players; n++)
        {
            var player = await MatchPlayer.Join(sandbox, n);
            seated.Add(player);
            // Gives every bot its own repeatable choices: seed 11 makes 111 for the first player
            // and 112 for the second.
            bots.Add(new MatchBot(player, seed * 10 + n));
            player.Answer = await bots[^1].JoinPublic(players, fee, tokens);
        }
        Assert.Equal(tokens, seated[0].Answer.GetProperty("table").GetProperty("users")[0].NumberList("tokens").Length);
        // Two players sit opposite each other, at seats 0 and 2.
        Assert.Equal(players == 2 ? [0, 2] : [0, 1, 2, 3], bots.Select(b => b.Position));

        var ended = Task.WhenAll(bots.Select(b => b.Ended.Task));
        // Racing against a delay lets the failure say how far each bot came and what it found
        // wrong, which a plain timeout would not.
        if (await Task.WhenAny(ended, Task.Delay(TimeSpan.FromSeconds(90))) != ended)
            Assert.Fail("no end: " + string.Join(" | ", bots.Select(b => $"{b.Position} after {b.Turns} turns: {string.Join("; ", b.Mismatches)}")));
        var results = await ended;
        // Refused moves are recorded here too, so this also proves that the server accepted every
        // move the bots thought legal.
        foreach (var bot in bots)
            Assert.Empty(bot.Mismatches);
        Assert.True(bots[0].Turns > 10);

        var rows = results[0].GetProperty("game_data").EnumerateArray().ToList();
        Assert.Equal(players, rows.Count);
        // Rank 0 marks a player without a place: the loser of two, or the last of four.
        var ranks = rows.Select(r => r.Number("rank")).Where(r => r > 0).OrderBy(r => r).ToList();
        Assert.Equal(players == 4 ? [1, 2, 3] : [1], ranks);
        // The whole pot is paid out; nothing is held back from the fees.
        var pot = fee * players;
        Assert.Equal(pot, rows.Sum(r => r.Number("amount")));
        // Shares are 50, 30 and 20 percent: a fee of 20 makes a pot of 80, paid as 40, 24 and 16.
        if (players == 4)
            Assert.Equal([pot / 2, pot * 3 / 10, pot / 5], rows.Where(r => r.Number("rank") > 0).OrderBy(r => r.Number("rank")).Select(r => r.Number("amount")));

        for (var n = 1; n <= players; n++)
        {
            // Result rows are found by seat, while the ledger and balances go by account number,
            // so the bot's position links the two.
            var row = rows.Single(r => r.Number("player_index") == bots[n - 1].Position);
            Assert.Equal(-fee * 100L, Ledger(sandbox, n, Histories.LudoFee));
            Assert.Equal(row.Number("amount") * 100L, Ledger(sandbox, n, Histories.LudoPrize));
            // With two players and a fee of 50, the winner ends 5000 cents up (-5000 + 10000) and
            // the loser 5000 down.
            Assert.Equal(before[n - 1] - fee * 100L + row.Number("amount") * 100L, Balance(sandbox, n));
            // The player's game history shows the match as the ledger has it.
            var history = (JsonArray)(await sandbox.Post("game_history", ("token", seated[n - 1].Token)))["data"]!;
            var game = Assert.Single(history);
            // The pl field is the net result: 100 - 50 = 50 for that winner, 0 - 50 = -50 for the
            // loser.
            Assert.Equal((bots[0].Room, fee, row.Number("amount") - fee), ((string)game!["room"]!, (int)game["fees"]!, (int)game["pl"]!));
        }
        // Money only changes hands between the players, so their total stays the same.
        Assert.Equal(before.Sum(), Enumerable.Range(1, players).Sum(n => Balance(sandbox, n)));
        Assert.Equal("ended", TableState(sandbox, bots[0].Room));

        // The leaderboard reads the same ledger rows: one game for each player.
        var board = (await sandbox.Post("leaderboard", ("token", seated[0].Token)))["data"]!["daily"]!.AsArray();
        Assert.Equal(players, board.Count);
        Assert.All(board, entry => Assert.Equal(1, (int)entry!["games"]!));
        // Stops the pump threads and closes the sockets while the sandbox is still up; it is
        // disposed when the method ends.
        foreach (var player in seated)
            await player.DisposeAsync();
    }

    [Fact]
    public async Task Rolls_and_moves_out_of_turn_for_another_seat_or_against_the_rules_are_refused()
    {
        await using var sandbox = await Start();
        // Slow enough that a second roll lands while the first is still on the screens.
        Server(sandbox).StepDelayMs = 300;
        // The 6 earns seat 0 another roll, the 3 ends its rolling, and the 5 is drawn when the
        // turn passes to seat 2.
        sandbox.Host.Dice.Queue([6, 3, 5, 2]);
        var seated = await Seat(sandbox, 2, 4, 50);
        var (first, second) = (seated[0], seated[1]);
        var room = first.Answer.GetProperty("table").String("room");
        var turn = first.Next("make_diceroll");
        // The die is drawn when the turn is announced; the player's dice_rolled only confirms it,
        // and its answer repeats the same 6.
        Assert.Equal((0, 6), (turn.TextNumber("position"), turn.TextNumber("dice")));
        Assert.Equal([6], turn.NumberList("dices_rolled"));

        // The second player rolls during seat 0's turn.
        Assert.Equal(0, (await second.Emit("dice_rolled", ("room", room), ("pending_dices", "[]"))).Number("status"));
        var roll = await first.Emit("dice_rolled", ("room", room), ("pending_dices", "[]"));
        Assert.Equal((1, 6), (roll.Number("status"), roll.Number("dice")));
        // Sent straight after the accepted roll, inside the 300 ms step, so the server has not yet
        // moved on to the next one.
        Assert.Equal(0, (await first.Emit("dice_rolled", ("room", room), ("pending_dices", "[]"))).Number("status"));
        var seen = second.Next("dice_rolled");
        Assert.Equal(("0", "6"), (seen.String("position"), seen.String("dice_value")));

        // A six rolls again: the pending dice grow to [6, 3].
        Assert.Equal([6, 3], first.Next("make_diceroll").NumberList("dices_rolled"));
        await first.Emit("dice_rolled", ("room", room), ("pending_dices", "[6]"));
        Assert.Equal([6, 3], first.Next("make_move").NumberList("dices_rolled"));

        (string, string, string)[] refused =
        [
            ("2", "0", "6"), // another seat's token
            ("0", "4", "6"), // no such token
            ("0", "x", "6"),
            ("0", "0", "5"), // a die not rolled
            ("0", "0", "3"), // a token in base needs a 1 or a 6
        ];
        // The right player sends these in the right phase, so a refusal can only come from the
        // seat, token or die in the row.
        foreach (var (player, token, die) in refused)
        {
            var answer = await first.Emit("move_made", ("room", room), ("player_index", player), ("token_index", token), ("dice_value", die), ("pending_dices", "[6,3]"));
            Assert.Equal(0, answer.Number("status"));
            Assert.False(string.IsNullOrEmpty(answer.String("message")));
        }
        // Here the seat is the sender's own and the die has been rolled, but it is not that seat's
        // turn.
        Assert.Equal(0, (await second.Emit("move_made", ("room", room), ("player_index", "2"), ("token_index", "0"), ("dice_value", "6"), ("pending_dices", "[6,3]"))).Number("status"));
        // Read under the server's lock, since its own threads may touch the seats; none of the
        // refused moves left a trace.
        Server(sandbox).Locked(() => Assert.Equal([-1, -1, -1, -1], Server(sandbox).Find(room)!.Seats[0]!.Tokens));

        // The 6 takes token 1 out of base to cell 0 and is used up, which leaves [3] for the next
        // make_move.
        Assert.Equal(1, (await first.Emit("move_made", ("room", room), ("player_index", "0"), ("token_index", "1"), ("dice_value", "6"), ("pending_dices", "[6,3]"))).Number("status"));
        var replay = second.Next("move_made");
        Assert.Equal(("0", "1", "6"), (replay.String("player_index"), replay.String("token_index"), replay.String("dice_value")));
        Assert.Equal([3], first.Next("make_move").NumberList("dices_rolled"));
        // Moves the token from 0 to 3 with the last die, so the turn passes to seat 2.
        Assert.Equal(1, (await first.Emit("move_made", ("room", room), ("player_index", "0"), ("token_index", "1"), ("dice_value", "3"), ("pending_dices", "[3]"))).Number("status"));
        Assert.Equal(2, first.Next("make_diceroll").TextNumber("position"));
        foreach (var player in seated)
            await player.DisposeAsync();
    }

    [Fact]
    public async Task A_token_landing_on_another_seats_token_sends_it_home_but_not_on_a_safe_cell()
    {
        await using var sandbox = await Start();
        // The 2 makes the capture and the 5 is the extra roll it earns.
        sandbox.Host.Dice.Queue([2, 5]);
        var seated = await Seat(sandbox, 2, 4, 50);
        var room = seated[0].Answer.GetProperty("table").String("room");
        // Waits until the match has started before the board is set up by hand.
        seated[0].Next("make_diceroll");
        var server = Server(sandbox);
        // Seat 2's path cell 31 is seat 0's cell 5; seat 2's cell 34 is seat 0's cell 8, a safe cell.
        server.Locked(() =>
        {
            var table = server.Find(room)!;
            // Both tokens start on cell 3: the 2 brings one to 5 and the 5 brings the other to 8.
            table.Seats[0]!.Tokens[0] = 3;
            table.Seats[0]!.Tokens[1] = 3;
            table.Seats[2]!.Tokens[0] = 31;
            table.Seats[2]!.Tokens[1] = 31;
            table.Seats[2]!.Tokens[2] = 34;
        });
        await seated[0].Emit("dice_rolled", ("room", room), ("pending_dices", "[]"));
        seated[0].Next("make_move");
        Assert.Equal(1, (await seated[0].Emit("move_made", ("room", room), ("player_index", "0"), ("token_index", "0"), ("dice_value", "2"), ("pending_dices", "[2]"))).Number("status"));
        var killed = seated[1].Next("token_killed");
        // Both of seat 2's tokens on that cell go home in a single event, listed as seat and token
        // pairs.
        Assert.Equal([(2, 0), (2, 1)], killed.GetProperty("dead_tokens").EnumerateArray().Select(d => (d.Number("user"), d.Number("token"))));

        // The capture earns another roll, and a 5 onto the safe cell 8 leaves seat 2's token where it is.
        var bonus = seated[0].Next("make_diceroll");
        Assert.Equal((0, 5), (bonus.TextNumber("position"), bonus.TextNumber("dice")));
        await seated[0].Emit("dice_rolled", ("room", room), ("pending_dices", "[]"));
        seated[0].Next("make_move");
        await seated[0].Emit("move_made", ("room", room), ("player_index", "0"), ("token_index", "1"), ("dice_value", "5"), ("pending_dices", "[5]"));
        // The second player still has two of these unread: seat 0's extra roll, then the start of
        // their own turn.
        Assert.Equal([0, 2], Enumerable.Range(0, 2).Select(_ => seated[1].Next("make_diceroll").TextNumber("position")));
        Assert.DoesNotContain(seated[1].Events, m => m.Name == "token_killed");
        // Tokens 0 and 1 were captured, token 2 still stands on 34, and token 3 never left base.
        server.Locked(() => Assert.Equal([-1, -1, 34, -1], server.Find(room)!.Seats[2]!.Tokens));
        foreach (var player in seated)
            await player.DisposeAsync();
    }

    [Fact]
    public async Task Missed_turns_cost_lives_and_a_fourth_miss_loses_the_match_to_the_other_player()
    {
        await using var sandbox = await Start();
        // Time is then moved on with Advance, so the test does not sit through the real turn
        // limits.
        sandbox.Host.Clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000));
        var seated = await Seat(sandbox, 2, 2, 100);
        Assert.Equal(0, seated[1].Next("make_diceroll").TextNumber("position"));
        var misses = new List<int>();
        // Six misses in turn are three for each seat, which cost lives but leave both in the
        // match.
        for (var i = 0; i < 6; i++)
        {
            sandbox.Host.Clock.Advance(TimeSpan.FromSeconds(29));
            // A short real pause gives the server a chance to act too early; at 29 seconds no life
            // may be gone yet, at 32 one must be.
            await Task.Delay(60);
            Assert.DoesNotContain(seated[1].Events, m => m.Name == "life_deduct");
            sandbox.Host.Clock.Advance(TimeSpan.FromSeconds(3));
            misses.Add(seated[1].Next("life_deduct").Number("position"));
            // Waits for the next turn to begin, so that the next 29 seconds count against it and
            // not the one just missed.
            seated[1].Next("make_diceroll");
        }
        Assert.Equal([0, 2, 0, 2, 0, 2], misses);

        // This is seat 0's fourth miss, which removes the player instead of taking a life.
        sandbox.Host.Clock.Advance(TimeSpan.FromSeconds(32));
        Assert.Equal(0, seated[1].Next("playerLeft").Number("position"));
        var end = seated[1].Next("end_game").GetProperty("game_data").EnumerateArray().ToDictionary(r => r.Number("player_index"));
        Assert.Equal((1, 200), (end[2].Number("rank"), end[2].Number("amount")));
        Assert.Equal((0, 0), (end[0].Number("rank"), end[0].Number("amount")));
        // The prize of 20000 cents less the fee of 10000 leaves the winner 10000 ahead.
        Assert.Equal(100_00, Ledger(sandbox, 2, Histories.LudoPrize) + Ledger(sandbox, 2, Histories.LudoFee));
        foreach (var player in seated)
            await player.DisposeAsync();
    }

    [Fact]
    public async Task A_table_that_never_starts_costs_nothing_and_is_dropped_after_its_wait()
    {
        await using var sandbox = await Start();
        sandbox.Host.Clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000));
        var before = Balance(sandbox, 1);
        // Three players at a table for four, so the match cannot start.
        var seated = await Seat(sandbox, 4, 4, 100, count: 3);
        var room = seated[0].Answer.GetProperty("table").String("room");
        Assert.Equal(120, seated[0].Answer.Number("timerStart"));
        // The first player hears of the two later arrivals and not of their own.
        Assert.Equal([1, 2], new[] { seated[0].Next("playerJoin").Number("position"), seated[0].Next("playerJoin").Number("position") });

        Assert.Equal(1, (await seated[2].Emit("leaveTable", ("token", seated[2].Token), ("room", room))).Number("status"));
        Assert.Equal(2, seated[0].Next("playerLeft").Number("position"));
        // Goes past the announced wait of 120 seconds with a little to spare.
        sandbox.Host.Clock.Advance(TimeSpan.FromSeconds(126));
        // The server's ticker notices the wait is over on its next beat, however busy the machine.
        for (var waited = Stopwatch.StartNew(); Server(sandbox).Find(room) != null && waited.Elapsed < TimeSpan.FromSeconds(20);)
            await Task.Delay(10);
        // The table is gone from memory, but its row stays in the database, marked as ended.
        Assert.Null(Server(sandbox).Find(room));
        Assert.Equal("ended", TableState(sandbox, room));
        Assert.Equal(before, Balance(sandbox, 1));
        Assert.Equal(0, Ledger(sandbox, 1, Histories.LudoFee));
        // With the table dropped there is no match left to come back to.
        Assert.Equal(0, (await seated[0].Emit("join_previous")).Number("status"));
        foreach (var player in seated)
            await player.DisposeAsync();
    }

    [Fact]
    public async Task A_private_table_is_joined_by_its_code_and_refuses_a_wrong_one_with_a_message()
    {
        await using var sandbox = await Start();
        var host = await MatchPlayer.Join(sandbox, 1);
        var guest = await MatchPlayer.Join(sandbox, 3);
        // Creating the table only hands out its code; the host takes a seat with joinTable like
        // anyone else.
        var created = await host.Emit("createTable", ("token", host.Token), ("no_of_players", "2"), ("room_fee", "50"), ("no_of_tokens", "4"));
        var room = created.String("room");

        var wrong = await guest.Emit("joinTable", ("token", guest.Token), ("room", "000000"), ("color", "1"));
        Assert.Equal((0, "Invalid room code."), (wrong.Number("status"), wrong.String("message")));
        var first = await host.Emit("joinTable", ("token", host.Token), ("room", room), ("color", "0"));
        Assert.Equal((1, 0), (first.Number("status"), first.Number("position")));
        Assert.Equal("private", first.GetProperty("table").String("room_type"));
        var second = await guest.Emit("joinTable", ("token", guest.Token), ("room", room), ("color", "1"));
        // Asking for colour 1 does not decide the seat: the second of two players still gets the
        // one opposite, 2.
        Assert.Equal(2, second.Number("position"));
        var users = second.GetProperty("table").GetProperty("users");
        // The list has four entries even for two players; the unused seats are inactive, with
        // blank names and ids.
        Assert.Equal([true, false, true, false], users.EnumerateArray().Select(u => u.GetProperty("is_active").GetBoolean()));
        Assert.Equal(["", ""], new[] { users[1].String("name"), users[3].String("id") });

        var start = guest.Next("startGame");
        Assert.Equal(room, start.String("room"));
        Assert.True(start.GetProperty("game_started").GetBoolean());
        // The fee is taken by the time startGame arrives; account 3 is the guest.
        Assert.Equal(-50_00, Ledger(sandbox, 3, Histories.LudoFee));
        var late = await MatchPlayer.Join(sandbox, 2);
        // A correct code does not help once the match is running with its seats filled.
        Assert.Equal(0, (await late.Emit("joinTable", ("token", late.Token), ("room", room), ("color", "2"))).Number("status"));
        await host.DisposeAsync();
        await guest.DisposeAsync();
        await late.DisposeAsync();
    }

    [Fact]
    public async Task A_dropped_player_keeps_the_seat_and_gets_the_whole_table_back()
    {
        await using var sandbox = await Start();
        // The 6 earns the second roll, so [6, 4] is waiting to be moved when the connection goes.
        sandbox.Host.Dice.Queue([6, 4]);
        var seated = await Seat(sandbox, 2, 4, 50);
        var room = seated[0].Answer.GetProperty("table").String("room");
        seated[0].Next("make_diceroll");
        await seated[0].Emit("dice_rolled", ("room", room), ("pending_dices", "[]"));
        seated[0].Next("make_diceroll");
        await seated[0].Emit("dice_rolled", ("room", room), ("pending_dices", "[6]"));
        seated[0].Next("make_move");
        // Cuts the connection in the middle of the turn, with both dice still unplayed.
        await seated[0].DisposeAsync();

        // The same account on a new connection; join_previous finds the seat without being given a
        // room.
        var back = await MatchPlayer.Join(sandbox, 1);
        var answer = await back.Emit("join_previous");
        Assert.Equal(1, answer.Number("status"));
        Assert.Equal((0, true), (answer.Number("position"), answer.GetProperty("game_started").GetBoolean()));
        Assert.Equal("move", answer.String("current_turn_type"));
        Assert.Equal([6, 4], answer.NumberList("dices_rolled"));
        // A range and not an exact number, since real time passes while the player reconnects.
        Assert.InRange(answer.Number("turn_start_at"), 25, 30);
        Assert.Equal(room, answer.Record<RootLike>().table.room);
        // The new connection can act for the seat at once: the 6 from before the drop brings token
        // 0 out of base.
        Assert.Equal(1, (await back.Emit("move_made", ("room", room), ("player_index", "0"), ("token_index", "0"), ("dice_value", "6"), ("pending_dices", "[6,4]"))).Number("status"));

        var emoji = await back.Emit("send_emoji", ("room", room), ("position", "0"), ("emoji_index", "3"));
        Assert.Equal(1, emoji.Number("status"));
        var got = seated[1].Next("received_emoji");
        Assert.Equal(("0", "3"), (got.String("position"), got.String("emoji_index")));
        // Refused for an emoji index the server does not accept, and below for a seat that is not
        // the sender's.
        Assert.Equal(0, (await back.Emit("send_emoji", ("room", room), ("position", "0"), ("emoji_index", "99"))).Number("status"));
        Assert.Equal(0, (await back.Emit("send_emoji", ("room", room), ("position", "2"), ("emoji_index", "1"))).Number("status"));
        await back.DisposeAsync();
        await seated[1].DisposeAsync();
    }

    /// <summary>
    /// Target for Record, with lower-case field names that match the JSON names of the answer.
    /// </summary>
    sealed class RootLike
    {
        public TableLike table = new();
    }

    sealed class TableLike
    {
        public string room = "";
    }
}
