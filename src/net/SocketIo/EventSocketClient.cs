using System.Diagnostics;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

[assembly: InternalsVisibleTo("Korvine.Net.Tests")]

namespace Korvine.Net.SocketIo;

/// <summary>Settings of an <see cref="EventSocketClient"/>.</summary>
public sealed class EventSocketOptions
{
    /// <summary>An acknowledgement handler still waiting this long after its emit is dropped and never runs.</summary>
    public TimeSpan AckTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock that measures acknowledgement ages; read when emitting and when delivering.</summary>
    public Func<TimeSpan> Clock { get; init; } = StopwatchClock();

    /// <summary>A number in [0, 1) for the jitter of the reconnection pause.</summary>
    public Func<double> Random { get; init; } = System.Random.Shared.NextDouble;

    /// <summary>The pause before the first reconnection attempt; it doubles with each failure up to the maximum.</summary>
    public TimeSpan ReconnectDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan ReconnectDelayMax { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long opening the websocket and receiving the open frame may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public Action<string> Log { get; init; } = Console.Error.WriteLine;

    static Func<TimeSpan> StopwatchClock()
    {
        var start = Stopwatch.GetTimestamp();
        return () => Stopwatch.GetElapsedTime(start);
    }
}

/// <summary>
/// The client of the event socket: one websocket to the match server that it keeps open from <see cref="Connect"/>
/// to <see cref="Close"/>, reconnecting after every drop. It receives on threads of its own; everything it hands to
/// the game runs inside <see cref="Deliver"/>, which the main thread calls once per frame.
/// </summary>
public sealed class EventSocketClient : IDisposable
{
    const string Path = "/socket.io/?EIO=4&transport=websocket";
    const int MaxMessage = 4 << 20;

    static readonly JsonElement emptyObject = JsonSerializer.Deserialize<JsonElement>("{}");

    readonly EventSocketOptions options;
    readonly Mailbox mailbox;
    readonly Channel<string> outgoing = Channel.CreateUnbounded<string>(new() { SingleReader = true });
    readonly object runLock = new();
    CancellationTokenSource? running;
    Session? current;
    int run; // bumped by every connect and close, so that a winding-down loop no longer speaks for the client
    volatile string sessionId = "";

    public EventSocketClient(Uri server, EventSocketOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        this.options = options ?? new EventSocketOptions();
        Endpoint = EndpointOf(server);
        mailbox = new Mailbox(this.options.Clock, this.options.AckTimeout, this.options.Log);
    }

    /// <summary>The websocket address: the server's scheme, host and port with the protocol's fixed path.</summary>
    public Uri Endpoint { get; }

    /// <summary>The transport session id of the current connection; empty before the first open.</summary>
    public string SessionId => sessionId;

    /// <summary>Whether the link is up right now (the game sees changes only at the next delivery).</summary>
    public bool IsAlive => mailbox.IsUp;

    /// <summary>Opens the connection and keeps it open, reconnecting after drops, until <see cref="Close"/>.</summary>
    public void Connect()
    {
        lock (runLock)
        {
            if (running is not null) return;
            running = new CancellationTokenSource();
            var (token, myRun) = (running.Token, ++run);
            _ = Task.Run(() => RunAsync(myRun, token));
        }
    }

    /// <summary>Closes the connection for good; emits not yet sent are forgotten. <see cref="Connect"/> opens it again.</summary>
    public void Close()
    {
        CancellationTokenSource? cts;
        Session? session;
        lock (runLock)
        {
            if (running is null) return;
            (cts, session) = (running, current);
            running = null;
            current = null;
            run++;
            mailbox.Link(false);
        }
        while (outgoing.Reader.TryRead(out _)) { }
        // Say goodbye before tearing the socket down; the caller does not wait for it.
        _ = Task.Run(async () =>
        {
            if (session is not null) await session.CloseQuietlyAsync();
            await cts.CancelAsync();
            cts.Dispose();
        });
    }

    public void Dispose() => Close();

    /// <summary>
    /// Adds a handler; several may share an event and all run, in the order they were added. Subscriptions belong to
    /// the thread that calls <see cref="Deliver"/>.
    /// </summary>
    public void Subscribe(string eventName, Action<SocketMessage> handler) => mailbox.Subscribe(eventName, handler);

    public void Unsubscribe(string eventName, Action<SocketMessage> handler) => mailbox.Unsubscribe(eventName, handler);

    /// <summary>
    /// Sends an event whose one argument is the object of <paramref name="data"/>, every value a JSON string. The
    /// acknowledgement handler runs once, with the answer's arguments, unless no answer comes in time. Emits made
    /// while the link is down are sent once it is up.
    /// </summary>
    public void Emit(string eventName, IReadOnlyDictionary<string, string>? data, Action<SocketMessage>? ack = null)
    {
        var arg = data is null || data.Count == 0 ? emptyObject : JsonSerializer.Deserialize<JsonElement>(Packet.Write(w =>
        {
            w.WriteStartObject();
            foreach (var (k, v) in data) w.WriteString(k, v);
            w.WriteEndObject();
        }));
        long? id = ack is null ? null : mailbox.Expect(eventName, ack);
        outgoing.Writer.TryWrite(Packet.Event(eventName, [arg], id).ToFrame().ToString());
    }

    /// <summary>
    /// Runs, on the calling thread: the handlers of every queued event, oldest first; then every queued
    /// acknowledgement; then one "connect" or "disconnect" when the link changed since the last call. Handler
    /// failures are logged and do not stop the others.
    /// </summary>
    public void Deliver() => mailbox.Deliver();

    internal int WaitingAcks => mailbox.WaitingCount;

    internal int Queued => mailbox.QueuedCount;

    /// <summary>The pause before reconnection attempt <paramref name="attempt"/> (0 for the first).</summary>
    internal static TimeSpan ReconnectPause(int attempt, double random, TimeSpan first, TimeSpan max)
    {
        var pause = first.TotalMilliseconds * Math.Pow(2, Math.Min(attempt, 30));
        pause = Math.Min(pause, max.TotalMilliseconds);
        // Spread over half to one and a half times, so that clients dropped together do not return together.
        pause *= 0.5 + random;
        return TimeSpan.FromMilliseconds(Math.Min(pause, max.TotalMilliseconds));
    }

    static Uri EndpointOf(Uri server)
    {
        if (!server.IsAbsoluteUri) throw new ArgumentException("the socket server needs an absolute address", nameof(server));
        if (server.Scheme != "wss" && !(server.Scheme == "ws" && server.IsLoopback))
            throw new ArgumentException("the socket server must be wss:// (ws:// only on loopback): " + server, nameof(server));
        return new Uri(server.GetLeftPart(UriPartial.Authority) + Path);
    }

    bool IsCurrent(int myRun) { lock (runLock) return myRun == run; }

    void SetLink(bool up, int myRun, Session? session = null)
    {
        lock (runLock)
        {
            if (myRun != run) return;
            current = up ? session : null;
            mailbox.Link(up);
        }
    }

    async Task RunAsync(int myRun, CancellationToken stop)
    {
        var attempt = 0;
        while (!stop.IsCancellationRequested && IsCurrent(myRun))
        {
            var session = new Session(this, myRun);
            try { await session.RunAsync(stop); }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
            catch (Exception e) { if (IsCurrent(myRun)) options.Log("socket: " + Describe(e)); }
            SetLink(false, myRun);
            if (stop.IsCancellationRequested || !IsCurrent(myRun)) break;
            if (session.WasUp) attempt = 0;
            var pause = ReconnectPause(attempt++, options.Random(), options.ReconnectDelay, options.ReconnectDelayMax);
            try { await Task.Delay(pause, stop); }
            catch (OperationCanceledException) { break; }
        }
    }

    static string Describe(Exception e)
    {
        var text = new StringBuilder(e.Message);
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            text.Append(" (").Append(inner.Message).Append(')');
        return text.ToString();
    }

    /// <summary>One websocket, from opening to its drop.</summary>
    sealed class Session(EventSocketClient client, int myRun)
    {
        readonly ClientWebSocket ws = new();
        readonly SemaphoreSlim sendLock = new(1, 1);
        readonly byte[] buffer = new byte[16 * 1024];

        public bool WasUp { get; private set; }

        public async Task RunAsync(CancellationToken stop)
        {
            using var _ = ws;
            var options = client.options;
            // The protocol has its own keep-alive; the server's pings tell whether the link lives.
            ws.Options.KeepAliveInterval = TimeSpan.Zero;

            OpenInfo info;
            using (var opening = CancellationTokenSource.CreateLinkedTokenSource(stop))
            {
                opening.CancelAfter(options.ConnectTimeout);
                await ws.ConnectAsync(client.Endpoint, opening.Token);
                var first = Frame.Parse(await ReceiveAsync(opening.Token) ?? throw new IOException("closed before opening"));
                if (first.Type != FrameType.Open) throw new IOException("expected the open frame, got " + Frame.Shorten(first.ToString()));
                info = OpenInfo.Parse(first.Body);
            }

            using var silence = CancellationTokenSource.CreateLinkedTokenSource(stop);
            var deadline = TimeSpan.FromMilliseconds(info.PingInterval + info.PingTimeout);
            silence.CancelAfter(deadline);
            var token = silence.Token;
            Task? writer = null;
            try
            {
                await SendAsync(Packet.Connect().ToFrame().ToString(), token);
                while (true)
                {
                    string? text;
                    try { text = await ReceiveAsync(token); }
                    catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                    {
                        throw new IOException($"no ping from the server for {deadline.TotalMilliseconds} ms");
                    }
                    if (text is null) throw new IOException("the server closed the websocket");

                    Frame frame;
                    try { frame = Frame.Parse(text); }
                    catch (FormatException e) { options.Log("socket: " + e.Message); continue; }

                    switch (frame.Type)
                    {
                        case FrameType.Ping:
                            silence.CancelAfter(deadline);
                            await SendAsync(Frame.Pong.ToString(), token);
                            break;
                        case FrameType.Close:
                            throw new IOException("the server closed the session");
                        case FrameType.Message:
                            if (OnPacket(frame.Body, info, token) is { } started) writer = started;
                            break;
                    }
                }
            }
            finally
            {
                await silence.CancelAsync();
                if (writer is not null) await writer.ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }

        Task? OnPacket(string body, OpenInfo info, CancellationToken token)
        {
            // A session still winding down after a close hands nothing more to the game.
            if (!client.IsCurrent(myRun)) return null;
            Packet p;
            try { p = Packet.Decode(body); }
            catch (FormatException e)
            {
                client.options.Log("socket: " + e.Message);
                return null;
            }
            if (p.Namespace != "/") return null;
            switch (p.Type)
            {
                case PacketType.Connect when !WasUp:
                    WasUp = true;
                    if (client.IsCurrent(myRun)) client.sessionId = info.Sid;
                    client.SetLink(true, myRun, this);
                    return Task.Run(() => WriteAsync(token), CancellationToken.None);
                case PacketType.ConnectError:
                    client.mailbox.Received("connect_error", [p.Data!.Value]);
                    throw new IOException("the server refused the connection: " + p.Data!.Value.GetRawText());
                case PacketType.Disconnect:
                    throw new IOException("the server ended the connection");
                case PacketType.Event:
                    client.mailbox.Received(p.EventName, p.Arguments);
                    break;
                case PacketType.Ack:
                    client.mailbox.Acknowledged(p.Id!.Value, p.Arguments);
                    break;
            }
            return null;
        }

        async Task WriteAsync(CancellationToken token)
        {
            try
            {
                while (await client.outgoing.Reader.WaitToReadAsync(token))
                    while (!token.IsCancellationRequested && client.outgoing.Reader.TryRead(out var text))
                        await SendAsync(text, token);
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
        }

        async Task SendAsync(string text, CancellationToken token)
        {
            await sendLock.WaitAsync(token);
            try { await ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, token); }
            finally { sendLock.Release(); }
        }

        /// <summary>The next text message, or null when the websocket closes. Binary messages are skipped.</summary>
        async Task<string?> ReceiveAsync(CancellationToken token)
        {
            using var message = new MemoryStream();
            while (true)
            {
                var r = await ws.ReceiveAsync(buffer, token);
                if (r.MessageType == WebSocketMessageType.Close) return null;
                message.Write(buffer, 0, r.Count);
                if (message.Length > MaxMessage) throw new IOException("message too large");
                if (!r.EndOfMessage) continue;
                if (r.MessageType == WebSocketMessageType.Text) return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
            }
        }

        public async Task CloseQuietlyAsync()
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await SendAsync(new Packet(PacketType.Disconnect).ToFrame().ToString(), cts.Token);
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cts.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException
                or InvalidOperationException)
            { }
        }
    }
}
