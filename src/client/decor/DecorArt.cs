/*
 * Builds the pictures for the Ludo backgrounds as faces whose delegates draw with Skia. Except for
 * the thread, a face saves the canvas, lets Fit map a small design box onto the target rectangle,
 * draws in box units with y growing downwards, and restores. Later shapes cover earlier ones, so
 * the order of the drawing calls is what puts limbs, body and features in front of or behind each
 * other. The tiger and monkey read their pose from a function at drawing time, while the
 * components in LudoDecor advance the numbers behind it.
 */
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Decor;

/// <summary>The animals and ornaments, drawn in code in the board's warm, rounded style.</summary>
public static class DecorArt
{
    static readonly SKColor Orange = SKColor.Parse("#F28C22"), OrangeLight = SKColor.Parse("#FFAE3C"), OrangeDeep = SKColor.Parse("#D86F14");
    static readonly SKColor Stripe = SKColor.Parse("#3A1F12"), Cream = SKColor.Parse("#FFE9CF"), White = SKColor.Parse("#FFF7EC");
    static readonly SKColor Brown = SKColor.Parse("#8B5A2B"), BrownDark = SKColor.Parse("#6B4220"), Tan = SKColor.Parse("#F2C9A0");
    static readonly SKColor Gold = SKColor.Parse("#FFC53D"), GoldLight = SKColor.Parse("#FFE9A3"), GoldDeep = SKColor.Parse("#E0A838");

    static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c };

    /// <summary>
    /// Round caps reach half the stroke width past both end points, so a line of width 2 is 2 units
    /// longer than its coordinates say.
    /// </summary>
    static SKPaint Line(SKColor c, float w) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// The two heights are in the drawing's own units, not relative to the shape being filled.
    /// Clamp holds the end colours beyond them, so a shape lying wholly below bottom comes out
    /// plain b.
    /// </summary>
    static SKPaint Vertical(float top, float bottom, SKColor a, SKColor b) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [a, b], SKShaderTileMode.Clamp),
    };

    /// <summary>Maps a design box of w x h onto the rectangle, keeping its shape.</summary>
    static void Fit(SKCanvas c, SKRect r, float w, float h)
    {
        // The smaller ratio wins, so the whole box fits and the spare room is split evenly. A 40 x
        // 64 box in an 80 x 64 rectangle gets scale 1 and a margin of 20 on the left and right.
        // The translate must come before the scale, as the offsets are in the rectangle's units.
        // Both stay on the canvas until the caller restores it.
        var s = Math.Min(r.Width / w, r.Height / h);
        c.Translate(r.MidX - w * s / 2, r.MidY - h * s / 2);
        c.Scale(s);
    }

    // ----- tiger, walking to the left; phase turns once per stride

    public static Face Tiger(Func<float> phase) => Face.Of("tiger", (c, r, _) =>
    {
        c.Save();
        Fit(c, r, 200, 100);
        // The phase is fetched inside the delegate, so one face shows a new pose at each drawing
        // without being rebuilt.
        DrawTiger(c, phase());
        c.Restore();
    });

    static void DrawTiger(SKCanvas c, float phase)
    {
        // The legs swing up to 24 degrees either way, while the body rises by up to 1.6 units
        // twice per stride. At phase 0 the legs are upright and the body is highest; at a quarter
        // turn the swing is 24 and the lift is 0.
        var swing = MathF.Sin(phase) * 24;
        var bob = MathF.Abs(MathF.Cos(phase)) * 1.6f;
        // The shadow is drawn before the lift is applied, so it stays on the ground while the body
        // bobs.
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawOval(100, 94, 74, 5, shadow);

        // Far legs first, in shade, swinging against the near ones.
        Leg(c, 62, 60, swing, OrangeDeep);
        // Diagonal legs move together: this far hind leg shares its sign with the near front one,
        // and the far front leg with the near hind one.
        Leg(c, 142, 60, -swing, OrangeDeep);
        Tail(c, phase);

        // Two saves are nested here. The outer one holds the lift, the inner one the clip, and
        // both must be undone before the near legs, which are drawn without either.
        c.Save();
        c.Translate(0, -bob);
        var shape = new SKRoundRect(new SKRect(44, 30, 170, 76), 24, 23);
        using (var p = Vertical(30, 76, OrangeLight, Orange)) c.DrawRoundRect(shape, p);
        c.Save();
        // The clip trims the belly and stripes to the body's outline. Without it the belly oval
        // would hang down to y 88, though the body ends at 76, and the stripes would stick out
        // above the back at y 28.
        c.ClipRoundRect(shape, antialias: true);
        using (var belly = Fill(Cream)) c.DrawOval(104, 76, 50, 12, belly);
        using (var s = Fill(Stripe))
            foreach (var x in new[] { 78f, 96, 114, 132, 150 })
            {
                using var leaf = new SKPathBuilder();
                leaf.MoveTo(x - 5, 28);
                leaf.QuadTo(x + 3, 38, x - 2, 52);
                leaf.QuadTo(x - 4, 38, x - 9, 28);
                leaf.Close();
                c.DrawPathOf(leaf, s);
            }
        c.Restore();
        c.Restore();

        Leg(c, 74, 62, -swing, Orange);
        Leg(c, 154, 62, swing, Orange);

        c.Save();
        // The head rises 1.4 times as far as the body, up to 2.24 units, so it nods a little
        // against it. The move also puts the origin at the centre of the head, which TigerHead
        // relies on.
        c.Translate(40, 38 - bob * 1.4f);
        TigerHead(c);
        c.Restore();
    }

    static void Leg(SKCanvas c, float x, float y, float angle, SKColor colour)
    {
        c.Save();
        // Turns about the hip at (x, y). A positive angle carries the foot to the left, the way
        // the tiger walks: at 24 degrees a point 30 below the hip moves about 12 left and 3 up.
        c.RotateDegrees(angle, x, y);
        using (var p = Fill(colour)) c.DrawRoundRect(new SKRect(x - 7, y - 6, x + 7, y + 30), 7, 7, p);
        using (var s = Line(Stripe, 2.6f)) c.DrawLine(x - 6, y + 12, x + 1, y + 10, s);
        using (var paw = Fill(White)) c.DrawOval(x - 1, y + 30, 9, 5, paw);
        c.Restore();
    }

    static void Tail(SKCanvas c, float phase)
    {
        // The tail sways at half the pace of the legs, so its cycle takes 4 pi of phase. That is
        // why TigerGait wraps at 4 pi; wrapping at 2 pi would leave the sine positive and the tail
        // swaying to the right only.
        var sway = MathF.Sin(phase * 0.5f) * 6;
        using var path = new SKPathBuilder();
        // The root lies inside the body, which is drawn afterwards and hides the joint.
        path.MoveTo(165, 44);
        path.CubicTo(186, 40, 190 + sway, 22, 180 + sway, 10);
        using (var p = Line(Orange, 7)) c.DrawPathOf(path, p);
        // The tip must use the same end point as the curve above, sway included, or it comes off
        // the tail.
        using (var tip = Fill(Stripe)) c.DrawCircle(180 + sway, 10, 4.2f, tip);
        using var s = Line(Stripe, 2.4f);
        c.DrawLine(176, 38, 179, 45, s);
        // This band lies partway along the tail, so its outer end takes only part of the sway.
        c.DrawLine(185, 29, 191 + sway * 0.6f, 32, s);
    }

    static void TigerHead(SKCanvas c)
    {
        // The ears come before the head, whose circle of radius 25 covers their lower halves.
        foreach (var ex in new[] { -15f, 15f })
        {
            using var ear = Fill(Orange);
            c.DrawCircle(ex, -19, 8.5f, ear);
            using var inner = Fill(Cream);
            c.DrawCircle(ex, -19, 4.6f, inner);
        }
        using (var head = Vertical(-24, 24, OrangeLight, Orange)) c.DrawCircle(0, 0, 25, head);
        using (var s = Fill(Stripe))
        {
            foreach (var (x, w) in new[] { (-7f, 3.2f), (0f, 3.8f), (7f, 3.2f) })
            {
                using var mark = new SKPathBuilder();
                mark.MoveTo(x - w, -24);
                // A quadratic curve reaches only halfway to its control point, so the mark ends at
                // y -18, not -12.
                mark.QuadTo(x, -12, x + w, -24);
                mark.Close();
                c.DrawPathOf(mark, s);
            }
            foreach (var side in new[] { -1f, 1f })
            {
                using var cheek = new SKPathBuilder();
                // Multiplying x by side mirrors the wedge, so one set of numbers serves both
                // cheeks.
                cheek.MoveTo(side * 25, -2);
                cheek.LineTo(side * 15, 1);
                cheek.LineTo(side * 24.5f, 5);
                cheek.Close();
                c.DrawPathOf(cheek, s);
            }
        }
        using (var muzzle = Fill(White))
        {
            c.DrawOval(-7, 10, 9.5f, 7.5f, muzzle);
            c.DrawOval(7, 10, 9.5f, 7.5f, muzzle);
            c.DrawOval(0, 15, 6, 4, muzzle);
        }
        using (var eye = Fill(Stripe))
        {
            c.DrawOval(-9, -4, 3.6f, 4.4f, eye);
            c.DrawOval(9, -4, 3.6f, 4.4f, eye);
        }
        using (var glint = Fill(SKColors.White))
        {
            // Both glints sit 1 unit to the right of their eye's centre rather than mirrored, so
            // the light seems to come from one side.
            c.DrawCircle(-8, -5.6f, 1.4f, glint);
            c.DrawCircle(10, -5.6f, 1.4f, glint);
        }
        using (var nose = Fill(SKColor.Parse("#C2474F")))
        {
            using var n = new SKPathBuilder();
            n.MoveTo(-4.5f, 4);
            n.LineTo(4.5f, 4);
            n.LineTo(0, 8.5f);
            n.Close();
            c.DrawPathOf(n, nose);
        }
        using (var mouth = Line(Stripe, 1.5f))
        {
            // The line starts at y 8.5, the lower point of the nose, and ends at y 12, where the
            // two halves of the smile meet.
            c.DrawLine(0, 8.5f, 0, 12, mouth);
            using var smile = new SKPathBuilder();
            smile.MoveTo(-5, 12);
            smile.QuadTo(-2.5f, 15, 0, 12);
            smile.QuadTo(2.5f, 15, 5, 12);
            c.DrawPathOf(smile, mouth);
        }
        using var whisker = Line(new SKColor(255, 255, 255, 200), 0.9f);
        foreach (var side in new[] { -1f, 1f })
        {
            c.DrawLine(side * 12, 9, side * 28, 6, whisker);
            c.DrawLine(side * 12, 12, side * 28, 13, whisker);
        }
    }

    // ----- monkey, hanging by one hand from the garland, waving with the other

    public static Face Monkey(Func<float> wave) => Face.Of("monkey", (c, r, _) =>
    {
        c.Save();
        Fit(c, r, 100, 140);
        DrawMonkey(c, wave());
        c.Restore();
    });

    static void DrawMonkey(SKCanvas c, float wave)
    {
        // These three paints serve several parts and live to the end of the method; the others are
        // disposed as soon as their part is done.
        using var fur = Fill(Brown);
        using var arm = Line(Brown, 9);
        using var skin = Fill(Tan);
        // Tail curls out behind.
        using (var tail = Line(BrownDark, 5))
        {
            using var path = new SKPathBuilder();
            path.MoveTo(60, 102);
            path.CubicTo(84, 110, 94, 96, 86, 86);
            path.CubicTo(80, 80, 74, 88, 80, 92);
            c.DrawPathOf(path, tail);
        }
        // The raised arm ends at (50, 6), where the gripping hand is drawn below. LudoDecor sets
        // the node's pivot to 0.96 of its height to match, as 6 of 140 units from the top is about
        // 0.957. Move the hand and the pivot together.
        c.DrawLine(50, 6, 57, 60, arm);
        using (var legs = Line(Brown, 8))
        {
            c.DrawLine(43, 100, 36, 126, legs);
            c.DrawLine(57, 100, 64, 126, legs);
        }
        c.DrawOval(35, 129, 6, 4, skin);
        c.DrawOval(65, 129, 6, 4, skin);
        c.DrawOval(50, 84, 19, 23, fur);
        using (var belly = Fill(SKColor.Parse("#E8B98A"))) c.DrawOval(50, 89, 11.5f, 14, belly);
        // The free arm waves from the shoulder.
        var a = (-130 + wave * 35) * MathF.PI / 180;
        // The angle is measured from the shoulder at (38, 70), with negative values pointing up.
        // MonkeyRig gives a wave from -1 to 1, hence -165 to -95 degrees; at 0 the angle is -130
        // and the hand is near (21, 50).
        var hand = new SKPoint(38 + MathF.Cos(a) * 26, 70 + MathF.Sin(a) * 26);
        c.DrawLine(38, 70, hand.X, hand.Y, arm);
        c.DrawCircle(hand, 5.5f, skin);
        c.DrawCircle(50, 6, 6, skin);

        // Ears and head come after both arms, so they cover the upper end of the holding arm and
        // the waving hand where it passes behind.
        foreach (var ex in new[] { 27f, 73f })
        {
            c.DrawCircle(ex, 46, 9.5f, fur);
            c.DrawCircle(ex, 46, 5.5f, skin);
        }
        using (var head = Vertical(24, 68, SKColor.Parse("#9C6A36"), Brown)) c.DrawCircle(50, 46, 22, head);
        using (var tuft = Line(BrownDark, 2.2f))
        {
            c.DrawLine(48, 25, 45, 19, tuft);
            c.DrawLine(52, 25, 55, 19, tuft);
        }
        // Three overlapping shapes in one opaque colour merge into a single face patch, which must
        // lie over the head and under the eyes.
        c.DrawCircle(42.5f, 42, 9.5f, skin);
        c.DrawCircle(57.5f, 42, 9.5f, skin);
        c.DrawOval(50, 54, 14, 10.5f, skin);
        using (var eye = Fill(Stripe))
        {
            c.DrawOval(43, 42, 3.2f, 3.8f, eye);
            c.DrawOval(57, 42, 3.2f, 3.8f, eye);
            c.DrawCircle(47.5f, 52, 1.1f, eye);
            c.DrawCircle(52.5f, 52, 1.1f, eye);
        }
        using (var glint = Fill(SKColors.White))
        {
            c.DrawCircle(44, 40.6f, 1.2f, glint);
            c.DrawCircle(58, 40.6f, 1.2f, glint);
        }
        using (var blush = Fill(new SKColor(0xF2, 0x8B, 0x8B, 120)))
        {
            c.DrawCircle(37, 52, 3.5f, blush);
            c.DrawCircle(63, 52, 3.5f, blush);
        }
        using var mouth = Line(BrownDark, 1.6f);
        using var smile = new SKPathBuilder();
        smile.MoveTo(44, 57);
        smile.QuadTo(50, 62, 56, 57);
        c.DrawPathOf(smile, mouth);
    }

    // ----- ornaments

    public static Face Lantern(SKColor top, SKColor bottom) => Face.Of("lantern", (c, r, _) =>
    {
        c.Save();
        Fit(c, r, 40, 64);
        using (var glow = new SKPaint { IsAntialias = true, Color = top.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7) })
            c.DrawOval(20, 32, 17, 18, glow);
        // The gradient spans only the upper cap. The lower one starts at y 48, past its end, and
        // so is plain GoldDeep.
        using (var cap = Vertical(6, 14, GoldLight, GoldDeep))
        {
            c.DrawRoundRect(new SKRect(12, 7, 28, 14), 2, 2, cap);
            c.DrawRoundRect(new SKRect(12, 48, 28, 55), 2, 2, cap);
        }
        using (var body = Vertical(12, 50, top, bottom)) c.DrawOval(20, 31, 15, 19, body);
        // The ribs are outlines of narrow ovals rather than straight lines. For -8, 0 and 8 the
        // half widths are 8.6, 0.6 and 8.6, so the middle one looks like a single line and the
        // outer two nearly coincide.
        using (var rib = Line(new SKColor(0, 0, 0, 50), 1.2f))
            foreach (var x in new[] { -8f, 0, 8 })
                c.DrawOval(20 + x * 0.1f, 31, Math.Abs(x) + 0.6f, 18.5f, rib);
        using (var shine = Fill(new SKColor(255, 255, 255, 70))) c.DrawOval(14, 25, 3.5f, 8, shine);
        // With its round cap the tassel reaches y 64, the very bottom of the design box.
        using (var tassel = Line(Gold, 2)) c.DrawLine(20, 55, 20, 63, tassel);
        c.Restore();
    });

    public static Face Star() => Face.Of("star", (c, r, _) =>
    {
        c.Save();
        Fit(c, r, 40, 40);
        using var path = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between radius 18 and 8, which gives five
            // points. Starting at -90 degrees puts the first at the top, (20, 2); the next is an
            // inner corner near (24.7, 13.5).
            var rad = i % 2 == 0 ? 18f : 8f;
            var a = (-90 + i * 36) * MathF.PI / 180;
            var p = new SKPoint(20 + MathF.Cos(a) * rad, 20 + MathF.Sin(a) * rad);
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        using (var glow = new SKPaint { IsAntialias = true, Color = Gold.WithAlpha(110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawPathOf(path, glow);
        // The same path is drawn three times, and the order matters: the blur spreads from behind
        // the fill, and the edge goes on last.
        using (var fill = Vertical(2, 38, GoldLight, GoldDeep)) c.DrawPathOf(path, fill);
        using (var edge = Line(SKColor.Parse("#B07A1E"), 1.2f)) c.DrawPathOf(path, edge);
        c.Restore();
    });

    public static Face Medallion() => Face.Of("medallion", (c, r, _) =>
    {
        c.Save();
        Fit(c, r, 40, 40);
        using (var rim = Vertical(2, 38, GoldLight, GoldDeep)) c.DrawCircle(20, 20, 18, rim);
        // A radius of 13.5 inside the rim's 18 leaves a gold ring 4.5 wide.
        using (var face = Vertical(6, 34, SKColor.Parse("#FFD66B"), SKColor.Parse("#F0A81A"))) c.DrawCircle(20, 20, 13.5f, face);
        using (var mark = Fill(SKColor.Parse("#C2474F")))
        {
            using var d = new SKPathBuilder();
            d.MoveTo(20, 11); d.LineTo(27, 20); d.LineTo(20, 29); d.LineTo(13, 20); d.Close();
            c.DrawPathOf(d, mark);
        }
        using (var shine = Fill(new SKColor(255, 255, 255, 90))) c.DrawOval(14, 12, 4, 2.5f, shine);
        c.Restore();
    });

    public static Face Bulb(SKColor colour) => Face.Of("bulb", (c, r, _) =>
    {
        c.Save();
        Fit(c, r, 20, 20);
        using (var glow = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f) })
            c.DrawCircle(10, 11, 7, glow);
        using (var body = Fill(colour)) c.DrawOval(10, 11.5f, 3.6f, 4.4f, body);
        using (var hi = Fill(new SKColor(255, 255, 255, 170))) c.DrawCircle(8.9f, 10.2f, 1.2f, hi);
        // The cap is drawn last and overlaps the top of the bulb, y 7.1 to 7.8, so no gap shows
        // between them.
        using (var cap = Fill(SKColor.Parse("#5B4A2E"))) c.DrawRect(8.2f, 5.2f, 3.6f, 2.6f, cap);
        c.Restore();
    });

    public static Face Thread() => Face.Of("thread", (c, r, _) =>
    {
        // There is no design box here, because a thread must stretch to whatever length its
        // rectangle has. The stroke takes 35% of the width but at least 1: a width of 2 would give
        // 0.7 and is raised to 1, so short or small threads remain visible. The canvas state isn't
        // changed, so nothing needs saving.
        using var p = Line(SKColor.Parse("#8A7550"), Math.Max(1, r.Width * 0.35f));
        c.DrawLine(r.MidX, r.Top, r.MidX, r.Bottom, p);
    });
}
