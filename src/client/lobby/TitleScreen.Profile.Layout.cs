/*
 * Builds the profile, settings, referral, contact and exit dialogs as hidden node trees and keeps
 * their texts, inputs, toggles and marks in fields. The code that loads or edits the player's
 * record later fills those fields, so a control left out of its field or list would never be
 * updated. BuildAccountDialogs adds its four dialogs to the canvas itself, while BuildExitDialog
 * returns its node for the caller to place. It also installs ShowProfilePicture, which does
 * nothing until then. Switches report changes through their handler, and SwitchLook draws their
 * state by polling.
 */
using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The profile, settings, referral and contact dialogs, and the exit dialog.
public sealed partial class TitleScreen
{
    void BuildAccountDialogs(Node canvas)
    {
        var picture = Avatar("ProfilePic", 84);
        // ShowProfilePicture writes to the images in this list, so a new picture slot has to be
        // added here to follow the player's picture.
        ProfilePics.Add(picture);
        var fullname = Line("", Name, 508, TextAnchor.MiddleCenter, "txtfullname");
        txtfullname.Add(fullname);
        inpusername = Field("inpusername", "User name");
        inpusername.onEndEdit.Add(OnNameEdit);
        inpprofileMobile = Field("inpprofileMobile", "Mobile number", 440);
        // The number is shown only: the input takes no typing and, unlike name and e-mail, has no
        // end-edit handler.
        inpprofileMobile.interactable = false;
        imgMobileVerfied = Mark("imgMobileVerfied", "✓", Palette.Gain);
        inpprofileEmail = Field("inpprofileEmail", "E-mail", 440);
        inpprofileEmail.onEndEdit.Add(OnEmailEdit);
        imgEmailVerified = Mark("imgEmailVerified", "✓", Palette.Gain);
        imgEditEmail = Mark("imgEditEmail", "✎", Palette.Gold);
        txtEmailVerifed = ErrorLine();
        txtEmailVerifed.node.name = "txtEmailVerifed";
        txtTotalMatch = Line("0", Look.Look.Amount, 120, TextAnchor.MiddleCenter, "txtTotalMatch");
        txtTotalWinMatch = Line("0", Look.Look.Amount, 120, TextAnchor.MiddleCenter, "txtTotalWinMatch");
        // The dialog receives the avatar's parent node, not the image node, so the centring below
        // works on the parent and its size.
        picture.node.Parent!.Pivot = new Vector2(0.5f, 0.5f);
        ProfileUI = Hidden(Dialog("Profile", Action_Profile_Close,
            Centred(picture.node.Parent!), fullname.node,
            Line("User name", FieldLabel), inpusername.node,
            Line("Mobile number", FieldLabel), Row(50, 12, inpprofileMobile.node, imgMobileVerfied),
            Line("E-mail", FieldLabel), Row(50, 12, inpprofileEmail.node, imgEmailVerified, imgEditEmail), txtEmailVerifed.node,
            EvenRow(60, 12, Stat("Matches", txtTotalMatch), Stat("Won", txtTotalWinMatch))).Named("ProfileUI"));

        // The switches start without the stored settings; CheckSettings sets them later.
        TglSound = Switch("TglSound", ChangeSettings_Sound);
        TglVibration = Switch("TglVibration", ChangeSettings_Vibration);
        TglNotification = Switch("TglNotification", ChangeSettings_Notification);
        btnchangepws = Hidden(SecondaryButton("Change password", Action_Settings_Close).Named("btnchangepws").node);
        SettingsUI = Hidden(Dialog("Settings", Action_Settings_Close,
            // Keeps the first row clear of the close button.
            new Node("gap") { Size = P(508, 14) },
            SettingRow("Sound", TglSound), SettingRow("Vibration", TglVibration), SettingRow("Notifications", TglNotification),
            btnchangepws,
            PrimaryButton("Log out", Action_LogOut).node).Named("SettingsUI"));

        var code = Line("", Look.Look.Amount.With(Palette.Gold), 508, TextAnchor.MiddleCenter, "txtmyrefercode");
        txtmyrefercode.Add(code);
        ShareTexture = Art.Sprite("logo");
        ReferUI = Hidden(Dialog("Refer", Action_ReferUI_Close,
            Line("Invite your friends with your code.", Body.With(Palette.TextMuted), 508, TextAnchor.MiddleCenter),
            code.node,
            EvenRow(52, 12, SecondaryButton("Copy", Action_RoomClick).node, PrimaryButton("Invite", Action_ShareReferCode).node)).Named("ReferUI"));

        txtContactNo = Line("", Body, 508, TextAnchor.MiddleCenter, "txtContactNo");
        txtCOntactEmail = Line("", Body, 508, TextAnchor.MiddleCenter, "txtCOntactEmail");
        // Stays hidden inside the contact dialog until OpenCustomerSupport(true) activates it.
        CustomerScreen = Hidden(SecondaryButton("Help page", OnCustomerSupportButtonClick).node);
        ContactUSUI = Hidden(Dialog("Contact us", Action_Close_ContactUs,
            txtContactNo.node, txtCOntactEmail.node,
            EvenRow(52, 12, PrimaryButton("Chat", Action_Make_Call).node, SecondaryButton("E-mail", Action_Make_Email).node),
            CustomerScreen).Named("ContactUSUI"));

        DefalutProfile = Art.Sprite("avatar-tiger");
        // Three outcomes: null bytes show the default picture, decodable bytes show the cropped
        // picture, and a decoding or cropping error is logged and leaves the slots as they were.
        // Log-out passes null to clear the last player's picture.
        ShowProfilePicture = bytes =>
        {
            Sprite? sprite = null;
            if (bytes != null)
            {
                // Pictures come square from the server; every slot shows them round.
                try
                {
                    // Decode answers unreadable data with null; throwing here sends that case down
                    // the same path as other failures. Both bitmaps are disposed when the try
                    // block ends, after the sprite has been made.
                    using var decoded = SkiaSharp.SKBitmap.Decode(bytes) ?? throw new ArgumentException("not a decodable image");
                    using var round = Core.ExtensionMethods_Ludo.RoundCrop(decoded);
                    sprite = Sprite.FromBitmap(round, "profile");
                }
                catch (Exception e) { Log("profile picture: " + e.Message); return; }
            }
            // Still null only when no bytes were given, because a failure has already returned.
            sprite ??= DefalutProfile;
            // ProfileImage is held outside the list, so it is appended for this pass only; the
            // list itself does not grow. Empty slots are skipped.
            foreach (var image in ProfilePics.Append(ProfileImage))
                if (image != null) image.sprite = sprite;
        };

        canvas.Add(ProfileUI, SettingsUI, ReferUI, ContactUSUI);
    }

    /// <summary>
    /// "No" and the dialog's own close action share one handler, so both ways of staying behave
    /// alike.
    /// </summary>
    Node BuildExitDialog() => Hidden(Dialog("Leave?", Actoin_Exit_No,
        Line("Do you want to leave the game?", Body, 508, TextAnchor.MiddleCenter),
        EvenRow(52, 12, SecondaryButton("No", Actoin_Exit_No).node, PrimaryButton("Yes", Action_Exit_Yes).node)).Named("ExitUI"));

    /// <summary>
    /// Wraps a node in a holder of the dialog's content width, so that it sits in the middle of its
    /// row. Only the width goes through P; the height is taken from the node as it already stands.
    /// </summary>
    static Node Centred(Node n)
    {
        var holder = new Node("holder") { Size = new Vector2(P(508), n.Size.Y) };
        n.SetParent(holder);
        n.Pin(0.5f, 0.5f);
        return holder;
    }

    /// <summary>
    /// Returns the node, not the text, because callers switch the mark on and off and never change
    /// its glyph.
    /// </summary>
    static Node Mark(string name, string glyph, SkiaSharp.SKColor colour)
    {
        var t = Line(glyph, CardTitle.With(colour), 40, TextAnchor.MiddleCenter, name);
        return t.node;
    }

    /// <summary>
    /// The value text is moved under this box but remains the same object, so the field that holds
    /// it still updates what is shown. Value and caption are offset to opposite sides of the
    /// centre, 9 and 16 units, which puts 25 units between them.
    /// </summary>
    static Node Stat(string label, Text value)
    {
        var n = new Node(label) { Size = P(200, 60) };
        n.AddComponent<Shape>(s => s.style = RowStyle);
        value.node.SetParent(n);
        value.node.Pin(0.5f, 0.5f, 0, P(9));
        var caption = Line(label, Secondary, 120, TextAnchor.MiddleCenter);
        caption.node.SetParent(n);
        caption.node.Pin(0.5f, 0.5f, 0, -P(16));
        return n;
    }

    /// <summary>
    /// Pass a named method as the handler: its method name becomes the node's Action, and a lambda
    /// would give a generated name instead.
    /// </summary>
    static Toggle Switch(string name, Action<bool> changed)
    {
        var n = new Node(name) { Size = P(60, 32), Action = changed.Method.Name };
        var track = n.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.Well], Pill = true, Stroke = Palette.PanelEdge, StrokeWidth = P(1.5f) });
        var knob = new Node("knob", n) { Size = P(26, 26) };
        knob.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [Palette.TextMain] });
        var toggle = n.AddComponent<Toggle>(t => t.targetGraphic = track);
        toggle.onValueChanged.Add(changed);
        // The look gets its three references here, before its first LateUpdate reads them.
        n.AddComponent<SwitchLook>(l => { l.toggle = toggle; l.track = track; l.knob = knob; });
        return toggle;
    }

    static Node SettingRow(string label, Toggle toggle)
    {
        var row = ListRow(Line(label, Name, 380).node, toggle.node);
        return row;
    }
}

/// <summary>Shows a switch's state, however it was set.</summary>
sealed class SwitchLook : Component
{
    public Toggle toggle = null!;
    public Shape track = null!;
    public Node knob = null!;
    /// <summary>
    /// Null until the first draw. Null equals neither true nor false, so the first LateUpdate draws
    /// even a switch that is off.
    /// </summary>
    bool? shown;

    /// <summary>
    /// Compares the state each frame instead of listening for changes, because CheckSettings sets
    /// toggles without notifying. Unchanged frames return at once.
    /// </summary>
    protected override void LateUpdate()
    {
        var on = toggle.isOn;
        if (shown == on) return;
        shown = on;
        // The offset points inwards from either end: on pins to end 1 with -16 units, off pins to
        // end 0 with +16.
        knob.Pin(on ? 1 : 0, 0.5f, on ? -P(16) : P(16));
        track.style = track.style with { Fill = [on ? Palette.Green : Palette.Well] };
    }
}
