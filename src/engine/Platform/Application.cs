using System.Net;
using System.Net.NetworkInformation;

namespace Korvine.Engine;

public enum RuntimePlatform { Android, IPhonePlayer, WindowsPlayer, LinuxPlayer, OSXPlayer, WindowsEditor, LinuxEditor, OSXEditor }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Hands a checked address to the system browser or chat app. It must not go through a shell.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

public interface IReachability
{
    NetworkReachability Current { get; }
}

/// <summary>A reachability that only changes when told to: the harness's offline and online, and tests.</summary>
public sealed class FixedReachability(NetworkReachability value = NetworkReachability.ReachableViaLocalAreaNetwork) : IReachability
{
    public NetworkReachability Value { get; set; } = value;
    public NetworkReachability Current => Value;
}

/// <summary>
/// The machine's reachability, cached and refreshed when the system reports a change. A server on loopback is always
/// reachable, even with every network down.
/// </summary>
public sealed class SystemReachability : IReachability
{
    volatile bool stale = true;
    NetworkReachability cached;

    public Uri? Server { get; set; }

    public SystemReachability()
    {
        NetworkChange.NetworkAddressChanged += (_, _) => stale = true;
        NetworkChange.NetworkAvailabilityChanged += (_, _) => stale = true;
    }

    public NetworkReachability Current
    {
        get
        {
            if (Server is { } s && IsLoopback(s)) return NetworkReachability.ReachableViaLocalAreaNetwork;
            if (stale)
            {
                stale = false;
                cached = AnyUsableInterface() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            return cached;
        }
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    static bool AnyUsableInterface()
    {
        try
        {
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback
                    && n.GetIPProperties().UnicastAddresses.Any(a => !IPAddress.IsLoopback(a.Address)))
                    return true;
        }
        catch (NetworkInformationException) { }
        return false;
    }
}

/// <summary>What the app knows of itself and its platform. The host fills it before the first scene.</summary>
public static class Application
{
    /// <summary>The schemes handed on: the browser's and the chat app's.</summary>
    public static readonly IReadOnlyList<string> OpenableSchemes = ["http", "https", "whatsapp"];

    /// <summary>The desktop stands in for a phone, so it reports one unless told otherwise.</summary>
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Android;
    public static string persistentDataPath { get; set; } = "";
    public static string version { get; set; } = "";
    public static string identifier { get; set; } = "";
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static IReachability Reachability { get; set; } = new FixedReachability();
    public static NetworkReachability internetReachability => Reachability.Current;

    public static IUrlOpener? UrlOpener { get; set; }
    /// <summary>What <see cref="Quit"/> does: the desktop closes its window.</summary>
    public static Action? QuitHandler { get; set; }

    /// <summary>Whether an address would be opened: absolute, with an allowed scheme, and no control characters.</summary>
    public static bool CanOpen(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (!OpenableSchemes.Contains(u.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (u.Scheme is "http" or "https" && string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    public static void OpenURL(string url)
    {
        if (!CanOpen(url, out var uri)) { Debug.LogWarning("refused to open a link that is not http, https or chat"); return; }
        if (UrlOpener == null) { Debug.LogWarning("no browser to open a link"); return; }
        try { UrlOpener.Open(uri!); }
        catch (Exception e) { Debug.LogWarning($"could not open a link: {e.Message}"); }
    }

    /// <summary>Asks the host to end the app; it sends the quit notifications and saves the preferences.</summary>
    public static void Quit()
    {
        if (QuitHandler != null) QuitHandler();
        else Debug.LogWarning("quit asked, but no host to end the app");
    }
}

/// <summary>The phone's buzzer. A desktop has none, so it does nothing.</summary>
public static class Handheld
{
    public static void Vibrate() { }
}
