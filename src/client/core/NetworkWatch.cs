using System.Collections;
using System.Globalization;
using System.Net;
using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>
/// Polls reachability every 4 s for the life of the process. Offline it mutes the game and shows the no-internet
/// panel; when the device is reachable again while that panel is up, it restores the sound and restarts at scene 0.
/// The online four-token match watches its own link, so there it only hides the panel.
/// </summary>
public sealed partial class CheckInternet : Component
{
    public const float PollSeconds = 4;
    const int OnlineMatchScene = 3;

    public static CheckInternet? Instance { get; private set; }

    public NetworkLatency? networkLatency;

    protected override void Awake()
    {
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        DontDestroyOnLoad(node);
        networkLatency ??= Runtime.FindFirst<NetworkLatency>(includeInactive: true);
    }

    protected override void Start()
    {
        if (Instance == this) StartCoroutine(Poll());
    }

    IEnumerator Poll()
    {
        while (true)
        {
            CheckConnection();
            yield return new WaitForSeconds(PollSeconds);
        }
    }

    NetworkLatency? Panel => networkLatency ? networkLatency : NetworkLatency.Instance;
    bool outage;

    void CheckConnection()
    {
        var panel = Panel;
        if (SceneManager.GetActiveScene()?.buildIndex == OnlineMatchScene)
        {
            if (panel != null && panel.IsShown) panel.Hide();
            return;
        }
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            SoundManager.MasterVolume = 0;
            panel?.Show();
            outage = panel != null;
            return;
        }
        // Only the outage's own panel closes itself. A panel opened because the server gave no answer stays with
        // its retry: a server on loopback counts as reachable even while it is down, so the poll cannot tell.
        var ownPanel = outage;
        outage = false;
        if (panel != null && panel.IsShown && ownPanel)
        {
            // The player's own sound switch decides, not the outage.
            SoundManager.RestoreVolume();
            panel.Hide();
            SceneManager.LoadScene(0);
        }
    }

    /// <summary>The maintenance panel's retry: restarts the client, which asks the server afresh.</summary>
    public void CheckInternetOK()
    {
        SoundManager.Instance?.PlayTapSound();
        UnderMaintanceUI?.SetActive(false);
        SceneManager.LoadScene(0);
        Hide();
    }

    /// <summary>Leaves the screen as it is; notes a panel still up outside the boot scene.</summary>
    public void Hide()
    {
        if (Panel is { IsShown: true } && SceneManager.GetActiveScene()?.buildIndex != 0) Debug.Log("Internet not availble");
    }

    public void Show()
    {
        Panel?.Show();
        Invoke(nameof(ShowAgain), 10);
    }

    void ShowAgain() => Panel?.Show();

    public void ShowOther(int id)
    {
        if (id == 1) Panel?.Show();
    }
}

/// <summary>The no-internet panel, with retry and exit. The loading overlay's time-out opens it too.</summary>
public sealed partial class NetworkLatency : Component
{
    public static NetworkLatency? Instance { get; private set; }

    /// <summary>The panel: shown exactly while this node is active.</summary>
    public Node? canvas;

    public bool IsShown => canvas != null && canvas.activeSelf;

    protected override void Awake()
    {
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        DontDestroyOnLoad(node);
    }

    public void Show()
    {
        if (canvas == null || canvas.activeSelf) return;
        canvas.SetActive(true);
        CoreLayout.Settle();
    }

    public void Hide() => canvas?.SetActive(false);

    public void Action_Retry()
    {
        SoundManager.Instance?.PlayTapSound();
        Hide();
        SceneManager.LoadScene(0);
    }

    public void Action_Exit()
    {
        SoundManager.Instance?.PlayTapSound();
        SceneManager.LoadScene(0);
        Application.Quit();
    }
}

/// <summary>Fetches a public page back to back and shows the mean round trip of the last five fetches.</summary>
public sealed partial class NetworkController : Component
{
    public static NetworkController? Instance { get; private set; }

    public readonly List<float> responseTime = [];
    public float currentTime;
    public int maxPing = 5;

    /// <summary>What the latency label shows.</summary>
    public string LatencyText { get; private set; } = " ";

    protected override void Awake()
    {
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        DontDestroyOnLoad(node);
    }

    protected override void Start()
    {
        var address = GameDefaults.Settings.LatencyPageAddress;
        if (Instance == this && address.Length > 0) StartCoroutine(Measure(address));
    }

    IEnumerator Measure(string address)
    {
        while (true)
        {
            currentTime = Time.unscaledTime;
            var fetch = Fetch(address);
            yield return new WaitForTask(fetch);
            Record(Time.unscaledTime - currentTime);
        }
    }

    static async Task Fetch(string address)
    {
        // A failed fetch still counts: it took this long to fail.
        try { await CoreHttp.Get(address); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException) { }
    }

    /// <summary>Adds one round trip and updates the label.</summary>
    public void Record(float seconds)
    {
        responseTime.Add(seconds);
        while (responseTime.Count > maxPing) responseTime.RemoveAt(0);
        var mean = responseTime.Average();
        LatencyText = Application.internetReachability == NetworkReachability.NotReachable
            ? " "
            : (mean * 1000).ToString("0.00", CultureInfo.InvariantCulture) + " ms";
        OnLatencyChanged();
    }

    partial void OnLatencyChanged();

    /// <summary>The latency display: shown and hidden on its own, since the meter's loop runs on this object.</summary>
    public Node? canvas;

    public void Show() => canvas?.SetActive(true);
    public void Hide() => canvas?.SetActive(false);
}

/// <summary>Asks the address-echo service for the device's public address once, for the login and sign-up forms.</summary>
public sealed class GetExternalIPAddress : Component
{
    protected override void Start()
    {
        var address = GameDefaults.Settings.IpEchoAddress;
        if (address.Length > 0) StartCoroutine(Lookup(address));
    }

    IEnumerator Lookup(string address)
    {
        var get = CoreHttp.Get(address);
        yield return new WaitForTask(get);
        if (get.IsFaulted || get.IsCanceled)
        {
            Debug.Log(get.Exception?.GetBaseException().Message ?? "address lookup cancelled");
            yield break;
        }
        if (ParseReply(get.Result) is { } ip)
        {
            GameDefaults.myIPAddress = ip;
            Debug.Log("External IP Address = " + ip);
        }
    }

    /// <summary>The address after the reply's first colon and a space, up to the next "&lt;"; null for any other form.</summary>
    public static string? ParseReply(string reply)
    {
        var colon = reply.IndexOf(':');
        if (colon < 0) return null;
        var piece = reply[(colon + 1)..];
        if (piece.Length < 2) return null;
        piece = piece[1..];
        var end = piece.IndexOf('<');
        if (end < 0) return null;
        piece = piece[..end];
        // It goes into a form field: only an address is taken.
        return IPAddress.TryParse(piece, out _) ? piece : null;
    }
}
