/*
 * Drives the sandbox's socket endpoint over real loopback connections and checks the handshake,
 * joining, the online count, table creation and the heartbeat. Each test starts its own
 * TestSandbox, so accounts, tables and counts never carry over from another test, then connects
 * one or two SocketPeer clients. Send and Next work on raw frames, Emit returns the server's
 * answer to an event, and Event reads a broadcast by name. Tokens are fetched over HTTP with
 * SignIn first, because join and createTable identify the player by the token in their payload.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Korvine.Sandbox.Tests;

public class SocketTests
{
    [Fact]
    public async Task The_open_packet_carries_the_session_id_and_the_ping_timing()
    {
        // The two values differ from each other and from the defaults in Start (25000 and 20000),
        // so an ignored or swapped option fails the assertions below.
        await using var sandbox = await TestSandbox.Start(pingMs: 4000, pingTimeoutMs: 3000);
        var (peer, open) = await SocketPeer.Connect(sandbox.Host.Url);
        // A deconstructed tuple cannot be declared with await using, so the peer is bound to a
        // second variable. Being declared after the sandbox, it is disposed before it.
        await using var _ = peer;
        Assert.False(string.IsNullOrEmpty((string?)open["sid"]));
        Assert.Equal(4000, (int)open["pingInterval"]!);
        Assert.Equal(3000, (int)open["pingTimeout"]!);
        Assert.Empty(open["upgrades"]!.AsArray());

        // In Socket.IO framing 4 is a message and 0 a connect, here to the /admin namespace, with
        // the comma ending its name. The answer's 44 is the matching connect error.
        await peer.Send("40/admin,");
        Assert.Equal("44/admin,{\"message\":\"Invalid namespace\"}", await peer.Next());
    }

    [Theory]
    [InlineData("EIO=3&transport=websocket")]
    [InlineData("EIO=4&transport=polling")]
    public async Task Only_protocol_4_over_websocket_is_served(string query)
    {
        // Each row breaks one condition and keeps the other: version 3 over websocket, then
        // version 4 over polling.
        await using var sandbox = await TestSandbox.Start();
        using var reply = await sandbox.Http.GetAsync("socket.io/?" + query);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Fact]
    public async Task Join_registers_the_player_and_answers_with_the_server_clock()
    {
        await using var sandbox = await TestSandbox.Start();
        // A fixed clock makes the answers exact. 1_800_000_123_456 ms comes back as a string of
        // the same digits, and the later advance of two seconds adds 2000 to give 1800000125456.
        sandbox.Host.Clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_123_456));
        var token = await sandbox.SignIn();
        var (peer, _) = await SocketPeer.Connect(sandbox.Host.Url);
        await using var __ = peer;

        var answer = await peer.Emit("join", new JsonObject { ["token"] = token, ["platform"] = "Android" });
        Assert.Equal(1, (int)answer["status"]!);
        Assert.Equal("1800000123456", (string)answer["server_time"]!);
        // No seat at a running match gives 0 here; the running-match test below covers the 1.
        Assert.Equal(0, (int)answer["joined"]!);
        // The broadcast reaches the player who joined as well, since this is the sole connection.
        Assert.Equal(1, (int)(await peer.Event("broadcast_count"))["count"]!);
        Assert.Equal(1, (int)(await peer.Emit("get_online_players", []))["count"]!);

        sandbox.Host.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("1800000125456", (string)(await peer.Emit("srever_time", []))["server_time"]!);
    }

    [Fact]
    public async Task Join_with_a_bad_or_pending_token_is_refused_and_not_counted()
    {
        await using var sandbox = await TestSandbox.Start();
        // login alone yields a token that otp_verify has not confirmed yet.
        var pending = (string)(await sandbox.Post("login", ("mobile_no", "9000000002")))["data"]!["token"]!;
        var (peer, _) = await SocketPeer.Connect(sandbox.Host.Url);
        await using var __ = peer;
        // Four kinds of bad token: unconfirmed, well-formed but unknown, a JSON number, and null.
        // All go over one connection, so a refusal must be answered with status 0 and leave the
        // socket usable for the next attempt.
        foreach (var token in new JsonNode?[] { pending, new string('0', 64), 12, null })
            Assert.Equal(0, (int)(await peer.Emit("join", new JsonObject { ["token"] = token, ["platform"] = "Android" }))["status"]!);
        // The peer is connected but has not joined, so it must not count as online.
        Assert.Equal(0, (int)(await peer.Emit("get_online_players", []))["count"]!);
    }

    [Fact]
    public async Task A_player_at_a_running_match_is_told_to_go_back_to_it()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(2);
        var services = sandbox.Host.Services;
        // The running match is built straight in the database: a two-player table is created, user
        // 2 is seated and the state is set to running. User 2 is the account SignIn(2) signs in.
        // The other seat stays empty, as join needs just the player's own seat.
        services.GetRequiredService<Database>().Write(db =>
        {
            var tables = services.GetRequiredService<Tables>();
            var room = tables.Create(db, null, "public", 2000, players: 2, tokens: 2, now: 0);
            tables.Seat(db, room, userId: 2, position: 0);
            tables.SetState(db, room, TableState.Running);
        });
        var (peer, _) = await SocketPeer.Connect(sandbox.Host.Url);
        await using var __ = peer;

        var answer = await peer.Emit("join", new JsonObject { ["token"] = token, ["platform"] = "Android" });
        Assert.Equal(1, (int)answer["joined"]!);
        Assert.Equal(2, (int)answer["no_of_tokens"]!);
    }

    /// <summary>
    /// Account 1 holds 1000 in the main wallet and 500 in winnings; accounts 2 and 3 hold 1000 and
    /// 0. A fee of 1000 is therefore within reach of account 3, while 2000 is beyond account 2. The
    /// last two rows try a table for three and a fee that is not a number.
    /// </summary>
    [Theory]
    [InlineData(1, "2", "1000", "4", 1)]
    [InlineData(3, "4", "1000", "4", 1)] // exactly the main wallet
    [InlineData(2, "2", "2000", "4", 0)] // more than both wallets hold
    [InlineData(1, "4", "2000", "4", 0)] // not a four-player fee
    [InlineData(1, "3", "100", "4", 0)]
    [InlineData(1, "2", "abc", "4", 0)]
    public async Task CreateTable_checks_the_stake_against_both_wallets(int account, string players, string fee, string tokens, int status)
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(account);
        var (peer, _) = await SocketPeer.Connect(sandbox.Host.Url);
        await using var __ = peer;

        var answer = await peer.Emit("createTable", new JsonObject
        {
            ["token"] = token,
            ["no_of_players"] = players,
            ["room_fee"] = fee,
            ["no_of_tokens"] = tokens,
        });
        Assert.Equal(status, (int)answer["status"]!);
        // Both outcomes need a text for the player, while the six-digit room code comes with
        // success alone.
        Assert.False(string.IsNullOrEmpty((string?)answer["message"]));
        if (status == 1)
            Assert.Matches("^[0-9]{6}$", (string)answer["room"]!);
        else
            Assert.Null(answer["room"]);
        var (main, win) = await Balances(sandbox, token);
        Assert.Equal(account == 1 ? (1000m, 500m) : (1000m, 0m), (main, win)); // a stake is only taken when the match starts
    }

    [Fact]
    public async Task CreateTable_without_a_session_is_refused()
    {
        await using var sandbox = await TestSandbox.Start();
        var (peer, _) = await SocketPeer.Connect(sandbox.Host.Url);
        await using var __ = peer;
        // The token has the usual 64 characters but no sign-in issued it.
        var answer = await peer.Emit("createTable", new JsonObject
        {
            ["token"] = new string('f', 64),
            ["no_of_players"] = "2",
            ["room_fee"] = "20",
            ["no_of_tokens"] = "4",
        });
        Assert.Equal(0, (int)answer["status"]!);
    }

    [Fact]
    public async Task The_server_pings_and_drops_a_client_that_stops_answering()
    {
        await using var sandbox = await TestSandbox.Start(pingMs: 100, pingTimeoutMs: 1000);
        var (peer, _) = await SocketPeer.Connect(sandbox.Host.Url);
        await using var __ = peer;
        // Frame 2 is the server's ping and 3 the client's pong. Three answered rounds show that
        // the connection survives while pongs arrive. After the loop nothing answers, so the
        // server should close about 1.1 s later (100 ms interval plus 1000 ms timeout); 10 s
        // leaves room for a slow machine.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("2", await peer.Next(f => f == "2"));
            await peer.Send("3");
        }
        Assert.True(await peer.ClosedWithin(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_dropped_player_leaves_the_online_count()
    {
        await using var sandbox = await TestSandbox.Start();
        var (watcher, _) = await SocketPeer.Connect(sandbox.Host.Url);
        await using var ___ = watcher;
        Assert.Equal(1, (int)(await watcher.Emit("join", new JsonObject { ["token"] = await sandbox.SignIn(1) }))["status"]!);
        // Reading the watcher's own count first keeps the next two reads lined up with the
        // leaver's join (2) and its drop (1).
        Assert.Equal(1, (int)(await watcher.Event("broadcast_count"))["count"]!);

        // The leaver has no await using, because disposing it is the step under test.
        var (leaver, _) = await SocketPeer.Connect(sandbox.Host.Url);
        await leaver.Emit("join", new JsonObject { ["token"] = await sandbox.SignIn(3) });
        Assert.Equal(2, (int)(await watcher.Event("broadcast_count"))["count"]!);
        await leaver.DisposeAsync();
        Assert.Equal(1, (int)(await watcher.Event("broadcast_count"))["count"]!);
    }

    /// <summary>
    /// Reads the balances through auto_login, as a client would see them, in rupees rather than the
    /// cents the database stores.
    /// </summary>
    static async Task<(decimal Main, decimal Win)> Balances(TestSandbox sandbox, string token)
    {
        var record = (await sandbox.Post("auto_login", ("token", token)))["data"]!;
        return ((decimal)record["main_wallet"]!, (decimal)record["win_wallet"]!);
    }
}
