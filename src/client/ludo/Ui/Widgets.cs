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

/// <summary>A line of text centred (or aligned) in its node's rectangle, shrunk to fit its width.</summary>
public sealed class Label : Graphic
{
    string value = "";
    public float fontSize = 40;
    public bool bold = true;
    public bool serif;
    public SKTextAlign align = SKTextAlign.Center;

    public string text { get => value; set { if (this.value != value) { this.value = value ?? ""; SetDirty(); } } }

    static readonly Dictionary<(bool, bool), SKTypeface> faces = [];

    internal static SKTypeface Typeface(bool bold, bool body)
    {
        if (faces.TryGetValue((bold, body), out var f)) return f;
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        f = SKTypeface.FromFamilyName(body ? "Noto Sans" : "Quicksand", style) ?? SKTypeface.Default;
        if (!body && f.FamilyName != "Quicksand") f = SKTypeface.FromFamilyName("Noto Sans", style) ?? f;
        faces[(bold, body)] = f;
        return f;
    }

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (value.Length == 0) return;
        using var font = new SKFont(Typeface(bold, serif), fontSize);
        var width = font.MeasureText(value);
        if (width > rect.Width && width > 0) font.Size = fontSize * rect.Width / width;
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        var x = align switch { SKTextAlign.Left => rect.Left, SKTextAlign.Right => rect.Right, _ => rect.MidX };
        var y = rect.MidY + font.Size * 0.35f;
        canvas.DrawText(value, x, y, align, font, paint);
    }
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

/// <summary>A burst of sparks from the node's centre, drawn in its own units.</summary>
public sealed class SparkBurst : Graphic
{
    readonly List<(Vector2 P, Vector2 V, SKColor C, float R)> sparks = [];
    float age = -1;
    public float lifetime = 1.2f;
    public int count = 36;
    public float speed = 500;
    public SKColor[] colours = [new(255, 197, 61), new(255, 233, 163), new(255, 246, 224)];

    public void Play()
    {
        sparks.Clear();
        var rng = new System.Random(count * 7919 + Time.frameCount);
        for (var i = 0; i < count; i++)
        {
            var a = (float)(rng.NextDouble() * Math.PI * 2);
            var s = speed * (0.4f + (float)rng.NextDouble() * 0.6f);
            sparks.Add((Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * s, colours[i % colours.Length], 6 + (float)rng.NextDouble() * 8));
        }
        age = 0;
        SetDirty();
    }

    public bool isPlaying => age >= 0 && age < lifetime;

    protected override void Update()
    {
        if (age < 0) return;
        age += Time.deltaTime;
        if (age >= lifetime) { age = -1; sparks.Clear(); }
        SetDirty();
    }

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (age < 0) return;
        var k = age / lifetime;
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var (p, v, c, r) in sparks)
        {
            var at = p + v * age + new Vector2(0, -300) * age * age;
            paint.Color = c.WithAlpha((byte)(255 * (1 - k)));
            canvas.DrawCircle(rect.MidX + at.X, rect.MidY - at.Y, r * (1 - 0.5f * k), paint);
        }
    }
}
