/*
 * Speaks Socket.IO frames over a raw websocket: 0 opens the link, 40 joins the namespace, 42
 * carries an event and 43 its acknowledgement. Connect must come first and gives the caller a peer
 * to dispose. Emit and Event both read through Next, which sets aside frames nobody asked for yet,
 * so replies and events may arrive interleaved. ClosedWithin reads the socket directly and is
 * meant for the end of a test.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox.Tests;

/// <summary>A bare websocket speaking the frames by hand, so a test sees exactly what the server sends.</summary>
sealed class SocketPeer : IAsyncDisposable
{
    readonly ClientWebSocket socket = new();
    /// <summary>
    /// Frames received while waiting for another one, oldest first.
    /// </summary>
    readonly List<string> unread = [];
    int nextAck;

    /// <summary>
    /// Takes just host and port from the REST address and drops its path; a different query can be
    /// passed for other handshakes.
    /// </summary>
    public static Uri Address(Uri restBase, string query = "EIO=4&transport=websocket") =>
        new($"ws://{restBase.Authority}/socket.io/?{query}");

    /// <summary>Connects, reads the open packet and joins the default namespace.</summary>
    public static async Task<(SocketPeer Peer, JsonObject Open)> Connect(Uri restBase, bool joinNamespace = true)
    {
        var peer = new SocketPeer();
        await peer.socket.ConnectAsync(Address(restBase), Timeout());
        var open = await peer.Next();
        Assert.StartsWith("0", open);
        if (joinNamespace)
        {
            await peer.Send("40");
            Assert.StartsWith("40{\"sid\":", await peer.Next());
        }
        // Cuts off the leading type digit, which leaves the JSON of the open packet.
        return (peer, (JsonObject)JsonNode.Parse(open[1..])!);
    }

    public Task Send(string frame) => socket.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, Timeout());

    /// <summary>Emits an event and returns the first argument of its acknowledgement, skipping other frames.</summary>
    public async Task<JsonObject> Emit(string name, JsonObject payload)
    {
        var id = nextAck++;
        // The id follows the type digits directly: the first call sends 420[...] and waits for
        // 430[...]. The bracket in the prefix keeps id 1 from matching the reply to id 12.
        await Send($"42{id}" + new JsonArray(name, payload).ToJsonString());
        var prefix = $"43{id}[";
        var frame = await Next(f => f.StartsWith(prefix, StringComparison.Ordinal));
        // One less than the prefix length keeps the opening bracket, so the rest parses as an
        // array.
        return (JsonObject)JsonNode.Parse(frame[(prefix.Length - 1)..])!.AsArray()[0]!;
    }

    /// <summary>The payload of the next server event of that name.</summary>
    public async Task<JsonObject> Event(string name)
    {
        var prefix = $"42[\"{name}\",";
        var frame = await Next(f => f.StartsWith(prefix, StringComparison.Ordinal));
        // After the digits 42 are removed, element 0 is the event name and element 1 its payload.
        return (JsonObject)JsonNode.Parse(frame[2..])!.AsArray()[1]!;
    }

    /// <summary>The next frame that matches, keeping the others for later reads.</summary>
    public async Task<string> Next(Func<string, bool>? match = null)
    {
        match ??= _ => true;
        // Earlier frames are searched before the socket is read, or an event that overtook an
        // acknowledgement would be waited for in vain.
        var kept = unread.FindIndex(f => match(f));
        if (kept >= 0)
        {
            var frame = unread[kept];
            unread.RemoveAt(kept);
            return frame;
        }
        while (true)
        {
            var frame = await Receive();
            if (match(frame))
                return frame;
            unread.Add(frame);
        }
    }

    public WebSocketState State => socket.State;

    /// <summary>Reads until the server closes the link; frames still arriving are discarded.</summary>
    public async Task<bool> ClosedWithin(TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, cancel.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                    return true;
            }
        }
        catch (WebSocketException)
        {
            // A link that breaks without a closing handshake counts as closed too.
            return true;
        }
        catch (OperationCanceledException)
        {
            // The cancelled receive aborts the websocket, so the peer cannot be used for more
            // traffic after a false result.
            return false;
        }
    }

    /// <summary>
    /// Collects the parts of a message until its end and decodes them together, so a character
    /// split between two reads stays whole.
    /// </summary>
    async Task<string> Receive()
    {
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, Timeout());
            if (result.MessageType == WebSocketMessageType.Close)
                throw new InvalidOperationException("the server closed the link");
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
                return Encoding.UTF8.GetString(message.ToArray());
        }
    }

    /// <summary>
    /// Each call starts a new 10 seconds. Next may therefore wait longer in total while unmatched
    /// frames keep arriving.
    /// </summary>
    static CancellationToken Timeout() => new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token;

    public async ValueTask DisposeAsync()
    {
        // The closing handshake is tried only on an open link; the server may still drop it in
        // between, which is ignored here.
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, Timeout());
            }
            catch (WebSocketException)
            {
            }
        }
        socket.Dispose();
    }
}
