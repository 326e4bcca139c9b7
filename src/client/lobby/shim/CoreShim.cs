// Stand-ins for parts of services that are being written elsewhere; removed once those land.
using Korvine.Engine;

namespace Korvine.Client.Core;

public static class DevicePermission
{
    public static bool Granted = true;
    public static bool isPhoneStatePermissionGranted() => Granted;
}

public sealed partial class CheckInternet
{
    public Node? VersionUI, UnderMaintanceUI;
    public Text? txtUnderMaintMesssage;
}

public sealed partial class SoundManager
{
    public void TimerSoundoff() { }
}
