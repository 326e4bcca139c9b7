using Korvine.Engine;

namespace Korvine.Client.Wallet;

public sealed class AvatarData
{
    public string avatarLink = "";
}

/// <summary>The avatar picker; kept across scene loads.</summary>
public sealed class AvtarSelectionScreen : Component
{
    public static AvtarSelectionScreen? Instance { get; private set; }
    public static Action<AvatarData> selectedAvatar = _ => { };

    /// <summary>The confirmed tile while the picker lives; none until one is confirmed.</summary>
    public AvatarData? selectedAvatarData;
    public string infoText = "";

    /// <summary>Loads the avatar list; set by the picker's list screen.</summary>
    public static Action<AvtarSelectionScreen> LoadList { get; set; } = _ => { };

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(node);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(node);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show()
    {
        infoText = "";
        LoadList(this);
    }

    public void Confirm(AvatarData avatar)
    {
        selectedAvatarData = avatar;
        selectedAvatar(avatar);
    }
}
