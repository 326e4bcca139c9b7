using System.Collections;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// The one resend countdown that every code panel shows on its resend button.
public sealed partial class TitleScreen
{
    public const int ResendSeconds = 60;

    /// <summary>
    /// Disables the button and counts down "RESEND (60)" to "RESEND (1)", one a second, then enables it again.
    /// <paramref name="resetText"/> writes "RESEND" at the start, as the login and e-mail panels do.
    /// </summary>
    public static IEnumerator ResendCountdown(Button? button, bool resetText)
    {
        var label = button?.node.GetComponentInChildren<Text>(true);
        if (button != null) button.interactable = false;
        if (resetText && label != null) label.text = "RESEND";
        for (var counter = 0; counter < ResendSeconds; counter++)
        {
            yield return new WaitForSeconds(1);
            if (label != null) label.text = "RESEND (" + (ResendSeconds - counter) + ")";
        }
        if (button != null) button.interactable = true;
        if (label != null) label.text = "RESEND";
    }

    public IEnumerator Login_Otp_ResendTimer() => ResendCountdown(btnResend, resetText: true);
}
