using System.Collections;
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;
using Random = Korvine.Engine.Random;

namespace Korvine.Client.Decor;

/// <summary>A short animation: a length in seconds and a pose for each moment of it.</summary>
public sealed class AnimationClip(string name, float length, Action<Node, float> pose)
{
    public string name { get; } = name;
    public float length { get; } = length;

    /// <summary>Poses the node at <paramref name="t"/> seconds into the clip.</summary>
    public void SampleAnimation(Node node, float t) => pose(node, Math.Clamp(t, 0, length));
}

/// <summary>Plays a clip on its node from the moment the node shows, at a speed.</summary>
public sealed class ClipPlayer : Component
{
    public AnimationClip? clip;
    public float speed = 1;
    float started;

    protected override void OnEnable() => started = Time.time;

    protected override void Update()
    {
        if (clip == null) return;
        clip.SampleAnimation(node, (Time.time - started) * speed);
        Runtime.MarkDirty();
    }
}

/// <summary>Now and then the tiger walks across the background, and now and then the monkey shows itself.</summary>
public sealed class TigerAndMonkeyAnimation : Component
{
    public const int MinWait = 60, MaxWait = 180;
    public const float TigerWalkSeconds = 30;

    public Node? Tiger, startTigerPosition, endTigerPosition, Monkey;
    public AnimationClip? Monkey_AnimationClip;
    public float Monkey_animationSpeed = 0.3f;
    public Routine? tigerCycle, monkeyCycle;

    protected override void Start()
    {
        tigerCycle = StartCoroutine(TigerCycle());
        monkeyCycle = StartCoroutine(MonkeyCycle());
    }

    IEnumerator TigerCycle()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(MinWait, MaxWait));
            if (Tiger == null || endTigerPosition == null) yield break;
            Tiger.SetActive(true);
            yield return Tiger.DOMoveX(endTigerPosition.Position.X, TigerWalkSeconds).SetEase(Ease.Linear).WaitForCompletion();
            Tiger.SetActive(false);
            if (startTigerPosition != null) Tiger.Position = startTigerPosition.Position;
        }
    }

    IEnumerator MonkeyCycle()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(MinWait, MaxWait));
            if (Monkey == null) yield break;
            Monkey.SetActive(true);
            var length = Monkey_AnimationClip?.length ?? 1;
            yield return new WaitForSeconds(length / Monkey_animationSpeed);
            Monkey.SetActive(false);
        }
    }
}

/// <summary>A panel that pops in from nothing each time it is shown.</summary>
public sealed class OnOffAnimation : Component
{
    public const float PopSeconds = 0.5f;
    public float ScaleFactor = 1;

    protected override void OnEnable()
    {
        node.DOKill();
        node.LocalScale = Vector2.Zero;
        node.DOScale(ScaleFactor, PopSeconds);
    }

    protected override void OnDisable()
    {
        node.DOKill();
        node.LocalScale = Vector2.Zero;
    }
}

/// <summary>
/// Turns its node about the vertical axis at 100 degrees a second. On the flat board a turn about y shows as the
/// node narrowing to its edge and widening again, mirrored on its far side.
/// </summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100;
    public Vector3 angle;
    float width = 1;

    protected override void Start()
    {
        angle = new Vector3(0, 0, KVR.TweenController.WorldAngle(node));
        width = node.LocalScale.X is not 0 and var w ? w : 1;
    }

    protected override void Update()
    {
        angle.Y = (angle.Y + DegreesPerSecond * Time.deltaTime) % 360;
        var s = node.LocalScale;
        node.LocalScale = new Vector2(width * MathF.Cos(angle.Y * MathF.PI / 180), s.Y);
    }
}

/// <summary>Spins its node about its own z axis.</summary>
public sealed class RotateObj : Component
{
    public float _Speed = 1;

    protected override void Update() => node.LocalRotation = (node.LocalRotation + _Speed * Time.deltaTime) % 360;
}

/// <summary>Moves its node's x in proportion to how far the screen's shape is from the one it was laid out for.</summary>
public sealed class RepositionX : Component
{
    public const string DelayName = nameof(DelayRepos);
    public bool Reposition;
    public float Reference_Aspect = 1.33333f;
    public float screen_width, screen_height;
    public Vector2 pos;

    protected override void Start()
    {
        screen_width = Screen.width;
        screen_height = Screen.height;
        pos = node.LocalPosition;
        if (!Reposition) return;
        pos.X = screen_width / screen_height * (pos.X / Reference_Aspect);
        Invoke(DelayName, 0.05f);
    }

    void DelayRepos() => node.LocalPosition = pos;
}

/// <summary>Scales a unit quad so that it fills the main camera's view.</summary>
public sealed class Resize : Component
{
    protected override void Awake()
    {
        if (Camera.main is not { } cam) return;
        var h = cam.orthographicSize;
        node.LocalScale = new Vector2(2 * h * Screen.width / Screen.height, 2 * h);
    }

    // The same with the screen's shape taken in whole numbers; kept for scenes that want the coarser fit.
    public void Doresize()
    {
        if (Camera.main is not { } cam) return;
        var h = cam.orthographicSize;
        node.LocalScale = new Vector2(2 * h * (Screen.width / Screen.height), 2 * h);
    }
}

/// <summary>A smooth line through the midpoints of its control points, drawn by the line on its node.</summary>
public sealed class Bezier_Spline : Component
{
    public List<Node> controlPoints = [];
    public SKColor color = SKColors.White;
    public float width = 0.2f;
    public int numberOfPoints = 20;
    public LineRenderer? lineRenderer;

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>() ?? node.AddComponent<LineRenderer>();
        lineRenderer.useWorldSpace = true;
    }

    protected override void Update()
    {
        if (lineRenderer == null || controlPoints.Count < 3) return;
        lineRenderer.startColor = lineRenderer.endColor = color;
        lineRenderer.startWidth = lineRenderer.endWidth = width;
        if (numberOfPoints < 2) numberOfPoints = 2;
        var pts = Curve([.. controlPoints.Select(p => p ? p.Position : (Vector2?)null)], numberOfPoints);
        if (lineRenderer.positionCount != pts.Length || !Same(pts)) lineRenderer.SetPositions(pts);
    }

    bool Same(Vector2[] pts)
    {
        for (var i = 0; i < pts.Length; i++)
            if (lineRenderer!.GetPosition(i) != pts[i]) return false;
        return true;
    }

    /// <summary>
    /// n points per inner control point, each segment a quadratic from one midpoint to the next; the last one ends
    /// on the last midpoint. Points after a missing control point stay at the origin.
    /// </summary>
    public static Vector2[] Curve(IReadOnlyList<Vector2?> points, int n)
    {
        var c = points.Count;
        if (c < 3) return [];
        var result = new Vector2[n * (c - 2)];
        for (var i = 0; i + 2 < c; i++)
        {
            if (points[i] is not { } a || points[i + 1] is not { } b || points[i + 2] is not { } d) break;
            var p0 = (a + b) / 2;
            var p1 = b;
            var p2 = (b + d) / 2;
            var last = i + 3 == c;
            for (var j = 0; j < n; j++)
            {
                var t = last ? j / (float)(n - 1) : j / (float)n;
                result[i * n + j] = (1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * p1 + t * t * p2;
            }
        }
        return result;
    }
}

/// <summary>One row of a score list; it finds its own name, score and picture.</summary>
public sealed class ScoreElement : Component
{
    public Text? UserName, UserScore;
    public Image? UserImage;

    protected override void Awake()
    {
        UserName = node.FindDeep("FirendName")?.GetComponent<Text>();
        UserScore = node.FindDeep("FirendScore")?.GetComponent<Text>();
        UserImage = node.FindDeep("FirendPic")?.GetComponent<Image>();
    }
}

public sealed class NewFeatures : Component { }

public sealed class OfflineMultiPlayer : Component { }

public record struct Transformx(Vector3 Pos, float Scale);
