// Stand-ins for services that are being written elsewhere; removed once those land.
using Korvine.Engine;

namespace Korvine.Client.Core;

public sealed class KVRHud : Component
{
    public static KVRHud Instance { get; set; } = null!;
    public static bool Shown;
    public static string HudMessage = "";
    public void ShowHud(string msg) { Shown = true; HudMessage = msg; }
    public void HudHide() => Shown = false;
    public void HudHideSuccess() { HudMessage = "Sccuess"; Shown = false; }
    public void HudHideFailed() { HudMessage = "Failed"; Shown = false; }
}

public sealed class ToastMessage
{
    public static ToastMessage Instance { get; } = new();
    public static readonly List<string> Shown = [];
    public void showToastOnUiThread(string msg) => Shown.Add(msg);
}

public sealed class SoundManager
{
    public static bool SoundStateMusic = true;
    public static int Taps;
    public static void PlayTapSound() => Taps++;
    public static void TimerSoundoff() { }
    public static void SetSoundStateMusic(bool v) { SoundStateMusic = v; PlayerPrefs.SetInt("SoundStateMusic", v ? 1 : 0); }
    public static float MasterVolume = 1;
}

public static class PlaystoreBuild
{
    public static Action<bool> isAddmoneyButtonAvailable = _ => { };
    public static Action<bool> isWithdrawalButtonAvailable = _ => { };
    public static Action<bool> isRealMoneyGames = _ => { };
    public static Action<bool> ispracticeMatch = _ => { };
    public static Action<bool> issettingButtonButtonAvailable = _ => { };
    public static Action<bool> isprofileButtonButtonAvailable = _ => { };
}

public static class DevicePermission
{
    public static bool Granted = true;
    public static bool isPhoneStatePermissionGranted() => Granted;
}

public sealed class CheckInternet
{
    public static CheckInternet Instance { get; } = new();
    public Node VersionUI = new("VersionUI");
    public Node UnderMaintanceUI = new("UnderMaintanceUI");
    public string txtUnderMaintMesssage = "";
}

public sealed class NotificationMessage
{
    public static NotificationMessage Instance { get; } = new();
    public readonly List<string> Shown = [];
    public void Show(string title, string m1, string m2, List<Action> actions) => Shown.Add(title + "|" + m1 + "|" + m2);
}
