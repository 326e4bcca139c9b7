using Korvine.Client.Snakes;
using Korvine.Engine;

namespace Korvine.Client.Dormant.Menu;

/// <summary>Buttons for trying the room layer by hand; it only logs what happens.</summary>
public sealed class TestUIManager : Component
{
    public void OnClickBtnCreateRoom() => PhotonHelper.Instance?.CreateRoom(OnPreExecute, OnPostExecute, OnNetworkError);

    public void OnClickBtnLeaveRoom() => PhotonHelper.Instance?.LeaveRoom(null, () => Debug.Log("[TestUIManager] Leave Room"), null);

    void OnPreExecute() => Debug.Log("[TestUIManager] On Pre Execute!");

    void OnPostExecute(string roomName) => Debug.Log("[TestUIManager] On Post Execute! " + roomName);

    void OnNetworkError(string text) => Debug.Log("[TestUIManager] On Network Error! " + text);
}

/// <summary>
/// Tries a rejoin of the room stored by an earlier run. It clears that room when it wakes, so it always goes on to
/// the title scene; the rejoin path is there for a build that keeps it.
/// </summary>
public sealed class RejoinTest : RoomListener
{
    public const string RoomKey = "room_code", UserKey = "snl_user_id", RejoinedKey = "is_rejoined";

    public string roomCode = "";
    public string currentScene = "";
    string userId = "";
    bool rejoining;

    protected override void Awake()
    {
        PlayerPrefs.DeleteKey(RoomKey);
        PlayerPrefs.DeleteKey(UserKey);
    }

    protected override void Start()
    {
        roomCode = PlayerPrefs.GetString(RoomKey, "");
        userId = PlayerPrefs.GetString(UserKey, "");
        Debug.Log("[RejoinTest] room " + roomCode + " user " + userId);
        if (roomCode.Length == 0) { SceneManager.LoadScene(1); return; }
        Invoke(nameof(Connect), 2);
    }

    void Connect()
    {
        // The rejoin comes back under the stored user id; the service checks it against the session.
        Brisklane.SceneLoader.SetRoomUserId(userId);
        PhotonHelper.Instance?.connectServer.Execute(null, Rejoin, message => Debug.Log("[RejoinTest] " + message));
    }

    void Rejoin()
    {
        PlayerPrefs.SetInt(RejoinedKey, 1);
        rejoining = true;
        Service.JoinRoom(roomCode);
    }

    protected override void OnJoinRoomFailed(int code, string message)
    {
        if (!rejoining) return;
        rejoining = false;
        Debug.Log("on joined room failed! with Code : " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Message : " + message);
        PlayerPrefs.DeleteKey(RoomKey);
        PlayerPrefs.DeleteKey(UserKey);
    }

    protected override void OnJoinedRoom() => rejoining = false;
}
