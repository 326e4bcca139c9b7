using System.Collections.Concurrent;

namespace Korvine.Engine;

/// <summary>
/// Work handed over from other threads, and the continuations of awaited tasks, run here once per frame on the main
/// thread, so game code needs no locks.
/// </summary>
public sealed class MainThread : SynchronizationContext
{
    static readonly ConcurrentQueue<Action> queue = new();
    static int mainThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues an action for the next frame's delivery.</summary>
    public static void Post(Action action) => queue.Enqueue(action);

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            queue.Enqueue(() => { try { d(state); } finally { done.Set(); } });
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    static MainThread? installed;

    internal static void Install()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(installed = new MainThread());
    }

    /// <summary>
    /// Puts this context back on the main thread if a host has set its own there since the run began (a test runner
    /// does, around each test): game code's awaits come back to the frame loop, and only there.
    /// </summary>
    internal static void Reclaim()
    {
        if (installed != null && IsMainThread && Current != installed) SetSynchronizationContext(installed);
    }

    internal static void Drain()
    {
        // Only what is queued now: work that queues more waits for the next frame.
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
            Runtime.Guard(action, "main-thread work");
    }

    internal static void Clear() => queue.Clear();
}
