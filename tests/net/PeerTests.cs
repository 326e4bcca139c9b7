/*
 * Drives an EventSocketClient against a Socket.IO server in a node process, both made anew for
 * each test. Client events reach the test through Deliver, which Frames and FramesFor call every
 * few milliseconds, and the subscribed handlers write them to seen. The server's side is read as
 * JSON lines through server.Wait and steered by server.Send. ConnectAndWait brings up the first
 * link, and DropAndRecover holds the steps shared by the four ways of losing it.
 */
using System.Text.Json;
using Korvine.Net.SocketIo;

namespace Korvine.Net.Tests;

/// <summary>Our client against an event-socket server we did not write.</summary>
public sealed class PeerTests : IDisposable
{
    const int PingInterval = 500, PingTimeout = 500;

    readonly NodePeer server;
    readonly EventSocketClient client;
    readonly List<string> seen = [];
    /// <summary>
    /// Locked on writing because the client may log from another thread; seen is not, as its
    /// handlers run inside Deliver on the test's thread.
    /// </summary>
    readonly List<string> log = [];
    /// <summary>
    /// Stays at zero unless a test moves it, so waiting handlers do not grow old during slow runs.
    /// </summary>
    TimeSpan now;

    public PeerTests()
    {
        server = new NodePeer("server.js", PingInterval.ToString(), PingTimeout.ToString());
        // The script prints its port once it listens, so a line such as "listening 4000" gives
        // "4000" and the client cannot start too early.
        var port = server.WaitLine(l => l.StartsWith("listening ")).Split(' ')[1];
        client = new EventSocketClient(new Uri("ws://127.0.0.1:" + port), new EventSocketOptions
        {
            Clock = () => now,
            ReconnectDelay = TimeSpan.FromMilliseconds(50),
            ReconnectDelayMax = TimeSpan.FromMilliseconds(200),
            Log = line => { lock (log) log.Add(line); },
        });
        foreach (var name in new[] { "connect", "connect_error", "disconnect", "e1", "e2", "e3", "खेल \"शुरू\"" })
            client.Subscribe(name, m => seen.Add($"{m.Name} {m}"));
    }

    /// <summary>
    /// The client goes first, so it is not left retrying against a server that has ended.
    /// </summary>
    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds.</summary>
    void Frames(Func<bool> done, string what, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            client.Deliver();
            if (done()) return;
            if (DateTime.UtcNow > until)
                Assert.Fail($"{what}: not within {seconds} s. Seen: {string.Join(" | ", seen)}. Log: {string.Join(" | ", log)}");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Runs frames with no condition to stop on, for tests that show nothing more happens.
    /// </summary>
    void FramesFor(double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            client.Deliver();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// A prefix ending in a space keeps "connect " from also counting connect_error entries.
    /// </summary>
    int Count(string prefix) => seen.Count(s => s.StartsWith(prefix, StringComparison.Ordinal));

    string ConnectAndWait()
    {
        client.Connect();
        Frames(() => Count("connect ") == 1, "first connect");
        // Takes the server's first connected line out of the queue, so a later wait for one finds
        // the next session.
        var sid = server.Wait("connected").GetProperty("connected").GetString();
        Assert.Equal(sid, client.SessionId);
        return sid!;
    }

    [NodeFact]
    public void Events_come_before_acknowledgements_and_answers_find_their_handlers()
    {
        ConnectAndWait();
        seen.Clear();

        client.Emit("burst", null, m => seen.Add("burst ack " + m));
        // Waits on Queued without calling Deliver, so that the three events and the answer meet in
        // a single frame.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (client.Queued < 4 && DateTime.UtcNow < until) Thread.Sleep(5);
        client.Deliver(); // one frame with all four queued
        Assert.Equal(["e1 [{\"n\":1}]", "e2 [{\"n\":2}]", "e3 [{\"n\":3}]", "burst ack [{\"status\":1}]"], seen);

        // Each answer finds its own handler, also when answers come out of emit order.
        seen.Clear();
        client.Emit("later", null, m => seen.Add("later " + m));
        for (var i = 0; i < 3; i++)
        {
            // A copy for each round: the handlers run after the loop, when i is already 3.
            var n = i.ToString();
            client.Emit("echo", new Dictionary<string, string> { ["n"] = n }, m => seen.Add($"echo{n} {m}"));
        }
        Frames(() => seen.Count == 4, "four answers");
        Assert.Equal(["echo0 [{\"n\":\"0\"}]", "echo1 [{\"n\":\"1\"}]", "echo2 [{\"n\":\"2\"}]", "later [{\"late\":true}]"], seen);
        Assert.Equal(0, client.WaitingAcks);

        // Every emitted value travels as a JSON string; no payload means the empty object.
        Assert.Equal("[{}]", server.Wait("got", "later").GetProperty("args").GetRawText());
        // Lines must be asked for in the order they were sent, since a wait discards what it
        // passes over; this finds the first echo.
        Assert.Equal("[{\"n\":\"0\"}]", server.Wait("got", "echo").GetProperty("args").GetRawText());
    }

    [NodeFact]
    public void Hindi_quotes_and_escapes_arrive_whole_both_ways()
    {
        ConnectAndWait();
        const string text = "नमस्ते \"दोस्त\" \\ ✓ 🎲";
        string? answered = null;
        client.Emit("echo", new Dictionary<string, string> { ["message"] = text, ["नाम"] = "रवि" },
            m => answered = m.Data.String("message") + "|" + m.Data.String("नाम"));
        Frames(() => answered is not null, "echo of non-ASCII text");
        Assert.Equal(text + "|रवि", answered);
        Assert.Equal(text, server.Wait("got", "echo").GetProperty("args")[0].GetProperty("message").GetString());

        server.Send(new { cmd = "emit", @event = "खेल \"शुरू\"", args = new object[] { new { room = "४२ \"A\"" } } });
        Frames(() => Count("खेल") == 1, "event with a non-ASCII name");
        var m = seen.Single(s => s.StartsWith("खेल", StringComparison.Ordinal));
        Assert.Equal("खेल \"शुरू\" [{\"room\":\"४२ \\\"A\\\"\"}]", m);
    }

    [NodeFact]
    public void The_client_answers_pings_and_stays_up()
    {
        var sid = ConnectAndWait();
        // Comes to 2.5 seconds, over twice the one second after which an unanswered ping would
        // cost the link.
        FramesFor((PingInterval + PingTimeout) * 2.5 / 1000);
        Assert.Equal(1, Count("connect "));
        Assert.Equal(0, Count("disconnect "));
        Assert.Equal(sid, client.SessionId);
        Assert.DoesNotContain(server.Drain(), l => l.Contains("\"disconnected\""));
    }

    [NodeFact]
    public void A_clean_close_is_noticed_and_recovered() => DropAndRecover("close", 3);

    [NodeFact]
    public void A_tcp_reset_is_noticed_and_recovered() => DropAndRecover("reset", 3);

    [NodeFact]
    public void A_server_side_disconnect_is_noticed_and_recovered() => DropAndRecover("kick", 3);

    /// <summary>
    /// The limit comes to 3 seconds: one for interval and timeout, two to spare.
    /// </summary>
    [NodeFact]
    public void A_silent_link_is_noticed_by_the_missing_pings_and_recovered() =>
        // Noticed after the ping deadline, not by any close: give it little more than that.
        DropAndRecover("silence", (PingInterval + PingTimeout) / 1000.0 + 2);

    void DropAndRecover(string how, double noticeWithin)
    {
        var sid = ConnectAndWait();
        string? lost = null;
        // The server gives this no answer and the clock stands still, so its handler is the one
        // still waiting at the end.
        client.Emit("silent", null, _ => lost = "ran");

        server.Send(new { cmd = how });
        // The time allowed for noticing starts only when the server says it has broken the link.
        server.Wait("done", how);
        Frames(() => Count("disconnect ") == 1, how + ": disconnect raised", noticeWithin);
        Frames(() => Count("connect ") == 2, how + ": connect raised again");
        Assert.Equal(["connect []", "disconnect []", "connect []"], seen);
        if (how == "silence") lock (log) Assert.Contains(log, l => l.Contains("no ping"));
        Assert.NotEqual(sid, client.SessionId);
        Assert.Equal(client.SessionId, server.Wait("connected", client.SessionId).GetProperty("connected").GetString());

        // The new link carries events and answers; the handler waiting from before is still waiting.
        string? answer = null;
        client.Emit("echo", new Dictionary<string, string> { ["after"] = how }, m => answer = m.Data.String("after"));
        Frames(() => answer is not null, how + ": echo after reconnection");
        Assert.Equal(how, answer);
        Assert.Null(lost);
        Assert.Equal(1, client.WaitingAcks);
    }

    [NodeFact]
    public void A_refused_connection_raises_connect_error_and_emits_wait_for_the_link()
    {
        server.Send(new { cmd = "refuse", on = true });
        // The refusal must be in force before Connect, or the first try could succeed.
        server.Wait("done", "refuse");
        string? answer = null;
        client.Emit("echo", new Dictionary<string, string> { ["early"] = "1" }, m => answer = m.Data.String("early"));
        client.Connect();
        Frames(() => Count("connect_error ") >= 2, "connect errors, retried");
        Assert.Equal("connect_error [{\"message\":\"नहीं \\\"now\\\"\"}]", seen[0]);
        Assert.Equal(0, Count("connect "));

        server.Send(new { cmd = "refuse", on = false });
        Frames(() => answer is not null, "the early emit answered once accepted");
        Assert.Equal(1, Count("connect "));
        Assert.Equal("1", answer);
    }

    [NodeFact]
    public void An_answer_after_thirty_seconds_of_the_clock_never_runs()
    {
        ConnectAndWait();
        var ran = false;
        client.Emit("later", null, _ => ran = true); // answered 0.3 s later
        // The handler was registered at zero, so this reaches the limit and the next frame forgets
        // it.
        now = TimeSpan.FromSeconds(30);
        client.Deliver();
        // Makes sure the answer was really sent; the frames after it give it time to arrive.
        server.Wait("acked", "later");
        FramesFor(0.2);
        Assert.False(ran);
        Assert.Equal(0, client.WaitingAcks);
    }

    [NodeFact]
    public void Close_says_goodbye_stays_closed_and_connect_opens_again()
    {
        ConnectAndWait();
        client.Close();
        Frames(() => Count("disconnect ") == 1, "disconnect after close");
        // Socket.IO gives this reason when the client sends a disconnect packet, not when the
        // socket merely drops.
        Assert.Equal("client namespace disconnect", server.Wait("disconnected").GetProperty("reason").GetString());
        // Longer than the greatest reconnect delay of 200 ms, so an unwanted retry would show.
        FramesFor(0.5);
        // Drain returns the whole history, so the first connection is the single match; the
        // opening quote keeps "disconnected" out.
        Assert.Single(server.Drain(), l => l.Contains("\"connected\""));
        Assert.False(client.IsAlive);

        client.Connect();
        Frames(() => Count("connect ") == 2, "connect after reopening");
        Assert.Equal(["connect []", "disconnect []", "connect []"], seen);
    }
}
