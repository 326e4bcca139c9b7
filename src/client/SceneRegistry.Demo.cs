/*
 * Draws a coloured full-screen background, a rounded panel and a button, and lets a click change
 * the panel's colour. Build makes the nodes and points the button's Clickable at
 * OnPlayButtonClick, which moves the colour index on and recolours the panel's Box. Build has to
 * fill the panel field before a click arrives, since the handler reads it without a null check.
 */
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client;

public static partial class SceneRegistry
{
    // A stand-in first scene: enough to see that the window draws and that a press reaches a handler.
    static void Demo(Scene scene) => DemoScreen.Build();
}

sealed class DemoScreen : Component
{
    static readonly SKColor[] PanelColours = [new(0xF2, 0xB1, 0x34), new(0x3F, 0xB8, 0xAF), new(0xE8, 0x5D, 0x75)];

    public Node panel = null!;
    public Node PlayButton = null!;
    int colour;

    public static void Build()
    {
        var root = new Node("DemoCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<Box>(b => { b.color = new SKColor(0x12, 0x3B, 0x52); b.fill = true; });
        root.AddComponent<DemoScreen>(d =>
        {
            d.panel = new Node("panel", root) { Size = new Vector2(420, 420), LocalPosition = new Vector2(0, 120) };
            d.panel.AddComponent<Box>(b => { b.color = PanelColours[0]; b.radius = 36; });
            d.PlayButton = new Node("PlayButton", root) { Size = new Vector2(300, 96), LocalPosition = new Vector2(0, -260) };
            d.PlayButton.AddComponent<Box>(b => { b.color = new SKColor(0x2E, 0xA0, 0x4F); b.radius = 48; b.raycastTarget = true; });
            d.PlayButton.AddComponent<Clickable>(c => c.onClick = d.OnPlayButtonClick);
        });
    }

    void OnPlayButtonClick()
    {
        // The remainder wraps the index: three clicks from 0 give 1, 2 and 0 again, so the lookup
        // below stays inside the array.
        colour = (colour + 1) % PanelColours.Length;
        panel.GetComponent<Box>()!.color = PanelColours[colour];
    }

    /// <summary>A filled rectangle, rounded when asked; with <c>fill</c> it covers the whole screen.</summary>
    sealed class Box : Graphic
    {
        public float radius;
        public bool fill;

        protected override void Draw(SKCanvas canvas, SKRect rect)
        {
            using var paint = new SKPaint { Color = color, IsAntialias = true };
            // DrawPaint floods the canvas and ignores rect and radius, so the background needs no
            // size of its own; the other boxes are drawn from their rectangle.
            if (fill) canvas.DrawPaint(paint);
            else canvas.DrawRoundRect(rect, radius, radius, paint);
        }
    }

    sealed class Clickable : Component, IPointerClickHandler
    {
        public Action? onClick;
        public void OnPointerClick(PointerEvent e) => onClick?.Invoke();
    }
}
