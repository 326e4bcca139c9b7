/*
 * Drives the loading overlay, offline panel, delayed calls, toasts and dialogs through simulated
 * time and taps. The first class creates the boot services and mostly steps the world's clock to
 * just before and just after a deadline. The second creates the scene dialogs and taps their
 * buttons by action name, with a shared list recording which callbacks ran. Both constructors load
 * scene 1, create the objects and step once before a test touches the static instances.
 */
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests.Core;

public sealed class CoreOverlayTests
{
    readonly CoreWorld world = new();

    public CoreOverlayTests()
    {
        world.Load(1);
        CoreServices.CreateBootServices();
        world.Step();
    }

    static KVRHud Hud => KVRHud.Instance!;
    static NetworkLatency Panel => NetworkLatency.Instance!;

    [Fact]
    public void The_plain_overlay_gives_up_31_seconds_after_its_last_show()
    {
        Hud.ShowHud("Loading...");
        world.Step(20);
        Hud.ShowHud("Loading...");
        // The second show came at 20 seconds and restarts the count: at 50.8 the overlay has been
        // up for 30.8 seconds since then, and the next 0.4 takes it to 31.2, past the limit. Had
        // the first show's timer still counted, the overlay would have gone at 31.
        world.Step(30.8);
        Assert.True(Hud.IsShown);
        Assert.False(Panel.IsShown);
        world.Step(0.4);
        Assert.False(Hud.IsShown);
        Assert.True(Panel.IsShown);
        Assert.Equal(1, world.ActiveScene);
    }

    [Fact]
    public void A_hidden_overlay_leaves_its_watchdog_behind()
    {
        Hud.ShowHud("Loading...");
        world.Step(10);
        Hud.HudHideSuccess();
        // This reaches 50 seconds after the show, well beyond the 31-second limit, so a timer that
        // still acted on the hidden overlay would have opened the offline panel by now.
        world.Step(40);
        Assert.False(Hud.IsShown);
        Assert.False(Panel.IsShown);
        // The expected text is compared letter for letter with what the hide call writes, unusual
        // spelling included.
        Assert.Equal("Sccuess", Hud.HudMessage!.text);
    }

    [Fact]
    public void The_two_line_overlay_restarts_at_scene_0_and_stays_up_across_the_load()
    {
        // With the flag and second line given, running out of time leads to a load of scene 0
        // instead of the offline panel. The overlay must outlive that load, second line and all.
        Hud.ShowHud("Reconnecting...", true, "Please wait");
        world.Step(31.2);
        Assert.Equal(0, world.ActiveScene);
        Assert.True(Hud.IsShown);
        Assert.True(Hud.extraMessage!.node.activeSelf);
        Assert.False(Panel.IsShown);
    }

    [Fact]
    public void Delayed_calls_wait_for_scaled_game_time_and_never_run_at_once()
    {
        var ran = new List<string>();
        // Asked for during a frame, as a handler would.
        MainThread.Post(() => CallBackDelay.Instace.LateCall(0, () => ran.Add("zero")));
        // This step runs the posted handler, which asks for a delay of zero. The callback still
        // has to wait for the following step, so callers can rely on it not running inside their
        // own call.
        world.Step();
        Assert.Empty(ran);
        world.Step();
        Assert.Equal(["zero"], ran);

        // At half speed, 0.5 seconds of game time take 1.0 second of stepping: after 0.9 just 0.45
        // have passed, and after 1.1 it is 0.55, so the callback runs in the second step.
        Time.timeScale = 0.5f;
        CallBackDelay.Instace.LateCall(0.5f, () => ran.Add("half"));
        world.Step(0.9);
        Assert.Single(ran);
        world.Step(0.2);
        Assert.Equal(["zero", "half"], ran);
    }

    [Fact]
    public void Toasts_posted_together_each_show_their_own_text()
    {
        ToastMessage.Instance.showToastOnUiThread("first");
        ToastMessage.Instance.showToastOnUiThread("second");
        // The checks fall at 0.1, 2.1 and 4.2 seconds. The second toast must wait for the first
        // instead of overwriting its text, and both must be over by the last check.
        world.Step(0.1);
        Assert.Equal("first", ToastMessage.Instance.toastString);
        world.Step(2);
        Assert.Equal("second", ToastMessage.Instance.toastString);
        world.Step(2.1);
        Assert.False(ToastMessage.Instance.IsShown);
    }
}

public sealed class CoreDialogTests
{
    readonly CoreWorld world = new();
    readonly List<int> ran = [];

    public CoreDialogTests()
    {
        world.Load(1);
        CoreServices.CreateSceneDialogs();
        world.Step();
    }

    static WarningScreen Alert => WarningScreen.instance!;

    /// <summary>
    /// The numbers record order as well as count: a skipped, repeated or swapped action gives
    /// something other than 1, 2, 3.
    /// </summary>
    List<Action> Three() => [() => ran.Add(1), () => ran.Add(2), () => ran.Add(3)];

    [Fact]
    public void The_alert_runs_its_actions_in_order_before_closing_and_its_close_button_runs_none()
    {
        Assert.False(Alert.IsShown);
        Alert.Show("Alert!!", "Please try again.", Three());
        Assert.True(Alert.titlePlaque!.activeSelf);
        world.Tap("OnOkButtonClick");
        Assert.Equal([1, 2, 3], ran);
        Assert.False(Alert.IsShown);

        ran.Clear();
        // The overload without a title must hide the plaque that the titled alert above left
        // visible, since both calls share one dialog.
        Alert.Show("No title here", Three());
        Assert.False(Alert.titlePlaque!.activeSelf);
        world.Tap("OnCloseButtonClick");
        Assert.Empty(ran);
        Assert.False(Alert.IsShown);
    }

    [Fact]
    public void After_an_email_alert_the_scene_has_no_close_button()
    {
        Alert.Show_Email("Check your mail.", null);
        Assert.False(Alert.closeButton!.activeSelf);
        world.Tap("OnOkButtonClick");
        // An ordinary alert does not bring the close button back; the change made by the email
        // alert stays with this dialog instance.
        Alert.Show("Error..!!", "Again.");
        Assert.False(Alert.closeButton!.activeSelf);
    }

    [Fact]
    public void The_alert_shields_what_lies_beneath_it()
    {
        var pressed = false;
        var under = new Node("under") { Size = new(300, 300) };
        under.AddComponent<Canvas>();
        var button = new Node("UnderButton", under) { Size = new(300, 300), Action = "UnderButton" };
        button.AddComponent<Button>().onClick.Add(() => pressed = true);
        world.Step();
        // The first tap proves that the button can be reached at all. Without it, the later false
        // could come from a faulty setup and not from the alert covering the button.
        world.Tap("UnderButton");
        Assert.True(pressed);

        pressed = false;
        Alert.Show("Alert!!", "Covering.");
        world.Tap("UnderButton");
        Assert.False(pressed);
    }

    [Fact]
    public void The_info_dialog_stays_open_and_the_notice_closes_once_its_actions_ran()
    {
        InfoScreen.Instance!.Show("Success..!", "Saved.", null);
        world.Tap("OnOkButtonClick");
        Assert.True(InfoScreen.Instance.IsShown);
        // Both dialogs answer to the same tap name, so this one has to be out of the way before
        // the next tap.
        InfoScreen.Instance.Hide();

        NotificationMessage.Instance!.Show("Welcome back", "Line one", "Line two", Three());
        world.Tap("OnOkButtonClick");
        Assert.Equal([1, 2, 3], ran);
        Assert.False(NotificationMessage.Instance.IsShown);
        // Closing also clears the second line, so "Line two" cannot linger into a later notice.
        Assert.Equal("", NotificationMessage.Instance.message2!.text);
    }
}
