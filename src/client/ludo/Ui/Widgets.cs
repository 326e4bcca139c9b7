using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo.Ui;

/// <summary>A picture drawn in code, the board scenes' sprite. Its name is what callers read back (die faces "1" to "6").</summary>
public abstract class Face(string name)
{
    public string name { get; } = name;
    public abstract void Draw(SKCanvas canvas, SKRect rect, SKColor tint);

    public static Face Of(string name, Action<SKCanvas, SKRect, SKColor> draw) => new DelegateFace(name, draw);

    sealed class DelegateFace(string name, Action<SKCanvas, SKRect, SKColor> draw) : Face(name)
    {
        public override void Draw(SKCanvas canvas, SKRect rect, SKColor tint) => draw(canvas, rect, tint);
    }
}

/// <summary>Shows a <see cref="Face"/> in its node's rectangle; its colour tints it.</summary>
public sealed class FaceImage : Graphic
{
    Face? face;
    public Face? sprite { get => face; set { if (face != value) { face = value; SetDirty(); } } }

    protected override void Draw(SKCanvas canvas, SKRect rect) => face?.Draw(canvas, rect, color);
}

/// <summary>A control that runs its listeners on a click while it is interactable.</summary>
public sealed class PressButton : Component, IPointerClickHandler
{
    readonly List<Action> listeners = [];
    bool canPress = true;
    public Graphic? targetGraphic;

    public bool interactable
    {
        get => canPress;
        set { canPress = value; if (targetGraphic != null) targetGraphic.color = value ? SKColors.White : new SKColor(200, 200, 200); }
    }

    public void AddListener(Action action) => listeners.Add(action);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>What a click does; the driver and the tests press through here too.</summary>
    public void Press()
    {
        if (!canPress || !isActiveAndEnabled) return;
        foreach (var l in listeners.ToArray()) Runtime.Guard(l, $"{node.name} click");
    }

    public void OnPointerClick(PointerEvent e) => Press();
}
