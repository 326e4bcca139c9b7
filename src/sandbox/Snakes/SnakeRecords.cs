/*
 * Keeps the matches of the game in the snl_records table and moves stakes, prizes and refunds
 * through Wallet. The routes set up in Map all go through Handle, which opens the encrypted body,
 * then runs Sweep and the requested operation inside one database.Write. A record begins as open,
 * may become started, and ends as decided or abandoned. Money and state change in the same write,
 * which is what keeps a prize or a refund from being paid twice. Amounts are whole units in
 * requests and replies, and cents in the table and the wallets.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;

namespace Korvine.Sandbox;

/// <summary>
/// The match records of the two-player snakes game. Both devices report the same match: the first create names
/// it and takes both stakes, a repeat returns the same record, the first result decides it and pays the pot once.
/// A record that stops being reported is abandoned and both stakes go back.
/// </summary>
sealed class SnakeRecords : IEndpoints
{
    /// <summary>
    /// Taken from the whole pot, not from each stake: two stakes of 500 cents make a pot of 1000, a
    /// fee of 100 and a prize of 900.
    /// </summary>
    public const int FeePercent = 10;
    /// <summary>
    /// Counted from active_ms, which is set on creation, on the first start and on each accepted
    /// time update. Clients have to report more often than this to keep a match alive.
    /// </summary>
    public static readonly TimeSpan AbandonAfter = TimeSpan.FromSeconds(60);

    readonly Database database;
    readonly Wallet wallet;
    readonly SandboxClock clock;

    public SnakeRecords(Database database, Wallet wallet, SandboxClock clock, IConfiguration configuration)
    {
        this.database = database;
        this.wallet = wallet;
        this.clock = clock;
        // The pair the clients are given; nothing is built in.
        Key = configuration["KORVINE_SANDBOX_CIPHER_KEY"] ?? Environment.GetEnvironmentVariable("KORVINE_SANDBOX_CIPHER_KEY") ?? "";
        // The configuration value wins over the environment variable of the same name. The sizes
        // are not checked here but in Open, so a pair of the wrong length shows up as "Invalid
        // request" replies and not as a startup error.
        Iv = configuration["KORVINE_SANDBOX_CIPHER_IV"] ?? Environment.GetEnvironmentVariable("KORVINE_SANDBOX_CIPHER_IV") ?? "";
        // The a_ and b_ columns hold how much of each stake came from the main and the win wallet,
        // which Sweep needs to refund the same split. An existing table is left as it is, so a
        // column added here does not reach a database that already has one.
        database.Write(db => db.Exec("""
            CREATE TABLE IF NOT EXISTS snl_records (
                room_code TEXT PRIMARY KEY,
                room_guid TEXT NOT NULL UNIQUE,
                stake_cents INTEGER NOT NULL,
                player_a INTEGER NOT NULL REFERENCES users(id),
                player_b INTEGER NOT NULL REFERENCES users(id),
                a_main INTEGER NOT NULL, a_win INTEGER NOT NULL, b_main INTEGER NOT NULL, b_win INTEGER NOT NULL,
                state TEXT NOT NULL CHECK (state IN ('open', 'started', 'decided', 'abandoned')),
                winner INTEGER,
                prize_cents INTEGER NOT NULL DEFAULT 0,
                active_ms INTEGER NOT NULL);
            """));
    }

    /// <summary>
    /// Read again on each request, so a new value applies from the next one. Both are measured in
    /// UTF-8 bytes.
    /// </summary>
    public string Key { get; set; }
    public string Iv { get; set; }

    public void Map(IEndpointRouteBuilder routes)
    {
        // The third argument is the form field that holds the encrypted body, and it differs from
        // route to route.
        routes.MapSignedIn("request-game", (r, s) => Handle(r, s, "requestGameValue", RequestGame));
        routes.MapSignedIn("create-game-record", (r, s) => Handle(r, s, "createGameValue", CreateRecord));
        routes.MapSignedIn("start-game", (r, s) => Handle(r, s, "startGameValue", StartGame));
        routes.MapSignedIn("update-game-time", (r, s) => Handle(r, s, "updateGameValue", UpdateTime));
        routes.MapSignedIn("end-game", (r, s) => Handle(r, s, "endGameValue", EndGame));
    }

    IResult Handle(FormRequest request, Session session, string field, Func<Db, long, Dictionary<string, string>, IResult> work)
    {
        Dictionary<string, string>? body;
        // Bad base64, a failed decryption and JSON of the wrong shape end in the same reply as a
        // token mismatch, so the client is not told which step failed.
        try { body = Open(request[field] ?? ""); }
        catch (Exception e) when (e is CryptographicException or FormatException or JsonException or ArgumentException) { body = null; }
        // The sealed body must speak for the same session as the form.
        if (body == null || !body.TryGetValue("token", out var t) || t != request["token"]) return Reply.Fail("Invalid request");
        // The refusal is caught outside database.Write, because the exception has to leave the
        // transaction to undo it. Caught inside, the changes made so far would be kept.
        try
        {
            return database.Write(db =>
            {
                // Sweeping first means the operation already sees an expired match as abandoned: a
                // late time update gets status 3 and does not revive it. The sweep runs only here,
                // so a stale match waits for the next valid request from any player.
                Sweep(db);
                return work(db, session.UserId, body);
            });
        }
        catch (RefusedException e) { return Reply.Fail(e.Message); }
    }

    // Thrown inside the transaction so that a half-made change goes with it.
    sealed class RefusedException(string message) : Exception(message);

    /// <summary>
    /// Gives null for a key or IV of the wrong size and throws on unreadable text; Handle treats
    /// both alike. The values must be JSON strings: "50" is accepted, while a bare 50 raises a
    /// JsonException.
    /// </summary>
    Dictionary<string, string>? Open(string text)
    {
        // 32 bytes select AES-256 and 16 bytes are one AES block. A character outside ASCII counts
        // as more than one byte.
        if (Encoding.UTF8.GetByteCount(Key) != 32 || Encoding.UTF8.GetByteCount(Iv) != 16) return null;
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        var plain = aes.DecryptCbc(Convert.FromBase64String(text), Encoding.UTF8.GetBytes(Iv), PaddingMode.PKCS7);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(plain);
    }

    /// <summary>
    /// Whole units from 1 to 100000. NumberStyles.None allows digits only, so "50" passes while
    /// "+50", " 50" and "50.0" do not.
    /// </summary>
    static bool Stake(Dictionary<string, string> body, out int stake) =>
        int.TryParse(body.GetValueOrDefault("bettingAmount"), NumberStyles.None, CultureInfo.InvariantCulture, out stake) && stake is > 0 and <= 100_000;

    /// <summary>
    /// Only reads: nothing is reserved, so the balance can change before the match is created, and
    /// Take checks it again there.
    /// </summary>
    IResult RequestGame(Db db, long user, Dictionary<string, string> body)
    {
        if (!Stake(body, out var stake)) return Reply.Fail("Invalid amount");
        var (main, win) = Balances(db, user);
        return main + win < Wallet.Cents(stake) ? Reply.Fail("Insufficient balance") : Reply.Ok("Game requested");
    }

    IResult CreateRecord(Db db, long user, Dictionary<string, string> body)
    {
        if (!Stake(body, out var stake)) return Reply.Fail("Invalid amount");
        var guid = body.GetValueOrDefault("roomGuid") ?? "";
        if (guid.Length is 0 or > 64 || body.GetValueOrDefault("noOfPlayers") != "2" || body.GetValueOrDefault("roomType") != "PUB")
            return Reply.Fail("Invalid request");
        var opponent = db.Scalar<long?>("SELECT id FROM users WHERE public_id = $p", ("$p", body.GetValueOrDefault("opponentId") ?? ""));
        // A null means that no user has this public id. The caller's own id is refused too, since
        // the two sides must be different players.
        if (opponent is not { } other || other == user) return Reply.Fail("Invalid opponent");

        var existing = db.Query("SELECT room_code, stake_cents, player_a, player_b FROM snl_records WHERE room_guid = $g",
            r => (Code: r.GetString(0), Stake: r.GetInt64(1), A: r.GetInt64(2), B: r.GetInt64(3)), ("$g", guid)).FirstOrDefault();
        // With no matching row FirstOrDefault gives a default tuple, whose Code is null.
        if (existing.Code != null)
        {
            // Each device names the other as its opponent, so the pair is compared both ways
            // round. If player 7 created the record against 9, the report from 9 against 7 matches
            // the second half. The return below comes before Take, so a repeat costs nothing.
            var samePair = (existing.A == user && existing.B == other) || (existing.A == other && existing.B == user);
            if (!samePair || existing.Stake != Wallet.Cents(stake)) return Reply.Fail("This room already holds another game");
            return Reply.Ok("Game record created", Created(existing.Code, stake));
        }
        string code;
        // The upper bound is exclusive, so the number runs from 100000 to 999999. A code already
        // in the table is drawn again, because room_code is the primary key.
        do code = "SNL" + RandomNumberGenerator.GetInt32(100000, 1000000).ToString(CultureInfo.InvariantCulture);
        while (db.Scalar<long>("SELECT COUNT(*) FROM snl_records WHERE room_code = $c", ("$c", code)) > 0);
        // Stakes, prize and refund all name the room code, so the game history sees one match.
        var cents = Wallet.Cents(stake);
        // The first report debits both players at once, without waiting for the opponent's own
        // report. The returned splits are stored with the record for a later refund.
        var a = Take(db, user, cents, code);
        var b = Take(db, other, cents, code);
        // One stake may already be taken when the other falls short. Throwing undoes it; returning
        // a failed reply here would keep the debit.
        if (a == null || b == null) throw new RefusedException("Insufficient balance");
        db.Exec("""
            INSERT INTO snl_records (room_code, room_guid, stake_cents, player_a, player_b, a_main, a_win, b_main, b_win, state, active_ms)
            VALUES ($c, $g, $s, $a, $b, $am, $aw, $bm, $bw, 'open', $now)
            """, ("$c", code), ("$g", guid), ("$s", cents), ("$a", user), ("$b", other),
            ("$am", a.Value.Main), ("$aw", a.Value.Win), ("$bm", b.Value.Main), ("$bw", b.Value.Win), ("$now", clock.NowMs));
        return Reply.Ok("Game record created", Created(code, stake));
    }

    /// <summary>
    /// The stake goes back in whole units as the client sent it, not in cents.
    /// </summary>
    static JsonObject Created(string code, int stake) => new() { ["bettingAmount"] = stake, ["noOfPlayers"] = 2, ["room"] = code };

    IResult StartGame(Db db, long user, Dictionary<string, string> body)
    {
        if (Find(db, body, user) is not { } r) return Reply.Fail("No such game");
        // Only an open record changes. A second start gets the same reply without renewing
        // active_ms, and a decided or abandoned record cannot be reopened this way.
        if (r.State == "open")
            db.Exec("UPDATE snl_records SET state = 'started', active_ms = $now WHERE room_code = $c", ("$now", clock.NowMs), ("$c", r.Code));
        return Reply.Ok("Game started");
    }

    IResult UpdateTime(Db db, long user, Dictionary<string, string> body)
    {
        if (Find(db, body, user) is not { } r) return Reply.Fail("No such game");
        // 3 tells the client the game is over on this side.
        if (r.State is "decided" or "abandoned") return Reply.Status(3, "Game is over");
        // A report from either player keeps the match alive for both. The state is left alone, so
        // an open match stays open.
        db.Exec("UPDATE snl_records SET active_ms = $now WHERE room_code = $c", ("$now", clock.NowMs), ("$c", r.Code));
        return Reply.Ok("Game time updated");
    }

    IResult EndGame(Db db, long user, Dictionary<string, string> body)
    {
        if (Find(db, body, user) is not { } r) return Reply.Fail("No such game");
        // The stakes have already gone back, so a prize now would be paid on top of the refund.
        if (r.State == "abandoned") return Reply.Fail("Game was abandoned");
        var status = body.GetValueOrDefault("winningStatus");
        // "Y" means the reporting player won and "N" that the other one did. The value must be
        // valid even when the match is already decided and it no longer matters.
        if (status is not ("Y" or "N")) return Reply.Fail("Invalid status");
        if (r.State != "decided")
        {
            // The first report decides; whatever either side reports later cannot change it.
            var winner = status == "Y" ? user : (r.A == user ? r.B : r.A);
            var pot = r.Stake * 2;
            // Integer arithmetic in cents: a pot of 10000 gives a fee of 1000 and a prize of 9000.
            // The division drops any fraction of the fee, which leaves it with the winner.
            var prize = pot - pot * FeePercent / 100;
            // The prize goes to the win wallet, whichever wallets the stakes came from.
            wallet.Move(db, winner, WalletKind.Win, prize, Histories.SnlPrize, r.Code);
            db.Exec("UPDATE snl_records SET state = 'decided', winner = $w, prize_cents = $p WHERE room_code = $c",
                ("$w", winner), ("$p", prize), ("$c", r.Code));
            // The copy in r predates the update. It is read again so that Winner and Prize are
            // filled in for the reply below.
            r = Find(db, body, user)!.Value;
        }
        // Only the winner is stored; the loser is the other player of the pair. Both devices
        // therefore get the same answer, whatever each reported.
        var loser = r.Winner == r.A ? r.B : r.A;
        return Reply.Ok("Game ended", new JsonArray(new JsonObject
        {
            ["winner"] = Side(db, r.Winner!.Value, 0, r.Prize),
            ["loser"] = Side(db, loser, r.Stake, 0),
        }));
    }

    /// <summary>
    /// Converts cents to whole units and drops the remainder, so 950 cents are shown as 9.
    /// </summary>
    JsonObject Side(Db db, long user, long lost, long won) => new()
    {
        ["username"] = db.Scalar<string>("SELECT username FROM users WHERE id = $u", ("$u", user)),
        ["profilepic"] = "",
        ["losing_amount"] = (int)(lost / 100),
        ["winning_amount"] = (int)(won / 100),
    };

    /// <summary>
    /// Winner is null and Prize is 0 until the match is decided.
    /// </summary>
    readonly record struct Record(string Code, long Stake, long A, long B, string State, long? Winner, long Prize);

    /// <summary>
    /// A wrong code and a match between other players both give null, so a caller cannot tell them
    /// apart. The cast to Record? matters: without it FirstOrDefault would give a zeroed struct in
    /// place of null.
    /// </summary>
    static Record? Find(Db db, Dictionary<string, string> body, long user) =>
        db.Query("SELECT room_code, stake_cents, player_a, player_b, state, winner, prize_cents FROM snl_records WHERE room_code = $c AND (player_a = $u OR player_b = $u)",
            r => (Record?)new Record(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4),
                r.IsDBNull(5) ? null : r.GetInt64(5), r.GetInt64(6)),
            ("$c", body.GetValueOrDefault("roomCode") ?? ""), ("$u", user)).FirstOrDefault();

    (long Main, long Win) Balances(Db db, long user) =>
        db.Query("SELECT main_cents, win_cents FROM users WHERE id = $u", r => (r.GetInt64(0), r.GetInt64(1)), ("$u", user)).First();

    /// <summary>The stake comes from the main wallet first, the rest from winnings.</summary>
    (long Main, long Win)? Take(Db db, long user, long cents, string reference)
    {
        // With 300 in main and 500 in win, a stake of 600 takes 300 from each and returns (300,
        // 300). A balance that is too low returns null before anything has moved.
        var (main, win) = Balances(db, user);
        if (main + win < cents) return null;
        var fromMain = Math.Min(main, cents);
        if (fromMain > 0) wallet.Move(db, user, WalletKind.Main, -fromMain, Histories.SnlFee, reference);
        if (cents - fromMain > 0) wallet.Move(db, user, WalletKind.Win, -(cents - fromMain), Histories.SnlFee, reference);
        return (fromMain, cents - fromMain);
    }

    /// <summary>Records nobody has reported on for a while are abandoned and refunded to the wallets they came from.</summary>
    void Sweep(Db db)
    {
        // The comparison is strict, so a match last active exactly AbandonAfter ago is still kept.
        var stale = db.Query("SELECT room_code, player_a, player_b, a_main, a_win, b_main, b_win FROM snl_records WHERE state IN ('open', 'started') AND active_ms < $t",
            r => (Code: r.GetString(0), A: r.GetInt64(1), B: r.GetInt64(2), Am: r.GetInt64(3), Aw: r.GetInt64(4), Bm: r.GetInt64(5), Bw: r.GetInt64(6)),
            ("$t", clock.NowMs - (long)AbandonAfter.TotalMilliseconds));
        foreach (var s in stale)
        {
            // Each player gets the full stake back with no fee taken, and parts of zero are
            // skipped so that no empty movement is made.
            if (s.Am > 0) wallet.Move(db, s.A, WalletKind.Main, s.Am, Histories.Refund, s.Code);
            if (s.Aw > 0) wallet.Move(db, s.A, WalletKind.Win, s.Aw, Histories.Refund, s.Code);
            if (s.Bm > 0) wallet.Move(db, s.B, WalletKind.Main, s.Bm, Histories.Refund, s.Code);
            if (s.Bw > 0) wallet.Move(db, s.B, WalletKind.Win, s.Bw, Histories.Refund, s.Code);
            // Takes the record out of the query above, so the next sweep does not refund it again.
            db.Exec("UPDATE snl_records SET state = 'abandoned' WHERE room_code = $c", ("$c", s.Code));
        }
    }
}
