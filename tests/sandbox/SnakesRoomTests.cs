/*
 * Covers the room hub from two sides: through RoomClient, wrapped by Peer, and through bare hub
 * connections, wrapped by Searcher or used directly. Peers take in server messages when Deliver is
 * called, so Until keeps delivering to the peers it is given while it waits for a condition.
 * Searchers get their answers through a hub callback, and Settled only polls. Connected and Pair
 * bring a test to a ready client or a shared two-player room, and the test then owns and disposes
 * the peers.
 */
using System.Text.Json;
using Korvine.Net.Rooms;
using Microsoft.AspNetCore.SignalR.Client;

namespace Korvine.Sandbox.Tests;

/// <summary>Two or three room clients against the sandbox's hub, each delivered as a game frame would.</summary>
public class SnakesRoomTests
{
    /// <summary>
    /// Wraps one client and logs property changes as text in the order they arrive. A room change
    /// reads key=value and a player change actor:key=value, so a true value appears as
    /// roll_dice=True.
    /// </summary>
    sealed class Peer : IAsyncDisposable
    {
        public RoomClient Client { get; }
        public List<string> Seen { get; } = [];

        public Peer(TestSandbox sandbox, string token)
        {
            Client = new RoomClient(sandbox.Host.Url, token, new RoomClientOptions { Log = _ => { } });
            Client.RoomPropertiesChanged += p => Seen.AddRange(p.Select(kv => $"{kv.Key}={kv.Value}"));
            Client.PlayerPropertiesChanged += (who, p) => Seen.AddRange(p.Select(kv => $"{who.ActorNumber}:{kv.Key}={kv.Value}"));
        }

        public ValueTask DisposeAsync() => Client.DisposeAsync();
    }

    /// <summary>
    /// Tests the condition first, then delivers to the listed peers and pauses briefly. A peer left
    /// out of the list gets no delivery here, so list each one whose state the condition needs. The
    /// 20-second limit runs on real time, not on the sandbox's adjustable clock.
    /// </summary>
    static async Task Until(Func<bool> done, params Peer[] peers)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            foreach (var p in peers) p.Client.Deliver();
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the room never got there");
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Signs the account in and delivers until the client is ready. CreateRoom, JoinRoom and the
    /// random join are called in these tests only after this point.
    /// </summary>
    static async Task<Peer> Connected(TestSandbox sandbox, int account)
    {
        var peer = new Peer(sandbox, await sandbox.SignIn(account));
        peer.Client.Connect();
        await Until(() => peer.Client.IsConnectedAndReady, peer);
        return peer;
    }

    /// <summary>
    /// The first client must be inside before the second joins by name, or there might be no room
    /// to find. The last wait covers both views: b has entered and a already counts two players, so
    /// writes made afterwards have both as members.
    /// </summary>
    static async Task<(Peer, Peer)> Pair(TestSandbox sandbox, string room = "r1")
    {
        var a = await Connected(sandbox, 1);
        var b = await Connected(sandbox, 2);
        a.Client.CreateRoom(room, new RoomOptions { MaxPlayers = 2 });
        await Until(() => a.Client.InRoom, a);
        b.Client.JoinRoom(room);
        await Until(() => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, a, b);
        return (a, b);
    }

    [Fact]
    public async Task Every_write_reaches_every_member_in_one_order_the_writer_and_unchanged_values_included()
    {
        await using var sandbox = await TestSandbox.Start();
        var (a, b) = await Pair(sandbox);
        await using var _a = a;
        await using var _b = b;

        // Both clients write the same values on purpose. Four room writes and one player write
        // must give five log entries on each side, so a repeated value may not be swallowed and a
        // writer must hear its own write.
        a.Client.SetRoomProperties(new Dictionary<string, object> { ["roll_dice"] = true });
        b.Client.SetRoomProperties(new Dictionary<string, object> { ["roll_dice"] = true });
        a.Client.SetRoomProperties(new Dictionary<string, object> { ["dice_number"] = 4 });
        b.Client.SetRoomProperties(new Dictionary<string, object> { ["dice_number"] = 4 });
        a.Client.SetPlayerProperties(new Dictionary<string, object> { ["is_loaded"] = true });
        await Until(() => a.Seen.Count == 5 && b.Seen.Count == 5, a, b);

        // Compares the lists element by element: both clients must have seen the same sequence,
        // not just the same set of changes.
        Assert.Equal(a.Seen, b.Seen);
        Assert.Equal(2, a.Seen.Count(s => s == "roll_dice=True"));
        Assert.Equal(2, b.Seen.Count(s => s == "dice_number=4"));
        Assert.Contains($"{a.Client.LocalActor}:is_loaded=True", b.Seen);
        Assert.Equal(4, b.Client.CurrentRoom!.CustomProperties["dice_number"]);
    }

    [Fact]
    public async Task A_claimed_user_id_connects_only_when_the_session_names_the_same_player()
    {
        await using var sandbox = await TestSandbox.Start();
        await using var plain = await Connected(sandbox, 1);
        plain.Client.CreateRoom("who", new RoomOptions { MaxPlayers = 2 });
        await Until(() => plain.Client.InRoom, plain);
        // The id is taken from an ordinary connection of account 1, so the later claims can be
        // made with the right id and with a wrong one.
        var own = plain.Client.LocalPlayer!.UserId;

        // Both later peers use this one token, which leaves AuthUserId as the difference between
        // the refused and the accepted connection.
        var token = await sandbox.SignIn(1);
        await using var wrong = new Peer(sandbox, token);
        wrong.Client.AuthUserId = own + "x";
        var dropped = false;
        wrong.Client.Disconnected += () => dropped = true;
        wrong.Client.Connect();
        // Waits for either outcome, so a wrongly accepted connection fails the assertion below at
        // once instead of running into the timeout.
        await Until(() => dropped || wrong.Client.IsConnectedAndReady, wrong);
        Assert.False(wrong.Client.IsConnectedAndReady);

        await using var right = new Peer(sandbox, token);
        right.Client.AuthUserId = own;
        right.Client.Connect();
        await Until(() => right.Client.IsConnectedAndReady, right);
    }

    [Fact]
    public async Task A_random_join_meets_only_an_equal_stake_and_the_searchers_can_be_told_apart()
    {
        await using var sandbox = await TestSandbox.Start();
        await using var a = await Connected(sandbox, 1);
        await using var b = await Connected(sandbox, 2);
        await using var c = await Connected(sandbox, 3);
        var failed = new List<int>();
        a.Client.JoinRandomFailed += (code, _) => failed.Add(code);

        // No room exists yet, so this search must fail before the same client opens one.
        a.Client.JoinRandomRoom(new Dictionary<string, object> { ["amount"] = 50 }, 2);
        await Until(() => failed.Count == 1, a);
        // The stake is set as a room property and also named in LobbyProperties; the searches
        // below for 100 and for 50 are held against it.
        a.Client.CreateRoom("stake50", new RoomOptions
        {
            MaxPlayers = 2,
            CustomProperties = new() { ["amount"] = 50 },
            LobbyProperties = ["amount"],
        });
        await Until(() => a.Client.InRoom, a);

        var bFailed = false;
        b.Client.JoinRandomFailed += (_, _) => bFailed = true;
        b.Client.JoinRandomRoom(new Dictionary<string, object> { ["amount"] = 100 }, 2);
        await Until(() => bFailed, b);

        // Set while c is not yet in a room. The value must travel with c into the room, where a
        // reads it from the second entry of its player list.
        c.Client.SetPlayerProperties(new Dictionary<string, object> { ["opponent_id"] = "c-id" });
        c.Client.JoinRandomRoom(new Dictionary<string, object> { ["amount"] = 50 }, 2);
        await Until(() => c.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, a, c);
        Assert.Equal("stake50", c.Client.CurrentRoom!.Name);
        Assert.Equal("c-id", a.Client.CurrentRoom!.Players[1].CustomProperties["opponent_id"]);
    }

    /// <summary>A bare searcher that speaks the matchmaking rule: join a random room of the stake, else open one.</summary>
    sealed class Searcher(HubConnection hub) : IAsyncDisposable
    {
        /// <summary>
        /// The hub callback may run on another thread than the test, so each access takes the lock
        /// on this list.
        /// </summary>
        public List<JoinWire> Answers { get; } = [];

        public static async Task<Searcher> Start(TestSandbox sandbox, int account)
        {
            // The session token goes in the query string of the hub address, the same form the
            // direct connections below use.
            var hub = new HubConnectionBuilder().WithUrl(new Uri(sandbox.Host.Url, RoomWire.Path + "?token=" + await sandbox.SignIn(account))).Build();
            var s = new Searcher(hub);
            // The handler is registered before the connection starts, so no early answer can be
            // missed.
            hub.On<JoinWire>(RoomWire.JoinResult, w => { lock (s.Answers) s.Answers.Add(w); });
            await hub.StartAsync();
            return s;
        }

        /// <summary>
        /// Null means that no answer has come yet, which differs from a refusal: that is an answer
        /// whose code is ErrorNoMatch.
        /// </summary>
        public JoinWire? Last { get { lock (Answers) return Answers.LastOrDefault(); } }

        // The call returns once the hub has handled it, so calls from different searchers arrive in the test's order.
        public Task Search(int stake) => hub.InvokeAsync("JoinRandom",
            new Dictionary<string, JsonElement> { ["amount"] = JsonSerializer.SerializeToElement(stake) }, 2);

        /// <summary>
        /// Opens a two-seat room under a fresh GUID, so names cannot clash between searchers. The
        /// stake is listed as a lobby property too, as in the client test above.
        /// </summary>
        public Task Open(int stake) => hub.InvokeAsync("CreateRoom", Guid.NewGuid().ToString(), new RoomOptionsWire(2, 10,
            new Dictionary<string, JsonElement> { ["amount"] = JsonSerializer.SerializeToElement(stake) }, ["amount"]));

        public ValueTask DisposeAsync() => hub.DisposeAsync();
    }

    /// <summary>
    /// The counterpart of Until for searchers. There is nothing to deliver, so it only polls, with
    /// the same limit of 20 seconds.
    /// </summary>
    static async Task Settled(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the search never settled");
            await Task.Delay(5);
        }
    }

    [Fact]
    public async Task Searchers_that_all_find_nothing_at_once_still_meet_in_one_room()
    {
        await using var sandbox = await TestSandbox.Start();
        await using var a = await Searcher.Start(sandbox, 1);
        await using var b = await Searcher.Start(sandbox, 2);
        await using var c = await Searcher.Start(sandbox, 3);
        var d = await Searcher.Start(sandbox, 4);
        await using var _d = d;

        // Every search arrives before anyone opens a room.
        foreach (var s in new[] { a, b, c }) await s.Search(50);
        // The first searcher is told at once that nothing matches, which makes it the one to open
        // a room.
        await Settled(() => a.Last != null);
        Assert.Equal(RoomWire.ErrorNoMatch, a.Last!.Code);

        // Whoever was told there is nothing opens a room, as the client does.
        async Task OpenIfRefused(Searcher s)
        {
            // The pattern does not match null either, so a searcher still waiting for its answer
            // opens nothing.
            if (s.Last is { Code: RoomWire.ErrorNoMatch }) await s.Open(50);
        }
        await OpenIfRefused(a);
        await OpenIfRefused(b);
        // Code 0 marks success. For a it comes from creating the room, for b from being placed in
        // it; the assertions below tell the two apart by Created and check that both name one
        // room.
        await Settled(() => a.Last!.Code == 0 && b.Last is { Code: 0 });
        Assert.True(a.Last!.Created);
        Assert.Equal(a.Last.Room, b.Last!.Room);
        Assert.False(b.Last.Created);
        Assert.Equal(2, b.Last.Players!.Length);

        // The room is full: the third becomes the next to open one, and a fourth waits for it.
        await Settled(() => c.Last != null);
        Assert.Equal(RoomWire.ErrorNoMatch, c.Last!.Code);
        await d.Search(50);
        // Search has returned, so the hub has handled the request. No answer means d is being held
        // back while c may still open a room.
        Assert.Null(d.Last);
        // The third gives up without opening: the fourth is not left waiting.
        await c.DisposeAsync();
        await Settled(() => d.Last != null);
        Assert.Equal(RoomWire.ErrorNoMatch, d.Last!.Code);
    }

    [Fact]
    public async Task The_master_role_is_handed_over_and_passes_on_when_the_master_leaves()
    {
        await using var sandbox = await TestSandbox.Start();
        var (a, b) = await Pair(sandbox);
        await using var _a = a;
        await using var _b = b;
        // The creator starts as master, and LoadLevel returns false for a client without that
        // role.
        Assert.True(a.Client.IsMasterClient);
        Assert.False(b.Client.IsMasterClient);
        Assert.False(b.Client.LoadLevel("Gameplay_SnD"));

        // The new master is looked up by actor number in the caller's own copy of the room, since
        // the two clients hold separate player objects.
        a.Client.SetMasterClient(a.Client.CurrentRoom!.Player(b.Client.LocalActor)!);
        await Until(() => b.Client.IsMasterClient && !a.Client.IsMasterClient, a, b);
        // The role goes back to a so that the player who leaves next is the master; otherwise the
        // handover on leaving would not be tested.
        b.Client.SetMasterClient(b.Client.CurrentRoom!.Player(a.Client.LocalActor)!);
        await Until(() => a.Client.IsMasterClient, a, b);

        var left = new List<string>();
        b.Client.PlayerLeft += p => left.Add(p.NickName);
        a.Client.LeaveRoom();
        // Leaving a room must keep the connection: a returns to the ready state while b, now
        // alone, takes over the role and sees one departure.
        await Until(() => a.Client.IsConnectedAndReady && b.Client.IsMasterClient && left.Count == 1, a, b);
        Assert.Equal(1, b.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public async Task Objects_reach_a_joiner_and_a_scene_that_loads_later_with_calls_and_streams()
    {
        await using var sandbox = await TestSandbox.Start();
        await using var a = await Connected(sandbox, 1);
        await using var b = await Connected(sandbox, 2);
        // Set on both before a level is loaded. b has to learn the level on joining, although a
        // loaded it while alone in the room.
        a.Client.AutomaticallySyncScene = b.Client.AutomaticallySyncScene = true;
        a.Client.CreateRoom("objects", new RoomOptions { MaxPlayers = 2 });
        await Until(() => a.Client.InRoom, a);
        var levels = new List<string>();
        b.Client.LevelLoadRequested += levels.Add;
        a.Client.LoadLevel("Gameplay_SnD");
        // The trailing 0 is instantiation data; the copy on the other side must show it as its
        // first element.
        var mine = a.Client.Instantiate("Player SnD", 0)!;
        var ranHere = new List<string>();
        mine.OnRpc = (m, _) => ranHere.Add(m);

        b.Client.JoinRoom("objects");
        await Until(() => b.Client.InRoom, b);
        Assert.Equal(["Gameplay_SnD"], levels);

        // The scene of the joiner is not there yet: its copy waits.
        mine.Rpc("ActiveMe", RpcTarget.All);
        // Checked without any delivery in between: with RpcTarget.All the caller's own handler
        // runs inside the Rpc call.
        Assert.Equal(["ActiveMe"], ranHere);
        // Gives the ActiveMe call time to reach b while b has no template for the object. It must
        // not be replayed later, since the calls list below ends with ChangeFace alone.
        await Task.Delay(200);
        b.Client.Deliver();
        var calls = new List<string>();
        var streamed = new List<int>();
        NetworkView? copy = null;
        // Registering the template hands over the waiting object within this very call, which is
        // why copy is checked right after it with no delivery.
        b.Client.RegisterTemplate("Player SnD", v =>
        {
            copy = v;
            v.OnRpc = (m, args) => calls.Add($"{m}({string.Join(",", args)})");
            v.OnStream = values => streamed.Add((int)values[0]!);
            return true;
        });
        Assert.NotNull(copy);
        Assert.False(copy!.IsMine);
        Assert.Equal(0, copy.InstantiationData[0]);

        // Others leaves the caller out, so ranHere must still hold just ActiveMe at the end.
        mine.Rpc("ChangeFace", RpcTarget.Others, 3);
        mine.Stream(7, 1);
        mine.Stream(8, 1);
        // Waits for the call and both stream updates; the values 7 and 8 must arrive in the order
        // sent, and neither may replace the other.
        await Until(() => calls.Count == 1 && streamed.Count == 2, a, b);
        Assert.Equal(["ChangeFace(3)"], calls);
        Assert.Equal(["ActiveMe"], ranHere);
        Assert.Equal([7, 8], streamed);
    }

    [Fact]
    public async Task A_connection_outside_the_room_cannot_write_to_it_and_the_clock_is_shared_and_wraps()
    {
        await using var sandbox = await TestSandbox.Start();
        var (a, b) = await Pair(sandbox, "guarded");
        await using var _a = a;
        await using var _b = b;

        await using var intruder = new HubConnectionBuilder()
            .WithUrl(new Uri(sandbox.Host.Url, RoomWire.Path + "?token=" + await sandbox.SignIn(3))).Build();
        await intruder.StartAsync();
        // The intruder is signed in but has joined no room. Its call finishes before a writes the
        // marker property, so once both members have logged that marker, an accepted game_lost
        // would be in the logs as well.
        await intruder.InvokeAsync("SetRoomProperties", new Dictionary<string, JsonElement> { ["game_lost"] = JsonSerializer.SerializeToElement(0) });
        a.Client.SetRoomProperties(new Dictionary<string, object> { ["after"] = 1 });
        await Until(() => a.Seen.Count == 1 && b.Seen.Count == 1, a, b);
        Assert.Equal(["after=1"], a.Seen);
        Assert.False(a.Client.CurrentRoom!.CustomProperties.ContainsKey("game_lost"));

        await using var stranger = new HubConnectionBuilder().WithUrl(new Uri(sandbox.Host.Url, RoomWire.Path + "?token=nobody")).Build();
        // The refusal may surface on connecting or on the first call. ContinueWith goes on to the
        // call even after a failed start, and Unwrap lets the assertion wait for that inner call.
        await Assert.ThrowsAnyAsync<Exception>(() => stranger.StartAsync().ContinueWith(_ => stranger.InvokeAsync<int>("ServerTime")).Unwrap());

        // 2^31 + 5000 milliseconds does not fit in an int and wraps to int.MinValue + 5000. The
        // late client connects after the change, so its timestamp comes from the new time.
        sandbox.Host.Clock.Set(DateTimeOffset.FromUnixTimeMilliseconds((1L << 31) + 5000));
        await using var late = await Connected(sandbox, 4);
        var stamp = late.Client.ServerTimestamp;
        Assert.True(stamp < 0, "the clock wraps past int.MaxValue");
        // Taking int.MinValue away again should leave about 5000; the range allows for time
        // passing and for an inexact clock estimate.
        Assert.InRange(unchecked(stamp - int.MinValue), 4000, 7000);
    }
}
