/*
 * Builds the title, login, login code and account code panels, each as a screen-sized unit that
 * starts inactive and off its resting place. The offsets given to Moved are the starting points of
 * the slides: the login handlers later bring a panel to 0 and send another one away. Inputs,
 * messages and the resend button go into fields, through which those handlers read and change
 * them.
 */
using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The title panel, the login panel, the login code panel and the account code panel.
public sealed partial class TitleScreen
{
    /// <summary>
    /// The height is 0.62 of the width, so 330 gives 204.6 and 380 gives 235.6. The pivot on the
    /// top edge makes topPx the distance from the top of the screen to the logo.
    /// </summary>
    static Node Logo(float topPx, float widthPx = 330)
    {
        var n = new Node("Logo") { Size = P(widthPx, widthPx * 0.62f) };
        n.AddComponent<Image>(i => { i.sprite = Art.Sprite("logo"); i.preserveAspect = true; });
        n.Pivot = new Vector2(0.5f, 1);
        return n.Pin(0.5f, 1, 0, -P(topPx));
    }

    Node BuildTitlePanel()
    {
        TitleButtons = Column(P(14), new Padding(0), PrimaryButton("Log in", AA_Show_LoginUI).Named("btnLogin"));
        // With the pivot on its top edge the column grows downwards from 560 px when buttons are
        // added, and stays clear of the welcome line above.
        TitleButtons.Pivot = new Vector2(0.5f, 1);
        TitleButtons.Pin(0.5f, 1, 0, -P(560));
        var welcome = Line("Play Ludo with friends and players near you.", Body.With(Palette.TextMuted), 508, TextAnchor.MiddleCenter, "welcome");
        welcome.node.Pivot = new Vector2(0.5f, 1);
        welcome.node.Pin(0.5f, 1, 0, -P(500));
        gameVersion = Line("", Caption, 508, TextAnchor.MiddleCenter, "gameVersion");
        gameVersion.node.Pin(0.5f, 0, 0, P(24));
        // Off screen upwards until the start-up decides.
        return TitleUI = Screenful("TitleUI", Logo(150, 380), welcome, TitleButtons, gameVersion.node).Moved(0, 600);
    }

    Node BuildLoginPanel()
    {
        MessageLogin = ErrorLine();
        inpEnterMobileNo = Field("inpEnterMobileNo", "Mobile number");
        var panel = Panel("Log in",
            Line("Mobile number", FieldLabel),
            inpEnterMobileNo.node,
            MessageLogin.node,
            PrimaryButton("Send code", AA_LoginButtonClick),
            SecondaryButton("Back", AA_Hide_LoginUI));
        panel.Pivot = new Vector2(0.5f, 1);
        panel.Pin(0.5f, 1, 0, -P(360));
        // 600 is also where AA_Hide_LoginUI sends this panel, so it waits in the same place before
        // and after use.
        return loginUi = Screenful("loginUi", Logo(60, 300), panel).Moved(0, 600);
    }

    Node BuildLoginCodePanel()
    {
        messageOtp = ErrorLine();
        inpLoginOtp = Field("inpLoginOtp", "Code");
        // Kept in a field because AA_Login_Otp_Resend switches the button off after a tap.
        btnResend = SecondaryButton("RESEND", AA_Login_Otp_Resend).Named("btnResend");
        var panel = Panel("Enter the code",
            Line("We sent a code to your mobile number.", Body.With(Palette.TextMuted)),
            inpLoginOtp.node,
            messageOtp.node,
            PrimaryButton("Verify", AA_Login_Otp_Ok),
            EvenRow(52, 12, btnResend.node, SecondaryButton("Back", AA_LoginOTP_Close).node));
        panel.Pivot = new Vector2(0.5f, 1);
        panel.Pin(0.5f, 1, 0, -P(360));
        // Waits to the right: the panel comes in to 0 when a code was sent, goes back to 600 on
        // Back and leaves at -600 after a verified code.
        return LoginOtpUI = Screenful("LoginOtpUI", Logo(60, 300), panel).Moved(600, 0);
    }

    /// <summary>
    /// Returns one holder for two panels that wait on opposite sides, at 500 and -500. The holder
    /// stays active; each panel is hidden on its own.
    /// </summary>
    Node BuildAccountCodePanel()
    {
        txtOptinfo = Line("", Body, 508, TextAnchor.MiddleCenter, "txtOptinfo");
        txtsignupinfo = Line("", ErrorText, 508, TextAnchor.MiddleCenter, "txtsignupinfo");
        var column = Column(P(12), new Padding(0), txtOptinfo.node, txtsignupinfo.node);
        column.Pin(0.5f, 0.5f);
        OtpUI = Screenful("OtpUI", column).Moved(500, 0);
        SignupUI = Screenful("SignupUI").Moved(-500, 0);
        return new Node("AccountPanels").Add(OtpUI, SignupUI);
    }
}

/// <summary>
/// Moved returns the node it was given, so a builder can place a panel, store it and return it in
/// one expression. The offsets are canvas units and do not go through P.
/// </summary>
static class PanelMoves
{
    /// <summary>Starts a panel at an off-screen position, hidden until it slides in.</summary>
    public static Node Moved(this Node n, float x, float y)
    {
        n.LocalPosition = new Vector2(x, y);
        n.SetActive(false);
        return n;
    }
}
