using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox;

/// <summary>Every client connected to the default namespace, and which player each has registered.</summary>
sealed class SocketHub
{
    readonly ConcurrentDictionary<SocketClient, byte> clients = new();

    public void Add(SocketClient client) => clients.TryAdd(client, 0);

    public void Remove(SocketClient client) => clients.TryRemove(client, out _);

    public IEnumerable<SocketClient> Clients => clients.Keys;

    /// <summary>Players online: a player with two connections counts once.</summary>
    public int OnlineCount => clients.Keys.Select(c => c.UserId).OfType<long>().Distinct().Count();

    public void Broadcast(string name, JsonObject payload)
    {
        foreach (var client in clients.Keys)
            client.Emit(name, payload);
    }
}
