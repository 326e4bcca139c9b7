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
public sealed class RejoinTest : Component
{
    public const string RoomKey = "room_code", UserKey = "snl_user_id", RejoinedKey = "is_rejoined";

    public string roomCode = "";
    public string currentScene = "";

    protected override void Awake()
    {
        PlayerPrefs.DeleteKey(RoomKey);
        PlayerPrefs.DeleteKey(UserKey);
    }

    protected override void Start()
    {
        roomCode = PlayerPrefs.GetString(RoomKey, "");
        var user = PlayerPrefs.GetString(UserKey, "");
        Debug.Log("[RejoinTest] room " + roomCode + " user " + user);
        if (roomCode.Length == 0) { SceneManager.LoadScene(1); return; }
        Invoke(nameof(Connect), 2);
    }

    void Connect() => PhotonHelper.Instance?.connectServer.Execute(null, Rejoin, OnJoinFailed);

    void Rejoin()
    {
        PlayerPrefs.SetInt(RejoinedKey, 1);
        PhotonHelper.Instance?.joinRoom.Execute(roomCode, null, null, OnJoinFailed);
    }

    void OnJoinFailed(string message)
    {
        Debug.Log("on joined room failed! with Code : " + 0 + " Message : " + message);
        PlayerPrefs.DeleteKey(RoomKey);
        PlayerPrefs.DeleteKey(UserKey);
    }
}
