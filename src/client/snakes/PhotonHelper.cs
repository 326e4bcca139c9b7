/*
 * Gives the game one entry point for room work, with one command component for each operation on
 * the same node. A command stores the caller's actions in fields, has ConnectServer bring the
 * client to the master server, sends its request, and reports from the service's later callbacks;
 * leaving skips the connect step. JoinRandomRoom falls back on CreateRoom when no room of the
 * stake is open. The fields hold a single request, so a new Execute on a command replaces the
 * actions of the one before it.
 */
using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;
using SnL;

/// <summary>The room layer of the mode: connect, create, join, join at random by stake, leave.</summary>
public sealed class PhotonHelper : Component
{
    public static PhotonHelper? Instance { get; private set; }

    public ConnectServer connectServer = null!;
    public CreateRoom createRoom = null!;
    public JoinRoom joinRoom = null!;
    public LeaveRoom leaveRoom = null!;
    public JoinRandomRoom joinRandomRoom = null!;

    /// <summary>The facade and its commands on one node.</summary>
    public static PhotonHelper Make(Node parent)
    {
        var n = new Node("PhotonHelper", parent);
        // The order matters: the room commands look up ConnectServer in Awake, JoinRandomRoom also
        // looks up CreateRoom, and PhotonHelper, added last, looks up all of them.
        n.AddComponent<ConnectServer>();
        n.AddComponent<CreateRoom>();
        n.AddComponent<JoinRoom>();
        n.AddComponent<LeaveRoom>();
        n.AddComponent<JoinRandomRoom>();
        return n.AddComponent<PhotonHelper>();
    }

    protected override void Awake()
    {
        // A duplicate removes its whole node, commands included, and returns before the lookups.
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        connectServer = node.GetComponent<ConnectServer>()!;
        createRoom = node.GetComponent<CreateRoom>()!;
        joinRoom = node.GetComponent<JoinRoom>()!;
        leaveRoom = node.GetComponent<LeaveRoom>()!;
        joinRandomRoom = node.GetComponent<JoinRandomRoom>()!;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ConnectedToServer(Action? OnPreExecute, Action? OnSuccess, Action<string>? OnFailure) =>
        connectServer.Execute(OnPreExecute, OnSuccess, OnFailure);

    public void CreateRoom(Action? OnPreExecute, Action<string>? OnSuccess, Action<string>? OnFailure) =>
        createRoom.Execute(OnPreExecute, OnSuccess, OnFailure);

    public void JoinRoom(string roomCode, Action? OnPreExecute, Action? OnSuccess, Action<string>? OnFailure) =>
        joinRoom.Execute(roomCode, OnPreExecute, OnSuccess, OnFailure);

    public void JoinRandomRoom(Action? OnPreExecute, Action<bool>? OnSuccess, Action<string>? OnFailure) =>
        joinRandomRoom.Execute(OnPreExecute, OnSuccess, OnFailure);

    // Only the success action is passed on: a leave reports nothing else.
    public void LeaveRoom(Action? OnPreExecute, Action? OnSuccess, Action<string>? OnFailure) => leaveRoom.Execute(OnSuccess);
}

namespace Korvine.Client.Snakes
{

    public sealed class ConnectServer : RoomListener
    {
        /// <summary>
        /// Also reported by CreateRoom when the service does not accept a create request.
        /// </summary>
        public const string InRoomText = "You are connected to room. Please leave this room first before creating new.";

        public Action? OnPreExecute, OnSuccess;
        public Action<string>? OnFailure;

        // When the room's master loads a level, this device follows.
        protected override void Awake() => Service.AutomaticallySyncScene = true;

        /// <summary>
        /// Brings the client to the master server, then runs OnSuccess. What happens depends on the
        /// current state: it may connect, wait, succeed at once or fail at once.
        /// </summary>
        public void Execute(Action? OnPreExecute, Action? OnSuccess, Action<string>? OnFailure)
        {
            this.OnPreExecute = OnPreExecute;
            this.OnSuccess = OnSuccess;
            this.OnFailure = OnFailure;
            // Runs in every state, even when the request is then turned down.
            Once(ref this.OnPreExecute);
            var c = Service;
            switch (c.State)
            {
                case RoomClientState.Disconnected:
                    c.Connect();
                    break;
                // A connection is already under way; OnConnectedToMaster will finish this request
                // with the actions just stored.
                case RoomClientState.Connecting:
                    break;
                case RoomClientState.ConnectedToMaster:
                    // Already connected, so no further callback is due and success has to be
                    // reported here.
                    Succeed();
                    break;
                default:
                    // Without this, the refused request would still succeed at the next return to
                    // the master server, for instance after leaving the room.
                    this.OnSuccess = null;
                    Once(ref this.OnFailure, InRoomText);
                    break;
            }
        }

        void Succeed()
        {
            // Cleared before the success action runs, because that action may call Execute again
            // and store a new failure action, which clearing afterwards would lose.
            OnFailure = null;
            Once(ref OnSuccess);
        }

        /// <summary>
        /// Also comes after a room is left; with no request pending it does nothing.
        /// </summary>
        protected override void OnConnectedToMaster() => Succeed();
    }

    public sealed class CreateRoom : RoomListener
    {
        public ConnectServer connectToServer = null!;
        public Action<string>? OnSuccess;
        public Action<string>? OnFailure;
        /// <summary>
        /// Name of the latest room asked for, handed to OnSuccess once the room exists.
        /// </summary>
        public string roomCode = "";

        protected override void Awake() => connectToServer = node.GetComponent<ConnectServer>()!;

        /// <summary>
        /// Creates a room without a stake property, so a random search, which filters on "amount",
        /// does not match it.
        /// </summary>
        public void Execute(Action? OnPreExecute, Action<string>? OnSuccess, Action<string>? OnFailure) =>
            Start(OnPreExecute, OnSuccess, OnFailure, search: false);

        /// <summary>
        /// Creates a room that a random search can find: its stake is set as "amount" and listed
        /// for the lobby.
        /// </summary>
        public void ExecuteSearch(Action? OnPreExecute, Action<string>? OnSuccess, Action<string>? OnFailure) =>
            Start(OnPreExecute, OnSuccess, OnFailure, search: true);

        /// <summary>
        /// Creates the rematch room of the agreed code, as the first of the two to get there does. Only the two
        /// players who agreed the code meet in it: it is hidden from searches and lists no stake, so no seeker of the
        /// same stake can take the second seat. Its code comes round again, so its match record has an id of its own.
        /// </summary>
        public void ExecuteNamed(string name, Action<string>? OnSuccess, Action<string>? OnFailure)
        {
            this.OnSuccess = OnSuccess;
            this.OnFailure = OnFailure;
            // The room is made inside the success action, so its options are built once the client
            // is connected.
            connectToServer.Execute(null, () => Make(name, new RoomOptions
            {
                MaxPlayers = 2,
                EmptyRoomTtlMs = 10,
                CustomProperties = new() { [MatchRecord.GuidKey] = Guid.NewGuid().ToString() },
                IsVisible = false,
            }), OnFailure);
        }

        void Start(Action? pre, Action<string>? success, Action<string>? failure, bool search)
        {
            // Stored before connecting, because when the client is already connected the room
            // request goes out within the next call.
            OnSuccess = success;
            OnFailure = failure;
            // Every room is named by a new GUID: a name never comes round again, so it never fails as a taken one.
            connectToServer.Execute(pre, () => Make(Guid.NewGuid().ToString(), new RoomOptions
            {
                MaxPlayers = 2,
                EmptyRoomTtlMs = 10,
                // The search form reads the stake at this moment.
                CustomProperties = search ? new() { ["amount"] = GameManager.batAmount } : new(),
                LobbyProperties = search ? ["amount"] : [],
            }), failure);
        }

        void Make(string name, RoomOptions options)
        {
            // Set before the request, since OnCreatedRoom reports this name.
            roomCode = name;
            // A false result means the request was not accepted, so the failure is reported now
            // instead of waiting for a callback.
            if (!Service.CreateRoom(name, options)) Fail(ConnectServer.InRoomText);
        }

        void Fail(string message)
        {
            // Drops the success action, so that a room created later cannot report to a request
            // that has failed.
            OnSuccess = null;
            Once(ref OnFailure, message);
        }

        protected override void OnCreatedRoom()
        {
            OnFailure = null;
            Once(ref OnSuccess, roomCode);
        }

        protected override void OnCreateRoomFailed(int code, string message) => Fail(message);
    }

    public sealed class JoinRoom : RoomListener
    {
        public ConnectServer connectToServer = null!;
        public Action? OnSuccess;
        public Action<string>? OnFailure;

        protected override void Awake() => connectToServer = node.GetComponent<ConnectServer>()!;

        public void Execute(string roomCode, Action? OnPreExecute, Action? OnSuccess, Action<string>? OnFailure)
        {
            this.OnSuccess = OnSuccess;
            this.OnFailure = OnFailure;
            // The join is sent once the client is on the master server. A failure to get there
            // goes to the same action as a failed join.
            connectToServer.Execute(OnPreExecute, () => Service.JoinRoom(roomCode), t => OnFailure?.Invoke(t));
        }

        // Not cleared: every later entry while the command lives reports again.
        protected override void OnJoinedRoom() => OnSuccess?.Invoke();

        /// <summary>
        /// This action is kept too: later failed joins report to it until Execute replaces it.
        /// </summary>
        protected override void OnJoinRoomFailed(int code, string message) => OnFailure?.Invoke(message);
    }

    public sealed class LeaveRoom : RoomListener
    {
        public Action? OnSuccess;
        public Action<string>? OnFailure;

        public void Execute(Action? OnSuccess)
        {
            this.OnSuccess = OnSuccess;
            // When the leave is accepted, OnConnectedToMaster reports it later. When it is not but
            // the client is connected and ready, there is nothing to wait for and success is
            // reported at once.
            if (!Service.LeaveRoom(becomeInactive: true) && Service.IsConnectedAndReady) OnConnectedToMaster();
        }

        /// <summary>
        /// Leaving counts as done on the return to the master server, the state from which
        /// ConnectServer lets the next create or join go ahead.
        /// </summary>
        protected override void OnConnectedToMaster() => Once(ref OnSuccess);
    }

    /// <summary>Where a match's record is named: the room's name, or the rematch room's own match id.</summary>
    public static class MatchRecord
    {
        public const string GuidKey = "match_guid";

        /// <summary>
        /// A missing, non-string or empty value falls back to the room's name. Both players read
        /// the same room and so get the same id.
        /// </summary>
        public static string Guid(RoomInfo room) =>
            room.CustomProperties.TryGetValue(GuidKey, out var g) && g is string s && s.Length > 0 ? s : room.Name;
    }

    public sealed class JoinRandomRoom : RoomListener
    {
        public ConnectServer connectToServer = null!;
        public CreateRoom createRoom = null!;
        public Action<bool>? OnSuccess;
        public Action<string>? OnFailure;
        /// <summary>
        /// True when the room entered was found by the search, false when this device had to create
        /// it. OnSuccess receives the value.
        /// </summary>
        public bool randomJoined = true;

        protected override void Awake()
        {
            connectToServer = node.GetComponent<ConnectServer>()!;
            createRoom = node.GetComponent<CreateRoom>()!;
        }

        public void Execute(Action? OnPreExecute, Action<bool>? OnSuccess, Action<string>? OnFailure)
        {
            this.OnSuccess = OnSuccess;
            this.OnFailure = OnFailure;
            connectToServer.Execute(OnPreExecute, Search, OnFailure);
        }

        void Search()
        {
            // Set before joining, so that the opponent can read picture and id as soon as this
            // player enters.
            Service.SetPlayerProperties(new Dictionary<string, object>
            {
                ["profile_pic_"] = GameDefaults.AvatarLink,
                ["opponent_id"] = GameDefaults.MYUSERID,
            });
            // Matches rooms whose "amount" equals the current stake, the property that
            // CreateRoom's search form lists.
            Service.JoinRandomRoom(new Dictionary<string, object> { ["amount"] = GameManager.batAmount }, 2);
        }

        protected override void OnJoinRandomFailed(int code, string message)
        {
            // Must be set before creating: entering the new room raises OnJoinedRoom, which reads
            // it.
            randomJoined = false;
            // The success action is empty because OnJoinedRoom reports the entry. A failed
            // creation reaches the caller as a fixed text in place of the service's message.
            createRoom.ExecuteSearch(() => { }, _ => { }, _ => OnFailure?.Invoke("On Failure!"));
        }

        protected override void OnJoinedRoom()
        {
            OnSuccess?.Invoke(randomJoined);
            // Reset after the report, so the next search starts as a found room unless it fails.
            // OnSuccess is kept, so a later room entry reports again.
            randomJoined = true;
        }
    }
}
