/*
 * Shows the stored player record in the lobby's labels and inputs, and sends profile edits to the
 * server. GameDefaults is the shared store: the Set methods copy from it to the screen, and
 * SetUserData runs them together once a user record has been applied. An edit goes from its
 * end-edit handler to a coroutine and on to ProfileUpdate, which posts one field. Name, e-mail and
 * picture change in the store only when the reply has status 1.
 */
using System.Collections;
using System.Globalization;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// The labels of the stored record, the profile panel and its edits.
public sealed partial class TitleScreen
{
    /// <summary>
    /// Lists, because one value can appear in several places; the code that builds each screen adds
    /// its texts, and the Set methods write to all of them.
    /// </summary>
    public List<Text> txtusername = [], txtfullname = [], txtmyrefercode = [];
    public List<Text> txtMainBalance = [], txtWinBalance = [], txtTotalBalance = [];
    public Text? txtTotalMatch, txtTotalWinMatch, txtEmailVerifed;
    public InputField? inpusername, inpprofileMobile, inpprofileEmail;
    public Node? ProfileUI, imgEmailVerified, imgEditEmail, imgMobileVerfied;
    /// <summary>The user name the name edit compares with; it follows the stored name.</summary>
    public string oldname = "";

    /// <summary>Shows a downloaded picture (or the default one for null) in every picture slot.</summary>
    public Action<byte[]?> ShowProfilePicture { get; set; } = _ => { };

    /// <summary>
    /// Call it after GameDefaults holds the new record, as start-up and refresh do. The picture
    /// loads in its own coroutine, so the labels do not wait for it.
    /// </summary>
    public void SetUserData()
    {
        Log("USERID " + GameDefaults.USERID);
        SetUserName();
        SetReferCode();
        SetMobileNo();
        SetUserWinBalance();
        SetUserMainBalance();
        setUserComboBalance();
        StartCoroutine(LoadImage(GameDefaults.PROFILEPIC));
        SetText(txtTotalMatch, GameDefaults.TOTALMATCH.ToString(CultureInfo.InvariantCulture));
        SetText(txtTotalWinMatch, GameDefaults.TOTALWINMATCH.ToString(CultureInfo.InvariantCulture));
        oldname = GameDefaults.USERNAME;
    }

    /// <summary>
    /// Also overwrites the name input, so text being typed there is replaced by the stored name.
    /// </summary>
    public void SetUserName()
    {
        var name = GameDefaults.USERNAME;
        foreach (var t in txtusername) t.text = name;
        SetInput(inpusername, name);
        foreach (var t in txtfullname) t.text = GameDefaults.FULLNAME;
    }

    public void SetReferCode()
    {
        foreach (var t in txtmyrefercode) t.text = GameDefaults.REFCODE;
    }

    public void SetMobileNo()
    {
        SetInput(inpprofileMobile, GameDefaults.PHONE);
        SetInput(inpprofileEmail, GameDefaults.EMAIL);
    }

    /// <summary>
    /// Uses a decimal point whatever the device's language and adds no padding or currency sign:
    /// 12.5 gives "12.5" and 100 gives "100".
    /// </summary>
    public static string Amount(float value) => value.ToString(CultureInfo.InvariantCulture);

    public void SetUserWinBalance()
    {
        foreach (var t in txtWinBalance) t.text = Amount(GameDefaults.WINAMOUNT);
    }

    public void SetUserMainBalance()
    {
        foreach (var t in txtMainBalance) t.text = Amount(GameDefaults.WALLET);
    }

    /// <summary>
    /// Adds wallet and winnings afresh on each call: 100 and 25.5 show as "125.5". It has to run
    /// again after either amount changes.
    /// </summary>
    public void setUserComboBalance()
    {
        foreach (var t in txtTotalBalance) t.text = Amount(GameDefaults.WALLET + GameDefaults.WINAMOUNT);
    }

    /// <summary>
    /// A link that TryLink refuses ends the routine before any download. Success is checked before
    /// Result is read, since Result would throw for a failed or cancelled task.
    /// </summary>
    public IEnumerator LoadImage(string url)
    {
        if (!PictureFetch.TryLink(url, out var uri)) yield break;
        var download = PictureFetch.Picture(uri);
        yield return new WaitForTask(download);
        // A picture that cannot be had leaves the previous one.
        if (download.IsCompletedSuccessfully && download.Result.Length > 0) ShowProfilePicture(download.Result);
    }

    /// <summary>
    /// The marks are set from the stored flags on opening only, so a flag that changes while the
    /// panel is open shows at the next opening. The edit mark and the verified mark exclude each
    /// other.
    /// </summary>
    public void Action_Profile_Open()
    {
        var verified = GameDefaults.EMAIL_VERIFIED;
        txtEmailVerifed?.node.SetActive(!verified);
        if (!verified) SetText(txtEmailVerifed, "your email is not verified please check your inbox.");
        imgEditEmail?.SetActive(!verified);
        imgEmailVerified?.SetActive(verified);
        imgMobileVerfied?.SetActive(GameDefaults.MOBILE_VERIFIED);
        Tap();
        Show(ProfileUI);
    }

    public void Action_Profile_Close() { Tap(); Hide(ProfileUI); }

    /// <summary>
    /// With oldname "Max", an empty input is put back to "Max", "Max" sends nothing, and "Maxi"
    /// starts an update.
    /// </summary>
    public void OnNameEdit(string text)
    {
        if (text.Length == 0) SetInput(inpusername, oldname);
        else if (text != oldname) StartCoroutine(UpdateUsername());
    }

    /// <summary>
    /// Follows the same rule as the name, but compares directly with the stored address.
    /// </summary>
    public void OnEmailEdit(string text)
    {
        if (text.Length == 0) SetInput(inpprofileEmail, GameDefaults.EMAIL);
        else if (text != GameDefaults.EMAIL) StartCoroutine(UpdateEmail());
    }

    public IEnumerator UpdateUsername()
    {
        // Taken before the request, so the name stored on success is the one that was sent, even
        // if the input changes during the wait.
        var name = inpusername?.text ?? "";
        yield return ProfileUpdate("name", name, reply =>
        {
            if (reply.Status() == 1)
            {
                GameDefaults.USERNAME = name;
                // Must move with the stored name; otherwise going back to the earlier name would
                // count as no change and would not be sent.
                oldname = GameDefaults.USERNAME;
                SetUserName();
            }
            else SetInput(inpusername, GameDefaults.USERNAME);
        });
    }

    public IEnumerator UpdateEmail()
    {
        var email = inpprofileEmail?.text ?? "";
        yield return ProfileUpdate("email", email, reply =>
        {
            if (reply.Status() == 1) GameDefaults.EMAIL = email;
            else SetInput(inpprofileEmail, GameDefaults.EMAIL);
        });
    }

    public void OnAvatarSelectionButtonClick()
    {
        Tap();
        AvtarSelectionScreen.Instance?.Show();
    }

    public void setAvatarImage(AvatarData avatar)
    {
        // Without a session token there is no account to update, so the choice is not sent.
        if (GameDefaults.AUTH_KEY.Length > 0) StartCoroutine(UpdateProfilePic(avatar));
    }

    public IEnumerator UpdateProfilePic(AvatarData avatar)
    {
        yield return ProfileUpdate("avatar", avatar.avatarLink, reply =>
        {
            if (reply.Status() != 1) return;
            // The server's own link from the reply is stored, not the link that was sent, and the
            // picture is then downloaded from it.
            GameDefaults.AvatarLink = GameDefaults.PROFILEPIC = reply.Obj("data").Text("profilepic");
            StartCoroutine(LoadImage(GameDefaults.PROFILEPIC));
        });
    }

    /// <summary>One "profile_update" with the token first; an empty reply changes nothing.</summary>
    IEnumerator ProfileUpdate(string field, string value, Action<System.Text.Json.Nodes.JsonObject> apply, bool overlay = true)
    {
        if (overlay) ShowHud();
        var call = RestCall.Post("profile_update", new RestForm { { "token", GameDefaults.AUTH_KEY }, { field, value } });
        yield return call;
        Log("profile_update " + call.Text);
        // Runs before the overlay is hidden, so the screen already shows the outcome when it is
        // uncovered. With an empty reply the callback is skipped, and neither the store nor the
        // input is touched.
        if (call.Text.Length > 0) apply(RestReply.Parse(call.Text));
        if (overlay) HudHide();
    }
}
