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
        // Each second is counted from the start, so frame lengths never add up to a longer wait.
        var start = Time.time;
        for (var counter = 0; counter < ResendSeconds; counter++)
        {
            var due = start + counter + 1;
            yield return new WaitUntil(() => Time.time >= due);
            if (label != null) label.text = "RESEND (" + (ResendSeconds - counter) + ")";
        }
        if (button != null) button.interactable = true;
        if (label != null) label.text = "RESEND";
    }

    public IEnumerator Login_Otp_ResendTimer() => ResendCountdown(btnResend, resetText: true);
}
