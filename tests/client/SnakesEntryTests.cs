/*
 * Checks that the lobby's card for the snakes mode follows the server's settings: when open it
 * loads the scene once, when closed it loads nothing and shows the server's note in the warning
 * dialog.
 */
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class SnakesEntryTests
{
    [Theory]
    [InlineData("true", "", true)]
    [InlineData("false", "Snake and Ladder is resting.", false)]
    public void The_lobby_card_opens_the_mode_only_when_the_server_has_it_open(string status, string note, bool opens)
    {
        var f = new LobbyFixture();
        var loads = 0;
        SceneManager.Register(-1, Brisklane.SceneType.SnakeAndLaderUI, _ => loads++);
        f.Start();
        WarningScreen.Create();
        f.Run(0.1);
        // Replace needs this exact text in the settings; without it nothing changes and both cases
        // would run on the same unedited settings.
        f.Screen.ApplyConfiguration(RestReply.Parse(LobbyFixture.Config.Replace("\"snl\":{\"status\":true,\"note\":\"\"}",
            $"\"snl\":{{\"status\":{status},\"note\":\"{note}\"}}")));
        f.Screen.AAAA_LoadSnakeAndLader();
        f.Run(0.2);
        Assert.Equal(opens ? 1 : 0, loads);
        if (opens) return;
        var dialog = WarningScreen.instance!;
        Assert.True(dialog.IsShown);
        Assert.Equal("Snake & Ladder", dialog.title!.text);
        Assert.Equal(note, dialog.warningText!.text);
    }
}
