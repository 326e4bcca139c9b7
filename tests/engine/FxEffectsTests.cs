/*
 * Tests particles, lines, sprites and world-space presses by running frames on a virtual clock and
 * then looking at component state or at pixels of a rendered snapshot. The constructor starts the
 * runtime afresh and fixes the screen at 540 by 960, and the pixel positions in the tests depend
 * on that size. Drawing tests hang their nodes under a canvas with one unit to a pixel, so a point
 * (x, y) shows up at pixel (270 + x, 480 - y). The press test uses a camera instead, with its own
 * scale.
 */
using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine.Tests;

public sealed class FxEffectsTests
{
    readonly VirtualTimeSource clock = new();

    public FxEffectsTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
    }

    void Step(int frames = 1, double seconds = 1 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            Runtime.Frame();
        }
    }

    /// <summary>A canvas whose unit is one pixel, its origin at pixel (270, 480).</summary>
    static Node PixelCanvas()
    {
        var root = new Node("ui");
        // The reference size has to match the screen size set in the constructor; if they differ,
        // a unit is no longer one pixel and the pixel checks miss their shapes.
        root.AddComponent<Canvas>(c => { c.referenceWidth = 540; c.referenceHeight = 960; });
        return root;
    }

    /// <summary>
    /// Takes a new snapshot on each call, so a changed property shows up without running a frame.
    /// Snapshot pixels count y downwards, while node positions count it upwards.
    /// </summary>
    static SKColor PixelAt(int x, int y)
    {
        using var shot = Renderer.Snapshot();
        return shot.GetPixel(x, y);
    }

    /// <summary>
    /// With no steady rate and no looping, the burst of 20 at time 0 is the whole output, and the
    /// longest lifetime of 1 second bounds when the last particle dies. Lifetime and speed are
    /// drawn from ranges, which is where the seed makes a difference.
    /// </summary>
    static ParticleSystem Burster(int seed, Node? parent = null) =>
        new Node("fx", parent).AddComponent<ParticleSystem>(p =>
        {
            p.randomSeed = seed;
            p.loop = false;
            p.duration = 1;
            p.rateOverTime = 0;
            p.bursts = [new Burst(0, 20)];
            p.startLifetime = new MinMax(0.5f, 1);
            p.startSpeed = new MinMax(1, 3);
            p.gravity = new Vector2(0, -10);
            p.shape = ParticleShape.Circle;
        });

    [Fact]
    public void A_seeded_burst_repeats_exactly_and_dies_by_its_longest_lifetime()
    {
        var a = Burster(7);
        var b = Burster(7);
        var other = Burster(8);
        Step();
        Assert.Equal(20, a.particleCount);
        // ToArray keeps a copy of the first frame's particles, to compare with the replay after
        // the later steps have moved them on.
        var firstPlay = a.Particles.ToArray();
        Step(9);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles[0].position, other.Particles[0].position);
        // The fastest start is 3 upwards, and gravity takes off 10 * 9 / 60 = 1.5. Ten frames have
        // run, so counting nine leaves one frame of slack.
        Assert.All(a.Particles.ToArray(), p => Assert.True(p.velocity.Y < 3 - 10 * 9 / 60f + 0.01f));

        Step(35); // 0.75 s: the shorter-lived are gone
        Assert.InRange(a.particleCount, 1, 19);
        Assert.True(a.isPlaying);
        // 61 frames in all, just past one second: the longest lifetime and the duration are both
        // over, so the system stops without a call to Stop.
        Step(16);
        Assert.Equal(0, a.particleCount);
        Assert.False(a.isPlaying);
        Assert.True(a.isStopped);

        // Playing again with the seed gives the same particles.
        a.Play();
        Step(1);
        Assert.Equal(firstPlay, a.Particles.ToArray());
    }

    [Fact]
    public void Emission_follows_its_rate_and_looping_bursts_until_stopped()
    {
        // A lifetime of 10 seconds outlasts the test, so no particle dies on its own and the
        // particle count equals the number emitted.
        var steady = new Node("steady").AddComponent<ParticleSystem>(p =>
        {
            p.randomSeed = 1;
            p.rateOverTime = 30;
            p.startLifetime = 10;
        });
        var pulses = new Node("pulses").AddComponent<ParticleSystem>(p =>
        {
            p.randomSeed = 1;
            p.duration = 0.5f;
            p.rateOverTime = 0;
            p.bursts = [new Burst(0, 5), new Burst(0.2f, 1, Cycles: 3, Interval: 0.1f)];
            p.startLifetime = 10;
        });
        Step(59); // short of a second, clear of the third cycle's start
        // 30 a second for 59/60 of a second is 29.5, and the unfinished particle is not emitted.
        Assert.Equal(29, steady.particleCount);
        // Each half-second cycle gives 5 at its start and single ones at 0.2, 0.3 and 0.4; two
        // cycles have run.
        Assert.Equal(2 * (5 + 3), pulses.particleCount);

        // A plain Stop ends emission but lets living particles go on, so the system is still
        // alive; stopping with clear removes them at once.
        steady.Stop();
        Step(30);
        Assert.Equal(29, steady.particleCount);
        Assert.True(steady.IsAlive());
        steady.Stop(clear: true);
        Assert.Equal(0, steady.particleCount);
        Assert.False(steady.IsAlive());
    }

    [Fact]
    public void Particles_are_drawn_where_they_are_in_local_units_with_their_colour_over_life()
    {
        var fx = new Node("fx", PixelCanvas()).AddComponent<ParticleSystem>(p =>
        {
            p.randomSeed = 3;
            p.playOnAwake = false;
            p.shape = ParticleShape.Rectangle;
            // A shape of zero size puts each particle at the node's origin, and angle 0 sends it
            // straight up, so its place follows from speed and time alone.
            p.shapeSize = Vector2.Zero;
            p.shapeAngle = 0;
            p.startSpeed = 100;
            p.startSize = 40;
            p.startLifetime = 1;
            p.look = ParticleLook.Square;
            p.colorOverLifetime = new Gradient((0, SKColors.Red), (1, SKColors.Blue));
        });
        fx.Emit(1);
        Step(30); // half a second up at 100 a second, half way from red to blue
        Assert.True(Vector2.Distance(new Vector2(0, 50), fx.Particles[0].position) < 1e-3f);
        var c = PixelAt(270, 430);
        Assert.True(c.Red > 100 && c.Blue > 100 && c.Green == 0, c.ToString());
        // The square is 40 wide and now centred on row 430, so it reaches down to about row 450
        // and leaves the origin clear.
        Assert.Equal(Renderer.ClearColor, PixelAt(270, 480));

        // A sprite per particle, tinted by the particle's colour and keeping the sprite's proportions.
        using var wide = new SKBitmap(4, 2);
        wide.Erase(SKColors.White);
        fx.sprite = Sprite.FromBitmap(wide);
        fx.colorOverLifetime = null;
        fx.startColor = SKColors.Yellow;
        fx.Clear();
        fx.Emit(1);
        // No frame has run since Emit, so the particle is still at the origin. The 4 by 2 sprite
        // becomes 40 by 20: 15 to the side is inside, 15 up is outside.
        Assert.Equal(SKColors.Yellow, PixelAt(285, 480));
        Assert.Equal(Renderer.ClearColor, PixelAt(270, 465));
    }

    [Fact]
    public void A_line_has_its_width_round_ends_and_dashes()
    {
        var root = PixelCanvas();
        var line = new Node("line", root).AddComponent<LineRenderer>(l =>
        {
            l.color = SKColors.Red;
            l.startWidth = l.endWidth = 10;
            l.SetPositions([new Vector2(-100, 0), new Vector2(100, 0)]);
        });
        bool Red(int x, int y) => PixelAt(x, y) == SKColors.Red;

        // The line runs from x 170 to 370 and is 10 thick, so it covers rows 475 to 485.
        Assert.True(Red(270, 480) && Red(270, 484) && !Red(270, 487));
        // 3 pixels past the end at 370, within the cap's radius of 5.
        Assert.True(Red(373, 480)); // inside the round end
        line.roundCaps = false;
        Assert.False(Red(373, 480));

        line.dashLength = 20;
        line.gapLength = 20;
        // From the start at 170 come a dash to 190, a gap to 210 and a dash to 230; the checks hit
        // the middle of each.
        Assert.True(Red(180, 480) && !Red(200, 480) && Red(220, 480));

        // A dash length of 0 turns dashing off; with it still on, x 360 would fall in a gap.
        line.dashLength = 0;
        // The curve gives the width in place of startWidth and endWidth: about 1 at x 180 and 19
        // at x 360, so a point 8 above the centre is covered there.
        line.widthCurve = AnimationCurve.Linear(0, 0, 1, 20);
        Assert.False(Red(180, 476));
        Assert.True(Red(360, 476) && Red(360, 472));

        // Points in the root's units stay put when the node moves.
        line.widthCurve = null;
        line.useWorldSpace = true;
        line.node.LocalPosition = new Vector2(0, 100);
        // Were the points still local, the line would have moved up to row 380.
        Assert.True(Red(270, 480));
    }

    [Fact]
    public void A_sprite_is_tinted_flipped_and_kept_in_sorting_order()
    {
        using var bitmap = new SKBitmap(2, 1);
        bitmap.SetPixel(0, 0, SKColors.White);
        bitmap.SetPixel(1, 0, SKColors.Black);
        using var image = SKImage.FromBitmap(bitmap);
        var root = PixelCanvas();
        var sprite = new Node("sprite", root) { Size = new Vector2(100, 50) }.AddComponent<SpriteRenderer>(s =>
        {
            s.image = image;
            s.color = SKColors.Lime;
        });
        // The two-pixel image is stretched over x 220 to 320, one half per pixel. The tint
        // multiplies, so white turns lime and black stays black.
        Assert.Equal(SKColors.Lime, PixelAt(230, 480));
        Assert.Equal(SKColors.Black, PixelAt(310, 480));
        sprite.flipX = true;
        Assert.Equal(SKColors.Black, PixelAt(230, 480));

        var over = new Node("over", root).AddComponent<SpriteRenderer>(s => s.sortingOrder = 5);
        var plain = new Node("plain", root);
        var under = new Node("under", root).AddComponent<SpriteRenderer>(s => s.sortingOrder = -1);
        // Siblings are put in sorting order when a frame runs, so the children are read after a
        // step. The plain node has no renderer and sorts as 0, keeping its place after the sprite.
        Step();
        Assert.Equal(["under", "sprite", "plain", "over"], root.Children.Select(n => n.name));
        under.sortingOrder = 9;
        Step();
        Assert.Equal(["sprite", "plain", "over", "under"], root.Children.Select(n => n.name));
        Assert.Same(plain, root.Children[1]);
        Assert.NotNull(over);
    }

    sealed class Tappable : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    [Fact]
    public void Presses_on_world_colliders_reach_click_handlers()
    {
        // Half the screen's height is 5 units: 96 pixels a unit, origin at the screen's centre.
        new Node("camera").AddComponent<Camera>(c => c.orthographicSize = 5);
        var box = new Node("box") { LocalPosition = new Vector2(1, 2) };
        box.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1, 1));
        var boxTaps = box.AddComponent<Tappable>();
        var token = new Node("token") { LocalPosition = new Vector2(-1, -1), Size = new Vector2(1, 1) };
        var collider = token.AddComponent<CircleCollider2D>();
        var face = new Node("face", token); // handlers on a parent take presses on its colliders
        var tokenTaps = token.AddComponent<Tappable>();
        Step();

        // Feeds press and release at one spot in screen pixels, then runs the frame that turns
        // them into a click.
        void Tap(float x, float y)
        {
            Input.FeedPress(new Vector2(x, y));
            Input.FeedRelease(new Vector2(x, y));
            Step();
        }

        // The box is centred on pixel (366, 288) and reaches 48 to each side, so an offset of 40
        // hits and one of 60 misses.
        Tap(270 + 96 + 40, 480 - 192 + 40);
        Tap(270 + 96 + 60, 480 - 192);
        Assert.Equal(1, boxTaps.Clicks);

        Tap(270 - 96, 480 + 96);
        // 43 each way is within 48, but the distance from the centre is about 61.
        Tap(270 - 96 - 43, 480 + 96 - 43); // inside the square, outside the circle
        Assert.Equal(1, tokenTaps.Clicks);

        // A disabled collider takes no presses, so the same tap that counted before leaves the
        // count at 1.
        collider.enabled = false;
        Tap(270 - 96, 480 + 96);
        Assert.Equal(1, tokenTaps.Clicks);
        Assert.NotNull(face);
    }
}
