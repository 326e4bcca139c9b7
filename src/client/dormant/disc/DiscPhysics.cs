using System.Numerics;
using Korvine.Engine;

namespace Korvine.Client.Dormant.Disc;

/// <summary>Told when its node's disc first touches another.</summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter2D(DiscBody other);
}

/// <summary>A round body on the flat board: it slides with drag, spins, and knocks into other discs.</summary>
public sealed class DiscBody : Component
{
    internal static readonly List<DiscBody> live = [];
    static int made;

    /// <summary>Orders a pair of discs the same way whatever the order they were enabled in.</summary>
    internal readonly int id = ++made;

    public float radius = 0.5f;
    public float mass = 1;
    public float drag;
    public float angularDrag;
    public Vector2 velocity;
    /// <summary>Degrees per second, anticlockwise.</summary>
    public float angularVelocity;

    public float rotation { get => node.LocalRotation; set => node.LocalRotation = value; }

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);
}

/// <summary>
/// Steps every enabled disc in small fixed steps of game time: drag slows it, contacts bounce it, and each new
/// contact is reported once to both discs. Everything happens in the space of the discs' parent (the board), so a
/// board scaled or turned to fit the screen plays the same; discs under different parents never meet.
/// </summary>
public sealed class DiscWorld : Component
{
    public const float StepSeconds = 1 / 120f;
    public float restitution = 0.9f;
    /// <summary>Walls the discs bounce off, in the parent space of the discs; none when empty.</summary>
    public RectF? bounds;

    float carried;
    readonly HashSet<(DiscBody, DiscBody)> touching = [];

    protected override void Update()
    {
        carried += Time.deltaTime;
        while (carried >= StepSeconds)
        {
            carried -= StepSeconds;
            Step(StepSeconds);
        }
    }

    public void Step(float dt)
    {
        var bodies = DiscBody.live.Where(b => b && b.isActiveAndEnabled).ToList();
        foreach (var b in bodies)
        {
            // Drag as a damping rate: a drag of 1 takes off about a share of dt of the speed each step.
            b.velocity *= 1 / (1 + b.drag * dt);
            b.angularVelocity *= 1 / (1 + b.angularDrag * dt);
            b.node.LocalPosition += b.velocity * dt;
            if (b.angularVelocity != 0) b.rotation += b.angularVelocity * dt;
            Walls(b);
        }
        var now = new HashSet<(DiscBody, DiscBody)>();
        for (var i = 0; i < bodies.Count; i++)
            for (var j = i + 1; j < bodies.Count; j++)
            {
                var (a, b) = bodies[i].id < bodies[j].id ? (bodies[i], bodies[j]) : (bodies[j], bodies[i]);
                if (a.node.Parent != b.node.Parent || !Resolve(a, b)) continue;
                var pair = (a, b);
                now.Add(pair);
                if (touching.Contains(pair)) continue;
                Report(a, b);
                Report(b, a);
            }
        touching.Clear();
        touching.UnionWith(now);
    }

    bool Resolve(DiscBody a, DiscBody b)
    {
        var d = b.node.LocalPosition - a.node.LocalPosition;
        var reach = a.radius + b.radius;
        var dist = d.Length();
        if (dist >= reach) return false;
        var n = dist > 1e-6f ? d / dist : Vector2.UnitX;
        var total = a.mass + b.mass;
        // Push apart in proportion to the other's mass, then exchange momentum along the line of centres.
        var overlap = reach - dist;
        a.node.LocalPosition -= n * overlap * (b.mass / total);
        b.node.LocalPosition += n * overlap * (a.mass / total);
        var closing = Vector2.Dot(a.velocity - b.velocity, n);
        if (closing > 0)
        {
            var impulse = (1 + restitution) * closing / (1 / a.mass + 1 / b.mass);
            a.velocity -= impulse / a.mass * n;
            b.velocity += impulse / b.mass * n;
            // A glancing knock sets both spinning a little.
            var tangent = new Vector2(-n.Y, n.X);
            var slide = Vector2.Dot(a.velocity - b.velocity, tangent);
            a.angularVelocity += slide * 20 / a.mass;
            b.angularVelocity += slide * 20 / b.mass;
        }
        return true;
    }

    void Walls(DiscBody b)
    {
        if (bounds is not { } r) return;
        var p = b.node.LocalPosition;
        if (p.X - b.radius < r.Left) { p.X = r.Left + b.radius; b.velocity.X = Math.Abs(b.velocity.X) * restitution; }
        if (p.X + b.radius > r.Right) { p.X = r.Right - b.radius; b.velocity.X = -Math.Abs(b.velocity.X) * restitution; }
        if (p.Y - b.radius < r.Bottom) { p.Y = r.Bottom + b.radius; b.velocity.Y = Math.Abs(b.velocity.Y) * restitution; }
        if (p.Y + b.radius > r.Top) { p.Y = r.Top - b.radius; b.velocity.Y = -Math.Abs(b.velocity.Y) * restitution; }
        b.node.LocalPosition = p;
    }

    static void Report(DiscBody self, DiscBody other)
    {
        foreach (var c in self.node.Components.ToArray())
            if (c is ICollisionReceiver r && c.isActiveAndEnabled) Runtime.Guard(() => r.OnCollisionEnter2D(other), c.GetType().Name);
    }
}
