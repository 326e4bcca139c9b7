using System.Numerics;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Decor;

/// <summary>Steps the tiger's stride while it is out.</summary>
public sealed class TigerGait : Component
{
    public const float StridesPerSecond = 1.2f;
    public float phase;

    protected override void Update()
    {
        phase = (phase + Time.deltaTime * StridesPerSecond * 2 * MathF.PI) % (4 * MathF.PI);
        Runtime.MarkDirty();
    }
}

/// <summary>Where the monkey hangs, and how its free arm is raised.</summary>
public sealed class MonkeyRig : Component
{
    public Vector2 home;
    public float wave;

    /// <summary>
    /// One second of the monkey's visit: it drops onto the garland, swings and waves, then climbs back out of sight.
    /// </summary>
    public static readonly AnimationClip Visit = new("MonkeyVisit", 1, (n, t) =>
    {
        if (n.GetComponent<MonkeyRig>() is not { } rig) return;
        var drop = L(150);
        var inOut = t < 0.15f ? 1 - Smooth(t / 0.15f) : t > 0.85f ? Smooth((t - 0.85f) / 0.15f) : 0;
        n.LocalPosition = rig.home + new Vector2(0, drop * inOut);
        var swing = MathF.Sin(t * 2 * MathF.PI * 2.2f);
        n.LocalRotation = swing * 9 * (1 - inOut);
        rig.wave = MathF.Sin(t * 2 * MathF.PI * 4.5f);
    });

    static float Smooth(float x) => x * x * (3 - 2 * x);
}

/// <summary>The decorations of the Ludo backgrounds: a garland with its ornaments, and the visiting animals.</summary>
public static class LudoDecor
{
    // Positions are read off a 540 x 960 screen in pixels from its top left.
    static Vector2 At(float x, float y) => new(L(x - 270), L(480 - y));

    static readonly Vector2[] garland = [At(-20, 4), At(115, 58), At(270, 12), At(425, 58), At(560, 4)];

    /// <summary>The back layer: the tiger's walk along the bottom, and the clocks of both animals.</summary>
    public static Node Build(Node root)
    {
        var decor = new Node("Decor", root);
        // The tiger walks along the bottom, behind the controls, from the right edge to the left.
        var start = new Node("startTigerPosition", decor) { LocalPosition = At(640, 914) };
        var end = new Node("endTigerPosition", decor) { LocalPosition = At(-100, 914) };
        var tiger = new Node("Tiger", decor) { LocalPosition = start.LocalPosition, Size = new Vector2(L(130), L(65)) };
        var gait = tiger.AddComponent<TigerGait>();
        tiger.AddComponent<FaceImage>(f => f.sprite = DecorArt.Tiger(() => gait.phase));
        tiger.SetActive(false);

        decor.AddComponent<TigerAndMonkeyAnimation>(a =>
        {
            a.Tiger = tiger;
            a.startTigerPosition = start;
            a.endTigerPosition = end;
            a.Monkey_AnimationClip = MonkeyRig.Visit;
            a.Monkey_animationSpeed = 0.3f;
        });
        return decor;
    }

    /// <summary>
    /// The garland across the top bar, under its controls: bulbs, lanterns and turning ornaments, and the monkey
    /// that visits it.
    /// </summary>
    public static Node Garland(Node bar)
    {
        var wire = new Node("Garland", bar);
        wire.SetAsFirstSibling();
        var origin = bar.Position;
        var local = garland.Select(p => p - origin).ToArray();
        var points = local.Select((p, i) => new Node("Point" + i, wire) { LocalPosition = p }).ToList();
        wire.AddComponent<LineRenderer>();
        wire.AddComponent<Bezier_Spline>(b =>
        {
            b.controlPoints = points;
            b.color = SKColor.Parse("#8A7550");
            b.width = L(2);
            b.numberOfPoints = 24;
        });
        var curve = Bezier_Spline.Curve([.. local.Select(p => (Vector2?)p)], 24);

        SKColor[] bulbs = [SKColor.Parse("#FFD66B"), SKColor.Parse("#FF8FA3"), SKColor.Parse("#7FE0D0"), SKColor.Parse("#FFB04D")];
        for (var i = 2; i < curve.Length - 1; i += 4)
        {
            var b = new Node("Bulb" + i, wire) { LocalPosition = curve[i] - new Vector2(0, L(5)), Size = new Vector2(L(14)) };
            b.AddComponent<FaceImage>(f => f.sprite = DecorArt.Bulb(bulbs[i / 4 % bulbs.Length]));
        }

        Hang(wire, curve, "LanternLeft", 117, 8, new Vector2(L(26), L(42)), DecorArt.Lantern(SKColor.Parse("#FF6B5A"), SKColor.Parse("#C9302C")));
        Hang(wire, curve, "LanternRight", 423, 8, new Vector2(L(26), L(42)), DecorArt.Lantern(SKColor.Parse("#FFB84D"), SKColor.Parse("#E0701A")));
        Hang(wire, curve, "StarLeft", 80, 22, new Vector2(L(22)), DecorArt.Star()).AddComponent<RotateObj>(r => r._Speed = 45);
        Hang(wire, curve, "StarRight", 375, 26, new Vector2(L(22)), DecorArt.Star()).AddComponent<RotateObj>(r => r._Speed = -45);
        Hang(wire, curve, "MedallionLeft", 158, 26, new Vector2(L(20)), DecorArt.Medallion()).AddComponent<Rotate>();
        Hang(wire, curve, "MedallionRight", 462, 14, new Vector2(L(20)), DecorArt.Medallion()).AddComponent<Rotate>();

        var hold = Hang(wire, curve, "MonkeyHold", 505, 0, Vector2.Zero, null);
        var monkey = new Node("Monkey", wire) { Size = new Vector2(L(56), L(78)), Pivot = new Vector2(0.5f, 0.96f) };
        var rig = monkey.AddComponent<MonkeyRig>(m => m.home = hold.LocalPosition);
        monkey.LocalPosition = rig.home;
        monkey.AddComponent<FaceImage>(f => f.sprite = DecorArt.Monkey(() => rig.wave));
        monkey.AddComponent<ClipPlayer>(p => { p.clip = MonkeyRig.Visit; p.speed = 0.3f; });
        monkey.SetActive(false);
        if (bar.Root.GetComponentInChildren<TigerAndMonkeyAnimation>(true) is { } visits) visits.Monkey = monkey;
        return wire;
    }

    /// <summary>An ornament on a thread from the garland at a screen x; returns the ornament's node.</summary>
    static Node Hang(Node parent, Vector2[] curve, string name, float x, float drop, Vector2 size, Face? face)
    {
        var target = L(x - 270);
        var top = curve.MinBy(p => Math.Abs(p.X - target));
        var thread = new Node(name + "Thread", parent) { LocalPosition = top - new Vector2(0, L(drop) / 2), Size = new Vector2(L(2), L(drop)) };
        if (drop > 0) thread.AddComponent<FaceImage>(f => f.sprite = DecorArt.Thread());
        var n = new Node(name, parent) { LocalPosition = top - new Vector2(0, L(drop) + size.Y / 2), Size = size };
        if (face != null) n.AddComponent<FaceImage>(f => f.sprite = face);
        return n;
    }
}
