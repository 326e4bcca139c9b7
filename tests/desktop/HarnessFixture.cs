/*
 * Builds a canvas of test controls and records what happens to them as short words in Log. Load
 * registers the scene and loads it, and Build then creates the nodes, keeping the lamp and the
 * name field in statics for OnOkButtonClick and NameText. Clicks, back presses, pauses and focus
 * changes all go through Note, and Events returns them joined by commas in the order they came.
 * The remaining entry points let a test read or hold the game's time and bring in a node late.
 */
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Desktop.Tests;

/// <summary>
/// A scene built inside a harness client (through <c>Client.Invoke</c>), so its statics are that client's own.
/// Each control shows one case of the driver's rules.
/// </summary>
static class HarnessFixture
{
    public static readonly SKColor OkColour = new(0x20, 0xC0, 0x40);
    public static readonly List<string> Log = [];
    static Box? lamp;
    static InputField? nameField;

    public static void Load()
    {
        SceneManager.Register(40, "Fixture", _ => Build());
        SceneManager.LoadScene("Fixture");
    }

    // A window test reads these from its own thread while the window's thread may add.
    public static string Events()
    {
        lock (Log) return string.Join(",", Log);
    }

    static void Note(string what)
    {
        lock (Log) Log.Add(what);
    }

    /// <summary>
    /// Returns an empty string until Build has created the field.
    /// </summary>
    public static string NameText() => nameField?.text ?? "";

    public static float GameTime() => Time.time;
    public static void HoldTime(bool hold) => Korvine.Client.App.Host.HoldTime(hold);

    static void Build()
    {
        var root = new Node("FixtureCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<Recorder>();
        Input.BackPressed += () => Note("back");
        // Placed by the layout pass alone: in the top right corner, 40 in from each edge.
        var anchored = new Node("Anchored", root) { Size = new Vector2(40, 40) };
        anchored.AddComponent<Anchors>(a => { a.min = a.max = Vector2.One; a.offsetMin = new(-40, -40); });
        anchored.AddComponent<Label>(l => l.text = "corner");
        var lampNode = new Node("Lamp", root) { Size = new Vector2(80, 80), LocalPosition = new(-200, 380) };
        lamp = lampNode.AddComponent<Box>(b => b.color = SKColors.DarkRed);
        Button(root, "OkButton", new(0, 300), OnOkButtonClick, OkColour);

        Button(root, "CoveredButton", new(0, 150), OnCoveredClick, SKColors.Gray);
        // Has the place and size of CoveredButton and is added after it, so it lies on top, and as
        // a raycast target it takes the press. The word "covered" in the log would mean that a
        // press got through.
        var cover = new Node("Cover", root) { Size = new Vector2(200, 60), LocalPosition = new(0, 150) };
        cover.AddComponent<Box>(b => { b.color = SKColors.Black; b.raycastTarget = true; });

        // This and the hidden button share the OK handler, so a press that wrongly reached either
        // would add an "ok" and switch the lamp.
        Button(root, "DisabledButton", new(0, 50), OnOkButtonClick, SKColors.Gray).interactable = false;
        Button(root, "HiddenButton", new(0, -50), OnOkButtonClick, SKColors.Gray).node.SetActive(false);
        // The node carries an action with an argument, so it can be addressed as "DiceThrow:1" as
        // well as by its node name.
        Button(root, "ArgButton", new(-150, -150), () => Note("dice 1"), SKColors.Blue).node.Action = "DiceThrow:1";

        // Controls by one name: the topmost that can be tapped is the one meant.
        Button(root, "Twin", new(150, -150), () => Note("lower twin"), SKColors.Blue);
        Button(root, "Twin", new(150, -230), () => Note("upper twin"), SKColors.Blue);
        Button(root, "Twin", new(150, -310), () => Note("disabled twin"), SKColors.Blue).interactable = false;

        var label = new Node("txtGreeting", root) { Size = new Vector2(200, 40), LocalPosition = new(-150, -250) };
        label.AddComponent<Label>(l => l.text = "Hello");

        var field = new Node("inpName", root) { Size = new Vector2(200, 60), LocalPosition = new(-150, -350) };
        // The field starts with text so that a test can tell replacing it from adding to it.
        nameField = field.AddComponent<InputField>(f => { f.text = "old"; f.raycastTarget = true; });
        var digits = new Node("inpMobile", root) { Size = new Vector2(200, 60), LocalPosition = new(-150, -420) };
        // Accepts digits only and at most ten of them, the case in which typed text may differ
        // from what the field keeps.
        digits.AddComponent<InputField>(f => { f.contentType = ContentType.Digits; f.characterLimit = 10; f.raycastTarget = true; });
    }

    static void OnOkButtonClick()
    {
        Note("ok");
        // Switches between two colours, so a click shows in the picture as well as in the log, and
        // a second click restores dark red.
        lamp!.color = lamp.color == SKColors.DarkRed ? SKColors.Gold : SKColors.DarkRed;
    }

    static void OnCoveredClick() => Note("covered");

    /// <summary>
    /// The call is delayed by one second and finds its method by name on the Recorder, so the scene
    /// must be built first. The node is absent until then, which gives a wait something to wait
    /// for.
    /// </summary>
    public static void ShowLate() =>
        Runtime.FindFirst<Recorder>()!.Invoke(nameof(Recorder.AddLateNode), 1f);

    static Button Button(Node parent, string name, Vector2 at, Action onClick, SKColor colour)
    {
        var node = new Node(name, parent) { Size = new Vector2(200, 60), LocalPosition = at };
        node.AddComponent<Box>(b => b.color = colour);
        var button = node.AddComponent<Button>(b => b.colors = null);
        button.onClick.AddListener(onClick);
        return button;
    }

    sealed class Box : Graphic
    {
        protected override void Draw(SKCanvas canvas, SKRect rect)
        {
            using var paint = new SKPaint { Color = color };
            canvas.DrawRect(rect, paint);
        }
    }

    sealed class Label : Component
    {
        public string text = "";
    }

    /// <summary>
    /// Sits on the canvas node to receive the pause and focus callbacks, and AddLateNode hangs its
    /// node below that same canvas.
    /// </summary>
    sealed class Recorder : Component
    {
        protected override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool focused) => Note(focused ? "focus" : "blur");

        public void AddLateNode()
        {
            var n = new Node("LateNode", node) { Size = new Vector2(50, 50), LocalPosition = new(0, 400) };
            n.AddComponent<Box>();
        }
    }
}
