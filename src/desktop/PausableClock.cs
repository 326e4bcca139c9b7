using Korvine.Engine;

namespace Korvine.Desktop;

/// <summary>The monotonic clock, less the spans during which it was held: game time stands still behind a system dialog.</summary>
sealed class PausableClock(Func<double>? source = null) : ITimeSource
{
    readonly Func<double> real = source ?? new StopwatchTimeSource().NowOf();
    double heldSince, heldTotal;
    int holds;

    public double Now => (holds > 0 ? heldSince : real()) - heldTotal;

    public void Hold()
    {
        if (holds++ == 0) heldSince = real();
    }

    public void Release()
    {
        if (holds == 0 || --holds > 0) return;
        heldTotal += real() - heldSince;
    }
}

static class TimeSourceExtensions
{
    public static Func<double> NowOf(this ITimeSource s) => () => s.Now;
}
