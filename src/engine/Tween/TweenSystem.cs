namespace Korvine.Engine;

/// <summary>Plays every tween once a frame, after routines and before LateUpdate.</summary>
internal sealed class TweenSystem : IFrameSystem
{
    static readonly TweenSystem instance = new();
    static readonly List<Tween> active = [];
    static int lastFrame = -1;

    internal static IReadOnlyList<Tween> Active => active;

    internal static void Add(Tween tween)
    {
        // A frame count that went back means the runtime started afresh: its systems and old tweens are gone.
        if (Time.frameCount < lastFrame)
        {
            foreach (var t in active) t.KillSilently();
            active.Clear();
        }
        lastFrame = Time.frameCount;
        active.Add(tween);
        Runtime.AddSystem(instance);
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        lastFrame = Time.frameCount;
        foreach (var t in active.ToArray()) t.Tick(deltaTime, unscaledDeltaTime);
        active.RemoveAll(t => t.killed || t.parent != null);
    }
}
