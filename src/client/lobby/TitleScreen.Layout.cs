using System.Numerics;
using System.Reflection;
using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

/// <summary>
/// Marks <c>void Build...(Node canvas)</c> of the title screen as the builder of a lobby panel. Each area adds its
/// panels from its own partial file; the screen finds them all when it is built.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LobbyPanelAttribute : Attribute;

// The title scene: one canvas whose panels slide in and out, and the dialogs over them.
public sealed partial class TitleScreen
{
    /// <summary>The top bar's row and the bottom bar, where other areas put their lobby buttons.</summary>
    public Node LobbyTopBar = null!, LobbyBottomBar = null!, TitleButtons = null!;

    [Scene(1, "TitleScreen")]
    static void Build(Scene scene)
    {
        var canvas = TitleCanvas("TitleCanvas");
        canvas.Add(Backdrop());
        canvas.AddComponent<TitleScreen>(t => t.BuildLayout(canvas));
        Core.CoreServices.CreateSceneDialogs();
    }

    void BuildLayout(Node canvas)
    {
        canvas.Add(BuildLobby(), BuildTitlePanel(), BuildLoginPanel(), BuildLoginCodePanel(), BuildAccountCodePanel());
        BuildLaunchDialogs(canvas);
        BuildAccountDialogs(canvas);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in typeof(TitleScreen).GetMethods(flags))
            if (m.GetCustomAttribute<LobbyPanelAttribute>() != null) m.Invoke(this, [canvas]);
        BuildFeatureSwitches(canvas);
        canvas.Add(ExitUI = BuildExitDialog());
        // Every dialog of the scene stacks as the wallet's do: one opened from another stands alone over the dim.
        canvas.GetComponent<Wallet.DialogStack>()?.Track(canvas);
    }

    // ----- small builders shared by the layout files

    /// <summary>A panel the size of the reference screen, centred: the unit that slides, so it is placed by position alone.</summary>
    static Node Screenful(string name, params object[] children) => new Node(name) { Size = new Vector2(540 * TitleUnitsPerPx, TitleHeight) }.Add(children);

    /// <summary>Puts a node at a point of its parent given in look px from the top left of a 540 x 960 screen.</summary>
    static Node At(Node n, float leftPx, float topPx)
    {
        n.Pivot = new Vector2(0, 1);
        return n.Pin(0, 1, P(leftPx), -P(topPx));
    }

    static Text Line(string text, TextStyle style, float widthPx = 508, TextAnchor align = TextAnchor.MiddleLeft, string? name = null)
    {
        var t = Label(text, style, align, widthPx);
        if (name != null) t.node.name = name;
        return t;
    }

    /// <summary>A text input in a well, with its placeholder.</summary>
    static InputField Field(string name, string placeholder, float widthPx = 508)
    {
        var n = new Node(name) { Size = P(widthPx, 50) };
        n.AddComponent<Shape>(s => s.style = WellStyle with { Stroke = Palette.PanelEdge, StrokeWidth = P(1.5f) });
        var input = n.AddComponent<InputField>(i => { i.placeholder = placeholder; i.fontSize = P(InputText.SizePx); i.padding = P(14); });
        return input;
    }

    /// <summary>A list to choose from, showing its choice.</summary>
    static Dropdown Picker(string name, float widthPx = 508)
    {
        var n = new Node(name) { Size = P(widthPx, 50) };
        var face = n.AddComponent<Shape>(s => s.style = WellStyle with { Stroke = Palette.PanelEdge, StrokeWidth = P(1.5f) });
        var caption = Label("", InputText, TextAnchor.MiddleLeft);
        caption.node.SetParent(n);
        caption.node.Stretch(P(14), 0, P(40), 0);
        var chevron = Label("▾", InputText.With(Palette.Gold), TextAnchor.MiddleCenter);
        chevron.node.SetParent(n);
        chevron.node.Size = P(30, 50);
        chevron.node.Pin(1, 0.5f, -P(22));
        return n.AddComponent<Dropdown>(d => { d.captionText = caption; d.targetGraphic = face; d.fontSize = P(16); d.itemHeight = P(40); d.itemPadding = P(12); });
    }

    // The board's colour order: a toggle's position is the colour index the match scenes read.
    static readonly string[] TokenArt = ["token-red", "token-blue", "token-yellow", "token-green"];

    /// <summary>Four token toggles of which one is on: the colour choice of a launch.</summary>
    static Node ColourRow(string name, List<Toggle> into)
    {
        var row = EvenRow(64, 12).Named(name);
        for (var i = 0; i < 4; i++)
        {
            var cell = new Node(TokenArt[i]) { Size = P(60, 60) };
            var ring = cell.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.Well], Radius = P(14), Stroke = Palette.PanelEdge, StrokeWidth = P(2) });
            var art = new Node("art", cell).Stretch(P(12), P(8), P(12), P(8));
            art.AddComponent<Image>(im => { im.sprite = Art.Sprite(TokenArt[i]); im.preserveAspect = true; });
            var toggle = cell.AddComponent<Toggle>(t => t.targetGraphic = ring);
            into.Add(toggle);
            row.Add(cell);
        }
        foreach (var t in into)
        {
            var own = t;
            own.onValueChanged.Add(on =>
            {
                if (on) foreach (var other in into) if (other != own) other.isOn = false;
                var ring = own.GetComponent<Shape>()!;
                ring.style = ring.style with { Stroke = on ? Palette.Gold : Palette.PanelEdge, StrokeWidth = P(on ? 3 : 2) };
            });
        }
        into[0].isOn = true;
        return row;
    }

    /// <summary>A button that passes an argument to its handler; the driver sees "Handler:argument".</summary>
    static Button WithArgument(Button b, string handler, object argument)
    {
        b.node.name = $"{handler}:{argument}";
        b.node.Action = $"{handler}:{argument}";
        return b;
    }

    static Node Hidden(Node n)
    {
        n.SetActive(false);
        return n;
    }

}
