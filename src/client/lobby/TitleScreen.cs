using System.Collections;
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

/// <summary>
/// The one controller of the title and lobby scene. Each topic lives in its own partial file with its own fields;
/// the nodes are built by the matching Layout files.
/// </summary>
public sealed partial class TitleScreen : Component
{
    public static TitleScreen? Instance { get; private set; }

    public EventSocket? socket;
    /// <summary>Developer build: version prefix, developer form field, no maintenance or play hours.</summary>
    public bool ISDeveloperMode;
    public AppsFlyerData appsFlyerData = new();
    public List<string> demo_players = [];

    public Node TitleUI = null!, loginUi = null!, OtpUI = null!, LobbyUI = null!;
    public Node? ExitUI;
    public Text? gameVersion;

    /// <summary>Set by the app start: the build's developer switch.</summary>
    public static bool DeveloperBuild { get; set; }

    protected override void Awake()
    {
        Debug.logEnabled = false;
        ISDeveloperMode = DeveloperBuild;
        RestCall.DeveloperMode = ISDeveloperMode;
        addGameVersion();
        // Hears the mode's availability from the configuration read, which comes before any tap on its card.
        if (!node.GetComponent<SnakeAndLadderUI>()) node.AddComponent<SnakeAndLadderUI>();
        socket = EventSocket.Instance;
        if (!socket)
        {
            SceneManager.LoadScene(0);
            enabled = false;
            return;
        }
        // Paired with its removal only when the screen goes away; while enabled a "connect" runs it twice.
        socket!.On("connect", connect);
    }

    protected override void OnDestroy()
    {
        if (socket) socket!.Off("connect", connect);
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        if (!socket) return;
        Instance = this;
        FaceBookManager.Instance.onComplateLogin += OnLoginComplate;
        socket!.On("connect", connect);
        socket.On("disconnect", disconnect);
        socket.On("broadcast_count", Onbroadcast_count);
        AvtarSelectionScreen.selectedAvatar += setAvatarImage;
        CheckInternet.onNewVersion += Action_New_Version;
        CheckInternet.onOpenWeb += Action_Open_Web;
    }

    protected override void OnDisable()
    {
        if (Instance == this) Instance = null;
        if (!socket) return;
        FaceBookManager.Instance.onComplateLogin -= OnLoginComplate;
        socket!.Off("connect", connect);
        socket.Off("disconnect", disconnect);
        socket.Off("broadcast_count", Onbroadcast_count);
        AvtarSelectionScreen.selectedAvatar = (AvtarSelectionScreen.selectedAvatar - setAvatarImage) ?? (_ => { });
        CheckInternet.onNewVersion = (CheckInternet.onNewVersion - Action_New_Version) ?? (() => { });
        CheckInternet.onOpenWeb = (CheckInternet.onOpenWeb - Action_Open_Web) ?? (() => { });
    }

    protected override void Start()
    {
        if (!socket) return;
        StartCoroutine(StartUp());
    }

    /// <summary>The social login's answer; the social sign-in handles it.</summary>
    public void OnLoginComplate(object result) => SocialLoginComplete(result);

    partial void SocialLoginComplete(object result);

    /// <summary>"Dev_" in developer builds, then "P_" for the store build or "W_", then the version name.</summary>
    public void addGameVersion()
    {
        if (gameVersion == null) return;
        gameVersion.text = (ISDeveloperMode ? "Dev_" : "") + (IsStoreBuild ? "P_" : "W_") + Application.version;
    }

    public const string StorePackageId = "com.ludo.korvine";
    static bool IsStoreBuild => Application.identifier == StorePackageId;

    // ----- panel moves: 0.5 s slides of the local position on one axis, 0 being on screen

    readonly Dictionary<Node, Routine> slides = [];

    public void SlideY(Node? panel, float y, float seconds = 0.5f) => Slide(panel, p => new Vector2(p.X, y), seconds);
    public void SlideX(Node? panel, float x, float seconds = 0.5f) => Slide(panel, p => new Vector2(x, p.Y), seconds);

    void Slide(Node? panel, Func<Vector2, Vector2> target, float seconds)
    {
        if (panel == null || !node.activeInHierarchy) return;
        if (slides.TryGetValue(panel, out var running)) running.Stop();
        panel.SetActive(true);
        slides[panel] = StartCoroutine(SlideRoutine(panel, target(panel.LocalPosition), seconds));
    }

    static IEnumerator SlideRoutine(Node panel, Vector2 to, float seconds)
    {
        var from = panel.LocalPosition;
        for (var t = 0f; t < seconds; t += Time.deltaTime)
        {
            var k = t / seconds;
            panel.LocalPosition = Vector2.Lerp(from, to, 1 - (1 - k) * (1 - k));
            yield return null;
        }
        panel.LocalPosition = to;
        // Off screen it takes no taps and costs no drawing.
        panel.SetActive(to == Vector2.Zero || !IsOff(to));
    }

    static bool IsOff(Vector2 p) => MathF.Abs(p.X) >= 500 || MathF.Abs(p.Y) >= 600;

    static void Show(Node? n) => n?.SetActive(true);
    static void Hide(Node? n) => n?.SetActive(false);
    static void SetText(Text? t, string s) { if (t != null) t.text = s; }
    static void Tap() => SoundManager.Instance?.PlayTapSound();
    static void ShowHud() => KVRHud.Instance?.ShowHud("Loading...");
    static void HudHide() => KVRHud.Instance?.HudHide();
    static void Log(string s) => GameDefaults.MyLog(s);
}
