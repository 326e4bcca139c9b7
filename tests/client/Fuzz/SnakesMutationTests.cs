using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// Snake and Ladder against a room service of its own with a scripted opponent: the match-record replies spoiled one
/// at a time, and every room frame the match handles spoiled in the middle of a match.
/// </summary>
public sealed class SnakesMutationTests : IAsyncLifetime
{
    const string Key = "0123456789abcdef0123456789abcdef", Iv = "abcdef9876543210";
    static readonly string Ok = "{\"status\":1,\"message\":\"ok\"}";

    static readonly (string Path, string Good)[] Records =
    [
        ("request-game", Ok),
        ("create-game-record", "{\"status\":1,\"message\":\"ok\",\"data\":{\"bettingAmount\":10,\"noOfPlayers\":2,\"room\":\"SNL1\"}}"),
        ("start-game", Ok),
        ("update-game-time", Ok),
        ("end-game", "{\"status\":1,\"message\":\"ok\",\"data\":[{\"winner\":{\"username\":\"asha\",\"profilepic\":\"\",\"winning_amount\":18,\"losing_amount\":0}},{\"loser\":{\"username\":\"bala\",\"profilepic\":\"\",\"winning_amount\":0,\"losing_amount\":10}}]}"),
    ];

    /// <summary>Every frame of the service a match hears, as the opponent or the service would send it: the frame's name and its arguments.</summary>
    static readonly (string Name, string Good)[] Frames =
    [
        (RoomWire.RoomProps, """[{"change_turn":1},2]"""),
        (RoomWire.RoomProps, """[{"stop_timer":true},2]"""),
        (RoomWire.RoomProps, """[{"dice_number":4},2]"""),
        (RoomWire.RoomProps, """[{"roll_dice":true},2]"""),
        (RoomWire.RoomProps, """[{"rematch_room_code":"12345","player_type":1},2]"""),
        (RoomWire.RoomProps, """[{"restart_timer":true},2]"""),
        (RoomWire.RoomProps, """[{"snd_index":5},2]"""),
        (RoomWire.RoomProps, """[{"snl_stop_index":5},2]"""),
        (RoomWire.RoomProps, """[{"cell":10,"m_player_type":1},2]"""),
        (RoomWire.RoomProps, """[{"live_u1":2,"live_u2":3},2]"""),
        (RoomWire.RoomProps, """[{"turn_clock":0,"opp_Focus":true},2]"""),
        (RoomWire.RoomProps, """[{"start_game":true,"roomCode_New":"SNL1","totalGameAmount":"20"},2]"""),
        (RoomWire.RoomProps, """[{"game_lost":1},2]"""),
        (RoomWire.PlayerProps, """[2,{"live_update":2}]"""),
        (RoomWire.PlayerProps, """[1,{"live_update":1,"is_loaded":true}]"""),
        (RoomWire.Rpc, """[2000,"ChangeFace",[2]]"""),
        (RoomWire.Rpc, """[2000,"ChangeFaceBySnake",[1]]"""),
        (RoomWire.Rpc, """[2001,"ScaleForMultiple",[]]"""),
        (RoomWire.Rpc, """[2000,"GameCompleted",[]]"""),
        (RoomWire.Rpc, """[2001,"WinGame",[]]"""),
        (RoomWire.Streamed, """[2000,[10,0,120,-240,300]]"""),
        (RoomWire.Spawned, """[{"viewId":2002,"ownerActor":2,"template":"Player SnD Red","data":[3]}]"""),
        (RoomWire.Despawned, """[2001]"""),
        (RoomWire.PlayerEntered, """[{"actor":3,"userId":"u3","nickName":"cara","properties":{"opponent_id":"u3"}}]"""),
        (RoomWire.PlayerLeft, """[2]"""),
        (RoomWire.MasterChanged, """[2]"""),
        (RoomWire.LoadLevel, """["SnD"]"""),
        (RoomWire.JoinResult, """[{"code":32758,"message":"gone","room":"","actor":0,"masterActor":0}]"""),
    ];

    FakeRoomHub hub = null!;
    int matches;

    public async Task InitializeAsync() => hub = await FakeRoomHub.Start();

    public async Task DisposeAsync()
    {
        Leave();
        await hub.DisposeAsync();
    }

    /// <summary>
    /// Ends the room client's connection off the engine's thread: the engine runs continuations in its frames, and
    /// none run while this waits.
    /// </summary>
    static void Leave()
    {
        if (Rooms.Current is { } c) Task.Run(c.DisconnectAsync).Wait();
    }

    void Send(string name, string args) => Task.Run(() => hub.Send(name, args)).Wait();

    /// <summary>The fixture of one match: the stake screen opened, signed in with a session of its own.</summary>
    LobbyFixture Menu(string? spoiledPath = null, string spoiledReply = "")
    {
        var f = new LobbyFixture();
        GameDefaults.Configure(new ClientSettings { Server = LobbyFakeServer.Base, CipherKey = Key, CipherIv = Iv, RoomServer = hub.Url.ToString() });
        SceneRegistry.RegisterAll();
        // Back to the first scene is a way on: the client starts afresh from there, as its own tests show.
        SceneManager.Register(0, Boot, _ => new Node(Boot));
        Engine.Screen.SetSize(540, 960);
        foreach (var (path, good) in Records) f.Server.On(path, path == spoiledPath ? spoiledReply : good);
        // A session of its own makes a room client of its own: nothing of the last match is heard.
        GameDefaults.AUTH_KEY = "tok-" + ++matches;
        GameDefaults.MYUSERID = "u1";
        GameDefaults.USERNAME = "asha";
        GameDefaults.WALLET = 100;
        GameDefaults.WINAMOUNT = 0;
        Rooms.Factory = t => new RoomClient(hub.Url, t, new RoomClientOptions { Clock = () => TimeSpan.FromSeconds(Time.realtimeSinceStartup), Log = Debug.Log });
        SceneManager.LoadScene(Brisklane.SceneType.SnakeAndLaderUI);
        f.Run(0.2);
        Runtime.FindFirst<SelectPriceScreen>()!.joinGameButtonClick();
        return f;
    }

    const string Boot = "Boot";

    /// <summary>Null when the player can go on: back at the start, or on a screen that takes a tap.</summary>
    static string? WayOn() => SceneManager.GetActiveScene()?.name == Boot ? null : Spoil.WayOn();

    static bool InMatch() => SceneManager.GetActiveScene()?.name == Brisklane.SceneType.SnD && PlayerManager.Instance is { opponents.Count: 2 };

    static bool Over() => !InMatch() || WinLostUI.Instance is { shown: true };

    /// <summary>What the room service reported as a failed handler, from the log.</summary>
    static List<string> Logged(Action body)
    {
        var failed = new List<string>();
        var sink = Debug.Sink;
        var enabled = Debug.logEnabled;
        Debug.logEnabled = true;
        Debug.Sink = (type, line) =>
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

    [Fact]
    public void Spoiled_match_record_replies_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = ReplyMutator.Runs(Records.Length * 4, Records.Length * 40);
        for (var i = 0; i < runs; i++)
        {
            var (path, good) = Records[i % Records.Length];
            var reply = new ReplyMutator(i).Mutate(good);
            LobbyFixture? f = null;
            var failed = new List<string>();
            var errors = Spoil.Errors(() => failed = Logged(() =>
            {
                f = Menu(path, reply);
                f.Until(() => f.Server.To(path).Count > 0 || InMatch() && path == "end-game", path);
                if (path == "end-game") Send(RoomWire.RoomProps, """[{"game_lost":1},2]""");
                f.Until(() => f.Server.To(path).Count > 0, path);
                // Past the matchmaking's own limit, which takes a player with no match back to the menu.
                Spoil.Frames(f.Clock, 125, 0.25);
            }));
            var what = $"seed {i} {path}";
            if (Spoil.Escaped(errors.Concat(failed)) is { } escaped) found.Add($"{what}: {escaped} reply {Spoil.Short(reply)}");
            else if (WayOn() is { } stuck) found.Add($"{what}: {stuck} in {SceneManager.GetActiveScene()?.name}, reply {Spoil.Short(reply)}");
            Leave();
        }
        Spoil.None(found, runs);
    }

    [Fact]
    public void Spoiled_room_frames_in_a_match_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = int.Parse(Environment.GetEnvironmentVariable("FZ_RUNS") ?? "112");
        LobbyFixture? f = null;
        for (var i = 0; i < runs; i++)
        {
            var (name, good) = Frames[i % Frames.Length];
            var args = new ReplyMutator(i).Mutate(good);
            // A frame that is not JSON never gets past the connection's own reader.
            if (!ReplyMutator.IsJson(args) || !args.StartsWith('[')) continue;
            var failed = new List<string>();
            var errors = Spoil.Errors(() => failed = Logged(() =>
            {
                if (f == null || Over())
                {
                    Leave();
                    f = Menu();
                    f.Until(InMatch, "the match");
                    f.Run(0.5);
                }
                Send(name, args);
                // Frames reach the device in order: once a mark sent after it is in, the spoiled one has been handled.
                var mark = "mark" + i;
                Send(RoomWire.RoomProps, "[{\"" + mark + "\":true},2]");
                f.Until(() => Rooms.Current is not { State: not RoomClientState.Disconnected } c || c.CurrentRoom?.CustomProperties.ContainsKey(mark) == true, mark);
                Spoil.Frames(f.Clock, 1);
            }));
            var what = $"seed {i} {name} {Spoil.Short(args)}";
            File.AppendAllText("/tmp/fz/frames.txt", $"{DateTime.UtcNow:HH:mm:ss.fff} {what} {Rooms.Current?.State} {SceneManager.GetActiveScene()?.name} over={Over()} errs={errors.Count} failed={failed.Count}\n");
            if (Spoil.Escaped(errors.Concat(failed)) is { } escaped) found.Add($"{what}: {escaped}");
            else if (WayOn() is { } stuck) found.Add($"{what}: {stuck} in {SceneManager.GetActiveScene()?.name}");
        }
        Leave();
        Spoil.None(found, runs);
    }
}
