/*
 * Exercises small display components one at a time on bare nodes: splines, rotating ornaments,
 * screen-dependent placement, backdrop scaling and score rows. The constructor resets the engine
 * onto a virtual clock and a 540 x 960 screen, and Step advances that clock and runs one frame, so
 * timings are exact. A second class runs the alternative player set-up inside a real LudoScene and
 * checks how seats, skins and tokens are reordered.
 */
using System.Numerics;
using Korvine.Client.Decor;
using Korvine.Client.Lobby;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

public sealed class DecorWidgetTests
{
    readonly VirtualTimeSource clock = new();

    public DecorWidgetTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
    }

    /// <summary>
    /// The clock moves before the frame runs, so the components see these seconds as that frame's
    /// elapsed time.
    /// </summary>
    void Step(float seconds = 0.05f)
    {
        clock.Advance(seconds);
        Runtime.Frame();
    }

    [Fact]
    public void A_spline_needs_three_points_and_ends_on_the_last_midpoint()
    {
        Vector2?[] two = [new(0, 0), new(10, 0)];
        Assert.Empty(Bezier_Spline.Curve(two, 20));
        Vector2?[] three = [new(0, 0), new(10, 10), new(20, 0)];
        var one = Bezier_Spline.Curve(three, 20);
        Assert.Equal(20, one.Length);
        // The curve runs between midpoints, not through the control points: it starts at (5, 5),
        // halfway along the first leg, and ends at (15, 5), halfway along the last.
        Assert.Equal(new Vector2(5, 5), one[0]);
        Assert.Equal(new Vector2(15, 5), one[^1]);
        // The middle of three samples is at t = 0.5: a quarter of (5, 5), half of (10, 10) and a
        // quarter of (15, 5) add up to (10, 7.5).
        Assert.Equal(new Vector2(10, 7.5f), Bezier_Spline.Curve(three, 3)[1]);
        // Inner segments leave their end to the next segment, which starts there.
        Vector2?[] four = [new(0, 0), new(10, 10), new(20, 0), new(30, 10)];
        var two2 = Bezier_Spline.Curve(four, 10);
        // With 10 samples per segment, index 10 opens the second one. Index 9 stops just short, so
        // the shared point is not stored twice.
        Assert.Equal(new Vector2(15, 5), two2[10]);
        Assert.NotEqual(new Vector2(15, 5), two2[9]);
        Assert.Equal(new Vector2(25, 5), two2[^1]);
        // A missing point stops the curve there.
        Vector2?[] gap = [new(0, 0), new(10, 10), new(20, 0), null];
        // The array keeps room for the segment that was not drawn, and those entries stay at zero.
        Assert.Equal(Vector2.Zero, Bezier_Spline.Curve(gap, 5)[^1]);
    }

    [Fact]
    public void The_spline_component_feeds_its_line_with_its_colour_and_width()
    {
        var holder = new Node("Spline");
        var pts = new[] { new Vector2(0, 0), new Vector2(10, 10), new Vector2(20, 0) }.Select(p => new Node("P", holder) { LocalPosition = p }).ToList();
        // Two control points are one too few, so the line stays empty. The count of 1 is raised to
        // 2 once a curve can be drawn, as checked after the third point is added.
        var spline = holder.AddComponent<Bezier_Spline>(b => { b.controlPoints = [pts[0], pts[1]]; b.numberOfPoints = 1; b.color = SKColors.Red; });
        Step();
        Assert.NotNull(spline.lineRenderer);
        Assert.Equal(0, spline.lineRenderer!.positionCount);
        spline.controlPoints.Add(pts[2]);
        Step();
        Assert.Equal(2, spline.numberOfPoints);
        Assert.Equal(2, spline.lineRenderer.positionCount);
        Assert.Equal((SKColors.Red, 0.2f), (spline.lineRenderer.startColor, spline.lineRenderer.startWidth));
        Assert.True(spline.lineRenderer.useWorldSpace);
    }

    [Fact]
    public void Ornaments_turn_at_their_own_rates()
    {
        var coin = new Node("Coin") { LocalScale = new Vector2(2, 2) };
        var spin = coin.AddComponent<Rotate>();
        var star = new Node("Star");
        star.AddComponent<RotateObj>(r => r._Speed = 30);
        // A frame of zero length gets the components going before any time counts, so the 18 steps
        // below add up to exactly 0.9 s.
        Step(0);
        for (var i = 0; i < 18; i++) Step(0.05f);
        // 0.9 s at 100 degrees a second is edge-on; the spin about z has gone 27 degrees.
        Assert.Equal(90, spin.angle.Y, 2);
        // The turn is shown by scaling X with the cosine of the angle: 2 x cos 90 = 0 here, and 2
        // x cos 180 = -2 after another 0.9 s. Y is untouched.
        Assert.Equal(0, coin.LocalScale.X, 2);
        Assert.Equal(2, coin.LocalScale.Y);
        Assert.Equal(27, star.LocalRotation, 2);
        for (var i = 0; i < 18; i++) Step(0.05f);
        Assert.Equal(-2, coin.LocalScale.X, 2);
    }

    [Theory]
    [InlineData(true, 42.19f)]
    [InlineData(false, 100f)]
    public void Reposition_moves_x_by_the_screens_shape_after_a_moment(bool reposition, float x)
    {
        Screen.SetSize(1080, 1920);
        var n = new Node("Side") { LocalPosition = new Vector2(100, 7) };
        n.AddComponent<RepositionX>(r => r.Reposition = reposition);
        Step(0.01f);
        // The move is delayed: nothing has changed after 0.01 s, and it is done by 0.07 s.
        Assert.Equal(100, n.LocalPosition.X);
        Step(0.06f);
        Assert.Equal(x, n.LocalPosition.X, 1);
        Assert.Equal(7, n.LocalPosition.Y);
    }

    [Fact]
    public void A_backdrop_is_scaled_to_the_cameras_view()
    {
        new Node("Camera").AddComponent<Camera>(c => c.orthographicSize = 8);
        var quad = new Node("Quad");
        var r = quad.AddComponent<Resize>();
        // Adding the component is enough to scale the quad; no frame is run. The view is 2 x 8 =
        // 16 high and 16 x 540 / 960 = 9 wide.
        Assert.Equal(new Vector2(2 * 8 * 540f / 960, 16), quad.LocalScale);
        r.Doresize();
        Assert.Equal(new Vector2(0, 16), quad.LocalScale);
    }

    [Fact]
    public void A_score_row_finds_its_texts_and_picture()
    {
        var row = new Node("Row");
        var name = new Node("FirendName", row).AddComponent<Text>();
        // Placed one level deeper than the other two, so the lookup by name has to search below
        // direct children. A row without such nodes gets null.
        var score = new Node("FirendScore", new Node("Inner", row)).AddComponent<Text>();
        var pic = new Node("FirendPic", row).AddComponent<Image>();
        var e = row.AddComponent<ScoreElement>();
        Assert.Equal((name, score, pic), (e.UserName, e.UserScore, e.UserImage));
        Assert.Null(new Node("Empty").AddComponent<ScoreElement>().UserName);
    }
}

public sealed class PlayerSelectionTests
{
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 1)]
    public void The_alternative_set_up_turns_the_board_and_renumbers_the_seats(int seats, int colour)
    {
        var s = LudoScene.Start(seats, GAMEMODE.LOCAL, 0, 9);
        var gm = s.Gm;
        // Set before StartX, which reads the colour to turn the board: 2 gives 180 degrees, 1
        // gives 90.
        TitleScreen.LocalColor = colour;
        var skins = gm.playerscolors.ToList();
        var firstSeat = gm.Game[0];
        var lastSeat = gm.Game[3];
        var sel = gm.node.AddComponent<PlayerSelection>(p =>
        {
            p.GameBoard = gm.GameBoard;
            p.UIPlayer = [.. gm.UIPlayer];
            // The component gets its own copy of the list, so reordering it leaves skins in the
            // old order for the comparisons below.
            p.playerscolors = [.. skins];
            p.playerImages = gm.playerImages;
        });
        s.Step();
        Assert.Same(sel, PlayerSelection.Instance);
        sel.StartX();

        Assert.Equal(colour, PlayerSelection.MYCOLORID);
        Assert.Equal(90 * colour, gm.GameBoard.LocalRotation);
        Assert.Same(skins[colour], sel.playerscolors[0]);
        Assert.Same(skins[colour].PlayerCoucki, gm.playerImages[0].image[0].sprite);
        // The last seat moved to the front, and every seat's tokens, clock text and die follow its new place.
        Assert.Same(lastSeat, gm.Game[0]);
        Assert.Same(firstSeat, gm.Game[1]);
        for (var n = 0; n < 4; n++)
        {
            Assert.All(gm.Game[n].Player, t => Assert.Equal(n, t.PlayerID));
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), sel.UIPlayer[n].Timertext.text);
            // Exactly one handler: a die must answer for its new seat only, and a leftover handler
            // would make one click count twice.
            Assert.Single(gm.Game[n].Dice.onClick);
        }
        // With two players, two of the four seats are empty and their 2 x 4 tokens are hidden.
        var hidden = seats == 4 ? 0 : 8;
        Assert.Equal(hidden, gm.Game.SelectMany(g => g.Player).Count(t => !t.node.activeSelf));
    }
}
