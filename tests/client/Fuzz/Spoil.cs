using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// What every spoiled-reply run checks after each step: only a refused reply reaches the engine's error log, and the
/// player is left a way on, a control on screen that takes a tap with no overlay in front of it.
/// </summary>
static class Spoil
{
    /// <summary>The first error other than a reply refused where a step read it, as its first line; else null.</summary>
    public static string? Escaped(IEnumerable<string> errors) =>
        errors.FirstOrDefault(e => !e.Contains(nameof(ReplyFormatException)))?.Split('\n')[0];

    /// <summary>Catches what the engine reports while the body runs.</summary>
    public static List<string> Errors(Action body)
    {
        var errors = new List<string>();
        var sink = Runtime.ErrorSink;
        Runtime.ErrorSink = e => { lock (errors) errors.Add(e); };
        try { body(); }
        finally { Runtime.ErrorSink = sink; }
        return errors;
    }

    /// <summary>
    /// Long enough for the overlay's watchdog, which takes down an overlay that a refused reply left up, and short of
    /// the engine's longest step.
    /// </summary>
    public const double PastWatchdog = KVRHud.WatchdogSeconds + KVRHud.WatchdogGraceSeconds + 3;

    /// <summary>
    /// Frames over this much virtual time. The first few wait a moment each, so that a reply answered on another
    /// thread lands; what is decided never depends on how long that takes.
    /// </summary>
    public static void Frames(VirtualTimeSource clock, double seconds, double step = 0.1)
    {
        for (var t = 0; t * step < seconds; t++)
        {
            if (t < 5) Thread.Sleep(2);
            clock.Advance(step);
            Runtime.Frame();
        }
    }

    /// <summary>Null when the player can go on; else what stops them.</summary>
    public static string? WayOn()
    {
        if (KVRHud.Instance is { IsShown: true }) return "the overlay is still up";
        return Tappable().Count > 0 ? null : "no control on screen takes a tap";
    }

    /// <summary>The names of the enabled controls on screen that a press at their centre reaches.</summary>
    public static List<string> Tappable()
    {
        Layout.Refresh();
        var found = new List<string>();
        foreach (var root in SceneManager.AllRoots())
            foreach (var n in root.SelfAndDescendants())
            {
                if (!n.activeInHierarchy || n.GetComponent<Selectable>() is not { } s || !s.IsInteractable()) continue;
                var centre = Input.LocalToScreen(n, n.LocalRect.Center);
                if (float.IsNaN(centre.X) || centre.X < 0 || centre.Y < 0 || centre.X > Engine.Screen.width || centre.Y > Engine.Screen.height) continue;
                for (var hit = Input.HitTest(centre); hit != null; hit = hit.Parent)
                    if (hit == n)
                    {
                        found.Add(n.name);
                        break;
                    }
            }
        return found;
    }

    /// <summary>
    /// Runs for a table of steps: each step spoiled in every kind once a round, one round in the slice and the
    /// given number in the long run.
    /// </summary>
    public static int Runs(int steps, int sliceRounds, int soakRounds) => steps * ReplyMutator.Kinds * (ReplyMutator.Runs(sliceRounds, soakRounds));

    /// <summary>Run i's spoiled text: the step is i modulo the table, the kind the round's turn, the place the seed's pick.</summary>
    public static string Spoiled(int i, int steps, string good) => new ReplyMutator(i).Mutate(good, i / steps % ReplyMutator.Kinds);

    public static string Short(string s) => s.Length > 120 ? s[..120] + "..." : s;

    /// <summary>Fails with the first findings, and how many of the runs had one.</summary>
    public static void None(List<string> found, int runs) =>
        Assert.True(found.Count == 0, string.Join("\n", found.Take(40)) + $"\n{found.Count} of {runs}");
}
