/*
 * Switches the overlay's Hud node, writes its labels and keeps one watchdog coroutine per show.
 * Both ShowHud overloads cancel the previous watchdog and start their own kind, and HudHide
 * cancels it, so a step that finishes in time never reaches the time-out. The two kinds differ
 * only in what they do once the wait is over.
 */
using System.Collections;
using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>
/// The blocking loading overlay shown around server steps. Its watchdog gives up 31 s after a show: the plain
/// overlay then opens the network-latency panel, the two-line (reconnect) overlay restarts the client.
/// </summary>
public sealed partial class KVRHud : Component
{
    public const float WatchdogSeconds = 30, WatchdogGraceSeconds = 1;

    public static KVRHud? Instance { get; private set; }

    public Node? Hud;
    public Text? HudMessage, extraMessage, gameVersion;

    /// <summary>
    /// The pending time-out, or null when none runs. It is the only handle to the coroutine, so
    /// stop the old one before storing a new one.
    /// </summary>
    Routine? watchdog;

    public bool IsShown => Hud != null && Hud.activeSelf;

    protected override void Awake()
    {
        // A duplicate removes its own node and leaves Instance with the first overlay.
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        DontDestroyOnLoad(node);
        if (gameVersion != null) gameVersion.text = (Application.identifier == "com.ludo.korvine" ? "P_" : "W_") + GameDefaults.VERSION;
    }

    public void ShowHud(string Msg)
    {
        // An earlier two-line show may have left this label on.
        extraMessage?.node.SetActive(false);
        SetMessage(Msg);
        Hud?.SetActive(true);
        // The wait restarts with each show: shown at 0 s and again at 20 s, the overlay times out
        // at 51 s, not 31 s.
        StopWatchdog();
        watchdog = StartCoroutine(PlainWatchdog());
        Debug.Log("Default Called");
    }

    public void ShowHud(string Msg, bool shouldShowExtraMessage, string extraText)
    {
        StopWatchdog();
        watchdog = StartCoroutine(RestartWatchdog());
        SetMessage(Msg);
        if (extraMessage != null)
        {
            extraMessage.text = extraText;
            extraMessage.node.SetActive(shouldShowExtraMessage);
        }
        Hud?.SetActive(true);
        Debug.Log("Custom Called");
    }

    public void HudHide()
    {
        Hud?.SetActive(false);
        StopWatchdog();
    }

    public void HudHideFailed()
    {
        SetMessage("Failed");
        HudHide();
    }

    public void HudHideSuccess()
    {
        SetMessage("Sccuess");
        HudHide();
    }

    void SetMessage(string text)
    {
        if (HudMessage != null) HudMessage.text = text;
    }

    void StopWatchdog()
    {
        watchdog?.Stop();
        watchdog = null;
    }

    IEnumerator PlainWatchdog()
    {
        Debug.Log("Call Waiting Start");
        yield return new WaitForSeconds(WatchdogSeconds);
        yield return new WaitForSeconds(WatchdogGraceSeconds);
        // Switches the node directly, because HudHide would also stop this routine before it opens
        // the latency panel.
        Hud?.SetActive(false);
        NetworkLatency.Instance?.Show();
        Debug.Log("Call Waiting Stop");
        watchdog = null;
    }

    IEnumerator RestartWatchdog()
    {
        Debug.Log("HUD : PlayWaiting : ON");
        yield return new WaitForSeconds(WatchdogSeconds);
        yield return new WaitForSeconds(WatchdogGraceSeconds);
        Debug.Log(SceneManager.GetActiveScene()?.buildIndex ?? -1);
        // The panel stays up over the boot scene until its flow hides it.
        SceneManager.LoadScene(0);
        Debug.Log("HUD : PlayWaiting : OFF");
        watchdog = null;
    }
}
