using Korvine.Engine;

/// <summary>The room helper of the room-based scenes: connects to the realtime room service.</summary>
public sealed class PhotonHelper : Component
{
    public static PhotonHelper? Instance { get; private set; }

    /// <summary>The link to the realtime room service, supplied by the room mode.</summary>
    public static IRoomService? Service { get; set; }

    protected override void Awake()
    {
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ConnectedToServer(Action OnPreExecute, Action OnSuccess, Action<string> OnFailure)
    {
        OnPreExecute();
        var service = Service;
        if (service == null) return;
        if (service.InRoom) OnFailure("You are connected to room. Please leave this room first before creating new.");
        else if (service.OnMaster) OnSuccess();
        else service.Connect(OnSuccess);
    }
}

public interface IRoomService
{
    bool InRoom { get; }
    bool OnMaster { get; }
    void Connect(Action onMaster);
}
