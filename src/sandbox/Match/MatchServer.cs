/*
 * Runs online Ludo matches from socket events and a 10 ms timer. The join handlers find or open a
 * table, and the join that fills it schedules Start, which charges the fees. A turn then goes from
 * AnnounceRoll through DiceRolled and AfterRoll to AskMove, MoveMade and AfterMove, until EndTurn
 * picks the next seat. The pauses between these steps are delayed actions that Tick runs, and Tick
 * also handles missed turns and tables that never fill. Live tables sit in one dictionary guarded
 * by one lock, so code that touches them must hold it. CheckEnd and Finish rank the seats and pay
 * the pot.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Korvine.Sandbox;

/// <summary>
/// The online Ludo match server: seats players at tables, throws every die, checks every move, keeps the turn
/// clock and the lives, and settles the pot. All tables share one lock; handlers and the clock's tick take it.
/// </summary>
sealed class MatchServer : ISocketEvents, IDisposable
{
    readonly Database database;
    readonly Sessions sessions;
    readonly Accounts accounts;
    readonly Tables tables;
    readonly Wallet wallet;
    readonly SocketHub hub;
    readonly SandboxClock clock;
    readonly Dice dice;
    readonly IServer server;
    /// <summary>
    /// Guards live and everything inside its tables. The lock can be entered again by the thread
    /// that holds it, so a locked block may call Find.
    /// </summary>
    readonly Lock gate = new();
    /// <summary>
    /// Waiting and running tables by room code. Tokens, dice, lives and deadlines are held here,
    /// while the database gets seats, states, counters and money. Finish and Cancel remove the
    /// entry.
    /// </summary>
    readonly Dictionary<string, MatchTable> live = new(StringComparer.Ordinal);
    readonly Timer ticker;

    public MatchServer(Database database, Sessions sessions, Accounts accounts, Tables tables, Wallet wallet, SocketHub hub,
        SandboxClock clock, Dice dice, IServer server)
    {
        (this.database, this.sessions, this.accounts, this.tables, this.wallet) = (database, sessions, accounts, tables, wallet);
        (this.hub, this.clock, this.dice, this.server) = (hub, clock, dice, server);
        // Started last, because a tick can fire on a pool thread soon afterwards and reads the
        // clock field. Ticks may overlap; the gate makes them take turns.
        ticker = new Timer(_ => Tick(), null, TimeSpan.FromMilliseconds(10), TimeSpan.FromMilliseconds(10));
    }

    /// <summary>Seconds a turn lasts on the screens; the server waits a little longer before it calls it missed.</summary>
    public int TurnSeconds { get; set; } = 30;

    /// <summary>
    /// Added to the deadline but taken off the seconds shown to a player who rejoins. With the
    /// defaults a turn is missed 31.5 seconds after it was announced.
    /// </summary>
    public int TurnGraceMs { get; set; } = 1500;

    /// <summary>
    /// Counted from the moment an empty table gets its first player. Tick cancels the table five
    /// seconds after this runs out, so after 125 seconds by default.
    /// </summary>
    public int WaitSeconds { get; set; } = 120;

    /// <summary>The pause after a roll or a move before the next turn event, so that every screen can show it.</summary>
    public int StepDelayMs { get; set; } = 900;

    /// <summary>Added to that pause for every cell a token walks, a captured one's way back included.</summary>
    public int StepPerCellMs { get; set; } = 100;

    /// <summary>
    /// Valid emoji indexes run from 0 to 11.
    /// </summary>
    public const int EmojiCount = 12;

    /// <summary>
    /// Event names must match what clients send, odd spelling included. The two join handlers and
    /// LeaveTable are registered without Locked because they look up the session first and then
    /// take the gate themselves; ping, knock_knock and go_in_background touch no table.
    /// </summary>
    public void Map(SocketEvents events)
    {
        events.On("joinPublicTabel", JoinPublic);
        events.On("joinTable", JoinPrivate);
        events.On("join_previous", (client, _) => Locked(() => JoinPrevious(client)));
        events.On("dice_rolled", (client, payload) => Locked(() => DiceRolled(client, payload)));
        events.On("move_made", (client, payload) => Locked(() => MoveMade(client, payload)));
        events.On("leaveTable", LeaveTable);
        events.On("send_emoji", (client, payload) => Locked(() => SendEmoji(client, payload)));
        events.On("go_in_background", (_, _) => new JsonObject { ["status"] = 1 });
        events.On("ping", (_, payload) => new JsonObject { ["status"] = 1, ["pingCount"] = Payload.Text(payload?["pingCount"]) ?? "0" });
        events.On("requestTokens", (client, payload) => Locked(() => RequestTokens(client, payload)));
        events.On("knock_knock", (_, payload) => new JsonObject { ["status"] = 1, ["test"] = Payload.Text(payload?["test"]) ?? "" });
    }

    /// <summary>
    /// Stops further ticks but does not wait for one that is already running.
    /// </summary>
    public void Dispose() => ticker.Dispose();

    /// <summary>
    /// Holds the gate for the whole handler, so no tick or other player's event can change the
    /// table between its checks and its changes.
    /// </summary>
    T Locked<T>(Func<T> work)
    {
        lock (gate)
            return work();
    }

    /// <summary>A table as tests and the control paths see it; null once it has ended and gone.</summary>
    internal MatchTable? Find(string room)
    {
        lock (gate)
            return live.GetValueOrDefault(room);
    }

    /// <summary>
    /// Lets a caller read or change several things on a table as one step, with no tick in between.
    /// </summary>
    internal void Locked(Action work)
    {
        lock (gate)
            work();
    }

    // ---- joining ----

    JsonObject JoinPublic(SocketClient client, JsonNode? payload)
    {
        var players = Payload.Int(payload?["no_of_players"]);
        var fee = Payload.Int(payload?["room_fee"]);
        var tokens = Payload.Int(payload?["no_of_tokens"]);
        // A missing or unreadable number is null here and fails the pattern, so the .Value reads
        // further down are reached with real numbers.
        if (players is not (2 or 3 or 4) || tokens is not (2 or 4))
            return Refusal("Please choose a table of 2, 3 or 4 players.");
        // The fee is in whole currency units, not cents. At the cap, a pot of 4 × 100000 times a
        // share of 50 is 20,000,000, which still fits a 32-bit integer.
        if (fee is not (> 0 and <= 100000))
            return Refusal("Please choose one of the entry fees.");
        return Join(client, payload, user =>
        {
            // Join calls this under the gate, so two players asking for the same kind of table
            // cannot both miss a waiting one and open two.
            var table = live.Values.FirstOrDefault(t => t is { Stage: MatchStage.Waiting, RoomType: not "private", Full: false }
                && t.Players == players && t.Fee == fee && t.TokenCount == tokens);
            if (table is not null)
                return table;
            var roomType = tokens == 2 ? "quick" : "public";
            // Written to the database first, since Create picks the room code that the live entry
            // is stored under.
            var room = database.Write(db => tables.Create(db, null, roomType, Wallet.Cents(fee.Value), players.Value, tokens.Value, clock.NowMs));
            return live[room] = new MatchTable(room, roomType, fee.Value, players.Value, tokens.Value, "");
        });
    }

    JsonObject JoinPrivate(SocketClient client, JsonNode? payload)
    {
        var room = Payload.Text(payload?["room"])?.Trim() ?? "";
        // A private table is loaded from the database into live when the first player asks for it;
        // later players get the live one.
        return Join(client, payload, _ =>
        {
            if (live.TryGetValue(room, out var table))
                return table;
            var row = database.Read(db => db.Query("""
                SELECT t.room_fee_cents, t.no_of_players, t.no_of_tokens, t.state, COALESCE(u.public_id, '')
                FROM tables t LEFT JOIN users u ON u.id = t.created_by WHERE t.room = $room AND t.room_type = 'private'
                """, r => (Fee: r.GetInt64(0), Players: r.GetInt32(1), Tokens: r.GetInt32(2), State: r.GetString(3), By: r.GetString(4)),
                ("$room", room)).FirstOrDefault());
            // If no row was found the tuple is all defaults and State is null, so an unknown code
            // ends here too, as does a table that has started or ended.
            if (row.State != "waiting")
                return null;
            // The database holds cents and the live table whole units, so 2500 becomes 25.
            return live[room] = new MatchTable(room, "private", (int)(row.Fee / 100), row.Players, row.Tokens, row.By);
        });
    }

    /// <summary>
    /// Shared by both joins; pick finds or opens the table and returns null for a bad code. It is
    /// called with the gate held, after the check that the player is not in a running match.
    /// </summary>
    JsonObject Join(SocketClient client, JsonNode? payload, Func<User, MatchTable?> pick)
    {
        if (sessions.Find(Payload.Text(payload?["token"])) is not { Verified: true } session)
            return Refusal("Session expired. Please login again.");
        lock (gate)
        {
            // Ties the connection to the player. Later events such as dice_rolled identify the
            // player by this id rather than by a token, and Send uses it to choose who receives an
            // event.
            client.UserId ??= session.UserId;
            var user = database.Read(db => accounts.Find(db, session.UserId))!;
            var seatedAt = live.Values.FirstOrDefault(t => t.Stage != MatchStage.Ended && t.SeatOf(user.Id) is { Left: false });
            if (seatedAt is { Stage: MatchStage.Running })
                return Refusal("You are already playing a game.");
            var table = pick(user);
            if (table is null)
                return Refusal("Invalid room code.");
            // Joining the same waiting table again repeats the first answer instead of taking a
            // second seat.
            if (seatedAt is not null)
                return seatedAt == table ? JoinAnswer(table, table.SeatOf(user.Id)!) : Refusal("You are already waiting at another table.");
            if (table.Stage != MatchStage.Waiting)
                return Refusal("This game has already started.");
            if (table.FreePosition() is not { } position)
                return Refusal("This table is full.");
            // Checks the balance without charging it. The fee is taken in Start, which checks
            // again because the money may be spent while waiting.
            if (user.MainCents + user.WinCents < Wallet.Cents(table.Fee))
                return Refusal("Not enough amount in both wallet to join the game.");

            var seat = new MatchSeat(user.Id, user.PublicId, user.NumericId, user.FullName.Length > 0 ? user.FullName : user.Username,
                Avatars.Link(BaseUrl(), user.Avatar), position, table.TokenCount);
            // Saved before the live seat is filled, so an insert that throws leaves the seat free
            // in memory as well.
            database.Write(db => tables.Seat(db, table.Room, user.Id, position));
            // Must be tested before the seat is set below, or the table would no longer look empty
            // and the waiting clock would not start.
            if (!table.Seated.Any())
                table.WaitUntilMs = clock.NowMs + WaitSeconds * 1000L;
            table.Seats[position] = seat;
            Send(table, "playerJoin", new JsonObject
            {
                ["room"] = table.Room,
                ["position"] = position,
                ["name"] = seat.Name,
                ["profile"] = seat.Picture,
            }, except: user.Id);
            // Start runs from a tick once this handler releases the gate, so the answer below is
            // still built from a waiting table.
            if (table.Full)
                Schedule(table, 0, () => Start(table));
            return JoinAnswer(table, seat);
        }
    }

    JsonObject JoinAnswer(MatchTable table, MatchSeat seat) => new()
    {
        ["status"] = 1,
        ["message"] = "Table joined",
        ["table"] = table.TableJson(),
        ["position"] = seat.Position,
        ["game_started"] = false,
        ["timerStart"] = WaitingSeconds(table),
    };

    /// <summary>
    /// Rounds up and stays at 1 or more: 1500 ms left gives 2, and a time already past gives 1.
    /// </summary>
    int WaitingSeconds(MatchTable table) => (int)Math.Max(1, Math.Ceiling((table.WaitUntilMs - clock.NowMs) / 1000.0));

    /// <summary>
    /// Sends a returning player the state needed to redraw the table. No token is read, so the
    /// connection must already carry a user id.
    /// </summary>
    JsonObject JoinPrevious(SocketClient client)
    {
        if (client.UserId is not { } userId
            || live.Values.FirstOrDefault(t => t.Stage != MatchStage.Ended && t.SeatOf(userId) is { Left: false }) is not { } table)
            return Refusal("No running game found.");
        var seat = table.SeatOf(userId)!;
        var answer = JoinAnswer(table, seat);
        answer["message"] = "Rejoined";
        if (table.Stage == MatchStage.Running)
        {
            answer["game_started"] = true;
            answer["dice"] = table.Die;
            // Holds the seconds left on the turn, without the grace. Ten seconds into a default
            // turn 21500 ms remain, minus 1500 gives 20; within the grace it stays at 0.
            answer["turn_start_at"] = (int)Math.Clamp(Math.Ceiling((table.DeadlineMs - TurnGraceMs - clock.NowMs) / 1000.0), 0, TurnSeconds);
            // A table between steps (Busy) is reported as "roll" as well.
            answer["current_turn_type"] = table.Step == TurnStep.Move ? "move" : "roll";
            // Before the roll the coming die is already listed, as in the turn event.
            answer["dices_rolled"] = MatchTable.Cells(table.Pending);
        }
        return answer;
    }

    JsonObject LeaveTable(SocketClient client, JsonNode? payload)
    {
        if (sessions.Find(Payload.Text(payload?["token"])) is not { Verified: true } session)
            return Refusal("Session expired. Please login again.");
        var room = Payload.Text(payload?["room"]) ?? "";
        lock (gate)
        {
            if (!live.TryGetValue(room, out var table) || table.SeatOf(session.UserId) is not { Left: false } seat)
                return Refusal("You are not at this table.");
            if (table.Stage == MatchStage.Waiting)
            {
                // Both the live seat and its row must go, or the table's keys would refuse the
                // next player given this position.
                table.Seats[seat.Position] = null;
                database.Write(db => db.Exec("DELETE FROM table_seats WHERE room = $room AND user_id = $user",
                    ("$room", room), ("$user", seat.UserId)));
                Send(table, "playerLeft", new JsonObject { ["room"] = room, ["position"] = seat.Position });
                if (!table.Seated.Any())
                    Cancel(table);
            }
            else if (table.Stage == MatchStage.Running)
            {
                // In a running match the seat stays in place, marked as left, because the results
                // and match counters still need it.
                KnockOut(table, seat);
            }
            return new JsonObject { ["status"] = 1, ["message"] = "Table left" };
        }
    }

    // ---- the match ----

    void Start(MatchTable table)
    {
        // The table may have changed since this was scheduled: if a player left before the tick
        // ran, it is no longer full and goes on waiting.
        if (table.Stage != MatchStage.Waiting || !table.Full)
            return;
        var broke = new List<MatchSeat>();
        database.Write(db =>
        {
            // Everyone's balance is checked before anyone is charged, so one player who is short
            // does not cost the others their fee. The return below leaves this callback, not
            // Start.
            foreach (var seat in table.Seated)
            {
                var user = accounts.Find(db, seat.UserId)!;
                if (user.MainCents + user.WinCents < Wallet.Cents(table.Fee))
                    broke.Add(seat);
            }
            if (broke.Count > 0)
                return;
            foreach (var seat in table.Seated)
            {
                var user = accounts.Find(db, seat.UserId)!;
                var fee = Wallet.Cents(table.Fee);
                // The deposit wallet pays first; winnings make up the rest.
                var fromMain = Math.Min(fee, user.MainCents);
                // With a fee of 1000 cents and 300 in Main, 300 comes from Main and 700 from Win.
                // The checks for zero skip empty movements.
                if (fromMain > 0)
                    wallet.Move(db, user.Id, WalletKind.Main, -fromMain, Histories.LudoFee, table.Room);
                if (fee - fromMain > 0)
                    wallet.Move(db, user.Id, WalletKind.Win, -(fee - fromMain), Histories.LudoFee, table.Room);
            }
            tables.SetState(db, table.Room, TableState.Running);
        });
        if (broke.Count > 0)
        {
            // A player who can no longer pay loses the seat; the others keep waiting.
            foreach (var seat in broke)
            {
                table.Seats[seat.Position] = null;
                database.Write(db => db.Exec("DELETE FROM table_seats WHERE room = $room AND user_id = $user",
                    ("$room", table.Room), ("$user", seat.UserId)));
                Send(table, "playerLeft", new JsonObject { ["room"] = table.Room, ["position"] = seat.Position });
            }
            // The table stays in Waiting with no step due. The next join that fills it schedules
            // Start again, and the old waiting deadline still applies unless the table is empty by
            // then.
            return;
        }
        table.Stage = MatchStage.Running;
        table.CurrentTurn = LudoRules.Positions(table.Players)[0];
        table.Pending.Clear();
        table.Sixes = 0;
        // Thrown here and announced through AnnounceRoll rather than Roll, so that startGame and
        // the first make_diceroll show the same die.
        table.Die = dice.Roll();
        var start = new JsonObject
        {
            ["status"] = 1,
            ["room"] = table.Room,
            ["table"] = table.TableJson(),
            ["position"] = table.CurrentTurn,
            ["dice"] = table.Die,
            ["game_started"] = true,
        };
        Send(table, "startGame", start);
        AnnounceRoll(table);
    }

    /// <summary>
    /// Leaves Bonus alone, since EndTurn has already spent one or set it to zero.
    /// </summary>
    void StartTurn(MatchTable table, int position)
    {
        table.CurrentTurn = position;
        table.Pending.Clear();
        table.Sixes = 0;
        Roll(table);
    }

    /// <summary>
    /// Also used for the next throw after a six, where Pending and Sixes must carry over; StartTurn
    /// resets them for a new turn.
    /// </summary>
    void Roll(MatchTable table)
    {
        table.Die = dice.Roll();
        AnnounceRoll(table);
    }

    /// <summary>
    /// The die is already thrown and listed in Pending when the player is asked to roll; DiceRolled
    /// confirms it and draws nothing new.
    /// </summary>
    void AnnounceRoll(MatchTable table)
    {
        table.Pending.Add(table.Die);
        table.Step = TurnStep.Roll;
        table.DeadlineMs = clock.NowMs + TurnSeconds * 1000L + TurnGraceMs;
        Send(table, "make_diceroll", new JsonObject
        {
            ["room"] = table.Room,
            ["position"] = table.CurrentTurn,
            ["dice"] = table.Die,
            ["dices_rolled"] = MatchTable.Cells(table.Pending),
            ["tokens"] = table.TokenList(),
        });
    }

    JsonObject DiceRolled(SocketClient client, JsonNode? payload)
    {
        if (Mover(client, payload) is not var (table, seat))
            return Refusal("Not your turn.");
        if (table.Step != TurnStep.Roll)
            return Refusal("Not your turn to roll.");
        // Busy makes a second dice_rolled fail the check above and keeps Tick from calling the
        // turn missed during the pause.
        table.Step = TurnStep.Busy;
        var die = table.Die;
        if (die == 6)
        {
            // Counted on confirmation, so a six that the player never confirms counts neither for
            // the three-six rule nor for the seat's statistics.
            table.Sixes++;
            seat.SixRolled++;
        }
        Send(table, "dice_rolled", new JsonObject
        {
            ["room"] = table.Room,
            ["position"] = Digits(seat.Position),
            ["dice_value"] = Digits(die),
        }, except: seat.UserId);
        Schedule(table, StepDelayMs, () => AfterRoll(table));
        return new JsonObject { ["status"] = 1, ["dice"] = die, ["dices_rolled"] = MatchTable.Cells(table.Pending) };
    }

    void AfterRoll(MatchTable table)
    {
        // After 6 then 4, Pending is [6, 4] and both dice can be played. After 6, 6, 6 the third
        // makes Sixes 3 and the turn is forfeited.
        if (table.Die == 6 && table.Sixes < 3)
            Roll(table);
        else if (table.Sixes >= 3)
        {
            // Three sixes forfeit the whole roll.
            table.Pending.Clear();
            EndTurn(table);
        }
        else if (CanMoveAny(table))
            AskMove(table);
        else
            EndTurn(table);
    }

    /// <summary>
    /// One playable pair of token and die is enough. With every token in base, [3] gives false,
    /// while [6, 3] gives true because the 6 brings a token out.
    /// </summary>
    bool CanMoveAny(MatchTable table) =>
        table.Seats[table.CurrentTurn] is { } seat && seat.Tokens.Any(cell => table.Pending.Any(die => LudoRules.CanMove(cell, die)));

    /// <summary>
    /// Restarts the full turn clock for each move asked for, so a player with two dice gets a fresh
    /// deadline for the second.
    /// </summary>
    void AskMove(MatchTable table)
    {
        table.Step = TurnStep.Move;
        table.DeadlineMs = clock.NowMs + TurnSeconds * 1000L + TurnGraceMs;
        Send(table, "make_move", new JsonObject
        {
            ["room"] = table.Room,
            ["position"] = table.CurrentTurn,
            ["dices_rolled"] = MatchTable.Cells(table.Pending),
        });
    }

    /// <summary>
    /// The client names a token and a die, and the server works out the target cell itself. Nothing
    /// changes until all checks have passed.
    /// </summary>
    JsonObject MoveMade(SocketClient client, JsonNode? payload)
    {
        if (Mover(client, payload) is not var (table, seat))
            return Refusal("Not your turn.");
        if (table.Step != TurnStep.Move)
            return Refusal("Not your turn to move.");
        var player = Payload.Int(payload?["player_index"]);
        var token = Payload.Int(payload?["token_index"]);
        var die = Payload.Int(payload?["dice_value"]);
        if (player != seat.Position)
            return Refusal("That is not your token.");
        if (token is not { } k || k < 0 || k >= table.TokenCount)
            return Refusal("No such token.");
        if (die is not { } v || !table.Pending.Contains(v))
            return Refusal("That die is not yours to play.");
        if (!LudoRules.CanMove(seat.Tokens[k], v))
            return Refusal("That token cannot move so far.");

        // Blocks a repeated move_made and the missed-turn check until AfterMove or EndTurn moves
        // the table on.
        table.Step = TurnStep.Busy;
        table.Pending.Remove(v);
        var to = LudoRules.After(seat.Tokens[k], v);
        seat.Tokens[k] = to;
        Send(table, "move_made", new JsonObject
        {
            ["room"] = table.Room,
            ["player_index"] = Digits(seat.Position),
            ["token_index"] = Digits(k),
            ["dice_value"] = Digits(v),
        }, except: seat.UserId);

        // Counts cells for the length of the pause. Cell 0 is reached only from base, which is a
        // single step whatever the die.
        var cells = to == 0 ? 1 : v;
        // Tokens are compared by shared track cell, as each seat counts from its own start. Seat 0
        // on cell 20 meets seat 2 on its cell 46, since (46 + 26) % 52 is 20. Tokens in base or a
        // home column have no track cell and cannot match.
        if (!LudoRules.IsSafe(to) && LudoRules.Track(seat.Position, to) is { } track)
        {
            var dead = new JsonArray();
            foreach (var other in table.Seated.Where(s => s != seat && !s.Left))
                for (var i = 0; i < other.Tokens.Length; i++)
                    if (LudoRules.Track(other.Position, other.Tokens[i]) == track)
                    {
                        // A token captured on its cell 10 adds 11 cells for the way back to base.
                        // After a die of 4 that makes 15, so the default pause is 900 + 15 × 100 =
                        // 2400 ms.
                        cells += other.Tokens[i] + 1;
                        other.Tokens[i] = LudoRules.Base;
                        dead.Add(new JsonObject { ["user"] = other.Position, ["token"] = i });
                    }
            if (dead.Count > 0)
            {
                // One extra turn for the move, however many tokens it captured.
                table.Bonus++;
                Send(table, "token_killed", new JsonObject { ["room"] = table.Room, ["dead_tokens"] = dead });
            }
        }
        if (to == LudoRules.Home)
        {
            table.Bonus++;
            if (seat.Tokens.All(c => c == LudoRules.Home))
            {
                seat.Done = true;
                // Takes the next free place. Bonus is cleared below because a finished player has
                // no token left to use an extra turn on.
                seat.Rank = table.Ranked + 1;
                table.Bonus = 0;
                Send(table, "complete_turn", new JsonObject { ["room"] = table.Room, ["player_position"] = seat.Position, ["rank"] = seat.Rank });
            }
        }
        // A finished match must not get another step, since Finish has already removed the table.
        if (!CheckEnd(table))
            Schedule(table, StepDelayMs + cells * StepPerCellMs, () => AfterMove(table));
        return new JsonObject { ["status"] = 1, ["message"] = "Move accepted" };
    }

    /// <summary>
    /// Plays out the remaining dice while one of them fits a token; EndTurn drops those that do
    /// not.
    /// </summary>
    void AfterMove(MatchTable table)
    {
        if (table.Seats[table.CurrentTurn] is { InPlay: true } && table.Pending.Count > 0 && CanMoveAny(table))
            AskMove(table);
        else
            EndTurn(table);
    }

    void EndTurn(MatchTable table)
    {
        table.Pending.Clear();
        // Each extra turn is spent here one at a time, and any left over stay for the end of the
        // next turn.
        if (table.Bonus > 0 && table.Seats[table.CurrentTurn] is { InPlay: true })
        {
            table.Bonus--;
            StartTurn(table, table.CurrentTurn);
            return;
        }
        table.Bonus = 0;
        var order = LudoRules.Positions(table.Players);
        var at = Array.IndexOf(order, table.CurrentTurn);
        // Walks the positions this table size uses. With two players the order is [0, 2], so after
        // seat 2 the index (1 + 1) % 2 leads back to seat 0. Seats out of play are skipped.
        for (var step = 1; step <= order.Length; step++)
        {
            var next = order[(at + step) % order.Length];
            if (table.Seats[next] is { InPlay: true })
            {
                StartTurn(table, next);
                return;
            }
        }
    }

    void MissTurn(MatchTable table)
    {
        if (table.Seats[table.CurrentTurn] is not { } seat)
            return;
        table.Step = TurnStep.Busy;
        // A missed turn also loses the extra turns; otherwise EndTurn would hand the turn straight
        // back to the same player.
        table.Bonus = 0;
        // A seat with one life survives this miss with none, and the next miss knocks it out.
        if (seat.Life > 0)
        {
            seat.Life--;
            Send(table, "life_deduct", new JsonObject { ["room"] = table.Room, ["position"] = seat.Position });
            EndTurn(table);
        }
        else
        {
            KnockOut(table, seat);
        }
    }

    /// <summary>A player who leaves or runs out of lives is out for good; the match goes on without them.</summary>
    void KnockOut(MatchTable table, MatchSeat seat)
    {
        // Set before sending, since Send skips seats that have left. A rank already won stays, so
        // a player who finished and then leaves is still paid.
        seat.Left = true;
        seat.Done = true;
        Send(table, "playerLeft", new JsonObject { ["room"] = table.Room, ["position"] = seat.Position });
        if (CheckEnd(table))
            return;
        // If another player is on turn, their clock and any pending step go on untouched. If it
        // was this seat's turn, the new step replaces the pending one.
        if (table.CurrentTurn == seat.Position)
        {
            table.Step = TurnStep.Busy;
            table.Bonus = 0;
            Schedule(table, StepDelayMs, () => EndTurn(table));
        }
    }

    /// <summary>Ends the match once every prize place is given or fewer than two players remain.</summary>
    bool CheckEnd(MatchTable table)
    {
        // Three places for four players, otherwise one. With four players and two ranked, when one
        // of the last two leaves, the other takes rank 3 and the match ends.
        var places = LudoRules.PrizeShares(table.Players).Length;
        var inPlay = table.Seated.Where(s => s.InPlay).ToList();
        if (table.Ranked < places && inPlay.Count > 1)
            return false;
        if (inPlay.Count == 1 && table.Ranked < places)
            inPlay[0].Rank = table.Ranked + 1;
        Finish(table);
        return true;
    }

    void Finish(MatchTable table)
    {
        table.Stage = MatchStage.Ended;
        table.Due = null;
        var shares = LudoRules.PrizeShares(table.Players);
        // Every seat's fee counts, including those of players who left, and the whole pot is
        // shared out. A fee of 10 with four players gives 40, paid as 20, 12 and 8.
        var pot = table.Fee * table.Players;
        var winners = table.Seated.Where(s => s.Rank >= 1 && s.Rank <= shares.Length).OrderBy(s => s.Rank).ToList();
        foreach (var seat in winners)
            seat.Prize = pot * shares[seat.Rank - 1] / 100;
        // Rounding and the shares of places nobody took go to the winner, so the pot is paid out whole.
        if (winners.Count > 0)
            winners[0].Prize += pot - winners.Sum(s => s.Prize);
        database.Write(db =>
        {
            // Prizes go to the Win wallet, and a prize rounded down to zero makes no movement. The
            // counters below cover every seat, including players who left.
            foreach (var seat in winners.Where(s => s.Prize > 0))
                wallet.Move(db, seat.UserId, WalletKind.Win, Wallet.Cents(seat.Prize), Histories.LudoPrize, table.Room);
            foreach (var seat in table.Seated)
                db.Exec("UPDATE users SET total_match = total_match + 1, total_win = total_win + $won WHERE id = $user",
                    ("$won", seat.Rank == 1 ? 1 : 0), ("$user", seat.UserId));
            tables.SetState(db, table.Room, TableState.Ended);
        });
        Send(table, "end_game", new JsonObject
        {
            ["room"] = table.Room,
            ["game_data"] = new JsonArray([.. table.Seated.Select(s => (JsonNode)new JsonObject
            {
                ["player_index"] = s.Position,
                ["rank"] = s.Rank,
                ["amount"] = s.Prize,
                ["name"] = s.Name,
                ["numeric_id"] = s.NumericId,
            })]),
        }, includeLeft: true);
        // Lets the players join another table, since Join looks for their seat among the live
        // ones.
        live.Remove(table.Room);
    }

    /// <summary>A table that never started is dropped; nobody has paid anything for it.</summary>
    void Cancel(MatchTable table)
    {
        table.Stage = MatchStage.Ended;
        table.Due = null;
        database.Write(db => tables.SetState(db, table.Room, TableState.Ended));
        live.Remove(table.Room);
    }

    /// <summary>
    /// Does not check the stage, so emojis also work while the table is still waiting.
    /// </summary>
    JsonObject SendEmoji(SocketClient client, JsonNode? payload)
    {
        if (Seated(client, payload) is not var (table, seat))
            return Refusal("You are not at this table.");
        if (Payload.Int(payload?["position"]) != seat.Position)
            return Refusal("That is not your seat.");
        if (Payload.Int(payload?["emoji_index"]) is not { } index || index is < 0 or >= EmojiCount)
            return Refusal("No such emoji.");
        Send(table, "received_emoji", new JsonObject
        {
            ["room"] = table.Room,
            ["position"] = Digits(seat.Position),
            ["emoji_index"] = Digits(index),
        }, except: seat.UserId);
        return new JsonObject { ["status"] = 1 };
    }

    JsonObject RequestTokens(SocketClient client, JsonNode? payload)
    {
        if (Seated(client, payload) is not var (table, _))
            return Refusal("You are not at this table.");
        client.Emit("tokenList", new JsonObject { ["tokens"] = table.TokenList() });
        return new JsonObject { ["status"] = 1 };
    }

    // ---- plumbing ----

    (MatchTable, MatchSeat)? Seated(SocketClient client, JsonNode? payload)
    {
        // Finds the sender's seat by connection and room. A missing room becomes an empty string,
        // which is looked up like any other code, and a player who left no longer counts as
        // seated. The callers' "is not var (table, seat)" test is true when this returns null.
        if (client.UserId is not { } userId || !live.TryGetValue(Payload.Text(payload?["room"]) ?? "", out var table)
            || table.SeatOf(userId) is not { Left: false } seat)
            return null;
        return (table, seat);
    }

    (MatchTable, MatchSeat)? Mover(SocketClient client, JsonNode? payload) =>
        Seated(client, payload) is var (table, seat) && table.Stage == MatchStage.Running && table.CurrentTurn == seat.Position
            && seat.InPlay ? (table, seat) : null;

    /// <summary>
    /// Holds one step per table, so a later call replaces an earlier one. A delay of zero queues a
    /// tick at once, and that tick waits until the current holder releases the gate.
    /// </summary>
    void Schedule(MatchTable table, int delayMs, Action step)
    {
        table.DueMs = clock.NowMs + delayMs;
        table.Due = step;
        if (delayMs <= 0)
            ThreadPool.QueueUserWorkItem(_ => Tick());
    }

    void Tick()
    {
        lock (gate)
        {
            var now = clock.NowMs;
            // Works on a copy, because Finish and Cancel remove tables from live during the loop.
            foreach (var table in live.Values.ToList())
            {
                try
                {
                    if (table.Due is { } due && now >= table.DueMs)
                    {
                        // Cleared before the call, since the step often schedules the next one,
                        // which clearing afterwards would erase.
                        table.Due = null;
                        due();
                    }
                    else if (table.Stage == MatchStage.Running && table.Due is null && table.Step != TurnStep.Busy && now >= table.DeadlineMs)
                        MissTurn(table);
                    else if (table.Stage == MatchStage.Waiting && now >= table.WaitUntilMs + 5000 && table.WaitUntilMs > 0)
                        Cancel(table);
                }
                catch (Exception e)
                {
                    // Caught per table, so that a failure at one does not keep the others from
                    // being served in the same tick.
                    Console.Error.WriteLine($"sandbox: table {table.Room} failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }

    /// <summary>
    /// Goes to every connection of each seated player. The player in except is left out because the
    /// handler's own answer already tells them, and includeLeft lets end_game reach players who
    /// left.
    /// </summary>
    void Send(MatchTable table, string name, JsonObject payload, long? except = null, bool includeLeft = false)
    {
        var users = table.Seated.Where(s => s.UserId != except && (includeLeft || !s.Left)).Select(s => s.UserId).ToHashSet();
        foreach (var client in hub.Clients)
            if (client.UserId is { } id && users.Contains(id))
                client.Emit(name, payload);
    }

    /// <summary>
    /// Read when needed rather than in the constructor, since the server may not have its addresses
    /// until it has started. The result ends in one slash.
    /// </summary>
    string BaseUrl()
    {
        var address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://127.0.0.1/";
        return address.TrimEnd('/') + "/";
    }

    /// <summary>
    /// Some events carry their numbers as text, written the same way under any system culture.
    /// </summary>
    static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Status 0 marks a refusal, as 1 marks success.
    /// </summary>
    static JsonObject Refusal(string message) => new() { ["status"] = 0, ["message"] = message };
}
