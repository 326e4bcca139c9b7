/*
 * Builds a screen whose five buttons each try one shared service: overlay, alert, information
 * dialog, toast and sound. Build creates the services first, then the canvas and the component,
 * whose set-up callback wires the buttons to its private handlers. Start applies the stored sound
 * switch and opens a welcome dialog.
 */
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Tests.Core;

/// <summary>A test screen that puts the shared services on show: the loading overlay, the dialogs and the toasts.</summary>
public sealed class CoreDemo : Component
{
    public static void Build(Scene scene)
    {
        // The services must exist before the component uses them: the toast and delay instances
        // are called without a null check, and the others would silently do nothing.
        CoreServices.CreateBootServices();
        CoreServices.CreateSceneDialogs();
        var root = TitleCanvas("CoreDemo", 0);
        root.Add(Backdrop());
        var logo = new Node("logo") { Size = P(300, 170) };
        logo.AddComponent<Image>(i => { i.sprite = Art.Sprite("logo"); i.preserveAspect = true; });
        root.Add(logo.Pin(0.5f, 1, 0, -P(130)));
        // The panel is built inside the callback because its buttons need the component instance
        // for their handlers.
        root.AddComponent<CoreDemo>(d =>
        {
            var panel = Look.Look.Panel("Try the services",
                PrimaryButton("Loading overlay", d.OnLoadingButtonClick),
                SecondaryButton("Alert", d.OnAlertButtonClick),
                SecondaryButton("Information", d.OnInfoButtonClick),
                SecondaryButton("Toast", d.OnToastButtonClick),
                SecondaryButton("Sound on or off", d.OnSoundButtonClick));
            panel.Pivot = new(0.5f, 1);
            root.Add(panel.Pin(0.5f, 1, 0, -P(250)));
        });
    }

    protected override void Start()
    {
        SoundManager.SetSoundStateMusic(SoundManager.StoredSoundSwitch);
        WarningScreen.instance?.Show("Welcome", "Every screen of the game talks to you through these dialogs, toasts and the loading overlay.",
            [() => ToastMessage.Instance.showToastOnUiThread("Your details have been saved")]);
    }

    void OnLoadingButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        KVRHud.Instance?.ShowHud("Loading...");
        // Nothing else on this screen hides the overlay. The instance is looked up again when the
        // delay of 3 ends, so an overlay that is gone by then is skipped.
        CallBackDelay.Instace.LateCall(3, () => KVRHud.Instance?.HudHide());
    }

    void OnAlertButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        WarningScreen.instance?.Show("Alert!!", "Please start your device phone state permission to add money.", []);
    }

    void OnInfoButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        InfoScreen.Instance?.Show("KYC Pending", "Your documents are being checked. We will let you know when you can withdraw.",
            [() => InfoScreen.Instance?.Hide()]);
    }

    void OnToastButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        ToastMessage.Instance.showToastOnUiThread("Code is copied KORV123");
    }

    void OnSoundButtonClick()
    {
        // The switch flips before the tap sound, so the tap is played under the new setting, and
        // the toast reads that setting back.
        SoundManager.SetSoundStateMusic(!SoundManager.SoundStateMusic);
        SoundManager.Instance?.PlayTapSound();
        ToastMessage.Instance.showToastOnUiThread(SoundManager.SoundStateMusic ? "Sound is on" : "Sound is off");
    }
}
