/*
 * Supplies the Ludo scenes with colours, painting routines and Face objects built from drawing
 * delegates. Skin gathers one colour's token, backgrounds, ring and dice into a PlayerColor, and
 * Skins does so for the four colours. The Face makers either draw a named sprite through
 * DrawFitted or paint shapes with the Fill, Stroke and Vertical helpers. Colour numbers run from 0
 * to 3 and index both Seat and colourNames, so those two arrays must keep the same order. Nothing
 * here changes after start-up, and paints are created and disposed within each draw.
 */
using Korvine.Client.Look;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo;

/// <summary>The Ludo scenes' pictures: the four colour skins, dice, hearts, badges, all drawn in code or from our SVG art.</summary>
public static class LudoArt
{
    public static readonly SKColor Cream = SKColor.Parse("#FFF6E0");
    public static readonly SKColor Muted = SKColor.Parse("#A9CFD2");
    public static readonly SKColor OnGold = SKColor.Parse("#33200E");
    public static readonly SKColor GoldLight = SKColor.Parse("#FFE9A3"), Gold = SKColor.Parse("#FFC53D"), GoldDark = SKColor.Parse("#F0961A");
    public static readonly SKColor PanelTop = SKColor.Parse("#14505E"), PanelBottom = SKColor.Parse("#0C3444"), PanelEdge = SKColor.Parse("#2F7C86");
    public static readonly SKColor Well = SKColor.Parse("#07222F");

    /// <summary>Light, base and dark of red, blue, yellow and green, in colour order.</summary>
    public static readonly (SKColor Light, SKColor Base, SKColor Dark)[] Seat =
    [
        (SKColor.Parse("#FF938A"), SKColor.Parse("#E8434E"), SKColor.Parse("#941B33")),
        (SKColor.Parse("#8CC6FF"), SKColor.Parse("#2F7DEB"), SKColor.Parse("#17408F")),
        (SKColor.Parse("#FFE78F"), SKColor.Parse("#F9B81F"), SKColor.Parse("#96590A")),
        (SKColor.Parse("#86EBAE"), SKColor.Parse("#1FA863"), SKColor.Parse("#0B5E3C")),
    ];

    /// <summary>
    /// Index-matched to Seat and joined into sprite names, so colour 2 gives "token-yellow".
    /// Renaming an entry means renaming the art with it.
    /// </summary>
    static readonly string[] colourNames = ["red", "blue", "yellow", "green"];

    /// <summary>Draws a sprite fitted (aspect kept) and centred in the rectangle, tinted unless the tint is white.</summary>
    public static void DrawFitted(SKCanvas canvas, Sprite sprite, SKRect rect, SKColor tint)
    {
        // Aspect is width over height. The narrower limit wins: a square sprite in a 100 by 50
        // rectangle gets w = min(100, 50) = 50 and h = 50, centred with 25 free on either side.
        var aspect = sprite.aspect;
        var w = Math.Min(rect.Width, rect.Height * aspect);
        var h = w / aspect;
        var dest = SKRect.Create(rect.MidX - w / 2, rect.MidY - h / 2, w, h);
        // Modulate multiplies each channel by the tint, so white would change nothing and the
        // filter is skipped. A null in a using declaration is simply not disposed.
        using var paint = tint == SKColors.White ? null : new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
        sprite.Draw(canvas, dest, paint);
    }

    /// <summary>Fills the whole rectangle, keeping the picture's shape and cutting what reaches past it.</summary>
    public static void DrawCovering(SKCanvas canvas, Sprite sprite, SKRect rect, bool cache = true)
    {
        var aspect = sprite.aspect;
        // Max where DrawFitted uses Min: a square picture in a 100 by 50 rectangle becomes 100 by
        // 100, and the clip below removes 25 from the top and from the bottom.
        var w = Math.Max(rect.Width, rect.Height * aspect);
        var h = w / aspect;
        canvas.Save();
        canvas.ClipRect(rect);
        var dest = SKRect.Create(rect.MidX - w / 2, rect.MidY - h / 2, w, h);
        if (cache) sprite.Draw(canvas, dest);
        else sprite.DrawUncached(canvas, dest);
        canvas.Restore();
    }

    /// <summary>
    /// The sprite is looked up by name inside both delegates, at each draw and each readiness
    /// check, rather than held from the time the Face is made.
    /// </summary>
    public static Face Svg(string name) => Face.Of(name, (c, r, t) => DrawFitted(c, Art.Sprite(name), r, t), () => Art.Sprite(name).IsReady);

    /// <summary>A picture cut to a circle, as avatars are shown.</summary>
    public static Face Round(Korvine.Engine.Sprite picture) => Face.Of(picture.name, (c, r, t) =>
    {
        c.Save();
        // Radii of half the width and half the height make a circle only in a square rectangle;
        // otherwise the cut is an ellipse. The picture is stretched to the rectangle and takes no
        // tint.
        c.ClipRoundRect(new SKRoundRect(r, r.Width / 2, r.Height / 2), antialias: true);
        picture.Draw(c, r);
        c.Restore();
    }, () => picture.IsReady);

    public static Face Token(int colour) => Svg("token-" + colourNames[colour]);

    public static Face Avatar(string animal) => Svg("avatar-" + animal);

    // ----- skins

    public static PlayerColor Skin(int colour)
    {
        // A colour outside 0 to 3 throws here, before anything is built.
        var (light, @base, dark) = Seat[colour];
        var skin = new PlayerColor
        {
            PlayerCoucki = Token(colour),
            PlayerBG = Face.Of("bg", (c, r, t) => Panel(c, r, t)),
            PlayerTimerBg = Face.Of("timer", (c, r, t) => Pill(c, r, Well.WithAlpha(220), PanelEdge)),
            PlayerRing = Face.Of("ring", (c, r, t) => Ring(c, r, light, @base)),
            PlayerBoard = Face.Of("board", (c, r, t) => Glow(c, r, t)),
            DiceDefault = Die(0, colour, 0, "0"),
            Playernamecolor = Cream,
        };
        // Added in order 1 to 6, so in a list that starts empty face v sits at index v - 1. The
        // blank die is kept apart, in DiceDefault.
        for (var v = 1; v <= 6; v++) skin.DiceVal.Add(Die(v, colour, 0, v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Six rolling frames show faces 1 to 6, each tilted 12 degrees further than the last: 18,
        // 30, 42, 54, 66, 78.
        for (var k = 0; k < 6; k++) skin.DiceAni.Add(Die(k + 1, colour, 18 + 12 * k, "roll" + k));
        return skin;
    }

    public static List<PlayerColor> Skins() => [.. Enumerable.Range(0, 4).Select(Skin)];

    // ----- pieces

    static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true };

    static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w };

    /// <summary>
    /// No stop positions are given, so the colours are spread evenly from top to bottom; with
    /// three, the middle one falls at half height.
    /// </summary>
    static SKShader Vertical(SKRect r, params SKColor[] colours) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), colours, SKShaderTileMode.Clamp);

    public static void Panel(SKCanvas c, SKRect r, SKColor tint, float radius = 66)
    {
        using (var shadow = Fill(SKColor.Parse("#020A14").WithAlpha(128)))
        {
            // The blurred shadow is painted first and 20 lower, so it reaches outside the
            // rectangle and the panel body then covers its middle.
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20);
            c.DrawRoundRect(Offset(r, 0, 20), radius, radius, shadow);
        }
        using var p = Fill(SKColors.White);
        // The shader supplies the colour; the white paint beneath contributes only its full alpha.
        p.Shader = Vertical(r, PanelTop, PanelBottom);
        c.DrawRoundRect(r, radius, radius, p);
        using var edge = Stroke(PanelEdge, 5);
        // A stroke is centred on its outline, so insetting by half the width of 5 keeps the outer
        // edge on the rectangle.
        c.DrawRoundRect(Inset(r, 2.5f), radius, radius, edge);
    }

    /// <summary>The turn highlight: a gold edge over a soft glow, its strength carried by the tint's alpha.</summary>
    static void Glow(SKCanvas c, SKRect r, SKColor tint)
    {
        if (tint.Alpha == 0) return;
        // The glow is a little weaker than the edge: tint alpha 255 gives 216 here and 255 below.
        // Being centred on the border and blurred, it spills outside the rectangle.
        using var glow = Stroke(Gold.WithAlpha((byte)(tint.Alpha * 0.85f)), 24);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 26);
        c.DrawRoundRect(r, 66, 66, glow);
        using var edge = Stroke(Gold.WithAlpha(tint.Alpha), 10);
        c.DrawRoundRect(Inset(r, 5), 62, 62, edge);
    }

    static void Ring(SKCanvas c, SKRect r, SKColor light, SKColor @base)
    {
        var rad = Math.Min(r.Width, r.Height) / 2;
        using var p = Fill(SKColors.White);
        p.Shader = Vertical(r, light, @base);
        c.DrawCircle(r.MidX, r.MidY, rad, p);
        using var inner = Fill(Well);
        // The opaque centre leaves a band 12 wide, so a picture meant to sit inside the ring has
        // to be drawn after it.
        c.DrawCircle(r.MidX, r.MidY, rad - 12, inner);
    }

    public static void Pill(SKCanvas c, SKRect r, SKColor fill, SKColor edge)
    {
        var rad = r.Height / 2;
        using var p = Fill(fill);
        c.DrawRoundRect(r, rad, rad, p);
        using var e = Stroke(edge, 4);
        c.DrawRoundRect(Inset(r, 2), rad, rad, e);
    }

    public static void GoldButton(SKCanvas c, SKRect r, bool enabled = true)
    {
        // Low buttons get fully round ends, taller ones stop at 47: height 80 gives 40, height 120
        // gives 47.
        var rad = Math.Min(47, r.Height / 2);
        if (!enabled)
        {
            using var flat = Fill(SKColor.Parse("#27495A"));
            c.DrawRoundRect(r, rad, rad, flat);
            using var edge = Stroke(SKColor.Parse("#375C6C"), 4);
            c.DrawRoundRect(Inset(r, 2), rad, rad, edge);
            return;
        }
        // The darker lip is drawn 13 below and then mostly covered by the face, so the button
        // needs that much free space under its rectangle.
        using (var lip = Fill(SKColor.Parse("#9A560C")))
            c.DrawRoundRect(Offset(r, 0, 13), rad, rad, lip);
        using var face = Fill(SKColors.White);
        face.Shader = Vertical(r, GoldLight, Gold, GoldDark);
        c.DrawRoundRect(r, rad, rad, face);
        var gloss = new SKRect(r.Left + 13, r.Top + 13, r.Right - 13, r.Top + r.Height * 0.42f);
        using var g = Fill(SKColors.White);
        g.Shader = Vertical(gloss, SKColors.White.WithAlpha(140), SKColors.White.WithAlpha(13));
        c.DrawRoundRect(gloss, rad * 0.7f, rad * 0.7f, g);
    }

    public static void RoundButton(SKCanvas c, SKRect r)
    {
        var rad = Math.Min(r.Width, r.Height) / 2;
        using (var lip = Fill(SKColor.Parse("#051A24")))
            c.DrawCircle(r.MidX, r.MidY + 10, rad, lip);
        using var p = Fill(SKColors.White);
        p.Shader = Vertical(r, SKColor.Parse("#237586"), SKColor.Parse("#11475A"));
        c.DrawCircle(r.MidX, r.MidY, rad, p);
        using var e = Stroke(SKColor.Parse("#4FA3A8"), 5);
        c.DrawCircle(r.MidX, r.MidY, rad - 2.5f, e);
    }

    /// <summary>A die: face <paramref name="value"/> (0 is blank), tilted for the rolling frames.</summary>
    public static Face Die(int value, int colour, float tilt, string name) => Face.Of(name, (c, r, t) =>
    {
        // Everything below is a fraction of this side, so the die keeps its proportions at any
        // size. The remaining 14 percent is margin for the shadow and the tilted corners.
        var side = Math.Min(r.Width, r.Height) * 0.86f;
        var box = SKRect.Create(r.MidX - side / 2, r.MidY - side / 2, side, side);
        // The rotation must be undone by the Restore at the end, or later drawing on this canvas
        // would be tilted too.
        c.Save();
        c.RotateDegrees(tilt, r.MidX, r.MidY);
        var rad = side * 0.23f;
        using (var shadow = Fill(SKColor.Parse("#020A14").WithAlpha(110)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, side * 0.06f);
            c.DrawRoundRect(Offset(box, 0, side * 0.08f), rad, rad, shadow);
        }
        using (var body = Fill(SKColors.White))
        {
            body.Shader = Vertical(box, SKColors.White, SKColor.Parse("#F6E6C0"));
            c.DrawRoundRect(box, rad, rad, body);
        }
        using (var edge = Stroke(Seat[colour].Base.WithAlpha(90), side * 0.03f))
            c.DrawRoundRect(Inset(box, side * 0.015f), rad, rad, edge);
        using var pip = Fill(SKColor.Parse("#15164A"));
        // Pips sit on a three by three grid with this spacing. For a side of 100 the outer centres
        // are 27 from the middle with radius 8.5, reaching 35.5 of the available 50.
        var q = side * 0.27f;
        var pr = side * 0.085f;
        foreach (var (x, y) in Pips(value)) c.DrawCircle(box.MidX + x * q, box.MidY + y * q, pr, pip);
        // Pips returns nothing for 0, so the blank die gets a ring in the seat's colour instead.
        if (value == 0)
        {
            using var ring = Stroke(Seat[colour].Base, side * 0.05f);
            c.DrawCircle(box.MidX, box.MidY, side * 0.18f, ring);
        }
        c.Restore();
    });

    /// <summary>
    /// Grid steps from the die's centre, with y growing downwards, so (1, -1) is top right. A value
    /// outside 1 to 6 yields no pips.
    /// </summary>
    static (int, int)[] Pips(int v) => v switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        6 => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
        _ => [],
    };

    public static Face Heart(bool kept) => Face.Of(kept ? "heart" : "heart-lost", (c, r, t) =>
    {
        if (kept) { DrawFitted(c, Art.Sprite("heart"), r, t); return; }
        // The path is roughly 17 units high around the origin. In a 36 by 36 rectangle s is 1 and
        // the doubled scale makes it about 34 high; the outline width is scaled as well.
        var s = Math.Min(r.Width, r.Height) / 36f;
        c.Save();
        c.Translate(r.MidX, r.MidY);
        c.Scale(s * 2);
        using var path = SKPath.ParseSvgPathData("M0 8C-13-1-9-9-4.4-8.6C-2-8.4-.6-7 0-5.4C.6-7 2-8.4 4.4-8.6C9-9 13-1 0 8Z");
        using var fill = Fill(SKColor.Parse("#0A2B3A"));
        c.DrawPath(path, fill);
        using var e = Stroke(SKColor.Parse("#6C98A2"), 1.3f);
        c.DrawPath(path, e);
        c.Restore();
    });

    /// <summary>A finishing badge: a gold medal with its rank.</summary>
    public static Face RankBadge(int rank) => Face.Of("rank" + rank, (c, r, t) =>
    {
        var rad = Math.Min(r.Width, r.Height) / 2;
        // The rim's top edge, 0.08 - 1 = -0.92 of the radius, meets the top of the smaller face,
        // so the rim shows as a crescent that is thickest at the bottom.
        using (var rim = Fill(SKColor.Parse("#9A560C"))) c.DrawCircle(r.MidX, r.MidY + rad * 0.08f, rad, rim);
        using (var face = Fill(SKColors.White))
        {
            face.Shader = Vertical(r, GoldLight, Gold, GoldDark);
            c.DrawCircle(r.MidX, r.MidY, rad * 0.92f, face);
        }
        using var font = new SKFont(Korvine.Engine.Fonts.Typeface(Korvine.Client.Look.Look.Rounded, true), rad * 1.1f);
        using var ink = Fill(OnGold);
        // Text is placed by its baseline, so it is lowered by 0.38 of the radius to look
        // vertically centred.
        c.DrawText(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), r.MidX, r.MidY + rad * 0.38f, SKTextAlign.Center, font, ink);
    });

    /// <summary>The mark of a seat that is out: a muted disc with a cross.</summary>
    public static Face OutBadge() => Face.Of("out", (c, r, t) =>
    {
        var rad = Math.Min(r.Width, r.Height) / 2;
        using (var disc = Fill(SKColor.Parse("#27495A"))) c.DrawCircle(r.MidX, r.MidY, rad, disc);
        using var x = Stroke(SKColor.Parse("#FF6464"), rad * 0.22f);
        x.StrokeCap = SKStrokeCap.Round;
        var d = rad * 0.4f;
        c.DrawLine(r.MidX - d, r.MidY - d, r.MidX + d, r.MidY + d, x);
        c.DrawLine(r.MidX - d, r.MidY + d, r.MidX + d, r.MidY - d, x);
    });

    public static Face Clock() => Face.Of("clock", (c, r, t) =>
    {
        // Half the stroke width of 6 is taken off so that the outline stays inside the rectangle.
        var rad = Math.Min(r.Width, r.Height) / 2 - 3;
        using var e = Stroke(Cream, 6);
        e.StrokeCap = SKStrokeCap.Round;
        c.DrawCircle(r.MidX, r.MidY, rad, e);
        c.DrawLine(r.MidX, r.MidY, r.MidX, r.MidY - rad * 0.6f, e);
        c.DrawLine(r.MidX, r.MidY, r.MidX + rad * 0.45f, r.MidY, e);
    });

    public static Face BackArrow() => Face.Of("back", (c, r, t) =>
    {
        RoundButton(c, r);
        var s = Math.Min(r.Width, r.Height);
        using var e = Stroke(Cream, s * 0.07f);
        e.StrokeCap = SKStrokeCap.Round;
        e.StrokeJoin = SKStrokeJoin.Round;
        var cx = r.MidX; var cy = r.MidY;
        using var door = new SKPathBuilder();
        // The frame starts and ends on its left side and is not closed, leaving the gap through
        // which the arrow's shaft passes. At s = 100 the frame spans x from -2 to 20 and the shaft
        // from -22 to 8.
        door.MoveTo(cx - s * 0.02f, cy - s * 0.2f);
        door.LineTo(cx + s * 0.2f, cy - s * 0.2f);
        door.LineTo(cx + s * 0.2f, cy + s * 0.2f);
        door.LineTo(cx - s * 0.02f, cy + s * 0.2f);
        c.DrawPathOf(door, e);
        c.DrawLine(cx - s * 0.22f, cy, cx + s * 0.08f, cy, e);
        c.DrawLine(cx - s * 0.22f, cy, cx - s * 0.12f, cy - s * 0.1f, e);
        c.DrawLine(cx - s * 0.22f, cy, cx - s * 0.12f, cy + s * 0.1f, e);
    });

    public static Face Plate(SKColor fill) => Face.Of("plate", (c, r, t) =>
    {
        using var p = Fill(fill);
        c.DrawRoundRect(r, 40, 40, p);
    });

    public static Face Emblem(int colour) => Face.Of("emblem", (c, r, t) =>
    {
        using var well = Fill(Well.WithAlpha(200));
        // The corner radius follows the width alone, so the look holds for rectangles that are
        // about square.
        c.DrawRoundRect(r, r.Width * 0.23f, r.Width * 0.23f, well);
        using var e = Stroke(PanelEdge, 4);
        c.DrawRoundRect(Inset(r, 2), r.Width * 0.23f, r.Width * 0.23f, e);
        BoardGraphic.DrawEmblem(c, colour, r.MidX, r.MidY, r.Width * 0.28f, Seat[colour].Base);
    });

    /// <summary>
    /// Callers pass half a stroke's width to keep a border inside its shape; a negative distance
    /// would enlarge the rectangle.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    static SKRect Offset(SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
}
