using Korvine.Client.Dormant.Menu;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>The room menu's screens with their server step, their join answers or their room frames spoiled.</summary>
public sealed class RoomMenuMutationTests : IAsyncLifetime
{
    const string Joined = """[{"code":0,"message":"","room":"12345","actor":1,"masterActor":1,"players":[{"actor":1,"userId":"u1","nickName":"asha","properties":{}}],"properties":{},"objects":[],"level":"","created":true,"maxPlayers":2,"visible":true,"open":true}]""";

    /// <summary>What is spoiled: a reply of the server (a path), the answer to a join, or a frame in the room the step made.</summary>
    sealed record Step(string What, string Good, Action Go, string? Frame = null);

    static T Screen<T>(Brisklane.UI.ScreenType type) where T : Component
    {
        var m = Runtime.FindFirst<Brisklane.UI.UIManager>()!;
        foreach (var s in m.uiScreens) s.node.SetActive(false);
        m.ShowUIScreen(type);
        return m.GetScreen(type)!.GetComponent<T>()!;
    }

    static void Create() => Screen<CreateRoomUI>(Brisklane.UI.ScreenType.CreateRoom).OnClickBtnCreateRoom();

    static void Join()
    {
        var join = Screen<JoinRoomUI>(Brisklane.UI.ScreenType.JoinRoom);
        join.roomCodeInput!.text = "12345";
        join.OnClickBtnJoinRoom();
    }

    static readonly Step[] Steps =
    [
        new("request-game", "{\"status\":1,\"message\":\"ok\"}", () => Screen<MainUI>(Brisklane.UI.ScreenType.Home).OnClickBtnSnD()),
        new(RoomWire.JoinResult, Joined, Create),
        new(RoomWire.JoinResult, Joined, Join),
        new(RoomWire.JoinResult, Joined, () => Screen<PlayOnlineUI>(Brisklane.UI.ScreenType.PlayOnline).OnSetActive(true)),
        new(RoomWire.PlayerEntered, """[{"actor":2,"userId":"u2","nickName":"bala","properties":{}}]""", Create, RoomWire.PlayerEntered),
        new(RoomWire.RoomProps, """[{"opponent_id":"u2"},2]""", Join, RoomWire.RoomProps),
        new(RoomWire.PlayerLeft, "[2]", Join, RoomWire.PlayerLeft),
    ];

    FakeRoomHub hub = null!;
    readonly Dictionary<int, string> normal = [];

    /// <summary>Where the player is: the screens shown, and the loader and the dialog when up.</summary>
    static string Place()
    {
        var m = Runtime.FindFirst<Brisklane.UI.UIManager>();
        var screens = m == null ? "" : string.Join("+", m.uiScreens.Where(s => s.node.activeInHierarchy).Select(s => s.screenType));
        return $"{SceneManager.GetActiveScene()?.name} {screens} loader={LoaderUI.Instance?.node.activeSelf} dialog={Korvine.Client.Core.UIDialog.Instance?.IsShown}";
    }

    /// <summary>Runs a step with a reply and reports where the player ends up, or what escaped.</summary>
    (List<string> Errors, string Place) Run(int i, Step step, string reply)
    {
        var framed = step.What != "request-game";
        var place = "";
        var failed = new List<string>();
        var errors = Spoil.Errors(() => failed = RoomRun.Logged(() =>
        {
            var f = RoomRun.Fixture(hub, MenuScene.Name, [("request-game", framed ? Steps[0].Good : reply)]);
            var joins = FakeRoomHub.Joins;
            if (step.What == RoomWire.JoinResult) FakeRoomHub.NextJoin = reply;
            step.Go();
            if (!framed) f.Until(() => f.Server.To("request-game").Count > 0, "the request");
            else
            {
                f.Until(() => FakeRoomHub.Joins > joins, "the join");
                if (step.Frame != null)
                {
                    f.Until(() => Rooms.Current?.InRoom == true, "the room");
                    RoomRun.Send(hub, step.Frame, reply);
                }
                // Frames reach the device in order, and a level that no scene has only marks the place.
                var mark = "mark" + i;
                RoomRun.Send(hub, RoomWire.LoadLevel, "[\"" + mark + "\"]");
                f.Until(() => Rooms.Current is not { State: not RoomClientState.Disconnected } c || c.Level == mark, mark);
            }
            Spoil.Frames(f.Clock, Spoil.PastWatchdog);
            place = Place();
        }));
        RoomRun.Leave();
        return ([.. errors, .. failed], place);
    }

    public async Task InitializeAsync() => hub = await FakeRoomHub.Start();

    public async Task DisposeAsync()
    {
        RoomRun.Leave();
        await hub.DisposeAsync();
    }

    [Fact]
    public void Spoiled_room_menu_replies_and_frames_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Steps.Length, 1, 20);
        for (var i = 0; i < runs; i++)
        {
            var step = Steps[i % Steps.Length];
            var spoiled = Spoil.Spoiled(i, Steps.Length, step.Good);
            // A frame that is not JSON never gets past the connection's own reader.
            var framed = step.What != "request-game";
            if (framed && (!ReplyMutator.IsJson(spoiled) || !spoiled.StartsWith('['))) continue;
            // Waiting in a room for the other device has no way back, spoiled or not: the normal reply's place is no finding.
            var index = i % Steps.Length;
            if (!normal.TryGetValue(index, out var expected)) normal[index] = expected = Run(i, step, step.Good).Place;
            var (errors, place) = Run(i, step, spoiled);
            var what = $"seed {i} {step.What} {Spoil.Short(spoiled)}";
            if (Spoil.Escaped(errors) is { } escaped) found.Add($"{what}: {escaped}");
            else if (place != expected && RoomRun.WayOn() is { } stuck) found.Add($"{what}: {stuck} at {place}, where the normal reply leaves {expected}");
        }
        Spoil.None(found, runs);
    }
}
