using System.Text.Json;
using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// A room service on the loopback with one scripted opponent, actor 2 ("u2"), already waiting in every room: it
/// answers this device's own writes as the service would and pairs with it, and a test sends it any frame it likes.
/// </summary>
sealed class FakeRoomHub : IAsyncDisposable
{
    public const string Opponent = "u2";
    public const int OpponentActor = 2, OpponentView = 2000;

    readonly WebApplication app;
    public Uri Url { get; }
    IHubContext<Hub> Context => app.Services.GetRequiredService<IHubContext<Hub>>();

    FakeRoomHub(WebApplication app, Uri url)
    {
        this.app = app;
        Url = url;
    }

    /// <summary>With arguments set, the next join is answered with them instead, once.</summary>
    public static string? NextJoin;

    /// <summary>Joins answered so far.</summary>
    public static int Joins;

    public static async Task<FakeRoomHub> Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Services.AddSignalR(o => o.MaximumReceiveMessageSize = null);
        var app = builder.Build();
        app.UseWebSockets();
        app.MapHub<Hub>(RoomWire.Path);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new FakeRoomHub(app, new Uri(address));
    }

    /// <summary>Sends one frame to every connected device, its arguments given as a JSON array.</summary>
    public Task Send(string method, string argumentsJson)
    {
        using var doc = JsonDocument.Parse(argumentsJson);
        var args = doc.RootElement.EnumerateArray().Select(e => (object?)e.Clone()).ToArray();
        return Context.Clients.All.SendCoreAsync(method, args);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    static JsonElement Json(object value) => JsonSerializer.SerializeToElement(value);

    static PlayerWire Me() => new(1, "u1", "asha", []);
    static PlayerWire Them() => new(OpponentActor, Opponent, "bala", new() { ["opponent_id"] = Json(Opponent), ["profile_pic_"] = Json("") });

    /// <summary>This device is the room's master; the opponent's copies arrive with the match.</summary>
    sealed class Hub : Microsoft.AspNetCore.SignalR.Hub
    {
        public int ServerTime() => 0;

        async Task Joined(string room, bool alone = false)
        {
            if (Interlocked.Exchange(ref NextJoin, null) is { } spoiled)
            {
                using var doc = JsonDocument.Parse(spoiled);
                await Clients.Caller.SendCoreAsync(RoomWire.JoinResult, [.. doc.RootElement.EnumerateArray().Select(e => (object?)e.Clone())]);
            }
            else await Clients.Caller.SendAsync(RoomWire.JoinResult, new JoinWire(0, "", room, 1, 1, alone ? [Me()] : [Me(), Them()], [], [], "", alone, 2));
            Interlocked.Increment(ref Joins);
        }

        public Task CreateRoom(string name, RoomOptionsWire options) => Joined(name, alone: true);
        public Task JoinRoom(string name) => Joined(name);
        public Task JoinRandom(Dictionary<string, JsonElement>? expected, int maxPlayers) => Joined("R1");
        public Task LeaveRoom(bool becomeInactive) => Task.CompletedTask;
        public Task SetRoomFlags(bool visible, bool open) => Task.CompletedTask;
        public Task SetMaster(int actor) => Task.CompletedTask;
        public Task Rpc(int viewId, string method, JsonElement[] args) => Task.CompletedTask;
        public Task Stream(int viewId, JsonElement[] values) => Task.CompletedTask;

        public async Task SetRoomProperties(Dictionary<string, JsonElement> values)
        {
            await Clients.Caller.SendAsync(RoomWire.RoomProps, values, 1);
            // The opponent answers the pairing write with its own.
            if (values.ContainsKey("opponent_id"))
                await Clients.Caller.SendAsync(RoomWire.RoomProps, new Dictionary<string, JsonElement>
                {
                    ["opponent_id"] = Json(Opponent),
                    ["profile_pic"] = Json(""),
                    ["game_id_" + Opponent] = Json("0"),
                }, OpponentActor);
        }

        public async Task SetPlayerProperties(Dictionary<string, JsonElement> values)
        {
            await Clients.Caller.SendAsync(RoomWire.PlayerProps, 1, values);
            // Once this device has the match loaded, so has the opponent, with its two tokens.
            if (!values.ContainsKey("is_loaded")) return;
            foreach (var (view, token) in new[] { (OpponentView, 2), (OpponentView + 1, 3) })
                await Clients.Caller.SendAsync(RoomWire.Spawned, new ObjectWire(view, OpponentActor, "Player SnD Red", [Json(token)]));
            await Clients.Caller.SendAsync(RoomWire.PlayerProps, OpponentActor, new Dictionary<string, JsonElement> { ["is_loaded"] = Json(true) });
        }

        // The service passes these to the others only, and the opponent is scripted.
        public Task Spawn(int viewId, string template, JsonElement[] data) => Task.CompletedTask;
        public Task LoadLevel(string level) => Task.CompletedTask;
    }
}

/// <summary>A scene of the room modes against the fake service, and what its runs share.</summary>
static class RoomRun
{
    const string Key = "0123456789abcdef0123456789abcdef", Iv = "abcdef9876543210", Boot = "Boot";
    static int sessions;

    /// <summary>Signed in with a session of its own, which makes a room client of its own: nothing of the last run is heard.</summary>
    public static LobbyFixture Fixture(FakeRoomHub hub, string scene, (string Path, string Reply)[] routes)
    {
        var f = new LobbyFixture();
        GameDefaults.Configure(new ClientSettings { Server = LobbyFakeServer.Base, CipherKey = Key, CipherIv = Iv, RoomServer = hub.Url.ToString() });
        SceneRegistry.RegisterAll();
        // Back to the first scene is a way on: the client starts afresh from there, as its own tests show.
        SceneManager.Register(0, Boot, _ => new Node(Boot));
        Engine.Screen.SetSize(540, 960);
        foreach (var (path, reply) in routes) f.Server.On(path, reply);
        GameDefaults.AUTH_KEY = "tok-" + ++sessions;
        GameDefaults.MYUSERID = "u1";
        GameDefaults.USERNAME = "asha";
        GameDefaults.WALLET = 100;
        GameDefaults.WINAMOUNT = 0;
        FakeRoomHub.NextJoin = null;
        Rooms.Factory = t => new RoomClient(hub.Url, t, new RoomClientOptions { Clock = () => TimeSpan.FromSeconds(Time.realtimeSinceStartup), Log = Debug.Log });
        SceneManager.LoadScene(scene);
        f.Run(0.2);
        return f;
    }

    /// <summary>
    /// Ends the room client's connection off the engine's thread: the engine runs continuations in its frames, and
    /// none run while this waits.
    /// </summary>
    public static void Leave()
    {
        if (Rooms.Current is { } c) Task.Run(c.DisconnectAsync).Wait();
    }

    public static void Send(FakeRoomHub hub, string name, string args) => Task.Run(() => hub.Send(name, args)).Wait();

    /// <summary>Null when the player can go on: back at the start, or on a screen that takes a tap.</summary>
    public static string? WayOn() => SceneManager.GetActiveScene()?.name == Boot ? null : Spoil.WayOn();

    /// <summary>What the room client reported as a failed handler, from the log.</summary>
    public static List<string> Logged(Action body)
    {
        var failed = new List<string>();
        var sink = Debug.Sink;
        var enabled = Debug.logEnabled;
        Debug.logEnabled = true;
        Debug.Sink = (_, line) =>
        {
            if (line.Contains("handler failed", StringComparison.Ordinal)) lock (failed) failed.Add(line);
        };
        try { body(); }
        finally
        {
            Debug.Sink = sink;
            Debug.logEnabled = enabled;
        }
        return failed;
    }
}
