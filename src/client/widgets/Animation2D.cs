/*
 * Moves, turns or scales a node along one curve per axis, using TweenController components that
 * are reused through a static pool. DoAnimate takes a runner from the pool or makes one, lists it
 * as active, copies the settings into it and starts its delay. After the delay the runner reads
 * the node's present value, and its Update then applies a new value each frame. A run that ends,
 * is stopped or loses its node gives its runner back through DeactivateAndAddToPool. A repeating
 * run swings back and forth until it is stopped or its node is gone.
 */
using System.Numerics;
using Korvine.Engine;

namespace KVR;

/// <summary>
/// Curve-driven tweens of one node property, run by pooled runners that live across scene loads. The board is flat,
/// so positions and scales use x and y, and rotations only their z angle.
/// </summary>
public static class Animation2D
{
    public enum AnimationMode { Position = 0, LocalPosition = 1, EulerAngles = 2, LocalEulerAngles = 3, LocalScale = 4 }

    // Declared for callers; no run reads it.
    public enum AnimationType { LERP = 0, SLERP = 1, MOVETOWARDS = 2, CURVE = 3 }

    /// <summary>
    /// Caps only the runners made in advance: GetFromPool makes more when the pool is empty, and
    /// those are pooled too, so the pool can outgrow this number.
    /// </summary>
    public const int MaxPool = 30;
    public const string DataPath = "KVRData/AnimationData";

    public static bool tweenControllerPoolInitiated;
    public static readonly List<TweenController> pool = [];
    public static readonly List<TweenController> activeAnimationsTweens = [];
    public static int Counter;

    /// <summary>Named curve triples callers may ask for; a name not here finds nothing.</summary>
    public static readonly Dictionary<string, KVRAnimationCurve> predefinedCurves = new()
    {
        ["EaseInOut"] = new KVRAnimationCurve(),
        ["Linear"] = new KVRAnimationCurve(AnimationCurve.Linear(0, 0, 1, 1)),
        ["Overshoot"] = new KVRAnimationCurve(new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.7f, 1.15f), new Keyframe(1, 1))),
    };

    /// <summary>
    /// Fills the pool once; later calls add nothing until Purge clears the flag. A size of 50 makes
    /// 30 runners, and a size of zero makes none but still sets the flag.
    /// </summary>
    public static void CacheAnimation2D(int size)
    {
        // Comes before the flag is tested because it may reset it.
        Purge();
        if (tweenControllerPoolInitiated) return;
        tweenControllerPoolInitiated = true;
        for (var i = 0; i < Math.Min(size, MaxPool); i++) DeactivateAndAddToPool(CreateNew());
        // The data folder holds nothing the runners need: it is only looked at, and what it holds is dropped.
        _ = Directory.Exists(Path.Combine(AppContext.BaseDirectory, DataPath));
    }

    /// <summary>
    /// The returned runner goes back to the pool when its run ends and may then serve another node,
    /// so a kept reference is good for this run only. Runs already on the node are not stopped; two
    /// on the same property would both write it, so call StopAndRemoveAllAnimations first to
    /// replace one.
    /// </summary>
    public static TweenController DoAnimate(Node node, Vector3 to, AnimationMode mode, bool repeat, float delay,
        KVRAnimationCurve curve, float LengthOfAnimation, Vector3 deviation)
    {
        var runner = GetFromPool();
        activeAnimationsTweens.Add(runner);
        ActivateTweenController(runner, node, to, mode, repeat, delay, curve, LengthOfAnimation, deviation);
        return runner;
    }

    static void ActivateTweenController(TweenController runner, Node node, Vector3 to, AnimationMode mode, bool repeat,
        float delay, KVRAnimationCurve curve, float length, Vector3 deviation)
    {
        runner.objTransform = node;
        runner.To = to;
        runner.animationMode = mode;
        runner.Repeat = repeat;
        runner.Delay = delay;
        runner.timeLength = length;
        // Turns elapsed seconds into progress: a length of 2 gives 0.5, so one second is half way.
        // A length of zero or less gives infinity, which ends a pass as soon as any time has gone
        // by.
        runner.Inverse_timeLength = length > 0 ? 1 / length : float.PositiveInfinity;
        runner.kvrAnimationCurve = curve;
        runner.DeviationOfEachCoordinate = deviation;
        runner.InitAnimation();
    }

    public static void StopAndRemoveAllAnimations(Node node)
    {
        // Walks a copy, because giving a runner back removes it from the active list.
        foreach (var r in activeAnimationsTweens.ToArray())
            if (r.objTransform == node) DeactivateAndAddToPool(r);
    }

    public static KVRAnimationCurve? GetKVRAnimationCurveOfName(string nameOfAnimation) =>
        predefinedCurves.GetValueOrDefault(nameOfAnimation);

    public static TweenController GetFromPool()
    {
        // Drops dead runners first, so that the one taken below is live.
        Purge();
        if (pool.Count == 0) return CreateNew();
        var r = pool[0];
        pool.RemoveAt(0);
        return r;
    }

    public static TweenController CreateNew()
    {
        Counter++;
        // The engine cannot hide a node from the tree, so the runners stay visible there under this name.
        var n = new Node("TweenController_" + Counter);
        Node.DontDestroyOnLoad(n);
        // Starts disabled, so Update does not run before InitAnimationDelay has set the values it
        // reads.
        return n.AddComponent<TweenController>(t => t.enabled = false);
    }

    public static void DeactivateAndAddToPool(TweenController runner)
    {
        // A runner listed twice would be handed to two runs at once.
        if (pool.Contains(runner)) return;
        runner.enabled = false;
        pool.Add(runner);
        // A run stopped during its delay would otherwise still start, on a runner already in the
        // pool.
        runner.CancelInvoke(TweenController.InitDelayName);
        activeAnimationsTweens.Remove(runner);
    }

    // A fresh engine run drops every node, runners included; a pool left with none counts as never filled.
    static void Purge()
    {
        // The negation tests whether the engine has dropped the component; the list can still hold
        // a reference to it.
        var lost = pool.RemoveAll(r => !r) + activeAnimationsTweens.RemoveAll(r => !r);
        if (lost > 0 && pool.Count == 0 && activeAnimationsTweens.Count == 0) tweenControllerPoolInitiated = false;
    }
}

/// <summary>One curve per axis, each taking progress 0..1 to a fraction of the way (values past 1 overshoot).</summary>
public sealed class KVRAnimationCurve
{
    public AnimationCurve Curve_X, Curve_Y, Curve_Z;

    public KVRAnimationCurve() : this(AnimationCurve.EaseInOut(0, 0, 1, 1)) { }

    public KVRAnimationCurve(AnimationCurve curve)
    {
        Curve_X = curve;
        Curve_Y = curve;
        Curve_Z = curve;
    }

    public KVRAnimationCurve(AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        Curve_X = x;
        Curve_Y = y;
        Curve_Z = z;
    }
}

public record struct Local_PositionEulersScale(Vector3 LocalPosition, Vector3 LocalEulers, Vector3 LocalScale);

/// <summary>Runs one tween of <see cref="Animation2D"/>.</summary>
public sealed class TweenController : Component
{
    /// <summary>
    /// The engine looks the method up by this name, so nameof keeps Invoke and CancelInvoke in step
    /// with a rename.
    /// </summary>
    public const string InitDelayName = nameof(InitAnimationDelay);
    const float AngleWrap = 180.9f;

    public Node? objTransform;
    public Animation2D.AnimationMode animationMode;
    public Vector3 To;
    public float Delay;
    public float timeLength;
    public float Inverse_timeLength;
    public bool Repeat;
    public KVRAnimationCurve? kvrAnimationCurve;
    public Vector3 DeviationOfEachCoordinate = Vector3.One;
    /// <summary>
    /// The curves this run evaluates, rebuilt from kvrAnimationCurve with the deviation applied;
    /// null when no curve was given, which ends the run at its first Update.
    /// </summary>
    public KVRAnimationCurve? _kvrAnimationCurve;
    /// <summary>
    /// StartPosition and ActualTo hold the two ends of the whole run, while _TheStartPos and To
    /// hold the ends of the current pass and animationStepXYZ the way between them. ActualFrom is
    /// the last value applied.
    /// </summary>
    public Vector3 StartPosition, ActualTo, _TheStartPos, animationStepXYZ, ActualFrom;
    /// <summary>
    /// Start of the first pass. Repeats do not reset it; Loops is subtracted from the progress
    /// instead.
    /// </summary>
    public float timeAnimationStarted;
    public int Loops;
    public bool isAnimationGoingReverse;

    public static Vector3 ChangeToMyFormat(Vector3 angles) =>
        new(ChangeToMyFormatFloat(angles.X), ChangeToMyFormatFloat(angles.Y), ChangeToMyFormatFloat(angles.Z));

    /// <summary>
    /// Turns a large angle into its negative twin, so 270 becomes -90 while 90 stays. At most one
    /// turn is taken off: 720 becomes 360.
    /// </summary>
    public static float ChangeToMyFormatFloat(float angle) => angle > AngleWrap ? angle - 360 : angle;

    public void InitAnimation()
    {
        enabled = false;
        _kvrAnimationCurve = kvrAnimationCurve == null ? null : new KVRAnimationCurve(
            Deviate(kvrAnimationCurve.Curve_X, DeviationOfEachCoordinate.X),
            Deviate(kvrAnimationCurve.Curve_Y, DeviationOfEachCoordinate.Y),
            Deviate(kvrAnimationCurve.Curve_Z, DeviationOfEachCoordinate.Z));
        CancelInvoke(InitDelayName);
        Invoke(InitDelayName, Delay);
    }

    // The ends stay where they are so a pass still starts at its start and lands on its target.
    static AnimationCurve Deviate(AnimationCurve curve, float factor)
    {
        var keys = curve.Keys;
        // The loop skips the first and last key. With a factor of 1.2 the "Overshoot" peak of 1.15
        // becomes 1.38, while a curve of two keys, such as "Linear", keeps its values.
        for (var i = 1; i < keys.Length - 1; i++) keys[i].value *= factor;
        return new AnimationCurve(keys) { preWrapMode = curve.preWrapMode, postWrapMode = curve.postWrapMode };
    }

    void InitAnimationDelay()
    {
        if (!objTransform) { Animation2D.DeactivateAndAddToPool(this); return; }
        // Read only now, so a node moved during the delay starts from where it has got to.
        var start = Read();
        if (animationMode is Animation2D.AnimationMode.EulerAngles or Animation2D.AnimationMode.LocalEulerAngles)
        {
            // Both ends are converted so that the step between them is short: from 350 to 10
            // becomes from -10 to 10, a turn of 20 degrees and not of 340 backwards.
            start = ChangeToMyFormat(start);
            To = ChangeToMyFormat(To);
        }
        StartPosition = _TheStartPos = ActualFrom = start;
        ActualTo = To;
        animationStepXYZ = To - start;
        Loops = 0;
        isAnimationGoingReverse = false;
        timeAnimationStarted = Time.time;
        enabled = true;
    }

    protected override void Update()
    {
        if (!objTransform) { Animation2D.DeactivateAndAddToPool(this); return; }
        var t = (Time.time - timeAnimationStarted) * Inverse_timeLength;
        // t counts passes since the start and Loops those finished, so the difference is progress
        // within this pass. With a length of 2 seconds, 2.1 seconds give t = 1.05: the first pass
        // lands exactly on its target, Loops becomes 1 and a repeating run goes on at 0.05.
        if (t - Loops > 1)
        {
            Apply(To);
            ActualFrom = To;
            if (!Repeat) { Animation2D.DeactivateAndAddToPool(this); return; }
            Loops++;
            _TheStartPos = ActualFrom;
            // The flag still describes the pass that just ended. After the first pass it is false,
            // so the next heads for StartPosition; after that one it is true, so the next heads
            // for ActualTo.
            To = isAnimationGoingReverse ? ActualTo : StartPosition;
            animationStepXYZ = To - _TheStartPos;
            isAnimationGoingReverse = !isAnimationGoingReverse;
        }
        if (_kvrAnimationCurve == null)
        {
            Debug.Log("Animation Curve : _kvrAnimationCurve is null at " + objTransform!.name);
            Animation2D.DeactivateAndAddToPool(this);
            return;
        }
        // One Update finishes at most one pass, so a long frame can leave more than 1 here. The
        // cap holds the curve at its end until the next Update finishes that pass.
        var p = Math.Min(t - Loops, 1);
        var v = new Vector3(
            _TheStartPos.X + animationStepXYZ.X * _kvrAnimationCurve.Curve_X.Evaluate(p),
            _TheStartPos.Y + animationStepXYZ.Y * _kvrAnimationCurve.Curve_Y.Evaluate(p),
            _TheStartPos.Z + animationStepXYZ.Z * _kvrAnimationCurve.Curve_Z.Evaluate(p));
        ActualFrom = v;
        Apply(v);
    }

    /// <summary>
    /// Fills the unused axes with constants, 0 for positions and angles and 1 for scale; Apply
    /// ignores them.
    /// </summary>
    Vector3 Read()
    {
        var n = objTransform!;
        return animationMode switch
        {
            Animation2D.AnimationMode.Position => new(n.Position, 0),
            Animation2D.AnimationMode.LocalPosition => new(n.LocalPosition, 0),
            Animation2D.AnimationMode.EulerAngles => new(0, 0, WorldAngle(n)),
            Animation2D.AnimationMode.LocalEulerAngles => new(0, 0, n.LocalRotation),
            _ => new(n.LocalScale, 1),
        };
    }

    void Apply(Vector3 v)
    {
        var n = objTransform!;
        switch (animationMode)
        {
            case Animation2D.AnimationMode.Position: n.Position = new(v.X, v.Y); break;
            case Animation2D.AnimationMode.LocalPosition: n.LocalPosition = new(v.X, v.Y); break;
            // Only the local angle can be set, so the parents' total is taken off: a world angle
            // of 90 under a parent at 30 gives 60.
            case Animation2D.AnimationMode.EulerAngles: n.LocalRotation = v.Z - (n.Parent is { } p ? WorldAngle(p) : 0); break;
            case Animation2D.AnimationMode.LocalEulerAngles: n.LocalRotation = v.Z; break;
            default: n.LocalScale = new(v.X, v.Y); break;
        }
    }

    /// <summary>
    /// Adds the local angles from the node up to its root without wrapping, so two nested turns of
    /// 200 give 400.
    /// </summary>
    public static float WorldAngle(Node n)
    {
        var a = 0f;
        for (Node? p = n; p != null; p = p.Parent) a += p.LocalRotation;
        return a;
    }
}
