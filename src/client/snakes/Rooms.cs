using Korvine.Client.Core;
using Korvine.Engine;
using Korvine.Net.Rooms;

namespace Korvine.Client.Snakes;

/// <summary>
/// The one room-service client of the process. Its reports are delivered once per frame by a node that survives
/// scene loads; a level the room's master loads becomes a scene load here.
/// </summary>
public static class Rooms
{
    static RoomClient? client;
    static string clientToken = "";

    /// <summary>Makes the client for a session token; tests may put their own in.</summary>
    public static Func<string, RoomClient> Factory { get; set; } = token =>
    {
        var origin = GameDefaults.Settings.RoomServer;
        // With no service set the client has nowhere to go: it never connects, and the screens' clocks decide.
        var uri = origin.Length > 0 ? new Uri(origin) : new Uri("http://127.0.0.1:1");
        return new RoomClient(uri, token, new RoomClientOptions { Log = Debug.Log });
    };

    public static RoomClient Client
    {
        get
        {
            var token = GameDefaults.AUTH_KEY;
            if (client != null && (clientToken == token || client.State != RoomClientState.Disconnected)) return client;
            client = Factory(token);
            clientToken = token;
            client.AutomaticallySyncScene = true;
            client.LevelLoadRequested += level => { if (SceneManager.IsRegistered(level)) SceneManager.LoadScene(level); };
            Brisklane.SceneLoader.RejoinRoom = code => Client.JoinRoom(code);
            // A rejoin may name the user id it comes back as; the service checks it against the session.
            Brisklane.SceneLoader.SetRoomUserId = id => Client.UserId = id;
            // The lobby drops a room it finds itself in when its socket goes, keeping the seat for a rejoin.
            Lobby.TitleScreen.LeaveRoomAsInactive = () => Rooms.Current?.LeaveRoom(becomeInactive: true);
            if (!RoomPump.Live)
            {
                var n = new Node("RoomService");
                Node.DontDestroyOnLoad(n);
                n.AddComponent<RoomPump>();
            }
            return client;
        }
    }

    /// <summary>The client when one exists, without making one.</summary>
    public static RoomClient? Current => client;
}

/// <summary>
/// A component that hears every report of the room service while it is enabled, whoever caused it, and picks the
/// ones it needs.
/// </summary>
public abstract class RoomListener : Component
{
    protected static RoomClient Service => Rooms.Client;

    protected override void OnEnable()
    {
        var c = Service;
        c.ConnectedToMaster += OnConnectedToMaster;
        c.CreatedRoom += OnCreatedRoom;
        c.CreateRoomFailed += OnCreateRoomFailed;
        c.JoinedRoom += OnJoinedRoom;
        c.JoinRoomFailed += OnJoinRoomFailed;
        c.JoinRandomFailed += OnJoinRandomFailed;
        c.LeftRoom += OnLeftRoom;
        c.PlayerEntered += OnPlayerEnteredRoom;
        c.PlayerLeft += OnPlayerLeftRoom;
        c.RoomPropertiesChanged += OnRoomPropertiesUpdate;
        c.PlayerPropertiesChanged += OnPlayerPropertiesUpdate;
    }

    protected override void OnDisable()
    {
        var c = Service;
        c.ConnectedToMaster -= OnConnectedToMaster;
        c.CreatedRoom -= OnCreatedRoom;
        c.CreateRoomFailed -= OnCreateRoomFailed;
        c.JoinedRoom -= OnJoinedRoom;
        c.JoinRoomFailed -= OnJoinRoomFailed;
        c.JoinRandomFailed -= OnJoinRandomFailed;
        c.LeftRoom -= OnLeftRoom;
        c.PlayerEntered -= OnPlayerEnteredRoom;
        c.PlayerLeft -= OnPlayerLeftRoom;
        c.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
        c.PlayerPropertiesChanged -= OnPlayerPropertiesUpdate;
    }

    protected virtual void OnConnectedToMaster() { }
    protected virtual void OnCreatedRoom() { }
    protected virtual void OnCreateRoomFailed(int code, string message) { }
    protected virtual void OnJoinedRoom() { }
    protected virtual void OnJoinRoomFailed(int code, string message) { }
    protected virtual void OnJoinRandomFailed(int code, string message) { }
    protected virtual void OnLeftRoom() { }
    protected virtual void OnPlayerEnteredRoom(RoomPlayer player) { }
    protected virtual void OnPlayerLeftRoom(RoomPlayer player) { }
    protected virtual void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) { }
    protected virtual void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyDictionary<string, object> changed) { }

    /// <summary>Runs a stored callback at most once: it is cleared before it runs, so a later report finds nothing.</summary>
    protected static void Once(ref Action? callback)
    {
        var c = callback;
        callback = null;
        c?.Invoke();
    }

    protected static void Once<T>(ref Action<T>? callback, T value)
    {
        var c = callback;
        callback = null;
        c?.Invoke(value);
    }
}

sealed class RoomPump : Component
{
    static RoomPump? live;
    public static bool Live => live;

    protected override void Awake() => live = this;

    protected override void Update() => Rooms.Current?.Deliver();
}
