/*
 * Exercises the layout, camera, carousel, swipe and click widgets on an engine whose time moves
 * only when a test calls Step. The constructor gives each test case a newly initialised runtime, a
 * 540 by 960 screen and a log that collects the engine's debug lines. A test usually sets a
 * component's fields in the AddComponent callback, runs a frame so the component can act on them,
 * and then reads the result. The carousel tests share Build, which lays out the cards, buttons and
 * dots, and Dots, which turns the dots into a short string.
 */
using System.Numerics;
using Korvine.Client.Widgets;
using Korvine.Engine;
using static Korvine.Client.Widgets.SwipeInput;

namespace Korvine.Client.Tests;

public sealed class WidgetsLayoutTests
{
    readonly VirtualTimeSource clock = new();
    readonly List<string> log = [];

    /// <summary>
    /// xUnit creates a new instance for every test case, so this also undoes the screen size or
    /// safe area that an earlier case changed.
    /// </summary>
    public WidgetsLayoutTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
        Screen.safeArea = new RectF(0, 0, 540, 960);
        Debug.Sink = (_, line) => log.Add(line);
        Debug.logEnabled = true;
    }

    /// <summary>
    /// The clock moves before the frame runs, so the frame sees the elapsed time; without an
    /// argument that is one sixtieth of a second.
    /// </summary>
    void Step(float seconds = 1 / 60f)
    {
        clock.Advance(seconds);
        Runtime.Frame();
    }

    /// <summary>
    /// The limit is inclusive: 2160 / 1080 is exactly 2 and gives 0.85, while one pixel less in
    /// height already gives 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 0.85f)]
    [InlineData(1080, 2159, 1f)]
    [InlineData(540, 960, 1f)]
    public void A_screen_twice_as_tall_as_wide_leans_its_canvas_towards_the_width(int w, int h, float match)
    {
        Screen.SetSize(w, h);
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        canvas.node.AddComponent<CanvasResize>();
        Step();
        Assert.Equal(match, canvas.matchWidthOrHeight, 4);
    }

    /// <summary>
    /// A safe area 60 short of the 960 high screen counts as a notch. The 400 wide panel then grows
    /// by 60 to 460, while its height stays at the parent's 600.
    /// </summary>
    [Theory]
    [InlineData(900f, true)]
    [InlineData(960f, false)]
    public void A_notch_lets_the_panel_reach_past_both_sides(float safeHeight, bool notch)
    {
        Screen.safeArea = new RectF(0, 0, 540, safeHeight);
        Assert.Equal(notch, SystemInfoExtension.IsNotchDevice());
        var parent = new Node("Parent") { Size = new Vector2(400, 600) };
        var panel = new Node("Panel", parent).Stretch();
        panel.AddComponent<PaddingScreen>();
        Step();
        Layout.Refresh();
        Assert.Equal(notch ? new Vector2(460, 600) : new Vector2(400, 600), panel.Size);
    }

    [Fact]
    public void The_camera_fits_a_sprite_to_the_screen_width()
    {
        Screen.SetSize(1080, 1920);
        var cam = new Node("Camera").AddComponent<Camera>();
        var sprite = new Node("Board").AddComponent<SpriteRenderer>(s => s.size = new Vector2(9, 9));
        new Node("Fit").AddComponent<Size>(s => s.graphic = sprite);
        Step();
        // The 9 unit wide board must fill 1080 pixels, so the view is 9 * 1920 / 1080 = 16 units
        // tall, and the orthographic size is half of that, 8.
        Assert.Equal(9 * 1920f / 1080 * 0.5f, cam.orthographicSize, 4);
        Assert.Contains(log, l => l.StartsWith("Size:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_turned_quad_swaps_its_sides()
    {
        var cam = new Node("Camera").AddComponent<Camera>(c => c.orthographicSize = 5);
        var quad = new Node("Quad") { LocalScale = new Vector2(2, 1) };
        Step();
        var r = KVR.UIX.FindRectFromQuad(quad, cam);
        // Size 5 shows 10 units over 960 pixels, or 96 pixels a unit, so the 2 by 1 quad covers
        // 192 by 96. It sits at the origin, which lands on the middle of the screen.
        Assert.Equal((192f, 96f), (r.Width, r.Height));
        Assert.Equal(new Vector2(270, 480), r.Center);
        quad.LocalRotation = 90;
        // No frame runs after the turn, so the rectangle has to come from the quad's current
        // rotation.
        r = KVR.UIX.FindRectFromQuad(quad, cam);
        Assert.Equal((96f, 192f), (r.Width, r.Height));
    }

    sealed class Carousel
    {
        public SwipeMenu Menu = null!;
        public Button Next = null!, Prev = null!;
        /// <summary>
        /// Both sprites hold the same empty drawing; only their names tell them apart, and the
        /// assertions read those names.
        /// </summary>
        public Sprite On = Sprite.FromSvgText("<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'/>", "on");
        public Sprite Off = Sprite.FromSvgText("<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'/>", "off");
    }

    /// <summary>
    /// The first card starts in the centre and the others wait at the right anchor, 500 away. The
    /// closing Step gives the menu its first frame, so callers can read buttons and dots straight
    /// away.
    /// </summary>
    Carousel Build(int cards)
    {
        var c = new Carousel();
        var root = new Node("Root");
        Node Anchor(string n, float x) => new(n, root) { LocalPosition = new Vector2(x, 0) };
        var left = Anchor("Left", -500);
        var centre = Anchor("Centre", 0);
        var right = Anchor("Right", 500);
        var list = Enumerable.Range(0, cards).Select(i => new Node("Card" + i, root) { LocalPosition = new Vector2(i == 0 ? 0 : 500, 0) }).ToList();
        // The image is added inside the callback so that the button already has a target graphic
        // whose sprite the menu can change.
        Button Btn(string n) => new Node(n, root).AddComponent<Button>(b => b.targetGraphic = b.node.AddComponent<Image>());
        c.Next = Btn("Next");
        c.Prev = Btn("Prev");
        var dots = Enumerable.Range(0, cards).Select(i => new Node("Dot" + i, root).AddComponent<Image>()).ToList();
        c.Menu = root.AddComponent<SwipeMenu>(m =>
        {
            m.Cards = list;
            (m.PosLeft, m.PosCenter, m.PosRight) = (left, centre, right);
            (m.NextButton, m.PrvButton) = (c.Next, c.Prev);
            (m.spriteEnable, m.spriteDisable) = (c.On, c.Off);
            m.Dots = dots;
            (m.SpriteActiveDots, m.SpriteDeactiveDots) = (c.On, c.Off);
        });
        Step();
        return c;
    }

    /// <summary>
    /// Gives one character per dot, so the first of three cards reads "o.."; a dot without a sprite
    /// counts as unlit.
    /// </summary>
    static string Dots(SwipeMenu m) => string.Concat(m.Dots.Select(d => d.sprite?.name == "on" ? "o" : "."));

    [Fact]
    public void A_single_card_offers_neither_button_and_lights_its_dot()
    {
        var c = Build(1);
        Assert.False(c.Next.interactable);
        Assert.False(c.Prev.interactable);
        Assert.Equal("off", ((Image)c.Next.targetGraphic!).sprite!.name);
        Assert.Equal("o", Dots(c.Menu));
    }

    [Fact]
    public void Next_and_previous_slide_the_cards_and_keep_the_buttons_within_the_ends()
    {
        var c = Build(3);
        Assert.Equal((true, false, "o.."), (c.Next.interactable, c.Prev.interactable, Dots(c.Menu)));
        c.Menu.Action_Next();
        // Forty frames are about 0.67 s, long enough for the slide to end, which is why the
        // positions can be compared exactly.
        for (var i = 0; i < 40; i++) Step();
        Assert.Equal(new Vector2(-500, 0), c.Menu.Cards[0].LocalPosition);
        Assert.Equal(Vector2.Zero, c.Menu.Cards[1].LocalPosition);
        Assert.Equal((true, true, ".o."), (c.Next.interactable, c.Prev.interactable, Dots(c.Menu)));
        c.Menu.Action_Next();
        for (var i = 0; i < 40; i++) Step();
        Assert.Equal((false, true, "..o"), (c.Next.interactable, c.Prev.interactable, Dots(c.Menu)));
        c.Menu.Action_Prv();
        // A single frame catches the card just after its start at -500, before it has covered 100
        // units.
        Step();
        // The card coming back starts on the left.
        Assert.True(c.Menu.Cards[1].LocalPosition.X < -400);
        for (var i = 0; i < 40; i++) Step();
        Assert.Equal(Vector2.Zero, c.Menu.Cards[1].LocalPosition);
        Assert.Equal(new Vector2(500, 0), c.Menu.Cards[2].LocalPosition);
        Assert.Equal(1, c.Menu.currentIndex1);
    }

    /// <summary>
    /// With a minimum of 50, a stroke of (40, 40) is long enough at about 56.6, although neither
    /// side reaches 50, but (20, 20) at about 28.3 is not. The smaller side must also stay within
    /// the error: 30 passes at 50 and fails at 20. When both sides fit, as with (40, 40) at 50, the
    /// vertical direction wins.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 50, SwipeDirection.Right, true)]
    [InlineData(100, 30, 20, SwipeDirection.None, false)]
    [InlineData(-100, 10, 20, SwipeDirection.Left, true)]
    [InlineData(10, 120, 20, SwipeDirection.Up, true)]
    [InlineData(-5, -80, 20, SwipeDirection.Down, true)]
    [InlineData(40, 40, 30, SwipeDirection.None, false)]
    [InlineData(40, 40, 50, SwipeDirection.Up, true)]
    [InlineData(20, 20, 50, SwipeDirection.None, false)]
    public void A_stroke_is_read_as_a_swipe_only_within_the_tolerance(float dx, float dy, float error, SwipeDirection expected, bool swiping)
    {
        var s = new Node("Swipe").AddComponent<SwipeInput>(x => { x.minSwipeDistance = 50; x.errorRange = error; });
        var from = new Vector2(200, 400);
        s.Handle(new Touch(0, from, TouchPhase.Began));
        s.Handle(new Touch(0, from + new Vector2(dx, dy), TouchPhase.Moved));
        Assert.Equal((expected, swiping), (s.direction, s.swiping));
        s.Handle(new Touch(0, from + new Vector2(dx, dy), TouchPhase.Ended));
        // Lifting the finger clears all three fields, so the next stroke starts with nothing left
        // from this one.
        Assert.Equal((SwipeDirection.None, false, (Touch?)null), (s.direction, s.swiping, s.initialTouch));
    }

    [Fact]
    public void A_mouse_drag_reaches_the_swipe_detector_as_a_touch()
    {
        var s = new Node("Swipe").AddComponent<SwipeInput>(x => x.minSwipeDistance = 50);
        Step();
        Input.FeedPress(new Vector2(100, 500));
        // Press, move and release each get a frame of their own, so the detector can read the
        // direction while the button is still held.
        Step();
        Input.FeedMove(new Vector2(250, 490));
        Step();
        Assert.Equal(SwipeDirection.Right, s.direction);
        Assert.Contains("Right", log);
        Input.FeedRelease(new Vector2(250, 490));
        Step();
        Assert.Equal(SwipeDirection.None, s.direction);
    }

    [Fact]
    public void A_forwarded_click_needs_the_press_and_the_release_on_the_collider()
    {
        var canvas = new Node("ui");
        canvas.AddComponent<Canvas>();
        var target = new Node("Target", canvas) { Size = new Vector2(100, 100) };
        target.AddComponent<BoxCollider2D>(b => b.size = new Vector2(100, 100));
        var clicks = 0;
        target.AddComponent<ButtonX>(b => b.events.Add(() => clicks++));
        Step();
        var centre = new Vector2(270, 480);
        // Press and release are both fed before one frame, so a click that begins and ends between
        // two frames must still count, even with a small drift inside the collider.
        Input.FeedPress(centre);
        Input.FeedRelease(centre + new Vector2(10, 10));
        Step();
        Assert.Equal(1, clicks);
        Input.FeedPress(centre);
        Step();
        Input.FeedMove(centre + new Vector2(200, 0));
        Input.FeedRelease(centre + new Vector2(200, 0));
        Step();
        Assert.Equal(1, clicks);
        // The reverse of the case above: a press that begins outside must not click by ending on
        // the collider.
        Input.FeedPress(centre + new Vector2(200, 0));
        Input.FeedRelease(centre);
        Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_small_scripts_do_what_they_say()
    {
        var holder = new Node("Scripts");
        var sort = holder.AddComponent<SortDemo>(s => s.nodes = [new Node("10"), new Node("2"), new Node("33"), new Node("1")]);
        holder.AddComponent<ArrayTes>(a => a.text = """[{"Code":"AB12"},{"Code":"CD34"}]""");
        holder.AddComponent<BackgroundTest>();
        Step();
        // The names are ordered as numbers; ordered as text, "10" would come before "2".
        Assert.Equal(["1", "2", "10", "33"], sort.nodes.Select(n => n.name));
        Assert.Contains("2", log);
        Assert.Contains("AB12", log);
        Runtime.NotifyFocus(false);
        Runtime.NotifyFocus(true);
        Assert.Contains("Exit False", log);
        Assert.Contains("Back True", log);
    }
}
