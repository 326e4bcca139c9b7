using Korvine.Client.Core;
using Korvine.Engine;

namespace Brisklane;

public static class SceneType
{
    public const string SnakeAndLaderUI = "SnakeAndLaderUI";
    public const string SnD = "Gameplay_SnD";
}

/// <summary>Deletes the stored preferences on a refused session; loads scenes of the room front end.</summary>
public sealed class SceneLoader : Component
{
    public static SceneLoader? Instance { get; private set; }
    public string currentScene = "";
    public string roomCode = "";

    /// <summary>Every stored preference, scrambled and plain, is gone; nothing else changes.</summary>
    public static void Logout() => PlayerPrefs.DeleteAll();

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(node); return; }
        Instance = this;
    }

    protected override void Start() => KVRHud.Instance?.HudHide();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Unloads the additive scene loaded last, then loads this one beside what is there.</summary>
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

    /// <summary>The way back into a room left behind: its code is stored, the service is reached, the room joined.</summary>
    public void Start_1()
    {
        var code = PlayerPrefs.GetString("room_code", "");
        if (code.Length == 0)
        {
            LoadScene(SceneType.SnakeAndLaderUI);
            return;
        }
        // The room service knows the player by the session it is given; the stored id only names the rejoin.
        Debug.Log("rejoin as " + PlayerPrefs.GetString("user_id", ""));
        roomCode = code;
        Invoke(nameof(ConnectWithDelay), 2);
    }

    public void ConnectWithDelay() => Korvine.Client.Snakes.PhotonHelper.Instance?.ConnectedToServer(
        () => Debug.Log("Connecting to server..."),
        () => Korvine.Client.Snakes.Rooms.Client.JoinRoom(roomCode),
        Debug.Log);
}
