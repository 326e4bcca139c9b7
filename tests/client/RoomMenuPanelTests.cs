/*
 * Checks the single-instance panels and the splash bar of the room menu on a virtual clock,
 * without a server. Each test starts from a runtime initialised in the constructor, and Run moves
 * clock and frames together in steps of 0.05 seconds.
 */
using Korvine.Client.Dormant.Menu;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class RoomMenuPanelTests
{
    readonly VirtualTimeSource clock = new();

    public RoomMenuPanelTests() => Runtime.Init(clock);

    void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            clock.Advance(0.05f);
            Runtime.Frame();
        }
    }

    [Fact]
    public void The_first_loading_panel_serves_and_hides_itself_until_asked()
    {
        var first = new Node("Loader");
        var label = new Node("messageText", first).AddComponent<Text>();
        var loader = first.AddComponent<LoaderUI>(l => l.messageText = label);
        var second = new Node("Loader2");
        second.AddComponent<LoaderUI>();
        Run(0.1f);
        Assert.Same(loader, LoaderUI.Instance);
        // The variable still holds a node, so false here means the node is no longer alive: the
        // duplicate loader took its whole node with it.
        Assert.False(second);
        Assert.False(first.activeSelf);
        loader.Show("Joining Room...");
        Assert.Equal((true, "Joining Room..."), (first.activeSelf, label.text));
        loader.Hide();
        Assert.False(first.activeSelf);

        var menu = new Node("Menu").AddComponent<MenuManager>();
        new Node("Menu2").AddComponent<MenuManager>();
        Run(0.1f);
        Assert.Same(menu, MenuManager.instance);
    }

    [Fact]
    public void The_splash_bar_fills_over_its_time_afresh_each_showing()
    {
        var n = new Node("Splash");
        var bar = new Node("loaderImage", n).AddComponent<Image>();
        var done = 0;
        // The event is static, so the handler is removed at the end or it would go on counting for
        // other tests.
        SplashUI.EventOnLoadingCompleted += Done;
        void Done() => done++;
        n.AddComponent<SplashUI>(s => { s.loaderImage = bar; s.timeToLoadInSec = 2; });
        Run(1);
        Assert.InRange(bar.fillAmount, 0.45f, 0.55f);
        Run(1.1f);
        Assert.Equal((1f, 1), (bar.fillAmount, done));
        n.SetActive(false);
        n.SetActive(true);
        // One frame of a two second fill is about 0.025, far below the full bar left by the first
        // showing.
        Run(0.05f);
        Assert.True(bar.fillAmount < 0.1f);
        SplashUI.EventOnLoadingCompleted -= Done;
    }
}
