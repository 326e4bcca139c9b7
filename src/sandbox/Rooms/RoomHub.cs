using System.Text.Json;
using Korvine.Net.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.SignalR;

namespace Korvine.Sandbox;

/// <summary>
/// The room service: named rooms of a few players, their properties, remote calls, networked objects and
/// master-led level loads. A connection speaks only for the player its session token names, and writes only to
/// the room it is in.
/// </summary>
sealed class RoomHub(IEnumerable<IEndpoints> areas, Sessions sessions, Accounts accounts, Database database, SandboxClock clock) : Hub
{
    readonly RoomRegistry rooms = areas.OfType<RoomEndpoints>().Single().Rooms;

    public override async Task OnConnectedAsync()
    {
        var query = Context.GetHttpContext()?.Request.Query;
        var token = query?["token"].ToString();
        var user = sessions.Find(token) is { Verified: true } session ? database.Read(db => accounts.Find(db, session.UserId)) : null;
        // A claimed user id is only believed when the session says the same.
        var claimed = query?["user"].ToString() ?? "";
        if (user == null || (claimed.Length > 0 && claimed != user.PublicId))
        {
            Context.Abort();
            return;
        }
        rooms.Connected(Context.ConnectionId, user.PublicId, user.Username);
        await base.OnConnectedAsync();
    }

    public override Task OnDisconnectedAsync(Exception? exception) => rooms.Disconnected(Context.ConnectionId, Clients);

    /// <summary>The shared clock: milliseconds that wrap as a signed 32-bit count.</summary>
    public int ServerTime() => unchecked((int)clock.NowMs);

    // The answers to create and join come as a message, in line with everything else the room sends.
    public Task CreateRoom(string name, RoomOptionsWire options) => rooms.Create(Context.ConnectionId, name, options, Clients);

    public Task JoinRoom(string name) => rooms.Join(Context.ConnectionId, name, Clients);

    public Task JoinRandom(Dictionary<string, JsonElement>? expected, int maxPlayers) =>
        rooms.JoinRandom(Context.ConnectionId, expected, maxPlayers, Clients);

    public Task LeaveRoom() => rooms.Leave(Context.ConnectionId, Clients);

    public Task SetRoomProperties(Dictionary<string, JsonElement> values) => rooms.SetRoomProperties(Context.ConnectionId, values, Clients);

    public Task SetPlayerProperties(Dictionary<string, JsonElement> values) => rooms.SetPlayerProperties(Context.ConnectionId, values, Clients);

    public Task SetRoomFlags(bool visible, bool open) => rooms.SetFlags(Context.ConnectionId, visible, open);

    public Task SetMaster(int actor) => rooms.SetMaster(Context.ConnectionId, actor, Clients);

    public Task Spawn(int viewId, string template, JsonElement[] data) => rooms.Spawn(Context.ConnectionId, viewId, template, data, Clients);

    public Task Rpc(int viewId, string method, JsonElement[] args) => rooms.Rpc(Context.ConnectionId, viewId, method, args, Clients);

    public Task Stream(int viewId, JsonElement[] values) => rooms.Stream(Context.ConnectionId, viewId, values, Clients);

    public Task LoadLevel(string level) => rooms.LoadLevel(Context.ConnectionId, level, Clients);
}

sealed class RoomEndpoints : IEndpoints
{
    public RoomRegistry Rooms { get; } = new();

    public void Map(IEndpointRouteBuilder routes) => routes.MapHub<RoomHub>(RoomWire.Path);
}
