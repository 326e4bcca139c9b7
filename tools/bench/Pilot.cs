using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Korvine.Engine;

namespace Korvine.Bench;

/// <summary>
/// Presses and types into the game from a routine inside the window's own loop, as a player would: through the
/// input queue, at a control's centre, only when the press would land on it.
/// </summary>
static class Pilot
{
    public static TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Waits until the named control takes taps and has come to rest, then presses and releases it.</summary>
    public static IEnumerator Tap(string name)
    {
        Vector2? at = null, before = null;
        var still = 0;
        yield return Until(() =>
        {
            before = at;
            at = TapPoint(name);
            still = at != null && at == before ? still + 1 : 0;
            return still >= 3;
        }, name);
        Input.FeedMove(at!.Value);
        Input.FeedPress(at.Value);
        yield return null;
        Input.FeedRelease(at.Value);
        yield return null;
    }

    public static IEnumerator Type(string name, string text)
    {
        yield return Tap(name);
        if (Input.Focused == null) throw new InvalidOperationException($"{name} took no focus");
        Input.FeedText(text);
        yield return null;
    }

    public static IEnumerator Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Patience) throw new TimeoutException($"waited {Patience.TotalSeconds} s for {what}");
            yield return null;
        }
    }

    public static IEnumerator Seconds(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) yield return null;
    }

    public static bool Shown(string name) => TapPoint(name) != null;

    /// <summary>The centre of the topmost node of that name or action that a press there would reach; else null.</summary>
    public static Vector2? TapPoint(string name)
    {
        Vector2? found = null;
        foreach (var layer in Renderer.Layers())
            Walk(layer.Root, layer.Root.LocalMatrix * layer.ToScreen, name, ref found);
        return found;
    }

    static void Walk(Node node, Matrix3x2 toScreen, string name, ref Vector2? found)
    {
        if (!node.activeInHierarchy) return;
        if (node.name == name || node.Action == name)
        {
            var r = node.LocalRect;
            var centre = Vector2.Transform(new Vector2(r.Left + r.Width / 2, r.Bottom + r.Height / 2), toScreen);
            if (r.Width > 0 && r.Height > 0 && centre.X >= 0 && centre.Y >= 0 && centre.X < Screen.width && centre.Y < Screen.height
                && Within(Input.HitTest(centre), node))
                found = centre;
        }
        foreach (var child in node.Children.ToArray())
            Walk(child, child.LocalMatrix * toScreen, name, ref found);
    }

    static bool Within(Node? hit, Node node)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }
}
