/*
 * Checks that the client's overlays lay out cleanly on top of the demo scene: text must fit its
 * box without broken words, and the box must lie on the screen. The member data pairs a name, used
 * in failure messages, with an action that opens one overlay. The theory loads the scene before it
 * calls the action, because the actions look up the static overlay instances at the moment they
 * run.
 */
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests.Core;

public sealed class CoreLayoutTests
{
    readonly CoreWorld world = new();

    public static TheoryData<string, Action> Overlays => new()
    {
        { "alert", () => WarningScreen.instance!.Show("Alert!!", "Please start your device phone state permission to add money.", []) },
        { "info", () => InfoScreen.Instance!.Show("KYC Pending", "Your documents are being checked. We will let you know when you can withdraw.", null) },
        { "notice", () => NotificationMessage.Instance!.Show("Welcome back", "You were away for 7 days.", "Play a match to keep your bonus.", null) },
        { "overlay", () => KVRHud.Instance!.ShowHud("Loading...", true, "Reconnecting to your table") },
        { "offline", () => NetworkLatency.Instance!.Show() },
        { "toast", () => ToastMessage.Instance.showToastOnUiThread("Code is copied KORV1234") },
        { "permission", () => Permission.RequestUserPermission(Permission.ReadPhoneState) },
        { "settings", AppSettingsPage.Open },
        { "update", () => CheckInternet.Instance!.VersionUI!.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Every_text_fits_its_box_and_every_box_fits_the_screen(string what, Action show)
    {
        SceneManager.Register(1, "Demo", CoreDemo.Build);
        world.Load(1);
        world.Step();
        // Each case starts with the alert closed, so its text is measured only where show() opens
        // it.
        WarningScreen.instance!.Hide();
        show();
        world.Step(0.2);
        Layout.Refresh();
        var texts = SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<Text>()).Where(t => t.text.Trim().Length > 0).ToList();
        // Without this check a scene with no visible text would pass, since the loop below would
        // have nothing to test.
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var l = t.Layout;
            // Half a unit is allowed for rounding: a box 100 wide accepts text of 100.5 but not
            // 100.6. A word broken across lines fails even when the measured size fits.
            Assert.True(!l.BrokeWords && l.Width <= t.node.Size.X + 0.5f && l.Height <= t.node.Size.Y + 0.5f,
                $"{what}: \"{t.text}\" needs {l.Width:0.#}x{l.Height:0.#} in {t.node.Size.X:0.#}x{t.node.Size.Y:0.#}");
            var r = t.node.LocalRect;
            // Two opposite corners bound an upright rectangle, so the other two need no test.
            foreach (var corner in new[] { new Vector2(r.Left, r.Bottom), new Vector2(r.Right, r.Top) })
            {
                var p = Input.LocalToScreen(t.node, corner);
                Assert.True(p.X >= -0.5f && p.X <= Screen.width + 0.5f && p.Y >= -0.5f && p.Y <= Screen.height + 0.5f, $"{what}: \"{t.text}\" is off screen at {p}");
            }
        }
    }
}
