/*
 * Plays a Socket.IO server by hand: an HttpListener accepts one WebSocket from a Node script, and
 * the test writes and reads each message through OpenInfo, Packet and Frame. NodePeer tells what
 * the script saw, so both directions are checked. The steps depend on their order, because each
 * Receive takes whatever message comes next.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Korvine.Net.SocketIo;

namespace Korvine.Net.Tests;

/// <summary>The codec on the server's side of the wire, against a client we did not write.</summary>
public class CodecServerTests
{
    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The listener is stopped again because
    /// HttpListener needs the number in its prefix and binds the port itself.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Expects one whole text message per call. A close frame fails the type check, and a message
    /// larger than the 64 KiB buffer fails on EndOfMessage instead of coming back cut short.
    /// </summary>
    static async Task<string> Receive(WebSocket ws, CancellationToken token)
    {
        var buffer = new byte[64 * 1024];
        var r = await ws.ReceiveAsync(buffer, token);
        Assert.Equal(WebSocketMessageType.Text, r.MessageType);
        Assert.True(r.EndOfMessage);
        return Encoding.UTF8.GetString(buffer, 0, r.Count);
    }

    static Task Send(WebSocket ws, string text, CancellationToken token) =>
        ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, token);

    static JsonElement Json(string text) => JsonSerializer.Deserialize<JsonElement>(text);

    [NodeFact]
    public async Task A_foreign_client_handshakes_pings_and_exchanges_acknowledged_events()
    {
        var port = FreePort();
        using var http = new HttpListener();
        http.Prefixes.Add($"http://127.0.0.1:{port}/");
        http.Start();
        // Started after the listener, so that the script finds the port open when it connects.
        using var peer = new NodePeer("client.js", $"http://127.0.0.1:{port}");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var token = timeout.Token;

        // GetContextAsync takes no token, so WaitAsync applies the ten-second limit in case the
        // script never connects.
        var context = await http.GetContextAsync().WaitAsync(token);
        Assert.Equal("/socket.io/", context.Request.Url!.AbsolutePath);
        Assert.Equal("4", context.Request.QueryString["EIO"]);
        using var ws = (await context.AcceptWebSocketAsync(null)).WebSocket;

        // The server speaks first: its open frame, then the client's connect packet, then the
        // reply carrying the session id, and only then does the script report itself connected.
        await Send(ws, new OpenInfo("engine-1", 25000, 20000).ToFrame().ToString(), token);
        Assert.Equal(Packet.Connect().ToFrame(), Frame.Parse(await Receive(ws, token)));
        await Send(ws, Packet.Connect(Json("{\"sid\":\"s-1\"}")).ToFrame().ToString(), token);
        Assert.Equal("s-1", peer.Wait("connected").GetProperty("connected").GetString());

        // The client's acknowledged event, answered with its own arguments.
        var echo = Packet.Decode(Frame.Parse(await Receive(ws, token)).Body);
        Assert.Equal("echo", echo.EventName);
        Assert.Equal("नमस्ते \"दोस्त\" \\", echo.Arguments[0].GetProperty("message").GetString());
        // The client matches an acknowledgement to its callback by id, so the id it sent must come
        // back unchanged.
        await Send(ws, Packet.Ack(echo.Id!.Value, echo.Arguments).ToFrame().ToString(), token);
        // Compares raw JSON text, so the escaping counts too: quotes and backslashes are escaped,
        // the Hindi letters are not.
        Assert.Equal("[{\"message\":\"नमस्ते \\\"दोस्त\\\" \\\\\"}]", peer.Wait("ack").GetProperty("ack").GetRawText());

        // Our acknowledged event, answered by the client.
        await Send(ws, Packet.Event("बोलो \"हाँ\"", [Json("{\"q\":\"?\"}")], 7).ToFrame().ToString(), token);
        var answer = Packet.Decode(Frame.Parse(await Receive(ws, token)).Body);
        // The 7 given to the event above must return as the acknowledgement's id.
        Assert.Equal((PacketType.Ack, 7L), (answer.Type, answer.Id));
        Assert.Equal("हाँ", answer.Arguments[0].GetProperty("answer").GetString());

        // In this protocol version the server sends the pings and the client answers them.
        await Send(ws, Frame.Ping.ToString(), token);
        Assert.Equal(Frame.Pong, Frame.Parse(await Receive(ws, token)));

        await Send(ws, new Packet(PacketType.Disconnect).ToFrame().ToString(), token);
        // The client library gives this reason for a disconnect packet, not for a dropped
        // connection, so it shows that the packet itself was understood.
        Assert.Equal("io server disconnect", peer.Wait("disconnected").GetProperty("disconnected").GetString());
    }
}
