using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbyProfileTests : IDisposable
{
    readonly LobbyFixture f = new();
    /// <summary>
    /// The same list is handed to Opener, so a test sees here each link that got through, in order.
    /// </summary>
    readonly List<string> opened = [];

    public LobbyProfileTests()
    {
        GameDefaults.AUTH_KEY = "tok";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Start();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");
        Application.UrlOpener = new Opener(opened);
    }

    /// <summary>
    /// The opener is static and would otherwise go on recording into a finished test's list.
    /// </summary>
    public void Dispose() => Application.UrlOpener = null;

    /// <summary>
    /// Sets the field and calls the handler, as the end of typing would. For an unchanged name no
    /// overlay comes up, so the wait ends at once.
    /// </summary>
    void Edit(string name)
    {
        f.Screen.inpusername!.text = name;
        f.Screen.OnNameEdit(name);
        f.Until(() => !f.Hud, "the update");
    }

    /// <summary>
    /// The comparison is with the last accepted name, not the one from login. "asha" sends nothing
    /// at first, "asha2" is sent and accepted, and "asha" then differs and is sent as the second
    /// request. An empty name is not taken, and the field goes back to "asha".
    /// </summary>
    [Fact]
    public void A_name_change_is_sent_once_accepted_becomes_the_name_to_compare_with_and_changing_back_is_sent_too()
    {
        f.Server.On("profile_update", "{\"status\":1}");
        Edit("asha");
        Assert.Empty(f.Server.To("profile_update"));

        Edit("asha2");
        Assert.Equal(["token", "name"], f.Server.To("profile_update")[0].Names);
        Assert.Equal(("asha2", "asha2"), (GameDefaults.USERNAME, f.Screen.txtusername[0].text));

        Edit("asha");
        Assert.Equal(2, f.Server.To("profile_update").Count);
        Assert.Equal("asha", f.Server.To("profile_update")[1]["name"]);

        f.Screen.inpusername!.text = "";
        f.Screen.OnNameEdit("");
        Assert.Equal("asha", f.Screen.inpusername.text);
    }

    [Fact]
    public void A_refused_email_puts_the_stored_one_back()
    {
        f.Server.On("profile_update", "{\"status\":0,\"message\":\"taken\"}");
        f.Screen.inpprofileEmail!.text = "new@b.test";
        f.Screen.OnEmailEdit("new@b.test");
        f.Until(() => f.Server.To("profile_update").Count == 1 && !f.Hud, "the update");
        Assert.Equal("a@b.test", f.Screen.inpprofileEmail.text);
    }

    /// <summary>
    /// The value travels as .NET's text for a bool, "True" or "False", with the capital letter.
    /// </summary>
    [Theory]
    [InlineData(false, "False"), InlineData(true, "True")]
    public void The_notification_switch_is_stored_and_sent(bool on, string sent)
    {
        f.Server.On("profile_update", "{\"status\":1}");
        f.Screen.ChangeSettings_Notification(on);
        f.Until(() => f.Server.To("profile_update").Count == 1, "the update");
        Assert.Equal(sent, f.Server.To("profile_update")[0]["push_status"]);
        Assert.Equal(on, GameDefaults.NOTIFICATION);
    }

    [Fact]
    public void A_stored_sound_switch_of_zero_mutes_and_shows_the_switch_off()
    {
        PlayerPrefs.SetInt("SoundStateMusic", 0);
        f.Screen.CheckSettings();
        Assert.False(f.Screen.TglSound!.isOn);
        Assert.Equal(0, SoundManager.MasterVolume);
        // With no stored value the sound counts as on, so removing the key turns the switch back.
        PlayerPrefs.DeleteKey("SoundStateMusic");
        f.Screen.CheckSettings();
        Assert.True(f.Screen.TglSound.isOn);
    }

    /// <summary>
    /// The number loses its spaces and its plus sign becomes %2B. The support link is the
    /// configured address with the token added at the end, giving "?t=wt". The file and javascript
    /// links leave no entry, so the list holds two links after four calls.
    /// </summary>
    [Fact]
    public void Only_http_https_and_the_chat_scheme_are_opened()
    {
        GameDefaults.WHATSUPNO = "+91 90000 00000";
        f.Screen.Action_Make_Call();
        f.Screen.customerSupportLink = "file:///etc/passwd#";
        f.Screen.OnCustomerSupportButtonClick();
        f.Screen.New_version_Link = "javascript:alert(1)";
        f.Screen.Action_Open_Web();
        f.Screen.customerSupportLink = "https://help.test/?t=";
        GameDefaults.customerSupportToken = "wt";
        f.Screen.OnCustomerSupportButtonClick();
        Assert.Equal(["whatsapp://send?phone=%2B919000000000&text=[hello]", "https://help.test/?t=wt"], opened);
    }

    [Fact]
    public void A_chosen_avatar_is_sent_only_with_a_session_and_its_new_link_stored()
    {
        f.Server.On("profile_update", LobbyFixture.Ok("{\"profilepic\":\"https://pics.test/owl.png\"}"));
        // The choice arrives through a static member, not through the screen the fixture holds.
        // The avatar's link is what is sent, and the picture address in the reply is stored under
        // both PROFILEPIC and AvatarLink.
        AvtarSelectionScreen.selectedAvatar(new AvatarData { avatarLink = "owl" });
        f.Until(() => GameDefaults.PROFILEPIC == "https://pics.test/owl.png", "the new picture");
        Assert.Equal("owl", f.Server.To("profile_update")[0]["avatar"]);
        Assert.Equal("https://pics.test/owl.png", GameDefaults.AvatarLink);
    }

    sealed class Opener(List<string> opened) : IUrlOpener
    {
        /// <summary>
        /// OriginalString keeps the link as the client wrote it, without the normalising that Uri
        /// applies to its other forms.
        /// </summary>
        public void Open(Uri url) => opened.Add(url.OriginalString);
    }
}
