using Korvine.Client.Core;
using Korvine.Engine;

namespace Brisklane;

public static class SceneType
{
    public const string SnakeAndLaderUI = "SnakeAndLaderUI";
    public const string SnD = "Gameplay_SnD";
}

/// <summary>Loads one scene additively at a time and hides the loading overlay when a load or unload completes.</summary>
public sealed class SceneLoader : Component
{
    public static SceneLoader? Instance { get; private set; }
    public string currentScene = "";
    public string roomCode = "";

    /// <summary>Hands the player's id to the realtime room service before a rejoin; the room mode sets it.</summary>
    public static Action<string> SetRoomUserId { get; set; } = _ => { };
    /// <summary>Rejoins a room of the realtime room service; the room mode sets it.</summary>
    public static Action<string> RejoinRoom { get; set; } = _ => { };

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(node);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => KVRHud.Instance?.HudHide();

    public void LoadScene(string scenename)
    {
        UnloadScene(currentScene);
        currentScene = scenename;
        SceneManager.LoadSceneAsync(scenename, LoadSceneMode.Additive).completed += _ => KVRHud.Instance?.HudHide();
    }

    public void UnloadScene(string scenename)
    {
        if (string.IsNullOrEmpty(scenename)) return;
        SceneManager.UnloadSceneAsync(scenename).completed += _ => KVRHud.Instance?.HudHide();
    }

    /// <summary>Deletes every stored preference, scrambled and plain; the scene goes on. Needs no loader in the scene.</summary>
    public static void Logout()
    {
        PlayerPrefs.DeleteAll();
        // A wipe answers a server's refusal; a disk that cannot take it now must not turn that reply into a
        // failure. The wipe holds in memory and the next save puts it on disk.
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("preferences not saved: " + e.Message); }
    }

    public void Start_1()
    {
        var code = PlayerPrefs.GetString("room_code");
        if (string.IsNullOrEmpty(code))
        {
            LoadScene(SceneType.SnakeAndLaderUI);
            return;
        }
        SetRoomUserId(PlayerPrefs.GetString("user_id"));
        roomCode = code;
        Invoke(nameof(ConnectWithDelay), 2);
    }

    void ConnectWithDelay()
    {
        if (PhotonHelper.Instance is not { } helper) return;
        helper.ConnectedToServer(
            () => GameDefaults.MyLog("Connecting to server..."),
            () => RejoinRoom(roomCode),
            error => GameDefaults.MyLog(error));
    }
}
