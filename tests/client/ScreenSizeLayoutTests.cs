/*
 * Checks that lobby and match stay readable and on screen at several window sizes. The lobby test
 * sets the size before loading the scene and fills the labels with extreme names and amounts,
 * while the match test resizes a running game. Both refresh the layout, turn nodes into screen
 * rectangles with Box and compare them through Within; FitsItsBox looks at the text layout itself.
 */
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

/// <summary>Screens at a small phone's size, a large one's and a wide window's, with long names and large amounts.</summary>
public sealed class ScreenSizeLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 360, 640 }, { 540, 960 }, { 1080, 1920 }, { 1600, 900 } };
    public static TheoryData<int, int> MatchSizes => new() { { 360, 640 }, { 540, 960 }, { 1080, 1920 }, { 1600, 900 }, { 1080, 2400 } };

    // A node's drawn rectangle in screen pixels, y down.
    static SKRect Box(Node n)
    {
        var r = n.LocalRect;
        var a = Input.LocalToScreen(n, new Vector2(r.Left, r.Bottom));
        var b = Input.LocalToScreen(n, new Vector2(r.Right, r.Top));
        // Sorts the two corners, because the rectangle needs its smaller y as top while local and
        // screen y may run opposite ways.
        return new SKRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Text must stay on one line inside its node and may shrink only so far: with least 0.8, a
    /// font size of 30 may go down to 24.
    /// </summary>
    static void FitsItsBox(Text t, float least)
    {
        var l = t.Layout;
        Assert.True(l.Width <= t.node.Size.X + 0.01f && l.Height <= t.node.Size.Y + 0.01f && l.Lines.Count == 1,
            $"\"{t.text}\" takes {l.Width} x {l.Height} in {t.node.Size}, {l.Lines.Count} lines");
        Assert.True(l.Size >= t.fontSize * least - 0.01f, $"\"{t.text}\" shrank to {l.Size} of {t.fontSize}");
    }

    /// <summary>
    /// Allows half a pixel on each side, so rounding in the layout does not count as leaving.
    /// </summary>
    static bool Within(SKRect inner, SKRect outer) =>
        inner.Left >= outer.Left - 0.5f && inner.Top >= outer.Top - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_long_name_and_a_large_balance_fit_the_lobby_bar_at_every_size(int w, int h)
    {
        var f = new LobbyFixture();
        SceneRegistry.RegisterAll();
        // Empty scenes under the numbers 2 to 4, so loading one of them would build nothing.
        foreach (var i in new[] { 2, 3, 4 }) SceneManager.Register(i, "Scene" + i, _ => { });
        Engine.Screen.SetSize(w, h);
        SceneManager.LoadScene(1);
        f.Run(0.2);
        var t = Runtime.FindFirst<TitleScreen>()!;
        t.LobbyUI.SetActive(true);
        t.TitleUI.SetActive(false);
        var screen = new SKRect(0, 0, w, h);
        // One long name in Latin and one in Devanagari letters, since the two scripts take
        // different widths and heights.
        foreach (var name in new[] { "Maximilian_Alexander_Featherstonehaugh", "राजकुमार_विश्वनाथ_चतुर्वेदी_शर्मा_वर्मा" })
        {
            GameDefaults.USERNAME = name;
            GameDefaults.WALLET = 9999999.99f;
            GameDefaults.WINAMOUNT = 9999999.99f;
            // The labels are written by these two calls, so the values above have to be set first.
            t.SetUserName();
            t.setUserComboBalance();
            f.Run(0.1);
            Layout.Refresh();
            var label = t.txtusername[0];
            var total = t.txtTotalBalance[0];
            FitsItsBox(label, 0.8f);
            FitsItsBox(total, 0.6f);
            // The pill is the balance label's parent: the name must end before it and the amount
            // must stay inside it.
            var pill = Box(total.node.Parent!);
            Assert.True(Box(label.node).Right <= pill.Left, $"the name runs under the balance: {Box(label.node)} and {pill}");
            Assert.True(Within(Box(total.node), pill), $"the balance leaves its pill: {Box(total.node)} in {pill}");
            Assert.True(Within(Box(t.LobbyTopBar), screen) && Within(Box(t.LobbyBottomBar), screen), "a bar leaves the screen");
        }
        // The bar's face reaches both edges, however wide the window.
        var face = t.LobbyTopBar.Children.First(c => c.name == "face");
        Assert.True(Box(face).Left <= 0.5f && Box(face).Right >= w - 0.5f, $"{Box(face)} in {w}");
    }

    [Theory]
    [MemberData(nameof(MatchSizes))]
    public void The_whole_local_match_stays_on_screen_when_the_window_changes_size(int w, int h)
    {
        var s = LudoScene.Start(4, GAMEMODE.AIMODE, 0, 7);
        s.Run(1);
        // A window dragged to its new size mid-match.
        Engine.Screen.SetSize(w, h);
        // The resized match gets frames to react and then a layout refresh; measuring sooner could
        // read the old positions.
        s.Run(0.2f);
        Layout.Refresh();
        var screen = new SKRect(0, 0, w, h);
        foreach (var name in new[] { "GameBoard", "Seat0", "Seat1", "Seat2", "Seat3", "btnBack", "btnSkip" })
        {
            var n = Find(s.Gm.node.Root, name);
            Assert.True(n != null, name + " is not built");
            Assert.True(Within(Box(n!), screen), $"{name} at {Box(n!)} leaves a {w} x {h} screen");
        }
        // Nothing shows past the backdrop.
        // The bar keeps to the top of a tall screen rather than floating down with the board.
        Assert.True(Box(Find(s.Gm.node.Root, "TopBar")!).Top <= 0.5f, $"the top bar sits at {Box(Find(s.Gm.node.Root, "TopBar")!)}");
        var backdrop = Box(Find(s.Gm.node.Root, "Backdrop")!);
        // The arguments are turned round here: the screen must lie within the backdrop, which may
        // be larger.
        Assert.True(Within(screen, backdrop), $"the backdrop {backdrop} leaves screen showing");
    }

    /// <summary>
    /// Searches depth first and returns the first node of that name, the start node included, or
    /// null when there is none.
    /// </summary>
    static Node? Find(Node n, string name)
    {
        if (n.name == name) return n;
        foreach (var c in n.Children)
            if (Find(c, name) is { } hit) return hit;
        return null;
    }
}
