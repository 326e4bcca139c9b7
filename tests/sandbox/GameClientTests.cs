/*
 * Runs the game's EventSocketClient against a live sandbox through the lobby's opening steps:
 * connect, join, then create a table. Each step is sent from the answer to the one before, while
 * broadcast_count arrives by itself. The test plays the game's frame loop, calling Deliver until
 * both the room and the count are in, and only then checks the values collected.
 */
using Korvine.Net.SocketIo;

namespace Korvine.Sandbox.Tests;

/// <summary>The game's own event-socket client against the sandbox, as the lobby uses it.</summary>
public class GameClientTests
{
    [Fact]
    public async Task The_game_client_registers_reads_the_clock_and_creates_a_table()
    {
        await using var sandbox = await TestSandbox.Start();
        // Set before the client connects, so that the server_time in the join answer can be
        // compared exactly.
        sandbox.Host.Clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(1_750_000_000_000));
        var token = await sandbox.SignIn(4);
        using var client = new EventSocketClient(new Uri($"ws://{sandbox.Host.Url.Authority}/"), new EventSocketOptions { Log = _ => { } });
        var seen = new List<string>();
        int? status = null, joined = null, online = null, created = null;
        string? time = null, room = null;

        client.Subscribe("connect", _ =>
        {
            seen.Add("connect");
            client.Emit("join", new Dictionary<string, string> { ["token"] = token, ["platform"] = "Android" }, m =>
            {
                (status, joined, time) = (m.Data.Number("status"), m.Data.Number("joined"), m.Data.String("server_time"));
                client.Emit("createTable", new Dictionary<string, string>
                {
                    ["token"] = token,
                    ["no_of_players"] = "4",
                    ["room_fee"] = "500",
                    ["no_of_tokens"] = "4",
                }, t => (created, room) = (t.Data.Number("status"), t.Data.String("room")));
            });
        });
        // Subscribed before Connect, so a count sent early is not missed.
        client.Subscribe("broadcast_count", m => online = m.Data.Number("count"));
        client.Connect();

        // The frame loop of the game, until everything has come back.
        for (var waited = 0; room is null || online is null; waited += 10)
        {
            // Each pass adds 10 for its 10 ms delay, so the wait gives up after about 1,000
            // passes, roughly ten seconds, instead of hanging.
            Assert.True(waited < 10_000, "no answer from the sandbox");
            client.Deliver();
            await Task.Delay(10);
        }
        // A single entry also shows that the client did not connect a second time along the way.
        Assert.Equal(["connect"], seen);
        Assert.False(string.IsNullOrEmpty(client.SessionId));
        Assert.Equal((1, 0, "1750000000000"), (status, joined, time));
        Assert.Equal(1, online);
        Assert.Equal(1, created);
        Assert.Matches("^[0-9]{6}$", room);
    }
}
