/*
 * Checks how pointer input becomes clicks on overlapping boxes. The constructor resets the static
 * Runtime and fixes a 540 x 960 screen before a test builds its nodes. The tests feed presses,
 * moves and releases in screen pixels, run one frame through Step, and only then read Clicks or
 * the pixels of a snapshot.
 */
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Engine.Tests;

public sealed class InputTests
{
    readonly VirtualTimeSource clock = new();

    sealed class Box : Graphic, IPointerClickHandler
    {
        public int Clicks;
        protected internal override void Draw(SKCanvas canvas, SKRect rect)
        {
            using var paint = new SKPaint { Color = color };
            canvas.DrawRect(rect, paint);
        }
        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    public InputTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
    }

    void Step()
    {
        clock.Advance(1 / 60.0);
        Runtime.Frame();
    }

    static Box MakeBox(Node parent, string name, Vector2 pos, SKColor color)
    {
        var node = new Node(name, parent) { Size = new Vector2(100, 100), LocalPosition = pos };
        return node.AddComponent<Box>(b => { b.color = color; b.raycastTarget = true; });
    }

    [Fact]
    public void A_press_goes_to_the_topmost_target_and_draws_where_it_lands()
    {
        var root = new Node("ui");
        root.AddComponent<Canvas>(c => { c.referenceWidth = 540; c.referenceHeight = 960; });
        var under = MakeBox(root, "under", new Vector2(0, 100), SKColors.Red);
        // Both boxes span y 330 to 430, with under at x 220 to 320 and over at x 270 to 370. A
        // press at x = 310 hits both, and over wins as the later sibling.
        var over = MakeBox(root, "over", new Vector2(50, 100), SKColors.Blue);
        Step();

        // Canvas origin is the screen's centre and y points up: (50,100) lies at pixel (320, 380).
        Input.FeedPress(new Vector2(310, 380));
        Input.FeedRelease(new Vector2(310, 380));
        Step();
        Assert.Equal((0, 1), (under.Clicks, over.Clicks));

        // x = 230 is left of over's edge at 270, so only under can take this one.
        Input.FeedPress(new Vector2(230, 380));
        Input.FeedRelease(new Vector2(230, 380));
        Step();
        Assert.Equal((1, 1), (under.Clicks, over.Clicks));

        using var shot = Renderer.Snapshot();
        Assert.Equal(SKColors.Blue, shot.GetPixel(320, 380));
        Assert.Equal(SKColors.Red, shot.GetPixel(230, 380));
    }

    [Fact]
    public void A_release_away_from_the_press_is_no_click()
    {
        var root = new Node("ui");
        root.AddComponent<Canvas>();
        var box = MakeBox(root, "b", Vector2.Zero, SKColors.Red);
        Step();
        // The box covers pixels 220 to 320 by 430 to 530, so the release lands 170 pixels below
        // its bottom edge.
        Input.FeedPress(new Vector2(270, 480));
        Input.FeedMove(new Vector2(270, 700));
        Input.FeedRelease(new Vector2(270, 700));
        Step();
        Assert.Equal(0, box.Clicks);
    }
}
