using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>
/// Guards the add-money path with the phone-state permission: tests and caches the grant, asks the player for it,
/// and sends the player to the app's settings page when it is missing.
/// </summary>
public sealed class DevicePermission : Component
{
    public const string ReadPhoneState = Permission.ReadPhoneState;

    public static DevicePermission? Instance { get; private set; }
    public static bool isReadPhoneStatePermission;

    protected override void Awake()
    {
        Instance = this;
        isPhoneStatePermissionGranted();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool isPhoneStatePermissionGranted() =>
        isReadPhoneStatePermission = Permission.HasUserAuthorizedPermission(ReadPhoneState);

    /// <summary>Asks the player; the answer comes later, so the cache still holds the old grant.</summary>
    public void checkReadPhoneStatePermission()
    {
        if (isReadPhoneStatePermission) return;
        Permission.RequestUserPermission(ReadPhoneState);
        isReadPhoneStatePermission = Permission.HasUserAuthorizedPermission(ReadPhoneState);
    }

    public void Get_ReadPhoneStatePermission()
    {
        if (isReadPhoneStatePermission) return;
        WarningScreen.instance?.Show("Alert!!", "Please start your device phone state permission to add money.",
            [goToAppSettingForLocationPermission]);
    }

    /// <summary>Opens the app's own settings page (it concerns no location permission).</summary>
    public void goToAppSettingForLocationPermission()
    {
        try { AppSettingsPage.Open(); }
        catch (Exception e) { Debug.Log($"app settings: {e.Message}"); }
    }
}
