using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>A dialog whose OK runs a list of actions in order. Each scene that uses one holds its own.</summary>
public abstract class ActionDialog : Component
{
    public Node? canvas;
    public List<Action>? actions;

    public bool IsShown => canvas != null && canvas.activeSelf;

    /// <summary>Longer than any message a person would read in a dialog.</summary>
    public const int MessageLimit = 500;

    /// <summary>
    /// A message as the dialog shows it: one past the limit is cut there, since its fitted height would push the
    /// dialog's buttons off the screen.
    /// </summary>
    public static string Fit(string message) => message is { Length: > MessageLimit } ? message[..MessageLimit] + "..." : message;

    protected void Open(IEnumerable<Action>? list)
    {
        actions = list?.ToList();
        canvas?.SetActive(true);
        CoreLayout.Settle();
    }

    /// <summary>The tap sound, then every action in list order.</summary>
    protected void RunActions()
    {
        SoundManager.Instance?.PlayTapSound();
        if (actions != null)
            foreach (var a in actions.ToArray()) a();
    }
}

/// <summary>The alert: optional title, a message, and actions that OK runs in order before it closes.</summary>
public sealed partial class WarningScreen : ActionDialog
{
    public static WarningScreen? instance { get; private set; }

    public Text? title, warningText;
    public Node? closeButton;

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
        if (warningText != null) warningText.text = Fit(message);
        Open(list);
        shownBeforeStart = true;
    }

    bool shownBeforeStart;

    public void Hide() => canvas?.SetActive(false);

    public void OnOkButtonClick()
    {
        RunActions();
        Hide();
    }

    public void OnCloseButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        Hide();
    }
}

/// <summary>The titled information dialog: OK runs its actions and leaves it open.</summary>
public sealed partial class InfoScreen : ActionDialog
{
    public static InfoScreen? Instance { get; private set; }

    public Text? titleTxt, warningText;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(string title, string warningMessage, IEnumerable<Action>? actions)
    {
        if (titleTxt != null) titleTxt.text = title;
        if (warningText != null) warningText.text = Fit(warningMessage);
        Open(actions);
    }

    public void Hide()
    {
        canvas?.SetActive(false);
        if (titleTxt != null) titleTxt.text = "";
        if (warningText != null) warningText.text = "";
    }

    /// <summary>Runs the actions and leaves the dialog open: an action closes it when it wants.</summary>
    public void OnOkButtonClick() => RunActions();
}

/// <summary>The notice: a title and two lines; OK runs its actions and leaves it open.</summary>
public sealed partial class NotificationMessage : ActionDialog
{
    public static NotificationMessage? Instance { get; private set; }

    public Text? titleTxt, message1, message2;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(string title, string _message1, string _message2, IEnumerable<Action>? actions)
    {
        if (titleTxt != null) titleTxt.text = title;
        if (message1 != null) message1.text = Fit(_message1);
        if (message2 != null) message2.text = Fit(_message2);
        Open(actions);
    }

    public void Hide()
    {
        canvas?.SetActive(false);
        foreach (var t in new[] { titleTxt, message1, message2 })
            if (t != null) t.text = "";
    }

    /// <summary>Runs the actions and leaves the dialog open: an action closes it when it wants.</summary>
    public void OnOkButtonClick() => RunActions();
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
        if (messageText != null) messageText.text = ActionDialog.Fit(message);
        dialogObject?.SetActive(true);
        CoreLayout.Settle();
    }

    public void Dismiss() => dialogObject?.SetActive(false);
}
