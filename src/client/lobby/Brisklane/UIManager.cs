using Korvine.Engine;

namespace Brisklane.UI;

public enum ScreenType
{
    None = 0,
    JoinRoom = 1,
    CreateRoom = 2,
    Splash = 3,
    CreateJoinRoom = 4,
    Home = 5,
    PlayOnline = 6,
    GameType = 7,
}

/// <summary>Shows one of its child screens by key. Screens on inactive nodes when it wakes are not its screens.</summary>
public sealed class UIManager : Component
{
    public ScreenType startScreen;
    public List<UIScreen> uiScreens = [];
    public UIScreen? lastVisibleScreen;

    public static ScreenType TargetScreen;
    public static readonly Dictionary<string, object> session = [];

    protected override void Awake()
    {
        uiScreens = node.GetComponentsInChildren<UIScreen>();
        foreach (var screen in uiScreens)
        {
            screen.Constructor(this);
            // Every screen of the start key shows; the last of them is the one a change hides.
            if (screen.screenType == startScreen)
            {
                screen.node.SetActive(true);
                lastVisibleScreen = screen;
            }
            else screen.node.SetActive(false);
        }
    }

    public UIScreen? GetScreen(ScreenType screenType) => uiScreens.Find(s => s.screenType == screenType);

    public void ShowUIScreen(ScreenType screenType) => GetScreen(screenType)?.node.SetActive(true);

    public void ChangeUIScreen(ScreenType screenType)
    {
        lastVisibleScreen?.node.SetActive(false);
        var screen = GetScreen(screenType);
        if (screen == null) return;
        screen.node.SetActive(true);
        lastVisibleScreen = screen;
    }

    public void HideScreen(ScreenType screenType) => GetScreen(screenType)?.node.SetActive(false);

    public static void CheckForTargetScreen() => TargetScreen = ScreenType.None;
}

/// <summary>One screen of a switcher, on the screen's root node.</summary>
public sealed class UIScreen : Component
{
    public ScreenType screenType;
    public UIManager? uiManager;

    public void Constructor(UIManager manager) => uiManager = manager;
    public void ChangeUIScreen(ScreenType type) => uiManager?.ChangeUIScreen(type);
    public void ShowUIScreen(ScreenType type) => uiManager?.ShowUIScreen(type);
    public void HideUIScreen(ScreenType type) => uiManager?.HideScreen(type);
    public UIScreen? GetScreen(ScreenType type) => uiManager?.GetScreen(type);
}

/// <summary>A control's target screen key, set on the control.</summary>
public sealed class ScreenButton : Component
{
    public ScreenType screenToType;
}
