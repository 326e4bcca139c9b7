using Korvine.Engine;

namespace Korvine.Desktop;

/// <summary>The monotonic clock, less the spans during which it was held: game time stands still behind a system dialog.</summary>
sealed class PausableClock : ITimeSource
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    double heldSince = -1, heldTotal;
    int holds;

    public double Now => (heldSince >= 0 ? heldSince : watch.Elapsed.TotalSeconds) - heldTotal;

    public void Hold()
    {
        if (holds++ == 0) heldSince = watch.Elapsed.TotalSeconds;
    }

    public void Release()
    {
        if (holds == 0 || --holds > 0) return;
        heldTotal += watch.Elapsed.TotalSeconds - heldSince;
        heldSince = -1;
    }
}
