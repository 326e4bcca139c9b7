/*
 * Two overlays drawn by the game stand in for the phone's own permission dialog and settings page.
 * The prompt wakes on the Permission.Requested event, while the settings page is opened by a call
 * to Open; both hand the player's choice to Permission.Answer. Each saves Time.timeScale when it
 * opens, sets it to 0 and puts the saved value back when it closes, so every opening must be
 * matched by one close. Focus notices go out in the same pairs, and the settings page adds a pause
 * notice.
 */
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Core;

/// <summary>The phone's permission request, drawn in the window over everything. Game time stands still while it asks.</summary>
public sealed class PermissionPrompt : Component
{
    public static PermissionPrompt? Instance { get; private set; }

    public Node? canvas;
    public Text? question;
    /// <summary>
    /// The permission the open dialog asks about; null once answered, so a second tap sends no
    /// second answer.
    /// </summary>
    string? asking;
    /// <summary>
    /// The game's time scale from before the dialog opened, which need not be 1.
    /// </summary>
    float timeScale = 1;

    public bool IsShown => canvas != null && canvas.activeSelf;

    /// <summary>Listens for requests for the life of the process.</summary>
    public static PermissionPrompt Create()
    {
        // Calling Create again returns the living prompt, so one request never opens two dialogs.
        if (Instance) return Instance!;
        var root = CoreLayout.Canvas("PermissionPrompt", 1200, persistent: true);
        return root.AddComponent<PermissionPrompt>(p =>
        {
            p.question = CoreLayout.Message("", "question", Name);
            var (dialog, _, _, _) = CoreLayout.Dialog("Permission", null,
                p.question,
                CoreLayout.Message("You can change this later in the app's settings.", "note", Secondary with { SizePx = 14 }),
                EvenRow(52, 12, SecondaryButton("Deny", p.OnDenyButtonClick), PrimaryButton("Allow", p.OnAllowButtonClick)));
            root.Add(dialog.Named("canvas"));
            p.canvas = dialog;
            dialog.SetActive(false);
        });
    }

    protected override void Awake()
    {
        // A duplicate leaves before it subscribes, so only the kept instance hears requests.
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        Permission.Requested += Ask;
    }

    protected override void OnDestroy()
    {
        // The event is static and would go on calling a destroyed prompt. For a duplicate that
        // never subscribed, the removal does nothing.
        Permission.Requested -= Ask;
        if (Instance == this) Instance = null;
    }

    void Ask(string permission)
    {
        // While the dialog is open the first request stays the one being answered. Going on would
        // also save the time scale as 0, and the game would stay frozen after the answer.
        if (IsShown) return;
        asking = permission;
        if (question != null) question.text = $"Allow Ludo Korvine to {Describe(permission)}?";
        timeScale = Time.timeScale;
        Time.timeScale = 0;
        canvas?.SetActive(true);
        CoreLayout.Settle();
        // The phone's own dialog takes the focus from the game while it asks.
        Runtime.NotifyFocus(false);
    }

    /// <summary>
    /// Takes the part after the last dot, so a name ending in ".RECORD_AUDIO" gives "use record
    /// audio". Without a dot LastIndexOf returns -1, the slice starts at 0 and the whole name is
    /// used.
    /// </summary>
    static string Describe(string permission) => permission == Permission.ReadPhoneState
        ? "read the phone's state and identity"
        : "use " + permission[(permission.LastIndexOf('.') + 1)..].Replace('_', ' ').ToLowerInvariant();

    public void OnAllowButtonClick() => Answer(true);
    public void OnDenyButtonClick() => Answer(false);

    void Answer(bool granted)
    {
        if (asking != null) Permission.Answer(asking, granted);
        asking = null;
        canvas?.SetActive(false);
        Time.timeScale = timeScale;
        Runtime.NotifyFocus(true);
    }
}

/// <summary>The app's own page of the phone's settings: its details and its permissions, drawn in the window.</summary>
public sealed class AppSettingsPage : Component
{
    public static AppSettingsPage? Instance { get; private set; }

    public Node? canvas;
    public Text? phoneStateText, versionText;
    public Text? phoneStateButtonText;

    public bool IsShown => canvas != null && canvas.activeSelf;

    /// <summary>
    /// The time scale found by Open, put back by the back button.
    /// </summary>
    float timeScale = 1;

    /// <summary>Opens the page. The game goes to the background meanwhile, as it would behind the phone's settings.</summary>
    public static void Open()
    {
        var page = Instance ? Instance! : Create();
        // Runs before the shown check, so calling Open on an open page still updates its texts.
        // The check then keeps the saved time scale from being overwritten with the page's own 0.
        page.Refresh();
        if (page.IsShown) return;
        page.canvas?.SetActive(true);
        CoreLayout.Settle();
        page.timeScale = Time.timeScale;
        Time.timeScale = 0;
        Runtime.NotifyFocus(false);
        Runtime.NotifyPause(true);
    }

    static AppSettingsPage Create()
    {
        var root = CoreLayout.Canvas("AppSettingsPage", 1150, persistent: true);
        return root.AddComponent<AppSettingsPage>(p =>
        {
            var page = new Node("canvas", root).Stretch();
            page.AddComponent<Image>(i => { i.color = Palette.BackdropBottom; i.raycastTarget = true; });
            page.Add(Backdrop());
            page.Add(TopBar(RoundButton(null, p.OnBackButtonClick, "‹"), Label("App info", ScreenTitle)));
            p.versionText = Label("", Secondary, TextAnchor.MiddleLeft, 472);
            p.phoneStateText = Pill("Not allowed", textColor: Palette.Pending, edge: Palette.Pending);
            var toggle = PrimaryButton("Allow", p.OnPhoneStateButtonClick);
            // The button's own label, kept so that Refresh can switch it between "Allow" and
            // "Remove".
            p.phoneStateButtonText = toggle.node.GetComponentInChildren<Text>(true);
            var body = Column(P(16), new Padding(0),
                Look.Look.Panel("Ludo Korvine", p.versionText),
                Look.Look.Panel("Permissions",
                    ListRow(Label("Phone state", Name, TextAnchor.MiddleLeft, 330), p.phoneStateText),
                    toggle));
            // With the pivot at its top centre the column hangs from a point 100 below the page's
            // top edge and grows downwards.
            body.Pivot = new(0.5f, 1);
            page.Add(body.Pin(0.5f, 1, 0, -P(100)));
            p.canvas = page;
            page.SetActive(false);
        });
    }

    protected override void Awake()
    {
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Asked afresh on each read, so Refresh also picks up an answer given through the prompt.
    /// </summary>
    bool Granted => Permission.HasUserAuthorizedPermission(Permission.ReadPhoneState);

    void Refresh()
    {
        if (versionText != null) versionText.text = $"Version {Application.version}  ·  {Application.identifier}";
        if (phoneStateText != null)
        {
            phoneStateText.text = Granted ? "Allowed" : "Not allowed";
            phoneStateText.color = Granted ? Palette.Gain : Palette.Pending;
        }
        if (phoneStateButtonText != null) phoneStateButtonText.text = Granted ? "Remove" : "Allow";
    }

    public void OnPhoneStateButtonClick()
    {
        // Sends the opposite of the present state, so one button both grants and removes. Refresh
        // must follow to show the result.
        Permission.Answer(Permission.ReadPhoneState, !Granted);
        Refresh();
    }

    public void OnBackButtonClick()
    {
        // Without an open page there is nothing to undo: going on would put back an old time scale
        // and send resume notices that no pause came before.
        if (!IsShown) return;
        canvas?.SetActive(false);
        Time.timeScale = timeScale;
        // Undoes Open in reverse: the pause ends first, then the focus returns.
        Runtime.NotifyPause(false);
        Runtime.NotifyFocus(true);
    }
}
