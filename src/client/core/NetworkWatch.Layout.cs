using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Core;

public sealed partial class NetworkLatency
{
    /// <summary>The no-internet panel on its own canvas, above the scenes and below the loading overlay.</summary>
    public static NetworkLatency Create()
    {
        var root = CoreLayout.Canvas("NetworkLatency", 950, persistent: true);
        return root.AddComponent<NetworkLatency>(w =>
        {
            // Shown for an outage and for a server that does not answer, so it blames neither.
            var (dialog, _, _, _) = CoreLayout.Dialog("No connection", null,
                CoreLayout.Message("The game server cannot be reached. Check your connection and try again.", "message"),
                EvenRow(52, 12, SecondaryButton("Exit", w.Action_Exit), PrimaryButton("Retry", w.Action_Retry)));
            root.Add(dialog.Named("canvas"));
            w.canvas = dialog;
            dialog.SetActive(false);
        });
    }
}

public sealed partial class CheckInternet
{
    /// <summary>What the update panel's buttons do: the title screen adds its update and web-link routes, which play the tap.</summary>
    public static Action onNewVersion = () => { };
    public static Action onOpenWeb = () => { };

    public Node? VersionUI, UnderMaintanceUI;
    public Text? txtUnderMaintMesssage;

    /// <summary>The watchdog with its version and maintenance panels, and the no-internet panel it drives.</summary>
    public static CheckInternet Create(NetworkLatency? panel = null)
    {
        var root = CoreLayout.Canvas("CheckInternet", 900, persistent: true);
        return root.AddComponent<CheckInternet>(w =>
        {
            w.networkLatency = panel;
            var (version, _, _, _) = CoreLayout.Dialog("Update", null,
                CoreLayout.Message("A new version of Ludo Korvine is ready. Update to keep playing.", "message"),
                EvenRow(52, 12, SecondaryButton("Website", w.Action_Open_Web), PrimaryButton("Update", w.Action_New_Version)));
            root.Add(version.Named("VersionUI"));
            version.SetActive(false);
            w.VersionUI = version;

            w.txtUnderMaintMesssage = CoreLayout.Message("We are making the game better. Please come back soon.", "txtUnderMaintMesssage");
            // Nothing else closes this panel: trying again restarts, and the title shows it again while the work goes on.
            var (maintenance, _, _, _) = CoreLayout.Dialog("Maintenance", null, w.txtUnderMaintMesssage,
                PrimaryButton("Try again", w.CheckInternetOK).Named(nameof(CheckInternetOK)).node);
            root.Add(maintenance.Named("UnderMaintanceUI"));
            maintenance.SetActive(false);
            w.UnderMaintanceUI = maintenance;
        });
    }

    public void Action_New_Version() => onNewVersion();

    public void Action_Open_Web() => onOpenWeb();
}

public sealed partial class NetworkController
{
    public Text? networkLatansyText;

    /// <summary>The latency meter: a small pill in the top corner, hidden until asked for.</summary>
    public static NetworkController Create()
    {
        var root = CoreLayout.Canvas("NetworkController", 960, persistent: true);
        return root.AddComponent<NetworkController>(w =>
        {
            w.networkLatansyText = Pill(" ", textColor: Palette.Gain);
            w.networkLatansyText.node.name = "networkLatansyText";
            var display = w.networkLatansyText.node.Parent!.Named("display");
            root.Add(display.Pin(1, 1, -P(60), -P(96)));
            w.canvas = display;
            display.SetActive(false);
        });
    }

    partial void OnLatencyChanged()
    {
        if (networkLatansyText != null) networkLatansyText.text = LatencyText;
    }
}
