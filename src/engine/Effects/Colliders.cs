using System.Numerics;

namespace Korvine.Engine;

/// <summary>Makes a world-space node take presses inside a box; the node's handlers (or its parents') get them.</summary>
public sealed class BoxCollider2D : Component, IHitTarget
{
    /// <summary>Local units; zero takes the node's size.</summary>
    public Vector2 size;
    /// <summary>The box's centre from the node's origin.</summary>
    public Vector2 offset;

    public bool TakesHits => true;

    public bool HitTest(Vector2 local)
    {
        if (size == Vector2.Zero) return node.LocalRect.Contains(local - offset);
        var d = local - offset;
        return MathF.Abs(d.X) <= size.X / 2 && MathF.Abs(d.Y) <= size.Y / 2;
    }
}

/// <summary>Makes a world-space node take presses inside a circle.</summary>
public sealed class CircleCollider2D : Component, IHitTarget
{
    /// <summary>Local units; zero takes half the node's smaller side.</summary>
    public float radius;
    public Vector2 offset;

    public bool TakesHits => true;

    public bool HitTest(Vector2 local)
    {
        var r = radius > 0 ? radius : MathF.Min(node.Size.X, node.Size.Y) / 2;
        return Vector2.DistanceSquared(local, offset) <= r * r;
    }
}
