// Stand-ins for platform services that are being written elsewhere; removed once those land.
namespace Korvine.Engine;

public enum RuntimePlatform { Android, IPhonePlayer, WindowsPlayer, LinuxPlayer, OSXPlayer }

public interface IUrlOpener { void Open(Uri uri); }

public static class Application
{
    public static readonly IReadOnlyList<string> OpenableSchemes = ["http", "https", "whatsapp"];
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Android;
    public static string persistentDataPath { get; set; } = "";
    public static string version { get; set; } = "1.0.33";
    public static string identifier { get; set; } = "com.korvine.ludo";
    public static bool runInBackground { get; set; }
    public static IUrlOpener? UrlOpener { get; set; }
    public static Action? QuitHandler { get; set; }
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>
    /// The result decides, not the out value: "tel:123" parses, so uri is set although the answer
    /// is false. A null, relative or malformed address fails the parse and leaves uri null; the
    /// scheme is then not looked at.
    /// </summary>
    public static bool CanOpen(string? url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && OpenableSchemes.Contains(uri.Scheme);

    /// <summary>
    /// Goes through CanOpen first, so a refused address is dropped without an exception or a
    /// message. The same silence follows while UrlOpener is unset.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (CanOpen(url, out var uri)) UrlOpener?.Open(uri!);
    }

    /// <summary>
    /// Does nothing until a QuitHandler has been set, and code after the call still runs if the
    /// handler returns.
    /// </summary>
    public static void Quit() => QuitHandler?.Invoke();
}

public static class SystemInfo
{
    public static string deviceUniqueIdentifier => "desktop-device";
    public static string deviceModel => "Desktop";
    public static string deviceName => Environment.MachineName;
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static string processorType => System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public static int systemMemorySize => 8192;
}

public static class Debug
{
    public static bool logEnabled { get; set; } = true;
}
