using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;

namespace Korvine.Net.Rooms;

public enum RoomClientState { Disconnected, Connecting, ConnectedToMaster, Joining, Joined, Leaving }

public enum RpcTarget { All, Others }

public sealed class RoomClientOptions
{
    /// <summary>The local clock that the shared clock is carried forward on between its readings.</summary>
    public Func<TimeSpan> Clock { get; init; } = StopwatchClock();
    public Action<string> Log { get; init; } = Console.Error.WriteLine;
    /// <summary>Replaces the transport, for tests that run the hub in-process.</summary>
    public Func<HttpMessageHandler>? Handler { get; init; }

    static Func<TimeSpan> StopwatchClock()
    {
        var start = Stopwatch.GetTimestamp();
        return () => Stopwatch.GetElapsedTime(start);
    }
}

public sealed class RoomOptions
{
    public int MaxPlayers { get; init; }
    public int EmptyRoomTtlMs { get; init; }
    public Dictionary<string, object> CustomProperties { get; init; } = new(StringComparer.Ordinal);
    public string[] LobbyProperties { get; init; } = [];
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
}

public sealed class RoomPlayer
{
    internal RoomPlayer(PlayerWire w, bool local)
    {
        ActorNumber = w.Actor;
        // The wire may carry null for any text: a player always has one, if empty.
        UserId = w.UserId ?? "";
        NickName = w.NickName ?? "";
        IsLocal = local;
        foreach (var (k, v) in RoomWire.Values(w.Properties)) properties[k] = v;
    }

    readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);
    public int ActorNumber { get; }
    public string UserId { get; }
    public string NickName { get; }
    public bool IsLocal { get; }
    public IReadOnlyDictionary<string, object> CustomProperties => properties;
    internal void Merge(IReadOnlyDictionary<string, object> values) { foreach (var (k, v) in values) properties[k] = v; }
}

public sealed class RoomInfo
{
    internal readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);
    internal readonly List<RoomPlayer> players = [];
    public string Name { get; internal set; } = "";
    public int MaxPlayers { get; internal set; }
    public int MasterActor { get; internal set; }
    public bool IsVisible { get; internal set; }
    public bool IsOpen { get; internal set; }
    public IReadOnlyDictionary<string, object> CustomProperties => properties;
    /// <summary>The players in the order they entered.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;
    public int PlayerCount => players.Count;
    public RoomPlayer? Player(int actor) => players.Find(p => p.ActorNumber == actor);
}

/// <summary>
/// One networked object: created by its owner, copied to every other device of the room. The owner streams values;
/// every device can call a method on it. The game attaches its handlers once it has made the object's body.
/// </summary>
public sealed class NetworkView
{
    readonly RoomClient client;

    internal NetworkView(RoomClient client, int viewId, int owner, string template, object?[] data)
    {
        this.client = client;
        ViewId = viewId;
        OwnerActor = owner;
        Template = template;
        InstantiationData = data;
    }

    public int ViewId { get; }
    public int OwnerActor { get; }
    public string Template { get; }
    public object?[] InstantiationData { get; }
    public bool IsMine => OwnerActor == client.LocalActor;
    /// <summary>The game object this view speaks for.</summary>
    public object? Body { get; set; }
    /// <summary>Runs a remote call; an unknown name is the handler's to drop.</summary>
    public Action<string, object?[]>? OnRpc { get; set; }
    /// <summary>Receives the owner's streamed values, in the order they were written.</summary>
    public Action<object?[]>? OnStream { get; set; }
    public Action? OnDestroyed { get; set; }

    /// <summary>A call to all runs here at once, before it is sent.</summary>
    public void Rpc(string method, RpcTarget target, params object?[] args)
    {
        if (target == RpcTarget.All) OnRpc?.Invoke(method, args);
        client.SendRpc(this, method, args);
    }

    public void Stream(params object?[] values)
    {
        if (IsMine) client.SendStream(this, values);
    }
}

/// <summary>
/// The room service's client. The link and its replies live on other threads; every report reaches the game
/// inside <see cref="Deliver"/>, which the main thread calls once per frame, in the order the service sent them.
/// </summary>
public sealed class RoomClient : IAsyncDisposable
{
    readonly Uri server;
    readonly string token;
    readonly RoomClientOptions options;
    readonly ConcurrentQueue<Action> inbox = new();
    readonly Dictionary<int, NetworkView> views = [];
    readonly List<NetworkView> waiting = []; // copies whose template no scene has offered yet
    readonly Dictionary<string, Func<NetworkView, bool>> spawners = new(StringComparer.Ordinal);
    HubConnection? hub;
    int nextView;
    double clockOffsetMs;

    public RoomClient(Uri server, string token, RoomClientOptions? options = null)
    {
        this.server = server;
        this.token = token;
        this.options = options ?? new RoomClientOptions();
    }

    public RoomClientState State { get; private set; }
    public bool IsConnected => State != RoomClientState.Disconnected && State != RoomClientState.Connecting;
    public bool IsConnectedAndReady => State == RoomClientState.ConnectedToMaster;
    public bool InRoom => State == RoomClientState.Joined;
    public RoomInfo? CurrentRoom { get; private set; }
    public RoomPlayer? LocalPlayer => CurrentRoom?.Player(LocalActor);
    public int LocalActor { get; private set; }
    public bool IsMasterClient => InRoom && CurrentRoom!.MasterActor == LocalActor;
    public string NickName { get; set; } = "";
    /// <summary>The user id the player claims when connecting, or empty; the service holds it against the session.</summary>
    public string AuthUserId { get; set; } = "";
    /// <summary>When the master loads a level, every other device follows.</summary>
    public bool AutomaticallySyncScene { get; set; }
    /// <summary>The level the room's master last loaded.</summary>
    public string Level { get; private set; } = "";

    /// <summary>The shared clock: milliseconds of the service, wrapping as a signed 32-bit count.</summary>
    public int ServerTimestamp => unchecked((int)(long)(clockOffsetMs + options.Clock().TotalMilliseconds));

    public event Action? ConnectedToMaster;
    public event Action? Disconnected;
    public event Action? CreatedRoom;
    public event Action<int, string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action<int, string>? JoinRoomFailed;
    public event Action<int, string>? JoinRandomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<IReadOnlyDictionary<string, object>>? RoomPropertiesChanged;
    public event Action<RoomPlayer, IReadOnlyDictionary<string, object>>? PlayerPropertiesChanged;
    public event Action<RoomPlayer>? MasterClientSwitched;
    /// <summary>A level to load: the master's own request, or the master's when this device follows.</summary>
    public event Action<string>? LevelLoadRequested;

    /// <summary>Runs everything that arrived since the last frame.</summary>
    public void Deliver()
    {
        if (State == RoomClientState.Joining && pending != Pending.None && options.Clock() > joinDeadline)
            inbox.Enqueue(() =>
            {
                if (State == RoomClientState.Joining && pending != Pending.None) OnJoinResult(new JoinWire(ErrorNoAnswer, "The room service did not answer."));
            });
        var n = inbox.Count; // what arrives while delivering waits for the next frame
        while (n-- > 0 && inbox.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { options.Log($"[Rooms] handler failed: {e}"); }
        }
    }

    public void Connect()
    {
        if (State != RoomClientState.Disconnected) return;
        State = RoomClientState.Connecting;
        var url = new Uri(server, RoomWire.Path + "?token=" + Uri.EscapeDataString(token)
            + (AuthUserId.Length > 0 ? "&user=" + Uri.EscapeDataString(AuthUserId) : ""));
        var connection = new HubConnectionBuilder().WithUrl(url, o =>
        {
            if (options.Handler is { } h) o.HttpMessageHandlerFactory = _ => h();
        }).Build();
        hub = connection;
        Wire(connection);
        _ = Task.Run(async () =>
        {
            try
            {
                await connection.StartAsync();
                // Three readings; the one with the shortest round trip sets the offset.
                double best = double.MaxValue, offset = 0;
                for (var i = 0; i < 3; i++)
                {
                    var before = options.Clock().TotalMilliseconds;
                    var at = await connection.InvokeAsync<int>("ServerTime");
                    var after = options.Clock().TotalMilliseconds;
                    if (after - before < best) { best = after - before; offset = at - (before + after) / 2; }
                }
                inbox.Enqueue(() =>
                {
                    if (hub != connection) return;
                    clockOffsetMs = offset;
                    State = RoomClientState.ConnectedToMaster;
                    ConnectedToMaster?.Invoke();
                });
            }
            catch (Exception e)
            {
                options.Log($"[Rooms] connect failed: {e.Message}");
                inbox.Enqueue(() => Dropped(connection));
            }
        });
    }

    public async Task DisconnectAsync()
    {
        var h = hub;
        hub = null;
        State = RoomClientState.Disconnected;
        ClearRoom();
        if (h != null) await h.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(DisconnectAsync());

    void Wire(HubConnection c)
    {
        void On<T1>(string name, Action<T1> handle) => c.On<T1>(name, a => inbox.Enqueue(() => { if (hub == c) handle(a); }));
        void On2<T1, T2>(string name, Action<T1, T2> handle) => c.On<T1, T2>(name, (a, b) => inbox.Enqueue(() => { if (hub == c) handle(a, b); }));
        On<JoinWire>(RoomWire.JoinResult, OnJoinResult);
        On2<Dictionary<string, JsonElement>, int>(RoomWire.RoomProps, (raw, _) =>
        {
            if (CurrentRoom == null) return;
            var values = RoomWire.Values(raw);
            foreach (var (k, v) in values) CurrentRoom.properties[k] = v;
            RoomPropertiesChanged?.Invoke(values);
        });
        On2<int, Dictionary<string, JsonElement>>(RoomWire.PlayerProps, (actor, raw) =>
        {
            if (CurrentRoom?.Player(actor) is not { } p) return;
            var values = RoomWire.Values(raw);
            p.Merge(values);
            PlayerPropertiesChanged?.Invoke(p, values);
        });
        On<PlayerWire>(RoomWire.PlayerEntered, w =>
        {
            if (CurrentRoom == null || w == null) return;
            var p = new RoomPlayer(w, false);
            CurrentRoom.players.Add(p);
            PlayerEntered?.Invoke(p);
        });
        On<int>(RoomWire.PlayerLeft, actor =>
        {
            if (CurrentRoom?.Player(actor) is not { } p) return;
            CurrentRoom.players.Remove(p);
            PlayerLeft?.Invoke(p);
        });
        On<int>(RoomWire.MasterChanged, actor =>
        {
            if (CurrentRoom?.Player(actor) is not { } p) return;
            CurrentRoom.MasterActor = actor;
            MasterClientSwitched?.Invoke(p);
        });
        On<ObjectWire>(RoomWire.Spawned, Arrive);
        On<int>(RoomWire.Despawned, id =>
        {
            waiting.RemoveAll(v => v.ViewId == id);
            if (views.Remove(id, out var v)) v.OnDestroyed?.Invoke();
        });
        c.On<int, string, JsonElement[]>(RoomWire.Rpc, (id, method, args) => inbox.Enqueue(() =>
        {
            if (hub == c && method != null && views.TryGetValue(id, out var v)) v.OnRpc?.Invoke(method, [.. (args ?? []).Select(RoomWire.ValueOf)]);
        }));
        On2<int, JsonElement[]>(RoomWire.Streamed, (id, values) =>
        {
            if (views.TryGetValue(id, out var v)) v.OnStream?.Invoke([.. (values ?? []).Select(RoomWire.ValueOf)]);
        });
        On<string>(RoomWire.LoadLevel, level =>
        {
            if (level == null) return;
            Level = level;
            ForgetViews();
            if (AutomaticallySyncScene) LevelLoadRequested?.Invoke(level);
        });
        c.Closed += _ =>
        {
            inbox.Enqueue(() => Dropped(c));
            return Task.CompletedTask;
        };
    }

    void Dropped(HubConnection c)
    {
        if (hub != c) return;
        hub = null;
        var wasInRoom = InRoom;
        State = RoomClientState.Disconnected;
        ClearRoom();
        _ = c.DisposeAsync().AsTask();
        if (wasInRoom) LeftRoom?.Invoke();
        Disconnected?.Invoke();
    }

    enum Pending { None, Create, Join, Random }
    Pending pending;

    /// <summary>
    /// How long a create or join waits for its answer. An answer that never comes, or that the connection could not
    /// read, fails the request as the service's refusal would, so that the screen that asked can say so.
    /// </summary>
    public static readonly TimeSpan JoinWait = TimeSpan.FromSeconds(20);
    public const int ErrorNoAnswer = -1;
    TimeSpan joinDeadline;

    void OnJoinResult(JoinWire w)
    {
        if (w == null) return;
        w = w with { Message = w.Message ?? "", Room = w.Room ?? "", Level = w.Level ?? "" };
        var kind = pending;
        pending = Pending.None;
        if (w.Code != 0)
        {
            State = RoomClientState.ConnectedToMaster;
            switch (kind)
            {
                case Pending.Create: CreateRoomFailed?.Invoke(w.Code, w.Message); break;
                case Pending.Random: JoinRandomFailed?.Invoke(w.Code, w.Message); break;
                default: JoinRoomFailed?.Invoke(w.Code, w.Message); break;
            }
            return;
        }
        LocalActor = w.Actor;
        nextView = 0;
        var room = new RoomInfo { Name = w.Room, MaxPlayers = w.MaxPlayers, MasterActor = w.MasterActor, IsVisible = w.Visible, IsOpen = w.Open };
        foreach (var (k, v) in RoomWire.Values(w.Properties)) room.properties[k] = v;
        foreach (var p in w.Players ?? []) if (p != null) room.players.Add(new RoomPlayer(p, p.Actor == w.Actor));
        CurrentRoom = room;
        Level = w.Level;
        State = RoomClientState.Joined;
        // A create succeeds only by making its room: an answer that forgot to say so made it all the same.
        if (w.Created || kind == Pending.Create) CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        foreach (var o in w.Objects ?? []) Arrive(o);
        if (w.Level.Length > 0 && AutomaticallySyncScene && !IsMasterClient) LevelLoadRequested?.Invoke(w.Level);
    }

    void Arrive(ObjectWire o)
    {
        if (o == null) return;
        o = o with { Template = o.Template ?? "", Data = o.Data ?? [] };
        if (views.ContainsKey(o.ViewId) || waiting.Exists(v => v.ViewId == o.ViewId)) return;
        var v = new NetworkView(this, o.ViewId, o.OwnerActor, o.Template, [.. o.Data.Select(RoomWire.ValueOf)]);
        Offer(v);
    }

    void Offer(NetworkView v)
    {
        if (spawners.TryGetValue(v.Template, out var spawn) && spawn(v)) views[v.ViewId] = v;
        else waiting.Add(v);
    }

    /// <summary>
    /// A scene offers to make the bodies of one template. Copies that arrived before the scene did are made now.
    /// </summary>
    public void RegisterTemplate(string template, Func<NetworkView, bool> spawn)
    {
        spawners[template] = spawn;
        foreach (var v in waiting.Where(v => v.Template == template).ToList())
        {
            waiting.Remove(v);
            Offer(v);
        }
    }

    public void UnregisterTemplate(string template) => spawners.Remove(template);

    public IEnumerable<NetworkView> Views => views.Values;

    void ForgetViews()
    {
        foreach (var v in views.Values.ToList()) v.OnDestroyed?.Invoke();
        views.Clear();
        waiting.Clear();
    }

    void ClearRoom()
    {
        CurrentRoom = null;
        LocalActor = 0;
        pending = Pending.None;
        ForgetViews();
    }

    bool Ready(string what)
    {
        if (State == RoomClientState.ConnectedToMaster && hub != null) return true;
        options.Log($"[Rooms] {what} refused in state {State}");
        return false;
    }

    void Send(string method, params object?[] args)
    {
        var c = hub;
        if (c == null) return;
        // Sends leave in the order they are made: one connection keeps its messages in order.
        var send = c.SendCoreAsync(method, args);
        send.ContinueWith(t => options.Log($"[Rooms] {method} not sent: {t.Exception?.GetBaseException().Message}"), TaskContinuationOptions.OnlyOnFaulted);
    }

    public bool CreateRoom(string name, RoomOptions o)
    {
        if (!Ready("create")) return false;
        State = RoomClientState.Joining;
        pending = Pending.Create;
        joinDeadline = options.Clock() + JoinWait;
        Send("CreateRoom", name, new RoomOptionsWire(o.MaxPlayers, o.EmptyRoomTtlMs, RoomWire.Elements(o.CustomProperties), o.LobbyProperties, o.IsVisible, o.IsOpen));
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!Ready("join")) return false;
        State = RoomClientState.Joining;
        pending = Pending.Join;
        joinDeadline = options.Clock() + JoinWait;
        Send("JoinRoom", name);
        return true;
    }

    public bool JoinRandomRoom(IReadOnlyDictionary<string, object>? expected, int maxPlayers)
    {
        if (!Ready("random join")) return false;
        State = RoomClientState.Joining;
        pending = Pending.Random;
        joinDeadline = options.Clock() + JoinWait;
        Send("JoinRandom", expected == null ? null : RoomWire.Elements(expected), maxPlayers);
        return true;
    }

    /// <summary>The service reports the leave as a return to the master server.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        State = RoomClientState.Leaving;
        Send("LeaveRoom");
        var c = hub;
        _ = Task.Run(async () =>
        {
            // The hub answers a leave with nothing; a round trip tells us it has been done.
            try { if (c != null) await c.InvokeAsync<int>("ServerTime"); }
            catch (Exception e) { options.Log($"[Rooms] leave: {e.Message}"); }
            inbox.Enqueue(() =>
            {
                if (hub != c || State != RoomClientState.Leaving) return;
                ClearRoom();
                State = RoomClientState.ConnectedToMaster;
                LeftRoom?.Invoke();
                ConnectedToMaster?.Invoke();
            });
        });
        return true;
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, object> values)
    {
        if (!InRoom) { options.Log("[Rooms] room properties outside a room are dropped"); return; }
        Send("SetRoomProperties", RoomWire.Elements(values));
    }

    /// <summary>Before a room is joined the values wait on the service and come into the room with the player.</summary>
    public void SetPlayerProperties(IReadOnlyDictionary<string, object> values)
    {
        if (hub == null) return;
        Send("SetPlayerProperties", RoomWire.Elements(values));
    }

    public void SetRoomFlags(bool visible, bool open)
    {
        if (!InRoom) return;
        CurrentRoom!.IsVisible = visible;
        CurrentRoom.IsOpen = open;
        Send("SetRoomFlags", visible, open);
    }

    public bool SetMasterClient(RoomPlayer player)
    {
        if (!IsMasterClient) return false;
        Send("SetMaster", player.ActorNumber);
        return true;
    }

    /// <summary>Only the master loads a level for the room; the others follow when they sync scenes.</summary>
    public bool LoadLevel(string level)
    {
        if (!IsMasterClient) return false;
        Level = level;
        ForgetViews();
        Send("LoadLevel", level);
        LevelLoadRequested?.Invoke(level);
        return true;
    }

    /// <summary>Makes a networked object owned by this device; its copies appear on the others.</summary>
    public NetworkView? Instantiate(string template, params object?[] data)
    {
        if (!InRoom) return null;
        var id = LocalActor * RoomWire.ViewsPerActor + ++nextView;
        var v = new NetworkView(this, id, LocalActor, template, data);
        views[id] = v;
        Send("Spawn", id, template, data.Select(d => JsonSerializer.SerializeToElement(d)).ToArray());
        return v;
    }

    internal void SendRpc(NetworkView v, string method, object?[] args)
    {
        if (InRoom) Send("Rpc", v.ViewId, method, args.Select(a => JsonSerializer.SerializeToElement(a)).ToArray());
    }

    internal void SendStream(NetworkView v, object?[] values)
    {
        if (InRoom) Send("Stream", v.ViewId, values.Select(a => JsonSerializer.SerializeToElement(a)).ToArray());
    }
}
