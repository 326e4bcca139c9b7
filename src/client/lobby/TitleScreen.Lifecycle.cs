using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// Leaving and regaining the foreground, the back key and the exit dialog.
public sealed partial class TitleScreen
{
    public const float LongAbsence = 60f;

    static bool PhoneStateGranted => DevicePermission.Instance is { } gate
        ? gate.isPhoneStatePermissionGranted()
        : Permission.HasUserAuthorizedPermission(Permission.ReadPhoneState);
    public float ExitTime;
    bool away;

    protected override void OnApplicationPause(bool paused) => HandlePause(paused);

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) HandlePause(true);
        else Return(fromPause: false);
    }

    void HandlePause(bool paused)
    {
        if (!PhoneStateGranted) return;
        Log("Connect " + (socket?.IsAlive ?? false));
        if (paused)
        {
            // The first notice of leaving counts; a second one for the same absence does not move the mark.
            if (!away) ExitTime = Time.time;
            away = true;
        }
        else Return(fromPause: true);
        Log("Connect " + (socket?.IsAlive ?? false));
    }

    void Return(bool fromPause)
    {
        if (!PhoneStateGranted) return;
        if (fromPause)
        {
            Check_ServerTime();
            CheckEmailOtpStatus();
            CheckGameVersion();
        }
        // One return is measured once: the second notification of it finds nothing to measure.
        if (!away) return;
        away = false;
        var timeAway = Time.time - ExitTime;
        ExitTime = 0;
        Log("Application pause : " + !fromPause + " : Time : " + timeAway);
        if (timeAway > LongAbsence)
        {
            ShowHud();
            SceneManager.LoadScene(0);
        }
    }

    public void GoInBackground() => HandlePause(true);
    public void ComeInForground() => HandlePause(false);

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape) && ExitUI is { activeSelf: false }) ExitUI.SetActive(true);
        // Typing an M or an N into an input is not a trip to the background.
        if (Input.Focused != null) return;
        if (Input.GetKeyUp(Key.M))
        {
            Log("GoInBackground");
            GoInBackground();
        }
        else if (Input.GetKeyUp(Key.N))
        {
            Log("ComeInForground");
            ComeInForground();
        }
    }

    public void Action_Exit_Yes()
    {
        Tap();
        Application.Quit();
    }

    public void Actoin_Exit_No()
    {
        Tap();
        Hide(ExitUI);
    }

    public void AAAAAAA()
    {
        Log("Hello");
        Integrations.AppsFlyerEventController.PurchaseComplete(appsFlyerData);
        Log("DOne");
    }
}
