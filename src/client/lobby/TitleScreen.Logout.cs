using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// Log-out by the player, and the end of a session the server no longer accepts.
public sealed partial class TitleScreen
{
    public void Action_LogOut()
    {
        Tap();
        ShowHud();
        socket?.Close();
        GameDefaults.AUTH_KEY = "";
        Hide(LobbyUI);
        Action_Settings_Close();
        ForgetEverything();
        HudHide();
        SceneManager.LoadScene(0);
    }

    public void DeleteSession()
    {
        GameDefaults.AUTH_KEY = "";
        Hide(LobbyUI);
        Action_Settings_Close();
        ForgetEverything();
        SlideY(TitleUI, 0, 0.3f);
        SceneManager.LoadScene(0);
    }

    void ForgetEverything()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        ISRegistred = false;
        FaceBookManager.Instance.LogOut();
        ForgetPictureToUpload();
        GameDefaults.PROFILEPIC = "";
        GameDefaults.AvatarLink = "";
        // Otherwise the next lobby would send it as the next account's picture.
        if (AvtarSelectionScreen.Instance is { } picker) picker.selectedAvatarData = null;
        ShowProfilePicture(null);
    }
}
