namespace Korvine.Soak.Tests;

enum Fault { Drop, Stall, Pause, Restart }

/// <summary>A fault on one device at a moment of the match's game time, for so many seconds where it lasts.</summary>
sealed record Trouble(double At, Fault Kind, int Seat, double For)
{
    public override string ToString() => $"{Kind}@{At:0}" + (For > 0 ? $"+{For:0}" : "");
}

/// <summary>
/// A match's faults, drawn from its seed: links cut and held, apps paused, processes killed and started again.
/// They come due as the match's game time passes; the lasting ones end by themselves, or all at once at the end.
/// </summary>
sealed class Troubles
{
    readonly Queue<Trouble> due;
    readonly List<(double At, Action End)> lasting = [];
    readonly bool frozenWhilePaused;

    /// <summary>
    /// With <paramref name="frozenWhilePaused"/> a paused app runs no frames at all, and its clock falls behind;
    /// without, its frames go on as a phone's clock does, and only the app is told.
    /// </summary>
    /// <param name="kinds">The faults to strike, in place of one to three drawn at random.</param>
    public Troubles(Random rng, int seats, double within, bool frozenWhilePaused, Fault[]? kinds = null)
    {
        this.frozenWhilePaused = frozenWhilePaused;
        var list = new List<Trouble>();
        var count = kinds?.Length ?? rng.Next(1, 4);
        for (var i = 0; i < count; i++)
        {
            var kind = kinds?[i] ?? (Fault)rng.Next(4);
            var seconds = kind switch { Fault.Stall => 2 + rng.Next(7), Fault.Pause => 1 + rng.Next(6), _ => 0 };
            list.Add(new Trouble(5 + rng.NextDouble() * within, kind, rng.Next(seats), seconds));
        }
        All = [.. list.OrderBy(t => t.At)];
        due = new Queue<Trouble>(All);
    }

    public IReadOnlyList<Trouble> All { get; }

    /// <summary>Told of every fault as it strikes, with how long it lasts.</summary>
    public Action<Device, double>? Struck { get; init; }

    public override string ToString() => string.Join(" ", All);

    /// <summary>Sets off what has come due by <paramref name="now"/> and ends what has run its time.</summary>
    public void Run(double now, IReadOnlyList<Device> seats)
    {
        while (due.TryPeek(out var t) && t.At <= now)
        {
            due.Dequeue();
            var d = seats[t.Seat];
            Struck?.Invoke(d, t.For);
            switch (t.Kind)
            {
                case Fault.Drop:
                    d.Link.Cut();
                    break;
                case Fault.Stall:
                    var link = d.Link;
                    link.Hold(true);
                    lasting.Add((now + t.For, () => link.Hold(false)));
                    break;
                case Fault.Pause:
                    if (d.Paused) break;
                    var client = d.Client;
                    client.Pause();
                    d.Paused = frozenWhilePaused;
                    lasting.Add((now + t.For, () =>
                    {
                        // A restart in between has already ended this app.
                        if (d.Client != client) return;
                        d.Paused = false;
                        client.Resume();
                    }
                    ));
                    break;
                case Fault.Restart:
                    d.Restart();
                    break;
            }
        }
        foreach (var e in lasting.Where(e => e.At <= now).ToList())
        {
            lasting.Remove(e);
            e.End();
        }
    }

    /// <summary>The match is over: nothing more comes due, and whatever lasts ends now.</summary>
    public void Stop()
    {
        due.Clear();
        foreach (var e in lasting) e.End();
        lasting.Clear();
    }
}
