/*
 * Checks how the screen switcher shows and hides screens by key, how the scene loader swaps one
 * additive scene for another, and what a log-out leaves behind. Switcher builds a small node tree
 * with one screen per key and adds the UIManager last, because the manager collects the screens
 * that are active when it wakes. The loader and log-out tests go through static engine state and
 * use the fixture's Run to let frames pass before they look at the result.
 */
using Brisklane;
using Brisklane.UI;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbyScreenSwitcherTests
{
    readonly LobbyFixture f = new();

    /// <summary>
    /// The screens must exist before the manager is added, or it would not find them. A key passed
    /// twice gives two screens with the same type.
    /// </summary>
    UIManager Switcher(ScreenType start, params ScreenType[] keys)
    {
        var root = new Node("switcher");
        foreach (var k in keys) new Node(k.ToString(), root).AddComponent<UIScreen>(s => s.screenType = k);
        return root.AddComponent<UIManager>(m => m.startScreen = start);
    }

    /// <summary>
    /// Suits keys that are known to exist; for an unknown key GetScreen returns null and this
    /// throws.
    /// </summary>
    static bool Shown(UIManager m, ScreenType t) => m.GetScreen(t)!.node.activeSelf;

    [Fact]
    public void Change_hides_the_last_screen_changed_to_and_show_leaves_it_alone()
    {
        var m = Switcher(ScreenType.Home, ScreenType.Home, ScreenType.PlayOnline, ScreenType.CreateJoinRoom);
        Assert.Equal((true, false), (Shown(m, ScreenType.Home), Shown(m, ScreenType.PlayOnline)));
        // Changing to the screen that is already current must hide it before showing it; the other
        // order would leave nothing visible.
        m.ChangeUIScreen(ScreenType.Home);
        Assert.True(Shown(m, ScreenType.Home));

        // Show does not make PlayOnline the last visible screen, so the change below hides Home
        // and leaves PlayOnline open beside CreateJoinRoom.
        m.ShowUIScreen(ScreenType.PlayOnline);
        m.ChangeUIScreen(ScreenType.CreateJoinRoom);
        Assert.Equal((false, true, true), (Shown(m, ScreenType.Home), Shown(m, ScreenType.PlayOnline), Shown(m, ScreenType.CreateJoinRoom)));
        Assert.Equal(ScreenType.CreateJoinRoom, m.lastVisibleScreen!.screenType);
        Assert.Null(m.GetScreen(ScreenType.JoinRoom));
    }

    [Fact]
    public void Every_screen_of_the_start_key_shows_and_the_last_is_the_one_a_change_hides()
    {
        var root = new Node("switcher");
        var first = new Node("first", root).AddComponent<UIScreen>(s => s.screenType = ScreenType.Home);
        var second = new Node("second", root).AddComponent<UIScreen>(s => s.screenType = ScreenType.Home);
        var asleep = new Node("asleep", root).AddComponent<UIScreen>(s => s.screenType = ScreenType.JoinRoom);
        // Put to sleep before the manager is added, so it is missed by the search and its key
        // finds nothing.
        asleep.node.SetActive(false);
        var m = root.AddComponent<UIManager>(m => m.startScreen = ScreenType.Home);
        Assert.Equal((true, true), (first.node.activeSelf, second.node.activeSelf));
        // With two screens on one key the two lookups differ: lastVisibleScreen is the second,
        // while GetScreen returns the first.
        Assert.Same(second, m.lastVisibleScreen);
        Assert.Same(first, m.GetScreen(ScreenType.Home));
        Assert.Null(m.GetScreen(ScreenType.JoinRoom)); // asleep when the switcher woke

        // The change hides the last of them and shows the first the key finds.
        m.ChangeUIScreen(ScreenType.Home);
        Assert.Equal((true, false), (first.node.activeSelf, second.node.activeSelf));
        Assert.Same(first, m.lastVisibleScreen);
    }

    [Fact]
    public void The_loader_swaps_its_additive_scene_and_hides_the_overlay_each_time()
    {
        var loads = new List<string>();
        SceneManager.Register(-1, "RoomA", _ => loads.Add("A"));
        SceneManager.Register(-1, "RoomB", _ => loads.Add("B"));
        var loader = new Node("loader").AddComponent<SceneLoader>();
        loader.LoadScene("RoomA");
        f.Run(0.1);
        // The overlay is raised by hand between the loads, so the final check shows that the
        // second load hides it again.
        KVRHud.Instance!.ShowHud("Loading...");
        loader.LoadScene("RoomB");
        f.Run(0.1);
        Assert.Equal(["A", "B"], loads);
        // Loading RoomB has to unload RoomA; otherwise both additive scenes would stay loaded
        // together.
        Assert.Null(SceneManager.GetSceneByName("RoomA"));
        Assert.NotNull(SceneManager.GetSceneByName("RoomB"));
        Assert.False(f.Hud);
    }

    [Fact]
    public void Log_out_wipes_the_preferences_and_leaves_the_scene_running()
    {
        PlayerPrefs.SetString("x", "1");
        // A node converts to false once it is destroyed, so it serves as a probe: a scene reload
        // during log-out would make the last assertion fail.
        var node = new Node("alive");
        SceneLoader.Logout();
        f.Run(0.1);
        Assert.False(PlayerPrefs.HasKey("x"));
        Assert.True(node);
    }
}
