/*
 * Plays matches against a fake room hub and checks that no spoiled input lets an error escape or
 * leaves the player stuck. One test spoils a single match-record reply per run and starts a new
 * match each time; the other sends spoiled frames into a running match and keeps that match until
 * it is over. Both collect their findings across all runs and hand them to Spoil.None at the end,
 * so an early finding does not hide later ones. The hub lives for one test, and the room is left
 * before it is disposed.
 */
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
    static readonly string Ok = "{\"status\":1,\"message\":\"ok\"}";

    /// <summary>
    /// Paths must stay unique, since Menu swaps in the spoiled reply by comparing paths.
    /// </summary>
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

    public async Task InitializeAsync() => hub = await FakeRoomHub.Start();

    public async Task DisposeAsync()
    {
        // Leaving comes first so that the room is given up while its hub still runs. This also
        // covers a test that threw before its own Leave.
        RoomRun.Leave();
        await hub.DisposeAsync();
    }

    void Send(string name, string args) => RoomRun.Send(hub, name, args);

    /// <summary>The fixture of one match: the stake screen's play button pressed.</summary>
    LobbyFixture Menu(string? spoiledPath = null, string spoiledReply = "")
    {
        // Every record path gets a reply, and only the one equal to spoiledPath gets the spoiled
        // text. With the default null no path matches, so all replies are good.
        var f = RoomRun.Fixture(hub, Brisklane.SceneType.SnakeAndLaderUI, [.. Records.Select(r => (r.Path, r.Path == spoiledPath ? spoiledReply : r.Good))]);
        Runtime.FindFirst<SelectPriceScreen>()!.joinGameButtonClick();
        return f;
    }

    static string? WayOn() => RoomRun.WayOn();

    static List<string> Logged(Action body) => RoomRun.Logged(body);

    /// <summary>
    /// The scene alone is not enough: the match counts as running only once PlayerManager holds
    /// exactly two entries in opponents.
    /// </summary>
    static bool InMatch() => SceneManager.GetActiveScene()?.name == Brisklane.SceneType.SnD && PlayerManager.Instance is { opponents.Count: 2 };

    /// <summary>
    /// The result screen appears while the match scene can still be active, so it is checked as
    /// well as the scene.
    /// </summary>
    static bool Over() => !InMatch() || WinLostUI.Instance is { shown: true };

    [Fact]
    public void Spoiled_match_record_replies_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Records.Length, 1, 6);
        for (var i = 0; i < runs; i++)
        {
            // The run number picks the record by remainder: with five records, run 7 takes index
            // 2, start-game.
            var (path, good) = Records[i % Records.Length];
            var reply = Spoil.Spoiled(i, Records.Length, good);
            LobbyFixture? f = null;
            // Stays an empty list if Logged throws before returning, so the Concat below works
            // either way.
            var failed = new List<string>();
            var errors = Spoil.Errors(() => failed = Logged(() =>
            {
                f = Menu(path, reply);
                // The end-game request is not waited for here, because the match has to be lost
                // first; for that path the wait ends once the match runs. Any other path waits for
                // its own request.
                f.Until(() => f.Server.To(path).Count > 0 || InMatch() && path == "end-game", path);
                // Reports player 1 as the loser, which ends the match and brings on the end-game
                // request that the next wait looks for.
                if (path == "end-game") Send(RoomWire.RoomProps, """[{"game_lost":1},2]""");
                f.Until(() => f.Server.To(path).Count > 0, path);
                // Past the matchmaking's own limit, which takes a player with no match back to the menu.
                Spoil.Frames(f.Clock, 125, 0.25);
            }));
            var what = $"seed {i} {path}";
            // An escaped error takes precedence, so a run adds at most one finding.
            if (Spoil.Escaped(errors.Concat(failed)) is { } escaped) found.Add($"{what}: {escaped} reply {Spoil.Short(reply)}");
            else if (WayOn() is { } stuck) found.Add($"{what}: {stuck} in {SceneManager.GetActiveScene()?.name}, reply {Spoil.Short(reply)}");
            // Comes after WayOn, which has to judge the screen the spoiled reply led to.
            RoomRun.Leave();
        }
        Spoil.None(found, runs);
    }

    [Fact]
    public void Spoiled_room_frames_in_a_match_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Frames.Length, 1, 20);
        // Held outside the loop because one match serves many frames, so whatever a frame changed
        // is still in place when the next one arrives.
        LobbyFixture? f = null;
        for (var i = 0; i < runs; i++)
        {
            var (name, good) = Frames[i % Frames.Length];
            var args = Spoil.Spoiled(i, Frames.Length, good);
            // A frame that is not JSON never gets past the connection's own reader.
            if (!ReplyMutator.IsJson(args) || !args.StartsWith('[')) continue;
            var failed = new List<string>();
            var errors = Spoil.Errors(() => failed = Logged(() =>
            {
                // A new match is started only on the first frame sent or when an earlier frame
                // ended the match, as a game_lost or a level change can.
                if (f == null || Over())
                {
                    RoomRun.Leave();
                    f = Menu();
                    // Frames are meant to land in mid-match, so nothing is sent until both players
                    // are in.
                    f.Until(InMatch, "the match");
                    f.Run(0.5);
                }
                Send(name, args);
                // Frames reach the device in order: once a mark sent after it is in, the spoiled one has been handled.
                var mark = "mark" + i;
                // The run number makes the mark new each time. Room properties outlast a frame, so
                // a fixed name would already be present from the previous run and the wait would
                // end too early.
                Send(RoomWire.RoomProps, "[{\"" + mark + "\":true},2]");
                // The pattern also matches when there is no client or it is disconnected, so a
                // frame that costs the player the connection ends the wait. Otherwise c is the
                // live client, and its room must hold the mark.
                f.Until(() => Rooms.Current is not { State: not RoomClientState.Disconnected } c || c.CurrentRoom?.CustomProperties.ContainsKey(mark) == true, mark);
                Spoil.Frames(f.Clock, 1);
            }));
            var what = $"seed {i} {name} {Spoil.Short(args)}";
            if (Spoil.Escaped(errors.Concat(failed)) is { } escaped) found.Add($"{what}: {escaped}");
            else if (WayOn() is { } stuck) found.Add($"{what}: {stuck} in {SceneManager.GetActiveScene()?.name}");
        }
        // The loop leaves its last match open for reuse, so it is closed here, before the findings
        // are judged.
        RoomRun.Leave();
        Spoil.None(found, runs);
    }
}
