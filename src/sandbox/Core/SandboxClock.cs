namespace Korvine.Sandbox;

/// <summary>The server's clock: real time, unless a test has set or advanced it.</summary>
sealed class SandboxClock : TimeProvider
{
    readonly Lock gate = new();
    TimeSpan offset;
    DateTimeOffset? frozen;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
            return frozen ?? base.GetUtcNow() + offset;
    }

    public long NowMs => GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stops the clock at the given instant; it moves only when advanced.</summary>
    public void Set(DateTimeOffset now)
    {
        lock (gate)
            frozen = now;
    }

    public void Advance(TimeSpan by)
    {
        lock (gate)
        {
            if (frozen is { } f)
                frozen = f + by;
            else
                offset += by;
        }
    }

    public void Release()
    {
        lock (gate)
        {
            frozen = null;
            offset = TimeSpan.Zero;
        }
    }
}
