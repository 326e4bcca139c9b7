using System.Security.Cryptography;

namespace Korvine.Sandbox;

/// <summary>Every die the server throws. Tests queue the values to come; without a queue the throw is random.</summary>
sealed class Dice
{
    readonly Lock gate = new();
    readonly Queue<int> queued = new();

    public int Roll()
    {
        lock (gate)
            if (queued.TryDequeue(out var value))
                return value;
        return RandomNumberGenerator.GetInt32(1, 7);
    }

    public void Queue(IEnumerable<int> values)
    {
        lock (gate)
            foreach (var value in values)
            {
                if (value is < 1 or > 6)
                    throw new ArgumentOutOfRangeException(nameof(values), value, "a die shows 1 to 6");
                queued.Enqueue(value);
            }
    }

    public void Clear()
    {
        lock (gate)
            queued.Clear();
    }
}
