/*
 * Paints the board, token faces, die, turn clock and hearts with Skia, sizing shapes from the cell
 * or the given rectangle so that they scale together. Each Draw reads its object's fields and
 * leaves them unchanged. BoardGraphic needs its board set first and paints from back to front:
 * frame, cells, home star, ladders, snakes, numbers; changing that order changes what covers what.
 * DieFace and ClockRing call SetDirty from their setters when a new value is to be shown.
 */
using System.Globalization;
using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;
using SnakLadder;

namespace Korvine.Client.Snakes;

/// <summary>The board: 100 numbered cells in a framed grid, with its ladders and snakes drawn over them.</summary>
public sealed class BoardGraphic : Graphic
{
    public Board board = null!;
    /// <summary>
    /// From is the cell where a snake's head is drawn, or the pivot a ladder turns about. Colour
    /// matters to snakes alone; ladders take theirs from the palette.
    /// </summary>
    public readonly List<(BoardCell From, BoardCell To, SnakeAndLadderController Piece, int Colour)> rides = [];

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        var size = board.size;
        var cell = board.CellSize;
        // The board is laid out around the canvas origin, not inside rect. With size 1000 and cell
        // 100 the frame runs from -525 to 525, a quarter cell beyond the grid on each side.
        var frame = new SKRect(-size / 2 - cell * 0.25f, -size / 2 - cell * 0.25f, size / 2 + cell * 0.25f, size / 2 + cell * 0.25f);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, frame.Top), new SKPoint(0, frame.Bottom), [Palette.FrameTop, Palette.FrameBottom], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(frame, cell * 0.45f, cell * 0.45f, paint);
        // A shader takes precedence over the paint's colour, so it must go before the gold outline
        // or the outline would repeat the gradient.
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = cell * 0.05f;
        paint.Color = Palette.Gold;
        canvas.DrawRoundRect(frame, cell * 0.45f, cell * 0.45f, paint);
        paint.Style = SKPaintStyle.Fill;

        using var font = new SKFont(Fonts.Typeface(Look.Look.Sans, true), cell * 0.27f);
        foreach (var c in board.waypoints)
        {
            var p = Flip(c.position);
            var r = new SKRect(p.X - cell / 2, p.Y - cell / 2, p.X + cell / 2, p.Y + cell / 2);
            var (col, row) = BoardLayout.Place(c.index);
            // Neighbouring cells differ by one in column or row, so the parity of the sum gives a
            // chequered board. The number halos below use the same test and must stay in step with
            // it.
            var alt = (col + row) % 2 == 1;
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                alt ? [Palette.CellAltTop, Palette.CellAltBottom] : [Palette.CellTop, Palette.CellBottom], SKShaderTileMode.Clamp);
            canvas.DrawRect(r, paint);
            paint.Shader = null;
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = cell * 0.02f;
            paint.Color = Palette.Grid;
            canvas.DrawRect(r, paint);
            paint.Style = SKPaintStyle.Fill;
        }
        // Home: a gold star on the last cell.
        var home = Flip(board.waypoints[^1].position);
        using (var star = new SKPathBuilder())
        {
            for (var i = 0; i < 10; i++)
            {
                // Ten points, 36 degrees apart, alternate between an outer radius of 0.3 cell and
                // an inner one of 0.13, which makes five tips. The first angle is a quarter turn,
                // so with the sine subtracted tip 0 points up, 0.2 cell above the cell's centre.
                var r = (i % 2 == 0 ? 0.3f : 0.13f) * cell;
                var a = MathF.PI / 2 + i * MathF.PI / 5;
                var pt = new SKPoint(home.X + r * MathF.Cos(a), home.Y + cell * 0.1f - r * MathF.Sin(a));
                if (i == 0) star.MoveTo(pt); else star.LineTo(pt);
            }
            star.Close();
            using var path = star.Snapshot();
            paint.Color = Palette.Gold;
            canvas.DrawPath(path, paint);
        }
        // Two passes over the same list put every snake above every ladder, whatever order the
        // rides were added in.
        foreach (var ride in rides.Where(r => !r.Piece.isSnake)) DrawLadder(canvas, ride.From, ride.To, ride.Piece, cell);
        foreach (var ride in rides.Where(r => r.Piece.isSnake)) DrawSnake(canvas, ride.From, ride.To, ride.Piece, ride.Colour, cell);
        // Numbers last, over the snakes and ladders, each in a halo of its cell's colour so that it reads on any of them.
        using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = cell * 0.07f, StrokeJoin = SKStrokeJoin.Round };
        paint.Color = Palette.BoardNumber;
        foreach (var c in board.waypoints)
        {
            var p = Flip(c.position);
            var (col, row) = BoardLayout.Place(c.index);
            halo.Color = (col + row) % 2 == 1 ? Palette.CellAltTop : Palette.CellTop;
            // Indexes count from zero, so cell 0 reads 1 and cell 99 reads 100.
            var text = (c.index + 1).ToString(CultureInfo.InvariantCulture);
            var (x, y) = (p.X - cell / 2 + cell * 0.08f, p.Y - cell / 2 + cell * 0.3f);
            // The halo is a stroke centred on the glyph's edge, so it goes first; drawn second it
            // would eat into the digits.
            canvas.DrawText(text, x, y, SKTextAlign.Left, font, halo);
            canvas.DrawText(text, x, y, SKTextAlign.Left, font, paint);
        }
    }

    /// <summary>
    /// Board positions grow upwards while Skia's y grows downwards: (3, 4) becomes (3, -4).
    /// Positions must pass through here once before they are drawn.
    /// </summary>
    static SKPoint Flip(Vector2 v) => new(v.X, -v.Y);

    /// <summary>
    /// Darkens by scaling the three channels and keeps alpha; 200 at 0.62 gives 124. Keep k between
    /// 0 and 1, so that each product fits a byte.
    /// </summary>
    static SKColor Shade(SKColor c, float k) => new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    static void DrawLadder(SKCanvas canvas, BoardCell from, BoardCell to, SnakeAndLadderController piece, float cell)
    {
        var a = Flip(from.position);
        var b = Flip(to.position);
        canvas.Save();
        // The ladder turns about its From end, which stays on its cell while the other end swings.
        // A rotation of 5 turns it 20 degrees anticlockwise on screen. Save and Restore keep the
        // turn from reaching later drawing.
        canvas.RotateDegrees(-piece.rotation * 4, a.X, a.Y);
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        var len = d.Length();
        // The direction turned by a right angle and cut to 0.2 cell, so the rails stand 0.4 cell
        // apart. The two cells must lie apart, because len is a divisor.
        var n = new Vector2(-d.Y, d.X) / len * cell * 0.2f;
        using var rail = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        void Line(SKPoint p, SKPoint q, float w, SKColor c) { rail.StrokeWidth = w; rail.Color = c; canvas.DrawLine(p, q, rail); }
        // Spaces the rungs about 0.45 cell apart: a length of 300 with cell 100 gives 6 steps and
        // so 5 rungs. The minimum of 2 leaves one rung on a very short ladder.
        var steps = Math.Max(2, (int)(len / (cell * 0.45f)));
        // The whole ladder is drawn in the wide edge colour, then again narrower on top. Finishing
        // one line at a time would lay the edges of rungs across rails already painted.
        for (var pass = 0; pass < 2; pass++)
        {
            var w = pass == 0 ? cell * 0.13f : cell * 0.08f;
            var c = pass == 0 ? Palette.LadderEdge : Palette.Ladder;
            Line(new(a.X + n.X, a.Y + n.Y), new(b.X + n.X, b.Y + n.Y), w, c);
            Line(new(a.X - n.X, a.Y - n.Y), new(b.X - n.X, b.Y - n.Y), w, c);
            for (var i = 1; i < steps; i++)
            {
                var t = i / (float)steps;
                var m = new Vector2(a.X + d.X * t, a.Y + d.Y * t);
                Line(new(m.X + n.X, m.Y + n.Y), new(m.X - n.X, m.Y - n.Y), w * 0.8f, c);
            }
        }
        canvas.Restore();
    }

    static void DrawSnake(SKCanvas canvas, BoardCell from, BoardCell to, SnakeAndLadderController piece, int colour, float cell)
    {
        var head = Flip(from.position);
        var tail = Flip(to.position);
        var d = new Vector2(tail.X - head.X, tail.Y - head.Y);
        // Sideways reach of the wave, 0.55 cell at full swing. Normalising needs head and tail to
        // be on different positions.
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * cell * 0.55f;
        // A wavy body that tapers from the head to a point at the tail.
        const int samples = 40;
        var pts = new SKPoint[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            var t = i / (float)samples;
            // One and a half sine periods make three bends. The sine is zero at both ends, so head
            // and tail sit on their cells' centres, and the factor shrinks the swing towards the
            // tail: at t = 0.5 it is -1 times 0.8.
            var wave = MathF.Sin(t * MathF.PI * 3) * (1 - t * 0.4f);
            pts[i] = new SKPoint(head.X + d.X * t + n.X * wave, head.Y + d.Y * t + n.Y * wave);
        }
        // Colours repeat once the palette runs out; the number must not be negative, since the
        // remainder would be too.
        var body = Palette.Snakes[colour % Palette.Snakes.Length];
        var dark = Shade(body, 0.62f);
        using var paint = new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        // Falls evenly from 0.45 cell at the head to 0.05 at the tail, with 0.25 halfway.
        float Width(float t) => cell * (0.4f * (1 - t) + 0.05f);
        // An outline first, then the body over it, then the markings along its back.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < samples; i++)
            {
                var t = i / (float)samples;
                // Each short segment has its own width, and the round caps close the joints
                // between them. The first pass is 0.06 cell wider, which leaves 0.03 of dark edge
                // on either side.
                paint.StrokeWidth = Width(t) + (pass == 0 ? cell * 0.06f : 0);
                paint.Color = pass == 0 ? dark : body;
                canvas.DrawLine(pts[i], pts[i + 1], paint);
            }
        paint.Style = SKPaintStyle.Fill;
        paint.Color = dark.WithAlpha(200);
        // Spots fall on samples 3, 6 and so on to 36, twelve in all, clear of the head and the
        // thin tail end. Their radius follows the body's width.
        for (var i = 3; i < samples - 2; i += 3)
            canvas.DrawCircle(pts[i], Width(i / (float)samples) * 0.22f, paint);
        // The tongue, out ahead of the head.
        var ahead = Vector2.Normalize(new Vector2(head.X - pts[2].X, head.Y - pts[2].Y));
        // The direction comes from sample 2 to the head, so the tongue follows the curve of the
        // neck, not the straight line to the tail. Its root is covered by the head, which is
        // painted afterwards.
        var tip = new SKPoint(head.X + ahead.X * cell * 0.42f, head.Y + ahead.Y * cell * 0.42f);
        var side = new Vector2(-ahead.Y, ahead.X) * cell * 0.07f;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = cell * 0.04f;
        paint.Color = new SKColor(0xD8, 0x24, 0x3C);
        canvas.DrawLine(head, tip, paint);
        canvas.DrawLine(tip, new SKPoint(tip.X + ahead.X * cell * 0.08f + side.X, tip.Y + ahead.Y * cell * 0.08f + side.Y), paint);
        canvas.DrawLine(tip, new SKPoint(tip.X + ahead.X * cell * 0.08f - side.X, tip.Y + ahead.Y * cell * 0.08f - side.Y), paint);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = piece.angry ? new SKColor(0xD0, 0x20, 0x30) : body;
        // The size holds radii, so the head is 0.54 cell wide and 0.46 high, a little more than
        // the body behind it.
        canvas.DrawOval(head, new SKSize(cell * 0.27f, cell * 0.23f), paint);
        paint.Color = SKColors.White;
        var eye = cell * 0.07f;
        canvas.DrawCircle(head.X - eye * 1.2f, head.Y - eye * 0.6f, eye, paint);
        canvas.DrawCircle(head.X + eye * 1.2f, head.Y - eye * 0.6f, eye, paint);
        paint.Color = SKColors.Black;
        // Pupils sit a tenth of an eye radius below the centre of the whites, which tilts the gaze
        // down slightly.
        canvas.DrawCircle(head.X - eye * 1.2f, head.Y - eye * 0.5f, eye * 0.5f, paint);
        canvas.DrawCircle(head.X + eye * 1.2f, head.Y - eye * 0.5f, eye * 0.5f, paint);
        if (piece.angry)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = eye * 0.5f;
            // The outer end is higher than the inner one, 1.9 against 1.2 eye radii above the
            // head's centre, so the brows slope inwards into a frown.
            canvas.DrawLine(head.X - eye * 2.2f, head.Y - eye * 1.9f, head.X - eye * 0.4f, head.Y - eye * 1.2f, paint);
            canvas.DrawLine(head.X + eye * 2.2f, head.Y - eye * 1.9f, head.X + eye * 0.4f, head.Y - eye * 1.2f, paint);
        }
    }
}

/// <summary>The token's face on its belly, by expression.</summary>
public sealed class TokenFace : Graphic
{
    /// <summary>
    /// Light, middle and dark, in the order of the gradient's three stops in Draw. An array put in
    /// skin needs three entries as well.
    /// </summary>
    public static readonly SKColor[] Red = [new(0xFF, 0x93, 0x8A), new(0xE8, 0x43, 0x4E), new(0xB6, 0x2B, 0x3E)];
    public static readonly SKColor[] Blue = [new(0x8C, 0xC6, 0xFF), new(0x2F, 0x7D, 0xEB), new(0x21, 0x58, 0xB4)];

    public PlayerGestureAnimationController gesture = null!;
    /// <summary>The head's shading, so the expression covers the picture's own face.</summary>
    public SKColor[] skin = Red;

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        var cx = rect.MidX;
        var cy = rect.MidY;
        var head = rect.Width * 0.5f;
        using (var shade = new SKPaint { IsAntialias = true })
        {
            // The light centre lies up and to the left. The disc's farthest point is about 1.55
            // head radii from it, short of the gradient's 1.7, so the rim comes close to the
            // darkest colour without reaching it.
            shade.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - head * 0.3f, cy - head * 0.46f), head * 1.7f, skin, [0, 0.5f, 1], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, head, shade);
        }
        // The features as they were drawn for the belly, a little larger on the head.
        var w = rect.Width * 0.95f;
        // Moved after the disc is painted, so the features shift down and the head stays centred.
        cy += rect.Height * 0.03f;
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        var g = gesture.shown;
        var eye = w * 0.12f;
        var eyeY = cy - w * 0.05f;
        canvas.DrawCircle(cx - w * 0.18f, eyeY, eye, paint);
        canvas.DrawCircle(cx + w * 0.18f, eyeY, eye, paint);
        paint.Color = new SKColor(0x33, 0x20, 0x0E);
        var pupil = g == SnakeLadderGestureType.Shocked ? eye * 0.35f : eye * 0.55f;
        canvas.DrawCircle(cx - w * 0.18f, eyeY + eye * 0.15f, pupil, paint);
        canvas.DrawCircle(cx + w * 0.18f, eyeY + eye * 0.15f, pupil, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = w * 0.06f;
        paint.StrokeCap = SKStrokeCap.Round;
        // Since y grows downwards, a curve whose middle control point has a larger y than its ends
        // smiles, and one with a smaller y frowns. Happy and Sad below differ in just that.
        var my = cy + w * 0.22f;
        using var mouth = new SKPathBuilder();
        switch (g)
        {
            case SnakeLadderGestureType.Happy:
                mouth.MoveTo(cx - w * 0.18f, my - w * 0.04f);
                mouth.QuadTo(cx, my + w * 0.16f, cx + w * 0.18f, my - w * 0.04f);
                break;
            case SnakeLadderGestureType.Sad:
                mouth.MoveTo(cx - w * 0.16f, my + w * 0.06f);
                mouth.QuadTo(cx, my - w * 0.1f, cx + w * 0.16f, my + w * 0.06f);
                break;
            case SnakeLadderGestureType.Shocked:
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawOval(cx, my, w * 0.07f, w * 0.09f, paint);
                // The open mouth is a filled oval and already complete, so the stroked path at the
                // end is skipped.
                return;
            case SnakeLadderGestureType.Angry:
                // Brows with the inner end lower: at w = 100 the eye radius is 12, and the line
                // drops from 19.2 above the eye's centre to 10.8.
                canvas.DrawLine(cx - w * 0.3f, eyeY - eye * 1.6f, cx - w * 0.08f, eyeY - eye * 0.9f, paint);
                canvas.DrawLine(cx + w * 0.3f, eyeY - eye * 1.6f, cx + w * 0.08f, eyeY - eye * 0.9f, paint);
                mouth.MoveTo(cx - w * 0.14f, my + w * 0.03f);
                mouth.LineTo(cx + w * 0.14f, my + w * 0.03f);
                break;
            // Every gesture not named above gets a faint smile.
            default:
                mouth.MoveTo(cx - w * 0.12f, my);
                mouth.QuadTo(cx, my + w * 0.07f, cx + w * 0.12f, my);
                break;
        }
        using (var m = mouth.Snapshot()) canvas.DrawPath(m, paint);
    }
}

/// <summary>A die face drawn with its pips; 0 shows the idle die.</summary>
public sealed class DieFace : Graphic
{
    int shown;
    public int value { get => shown; set { shown = value; SetDirty(); } }

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        var s = Math.Min(rect.Width, rect.Height);
        // The die stays square and centred when the rectangle is not: 120 by 100 gives a side of
        // 100 with 10 free on the left and right.
        var r = SKRect.Create(rect.MidX - s / 2, rect.MidY - s / 2, s, s);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [SKColors.White, new SKColor(0xE4, 0xE0, 0xD6)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(r, s * 0.23f, s * 0.23f, paint);
        paint.Shader = null;
        paint.Color = new SKColor(0x22, 0x1A, 0x10);
        // A value outside 1 to 6 borrows the five-pip face. Only 0 is also faded further down, so
        // 7 would look like a real five.
        var n = shown is >= 1 and <= 6 ? shown : 5;
        // Pip places are written as -1, 0 or 1 and scaled by this step. With a side of 100 the
        // outer pips sit 27 from the centre and, at radius 8.5, end 14.5 inside the edge.
        var q = s * 0.27f;
        (float, float)[] pips = n switch
        {
            1 => [(0, 0)],
            2 => [(-1, -1), (1, 1)],
            3 => [(-1, -1), (0, 0), (1, 1)],
            4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
            5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
            _ => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
        };
        if (shown == 0) paint.Color = paint.Color.WithAlpha(120);
        foreach (var (x, y) in pips) canvas.DrawCircle(r.MidX + x * q, r.MidY + y * q, s * 0.085f, paint);
    }
}

/// <summary>The clock ring around the die: its arc shows the turn's time left, seconds in a pill below.</summary>
public sealed class ClockRing : Graphic
{
    float part = 1;
    int secs = 30;
    /// <summary>
    /// Unchanged values are dropped here and in seconds, so a caller may assign repeatedly without
    /// marking the graphic dirty each time.
    /// </summary>
    public float fill { get => part; set { if (part != value) { part = value; SetDirty(); } } }
    public int seconds { get => secs; set { if (secs != value) { secs = value; SetDirty(); } } }

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        // The stroke reaches half its width beyond the radius. In a square of 100 the radius is 42
        // and the outer edge 45.5, so the ring stays inside.
        var radius = Math.Min(rect.Width, rect.Height) / 2 - rect.Width * 0.08f;
        var c = new SKPoint(rect.MidX, rect.MidY);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rect.Width * 0.07f, StrokeCap = SKStrokeCap.Round };
        paint.Color = Palette.Well;
        canvas.DrawCircle(c, radius, paint);
        // Exactly a third is still gold; below it the warning colour takes over. The choice rests
        // on fill, not on seconds, so the two have to be set to agree.
        paint.Color = part < 1 / 3f ? Palette.Loss : Palette.Gold;
        // Angle -90 is the top of the circle and a positive sweep runs clockwise, so a fill of
        // 0.25 ends at three o'clock. The full dark circle beneath shows through as the time
        // already used.
        canvas.DrawArc(new SKRect(c.X - radius, c.Y - radius, c.X + radius, c.Y + radius), -90, 360 * part, false, paint);

        // The seconds left, on a pill across the bottom of the ring.
        var w = rect.Width * 0.42f;
        var h = rect.Height * 0.2f;
        // Centred on the lowest point of the ring, so half of the pill hangs below the circle's
        // line and covers the arc there.
        var pill = new SKRect(c.X - w / 2, c.Y + radius - h / 2, c.X + w / 2, c.Y + radius + h / 2);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = Palette.Well;
        canvas.DrawRoundRect(pill, h / 2, h / 2, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = rect.Width * 0.018f;
        paint.Color = paint.Color = part < 1 / 3f ? Palette.Loss : Palette.Gold;
        canvas.DrawRoundRect(pill, h / 2, h / 2, paint);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = Palette.GoldLight;
        using var font = new SKFont(Fonts.Typeface(Look.Look.Sans, true), h * 0.62f);
        // Text is placed by its baseline, so it is set 0.22 of the pill's height below the middle
        // to look centred.
        canvas.DrawText(secs.ToString(CultureInfo.InvariantCulture) + "s", c.X, pill.MidY + h * 0.22f, SKTextAlign.Center, font, paint);
    }
}

/// <summary>Three hearts: held ones filled, lost ones outlined.</summary>
public sealed class Hearts : Graphic
{
    public bool held = true;

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        var s = Math.Min(rect.Width, rect.Height);
        var cx = rect.MidX;
        var cy = rect.MidY;
        using var builder = new SKPathBuilder();
        // One heart per graphic, drawn from the bottom tip up the left side to the notch and back
        // down the mirrored right side. At s = 100 the tip is 38 below the centre and the notch 20
        // above it; change both curves together to keep the halves alike.
        builder.MoveTo(cx, cy + s * 0.38f);
        builder.CubicTo(cx - s * 0.6f, cy - s * 0.05f, cx - s * 0.3f, cy - s * 0.55f, cx, cy - s * 0.2f);
        builder.CubicTo(cx + s * 0.3f, cy - s * 0.55f, cx + s * 0.6f, cy - s * 0.05f, cx, cy + s * 0.38f);
        using var path = builder.Snapshot();
        using var paint = new SKPaint { IsAntialias = true };
        if (held)
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - s / 2), new SKPoint(0, cy + s / 2), [Palette.HeartTop, Palette.HeartBottom], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, paint);
        }
        else
        {
            // No shader was set on this branch, so the plain colour applies to the outline.
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = s * 0.09f;
            paint.Color = Palette.HeartLost;
            canvas.DrawPath(path, paint);
        }
    }
}
