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
