namespace Korvine.Engine;

/// <summary>Where real elapsed time comes from: the desktop's monotonic timer, or the harness's virtual one.</summary>
public interface ITimeSource
{
    /// <summary>Seconds since an arbitrary start; never goes backwards.</summary>
    double Now { get; }
}

public sealed class StopwatchTimeSource : ITimeSource
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to: the harness's, and every test's.</summary>
public sealed class VirtualTimeSource : ITimeSource
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += Math.Max(0, seconds);
}

/// <summary>The one game clock. Game code reads time only from here.</summary>
public static class Time
{
    /// <summary>Scaled seconds since start.</summary>
    public static float time { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static int frameCount { get; internal set; }
    /// <summary>Multiplies every scaled delay, tween and wait. 0 stands game time still.</summary>
    public static float timeScale { get; set; } = 1f;
    /// <summary>Real seconds since start, unaffected by the scale or by pauses of the game.</summary>
    public static double realtimeSinceStartup { get; internal set; }

    internal static void Reset()
    {
        time = deltaTime = unscaledTime = unscaledDeltaTime = 0;
        frameCount = 0;
        timeScale = 1f;
        realtimeSinceStartup = 0;
    }
}
