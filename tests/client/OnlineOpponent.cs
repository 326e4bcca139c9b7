/*
 * Plays one seat of an online match over its own socket, so that a test has someone to play
 * against. The constructor subscribes the handlers, connects and starts a thread that keeps
 * delivering messages; the handlers do the rest. Joining records the room, the seat and the
 * starting tokens, a turn message refreshes the tokens and answers with a roll, and a move message
 * picks a token and sends the move. The token list is a local copy, advanced when a move is
 * accepted and overwritten whenever the server sends its own list.
 */
using System.Globalization;
using System.Text.Json;
using Korvine.Net.SocketIo;

namespace Korvine.Client.Tests;

/// <summary>
/// The other players of an online match: one socket each, delivered on a thread of its own, rolling when asked
/// and moving the first token the server lists a legal move for.
/// </summary>
sealed class OnlineOpponent : IDisposable
{
    readonly EventSocketClient socket;
    readonly Thread pump;
    volatile bool stopping;
    readonly string token;
    string room = "";
    int position = -1;
    /// <summary>
    /// Progress of each own token: -1 before it comes out, 0 where it comes out, 56 the end, which
    /// no move may pass.
    /// </summary>
    int[] mine = [];
    string myId = "";
    int resyncs;
    bool moving;
    int[]? waitingMove;

    public OnlineOpponent(Uri server, string token, int players, int fee, int tokens)
    {
        this.token = token;
        socket = new EventSocketClient(new Uri($"ws://{server.Authority}/"), new EventSocketOptions { Log = _ => { } });
        socket.Subscribe("make_diceroll", OnTurn);
        socket.Subscribe("make_move", m => { if (Mine(m)) Move(m.Data.NumberList("dices_rolled")); });
        socket.Subscribe("token_killed", m =>
        {
            // A killed token returns to -1, so it again needs a 1 or a 6 to come out.
            foreach (var dead in m.Data.GetProperty("dead_tokens").EnumerateArray())
                if (dead.Number("user") == position) mine[dead.Number("token")] = -1;
        });
        socket.Subscribe("connect", _ => socket.Emit("joinPublicTabel", new Dictionary<string, string>
        {
            ["token"] = token,
            ["no_of_players"] = D(players),
            ["room_fee"] = D(fee),
            ["no_of_tokens"] = D(tokens),
        }, a =>
        {
            var table = a.Data.GetProperty("table");
            room = table.String("room");
            position = a.Data.Number("position");
            myId = table.GetProperty("users")[position].String("id");
            mine = Enumerable.Repeat(-1, tokens).ToArray();
        }));
        pump = new Thread(() =>
        {
            while (!stopping)
            {
                socket.Deliver();
                Thread.Sleep(2);
            }
        })
        { IsBackground = true };
        socket.Connect();
        pump.Start();
    }

    public bool Seated => position >= 0;

    static string D(int v) => v.ToString(CultureInfo.InvariantCulture);

    bool Mine(SocketMessage m) => m.Data.Text("room") == room && m.Data.TextNumber("position") == position;

    void OnTurn(SocketMessage m)
    {
        if (m.Data.Text("room") != room) return;
        // Counted for every player's turn in the room, so a move still waiting for its reply can
        // tell that the list was replaced meanwhile.
        resyncs++;
        foreach (var entry in m.Data.GetProperty("tokens").EnumerateArray())
            if (entry.Text("user_id") == myId) mine = entry.NumberList("tokens");
        if (!Mine(m)) return;
        var pending = m.Data.NumberList("dices_rolled").ToList();
        // Takes out one matching die only: rolled 6, 6 with dice 6 leaves "[6]".
        pending.Remove(m.Data.TextNumber("dice"));
        socket.Emit("dice_rolled", new Dictionary<string, string> { ["room"] = room, ["pending_dices"] = Dice(pending) }, _ => { });
    }

    static string Dice(IEnumerable<int> values) => "[" + string.Join(",", values) + "]";

    void Move(int[] pending)
    {
        // One move is in flight at a time; a later request is held, the newest replacing an older
        // one, until the reply arrives.
        if (moving) { waitingMove = pending; return; }
        foreach (var die in pending)
            for (var k = 0; k < mine.Length; k++)
            {
                var cell = mine[k];
                if (cell == -1 ? die is not (1 or 6) : cell == 56 || cell + die > 56) continue;
                var sent = resyncs;
                moving = true;
                socket.Emit("move_made", new Dictionary<string, string>
                {
                    ["room"] = room,
                    ["player_index"] = D(position),
                    ["token_index"] = D(k),
                    ["dice_value"] = D(die),
                    ["pending_dices"] = Dice(pending),
                }, a =>
                {
                    moving = false;
                    // Skipped after a resync, since adding the die to the fresh list could count
                    // the move twice.
                    if (a.Data.Number("status") == 1 && sent == resyncs) mine[k] = cell == -1 ? 0 : cell + die;
                    if (waitingMove is { } next) { waitingMove = null; Move(next); }
                });
                // Leaving here also keeps the captured k at the token that was sent.
                return;
            }
    }

    public void Dispose()
    {
        stopping = true;
        // The thread must end before the socket closes, and joining it from one of its own
        // handlers would never return.
        pump.Join();
        socket.Close();
    }
}
