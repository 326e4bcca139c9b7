/*
 * Tries out engine and library features in small components that share no state. Those with
 * behaviour run it from an engine callback, except PlanetTest, which acts when Show is called;
 * Test, Standlone and GSignUp are empty.
 */
using System.Globalization;
using System.Text.Json;
using Korvine.Engine;

namespace Korvine.Client.Widgets;

// Small scripts for trying things out in a scene; nothing in the game relies on them.

public sealed class Test : Component { }

public sealed class Standlone : Component { }

public sealed class GSignUp : Component { }

public sealed class TestPos : Component
{
    protected override void Start() =>
        Debug.Log(FormattableString.Invariant($"{node.name} position {node.Position} local {node.LocalPosition}"));
}

public sealed class SortDemo : Component
{
    /// <summary>
    /// Start replaces this list with a new sorted one, in which "9" comes before "10" because names
    /// are compared as numbers.
    /// </summary>
    public List<Node> nodes = [];

    // Names that are not whole numbers sort first, in their present order.
    protected override void Start() =>
        nodes = [.. nodes.OrderBy(n => int.TryParse(n.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : int.MinValue)];
}

public sealed class ArrayTes : Component
{
    public string text = "[]";

    protected override void Start()
    {
        List<Dictionary<string, JsonElement>>? list;
        try { list = JsonSerializer.Deserialize<List<Dictionary<string, JsonElement>>>(text); }
        catch (JsonException e) { Debug.Log("ArrayTes: " + e.Message); return; }
        // The JSON text null parses without an error to a null list, which is counted as empty.
        list ??= [];
        Debug.Log(list.Count.ToString(CultureInfo.InvariantCulture));
        if (list.Count > 0 && list[0].TryGetValue("Code", out var code)) Debug.Log(code.ToString());
    }
}

public sealed class BackgroundTest : Component
{
    protected override void OnApplicationFocus(bool focused) => Debug.Log((focused ? "Back " : "Exit ") + focused);
}

public sealed record Planet(string name, Node model, Node info);

public sealed class PlanetTest : Component
{
    public List<Planet> planets = [];

    /// <summary>
    /// Shows the model and info of the planets whose name equals the given one, case included, and
    /// hides the rest; an unknown name hides them all.
    /// </summary>
    public void Show(string name)
    {
        foreach (var p in planets)
        {
            p.model.SetActive(p.name == name);
            p.info.SetActive(p.name == name);
        }
    }
}

public sealed class LoadNewLevel : Component
{
    protected override void Start() => SceneManager.LoadScene(1);
}
