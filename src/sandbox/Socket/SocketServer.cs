/*
 * Checks the query of an incoming request, accepts the websocket and hands it to a new
 * SocketClient that shares the injected events and hub. Requests that do not fit get a 400 with a
 * JSON code and message.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Korvine.Sandbox;

/// <summary>The event socket at "/socket.io/": engine protocol 4, websocket transport only.</summary>
sealed class SocketServer(SocketEvents events, SocketHub hub, SandboxOptions options)
{
    public const string Path = "/socket.io";

    public async Task Handle(HttpContext http)
    {
        var query = http.Request.Query;
        if (query["EIO"] != "4")
        {
            await Refuse(http, 5, "Unsupported protocol version");
            return;
        }
        // Both conditions are needed: the query may ask for a websocket on a request that is not
        // an upgrade.
        if (query["transport"] != "websocket" || !http.WebSockets.IsWebSocketRequest)
        {
            await Refuse(http, 0, "Transport unknown");
            return;
        }
        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        // Awaited until the connection ends, because returning earlier would dispose the socket
        // and finish the request.
        await new SocketClient(socket, events, hub, options).Run(http.RequestAborted);
    }

    static async Task Refuse(HttpContext http, int code, string message)
    {
        http.Response.StatusCode = StatusCodes.Status400BadRequest;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(new JsonObject { ["code"] = code, ["message"] = message }.ToJsonString(Json.Options));
    }
}
