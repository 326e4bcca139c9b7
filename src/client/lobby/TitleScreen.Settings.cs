/*
 * Runs the settings, referral and contact panels of the lobby. Stored settings reach the switches
 * through CheckSettings, and a change by the player goes the other way, through a ChangeSettings
 * handler to SoundManager or GameDefaults; the notification choice is also posted to the server.
 * The referral and contact actions hand their text or address to the platform by sharing, copying
 * or opening a URL.
 */
using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// The settings panel, the referral panel, the contact panel and the support page.
public sealed partial class TitleScreen
{
    public Node? SettingsUI, ReferUI, ContactUSUI, CustomerScreen;
    public Toggle? TglSound, TglVibration, TglNotification;

    /// <summary>The product's web site and the default support address: settings of the build.</summary>
    public static string ProductSite => GameDefaults.Settings.ProductSite;
    /// <summary>
    /// Used by the e-mail action when the stored contact address is empty.
    /// </summary>
    public static string DefaultSupportAddress => GameDefaults.Settings.SupportAddress;

    /// <summary>
    /// A missing sound entry counts as 1, so sound is on for a new player and again after log-out
    /// has erased the preferences. The switches are set without notifying; otherwise showing the
    /// stored notification choice would run its handler and post it to the server.
    /// </summary>
    public void CheckSettings()
    {
        var on = PlayerPrefs.GetInt("SoundStateMusic", 1) != 0;
        SoundManager.SetSoundStateMusic(on);
        TglSound?.SetIsOnWithoutNotify(SoundManager.SoundStateMusic);
        TglVibration?.SetIsOnWithoutNotify(GameDefaults.VIBRATION);
        TglNotification?.SetIsOnWithoutNotify(GameDefaults.NOTIFICATION);
    }

    public void Action_Settings_Open() { Tap(); Show(SettingsUI); }
    /// <summary>
    /// Log-out and session end call this too, whether or not the panel is open.
    /// </summary>
    public void Action_Settings_Close() { Tap(); Hide(SettingsUI); }

    public void ChangeSettings_Sound(bool on) => SoundManager.SetSoundStateMusic(on);
    public void ChangeSettings_Vibration(bool on) => GameDefaults.VIBRATION = on;

    public void ChangeSettings_Notification(bool on)
    {
        // Has to come before PushStatusUpdate, which reads the stored value at the moment it is
        // called.
        GameDefaults.NOTIFICATION = on;
        StartCoroutine(PushStatusUpdate());
    }

    /// <summary>
    /// Sends the choice as the text "True" or "False". The reply is only logged, so the local
    /// choice stands even if the server refuses it.
    /// </summary>
    public IEnumerator PushStatusUpdate() =>
        ProfileUpdate("push_status", GameDefaults.NOTIFICATION ? "True" : "False", reply =>
        {
            if (reply.Status() == 1) Log("Push Change Success");
        }, overlay: true);

    /// <summary>The picture that goes with an invitation.</summary>
    public Sprite? ShareTexture;

    /// <summary>Reads the whole screen into a new picture and keeps nothing.</summary>
    public void CaptureSS()
    {
        using var screen = Renderer.Snapshot();
        using var picture = SkiaSharp.SKImage.FromBitmap(screen);
    }

    public void Action_ReferUI_Open() { Tap(); Show(ReferUI); }
    public void Action_ReferUI_Close() { Tap(); Hide(ReferUI); }

    public void Action_ShareReferCode()
    {
        Tap();
        // The code must be in the event data before InviteComplete receives it. The event is
        // reported before sharing starts, so it does not tell whether the invitation was sent.
        appsFlyerData.referralCode = GameDefaults.REFCODE;
        AppsFlyerEventController.InviteComplete(appsFlyerData);
        Share("Ludo Korvine", "I invite you to play Ludo Korvine. " + ProductSite + " Tap to download the app &use my invite code "
            + GameDefaults.REFCODE + " to get a Cash Bonus of Rs.1!Let the games begin", "Ludo Korvine", ShareTexture, "Image.png");
    }

    public void Action_RoomClick()
    {
        Tap();
        CopyText(GameDefaults.REFCODE);
        ToastMessage.Instance.showToastOnUiThread("Code is copied " + GameDefaults.REFCODE);
    }

    public void Action_Open_ContacUs() { Tap(); Show(ContactUSUI); }
    public void Action_Close_ContactUs() { Tap(); Hide(ContactUSUI); }

    public void Action_Make_Call()
    {
        Tap();
        // Removing spaces turns "12 345 678" into "12345678", and a number made only of spaces is
        // treated as missing.
        var number = GameDefaults.WHATSUPNO.Replace(" ", "");
        // Without a number the chat would open on nobody.
        if (number.Length == 0)
        {
            ToastMessage.Instance.showToastOnUiThread("No support number yet");
            return;
        }
        // Escaping keeps a leading plus sign as "%2B", so it is not read as a space in the query.
        Application.OpenURL("whatsapp://send?phone=" + Uri.EscapeDataString(number) + "&text=[hello]");
    }

    /// <summary>
    /// Goes through Share, with the address as part of the shared text and not as a recipient.
    /// </summary>
    public void Action_Make_Email()
    {
        Tap();
        var address = GameDefaults.CONTACTEMAIL.Length > 0 ? GameDefaults.CONTACTEMAIL : DefaultSupportAddress;
        Share("Contact US", "Ludo Korvine " + address, " ");
    }

    /// <summary>
    /// Switches the help page button inside the contact panel; it does nothing before that button
    /// is built.
    /// </summary>
    public void OpenCustomerSupport(bool isAvailable) => CustomerScreen?.SetActive(isAvailable);

    public void OnCustomerSupportButtonClick()
    {
        // The token is appended directly to the link, so the link must already end where the token
        // belongs.
        Tap();
        // The address carries the support token: it is opened, never logged.
        Application.OpenURL(customerSupportLink + GameDefaults.customerSupportToken);
    }
}
