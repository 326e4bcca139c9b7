/*
 * Builds the node trees of the four message dialogs and hands their parts to the fields that Show
 * and Hide use. Each Create makes a canvas root at order 800 that is not kept across scene loads,
 * then fills in the component inside the AddComponent callback: texts first, then the dialog
 * around them. Only the dialog node below the root is switched on and off, so hiding a dialog
 * leaves its component's own node alone.
 */
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Core;

public sealed partial class WarningScreen
{
    /// <summary>The plaque behind the title: hidden with it.</summary>
    public Node? titlePlaque;

    /// <summary>The alert of the current scene, hidden until shown.</summary>
    public static WarningScreen Create()
    {
        var root = CoreLayout.Canvas("WarningScreen", 800, persistent: false);
        // Nothing is hidden here: Start does that, unless an alert was shown before Start ran.
        return root.AddComponent<WarningScreen>(w =>
        {
            w.warningText = CoreLayout.Message("", "warningText");
            // The close button is found by matching a frame child's action with this handler's
            // method name; without a match closeButton stays null.
            var (dialog, title, plaque, close) = CoreLayout.Dialog("Alert!!", w.OnCloseButtonClick,
                w.warningText, PrimaryButton("OK", w.OnOkButtonClick));
            root.Add(dialog.Named("canvas"));
            w.canvas = dialog;
            w.title = title;
            w.titlePlaque = plaque;
            w.closeButton = close?.Named("closeButton");
        });
    }
}

public sealed partial class InfoScreen
{
    public static InfoScreen Create()
    {
        var root = CoreLayout.Canvas("InfoScreen", 800, persistent: false);
        return root.AddComponent<InfoScreen>(w =>
        {
            w.warningText = CoreLayout.Message("", "warningText");
            var (dialog, title, _, _) = CoreLayout.Dialog("Info", null, w.warningText, PrimaryButton("OK", w.OnOkButtonClick));
            root.Add(dialog.Named("canvas"));
            w.canvas = dialog;
            w.titleTxt = title;
            // Hidden here because InfoScreen has no Awake or Start step that does it.
            dialog.SetActive(false);
        });
    }
}

public sealed partial class NotificationMessage
{
    public static NotificationMessage Create()
    {
        var root = CoreLayout.Canvas("NotificationMessage", 800, persistent: false);
        return root.AddComponent<NotificationMessage>(w =>
        {
            w.message1 = CoreLayout.Message("", "message1", Name);
            w.message2 = CoreLayout.Message("", "message2", Secondary with { SizePx = 14 });
            // OK runs the notice's actions and then closes it: the login notice has none, and nothing else would.
            var ok = PrimaryButton("OK", w.OnOkButtonClick);
            // Hide also blanks the texts, so a notice that an action shows on this same dialog is
            // closed too.
            ok.onClick.Add(w.Hide);
            var (dialog, title, _, _) = CoreLayout.Dialog("Notice", null, w.message1, w.message2, ok);
            root.Add(dialog.Named("canvas"));
            w.canvas = dialog;
            w.titleTxt = title;
            dialog.SetActive(false);
        });
    }
}

public sealed partial class UIDialog
{
    public static UIDialog Create()
    {
        var root = CoreLayout.Canvas("UIDialog", 800, persistent: false);
        // UIDialog's Awake hides dialogObject, so this callback leaves it active.
        return root.AddComponent<UIDialog>(w =>
        {
            w.messageText = CoreLayout.Message("", "messageText");
            // The dialog covers its screen: its own OK is the way back to it.
            var (dialog, _, _, _) = CoreLayout.Dialog("", null, w.messageText, PrimaryButton("OK", w.Dismiss).Named("Dismiss"));
            root.Add(dialog.Named("dialogObject"));
            w.dialogObject = dialog;
        });
    }
}
