using System.Globalization;
using System.Text.Json.Nodes;
using static Korvine.Sandbox.Payload;

namespace Korvine.Sandbox;

/// <summary>The lobby's use of the event socket: registration, the online count, the clock and private tables.</summary>
sealed class LobbyEvents(Database database, Sessions sessions, Accounts accounts, Tables tables, SocketHub hub, SandboxClock clock)
    : ISocketEvents
{
    // The stakes the lobby offers, by table size.
    static readonly int[] TwoPlayerFees = [20, 50, 100, 200, 300, 500, 1000, 2000, 3000];
    static readonly int[] FourPlayerFees = [20, 50, 100, 200, 300, 500, 1000];

    public void Map(SocketEvents events)
    {
        events.On("join", Join);
        events.On("get_online_players", (_, _) => new JsonObject { ["status"] = 1, ["count"] = hub.OnlineCount });
        events.On("srever_time", (_, _) => new JsonObject { ["status"] = 1, ["server_time"] = ServerTime() });
        events.On("createTable", CreateTable);
        events.OnLeave(client =>
        {
            if (client.UserId is not null)
                BroadcastCount();
        });
    }

    JsonObject Join(SocketClient client, JsonNode? payload)
    {
        if (Payload.SignedIn(sessions, payload) is not { } session)
            return Refusal(Reply.SessionExpired);
        var running = database.Read(db => tables.RunningMatchOf(db, session.UserId));
        var firstOfThisLink = client.UserId != session.UserId;
        client.UserId = session.UserId;
        if (firstOfThisLink)
            BroadcastCount();

        var answer = new JsonObject
        {
            ["status"] = 1,
            ["message"] = "Joined",
            ["server_time"] = ServerTime(),
            ["joined"] = running is null ? 0 : 1,
        };
        if (running is not null)
        {
            answer["no_of_tokens"] = running.NoOfTokens;
            answer["room"] = running.Room;
        }
        return answer;
    }

    JsonObject CreateTable(SocketClient client, JsonNode? payload)
    {
        if (Payload.SignedIn(sessions, payload) is not { } session)
            return Refusal(Reply.SessionExpired);
        var players = Payload.Int(payload?["no_of_players"]);
        var tokens = Payload.Int(payload?["no_of_tokens"]);
        var fee = Payload.Int(payload?["room_fee"]);
        if (players is not (2 or 4) || tokens is not (2 or 4))
            return Refusal("Please choose 2 or 4 players.");
        if (fee is not { } stake || !(players == 2 ? TwoPlayerFees : FourPlayerFees).Contains(stake))
            return Refusal("Please choose one of the entry fees.");

        return database.Write(db =>
        {
            var user = accounts.Find(db, session.UserId)!;
            if (tables.RunningMatchOf(db, user.Id) is not null)
                return Refusal("You are already playing a game.");
            // The fee is only checked here; it is taken when the match starts.
            if (user.MainCents + user.WinCents < Wallet.Cents(stake))
                return Refusal("Not enough amount in both wallet to create the game.");
            var room = tables.Create(db, user.Id, "private", Wallet.Cents(stake), players.Value, tokens.Value, clock.NowMs);
            return new JsonObject { ["status"] = 1, ["message"] = "Table created", ["room"] = room };
        });
    }

    void BroadcastCount() => hub.Broadcast("broadcast_count", new JsonObject { ["count"] = hub.OnlineCount });

    string ServerTime() => clock.NowMs.ToString(CultureInfo.InvariantCulture);
}
