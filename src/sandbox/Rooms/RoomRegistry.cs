using System.Text.Json;
using Korvine.Net.Rooms;
using Microsoft.AspNetCore.SignalR;

namespace Korvine.Sandbox;

/// <summary>
/// Every room and who is in it. One gate serialises all changes and their sends, so every member of a room
/// receives its messages in the one order in which the writes arrived.
/// </summary>
sealed class RoomRegistry
{
    sealed class Member(string connection, string userId, string nick)
    {
        public string Connection { get; } = connection;
        public string UserId { get; } = userId;
        public string Nick { get; } = nick;
        public int Actor;
        public Room? Room;
        public Dictionary<string, JsonElement> Properties = new(StringComparer.Ordinal);
        // Set between a random join that found nothing and this member's next room request: the room it is
        // about to open is one that searchers with the same filter should enter.
        public Search? Seeking;
        public PlayerWire Wire() => new(Actor, UserId, Nick, new(Properties));
    }

    sealed class Room(string name, RoomOptionsWire options)
    {
        public string Name { get; } = name;
        public int MaxPlayers { get; } = options.MaxPlayers <= 0 ? 255 : options.MaxPlayers;
        public Dictionary<string, JsonElement> Properties { get; } = new(options.Properties ?? [], StringComparer.Ordinal);
        public HashSet<string> Listed { get; } = new(options.LobbyProperties ?? [], StringComparer.Ordinal);
        public bool Visible = options.Visible;
        public bool Open = options.Open;
        public List<Member> Members { get; } = [];
        public List<Seat> Inactive { get; } = [];
        public bool Full => Members.Count + Inactive.Count >= MaxPlayers;
        public Dictionary<int, ObjectWire> Objects { get; } = [];
        public int NextActor = 1;
        public int MasterActor;
        public string Level = "";
    }

    // A player who left asking to become inactive: the seat stays theirs, so nobody else takes it, and they come back
    // into it, under the same actor number and with their properties, by joining the room again.
    sealed record Seat(string UserId, int Actor, Dictionary<string, JsonElement> Properties);

    sealed record Search(Dictionary<string, JsonElement> Expected, int MaxPlayers)
    {
        public bool Same(Search o) => MaxPlayers == o.MaxPlayers && Expected.Count == o.Expected.Count
            && Expected.All(e => o.Expected.TryGetValue(e.Key, out var v) && v.GetRawText() == e.Value.GetRawText());
    }

    readonly SemaphoreSlim gate = new(1, 1);
    // Random joins held back because another searcher with the same filter is opening a room; answered in order.
    readonly List<(Member Who, Search What)> parked = [];
    readonly Dictionary<string, Member> members = new(StringComparer.Ordinal);
    readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);

    public void Connected(string connection, string userId, string nick)
    {
        gate.Wait();
        try { members[connection] = new Member(connection, userId, nick); }
        finally { gate.Release(); }
    }

    public async Task Disconnected(string connection, IHubCallerClients clients)
    {
        await gate.WaitAsync();
        try
        {
            if (!members.Remove(connection, out var m)) return;
            Forget(m);
            await LeaveLocked(m, clients);
            await SettleLocked(clients);
        }
        finally { gate.Release(); }
    }

    public Task Create(string connection, string name, RoomOptionsWire options, IHubCallerClients clients) =>
        Answer(connection, clients, async m =>
        {
            if (m.Room != null) return Refusal(RoomWire.ErrorNameTaken, "Already in a room");
            Forget(m);
            if (string.IsNullOrWhiteSpace(name) || name.Length > 64) return Refusal(RoomWire.ErrorNoSuchRoom, "A room needs a name");
            if (rooms.ContainsKey(name)) return Refusal(RoomWire.ErrorNameTaken, "A game with the specified id already exist.");
            var room = new Room(name, options);
            rooms[name] = room;
            return await EnterLocked(m, room, clients, created: true);
        });

    public Task Join(string connection, string name, IHubCallerClients clients) =>
        Answer(connection, clients, async m =>
        {
            if (m.Room != null) return Refusal(RoomWire.ErrorNameTaken, "Already in a room");
            Forget(m);
            if (!rooms.TryGetValue(name ?? "", out var room)) return Refusal(RoomWire.ErrorNoSuchRoom, "Game does not exist");
            // A player's own inactive seat takes them back, closed or not.
            if (room.Inactive.Find(x => x.UserId == m.UserId) is { } seat)
            {
                room.Inactive.Remove(seat);
                foreach (var (k, v) in seat.Properties) m.Properties.TryAdd(k, v);
                return await EnterLocked(m, room, clients, created: false, seat.Actor);
            }
            if (!room.Open) return Refusal(RoomWire.ErrorRoomClosed, "Game closed");
            if (room.Full) return Refusal(RoomWire.ErrorRoomFull, "Game full");
            return await EnterLocked(m, room, clients, created: false);
        });

    public Task JoinRandom(string connection, Dictionary<string, JsonElement>? expected, int maxPlayers, IHubCallerClients clients) =>
        Answer(connection, clients, async m =>
        {
            if (m.Room != null) return Refusal(RoomWire.ErrorNameTaken, "Already in a room");
            Forget(m);
            var search = new Search(new(expected ?? [], StringComparer.Ordinal), maxPlayers);
            if (Open(search) is { } room) return await EnterLocked(m, room, clients, created: false);
            // Two searchers that both find nothing would each open a room and wait alone: the second waits for
            // the first one's room instead.
            if (SomeoneOpening(search, m))
            {
                parked.Add((m, search));
                return null;
            }
            m.Seeking = search;
            return Refusal(RoomWire.ErrorNoMatch, "No match found");
        });

    Room? Open(Search s) => rooms.Values.FirstOrDefault(r => r.Visible && r.Open && !r.Full
        && (s.MaxPlayers <= 0 || r.MaxPlayers == s.MaxPlayers)
        && s.Expected.All(e => r.Listed.Contains(e.Key) && r.Properties.TryGetValue(e.Key, out var v) && v.GetRawText() == e.Value.GetRawText()));

    bool SomeoneOpening(Search s, Member asking) =>
        members.Values.Any(o => o != asking && o.Seeking is { } other && other.Same(s));

    // A member's next request ends its search and withdraws any random join of its still held back.
    void Forget(Member m)
    {
        m.Seeking = null;
        parked.RemoveAll(p => p.Who == m);
    }

    // Held-back joins enter a room that now matches, wait on while a searcher with their filter is still opening
    // one, and otherwise get the refusal they would have had, which makes them the ones to open it.
    async Task SettleLocked(IHubCallerClients clients)
    {
        foreach (var (who, search) in parked.ToList())
        {
            if (!parked.Remove((who, search))) continue;
            JoinWire answer;
            if (Open(search) is { } room) answer = await EnterLocked(who, room, clients, created: false);
            else if (SomeoneOpening(search, who))
            {
                parked.Add((who, search));
                continue;
            }
            else
            {
                who.Seeking = search;
                answer = Refusal(RoomWire.ErrorNoMatch, "No match found");
            }
            await clients.Client(who.Connection).SendCoreAsync(RoomWire.JoinResult, [answer]);
        }
    }

    public Task Leave(string connection, bool becomeInactive, IHubCallerClients clients) => Locked(connection, async m =>
    {
        await LeaveLocked(m, clients, becomeInactive);
        await SettleLocked(clients);
        return 0;
    });

    public Task SetRoomProperties(string connection, Dictionary<string, JsonElement> values, IHubCallerClients clients) =>
        InRoom(connection, async (m, room) =>
        {
            foreach (var (k, v) in values) room.Properties[k] = v;
            await Send(clients, room.Members, RoomWire.RoomProps, values, m.Actor);
        });

    public Task SetPlayerProperties(string connection, Dictionary<string, JsonElement> values, IHubCallerClients clients) =>
        Locked(connection, async m =>
        {
            foreach (var (k, v) in values) m.Properties[k] = v;
            if (m.Room != null) await Send(clients, m.Room.Members, RoomWire.PlayerProps, m.Actor, values);
            return 0;
        });

    public Task SetFlags(string connection, bool visible, bool open) => InRoom(connection, (_, room) =>
    {
        room.Visible = visible;
        room.Open = open;
        return Task.CompletedTask;
    });

    public Task SetMaster(string connection, int actor, IHubCallerClients clients) => InRoom(connection, async (m, room) =>
    {
        if (room.MasterActor != m.Actor || room.Members.All(o => o.Actor != actor)) return;
        room.MasterActor = actor;
        await Send(clients, room.Members, RoomWire.MasterChanged, actor);
    });

    // A view id is the owner's actor number times 1000 plus its own count, so a client numbers its objects itself.
    public Task Spawn(string connection, int viewId, string template, JsonElement[] data, IHubCallerClients clients) =>
        InRoom(connection, async (m, room) =>
        {
            if (viewId / RoomWire.ViewsPerActor != m.Actor || room.Objects.ContainsKey(viewId) || string.IsNullOrEmpty(template)) return;
            var o = new ObjectWire(viewId, m.Actor, template, data ?? []);
            room.Objects[viewId] = o;
            await Send(clients, room.Members.Where(x => x != m), RoomWire.Spawned, o);
        });

    // Calls and streams go to the others only: the sender has already run its own share.
    public Task Rpc(string connection, int viewId, string method, JsonElement[] args, IHubCallerClients clients) =>
        InRoom(connection, (m, room) => room.Objects.ContainsKey(viewId)
            ? Send(clients, room.Members.Where(x => x != m), RoomWire.Rpc, viewId, method, args ?? [])
            : Task.CompletedTask);

    public Task Stream(string connection, int viewId, JsonElement[] values, IHubCallerClients clients) =>
        InRoom(connection, (m, room) => room.Objects.TryGetValue(viewId, out var o) && o.OwnerActor == m.Actor
            ? Send(clients, room.Members.Where(x => x != m), RoomWire.Streamed, viewId, values ?? [])
            : Task.CompletedTask);

    public Task LoadLevel(string connection, string level, IHubCallerClients clients) => InRoom(connection, async (m, room) =>
    {
        if (room.MasterActor != m.Actor) return;
        room.Level = level;
        // The objects of the old level go with it.
        room.Objects.Clear();
        await Send(clients, room.Members.Where(x => x != m), RoomWire.LoadLevel, level);
    });

    async Task<JoinWire> EnterLocked(Member m, Room room, IHubCallerClients clients, bool created, int actor = 0)
    {
        m.Actor = actor > 0 ? actor : room.NextActor++;
        m.Room = room;
        room.Members.Add(m);
        if (room.MasterActor == 0) room.MasterActor = m.Actor;
        await Send(clients, room.Members.Where(x => x != m), RoomWire.PlayerEntered, m.Wire());
        return new JoinWire(0, "", room.Name, m.Actor, room.MasterActor, [.. room.Members.Select(x => x.Wire())],
            new(room.Properties), [.. room.Objects.Values.OrderBy(o => o.ViewId)], room.Level, created, room.MaxPlayers, room.Visible, room.Open);
    }

    async Task LeaveLocked(Member m, IHubCallerClients clients, bool becomeInactive = false)
    {
        if (m.Room is not { } room) return;
        m.Room = null;
        room.Members.Remove(m);
        if (becomeInactive) room.Inactive.Add(new Seat(m.UserId, m.Actor, new(m.Properties, StringComparer.Ordinal)));
        m.Properties.Clear();
        foreach (var id in room.Objects.Values.Where(o => o.OwnerActor == m.Actor).Select(o => o.ViewId).ToList())
        {
            room.Objects.Remove(id);
            await Send(clients, room.Members, RoomWire.Despawned, id);
        }
        // A room empty of active players closes at once (its time to live is a few milliseconds), seats and all.
        if (room.Members.Count == 0)
        {
            rooms.Remove(room.Name);
            return;
        }
        await Send(clients, room.Members, RoomWire.PlayerLeft, m.Actor);
        if (room.MasterActor == m.Actor)
        {
            room.MasterActor = room.Members.Min(x => x.Actor);
            await Send(clients, room.Members, RoomWire.MasterChanged, room.MasterActor);
        }
    }

    static JoinWire Refusal(int code, string message) => new(code, message);

    static async Task Send(IHubCallerClients clients, IEnumerable<Member> to, string method, params object?[] args)
    {
        foreach (var m in to.ToList())
            await clients.Client(m.Connection).SendCoreAsync(method, args);
    }

    // No answer yet means the request is held back. The held-back ones settle after this answer has gone, so a
    // creator hears of its room before anyone enters it.
    Task Answer(string connection, IHubCallerClients clients, Func<Member, Task<JoinWire?>> work) => Locked(connection, async m =>
    {
        var answer = await work(m);
        if (answer != null) await clients.Client(connection).SendCoreAsync(RoomWire.JoinResult, [answer]);
        await SettleLocked(clients);
        return 0;
    });

    async Task<T> Locked<T>(string connection, Func<Member, Task<T>> work)
    {
        await gate.WaitAsync();
        try
        {
            if (!members.TryGetValue(connection, out var m)) throw new HubException("not signed in");
            return await work(m);
        }
        finally { gate.Release(); }
    }

    // A write from outside a room is dropped: only members write to a room.
    Task InRoom(string connection, Func<Member, Room, Task> work) => Locked(connection, async m =>
    {
        if (m.Room is { } room) await work(m, room);
        return 0;
    });
}
