using System.Text.Json.Nodes;

namespace Korvine.Sandbox;

/// <summary>
/// What a handler answers. A null means no acknowledgement is sent, as for an event the server does not know.
/// </summary>
delegate JsonObject? SocketHandler(SocketClient client, JsonNode? payload);

/// <summary>The event handlers of every area, by event name, and what runs when a client goes away.</summary>
sealed class SocketEvents
{
    readonly Dictionary<string, SocketHandler> handlers = new(StringComparer.Ordinal);
    readonly List<Action<SocketClient>> leaving = [];

    public void On(string name, SocketHandler handler)
    {
        if (!handlers.TryAdd(name, handler))
            throw new InvalidOperationException($"two handlers for \"{name}\"");
    }

    public void OnLeave(Action<SocketClient> handler) => leaving.Add(handler);

    public SocketHandler? Find(string name) => handlers.GetValueOrDefault(name);

    public void Left(SocketClient client)
    {
        foreach (var handler in leaving)
            handler(client);
    }
}
