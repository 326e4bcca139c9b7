using System.Numerics;

namespace Korvine.Engine;

/// <summary>The engine's one uniform random source, for the main thread. Seed it to replay a run.</summary>
public static class Random
{
    static System.Random source = new();

    /// <summary>Restarts the sequence of draws from a seed.</summary>
    public static void InitState(int seed) => source = new System.Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : source.Next(min, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float value => (float)(source.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A point in the unit circle, evenly spread.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = Range(0f, 2 * MathF.PI);
            var r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    /// <summary>A seed for a generator of its own (a particle system's), drawn from this one.</summary>
    internal static int NextSeed() => source.Next();
}
