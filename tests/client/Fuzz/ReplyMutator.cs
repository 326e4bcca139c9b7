using System.Text.Json.Nodes;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// Spoils a good reply the ways a broken or hostile server would: a key dropped, a value of another kind, a number out of
/// range, the text cut short, or a value grown huge. The same seed always spoils the same way.
/// </summary>
sealed class ReplyMutator(int seed)
{
    readonly Random random = new(seed);

    public static int Runs(int slice, int soak) => Environment.GetEnvironmentVariable("KORVINE_SOAK") == "1" ? soak : slice;

    public static bool IsJson(string text)
    {
        try { return JsonNode.Parse(text) != null; }
        catch (System.Text.Json.JsonException) { return false; }
    }

    /// <summary>The kinds of spoiling: cut short, a key dropped, another kind, out of range, null, oversized.</summary>
    public const int Kinds = 6;

    public string Mutate(string good) => Mutate(good, random.Next(Kinds));

    /// <summary>Spoils in the one way given, at a place the seed picks.</summary>
    public string Mutate(string good, int kind)
    {
        if (kind == 0) return good[..random.Next(good.Length)];
        var root = JsonNode.Parse(good)!;
        var places = new List<(JsonNode Parent, object Key)>();
        Collect(root, places);
        if (places.Count == 0) return kind == 5 ? new string('9', 100_000) : "[]";
        var (parent, key) = places[random.Next(places.Count)];
        if (kind == 1)
        {
            if (parent is JsonObject o) o.Remove((string)key);
            else ((JsonArray)parent).RemoveAt((int)key);
        }
        else Set(parent, key, kind switch
        {
            2 => OtherKind(),
            3 => OutOfRange(),
            4 => null,
            _ => Oversized(),
        });
        return root.ToJsonString();
    }

    static void Collect(JsonNode node, List<(JsonNode, object)> places)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToList())
            {
                places.Add((o, k));
                if (v != null) Collect(v, places);
            }
        else if (node is JsonArray a)
            for (var i = 0; i < a.Count; i++)
            {
                places.Add((a, i));
                if (a[i] is { } v) Collect(v, places);
            }
    }

    static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }

    JsonNode OtherKind() => random.Next(5) switch
    {
        0 => "x",
        1 => true,
        2 => new JsonArray(1, "a"),
        3 => new JsonObject { ["k"] = 1 },
        _ => 1.5,
    };

    JsonNode OutOfRange() => random.Next(6) switch
    {
        0 => -1,
        1 => int.MaxValue,
        2 => long.MinValue,
        3 => 1e300,
        4 => "99999999999999999999",
        _ => "NaN",
    };

    JsonNode Oversized() => random.Next(2) == 0
        ? new string('W', 100_000)
        : new JsonArray([.. Enumerable.Range(0, 10_000).Select(i => (JsonNode)i)]);
}
