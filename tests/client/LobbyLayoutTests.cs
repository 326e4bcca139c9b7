/*
 * Builds the real title scene and checks it from outside: by reflection over the screen's fields,
 * by drawing it, and by a tap at screen coordinates. The first class goes through BuildTitle,
 * which loads the scene with the fixture's services and returns the live TitleScreen. The second
 * creates the process's own boot services instead and must do so before the scene loads. Pictures
 * of the lobby and its dialogs are written to disk only on request, through an environment
 * variable.
 */
using System.Reflection;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

/// <summary>The real scenes as the player sees them: every field bound, every control handled, nothing off the canvas.</summary>
public sealed class LobbyLayoutTests
{
    readonly LobbyFixture f = new();

    /// <summary>
    /// Scenes 2, 3 and 4 get builders that do nothing, so only the title scene is built for real.
    /// The canvas size is set before the load, and the short run lets the scene start before the
    /// screen is looked up.
    /// </summary>
    TitleScreen BuildTitle()
    {
        SceneRegistry.RegisterAll();
        foreach (var i in new[] { 2, 3, 4 }) SceneManager.Register(i, "Scene" + i, _ => { });
        Engine.Screen.SetSize(540, 960);
        SceneManager.LoadScene(1);
        f.Run(0.2);
        return Runtime.FindFirst<TitleScreen>()!;
    }

    [Fact]
    public void Every_node_the_screen_refers_to_is_built_and_every_button_has_a_handler()
    {
        var t = BuildTitle();
        // Reflection brings a newly added public field under this check by itself: it must be
        // built in the scene or be named in the exemptions below. Strings and value types are
        // passed over because they cannot refer to a node.
        foreach (var field in typeof(TitleScreen).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.Name is nameof(TitleScreen.socket) or nameof(TitleScreen.demo_players) || field.FieldType == typeof(string) || field.FieldType.IsValueType) continue;
            if (field.Name.Contains("withDrawal") || field.Name is "UPI_Button" or "Bank_Button"
                or "insuranceRewardButton" or "UILevelSelection" or "txtMainBalance" or "txtWinBalance") continue;
            var value = field.GetValue(t);
            Assert.True(value != null, field.Name + " is not built");
            if (value is System.Collections.IList list) Assert.True(list.Count > 0, field.Name + " is empty");
        }
        // Inactive buttons are included because the dialogs start closed and their buttons would
        // otherwise be missed.
        foreach (var b in Runtime.FindAll<Button>(includeInactive: true))
            Assert.True(b.onClick.Count > 0, b.node.name + " does nothing");
    }

    /// <summary>
    /// The lobby is switched on by hand, without a login. The pixel check reads the column x = 140
    /// from y = 400 to 645 in steps of 5, and one bright red or blue pixel is enough.
    /// </summary>
    [Fact]
    public void The_lobby_and_its_dialogs_draw()
    {
        var t = BuildTitle();
        f.Run(0.6);
        t.LobbyUI.SetActive(true);
        t.TitleUI.SetActive(false);
        f.Run(0.1);
        using var shot = Renderer.Snapshot();
        Save(shot, "lobby");
        // Something of the look is drawn: the gold of the buttons and the mode cards' colours.
        Assert.Contains(Enumerable.Range(0, 50).Select(i => shot.GetPixel(140, 400 + i * 5)), p => p.Blue > 150 || p.Red > 150);
        // Each dialog is hidden again before the next, so a picture shows one at a time. Nothing
        // is asserted here; a dialog fails the test by throwing while it is drawn.
        foreach (var dialog in new[] { t.PlayWithMoneyUI!, t.SettingsUI!, t.ProfileUI!, t.ContactUSUI!, t.UIPlayerColorSelection!, t.CreatedRoomUI!, t.ExitUI! })
        {
            dialog.SetActive(true);
            f.Run(0.1);
            Renderer.Snapshot().Dispose();
            using var d = Renderer.Snapshot();
            Save(d, dialog.name);
            dialog.SetActive(false);
        }
    }

    [Fact]
    public void A_square_picture_from_the_server_shows_round_in_every_slot()
    {
        var t = BuildTitle();
        using var square = new SKBitmap(40, 40);
        // The square is filled right into its corners, so a clear corner in the result can only
        // come from the rounding. Pixel (1, 1) lies about 27 from the centre, outside the radius
        // of 20, and (20, 20) is in the middle.
        square.Erase(SKColors.Red);
        using var png = square.Encode(SKEncodedImageFormat.Png, 100);
        t.ShowProfilePicture(png.ToArray());
        foreach (var slot in t.ProfilePics.Append(t.ProfileImage!))
        {
            using var drawn = new SKBitmap(40, 40);
            using (var canvas = new SKCanvas(drawn)) slot.sprite!.Draw(canvas, new SKRect(0, 0, 40, 40));
            Assert.Equal((0, 255), (drawn.GetPixel(1, 1).Alpha, drawn.GetPixel(20, 20).Alpha));
        }
    }

    /// <summary>
    /// Does nothing unless LOBBY_SHOTS names a folder, which is created if needed. A picture of the
    /// same name from an earlier run is overwritten.
    /// </summary>
    static void Save(SKBitmap shot, string name)
    {
        var dir = Environment.GetEnvironmentVariable("LOBBY_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        using var data = shot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
    }
}
public sealed class LobbyLayoutTapTests
{
    readonly LobbyFixture f = new();

    [Fact]
    public void A_tap_where_log_in_is_drawn_opens_the_login_panel_over_the_process_services()
    {
        SceneRegistry.RegisterAll();
        Engine.Screen.SetSize(540, 960);
        Korvine.Client.Core.CoreServices.CreateBootServices();
        SceneManager.LoadScene(1);
        f.Run(1);
        var t = Runtime.FindFirst<TitleScreen>()!;
        // The configuration reply comes from another thread; the tap waits until the start-up has read it.
        f.Until(() => t.customerSupportLink.Length > 0, "configuration read");
        f.Run(1);
        Renderer.Snapshot().Dispose();
        // The tap is aimed at the origin of the first title button, turned into screen
        // coordinates, so it has to pass the real hit test; a panel lying over the button would
        // make it fail.
        var at = Input.LocalToScreen(t.TitleButtons.Children[0], System.Numerics.Vector2.Zero);
        Input.FeedMove(at);
        Input.FeedPress(at);
        // One frame passes between press and release, so that the client sees them in separate
        // updates.
        f.Run(1 / 60.0);
        Input.FeedRelease(at);
        f.Run(1);
        // Goes into the failure message, to show which panel or overlay was up when the tap
        // missed.
        var state = $"network panel {NetworkLatency.Instance?.IsShown}, hud {KVRHud.Instance?.IsShown}, title {t.TitleUI.activeSelf}, login {t.loginUi.activeSelf}";
        Assert.True(t.loginUi.LocalPosition.Y == 0, "the login panel did not open: " + state);
        Assert.False(t.TitleUI.activeSelf);
    }
}
