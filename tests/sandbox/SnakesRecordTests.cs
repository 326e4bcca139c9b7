/*
 * Plays two devices against the game-record endpoints and checks the wallets directly in the
 * database. Start signs in players 1 and 2 and gives the running endpoints the test's key and IV;
 * each Device then seals its calls with the same pair. Requests and replies state money in whole
 * units while the tables hold cents, so a stake of 50 moves 5000. The database totals show whether
 * stakes, pot and refunds were booked once.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Korvine.Sandbox.Tests;

/// <summary>Both devices of a match report it; the record, the stakes and the pot come out once whatever they say.</summary>
public class SnakesRecordTests
{
    /// <summary>
    /// Used as UTF-8 bytes: 32 for an AES-256 key and 16 for the IV, which must equal the block
    /// size. Other lengths could make the cipher throw.
    /// </summary>
    const string Key = "0123456789abcdef0123456789abcdef", Iv = "abcdef9876543210";

    sealed class Device(TestSandbox sandbox, string token, string id)
    {
        public string Token { get; } = token;
        public string Id { get; } = id;

        /// <summary>
        /// Seals the members as a JSON object with AES-CBC and sends it as Base64 in the named
        /// field. The token goes both inside the sealed body and beside it as a plain field.
        /// </summary>
        public Task<JsonObject> Call(string path, string field, params (string, string)[] members)
        {
            var body = new Dictionary<string, string> { ["token"] = Token };
            foreach (var (k, v) in members) body[k] = v;
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(Key);
            var sealedBody = Convert.ToBase64String(aes.EncryptCbc(JsonSerializer.SerializeToUtf8Bytes(body), Encoding.UTF8.GetBytes(Iv)));
            return sandbox.Post(path, ("token", Token), (field, sealedBody));
        }

        public Task<JsonObject> Create(string opponent, string guid, int stake) => Call("create-game-record", "createGameValue",
            ("opponentId", opponent), ("bettingAmount", stake.ToString()), ("roomGuid", guid), ("noOfPlayers", "2"), ("roomType", "PUB"));

        public Task<JsonObject> End(string room, string status) => Call("end-game", "endGameValue", ("roomCode", room), ("winningStatus", status));
    }

    static async Task<(TestSandbox, Device, Device, Database)> Start()
    {
        var sandbox = await TestSandbox.Start();
        // Single makes the setup fail at once unless exactly one SnakeRecords is registered.
        var records = sandbox.Host.Services.GetServices<IEndpoints>().OfType<SnakeRecords>().Single();
        records.Key = Key;
        records.Iv = Iv;
        var database = sandbox.Host.Services.GetRequiredService<Database>();
        // The mobile number is a fixed prefix plus n, so 1 gives 9000000001; n must be a single
        // digit to keep the length. The caller of Start has to dispose the returned sandbox.
        async Task<Device> Sign(int n) => new(sandbox, await sandbox.SignIn(n),
            database.Read(db => db.Scalar<string>("SELECT public_id FROM users WHERE mobile = $m", ("$m", $"900000000{n}")))!);
        return (sandbox, await Sign(1), await Sign(2), database);
    }

    /// <summary>
    /// Sums both wallets of all users, so money passing between players cancels out and only held
    /// stakes or a deduction from the pot show.
    /// </summary>
    static long Total(Database database) => database.Read(db => db.Scalar<long>("SELECT SUM(main_cents + win_cents) FROM users"));

    /// <summary>
    /// Gives main wallet first, then winnings, both in cents. First throws if the player has no
    /// row.
    /// </summary>
    static (long, long) Balance(Database database, int n) => database.Read(db =>
        db.Query("SELECT main_cents, win_cents FROM users WHERE mobile = $m", r => (r.GetInt64(0), r.GetInt64(1)), ("$m", $"900000000{n}")).First());

    [Fact]
    public async Task Both_creates_give_one_record_and_stakes_are_taken_once()
    {
        var (sandbox, a, b, database) = await Start();
        await using var _ = sandbox;
        var before = Total(database);

        var fromA = await a.Create(b.Id, "guid-1", 50);
        var fromB = await b.Create(a.Id, "guid-1", 50);
        var again = await a.Create(b.Id, "guid-1", 50);
        Assert.All(new[] { fromA, fromB, again }, r => Assert.Equal(1, (int)r["status"]!));
        Assert.Equal((string)fromA["data"]!["room"]!, (string)fromB["data"]!["room"]!);
        Assert.Equal((string)fromA["data"]!["room"]!, (string)again["data"]!["room"]!);
        // One stake of 50 units from each player, 5000 cents apiece, although three reports came
        // in.
        Assert.Equal(before - 2 * 5000, Total(database));

        // A report that does not fit the record changes nothing.
        Assert.Equal(0, (int)(await b.Create(a.Id, "guid-1", 100))["status"]!);
        Assert.Equal(0, (int)(await a.Create(a.Id, "guid-2", 50))["status"]!);
        Assert.Equal(0, (int)(await a.Call("request-game", "requestGameValue", ("bettingAmount", "5000")))["status"]!);
        // This stake is 500000 cents, more than player 1 holds in both wallets together, so it is
        // refused.
        Assert.Equal(0, (int)(await a.Create(b.Id, "guid-3", 5000))["status"]!);
        Assert.Equal(0, (int)(await sandbox.Post("create-game-record", ("token", a.Token), ("createGameValue", "not sealed")))["status"]!);
        Assert.Equal(before - 2 * 5000, Total(database));
        Assert.Equal(1, database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM snl_records")));
    }

    /// <summary>
    /// Each row holds what A and then B says of itself. A reports first, so Y makes player 1 the
    /// winner and N makes player 2 the winner, whatever B adds.
    /// </summary>
    [Theory]
    [InlineData("Y", "Y")] // both claim the win
    [InlineData("Y", "N")]
    [InlineData("N", "N")] // both claim the loss
    public async Task The_first_result_decides_and_the_pot_is_paid_once(string first, string second)
    {
        var (sandbox, a, b, database) = await Start();
        await using var _ = sandbox;
        var before = Total(database);
        var room = (string)(await a.Create(b.Id, "g", 100))["data"]!["room"]!;
        await b.Create(a.Id, "g", 100);

        var endA = await a.End(room, first);
        var endB = await b.End(room, second);
        // A contradicts its own first report; the balances below must not move because of it.
        await a.End(room, first == "Y" ? "N" : "Y");

        var winner = first == "Y" ? 1 : 2;
        Assert.Equal(1, (int)endB["status"]!);
        Assert.Equal((string)endA["data"]![0]!["winner"]!["username"]!, (string)endB["data"]![0]!["winner"]!["username"]!);
        // Two stakes of 100 make a pot of 200. The winner gets 180, and the missing 20 are the
        // 2000 cents by which the total falls below.
        Assert.Equal(180, (int)endB["data"]![0]!["winner"]!["winning_amount"]!);
        Assert.Equal(100, (int)endB["data"]![0]!["loser"]!["losing_amount"]!);
        // Item2 is the winnings wallet. Player 1 starts with 50000 cents there and player 2 with
        // none, so subtracting that start leaves the 18000 paid out.
        Assert.Equal(18000, Balance(database, winner).Item2 - (winner == 1 ? 50000 : 0));
        Assert.Equal(before - 2000, Total(database));
        // Status 3 is the answer for a match that is already over, whether by a result or, as in
        // the last test, by abandonment.
        Assert.Equal(3, (int)(await b.Call("update-game-time", "updateGameValue", ("roomCode", room)))["status"]!);
        // Each side's history shows the one match under its room code.
        foreach (var (device, pl) in new[] { (a, winner == 1 ? 80 : -100), (b, winner == 2 ? 80 : -100) })
            Assert.Equal((room, 100, pl), History(await sandbox.Post("snl-game-history", ("token", device.Token))).Single());
    }

    /// <summary>
    /// Reduces each entry to room, fee and net result in whole units: a winner at stake 100 shows
    /// 180 - 100 = 80, a loser -100, and a refunded match 0.
    /// </summary>
    static IEnumerable<(string, int, int)> History(JsonObject reply) =>
        ((JsonArray)reply["data"]!).Select(g => ((string)g!["room"]!, (int)g["fees"]!, (int)g["pl"]!));

    [Fact]
    public async Task A_record_nobody_reports_on_is_abandoned_and_refunded()
    {
        var (sandbox, a, b, database) = await Start();
        await using var _ = sandbox;
        var balances = (Balance(database, 1), Balance(database, 2), Balance(database, 3));
        var room = (string)(await a.Create(b.Id, "g", 500))["data"]!["room"]!;
        Assert.Equal(1, (int)(await a.Call("start-game", "startGameValue", ("roomCode", room)))["status"]!);
        // Player 1 pays from the main wallet then from winnings: the refund goes back to each.
        var c = new Device(sandbox, await sandbox.SignIn(3), database.Read(db => db.Scalar<string>("SELECT public_id FROM users WHERE mobile = '9000000003'"))!);
        Assert.Equal(1, (int)(await a.Create(c.Id, "g2", 600))["status"]!);
        // The stake of 500 left 50000 cents in the main wallet. The stake of 600 empties it and
        // takes the other 10000 from 50000 in winnings, leaving 40000.
        Assert.Equal((0L, 40000L), Balance(database, 1));

        // Moves the host's own clock just past the limit, so the test needs no real waiting.
        sandbox.Host.Clock.Advance(SnakeRecords.AbandonAfter + TimeSpan.FromSeconds(1));
        Assert.Equal(3, (int)(await a.Call("update-game-time", "updateGameValue", ("roomCode", room)))["status"]!);
        // A win claimed after the abandonment is refused; otherwise the pot would be paid on top
        // of the refund.
        Assert.Equal(0, (int)(await b.End(room, "Y"))["status"]!);
        Assert.Equal(balances, (Balance(database, 1), Balance(database, 2), Balance(database, 3)));
        Assert.Equal((room, 500, 0), History(await sandbox.Post("snl-game-history", ("token", b.Token))).Single());
    }
}
