/*
 * Builds the title screen's account panels in code and stores their inputs, message lines and
 * buttons in fields of the partial class, where the action methods bound here can reach them.
 * BuildAccountsArea runs the builders in turn. Sign-up and the number's code fill screens held in
 * fields, while the remaining builders return a node that is added to the canvas. Full screens are
 * shifted with Moved and dialogs are wrapped in Hidden. Binding comes last and attaches the new
 * actions to controls that were made outside these builders.
 */
using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The account panels: sign-up, social sign-up, the account code panel, password recovery and change, e-mail codes.
public sealed partial class TitleScreen
{
    [LobbyPanel]
    void BuildAccountsArea(Node canvas)
    {
        AddTitleButtons();
        BuildSignUpPanel();
        BuildAccountCodeContent();
        canvas.Add(BuildSocialSignUpPanel(), BuildForgotPanel(), BuildForgotSuccessPanel());
        // Each assignment is also the argument, so the field and the canvas child are the same
        // node and a dialog cannot be added without its field being set.
        canvas.Add(ForgotChangePasswordUI = BuildResetDialog(), ChangePasswordUI = BuildChangePasswordDialog(),
            VerifyEmailUI = BuildVerifyEmailDialog(), emailOtpUI = BuildEmailCodeDialog());
        BindAccountButtons();
    }

    void AddTitleButtons()
    {
        // Starts empty and joins the same group as the two buttons, so a failure message has its
        // place beneath them without a panel of its own.
        txtFbLoginFalied = Line("", ErrorText, 508, TextAnchor.MiddleCenter, "txtFbLoginFalied");
        TitleButtons.Add(
            SecondaryButton("Sign up", Action_SignupOpen).Named("Action_SignupOpen").node,
            SecondaryButton("Log in with a social account", Action_FbLogin).Named("Action_FbLogin").node,
            txtFbLoginFalied.node);
    }

    /// <summary>The login panel gains its way to a new password; the settings' button opens the change.</summary>
    void BindAccountButtons()
    {
        // The login panel is reached through the parent of its message line. When that line is
        // missing or has no parent, the button is left out and the rest of the binding goes on.
        if (MessageLogin?.node.Parent is { } loginPanel)
        {
            var forgot = SecondaryButton("Forgot password?", Action_ForgotOpen).Named("Action_ForgotOpen");
            loginPanel.Add(forgot.node);
        }
        if (btnchangepws?.GetComponent<Button>() is { } change)
        {
            // Clearing first leaves one handler, so a click does not also run whatever was bound
            // earlier. The name set below comes from nameof and so follows a rename of the method.
            change.onClick.Clear();
            change.onClick.Add(Action_Open_ChangePws);
            btnchangepws.Action = nameof(Action_Open_ChangePws);
            // Shown to every account; the start-up hides it from those that sign in socially.
            btnchangepws.SetActive(true);
        }
        // The pencil by an unverified e-mail opens its verification; the field leaves it room inside the dialog.
        if (inpprofileEmail != null) inpprofileEmail.node.Size = P(400, 50);
        if (imgEditEmail != null)
        {
            // The image is given its Button here, and the recorded action name matches the handler
            // added to it.
            imgEditEmail.Action = nameof(Action_Email_Veri_Open);
            imgEditEmail.AddComponent<Button>().onClick.Add(Action_Email_Veri_Open);
        }
    }

    /// <summary>
    /// Pivot and pin both sit at the top centre, so the top edge stays P(topPx) below the screen's
    /// top and a taller panel grows downwards only. The long sign-up forms pass 150 to start high;
    /// the shorter panels pass 360 and leave room for a larger logo.
    /// </summary>
    static Node TopPanel(Node panel, float topPx = 200)
    {
        panel.Pivot = new Vector2(0.5f, 1);
        panel.Pin(0.5f, 1, 0, -P(topPx));
        return panel;
    }

    /// <summary>
    /// Both terms toggles are made here with the same false argument, so the two sign-ups begin
    /// alike, and the node takes the name of the field that holds it.
    /// </summary>
    static Toggle TermsToggle(string name)
    {
        var toggle = Toggle(false);
        toggle.node.name = name;
        return toggle;
    }

    /// <summary>The picture a sign-up uploads, with the button that picks another.</summary>
    Node PictureRow(string hint)
    {
        var picture = Avatar("SignUpPicture", 72);
        // The sign-up and social pictures both go into this list, so code that walks it reaches
        // the two together.
        ProfilePics.Add(picture);
        // Avatar returns the picture inside a holder. The row must take the holder; adding the
        // picture's own node would pull it out of that holder.
        var holder = picture.node.Parent!;
        var pick = SecondaryButton("Choose picture", Action_SelectProfile).Named("Action_SelectProfile");
        pick.node.Size = P(200, 46);
        var side = Column(P(4), new Padding(0), pick.node, Line(hint, Caption, 240).node).Named("pick");
        // Only the width is fixed, to the same 240 as the hint line; the height stays what Column
        // worked out from the button and the hint.
        side.Size = new Vector2(P(240), side.Size.Y);
        var row = Row(80, 14, holder, side);
        return row.Named("PictureRow");
    }

    void BuildSignUpPanel()
    {
        inpsignname = Field("inpsignname", "Full name");
        inpsignusername = Field("inpsignusername", "User name");
        inpsignnemail = Field("inpsignnemail", "E-mail");
        inpmobile = Field("inpmobile", "Mobile number");
        // Digits only and at most ten of them, so a number typed with a country code or spaces
        // does not fit. The social and recovery fields keep the same limit and should change
        // together with this one.
        inpmobile.contentType = ContentType.Digits;
        inpmobile.characterLimit = 10;
        inprefcode = Field("inprefcode", "Referral code (optional)");
        // Cleared with the others; a sign-up sets no password, the recovery does.
        inpsignpass1 = Field("inpsignpass1", "Password");
        inpsignpass2 = Field("inpsignpass2", "Repeat password");
        tglSinupT_C = TermsToggle("tglSinupT_C");
        // The start-up's text for a refused code request belongs on this panel; its old holder goes with the code panel's.
        txtsignupinfo ??= Line("", ErrorText, 508, TextAnchor.MiddleCenter, "txtsignupinfo");
        txtsignupinfo.node.SetParent(null);
        var panel = Panel("Create your account",
            PictureRow("PNG or JPG under 1 MB"),
            inpsignname.node, inpsignusername.node, inpsignnemail.node, inpmobile.node, inprefcode.node,
            LabelledRow("I accept the Terms & Conditions", tglSinupT_C),
            txtsignupinfo.node,
            PrimaryButton("Sign up", Action_SignUp).node,
            SecondaryButton("Back", Action_SignupClose).node);
        // The password fields stay children of the panel though hidden, so code that clears the
        // form still finds live inputs and they share the panel's lifetime.
        Hidden(inpsignpass1.node);
        Hidden(inpsignpass2.node);
        panel.Add(inpsignpass1.node, inpsignpass2.node);
        // A screen already held in the field is kept and filled; the new one, with its shift of
        // -500, is made only when the field is null.
        SignupUI ??= Screenful("SignupUI").Moved(-500, 0);
        SignupUI.Add(Logo(24, 200), TopPanel(panel, 150));
    }

    void BuildAccountCodeContent()
    {
        inpOtp = Field("inpOtp", "Code");
        inpOtp.contentType = ContentType.Digits;
        inpOtp.characterLimit = 6;
        btnotpresend = SecondaryButton("RESEND", Action_Otp_Resend).Named("btnotpresend");
        txtOptinfo ??= Line("", Body, 508, TextAnchor.MiddleCenter, "txtOptinfo");
        // The old parent has to be read before the line is detached, because afterwards the line
        // no longer leads to it.
        var column = txtOptinfo.node.Parent;
        txtOptinfo.node.SetParent(null);
        txtOptinfo.color = Palette.TextMuted;
        var panel = Panel("Verify your number",
            txtOptinfo.node,
            inpOtp.node,
            PrimaryButton("Verify", Action_Otp_Ok).node,
            EvenRow(52, 12, btnotpresend.node, SecondaryButton("Back", Action_OtpClose).node));
        // Unlike SignupUI, this screen is not created on demand: OtpUI must be set before this
        // builder runs.
        OtpUI.Add(Logo(60, 300), TopPanel(panel, 360));
        // The old column goes only once it is empty, so anything else still in it survives. The
        // pattern also fails on null, which covers a line made just above that never had a parent.
        if (column is { Children.Count: 0 }) Destroy(column);
    }

    Node BuildSocialSignUpPanel()
    {
        inpfbname = Field("inpfbname", "Full name");
        inpfbusername = Field("inpfbusername", "User name");
        inpfbemail = Field("inpfbemail", "E-mail");
        inpfbphone = Field("inpfbphone", "Mobile number");
        inpfbphone.contentType = ContentType.Digits;
        inpfbphone.characterLimit = 10;
        inpfbrefcode = Field("inpfbrefcode", "Referral code (optional)");
        tglFBSinupT_C = TermsToggle("tglFBSinupT_C");
        // ErrorLine's text sits in a holder, and the holder is what gets the name and goes into
        // the panel; the field keeps the text itself, for setting messages.
        txtfbsignupinfo = ErrorLine();
        txtfbsignupinfo.node.Parent!.name = "txtfbsignupinfo";
        var picture = Avatar("SocialPicture", 72);
        ProfilePics.Add(picture);
        var panel = Panel("Finish signing up",
            Row(80, 14, picture.node.Parent!, Line("Your social picture is used. You can change it later in the lobby.", Secondary, 390).node),
            inpfbname.node, inpfbusername.node, inpfbemail.node, inpfbphone.node, inpfbrefcode.node,
            LabelledRow("I accept the Terms & Conditions", tglFBSinupT_C),
            txtfbsignupinfo.node.Parent!,
            PrimaryButton("Sign up", Action_FB_Signup).node,
            SecondaryButton("Back", Action_FBSignUpClose).node);
        // Assigns the field and returns the same node, so the caller can add it to the canvas
        // directly. The shift of -500 matches the one given to a new sign-up screen.
        return FacbookSignUpUI = Screenful("FacbookSignUpUI", Logo(24, 200), TopPanel(panel, 150)).Moved(-500, 0);
    }

    Node BuildForgotPanel()
    {
        inpforgotMobileNo = Field("inpforgotMobileNo", "Mobile number");
        inpforgotMobileNo.contentType = ContentType.Digits;
        inpforgotMobileNo.characterLimit = 10;
        txtforgotinfo = ErrorLine();
        // Kept in a field, unlike the Back button, so that other methods of the class can reach it
        // after the panel is built.
        SendForgotOtpButton = PrimaryButton("Send code", Action_Forgot_SentOTP).Named("SendForgotOtpButton");
        var panel = Panel("Reset your password",
            Line("We will send a code to your mobile number.", Body.With(Palette.TextMuted)),
            inpforgotMobileNo.node,
            txtforgotinfo.node.Parent!,
            SendForgotOtpButton.node,
            SecondaryButton("Back", Action_ForgotClose).node);
        return ForgotUI = Screenful("ForgotUI", Logo(60, 300), TopPanel(panel, 360)).Moved(0, -600);
    }

    Node BuildForgotSuccessPanel()
    {
        // Empty until a reset fills it; the fixed line under it tells the player how to log in
        // next.
        ForgotSuccessMsg = Line("", Body, 470, TextAnchor.MiddleCenter, "ForgotSuccessMsg");
        var panel = Panel("Password reset",
            ForgotSuccessMsg.node,
            Line("Log in with your mobile number and the code we send you.", Secondary, 470, TextAnchor.MiddleCenter),
            PrimaryButton("OK", Action_OK_ForgotSuccess).Named("Action_OK_ForgotSuccess").node);
        return FOrgotSuccessUI = Screenful("FOrgotSuccessUI", Logo(60, 300), TopPanel(panel, 360)).Moved(600, 0);
    }

    /// <summary>
    /// Password inputs for the dialogs, at the 460 width of the dialogs' other fields. The reset
    /// and change dialogs both use it, so their masking and width stay the same.
    /// </summary>
    static InputField Secret(string name, string placeholder)
    {
        var input = Field(name, placeholder, 460);
        input.contentType = ContentType.Password;
        return input;
    }

    Node BuildResetDialog()
    {
        inpForgotOtp = Field("inpForgotOtp", "Code", 460);
        inpForgotOtp.contentType = ContentType.Digits;
        // Six digits at most, as in the other two code fields; a longer code would need all three
        // limits raised.
        inpForgotOtp.characterLimit = 6;
        Resendnotpresend = SecondaryButton("RESEND", Action_ForgotOtp_Resend).Named("Resendnotpresend");
        txtOTPinfo = Line("", Body.With(Palette.TextMuted), 460, TextAnchor.MiddleCenter, "txtOTPinfo");
        ForgotinpCPNewPws1 = Secret("ForgotinpCPNewPws1", "New password");
        ForgotinpCPNewPws2 = Secret("ForgotinpCPNewPws2", "Repeat new password");
        FogotChangePassInfotext = ErrorLine();
        // The holder is resized to the dialog's 460 width and given a height of 18, in place of
        // the size ErrorLine gave it for the panels.
        FogotChangePassInfotext.node.Parent!.Size = P(460, 18);
        // The dialog's own close and the Back button run the same action, so both ways out leave
        // the same state behind.
        return Hidden(Dialog("New password", Action_CloseChangePassOtp,
            txtOTPinfo.node, inpForgotOtp.node, ForgotinpCPNewPws1.node, ForgotinpCPNewPws2.node,
            FogotChangePassInfotext.node.Parent!,
            PrimaryButton("Reset password", Action_ChangePassOtp).node,
            EvenRow(52, 12, Resendnotpresend.node, SecondaryButton("Back", Action_CloseChangePassOtp).Named("ResetBack").node)).Named("ForgotChangePasswordUI"));
    }

    Node BuildChangePasswordDialog()
    {
        inpCPOldPws = Secret("inpCPOldPws", "Old password");
        inpCPNewPws1 = Secret("inpCPNewPws1", "New password");
        inpCPNewPws2 = Secret("inpCPNewPws2", "Repeat new password");
        txtChangePwsinfo = Line("", ErrorText, 460, TextAnchor.MiddleCenter, "txtChangePwsinfo");
        // Old password first, then the new one twice. The message line is a plain Line without a
        // holder, so its own node is passed, unlike the reset dialog's.
        return Hidden(Dialog("Change password", Action_Close_ChangePws,
            inpCPOldPws.node, inpCPNewPws1.node, inpCPNewPws2.node, txtChangePwsinfo.node,
            PrimaryButton("Change password", Action_Change_Password).node).Named("ChangePasswordUI"));
    }

    Node BuildVerifyEmailDialog()
    {
        inpVerifyEmail = Field("inpVerifyEmail", "E-mail", 460);
        txtVerifyemailInfo = Line("", ErrorText, 460, TextAnchor.MiddleCenter, "txtVerifyemailInfo");
        // Closing and sending are separate actions; sending reads the address from inpVerifyEmail,
        // which stays editable here.
        return Hidden(Dialog("Verify e-mail", Action_Email_Veri_Close,
            Line("We will send a code to this address.", Body.With(Palette.TextMuted), 460, TextAnchor.MiddleCenter),
            inpVerifyEmail.node, txtVerifyemailInfo.node,
            PrimaryButton("Send code", Action_Verify_Email).node).Named("VerifyEmailUI"));
    }

    Node BuildEmailCodeDialog()
    {
        inpOtpEmail = Field("inpOtpEmail", "Code", 460);
        inpOtpEmail.contentType = ContentType.Digits;
        inpOtpEmail.characterLimit = 6;
        txtVerifyemaiOTPInfo = Line("", Body.With(Palette.TextMuted), 460, TextAnchor.MiddleCenter, "txtVerifyemaiOTPInfo");
        EmailResendOtpTimer = SecondaryButton("RESEND", Action_Resent_Verify_Email).Named("EmailResendOtpTimer");
        // Skip and Close are stored as nodes, not buttons, because they are switched with
        // SetActive; both sit in the row below and one is meant to show at a time.
        EmailSkipButton = SecondaryButton("Skip", Action_Skip_Email_Verification).Named("EmailSkipButton").node;
        EmailCloseButton = SecondaryButton("Close", Action_Close_Email_Otp).Named("EmailCloseButton").node;
        // The panel first opens after a sign-up, a social one too, which offers skip; the profile swaps in close.
        EmailCloseButton.SetActive(false);
        // No close action is passed, unlike the other dialogs, so the player leaves through Skip
        // or Close in the last row. At least one of the two must therefore be active whenever this
        // dialog is shown.
        return Hidden(Dialog("Verify e-mail", null,
            txtVerifyemaiOTPInfo.node, inpOtpEmail.node,
            PrimaryButton("Verify", Action_Verify_Email_Otp).node,
            EvenRow(52, 12, EmailResendOtpTimer.node, EmailSkipButton, EmailCloseButton)).Named("emailOtpUI"));
    }
}
