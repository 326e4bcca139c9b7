/*
 * Runs one connection from the opening frame to the close. Run sends the open frame, starts Ping
 * beside it, then passes each message from Receive to Handle, which sends engine frames to
 * HandleTransport and events to the handlers in SocketEvents. Replies, pings and Emit can overlap,
 * so they all write through Send, which lets one through at a time. The joinedNamespace flag
 * decides whether events are accepted or emitted, and Leave undoes what joining did.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvine.Net.SocketIo;

namespace Korvine.Sandbox;

/// <summary>
/// One websocket connection: the engine layer (open, ping, pong, message) with the event layer inside it.
/// Packets from the client are handled one at a time, in arrival order.
/// </summary>
sealed class SocketClient
{
    /// <summary>
    /// In bytes. Announced to the client in the open frame and enforced on each whole message in
    /// Receive.
    /// </summary>
    const int MaxPayload = 1_000_000;

    readonly WebSocket socket;
    readonly SocketEvents events;
    readonly SocketHub hub;
    readonly SandboxOptions options;
    /// <summary>
    /// A WebSocket allows only one send in progress at a time.
    /// </summary>
    readonly SemaphoreSlim sending = new(1, 1);
    /// <summary>
    /// Cancelled by a close frame or by the end of Run. It is linked with the request's token, so
    /// either one stops both the receive and the ping loop.
    /// </summary>
    readonly CancellationTokenSource closing = new();
    /// <summary>
    /// Ping swaps in a new one for each round. Asynchronous continuations keep the rest of Ping
    /// from running inside the receive loop when the pong is set.
    /// </summary>
    TaskCompletionSource pong = new(TaskCreationOptions.RunContinuationsAsynchronously);
    bool joinedNamespace;

    public SocketClient(WebSocket socket, SocketEvents events, SocketHub hub, SandboxOptions options)
    {
        this.socket = socket;
        this.events = events;
        this.hub = hub;
        this.options = options;
    }

    /// <summary>
    /// Names the engine connection. The reply to a namespace connect carries a separate new id.
    /// </summary>
    public string Sid { get; } = NewId();

    /// <summary>The player this connection registered with "join"; null until then.</summary>
    public long? UserId { get; set; }

    public async Task Run(CancellationToken aborted)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, closing.Token);
        var open = new OpenInfo(Sid, (int)options.PingInterval.TotalMilliseconds, (int)options.PingTimeout.TotalMilliseconds, MaxPayload);
        // Sent before Ping starts, so that the open frame is the first one the client sees.
        await Send(open.ToFrame());
        var pinging = Ping(linked.Token);
        try
        {
            // The next frame is not read until this one is handled, so a slow handler also delays
            // the reading of pongs.
            while (await Receive(linked.Token) is { } frame)
                await Handle(frame);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
        }
        finally
        {
            // The cancel must come before the await, or Ping would go on with its rounds and hold
            // up the cleanup.
            closing.Cancel();
            await pinging;
            Leave();
            // The socket is still open when, for example, a binary or oversized message ended the
            // loop.
            if (socket.State == WebSocketState.Open)
                await CloseQuietly();
        }
    }

    /// <summary>Sends an event to this client; a connection that is gone drops it silently.</summary>
    public void Emit(string name, JsonObject payload)
    {
        if (!joinedNamespace)
            return;
        // Not awaited, so one slow client does not hold up a broadcast. The payload is turned into
        // JSON before this returns, so the caller may change it afterwards.
        _ = SendQuietly(Packet.Event(name, [Element(payload)]).ToFrame());
    }

    async Task Handle(string text)
    {
        Frame frame;
        Packet packet;
        try
        {
            frame = Frame.Parse(text);
            if (frame.Type != FrameType.Message)
            {
                await HandleTransport(frame);
                return;
            }
            packet = Packet.Decode(frame.Body);
        }
        catch (FormatException)
        {
            return; // not ours to guess at; the link stays up
        }
        // Only the default namespace is served. A connect to another one gets an error packet, and
        // other packets for it are dropped.
        if (packet.Namespace != "/")
        {
            if (packet.Type == PacketType.Connect)
                await Send(new Packet(PacketType.ConnectError, packet.Namespace, Data: Element(new JsonObject { ["message"] = "Invalid namespace" })).ToFrame());
            return;
        }
        switch (packet.Type)
        {
            case PacketType.Connect:
                // Set before the client enters the hub, because Emit drops events while this is
                // false.
                joinedNamespace = true;
                hub.Add(this);
                await Send(new Packet(PacketType.Connect, Data: Element(new JsonObject { ["sid"] = NewId() })).ToFrame());
                break;
            case PacketType.Disconnect:
                // Leaves the namespace only: the websocket stays up and the client may connect
                // again.
                Leave();
                break;
            // An event sent before the connect packet matches no case and is ignored.
            case PacketType.Event when joinedNamespace:
                var name = packet.EventName;
                if (events.Find(name) is not { } handler)
                {
                    Console.Error.WriteLine($"sandbox: no handler for event \"{name}\"");
                    return;
                }
                JsonObject? answer;
                try
                {
                    // Handlers get only the first argument, or null if there is none.
                    answer = handler(this, packet.Arguments is [var first, ..] ? JsonNode.Parse(first.GetRawText()) : null);
                }
                catch (Exception e)
                {
                    // The payload is not logged: it may carry a session token.
                    Console.Error.WriteLine($"sandbox: event \"{name}\" failed: {e.GetType().Name}: {e.Message}");
                    // A failing handler does not end the connection, but the client gets no
                    // acknowledgement.
                    return;
                }
                if (packet.Id is { } id && answer is not null)
                    await Send(Packet.Ack(id, [Element(answer)]).ToFrame());
                break;
        }
    }

    async Task HandleTransport(Frame frame)
    {
        switch (frame.Type)
        {
            case FrameType.Close:
                closing.Cancel();
                break;
            case FrameType.Ping:
                // The body is echoed, so the client can match the pong to its ping.
                await Send(new Frame(FrameType.Pong, frame.Body));
                break;
            case FrameType.Pong:
                // TrySetResult tolerates a pong nobody asked for or a second one in the same
                // round.
                pong.TrySetResult();
                break;
        }
    }

    static JsonElement Element(JsonNode node) => JsonSerializer.Deserialize<JsonElement>(node.ToJsonString(Json.Options));

    void Leave()
    {
        // Both a disconnect packet and the end of Run come here; the flag makes the cleanup run
        // once per join.
        if (!joinedNamespace)
            return;
        joinedNamespace = false;
        hub.Remove(this);
        // The client is already out of the hub, so counts and broadcasts made by the leave
        // handlers skip it. UserId is cleared only afterwards, so they can still see who left.
        events.Left(this);
        UserId = null;
    }

    async Task Ping(CancellationToken stop)
    {
        try
        {
            while (true)
            {
                await Task.Delay(options.PingInterval, stop);
                // Replaced before the ping goes out, so that a quick pong is not missed and a late
                // one from an earlier round is not counted.
                pong = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                await Send(Frame.Ping);
                var answered = await Task.WhenAny(pong.Task, Task.Delay(options.PingTimeout, stop));
                // WhenAny does not throw when the delay is cancelled. Without this check a normal
                // shutdown would look like a missing pong.
                stop.ThrowIfCancellationRequested();
                if (answered != pong.Task)
                {
                    // No pong in time: the link is dead, and the client is told by the close.
                    socket.Abort();
                    return;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Joins the fragments of one text message. A null ends the loop in Run.
    /// </summary>
    async Task<string?> Receive(CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            using var message = new MemoryStream();
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, token);
                if (result.MessageType == WebSocketMessageType.Close)
                    return null;
                // Checked before the write, so the collected message never grows past MaxPayload.
                if (result.MessageType == WebSocketMessageType.Binary || message.Length + result.Count > MaxPayload)
                    return null; // binary attachments are not part of this protocol
                message.Write(buffer, 0, result.Count);
                // An empty message is skipped by reading the next one, since null would end the
                // connection. Decoding waits for the whole message because a character may be
                // split between two fragments.
                if (result.EndOfMessage)
                    return message.Length == 0 ? await Receive(token) : Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    Task Send(Frame frame) => Send(frame.ToString());

    Task SendQuietly(Frame frame) => SendQuietly(frame.ToString());

    async Task Send(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        await sending.WaitAsync();
        try
        {
            // Not cancellable, because cancelling a send in progress would break the socket for
            // other senders.
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            sending.Release();
        }
    }

    async Task SendQuietly(string text)
    {
        try
        {
            await Send(text);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    async Task CloseQuietly()
    {
        try
        {
            // Limits the wait for a client that does not answer the close.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// 15 bytes make exactly 20 base64 characters with no "=" padding, and the two replacements
    /// keep the id usable in a URL.
    /// </summary>
    static string NewId() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(15)).Replace('+', '-').Replace('/', '_');
}
