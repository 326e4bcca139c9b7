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
}
