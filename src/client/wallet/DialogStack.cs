using Korvine.Engine;

namespace Korvine.Client.Wallet;

/// <summary>
/// Of the scene's open dialogs only the topmost is drawn. A form opened from another then stands alone over the
/// dimmed lobby, instead of showing the title plaques and edges of those beneath round its own. The ones beneath
/// stay open, only undrawn, and come back as soon as the one above them closes.
/// </summary>
public sealed class DialogStack : Component
{
    /// <summary>The lobby's stack, for sheets that platform stand-ins open over it.</summary>
    public static DialogStack? Instance { get; private set; }

    readonly List<(Node Dialog, CanvasGroup Group)> dialogs = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // The shared message dialogs open over wallet forms too.
    protected override void Start() => Track(Core.InfoScreen.Instance?.canvas, Core.WarningScreen.instance?.canvas);

    /// <summary>Takes in every dialog under these nodes: a dialog is a node whose frame is a panel.</summary>
    public void Track(params Node?[] roots)
    {
        dialogs.RemoveAll(d => !d.Dialog);
        foreach (var root in roots)
            if (root) Collect(root!);
    }

    void Collect(Node n)
    {
        if (n.Children.Any(c => c.name == "Frame" && c.GetComponent<Panel>() != null))
        {
            if (dialogs.All(d => d.Dialog != n)) dialogs.Add((n, n.GetComponent<CanvasGroup>() ?? n.AddComponent<CanvasGroup>()));
            return;
        }
        foreach (var c in n.Children) Collect(c);
    }

    protected override void LateUpdate()
    {
        (Node Dialog, CanvasGroup Group)? top = null;
        foreach (var d in dialogs)
            if (d.Dialog && d.Dialog.activeInHierarchy && (top == null || Above(d.Dialog, top.Value.Dialog))) top = d;
        foreach (var d in dialogs)
            if (d.Group) d.Group.alpha = top == null || d.Dialog == top.Value.Dialog ? 1 : 0;
    }

    /// <summary>Whether <paramref name="a"/> is drawn over <paramref name="b"/>: a later canvas, or later in the same one.</summary>
    static bool Above(Node a, Node b)
    {
        var (ca, cb) = (CanvasOf(a), CanvasOf(b));
        if (ca != cb) return (ca?.sortingOrder ?? 0) > (cb?.sortingOrder ?? 0);
        var (pa, pb) = (Path(a), Path(b));
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i] > pb[i];
        return pa.Count > pb.Count;
    }

    static Canvas? CanvasOf(Node n)
    {
        for (Node? p = n; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    static List<int> Path(Node n)
    {
        var path = new List<int>();
        for (Node? p = n; p != null; p = p.Parent) path.Insert(0, p.GetSiblingIndex());
        return path;
    }
}
