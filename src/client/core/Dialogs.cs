using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>The alert: optional title, a message, and actions that OK runs in order before it closes.</summary>
public sealed partial class WarningScreen : Component
{
    public static WarningScreen? instance { get; private set; }

    public Node? canvas;
    public Text? title, warningText;
    public Node? closeButton;
    public List<Action>? actions;

    public bool IsShown => canvas != null && canvas.activeSelf;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // A caller that started first may already have shown an alert: that one stays as it was shown.
        if (shownBeforeStart) return;
        closeButton?.SetActive(true);
        Hide();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show(string warningMessage, IEnumerable<Action>? actions) => Open(null, warningMessage, actions);
    public void Show(string warningMessage) => Open(null, warningMessage, null);
    public void Show(string title, string message) => Open(title, message, null);
    public void Show(string title, string message, IEnumerable<Action>? actions) => Open(title, message, actions);

    /// <summary>An alert without its close button; the button stays hidden for the rest of the scene.</summary>
    public void Show_Email(string warningMessage, IEnumerable<Action>? actions)
    {
        closeButton?.SetActive(false);
        Open(null, warningMessage, actions);
    }

    void Open(string? heading, string message, IEnumerable<Action>? list)
    {
        if (title != null) title.text = heading ?? "";
        (titlePlaque ?? title?.node)?.SetActive(heading != null);
        if (warningText != null) warningText.text = message;
        actions = list?.ToList();
        canvas?.SetActive(true);
        CoreLayout.Settle();
        shownBeforeStart = true;
    }

    bool shownBeforeStart;

    public void Hide() => canvas?.SetActive(false);

    public void OnOkButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        var run = actions;
        if (run != null)
            foreach (var a in run.ToArray()) a();
        Hide();
    }

    public void OnCloseButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        Hide();
    }
}

/// <summary>The titled information dialog: OK runs its actions and leaves it open.</summary>
public sealed partial class InfoScreen : Component
{
    public static InfoScreen? Instance { get; private set; }

    public Node? canvas;
    public Text? titleTxt, warningText;
    public List<Action>? actions;

    public bool IsShown => canvas != null && canvas.activeSelf;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(string title, string warningMessage, IEnumerable<Action>? actions)
    {
        if (titleTxt != null) titleTxt.text = title;
        if (warningText != null) warningText.text = warningMessage;
        this.actions = actions?.ToList();
        canvas?.SetActive(true);
        CoreLayout.Settle();
    }

    public void Hide()
    {
        canvas?.SetActive(false);
        if (titleTxt != null) titleTxt.text = "";
        if (warningText != null) warningText.text = "";
    }

    public void OnOkButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        if (actions != null)
            foreach (var a in actions.ToArray()) a();
    }
}

/// <summary>The notice: a title and two lines; OK runs its actions and leaves it open.</summary>
public sealed partial class NotificationMessage : Component
{
    public static NotificationMessage? Instance { get; private set; }

    public Node? canvas;
    public Text? titleTxt, message1, message2;
    public List<Action>? actions;

    public bool IsShown => canvas != null && canvas.activeSelf;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(string title, string _message1, string _message2, IEnumerable<Action>? actions)
    {
        if (titleTxt != null) titleTxt.text = title;
        if (message1 != null) message1.text = _message1;
        if (message2 != null) message2.text = _message2;
        this.actions = actions?.ToList();
        canvas?.SetActive(true);
        CoreLayout.Settle();
    }

    public void Hide()
    {
        canvas?.SetActive(false);
        foreach (var t in new[] { titleTxt, message1, message2 })
            if (t != null) t.text = "";
    }

    public void OnOkButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        if (actions != null)
            foreach (var a in actions.ToArray()) a();
    }
}

/// <summary>The one-line dialog of the room screens.</summary>
public sealed partial class UIDialog : Component
{
    public static UIDialog? Instance { get; private set; }

    public Node? dialogObject;
    public Text? messageText;

    public bool IsShown => dialogObject != null && dialogObject.activeSelf;

    protected override void Awake()
    {
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        dialogObject?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(string message)
    {
        if (messageText != null) messageText.text = message;
        dialogObject?.SetActive(true);
        CoreLayout.Settle();
    }

    public void Dismiss() => dialogObject?.SetActive(false);
}
